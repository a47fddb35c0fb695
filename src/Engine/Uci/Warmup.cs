using System;
using System.Threading;

namespace TarrowickPortApp_5._0;

/// <summary>
/// A short search on the main search thread when the engine starts, so that the runtime compiles
/// the search, evaluation and move generation before the game's first request instead of during
/// it. It writes nothing and calls no hook; afterwards every table it touched is as it was at
/// start, so no later result depends on it. A request that waits for an idle engine ("go",
/// the table options) ends it early; "bench" lets it finish first, since it measures the
/// engine's steady speed.
/// </summary>
internal static class Warmup
{
    // A middle game with both kinds of castling, a middle game with the queens on and an ending
    // with scaling, searched in turn, round after round.
    private static readonly (string Fen, int Depth)[] Positions =
    {
        ("r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 10", 8),
        ("4rrk1/pp1n3p/3q2pQ/2p1pb2/2PP4/2P3N1/P2B2PP/4RRK1 b - - 7 19", 7),
        ("8/2p5/3p4/KP5r/1R3p1k/8/4P1P1/8 w - - 0 11", 12),
    };

    // The runtime compiles the optimised code in the background, a while after the code became
    // hot: rounds go on until one passes with next to nothing compiled (or at most this many).
    private const int MaxRounds = 16;
    private const int SettledCompiles = 5;

    private static int running;

    /// <summary>Ends a warm-up in progress at once (called by whoever waits for an idle engine).</summary>
    internal static void Cancel()
    {
        if (Volatile.Read(ref running) != 0)
        {
            Search.Signals.stop = true;
        }
    }

    private static readonly ManualResetEventSlim EngineBuilt = new();
    private static readonly ManualResetEventSlim Done = new();

    /// <summary>Waits, without ending it, until the warm-up has finished (tools that measure steady speed).</summary>
    internal static void WaitDone()
    {
        // The main search thread sets it in a finally once its few rounds of bounded searches are
        // done (under a second); a limit it never reaches is said, and the caller goes on.
        if (!Waits.BoundedWait.Signal(Done, DoneLimit))
        {
            Engine.ErrorLog("Engine error: the warm-up did not end within " + DoneLimit.TotalSeconds + " s; going on without it");
        }
    }

    private static readonly TimeSpan DoneLimit = TimeSpan.FromMinutes(2);

    /// <summary>Set by the engine's constructor once the hash table and every other table exist.</summary>
    internal static void Release() => EngineBuilt.Set();

    /// <summary>Nodes the last warm-up searched (a figure for tools).</summary>
    internal static ulong Nodes { get; private set; }

    /// <summary>Runs on the main search thread before it first waits for work.</summary>
    internal static void Run(MainThread thread)
    {
        try
        {
            // The constructor sets it in a finally, and this thread exists only once the constructor made it.
            if (Waits.BoundedWait.Signal(EngineBuilt, DoneLimit) && Engine.TT.Entries != 0 && Engine.Threads.Count != 0)
            {
                Searches(thread);
            }
        }
        finally
        {
            Done.Set();
        }
    }

    private static void Searches(MainThread thread)
    {
        byte generation = Engine.TT.generation;
        int rootColor = Search.RootColor;
        Position? rootPos = Search.RootPos;
        ulong nodes = 0;
        Volatile.Write(ref running, 1);
        try
        {
            for (int round = 0; round < MaxRounds && !Stopped(thread); round++)
            {
                long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
                Engine.TT.clear();
                foreach ((string fen, int depth) in Positions)
                {
                    if (Stopped(thread))
                    {
                        break;
                    }
                    var pos = new Position(fen, false, thread);
                    SearchTo(pos, depth, thread);
                    nodes += pos.nodes_searched();
                }
                if (round > 0 && System.Runtime.JitInfo.GetCompiledMethodCount() - compiled < SettledCompiles)
                {
                    break;
                }
            }
        }
        catch (Exception e)
        {
            Engine.LogError(e);
        }
        finally
        {
            Volatile.Write(ref running, 0);
            Search.Signals.stop = false;
            Nodes = nodes;
            Search.RootMoves.Clear();
            Search.RootColor = rootColor;
            Search.RootPos = rootPos!;
            Search.PVIdx = 0;
            Search.BestMoveChanges = 0;
            Search.History.clear();
            Search.Gains.clear();
            Search.Countermoves.clear();
            Search.Followupmoves.clear();
            Array.Clear(thread.rootStack);
            thread.maxPly = 0;
            thread.frameTop = 0;
            thread.pawnsTable.Clear();
            thread.materialTable.Clear();
            Engine.TT.clear();
            Engine.TT.generation = generation;
        }
    }

    private static bool Stopped(MainThread thread) => thread.exit || Search.Signals.stop;

    // Iterative deepening over the full window, the best move first after each iteration.
    private static void SearchTo(Position pos, int depth, MainThread thread)
    {
        Search.RootPos = pos;
        Search.RootColor = pos.sideToMove;
        Search.RootMoves.Clear();
        var ml = new MoveList(pos, MoveGenKind.Legal);
        for (int i = 0; i < ml.size(); i++)
        {
            Search.RootMoves.Add(new RootMove(ml.mlist[i].move));
        }
        if (Search.RootMoves.Count == 0)
        {
            return;
        }
        Stack[] ss = thread.rootStack;
        Array.Clear(ss);
        ss[1].currentMove = Types.NullMove;
        Engine.TT.new_search();
        Search.History.clear();
        Search.Gains.clear();
        Search.Countermoves.clear();
        Search.Followupmoves.clear();
        Search.PVIdx = 0;
        for (int d = 1; d <= depth && !Search.Signals.stop && !thread.exit; d++)
        {
            Search.search(pos, ss, 2, -Types.InfiniteScore, Types.InfiniteScore, d * 2, false, NodeKind.Root, false);
            Search.sort(Search.RootMoves, 0, Search.RootMoves.Count);
        }
    }
}
