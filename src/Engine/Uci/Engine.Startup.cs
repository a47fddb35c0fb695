namespace TarrowickPortApp_5._0;

public sealed partial class Engine
{
    /// <summary>
    /// Waits until the engine's start-up work on its search thread (the warm-up search) has
    /// finished, without cutting it short as a request would (unless it overruns its bound): for
    /// tools that measure the engine's steady speed. Returns at once when it is done.
    /// </summary>
    public static void WaitForStartup() => Warmup.Finish();
}
