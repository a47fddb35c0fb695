/*
 * Plays random games to their end, 50 against the engine and 10 with two players, to show that
 * each ends by a rule and leaves the shared state usable. PlayOneGame waits until it is the
 * human's turn, picks a legal move and lets the frame loop deliver the engine's reply. The random
 * seeds are fixed, so the same replies lead to the same games. State lives in statics such as
 * ShareClass and GameManager, hence the shared test collection.
 */
using Xunit.Abstractions;
using static Chess.Tests.GameCore.GameHarness;

namespace Chess.Tests.GameCore;

/// <summary>Whole games through the real pipeline, engine and history.</summary>
[Collection(GameStateCollection.Name)]
public class SoakTests(ITestOutputHelper output)
{
    /// <summary>
    /// Bounds a game that never ends. The count grows by 2 per human turn, so this allows 300
    /// turns.
    /// </summary>
    private const int MaxPlies = 600;

    /// <summary>Plays random legal moves for the human until the game ends; the engine answers through the frame loop.</summary>
    private static int PlayOneGame(Random rng, bool humanBlack, int level, Action<int> onResult)
    {
        // With runStart false, the side and level below are set before the first frames run; the
        // check on invert shows that the side was taken up.
        Start(Mode.SingleNew, runStart: false);
        ShareEvent.OnCompleteGame += onResult;
        GameData.Color = humanBlack;
        GameData.Level = level;
        Host.StepSeconds(0.05f);
        Assert.Equal(humanBlack, GameManager.invert);
        int plies = 0;
        while (!ShareClass.gameOver && plies < MaxPlies)
        {
            bool settled = false;
            // 3600 frames are 60 s of game time at 1/60 s per frame.
            for (int frame = 0; frame < 3600 && !settled; frame++)
            {
                // The human may move when the lock is off, input is open and the side to move is
                // theirs; invert is true when they play Black.
                settled = ShareClass.gameOver
                    || (!ShareClass.AIThinking && !ShareClass.closeIO && GameManager.fen!.black == GameManager.invert);
                if (!settled)
                {
                    Frames.StepWithEngine();
                }
            }
            Assert.True(settled, "The engine did not answer in " + FenText);
            // The engine's reply may have ended the game. A mated player has no legal moves, so
            // going on would fail the NotEmpty check.
            if (ShareClass.gameOver)
            {
                break;
            }
            List<string> moves = LegalMoves().ToList();
            Assert.NotEmpty(moves);
            string uci = moves[rng.Next(moves.Count)];
            // Five characters mean a promotion: "e7e8q" is moved as "e7e8", the dialog must then
            // point at e8, and 'q' gives the piece. The type has to be set before PromoteOver is
            // raised.
            if (uci.Length == 5)
            {
                Move(uci[..4]);
                Assert.Equal(P(uci.Substring(2, 2)), PromoteDialog.to);
                PromoteDialog.type = ChessTool.CharToType(uci[4]);
                ShareEvent.PromoteOver();
            }
            else
            {
                Move(uci);
            }
            // An approximate count: it adds a reply even when the human's move ended the game, and
            // leaves out the engine's opening move as White.
            plies += 2;
        }
        Assert.True(ShareClass.gameOver, "The game did not end by a rule: " + FenText);
        Frames.Until(() => !ShareClass.closeIO, 2f);
        Assert.False(ShareClass.AIThinking, "The lock stayed set after the game ended: " + FenText);
        return plies;
    }

    [Fact]
    public void FiftyGamesAgainstTheEngineEndByARule()
    {
        EngineHarness.EnsureEngine();
        if (!EngineHarness.CanSearch)
        {
            return;
        }
        // The counter is static and keeps its value between games, so it is compared with its
        // starting value, not with zero.
        int refused = AI.refusedReplies;
        Random rng = new(7);
        int plies = 0;
        Dictionary<int, int> results = new() { [1] = 0, [0] = 0, [-1] = 0 };
        for (int game = 0; game < 50; game++)
        {
            // 2 is no valid result, so the range check also catches a game whose completion event
            // never fired.
            int result = 2;
            // Sides alternate and levels run through 0, 1 and 2, so six games in a row cover each
            // pairing.
            plies += PlayOneGame(rng, humanBlack: game % 2 == 1, level: game % 3, r => result = r);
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
                    PromoteDialog.type = ChessTool.CharToType(uci[4]);
                    ShareEvent.PromoteOver();
                }
                else
                {
                    Move(uci);
                }
                Frames.Run(0.35f);
                plies++;
            }
            Assert.True(ShareClass.gameOver);
            // After n moves n + 1 positions have been on the board, but the record holds n: a new
            // game starts with an empty record.
            Assert.Equal(plies, ArchiveManager.Instance.record.fen.Count);
        }
    }
}
