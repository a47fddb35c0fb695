/*
 * Plays games through the inherited Run, which executes script lines on the headless host and
 * compares the exit code. StraightIntoGame.Start sets up a two-player game or a single-player one,
 * and "board fen" then places positions close to the ending under test. Code after Run reads what
 * the run left behind: the pieces, the host's error and its failures. The last two tests turn to
 * the script commands themselves, expecting codes 3 and 2.
 */
using Chess.Game;
using Chess.Game.PlayScene;
using Chess.Game.View2D;
using Chess.Testing;

namespace Chess.Tests.Flows;

/// <summary>Games played by scripted clicks and drags, from the game scene on, in both shapes.</summary>
public sealed class GameFlowTests : FlowTest
{
    [Fact]
    public void TwoPlayersMoveInTurnOnTheFlatBoardInBothOrientations()
    {
        // Waits count frames, so 25 gives a move about 0.4 s to finish before the next one. After
        // the turn the 2D view is asked for again, and play goes on from the same position.
        string[] script =
        [
            "wait 10",
            "board view 2d",
            "board click e2 e4",
            "wait 25",
            "board click e7 e5",
            "wait 25",
            "board expect e4 P",
            "board expect e5 p",
            "turn",
            "wait 20",
            "board view 2d",
            "expect Horizontal2D active",
            "board drag g1 f3",
            "wait 25",
            "board click b8 c6",
            "wait 25",
            "board expect f3 N",
            "board expect c6 n",
            "quit",
        ];

        Run(script, () => StraightIntoGame.Start(two: true));

        // Black's pieces stand turned for the player across the board.
        global::Chess.Game.Chess knight = Board.chesses[2, 5]!;
        // Indices are file then rank from zero, so [2, 5] is c6, where the script put the knight
        // from b8.
        Assert.True(knight.black);
        Assert.Equal(180f, ((Chess2D)knight).rt!.Rotation, 1);
    }

    [Fact]
    public void ASinglePlayerGameEndsInMateAndStaysOverInBothViews()
    {
        string[] script =
        [
            "wait 30",
            "click PlayBtn",
            "wait 30",
            "board fen 6k1/5ppp/8/8/8/8/8/R5K1 w - - 0 1",
            "wait 3",
            "board over none",
            "board click a1 a8",
            "board wait",
            "board expect a8 R",
            "board over win",
            "wait 70",

            // Once the game is over the board takes no more moves, in either view.
            "board click g1 h1",
            "wait 20",
            "board expect g1 K",
            "turn",
            "wait 30",
            "board view 3d",
            "board expect a8 R",
            "board click a8 b8",
            "wait 20",
            "board expect a8 R",
            "board expect g1 K",
            "board over win",
            "quit",
        ];

        Run(script, () => StraightIntoGame.Start(two: false));
    }

    [Fact]
    public void TwoPlayerGamesEndInStalemateByRepeatedChecksAndByTheMoveClock()
    {
        // The repeated position is queen f8, king h8, Black to move: reached by f1 f8, then f7 f8
        // twice, so no draw may be declared before that last move. The final FEN starts its
        // halfmove clock at 99, and the quiet a1 a2 brings it to 100, fifty moves by each side.
        string[] script =
        [
            "wait 10",
            "board fen k7/8/8/2Q5/8/8/8/7K w - - 0 1",
            "wait 3",
            "board drag c5 b6",
            "board wait",
            "board over draw stalemate",
            "wait 70",
            "back",
            "wait 30",

            // The queen checks from f8 and f7 while the king has no real choice: the third time drawn.
            "board fen 7k/8/8/8/8/8/8/K4Q2 w - - 0 1",
            "wait 3",
            "board over none",
            "board click f1 f8", "board wait", "board click h8 h7", "board wait",
            "board click f8 f7", "board wait", "board click h7 h8", "board wait",
            "board click f7 f8", "board wait", "board click h8 h7", "board wait",
            "board click f8 f7", "board wait", "board click h7 h8", "board wait",
            "board over none",
            "board click f7 f8",
            "board wait",
            "board over draw repetition",
            "wait 70",
            "back",
            "wait 30",

            "board fen r6k/8/8/8/8/8/8/R6K w - - 99 60",
            "wait 3",
            "board click a1 a2",
            "board wait",
            "board over draw limit50",
            "quit",
        ];

        Run(script, () => StraightIntoGame.Start(two: true));
    }

    [Fact]
    public void ABoardCommandThatDoesNotHoldEndsTheRunWithTheExpectationCode()
    {
        string[] script = ["wait 5", "board expect e4 P", "board over win", "quit"];
        // The pawn still stands on e2 and nobody has won, so both lines fail; the first failure
        // does not stop the run, which is why two are counted.
        Run(script, () => StraightIntoGame.Start(two: true), exit: 3);
        Assert.Equal(2, Host.LastFailures.Count);
    }

    [Fact]
    public void AScreenshotLineIsRefusedWhereNothingIsDrawn()
    {
        // Code 2 is the one for which Run does not require that the script reached its end.
        Run(["wait 5", "screenshot " + Path.Combine(Data, "shot.png"), "quit"], () => StraightIntoGame.Start(two: true), exit: 2);
        Assert.StartsWith("Script line 2 (screenshot ", Host.LastError, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(Data, "shot.png")));
    }
}
