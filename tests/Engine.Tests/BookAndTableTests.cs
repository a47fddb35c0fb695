/*
 * Tests the parts of the engine that supply and order moves: the opening book, the transposition
 * table, the move statistics and the move pickers, along with the rows benchfile writes. Book
 * tests write small binary books and probe them, while table tests store entries and check what
 * survives. Picker tests draw moves until 0 comes back and compare the sequence or the set with
 * what is expected. Some tests use the engine's shared threads and options, so the class runs in
 * the Engine collection.
 */
using System;
using System.Collections.Generic;
using System.IO;
using TarrowickPortApp_5._0;

namespace Engine.Tests;

[Collection("Engine")]
public sealed class BookAndTableTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));

    public BookAndTableTests()
    {
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The en passant rows cover both cases: e3 and d6 are named where no pawn can capture, while
    /// f6 and c3 have an enemy pawn beside the one that just moved. Polyglot hashes the en passant
    /// file only in the second case.
    /// </summary>
    [Theory]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", 0x463b96181691fc9cUL)]
    [InlineData("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1", 0x823c9b50fd114196UL)]
    [InlineData("rnbqkbnr/ppp1pppp/8/3p4/4P3/8/PPPP1PPP/RNBQKBNR w KQkq d6 0 2", 0x0756b94461c50fb0UL)]
    [InlineData("rnbqkbnr/ppp1pppp/8/3pP3/8/8/PPPP1PPP/RNBQKBNR b KQkq - 0 2", 0x662fafb965db29d4UL)]
    [InlineData("rnbqkbnr/ppp1p1pp/8/3pPp2/8/8/PPPP1PPP/RNBQKBNR w KQkq f6 0 3", 0x22a48b5a8e47ff78UL)]
    [InlineData("rnbqkbnr/ppp1p1pp/8/3pPp2/8/8/PPPPKPPP/RNBQ1BNR b kq - 0 3", 0x652a607ca3f242c1UL)]
    [InlineData("rnbq1bnr/ppp1pkpp/8/3pPp2/8/8/PPPPKPPP/RNBQ1BNR w - - 0 4", 0x00fdd303c946bdd9UL)]
    [InlineData("rnbqkbnr/p1pppppp/8/8/PpP4P/8/1P1PPPP1/RNBQKBNR b KQkq c3 0 3", 0x3c8123ea7b067637UL)]
    [InlineData("rnbqkbnr/p1pppppp/8/8/P6P/R1p5/1P1PPPP1/1NBQKBNR b Kkq - 0 4", 0x5c3f9b829b279560UL)]
    public void Polyglot_keys(string fen, ulong key)
    {
        Assert.Equal(key, PolyglotBook.polyglot_key(EngineFixture.Pos(fen)));
    }

    /// <summary>
    /// Writes a Polyglot book: 16 bytes an entry, big-endian, with the key in 8 bytes, the move in
    /// 2, the count in 2 and a last 4 left at zero. Entries must be in key order, because a reader
    /// searches the file by key. Each call makes a new file, so books within a test do not
    /// overwrite each other.
    /// </summary>
    private string WriteBook(params (ulong key, int move, int count)[] entries)
    {
        // Stable order: entries of one key keep the order given.
        var sorted = new List<(ulong key, int move, int count)>(System.Linq.Enumerable.OrderBy(entries, e => e.key));
        string path = Path.Combine(dir, Guid.NewGuid().ToString("N") + ".bin");
        using var f = File.Create(path);
        Span<byte> buf = stackalloc byte[16];
        foreach (var (key, move, count) in sorted)
        {
            System.Buffers.Binary.BinaryPrimitives.WriteUInt64BigEndian(buf, key);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(buf[8..], (ushort)move);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(buf[10..], (ushort)count);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(buf[12..], 0);
            f.Write(buf);
        }
        return path;
    }

    /// <summary>
    /// Packs a move as the book stores it: target square in the low 6 bits, origin in the next 6,
    /// promotion from bit 12. For e2 to e4 that is 28 + (12 &lt;&lt; 6) = 796; b7 to b8 with
    /// promotion 1, a knight, is 57 + (49 &lt;&lt; 6) + 4096 = 7289.
    /// </summary>
    private static int BookMove(string from, string to, int promo = 0) =>
        (to[0] - 'a') + ((to[1] - '1') * 8) + (((from[0] - 'a') + ((from[1] - '1') * 8)) << 6) + (promo << 12);

    [Fact]
    public void Probe_returns_one_of_the_book_moves()
    {
        var start = EngineFixture.Pos(Position.StartFen);
        ulong k = PolyglotBook.polyglot_key(start);
        // The heaviest entry comes last, so a pick-best probe cannot be overridden by a later draw.
        string path = WriteBook((k - 5, BookMove("a2", "a3"), 9), (k, BookMove("d2", "d4"), 1), (k, BookMove("e2", "e4"), 3), (k + 7, BookMove("h2", "h3"), 9));
        var book = new PolyglotBook();
        var seen = new HashSet<string>();
        // The draw is random and weighted 3 to 1 for e2e4, so 200 draws are all but certain to
        // include it. Seeing d2d4 is allowed but not required.
        for (int i = 0; i < 200; i++)
        {
            seen.Add(Notation.move_to_uci(book.probe(start, path, false), false));
        }
        Assert.Subset(new HashSet<string> { "e2e4", "d2d4" }, seen);
        Assert.Contains("e2e4", seen);
        Assert.Equal("e2e4", Notation.move_to_uci(book.probe(start, path, true), false));
        // A missing file and a null path both give 0, the value for no move, and do not throw.
        Assert.Equal(0, book.probe(start, Path.Combine(dir, "missing.bin"), false));
        Assert.Equal(0, book.probe(start, null, false));
    }

    [Fact]
    public void Probe_maps_promotions_and_castling_and_drops_illegal_moves()
    {
        var p = EngineFixture.Pos("4k3/1P6/8/8/8/8/8/4K2R w K - 0 1");
        ulong k = PolyglotBook.polyglot_key(p);
        var book = new PolyglotBook();
        Assert.Equal("b7b8n", Notation.move_to_uci(book.probe(p, WriteBook((k, BookMove("b7", "b8", 1), 5)), true), false));
        // The book writes castling as the king moving to its own rook's square, here e1 to h1, and
        // the probe must turn that into the engine's castling move.
        Assert.Equal(MoveKind.Castling, Types.type_of_move(book.probe(p, WriteBook((k, BookMove("e1", "h1"), 5)), true)));
        // A king cannot go from e1 to e3, so the entry matches the key but no legal move, and the
        // probe gives 0.
        Assert.Equal(0, book.probe(p, WriteBook((k, BookMove("e1", "e3"), 5)), true));
    }

    [Fact]
    public void Benchfile_searches_from_the_first_line_and_writes_one_line_each()
    {
        string input = Path.Combine(dir, "fens.txt");
        File.WriteAllLines(input, new[]
        {
            Position.StartFen, Position.StartFen, "6k1/5ppp/8/8/8/8/8/R3K3 w - - 0 1",
            "4k3/8/8/8/8/8/4P3/4K3 w - - 0 1", "8/8/8/4k3/8/8/3QK3/8 b - - 0 1",
        });
        string output = Path.Combine(dir, "out.txt");
        // The leading 3 is the line to start from, so five positions give three rows, numbered 3
        // to 5.
        EngineFixture.Send("benchfile 3 2 " + input + " " + output + " 16 1 depth");
        string[] lines = File.ReadAllLines(output);
        Assert.Equal(3, lines.Length);
        Assert.Equal(new[] { "3", "4", "5" }, Array.ConvertAll(lines, l => l.Split('\t')[0]));
        // The third field is the move in the engine's own number. Squares count from a1 = 0, so 0
        // to 56 is a1a8, the back-rank mate in that position.
        Assert.Equal(Types.make_move(0, 56).ToString(System.Globalization.CultureInfo.InvariantCulture), lines[0].Split('\t')[2]);
        Assert.EndsWith("\t6k1/5ppp/8/8/8/8/8/R3K3 w - - 0 1", lines[0]);
        // Puts the option at 32 again for later tests, since the engine keeps its options between
        // them.
        EngineFixture.Send("setoption name Hash value 32");
    }

    /// <summary>
    /// Sizes round down to a power of two: 33 and 63 megabytes give the same table as 32. One
    /// megabyte holds 65536 entries, which makes 16 bytes an entry.
    /// </summary>
    [Theory]
    [InlineData(1UL, 65536)]
    [InlineData(32UL, 2097152)]
    [InlineData(33UL, 2097152)]
    [InlineData(63UL, 2097152)]
    [InlineData(64UL, 4194304)]
    public void Hash_sizes(ulong mb, int entries)
    {
        var tt = new TranspositionTable();
        tt.resize(mb);
        Assert.Equal(entries, tt.Entries);
    }

    [Fact]
    public void Replacement_rule()
    {
        var tt = new TranspositionTable();
        tt.resize(1);
        // The low half is the same for every tag, so all these keys fall in one cluster and
        // compete for its places; the tag in the high half tells them apart.
        ulong Key(uint tag) => ((ulong)tag << 32) | 0x40;
        tt.store(Key(1), 10, BoundKind.Lower, 8, 100, 0);
        // Storing the same key without a move updates the value to 11 but keeps move 100, so a
        // known good move is not lost. A real move, as in the next store, does replace it.
        tt.store(Key(1), 11, BoundKind.Upper, 9, Types.NoMove, 0);
        Assert.Equal(100, tt.probe(Key(1))!.Value.move());
        Assert.Equal(11, tt.probe(Key(1))!.Value.value());
        tt.store(Key(1), 12, BoundKind.Upper, 9, 200, 0);
        Assert.Equal(200, tt.probe(Key(1))!.Value.move());

        // Together with key 1 at depth 9, these fill the cluster with depths 9, 6, 4 and 4.
        tt.store(Key(2), 0, BoundKind.Upper, 6, 1, 0);
        tt.store(Key(3), 0, BoundKind.Upper, 4, 1, 0);
        tt.store(Key(4), 0, BoundKind.Upper, 4, 1, 0);
        tt.new_search();
        // Storing key 2 again after new_search makes it current, so it stays although its depth of
        // 2 is now the lowest. Of the older entries, keys 3 and 4 tie at depth 4 and key 3, the
        // earlier, is replaced.
        tt.store(Key(2), 0, BoundKind.Upper, 2, 1, 0);
        // The cluster is full: an older non-exact entry goes first, the shallowest, the earliest on ties.
        tt.store(Key(5), 0, BoundKind.Upper, 20, 1, 0);
        Assert.Null(tt.probe(Key(3)));
        Assert.NotNull(tt.probe(Key(4)));
        Assert.NotNull(tt.probe(Key(2)));
        int size = tt.Entries;
        // Resizing to the same size keeps the contents, whereas a real change of size drops them.
        tt.resize(1);
        Assert.NotNull(tt.probe(Key(5)));
        tt.resize(2);
        Assert.NotEqual(size, tt.Entries);
        Assert.Null(tt.probe(Key(5)));
        tt.clear();
        // This key has a tag of zero, which matches a cleared entry, so the probe returns an entry
        // although nothing was stored under it.
        Assert.NotNull(tt.probe(0x40UL));
    }

    [Fact]
    public void Generation_wraps()
    {
        var tt = new TranspositionTable();
        // After 256 searches the counter is back at 0, as a byte would be.
        for (int i = 0; i < 256; i++)
        {
            tt.new_search();
        }
        Assert.Equal(0, tt.generation);
    }

    [Fact]
    public void Statistics_tables()
    {
        var h = new HistoryStats();
        h.update(1, 10, 1999);
        Assert.Equal(1999, h[1, 10]);
        // The sum would reach 2000, which is past the limit, so the value stays at 1999.
        h.update(1, 10, 1);
        Assert.Equal(1999, h[1, 10]);
        var g = new GainsStats();
        g.update(2, 3, 50);
        // A lower gain does not replace the stored one but wears it down by one, from 50 to 49.
        g.update(2, 3, -100);
        Assert.Equal(49, g[2, 3]);
        var m = new MovesStats();
        m.update(4, 5, 77);
        m.update(4, 5, 77);
        // The newest move takes first place and moves the one before it to second, so 77, 77, 88
        // leaves 88 and then 77.
        m.update(4, 5, 88);
        Assert.Equal((88, 77), (m.Get(4, 5).first, m.Get(4, 5).second));
    }

    [Fact]
    public void Move_picker_returns_hash_move_first_and_once()
    {
        var p = new Position("r3k3/8/8/3p4/4P3/8/8/R3K3 w - - 0 1", false, TarrowickPortApp_5._0.Engine.Threads.main());
        int hash = Notation.move_from_uci(p, "a1a7");
        var mp = new MovePicker(p, hash, 4, new HistoryStats(), new[] { 0, 0 }, new[] { 0, 0 }, new Stack());
        var seen = new List<int>();
        int mv;
        while ((mv = mp.next_move_false()) != 0)
        {
            seen.Add(mv);
        }
        Assert.Equal(hash, seen[0]);
        // a1a7 is also among the generated quiet moves, so the picker has to skip it when that
        // stage reaches it.
        Assert.Single(seen.FindAll(x => x == hash));
        Assert.Equal(new MoveList(p, MoveGenKind.Legal).size(), seen.Count);
        // Captures follow the hash move, the most valuable victim first.
        Assert.Equal("a1a8", Notation.move_to_uci(seen[1], false));
        Assert.Equal("e4d5", Notation.move_to_uci(seen[2], false));
        Assert.Equal(0, mp.next_move_false());
        // Squares 20 and 28 are e3 and e4. Nothing stands on e3, so the move cannot be played here
        // and the picker drops it at construction.
        var bad = new MovePicker(p, Types.make_move(20, 28), 4, new HistoryStats(), new[] { 0, 0 }, new[] { 0, 0 }, new Stack());
        Assert.Equal(Types.NoMove, bad.ttMove);
    }

    [Fact]
    public void Main_picker_hands_out_every_legal_move_exactly_once()
    {
        // The fixed seed makes a failure repeatable. Random history scores vary the order of quiet
        // moves, which must not change which moves come out.
        var rnd = new Random(5);
        var h = new HistoryStats();
        for (int k = 0; k < 300; k++)
        {
            h.update(rnd.Next(16), rnd.Next(64), rnd.Next(-300, 300));
        }
        foreach (string fen in TarrowickPortApp_5._0.Engine.Defaults)
        {
            var p = new Position(fen, false, TarrowickPortApp_5._0.Engine.Threads.main());
            var legal = new MoveList(p, MoveGenKind.Legal);
            var expected = new List<int>();
            for (int i = 0; i < legal.size(); i++)
            {
                expected.Add(legal.mlist[i].move);
            }
            // Both lists are sorted before they are compared, so order is ignored, but a move that
            // is missing or handed out twice still fails.
            expected.Sort();
            int Pick() => expected[rnd.Next(expected.Count)];

            // Killers, counter and follow-up moves are pairs of distinct moves, as the tables keep them.
            int[] Pair()
            {
                int a = Pick(), b = Pick();
                return new[] { a, b == a ? 0 : b };
            }

            foreach (int depth in new[] { 4, 8 })
            {
                for (int trial = 0; trial < 4; trial++)
                {
                    int[] killers = Pair();
                    var st = new Stack { killers0 = killers[0], killers1 = killers[1] };
                    var mp = new MovePicker(p, Pick(), depth, h, Pair(), Pair(), st);
                    var seen = new List<int>();
                    int mv;
                    while ((mv = mp.next_move_false()) != 0)
                    {
                        // The picker may hand out moves that leave the king in check; the caller
                        // filters them, as this loop does.
                        if (p.legal(mv, p.pinned_pieces(p.sideToMove)))
                        {
                            seen.Add(mv);
                        }
                    }
                    seen.Sort();
                    Assert.Equal(expected, seen);
                }
            }
        }
    }

    /// <summary>
    /// Square 28 is e4, so at depth -10 only the capture on that square is left. At depth 0 the
    /// captures come after the hash move, the knight on b5 first and then the pawns, and the quiet
    /// check d1h5 comes last.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "d1d2 c3b5 c3e4 c3d5 d1d5 d1h5")]
    [InlineData(-2, 0, "c3b5 c3e4 c3d5 d1d5")]
    [InlineData(-10, 28, "c3e4")]
    public void Quiescence_picker_stages(int depth, int recaptureSquare, string moves)
    {
        // The quiet hash move d1d2 leads at depth 0, is dropped from -2 on; quiet checks only at 0 and -1.
        var p = new Position("4k3/8/8/1n1p4/4p3/2N5/8/3QK3 w - - 0 1", false, TarrowickPortApp_5._0.Engine.Threads.main());
        var mp = new MovePicker(p, Notation.move_from_uci(p, "d1d2"), depth, new HistoryStats(), recaptureSquare);
        Assert.Equal(moves, Drain(mp));
    }

    [Fact]
    public void Probcut_picker_keeps_captures_that_win_more_than_the_last_capture()
    {
        var p = new Position("4k3/8/8/1n1p4/4p3/2N5/8/3QK3 w - - 0 1", false, TarrowickPortApp_5._0.Engine.Threads.main());
        // After a pawn was captured, only taking the knight on b5 wins more. After a knight was
        // captured nothing does, since an equal gain is not enough.
        Assert.Equal("c3b5", Drain(new MovePicker(p, Types.NoMove, new HistoryStats(), PieceKind.Pawn)));
        Assert.Equal(string.Empty, Drain(new MovePicker(p, Types.NoMove, new HistoryStats(), PieceKind.Knight)));
    }

    private static string Drain(MovePicker mp)
    {
        var texts = new List<string>();
        int m;
        while ((m = mp.next_move_false()) != 0)
        {
            texts.Add(Notation.move_to_uci(m, false));
        }
        // A finished picker must go on returning 0 when it is asked again.
        Assert.Equal(0, mp.next_move_false());
        return string.Join(' ', texts);
    }
}
