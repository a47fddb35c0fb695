using System;
using System.Threading;

namespace TarrowickPortApp_5._0;

/// <summary>
/// A short search on the main search thread when the engine starts, so that the runtime compiles
/// the search, evaluation and move generation before the game's first request instead of during
/// it. It writes nothing and calls no hook; afterwards every table it touched is as it was at
/// start, so no later result depends on it. A request that waits for an idle engine ("go",
/// the table options) ends it early; "isready" and "bench" let it finish first (within
/// <see cref="Bound"/>), so the search that follows runs at full speed.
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
    private static int cancelled;

    /// <summary>Ends the warm-up at once, or keeps it from starting (called by whoever waits for an idle engine).</summary>
    internal static void Cancel()
    {
        // Each side writes its own flag before it reads the other's: a warm-up that is starting
        // as it is cancelled either gets the stop or sees the cancel before its first search.
        Interlocked.Exchange(ref cancelled, 1);
        if (Volatile.Read(ref running) != 0)
        {
            Search.Signals.stop = true;
        }
    }

    private static readonly ManualResetEventSlim EngineBuilt = new();
    private static readonly ManualResetEventSlim Done = new();

    /// <summary>
    /// Waits until the warm-up has finished ("isready", and the bench, which measures the steady
    /// speed). One that overruns <see cref="Bound"/> (a machine far slower or busier than meant)
    /// is ended there, so the caller goes on within about that time either way.
    /// </summary>
    internal static void Finish()
    {
        if (!Await(Done, Bound, Cancel, DoneLimit))
        {
            Engine.ErrorLog("Engine error: the warm-up did not end within " + DoneLimit.TotalSeconds + " s of being told to; going on without it");
        }
    }

    /// <summary>
    /// Waits for <paramref name="done"/>; past <paramref name="bound"/> it ends the work with
    /// <paramref name="end"/> and waits again, <paramref name="endLimit"/> at most. False when the
    /// work did not end even then.
    /// </summary>
    internal static bool Await(ManualResetEventSlim done, TimeSpan bound, Action end, TimeSpan endLimit)
    {
        if (Waits.BoundedWait.Signal(done, bound))
        {
            return true;
        }
        end();
        // Ended, the warm-up returns at its next node.
        return Waits.BoundedWait.Signal(done, endLimit);
    }

    /// <summary>How long a caller waits for the warm-up before ending it.</summary>
    internal static readonly TimeSpan Bound = TimeSpan.FromSeconds(5);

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
        Interlocked.Exchange(ref running, 1);
        // Its positions are no client's: a search that passes the report time on a slow machine
        // would otherwise write their moves before the client's first answer.
        Search.Silent = true;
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
            Search.Silent = false;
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

    /// <summary>The warm-up's searches once more, on the caller's thread while the engine is idle (for tests).</summary>
    internal static void Repeat(MainThread thread)
    {
        int was = Interlocked.Exchange(ref cancelled, 0);
        try
        {
            Searches(thread);
        }
        finally
        {
            Interlocked.Exchange(ref cancelled, was);
        }
    }

    private static bool Stopped(MainThread thread) => thread.exit || Search.Signals.stop || Volatile.Read(ref cancelled) != 0;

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
