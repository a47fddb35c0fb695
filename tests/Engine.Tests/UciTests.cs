/*
 * Feeds command lines to the engine's UCI front end and checks the text that comes back, the
 * exceptions raised and the state left behind. EngineFixture.Send returns the lines written;
 * Uci.send is called directly where an exception has to reach the assertion. Options, hash table,
 * current position and its move states are static and shared by the tests, so the constructor puts
 * Hash, Skill Level and the position back first. A test that changes Threads, the output listener
 * or the clock restores it itself, in a finally block.
 */
using System;
using System.Collections.Generic;
using TarrowickPortApp_5._0;

namespace Engine.Tests;

/// <summary>
/// Tests of one xUnit collection run one after another, which the shared static engine state needs:
/// two tests sending commands at once would see each other's options and positions.
/// </summary>
[Collection("Engine")]
public sealed class UciTests
{
    /// <summary>
    /// Joins the parts of a reply that reaches the listener as one string, so a multi-line answer
    /// counts as a single entry in the returned list.
    /// </summary>
    private static readonly string NL = Types.newline;

    /// <summary>
    /// xUnit builds a new instance for each fact and each theory row, so this runs before every
    /// case. The later checks that Hash is still 32 rest on it.
    /// </summary>
    public UciTests()
    {
        EngineFixture.Send("setoption name Hash value 32", "setoption name Skill Level value 20", "position startpos");
    }

    /// <summary>
    /// The reply comes as three writes: the two id lines together, the whole option block, then
    /// "uciok".
    /// </summary>
    [Fact]
    public void Uci_reply_is_exact()
    {
        List<string> lines = EngineFixture.Send("uci");
        Assert.Equal(3, lines.Count);
        Assert.Equal("id name TarrowickPort 5.0" + NL + "id author Jorvan Tessel", lines[0]);
        Assert.Equal("uciok", lines[2]);
        // The block begins with a line break, so the first piece is empty and the index equals the
        // option's place in the list: 30 pieces are 29 options.
        string[] options = lines[1].Split(NL);
        Assert.Equal("", options[0]);
        Assert.Equal(30, options.Length);
        Assert.Equal("option name Write Debug Log type check default false", options[1]);
        Assert.Equal("option name Search Log Filename type button", options[3]);
        Assert.Equal("option name Contempt Factor type spin default 0 min -50 max 50", options[6]);
        // The upper bound depends on the machine's memory, so it is taken from Uci.MaxHashMB and
        // not written out.
        Assert.Equal("option name Hash type spin default 32 min 1 max " + Uci.MaxHashMB, options[18]);
        Assert.Equal("option name Skill Level type spin default 20 min 0 max 20", options[23]);
        Assert.Equal("option name UCI_Chess960 type check default false", options[29]);
    }

    /// <summary>
    /// Command words are matched by case, so "GO" is unknown, while spaces around a known word do
    /// not matter. An unknown line is echoed with its leading spaces kept. A value such as 6x4 is
    /// refused whole, not read as 6.
    /// </summary>
    [Theory]
    [InlineData("isready", "readyok")]
    [InlineData("   isready  ", "readyok")]
    [InlineData("GO depth 1", "Unknown command: GO depth 1")]
    [InlineData("  foo bar", "Unknown command:   foo bar")]
    [InlineData("setoption name Nothing value 3", "No such option: Nothing")]
    [InlineData("setoption name Hash value 6x4", "Option Hash takes values from 1 to {max}, not 6x4")]
    [InlineData("setoption name Skill Level value 21", "Option Skill Level takes values from 0 to 20, not 21")]
    [InlineData("setoption name Ponder value TRUE", "Option Ponder takes true or false, not TRUE")]
    public void Single_line_replies(string command, string reply)
    {
        // Attribute arguments must be constants, so the rows carry {max} and the machine's real
        // limit is filled in here, in the invariant culture.
        Assert.Equal(new[] { reply.Replace("{max}", Uci.MaxHashMB.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal) }, EngineFixture.Send(command));
        // The rows with a bad option value must leave Hash as the constructor set it.
        Assert.Equal(32, TarrowickPortApp_5._0.Engine.Options["Hash"].getInt());
    }

    /// <summary>
    /// Whitespace alone, tabs included, gives no output at all, not even the "Unknown command"
    /// line.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\t \t")]
    public void A_blank_line_is_no_command(string line)
    {
        Assert.Empty(EngineFixture.Send(line));
    }

    /// <summary>
    /// All three keys arrive as one entry. They belong to the start position, which the constructor
    /// has just set, so a change to how keys are built or seeded shows up here.
    /// </summary>
    [Fact]
    public void Key_lines()
    {
        List<string> lines = EngineFixture.Send("key");
        Assert.Equal("position key: 5F299FE070F04003" + NL + "material key: E2456DB2C238B5FB" + NL + "pawn key: C24B9216B951634E", Assert.Single(lines));
    }

    /// <summary>
    /// Covers missing arguments, a word in place of a number and a number too large for an int.
    /// ThrowsAny accepts any exception type, since this test asks just that the command fails and
    /// leaves Hash alone.
    /// </summary>
    [Theory]
    [InlineData("perft")]
    [InlineData("perft x")]
    [InlineData("position")]
    [InlineData("setoption")]
    [InlineData("setoption name")]
    [InlineData("go depth")]
    [InlineData("go depth 99999999999")]
    public void Malformed_commands_raise(string command)
    {
        Assert.ThrowsAny<Exception>(() => Uci.send(command));
        Assert.Equal(32, TarrowickPortApp_5._0.Engine.Options["Hash"].getInt());
    }

    // A negative count sets a limit the search never reaches, and a perft deeper than the search
    // goes is refused too; each figure is refused in a line that names it, before anything starts
    // or changes. A clock's figure is refused only when it is no number.
    [Theory]
    [InlineData("go nodes -1", "go nodes takes a whole number from 0 to 2147483647, not -1")]
    [InlineData("go mate -3", "go mate takes a whole number from 0 to 2147483647, not -3")]
    [InlineData("go depth -1", "go depth takes a whole number from 0 to 2147483647, not -1")]
    [InlineData("go wtime x btime 1000", "go wtime takes a number, not x")]
    [InlineData("go wtime 1000 btime 1e3", "go btime takes a number, not 1e3")]
    [InlineData("go movetime", "go movetime takes a number")]
    [InlineData("go movestogo 1.2.3", "go movestogo takes a number, not 1.2.3")]
    [InlineData("go depth 99999999999", "go depth takes a whole number from 0 to 2147483647, not 99999999999")]
    [InlineData("go depth", "go depth takes a whole number from 0 to 2147483647")]
    [InlineData("perft -2", "perft takes a whole number from 0 to 2147483647, not -2")]
    [InlineData("perft 121", "perft takes a depth from 0 to 120, not 121")]
    [InlineData("bench 16 1 121 current perft", "bench limit takes a depth from 0 to 120, not 121")]
    [InlineData("bench 16 1 -1 current depth", "bench limit takes a whole number from 0 to 2147483647, not -1")]
    [InlineData("bench 16 1 -1 current nodes", "bench limit takes a whole number from 0 to 2147483647, not -1")]
    [InlineData("bench 16 1 2147484 current time", "bench limit takes at most 2147483 seconds, not 2147484")]
    [InlineData("bench -5 1 1 current depth", "bench: option Hash takes values from 1 to {max}, not -5")]
    [InlineData("bench 16 -1 1 current depth", "bench: option Threads takes values from 1 to 128, not -1")]
    [InlineData("bench 16 1 1 fens.txt depth -1", "bench lines takes a whole number from 0 to 2147483647, not -1")]
    [InlineData("bench 16 1 1 fens.txt depth 1 -1", "bench first line takes a whole number from 0 to 2147483647, not -1")]
    [InlineData("benchfile -1 1 fens.txt out.txt", "benchfile first line takes a whole number from 0 to 9223372036854775807, not -1")]
    [InlineData("benchfile 1 -1 fens.txt out.txt", "benchfile limit takes a whole number from 0 to 2147483647, not -1")]
    public void A_figure_that_cannot_be_taken_is_refused_naming_it(string command, string message)
    {
        // Two threads differ from the figure in most bench rows, so a change made too early is
        // visible. "bench 16 1 121 current perft" must fail on 121 before Hash becomes 16 or
        // Threads becomes 1; the checks below then still find 32 and 2.
        EngineFixture.Send("setoption name Threads value 2");
        try
        {
            var lines = new List<string>();
            // The listener is attached by hand because the exception leaves Uci.send, and whatever
            // was written before it must still be seen.
            TarrowickPortApp_5._0.Engine.inOut.Listener = lines.Add;
            Exception? raised;
            try
            {
                raised = Record.Exception(() => Uci.send(command));
            }
            finally
            {
                // Detached before the assertions, so a failing one cannot leave this test's list
                // attached for later tests.
                TarrowickPortApp_5._0.Engine.inOut.Listener = null;
            }
            // IsType demands exactly FormatException; a derived type, or no exception at all,
            // fails.
            Exception e = Assert.IsType<FormatException>(raised);
            Assert.Equal(message.Replace("{max}", Uci.MaxHashMB.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal), e.Message);
            Assert.Empty(lines);
            // The go and bench rows must be turned down before a search starts on the main thread.
            Assert.False(TarrowickPortApp_5._0.Engine.Threads.main().thinking);
            Assert.Equal(32, TarrowickPortApp_5._0.Engine.Options["Hash"].getInt());
            Assert.Equal(2, TarrowickPortApp_5._0.Engine.Options["Threads"].getInt());
        }
        finally
        {
            // The constructor does not reset Threads, so later tests would otherwise run with two.
            EngineFixture.Send("setoption name Threads value 1");
        }
    }

    // A client whose clock ran out sends a negative time, one far ahead a figure past the largest
    // int: both are searched with, at the range's ends; a fraction of a millisecond is dropped.
    [Theory]
    [InlineData("1000", 1000)]
    [InlineData("+7", 7)]
    [InlineData("0", 0)]
    [InlineData("-5", 0)]
    [InlineData("-2147483649", 0)]
    [InlineData("2147483647", 2147483647)]
    [InlineData("2147483648", 2147483647)]
    [InlineData("99999999999999999999999", 2147483647)]
    [InlineData("1.5", 1)]
    [InlineData("-1.5", 0)]
    [InlineData(".5", 0)]
    [InlineData("7.", 7)]
    public void A_clock_figure_is_taken_within_the_range(string text, int value)
    {
        // The rows go past both ends of int, so the text cannot simply be parsed as one:
        // -2147483649 ends at 0 and 2147483648 at 2147483647. Fractions are cut toward zero, 1.5
        // giving 1, and a figure may start or end with its point.
        Assert.Equal(value, Uci.Clock(text, "go wtime"));
    }

    // "isready" waits for the warm-up to finish; one that overruns the bound is ended there, and
    // the answer follows once it has (or, should it not end either, after a second bound).
    [Theory]
    [InlineData(true, false, true, 0)]
    [InlineData(false, true, true, 1)]
    [InlineData(false, false, false, 1)]
    public void The_wait_for_the_warm_up_ends_an_overrun(bool finished, bool endsWhenTold, bool ended, int told)
    {
        // An event that is already set stands for a warm-up that finished in time; the first row
        // then returns true without End being called.
        using var done = new System.Threading.ManualResetEventSlim(finished);
        int ends = 0;
        // Counts how often the warm-up is told to stop. With endsWhenTold it also sets the event,
        // so the second wait succeeds; without it both 20 ms waits run out and the result is
        // false, with End still called just once.
        void End()
        {
            ends++;
            if (endsWhenTold)
            {
                done.Set();
            }
        }
        TimeSpan bound = TimeSpan.FromMilliseconds(20);
        Assert.Equal(ended, Warmup.Await(done, bound, End, bound));
        Assert.Equal(told, ends);
    }

    // The warm-up searches positions of its own: past the time after which a client's search
    // reports each root move, on a slow or busy machine, it still writes nothing.
    [Fact]
    public void The_warm_up_writes_nothing_however_long_it_runs()
    {
        // A search left running by an earlier test could write into the listener attached below,
        // so the engine must be idle first.
        TarrowickPortApp_5._0.Engine.WaitIdle();
        var lines = new List<string>();
        // The lock keeps the list intact should lines arrive from more than one thread.
        TarrowickPortApp_5._0.Engine.inOut.Listener = l =>
        {
            lock (lines)
            {
                lines.Add(l);
            }
        };
        // The clock is frozen far beyond the search's start time as read here, so the run looks
        // very long from its first node without the test having to wait.
        long late = Search.SearchTime + 3_600_000;
        Time.Clock = () => late;
        try
        {
            Warmup.Repeat(TarrowickPortApp_5._0.Engine.Threads.main());
        }
        finally
        {
            // A clock left frozen would distort the timing of later searches, so it is released
            // even when the warm-up throws.
            Time.Clock = null;
            TarrowickPortApp_5._0.Engine.inOut.Listener = null;
        }
        // Without a floor on the node count, a warm-up that searched nothing would also write
        // nothing and pass.
        Assert.True(Warmup.Nodes > 100_000, "the warm-up searched " + Warmup.Nodes + " nodes");
        Assert.Empty(lines);
    }

    [Fact]
    public void Options_follow_their_rules()
    {
        var o = TarrowickPortApp_5._0.Engine.Options;
        // Option names are found whatever their case. 64 MB gives 4194304 entries, which is 16
        // bytes an entry.
        EngineFixture.Send("setoption name hash value 64");
        Assert.Equal(4194304, TarrowickPortApp_5._0.Engine.TT.Entries);
        // Both values lie outside the range, one below 1 and one above the highest cap of 16384,
        // so the 64 set before stays.
        EngineFixture.Send("setoption name Hash value 0", "setoption name Hash value 16385");
        Assert.Equal(64, o["Hash"].getInt());
        EngineFixture.Send("setoption name Hash value 1");
        Assert.Equal(65536, TarrowickPortApp_5._0.Engine.TT.Entries);
        // The entry count is a power of two, rounded down: 33 MB gives the 2097152 entries of 32
        // MB.
        EngineFixture.Send("setoption name Hash value 33");
        Assert.Equal(2097152, TarrowickPortApp_5._0.Engine.TT.Entries);
        // Only lower-case true and false are taken, so the option keeps its earlier value, "true".
        EngineFixture.Send("setoption name Ponder value TRUE");
        Assert.Equal("true", o["Ponder"].getString());
        EngineFixture.Send("setoption name Ponder value false");
        Assert.Equal(0, o["Ponder"].getInt());
        // Puts Ponder back to the value it had on entry, as the constructor does not reset it.
        EngineFixture.Send("setoption name Ponder value true");
        EngineFixture.Send("setoption name Book File value x.bin");
        Assert.Null(o["Book File"].getString());
        // The first value after the name counts and the rest is ignored, so the level becomes 10,
        // not 3. The refused 21 below must then leave that 10 in place.
        EngineFixture.Send("setoption name Skill Level value 10 value 3");
        Assert.Equal(10, o["skill level"].getInt());
        EngineFixture.Send("setoption name Skill Level value 21");
        Assert.Equal(10, o["Skill Level"].getInt());
        // An entry is stored first, since a probe that finds nothing proves the clearing only if
        // there was something to find.
        TarrowickPortApp_5._0.Engine.TT.store(0x1234567800000000UL, 5, BoundKind.Exact, 4, 0, 0);
        EngineFixture.Send("setoption name Clear Hash");
        Assert.Null(TarrowickPortApp_5._0.Engine.TT.probe(0x1234567800000000UL));
    }

    /// <summary>
    /// Half of 24 GiB is 12288 MB. Half of 64 GiB would be 32768, but 16384 is the cap. Half of 1
    /// MiB rounds to 0 MB and is raised to 1, the option's minimum.
    /// </summary>
    [Theory]
    [InlineData(24L << 30, 12288)]
    [InlineData(64L << 30, 16384)]
    [InlineData(1L << 20, 1)]
    public void The_hash_limit_is_half_the_memory(long memory, int maxMB)
    {
        Assert.Equal(maxMB, Uci.HashCap(memory));
    }

    [Fact]
    public void A_hash_size_beyond_the_machine_is_refused_with_the_range()
    {
        // One above the limit is the smallest value that must be refused; the entry count is noted
        // to show that the table is not resized either.
        int over = Uci.MaxHashMB + 1;
        int entries = TarrowickPortApp_5._0.Engine.TT.Entries;
        List<string> lines = EngineFixture.Send("setoption name Hash value " + over);
        Assert.Equal(new[] { "Option Hash takes values from 1 to " + Uci.MaxHashMB + ", not " + over }, lines);
        Assert.Equal(32, TarrowickPortApp_5._0.Engine.Options["Hash"].getInt());
        Assert.Equal(entries, TarrowickPortApp_5._0.Engine.TT.Entries);
        // The 2L makes the product a long: with a limit of 16384 MB it is about 34 billion, far
        // beyond an int.
        Assert.True(Uci.MaxHashMB * 2L * 1024 * 1024 <= GC.GetGCMemoryInfo().TotalAvailableMemoryBytes);
    }

    [Fact]
    public void Position_with_moves()
    {
        EngineFixture.Send("position startpos moves e2e4 e7e5");
        Assert.Equal("rnbqkbnr/pppp1ppp/8/4p3/4P3/8/PPPP1PPP/RNBQKBNR w KQkq - 0 2", Uci.pos.fen());
        // One state is kept for each move played.
        Assert.Equal(2, Uci.SetupStates.Count);
        // The second e2e4 is illegal because the pawn has left e2. The first move stays played, so
        // one state remains, and e7e5 is not tried.
        Assert.Throws<FormatException>(() => Uci.send("position startpos moves e2e4 e2e4 e7e5"));
        Assert.Single(Uci.SetupStates);
        // Here e7e5 stands where "moves" belongs and is taken for that word, so no move is played
        // and the start position results.
        Assert.Throws<FormatException>(() => Uci.send("position startpos e7e5"));
        Assert.Equal(Position.StartFen, Uci.pos.fen());
        var stack = Uci.SetupStates;
        Assert.Throws<FormatException>(() => Uci.send("position somewhere e2e4"));
        // Same compares references: an unknown source must not even replace the list with a new
        // one.
        Assert.Same(stack, Uci.SetupStates);
        // Castling is written as the king's own move. The rook lands on f1, the K right disappears
        // and the halfmove count goes from 0 to 1.
        EngineFixture.Send("position fen 4k3/8/8/8/8/8/8/4K2R w K - 0 1 moves e1g1");
        Assert.Equal("4k3/8/8/8/8/8/8/5RK1 b - - 1 1", Uci.pos.fen());
    }

    // A word or move "position" cannot take is named in one line, once the position is set as
    // far as it is legal: the moves before an illegal one are played, and a word in place of
    // "moves" is read as it.
    [Theory]
    [InlineData("position startpos moves e2e4 e2e5 d7d5", "rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1", 1,
        "position stops at move 2, e2e5, which is not legal there; the position before it stands")]
    [InlineData("position startpos moves zz e2e4", Position.StartFen, 0,
        "position stops at move 1, zz, which is not legal there; the position before it stands")]
    [InlineData("position fen 4k3/8/8/8/8/8/8/4K2R w K - 0 1 moves e1g1 e8e7 e1g1 e7e8", "8/4k3/8/8/8/8/8/5RK1 w - - 2 2", 2,
        "position stops at move 3, e1g1, which is not legal there; the position before it stands")]
    [InlineData("position startpos e2e4", Position.StartFen, 0, "position reads e2e4 after startpos as moves")]
    [InlineData("position startpos mvoes e2e4 e7e5", "rnbqkbnr/pppp1ppp/8/4p3/4P3/8/PPPP1PPP/RNBQKBNR w KQkq - 0 2", 2,
        "position reads mvoes after startpos as moves")]
    [InlineData("position startpos mvoes e2e4 e2e5", "rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1", 1,
        "position reads mvoes after startpos as moves, and stops at move 2, e2e5, which is not legal there; the position before it stands")]
    public void A_refused_word_or_move_is_named_and_the_position_stands_as_far_as_it_is_legal(string command, string fen, int moves, string message)
    {
        // The exception comes after the position has been set, so the checks below look at the
        // result of the command, not at the state before it.
        FormatException e = Assert.Throws<FormatException>(() => Uci.send(command));
        Assert.Equal(message, e.Message);
        Assert.Equal(fen, Uci.pos.fen());
        // The count equals the legal moves before the stop: a stop at move 3 leaves 2.
        Assert.Equal(moves, Uci.SetupStates.Count);
    }

    // A source other than startpos or fen changes nothing, not even the moves kept.
    [Theory]
    [InlineData("position foo", "position takes startpos or fen FEN, not foo")]
    [InlineData("position somewhere moves e2e4", "position takes startpos or fen FEN, not somewhere")]
    [InlineData("position moves e2e4", "position takes startpos or fen FEN, not moves")]
    public void An_unknown_source_is_named_and_changes_nothing(string command, string message)
    {
        // A position other than the start is set up first, so a command that fell back to the
        // start position would be noticed.
        EngineFixture.Send("position startpos moves d2d4");
        var stack = Uci.SetupStates;
        FormatException e = Assert.Throws<FormatException>(() => Uci.send(command));
        Assert.Equal(message, e.Message);
        Assert.Equal("rnbqkbnr/pppppppp/8/8/3P4/8/PPP1PPPP/RNBQKBNR b KQkq - 0 1", Uci.pos.fen());
        Assert.Same(stack, Uci.SetupStates);
    }

    /// <summary>
    /// The rows break rules of different kinds: kings missing or doubled, the side not to move in
    /// check, castling rights without king or rook at home, en passant squares that do not fit, bad
    /// counters, missing fields, ranks or files that do not add up to eight, unknown letters, a
    /// pawn on the last rank, too many queens, and nine pawns.
    /// </summary>
    [Theory]
    [InlineData("4k3/8/8/8/8/8/8/8 w - - 0 1")]
    [InlineData("4k3/8/8/8/8/8/8/3KK3 w - - 0 1")]
    [InlineData("4k3/4Q3/8/8/8/8/8/4K3 w - - 0 1")]
    [InlineData("4k3/8/8/8/8/8/8/4K3 w K - 0 1")]
    [InlineData("4k3/8/8/8/8/8/8/3K3R w K - 0 1")]
    [InlineData("4k3/8/8/8/8/8/8/4K3 w - e6 0 1")]
    [InlineData("4k3/8/8/4p3/8/8/8/4K3 w - e3 0 1")]
    [InlineData("4k3/8/8/8/8/8/8/4K3 w - - x 1")]
    [InlineData("4k3/8/8/8/8/8/8/4K3 w - - 0 -1")]
    [InlineData("4k3/8/8/8/8/8/8/4K3")]
    [InlineData("4k3/8/8/8/8/8/4K3 w - - 0 1")]
    [InlineData("4k3/8/8/8/8/8/8/4K4 w - - 0 1")]
    [InlineData("4k3/8/8/8/8/8/8/4KX2 w - - 0 1")]
    [InlineData("4k3/8/8/8/8/8/8/4K3 x - - 0 1")]
    [InlineData("4k2P/8/8/8/8/8/8/4K3 w - - 0 1")]
    [InlineData("QQQQkQQQ/QQQQQQQQ/8/8/8/8/8/4K3 w - - 0 1")]
    [InlineData("4k3/pppppppp/p7/8/8/8/8/4K3 w - - 0 1")]
    public void Bad_fens_keep_the_previous_position(string fen)
    {
        EngineFixture.Send("position startpos moves e2e4");
        // The text shows that the position is unchanged and the reference kept below that its move
        // states are too; a FEN checked only after being applied would fail here.
        string before = Uci.pos.fen();
        var stack = Uci.SetupStates;
        Assert.ThrowsAny<Exception>(() => Uci.send("position fen " + fen));
        Assert.Equal(before, Uci.pos.fen());
        Assert.Same(stack, Uci.SetupStates);
    }

    /// <summary>
    /// Legal but unusual input: an en passant square a black pawn on d4 can use, bare kings, a FEN
    /// without its two counters, and castling rights for both sides with Black to move.
    /// </summary>
    [Theory]
    [InlineData("rnbqkbnr/ppp1pppp/8/8/3pP3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1")]
    [InlineData("8/8/8/8/8/8/8/K6k w - - 0 10")]
    [InlineData("4k3/8/8/8/8/8/8/4K3 w - -")]
    [InlineData("r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 3 20")]
    public void Good_fens_are_accepted(string fen)
    {
        EngineFixture.Send("position fen " + fen);
        // Compared with the fixture's own reading of the FEN, not with the text, because the
        // four-field row is written back with counters it did not have.
        Assert.Equal(EngineFixture.Pos(fen).fen(), Uci.pos.fen());
    }

    [Fact]
    public void Perft_reports_like_the_bench()
    {
        List<string> lines = EngineFixture.Send("position startpos", "perft 3");
        // The first entry is the position header, the second the whole report, which again starts
        // with a line break.
        Assert.Equal(NL + "Position: 1/1" + NL, lines[0]);
        string[] report = lines[1].Split(NL);
        Assert.Equal("===========================", report[1]);
        Assert.StartsWith("Total time (ms) : ", report[2]);
        // 8902 is the known count of move sequences three plies deep from the start position. Time
        // and speed differ from run to run, so just their labels are checked.
        Assert.Equal("Nodes searched  : 8902", report[3]);
        Assert.StartsWith("Nodes/second    : ", report[4]);
    }
}
