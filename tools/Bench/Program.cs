using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.Linq;
using System.Threading;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using TarrowickPortApp_5._0;

namespace Bench;

/// <summary>
/// Engine benchmarks. Modes: "hint" (go depth 15 per bench position, one thread), "threads"
/// (depth 16 on the bench positions with 1 and with 4 threads), "bench" (the engine's own bench
/// with garbage-collection counts), "steady" (the bench once the engine's start-up work is done),
/// "first" (the first search after the engine starts, then the
/// same search again), "micro" (BenchmarkDotNet: evaluation, move generation, perft);
/// "store-kill" checks the key-value store against a writer killed mid-write; "store-frames"
/// measures what the store's writes cost the frames; "text" what laying out a text costs against
/// its length.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "bench";
        if (mode is "store-kill" or "store-writer")
        {
            return StoreKill.Run(args);
        }
        if (mode == "store-frames")
        {
            return StoreFrames.Run(args);
        }
        if (mode == "text")
        {
            return TextLength.Run(args);
        }
        if (mode == "micro")
        {
            BenchmarkRunner.Run<EngineMicro>(args: args.Skip(1).ToArray());
            return 0;
        }
        _ = new Engine();
        Engine.inOut.Listener = null;
        Engine.ErrorLog = Console.Error.WriteLine;
        switch (mode)
        {
            case "hint":
                Hint(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 15);
                break;
            case "steady":
                // The same bench after the engine's start-up work has run to its end.
                Engine.WaitForStartup();
                BenchWithGc(args.Length > 1 ? args[1] : "14");
                break;
            case "first":
                First(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 12, args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 0);
                break;
            case "threads":
                Threads(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 16, args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 4);
                break;
            default:
                BenchWithGc(args.Length > 1 ? args[1] : "14");
                break;
        }
        return 0;
    }

    private static long SearchOnce(string fen, int depth)
    {
        Uci.send("setoption name Clear Hash");
        Uci.send("position fen " + fen);
        var sw = Stopwatch.StartNew();
        Uci.send("go depth " + depth.ToString(CultureInfo.InvariantCulture));
        Engine.Threads.wait_for_think_finished();
        return sw.ElapsedMilliseconds;
    }

    private static void Hint(int depth)
    {
        Uci.send("setoption name Threads value 1");
        SearchOnce(Engine.Defaults[0], 10);
        var times = new List<long>();
        for (int i = 0; i < Engine.Defaults.Length; i++)
        {
            long ms = SearchOnce(Engine.Defaults[i], depth);
            times.Add(ms);
            Console.WriteLine($"position {i + 1,2}: {ms,6} ms");
        }
        times.Sort();
        double median = (times[(times.Count - 1) / 2] + times[times.Count / 2]) / 2.0;
        Console.WriteLine($"go depth {depth}: median {median} ms, max {times[^1]} ms, total {times.Sum()} ms");
    }

    // The game's first reply: the search starts as soon as the engine is built (after its start-up
    // work, if any), or after the given pause, as when the player moves first.
    private static void First(int depth, int pauseMs)
    {
        var start = Stopwatch.StartNew();
        if (pauseMs > 0)
        {
            System.Threading.Thread.Sleep(pauseMs);
        }
        string fen = Engine.Defaults[5];
        (long ms, string nodes) Once()
        {
            var lines = new List<string>();
            Engine.inOut.Listener = l =>
            {
                lock (lines)
                {
                    lines.Add(l);
                }
            };
            Uci.send("position fen " + fen);
            Uci.send("go depth " + depth.ToString(CultureInfo.InvariantCulture));
            Engine.Threads.wait_for_think_finished();
            Engine.inOut.Listener = null;
            string[] info = lines.Find(l => l.StartsWith("info nodes ", StringComparison.Ordinal))!.Split(' ');
            return (long.Parse(info[4], CultureInfo.InvariantCulture), info[2]);
        }
        var (firstMs, firstNodes) = Once();
        long ready = start.ElapsedMilliseconds;
        Uci.send("setoption name Clear Hash");
        var (againMs, againNodes) = Once();
        Console.WriteLine($"first search: {firstMs} ms ({firstNodes} nodes), reply {ready} ms after the engine was built; the same search again: {againMs} ms ({againNodes} nodes)");
    }

    private static void Threads(int depth, int threads)
    {
        long Run(int n)
        {
            Uci.send("setoption name Threads value " + n.ToString(CultureInfo.InvariantCulture));
            long total = 0;
            foreach (string fen in Engine.Defaults)
            {
                total += SearchOnce(fen, depth);
            }
            return total;
        }
        SearchOnce(Engine.Defaults[0], 10);
        long one = Run(1);
        long many = Run(threads);
        Console.WriteLine($"depth {depth}: 1 thread {one} ms, {threads} threads {many} ms, speed-up {(double)one / many:F2}");
        Uci.send("setoption name Threads value 1");
    }

    private static void BenchWithGc(string depth)
    {
        var lines = new List<string>();
        Engine.inOut.Listener = lines.Add;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long allocated = GC.GetTotalAllocatedBytes(true);
        Uci.send("bench 32 1 " + depth);
        Engine.inOut.Listener = null;
        Console.WriteLine($"allocated during bench: {(GC.GetTotalAllocatedBytes(true) - allocated) / 1024} KB");
        Console.WriteLine(lines[^1].Trim());
        Console.WriteLine($"garbage collections during bench: gen0 {GC.CollectionCount(0) - g0}, gen1 {GC.CollectionCount(1) - g1}, gen2 {GC.CollectionCount(2) - g2}");
    }
}

[MemoryDiagnoser]
public class EngineMicro
{
    private Position[] positions = Array.Empty<Position>();
    private readonly ExtMove[] moves = new ExtMove[256];

    [GlobalSetup]
    public void Setup()
    {
        _ = new Engine();
        positions = Engine.Defaults.Select(f => new Position(f, false, Engine.Threads.main())).ToArray();
    }

    [Benchmark]
    public int Evaluate()
    {
        int s = 0;
        foreach (Position p in positions)
        {
            s += Eval.evaluate(p);
        }
        return s;
    }

    [Benchmark]
    public int LegalMoves()
    {
        int s = 0;
        foreach (Position p in positions)
        {
            s += MoveList.generate_legal(p, moves, 0);
        }
        return s;
    }

    [Benchmark]
    public ulong Perft4() => new Perft(4).Run(positions[1]);
}
