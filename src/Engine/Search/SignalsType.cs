namespace TarrowickPortApp_5._0;

/// <summary>Search signals shared by all engine threads; each flag is read and written whole.</summary>
public sealed class SignalsType
{
    public volatile bool stop;
    public volatile bool stopOnPonderhit;
    public volatile bool firstRootMove;
    public volatile bool failedLowAtRoot;
}
