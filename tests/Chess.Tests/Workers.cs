using Chess.Foundation.Ads;
using Platform.Net;
using TarrowickPortApp_5._0;

namespace Chess.Tests;

/// <summary>
/// The work the game does off the main thread: a stepped test clock waits for it before each
/// frame, so an engine reply or a worker's notice never depends on how fast the machine is.
/// </summary>
public static class Workers
{
    public static bool Busy() => EngineThinking() || StandInAdService.AnyBusy || HttpGet.Running > 0;

    private static bool EngineThinking() => Engine.Threads.Count > 0 && Engine.Threads.main().thinking;
}
