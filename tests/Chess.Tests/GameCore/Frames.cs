namespace Chess.Tests.GameCore;

/// <summary>Steps the headless frame loop on a fixed frame time.</summary>
internal static class Frames
{
    public const float Dt = 1f / 60f;

    public static void Step() => GameHarness.Host.Step();

    /// <summary>One frame; while the engine's search runs on its own thread, first waits for the reply it will hand over.</summary>
    public static void StepWithEngine() => GameHarness.Host.StepWhenIdle();

    public static void Run(float seconds) => GameHarness.Host.StepSeconds(seconds);
}
