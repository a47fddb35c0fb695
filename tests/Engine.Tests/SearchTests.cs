/*
 * Drives the engine through its text commands and checks what its searches answer, how they start
 * and stop, and the tables and formulas behind them. A search is started with "position" and "go",
 * runs on the engine's own thread, and calls the Search.DifficultyTest hook before it ends; tests
 * then call wait_for_think_finished and read the static results in Search. Options, hook, hash
 * table and random generator are shared by the whole process, so the constructor sets a known
 * state and Dispose puts it back. A test that changes an option outside that set has to restore it
 * itself.
 */
using System;
using System.Collections.Generic;
using System.Threading;
using TarrowickPortApp_5._0;
using Waits;

namespace Engine.Tests;

[Collection("Engine")]
public sealed class SearchTests : IDisposable
{
    /// <summary>
    /// The full name is needed because inside the namespace Engine.Tests the bare word Engine means
    /// the namespace, and ThreadPool also exists in System.Threading.
    /// </summary>
    private static TarrowickPortApp_5._0.ThreadPool Pool => TarrowickPortApp_5._0.Engine.Threads;

    /// <summary>
    /// xunit builds a new instance for each test case, so this runs before every one. The wait
    /// comes first, so that hook and options do not change under a search still running; clearing
    /// the hash keeps earlier tests from influencing results.
    /// </summary>
    public SearchTests()
    {
        Pool.wait_for_think_finished();
        Search.DifficultyTest = () => { };
        EngineFixture.Send("setoption name Threads value 1", "setoption name Skill Level value 20", "setoption name MultiPV value 1",
            "setoption name Contempt Factor value 0", "setoption name Clear Hash");
    }

    /// <summary>
    /// Tests may leave a blocking or throwing hook and a fixed seed clock behind; both are replaced
    /// once the last search has ended, and the engine goes back to one thread at full skill.
    /// </summary>
    public void Dispose()
    {
        Pool.wait_for_think_finished();
        Search.DifficultyTest = () => { };
        Skill.SeedClock = Time.wall;
        EngineFixture.Send("setoption name Threads value 1", "setoption name Skill Level value 20");
    }

    /// <summary>Runs one search to the end and returns the output lines and the move the hook saw first.</summary>
    private static (List<string> lines, int move, int score) Go(string position, string go, Action<FormatException>? refused = null)
    {
        // The -1 tells a hook that never ran from a search without a legal move, for which the
        // hook sees 0.
        int move = -1, score = 0;
        // The hook copies the values while the search is finishing, so the caller gets the line
        // that was first at that moment.
        Search.DifficultyTest = () =>
        {
            move = Search.RootMoves[0].pv[0];
            score = Search.RootMoves[0].score;
        };
        var lines = new List<string>();
        TarrowickPortApp_5._0.Engine.inOut.Listener = l =>
        {
            // List<string> is not safe for concurrent use, and output need not come from the
            // thread that sent the command.
            lock (lines)
            {
                lines.Add(l);
            }
        };
        try
        {
            Uci.send(position);
            try
            {
                Uci.send(go);
            }
            catch (FormatException e) when (refused != null)
            {
                // A "go" with unusable words throws only after the search has been started, so the
                // wait below is needed in this case too. Without a refused callback the filter
                // lets the exception through and the test fails.
                refused(e);
            }
            // The listener may be removed only after the search has ended, or the closing
            // "bestmove" line would be lost.
            Pool.wait_for_think_finished();
        }
        finally
        {
            TarrowickPortApp_5._0.Engine.inOut.Listener = null;
        }
        return (lines, move, score);
    }

    [Theory]
    [InlineData(1, 2, "6k1/5ppp/8/8/8/8/8/R3K3 w - - 0 1")]
    [InlineData(1, 2, "r1bqkb1r/pppp1ppp/2n2n2/4p2Q/2B1P3/8/PPPP1PPP/RNB1K1NR w KQkq - 4 4")]
    [InlineData(2, 6, "r1b2k1r/ppp1bppp/8/1B1Q4/5q2/2P5/PPP2PPP/R3R1K1 w - - 1 1")]
    [InlineData(2, 6, "6k1/pp4p1/2p5/2bp4/8/P5Pb/1P3rrP/2BRRN1K b - - 0 1")]
    [InlineData(3, 8, "1k5r/pP3ppp/3p2b1/1BN1n3/1Q2P3/P1B5/KP3P1P/7q w - - 1 1")]
    [InlineData(3, 8, "1k6/8/8/3K4/8/8/8/7R w - - 0 1")]
    [InlineData(4, 10, "8/1k6/8/1K6/8/8/8/7R w - - 0 1")]
    public void Finds_mates(int n, int depth, string fen)
    {
        var (lines, move, score) = Go("position fen " + fen, "go depth " + depth);
        // A mate in n is scored as mate_in(2 * n), one more than the 2n - 1 half-moves it takes:
        // mate in 3 is five half-moves and scores mate_in(6).
        Assert.Equal(Types.mate_in(2 * n), score);
        Assert.Contains(lines, l => l.StartsWith("info depth " + depth + " ", StringComparison.Ordinal) && l.Contains(" score mate " + n + " ", StringComparison.Ordinal));
        // Only the start is compared, because a "ponder" move may follow.
        Assert.StartsWith("bestmove " + Notation.move_to_uci(move, false), lines[^1]);
    }

    // The puzzles whose mate the search first shows furthest past its length (pruning and
    // reductions hide it from the iterations before): "go mate N" still answers each with a mate
    // in at most N, within its margin.
    [Theory]
    [InlineData(1, "8/RP6/8/8/1N1B4/Pk1K4/4B2P/8 w - - 0 1")]
    [InlineData(2, "6k1/p4p1p/1p5p/5b2/P2P4/1P4P1/1Bq5/4K3 b - - 0 1")]
    [InlineData(2, "7k/2p5/pp6/6Rb/5R2/1P1P4/P2P1K1P/8 w - - 0 1")]
    [InlineData(3, "5k2/8/4P3/3Q4/3P4/1PP5/5K1P/8 w - - 0 1")]
    [InlineData(3, "8/7p/1b6/7K/4k3/8/8/6r1 b - - 0 1")]
    [InlineData(3, "6k1/p4p1p/6p1/5p2/4r3/8/5K2/q7 b - - 0 1")]
    [InlineData(3, "4k3/8/8/1R1K4/3B4/P2B4/8/8 w - - 0 1")]
    [InlineData(4, "8/8/1R6/8/P2K4/kP1B2P1/3P2P1/8 w - - 0 1")]
    [InlineData(4, "8/1pp5/p2pk3/8/6K1/8/8/4q3 b - - 0 1")]
    [InlineData(4, "4r3/6p1/5p1p/1k6/4p1K1/4R3/p2r4/1q6 b - - 0 1")]
    public void A_mate_search_answers_a_mate_it_finds_only_past_its_length(int n, string fen)
    {
        var (lines, move, score) = Go("position fen " + fen, "go mate " + n);
        // A shorter mate scores higher, so the comparison accepts mates in n moves or fewer. The
        // output is put in the message to show where a failing search stopped.
        Assert.True(score >= Types.mate_in(2 * n), "score " + score + ": " + string.Join(" | ", lines));
        Assert.Equal(Notation.move_to_uci(move, false), lines[^1].Split(' ')[1]);
    }

    [Fact]
    public void Four_threads_find_the_same_mate_and_close_every_split_point()
    {
        EngineFixture.Send("setoption name Threads value 4");
        Assert.Equal(4, Pool.Count);
        // The order in which four threads visit nodes can vary from run to run, so only the move
        // and the mate score are pinned, not the node count.
        var (_, move, score) = Go("position fen 1k5r/pP3ppp/3p2b1/1BN1n3/1Q2P3/P1B5/KP3P1P/7q w - - 1 1", "go depth 12");
        Assert.Equal("c5a6", Notation.move_to_uci(move, false));
        Assert.Equal(Types.mate_in(6), score);
        foreach (TarrowickPortApp_5._0.Thread t in Pool.threads)
        {
            // Each split point a thread opens must be closed again before the search ends; one
            // left open would show here as a count above zero.
            Assert.Equal(0, t.splitPointsSize);
        }
        EngineFixture.Send("setoption name Threads value 1");
        Assert.Equal(1, Pool.Count);
    }

    // A helper woken with no work waits on its handle again: while the main thread searches alone
    // (no node is deep enough to split), the helper, woken as each search starts, takes next to
    // no processor time. Searches run until the main thread has used a measurable amount (ticks
    // of /proc, a hundredth of a second each).
    [Fact]
    public void An_idle_helper_takes_no_processor_time_while_a_search_runs()
    {
        // The measurement reads /proc, so on other systems the test passes without checking
        // anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // Min Split Depth is given in whole plies and kept in half-plies, so 12 becomes 24.
        EngineFixture.Send("setoption name Threads value 2", "setoption name Min Split Depth value 12");
        try
        {
            // Iteration 11 is 22 half-plies deep, below the 24 a split takes, and no node is deeper than its root.
            // A helper of an earlier test may still be leaving the system's list as this one joins it.
            Assert.True(BoundedWait.Until(() => ThreadTicks("Engine search 1").Length == 1, TimeSpan.FromSeconds(30)));
            string[] helper = ThreadTicks("Engine search 1");
            // The system cuts thread names to 15 characters, which is why this one ends in "sea".
            string[] main = ThreadTicks("Engine main sea");
            Assert.Single(main);
            long helperStart = Ticks(helper[0]), mainStart = Ticks(main[0]);
            // Stops after 100 ticks of main-thread time, about one second, or after 400 searches
            // on a very fast machine. The index runs over entries 1 to 10, and the hash is cleared
            // each time so that a repeated position is searched again in full.
            for (int i = 0; i < 400 && Ticks(main[0]) - mainStart < 100; i++)
            {
                EngineFixture.Send("setoption name Clear Hash", "position fen " + TarrowickPortApp_5._0.Engine.Defaults[1 + (i % 10)], "go depth 11");
                // This wakes the helper although there is nothing to split; a helper that spun
                // instead of waiting again would use processor time from here on.
                Pool.threads[1].notify_one();
                Pool.wait_for_think_finished();
            }
            long searched = Ticks(main[0]) - mainStart, idle = Ticks(helper[0]) - helperStart;
            Assert.True(searched >= 100, "the searches took " + searched + " ticks");
            // The helper must stay below a tenth: for 100 ticks of searching it may use 9 at most.
            // The assertion before it makes sure there is enough time to compare with.
            Assert.True(idle * 10 < searched, "the idle helper took " + idle + " ticks while the main thread searched for " + searched);
        }
        finally
        {
            // The constructor and Dispose do not touch Min Split Depth, so it has to be put back
            // to 0 (automatic) here.
            EngineFixture.Send("setoption name Min Split Depth value 0", "setoption name Threads value 1");
        }
    }

    // The stat files of this process's threads of that name (as the system keeps it, 15 characters at most);
    // a thread that ends between the listing and the look is left out.
    private static string[] ThreadTicks(string name)
    {
        var found = new List<string>();
        foreach (string task in System.IO.Directory.GetDirectories("/proc/self/task"))
        {
            try
            {
                // The name file ends with a line feed, which has to go before the comparison.
                if (System.IO.File.ReadAllText(System.IO.Path.Combine(task, "comm")).TrimEnd('\n') == name)
                {
                    found.Add(System.IO.Path.Combine(task, "stat"));
                }
            }
            catch (System.IO.IOException)
            {
            }
        }

        return found.ToArray();
    }

    // User and system time of a thread so far, in clock ticks.
    private static long Ticks(string statFile)
    {
        string text = System.IO.File.ReadAllText(statFile);
        // The second field is the thread name in parentheses and may itself contain spaces, so
        // splitting starts after the last ')' and the space behind it. Index 0 is then the third
        // field of the file, which makes 11 and 12 the user and system times, fields 14 and 15.
        string[] fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void Repeated_searches_are_deterministic()
    {
        var (a, m1, _) = Go("position startpos moves e2e4 e7e5 g1f3", "go depth 10");
        // The constructor cleared the table before the first search; without the same here, the
        // second would start from the entries of the first and could take another path.
        EngineFixture.Send("setoption name Clear Hash");
        var (b, m2, _) = Go("position startpos moves e2e4 e7e5 g1f3", "go depth 10");
        Assert.Equal(m1, m2);
        // The line before "bestmove" starts with "info depth N", so the third word compared here
        // is the last reported depth.
        Assert.Equal(a[^2].Split(' ')[2], b[^2].Split(' ')[2]);
    }

    [Fact]
    public void No_legal_move_gives_none()
    {
        // Black is stalemated, then mated. The root list still holds one entry, whose move is 0,
        // so the hook can read it; the score tells the cases apart, cp 0 for stalemate and mate 0
        // for mate.
        var (lines, move, _) = Go("position fen 7k/5Q2/6K1/8/8/8/8/8 b - - 0 1", "go depth 3");
        Assert.Equal(0, move);
        Assert.Equal("info depth 0 score cp 0", lines[0]);
        Assert.Equal("bestmove (none)", lines[^1]);
        var (mated, _, _) = Go("position fen 7k/6Q1/6K1/8/8/8/8/8 b - - 0 1", "go depth 3");
        Assert.Equal("info depth 0 score mate 0", mated[0]);
    }

    // The best move is followed by "ponder" only when the search has a reply to it; "(none)" is
    // said only by a side that has no legal move.
    [Theory]
    [InlineData("position startpos", "go depth 3", true)]
    [InlineData("position fen 6k1/5ppp/8/8/8/8/8/R5K1 w - - 0 1", "go depth 5", false)]
    [InlineData("position fen 6k1/5ppp/8/8/8/8/8/R5K1 w - - 0 1", "go mate 1", false)]
    [InlineData("position fen 7k/5Q2/6K1/8/8/8/8/8 b - - 0 1", "go depth 3", false)]
    [InlineData("position fen 7k/6Q1/6K1/8/8/8/8/8 b - - 0 1", "go depth 3", false)]
    public void Ponder_is_named_only_when_there_is_a_reply(string position, string go, bool ponders)
    {
        var (lines, _, _) = Go(position, go);
        List<int> pv = Search.RootMoves[0].pv;
        // A line ends with NoMove, so pv[1] can be read even when the line has a single move. With
        // no legal move pv[0] is already NoMove and pv[1] is not looked at.
        Assert.Equal(ponders, pv[0] != Types.NoMove && pv[1] != Types.NoMove);
        string expected = "bestmove " + Notation.move_to_uci(pv[0], false) + (ponders ? " ponder " + Notation.move_to_uci(pv[1], false) : "");
        Assert.Equal(expected, lines[^1]);
    }

    // A "searchmoves" word that is no legal move here (not a move, or one of the side not to move)
    // is dropped and named; a list left with no legal move searches every legal move instead of
    // answering as a side that has none. "*" is every legal move, "" none.
    [Theory]
    [InlineData("position startpos", "go depth 3 searchmoves zz", "*", "go searchmoves drops zz, which is not legal here; every legal move is searched")]
    [InlineData("position startpos", "go depth 3 searchmoves e7e5", "*", "go searchmoves drops e7e5, which is not legal here; every legal move is searched")]
    [InlineData("position startpos", "go depth 3 searchmoves zz e7e5 e2e5", "*",
        "go searchmoves drops zz, e7e5 and e2e5, which are not legal here; every legal move is searched")]
    [InlineData("position startpos", "go depth 3 searchmoves e2e4 zz e7e5", "e2e4", "go searchmoves drops zz and e7e5, which are not legal here")]
    [InlineData("position startpos moves e2e4", "go depth 3 searchmoves e7e5 e2e4 d7d5", "e7e5 d7d5", "go searchmoves drops e2e4, which is not legal here")]
    [InlineData("position startpos", "go depth 3 searchmoves e2e4 d2d4", "e2e4 d2d4", null)]
    [InlineData("position startpos", "go depth 3 searchmoves", "*", null)]
    [InlineData("position startpos", "go depth 3", "*", null)]
    [InlineData("position fen 7k/5Q2/6K1/8/8/8/8/8 b - - 0 1", "go depth 3 searchmoves zz", "", "go searchmoves drops zz, which is not legal here")]
    public void Searchmoves_keeps_its_legal_moves_and_names_the_rest(string position, string go, string searched, string? message)
    {
        string? said = null;
        var (lines, _, _) = Go(position, go, e => said = e.Message);
        // The whole text is compared, including "is" or "are" and the "and" before the last word;
        // null means that nothing was refused.
        Assert.Equal(message, said);
        var expected = new List<string>();
        if (searched == "*")
        {
            // Uci.pos is the position just set by the "position" command, so "*" is expanded for
            // the same side to move that the search had.
            var legal = new MoveList(Uci.pos, MoveGenKind.Legal);
            for (int i = 0; i < legal.size(); i++)
            {
                expected.Add(Notation.move_to_uci(legal.mlist[i].move, false));
            }
        }
        else if (searched.Length > 0)
        {
            expected.AddRange(searched.Split(' '));
        }
        var rooted = new List<string>();
        foreach (RootMove rm in Search.RootMoves)
        {
            // Without a legal move the root list holds a placeholder with NoMove, which must not
            // count as a searched move.
            if (rm.pv[0] != Types.NoMove)
            {
                rooted.Add(Notation.move_to_uci(rm.pv[0], false));
            }
        }
        // The search reorders the root moves by score, so both lists are sorted and only their
        // contents are compared.
        expected.Sort(StringComparer.Ordinal);
        rooted.Sort(StringComparer.Ordinal);
        Assert.Equal(expected, rooted);
        string best = lines[^1].Split(' ')[1];
        Assert.Equal(expected.Count == 0 ? "(none)" : Notation.move_to_uci(Search.RootMoves[0].pv[0], false), best);
        Assert.True(expected.Count == 0 || expected.Contains(best), lines[^1]);
    }

    [Fact]
    public void A_second_go_waits_for_the_hook()
    {
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        int calls = 0;
        Search.DifficultyTest = () =>
        {
            // Only the first search is held in the hook; the second must pass straight through or
            // the test would block itself.
            if (Interlocked.Increment(ref calls) == 1)
            {
                entered.Set();
                // The time limit lets the engine thread go on if the test fails before it sets
                // release.
                BoundedWait.Signal(release, TimeSpan.FromSeconds(30));
            }
        };
        Uci.send("position startpos");
        Uci.send("go depth 2");
        Assert.True(BoundedWait.Signal(entered, TimeSpan.FromSeconds(30)));
        using var secondDone = new ManualResetEventSlim();
        // The second "go" is expected to block until the first search has left its hook, so it
        // cannot be sent from the test's own thread, which has to release that hook.
        var second = new System.Threading.Thread(() =>
        {
            Uci.send("go depth 1");
            secondDone.Set();
        });
        second.Start();
        // Not being done within 200 ms shows that the command is waiting; once released it has 30
        // seconds, so a slow machine does not fail the test.
        Assert.False(BoundedWait.Signal(secondDone, TimeSpan.FromMilliseconds(200)));
        release.Set();
        Assert.True(BoundedWait.Signal(secondDone, TimeSpan.FromSeconds(30)));
        Assert.True(BoundedWait.Join(second, TimeSpan.FromSeconds(30)));
        // The second "go" returns once its search is started, not finished, so its hook call is
        // counted only after this wait.
        Pool.wait_for_think_finished();
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_failing_hook_leaves_the_engine_usable()
    {
        var errors = new List<string>();
        Action<string> old = TarrowickPortApp_5._0.Engine.ErrorLog;
        // Collecting the errors in a list allows the check that the exception was reported exactly
        // once; the old log is put back in the finally block.
        TarrowickPortApp_5._0.Engine.ErrorLog = errors.Add;
        try
        {
            Search.DifficultyTest = () => throw new InvalidOperationException("hook failed");
            Uci.send("position startpos");
            Uci.send("go depth 3");
            Pool.wait_for_think_finished();
            Assert.Single(errors);
            // The error must not have ended the search thread: a normal search, with the hook
            // replaced by the one in Go, still finds the mate on a8.
            var (_, move, _) = Go("position fen 6k1/5ppp/8/8/8/8/8/R3K3 w - - 0 1", "go depth 3");
            Assert.Equal("a1a8", Notation.move_to_uci(move, false));
        }
        finally
        {
            TarrowickPortApp_5._0.Engine.ErrorLog = old;
        }
    }

    [Fact]
    public void Skill_pick_with_fixed_seed_and_clock()
    {
        EngineFixture.Send("setoption name Skill Level value 0");
        // The weakened pick depends on both the clock and the generator, so both are fixed.
        Skill.SeedClock = () => 7;
        Skill.rk = new RKISS(73);
        var (_, m1, _) = Go("position startpos", "go depth 4");
        // The MultiPV option is 1, but a reduced skill level searches four lines to have something
        // to choose from.
        Assert.Equal(4, Search.MultiPV);
        EngineFixture.Send("setoption name Clear Hash");
        // The first pick has advanced the generator, so it is created again with the same seed;
        // the hash is cleared for the same reason.
        Skill.rk = new RKISS(73);
        var (_, m2, _) = Go("position startpos", "go depth 4");
        Assert.Equal(m1, m2);
        Assert.NotEqual(0, m1);
    }

    [Fact]
    public void Skill_never_picks_a_line_far_below_the_previous_one()
    {
        Search.RootMoves.Clear();
        // The root list is filled by hand, best score first, and the moves are simply numbered 1
        // to 4. The last line lies 350 below the third, so move 4 must not be picked under any of
        // the 50 seeds.
        int[] scores = { 100, 90, 50, -300 };
        for (int i = 0; i < 4; i++)
        {
            Search.RootMoves.Add(new RootMove(i + 1) { score = scores[i] });
        }
        Search.MultiPV = 4;
        Skill.SeedClock = () => 0;
        for (int seed = 0; seed < 50; seed++)
        {
            Skill.rk = new RKISS(seed);
            int m = new Skill(0).pick_move();
            Assert.InRange(m, 1, 3);
        }
    }

    [Fact]
    public void Search_tables()
    {
        Assert.Equal(4, Search.reduction(0, 16, 4, 0));
        Assert.Equal(0, Search.reduction(1, 16, 4, 1));
        Assert.Equal(0, Search.reduction(1, 16, 4, 1));
        Assert.Equal((3, 5, 7), (Search.reduction(1, 16, 12, 1), Search.reduction(1, 16, 12, 0), Search.reduction(0, 16, 12, 0)));
        Assert.Equal((11, 15, 17), (Search.reduction(1, 126, 63, 1), Search.reduction(1, 126, 63, 0), Search.reduction(0, 126, 63, 0)));
        // Arguments beyond the end of the table are held at its last entry, so 500 and 90 give the
        // same reduction as 126 and 63.
        Assert.Equal(Search.reduction(0, 126, 63, 0), Search.reduction(0, 500, 90, 0));
        int[] notImproving = { 2, 2, 3, 4, 5, 6, 7, 9, 11, 13, 16, 19, 21, 24, 28, 31, 35, 38, 42, 46, 51, 55, 60, 65, 70, 75, 80, 86, 91, 97, 103, 109 };
        int[] improving = { 3, 4, 5, 6, 8, 10, 12, 15, 18, 21, 25, 29, 33, 37, 42, 47, 52, 57, 62, 68, 74, 81, 87, 94, 101, 108, 115, 123, 131, 139, 147, 156 };
        // Both tables lie in one array, 32 entries for a position that is not improving and then
        // 32 for one that is. The second slice runs to the end, so the comparison also fixes the
        // array at 64 entries.
        Assert.Equal(notImproving, Search.FutilityMoveCounts[..32]);
        Assert.Equal(improving, Search.FutilityMoveCounts[32..]);
    }

    /// <summary>
    /// A mate score counts from the root in the search but from the node in the table, so the ply
    /// is added when storing: 31995 at ply 3 becomes 31998, and -31990 at ply 4 becomes -31994.
    /// 31879 lies just below the mate range and is stored unchanged.
    /// </summary>
    [Theory]
    [InlineData(31995, 3, 31998)]
    [InlineData(31879, 5, 31879)]
    [InlineData(-31990, 4, -31994)]
    public void Mate_scores_to_the_table(int v, int ply, int stored)
    {
        Assert.Equal(stored, Search.value_to_tt(v, ply));
    }

    [Fact]
    public void Mate_scores_from_the_table()
    {
        // Reading reverses the shift, 31998 - 7 = 31991, while 32002 lies above the mate scores
        // and comes back as it is.
        Assert.Equal(31991, Search.value_from_tt(31998, 7));
        Assert.Equal(32002, Search.value_from_tt(32002, 9));
    }

    [Fact]
    public void Time_manager()
    {
        var limits = new LimitsType();
        limits.time[0] = 60000;
        var tm = new TimeManager();
        tm.init(limits, 20, 0);
        Assert.Equal((1607, 7867), (tm.optimumSearchTime, tm.maximumSearchTime));
        // Pondering adds a quarter to the planned time: without it the plan is 1286, with it 1286
        // + 321 = 1607, as asserted above.
        EngineFixture.Send("setoption name Ponder value false");
        tm.init(limits, 20, 0);
        Assert.Equal(1286, tm.optimumSearchTime);
        // Dispose does not reset Ponder, so it is switched on again before the remaining checks.
        EngineFixture.Send("setoption name Ponder value true");
        tm.init(new LimitsType(), 0, 0);
        // With no time on the clock both values are 20 rather than zero.
        Assert.Equal((20, 20), (tm.optimumSearchTime, tm.maximumSearchTime));
        Assert.Equal(0.99972, TimeManager.move_importance(0), 5);
        Assert.Equal(0.32836, TimeManager.move_importance(120), 5);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(50, -129, 129)]
    [InlineData(-50, 129, -129)]
    public void Contempt(int factor, int own, int other)
    {
        EngineFixture.Send("setoption name Contempt Factor value " + factor);
        // DrawValue is filled in when a search starts, so a short search has to run before it is
        // read. A positive factor makes a draw bad for the side to move and equally good for the
        // opponent.
        Go("position startpos", "go depth 1");
        Assert.Equal(own, Search.DrawValue[Search.RootColor]);
        Assert.Equal(other, Search.DrawValue[Search.RootColor ^ 1]);
        EngineFixture.Send("setoption name Contempt Factor value 0");
    }

    // A change that makes the engine faster must not change what it searches: the node counts of
    // fixed-depth searches from a cleared table are pinned (the 30 bench positions, a middle game,
    // pawn endings, several principal variations, a contempt factor).
    [Theory]
    [InlineData("", 8, "", 431493UL)]
    [InlineData("position fen r3k2r/p1ppqpb1/bn2pnp1/3PN3/1p2P3/2N2Q1p/PPPBBPPP/R3K2R w KQkq - 0 10", 12, "", 308648UL)]
    [InlineData("position fen 8/2p5/3p4/KP5r/1R3p1k/8/4P1P1/8 w - - 0 11", 16, "", 141956UL)]
    [InlineData("position fen 8/8/8/4k3/8/8/3KP3/8 w - - 0 1", 18, "", 33896UL)]
    [InlineData("position startpos moves e2e4 e7e5", 10, "MultiPV value 3", 144977UL)]
    [InlineData("position fen 6k1/6p1/6Pp/ppp5/3pn2P/1P3K2/1PP2P2/3N4 b - - 0 1", 14, "Contempt Factor value 30", 158123UL)]
    public void Fixed_depth_searches_visit_the_same_nodes(string position, int depth, string option, ulong nodes)
    {
        if (option.Length > 0)
        {
            EngineFixture.Send("setoption name " + option);
        }
        try
        {
            // An empty position string selects the built-in bench positions; otherwise bench uses
            // the one set just below.
            string which = position.Length > 0 ? " current" : " default";
            if (position.Length > 0)
            {
                EngineFixture.Send(position);
            }
            // The 1 asks for a single thread, since node counts can differ between runs with more.
            List<string> lines = EngineFixture.Send("bench 32 1 " + depth + which + " depth");
            // The report arrives as one output item with several lines in it, so it is split
            // before the node count is looked up.
            string line = Array.Find(lines[^1].Split(Types.newline), l => l.StartsWith("Nodes searched  : ", StringComparison.Ordinal))!;
            Assert.Equal(nodes, ulong.Parse(line["Nodes searched  : ".Length..], System.Globalization.CultureInfo.InvariantCulture));
        }
        finally
        {
            // The position and MultiPV and contempt values are put back even when a count differs,
            // so one failing row does not disturb the next.
            EngineFixture.Send("setoption name MultiPV value 1", "setoption name Contempt Factor value 0", "position startpos");
        }
    }

    [Fact]
    public void Bench_report_lines()
    {
        List<string> lines = EngineFixture.Send("position startpos", "bench 16 1 3 current depth");
        // Bench writes its first argument to the Hash option and leaves it there, which is why the
        // test ends by setting 32 again.
        Assert.Equal(16, TarrowickPortApp_5._0.Engine.Options["Hash"].getInt());
        Assert.Contains(Types.newline + "Position: 1/1" + Types.newline, lines);
        string[] report = lines[^1].Split(Types.newline);
        // The report begins and ends with a line break, which gives the empty first and last
        // entries.
        Assert.Equal("", report[0]);
        Assert.Equal("===========================", report[1]);
        Assert.StartsWith("Total time (ms) : ", report[2]);
        Assert.StartsWith("Nodes searched  : ", report[3]);
        Assert.True(ulong.Parse(report[3]["Nodes searched  : ".Length..], System.Globalization.CultureInfo.InvariantCulture) > 0);
        Assert.StartsWith("Nodes/second    : ", report[4]);
        Assert.Equal("", report[5]);
        EngineFixture.Send("setoption name Hash value 32");
    }

    // A "searchmoves" list ends at the next word of "go": the limits after it hold as they do
    // before it. Each search is stopped once its limits are read (it answers after its first
    // iteration), so none runs for its full time.
    [Theory]
    [InlineData("go searchmoves e2e4 d2d4 movetime 1500", "e2e4 d2d4", "movetime 1500", null)]
    [InlineData("go movetime 1500 searchmoves e2e4 d2d4", "e2e4 d2d4", "movetime 1500", null)]
    [InlineData("go searchmoves e2e4 depth 2", "e2e4", "depth 2", null)]
    [InlineData("go depth 2 searchmoves e2e4", "e2e4", "depth 2", null)]
    [InlineData("go searchmoves e2e4 d2d4 wtime 2000 btime 2000", "e2e4 d2d4", "wtime 2000 btime 2000", null)]
    [InlineData("go wtime 2000 btime 2000 searchmoves e2e4 d2d4", "e2e4 d2d4", "wtime 2000 btime 2000", null)]
    [InlineData("go searchmoves g1f3 winc 10 binc 20 movestogo 5 wtime 900 btime 800", "g1f3", "wtime 900 btime 800 winc 10 binc 20 movestogo 5", null)]
    [InlineData("go searchmoves a2a3 nodes 5000", "a2a3", "nodes 5000", null)]
    [InlineData("go searchmoves e2e4 mate 3", "e2e4", "mate 3", null)]
    [InlineData("go searchmoves e2e4 d2d4 infinite", "e2e4 d2d4", "infinite", null)]
    [InlineData("go searchmoves e2e4 ponder wtime 1000 btime 1000", "e2e4", "wtime 1000 btime 1000 ponder", null)]
    [InlineData("go searchmoves e2e4 zz depth 2", "e2e4", "depth 2", "go searchmoves drops zz, which is not legal here")]
    [InlineData("go searchmoves e2e4 depth 2 searchmoves d2d4", "e2e4 d2d4", "depth 2", null)]
    public void A_searchmoves_list_ends_at_the_next_word_of_go(string go, string searched, string limits, string? message)
    {
        string? said = null;
        Uci.send("position startpos");
        try
        {
            Uci.send(go);
        }
        catch (FormatException e)
        {
            // A dropped word is reported by exception after the search has started, so the limits
            // can still be read and the search still has to be stopped.
            said = e.Message;
        }
        // The limits are read before "stop" is sent, while they are those of the running search.
        string read = Describe(Search.Limits);
        Uci.send("stop");
        Pool.wait_for_think_finished();
        Assert.Equal(message, said);
        Assert.Equal(limits, read);
        var rooted = new List<string>();
        foreach (RootMove rm in Search.RootMoves)
        {
            rooted.Add(Notation.move_to_uci(rm.pv[0], false));
        }
        rooted.Sort(StringComparer.Ordinal);
        var expected = new List<string>(searched.Split(' '));
        expected.Sort(StringComparer.Ordinal);
        Assert.Equal(expected, rooted);
    }

    // The limits a search was given, in the words of "go" (those that are set).
    private static string Describe(LimitsType l)
    {
        var words = new List<string>();
        void Add(string name, int value)
        {
            // Zero means that a limit is not set, so it is left out.
            if (value != 0)
            {
                words.Add(name + " " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        Add("wtime", l.time[PieceColor.White]);
        Add("btime", l.time[PieceColor.Black]);
        Add("winc", l.inc[PieceColor.White]);
        Add("binc", l.inc[PieceColor.Black]);
        Add("movestogo", l.movestogo);
        Add("depth", l.depth);
        Add("nodes", l.nodes);
        Add("movetime", l.movetime);
        Add("mate", l.mate);
        if (l.infinite != 0)
        {
            words.Add("infinite");
        }
        if (l.ponder != 0)
        {
            words.Add("ponder");
        }
        return string.Join(' ', words);
    }

    [Fact]
    public void Go_with_searchmoves_restricts_the_root()
    {
        var (_, move, _) = Go("position startpos", "go depth 3 searchmoves a2a3 h2h3");
        // A count of 2 shows that the root list itself was cut down, not merely that the answer
        // happened to be one of the two moves.
        Assert.Equal(2, Search.RootMoves.Count);
        Assert.Contains(Notation.move_to_uci(move, false), new[] { "a2a3", "h2h3" });
    }

    [Fact]
    public void Movetime_and_nodes_limits_stop_the_search()
    {
        // Go returns only when the search has ended by itself, so reaching the assertions at all
        // shows that the limit took effect.
        var (lines, move, _) = Go("position startpos", "go movetime 100");
        Assert.NotEqual(0, move);
        Assert.StartsWith("bestmove", lines[^1]);
        var (l2, m2, _) = Go("position startpos", "go nodes 5000");
        Assert.NotEqual(0, m2);
        Assert.StartsWith("bestmove", l2[^1]);
    }

    [Fact]
    public void Aspiration_steps()
    {
        int alpha = 84, beta = 116, delta = 16;
        // 60 is below alpha, so alpha becomes 60 - 16 = 44 and delta grows by half to 24. The next
        // failure gives 30 - 24 = 6 and 36; then 200 is above beta, which becomes 200 + 36 = 236
        // with delta 54. A value inside the window, such as 100, returns false and ends the
        // widening.
        Assert.True(Search.widen(60, ref alpha, ref beta, ref delta));
        Assert.Equal((44, 116, 24), (alpha, beta, delta));
        Assert.True(Search.widen(30, ref alpha, ref beta, ref delta));
        Assert.Equal((6, 36), (alpha, delta));
        Assert.True(Search.widen(200, ref alpha, ref beta, ref delta));
        Assert.Equal((236, 54), (beta, delta));
        Assert.False(Search.widen(100, ref alpha, ref beta, ref delta));
        int a2 = -31990, b2 = 0, d2 = 100;
        // -31995 - 100 would fall below the lowest score, so alpha is held at -InfiniteScore.
        Assert.True(Search.widen(-31995, ref a2, ref b2, ref d2));
        Assert.Equal(-Types.InfiniteScore, a2);
    }

    [Fact]
    public void Thread_options()
    {
        EngineFixture.Send("setoption name Threads value 3");
        Assert.Equal(new[] { 0, 1, 2 }, Pool.threads.ConvertAll(t => t.idx).ToArray());
        // With the option at 0 the depth is chosen from the number of threads: 8 for three
        // threads, 14 for eight. Any other setting is doubled into half-plies, so 5 gives 10.
        Assert.Equal(8, Pool.minimumSplitDepth);
        EngineFixture.Send("setoption name Min Split Depth value 5");
        Assert.Equal(10, Pool.minimumSplitDepth);
        EngineFixture.Send("setoption name Min Split Depth value 0", "setoption name Threads value 8");
        Assert.Equal(14, Pool.minimumSplitDepth);
        EngineFixture.Send("setoption name Threads value 1");
        Assert.Single(Pool.threads);
        Assert.Equal(8, Pool.minimumSplitDepth);
    }

    [Fact]
    public void A_position_command_during_a_search_leaves_its_position_alone()
    {
        using var done = new ManualResetEventSlim();
        Search.DifficultyTest = done.Set;
        Uci.send("position fen 4k3/8/8/8/8/8/4P3/4K3 w - - 0 1");
        Uci.send("go infinite");
        // The search works on its own root position, so this command changes only Uci.pos; the
        // last two assertions check both sides of that separation.
        Uci.send("position startpos moves e2e4");
        Uci.send("stop");
        Assert.True(BoundedWait.Signal(done, TimeSpan.FromSeconds(30)));
        Pool.wait_for_think_finished();
        Assert.Equal("4k3/8/8/8/8/8/4P3/4K3 w - - 0 1", Search.RootPos.fen());
        Assert.Equal("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1", Uci.pos.fen());
    }

    [Fact]
    public void Infinite_search_ends_on_stop()
    {
        int move = -1;
        using var done = new ManualResetEventSlim();
        Search.DifficultyTest = () =>
        {
            move = Search.RootMoves[0].pv[0];
            done.Set();
        };
        Uci.send("position startpos");
        Uci.send("go infinite");
        // The stop may arrive before the first iteration is complete, yet the search must still
        // answer with a move.
        Uci.send("stop");
        // The signal shows that the hook ran; without it the initial -1 would satisfy the last
        // assertion.
        Assert.True(BoundedWait.Signal(done, TimeSpan.FromSeconds(30)));
        Pool.wait_for_think_finished();
        Assert.NotEqual(0, move);
    }
}
