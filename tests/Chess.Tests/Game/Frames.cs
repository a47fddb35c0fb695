using Platform;

namespace Chess.Tests.GameCore;

/// <summary>Steps the headless frame loop on a fixed frame time.</summary>
internal static class Frames
{
    public const float Dt = 1f / 60f;

    public static void Step() => GameHarness.Host.Step();

    /// <summary>
    /// One frame; while the engine's search runs on its own thread (its turn, the lock set and no
    /// delayed call pending), first waits for the reply it will hand over.
    /// </summary>
    public static void StepWithEngine()
    {
        Fen? fen = GameManager.fen;
        if (ShareClass.AIThinking && !ShareClass.gameOver && fen != null && fen.black != GameManager.invert
            && InvokeManager.callList.Count == 0)
        {
            SpinWait.SpinUntil(() => Volatile.Read(ref AI.move) != -1, TimeSpan.FromSeconds(20));
        }
        GameHarness.Host.Step();
    }

    public static void Run(float seconds) => GameHarness.Host.StepSeconds(seconds);

    /// <summary>Steps until the condition holds; false when it never did within the limit.</summary>
    public static bool Until(Func<bool> condition, float limitSeconds = 30f) =>
        GameHarness.Host.StepUntil(condition, (int)Math.Ceiling(limitSeconds / Dt));
}
