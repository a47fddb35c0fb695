/*
 * Scores the pawn structure and the king's pawn shelter, and caches both per pawn key. Pawns.probe
 * finds the entry's slot in a PawnsTable and on a miss evaluates White and then Black, which also
 * fills the entry's bitboards for passed pawns, pawn attacks and open files. King safety depends
 * on more than the pawns, so it is worked out on demand by king_safety and kept in the same entry
 * with the king square and castling rights it was made for. Pawns.init must fill the Connected
 * table before the first probe.
 */
using System;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TarrowickPortApp_5._0;

/// <summary>Pawn-structure scores, cached per pawn key in each thread's table.</summary>
public static class Pawns
{
    public static int S(int mg, int eg) => Types.make_score(mg, eg);

    public static readonly int[] Doubled = Pinned.Copy(new int[] { S(13, 43), S(20, 48), S(23, 48), S(23, 48), S(23, 48), S(23, 48), S(20, 48), S(13, 43) });
    private static readonly unsafe int* pDoubled = Pinned.Of(Doubled);

    /// <summary>
    /// The first row is for a pawn with no enemy pawn ahead on its file, the second for an opposed
    /// one, which costs less.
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

    public static readonly int[] CandidatePassed = Pinned.Copy(new int[] { S(0, 0), S(6, 13), S(6, 13), S(14, 29), S(34, 68), S(83, 166), S(0, 0), S(0, 0) });
    private static readonly unsafe int* pCandidatePassed = Pinned.Of(CandidatePassed);

    /// <summary>[file × 8 + relative rank]</summary>
    public static readonly int[] Connected = Pinned.Array<int>(64);
    private static readonly unsafe int* pConnected = Pinned.Of(Connected);

    public static readonly int PawnsFileSpan = S(0, 15);
    public static readonly int UnsupportedPawnPenalty = S(20, 10);

    /// <summary>
    /// Indexed by the relative rank of our pawn on a file near the king. Index 0 means no pawn
    /// there and costs 100; a pawn still on its home rank costs nothing.
    /// </summary>
    public static readonly int[] ShelterWeakness = Pinned.Copy(new int[] { 100, 0, 27, 73, 92, 101, 101, 0 });
    private static readonly unsafe int* pShelterWeakness = Pinned.Of(ShelterWeakness);

    /// <summary>
    /// Row 0: we have no pawn on the file. Row 1: we have one, but the enemy pawn is not directly
    /// in front of it. Row 2: it is. The column is the enemy pawn's rank seen from our side, with 0
    /// for none.
    /// </summary>
    public static readonly int[][] StormDanger =
    {
        new[] { 0, 64, 128, 51, 26, 0, 0, 0 },
        new[] { 26, 32, 96, 38, 20, 0, 0, 0 },
        new[] { 0, 0, 160, 25, 13, 0, 0, 0 },
    };

    /// <summary>
    /// Two rows of eight in one run, so an opposed pawn just adds 8 to its file. Isolated must be
    /// initialised above this line.
    /// </summary>
    private static readonly int[] IsolatedFlat = Pinned.Copy(Flatten(Isolated));
    private static readonly unsafe int* pIsolatedFlat = Pinned.Of(IsolatedFlat);
    private static readonly int[] BackwardFlat = Pinned.Copy(Flatten(Backward));
    private static readonly unsafe int* pBackwardFlat = Pinned.Of(BackwardFlat);

    /// <summary>The storm rows end to end, 8 per row.</summary>
    internal static readonly int[] StormDangerFlat = Pinned.Copy(Flatten(StormDanger));
    private static readonly unsafe int* pStormDangerFlat = Pinned.Of(StormDangerFlat);

    /// <summary>
    /// The squares a2, h2, a3 and h3.
    /// </summary>
    public const ulong MiddleEdges = 0x818100UL;

    private static int[] Flatten(int[][] rows)
    {
        var t = new int[rows.Length * 8];
        for (int i = 0; i < rows.Length; i++)
        {
            // Every row must have at least eight entries, or the copy throws.
            Array.Copy(rows[i], 0, t, i * 8, 8);
        }
        return t;
    }

    /// <summary>
    /// Cached entries keep the values they were built with, so this has to come before any probe.
    /// </summary>
    public static void init()
    {
        for (int f = 0; f < 8; f++)
        {
            for (int r = 0; r < 7; r++)
            {
                // Grows steeply with rank: on the d-file with r = 4 it is 4 * 3 * 2 + 4 * 3 = 36.
                // The first product is zero for r below 3, which leaves only the file bonus.
                int v = (r * (r - 1) * (r - 2)) + (bonusesByFile[f] * ((r / 2) + 1));
                Connected[(f << 3) | r] = S(v, v);
            }
        }
    }

    /// <summary>
    /// The reference points into the table and is overwritten when another key claims the slot.
    /// </summary>
    public static ref PawnsEntry probe(Position pos, PawnsTable entries)
    {
        ulong key = pos.st.pawnKey;
        ref PawnsEntry e = ref entries[key];
        if (e.valid && e.key == key)
        {
            return ref e;
        }
        e.key = key;
        e.valid = true;
        // Both calls are needed for more than the score: each fills only its own colour's fields
        // in the entry.
        e.value = Evaluate(pos, ref e, PieceColor.White) - Evaluate(pos, ref e, PieceColor.Black);
        return ref e;
    }

    /// <summary>
    /// Recomputes one side without looking at the cache, and overwrites that side's fields in e.
    /// </summary>
    public static int evaluate(Position pos, ref PawnsEntry e, int Us) =>
        Us == PieceColor.White ? Evaluate(pos, ref e, PieceColor.White) : Evaluate(pos, ref e, PieceColor.Black);

    // Inlined into the colour-specific callers above, so every colour test folds away.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Evaluate(Position pos, ref PawnsEntry e, int Us)
    {
        int Them = Us ^ 1;
        int up = Us == PieceColor.White ? 8 : -8;
        ulong ourPawns = pos.byColorBB[Us] & pos.byTypeBB[PieceKind.Pawn];
        ulong theirPawns = pos.byColorBB[Them] & pos.byTypeBB[PieceKind.Pawn];
        int value = 0;
        ulong passedPawns = 0, candidatePawns = 0;
        int semiopen = 0xFF;

        // The slot may hold king safety from another pawn structure. An impossible king square
        // forces king_safety to compute again, and clearing this side's two bits does the same for
        // the castled shelters.
        e.kingSquares[Us] = Types.NoSquare;
        e.castleSheltersKnown &= ~(3 << (Us << 1));
        // The edge file is masked off before each diagonal shift; otherwise an h-pawn's capture
        // would wrap round to the a-file.
        e.pawnAttacks[Us] = Us == PieceColor.White
            ? ((ourPawns & ~BitBoard.FileHBB) << 9) | ((ourPawns & ~BitBoard.FileABB) << 7)
            : ((ourPawns & ~BitBoard.FileHBB) >> 7) | ((ourPawns & ~BitBoard.FileABB) >> 9);
        int n = pos.pieceCount[(Us << 3) | PieceKind.Pawn];
        int dark = Bitcount.popcount(ourPawns & BitBoard.DarkSquares);
        e.pawnsOnSquares[(Us << 1) | 1] = dark;
        e.pawnsOnSquares[Us << 1] = n - dark;

        // Each piece code owns 16 list slots, of which only the first n are in use.
        ref int list = ref Unsafe.Add(ref pos.pieceList[0], ((Us << 3) | PieceKind.Pawn) << 4);
        for (int i = 0; i < n; i++)
        {
            int s = Unsafe.Add(ref list, i);
            int f = s & 7;
            int rel = Types.relative_rank_square(Us, s);
            semiopen &= ~(1 << f);
            ulong adj = BitBoard.AdjacentFilesAt(f);
            // The whole rank behind the pawn. For a white pawn on e4 (28), 28 - 8 = 20 and 20 & 56
            // = 16, the start of rank 3. A pawn never stands on its first rank, so the shift stays
            // on the board.
            ulong behindRank = 0xFFUL << ((s - up) & 56);
            ulong ourAdj = ourPawns & adj;
            // Connected accepts a neighbour beside or one rank behind, while unsupported looks
            // only behind. Two pawns side by side can therefore be both at once.
            bool connected = (ourAdj & ((0xFFUL << (s & 56)) | behindRank)) != 0;
            bool unsupported = (ourAdj & behindRank) == 0;
            bool isolated = ourAdj == 0;
            ulong forward = BitBoard.ForwardAt((Us << 6) | s);
            // Looks only ahead, so the rear pawn of a pair carries the penalty.
            ulong doubled = ourPawns & forward;
            bool opposed = (theirPawns & forward) != 0;
            bool passed = (theirPawns & BitBoard.PassedPawnMaskAt((Us << 6) | s)) == 0;
            ulong ourSpan = BitBoard.PawnAttackSpanAt((Us << 6) | s);
            bool backward;
            // Not backward if it is passed, isolated or connected, has a friend on an adjacent
            // file further back that can come up, or can capture an enemy pawn.
            if (passed || isolated || connected
                || (ourPawns & BitBoard.PawnAttackSpanAt((Them << 6) | s)) != 0
                || (BitBoard.StepAttacksAt((Types.make_piece(Us, PieceKind.Pawn) << 6) | s) & theirPawns) != 0)
            {
                backward = false;
            }
            else
            {
                // Never empty: the pawn is not isolated and has no friend beside or behind it, so
                // one must stand ahead on an adjacent file. backmost_sq relies on that.
                ulong b = ourSpan & (ourPawns | theirPawns);
                b = ourSpan & (0xFFUL << (BitBoard.backmost_sq(Us, b) & 56));
                // Backward if an enemy pawn stands on the rank of the nearest pawn ahead or one
                // rank beyond it, on an adjacent file, and so guards the way forward.
                backward = ((b | (Us == PieceColor.White ? b << 8 : b >> 8)) & theirPawns) != 0;
            }
            bool candidate = false;
            if (!(opposed || passed || backward || isolated))
            {
                // Starting one square ahead makes the span include friends level with the pawn as
                // well as behind it. It is a candidate when these helpers at least match the enemy
                // pawns ahead on the adjacent files.
                ulong b = BitBoard.PawnAttackSpanAt((Them << 6) | (s + up)) & ourPawns;
                candidate = b != 0 && Bitcount.popcount(b) >= Bitcount.popcount(ourSpan & theirPawns);
            }
            // Of several pawns on a file only the front one is recorded as passed.
            if (passed && doubled == 0)
            {
                passedPawns |= 1UL << s;
            }
            int o = opposed ? 8 : 0;
            // An isolated pawn is unsupported as well; the else keeps it from paying twice.
            if (isolated)
            {
                value -= IsolatedFlatAt(o | f);
            }
            else if (unsupported)
            {
                value -= UnsupportedPawnPenalty;
            }
            if (doubled != 0)
            {
                // The penalty shrinks with the gap: two ranks apart costs half as much as directly
                // behind.
                value -= Types.divScore(DoubledAt(f), BitBoard.rank_distance(s, BitBoard.lsb(doubled)));
            }
            if (backward)
            {
                value -= BackwardFlatAt(o | f);
            }
            if (connected)
            {
                value += ConnectedAt((f << 3) | rel);
            }
            if (candidate)
            {
                // The bonus is paid even with a friend ahead on the file, but only the front pawn
                // goes into the candidate set.
                value += CandidatePassedAt(rel);
                if (doubled == 0)
                {
                    candidatePawns |= 1UL << s;
                }
            }
        }
        e.passedPawns[Us] = passedPawns;
        e.candidatePawns[Us] = candidatePawns;
        e.semiopenFiles[Us] = semiopen;
        // The scan needs at least one occupied file, and a lone pawn has no span anyway. Pawns on
        // both the a- and h-files span 7, worth 105 in the endgame.
        if (n > 1)
        {
            ulong files = (ulong)(semiopen ^ 0xFF);
            value += PawnsFileSpan * (BitBoard.msb(files) - BitBoard.lsb(files));
        }
        return value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe ref int DoubledAt(int i) => ref pDoubled[i];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe ref int CandidatePassedAt(int i) => ref pCandidatePassed[i];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe ref int ConnectedAt(int i) => ref pConnected[i];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe ref int ShelterWeaknessAt(int i) => ref pShelterWeakness[i];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe ref int IsolatedFlatAt(int i) => ref pIsolatedFlat[i];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe ref int BackwardFlatAt(int i) => ref pBackwardFlat[i];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe ref int StormDangerFlatAt(int i) => ref pStormDangerFlat[i];
}

/// <summary>
/// What the pawns alone decide, for one pawn structure. The entries are values laid end to end in
/// a pinned table, so an entry's address follows from its key without a load: the search starts
/// fetching it as soon as a move is made.
/// </summary>
public struct PawnsEntry
{
    public ulong key;
    /// <summary>
    /// Tells a filled slot from a fresh one, whose key of 0 could otherwise match.
    /// </summary>
    internal bool valid;
    public int value;
    public ULong2 passedPawns;
    public ULong2 candidatePawns;
    public ULong2 pawnAttacks;
    public Int2 kingSquares;
    public Int2 kingSafety;
    public Int2 minKPdistance;
    public Int2 castlingRights;
    // The shelter of the castled king's squares depends on the pawns alone: worked out once per entry.
    internal Int4 castleShelters;
    /// <summary>
    /// Bit colour * 2 + wing is set once that castleShelters value has been computed.
    /// </summary>
    internal int castleSheltersKnown;
    public Int2 semiopenFiles;
    /// <summary>[colour × 2 + 0 light / 1 dark]</summary>
    public Int4 pawnsOnSquares;

    public int pawns_value() => value;

    public ulong pawn_attacks(int c) => pawnAttacks[c];

    public ulong passed_pawns(int c) => passedPawns[c];

    public ulong candidate_pawns(int c) => candidatePawns[c];

    /// <summary>
    /// The DarkSquares bit of s becomes the light or dark index.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int pawns_on_same_color_squares(int c, int s) => pawnsOnSquares[(c << 1) | (int)((BitBoard.DarkSquares >> s) & 1)];

    /// <summary>
    /// Returns the file's bit rather than 1, so test the result against zero.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int semiopen_file(int c, int f) => semiopenFiles[c] & (1 << f);

    /// <summary>
    /// The file f itself is left out on both sides. For f = 3 the left mask is 7, files a to c, and
    /// the right mask keeps e to h.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int semiopen_side(int c, int f, bool leftSide) => semiopenFiles[c] & (leftSide ? (1 << f) - 1 : ~((1 << (f + 1)) - 1));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int king_safety(Position pos, int ksq, int Us)
    {
        int cr = pos.st.castlingRights & (3 << (2 * Us));
        // The entry fixes the pawns, so the king square and our two castling bits are all that can
        // make the stored value out of date.
        if (kingSquares[Us] == ksq && castlingRights[Us] == cr)
        {
            return kingSafety[Us];
        }
        return kingSafety[Us] = do_king_safety(pos, ksq, Us);
    }

    /// <summary>
    /// Records the square and rights but leaves kingSafety to the caller. king_safety stores the
    /// result; without that, the next lookup would match and return an old value.
    /// </summary>
    public int do_king_safety(Position pos, int ksq, int Us)
    {
        int cr = pos.st.castlingRights;
        kingSquares[Us] = ksq;
        castlingRights[Us] = cr & (3 << (2 * Us));
        int minDistance = 0;
        ulong pawns = pos.byColorBB[Us] & pos.byTypeBB[PieceKind.Pawn];
        if (pawns != 0)
        {
            ref ulong rings = ref BitBoard.DistanceRingsAt(ksq << 3);
            // The count ends one above the index of the first ring that holds a pawn of ours. The
            // loop stops only because pawns is not empty; with no pawns the distance stays 0.
            while ((Unsafe.Add(ref rings, minDistance++) & pawns) == 0)
            {
            }
        }
        minKPdistance[Us] = minDistance;
        // Past its fourth rank the king has no shelter to score, and only the distance to its
        // pawns counts.
        if (Types.relative_rank_square(Us, ksq) > 3)
        {
            return Types.make_score(0, -16 * minDistance);
        }
        int bonus = shelter_storm(pos, ksq, Us);
        // While a castling right remains, the king is credited with the better of its present
        // shelter and the one it could castle into.
        if ((cr & (Us == PieceColor.White ? CastlingRight.WhiteKingSide : CastlingRight.BlackKingSide)) != 0)
        {
            bonus = Math.Max(bonus, CastleShelter(pos, Us, 0));
        }
        if ((cr & (Us == PieceColor.White ? CastlingRight.WhiteQueenSide : CastlingRight.BlackQueenSide)) != 0)
        {
            bonus = Math.Max(bonus, CastleShelter(pos, Us, 1));
        }
        return Types.make_score(bonus, -16 * minDistance);
    }

    /// <summary>The shelter on the king's castling square of one wing (0 king's, 1 queen's).</summary>
    private int CastleShelter(Position pos, int Us, int wing)
    {
        int i = (Us << 1) | wing;
        if ((castleSheltersKnown & (1 << i)) == 0)
        {
            // Squares 6 and 2 are g1 and c1, mirrored for Black. The value survives king moves,
            // unlike kingSafety.
            castleShelters[i] = shelter_storm(pos, Types.relative_square(Us, wing == 0 ? 6 : 2), Us);
            castleSheltersKnown |= 1 << i;
        }
        return castleShelters[i];
    }

    public int shelter_storm(Position pos, int ksq, int Us) =>
        Us == PieceColor.White ? ShelterStorm(pos, ksq, PieceColor.White) : ShelterStorm(pos, ksq, PieceColor.Black);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int ShelterStorm(Position pos, int ksq, int Us)
    {
        int Them = Us ^ 1;
        int kr = ksq >> 3, kf = ksq & 7;
        // Pawns behind the king neither shelter nor threaten it, so only its own rank and those
        // ahead are kept.
        ulong b = pos.byTypeBB[PieceKind.Pawn] & (BitBoard.InFrontAt((Us << 3) | kr) | (0xFFUL << (kr << 3)));
        ulong ourPawns = b & pos.byColorBB[Us];
        ulong theirPawns = b & pos.byColorBB[Them];
        int relKing = kr ^ (7 * Us);
        // Starts at 263 and loses points per file. A king on g1 behind f2, g2 and h2, with no
        // enemy pawns, loses 26 three times and keeps 185.
        int safety = 263;
        // A king on an edge file is treated as one file further in, so three files are always
        // examined.
        int center = Math.Max(1, Math.Min(6, kf));
        ref int weakness = ref Pawns.ShelterWeaknessAt(0);
        ref int storm = ref Pawns.StormDangerFlatAt(0);
        for (int f = center - 1; f <= center + 1; f++)
        {
            ulong file = 0x0101010101010101UL << f;
            b = ourPawns & file;
            // Finds our rearmost pawn on the file, the lowest bit for White and the highest for
            // Black, and turns its rank to our view. No pawn stands on relative rank 0, so 0 can
            // mean none.
            int rkUs = b != 0 ? ((Us == PieceColor.White ? BitOperations.TrailingZeroCount(b) : 63 - BitOperations.LeadingZeroCount(b)) >> 3) ^ (7 * Us) : 0;
            b = theirPawns & file;
            int rkThem = b != 0 ? ((Us == PieceColor.White ? BitOperations.TrailingZeroCount(b) : 63 - BitOperations.LeadingZeroCount(b)) >> 3) ^ (7 * Us) : 0;
            // An enemy pawn directly in front of a king on the a- or h-file, on relative rank 2 or
            // 3, blocks the file and acts as a shield, so it earns 200 instead of a penalty.
            if (MiddleEdgesAt(f, rkThem) && kf == f && relKing == rkThem - 1)
            {
                safety += 200;
            }
            else
            {
                safety -= Unsafe.Add(ref weakness, rkUs) + Unsafe.Add(ref storm, ((rkUs == 0 ? 0 : rkThem != rkUs + 1 ? 1 : 2) << 3) | rkThem);
            }
        }
        return safety;
    }

    private static bool MiddleEdgesAt(int f, int r) => (Pawns.MiddleEdges & (1UL << Types.make_square(f, r))) != 0;
}

/// <summary>A fixed-size table where each pawn key owns exactly one slot; a miss overwrites it.</summary>
public sealed unsafe class PawnsTable
{
    public const int Size = 16384;

    // The pinned array owns the memory; the pointer into it is what the search reads.
    private readonly PawnsEntry[] entries = GC.AllocateArray<PawnsEntry>(Size, pinned: true);
    private readonly PawnsEntry* table;

    public PawnsTable()
    {
        // The raw pointer does not keep the array alive for the garbage collector; the entries
        // field does, so it must stay.
        table = (PawnsEntry*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(entries));
    }

    // The size is a power of two, so the masked key is always a slot.
    public ref PawnsEntry this[ulong k] => ref table[(Size - 1) & (uint)k];

    /// <summary>
    /// Computes the address without reading the entry, so it can be prefetched. The mask must match
    /// the indexer's.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal PawnsEntry* Slot(ulong k) => table + ((Size - 1) & (uint)k);

    /// <summary>Forgets every entry.</summary>
    internal void Clear()
    {
        // The other fields keep their old contents, but probe rebuilds any slot that is not valid.
        for (int i = 0; i < Size; i++)
        {
            table[i].valid = false;
        }
    }
}
