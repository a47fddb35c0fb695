/*
 * Scores pawn structure and king shelter, and keeps the results in table entries that are reused
 * while the pawn key stays the same. Pawns.init must fill Connected before the first probe. On a
 * miss, probe runs evaluate for White and then Black, which rewrites the entry's bitboards and
 * counts in place, so a held entry is valid only until another key claims its slot. King safety is
 * worked out later, when PawnsEntry.king_safety is asked, and is remembered per colour for one
 * king square and set of castling rights.
 */
using System;

namespace TarrowickPortApp_5._0;

/// <summary>Pawn-structure scores, cached per pawn key in each thread's table.</summary>
public static class Pawns
{
    public static int S(int mg, int eg) => Types.make_score(mg, eg);

    /// <summary>
    /// Penalty by file, divided in evaluate by the distance to the pawn ahead.
    /// </summary>
    public static readonly int[] Doubled = { S(13, 43), S(20, 48), S(23, 48), S(23, 48), S(23, 48), S(23, 48), S(20, 48), S(13, 43) };

    /// <summary>
    /// Penalty as [opposed][file]: the second, milder row applies when an enemy pawn stands ahead
    /// on the same file.
    /// </summary>
    public static readonly int[][] Isolated =
    {
        new[] { S(37, 45), S(54, 52), S(60, 52), S(60, 52), S(60, 52), S(60, 52), S(54, 52), S(37, 45) },
        new[] { S(25, 30), S(36, 35), S(40, 35), S(40, 35), S(40, 35), S(40, 35), S(36, 35), S(25, 30) },
    };

    public static readonly int[][] Backward =
    {
        new[] { S(30, 42), S(43, 46), S(49, 46), S(49, 46), S(49, 46), S(49, 46), S(43, 46), S(30, 42) },
        new[] { S(20, 28), S(29, 31), S(33, 31), S(33, 31), S(33, 31), S(33, 31), S(29, 31), S(20, 28) },
    };

    public static readonly int[] bonusesByFile = { 1, 3, 3, 4, 4, 3, 3, 1 };

    /// <summary>
    /// Bonus by rank as seen from the pawn's own side.
    /// </summary>
    public static readonly int[] CandidatePassed = { S(0, 0), S(6, 13), S(6, 13), S(14, 29), S(34, 68), S(83, 166), S(0, 0), S(0, 0) };

    /// <summary>[file × 8 + relative rank]</summary>
    public static readonly int[] Connected = new int[64];

    public static readonly int PawnsFileSpan = S(0, 15);
    public static readonly int UnsupportedPawnPenalty = S(20, 10);

    /// <summary>
    /// Indexed by the relative rank of the own pawn on a file; index 0 means there is none, as no
    /// pawn can stand on its first rank.
    /// </summary>
    public static readonly int[] ShelterWeakness = { 100, 0, 27, 73, 92, 101, 101, 0 };

    /// <summary>
    /// Rows: no own pawn on the file, own pawn not directly blocked, enemy pawn directly in front
    /// of the own one. Columns: the enemy pawn's rank seen from the king's side, 0 for none.
    /// </summary>
    public static readonly int[][] StormDanger =
    {
        new[] { 0, 64, 128, 51, 26, 0, 0, 0 },
        new[] { 26, 32, 96, 38, 20, 0, 0, 0 },
        new[] { 0, 0, 160, 25, 13, 0, 0, 0 },
    };

    /// <summary>
    /// Read as a set of squares by MiddleEdgesAt: the two outer files on rank indexes 1 and 2.
    /// </summary>
    public const ulong MiddleEdges = 0x818100UL;

    public static void init()
    {
        for (int f = 0; f < 8; f++)
        {
            for (int r = 0; r < 7; r++)
            {
                // File 3 on rank 4 gives 4 × 3 × 2 + 4 × (2 + 1) = 36 for both halves. Rank 7 is
                // left at zero, since no pawn stays there.
                int v = (r * (r - 1) * (r - 2)) + (bonusesByFile[f] * ((r / 2) + 1));
                Connected[(f << 3) | r] = S(v, v);
            }
        }
    }

    public static PawnsEntry probe(Position pos, PawnsTable entries)
    {
        ulong key = pos.st.pawnKey;
        PawnsEntry e = entries[key];
        // The key alone is not enough: a cleared entry still carries its old key.
        if (e.valid && e.key == key)
        {
            return e;
        }
        e.key = key;
        e.valid = true;
        // White's score less Black's, so a positive value favours White.
        e.value = evaluate(pos, e, PieceColor.White) - evaluate(pos, e, PieceColor.Black);
        return e;
    }

    /// <summary>
    /// Returns the score from the side of Us alone and fills that colour's half of the entry.
    /// </summary>
    public static int evaluate(Position pos, PawnsEntry e, int Us)
    {
        int Them = Us ^ 1;
        int up = Us == PieceColor.White ? 8 : -8;
        ulong ourPawns = pos.pieces_color_piecetype(Us, PieceKind.Pawn);
        ulong theirPawns = pos.pieces_color_piecetype(Them, PieceKind.Pawn);
        int value = 0;

        e.passedPawns[Us] = e.candidatePawns[Us] = 0;
        // Makes the next king_safety call recompute, because the slot may still hold a result for
        // other pawns.
        e.kingSquares[Us] = Types.NoSquare;
        // Starts with all eight files open; each pawn then clears the bit of its own file.
        e.semiopenFiles[Us] = 0xFF;
        e.pawnAttacks[Us] = Us == PieceColor.White
            ? BitBoard.shift_bb(ourPawns, 9) | BitBoard.shift_bb(ourPawns, 7)
            : BitBoard.shift_bb(ourPawns, -9) | BitBoard.shift_bb(ourPawns, -7);
        int dark = Bitcount.popcount(ourPawns & BitBoard.DarkSquares);
        e.pawnsOnSquares[(Us << 1) | 1] = dark;
        e.pawnsOnSquares[Us << 1] = pos.count(Us, PieceKind.Pawn) - dark;

        int l = pos.list(Us, PieceKind.Pawn);
        int n = pos.count(Us, PieceKind.Pawn);
        for (int i = 0; i < n; i++)
        {
            int s = pos.pieceList[l + i];
            int f = s & 7;
            e.semiopenFiles[Us] &= ~(1 << f);
            ulong adj = BitBoard.AdjacentFilesBB[f];
            // A pawn is never on its first rank, so the square behind it is on the board.
            ulong behindRank = BitBoard.RankBB[(s - up) >> 3];
            // A neighbour alongside or one rank behind makes a pawn connected, but only one behind
            // supports it. A pawn with a neighbour just alongside therefore gets both the bonus
            // and the unsupported penalty.
            bool connected = (ourPawns & adj & (BitBoard.RankBB[s >> 3] | behindRank)) != 0;
            bool unsupported = (ourPawns & adj & behindRank) == 0;
            bool isolated = (ourPawns & adj) == 0;
            // Holds own pawns ahead on the file, so the rear pawn pays the penalty and the front
            // one does not.
            ulong doubled = ourPawns & BitBoard.forward_bb(Us, s);
            bool opposed = (theirPawns & BitBoard.forward_bb(Us, s)) != 0;
            bool passed = (theirPawns & BitBoard.passed_pawn_mask(Us, s)) == 0;
            bool backward;
            if (passed || isolated || connected
                || (ourPawns & BitBoard.pawn_attack_span(Them, s)) != 0
                || (pos.attacks_from_pawn(s, Us) & theirPawns) != 0)
            {
                backward = false;
            }
            else
            {
                ulong b = BitBoard.pawn_attack_span(Us, s) & (ourPawns | theirPawns);
                // The tests above leave an own pawn ahead on a neighbouring file, so b is not
                // empty when its rearmost pawn is looked up. The pawn is backward if an enemy pawn
                // stands on that rank of the span or one rank further on.
                b = BitBoard.pawn_attack_span(Us, s) & BitBoard.RankBB[BitBoard.backmost_sq(Us, b) >> 3];
                backward = ((b | BitBoard.shift_bb(b, up)) & theirPawns) != 0;
            }
            bool candidate = false;
            if (!(opposed || passed || backward || isolated))
            {
                // Counts own pawns on the neighbouring files level with or behind this one against
                // the enemy pawns ahead there. Two helpers against two enemies make a candidate;
                // one against two does not.
                ulong b = BitBoard.pawn_attack_span(Them, s + up) & ourPawns;
                candidate = b != 0 && Bitcount.popcount(b) >= Bitcount.popcount(BitBoard.pawn_attack_span(Us, s) & theirPawns);
            }
            if (passed && doubled == 0)
            {
                e.passedPawns[Us] |= 1UL << s;
            }
            int o = opposed ? 1 : 0;
            // An isolated pawn is unsupported as well, so the else keeps it from paying twice.
            if (isolated)
            {
                value -= Isolated[o][f];
            }
            else if (unsupported)
            {
                value -= UnsupportedPawnPenalty;
            }
            if (doubled != 0)
            {
                // The pawn found is ahead of s, so the distance is at least 1 and the division is
                // defined.
                value -= Types.divScore(Doubled[f], BitBoard.rank_distance(s, BitBoard.lsb(doubled)));
            }
            if (backward)
            {
                value -= Backward[o][f];
            }
            if (connected)
            {
                value += Connected[(f << 3) | Types.relative_rank_square(Us, s)];
            }
            if (candidate)
            {
                value += CandidatePassed[Types.relative_rank_square(Us, s)];
                if (doubled == 0)
                {
                    e.candidatePawns[Us] |= 1UL << s;
                }
            }
        }
        // A lone pawn spans no files. Pawns on files 1 and 6 span 5, which adds five times
        // PawnsFileSpan.
        if (n > 1)
        {
            ulong files = (ulong)(e.semiopenFiles[Us] ^ 0xFF);
            value += PawnsFileSpan * (BitBoard.msb(files) - BitBoard.lsb(files));
        }
        return value;
    }
}

public sealed class PawnsEntry
{
    public ulong key;
    internal bool valid;
    public int value;
    public ULong2 passedPawns;
    public ULong2 candidatePawns;
    public ULong2 pawnAttacks;
    /// <summary>
    /// With castlingRights, tells which king position the stored kingSafety belongs to.
    /// </summary>
    public Int2 kingSquares;
    public Int2 kingSafety;
    public Int2 minKPdistance;
    public Int2 castlingRights;
    public Int2 semiopenFiles;
    /// <summary>[colour × 2 + 0 light / 1 dark]</summary>
    public Int4 pawnsOnSquares;

    public int pawns_value() => value;

    public ulong pawn_attacks(int c) => pawnAttacks[c];

    public ulong passed_pawns(int c) => passedPawns[c];

    public ulong candidate_pawns(int c) => candidatePawns[c];

    /// <summary>
    /// Picks the light or dark count by the colour of square s.
    /// </summary>
    public int pawns_on_same_color_squares(int c, int s) => pawnsOnSquares[(c << 1) | (int)((BitBoard.DarkSquares >> s) & 1)];

    /// <summary>
    /// Returns the file's bit, not 1, so compare the result with zero.
    /// </summary>
    public int semiopen_file(int c, int f) => semiopenFiles[c] & (1 << f);

    /// <summary>
    /// Leaves out file f itself: for f = 3 the left side covers files 0 to 2 and the right side
    /// files 4 to 7.
    /// </summary>
    public int semiopen_side(int c, int f, bool leftSide) => semiopenFiles[c] & (leftSide ? (1 << f) - 1 : ~((1 << (f + 1)) - 1));

    public int king_safety(Position pos, int ksq, int Us)
    {
        // Each colour has two rights bits: bits 0 and 1 for White, 2 and 3 for Black.
        int cr = pos.st.castlingRights & (3 << (2 * Us));
        if (kingSquares[Us] == ksq && castlingRights[Us] == cr)
        {
            return kingSafety[Us];
        }
        return kingSafety[Us] = do_king_safety(pos, ksq, Us);
    }

    public int do_king_safety(Position pos, int ksq, int Us)
    {
        kingSquares[Us] = ksq;
        castlingRights[Us] = pos.st.castlingRights & (3 << (2 * Us));
        minKPdistance[Us] = 0;
        ulong pawns = pos.pieces_color_piecetype(Us, PieceKind.Pawn);
        if (pawns != 0)
        {
            // Widens ring by ring until one holds a pawn. The increment also runs on the hit, so a
            // pawn in the first ring gives 1. The check for pawns above is what makes the loop
            // end.
            while ((BitBoard.DistanceRingsBB[(ksq << 3) + minKPdistance[Us]++] & pawns) == 0)
            {
            }
        }
        // A king beyond its fourth rank gets no shelter score, just the endgame cost of 16 per
        // step to its nearest pawn.
        if (Types.relative_rank_square(Us, ksq) > 3)
        {
            return Types.make_score(0, -16 * minKPdistance[Us]);
        }
        int bonus = shelter_storm(pos, ksq, Us);
        // While castling is still allowed, the shelter at the castled square counts if it is
        // better than the present one.
        if ((pos.st.castlingRights & (Us == PieceColor.White ? CastlingRight.WhiteKingSide : CastlingRight.BlackKingSide)) != 0)
        {
            bonus = Math.Max(bonus, shelter_storm(pos, Types.relative_square(Us, 6), Us));
        }
        if ((pos.st.castlingRights & (Us == PieceColor.White ? CastlingRight.WhiteQueenSide : CastlingRight.BlackQueenSide)) != 0)
        {
            bonus = Math.Max(bonus, shelter_storm(pos, Types.relative_square(Us, 2), Us));
        }
        return Types.make_score(bonus, -16 * minKPdistance[Us]);
    }

    public int shelter_storm(Position pos, int ksq, int Us)
    {
        int Them = Us ^ 1;
        // Pawns behind the king are ignored, as they neither shelter nor threaten it.
        ulong b = pos.byTypeBB[PieceKind.Pawn] & (BitBoard.in_front_bb(Us, ksq >> 3) | BitBoard.RankBB[ksq >> 3]);
        ulong ourPawns = b & pos.byColorBB[Us];
        ulong theirPawns = b & pos.byColorBB[Them];
        int safety = 263;
        // Keeps the three files on the board: a king on file 0 is judged by files 0 to 2.
        int kf = Math.Max(1, Math.Min(6, ksq & 7));
        for (int f = kf - 1; f <= kf + 1; f++)
        {
            b = ourPawns & BitBoard.FileBB[f];
            int rkUs = b != 0 ? Types.relative_rank_square(Us, BitBoard.backmost_sq(Us, b)) : 0;
            b = theirPawns & BitBoard.FileBB[f];
            // Takes the enemy pawn that has come furthest, with its rank counted from the side of
            // Us.
            int rkThem = b != 0 ? Types.relative_rank_square(Us, BitBoard.frontmost_sq(Them, b)) : 0;
            // An enemy pawn directly in front of the king on an outer file acts as a shield, so it
            // adds safety.
            if ((MiddleEdgesAt(f, rkThem)) && (ksq & 7) == f && Types.relative_rank_square(Us, ksq) == rkThem - 1)
            {
                safety += 200;
            }
            else
            {
                // With an own pawn on rank 1 and an enemy pawn on rank 2, the third row applies
                // and 0 + 160 is taken off.
                safety -= Pawns.ShelterWeakness[rkUs] + Pawns.StormDanger[rkUs == 0 ? 0 : rkThem != rkUs + 1 ? 1 : 2][rkThem];
            }
        }
        return safety;
    }

    private static bool MiddleEdgesAt(int f, int r) => (Pawns.MiddleEdges & (1UL << Types.make_square(f, r))) != 0;
}

public sealed class PawnsTable : HashTable<PawnsEntry>
{
    public PawnsTable()
        : base(16384)
    {
        for (int i = 0; i < Size; i++)
        {
            // Slots are filled up front because probe reads and rewrites entries without a null
            // check.
            table[i] = new PawnsEntry();
        }
    }

    /// <summary>Forgets every entry.</summary>
    internal void Clear()
    {
        foreach (PawnsEntry e in table)
        {
            // Dropping the flag is enough, since the next probe of the slot recomputes the entry.
            e.valid = false;
        }
    }
}
