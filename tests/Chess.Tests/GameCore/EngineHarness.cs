using Chess.Game;

namespace Chess.Tests.GameCore;

/// <summary>One engine per test process, started the way the app starts it.</summary>
internal static class EngineHarness
{
    private static readonly object Gate = new();
    private static bool started;

    public static void EnsureEngine()
    {
        lock (Gate)
        {
            if (!started)
            {
                AI.Instance.Init();
                started = true;
            }
        }
    }
}
