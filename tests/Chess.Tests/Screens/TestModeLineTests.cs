/*
 * Sends one text at a time through either field of the test panel and compares the resulting line
 * in the status and in the log, then measures that the status fits its box and lies inside the
 * panel. Lines builds the table of texts and expected lines, once for each orientation. The
 * expected lines rest on one quoting rule: up to 90 characters are quoted whole, and a longer
 * value gives its first 40 characters, an ellipsis and its full length. Puzzles, piece set and
 * developer setting are static and are put back after each case.
 */
using Chess.Foundation;
using Chess.Foundation.Assets;
using Chess.Screens;
using Chess.Templates;
using Chess.Tests.Views;
using Platform.Configuration;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Tests.Screens;

/// <summary>
/// Every line the test panel writes, taken or refused, shows inside the panel tall and wide, and a
/// long value is quoted by its head and its length, on the panel as in the log.
/// </summary>
public sealed class TestModeLineTests : ViewsTest
{
    private const string Start = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";

    // 6,665 characters that are no position: the start position's ranks and 3,304 more.
    private static readonly string LongFen = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR" + string.Concat(Enumerable.Repeat("/8", 3304)) + " w KQkq - 0 12";

    // Just past the length quoted whole: 42 ranks, 93 characters; and at it, 40 ranks, 89.
    private static readonly string RanksFen = string.Join('/', Enumerable.Repeat("8", 42)) + " w - - 0 1";
    private static readonly string FortyRanks = string.Join('/', Enumerable.Repeat("8", 40)) + " w - - 0 1";

    // A sound position of 90 characters, the longest quoted whole, its clock one long word.
    private static readonly string WholeFen = "4k3/8/8/8/8/8/8/4K3 w - - " + new string('0', 61) + "7 1";

    // A sound position whose move counter runs to 6,000 digits.
    private static readonly string PaddedFen = "4k3/8/8/8/8/8/8/4K3 w - - 0 " + new string('0', 5999) + "1";

    public static TheoryData<bool, string, string, string> Lines()
    {
        var data = new TheoryData<bool, string, string, string>();
        // The command word counts as part of the quoted value: "hint " takes 5 of the 40
        // characters, which leaves 35 nines, and the length is 5 + 10,000 = 10,005.
        string longDigits = "hint " + new string('9', 10_000);
        // Leading zeros do not make a number too large: this reads as 99 and is refused for the
        // number of puzzles, not as outside an int. Its length is 7 + 10,000 + 2 = 10,009.
        string paddedEnding = "ending " + new string('0', 10_000) + "99";
        (string Field, string Text, string Line)[] cases =
        [
            ("fen", Start, "Load FEN " + Start),
            ("fen", "4k3/8/8/8/8/8/8/4K3 w K - 0 1", "Test command refused: FEN \"4k3/8/8/8/8/8/8/4K3 w K - 0 1\": castling rights need their rook in place"),
            ("fen", LongFen, "Test command refused: FEN \"rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQK…\" (6,665 characters): the board needs eight ranks"),
            ("fen", PaddedFen, "Load FEN 4k3/8/8/8/8/8/8/4K3 w - - 0 000000000000… (6,028 characters)"),
            ("fen", WholeFen, "Load FEN " + WholeFen),
            ("fen", FortyRanks, "Test command refused: FEN \"" + FortyRanks + "\": the board needs eight ranks"),
            ("fen", RanksFen, "Test command refused: FEN \"8/8/8/8/8/8/8/8/8/8/8/8/8/8/8/8/8/8/8/8/…\" (93 characters): the board needs eight ranks"),
            ("run", "ending 3", "Set Ending Level Unlock 3"),
            ("run", "ending 99", "Test command refused: ending 99: group 0 has 5 puzzles"),
            ("run", paddedEnding, "Test command refused: ending 000000000000000000000000000000000… (10,009 characters): group 0 has 5 puzzles"),
            ("run", "mode 3", "Set mode 3"),
            ("run", "mode x", "Test command refused: mode : not a number within an int"),
            ("run", "hint 2147483647", "Set Hint Count 2147483647"),
            ("run", longDigits, "Test command refused: hint 99999999999999999999999999999999999… (10,005 characters): not a number within an int"),
            ("run", "undo 0", "Set Undo Count 0"),
            ("run", "pieces 3", "Set pieces mode 3"),
            ("run", "pieces 9", "Test command refused: pieces 9: the piece sets are 0 to 3"),
        ];
        // Each text runs in both orientations, since a line that fits the tall panel may still
        // overflow the wide one.
        foreach (bool portrait in new[] { true, false })
        {
            foreach ((string field, string text, string line) in cases)
            {
                data.Add(portrait, field, text, line);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public void TheLineShowsInsideThePanelAndQuotesALongValueByItsHead(bool portrait, string field, string text, string line)
    {
        Settings.Set(Settings.DeveloperKey, "true");
        // Collects the log lines of this test; it is cleared once the scene stands, so that only
        // what the command writes is compared.
        using var lines = HeardLines.OfThisTest();
        List<List<string>> shipped = AssetManager.Instance.endings;
        int pieces = Strategy.ChessPiecesUserMode;
        try
        {
            // Four groups of five puzzles, with group 0 selected below, give the "group 0 has 5
            // puzzles" in the expected lines whatever the real assets hold.
            AssetManager.Instance.endings = [.. Enumerable.Range(0, 4).Select(_ => Enumerable.Repeat("8/8/8/8/8/8/8/K1k5 w - - 0 1", 5).ToList())];
            GameData.EndingOptionSelect = 0;
            StartScene(portrait: portrait, width: portrait ? 540 : 960, height: portrait ? 960 : 540);
            TestMode mode = BuilderRegistry.Instantiate(TestModeTemplate.Path).GetComponent<TestMode>()!;
            // The panel starts hidden, so it is opened and given a frame before its text is
            // measured.
            mode.panel!.SetActive(true);
            Host.Step();
            lines.Clear();

            if (field == "fen")
            {
                // The two fields have separate handlers: a position goes through the submit
                // button's, a command through the home test button's.
                mode.input!.Value = text;
                mode.OnSubmitBtnClick();
            }
            else
            {
                mode.homeInput!.Value = text;
                mode.OnHomeTestBtnClick();
            }

            // Text and boxes are measured below, so the new status line first gets a frame to be
            // laid out.
            Host.Step();
            Assert.Equal(line, mode.status!.Value);
            // The game notes the position it now plays in a line of its own.
            Assert.Equal([line], lines.Where(l => !l.StartsWith("game in play: ", StringComparison.Ordinal)));
            LayoutAssert.Fits(mode.status);
            LayoutAssert.Inside(mode.status.Owner, mode.panel);
        }
        finally
        {
            AssetManager.Instance.endings = shipped;
            Strategy.ChessPiecesUserMode = pieces;
            Settings.Set(Settings.DeveloperKey, null);
        }
    }
}
