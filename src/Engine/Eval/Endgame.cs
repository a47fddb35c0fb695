/*
 * Scores known endgames or scales their evaluation, each through one function that the constructor
 * picks by type and stores in execute. Value functions build a score from the strong side's view
 * and pass it through Signed, so the caller gets it from the side to move's view. Scaling
 * functions return an unsigned factor instead: 0 for a draw, a small number for poor winning
 * chances, or NoScale when no rule fits. Both kinds take for granted that the position has the
 * material they handle, because First reads the piece list without checking a count. KPK and KPKP
 * also need Bitbases.init_kpk to have run.
 */
using System;

namespace TarrowickPortApp_5._0;

/// <summary>The known-endgame functions: value functions below type 9, scaling functions above.</summary>
public sealed class Endgame : EndgameBase
{
    private const int KnownWin = Types.KnownWinScore;
    private const int PawnEg = 258;

    /// <summary>
    /// An id without an arm, 9 included, leaves execute null, so it must not be called for such a
    /// type.
    /// </summary>
    public Endgame(int c, int E)
        : base(c, E)
    {
        execute = E switch
        {
            0 => KNNK,
            1 => KXK,
            2 => KBNK,
            3 => KPK,
            4 => KRKP,
            5 => KRKB,
            6 => KRKN,
            7 => KQKP,
            8 => KQKR,
            10 => KBPsK,
            11 => KQKRPs,
            12 => KRPKR,
            13 => KRPKB,
            14 => KRPPKRP,
            15 => KPsK,
            16 => KBPKB,
            17 => KBPPKB,
            18 => KBPKN,
            19 => KNPK,
            20 => KNPKB,
            21 => KPKP,
            _ => null,
        };
    }

    private static int Dist(int a, int b) => BitBoard.square_distance(a, b);

    private int Signed(Position pos, int v) => strongSide == pos.sideToMove ? v : -v;

    /// <summary>
    /// Reads the first slot of the group that list points to. It is meaningful only if that side
    /// has at least one such piece.
    /// </summary>
    private static int First(Position pos, int c, int pt) => pos.pieceList[pos.list(c, pt)];

    public int KXK(Position pos)
    {
        // Only the weak side can be out of moves here, and this must come before the material sum,
        // which would otherwise report a large win.
        if (pos.sideToMove == weakSide && pos.legal_move_count() == 0)
        {
            return 0;
        }
        int winnerK = pos.king_square(strongSide);
        int loserK = pos.king_square(weakSide);
        int result = pos.non_pawn_material(strongSide) + (pos.count(strongSide, PieceKind.Pawn) * PawnEg)
            + PushToEdges[loserK] + PushClose[Dist(winnerK, loserK)];
        // The win bonus needs a queen, a rook, bishop with knight, or a bishop pair. Pawns or
        // knights alone get only their material and the king tables: two pawns add 516.
        if (pos.count(strongSide, PieceKind.Queen) > 0 || pos.count(strongSide, PieceKind.Rook) > 0
            || (pos.count(strongSide, PieceKind.Bishop) > 0 && pos.count(strongSide, PieceKind.Knight) > 0)
            || pos.bishop_pair(strongSide))
        {
            result += KnownWin;
        }
        return Signed(pos, result);
    }

    public int KBNK(Position pos)
    {
        int winnerK = pos.king_square(strongSide);
        int loserK = pos.king_square(weakSide);
        int bishop = First(pos, strongSide, PieceKind.Bishop);
        // PushToCorners is read as if the bishop shared the colour of square 0. Otherwise both
        // kings are mirrored by rank, which swaps square colours but keeps their distance: the
        // corners 56 and 7 become 0 and 63.
        if (Types.opposite_colors(bishop, 0) != 0)
        {
            winnerK ^= 56;
            loserK ^= 56;
        }
        return Signed(pos, KnownWin + PushClose[Dist(winnerK, loserK)] + PushToCorners[loserK]);
    }

    /// <summary>
    /// The table knows only a White pawn side, so us says whether the strong side is to move, not
    /// its real colour. A won position grows by the pawn's rank, which makes advancing it pay: rank
    /// 4 gives KnownWin + 258 + 4.
    /// </summary>
    public int KPK(Position pos)
    {
        int wksq = normalize(pos, strongSide, pos.king_square(strongSide));
        int bksq = normalize(pos, strongSide, pos.king_square(weakSide));
        int psq = normalize(pos, strongSide, First(pos, strongSide, PieceKind.Pawn));
        int us = strongSide == pos.sideToMove ? PieceColor.White : PieceColor.Black;
        if (!Bitbases.probe_kpk(wksq, psq, bksq, us))
        {
            return 0;
        }
        return Signed(pos, KnownWin + PawnEg + (psq >> 3));
    }

    public int KRKP(Position pos)
    {
        // After the flip the strong side plays as White and the weak pawn runs down towards rank
        // 0, so psq - 8 is its next square.
        int flip = strongSide == PieceColor.Black ? 56 : 0;
        int wk = pos.king_square(strongSide) ^ flip;
        int bk = pos.king_square(weakSide) ^ flip;
        int rsq = First(pos, strongSide, PieceKind.Rook) ^ flip;
        int psq = First(pos, weakSide, PieceKind.Pawn) ^ flip;
        int q = Types.make_square(psq & 7, 0);
        int result;
        // On the same file a lower square number means a lower rank, so the strong king stands in
        // the pawn's way.
        if (wk < psq && (wk & 7) == (psq & 7))
        {
            // Both winning cases differ only in the test; the score falls by one for each step
            // between king and pawn.
            result = 1278 - Dist(wk, psq);
        }
        else if (Dist(bk, psq) >= 3 + (pos.sideToMove == weakSide ? 1 : 0) && Dist(bk, rsq) >= 3)
        {
            result = 1278 - Dist(wk, psq);
        }
        else if ((bk >> 3) <= 2 && Dist(bk, psq) == 1 && (wk >> 3) >= 3 && Dist(wk, psq) > 2 + (pos.sideToMove == strongSide ? 1 : 0))
        {
            result = 80 - (8 * Dist(wk, psq));
        }
        else
        {
            // Otherwise the kings race to the square before the pawn. With the strong king 3 away,
            // the weak king 1 away and the pawn 4 from queening, this gives 200 - 24 + 8 + 32 =
            // 216.
            result = 200 - (8 * Dist(wk, psq - 8)) + (8 * Dist(bk, psq - 8)) + (8 * Dist(psq, q));
        }
        return Signed(pos, result);
    }

    /// <summary>
    /// No material is added, so the score is just the table entry for the weak king's square.
    /// </summary>
    public int KRKB(Position pos) => Signed(pos, PushToEdges[pos.king_square(weakSide)]);

    public int KRKN(Position pos)
    {
        int bk = pos.king_square(weakSide);
        int bn = First(pos, weakSide, PieceKind.Knight);
        // The second term depends on how far the knight is from its own king, as a stray knight is
        // easier to win.
        return Signed(pos, PushToEdges[bk] + PushAway[Dist(bk, bn)]);
    }

    public int KQKP(Position pos)
    {
        int winnerK = pos.king_square(strongSide);
        int loserK = pos.king_square(weakSide);
        int psq = First(pos, weakSide, PieceKind.Pawn);
        int result = PushClose[Dist(winnerK, loserK)];
        // The mask has bits 0, 2, 5 and 7 set in each rank, that is files a, c, f and h. The large
        // bonus is withheld only if the pawn is on its seventh rank, on one of these files and
        // next to its king; failing any one test restores it.
        if (Types.relative_rank_square(weakSide, psq) != 6 || Dist(loserK, psq) != 1 || ((0xA5A5A5A5A5A5A5A5UL >> psq) & 1) == 0)
        {
            result += 2558 - PawnEg;
        }
        return Signed(pos, result);
    }

    public int KQKR(Position pos)
    {
        int winnerK = pos.king_square(strongSide);
        int loserK = pos.king_square(weakSide);
        return Signed(pos, 2558 - 1278 + PushToEdges[loserK] + PushClose[Dist(winnerK, loserK)]);
    }

    public int KNNK(Position pos) => 0;

    public int KBPsK(Position pos)
    {
        // First rule: all strong pawns on one rook file, a bishop that cannot cover the queening
        // square, and the weak king on or beside that square. The file comes from the first pawn,
        // and the mask proves that the others share it.
        ulong pawns = pos.pieces_color_piecetype(strongSide, PieceKind.Pawn);
        int pf = First(pos, strongSide, PieceKind.Pawn) & 7;
        if ((pf == 0 || pf == 7) && (pawns & ~BitBoard.FileBB[pf]) == 0)
        {
            int bishop = First(pos, strongSide, PieceKind.Bishop);
            int q = Types.relative_square(strongSide, Types.make_square(pf, 7));
            int k = pos.king_square(weakSide);
            if (Types.opposite_colors(q, bishop) != 0 && Dist(q, k) <= 1)
            {
                return 0;
            }
        }
        // Second rule, for the b and g files: byTypeBB holds both colours, so no pawn of either
        // side may stand elsewhere, and the weak side has pawns but no pieces.
        if ((pf == 1 || pf == 6) && (pos.byTypeBB[PieceKind.Pawn] & ~BitBoard.FileBB[pf]) == 0
            && pos.non_pawn_material(weakSide) == 0 && pos.count(weakSide, PieceKind.Pawn) >= 1)
        {
            // Seen from the strong side, the frontmost weak pawn is the one that has advanced
            // least.
            int weakPawn = BitBoard.frontmost_sq(strongSide, pos.pieces_color_piecetype(weakSide, PieceKind.Pawn));
            int strongKing = pos.king_square(strongSide);
            int weakKing = pos.king_square(weakSide);
            int bishop = First(pos, strongSide, PieceKind.Bishop);
            // The weak pawn is still on its home square with a strong pawn blocking it, for
            // example 49 and 41 when White is strong. It also has to be out of the bishop's reach,
            // or there is just one strong pawn left.
            if (Types.relative_rank_square(strongSide, weakPawn) == 6
                && (pos.pieces_color_piecetype(strongSide, PieceKind.Pawn) & (1UL << (weakPawn + Types.pawn_push(weakSide)))) != 0
                && (Types.opposite_colors(bishop, weakPawn) != 0 || pos.count(strongSide, PieceKind.Pawn) == 1))
            {
                int strongKingDist = Dist(weakPawn, strongKing);
                int weakKingDist = Dist(weakPawn, weakKing);
                if (Types.relative_rank_square(strongSide, weakKing) >= 6 && weakKingDist <= 2 && weakKingDist <= strongKingDist)
                {
                    return 0;
                }
            }
        }
        return NoScale;
    }

    public int KQKRPs(Position pos)
    {
        int kingSq = pos.king_square(weakSide);
        int rsq = First(pos, weakSide, PieceKind.Rook);
        // A fortress: the weak king stays on its first two ranks, the strong king is kept beyond
        // the third, and the rook on the third rank is guarded by a pawn that the king touches.
        if (Types.relative_rank_square(weakSide, kingSq) <= 1
            && Types.relative_rank_square(weakSide, pos.king_square(strongSide)) >= 3
            && Types.relative_rank_square(weakSide, rsq) == 2
            && (pos.pieces_color_piecetype(weakSide, PieceKind.Pawn)
                & BitBoard.StepAttacksAt((PieceKind.King << 6) | kingSq)
                & BitBoard.StepAttacksAt((Types.make_piece(strongSide, PieceKind.Pawn) << 6) | rsq)) != 0)
        {
            return 0;
        }
        return NoScale;
    }

    public int KRPKR(Position pos)
    {
        // From here the strong side is White and moves up the board. The rules run in order and
        // the first match returns, so the draws come before the winning and the merely difficult
        // cases.
        int wksq = normalize(pos, strongSide, pos.king_square(strongSide));
        int bksq = normalize(pos, strongSide, pos.king_square(weakSide));
        int wrsq = normalize(pos, strongSide, First(pos, strongSide, PieceKind.Rook));
        int wpsq = normalize(pos, strongSide, First(pos, strongSide, PieceKind.Pawn));
        int brsq = normalize(pos, strongSide, First(pos, weakSide, PieceKind.Rook));
        int f = wpsq & 7;
        int r = wpsq >> 3;
        int queeningSq = Types.make_square(f, 7);
        // One extra king step for the strong side when it is to move; it shifts the distance tests
        // below.
        int tempo = pos.sideToMove == strongSide ? 1 : 0;

        // The weak king holds the queening square, the strong king is no higher than rank 4 (39 is
        // its last square), and the weak rook bars rank 5 or can still get there because the pawn
        // is low and the strong rook is not on that rank.
        if (r <= 4 && Dist(bksq, queeningSq) <= 1 && wksq <= 39 && ((brsq >> 3) == 5 || (r <= 2 && (wrsq >> 3) != 5)))
        {
            return 0;
        }
        // Once the pawn is on rank 5 the weak rook must instead check from behind on rank 0, or
        // have the move and at least three files of room for side checks.
        if (r == 5 && Dist(bksq, queeningSq) <= 1 && (wksq >> 3) + tempo <= 5
            && ((brsq >> 3) == 0 || (tempo == 0 && Math.Abs((brsq & 7) - f) >= 3)))
        {
            return 0;
        }
        if (r >= 5 && bksq == queeningSq && (brsq >> 3) == 0 && (tempo == 0 || Dist(wksq, wpsq) >= 2))
        {
            return 0;
        }
        // The strong rook is shut in on 56 before its own pawn on 48, while the weak rook watches
        // that file and the weak king waits on 54 or 55.
        if (wpsq == 48 && wrsq == 56 && (bksq == 54 || bksq == 55) && (brsq & 7) == 0
            && ((brsq >> 3) <= 2 || (wksq & 7) >= 3 || (wksq >> 3) <= 4))
        {
            return 0;
        }
        // The weak king blocks the pawn directly, and the strong king cannot reach the pawn or the
        // weak rook in time.
        if (r <= 4 && bksq == wpsq + 8 && Dist(wksq, wpsq) - tempo >= 2 && Dist(wksq, brsq) - tempo >= 2)
        {
            return 0;
        }
        // The rook backs a pawn one step from queening and the strong king wins the race there.
        // With that king 1 away, the weak king must be at least 3 away if the strong side moves,
        // else 4; the factor is then 126.
        if (r == 6 && f != 0 && (wrsq & 7) == f && wrsq != queeningSq
            && Dist(wksq, queeningSq) < Dist(bksq, queeningSq) - 2 + tempo
            && Dist(wksq, queeningSq) < Dist(bksq, wrsq) + tempo)
        {
            return 128 - (2 * Dist(wksq, queeningSq));
        }
        // The same idea for a pawn further back, which also needs the square ahead of it. A pawn 3
        // and a king 2 steps from queening give 128 - 24 - 4 = 100.
        if (f != 0 && (wrsq & 7) == f && wrsq < wpsq
            && Dist(wksq, queeningSq) < Dist(bksq, queeningSq) - 2 + tempo
            && Dist(wksq, wpsq + 8) < Dist(bksq, wpsq + 8) - 2 + tempo
            && (Dist(bksq, wrsq) + tempo >= 3
                || (Dist(wksq, queeningSq) < Dist(bksq, wrsq) + tempo && Dist(wksq, wpsq + 8) < Dist(bksq, wrsq) + tempo)))
        {
            return 128 - (8 * Dist(wpsq, queeningSq)) - (2 * Dist(wksq, queeningSq));
        }
        if (r <= 3 && bksq > wpsq)
        {
            if ((bksq & 7) == (wpsq & 7))
            {
                return 10;
            }
            // On a neighbouring file the factor shrinks as the kings move apart: 18 at distance 3,
            // 10 at distance 7.
            if (Math.Abs((bksq & 7) - (wpsq & 7)) == 1 && Dist(wksq, bksq) > 2)
            {
                return 24 - (2 * Dist(wksq, bksq));
            }
        }
        return NoScale;
    }

    public int KRPKB(Position pos)
    {
        if ((pos.byTypeBB[PieceKind.Pawn] & (BitBoard.FileABB | BitBoard.FileHBB)) == 0)
        {
            return NoScale;
        }
        int ksq = pos.king_square(weakSide);
        int bsq = First(pos, weakSide, PieceKind.Bishop);
        int psq = First(pos, strongSide, PieceKind.Pawn);
        int rk = Types.relative_rank_square(strongSide, psq);
        int push = Types.pawn_push(strongSide);
        // From relative rank 4, three pushes reach the queening square, so d is the weak king's
        // distance to it. The lower factor is denied when that king sits there with the strong
        // king two ranks straight below.
        if (rk == 4 && Types.opposite_colors(bsq, psq) == 0)
        {
            int d = Dist(psq + (3 * push), ksq);
            if (d <= 2 && !(d == 0 && ksq == pos.king_square(strongSide) + (2 * push)))
            {
                return 24;
            }
            return 48;
        }
        // The bishop must bear on the square before the pawn from at least two files away, with
        // its king on or beside the queening square.
        if (rk == 5 && Dist(psq + (2 * push), ksq) <= 1
            && (BitBoard.PseudoAttacksAt((PieceKind.Bishop << 6) | bsq) & (1UL << (psq + push))) != 0
            && BitBoard.file_distance(bsq, psq) >= 2)
        {
            return 8;
        }
        return NoScale;
    }

    public int KRPPKRP(Position pos)
    {
        int l = pos.list(strongSide, PieceKind.Pawn);
        int wpsq1 = pos.pieceList[l], wpsq2 = pos.pieceList[l + 1];
        int bksq = pos.king_square(weakSide);
        // A passed pawn on either file defeats the blockade assumed below.
        if (pos.pawn_passed(strongSide, wpsq1) || pos.pawn_passed(strongSide, wpsq2))
        {
            return NoScale;
        }
        int r = Math.Max(Types.relative_rank_square(strongSide, wpsq1), Types.relative_rank_square(strongSide, wpsq2));
        if (BitBoard.file_distance(bksq, wpsq1) <= 1 && BitBoard.file_distance(bksq, wpsq2) <= 1
            && Types.relative_rank_square(strongSide, bksq) > r)
        {
            // r is the rank of the more advanced pawn, so the weak king must stand above both:
            // pawns on 2 and 4 give r = 4 and a factor of 20.
            return r switch
            {
                1 or 2 => 10,
                3 => 15,
                4 => 20,
                5 => 40,
                _ => NoScale,
            };
        }
        return NoScale;
    }

    public int KPsK(Position pos)
    {
        int ksq = pos.king_square(weakSide);
        ulong pawns = pos.pieces_color_piecetype(strongSide, PieceKind.Pawn);
        int psq = First(pos, strongSide, PieceKind.Pawn);
        // All pawns must lie on the ranks the weak king faces and together on file a or together
        // on file h, with that king at most one file away.
        if ((pawns & ~BitBoard.in_front_bb(weakSide, ksq >> 3)) == 0
            && ((pawns & ~BitBoard.FileABB) == 0 || (pawns & ~BitBoard.FileHBB) == 0)
            && BitBoard.file_distance(ksq, psq) <= 1)
        {
            return 0;
        }
        return NoScale;
    }

    public int KBPKB(Position pos)
    {
        int pawnSq = First(pos, strongSide, PieceKind.Pawn);
        int strongBishopSq = First(pos, strongSide, PieceKind.Bishop);
        int weakBishopSq = First(pos, weakSide, PieceKind.Bishop);
        int weakKingSq = pos.king_square(weakSide);
        // The king blocks the pawn from a square the bishop cannot attack, or from low enough
        // (rank 5 or less) to keep room behind it.
        if ((weakKingSq & 7) == (pawnSq & 7)
            && Types.relative_rank_square(strongSide, pawnSq) < Types.relative_rank_square(strongSide, weakKingSq)
            && (Types.opposite_colors(weakKingSq, strongBishopSq) != 0 || Types.relative_rank_square(strongSide, weakKingSq) <= 5))
        {
            return 0;
        }
        if (Types.opposite_colors(strongBishopSq, weakBishopSq) != 0)
        {
            if (Types.relative_rank_square(strongSide, pawnSq) <= 4)
            {
                return 0;
            }
            // With opposite bishops a pawn beyond rank 4 is still held if the weak king stands on
            // its path, or if the weak bishop hits that path from at least 3 squares away.
            ulong path = BitBoard.forward_bb(strongSide, pawnSq);
            if ((path & pos.pieces_color_piecetype(weakSide, PieceKind.King)) != 0)
            {
                return 0;
            }
            if ((pos.attacks_from_square_piecetype(weakBishopSq, PieceKind.Bishop) & path) != 0 && Dist(weakBishopSq, pawnSq) >= 3)
            {
                return 0;
            }
        }
        return NoScale;
    }

    public int KBPPKB(Position pos)
    {
        int wbsq = First(pos, strongSide, PieceKind.Bishop);
        int bbsq = First(pos, weakSide, PieceKind.Bishop);
        if (Types.opposite_colors(wbsq, bbsq) == 0)
        {
            return NoScale;
        }
        int ksq = pos.king_square(weakSide);
        int l = pos.list(strongSide, PieceKind.Pawn);
        int psq1 = pos.pieceList[l], psq2 = pos.pieceList[l + 1];
        int r1 = Types.relative_rank_square(strongSide, psq1), r2 = Types.relative_rank_square(strongSide, psq2);
        int blockSq1, blockSq2;
        // blockSq1 lies before the leading pawn and blockSq2 on the other pawn's file, level with
        // the leader. White pawns on 36 and 27 give 44 and 35. On equal ranks psq2 counts as the
        // leader.
        if (r1 > r2)
        {
            blockSq1 = psq1 + Types.pawn_push(strongSide);
            blockSq2 = Types.make_square(psq2 & 7, psq1 >> 3);
        }
        else
        {
            blockSq1 = psq2 + Types.pawn_push(strongSide);
            blockSq2 = Types.make_square(psq1 & 7, psq2 >> 3);
        }
        switch (BitBoard.file_distance(psq1, psq2))
        {
            case 0:
                // Pawns on one file: a king at or beyond the block square, on a colour the strong
                // bishop lacks, stops both.
                if ((ksq & 7) == (blockSq1 & 7)
                    && Types.relative_rank_square(strongSide, ksq) >= Types.relative_rank_square(strongSide, blockSq1)
                    && Types.opposite_colors(ksq, wbsq) != 0)
                {
                    return 0;
                }
                return NoScale;
            case 1:
                ulong weakBishops = pos.pieces_color_piecetype(weakSide, PieceKind.Bishop);
                // Pawns on neighbouring files: the king holds one block square and the bishop must
                // hold the other, unless the pawns are two ranks apart. Bishop attacks are traced
                // from the block square back to the weak bishop, which works because they are
                // symmetric.
                if (ksq == blockSq1 && Types.opposite_colors(ksq, wbsq) != 0
                    && (bbsq == blockSq2 || (pos.attacks_from_square_piecetype(blockSq2, PieceKind.Bishop) & weakBishops) != 0
                        || BitBoard.rank_distance(psq1, psq2) >= 2))
                {
                    return 0;
                }
                if (ksq == blockSq2 && Types.opposite_colors(ksq, wbsq) != 0
                    && (bbsq == blockSq1 || (pos.attacks_from_square_piecetype(blockSq1, PieceKind.Bishop) & weakBishops) != 0))
                {
                    return 0;
                }
                return NoScale;
            default:
                return NoScale;
        }
    }

    /// <summary>
    /// Applies the king blockade test of KBPKB alone; the knight's square plays no part.
    /// </summary>
    public int KBPKN(Position pos)
    {
        int pawnSq = First(pos, strongSide, PieceKind.Pawn);
        int strongBishopSq = First(pos, strongSide, PieceKind.Bishop);
        int weakKingSq = pos.king_square(weakSide);
        if ((weakKingSq & 7) == (pawnSq & 7)
            && Types.relative_rank_square(strongSide, pawnSq) < Types.relative_rank_square(strongSide, weakKingSq)
            && (Types.opposite_colors(weakKingSq, strongBishopSq) != 0 || Types.relative_rank_square(strongSide, weakKingSq) <= 5))
        {
            return 0;
        }
        return NoScale;
    }

    public int KNPK(Position pos)
    {
        int pawnSq = normalize(pos, strongSide, First(pos, strongSide, PieceKind.Pawn));
        int weakKingSq = normalize(pos, strongSide, pos.king_square(weakSide));
        // After normalize a rook pawn one step from queening is on 48 and its queening square is
        // 56; a weak king on or beside 56 holds the draw.
        if (pawnSq == 48 && Dist(56, weakKingSq) <= 1)
        {
            return 0;
        }
        return NoScale;
    }

    public int KNPKB(Position pos)
    {
        int pawnSq = First(pos, strongSide, PieceKind.Pawn);
        int bishopSq = First(pos, weakSide, PieceKind.Bishop);
        int weakKingSq = pos.king_square(weakSide);
        // While the bishop hits the pawn's path, the factor is the weak king's distance to the
        // pawn, so a nearer king means a smaller winning chance.
        if ((BitBoard.forward_bb(strongSide, pawnSq) & pos.attacks_from_square_piecetype(bishopSq, PieceKind.Bishop)) != 0)
        {
            return Dist(weakKingSq, pawnSq);
        }
        return NoScale;
    }

    public int KPKP(Position pos)
    {
        int wksq = normalize(pos, strongSide, pos.king_square(strongSide));
        int bksq = normalize(pos, strongSide, pos.king_square(weakSide));
        int psq = normalize(pos, strongSide, First(pos, strongSide, PieceKind.Pawn));
        int us = strongSide == pos.sideToMove ? PieceColor.White : PieceColor.Black;
        // The weak pawn is left out and the rest is looked up as KPK. A pawn on rank 4 or higher
        // and off the rook file skips the lookup, as the weak pawn could matter too much there.
        if ((psq >> 3) >= 4 && (psq & 7) != 0)
        {
            return NoScale;
        }
        return Bitbases.probe_kpk(wksq, psq, bksq, us) ? NoScale : 0;
    }
}
