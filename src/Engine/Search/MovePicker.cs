/*
 * Works as a stage machine over one shared buffer. An Init method sets the first stage and checks
 * the hash move, then the search calls next_move_false until it returns NoMove. When cur meets
 * end, generate_next_stage steps to the following stage, fills the buffer and scores what needs
 * ordering, so later moves cost nothing if an earlier one cuts the node. The hash move is handed
 * out first and skipped when a later stage meets it again. Apart from it and the killers, moves
 * come out pseudo-legal, so the caller still tests legality.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TarrowickPortApp_5._0;

/// <summary>
/// Hands out the moves of a node one at a time, in stages, most promising first. The buffer holds
/// the stage's moves from 0, the bad captures from 255 down and the killer stage's moves from 256 up;
/// every index stays inside it, so the stages read it without bounds checks.
/// </summary>
public sealed class MovePicker
{
    /// <summary>
    /// Slots 0 to 255 serve the generated moves and the bad captures, 256 to 261 the six killer
    /// stage slots.
    /// </summary>
    private const int BufferSize = 262;

    public Position pos = null!;
    public HistoryStats history = null!;
    public readonly int[] countermoves = new int[2];
    public readonly int[] followupmoves = new int[2];
    public int depth;
    public int ttMove;
    public int recaptureSquare;
    public int captureThreshold;
    public int stage;
    /// <summary>
    /// Next slot to hand out; a stage is used up when it equals end, which for bad captures lies
    /// below it.
    /// </summary>
    public int cur;
    public int end;
    /// <summary>
    /// Keeps the end of all generated quiet moves while end marks the positive-valued part, so that
    /// MainOtherQuiets can find the rest.
    /// </summary>
    public int endQuiets;
    /// <summary>
    /// Next free slot for a bad capture. It starts at 255 and falls, which keeps those moves out of
    /// the way when quiet moves are generated from slot 0.
    /// </summary>
    public int endBadCaptures;
    public readonly ExtMove[] moves = new ExtMove[BufferSize];
    private readonly CheckInfo checkInfo = new();

    // The quiescence node's own check data, set for the same position before the quiet checks
    // are generated; without it the picker fills its own.
    private CheckInfo? nodeCheckInfo;

    // The node's entry of the search stack: its killers are read when their stage starts, after
    // any search of the same node that ran meanwhile.
    private Stack[]? ss;
    private int ssPos;
    private int countermove0, countermove1, followupmove0, followupmove1;

    public MovePicker()
    {
    }

    /// <summary>
    /// Wraps s in a one-entry stack, so the killer stage finds it at position 0.
    /// </summary>
    public MovePicker(Position p, int ttm, int d, HistoryStats h, int[] cm, int[] fm, Stack s)
    {
        InitMain(p, ttm, d, h, cm[0], cm[1], fm[0], fm[1], [s], 0);
    }

    public MovePicker(Position p, int ttm, int d, HistoryStats h, int sq)
    {
        InitQuiescence(p, ttm, d, h, sq);
    }

    public MovePicker(Position p, int ttm, HistoryStats h, int pt)
    {
        InitProbCut(p, ttm, h, pt);
    }

    /// <summary>
    /// Skips the bounds check, so the index must lie within 0 and BufferSize - 1; a bad one would
    /// touch foreign memory instead of throwing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref ExtMove At(int i) => ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(moves), i);

    // The picker of a frame serves one position at a time: most inits need not store it again.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Use(Position p, HistoryStats h)
    {
        if (!ReferenceEquals(pos, p))
        {
            pos = p;
        }
        if (!ReferenceEquals(history, h))
        {
            history = h;
        }
    }

    /// <summary>
    /// Prepares the full staged order for a normal node, or evasions when in check. Nothing is
    /// generated yet, and the stack is only remembered, not read, until the killer stage.
    /// </summary>
    public void InitMain(Position p, int ttm, int d, HistoryStats h, int cm0, int cm1, int fm0, int fm1, Stack[] stack, int stackPos)
    {
        Use(p, h);
        depth = d;
        if (!ReferenceEquals(ss, stack))
        {
            ss = stack;
        }
        ssPos = stackPos;
        countermove0 = countermoves[0] = cm0;
        countermove1 = countermoves[1] = cm1;
        followupmove0 = followupmoves[0] = fm0;
        followupmove1 = followupmoves[1] = fm1;
        cur = end = 0;
        endBadCaptures = 255;
        stage = p.st.checkersBB != 0 ? PickerStage.EvasionHashMove : PickerStage.MainHashMove;
        // A table entry may belong to another position, so its move must be pseudo-legal here
        // before it is handed out.
        ttMove = ttm != Types.NoMove && p.pseudo_legal(ttm) ? ttm : Types.NoMove;
        // With a hash move, end becomes 1 and its stage yields one move; without one, cur equals
        // end and the stage is passed over at once.
        end += ttMove != Types.NoMove ? 1 : 0;
    }

    public void InitQuiescence(Position p, int ttm, int d, HistoryStats h, int sq) => InitQuiescence(p, ttm, d, h, sq, null);

    /// <summary>As above; <paramref name="ci"/> is the node's check data, set for this position or marked empty.</summary>
    public void InitQuiescence(Position p, int ttm, int d, HistoryStats h, int sq, CheckInfo? ci)
    {
        Use(p, h);
        if (!ReferenceEquals(nodeCheckInfo, ci))
        {
            nodeCheckInfo = ci;
        }
        depth = d;
        cur = end = 0;
        endBadCaptures = 255;
        // Depth picks how much is tried: 0 and -1 give captures and then quiet checks, -2 to -9
        // captures alone, -10 and below just recaptures on sq. Being in check overrides this,
        // because then the evasions must be looked at.
        if (p.st.checkersBB != 0)
        {
            stage = PickerStage.EvasionHashMove;
        }
        else if (d > -2)
        {
            stage = PickerStage.QuiescenceHashMove;
        }
        else if (d > -10)
        {
            stage = PickerStage.CapturesOnlyHashMove;
            // A quiet hash move would break the captures-only rule of this stage chain, so it is
            // dropped.
            if (ttm != Types.NoMove && !p.capture_or_promotion(ttm))
            {
                ttm = Types.NoMove;
            }
        }
        else
        {
            stage = PickerStage.RecaptureStart;
            recaptureSquare = sq;
            // RecaptureStart has no move of its own; with no hash move end stays 0, so the first
            // request goes straight on to Recaptures.
            ttm = Types.NoMove;
        }
        ttMove = ttm != Types.NoMove && p.pseudo_legal(ttm) ? ttm : Types.NoMove;
        end += ttMove != Types.NoMove ? 1 : 0;
    }

    /// <summary>
    /// Offers captures whose exchange result beats the value of piece type pt. The hash move has to
    /// pass the same test here, as its stage hands it out unchecked.
    /// </summary>
    public void InitProbCut(Position p, int ttm, HistoryStats h, int pt)
    {
        Use(p, h);
        cur = end = 0;
        endBadCaptures = 255;
        stage = PickerStage.ProbCutHashMove;
        captureThreshold = Position.PieceValueAt(pt);
        ttMove = ttm != Types.NoMove && p.pseudo_legal(ttm) ? ttm : Types.NoMove;
        if (ttMove != Types.NoMove && (!p.capture(ttMove) || p.see(ttMove) <= captureThreshold))
        {
            ttMove = Types.NoMove;
        }
        end += ttMove != Types.NoMove ? 1 : 0;
    }

    /// <summary>
    /// Draws from the split point's shared picker, so threads working on that node do not get the
    /// same move twice.
    /// </summary>
    public int next_move_true() => ss![ssPos].splitPoint!.movePicker!.next_move_false();

    /// <summary>
    /// Returns the next move or NoMove at the end. Moves that fail their stage's filter are passed
    /// over by going round the loop again.
    /// </summary>
    public int next_move_false()
    {
        while (true)
        {
            // A loop and not a single test, because a new stage may turn out empty as well.
            while (cur == end)
            {
                generate_next_stage();
            }
            int move;
            switch (stage)
            {
                case PickerStage.MainHashMove:
                case PickerStage.EvasionHashMove:
                case PickerStage.QuiescenceHashMove:
                case PickerStage.CapturesOnlyHashMove:
                case PickerStage.ProbCutHashMove:
                    cur++;
                    return ttMove;
                case PickerStage.MainCaptures:
                    move = PickBest();
                    if (move != ttMove)
                    {
                        // A capture that loses material is set aside at the top of the buffer and
                        // tried after the quiet moves.
                        if (pos.see_sign(move) >= 0)
                        {
                            return move;
                        }
                        At(endBadCaptures--).move = move;
                    }
                    break;
                case PickerStage.MainKillers:
                    move = At(cur++).move;
                    // Killers and the like come from other positions, so each is tested here;
                    // captures are left out since their own stages deal with them.
                    if (move != Types.NoMove && move != ttMove && pos.pseudo_legal(move) && !pos.capture(move))
                    {
                        return move;
                    }
                    break;
                case PickerStage.MainGoodQuiets:
                case PickerStage.MainOtherQuiets:
                    move = At(cur++).move;
                    if (move != ttMove && !IsKillerStageMove(move))
                    {
                        return move;
                    }
                    break;
                case PickerStage.MainBadCaptures:
                    // Walks down from 255. After three bad captures, in slots 255, 254 and 253,
                    // endBadCaptures is 252 and the stage stops there, having given them in the
                    // order they were set aside. The hash move was filtered before they were
                    // stored.
                    return At(cur--).move;
                case PickerStage.Evasions:
                case PickerStage.QuiescenceCaptures:
                case PickerStage.CapturesOnly:
                    move = PickBest();
                    if (move != ttMove)
                    {
                        return move;
                    }
                    break;
                case PickerStage.QuiescenceQuietChecks:
                    move = At(cur++).move;
                    if (move != ttMove)
                    {
                        return move;
                    }
                    break;
                case PickerStage.ProbCutCaptures:
                    move = PickBest();
                    if (move != ttMove && pos.see(move) > captureThreshold)
                    {
                        return move;
                    }
                    break;
                case PickerStage.Recaptures:
                    move = PickBest();
                    // The low six bits of a move are its destination square.
                    if ((move & 63) == recaptureSquare)
                    {
                        return move;
                    }
                    break;
                default:
                    // Stop leaves cur at 0 and end at 1, so further calls return NoMove again
                    // without generating anything.
                    return Types.NoMove;
            }
        }
    }

    // The killer stage's six slots (two killers, two counter moves, two follow-up moves, unused
    // slots empty) were handed out already.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsKillerStageMove(int move)
    {
        ref ExtMove k = ref At(256);
        return move == k.move || move == Unsafe.Add(ref k, 1).move || move == Unsafe.Add(ref k, 2).move
            || move == Unsafe.Add(ref k, 3).move || move == Unsafe.Add(ref k, 4).move || move == Unsafe.Add(ref k, 5).move;
    }

    /// <summary>The best-valued move from cur to end, swapped to cur; cur moves past it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int PickBest()
    {
        // Needs at least one move between cur and end. One pass per request is cheaper than a full
        // sort when the node is cut early.
        int begin = cur++;
        ref ExtMove first = ref At(begin);
        ref ExtMove best = ref first;
        int bestValue = first.value;
        int n = end - begin;
        for (int i = 1; i < n; i++)
        {
            ref ExtMove m = ref Unsafe.Add(ref first, i);
            // The strict comparison keeps the first of equal values.
            if (m.value > bestValue)
            {
                bestValue = m.value;
                best = ref m;
            }
        }
        if (!Unsafe.AreSame(ref best, ref first))
        {
            (first, best) = (best, first);
        }
        return first.move;
    }

    /// <summary>
    /// Relies on the order of the PickerStage numbers: adding one leads from a hash move stage to
    /// its moves. Running past the last stage of a chain lands on another chain's start, or on
    /// Stop, and both end in the default case.
    /// </summary>
    public void generate_next_stage()
    {
        cur = 0;
        switch (++stage)
        {
            case PickerStage.MainCaptures:
            case PickerStage.QuiescenceCaptures:
            case PickerStage.CapturesOnly:
            case PickerStage.ProbCutCaptures:
            case PickerStage.Recaptures:
                end = MoveList.generate_captures_quiets_non_evasions(pos, moves, 0, MoveGenKind.Captures);
                score_captures();
                return;
            case PickerStage.MainKillers:
                {
                    cur = 256;
                    end = 258;
                    ref Stack s = ref ss![ssPos];
                    int k0 = s.killers0, k1 = s.killers1;
                    ref ExtMove k = ref At(256);
                    k.move = k0;
                    Unsafe.Add(ref k, 1).move = k1;
                    // Empty slots must be cleared, because IsKillerStageMove reads all six,
                    // whether filled or not, and would otherwise match moves of an earlier node.
                    Unsafe.Add(ref k, 2).move = Unsafe.Add(ref k, 3).move = Unsafe.Add(ref k, 4).move = Unsafe.Add(ref k, 5).move = Types.NoMove;
                    // Accepted moves are packed from slot 258 on. If countermove0 repeats a
                    // killer, countermove1 takes slot 258 instead of 259.
                    if (countermove0 != k0 && countermove0 != k1)
                    {
                        At(end++).move = countermove0;
                    }
                    if (countermove1 != k0 && countermove1 != k1)
                    {
                        At(end++).move = countermove1;
                    }
                    int k2 = Unsafe.Add(ref k, 2).move, k3 = Unsafe.Add(ref k, 3).move;
                    int f = followupmove0;
                    if (f != k0 && f != k1 && f != k2 && f != k3)
                    {
                        At(end++).move = f;
                    }
                    f = followupmove1;
                    // Slots 2 and 3 are read afresh, since the first follow-up move may just have
                    // landed there when a counter move was skipped.
                    if (f != k0 && f != k1 && f != Unsafe.Add(ref k, 2).move && f != Unsafe.Add(ref k, 3).move)
                    {
                        At(end++).move = f;
                    }
                    return;
                }
            case PickerStage.MainGoodQuiets:
                // Overwrites the captures from slot 0, which have been handed out or set aside by
                // now.
                endQuiets = end = MoveList.generate_captures_quiets_non_evasions(pos, moves, 0, MoveGenKind.Quiets);
                score_quiets();
                // Narrows the stage to moves with a positive history value; just these are sorted
                // here.
                end = partition(cur, end);
                insertion_sort(cur, end);
                return;
            case PickerStage.MainOtherQuiets:
                // Carries on where the good quiets ended, so end must still hold the partition
                // point from that stage.
                cur = end;
                end = endQuiets;
                // At lower depth the remaining quiets stay in the order partition left them, which
                // saves the sort.
                if (depth >= 6)
                {
                    insertion_sort(cur, end);
                }
                return;
            case PickerStage.MainBadCaptures:
                cur = 255;
                end = endBadCaptures;
                return;
            case PickerStage.Evasions:
                end = MoveList.generate_evasions(pos, moves, 0);
                // A single evasion needs no score, because PickBest returns it whatever its value
                // is.
                if (end > 1)
                {
                    score_evasions();
                }
                return;
            case PickerStage.QuiescenceQuietChecks:
                {
                    CheckInfo? ci = nodeCheckInfo;
                    if (ci == null)
                    {
                        checkInfo.set(pos);
                        ci = checkInfo;
                    }
                    else if (!ci.filled)
                    {
                        ci.set(pos);
                    }
                    end = MoveList.generate_quiet_checks(pos, moves, 0, ci);
                    return;
                }
            default:
                stage = PickerStage.Stop;
                end = 1;
                return;
        }
    }

    /// <summary>
    /// Ranks by the value of the captured piece, less the type number of the capturing one. For the
    /// same victim, a capturer of type 1 loses 1 point and one of type 5 loses 5, so the lower type
    /// goes first.
    /// </summary>
    public void score_captures()
    {
        ref int board = ref pos.board[0];
        ref int value = ref Position.PieceValueAt(0);
        ref ExtMove m0 = ref At(0);
        for (int i = 0; i < end; i++)
        {
            ref ExtMove e = ref Unsafe.Add(ref m0, i);
            int m = e.move;
            int v = Unsafe.Add(ref value, Unsafe.Add(ref board, m & 63)) - (Unsafe.Add(ref board, (m >> 6) & 63) & 7);
            int kind = m & 0xC000;
            // The destination of an en passant capture is empty, so the pawn's value has to be
            // added by hand.
            if (kind == MoveKind.EnPassant)
            {
                v += Unsafe.Add(ref value, PieceKind.Pawn);
            }
            else if (kind == MoveKind.Promotion)
            {
                // Bits 12 and 13 hold the promotion piece less 2, so 0 to 3 stand for types 2 to
                // 5; the pawn that disappears is taken off.
                v += Unsafe.Add(ref value, ((m >> 12) & 3) + 2) - Unsafe.Add(ref value, PieceKind.Pawn);
            }
            e.value = v;
        }
    }

    public void score_quiets()
    {
        ref int h = ref MemoryMarshal.GetArrayDataReference(history.table);
        ref int board = ref pos.board[0];
        ref ExtMove m0 = ref At(0);
        for (int i = 0; i < end; i++)
        {
            ref ExtMove e = ref Unsafe.Add(ref m0, i);
            int m = e.move;
            // The history table is flat with 64 squares per piece: piece 3 going to square 20
            // reads entry 3 * 64 + 20 = 212.
            e.value = Unsafe.Add(ref h, (Unsafe.Add(ref board, (m >> 6) & 63) << 6) | (m & 63));
        }
    }

    /// <summary>
    /// Shifts losing moves down by HistoryStats.Max and other captures up by it, leaving quiet
    /// moves at their plain history value in between.
    /// </summary>
    public void score_evasions()
    {
        for (int i = 0; i < end; i++)
        {
            ref ExtMove e = ref At(i);
            int m = e.move;
            int see = pos.see_sign(m);
            if (see < 0)
            {
                e.value = see - HistoryStats.Max;
            }
            else if (pos.capture(m))
            {
                e.value = Position.PieceValueAt(pos.board[m & 63]) - (pos.board[(m >> 6) & 63] & 7) + HistoryStats.Max;
            }
            else
            {
                e.value = history[pos.board[(m >> 6) & 63], m & 63];
            }
        }
    }

    /// <summary>
    /// Borrows cur and end to run PickBest on another range, then restores them. The best move ends
    /// up at begin, which is the index returned.
    /// </summary>
    public int pick_best(int begin, int e)
    {
        int saved = cur, savedEnd = end;
        cur = begin;
        end = e;
        PickBest();
        cur = saved;
        end = savedEnd;
        return begin;
    }

    /// <summary>Sorts by falling value; equal values keep their order.</summary>
    public void insertion_sort(int begin, int e)
    {
        ref ExtMove m0 = ref At(0);
        for (int p = begin + 1; p < e; p++)
        {
            // The move is held aside while larger slots shift, so one write at the end puts it in
            // place.
            ExtMove tmp = Unsafe.Add(ref m0, p);
            int q = p;
            for (; q != begin && Unsafe.Add(ref m0, q - 1).value < tmp.value; q--)
            {
                Unsafe.Add(ref m0, q) = Unsafe.Add(ref m0, q - 1);
            }
            Unsafe.Add(ref m0, q) = tmp;
        }
    }

    /// <summary>Moves the positive-valued moves to the front; returns the end of them.</summary>
    public int partition(int first, int last)
    {
        // Works inwards from both ends and swaps misplaced pairs, so order within the parts is not
        // kept. Values 5, -1, 3, 0 become 5, 3, -1, 0 and the result is 2.
        ref ExtMove m0 = ref At(0);
        while (true)
        {
            while (true)
            {
                if (first == last)
                {
                    return first;
                }
                if (Unsafe.Add(ref m0, first).value > 0)
                {
                    first++;
                }
                else
                {
                    break;
                }
            }
            last--;
            while (true)
            {
                if (first == last)
                {
                    return first;
                }
                if (!(Unsafe.Add(ref m0, last).value > 0))
                {
                    last--;
                }
                else
                {
                    break;
                }
            }
            (Unsafe.Add(ref m0, first), Unsafe.Add(ref m0, last)) = (Unsafe.Add(ref m0, last), Unsafe.Add(ref m0, first));
            first++;
        }
    }
}
