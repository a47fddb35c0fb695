/*
 * Yields the moves of one search node stage by stage, generating a stage's moves when the one
 * before runs out. An Init method picks the entry stage, then next_move_false is called until it
 * returns Types.NoMove. It takes moves between cur and end, and calls generate_next_stage when the
 * two meet. That method steps stage by one, so the numeric order of the PickerStage constants
 * decides what follows what. The stages share the moves array: generated moves start at index 0,
 * losing captures pile up from 255 downwards, and 256 to 261 hold killers, countermoves and
 * follow-up moves.
 */
namespace TarrowickPortApp_5._0;

/// <summary>Hands out the moves of a node one at a time, in stages, most promising first.</summary>
public sealed class MovePicker
{
    public Position pos = null!;
    public HistoryStats history = null!;
    public Stack? ss;
    public readonly int[] countermoves = new int[2];
    public readonly int[] followupmoves = new int[2];
    public int depth;
    public int ttMove;
    public int recaptureSquare;
    public int captureThreshold;
    public int stage;
    /// <summary>
    /// Index of the next move to hand out; it counts up, except in MainBadCaptures, where it counts
    /// down towards end.
    /// </summary>
    public int cur;
    public int end;
    /// <summary>
    /// End of the whole quiet list, kept because end is first cut back to the quiets with a
    /// positive score.
    /// </summary>
    public int endQuiets;
    /// <summary>
    /// Next free slot for a losing capture; 255 means that none is stored.
    /// </summary>
    public int endBadCaptures;
    /// <summary>
    /// Generated quiets must stay below the losing captures, which wait at the top of the low 256
    /// slots until the quiets are done.
    /// </summary>
    public readonly ExtMove[] moves = new ExtMove[262];
    private readonly CheckInfo checkInfo = new();

    /// <summary>
    /// Leaves pos and history unset, so an Init method must run before a move is asked for.
    /// </summary>
    public MovePicker()
    {
    }

    /// <summary>
    /// cm and fm must each hold at least two moves.
    /// </summary>
    public MovePicker(Position p, int ttm, int d, HistoryStats h, int[] cm, int[] fm, Stack s)
    {
        InitMain(p, ttm, d, h, cm[0], cm[1], fm[0], fm[1], s);
    }

    public MovePicker(Position p, int ttm, int d, HistoryStats h, int sq)
    {
        InitQuiescence(p, ttm, d, h, sq);
    }

    public MovePicker(Position p, int ttm, HistoryStats h, int pt)
    {
        InitProbCut(p, ttm, h, pt);
    }

    public void InitMain(Position p, int ttm, int d, HistoryStats h, int cm0, int cm1, int fm0, int fm1, Stack s)
    {
        pos = p;
        history = h;
        depth = d;
        ss = s;
        countermoves[0] = cm0;
        countermoves[1] = cm1;
        followupmoves[0] = fm0;
        followupmoves[1] = fm1;
        cur = end = 0;
        endBadCaptures = 255;
        stage = p.st.checkersBB != 0 ? PickerStage.EvasionHashMove : PickerStage.MainHashMove;
        // The hash move is returned without being generated, so it is checked against this
        // position first.
        ttMove = ttm != Types.NoMove && p.pseudo_legal(ttm) ? ttm : Types.NoMove;
        // With a usable hash move end is 1 and the first call returns it; otherwise cur equals end
        // and the first call goes straight on to the next stage.
        end += ttMove != Types.NoMove ? 1 : 0;
    }

    public void InitQuiescence(Position p, int ttm, int d, HistoryStats h, int sq)
    {
        pos = p;
        history = h;
        ss = null;
        depth = d;
        cur = end = 0;
        endBadCaptures = 255;
        // Being in check overrides the depth. Otherwise d of -1 or more starts at
        // QuiescenceHashMove, -2 to -9 at CapturesOnlyHashMove, and -10 or less at RecaptureStart.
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
            // A quiet hash move has no place in a captures-only search, so it is dropped here.
            if (ttm != Types.NoMove && !p.capture_or_promotion(ttm))
            {
                ttm = Types.NoMove;
            }
        }
        else
        {
            stage = PickerStage.RecaptureStart;
            recaptureSquare = sq;
            // Without a hash move end stays 0, so the first call steps at once from RecaptureStart
            // to the stage after it.
            ttm = Types.NoMove;
        }
        ttMove = ttm != Types.NoMove && p.pseudo_legal(ttm) ? ttm : Types.NoMove;
        end += ttMove != Types.NoMove ? 1 : 0;
    }

    public void InitProbCut(Position p, int ttm, HistoryStats h, int pt)
    {
        pos = p;
        history = h;
        ss = null;
        cur = end = 0;
        endBadCaptures = 255;
        stage = PickerStage.ProbCutHashMove;
        captureThreshold = Position.PieceValue[pt];
        ttMove = ttm != Types.NoMove && p.pseudo_legal(ttm) ? ttm : Types.NoMove;
        // The hash move must pass the same test as the generated captures: it takes a piece and
        // its exchange value exceeds the threshold.
        if (ttMove != Types.NoMove && (!p.capture(ttMove) || p.see(ttMove) <= captureThreshold))
        {
            ttMove = Types.NoMove;
        }
        end += ttMove != Types.NoMove ? 1 : 0;
    }

    /// <summary>
    /// Draws from the picker of the split point, not from this one. It needs ss and its split point
    /// to be set; InitQuiescence and InitProbCut leave ss null.
    /// </summary>
    public int next_move_true() => ss!.splitPoint!.movePicker!.next_move_false();

    public int next_move_false()
    {
        while (true)
        {
            // This is a loop because a new stage can turn out empty, and then the next one is
            // needed too.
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
                    // Makes cur equal to end, so the next call moves on to the following stage.
                    cur++;
                    return ttMove;
                case PickerStage.MainCaptures:
                    // The old cur is passed on, and the best remaining move is swapped into that
                    // slot before it is read.
                    move = moves[pick_best(cur++, end)].move;
                    if (move != ttMove)
                    {
                        if (pos.see_sign(move) >= 0)
                        {
                            return move;
                        }
                        // A capture that loses material is put aside for MainBadCaptures. Two of
                        // them land in 255 and 254 and leave endBadCaptures at 253.
                        moves[endBadCaptures--].move = move;
                    }
                    break;
                case PickerStage.MainKillers:
                    move = moves[cur++].move;
                    // Killers, countermoves and follow-up moves were not generated for this
                    // position, so they need a legality check; captures are left to the capture
                    // stages.
                    if (move != Types.NoMove && move != ttMove && pos.pseudo_legal(move) && !pos.capture(move))
                    {
                        return move;
                    }
                    break;
                case PickerStage.MainGoodQuiets:
                case PickerStage.MainOtherQuiets:
                    move = moves[cur++].move;
                    // These six slots were tried in MainKillers, so a match here would hand out
                    // the same move twice. Empty slots hold NoMove and match no generated move.
                    if (move != ttMove && move != moves[256].move && move != moves[257].move && move != moves[258].move
                        && move != moves[259].move && move != moves[260].move && move != moves[261].move)
                    {
                        return move;
                    }
                    break;
                case PickerStage.MainBadCaptures:
                    // Walks down from 255, which gives the losing captures in the order they were
                    // put aside. The hash move was filtered out before they were stored.
                    return moves[cur--].move;
                case PickerStage.Evasions:
                case PickerStage.QuiescenceCaptures:
                case PickerStage.CapturesOnly:
                    move = moves[pick_best(cur++, end)].move;
                    if (move != ttMove)
                    {
                        return move;
                    }
                    break;
                case PickerStage.QuiescenceQuietChecks:
                    move = moves[cur++].move;
                    if (move != ttMove)
                    {
                        return move;
                    }
                    break;
                case PickerStage.ProbCutCaptures:
                    move = moves[pick_best(cur++, end)].move;
                    if (move != ttMove && pos.see(move) > captureThreshold)
                    {
                        return move;
                    }
                    break;
                case PickerStage.Recaptures:
                    move = moves[pick_best(cur++, end)].move;
                    // The low six bits of a move are its destination, so captures on other squares
                    // are passed over.
                    if ((move & 63) == recaptureSquare)
                    {
                        return move;
                    }
                    break;
                default:
                    // Reached in the Stop stage. cur is not advanced, so further calls keep
                    // returning NoMove.
                    return Types.NoMove;
            }
        }
    }

    public void generate_next_stage()
    {
        cur = 0;
        // cur is already 0 here, but end still holds the previous stage's value, which
        // MainOtherQuiets relies on.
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
                cur = 256;
                end = 258;
                moves[256].move = ss!.killers0;
                moves[257].move = ss.killers1;
                // Emptied first because the quiet stages compare with all six slots; a move left
                // from an earlier node would be skipped without having been tried.
                moves[258].move = moves[259].move = moves[260].move = moves[261].move = Types.NoMove;
                for (int i = 0; i < 2; i++)
                {
                    // A countermove equal to a killer is left out, so the stored moves stay packed
                    // from 258 on.
                    if (countermoves[i] != moves[256].move && countermoves[i] != moves[257].move)
                    {
                        moves[end++].move = countermoves[i];
                    }
                }
                for (int i = 0; i < 2; i++)
                {
                    int f = followupmoves[i];
                    if (f != moves[256].move && f != moves[257].move && f != moves[258].move && f != moves[259].move)
                    {
                        moves[end++].move = f;
                    }
                }
                return;
            case PickerStage.MainGoodQuiets:
                // end must be set before scoring, since score_quiets loops up to it.
                endQuiets = end = MoveList.generate_captures_quiets_non_evasions(pos, moves, 0, MoveGenKind.Quiets);
                score_quiets();
                // Moves with a positive score come first and form this stage; the rest wait
                // between the new end and endQuiets.
                end = partition(cur, end);
                insertion_sort(cur, end);
                return;
            case PickerStage.MainOtherQuiets:
                // Starts where the good quiets stopped, so this must directly follow
                // MainGoodQuiets.
                cur = end;
                end = endQuiets;
                // Below depth 6 the remaining quiets are handed out in the order partition left
                // them, which saves the sort.
                if (depth >= 6)
                {
                    insertion_sort(cur, end);
                }
                return;
            case PickerStage.MainBadCaptures:
                // Here end lies below cur, or equals it at 255 when no losing capture was stored,
                // and then the stage is skipped.
                cur = 255;
                end = endBadCaptures;
                return;
            case PickerStage.Evasions:
                end = MoveList.generate_evasions(pos, moves, 0);
                // A single evasion needs no score, because pick_best compares nothing when only
                // one move is left.
                if (end > 1)
                {
                    score_evasions();
                }
                return;
            case PickerStage.QuiescenceQuietChecks:
                checkInfo.set(pos);
                end = MoveList.generate_quiet_checks(pos, moves, 0, checkInfo);
                return;
            case PickerStage.EvasionHashMove:
            case PickerStage.QuiescenceHashMove:
            case PickerStage.CapturesOnlyHashMove:
            case PickerStage.ProbCutHashMove:
            case PickerStage.RecaptureStart:
                // Stepping onto the entry stage of another sequence means this one is finished.
                // With cur 0 and end 1 the loop in next_move_false stops asking for more.
                stage = PickerStage.Stop;
                end = 1;
                return;
            default:
                stage = PickerStage.Stop;
                end = 1;
                return;
        }
    }

    public void score_captures()
    {
        for (int i = 0; i < end; i++)
        {
            int m = moves[i].move;
            // Ranks by the piece taken, then subtracts the mover's type number, at most 7, so that
            // among equal victims the lower-numbered attacker goes first.
            int v = Position.PieceValue[pos.board[m & 63]] - (pos.board[(m >> 6) & 63] & 7);
            int kind = m & 0xC000;
            if (kind == MoveKind.EnPassant)
            {
                // The destination of an en passant capture is empty, so the pawn taken has to be
                // added by hand.
                v += Position.PieceValue[PieceKind.Pawn];
            }
            else if (kind == MoveKind.Promotion)
            {
                // Counts what the promotion gains: the new piece less the pawn that is given up.
                v += Position.PieceValue[Types.promotion_type(m)] - Position.PieceValue[PieceKind.Pawn];
            }
            moves[i].value = v;
        }
    }

    public void score_quiets()
    {
        int[] h = history.table;
        for (int i = 0; i < end; i++)
        {
            int m = moves[i].move;
            // The table has 64 entries per piece code: piece 3 moving to square 20 reads index 3 ×
            // 64 + 20 = 212.
            moves[i].value = h[(pos.board[(m >> 6) & 63] << 6) | (m & 63)];
        }
    }

    public void score_evasions()
    {
        for (int i = 0; i < end; i++)
        {
            int m = moves[i].move;
            int e = pos.see_sign(m);
            if (e < 0)
            {
                // The shifts by Max make three bands: losing moves lowest, quiet moves by history,
                // other captures highest. This holds as long as history values stay within -Max to
                // Max. Losing captures are caught here, before the capture test.
                moves[i].value = e - HistoryStats.Max;
            }
            else if (pos.capture(m))
            {
                moves[i].value = Position.PieceValue[pos.board[m & 63]] - (pos.board[(m >> 6) & 63] & 7) + HistoryStats.Max;
            }
            else
            {
                moves[i].value = history[pos.board[(m >> 6) & 63], m & 63];
            }
        }
    }

    /// <summary>
    /// One step of a selection sort: swaps the highest value in [begin, e) into begin and returns
    /// begin. A node that stops early is spared sorting the rest. Among equal values the earliest
    /// is taken.
    /// </summary>
    public int pick_best(int begin, int e)
    {
        int best = begin;
        for (int i = begin + 1; i < e; i++)
        {
            if (moves[i].value > moves[best].value)
            {
                best = i;
            }
        }
        if (best != begin)
        {
            (moves[begin], moves[best]) = (moves[best], moves[begin]);
        }
        return begin;
    }

    /// <summary>
    /// Sorts [begin, e) by falling value; equal values keep their order because the comparison is
    /// strict.
    /// </summary>
    public void insertion_sort(int begin, int e)
    {
        for (int p = begin + 1; p < e; p++)
        {
            ExtMove tmp = moves[p];
            int q = p;
            for (; q != begin && moves[q - 1].value < tmp.value; q--)
            {
                moves[q] = moves[q - 1];
            }
            moves[q] = tmp;
        }
    }

    /// <summary>
    /// Swaps values above zero to the front of [first, last) and returns the index of the first
    /// other one; zero counts as not good. Values 5, -1, 0, 7 become 5, 7, 0, -1 and the result is
    /// 2. Order within the two parts is not kept.
    /// </summary>
    public int partition(int first, int last)
    {
        while (true)
        {
            while (true)
            {
                if (first == last)
                {
                    return first;
                }
                if (moves[first].value > 0)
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
                if (!(moves[last].value > 0))
                {
                    last--;
                }
                else
                {
                    break;
                }
            }
            (moves[first], moves[last]) = (moves[last], moves[first]);
            first++;
        }
    }
}
