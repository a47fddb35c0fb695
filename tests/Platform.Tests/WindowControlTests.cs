/*
 * Checks how WindowHost starts and ends a run, how Window turns the screen, and how ScriptRunner
 * reads and plays scripts. WindowHost.OpenWindow is replaced by a delegate that records what it
 * sees and returns false, so a run goes through its set-up and clean-up without a window. The exit
 * codes tell how far it came: 0 for help, 1 when the window did not open, 2 for a usage error and
 * 4 for a data folder in use. Script tests call BeforeFrame and then step a headless host. The
 * hooks and output captures are static, so tests put them back in a finally block.
 */
using System.Runtime.InteropServices;
using Platform.Configuration;
using Platform.Desktop;
using Platform.Host.Headless;
using Platform.Host.Scripts;
using Platform.Host.Windowing;
using Platform.Logging;
using Platform.Runtime;
using Platform.Saves;
using Platform.Storage;
using Platform.UI;

namespace Platform.Tests;

[Collection("Runtime")]
public sealed class WindowControlTests
{
    [Fact]
    public void AScriptedRunWhoseWindowCannotOpenPutsBackWhatItReplaced()
    {
        var dataBefore = DataFolder.Path;
        var launcherBefore = Device.Launcher;
        // A delegate of the test's own, so that the identity check below tells a restored launcher
        // from a newly made one.
        Func<string, IReadOnlyList<string>, bool> ours = (_, _) => false;
        Device.Launcher = ours;
        var open = WindowHost.OpenWindow;
        string? during = null;
        bool developer = false;
        WindowHost.OpenWindow = _ =>
        {
            // These values can be seen just while the run lasts, so they are noted here and
            // asserted after it has ended.
            during = DataFolder.Path;
            developer = Settings.Developer;
            return false;
        };
        try
        {
            Assert.Equal(1, WindowHost.Run(new WindowOptions { ScriptLines = ["quit"], Developer = true }, () => { }));
            Assert.True(developer);
            Assert.False(Settings.Developer);
            Assert.Same(ours, Device.Launcher);
            Assert.Equal(dataBefore, DataFolder.Path);
            Assert.NotNull(during);
            // A scripted run without a data folder of its own works in a temporary one, which must
            // be gone afterwards so that runs leave no saves behind.
            Assert.NotEqual(dataBefore, during);
            Assert.False(Directory.Exists(during));
        }
        finally
        {
            WindowHost.OpenWindow = open;
            Device.Launcher = launcherBefore;
        }
    }

    [Theory]
    [InlineData(new[] { "wait 600s", "click" }, 2, "a point is missing")]
    [InlineData(new[] { "wait 600", "# a note", "", "wiat 5" }, 4, "unknown command wiat")]
    [InlineData(new[] { "wait 216000", "wait 216001" }, 2, "from 0 to 216000")]
    [InlineData(new[] { "wait 600s", "wait 3601s" }, 2, "0 to 3600 s")]
    [InlineData(new[] { "wait 1s", "drag 1 2 3 4 0" }, 2, "from 1 to 216000")]
    [InlineData(new[] { "wait 600s", "key Nope" }, 2, "not one of")]
    [InlineData(new[] { "wait 600s", "expect Home sideways" }, 2, "unknown expectation")]
    [InlineData(new[] { "turn now" }, 1, "more than")]
    public void EveryLineOfAScriptIsCheckedBeforeAnyWindowOpens(string[] script, int line, string reason)
    {
        using var dir = new TempFolder();
        var path = dir.Write("script.txt", string.Join('\n', script));
        var data = dir.File("data");
        var open = WindowHost.OpenWindow;
        var opened = false;
        WindowHost.OpenWindow = _ =>
        {
            opened = true;
            return false;
        };
        var saved = ErrorOutput.Capture;
        var errors = new StringWriter();
        try
        {
            ErrorOutput.Capture = errors;
            // Exit code 2 is the usage error. The callback that would start the game throws, so
            // reaching it would fail the test.
            Assert.Equal(2, WindowHost.Run(["--script", path, "--data", data], _ => throw new InvalidOperationException("no run")));
        }
        finally
        {
            ErrorOutput.Capture = saved;
            WindowHost.OpenWindow = open;
        }

        // Nothing of the run was begun: no window, not even its data folder.
        Assert.False(opened);
        Assert.False(Directory.Exists(data));
        // Just one line may be a script error, though other output is let through. Its number
        // counts from 1, hence the line - 1 when the text is looked up.
        var message = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("Script line ", StringComparison.Ordinal));
        Assert.StartsWith($"Script line {line} ({script[line - 1]}): ", message, StringComparison.Ordinal);
        Assert.Contains(reason, message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheTemporaryFolderThatStoodInForAnUnusableOneIsRemovedWhenTheRunEnds()
    {
        var open = WindowHost.OpenWindow;
        var saved = ErrorOutput.Capture;
        string? during = null;
        WindowHost.OpenWindow = _ =>
        {
            during = DataFolder.Path;
            Store.SetInt("Level", 3);
            Log.Info("a line of the run");
            return false;
        };
        try
        {
            ErrorOutput.Capture = new StringWriter();
            // /dev/null is a device and not a folder, so nothing can be made beneath it and the
            // run has to fall back on a temporary folder.
            DataFolder.Override("/dev/null/chess");
            Assert.Equal(1, WindowHost.Run(new WindowOptions(), () => { }));
            Assert.NotNull(during);
            Assert.StartsWith(Path.GetTempPath(), during, StringComparison.Ordinal);
            Assert.False(Directory.Exists(during));
        }
        finally
        {
            ErrorOutput.Capture = saved;
            WindowHost.OpenWindow = open;
            // The override is static and would otherwise keep pointing later tests at the unusable
            // path.
            DataFolder.Override(TestDataFolder.Path);
        }
    }

    [Fact]
    public void ASecondCopyOnADataFolderInUseSaysSoAndLeavesItAlone()
    {
        using var dir = new TempFolder();

        // A lock file a crashed copy left behind holds nothing.
        File.WriteAllText(dir.File(DataFolderLock.FileName), "");
        // What counts is a lock being held, not the file being there. Disposing the lock here
        // frees the folder for the run below.
        using (var left = DataFolderLock.TryTake(dir.Path, out _, out _))
        {
            Assert.NotNull(left);
        }

        var open = WindowHost.OpenWindow;
        var saved = ErrorOutput.Capture;
        var error = new StringWriter();
        string? during = null;
        var heldDuring = DataFolderLock.Refusal.None;
        WindowHost.OpenWindow = options =>
        {
            during = DataFolder.Path;
            // Tries the lock from inside the run. It should get null and the reason InUse; the
            // using accepts a null.
            using var probe = DataFolderLock.TryTake(dir.Path, out heldDuring, out _);
            return false;
        };
        try
        {
            ErrorOutput.Capture = error;

            // The first copy holds the folder for its whole run, and lets it go at the end.
            Assert.Equal(1, WindowHost.Run(new WindowOptions { DataDir = dir.Path }, () => { }));
            Assert.Equal(dir.Path, during);
            Assert.Equal(DataFolderLock.Refusal.InUse, heldDuring);

            // Taking the lock now succeeds, which proves that the run above released it. The test
            // then plays the first copy itself by holding it.
            using (var first = DataFolderLock.TryTake(dir.Path, out _, out _))
            {
                Assert.NotNull(first);
                Assert.Null(DataFolderLock.TryTake(dir.Path, out var refusal, out _));
                Assert.Equal(DataFolderLock.Refusal.InUse, refusal);

                // A second copy: one line, its own exit code, no window.
                during = null;
                Assert.Equal(4, WindowHost.Run(new WindowOptions { DataDir = dir.Path }, () => { }));
                Assert.Null(during);
                // The writer has gathered output since the first run, so a single match also shows
                // that the first copy did not complain.
                Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("in use by another copy", StringComparison.Ordinal));

                // A scripted second copy runs on a fresh temporary folder instead.
                Assert.Equal(1, WindowHost.Run(new WindowOptions { DataDir = dir.Path, ScriptLines = ["quit"] }, () => { }));
                Assert.NotNull(during);
                Assert.NotEqual(dir.Path, during);
                Assert.False(Directory.Exists(during));
            }
        }
        finally
        {
            ErrorOutput.Capture = saved;
            WindowHost.OpenWindow = open;
        }
    }

    [Fact]
    public void ADataFolderThatCannotBeMadeIsAUsageErrorBeforeAnyWindow()
    {
        var before = DataFolder.Path;
        // Folders cannot be created under /proc, so preparing the data folder fails. The run must
        // end before it changes DataFolder.Path.
        Assert.Equal(2, WindowHost.Run(["--data", "/proc/no-such-place/data", "--frames", "1"], _ => throw new InvalidOperationException("no run")));
        Assert.Equal(before, DataFolder.Path);
    }

    [Fact]
    public void TurningAndForcingSendTheOrientationMessageOnShapeChangesOnly()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(540, 960);
        Window.ResetState();
        // Lets the window take note of the portrait shape before the listener is added, so that
        // the starting shape sends no message into the list.
        Window.CheckShape();
        var messages = new List<string>();
        void OnMessage(string m) => messages.Add(m);
        Window.OrientationMessage += OnMessage;
        try
        {
            Assert.True(Window.Turn());
            Assert.Equal((960, 540), (Screen.Width, Screen.Height));
            // The screen is already landscape, so this changes no shape and sends nothing, but it
            // locks the orientation and makes the next Turn return false.
            Window.SetOrientation(Orientation.Landscape);
            Assert.False(Window.Turn());
            Window.SetOrientation(Orientation.Portrait);
            Assert.Equal((540, 960), (Screen.Width, Screen.Height));
            Window.SetOrientation(Orientation.Auto);
            // 600 x 1000 is a new size but still portrait, so checking the shape adds no message.
            Screen.SetSize(600, 1000);
            Window.CheckShape();
            // Two changes of shape took place: to landscape, which sends "2", and back to
            // portrait, which sends "1".
            Assert.Equal(["2", "1"], messages);

            // A lock left by one run does not outlive a reset of the runtime.
            Window.SetOrientation(Orientation.Landscape);
            Frame.Reset();
            Assert.Equal(Orientation.Auto, Window.Forced);
        }
        finally
        {
            // The event is static and would keep calling this test's handler. The lock and the
            // size are put back for the same reason.
            Window.OrientationMessage -= OnMessage;
            Window.SetOrientation(Orientation.Auto);
            Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        }
    }

    [Fact]
    public void ScriptsReadPointsNamesAndWaits()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(540, 960);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var target = new SceneObject("Target", canvas);
        target.AddComponent<Image>();
        RectTransform.Of(target).Place(new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(100, 0), new System.Numerics.Vector2(50, 50));
        var clicks = 0;
        target.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // Runs one frame before the script starts, so that the first click meets a scene that is
        // already laid out.
        host.Step();

        // The target is clicked by name and then by point. Script points are in canvas units from
        // a corner: the target's centre is 540 + 100 = 640 across and 1920 / 2 = 960 down, which
        // is (320, 480) in pixels.
        var runner = new ScriptRunner(
            ["# a comment", "", "click Target", "wait 3", "click 640 960", "expect Target active", "expect Nobody absent", "expect Target text Go", "screenshot /tmp/x.png"],
            host.Script);
        // Ends when the runner asks for the screenshot, its last line; the limit of 12 frames
        // keeps a stuck script from looping for ever.
        for (var i = 0; i < 12 && runner.PendingScreenshot == null; i++)
        {
            runner.BeforeFrame();
            host.Step();
        }

        Assert.Equal(2, clicks);
        Assert.Equal("/tmp/x.png", runner.PendingScreenshot);
        var failure = Assert.Single(runner.Failures);
        Assert.StartsWith("line 8 (expect Target text Go)", failure, StringComparison.Ordinal);
        // Naming a missing object throws once the line runs, while an unknown command or key
        // throws in the constructor. The lambda holds both steps, so it covers either.
        Assert.Throws<ScriptRunner.LineError>(() => new ScriptRunner(["click Nobody"], host.Script).BeforeFrame());
        Assert.Throws<ScriptRunner.LineError>(() => new ScriptRunner(["fly 1 2"], host.Script).BeforeFrame());
        Assert.Throws<ScriptRunner.LineError>(() => new ScriptRunner(["key 99999999999"], host.Script).BeforeFrame());
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
    }

    /// <summary>
    /// The range cases also cover NaN and values too large for an int. "click NaN NaN" is refused
    /// for its extra word because a first word that is no number is taken as an object's name.
    /// </summary>
    [Theory]
    [InlineData("key", "missing")]
    [InlineData("key 5", "not one of")]
    [InlineData("key F5 F6", "more than")]
    [InlineData("drag 0 0 10 10 216001", "from 1 to 216000")]
    [InlineData("drag 0 0 10 10 1e10", "from 1 to 216000")]
    [InlineData("drag 0 0 10 10 5 5", "more than")]
    [InlineData("wait 1e10", "from 0 to 216000")]
    [InlineData("wait -1", "from 0 to 216000")]
    [InlineData("wait NaN", "from 0 to 216000")]
    [InlineData("wait 1e10s", "0 to 3600 s")]
    [InlineData("wait Infinitys", "not a number")]
    [InlineData("wait 3 4", "more than")]
    [InlineData("click 1 2 3", "more than")]
    [InlineData("click NaN NaN", "more than")]
    [InlineData("quit now", "more than")]
    [InlineData("screenshot", "missing")]
    [InlineData("type", "missing")]
    [InlineData("expect Target active now", "more than")]
    public void AMalformedLineIsAUsageErrorThatNamesIt(string line, string reason)
    {
        using var host = new HeadlessHost();

        // Found as the script is read, before its first line runs.
        var error = Assert.Throws<ScriptRunner.LineError>(() => new ScriptRunner(["# first", line], host.Script));
        Assert.StartsWith("Script line 2 (" + line + "): ", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        // No input was queued on the host, so a refused script leaves no half-done click or key
        // press behind.
        Assert.Equal(0, host.Script.PendingSteps);
    }

    [Theory]
    [InlineData("wait ", '9', false)]
    [InlineData("key ", 'Q', false)]
    [InlineData("click ", 'x', true)]
    public void ALongBadLineIsEchoedCutWithItsLength(string verb, char fill, bool foundAsItRuns)
    {
        // A line of 900 KB once filled the terminal twice over: its text and the word the reason quotes.
        using var host = new HeadlessHost();
        // The filler keeps the line to one verb and one huge word. The first two verbs reject it
        // as it is read; "click" accepts it as a name and fails when it finds no such object.
        var line = verb + new string(fill, 900_000);
        // In the running case the constructor is called outside the assertion, so an error thrown
        // too early fails the test. One BeforeFrame is enough, as the comment line takes no frame.
        var error = foundAsItRuns
            ? Assert.Throws<ScriptRunner.LineError>(new ScriptRunner(["# first", line], host.Script).BeforeFrame)
            : Assert.Throws<ScriptRunner.LineError>(() => new ScriptRunner(["# first", line], host.Script));
        Assert.StartsWith("Script line 2 (" + line[..ScriptRunner.ShownLength] + "… (" + line.Length + " characters)): ", error.Message, StringComparison.Ordinal);
        // The reason quotes the bad word, which is cut by itself: it tells 900000 characters,
        // while the whole line after "wait " tells 900005.
        Assert.EndsWith(line[verb.Length..][..ScriptRunner.ShownLength] + "… (900000 characters)", error.Message, StringComparison.Ordinal);
        Assert.InRange(error.Message.Length, 40, 1200);
        if (!foundAsItRuns)
        {
            // Check reads the script without a host and returns the message that the constructor
            // would throw, so both ways must agree.
            Assert.Equal(error.Message, ScriptRunner.Check(["# first", line]));
        }
    }

    [Fact]
    public void ALongFailedLineIsEchoedCut()
    {
        using var host = new HeadlessHost();
        var text = new string('w', 500_000);
        // A command receives the words after its name, so w[0] is the long word. The text it
        // returns is the failure; null would mean success.
        ScriptRunner.Register("test-long", (_, w) => "not " + w[0]);
        var runner = new ScriptRunner(["test-long " + text], host.Script);
        runner.BeforeFrame();
        var failure = Assert.Single(runner.Failures);
        // "test-long " takes 10 of the characters shown, which leaves ShownLength - 10 for the
        // filler. The word in the reason is cut separately, so its count is 500000 and not 500010.
        Assert.Equal("line 1 (test-long " + text[..(ScriptRunner.ShownLength - 10)] + "… (500010 characters)): not " + text[..ScriptRunner.ShownLength] + "… (500000 characters)", failure);

        // The host's own screenshot fails the run before any line has run.
        var none = new ScriptRunner([], host.Script);
        none.Fail("Screenshot could not be written");
        Assert.Equal("line 0 (): Screenshot could not be written", Assert.Single(none.Failures));
    }

    [Fact]
    public void AnObjectThatIsNotThereIsAUsageErrorAsTheLineRuns()
    {
        // Only the running scene can tell that a name is missing; "NaN" is a name, not a number.
        using var host = new HeadlessHost();
        var runner = new ScriptRunner(["# first", "click NaN"], host.Script);
        // The constructor accepts the line, since it cannot know which objects will exist; the
        // scene is searched in BeforeFrame.
        var error = Assert.Throws<ScriptRunner.LineError>(runner.BeforeFrame);
        Assert.StartsWith("Script line 2 (click NaN): no object named NaN", error.Message, StringComparison.Ordinal);
        Assert.Equal(0, host.Script.PendingSteps);
    }

    [Fact]
    public void RegisteredCommandsReportFailuresAndWaitOnAConditionUntilItHoldsOrRunsOut()
    {
        using var host = new HeadlessHost();
        var ready = false;
        var after = 0;
        ScriptRunner.Register("test-check", (_, w) => w[0] == "ok" ? null : "not ok");
        // WaitUntil sets up the wait and returns at once. The command itself reports success, and
        // running out of time is noted later as a failure with the given text.
        ScriptRunner.Register("test-ready", (r, w) =>
        {
            r.WaitUntil(() => ready, int.Parse(w[0], System.Globalization.CultureInfo.InvariantCulture), "never ready");
            return null;
        });
        ScriptRunner.Register("test-after", (_, _) => after++);

        var runner = new ScriptRunner(["test-check ok", "test-check bad", "test-ready 50", "test-after", "test-ready 3", "test-after"], host.Script);
        // Five frames stay well below the first wait's limit of 50, so it cannot run out while the
        // condition is false.
        for (var i = 0; i < 5; i++)
        {
            runner.BeforeFrame();
            host.Step();
        }

        // The first wait holds the next command back while its condition is false.
        Assert.Equal(0, after);
        Assert.False(runner.Finished);
        ready = true;
        runner.BeforeFrame();
        // One call sees the condition hold and goes on to the next command. The count is 1 and not
        // 2, so the second wait does not pass within this same call although ready is still true.
        Assert.Equal(1, after);

        // The second one gives up after its limit: a failure of its own line, and the script goes on.
        ready = false;
        for (var i = 0; i < 10 && !runner.Finished; i++)
        {
            runner.BeforeFrame();
            host.Step();
        }

        Assert.True(runner.Finished);
        // The last command has run, which shows that a wait that ran out is noted as a failure and
        // does not end the script.
        Assert.Equal(2, after);
        Assert.Equal(2, runner.Failures.Count);
        Assert.StartsWith("line 2 (test-check bad): not ok", runner.Failures[0], StringComparison.Ordinal);
        Assert.StartsWith("line 5 (test-ready 3): never ready", runner.Failures[1], StringComparison.Ordinal);
    }
}

/// <summary>
/// Covers the command line: WindowOptions.Parse throws an ArgumentException for a bad switch or
/// value, and WindowHost.Run turns that into exit code 2 and a message on the error output.
/// </summary>
public sealed class WindowOptionsTests
{
    /// <summary>
    /// Among the sizes, 99999999999 does not fit an int, 100000 x 100000 has a product that does
    /// not, and 8193x540 is over the limit of 8192 on one side alone.
    /// </summary>
    [Theory]
    [InlineData("--frames", "99999999999")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "216001")]
    [InlineData("--fps", "-1")]
    [InlineData("--size", "0x0")]
    [InlineData("--size", "540x960x2")]
    [InlineData("--size", "99999999999x10")]
    [InlineData("--size", "100000x100000")]
    [InlineData("--size", "16384x16384")]
    [InlineData("--size", "8193x540")]
    public void ABadNumberIsAUsageErrorNotACrash(string option, string value)
    {
        // ThrowsAny also accepts subclasses of ArgumentException, so the kind of bad number may
        // have its own exception type.
        Assert.ThrowsAny<ArgumentException>(() => WindowOptions.Parse([option, value], out _));
        Assert.Equal(2, WindowHost.Run([option, value], _ => throw new InvalidOperationException("no run")));
    }

    [Theory]
    [InlineData("16384x16384")]
    [InlineData("540x9000")]
    public void ASizeLargerThanAScreenNamesTheLargestAllowed(string value)
    {
        var e = Assert.Throws<ArgumentException>(() => WindowOptions.Parse(["--size", value], out _));
        Assert.Equal("--size is at most 8192x8192, the largest window allowed, not " + value, e.Message);
        // The limit itself is allowed: 8192 on both sides is read without an error.
        var largest = WindowOptions.Parse(["--size", "8192x8192"], out _);
        Assert.Equal((8192, 8192), (largest.Width, largest.Height));
    }

    [Theory]
    [InlineData("--bogus", "--frames", "10")]
    [InlineData("--develper")]
    [InlineData("--frames", "10", "-x")]
    public void AnUnknownSwitchIsAUsageErrorThatNamesIt(params string[] args)
    {
        // Picks the switch that should be named by leaving out the known one and its value. The
        // misspelt "--develper" is meant to be wrong.
        string unknown = args.First(a => a is not ("--frames" or "10"));
        Assert.Contains(UsageErrors(args).Split('\n'), l => l.StartsWith("Unknown switch " + unknown + " ", StringComparison.Ordinal));
    }

    /// <summary>
    /// A word that starts with two dashes counts as a switch even when there is none of that name,
    /// as "--5" shows. "--help" in the place of a value does not print the help either.
    /// </summary>
    [Theory]
    [InlineData("--data", "--frames", "20")]
    [InlineData("--script", "--help")]
    [InlineData("--screenshot", "--report")]
    [InlineData("--frames", "--fps", "0")]
    [InlineData("--fps", "--5")]
    [InlineData("--size", "--developer")]
    public void ASwitchWhoseValueIsASwitchIsAUsageErrorThatNamesIt(params string[] args)
    {
        // Taken as the value, the second switch would be a folder, a file or a number of that name.
        var e = Assert.Throws<ArgumentException>(() => WindowOptions.Parse(args, out _));
        Assert.StartsWith("Missing value after " + args[0] + ": " + args[1] + " is a switch", e.Message, StringComparison.Ordinal);
        // The host prints the parser's message as a whole line, without adding to it or wrapping
        // it.
        Assert.Contains(e.Message, UsageErrors(args).Split('\n'));
    }

    [Fact]
    public void APathThatBeginsWithTwoDashesIsWrittenFromTheCurrentFolder()
    {
        var o = WindowOptions.Parse(["--data", "./--frames", "--frames", "20"], out var rest);
        // The "./" keeps the name from starting with dashes, so it is taken as a folder, and the
        // real --frames after it is still read.
        Assert.Equal(("./--frames", 20), (o.DataDir, o.Frames));
        Assert.Empty(rest);
        Assert.Contains("./--frames", Assert.Throws<ArgumentException>(() => WindowOptions.Parse(["--data", "--frames"], out _)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpPrintsTheSwitchesAndRunsNothing()
    {
        var output = new StringWriter();
        var saved = ErrorOutput.OutputCapture;
        // Help goes to the normal output, which has a capture separate from that of the error
        // output.
        ErrorOutput.OutputCapture = output;
        try
        {
            Assert.Equal(0, WindowHost.Run(["--help"], _ => throw new InvalidOperationException("no run")));
        }
        finally
        {
            ErrorOutput.OutputCapture = saved;
        }

        Assert.Contains("--script FILE", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("--screenshot PATH", output.ToString(), StringComparison.Ordinal);

        // How to choose the language, which otherwise only the source shows.
        Assert.Contains("CHESS_LANGUAGE", output.ToString(), StringComparison.Ordinal);
        // CHESS_LANGUAGE contains "LANG", so it is taken out first; otherwise this check would
        // pass without LANG being mentioned by itself.
        Assert.Contains("LANG", output.ToString().Replace("CHESS_LANGUAGE", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    /// <summary>
    /// The three paths fail in different ways: one does not exist, one is a folder where a file is
    /// needed, and one asks for a folder beneath a regular file.
    /// </summary>
    [Theory]
    [InlineData("--script", "missing.txt", "The script ")]
    [InlineData("--script", "folder", "The script ")]
    [InlineData("--screenshot", "file/shot.png", "The screenshot's folder ")]
    public void AFileThatCannotBeUsedIsOneLineAndExitStatusTwo(string option, string relative, string message)
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("folder"));
        dir.Write("file", "not a folder");
        var errors = UsageErrors([option, dir.File(relative)]);

        // Other tests of the process may log meanwhile: the message is one line, without a stack trace.
        string[] lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.StartsWith(message, StringComparison.Ordinal));
        // Lines that begin with "at " are how .NET prints a stack trace, which must not reach the
        // user for a plain mistake.
        Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("/dev/zero", "not a regular file")]
    [InlineData("fifo", "not a regular file")]
    [InlineData("zero-link", "not a regular file")]
    [InlineData("big.txt", "larger than 1024 KiB")]
    public async Task AScriptThatIsNotASmallRegularFileIsRefusedBeforeAnyWindow(string name, string reason)
    {
        using var dir = new TempFolder();
        // The mode is octal 600, reading and writing for the owner, written in hexadecimal because
        // C# has no octal literals. The four obstacles are set up for each case, whichever one it
        // tests.
        Assert.Equal(0, MakeFifo(dir.File("fifo"), 0x180));
        File.CreateSymbolicLink(dir.File("zero-link"), "/dev/zero");
        // One byte over the limit. The text is a single comment line of one-byte characters, so
        // its size is the sole reason to refuse it.
        dir.Write("big.txt", new string('#', ScriptFile.MaxBytes + 1));
        var path = Path.IsPathRooted(name) ? name : dir.File(name);
        var errors = new StringWriter();
        var saved = ErrorOutput.Capture;
        ErrorOutput.Capture = errors;
        try
        {
            // A read that waited for a pipe's writer, or read a device without end, would not come back.
            var run = Task.Run(() => WindowHost.Run(["--script", path], _ => throw new InvalidOperationException("no run")));
            // If the host did block on the path, the wait would end after 60 seconds with a
            // TimeoutException and the test would fail instead of hanging.
            Assert.Equal(2, await run.WaitAsync(TimeSpan.FromSeconds(60)));
        }
        finally
        {
            ErrorOutput.Capture = saved;
        }

        Assert.Contains("The script " + path + " cannot be read: it is " + reason, errors.ToString().Split('\n'));
    }

    /// <summary>Runs the host on a command line that is a usage error (exit 2); what it wrote to the error output.</summary>
    private static string UsageErrors(string[] args)
    {
        // The capture is put back even when the exit code is wrong. The text may hold lines logged
        // by other tests meanwhile, so callers look for a line and do not compare the whole.
        var errors = new StringWriter();
        var saved = ErrorOutput.Capture;
        ErrorOutput.Capture = errors;
        try
        {
            Assert.Equal(2, WindowHost.Run(args, _ => throw new InvalidOperationException("no run")));
        }
        finally
        {
            ErrorOutput.Capture = saved;
        }

        return errors.ToString();
    }

    /// <summary>
    /// The C library's mkfifo, which returns 0 when the pipe was made. .NET has no call of its own
    /// for a named pipe at a chosen path with a chosen mode.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [Fact]
    public void AScreenshotIntoAMissingFolderMakesTheFolder()
    {
        using var dir = new TempFolder();
        var path = dir.File("new/deeper/shot.png");
        var options = WindowOptions.Parse(["--screenshot", path], out _);
        // Null means that the files can be used. The check also creates the missing folders, two
        // levels here, so a bad path shows before the run and not when the picture is saved.
        Assert.Null(WindowHost.CheckFiles(options));
        Assert.True(Directory.Exists(dir.File("new/deeper")));
    }

    [Fact]
    public void GoodSwitchesAreReadAndTheRestGoesToTheGame()
    {
        var o = WindowOptions.Parse(["--size", "960x540", "--frames", "30", "--fps", "0", "--developer", "--data", "/tmp/d", "board2d"], out var rest);
        // A frame rate of 0 is a valid value, unlike the -1 refused above.
        Assert.Equal((960, 540, 30, 0, true, "/tmp/d"), (o.Width, o.Height, o.Frames, o.TargetFps, o.Developer, o.DataDir));
        // A word that is neither a switch nor a switch's value is handed on to the game. The last
        // check shows that such a word does not turn on developer mode.
        Assert.Equal(["board2d"], rest);
        Assert.False(WindowOptions.Parse(["board2d"], out _).Developer);
    }
}
