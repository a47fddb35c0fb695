/*
 * Plays random games to their end to show that the move pipeline, the engine's replies, undo and
 * saved games hold together over many moves. PlayOneGame waits for the human's turn, sometimes
 * undoes or resumes, then plays a random entry from LegalMoves, until ShareClass.gameOver is set.
 * The two-player test runs a simpler loop without waiting for an engine. Both tests seed their
 * Random with a fixed number, so the sequence of random draws repeats from run to run.
 */
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Game;
using Chess.Training;
using Platform.Runtime;
using Xunit.Abstractions;
using static Chess.Tests.GameCore.GameHarness;

namespace Chess.Tests.GameCore;

/// <summary>Whole games through the real pipeline, engine and history.</summary>
[Collection(GameStateCollection.Name)]
public class SoakTests(ITestOutputHelper output)
{
    /// <summary>
    /// Counted as two for each human move, to cover the engine's reply, so 600 means 300 human
    /// moves. Undone moves are not subtracted.
    /// </summary>
    private const int MaxPlies = 600;

    /// <summary>
    /// Plays random legal moves for the human until the game ends; the engine answers through the
    /// frame loop. Now and then the human takes a move back, and some games are saved and resumed.
    /// </summary>
    private static int PlayOneGame(Random rng, bool humanBlack, int level, bool resume, Action<int> onResult)
    {
        Start(Mode.SingleNew, runStart: false);
        ShareEvent.OnCompleteGame += onResult;
        GameData.Color = humanBlack;
        GameData.Level = level;
        // Colour and level are set before the first frames run, so they are in place when the play
        // button starts the game.
        Host.StepSeconds(0.05f);
        Popups.PlaySetup();
        Assert.Equal(humanBlack, GameManager.invert);
        int plies = 0;
        Stack<string> turns = new();
        while (!ShareClass.gameOver && plies < MaxPlies)
        {
            bool settled = false;
            for (int frame = 0; frame < 3600 && !settled; frame++)
            {
                // The human may move only when the engine is idle, input is open and the side to
                // move is the human's, which is black when the board is inverted. The wait ends
                // after 3600 frames, so a missing reply fails instead of hanging.
                settled = ShareClass.gameOver
                    || (!ShareClass.AIThinking && !ShareClass.closeIO && GameManager.fen!.black == GameManager.invert);
                if (!settled)
                {
                    Frames.StepWithEngine();
                }
            }
            Assert.True(settled, "The engine did not answer in " + FenText);
            if (ShareClass.gameOver)
            {
                break;
            }
            // The stack holds the position at each human turn. After an undo the loop returns here
            // with the same position already on top, and the comparison keeps it from being pushed
            // twice.
            if (turns.Count == 0 || turns.Peek() != FenText)
            {
                turns.Push(FenText);
            }
            if (turns.Count >= 2 && rng.Next(12) == 0)
            {
                // The undo button's way: a stored undo raises the reward event with the purpose Undo.
                Assert.False(ArchiveManager.Instance.CantUndo());
                AdManager.rewardType = RewardType.Undo;
                ShareEvent.RewardFinish();
                // One undo takes back the human's move and the engine's reply, so dropping the
                // current entry must leave the position now on the board.
                turns.Pop();
                Assert.Equal(turns.Peek(), FenText);
                continue;
            }
            // Reached at most once in a game, since every pass that gets this far goes on to add
            // two plies. The turns stack is kept, so later undos also depend on the history having
            // been restored.
            if (resume && plies == 10)
            {
                string before = FenText;
                ArchiveManager.Instance.Save();
                Start(Mode.SingleArchive);
                ShareEvent.OnCompleteGame += onResult;
                Assert.Equal(before, FenText);
                Assert.Equal(humanBlack, GameManager.invert);
                Assert.Equal(level, GameManager.level);
            }
            List<string> moves = LegalMoves().ToList();
            Assert.NotEmpty(moves);
            string uci = moves[rng.Next(moves.Count)];
            // A fifth letter names the promotion piece. Move then only opens the chooser, and
            // Promote finishes the move.
            if (uci.Length == 5)
            {
                Move(uci[..4]);
                Promote(uci[..2], uci.Substring(2, 2), ChessTool.CharToType(uci[4]));
            }
            else
            {
                Move(uci);
            }
            plies += 2;
        }
        // Reaching the ply limit also ends the loop, so this tells a finished game from one that
        // was cut off.
        Assert.True(ShareClass.gameOver, "The game did not end by a rule: " + FenText);
        GameHarness.Host.StepUntilWithin(() => !ShareClass.closeIO, 2f);
        Assert.False(ShareClass.AIThinking, "The lock stayed set after the game ended: " + FenText);
        return plies;
    }

    [Fact]
    public void FiftyGamesAgainstTheEngineEndByARule()
    {
        EngineHarness.EnsureEngine();
        int refused = AI.refusedReplies;
        Random rng = new(7);
        int plies = 0;
        Dictionary<int, int> results = new() { [1] = 0, [0] = 0, [-1] = 0 };
        for (int game = 0; game < 50; game++)
        {
            // The value 2 lies outside the accepted range of -1 to 1, so a game that ends without
            // reporting a result fails.
            int result = 2;
            // Colour alternates and the level cycles through three values, so each pairing returns
            // every six games. Games 2, 7, 12 and so on, ten in total, are saved and resumed.
            plies += PlayOneGame(rng, humanBlack: game % 2 == 1, level: game % 3, resume: game % 5 == 2, r => result = r);
            Assert.Equal(refused, AI.refusedReplies);
            Assert.InRange(result, -1, 1);
            results[result]++;
        }
        output.WriteLine($"50 games, {plies} plies; player wins {results[1]}, draws {results[0]}, losses {results[-1]}");
        Assert.True(plies > 50 * 4);
    }

    [Fact]
    public void TwoPlayerRandomGameEndsByARule()
    {
        Random rng = new(11);
        for (int game = 0; game < 10; game++)
        {
            Start(Mode.DoubleNew);
            int plies = 0;
            while (!ShareClass.gameOver && plies < 2000)
            {
                List<string> moves = LegalMoves().ToList();
                string uci = moves[rng.Next(moves.Count)];
                if (uci.Length == 5)
                {
                    Move(uci[..4]);
                    Promote(uci[..2], uci.Substring(2, 2), ChessTool.CharToType(uci[4]));
                }
                else
                {
                    Move(uci);
                }
                Frames.Run(0.35f);
                plies++;
            }
            Assert.True(ShareClass.gameOver);
            // Each move leaves exactly one history record. A promotion counts once too, although
            // it takes two calls.
            Assert.Equal(plies, ArchiveManager.Instance.record.fen.Count);
        }
    }
}
