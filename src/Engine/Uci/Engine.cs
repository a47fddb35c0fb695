using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;

namespace TarrowickPortApp_5._0;

/// <summary>The facade that builds the engine once and holds its process-wide state.</summary>
public sealed partial class Engine
{
    public static readonly string[] Defaults =
    {
        "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1",
        "r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 10",
        "8/2p5/3p4/KP5r/1R3p1k/8/4P1P1/8 w - - 0 11",
        "4rrk1/pp1n3p/3q2pQ/2p1pb2/2PP4/2P3N1/P2B2PP/4RRK1 b - - 7 19",
        "rq3rk1/ppp2ppp/1bnpb3/3N2B1/3NP3/7P/PPPQ1PP1/2KR3R w - - 7 14",
        "r1bq1r1k/1pp1n1pp/1p1p4/4p2Q/4Pp2/1BNP4/PPP2PPP/3R1RK1 w - - 2 14",
        "r3r1k1/2p2ppp/p1p1bn2/8/1q2P3/2NPQN2/PPP3PP/R4RK1 b - - 2 15",
        "r1bbk1nr/pp3p1p/2n5/1N4p1/2Np1B2/8/PPP2PPP/2KR1B1R w kq - 0 13",
        "r1bq1rk1/ppp1nppp/4n3/3p3Q/3P4/1BP1B3/PP1N2PP/R4RK1 w - - 1 16",
        "4r1k1/r1q2ppp/ppp2n2/4P3/5Rb1/1N1BQ3/PPP3PP/R5K1 w - - 1 17",
        "2rqkb1r/ppp2p2/2npb1p1/1N1Nn2p/2P1PP2/8/PP2B1PP/R1BQK2R b KQ - 0 11",
        "r1bq1r1k/b1p1npp1/p2p3p/1p6/3PP3/1B2NN2/PP3PPP/R2Q1RK1 w - - 1 16",
        "3r1rk1/p5pp/bpp1pp2/8/q1PP1P2/b3P3/P2NQRPP/1R2B1K1 b - - 6 22",
        "r1q2rk1/2p1bppp/2Pp4/p6b/Q1PNp3/4B3/PP1R1PPP/2K4R w - - 2 18",
        "4k2r/1pb2ppp/1p2p3/1R1p4/3P4/2r1PN2/P4PPP/1R4K1 b - - 3 22",
        "3q2k1/pb3p1p/4pbp1/2r5/PpN2N2/1P2P2P/5PP1/Q2R2K1 b - - 4 26",
        "6k1/6p1/6Pp/ppp5/3pn2P/1P3K2/1PP2P2/3N4 b - - 0 1",
        "3b4/5kp1/1p1p1p1p/pP1PpP1P/P1P1P3/3KN3/8/8 w - - 0 1",
        "2K5/p7/7P/5pR1/8/5k2/r7/8 w - - 0 1",
        "8/6pk/1p6/8/PP3p1p/5P2/4KP1q/3Q4 w - - 0 1",
        "7k/3p2pp/4q3/8/4Q3/5Kp1/P6b/8 w - - 0 1",
        "8/2p5/8/2kPKp1p/2p4P/2P5/3P4/8 w - - 0 1",
        "8/1p3pp1/7p/5P1P/2k3P1/8/2K2P2/8 w - - 0 1",
        "8/pp2r1k1/2p1p3/3pP2p/1P1P1P1P/P5KR/8/8 w - - 0 1",
        "8/3p4/p1bk3p/Pp6/1Kp1PpPp/2P2P1P/2P5/5B2 b - - 0 1",
        "5k2/7R/4P2p/5K2/p1r2P1p/8/8/8 b - - 0 1",
        "6k1/6p1/P6p/r1N5/5p2/7P/1b3PP1/4R1K1 w - - 0 1",
        "1r3k2/4q3/2Pp3b/3Bp3/2Q2p2/1p1P2P1/1P2KP2/3N4 w - - 0 1",
        "6k1/4pp1p/3p2p1/P1pPb3/R7/1r2P1PP/3B1P2/6K1 w - - 0 1",
        "8/3p3B/5p2/5P2/p7/PP5b/k7/6K1 w - - 0 1",
    };

    public static readonly Dictionary<string, Option> Options = new(StringComparer.OrdinalIgnoreCase);
    public static readonly TranspositionTable TT = new();
    public static readonly InOut inOut = new();

    public static readonly ThreadPool Threads = new();

    /// <summary>
    /// Where engine errors that reach no caller are reported (a search thread's failure), one
    /// line each. The host sets its own writer (the console its error output, the game its log);
    /// the engine itself writes no output of the process, so until then a line goes only to an
    /// attached debugger.
    /// </summary>
    public static Action<string> ErrorLog = text => System.Diagnostics.Trace.WriteLine(text);

    private static readonly object BuildLock = new();
    private static bool built;

    public Engine()
    {
        lock (BuildLock)
        {
            if (built)
            {
                return;
            }
            inOut.WriteLine(Misc.engine_info, MutexAction.ATOMIC);
            Uci.init(Options);
            BitBoard.init();
            Position.init();
            Bitbases.init_kpk();
            Search.init();
            Pawns.init();
            Eval.init();
            Threads.init();
            try
            {
                TT.resize((ulong)Options["Hash"].getInt());
                Uci.pos = new Position(Position.StartFen, false, Threads.main());
                built = true;
            }
            finally
            {
                Warmup.Release();
            }
        }
    }

    /// <summary>
    /// Ends a running search (as "stop" would, its best move reported) and waits until it has
    /// finished, so a command that needs the engine idle never leaves the command reader blocked
    /// behind a long search.
    /// </summary>
    internal static void WaitIdle()
    {
        if (Threads.Count == 0)
        {
            return;
        }
        if (Threads.main().thinking)
        {
            Search.Signals.request_stop();
            Threads.main().notify_one();
        }
        Threads.wait_for_think_finished();
    }

    internal static void LogError(Exception e) => ErrorLog("Engine error: " + e);

    public void Dispose() => Threads.exit();

    public static void benchmark(Position current, Stack<string> tokens)
    {
        string ttSize = tokens.Count > 0 ? tokens.Pop() : "32";
        string threads = tokens.Count > 0 ? tokens.Pop() : "1";
        string limit = tokens.Count > 0 ? tokens.Pop() : "14";
        string fenFile = tokens.Count > 0 ? tokens.Pop() : "default";
        string limitType = tokens.Count > 0 ? tokens.Pop() : "depth";
        string linesText = tokens.Count > 0 ? tokens.Pop() : "20";
        string firstText = tokens.Count > 0 ? tokens.Pop() : "1";

        bool fromFile = fenFile is not ("default" or "current");
        int take = fromFile ? Uci.Count(linesText, "bench lines") : 0;
        int first = fromFile ? Uci.Count(firstText, "bench first line") : 0;
        if (take > MaxBenchLines)
        {
            throw new ArgumentException("bench takes at most " + MaxBenchLines.ToString(CultureInfo.InvariantCulture) + " lines of a file");
        }
        var limits = PrepareBench("bench", ttSize, threads, limitType, limit);
        bool chess960 = Options["UCI_Chess960"].getInt() != 0;

        var fens = new List<string>();
        if (fenFile == "default")
        {
            fens.AddRange(Defaults);
        }
        else if (fenFile == "current")
        {
            fens.Add(current.fen());
        }
        else
        {
            using PositionFile file = PositionFile.Open(fenFile);
            int wanted = take == 0 ? 1 : take;
            int taken = 0;
            while (taken < wanted && !Uci.BatchStopped && file.Next(out string? line))
            {
                if (file.LineNumber < first)
                {
                    continue;
                }
                taken++;
                if (Accepted(line, file.LineNumber, chess960) is string fen)
                {
                    fens.Add(fen);
                }
            }
        }

        var st = new StateStackPtr();
        long start = Time.now();
        ulong nodes = 0;
        bool stopped = Uci.BatchStopped;
        for (int i = 0; i < fens.Count && !stopped; i++)
        {
            var pos = new Position(fens[i], chess960, Threads.main());
            inOut.WriteLine(Types.newline + "Position: " + (i + 1).ToString(CultureInfo.InvariantCulture) + "/"
                + fens.Count.ToString(CultureInfo.InvariantCulture) + Types.newline, MutexAction.ATOMIC);
            if (limitType == "perft")
            {
                var perft = new Perft(limits.depth, stoppable: true);
                nodes += perft.Run(pos);
                stopped = perft.Stopped;
            }
            else
            {
                stopped = Think(pos, limits, st);
                nodes += Search.RootPos.nodes_searched();
            }
        }
        if (stopped)
        {
            // A partial count is no result: say so instead of printing totals.
            inOut.WriteLine(Types.newline + "Stopped", MutexAction.ATOMIC);
            return;
        }
        long elapsed = Time.now() - start + 1;
        inOut.WriteLine(
            Types.newline + "===========================" + Types.newline + "Total time (ms) : " + elapsed.ToString(CultureInfo.InvariantCulture)
            + Types.newline + "Nodes searched  : " + nodes.ToString(CultureInfo.InvariantCulture)
            + Types.newline + "Nodes/second    : " + (nodes * 1000 / (ulong)elapsed).ToString(CultureInfo.InvariantCulture) + Types.newline,
            MutexAction.ATOMIC);
    }

    /// <summary>The most lines "bench" takes from a file: it holds them all before the first search.</summary>
    public const int MaxBenchLines = 100_000;

    /// <summary>The most lines "benchfile" reads; it holds one at a time.</summary>
    public const long MaxBenchfileLines = 100_000_000;

    // A line of a position file, trimmed, when it is a sound position, as "position fen" would take
    // it; else null, after a line that says why (the position reader trusts its input).
    private static string? Accepted(string? line, long lineNumber, bool chess960)
    {
        string? fen = line?.Trim();
        string? problem = fen == null
            ? "longer than " + PositionFile.MaxLineLength.ToString(CultureInfo.InvariantCulture) + " characters"
            : FenCheck.Validate(fen, chess960);
        if (problem == null)
        {
            return fen;
        }
        inOut.WriteLine("Invalid FEN at line " + lineNumber.ToString(CultureInfo.InvariantCulture) + ": " + problem, MutexAction.ATOMIC);
        return null;
    }

    // One search of a batch; true when "stop" or "quit" ended the batch meanwhile. The start
    // clears the search's stop flag, so a stop read just before it is passed on after it.
    private static bool Think(Position pos, LimitsType limits, StateStackPtr st)
    {
        Threads.start_thinking(pos, limits, st);
        if (Uci.BatchStopped)
        {
            Search.Signals.request_stop();
            Threads.main().notify_one();
        }
        Threads.wait_for_think_finished();
        return Uci.BatchStopped;
    }

    // Both bench commands size the table and the pool, start from a cleared table and search each
    // position under one limit.
    // Every figure is checked before anything changes: a refused one leaves the options as they were.
    private static LimitsType PrepareBench(string command, string ttSize, string threads, string limitType, string limit)
    {
        Spin("Hash", ttSize, command);
        Spin("Threads", threads, command);
        int value = Uci.Count(limit, command + " limit");
        if (limitType == "perft")
        {
            Perft.CheckDepth(value, command + " limit");
        }
        if (limitType == "time" && value > int.MaxValue / 1000)
        {
            throw new FormatException(command + " limit takes at most " + (int.MaxValue / 1000).ToString(CultureInfo.InvariantCulture)
                + " seconds, not " + limit);
        }

        // The figures are of compiled code, not of the runtime compiling it: the warm-up runs to
        // its end (about a second) instead of being cut short, and leaves every table as it was.
        Warmup.Finish();
        Options["Hash"].setCurrentValue(ttSize);
        Options["Threads"].setCurrentValue(threads);
        WaitIdle();
        TT.clear();

        var limits = new LimitsType();
        switch (limitType)
        {
            case "time":
                limits.movetime = value * 1000;
                break;
            case "nodes":
                limits.nodes = value;
                break;
            case "mate":
                limits.mate = value;
                break;
            default:
                limits.depth = value;
                break;
        }

        return limits;
    }

    // A bench's option value, refused in the option's own words when outside its range.
    private static void Spin(string name, string text, string command)
    {
        Option option = Options[name];
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) || value < option.min || value > option.max)
        {
            throw new FormatException(command + ": option " + name + " takes values from " + option.min.ToString(CultureInfo.InvariantCulture)
                + " to " + option.max.ToString(CultureInfo.InvariantCulture) + ", not " + text);
        }
    }

    public static void benchfile(Position current, Stack<string> tokens)
    {
        string firstText = tokens.Count > 0 ? tokens.Pop() : "17771192";
        string limit = tokens.Count > 0 ? tokens.Pop() : "1";
        string input = tokens.Count > 0 ? tokens.Pop() : "c:\\fen\\unique00.fen";
        string output = tokens.Count > 0 ? tokens.Pop() : input + ".dat2";
        string ttSize = tokens.Count > 0 ? tokens.Pop() : "32";
        string threads = tokens.Count > 0 ? tokens.Pop() : "1";
        string limitType = tokens.Count > 0 ? tokens.Pop() : "depth";

        if (!long.TryParse(firstText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long first) || first < 0)
        {
            throw new FormatException("benchfile first line takes a whole number from 0 to " + long.MaxValue.ToString(CultureInfo.InvariantCulture)
                + ", not " + firstText);
        }
        var limits = PrepareBench("benchfile", ttSize, threads, limitType, limit);
        using PositionFile file = PositionFile.Open(input);
        using var writer = new StreamWriter(output, false, new System.Text.UTF8Encoding(false));
        var st = new StateStackPtr();
        long start = Time.now();
        ulong nodes = 0;
        bool chess960 = Options["UCI_Chess960"].getInt() != 0;
        while (!Uci.BatchStopped && file.Next(out string? line))
        {
            long i = file.LineNumber;
            if (i > MaxBenchfileLines)
            {
                inOut.WriteLine("The position file is read up to line " + MaxBenchfileLines.ToString(CultureInfo.InvariantCulture), MutexAction.ATOMIC);
                break;
            }
            if (i >= first && Accepted(line, i, chess960) is string fen)
            {
                var pos = new Position(fen, chess960, Threads.main());
                inOut.WriteLine((i + 1).ToString(CultureInfo.InvariantCulture), MutexAction.ATOMIC);
                if (limitType != "perft")
                {
                    if (Think(pos, limits, st))
                    {
                        break;
                    }
                    ulong n = Search.RootPos.nodes_searched();
                    nodes += n;
                    var pv = Search.RootMoves[0].pv;
                    writer.WriteLine(string.Join('\t',
                        i.ToString(CultureInfo.InvariantCulture), n.ToString(CultureInfo.InvariantCulture),
                        pv[0].ToString(CultureInfo.InvariantCulture), (pv.Count > 1 ? pv[1] : 0).ToString(CultureInfo.InvariantCulture),
                        nodes.ToString(CultureInfo.InvariantCulture), fen));
                }
            }
            if (i % 10000 == 0)
            {
                writer.Flush();
                inOut.WriteLine(i.ToString(CultureInfo.InvariantCulture), MutexAction.ATOMIC);
            }
        }
        long elapsed = Time.now() - start + 1;
        inOut.WriteLine(elapsed.ToString(CultureInfo.InvariantCulture), MutexAction.ATOMIC);
        inOut.WriteLine(nodes.ToString(CultureInfo.InvariantCulture), MutexAction.ATOMIC);
        inOut.WriteLine((nodes * 1000 / (ulong)elapsed).ToString(CultureInfo.InvariantCulture), MutexAction.ATOMIC);
    }
}
