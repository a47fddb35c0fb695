/*
 * Submits FEN texts through the test panel on a running game scene and compares the position and
 * the board before and after. A text that is taken must replace GameManager.fen and rebuild the
 * pieces, while a refused one must leave the same Fen object in place and say so in the panel's
 * status.
 */
using Chess.Foundation;
using Chess.Game;
using Chess.Screens;
using Chess.Templates;
using Chess.Tests.Views;
using Platform.Configuration;
using Platform.Runtime;

namespace Chess.Tests.Screens;

/// <summary>The test panel's FEN field on the real game scene: a sound position is played from, any other changes nothing.</summary>
public sealed class TestModeFenTests : ViewsTest
{
    /// <summary>
    /// The two good texts carry no-break or surplus spaces, which are evened out. The refused ones
    /// lack the white king, claim castling without a rook, have five fields instead of six or are
    /// no FEN; the last is sound but comes while the engine is thinking.
    /// </summary>
    [Theory]
    [InlineData("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR\u00A0b\u00A0KQkq\u00A0e3\u00A00\u00A01", false, true)]
    [InlineData("  4k3/8/8/8/8/8/8/4K3   w - - 0 1 ", false, true)]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQ1BNR w kq - 0 1", false, false)]
    [InlineData("4k3/8/8/8/8/8/8/4K3 w K - 0 1", false, false)]
    [InlineData("4k3/8/8/8/8/8/8/4K3 w - - 0", false, false)]
    [InlineData("hello", false, false)]
    [InlineData("4k3/8/8/8/8/8/8/4K3 w - - 0 1", true, false)]
    public void A_checked_FEN_is_played_from_and_any_other_is_refused(string text, bool engineThinking, bool loads)
    {
        Settings.Set(Settings.DeveloperKey, "true");
        try
        {
            StartScene();
            TestMode mode = BuilderRegistry.Instantiate(TestModeTemplate.Path).GetComponent<TestMode>()!;
            Host.Step();
            Fen before = GameManager.fen!;
            ShareClass.AIThinking = engineThinking;

            mode.input!.Value = text;
            mode.OnSubmitBtnClick();
            Host.Step();

            if (loads)
            {
                Assert.Equal(string.Join(' ', text.Replace('\u00A0', ' ').Split(' ', StringSplitOptions.RemoveEmptyEntries)), GameManager.fen!.ToString());
                // Index 28 is 3 * 8 + 4, the same square as chesses[4, 3]. The first text has its
                // pawn there, the second nothing; both leave chesses[4, 1] empty, which the
                // starting board fills.
                Assert.Equal(GameManager.fen.layout[28] == 'P', Board.chesses[4, 3] != null);
                Assert.Null(Board.chesses[4, 1]);
            }
            else
            {
                Assert.Same(before, GameManager.fen);
                Assert.NotNull(Board.chesses[4, 1]);
                Assert.StartsWith("Test command refused: FEN", mode.status!.Value, StringComparison.Ordinal);
            }
        }
        finally
        {
            ShareClass.AIThinking = false;
            Settings.Set(Settings.DeveloperKey, null);
        }
    }
}
