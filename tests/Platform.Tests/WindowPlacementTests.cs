using Platform.Host.Windowing;
using Platform.Inputs;
using Platform.Saves;
using Platform.Storage;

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
    // It fits where it stands: only its sides swap.
    [InlineData("900,600,200,100", 0, "600,900,200,100")]
    [InlineData("960,540", 0, "540,960")]
    // Moved in from each edge, size kept.
    [InlineData("1000,600,100,400", 0, "600,1000,100,80")]
    [InlineData("600,1000,1500,40", 0, "1000,600,920,40")]
    [InlineData("600,900,-100,50", 0, "900,600,0,50")]
    [InlineData("900,600,100,-50", 0, "600,900,100,0")]
    // On the second screen (its centre there), inside that one.
    [InlineData("1000,600,2100,500", 0, "600,1000,2100,24")]
    // Taller (or wider) than its screen: scaled down to it keeping the shape, then moved in.
    [InlineData("1280,720,320,180", 0, "607,1080,320,0")]
    [InlineData("1920,1080,0,0", 0, "607,1080,0,0")]
    [InlineData("1000,1400,2000,0", 0, "1280,914,1920,0")]
    // Never below the smallest window side, even on a screen that small.
    [InlineData("400,250,3200,20", 0, "240,300,3200,0")]
    // Its centre on no screen: onto the one the library has it on.
    [InlineData("960,540,5000,3000", 1, "540,960,2660,64")]
    public void ATurnedWindowIsKeptInsideItsScreen(string window, int current, string expected)
    {
        (int X, int Y, int Width, int Height)[] screens = [.. TwoScreens, (3200, 0, 400, 300)];
        var now = WindowPlacement.Parse(window)!.Value;
        Assert.Equal(expected, now.Resized(now.Height, now.Width, screens, current).Format());
    }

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
