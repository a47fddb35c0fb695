using System;
using TarrowickPortApp_5._0;
using Waits;

namespace EngineConsole;

/// <summary>The engine as a standalone process: standard input to the command interface, its output channel to standard output.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var stdout = Console.Out;
        Engine.inOut.Listener = line => stdout.WriteLine(line);
        _ = new Engine();
        // A perft or bench runs beside the reader, so that "isready", "stop" and "quit" are read
        // while it runs.
        System.Threading.Thread? batch = null;
        string? line;
        while ((line = Console.In.ReadLine()) != null)
        {
            string command = line.Trim();
            if (batch is { IsAlive: true } && !AnsweredDuringBatch(command))
            {
                // Any other command replaces the batch, as a new search replaces a running one:
                // it may change what the batch reads.
                Uci.send("stop");
                if (!BoundedWait.Join(batch, TimeSpan.FromSeconds(10)))
                {
                    Console.Error.WriteLine("error: the running batch did not stop within 10 s");
                }
            }
            try
            {
                if (Uci.is_batch(command))
                {
                    batch = Uci.start_batch(line, e => Console.Error.WriteLine("error: " + e.Message));
                }
                else
                {
                    Uci.send(line);
                }
            }
            catch (Exception e)
            {
                Console.Error.WriteLine("error: " + e.Message);
            }
            stdout.Flush();
            if (command == "quit")
            {
                break;
            }
        }
        // At the end of input a batch or a search runs to its end before the process exits; one
        // that would run until "stop" is stopped, since no further input can arrive.
        while (batch != null && !BoundedWait.Join(batch, ConditionVariable.Slice))
        {
            // A slice at a time, as long as the batch runs: a deep perft takes minutes.
        }

        if (Search.Limits.infinite != 0 || Search.Limits.ponder != 0)
        {
            Uci.send("stop");
        }
        Engine.Threads.wait_for_think_finished();
        stdout.Flush();
        if (Array.IndexOf(args, "--gc") >= 0)
        {
            Console.Error.WriteLine("gc collections: gen0 " + GC.CollectionCount(0) + ", gen1 " + GC.CollectionCount(1) + ", gen2 " + GC.CollectionCount(2));
        }
        return 0;
    }

    private static bool AnsweredDuringBatch(string command)
    {
        string first = command.Split(' ', 2)[0];
        return first is "isready" or "stop" or "quit" or "ponderhit";
    }
}
