using System;
using System.Globalization;
using System.IO;
using TarrowickPortApp_5._0;
using Waits;

namespace EngineConsole;

/// <summary>The engine as a standalone process: standard input to the command interface, its output channel to standard output.</summary>
public static class Program
{
    // How long a stopped batch may take to reach its next check; it is a few milliseconds but for
    // the clearing of a large hash table.
    private static readonly TimeSpan BatchEnd = TimeSpan.FromSeconds(30);

    public static int Main(string[] args)
    {
        var stdout = Console.Out;
        Engine.inOut.Listener = line => stdout.WriteLine(line);
        Engine.ErrorLog = line => Console.Error.WriteLine(line);
        _ = new Engine();
        int status = Run(new CommandLineReader(Console.In), stdout, Console.Error, Engine.WaitForStartup);
        if (Array.IndexOf(args, "--gc") >= 0)
        {
            Console.Error.WriteLine("gc collections: gen0 " + GC.CollectionCount(0) + ", gen1 " + GC.CollectionCount(1) + ", gen2 " + GC.CollectionCount(2));
        }
        return status;
    }

    /// <summary>
    /// Reads and runs commands until "quit" or the end of input; the exit status. The first
    /// command but "uci" (its answer needs no engine: clients wait for it with a deadline of
    /// their own) and "quit" waits for <paramref name="startup"/>, the engine's start-up warm-up (a
    /// second or so, 5 s at most): until it has run the search is not compiled yet, and a search
    /// or an option that waits for an idle engine would cut it short. So the first search, with
    /// or without "isready" before it, runs at full speed and keeps its time, and options sent
    /// before the warm-up has ended take effect after it.
    /// </summary>
    public static int Run(CommandLineReader reader, TextWriter stdout, TextWriter errors, Action startup)
    {
        // A perft or bench runs beside the reader, so that "isready", "stop" and "quit" are read
        // while it runs.
        System.Threading.Thread? batch = null;
        bool started = false;
        bool quit = false;
        while (reader.Next(out string? line))
        {
            if (line == null)
            {
                errors.WriteLine("error: a command line is longer than "
                    + CommandLineReader.MaxLength.ToString(CultureInfo.InvariantCulture) + " characters; it was not run");
                continue;
            }
            string command = line.Trim();
            if (!started && command.Length > 0 && command.Split(' ', 2)[0] is not ("quit" or "uci"))
            {
                startup();
                started = true;
            }
            if (batch is { IsAlive: true } && !AnsweredDuringBatch(command))
            {
                // Any other command replaces the batch, as a new search replaces a running one:
                // it may change what the batch reads.
                Uci.send("stop");
                if (!Ended(batch, errors))
                {
                    return 1;
                }
            }
            try
            {
                if (Uci.is_batch(command))
                {
                    batch = Uci.start_batch(line, e => errors.WriteLine("error: " + e.Message));
                }
                else
                {
                    Uci.send(line);
                }
            }
            catch (Exception e)
            {
                errors.WriteLine("error: " + e.Message);
            }
            stdout.Flush();
            if (command == "quit")
            {
                quit = true;
                break;
            }
        }
        int status = 0;
        if (quit)
        {
            // "quit" stopped whatever ran, as "stop" does.
            status = batch == null || Ended(batch, errors) ? 0 : 1;
        }
        else
        {
            // The end of input ends no work that has an end of its own: a limited search, a perft
            // or a bench runs to it and reports in full. A search that only "stop" ends (infinite,
            // pondering) is stopped, since no "stop" can come any more. SIGINT or SIGTERM end the
            // process at once either way.
            while (batch != null && !BoundedWait.Join(batch, ConditionVariable.Slice))
            {
            }
            if (Search.Limits.infinite != 0 || Search.Limits.ponder != 0)
            {
                Uci.send("stop");
            }
        }
        Engine.Threads.wait_for_think_finished();
        stdout.Flush();
        return status;
    }

    // Waits for a batch told to stop; false, after a line, when it is still running past the limit.
    private static bool Ended(System.Threading.Thread batch, TextWriter errors)
    {
        // A stopped batch ends at its next check.
        if (BoundedWait.Join(batch, BatchEnd))
        {
            return true;
        }
        errors.WriteLine("error: the stopped batch did not end within "
            + BatchEnd.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s");
        return false;
    }

    private static bool AnsweredDuringBatch(string command)
    {
        string first = command.Split(' ', 2)[0];
        return first is "isready" or "stop" or "quit" or "ponderhit";
    }
}
