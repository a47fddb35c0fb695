using System;
using TarrowickPortApp_5._0;

namespace EngineConsole;

/// <summary>The engine as a standalone process: standard input to the command interface, its output channel to standard output.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var stdout = Console.Out;
        Engine.inOut.Listener = line => stdout.WriteLine(line);
        _ = new Engine();
        string? line;
        while ((line = Console.In.ReadLine()) != null)
        {
            try
            {
                Uci.send(line);
            }
            catch (Exception e)
            {
                Console.Error.WriteLine("error: " + e.Message);
            }
            stdout.Flush();
            if (line.Trim() == "quit")
            {
                break;
            }
        }
        // Let a running search finish before the process exits; one that would run until "stop"
        // is stopped, since no further input can arrive.
        if (Search.Limits.infinite != 0 || Search.Limits.ponder != 0)
        {
            Uci.send("stop");
        }
        Engine.Threads.wait_for_think_finished();
        if (Array.IndexOf(args, "--gc") >= 0)
        {
            Console.Error.WriteLine("gc collections: gen0 " + GC.CollectionCount(0) + ", gen1 " + GC.CollectionCount(1) + ", gen2 " + GC.CollectionCount(2));
        }
        return 0;
    }
}
