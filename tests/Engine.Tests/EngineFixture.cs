using System.Collections.Generic;
using TarrowickPortApp_5._0;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Engine.Tests;

/// <summary>The engine is process-wide: every test shares one instance and runs one at a time.</summary>
[CollectionDefinition("Engine")]
public sealed class EngineCollection : ICollectionFixture<EngineFixture>
{
}

public sealed class EngineFixture
{
    public EngineFixture()
    {
        _ = new TarrowickPortApp_5._0.Engine();
    }

    /// <summary>Runs commands and returns every line written to the output channel meanwhile.</summary>
    public static List<string> Send(params string[] commands)
    {
        var lines = new List<string>();
        TarrowickPortApp_5._0.Engine.inOut.Listener = lines.Add;
        try
        {
            foreach (string c in commands)
            {
                Uci.send(c);
            }
        }
        finally
        {
            TarrowickPortApp_5._0.Engine.inOut.Listener = null;
        }
        return lines;
    }

    public static Position Pos(string fen) => new(fen, false, null);
}
