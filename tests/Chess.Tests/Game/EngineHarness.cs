namespace Chess.Tests.GameCore;

/// <summary>One engine per test process, started the way the app starts it.</summary>
internal static class EngineHarness
{
    private static readonly object Gate = new();
    private static bool started;

    /// <summary>Whether the engine's search has landed: "go" is answered.</summary>
    public static bool CanSearch => typeof(TarrowickPortApp_5._0.Engine).Assembly.GetType("TarrowickPortApp_5._0.Search") != null;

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
