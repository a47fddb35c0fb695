using System.Runtime.InteropServices;
using Platform.Host.End;
using Platform.Host.Start;
using Platform.Host.Windowing;
using Platform.Logging;
using Platform.Saves;
using Platform.Storage;
using Platform.UI;
using Waits;

namespace Platform.Tests;

/// <summary>
/// The end of a run, whoever asks for it: the store written and closed before the lock goes, the
/// lock before the temporary folder, the close signals heard to the last step; the watchdog of a
/// signal nothing took up runs what needs no stuck frame thread, then ends the signal's way. One
/// deadline over the whole end, an error no thread caught, and last changes that could not be
/// written each end the process by the end's one way out, with their code.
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
        var endProcess = RunEnd.EndProcess;
        RunEnd.EndProcess = (_, killing) => ended.Add(killing!.Value);
        var told = new StringWriter();
        try
        {
            ErrorOutput.Capture = TextWriter.Synchronized(told);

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
            ErrorOutput.Capture = null;
            RunEnd.EndProcess = endProcess;
        }
    }

    public static TheoryData<string, string, int, int, PosixSignal?> Overdue => new()
    {
        // What asked first, the step that never ends, the code asked, and how the process ends past the deadline.
        { "signal", "closing", 0, 143, PosixSignal.SIGTERM },
        { "close", "closing", 0, RunEnd.UnwrittenExitCode, null },
        { "close", "lock", 0, 0, null },
        { "close", "lock", 3, 3, null },
    };

    /// <summary>
    /// A step that never ends, after the frame loop took a signal up (the watchdog stood down) or
    /// after the close button: past the deadline the process ends, the signal's way for a signal,
    /// else with the end's code (unwritten changes when the store's step was not reached), though
    /// the error output, Console's writer and the log's file are all held meanwhile; one line says so.
    /// </summary>
    [Theory]
    [MemberData(nameof(Overdue))]
    public void PastTheDeadlineTheProcessEndsWithNoLockTakenAndSaysSo(string first, string stuck, int asked, int code, PosixSignal? way)
    {
        using var run = new EndedRun(TimeSpan.FromMilliseconds(300));
        using var output = CapturedOutput.Start();
        using var release = new ManualResetEventSlim();
        void Stuck() => BoundedWait.Signal(release, TimeSpan.FromMinutes(2));
        if (stuck == "closing")
        {
            run.Closing = Stuck;
        }
        else
        {
            run.OnRelease = Stuck;
        }

        using var signals = CloseSignals.ForTest(TimeSpan.FromMinutes(5), _ => { }, heard: s => run.End.Begin(s));
        if (first == "signal")
        {
            // Taken up by the frame loop: its watchdog stands down, the deadline does not.
            Assert.True(signals.Heard(PosixSignal.SIGTERM));
            Assert.True(signals.Requested);
        }

        output.Hold();
        Log.BeforeFileLine = Stuck;
        var finishing = new Thread(() =>
        {
            run.End.AskClose();
            run.End.Finish(asked);
        });
        try
        {
            lock (Console.Error)
            {
                finishing.Start();
                Assert.True(run.WaitForEnd(TimeSpan.FromMinutes(1)), "the deadline did not end the process");
            }

            Assert.Equal([(code, way)], run.Ends);
        }
        finally
        {
            release.Set();
            output.Release();
            Log.BeforeFileLine = null;
        }

        Assert.True(BoundedWait.Join(finishing, TimeSpan.FromMinutes(2)), "the end did not go on once released");
        Assert.True(output.WaitFor("The game did not finish closing within 0.3 s" + (way == null ? string.Empty : " of " + way) + ": it ends now", TimeSpan.FromMinutes(1)), output.Text);
        Assert.False(run.End.Watching);
    }

    /// <summary>
    /// Every way out of the entry point (a usage error, a start that failed, a failed script, the
    /// normal end) runs inside the one deadline: whatever then holds the process's exit (a native
    /// library's write, a step past the entry point), the watchdog ends it with the code, its
    /// turn allocating nothing on the way.
    /// </summary>
    [Theory]
    [InlineData("a usage error", 2)]
    [InlineData("a start that failed", 6)]
    [InlineData("a failed script", 3)]
    [InlineData("the normal end", 0)]
    public void EveryWayOutOfTheEntryPointEndsWithinTheDeadline(string way, int code)
    {
        using var run = new EndedRun();
        using var output = CapturedOutput.Start();
        RunEnd.Leaving(code, TimeSpan.FromMilliseconds(300));
        Assert.True(run.WaitForEnd(TimeSpan.FromMinutes(1)), way + ": no deadline ended the process");
        Assert.Equal([(code, null)], run.Ends);
        Assert.Equal(0, Watchdog.DeadlineAllocated);
        Assert.True(output.WaitFor("within 0.3 s: it ends now, leaving what is not done (exit code " + code + ")", TimeSpan.FromMinutes(1)), output.Text);
    }

    /// <summary>
    /// Past the deadline the line formatted as the deadline was set is written to the output as it
    /// is, through the calls resolved at the start, nothing formatted or allocated on the way.
    /// </summary>
    [Fact]
    public void TheDeadlinesLineIsWrittenAsFormattedAhead()
    {
        using var run = new EndedRun();
        using var pipe = new TestPipe();
        Watchdog.LineDescriptor = pipe.Writer;
        try
        {
            RunEnd.Leaving(5, TimeSpan.FromMilliseconds(300));
            Assert.True(run.WaitForEnd(TimeSpan.FromMinutes(1)), "no deadline ended the process");
            Assert.Equal(0, Watchdog.DeadlineAllocated);
            var said = string.Empty;
            const string Line = "The game did not finish closing within 0.3 s: it ends now, leaving what is not done (exit code 5).\n";
            Assert.True(BoundedWait.Until(() => (said += pipe.Drain()).Length >= Line.Length, TimeSpan.FromMinutes(1)), said);
            Assert.Equal(Line, said);
        }
        finally
        {
            Watchdog.LineDescriptor = -1;
        }
    }

    /// <summary>
    /// Both outputs of the log stop answering (a frozen disk, an error output nobody reads): the
    /// end gives the log what is left of its bound and runs to its last step, back to its host.
    /// </summary>
    [Fact]
    public void AnEndWhoseLogNoLongerWritesStillRunsToItsLastStep()
    {
        using var run = new EndedRun();
        using var output = CapturedOutput.Start();
        using var release = new ManualResetEventSlim();
        var error = Console.Error;
        output.Hold();
        Log.BeforeFileLine = () => BoundedWait.Signal(release, TimeSpan.FromMinutes(2));
        var code = -1;
        var finishing = new Thread(() =>
        {
            Log.Info("a line before the end");
            code = run.End.Finish(0);
        });
        try
        {
            Console.SetError(output);
            finishing.Start();
            Assert.True(BoundedWait.Join(finishing, TimeSpan.FromMinutes(1)), "the end waited on the log");
        }
        finally
        {
            Console.SetError(error);
            release.Set();
            output.Release();
            Log.BeforeFileLine = null;
        }

        Assert.Equal(0, code);
        Assert.Equal(1, run.Released);
        Assert.False(Directory.Exists(run.Folder));
        Assert.Empty(run.Ends);
        Assert.False(run.End.Watching);
    }

    public static TheoryData<string, int, string> Faults => new()
    {
        { "the game's own", RunEnd.FaultExitCode, "The game failed on its thread engine bridge (InvalidOperationException: the bridge broke); it ends, keeping the saved data." },
        { "a library's", StartProblem.LibraryExitCode, "The game's library Platform.dll is missing or damaged in " },
    };

    /// <summary>
    /// An exception no thread caught, on a worker thread while the frames run: it is logged and
    /// told, the store is written from that thread, the lock released and the temporary folder
    /// removed, then the process ends with the code of a library at fault, else the fault's own.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void AnErrorNothingCaughtOnAnotherThreadRunsTheEndThenEndsTheProcess(string whose, int code, string told)
    {
        using var run = new EndedRun();
        using var output = CapturedOutput.Start();
        using var heard = HeardLines.OfThisTest("that nothing caught ends the run", LogLevel.Error);
        Exception fault = whose == "a library's"
            ? new BadImageFormatException("An attempt was made to load a program with an incorrect format.", "Platform.dll")
            : new InvalidOperationException("the bridge broke");

        // What the frames kept, not yet on disk.
        Store.SetInt("kept by the frames", 7);
        var worker = new Thread(() => RunEnd.Fault(fault)) { Name = "engine bridge" };
        worker.Start();
        Assert.True(BoundedWait.Join(worker, TimeSpan.FromMinutes(1)), "the fault's end did not finish");

        Assert.Equal([(code, null)], run.Ends);
        Assert.Equal(7, run.AtRelease?.GetInt("kept by the frames"));
        Assert.Equal(1, run.Released);
        Assert.False(Directory.Exists(run.Folder));
        Assert.Contains(output.Lines, l => l.StartsWith(told, StringComparison.Ordinal));
        Assert.Contains(heard.Lines, l => l.StartsWith("An error on the thread engine bridge that nothing caught ends the run: " + fault.GetType().FullName, StringComparison.Ordinal));

        // The frame thread coming back finds the end done, with the fault's code.
        Assert.Equal(code, run.End.Finish(0));
    }

    /// <summary>
    /// Last changes the store cannot write (its folder gone from under it): the run ends with its
    /// own code and one line saying so, unless the end has a code already (a failed script's).
    /// </summary>
    [Theory]
    [InlineData(0, RunEnd.UnwrittenExitCode)]
    [InlineData(3, 3)]
    public void LastChangesThatCannotBeWrittenEndTheRunWithTheirOwnCode(int asked, int code)
    {
        using var run = new EndedRun();
        using var output = CapturedOutput.Start();
        Store.SetInt("kept at close", 1);
        Store.FlushIfDirty();
        Store.SetInt("kept at close", 2);

        // The folder becomes a file: no write can reach it.
        string away = run.Folder + ".away";
        Directory.Move(run.Folder, away);
        File.WriteAllText(run.Folder, string.Empty);
        run.End.TemporaryFolder = null;
        try
        {
            Assert.Equal(code, run.End.Finish(asked));
        }
        finally
        {
            File.Delete(run.Folder);
            Directory.Move(away, run.Folder);
        }

        Assert.Single(output.Lines, l => l.StartsWith("The game's last changes could not be saved in " + run.Folder + "; they are lost", StringComparison.Ordinal));
        Assert.Equal(1, new KeyValueStore(Path.Combine(run.Folder, Store.FileName)).GetInt("kept at close"));
    }

    /// <summary>
    /// A write that outlives the store's step (a disk that stops answering for a while): lost, with
    /// its code, only where it has not landed by the end's last word; one that landed meanwhile is
    /// said as written late, and the run keeps its code.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, RunEnd.UnwrittenExitCode)]
    public void ALateWriteIsLostOnlyWhereItHasNotLandedByTheEndsLastWord(bool lands, int code)
    {
        using var run = new EndedRun();
        using var output = CapturedOutput.Start();
        using var release = new ManualResetEventSlim();
        using var inWrite = new ManualResetEventSlim();
        run.End.TemporaryFolder = null;
        KeyValueStore store = Store.Default;
        store.FinishTimeout = TimeSpan.FromMilliseconds(300);
        store.SetInt("kept at close", 1);
        Assert.True(store.FlushIfDirty());
        store.BeforeReplace = _ =>
        {
            inWrite.Set();
            BoundedWait.Signal(release, TimeSpan.FromSeconds(60));
        };
        Store.WritesInBackground = true;
        Store.SetInt("kept at close", 2);
        Store.FlushAfterFrame();
        Assert.True(BoundedWait.Signal(inWrite, TimeSpan.FromSeconds(60)));

        // The disk answers again after the store's step, as the lock goes.
        run.OnRelease = () =>
        {
            if (lands)
            {
                store.BeforeReplace = null;
                release.Set();
                Assert.True(store.WaitForBackgroundWrites(TimeSpan.FromSeconds(60)));
            }
        };
        try
        {
            Assert.Equal(code, run.End.Finish(0));
        }
        finally
        {
            release.Set();
            Store.WritesInBackground = false;
        }

        Assert.Single(output.Lines, l => l.StartsWith(lands ? "The game's last changes were written to " + run.Folder + " late" : "The game's last changes could not be saved in " + run.Folder + "; they are lost", StringComparison.Ordinal));
        if (lands)
        {
            Assert.Equal(2, new KeyValueStore(Path.Combine(run.Folder, Store.FileName)).GetInt("kept at close"));
        }
    }

    /// <summary>
    /// The watchdog runs from the process's first moments, its way out resolved ahead; the
    /// process's exit counts its deadline from the run's first request (none fresh), unless the
    /// process went on past it after the run was handed back, or no run asked.
    /// </summary>
    [Theory]
    [InlineData("no run asked", 0, -1, "now")]
    [InlineData("handed back just now", 19, 0, "run")]
    [InlineData("never handed back", 19, -1, "run")]
    [InlineData("handed back past the deadline", 300, 280, "now")]
    public void TheProcesssExitRunsWithinTheRunsDeadline(string when, int begunAgo, int leftAgo, string from)
    {
        RunEnd.HookProcessExit();
        Assert.True(Watchdog.Ready, "the watchdog is not running with its calls resolved");
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        long Ago(int seconds) => seconds < 0 ? 0 : now - (seconds * System.Diagnostics.Stopwatch.Frequency);
        long begun = begunAgo == 0 ? 0 : Ago(begunAgo);
        Assert.True(RunEnd.ExitBegun(begun, Ago(leftAgo), now) == (from == "now" ? now : begun), when);
    }

    /// <summary>What the lost display's end throws ends the run as an error nothing caught, never past the end.</summary>
    [Fact]
    public void AnErrorInTheLostDisplaysEndEndsTheRunByTheEnd()
    {
        using var run = new EndedRun();
        using var output = CapturedOutput.Start();
        DisplayLoss.IOErrorEnd(() => throw new InvalidOperationException("the handler broke"));
        Assert.Equal([(RunEnd.FaultExitCode, null)], run.Ends);
        Assert.Equal(1, run.Released);
    }

    /// <summary>A scripted run's end: its own temporary data folder and a lock that reads the store's file as it goes.</summary>
    private sealed class EndedRun : IDisposable
    {
        private readonly string? data = DataFolder.Overridden;
        private readonly Action<int, PosixSignal?> endProcess = RunEnd.EndProcess;
        private readonly ManualResetEventSlim ended = new();
        private readonly List<(int, PosixSignal?)> ends = [];

        public EndedRun(TimeSpan? deadline = null)
        {
            Folder = Directory.CreateTempSubdirectory("chess-end-").FullName;
            DataFolder.Override(Folder);
            RunEnd.EndProcess = (code, signal) =>
            {
                lock (ends)
                {
                    ends.Add((code, signal));
                }

                ended.Set();
            };
            End = new RunEnd(new WindowOptions(), deadline ?? RunEnd.Deadline)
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

        /// <summary>How the end asked the process to end (the process's own way out is left alone).</summary>
        public IReadOnlyList<(int Code, PosixSignal? Signal)> Ends
        {
            get
            {
                lock (ends)
                {
                    return [.. ends];
                }
            }
        }

        public bool WaitForEnd(TimeSpan timeout) => BoundedWait.Signal(ended, timeout);

        public void Dispose()
        {
            RunEnd.EndProcess = endProcess;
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
