/*
 * Checks the passage between the game and the engine: strength settings going in, and packed move
 * numbers coming back. In a reply the origin square is in bits 6 to 11 and the target in bits 0 to
 * 5, with squares counted from a1 = 0 to h8 = 63. EngineBridgeTests feeds replies in by hand and
 * then runs frames, so no search is needed; DifficultyHookTests uses the running engine and reads
 * AI.move directly. Much of the state is static, so tests set flags such as AIThinking and isHint
 * themselves and put the Strategy values back.
 */
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Game;
using Chess.Game.PlayScene;
using Platform.Saves;
using Waits;
using static Chess.Tests.GameCore.GameHarness;

namespace Chess.Tests.GameCore;

[Collection(GameStateCollection.Name)]
public class EngineBridgeTests
{
    /// <summary>
    /// The columns are cohort, mode, level, skill and depth. Mode 0 in the cohort gives the same 20
    /// and 9 at level 8 as outside it, while mode 1 lowers the depth there to 5.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, 0, 1)]
    [InlineData(false, 0, 5, 17, 3)]
    [InlineData(false, 0, 6, 18, 4)]
    [InlineData(false, 0, 8, 20, 9)]
    [InlineData(false, 0, 4, 8, 1)]
    [InlineData(true, 0, 3, 6, 4)]
    [InlineData(true, 0, 8, 20, 9)]
    [InlineData(true, 1, 0, 1, 1)]
    [InlineData(true, 1, 3, 1, 1)]
    [InlineData(true, 1, 4, 0, 1)]
    [InlineData(true, 1, 5, 5, 2)]
    [InlineData(true, 1, 8, 20, 5)]
    [InlineData(true, 2, 7, 15, 4)]
    public void SkillAndDepthByLevelAndCohort(bool cohort, int mode, int level, int skill, int depth)
    {
        // These settings are static, so they are restored in the finally block even when an
        // assertion fails.
        bool had = Strategy.HasDifficultyTestUser2;
        int value = Strategy.DifficultyTestUser2Mode;
        try
        {
            Strategy.HasDifficultyTestUser2 = cohort;
            Strategy.DifficultyTestUser2Mode = mode;
            GameManager.level = level;
            Assert.Equal(skill, AI.Instance.GetSkill());
            Assert.Equal(depth, AI.Instance.GetDepth());
        }
        finally
        {
            Strategy.HasDifficultyTestUser2 = had;
            Strategy.DifficultyTestUser2Mode = value;
        }
    }

    [Fact]
    public void EngineCastlingReplyIsPlayedAsTheKingsStep()
    {
        Start(Mode.SingleNew);
        Setup("r3k2r/8/8/8/8/8/8/R3K2R b KQkq - 0 1");
        // e8 to h8 as the engine writes castling: king from e8 (60) to its rook on h8 (63).
        AI.Instance.OnTarrowickReturnAI((60 << 6) | 63 | 0xC000);
        Frames.Run(0.6f);
        // The king lands on g8 although the reply names h8. Black's castling rights are gone,
        // White's remain, and the clocks go from 0 1 to 1 2.
        Assert.Equal("r4rk1/8/8/8/8/8/8/R3K2R w KQ - 1 2", FenText);
        Assert.Equal(MoveType.Castling, GameManager.mt.type);
    }

    [Fact]
    public void EnginePromotionIsPlayedWithoutTheChooser()
    {
        Start(Mode.SingleNew);
        Setup("4k3/8/8/8/8/8/p7/4K3 b - - 0 1");
        int before = Popups.Shown.Count;
        // a2 (8) to a1 (0), promotion to a queen: kind 0x4000, piece type 5 - 2 = 3.
        AI.Instance.OnTarrowickReturnAI((8 << 6) | 0 | 0x4000 | (3 << 12));
        Frames.Run(0.6f);
        Assert.Equal("4k3/8/8/8/8/8/8/q3K3 w - - 0 2", FenText);
        // An unchanged count shows that no dialog was opened, the promotion chooser included.
        Assert.Equal(before, Popups.Shown.Count);
        Frames.Run(0.4f);
        Assert.False(ShareClass.AIThinking);
    }

    [Fact]
    public void EngineWithoutAMoveEndsTheGame()
    {
        Start(Mode.SingleNew);
        List<int> results = new();
        ShareEvent.OnCompleteGame += results.Add;
        Setup("k7/8/1K6/8/8/8/8/2Q5 w - - 0 1");
        Move("c1c7");
        // The player's move is stalemate, so the game ends within the move and no reply is
        // involved.
        Assert.Equal(new[] { 0 }, results);

        Start(Mode.SingleNew);
        results.Clear();
        ShareEvent.OnCompleteGame += results.Add;
        Setup("k7/1Q6/1K6/8/8/8/8/8 b - - 0 1", invert: true);
        // Set by hand because no search was started; the last assertion needs a wait that can be
        // ended.
        ShareClass.AIThinking = true;
        // A reply of 0 stands for no move. With the king on a8 mated, it counts as a win for the
        // player.
        AI.Instance.OnTarrowickReturnAI(0);
        Assert.Equal(new[] { 1 }, results);
        Frames.Run(1.1f);
        Assert.Equal(DialogType.Victory, Popups.Last);
        Assert.True(ShareClass.gameOver);
        Assert.False(ShareClass.AIThinking);
    }

    [Fact]
    public void AReplyTheRulesRefuseEndsTheWait()
    {
        Start(Mode.SingleNew);
        Setup("4k3/8/8/8/8/8/8/4K3 b - - 0 1");
        ShareClass.AIThinking = true;
        // e8 to e1 is no move of the black king.
        AI.Instance.OnTarrowickReturnAI((60 << 6) | 4);
        Frames.Run(0.6f);
        // A refused reply must still release the wait, or the game would go on thinking. The FEN
        // stays as it was, with Black to move.
        Assert.False(ShareClass.AIThinking);
        Assert.Equal("4k3/8/8/8/8/8/8/4K3 b - - 0 1", FenText);
    }

    [Fact]
    public void AHintVideoUnderTheTestSettingAddsTwoHints()
    {
        Start(Mode.DoubleNew);
        Platform.Saves.Store.SetInt("RewardTestUser", 1);
        AdManager.rewardType = RewardType.Hint;
        List<int> added = new();
        ShareEvent.OnHintCountAdd += added.Add;
        int before = GameData.Hint;
        ShareEvent.RewardFinish();
        // The stored count and the announced amount have to agree on 2. The reward only adds hints
        // and asks for none, so isHint and AIThinking stay false.
        Assert.Equal(before + 2, GameData.Hint);
        Assert.Equal(new[] { 2 }, added);
        Assert.False(AI.isHint);
        Assert.False(ShareClass.AIThinking);
    }

    [Fact]
    public void HintRepliesAreShownNeverPlayed()
    {
        Start(Mode.SingleNew);
        Setup("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1");
        // The flag has to be set before the reply arrives, since it decides whether the move is
        // shown or played.
        AI.isHint = true;
        ShareClass.AIThinking = true;
        // 12 is e2 (file 4, row 1) and 28 is e4 (file 4, row 3). The pawn on e2 is picked and only
        // the suggested e4 is marked; e3 stays Normal although the pawn could go there.
        ShareEvent.TarrowickReturn((12 << 6) | 28);
        Frames.Run(0.6f);
        Assert.Equal("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", FenText);
        Assert.False(ShareClass.AIThinking);
        Assert.True(PropButton.hinting);
        Assert.Same(Board.chesses[4, 1], Controller.pickChess);
        Assert.Equal(GridState.Valid, ((TestGrid)Board.grids[4, 3]!).state);
        Assert.Equal(GridState.Normal, ((TestGrid)Board.grids[4, 2]!).state);
        AI.isHint = false;
    }
}

/// <summary>The result hook with the real engine's search.</summary>
[Collection(GameStateCollection.Name)]
public class DifficultyHookTests
{
    private static int AskOnce(bool hint)
    {
        // -1 means that no answer has come yet, so it has to be written before asking; 0 is a real
        // answer. The search answers from its own thread, hence the volatile read, and the
        // exchange takes the move and restores -1. No frames run here, so the frame loop can't
        // take the answer first.
        AI.move = -1;
        if (hint)
        {
            AI.Instance.SendHint();
        }
        else
        {
            AI.Instance.SendFen();
        }
        Assert.True(BoundedWait.Until(() => Volatile.Read(ref AI.move) != -1, TimeSpan.FromSeconds(20)));
        return Interlocked.Exchange(ref AI.move, -1);
    }

    [Fact]
    public void LevelZeroInTheCohortPlaysRandomMovesButHintsStayTheEnginesChoice()
    {
        EngineHarness.EnsureEngine();
        bool had = Strategy.HasDifficultyTestUser2;
        int value = Strategy.DifficultyTestUser2Mode;
        try
        {
            GameHarness.Start(Mode.SingleNew);
            GameHarness.Setup("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", invert: true);
            Strategy.HasDifficultyTestUser2 = true;
            Strategy.DifficultyTestUser2Mode = 1;
            GameManager.level = 0;
            // The replies are never played, so the position stays the same and one set of legal
            // moves serves for every ask.
            SortedSet<string> legal = GameHarness.LegalMoves();
            HashSet<int> moves = new();
            for (int i = 0; i < 24; i++)
            {
                int m = AskOnce(hint: false);
                Assert.Contains(TarrowickPortApp_5._0.Notation.move_to_uci(m, false), legal);
                moves.Add(m);
            }
            // Twenty moves are legal in the starting position; asking for six different ones in 24
            // tries leaves room for chance repeats.
            Assert.True(moves.Count >= 6, "Only " + moves.Count + " different moves at level 0");

            int hint = AskOnce(hint: true);
            Assert.Contains(TarrowickPortApp_5._0.Notation.move_to_uci(hint, false), legal);
            // No frame has handed the hint over, so the flags are cleared by hand for the tests
            // that follow.
            AI.isHint = false;
            ShareClass.AIThinking = false;
        }
        finally
        {
            Strategy.HasDifficultyTestUser2 = had;
            Strategy.DifficultyTestUser2Mode = value;
        }
    }

    [Fact]
    public void NoLegalMoveHandsOverZero()
    {
        EngineHarness.EnsureEngine();
        GameHarness.Start(Mode.SingleNew);
        GameHarness.Setup("k7/1Q6/1K6/8/8/8/8/8 b - - 0 1");
        // Black is mated on a8. The answer must be 0 and not -1, or the wait in AskOnce would run
        // out.
        Assert.Equal(0, AskOnce(hint: false));
    }

    /// <summary>
    /// The choice varies only in the cohort, in mode 1 and at a low level: level 3 still varies,
    /// level 4 keeps the first move.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, true)]
    [InlineData(true, 1, 0, false)]
    [InlineData(true, 1, 3, false)]
    [InlineData(true, 1, 4, true)]
    [InlineData(true, 0, 0, true)]
    [InlineData(true, 2, 0, true)]
    public void TheHookKeepsTheEnginesChoiceUnlessTheRuleSaysOtherwise(bool cohort, int mode, int level, bool alwaysFirst)
    {
        EngineHarness.EnsureEngine();
        // The root moves belong to the one engine shared by the test process, so their entries are
        // copied here and put back in the finally block.
        List<TarrowickPortApp_5._0.RootMove> saved = new(TarrowickPortApp_5._0.Search.RootMoves);
        bool had = Strategy.HasDifficultyTestUser2;
        int value = Strategy.DifficultyTestUser2Mode;
        try
        {
            Strategy.HasDifficultyTestUser2 = cohort;
            Strategy.DifficultyTestUser2Mode = mode;
            GameManager.level = level;
            TarrowickPortApp_5._0.Search.RootMoves.Clear();
            // The numbers 1 to 8 only serve to tell the entries apart. The engine's choice is the
            // head of the list, so 1 stands for it.
            for (int i = 1; i <= 8; i++)
            {
                TarrowickPortApp_5._0.Search.RootMoves.Add(new TarrowickPortApp_5._0.RootMove(i));
            }
            HashSet<int> chosen = new();
            HashSet<int> hints = new();
            // Hint and ordinary calls alternate on the same list, which shows that isHint alone
            // keeps the hint at the first move. Over 200 rounds a varying choice has to reach at
            // least six of the eight entries.
            for (int i = 0; i < 200; i++)
            {
                AI.isHint = false;
                AI.DifficultyTest();
                chosen.Add(Interlocked.Exchange(ref AI.move, -1));
                AI.isHint = true;
                AI.DifficultyTest();
                hints.Add(Interlocked.Exchange(ref AI.move, -1));
            }
            Assert.Equal(new[] { 1 }, hints);
            if (alwaysFirst)
            {
                Assert.Equal(new[] { 1 }, chosen);
            }
            else
            {
                Assert.True(chosen.Count >= 6);
            }
        }
        finally
        {
            AI.isHint = false;
            AI.move = -1;
            Strategy.HasDifficultyTestUser2 = had;
            Strategy.DifficultyTestUser2Mode = value;
            TarrowickPortApp_5._0.Search.RootMoves.Clear();
            TarrowickPortApp_5._0.Search.RootMoves.AddRange(saved);
        }
    }
}
