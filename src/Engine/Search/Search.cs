/*
 * Holds what the threads of a search share, and the helpers that work on it. init() fills the
 * reduction and move-count tables and must run before a search, since they are zero until then.
 * During a search update_stats feeds the move-ordering tables, while find and sort keep RootMoves
 * in order for the root loop. uci_pv turns RootMoves, PVIdx and the node count into the info
 * lines.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace TarrowickPortApp_5._0;

// The search's state (limits, signals, root moves, statistics), its reduction tables, helpers.
/// <summary>The tree search: alpha-beta with quiescence, iterative deepening at the root.</summary>
public static partial class Search
{
    public static readonly SignalsType Signals = new();
    public static LimitsType Limits = new();
    public static readonly List<RootMove> RootMoves = new();
    public static Position RootPos = null!;
    public static int RootColor;
    public static long SearchTime;

    /// <summary>Set while the start-up warm-up searches: it reports nothing, however long it runs.</summary>
    internal static bool Silent;
    public static StateStackPtr SetupStates = new();
    public static int MultiPV;
    public static int PVIdx;
    public static readonly TimeManager TimeMgr = new();
    public static double BestMoveChanges;
    public static readonly int[] DrawValue = Pinned.Array<int>(2);
    /// <summary>
    /// Static initialisers run in textual order, so the array must be declared above its pointer;
    /// the same holds for the two pointers below.
    /// </summary>
    private static readonly unsafe int* pDrawValue = Pinned.Of(DrawValue);
    public static readonly HistoryStats History = new();
    public static readonly GainsStats Gains = new();
    public static readonly MovesStats Countermoves = new();
    public static readonly MovesStats Followupmoves = new();
    public static readonly PolyglotBook book = new();
    public static Random random = new((int)Time.wall());

    /// <summary>[pv × 8192 + improving × 4096 + depth in plies × 64 + move number]</summary>
    public static readonly sbyte[] Reductions = Pinned.Array<sbyte>(2 * 2 * 64 * 64);
    private static readonly unsafe sbyte* pReductions = Pinned.Of(Reductions);
    /// <summary>[improving × 32 + depth]</summary>
    public static readonly int[] FutilityMoveCounts = Pinned.Array<int>(64);
    private static readonly unsafe int* pFutilityMoveCounts = Pinned.Of(FutilityMoveCounts);

    /// <summary>
    /// The game's result hook, called once per search on the main search thread after the best
    /// move's text is written. The game replaces it; the engine reads nothing it writes.
    /// </summary>
    public static Action DifficultyTest = () => { };

    /// <summary>
    /// Row 0 and column 0 stay zero, which avoids the logarithm of 0 and means no reduction there.
    /// </summary>
    public static void init()
    {
        for (int hd = 1; hd < 64; hd++)
        {
            for (int mc = 1; mc < 64; mc++)
            {
                // Results are in half plies. For depth 8 and move 8 the product of the logarithms
                // is 4.32: pvRed is 1.44, stored as 2, and nonPVRed is 2.25, giving 4.
                double pvRed = (Math.Log(hd) * Math.Log(mc) / 3.0) + 0.0;
                double nonPVRed = (Math.Log(hd) * Math.Log(mc) / 2.25) + 0.33;
                sbyte pv = (sbyte)(pvRed >= 1.0 ? Math.Floor(pvRed * 2) : 0);
                sbyte npv = (sbyte)(nonPVRed >= 1.0 ? Math.Floor(nonPVRed * 2) : 0);
                Reductions[(1 << 13) | (1 << 12) | (hd << 6) | mc] = pv;
                Reductions[(1 << 13) | (0 << 12) | (hd << 6) | mc] = pv;
                Reductions[(0 << 13) | (1 << 12) | (hd << 6) | mc] = npv;
                // A non-PV node that is not improving is reduced further: 3 becomes 4, 4 becomes
                // 5, 5 becomes 7, while 0 to 2 stay. The depth 8, move 8 example ends at 5.
                int r = npv;
                if (r > 4)
                {
                    r += 2;
                }
                else if (r > 2)
                {
                    r += 1;
                }
                Reductions[(0 << 13) | (0 << 12) | (hd << 6) | mc] = (sbyte)r;
            }
        }
        for (int d = 0; d < 32; d++)
        {
            // At d = 4 this gives 5 moves, and the improving half below gives 8.
            FutilityMoveCounts[d] = (int)(2.4 + (0.222 * Math.Pow(d, 1.8)));
            FutilityMoveCounts[32 + d] = (int)(3.0 + (0.3 * Math.Pow(d + 0.98, 1.8)));
        }
    }

    /// <summary>
    /// d is in half plies, so d = 16 reads row 8; larger depths and move numbers share entry 63.
    /// There is no bounds check behind this: i and PvNode must be 0 or 1, d and mn not negative.
    /// </summary>
    public static int reduction(int i, int d, int mn, int PvNode) =>
        ReductionsAt((PvNode << 13) | (i << 12) | (Math.Min(d / 2, 63) << 6) | Math.Min(mn, 63));

    public static int reduction(bool i, int d, int mn, bool PvNode) => reduction(i ? 1 : 0, d, mn, PvNode ? 1 : 0);

    /// <summary>
    /// Mate scores count plies from the root, but a stored entry may be met at another ply, so it
    /// is kept relative to the node. At ply 5 a score of Mate - 9 is stored as Mate - 4; read back
    /// at ply 3 it becomes Mate - 7.
    /// </summary>
    public static int value_to_tt(int v, int ply) =>
        v >= Types.LongestMateScore ? v + ply : v <= -Types.LongestMateScore ? v - ply : v;

    /// <summary>
    /// NoScore is tested first, so that the marker is never shifted by ply.
    /// </summary>
    public static int value_from_tt(int v, int ply) =>
        v == Types.NoScore ? Types.NoScore : v >= Types.LongestMateScore ? v - ply : v <= -Types.LongestMateScore ? v + ply : v;

    /// <summary>
    /// Looks at firstPos up to but not including lastPos, compares the first move of each line, and
    /// gives -1 when none matches.
    /// </summary>
    public static int find(List<RootMove> rootMoves, int firstPos, int lastPos, int moveToFind)
    {
        for (int i = firstPos; i < lastPos; i++)
        {
            if (rootMoves[i].pv[0] == moveToFind)
            {
                return i;
            }
        }
        return -1;
    }

    public static bool existRootMove(List<RootMove> moves, int m) => find(moves, 0, moves.Count, m) >= 0;

    /// <summary>
    /// Insertion sort, highest score first, over firstMove up to but not including lastMove. The
    /// strict comparison keeps equal scores in their order, so a move is overtaken only by a better
    /// one. Ranges of zero or one move are left alone.
    /// </summary>
    public static void sort(List<RootMove> data, int firstMove, int lastMove)
    {
        for (int p = firstMove + 1; p < lastMove; p++)
        {
            RootMove tmp = data[p];
            int q = p;
            for (; q != firstMove && data[q - 1].score < tmp.score; q--)
            {
                data[q] = data[q - 1];
            }
            data[q] = tmp;
        }
    }

    /// <summary>
    /// Rewards a quiet move that proved best and penalises the quiets given with it. ssPos must be
    /// at least 2, as two earlier entries are read.
    /// </summary>
    public static void update_stats(Position pos, Stack[] ss, int ssPos, int move, int depth, int[] quiets, int quietsCnt)
    {
        ref Stack s = ref ss[ssPos];
        // Without this test a repeated killer would fill both slots and push out the second move.
        if (s.killers0 != move)
        {
            s.killers1 = s.killers0;
            s.killers0 = move;
        }
        // Depth 6 gives 36. HistoryStats ignores an update that would bring a cell to 2000 or
        // beyond in either direction.
        int bonus = depth * depth;
        History.update(pos.moved_piece(move), move & 63, bonus);
        // Only the first quietsCnt entries are valid. The list must not hold the move itself, or
        // the penalty would cancel its bonus.
        for (int j = 0; j < quietsCnt; j++)
        {
            int m = quiets[j];
            History.update(pos.moved_piece(m), m & 63, -bonus);
        }
        // The low six bits are the target square, where the piece that just moved now stands.
        int prev = ss[ssPos - 1].currentMove;
        if (Types.is_ok_move(prev))
        {
            int prevSq = prev & 63;
            Countermoves.update(pos.piece_on(prevSq), prevSq, move);
        }
        // The side's own previous move is credited only when the opponent's reply was the table
        // move.
        int own = ss[ssPos - 2].currentMove;
        if (Types.is_ok_move(own) && ss[ssPos - 1].currentMove == ss[ssPos - 1].ttMove)
        {
            int ownSq = own & 63;
            Followupmoves.update(pos.piece_on(ownSq), ownSq, move);
        }
    }

    public static string uci_pv(Position pos, int depth, int alpha, int beta)
    {
        var sb = new StringBuilder();
        // The added 1 keeps the nps division below from dividing by zero.
        long elapsed = Time.now() - SearchTime + 1;
        int uciPVSize = Math.Min(Engine.Options["MultiPV"].getInt(), RootMoves.Count);
        int selDepth = 0;
        foreach (Thread t in Engine.Threads.threads)
        {
            selDepth = Math.Max(selDepth, t.maxPly);
        }
        ulong nodes = pos.nodes_searched();
        for (int i = 0; i < uciPVSize; i++)
        {
            // Lines after PVIdx are not yet searched at this depth: at depth 8 with PVIdx 1, the
            // third line is printed as depth 7 with its previous score. Depth 1 has no earlier
            // result, so they are left out.
            bool updated = i <= PVIdx;
            if (depth == 1 && !updated)
            {
                continue;
            }
            int d = updated ? depth : depth - 1;
            int v = updated ? RootMoves[i].score : RootMoves[i].prevScore;
            if (sb.Length > 0)
            {
                sb.Append(Types.newline);
            }
            // Only the line being searched gets the real window, as only its score can be a bound.
            sb.Append("info depth ").Append(d.ToString(CultureInfo.InvariantCulture))
                .Append(" seldepth ").Append(selDepth.ToString(CultureInfo.InvariantCulture))
                .Append(" score ").Append(i == PVIdx ? Notation.score_to_uci(v, alpha, beta) : Notation.score_to_uci(v, -Types.InfiniteScore, Types.InfiniteScore))
                .Append(" nodes ").Append(nodes.ToString(CultureInfo.InvariantCulture))
                .Append(" nps ").Append((nodes * 1000 / (ulong)elapsed).ToString(CultureInfo.InvariantCulture))
                .Append(" time ").Append(elapsed.ToString(CultureInfo.InvariantCulture))
                .Append(" multipv ").Append((i + 1).ToString(CultureInfo.InvariantCulture))
                .Append(" pv");
            List<int> pv = RootMoves[i].pv;
            // The line must end in NoMove, which is what stops this loop.
            for (int j = 0; pv[j] != Types.NoMove; j++)
            {
                sb.Append(' ').Append(Notation.move_to_uci(pv[j], pos.is_chess960()));
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// The three accessors below read through raw pointers without a bounds check, so the caller
    /// must keep the index in range.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe ref int DrawValueAt(int i) => ref pDrawValue[i];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe ref sbyte ReductionsAt(int i) => ref pReductions[i];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe ref int FutilityMoveCountsAt(int i) => ref pFutilityMoveCounts[i];
}
