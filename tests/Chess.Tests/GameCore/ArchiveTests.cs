/*
 * Covers saving, restoring and undoing games, and the stored theme and medal sets. Save writes the
 * current position and the earlier ones to Store, and starting in an archive mode reads them back.
 * Undo takes back one move with two players and two against the engine, so that the player is to
 * move again. The tests read both the stored text and the restored statics, so a change to the
 * stored format shows up here.
 */
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Game;
using Platform.Saves;
using static Chess.Tests.GameCore.GameHarness;

namespace Chess.Tests.GameCore;

[Collection(GameStateCollection.Name)]
public class ArchiveTests
{
    private const string Start0 = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";
    private const string AfterE4 = "rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1";

    /// <summary>
    /// Runs 0.35 s of frames after each move. Tests that play the engine's side by hand call Move
    /// directly instead, which leaves no frames for a reply to arrive.
    /// </summary>
    private static void Play(params string[] moves)
    {
        foreach (string m in moves)
        {
            Move(m);
            Frames.Run(0.35f);
        }
    }

    private static ArchiveManager A => ArchiveManager.Instance;

    [Fact]
    public void TwoPlayerSaveAfterE4()
    {
        Start(Mode.DoubleNew);
        Play("e2e4");
        A.Save();
        // Positions are stored newest first, separated by semicolons.
        Assert.Equal(AfterE4 + ";" + Start0, Store.GetString("Chess_Board_Archive_Double"));
        // Squares are file:rank counted from zero, so 4:1 to 4:3 is e2 to e4. The start position
        // has no move before it and gets 0:0 for both squares.
        Assert.Equal("4:1 4:3 0;0:0 0:0 0", Store.GetString("Chess_Move_Track_Archive_Double"));
        Assert.Equal(0, Store.GetInt("Chess_Invert_Archive_Double"));
        Assert.Equal("", Store.GetString("Perpetual_Check_Archive_Double"));

        Start(Mode.DoubleArchive);
        Assert.Equal(AfterE4, FenText);
        Assert.Equal(P("e2"), GameManager.mt.from);
        Assert.Equal(P("e4"), GameManager.mt.to);
        Assert.Equal(GridState.TackFrom, ((TestGrid)Board.grids[4, 1]!).state);
        Assert.Equal(GridState.TrackTo, ((TestGrid)Board.grids[4, 3]!).state);
        Assert.False(A.CantUndo());
        A.Undo();
        Assert.Equal(Start0, FenText);
        Assert.True(A.CantUndo());
    }

    [Fact]
    public void UndoAgainstTheEngineTakesBackBothMoves()
    {
        Start(Mode.SingleNew);
        Setup(Start0);
        Move("e2e4");
        Move("e7e5");
        Move("g1f3");
        Move("b8c6");
        // Takes back b8c6 and g1f3, leaving White to move with e7e5 as the last move shown. The
        // second Undo removes the other pair and reaches the start, where from and to are equal.
        A.Undo();
        Assert.Equal("rnbqkbnr/pppp1ppp/8/4p3/4P3/8/PPPP1PPP/RNBQKBNR w KQkq e6 0 2", FenText);
        Assert.Equal(P("e7"), GameManager.mt.from);
        Assert.Equal(P("e5"), GameManager.mt.to);
        A.Undo();
        Assert.Equal(Start0, FenText);
        Assert.Equal(GameManager.mt.from, GameManager.mt.to);
        Assert.True(A.CantUndo());
    }

    [Fact]
    public void PlayingBlackTheEnginesOpeningCannotBeTakenBack()
    {
        Start(Mode.SingleNew);
        Setup(Start0, invert: true);
        Move("e2e4");
        // Only the engine's move has been played. Taking it back would leave White to move, which
        // is not the player's turn, so undo is refused.
        Assert.True(A.CantUndo());
        Move("c7c5");
        Move("g1f3");
        // Removes g1f3 and c7c5 but keeps the engine's e2e4, so Black is to move again.
        A.Undo();
        Assert.Equal(AfterE4, FenText);
        Assert.True(A.CantUndo());
    }

    [Fact]
    public void TwoPlayerUndoTakesBackOneMove()
    {
        Start(Mode.DoubleNew);
        Play("e2e4", "e7e5");
        A.Undo();
        Assert.Equal(AfterE4, FenText);
        A.Undo();
        Assert.Equal(Start0, FenText);
    }

    [Fact]
    public void SinglePlayerSaveKeepsLevelAndSide()
    {
        Start(Mode.SingleNew);
        Setup(Start0, invert: true);
        GameManager.level = 6;
        Move("e2e4");
        A.Save();
        Assert.Equal(1, Store.GetInt("Chess_Invert_Archive_Single"));
        Assert.Equal(6, Store.GetInt("Chess_Level_Archive_Single"));
        // Set after Save, so the dontAsk value seen after the restore comes from this setting and
        // not from the saved game.
        GameData.SwapSideDontAsk = true;

        Start(Mode.SingleArchive);
        Assert.Equal(6, GameManager.level);
        Assert.True(GameManager.invert);
        Assert.True(GameManager.dontAsk);
        Assert.Equal(AfterE4, FenText);
    }

    [Fact]
    public void ASavedGameThePlayersMoveEndedStaysEnded()
    {
        Start(Mode.SingleNew);
        Setup("4k3/8/8/8/8/8/3r4/4KN2 w - - 0 1");
        // The king takes the rook on d2, leaving king and knight against a bare king, which is a
        // draw.
        Play("e1d2");
        Assert.True(ShareClass.gameOver);
        A.Save();
        Start(Mode.SingleArchive);
        Assert.Equal("4k3/8/8/8/8/8/3K4/5N2 b - - 0 1", FenText);
        Assert.True(ShareClass.gameOver);
        // Black, the engine's side, is to move in the restored position, but a finished game must
        // not set the lock for a reply.
        Assert.False(ShareClass.AIThinking);
    }

    [Fact]
    public void RepetitionListIsSavedAndRestored()
    {
        Start(Mode.DoubleNew);
        Setup("7k/6p1/7p/8/8/8/8/K4Q2 w - - 0 1");
        Play("f1f8", "h8h7", "f8f5");
        // A copy is needed because the live list is cleared below, which in turn proves that the
        // restored entries come from the store.
        List<string> saved = new(Simulator.Instance.checkList);
        A.Save();
        Simulator.Instance.checkList.Clear();
        Start(Mode.DoubleArchive);
        Assert.Equal(saved, Simulator.Instance.checkList);
        A.Undo();
        // Undoing the queen's second check drops its entry and keeps the first.
        Assert.Equal(saved.Take(1), Simulator.Instance.checkList);
    }

    /// <summary>
    /// The second board is the start position with a letter in the halfmove field, so one bad field
    /// is enough to reject the save.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - x 1")]
    public void UnreadableSavedGameCountsAsAbsent(string board)
    {
        Start(Mode.DoubleNew);
        Store.SetString("Chess_Board_Archive_Double", board);
        Store.SetString("Chess_Move_Track_Archive_Double", "1:1 2:2 0");
        Start(Mode.DoubleArchive);
        Assert.False(Store.HasKey("Chess_Board_Archive_Double"));
        Assert.False(Store.HasKey("Chess_Move_Track_Archive_Double"));
        Assert.True(A.CantUndo());
    }

    [Fact]
    public void MissingSavedGameRestoresNothing()
    {
        Start(Mode.DoubleArchive);
        // Code that runs after a two-player archive start must allow for a null fen, since an
        // absent save sets up no position here.
        Assert.Null(GameManager.fen);
    }

    [Fact]
    public void ThemeAndMedalSets()
    {
        Start(Mode.DoubleNew);
        // Clearing the cached sets makes the getters read from Store again. Without this they
        // could return values left by an earlier test.
        A.themeSet = null;
        A.medalSet = null;
        Assert.Equal(new[] { 0, 1, 2 }, A.GetThemeSet().OrderBy(i => i));
        A.UnlockTheme(5);
        A.UnlockTheme(5);
        // Unlocking 5 twice stores it once.
        Assert.Equal("0;1;2;5", Store.GetString("Theme_Unlock_Archive"));
        Assert.Empty(A.GetMedalSet());
        A.CompleteMedal(3);
        A.CompleteMedal(1);
        // Medals are stored in the order they were completed, so the reads below sort them before
        // comparing.
        Assert.Equal("3;1", Store.GetString("Medal_Archive"));
        A.themeSet = null;
        A.medalSet = null;
        Assert.Equal(new[] { 0, 1, 2, 5 }, A.GetThemeSet().OrderBy(i => i));
        Assert.Equal(new[] { 1, 3 }, A.GetMedalSet().OrderBy(i => i));
    }

    [Fact]
    public void StoredUndoUnderTheTestSettingAddsTwo()
    {
        Start(Mode.DoubleNew);
        Play("e2e4");
        Store.SetInt("RewardTestUser", 1);
        AdManager.rewardType = RewardType.Undo;
        int before = GameData.Undo;
        // The same reward takes two routes: with the test setting on it adds two stored undos and
        // leaves the board alone, and with it off it takes back the move at once.
        ShareEvent.RewardFinish();
        Assert.Equal(before + 2, GameData.Undo);
        Assert.Equal(AfterE4, FenText);
        Store.SetInt("RewardTestUser", 0);
        ShareEvent.RewardFinish();
        Assert.Equal(Start0, FenText);
    }
}
