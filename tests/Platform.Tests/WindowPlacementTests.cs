namespace Platform.Tests;

/// <summary>The kept window placement: its text, how it is kept inside a screen, and when a start takes it.</summary>
[Collection(DataStaticsCollection.Name)]
public sealed class WindowPlacementTests
{
    private static readonly (int X, int Y, int Width, int Height)[] TwoScreens = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];

    [Theory]
    [InlineData("960,540", "960,540")]
    [InlineData("1200,700,100,200", "1200,700,100,200")]
    [InlineData("800,600,-1600,-20", "800,600,-1600,-20")]
    [InlineData("960,540,99999999,0", "960,540")]
    [InlineData("", null)]
    [InlineData("960", null)]
    [InlineData("960,540,5", null)]
    [InlineData("0,540", null)]
    [InlineData("960,20000", null)]
    [InlineData("wide,tall", null)]
    [InlineData(" 960,540", null)]
    [InlineData("960.5,540", null)]
    public void ItsTextIsReadBackOrRefused(string text, string? readBack) =>
        Assert.Equal(readBack, WindowPlacement.Parse(text)?.Format());

    [Theory]
    // Inside its screen: as it was, placed or not.
    [InlineData("1200,700,100,200", 0, "1200,700,100,200")]
    [InlineData("960,540", 0, "960,540")]
    // Larger than the screen: the screen's size, from its corner; a hand-made tiny one grows.
    [InlineData("2500,1500,1500,800", 0, "1920,1080,0,0")]
    [InlineData("3000,700", 0, "1920,700")]
    [InlineData("100,100,10,10", 0, "240,240,10,10")]
    // Hanging over an edge: moved in, size kept.
    [InlineData("960,540,1500,900", 0, "960,540,960,540")]
    [InlineData("960,540,-300,-50", 0, "960,540,0,0")]
    // On the second screen it stays there, inside that one.
    [InlineData("1000,900,2100,50", 0, "1000,900,2100,50")]
    [InlineData("1000,1200,2600,50", 0, "1000,1024,2200,0")]
    // On a screen that is gone: onto the one the library opened it on.
    [InlineData("960,540,5000,3000", 1, "960,540,2240,484")]
    public void ItIsKeptInsideAScreen(string kept, int current, string expected) =>
        Assert.Equal(expected, WindowPlacement.Parse(kept)!.Value.Fit(TwoScreens, current).Format());

    [Theory]
    [InlineData(null, false, 540, 960, null)]
    [InlineData("1200,700,100,200", false, 1200, 700, "1200,700,100,200")]
    [InlineData("1200,700,100,200", true, 700, 500, null)]
    [InlineData("not a placement", false, 540, 960, null)]
    public void AStartTakesTheKeptPlacementUnlessItsSizeWasGiven(string? kept, bool sizeGiven, int width, int height, string? placement)
    {
        using var dir = new TempFolder();
        try
        {
            DataFolder.Override(dir.Path);
            if (kept != null)
            {
                Store.SetString(WindowPlacement.Key, kept);
            }

            var options = sizeGiven ? WindowOptions.Parse(["--size", "700x500"], out _) : new WindowOptions();
            WindowPlacement.OpenAsLastClosed(options);
            Assert.Equal((width, height, placement), (options.Width, options.Height, options.Placement?.Format()));
        }
        finally
        {
            DataFolder.Override(TestDataFolder.Path);
        }
    }
}
