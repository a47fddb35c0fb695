using Platform.Host.End;
using Platform.Host.Windowing;
using Platform.Logging;
using Platform.Saves;
using Platform.Storage;
using Platform.UI;

namespace Platform.Tests;

/// <summary>
/// A lost X connection leaves no way back into the frame loop: the run's end runs where the loss
/// is heard, without the window, and the run ends with its code.
/// </summary>
[Collection("Runtime")]
public sealed class DisplayLossTests
{
    [Fact]
    public void ALostDisplayKeepsWhatTheCloseWouldKeepAndEndsTheRunWithItsCode()
    {
        using var run = new LostRun();
        var closing = 0;
        run.Closing = () =>
        {
            closing++;
            Store.SetInt("kept at close", closing);
        };

        DisplayLoss.EndWithoutDisplay();

        Assert.Equal([DisplayLoss.ExitCode], run.Exits);
        Assert.Equal(1, closing);
        Assert.Equal(1, run.Released);
        Assert.Equal(1, run.AtRelease?.GetInt("kept at close"));
        Assert.False(Directory.Exists(run.Folder));
    }

    [Theory]
    [InlineData("display lost")]
    [InlineData("close button")]
    public void ASecondLossOnTheClosePathGoesOnWithTheEndAndNothingIsWrittenAfterIt(string first)
    {
        using var run = new LostRun();
        var closing = 0;
        (int Exits, int Released, int OnDisk)? atSecondLoss = null;
        run.Closing = () =>
        {
            // A closing handler touches the display: the second I/O error comes inside it, and
            // Xlib ends the process as soon as its handler returns.
            closing++;
            DisplayLoss.EndWithoutDisplay();
            atSecondLoss = (run.Exits.Count, run.Released, run.AtRelease?.GetInt("kept by the frames", -1) ?? -1);

            // What the handler goes on to write, had Xlib not ended the process, stays off the disk.
            Store.SetInt("kept at close", 1);
            Store.FlushIfDirty();
        };

        // What the frames kept before the loss (the game in play among it), not yet on disk.
        Store.SetInt("kept by the frames", 7);
        if (first == "close button")
        {
            run.End.AskClose();
            run.End.Finish(0);
        }
        else
        {
            DisplayLoss.EndWithoutDisplay();
        }

        Assert.Equal(1, closing);
        Assert.Equal((1, 1, 7), atSecondLoss);
        Assert.Equal(first == "close button" ? [DisplayLoss.ExitCode] : [DisplayLoss.ExitCode, DisplayLoss.ExitCode], run.Exits);
        Assert.Equal(1, run.Released);

        // The late write neither reached the store nor brought the removed folder back.
        Assert.False(Directory.Exists(run.Folder));
        Assert.False(run.AtRelease!.HasKey("kept at close"));
    }

    /// <summary>
    /// The lost display's end is the process's last act: what the process's exit did beside the
    /// end's list (the count of a repeated line, the log written out) is one of its steps, done
    /// before the end's one way out ends the process.
    /// </summary>
    [Fact]
    public void ALostDisplaysEndHasTheLogWrittenBeforeTheProcessEnds()
    {
        using var run = new LostRun();
        using var output = CapturedOutput.Start();
        string? writtenAtExit = null;
        RunEnd.EndProcess = (code, _) =>
        {
            run.Exits.Add(code);
            writtenAtExit = output.Text;
        };
        Log.Error("draw failed: the display is gone");
        Log.Error("draw failed: the display is gone");

        DisplayLoss.EndWithoutDisplay();

        Assert.Equal([DisplayLoss.ExitCode], run.Exits);
        Assert.Contains("[E] (the line above came once more", writtenAtExit, StringComparison.Ordinal);
        Assert.Contains("The connection to the display was lost; the game closed, keeping what a close keeps.", writtenAtExit, StringComparison.Ordinal);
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

    /// <summary>
    /// A scripted run's end as the lost display finds it: its own temporary data folder, a lock
    /// (a stand-in that counts its release and reads the store's file as it goes), and the exits
    /// the end asks for, the process's own left alone.
    /// </summary>
    private sealed class LostRun : IDisposable
    {
        private readonly Action<int, System.Runtime.InteropServices.PosixSignal?> exit = RunEnd.EndProcess;
        private readonly string? data = DataFolder.Overridden;
        private readonly IDisposable listening;

        public LostRun()
        {
            Folder = Directory.CreateTempSubdirectory("chess-lost-").FullName;
            DataFolder.Override(Folder);
            End = new RunEnd(new WindowOptions()) { TemporaryFolder = Folder, Lock = new HeldLock(this) };
            RunEnd.EndProcess = (code, _) => Exits.Add(code);
            listening = DisplayLoss.Listen(End);
            End.Listeners.Add(listening);
            Window.Closing += OnClosing;
        }

        public RunEnd End { get; }

        public string Folder { get; }

        public List<int> Exits { get; } = [];

        public int Released { get; private set; }

        /// <summary>The store's file as the lock went.</summary>
        public KeyValueStore? AtRelease { get; private set; }

        public Action? Closing { get; set; }

        public void Dispose()
        {
            Window.Closing -= OnClosing;
            listening.Dispose();
            RunEnd.EndProcess = exit;
            DataFolder.Override(data);
            Store.DeleteKey("kept at close");
            Store.DeleteKey("kept by the frames");
            Store.FlushIfDirty();
            Frame.Reset();
            if (Directory.Exists(Folder))
            {
                Directory.Delete(Folder, true);
            }
        }

        private void OnClosing() => Closing?.Invoke();

        private sealed class HeldLock(LostRun run) : IDisposable
        {
            public void Dispose()
            {
                run.Released++;
                run.AtRelease = new KeyValueStore(Path.Combine(run.Folder, Store.FileName));
            }
        }
    }
}
