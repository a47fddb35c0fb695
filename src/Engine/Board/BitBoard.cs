/*
 * Builds and serves the board's geometry and attack sets as 64-bit words with one bit per square.
 * One call to init must come before the lookups: until then the tables hold zeros and the slider
 * entries have no run to point at. It fills the tables in dependency order: ranks, files and
 * distances first, then step attacks, then slider attacks, and last the lines and the squares
 * between, which are cut out of slider attacks. Slider attacks are built twice: init_magics makes
 * tables indexed by 32-bit arithmetic, and BuildFlat copies their sets into the packed 64-bit
 * tables that rook_attacks and bishop_attacks read.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TarrowickPortApp_5._0;

/// <summary>
/// Bitboard tables and slider attacks. Two-dimensional tables are kept flat (row × width + column)
/// so every lookup is one array read.
/// </summary>
public static class BitBoard
{
    /// <summary>
    /// Maps a square, an occupancy and a slider kind to a slot in that square's attack array; init
    /// passes magic_index to init_magics in this form.
    /// </summary>
    public delegate uint Fn(int s, ulong occ, int pt);

    /// <summary>
    /// A square is rank × 8 + file with a1 as bit 0, so each byte is a rank and a file is the same
    /// bit in every byte. The masks and shifts below rest on this order.
    /// </summary>
    public const ulong FileABB = 0x0101010101010101UL;
    public const ulong FileHBB = FileABB << 7;
    public const ulong Rank1BB = 0xFFUL;
    public const ulong Rank8BB = 0xFFUL << 56;
    /// <summary>
    /// The lowest byte, 0x55, sets bits 0, 2, 4 and 6, so a1 counts as dark; the next byte, 0xAA,
    /// swaps the pattern for the second rank.
    /// </summary>
    public const ulong DarkSquares = 0xAA55AA55AA55AA55UL;

    public static readonly ulong[] SquareBB = new ulong[64];
    public static readonly ulong[] FileBB = new ulong[8];
    public static readonly ulong[] RankBB = new ulong[8];
    /// <summary>
    /// By file; the a and h files have a single neighbour, so their entries hold one file instead
    /// of two.
    /// </summary>
    public static readonly ulong[] AdjacentFilesBB = Pinned.Array<ulong>(8);
    /// <summary>[colour × 8 + rank]</summary>
    public static readonly ulong[] InFrontBB = Pinned.Array<ulong>(16);
    /// <summary>[colour × 64 + square]</summary>
    public static readonly ulong[] ForwardBB = Pinned.Array<ulong>(128);
    /// <summary>
    /// Laid out as colour × 64 + square: the squares ahead on the neighbouring files, which the
    /// pawn could come to attack as it advances.
    /// </summary>
    public static readonly ulong[] PawnAttackSpan = Pinned.Array<ulong>(128);
    /// <summary>
    /// Laid out as colour × 64 + square: the pawn's own file ahead joined with its attack span. A
    /// pawn is passed when no enemy pawn stands on these squares.
    /// </summary>
    public static readonly ulong[] PassedPawnMask = Pinned.Array<ulong>(128);
    /// <summary>[s1 × 64 + s2]</summary>
    public static readonly int[] SquareDistance = Pinned.Array<int>(64 * 64);
    /// <summary>[s × 8 + d − 1]</summary>
    public static readonly ulong[] DistanceRingsBB = Pinned.Array<ulong>(64 * 8);
    /// <summary>[piece × 64 + square]</summary>
    public static readonly ulong[] StepAttacksBB = Pinned.Array<ulong>(16 * 64);
    /// <summary>[piece type × 64 + square]</summary>
    public static readonly ulong[] PseudoAttacks = Pinned.Array<ulong>(8 * 64);
    /// <summary>[s1 × 64 + s2]</summary>
    public static readonly ulong[] LineBB = Pinned.Array<ulong>(64 * 64);
    /// <summary>
    /// Laid out as s1 × 64 + s2, both ends left out. Zero means either that the squares touch or
    /// that they share no line, so LineBB is needed to tell the two apart.
    /// </summary>
    public static readonly ulong[] BetweenBB = Pinned.Array<ulong>(64 * 64);

    // The tables above are pinned, so their addresses never change: the compiled code holds them
    // as constants and a lookup is one read, with no load of the array reference and no bounds check.
    // The search reads them through these; the indices are squares and pieces, in range by construction.
    private static readonly unsafe ulong* pAdjacentFiles = Pinned.Of(AdjacentFilesBB);
    /// <summary>
    /// Static initialisers run from top to bottom, so each of these pointers has to stay below the
    /// array it is taken from; above it, the array would still be null.
    /// </summary>
    private static readonly unsafe ulong* pInFront = Pinned.Of(InFrontBB);
    private static readonly unsafe ulong* pForward = Pinned.Of(ForwardBB);
    private static readonly unsafe ulong* pPawnAttackSpan = Pinned.Of(PawnAttackSpan);
    private static readonly unsafe ulong* pPassedPawnMask = Pinned.Of(PassedPawnMask);
    private static readonly unsafe int* pSquareDistance = Pinned.Of(SquareDistance);
    private static readonly unsafe ulong* pDistanceRings = Pinned.Of(DistanceRingsBB);
    private static readonly unsafe ulong* pStepAttacks = Pinned.Of(StepAttacksBB);
    private static readonly unsafe ulong* pPseudoAttacks = Pinned.Of(PseudoAttacks);
    private static readonly unsafe ulong* pLine = Pinned.Of(LineBB);
    private static readonly unsafe ulong* pBetween = Pinned.Of(BetweenBB);

    /// <summary>
    /// These accessors take the flat index, already combined from row and column, and return a
    /// reference into the table itself, so an assignment through one would change the table for
    /// every later reader.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe ref ulong AdjacentFilesAt(int i) => ref pAdjacentFiles[i];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe ref ulong InFrontAt(int i) => ref pInFront[i];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe ref ulong ForwardAt(int i) => ref pForward[i];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe ref ulong PawnAttackSpanAt(int i) => ref pPawnAttackSpan[i];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe ref ulong PassedPawnMaskAt(int i) => ref pPassedPawnMask[i];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe ref int SquareDistanceAt(int i) => ref pSquareDistance[i];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe ref ulong DistanceRingsAt(int i) => ref pDistanceRings[i];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe ref ulong StepAttacksAt(int i) => ref pStepAttacks[i];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe ref ulong PseudoAttacksAt(int i) => ref pPseudoAttacks[i];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe ref ulong LineAt(int i) => ref pLine[i];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe ref ulong BetweenAt(int i) => ref pBetween[i];

    public static readonly ulong[] RMasks = new ulong[64];
    public static readonly ulong[] RMagics = new ulong[64];
    /// <summary>
    /// Holds 32 minus the number of mask bits, for the 32-bit index; the packed entries hold 64
    /// minus that number, so the two shifts are not interchangeable.
    /// </summary>
    public static readonly uint[] RShifts = new uint[64];
    public static readonly ulong[][] RAttacks = new ulong[64][];
    public static readonly ulong[] BMasks = new ulong[64];
    public static readonly ulong[] BMagics = new ulong[64];
    public static readonly uint[] BShifts = new uint[64];
    public static readonly ulong[][] BAttacks = new ulong[64][];

    /// <summary>
    /// Highest set bit of a byte value; entry 0 stays 0, though zero has no set bit.
    /// </summary>
    public static readonly int[] MS1BTable = new int[256];
    public static readonly int[] BSFTable = new int[64];

    // Hot-path tables: every square's attacks laid end to end, each square's entry pointing at its
    // run, indexed by one 64-bit multiply (the tables above index by two 32-bit ones). Same sizes,
    // same attack sets; only the order within each square's run differs. Pinned like the tables
    // above: a lookup is the multiply and two reads.
    private static readonly ulong[] RTable = Pinned.Array<ulong>(102400);
    /// <summary>
    /// The size is the sum of 2 to the power of the mask bits over the 64 squares: 4 × 64 + 44 × 32
    /// + 12 × 128 + 4 × 512 = 5248. A change to how the masks are cut changes this sum.
    /// </summary>
    private static readonly ulong[] BTable = Pinned.Array<ulong>(5248);
    // Per square: mask, magic, shift and the start of its run, packed for locality.
    private static readonly MagicEntry[] RMagicEntries = Pinned.Array<MagicEntry>(64);
    private static readonly MagicEntry[] BMagicEntries = Pinned.Array<MagicEntry>(64);
    private static readonly unsafe MagicEntry* RMagicBase = Pinned.Of(RMagicEntries);
    private static readonly unsafe MagicEntry* BMagicBase = Pinned.Of(BMagicEntries);

    /// <summary>
    /// Set as the last step of init, so that a later call returns without building the tables
    /// again.
    /// </summary>
    private static bool initialised;

    /// <summary>
    /// On a 64-bit platform an entry takes 32 bytes, padding after Shift included, so a lookup
    /// finds all it needs about a square in one place.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct MagicEntry
    {
        public ulong Mask;
        public ulong Magic;
        public int Shift;
        /// <summary>
        /// A raw address inside RTable or BTable. It stays valid only because those arrays are
        /// pinned and held by static fields.
        /// </summary>
        public ulong* Run;
    }

    /// <summary>
    /// Subtracting 1 and masking clears the lowest set bit, so anything left means a second bit. An
    /// empty set gives 0 and therefore false.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool more_than_one(ulong b) => (b & (b - 1)) != 0;

    /// <summary>
    /// Counts king moves, the larger of the file and rank distances: a1 to c2 is 2. The flat index
    /// can use an or because s2 is below 64 and fills only the low six bits.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int square_distance(int s1, int s2) => SquareDistanceAt((s1 << 6) | s2);

    public static int file_distance(int s1, int s2) => System.Math.Abs((s1 & 7) - (s2 & 7));

    public static int rank_distance(int s1, int s2) => System.Math.Abs((s1 >> 3) - (s2 >> 3));

    /// <summary>
    /// Moves a whole set one step. Diagonal steps mask off the file that a wrapped bit would land
    /// on: h1 (7) shifted by 9 lands on 16, which is a3, and the mask without the a file drops it.
    /// Sideways steps of 1 and -1 are not handled and give an empty set, like any other unlisted
    /// delta.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong shift_bb(ulong b, int Delta) => Delta switch
    {
        8 => b << 8,
        -8 => b >> 8,
        9 => (b << 9) & 0xFEFEFEFEFEFEFE00UL,
        7 => (b << 7) & 0x7F7F7F7F7F7F7F00UL,
        -7 => (b >> 7) & 0x00FEFEFEFEFEFEFEUL,
        -9 => (b >> 9) & 0x007F7F7F7F7F7F7FUL,
        _ => 0,
    };

    public static ulong rank_bb_rank(int r) => RankBB[r];

    public static ulong rank_bb_square(int s) => RankBB[s >> 3];

    public static ulong file_bb_file(int f) => FileBB[f];

    public static ulong file_bb_square(int s) => FileBB[s & 7];

    public static ulong adjacent_files_bb(int f) => AdjacentFilesAt(f);

    /// <summary>
    /// The ranks ahead of r as colour c moves, r itself left out; from the last rank the set is
    /// empty.
    /// </summary>
    public static ulong in_front_bb(int c, int r) => InFrontAt((c << 3) | r);

    public static ulong forward_bb(int c, int s) => ForwardAt((c << 6) | s);

    public static ulong pawn_attack_span(int c, int s) => PawnAttackSpanAt((c << 6) | s);

    public static ulong passed_pawn_mask(int c, int s) => PassedPawnMaskAt((c << 6) | s);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong between_bb(int s1, int s2) => BetweenAt((s1 << 6) | s2);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong line_bb(int s1, int s2) => LineAt((s1 << 6) | s2);

    /// <summary>
    /// Returns all squares of the same shade as s, s included.
    /// </summary>
    public static ulong squares_of_color(int s) => (DarkSquares & SquareBB[s]) != 0 ? DarkSquares : ~DarkSquares;

    /// <summary>
    /// Non-zero when s3 lies on the full line through s1 and s2, beyond either end as well as
    /// between them. If s1 and s2 share no line the entry is empty, so the result is 0 for every
    /// s3.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong aligned(int s1, int s2, int s3) => LineAt((s1 << 6) | s2) & (1UL << s3);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong step_attacks(int pc, int s) => StepAttacksAt((pc << 6) | s);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong pseudo_attacks(int pt, int s) => PseudoAttacksAt((pt << 6) | s);

    /// <summary>
    /// Computes the slot in RAttacks or BAttacks from the static tables of the kind, which must
    /// already hold the square's mask, multiplier and shift. Every kind other than the rook is
    /// taken as a bishop.
    /// </summary>
    public static uint magic_index(int s, ulong occ, int Pt)
    {
        ulong mask, magic;
        uint shift;
        if (Pt == PieceKind.Rook)
        {
            mask = RMasks[s];
            magic = RMagics[s];
            shift = RShifts[s];
        }
        else
        {
            mask = BMasks[s];
            magic = BMagics[s];
            shift = BShifts[s];
        }
        // Only the mask squares count. Each 32-bit half is multiplied by its own half of the magic
        // with overflow dropped, and the top bits of the xor are the slot: a rook on a1 has 12
        // mask bits, so a shift of 20 leaves 0 to 4095.
        ulong m = occ & mask;
        uint lo = (uint)m, hi = (uint)(m >> 32);
        return ((lo * (uint)magic) ^ (hi * (uint)(magic >> 32))) >> (int)(shift & 31);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe ulong rook_attacks(int s, ulong occ)
    {
        // The masked occupancy times the multiplier carries the slot number in its top bits, and
        // the shift brings it down to an offset in the square's run. BuildFlat has checked each
        // multiplier over every masked occupancy, so blockers outside the mask need no thought
        // here.
        MagicEntry* e = RMagicBase + s;
        return e->Run[((occ & e->Mask) * e->Magic) >> e->Shift];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe ulong bishop_attacks(int s, ulong occ)
    {
        MagicEntry* e = BMagicBase + s;
        return e->Run[((occ & e->Mask) * e->Magic) >> e->Shift];
    }

    public static ulong attacks_bb_SBBPT(int s, ulong occ, int Pt) => Pt == PieceKind.Rook ? rook_attacks(s, occ) : bishop_attacks(s, occ);

    /// <summary>
    /// The low three bits give the kind. Sliders ignore colour, but the fallback indexes with the
    /// whole piece, because pawns of the two colours attack in opposite directions.
    /// </summary>
    public static ulong attacks_bb_PSBB(int pc, int s, ulong occ) => (pc & 7) switch
    {
        PieceKind.Bishop => bishop_attacks(s, occ),
        PieceKind.Rook => rook_attacks(s, occ),
        PieceKind.Queen => bishop_attacks(s, occ) | rook_attacks(s, occ),
        _ => StepAttacksAt((pc << 6) | s),
    };

    /// <summary>Lowest set square; 63 for an empty set.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int lsb(ulong b) => BitOperations.TrailingZeroCount(b | 0x8000000000000000UL);

    /// <summary>Highest set square; 0 for an empty set.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int msb(ulong b) => 63 ^ BitOperations.LeadingZeroCount(b | 1UL);

    /// <summary>
    /// Returns the lowest square and removes it from b: from bits 1 and 3 it returns 1 and leaves
    /// bit 3. An empty set yields 64, which is no square, so loops must test b before calling.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int pop_lsb(ref ulong b)
    {
        int s = BitOperations.TrailingZeroCount(b);
        b &= b - 1;
        return s;
    }

    /// <summary>
    /// Frontmost means furthest along the colour's own direction: the highest square for White, the
    /// lowest for the other side. An empty set gives 0 or 63, the fallbacks of msb and lsb.
    /// </summary>
    public static int frontmost_sq(int c, ulong b) => c == PieceColor.White ? msb(b) : lsb(b);

    public static int backmost_sq(int c, ulong b) => c == PieceColor.White ? lsb(b) : msb(b);

    public static uint bsf_index(ulong b)
    {
        // The xor leaves ones from bit 0 up to the lowest set bit: 8 becomes 15. The halves are
        // then folded into 32 bits, and the top six bits of the product give an index from 0 to
        // 63.
        ulong x = b ^ (b - 1);
        uint f = (uint)x ^ (uint)(x >> 32);
        return (f * 0x783A9B23u) >> 26;
    }

    /// <summary>
    /// Walks the four rays square by square, which is slow but needs only SquareDistance, so it can
    /// serve as the reference for the magic tables. The first occupied square on a ray is included
    /// and ends it, whichever side owns the piece.
    /// </summary>
    public static ulong sliding_attack(int[] deltas, int sq, ulong occupied)
    {
        ulong attack = 0;
        for (int i = 0; i < 4; i++)
        {
            // A step must land at distance 1 from the square before; this stops a ray at the
            // board's edge. From h1 (7) a step of 1 reaches 8, which is a2 at distance 7, and the
            // ray ends. The range test has to come first, since it guards the table index.
            for (int s = sq + deltas[i]; s >= 0 && s <= 63 && SquareDistance[(s << 6) | (s - deltas[i])] == 1; s += deltas[i])
            {
                attack |= 1UL << s;
                if ((occupied & (1UL << s)) != 0)
                {
                    break;
                }
            }
        }
        return attack;
    }

    public static void init()
    {
        if (initialised)
        {
            return;
        }
        for (int s = 0; s < 64; s++)
        {
            SquareBB[s] = 1UL << s;
            // Filled through the same index function a reader must use, so table and hash agree by
            // construction.
            BSFTable[bsf_index(1UL << s)] = s;
        }
        for (int k = 1; k < 256; k++)
        {
            // With more than one bit set, k - 1 keeps the same highest bit, so the smaller entry
            // is copied: 6 takes from 5, which takes from 4, giving 2. This relies on k rising.
            MS1BTable[k] = more_than_one((ulong)k) ? MS1BTable[k - 1] : lsb((ulong)k);
        }
        for (int f = 0; f < 8; f++)
        {
            FileBB[f] = FileABB << f;
            RankBB[f] = Rank1BB << (8 * f);
        }
        // A loop of its own because entry f reads file f + 1, which the loop above must have
        // filled.
        for (int f = 0; f < 8; f++)
        {
            AdjacentFilesBB[f] = (f > 0 ? FileBB[f - 1] : 0) | (f < 7 ? FileBB[f + 1] : 0);
        }
        // Row 1 collects the ranks below, each entry adding one to the last; row 0 is the
        // complement, the ranks above. Stopping at 6 leaves the entries with nothing ahead, 7 and
        // 8, at zero and keeps the index inside 16.
        for (int r = 0; r < 7; r++)
        {
            InFrontBB[8 + r + 1] = InFrontBB[8 + r] | RankBB[r];
            InFrontBB[r] = ~InFrontBB[8 + r + 1];
        }
        for (int c = 0; c < 2; c++)
        {
            for (int s = 0; s < 64; s++)
            {
                int i = (c << 6) | s;
                ForwardBB[i] = InFrontBB[(c << 3) | (s >> 3)] & FileBB[s & 7];
                PawnAttackSpan[i] = InFrontBB[(c << 3) | (s >> 3)] & AdjacentFilesBB[s & 7];
                PassedPawnMask[i] = ForwardBB[i] | PawnAttackSpan[i];
            }
        }
        for (int s1 = 0; s1 < 64; s1++)
        {
            for (int s2 = 0; s2 < 64; s2++)
            {
                // A square has distance 0 to itself, which the table already holds, and a ring
                // column of d - 1 would fall outside its row.
                if (s1 != s2)
                {
                    int d = System.Math.Max(file_distance(s1, s2), rank_distance(s1, s2));
                    SquareDistance[(s1 << 6) | s2] = d;
                    DistanceRingsBB[(s1 << 3) + d - 1] |= 1UL << s2;
                }
            }
        }
        // Indexed by piece kind, as White moves: the pawn's two captures, the knight's jumps and
        // the king's steps. The slider rows are empty, so sliders get no step attacks.
        int[][] steps =
        {
            System.Array.Empty<int>(), new[] { 7, 9 }, new[] { 17, 15, 10, 6, -6, -10, -15, -17 },
            System.Array.Empty<int>(), System.Array.Empty<int>(), System.Array.Empty<int>(), new[] { 9, 7, -7, -9, 8, 1, -1, -8 },
        };
        for (int c = 0; c < 2; c++)
        {
            for (int pt = PieceKind.Pawn; pt <= PieceKind.King; pt++)
            {
                for (int s = 0; s < 64; s++)
                {
                    foreach (int step in steps[pt])
                    {
                        int to = s + (c == PieceColor.White ? step : -step);
                        // No true step goes further than distance 2, while one that wraps round
                        // the edge lands far off: a pawn on a2 (8) stepping 7 reaches 15, h2, at
                        // distance 7, and is dropped.
                        if (to >= 0 && to <= 63 && SquareDistance[(s << 6) | to] <= 2)
                        {
                            StepAttacksBB[(Types.make_piece(c, pt) << 6) | s] |= 1UL << to;
                        }
                    }
                }
            }
        }
        int[] rDeltas = { 8, 1, -8, -1 };
        int[] bDeltas = { 9, -7, -9, 7 };
        // The order is fixed: BuildFlat reads the arrays init_magics fills, and the pseudo attacks
        // below go through the packed entries that BuildFlat fills.
        init_magics(PieceKind.Rook, RAttacks, RMagics, RMasks, RShifts, rDeltas, magic_index);
        init_magics(PieceKind.Bishop, BAttacks, BMagics, BMasks, BShifts, bDeltas, magic_index);
        BuildFlat(RAttacks, RMagics, RMasks, RShifts, RTable, RMagicEntries, RookMultipliers);
        BuildFlat(BAttacks, BMagics, BMasks, BShifts, BTable, BMagicEntries, BishopMultipliers);
        for (int s = 0; s < 64; s++)
        {
            PseudoAttacks[(PieceKind.Bishop << 6) | s] = bishop_attacks(s, 0);
            PseudoAttacks[(PieceKind.Rook << 6) | s] = rook_attacks(s, 0);
            PseudoAttacks[(PieceKind.Queen << 6) | s] = PseudoAttacks[(PieceKind.Bishop << 6) | s] | PseudoAttacks[(PieceKind.Rook << 6) | s];
        }
        for (int s1 = 0; s1 < 64; s1++)
        {
            for (int s2 = 0; s2 < 64; s2++)
            {
                int p;
                if ((PseudoAttacks[(PieceKind.Bishop << 6) | s1] & (1UL << s2)) != 0)
                {
                    p = PieceKind.Bishop;
                }
                else if ((PseudoAttacks[(PieceKind.Rook << 6) | s1] & (1UL << s2)) != 0)
                {
                    p = PieceKind.Rook;
                }
                else
                {
                    continue;
                }
                // On an empty board the two attack sets meet only on the shared line, without the
                // ends themselves: for a1 and c3 that is b2 and d4 to h8, and adding both ends
                // gives the whole diagonal.
                LineBB[(s1 << 6) | s2] = (1UL << s1) | (attacks_bb_PSBB(p, s1, 0) & attacks_bb_PSBB(p, s2, 0)) | (1UL << s2);
                // Here each end blocks the other's ray, so only the squares between are in both
                // sets: b2 for a1 and c3. Pairs that share no line were skipped above and stay
                // zero.
                BetweenBB[(s1 << 6) | s2] = attacks_bb_PSBB(p, s1, 1UL << s2) & attacks_bb_PSBB(p, s2, 1UL << s1);
            }
        }
        initialised = true;
    }

    // The multipliers of the hot-path tables, as the seeded search below finds them: checked at
    // start-up (a pass over every occupancy), searched again only if one does not hold.
    private static readonly ulong[] RookMultipliers =
    {
        0x0100110020408000UL, 0x8140014050002000UL, 0x0080100080200008UL, 0x1080080004100080UL,
        0x0B00022500102800UL, 0x0200304801240200UL, 0x8980488001000200UL, 0x0F00110001208046UL,
        0x2900802080004000UL, 0x4408802010400082UL, 0x0101004020001100UL, 0x0411002008100104UL,
        0x0840800800800400UL, 0x1200800400020081UL, 0x0002801200010080UL, 0x204100016093000AUL,
        0x0040208000400080UL, 0x00A0024000205004UL, 0x8208410020050010UL, 0x00022100100101C8UL,
        0x0214008008000480UL, 0x004C008004800200UL, 0x4030040010080201UL, 0x0040020008A40049UL,
        0x0000C00480008120UL, 0x0801002200408201UL, 0x0120010100104020UL, 0x00A0100100210008UL,
        0x0D04000480080080UL, 0x0022018200041008UL, 0x0018084400100102UL, 0x0184450A001180C4UL,
        0x1100400020800080UL, 0x3460004000808020UL, 0x1000802002801000UL, 0x8000100080800804UL,
        0x4000800400800800UL, 0x0000020080800400UL, 0x0440080144001002UL, 0x000420448200140BUL,
        0x0C09004080050020UL, 0x200050002000C001UL, 0x0800100020008080UL, 0x0610001100210008UL,
        0x0008000804008080UL, 0x0884000200048080UL, 0x1080020001008080UL, 0x0182008044020001UL,
        0x2000442485060200UL, 0x12C0002010080020UL, 0x10E0002080100080UL, 0x0202992050010100UL,
        0x1089800403080080UL, 0x4001000204002900UL, 0x0500010842300400UL, 0x0400050408508200UL,
        0x040881002200401AUL, 0x2110806111044005UL, 0x400140102182020AUL, 0x4000100101200409UL,
        0x2002000410210802UL, 0x0001000804000201UL, 0x0600100801020084UL, 0x8000004100241082UL,
    };

    private static readonly ulong[] BishopMultipliers =
    {
        0x0404104082140842UL, 0x5004500210411282UL, 0x0044440400506085UL, 0x00044408820C0002UL,
        0x2A10882080800120UL, 0x01009010080000A0UL, 0x0003080884440042UL, 0x0102008288182290UL,
        0x0200404428020071UL, 0x0004040424424208UL, 0x0000048104010288UL, 0xA010040702002000UL,
        0x43010C0308014200UL, 0x0258610420844000UL, 0x45000A0110021201UL, 0x0000008208012510UL,
        0x02041030100A0860UL, 0x0812101082080524UL, 0x0008822108030100UL, 0x0104000840122040UL,
        0x3902000C04A20001UL, 0x0021026600411408UL, 0x2001016848080541UL, 0x01008824C5482800UL,
        0x1404208204091000UL, 0x00C41000C4102080UL, 0x4200280804080020UL, 0x0204040000401081UL,
        0x2004040000410041UL, 0x0030018021029080UL, 0xE2045082C4088402UL, 0xD640A0802A021084UL,
        0x0001200801123022UL, 0x1004845426111000UL, 0x1000404800104800UL, 0x0000620084080080UL,
        0x00D0020080001004UL, 0x8005010200890821UL, 0x8508082080010080UL, 0x4B08004100008091UL,
        0x0004021841002400UL, 0x20040088258C0800UL, 0x8002002208080100UL, 0x1242004204800800UL,
        0x2820200AA4001480UL, 0x0106201706080100UL, 0x0030020814400100UL, 0x6281040504500201UL,
        0x000C84101230C90AUL, 0x6140420201600000UL, 0x2040202108480000UL, 0x0411100020880000UL,
        0x00816085050400A0UL, 0x0001400801010800UL, 0x912002C448008820UL, 0x2010100204644000UL,
        0x0012005208010800UL, 0x00880A8094100300UL, 0x00A040050080F000UL, 0x400020280020A800UL,
        0x0400840010221202UL, 0x0000410604281200UL, 0x5404060404080200UL, 0x8814500092018A04UL,
    };

    // For each square a 64-bit multiplier maps every relevant occupancy to a slot of the square's
    // run without mixing two different attack sets; the run is filled on the way.
    private static unsafe void BuildFlat(ulong[][] attacks, ulong[] magics, ulong[] masks, uint[] shifts, ulong[] table, MagicEntry[] entries, ulong[] known)
    {
        var rk = new RKISS(127);
        var occupancy = new ulong[4096];
        var reference = new ulong[4096];
        // Records which attempt last wrote a slot, so a new attempt need not clear the run.
        // Attempts count from 1 and go on across squares, so neither the initial zeros nor an
        // earlier square's marks can match.
        var stamp = new int[4096];
        int attempt = 0;
        int offset = 0;
        for (int s = 0; s < 64; s++)
        {
            ulong mask = masks[s];
            int bits = Bitcount.popcount(mask);
            int size = 0;
            ulong b = 0;
            do
            {
                occupancy[size] = b;
                // The same arithmetic as magic_index; it must stay in step with it, or the wrong
                // attack sets are read as reference.
                uint i32 = (((uint)b * (uint)magics[s]) ^ ((uint)(b >> 32) * (uint)(magics[s] >> 32))) >> (int)(shifts[s] & 31);
                reference[size] = attacks[s][i32];
                size++;
                // Steps through all subsets of the mask and returns to 0 after the last: for a
                // mask of binary 101 the order is 000, 001, 100, 101.
                b = (b - mask) & mask;
            }
            while (b != 0);
            ulong magic = known[s];
            while (!Fill(magic, bits, size, occupancy, reference, table, offset, stamp, ++attempt))
            {
                do
                {
                    // Combining three random words with and leaves few bits set, and sparse
                    // multipliers are more likely to work. The test below throws out candidates
                    // whose product has fewer than six bits in its top byte, before the costlier
                    // Fill.
                    magic = rk.rand64() & rk.rand64() & rk.rand64();
                }
                while (Bitcount.popcount((mask * magic) >> 56) < 6);
            }
            entries[s] = new MagicEntry
            {
                Mask = mask,
                Magic = magic,
                Shift = 64 - bits,
                Run = (ulong*)Unsafe.AsPointer(ref table[offset]),
            };
            // A square takes exactly one slot per subset of its mask. For the rook, 4 corners of
            // 4096, 24 edge squares of 2048 and 36 inner ones of 1024 add up to the 102400 of
            // RTable.
            offset += 1 << bits;
        }
    }

    /// <summary>
    /// Tries one multiplier by writing the square's run in place. Two occupancies may share a slot
    /// if their attack sets are equal; a differing set ends the attempt with false, and what it
    /// wrote is overwritten by the next one.
    /// </summary>
    private static bool Fill(ulong magic, int bits, int size, ulong[] occupancy, ulong[] reference, ulong[] table, int offset, int[] stamp, int attempt)
    {
        for (int i = 0; i < size; i++)
        {
            int idx = (int)((occupancy[i] * magic) >> (64 - bits));
            ref ulong slot = ref table[offset + idx];
            if (stamp[idx] != attempt)
            {
                stamp[idx] = attempt;
                slot = reference[i];
            }
            else if (slot != reference[i])
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Finds the mask, shift and multiplier of each square and fills its attack array. The arrays
    /// passed in must be the static ones magic_index reads for pt, because index sees a square and
    /// an occupancy but not these parameters.
    /// </summary>
    public static void init_magics(int pt, ulong[][] attacks, ulong[] magics, ulong[] masks, uint[] shifts, int[] deltas, Fn index)
    {
        int[] magicBoosters = { 969, 1976, 2850, 542, 2069, 2852, 1708, 164 };
        var rk = new RKISS(73);
        var occupancy = new ulong[4096];
        var reference = new ulong[4096];
        for (int s = 0; s < 64; s++)
        {
            // A piece on the last square of a ray cannot shorten it, so edge squares are cut from
            // the mask, except along the slider's own rank or file. A rook on a1 keeps a2 to a7
            // and b1 to g1, 12 squares.
            ulong edges = ((Rank1BB | Rank8BB) & ~RankBB[s >> 3]) | ((FileABB | FileHBB) & ~FileBB[s & 7]);
            masks[s] = sliding_attack(deltas, s, 0) & ~edges;
            shifts[s] = (uint)(32 - Bitcount.popcount_Max15(masks[s]));
            ulong b = 0;
            int size = 0;
            do
            {
                occupancy[size] = b;
                reference[size] = sliding_attack(deltas, s, b);
                size++;
                b = (b - masks[s]) & masks[s];
            }
            while (b != 0);
            attacks[s] = new ulong[size];
            ulong[] att = attacks[s];
            bool ok;
            do
            {
                do
                {
                    magics[s] = rk.magic_rand(magicBoosters[s >> 3]);
                }
                while (Bitcount.popcount_Max15((magics[s] * masks[s]) >> 56) < 6);
                // Slots left by a rejected multiplier would look like collisions, so every
                // candidate starts from an empty array.
                System.Array.Clear(att);
                ok = true;
                for (int i = 0; i < size; i++)
                {
                    uint j = index(s, occupancy[i], pt);
                    ref ulong slot = ref att[j];
                    // Zero can mark a free slot because a slider attacks at least one square from
                    // anywhere on the board, so no real attack set is zero.
                    if (slot != 0 && slot != reference[i])
                    {
                        ok = false;
                        break;
                    }
                    slot = reference[i];
                }
            }
            while (!ok);
        }
    }
}
