/*
 * Pins the number formats and lookup tables that the rest of the engine builds on: packed scores,
 * move numbers, bitboards, magic attack tables, random draws and command words. Expected values
 * are written as literals, so a change of layout fails here even if its encoder and decoder still
 * agree with each other. The sliding attack tables are also compared with a slow square-by-square
 * walk.
 */
using TarrowickPortApp_5._0;

namespace Engine.Tests;

[Collection("Engine")]
public sealed class EncodingTests
{
    [Theory]
    [InlineData(0, -1)]
    [InlineData(5, -3)]
    [InlineData(-2, 7)]
    [InlineData(32767, -32768)]
    [InlineData(-32768, 32767)]
    public void Packed_scores_round_trip(int mg, int eg)
    {
        int s = Types.make_score(mg, eg);
        Assert.Equal(mg, Types.mg_value(s));
        Assert.Equal(eg, Types.eg_value(s));
    }

    [Fact]
    public void Packed_score_arithmetic()
    {
        // The endgame half sits in the low 16 bits, so a negative one borrows from the middlegame
        // half above it; mg_value has to undo that borrow to read 0 here.
        Assert.Equal(-1, Types.make_score(0, -1));
        // Each half is divided by itself and truncates towards zero: -7 / 2 gives -3, and 5 / 2
        // gives 2.
        int d = Types.divScore(Types.make_score(-7, 5), 2);
        Assert.Equal((-3, 2), (Types.mg_value(d), Types.eg_value(d)));
        // Plain integer addition adds both halves at once, which is what lets packed scores be
        // summed without unpacking.
        int sum = Types.make_score(10, -20) + Types.make_score(-30, 5);
        Assert.Equal((-20, -15), (Types.mg_value(sum), Types.eg_value(sum)));
    }

    [Fact]
    public void Move_numbers()
    {
        // A move is from * 64 + to in its low 12 bits, so 65 goes from square 1 to square 1; equal
        // squares mark a number that is no real move.
        Assert.Equal(1, Types.from_sq(65));
        Assert.Equal(1, Types.to_sq(65));
        Assert.False(Types.is_ok_move(0));
        Assert.False(Types.is_ok_move(65));
        int promo = Types.make(52, 60, MoveKind.Promotion, PieceKind.Queen);
        // 52 * 64 + 60 = 3388, plus 3 << 12 for the queen and 1 << 14 for the promotion, gives
        // 32060. A knight adds 0 in the piece bits, as the castling number below shows.
        Assert.Equal(32060, promo);
        Assert.Equal(PieceKind.Queen, Types.promotion_type(promo));
        Assert.Equal(MoveKind.Promotion, Types.type_of_move(promo));
        Assert.Equal(49415, Types.make(4, 7, MoveKind.Castling, PieceKind.Knight));
        Assert.Equal(8, Types.orCastlingRight(1, 1));
        Assert.Equal(1, Types.orCastlingRight(0, 0));
        Assert.Equal(8, new MakeCastlingS(1, 1).right);
        Assert.Equal(0, Types.opposite_colors(0, 9));
        Assert.Equal(1, Types.opposite_colors(0, 1));
        Assert.Equal("e4", Types.square_to_string(28));
    }

    [Fact]
    public void Bit_operations()
    {
        Assert.Equal(63, BitBoard.lsb(1UL << 63));
        Assert.Equal(4, BitBoard.lsb(0x8000000000000010UL));
        // An empty board has a fixed answer, 63 from lsb and 0 from msb, so neither result can
        // tell an empty board from one with that square set.
        Assert.Equal(63, BitBoard.lsb(0));
        Assert.Equal(0, BitBoard.msb(1));
        Assert.Equal(15, BitBoard.msb(0xFF00));
        Assert.Equal(0, BitBoard.msb(0));
        ulong b = 0x90;
        Assert.Equal(4, BitBoard.pop_lsb(ref b));
        Assert.Equal(0x80UL, b);
        Assert.Equal(64, Bitcount.popcount(ulong.MaxValue));
        // A step of 1 gives an empty board even from two full ranks, and a step of 9 from the
        // h-file must fall off the edge, not wrap round to the a-file.
        Assert.Equal(0UL, BitBoard.shift_bb(0xFFFF, 1));
        Assert.Equal(0UL, BitBoard.shift_bb(BitBoard.FileHBB, 9));
        for (int s = 0; s < 64; s++)
        {
            Assert.Equal(s, BitBoard.BSFTable[BitBoard.bsf_index(1UL << s)]);
        }
    }

    [Fact]
    public void Bitboard_tables()
    {
        Assert.Equal(0UL, BitBoard.line_bb(0, 0));
        Assert.Equal(0UL, BitBoard.between_bb(0, 0));
        // The squares strictly between the corners, b2 to g7; neighbours and squares on no common
        // line give an empty set.
        Assert.Equal(0x0040201008040200UL, BitBoard.between_bb(0, 63));
        Assert.Equal(0UL, BitBoard.between_bb(0, 1));
        Assert.Equal(0UL, BitBoard.line_bb(0, 17));
        Assert.Equal(1UL << 17, BitBoard.step_attacks(Types.make_piece(0, PieceKind.Pawn), 8));
        Assert.Equal(0UL, BitBoard.step_attacks(Types.make_piece(0, PieceKind.Pawn), 63));
        Assert.Equal((1UL << 17) | (1UL << 10), BitBoard.step_attacks(PieceKind.Knight, 0));
        Assert.Equal((1UL << 8) | (1UL << 1) | (1UL << 9), BitBoard.DistanceRingsBB[0]);
        // Masks leave out the board edges a slider runs into, since a piece there cannot shorten
        // its attack: 6 + 6 squares for a rook on a1.
        Assert.Equal(12, Bitcount.popcount(BitBoard.RMasks[0]));
        Assert.Equal(10, Bitcount.popcount(BitBoard.RMasks[27]));
        Assert.Equal(9, Bitcount.popcount(BitBoard.BMasks[27]));
        Assert.Equal(6, Bitcount.popcount(BitBoard.BMasks[0]));
        Assert.Equal(7, BitBoard.square_distance(0, 63));
    }

    [Fact]
    public void Magic_tables()
    {
        Assert.Equal(0x000101010101017EUL, BitBoard.RMasks[0]);
        // The shift is 32 minus the mask's bit count, 32 - 12 = 20 here and 32 - 6 = 26 for the
        // bishop.
        Assert.Equal(20u, BitBoard.RShifts[0]);
        Assert.Equal(0x8840800800101121UL, BitBoard.RMagics[0]);
        Assert.Equal(0x0040201008040200UL, BitBoard.BMasks[0]);
        Assert.Equal(26u, BitBoard.BShifts[0]);
        Assert.Equal(0x2090A20001220404UL, BitBoard.BMagics[0]);
        int r = 0, b = 0;
        for (int s = 0; s < 64; s++)
        {
            r += BitBoard.RAttacks[s].Length;
            b += BitBoard.BAttacks[s].Length;
        }
        // Each square has 2^(mask bits) slots. For rooks that is 4 corners * 4096 + 24 edge
        // squares * 2048 + 36 inner squares * 1024 = 102400.
        Assert.Equal(102400, r);
        Assert.Equal(5248, b);
        // The fast lookup and the reference walk agree on random occupancies.
        var rk = new RKISS(7);
        int[] rd = { 8, 1, -8, -1 }, bd = { 9, -7, -9, 7 };
        for (int i = 0; i < 2000; i++)
        {
            int s = i & 63;
            ulong occ = rk.rand64() & rk.rand64();
            Assert.Equal(BitBoard.sliding_attack(rd, s, occ), BitBoard.rook_attacks(s, occ));
            Assert.Equal(BitBoard.sliding_attack(bd, s, occ), BitBoard.bishop_attacks(s, occ));
            Assert.Equal(BitBoard.RAttacks[s][BitBoard.magic_index(s, occ, PieceKind.Rook)], BitBoard.rook_attacks(s, occ));
        }
    }

    [Fact]
    public void Generator_draws()
    {
        var rk = new RKISS(73);
        // The first draw is also the key PositionTests expects from Zobrist.Psq(0, Pawn, 0), so a
        // change to the generator changes position keys too.
        Assert.Equal(0xA23F7E2075FC0663UL, rk.rand64());
        Assert.Equal(0x87E7FBECA8338670UL, rk.rand64());
        Assert.Equal(0x76294E6BD7BD1704UL, rk.rand64());
    }

    [Fact]
    public void Tokenizer()
    {
        var s = Misc.CreateStack("  go  depth 5 ");
        Assert.Equal(new[] { "go", "depth", "5" }, s.ToArray());
        Assert.Empty(Misc.CreateStack(""));
        // Signs and digits count as lower case, so islower cannot serve as a test for letters.
        Assert.True(Misc.islower('-'));
        Assert.True(Misc.islower('1'));
        Assert.False(Misc.islower('Q'));
    }

    [Fact]
    public void Bit_set()
    {
        var b = new BitSet(3);
        Assert.True(b.none);
        b[1] = true;
        Assert.False(b.none);
        b.SetAll(false);
        Assert.True(b.none);
        Assert.True(new BitSet(0).none);
    }
}
