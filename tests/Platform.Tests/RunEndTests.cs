using System.Runtime.InteropServices;

namespace Platform.Tests;

/// <summary>
/// The end of a run, whoever asks for it: the store written and closed before the lock goes, the
/// lock before the temporary folder, the close signals heard to the last step; the watchdog of a
/// signal nothing took up runs what needs no stuck frame thread, then ends the signal's way.
/// </summary>
[Collection("Runtime")]
public sealed class RunEndTests
{
    [Fact]
    public void TheEndWritesTheStoreBeforeTheLockGoesAndHearsTheSignalsToItsLastStep()
    {
        using var run = new EndedRun();
        var signals = CloseSignals.Listen(_ => { });
        run.End.Signals = signals;
        var closing = 0;
        bool? listeningAtRelease = null;
        run.Closing = () => Store.SetInt("kept at close", ++closing);
        run.OnRelease = () => listeningAtRelease = signals.Listening;

        run.End.AskClose();
        Assert.Equal(0, run.End.Finish(0));

        Assert.Equal(1, closing);
        Assert.Equal(1, run.AtRelease?.GetInt("kept at close"));
        Assert.True(listeningAtRelease);
        Assert.False(Directory.Exists(run.Folder));

        // Asked again (the process's exit, a lost display after the close), nothing runs twice.
        Assert.Equal(0, run.End.Finish(3));
        Assert.Equal((1, 1), (closing, run.Released));
    }

    [Fact]
    public void ASignalRepeatedAsTheEndFinishesIsStillTheSameRequest()
    {
        using var signals = CloseSignals.ForTest(TimeSpan.FromMinutes(5), _ => { }, repeat: TimeSpan.FromMinutes(5));
        Assert.True(signals.Heard(PosixSignal.SIGTERM));
        Assert.True(signals.Requested);
        signals.Ended();
        Assert.True(signals.Heard(PosixSignal.SIGINT));

        // A first signal after the end has nothing left to close: its default end is not held back.
        using var late = CloseSignals.ForTest(TimeSpan.FromMinutes(5), _ => { }, repeat: TimeSpan.FromMinutes(5));
        late.Ended();
        Assert.False(late.Heard(PosixSignal.SIGTERM));
        Assert.Null(late.Watchdog);
    }

    [Theory]
    [InlineData(PosixSignal.SIGTERM, 143)]
    [InlineData(PosixSignal.SIGINT, 130)]
    [InlineData(PosixSignal.SIGHUP, 129)]
    public void TheWatchdogsEndKeepsTheStoreAndTheFoldersWithoutTheStuckThreadThenEndsTheSignalsWay(PosixSignal signal, int code)
    {
        using var run = new EndedRun();
        var closing = 0;
        run.Closing = () => closing++;
        List<PosixSignal> ended = [];
        var endAsSignalled = RunEnd.EndAsSignalled;
        RunEnd.EndAsSignalled = ended.Add;
        var error = Console.Error;
        var told = new StringWriter();
        try
        {
            Console.SetError(told);

            // This thread is the frame thread, stuck for the watchdog's purposes; what the frames kept is not yet on disk.
            Store.SetInt("kept by the frames", 7);
            var watchdog = new Thread(() => run.End.EndBySignal(signal));
            watchdog.Start();
            Assert.True(Waits.BoundedWait.Join(watchdog, TimeSpan.FromSeconds(60)), "the watchdog's end did not finish");

            Assert.Equal([signal], ended);
            Assert.Equal(7, run.AtRelease?.GetInt("kept by the frames"));
            Assert.Equal(1, run.Released);
            Assert.False(Directory.Exists(run.Folder));
            Assert.Contains("did not close within 5 s of " + signal, told.ToString(), StringComparison.Ordinal);

            // The frame thread coming back finds the end done: the game's steps are not run after the store closed.
            Assert.Equal(code, run.End.Finish(0));
            Assert.Equal(0, closing);
        }
        finally
        {
            Console.SetError(error);
            RunEnd.EndAsSignalled = endAsSignalled;
        }
    }

    /// <summary>A scripted run's end: its own temporary data folder and a lock that reads the store's file as it goes.</summary>
    private sealed class EndedRun : IDisposable
    {
        private readonly string? data = DataFolder.Overridden;

        public EndedRun()
        {
            Folder = Directory.CreateTempSubdirectory("chess-end-").FullName;
            DataFolder.Override(Folder);
            End = new RunEnd(new WindowOptions())
            {
                TemporaryFolder = Folder,
                Lock = new HeldLock(this),
                PutBack = () => DataFolder.Override(data),
            };
            Window.Closing += OnClosing;
        }

        public RunEnd End { get; }

        public string Folder { get; }

        public int Released { get; private set; }

        public KeyValueStore? AtRelease { get; private set; }

        public Action? Closing { get; set; }

        public Action? OnRelease { get; set; }

        public void Dispose()
        {
            Window.Closing -= OnClosing;
            DataFolder.Override(data);
            Frame.Reset();
            if (Directory.Exists(Folder))
            {
                Directory.Delete(Folder, true);
            }
        }

        private void OnClosing() => Closing?.Invoke();

        private sealed class HeldLock(EndedRun run) : IDisposable
        {
            public void Dispose()
            {
                run.Released++;
                run.AtRelease = new KeyValueStore(Path.Combine(run.Folder, Store.FileName));
                run.OnRelease?.Invoke();
            }
        }
    }
}
