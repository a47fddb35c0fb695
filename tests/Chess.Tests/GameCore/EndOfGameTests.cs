/*
 * Plays short games to their last move and checks the reported result, the game-over flag and the
 * dialog. A test starts a game, subscribes Results, sets up a position and plays moves written as
 * from and to squares. Between two players a mate gives 1 whichever side mates, and a draw gives
 * 0; against the engine the number is told from the player's side, so a loss gives -1.
 * ListenResults has to follow Start, and the single-entry checks rely on Start having dropped the
 * earlier subscription.
 */
using Chess.Foundation;
using Chess.Game;
using Chess.Screens;
using Chess.Training;
using static Chess.Tests.GameCore.GameHarness;

namespace Chess.Tests.GameCore;

[Collection(GameStateCollection.Name)]
public class EndOfGameTests
{
    private static readonly List<int> Results = new();

    private static void ListenResults()
    {
        // The list is static and shared by the tests of this class, so old results have to go
        // before a new game reports.
        Results.Clear();
        ShareEvent.OnCompleteGame += Results.Add;
    }

    private static void Play(params string[] moves)
    {
        foreach (string m in moves)
        {
            Move(m);
            // Slightly longer than the 0.3 s piece animation, so closeIO is released before the
            // next move.
            Frames.Run(0.35f);
        }
    }

    [Fact]
    public void FoolsMateInATwoPlayerGameIsAVictory()
    {
        Start(Mode.DoubleNew);
        ListenResults();
        Play("f2f3", "e7e5", "g2g4", "d8h4");
        Assert.True(ShareClass.gameOver);
        Assert.Equal(new[] { 1 }, Results);
        Popups.AssertShownAfterMove(DialogType.Victory);
        // This is h4, the square of the mating queen, not that of the mated king.
        Assert.True(((TestGrid)Board.grids[7, 3]!).attackShown);
        Assert.False(ShareClass.resign);
    }

    [Fact]
    public void DrawnByTooLittleMaterial()
    {
        Start(Mode.DoubleNew);
        ListenResults();
        Setup("4k3/8/8/8/8/8/3r4/4KN2 w - - 0 1");
        // The king takes the rook on d2, which leaves a lone knight against a bare king; the
        // second position leaves bishop and knight and is drawn here too.
        Play("e1d2");
        Assert.Equal(new[] { 0 }, Results);
        Assert.Equal(DrawType.Impossibility, DrawDialog.type);
        Popups.AssertShownAfterMove(DialogType.Draw);

        Start(Mode.DoubleNew);
        ListenResults();
        Setup("4k3/8/8/8/8/8/3r4/2B1KN2 w - - 0 1");
        Play("e1d2");
        Assert.Equal(new[] { 0 }, Results);

        Start(Mode.DoubleNew);
        ListenResults();
        // After the capture each side still has a bishop, which is enough for the game to go on.
        Setup("4kb2/8/8/8/8/8/3r4/2B1K3 w - - 0 1");
        Play("e1d2");
        Assert.Empty(Results);
        Assert.False(ShareClass.gameOver);
    }

    /// <summary>
    /// The rook's quiet move adds one to the clock: 48 becomes 49 and play continues, 49 becomes 50
    /// and the game is drawn. The limit is therefore counted in half moves.
    /// </summary>
    [Theory]
    [InlineData(48, false)]
    [InlineData(49, true)]
    public void DrawnByTheHalfMoveClock(int clock, bool drawn)
    {
        Start(Mode.DoubleNew);
        ListenResults();
        Setup("4k3/8/8/8/8/8/8/R3K3 w - - " + clock + " 30");
        Play("a1a2");
        Assert.Equal(drawn, ShareClass.gameOver);
        if (drawn)
        {
            Assert.Equal(DrawType.Limit50, DrawDialog.type);
            Assert.Equal(new[] { 0 }, Results);
        }
    }

    [Fact]
    public void MateOnTheFiftiethHalfMoveIsAMate()
    {
        Start(Mode.DoubleNew);
        ListenResults();
        // The rook move brings the clock to 50 and mates at the same time, so this holds the mate
        // check ahead of the clock check.
        Setup("k7/8/1K6/8/8/8/8/7R w - - 49 60");
        Play("h1h8");
        Assert.Equal(new[] { 1 }, Results);
        Popups.AssertShownAfterMove(DialogType.Victory);
    }

    [Fact]
    public void Stalemate()
    {
        Start(Mode.DoubleNew);
        ListenResults();
        Setup("k7/8/1K6/8/8/8/8/2Q5 w - - 0 1");
        Play("c1c7");
        Assert.Equal(new[] { 0 }, Results);
        Assert.Equal(DrawType.Stalemate, DrawDialog.type);
        // c7 is where the stalemating queen stands; the mark is used for this draw as well as for
        // a mate.
        Assert.True(((TestGrid)Board.grids[2, 6]!).attackShown);
    }

    [Fact]
    public void RepeatedChecksWithoutAChoiceDraw()
    {
        Start(Mode.DoubleNew);
        ListenResults();
        Setup("7k/6p1/7p/8/8/8/8/K4Q2 w - - 0 1");
        Play("f1f8", "h8h7", "f8f5", "h7h8", "f5f8", "h8h7", "f8f5", "h7h8");
        Assert.False(ShareClass.gameOver);
        // Eight moves leave four entries, one for each white check; Black's replies add none. The
        // fifth check then ends the game.
        Assert.Equal(4, Simulator.Instance.checkList.Count);
        Play("f5f8");
        Assert.True(ShareClass.gameOver);
        Assert.Equal(DrawType.Repetition, DrawDialog.type);
        Assert.Equal(new[] { 0 }, Results);
    }

    [Fact]
    public void ACheckWithARealChoiceStartsTheCountAgain()
    {
        Start(Mode.DoubleNew);
        Setup("7k/6p1/7p/8/8/8/8/K4Q2 w - - 0 1");
        Play("f1f8", "h8h7", "f8f5");
        Assert.Equal(2, Simulator.Instance.checkList.Count);
        // With a bishop on e7 the check on f8 can also be answered by a capture. Setup has just
        // emptied the list, so "x" is added to give the move something to clear.
        Setup("7k/4b1p1/7p/8/8/8/8/K4Q2 w - - 0 1");
        Simulator.Instance.checkList.Add("x");
        Play("f1f8");
        Assert.Empty(Simulator.Instance.checkList);
    }

    [Theory]
    [InlineData(false, new[] { "f2f3", "e7e5", "g2g4" }, "d8h4", -1, DialogType.Defeat)]
    [InlineData(true, new[] { "f2f3", "e7e5", "g2g4" }, "d8h4", 1, DialogType.Victory)]
    [InlineData(false, new[] { "e2e4", "f7f6", "d2d4", "g7g5" }, "d1h5", 1, DialogType.Victory)]
    [InlineData(true, new[] { "e2e4", "f7f6", "d2d4", "g7g5" }, "d1h5", -1, DialogType.Defeat)]
    public void FoolsMateAgainstTheEngineIsToldFromThePlayersSide(bool invert, string[] opening, string mate, int result, DialogType popup)
    {
        // The opening is played between two players, where both sides can be moved by hand, and
        // only its FEN is carried into the single-player game. With invert false the player has
        // White, so d8h4 is a loss (-1); with invert true the same move is a win (1).
        Start(Mode.DoubleNew);
        Play(opening);
        string before = FenText;
        Start(Mode.SingleNew);
        ListenResults();
        Setup(before, invert);
        Move(mate);
        // No frame has run since the move, so the result has to be reported within the move
        // itself.
        Assert.Equal(new[] { result }, Results);
        Popups.AssertShownAfterMove(popup);
        Assert.True(ShareClass.gameOver);
        Assert.False(ShareClass.resign);
        Frames.Run(1.2f);
        Assert.False(ShareClass.AIThinking);
    }

    [Theory]
    [InlineData("h1h2", -1, DialogType.Defeat)]
    [InlineData("h1h8", 1, DialogType.Victory)]
    public void ThePuzzleMoveLimitLosesUnlessTheMoveMates(string move, int result, DialogType popup)
    {
        Start(Mode.DoubleNew);
        ShareClass.mode = Mode.Ending;
        ShareClass.endingLimit = 0;
        // Handlers run in the order they were added. The list left by the two-player start is
        // replaced so that VictoryCheckEnding judges the move, after the controller and the
        // territory have been updated. With a limit of 0 the first move already decides: h1h2
        // loses, while h1h8 mates and wins.
        ShareEvent.OnAfterChessMove = null;
        ShareEvent.OnAfterChessMove += Controller.OnAfterChessMove;
        ShareEvent.OnAfterChessMove += ChessPath.Instance.RefreshTerritory;
        ShareEvent.OnAfterChessMove += Simulator.Instance.VictoryCheckEnding;
        Popups.Install();
        ListenResults();
        Setup("k7/8/1K6/8/8/8/8/7R w - - 0 1");
        Move(move);
        Assert.Equal(new[] { result }, Results);
        Popups.AssertShownAfterMove(popup);
    }
}
