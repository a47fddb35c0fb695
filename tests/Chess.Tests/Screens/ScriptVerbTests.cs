using Chess.Tests.Foundation;
using Platform;

namespace Chess.Tests.Screens;

/// <summary>The game's script verbs: a line they cannot run ends the run as a usage error that names the line.</summary>
public sealed class ScriptVerbTests : FoundationTest
{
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
    public void AMalformedLineIsAUsageErrorThatNamesIt(string line, string reason)
    {
        Registration.RegisterAll();
        var runner = new ScriptRunner(["wait 0", line], Host.Script);
        ScriptRunner.LineError error = Assert.Throws<ScriptRunner.LineError>(runner.BeforeFrame);
        Assert.StartsWith("Script line 2 (" + line + "): ", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        Assert.Equal(0, Host.Script.PendingSteps);
    }
}
