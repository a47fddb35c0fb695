/*
 * Holds the game's script verbs to their checking stage, in which a whole script is parsed before
 * any of it runs. The theory feeds in malformed lines and compares the error thrown by the
 * runner's constructor with the text that the separate check returns. The fact passes well-formed
 * lines and then looks at stored values to show that parsing left them alone. Both register the
 * verbs first, so that the lines reach the game's own parsers.
 */
using Chess.Foundation;
using Chess.Tests.Foundation;
using Platform.Host.Scripts;
using Platform.Saves;

namespace Chess.Tests.Screens;

/// <summary>The game's script verbs: a line they cannot run ends the run as a usage error that names the line.</summary>
public sealed class ScriptVerbTests : FoundationTest
{
    /// <summary>
    /// A row pairs a bad line with a fragment of the expected reason. Several values sit one past a
    /// limit (216001 against 216000, theme 12 against 11, videos 5 against 4) and others fall below
    /// zero; the rest have a missing, surplus or unknown word.
    /// </summary>
    [Theory]
    [InlineData("board drag e2 e4 216001", "from 1 to 216000")]
    [InlineData("board drag e2 e4 12 slowly", "more than")]
    [InlineData("board view 4d", "2d or 3d")]
    [InlineData("board expect e4 Px", "piece letter")]
    [InlineData("board over draw sometime", "not one of")]
    [InlineData("board theme 12", "from 0 to 11")]
    [InlineData("board fen", "missing")]
    [InlineData("board fen 8/8/8/8/8/8/8/8 w - - 0 1", "board fen:")]
    [InlineData("lesson expect chapter", "missing")]
    [InlineData("lesson expect button 3", "not one of")]
    [InlineData("lesson expect said", "missing")]
    [InlineData("lesson wait now", "more than")]
    [InlineData("rewards day 9", "from 0 to 6")]
    [InlineData("rewards videos 5", "from 0 to 4")]
    [InlineData("rewards bonus weel", "wheel or calendar")]
    [InlineData("rewards fill 0 -5", "from 0 to")]
    [InlineData("rewards expect task 0 maybe", "collected or open")]
    [InlineData("rewards expect 5 5 5", "more than")]
    [InlineData("rewards clock", "missing")]
    [InlineData("rewards clock 9999-12-31 23:59", "from 2000 to 9000")]
    [InlineData("screen dialog 3", "not one of")]
    [InlineData("screen counts 5 5 5", "screen:")]
    [InlineData("puzzle unlock 7 3", "from 0 to 3")]
    [InlineData("tour expect 1 2 3", "more than")]
    [InlineData("rewards fill -1", "from 0 to 3")]
    [InlineData("rewards fill 4 1", "from 0 to 3")]
    [InlineData("rewards expect task 4 open", "from 0 to 3")]
    [InlineData("rewards expect -1 0", "from 0 to")]
    [InlineData("lesson expect chapter 0", "from 1 to")]
    [InlineData("lesson expect progress Capture 3", "from 0 to 2")]
    [InlineData("tour expect -1 0", "from 0 to")]
    [InlineData("puzzle expect 0 -1", "from 0 to")]
    [InlineData("puzzle solve 0 1", "unknown sub-command")]
    [InlineData("board click e2 e9", "not a square name")]
    [InlineData("store expect View", "store expect KEY")]
    public void AMalformedLineIsAUsageErrorThatNamesItBeforeAnyLineRuns(string line, string reason)
    {
        Registration.RegisterScriptVerbs();
        string[] script = ["wait " + ScriptRunner.MaxFrames, line];
        ScriptRunner.LineError error = Assert.Throws<ScriptRunner.LineError>(() => new ScriptRunner(script, Host.Script));
        Assert.StartsWith("Script line 2 (" + line + "): ", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        // The check returns the message instead of throwing it, and both routes must word it
        // alike.
        Assert.Equal(error.Message, ScriptRunner.Check(script));
        Assert.Equal(0, Host.Script.PendingSteps);
    }

    [Fact]
    public void TheGamesVerbsCheckTheirWordsWithoutTouchingTheGame()
    {
        // Read before the first frame, while no scene, board or popup layer exists yet; nothing is set.
        Registration.RegisterScriptVerbs();
        // A known count set beforehand, so that a change made while checking would break the
        // equality at the end.
        GameData.Hint = 7;
        // Null is the answer for an accepted script. Theme 11, day 6, videos 4 and fill 3 are the
        // top values of ranges whose overruns are refused above.
        Assert.Null(ScriptRunner.Check(
        [
            "board click e2 e4", "board drag g1 f3 20", "board wait", "board expect e4 P", "board view 3d", "board hint",
            "board theme 11", "board over draw stalemate", "board over none", "board fen 6k1/5ppp/8/8/8/8/8/R5K1 w - - 0 1",
            "rewards open shop", "rewards clock 2024-03-05 23:30", "rewards restart", "rewards fill 3", "rewards fill 0 2",
            "rewards day 6", "rewards videos 4", "rewards bonus calendar", "rewards wait", "rewards expect 5 5",
            "rewards expect task 3 collected", "lesson wait", "lesson expect chapter 2", "lesson expect button Next",
            "lesson expect said Hello there", "lesson expect progress Castle 2", "tour expect 0 0", "puzzle expect 3 0",
            "puzzle unlock 0 10", "screen dialog Promote", "screen counts 0 0", "store expect View 1",
        ]));
        Assert.Equal(7, GameData.Hint);
        // Asking for the key itself tells an absent entry from one stored as zero.
        Assert.False(Store.HasKey("Ending_Level_Unlock_0"));
        Assert.False(Store.HasKey("BonusTestUser"));
        Assert.Equal(0, Host.Script.PendingSteps);
    }
}
