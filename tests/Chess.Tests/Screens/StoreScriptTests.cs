/*
 * Checks the script's "expect" line, which compares a saved value with a wanted text and returns
 * null on a match or a message with the value found; too few words throw an ArgumentException.
 */
using Chess.Screens;
using Chess.Tests.Foundation;
using Platform.Saves;

namespace Chess.Tests.Screens;

public sealed class StoreScriptTests : FoundationTest
{
    [Theory]
    [InlineData("View", "1", null)]
    [InlineData("View", "2", "View is 1")]
    [InlineData("View", "1.0", "View is 1")]
    [InlineData("InstallVersion", "0", null)]
    [InlineData("InstallVersion", "0.5", "InstallVersion is 0")]
    [InlineData("Daily_Time", "5:3:2024", null)]
    [InlineData("Daily_Time", "1", "Daily_Time is \"5:3:2024\"")]
    [InlineData("HasRate", "absent", null)]
    [InlineData("HasRate", "1", "HasRate is absent")]
    [InlineData("View", "absent", "View is 1")]
    public void StoreExpectComparesTheSavedValueByItsKind(string key, string wanted, string? failure)
    {
        // One key of each kind is saved, and HasRate is left out to try "absent" both ways. The
        // wanted text is read by the saved kind: "1.0" does not match the int 1.
        Store.SetInt("View", 1);
        Store.SetFloat("InstallVersion", 0f);
        Store.SetString("Daily_Time", "5:3:2024");
        Assert.Equal(failure, StoreScript.Run(["expect", key, wanted]));
    }

    [Fact]
    public void AStoreLineWithoutItsWordsIsAScriptError() =>
        Assert.Throws<ArgumentException>(() => StoreScript.Run(["expect", "View"]));
}
