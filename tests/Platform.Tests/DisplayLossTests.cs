namespace Platform.Tests;

/// <summary>
/// A lost X connection leaves no way back into the frame loop: the close path runs where the
/// loss is heard, without the window, and the run ends with its code.
/// </summary>
[Collection("Runtime")]
public sealed class DisplayLossTests
{
    [Fact]
    public void ALostDisplayKeepsWhatTheCloseWouldKeepAndEndsTheRunWithItsCode()
    {
        var exit = DisplayLoss.Exit;
        List<int> exits = [];
        var closing = 0;
        var released = 0;
        var temporary = Directory.CreateTempSubdirectory("chess-lost-").FullName;
        void OnClosing()
        {
            closing++;
            Store.SetInt("kept at close", closing);
        }

        // The close path closes the store: each test keeps its own.
        using var data = new TempFolder();
        DataFolder.Override(data.Path);
        DisplayLoss.Exit = exits.Add;
        Window.Closing += OnClosing;
        try
        {
            using (DisplayLoss.Listen(() => released++, () => temporary))
            {
                DisplayLoss.EndWithoutDisplay();
            }

            Assert.Equal([DisplayLoss.ExitCode], exits);
            Assert.Equal(1, closing);
            Assert.Equal(1, released);
            Assert.False(Directory.Exists(temporary));
            Assert.Equal(1, new KeyValueStore(Path.Combine(DataFolder.Path, Store.FileName)).GetInt("kept at close"));

            // A run that was closing already (its close button) when the display went is not closed twice.
            using (DisplayLoss.Listen(() => released++, () => null))
            {
                Window.RaiseClosing();
                DisplayLoss.EndWithoutDisplay();
            }

            Assert.Equal([DisplayLoss.ExitCode, DisplayLoss.ExitCode], exits);
            Assert.Equal(2, closing);
            Assert.Equal(2, released);
        }
        finally
        {
            Window.Closing -= OnClosing;
            DisplayLoss.Exit = exit;
            DataFolder.Override(TestDataFolder.Path);
            Frame.Reset();
        }
    }

    [Fact]
    public void ASecondLossOnTheClosePathFindsTheStoreOnDiskAndTheRunReleased()
    {
        var exit = DisplayLoss.Exit;
        List<int> exits = [];
        var released = 0;
        int? onDisk = null;
        (int Exits, int Released)? atSecondLoss = null;
        using var data = new TempFolder();
        DataFolder.Override(data.Path);
        string file = Path.Combine(DataFolder.Path, Store.FileName);
        void OnClosing()
        {
            // A closing handler touches the display: the second I/O error comes inside it, and
            // Xlib ends the process as soon as its handler returns.
            DisplayLoss.EndWithoutDisplay();
            atSecondLoss = (exits.Count, released);
            onDisk = new KeyValueStore(file).GetInt("kept by the frames", -1);
            Store.SetInt("kept at close", 1);
        }

        DisplayLoss.Exit = exits.Add;
        try
        {
            using (DisplayLoss.Listen(() => released++, () => null))
            {
                // What the frames kept before the loss (the game in play among it), not yet on disk.
                Store.SetInt("kept by the frames", 7);
                Window.Closing += OnClosing;
                DisplayLoss.EndWithoutDisplay();
            }

            Assert.Equal(7, onDisk);
            Assert.Equal((1, 1), atSecondLoss);
            Assert.Equal([DisplayLoss.ExitCode, DisplayLoss.ExitCode], exits);
            Assert.Equal(1, released);

            // The first path went on after the second returned (as here, where nothing ended the process),
            // but the second closed the store: what a handler changed after it stays off the disk.
            Assert.Equal(-1, new KeyValueStore(file).GetInt("kept at close", -1));
        }
        finally
        {
            Window.Closing -= OnClosing;
            DisplayLoss.Exit = exit;
            DataFolder.Override(TestDataFolder.Path);
            Frame.Reset();
        }
    }

    public static TheoryData<byte, nuint, bool> Errors => new()
    {
        // The window's connection hands out ids 0x400000 to 0x5fffff.
        { 9, 0x400007, true },      // BadDrawable on the window (a copy into a destroyed window)
        { 3, 0x400002, true },      // BadWindow
        { 170, 0x400009, true },    // an extension's error (GLX) on one of its drawables
        { 3, 0x1200005, false },    // BadWindow on another program's window (one we answered)
        { 2, 0x400007, false },     // BadValue: a wrong number, not a lost window
        { 9, 0, false },            // no resource named
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void OnlyAnErrorOnTheWindowsOwnResourcesMeansTheWindowIsGone(byte error, nuint resource, bool gone) =>
        Assert.Equal(gone, DisplayLoss.NamesOwnWindow(error, resource, 0x400000, 0x1fffff));
}
