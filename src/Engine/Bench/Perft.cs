namespace TarrowickPortApp_5._0;

/// <summary>
/// Counts the leaf nodes of every legal move path of a given depth. All state is preallocated per
/// ply; the last ply is counted from the legal move list without making the moves.
/// </summary>
public sealed class Perft
{
    private readonly int depth;
    private readonly StateInfo[] states;
    private readonly MoveList[] lists;
    private readonly CheckInfo[] checks;

    private readonly bool stoppable;

    /// <summary>A walk of the depth; a <paramref name="stoppable"/> one (a console batch) ends early on "stop" or "quit".</summary>
    public Perft(int depth, bool stoppable = false)
    {
        this.depth = depth;
        this.stoppable = stoppable;
        int n = System.Math.Max(depth, 1);
        states = new StateInfo[n];
        lists = new MoveList[n];
        checks = new CheckInfo[n];
        for (int i = 0; i < n; i++)
        {
            states[i] = new StateInfo();
            lists[i] = new MoveList();
            checks[i] = new CheckInfo();
        }
    }

    /// <summary>The deepest walk taken: the search's own ply limit (a walk of it would outlast any run anyway).</summary>
    public const int MaxDepth = Types.SearchPlyLimit;

    /// <summary>Refuses a depth beyond <see cref="MaxDepth"/>, naming the command and the deepest it takes.</summary>
    public static void CheckDepth(int depth, string what)
    {
        if (depth > MaxDepth)
        {
            throw new System.FormatException(what + " takes a depth from 0 to " + MaxDepth.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + ", not " + depth.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    public ulong Run(Position pos) => depth <= 0 ? 1 : Walk(pos, depth, 0);

    /// <summary>Whether the last run ended early, on "stop" or "quit" (its count is then partial).</summary>
    public bool Stopped { get; private set; }

    private ulong Walk(Position pos, int d, int ply)
    {
        MoveList ml = lists[ply];
        ExtMove[] moves = ml.mlist;
        int n = MoveList.generate_legal(pos, moves, 0);
        if (d == 1)
        {
            return (ulong)n;
        }
        CheckInfo ci = checks[ply];
        ci.set(pos);
        StateInfo st = states[ply];
        ulong total = 0;
        for (int i = 0; i < n; i++)
        {
            // Checked once per move above the last ply: one load against a whole move list there.
            if (stoppable && Uci.BatchStopped)
            {
                Stopped = true;
                break;
            }
            int m = moves[i].move;
            pos.do_move(m, st, ci, pos.gives_check(m, ci));
            total += Walk(pos, d - 1, ply + 1);
            pos.undo_move(m);
        }
        return total;
    }
}
