/*
 * Drives the window host through whole runs in a real window and checks what comes out: exit
 * codes, error text, screenshots, stored values and window placements. Most tests call
 * WindowHost.Run with a script or a frame count, hook the frame loop from the setup callback, copy
 * what they see into captured locals and assert once the run has returned. WindowFact skips those
 * tests where no display is named. The tests share static state (error capture, the frame rate
 * setter, window events), so a test that replaces some of it must put it back for the next.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Host.Start;
using Platform.Host.Windowing;
using Platform.Inputs;
using Platform.Logging;
using Platform.Runtime;
using Platform.Saves;
using Platform.Scene3D;
using Platform.Storage;
using Platform.UI;
using SkiaSharp;

namespace Platform.Tests;

/// <summary>Runs only where a display exists (test.sh runs the suite under a virtual X server).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip while the attribute is built is what keeps the test body from running. An empty
    /// DISPLAY counts the same as an unset one.
    /// </summary>
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display (run the tests under xvfb-run)";
            return;
        }
        DisplayHold.Open();
    }
}

[Collection("Runtime")]
public sealed partial class WindowTests
{
    [WindowFact]
    public void AFunctionTheWindowsLibraryLacksCalledInTheOpenWindowEndsTheRunNamingTheLibrary()
    {
        // The old writer is kept because Capture is static: left replaced, later tests would write
        // into this test's disposed StringWriter.
        var error = ErrorOutput.Capture;
        using var told = new StringWriter();
        // The synchronized wrapper lets more than one thread write without corrupting the
        // StringWriter, which has no locking of its own.
        ErrorOutput.Capture = TextWriter.Synchronized(told);
        int code;
        try
        {
            // The window is open: the game's setup runs inside the run, as its frames do.
            code = WindowHost.Run(new WindowOptions { Frames = 6, TargetFps = 0 }, NoSuchWindowFunction);
        }
        finally
        {
            ErrorOutput.Capture = error;
        }

        Assert.Equal(StartProblem.LibraryExitCode, code);
        Assert.Contains("libraylib.so is missing or damaged in ", told.ToString(), StringComparison.Ordinal);
        Assert.Contains("(it has no function NoSuchWindowFunction)", told.ToString(), StringComparison.Ordinal);
    }

    [WindowFact]
    public void TheWindowFollowsAChangeOfTheTargetFrameRate()
    {
        var asked = new List<int>();
        var set = WindowHost.SetTargetFps;
        WindowHost.SetTargetFps = fps =>
        {
            asked.Add(fps);
            set(fps);
        };
        try
        {
            var code = WindowHost.Run(new WindowOptions { Frames = 6, TargetFps = 0 }, () =>
            {
                Frame.AddHook(FramePhase.Update, () =>
                {
                    // Frame 3 lies inside the six-frame run, so there are frames both before the
                    // change and after it.
                    if (Time.FrameCount == 3)
                    {
                        Time.TargetFrameRate = 120;
                    }
                });
            });
            Assert.Equal(0, code);
            // The exact list matters: 0 from the options at the start, then 120 once. A host that
            // set the rate again on every frame would add entries and fail here.
            Assert.Equal([0, 120], asked);
        }
        finally
        {
            WindowHost.SetTargetFps = set;
        }
    }

    [WindowFact]
    public void FrameTimesAreKeptOnlyForARunThatReportsThem()
    {
        // Both runs share one process and the static FrameTimes. With the report on, the list
        // holds one time per frame, 8 for 8 frames; with it off, it must be empty.
        foreach (var (report, kept) in new[] { (false, 0), (true, 8) })
        {
            var code = WindowHost.Run(new WindowOptions { Frames = 8, Report = report }, () => { });
            Assert.Equal(0, code);
            Assert.Equal(kept, FrameReport.FrameTimes.Count);
        }
    }

    [WindowFact]
    public void AClosedWindowWarnsOnceAndANamedDataFolderOutlivesTheRunForTheNext()
    {
        // Only the name is made here, not the folder. The run has to create it, and the delete at
        // the end relies on that.
        var dir = Path.Combine(Path.GetTempPath(), "chess-data-" + Guid.NewGuid().ToString("N"));
        var dataBefore = DataFolder.Path;
        var closing = 0;
        void OnClosing()
        {
            closing++;
            // The stored value is the frame number at closing, so the next run can tell both that
            // it was saved and when.
            Store.SetInt("saved", Time.FrameCount);
        }

        try
        {
            Window.Closing += OnClosing;
            // The long wait after the close is there to be cut short: the handler must be called
            // once, although script lines remain.
            var code = WindowHost.Run(new WindowOptions { ScriptLines = ["wait 4", "close", "wait 50"], DataDir = dir }, () => { });
            Window.Closing -= OnClosing;
            Assert.Equal(0, code);
            Assert.Equal(1, closing);
            // DataDir redirects the data folder for the run only; the path from before must be
            // back once Run returns.
            Assert.Equal(dataBefore, DataFolder.Path);

            // The quit step flushed what the closing handler wrote; the next run reads it back.
            var seen = -1;
            code = WindowHost.Run(new WindowOptions { ScriptLines = ["quit"], DataDir = dir }, () => seen = Store.GetInt("saved", -1));
            Assert.Equal(0, code);
            // The close follows a wait of 4 frames, so the saved number is 4 or slightly more. The
            // fallback of -1 lies outside the range, so a value that was never stored fails too.
            Assert.InRange(seen, 4, 6);
            Assert.Equal(1, closing);

            // A close on the script's last line still closes the window, not only ends the run.
            Window.Closing += OnClosing;
            code = WindowHost.Run(new WindowOptions { ScriptLines = ["wait 2", "close"], DataDir = dir }, () => { });
            Window.Closing -= OnClosing;
            Assert.Equal(0, code);
            Assert.Equal(2, closing);
        }
        finally
        {
            // Removing a handler that is no longer attached does nothing, so this is harmless
            // after a full pass and still detaches it when an assertion threw midway.
            Window.Closing -= OnClosing;
            Directory.Delete(dir, true);
        }
    }

    [WindowFact]
    public void ABadScriptLineEndsTheRunWithOneLineAndExitCodeTwo()
    {
        var saved = ErrorOutput.Capture;
        var error = new StringWriter();
        try
        {
            ErrorOutput.Capture = error;
            Assert.Equal(2, WindowHost.Run(new WindowOptions { ScriptLines = ["wait 2", "wait abc", "quit"] }, () => { }));
        }
        finally
        {
            ErrorOutput.Capture = saved;
        }

        string[] lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Script lines are counted from one: "wait abc" is the second of three. Single also fails
        // if the message is printed twice.
        Assert.Single(lines, l => l.StartsWith("Script line 2 (wait abc)", StringComparison.Ordinal));
        // Lines of a .NET stack trace start with "at " once trimmed, so this checks that the user
        // sees the message without a trace.
        Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
    }

    [WindowFact]
    public void AScreenshotThatCannotBeWrittenFailsTheRun()
    {
        var dir = Directory.CreateTempSubdirectory("chess-shot-").FullName;
        try
        {
            // A folder where the file should go: the image cannot be written there.
            Assert.Equal(3, WindowHost.Run(new WindowOptions { ScriptLines = ["wait 2", "screenshot " + dir, "quit"] }, () => { }));
            // The same failure by the other route, the Screenshot option instead of a script line,
            // must give the same exit code.
            Assert.Equal(3, WindowHost.Run(new WindowOptions { Frames = 2, Screenshot = dir }, () => { }));
            // A writable path in the same folder ends with 0, which ties the two failures above to
            // the path and not to taking screenshots.
            Assert.Equal(0, WindowHost.Run(new WindowOptions { ScriptLines = ["wait 2", "screenshot " + Path.Combine(dir, "ok.png"), "quit"] }, () => { }));
            Assert.True(File.Exists(Path.Combine(dir, "ok.png")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [WindowFact]
    public void AScriptedClickTurnsTheButtonGreenAndTheScreenshotShowsTheScene()
    {
        var dir = Path.Combine(Path.GetTempPath(), "chess-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var before = Path.Combine(dir, "before.png");
        var after = Path.Combine(dir, "after.png");
        var turned = Path.Combine(dir, "turned.png");
        var messages = new List<string>();
        void OnMessage(string m) => messages.Add(m);
        // Both points are worked out in the setup, where the scene exists, and read after the run
        // to pick pixels from the saved images.
        Vector2 quadCell = default;
        Vector2 button = default;
        var options = new WindowOptions
        {
            ScriptLines = ["wait 3", "screenshot " + before, "click Button", "wait 3", "screenshot " + after, "turn", "wait 5", "screenshot " + turned, "quit"],
        };

        var code = WindowHost.Run(options, () =>
        {
            TestScene.Build(dir);
            Window.OrientationMessage += OnMessage;
            var cam = Camera.Main!;
            var p = cam.WorldToScreenPoint(new Vector3(-0.75f, 0, 0.75f));
            quadCell = new Vector2(p.X, p.Y);
            // The setup runs before the first frame, so the canvas is fitted by hand here before
            // the button's screen position is read from it.
            Canvas.Ordered[^1].Fit();
            var rt = RectTransform.Of(World.FindByName("Button")!);
            button = rt.ScreenCenter + new Vector2(-120, 0);
        });

        Window.OrientationMessage -= OnMessage;
        Assert.Equal(0, code);
        // One scripted turn must raise one message; a second one, even with the same text, would
        // fail.
        Assert.Equal(["2"], messages);
        using var a = SKBitmap.Decode(before);
        using var b = SKBitmap.Decode(after);
        Assert.Equal(540, a.Width);
        Assert.Equal(960, a.Height);

        AssertColor(TestScene.ButtonColor, a.GetPixel((int)button.X, (int)button.Y));
        AssertColor(TestScene.ClickedColor, b.GetPixel((int)button.X, (int)button.Y));
        AssertColor(TestScene.BehindColor, a.GetPixel(10, 700));
        AssertColor(new Color(220 / 255f, 60 / 255f, 60 / 255f), a.GetPixel((int)quadCell.X, (int)quadCell.Y));

        using (var c = SKBitmap.Decode(turned))
        {
            Assert.Equal((960, 540), (c.Width, c.Height));
        }

        // The scripts' text: light pixels in its block, none below it on the backdrop.
        Assert.True(CountLight(a, 20, 20, 400, 300) > 2000);
        Assert.Equal(0, CountLight(a, 20, 600, 400, 780));
        Directory.Delete(dir, true);
    }

    [WindowFact]
    public void AStillPictureIsDrawnOnceWhileEveryFrameRunsAndAChangeOrAScreenshotIsDrawnAtOnce()
    {
        var dir = Path.Combine(Path.GetTempPath(), "chess-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "still.png");
        var updates = 0;
        // Maps each frame number to the running total of drawn frames. A frame counts as drawn
        // when its total exceeds the one before: totals of 1 at frame 19, 2 at frame 20 and 2 at
        // frame 21 mark only frame 20. Frame 0 has no entry and reads as 0, so frame 1 can count.
        var drawnBy = new Dictionary<int, int>();
        var options = new WindowOptions { ScriptLines = ["wait 40", "screenshot " + shot, "wait 10", "quit"], TargetFps = 0 };

        var code = WindowHost.Run(options, () =>
        {
            var ui = Ui.Canvas(null, "Canvas", reference: new Vector2(1080, 1920), match: 0f, sortOrder: 0);
            var image = Ui.Image(
                ui,
                "Square",
                sprite: null,
                color: TestScene.ButtonColor,
                anchor: Ui.Center,
                pos: Vector2.Zero,
                size: new Vector2(300, 300),
                raycast: true);
            Frame.AddHook(FramePhase.Update, () =>
            {
                updates++;
                if (Time.FrameCount == 20)
                {
                    image.Color = TestScene.ClickedColor;
                }
            });
            Frame.AddHook(FramePhase.AfterFrame, () => drawnBy[Time.FrameCount] = WindowHost.DrawnFrames);
        });

        Assert.Equal(0, code);
        // One update for each finished frame shows that the game logic kept running through the
        // frames that were not drawn.
        Assert.Equal(drawnBy.Count, updates);

        // Drawn: the first frame, the frame of the new colour and the screenshot's frame (after the
        // 40 frames of the wait), although the last shows the same picture as the one before.
        var drawnFrames = drawnBy.Keys.Order().Where(f => drawnBy[f] > drawnBy.GetValueOrDefault(f - 1)).ToList();
        Assert.Equal(3, drawnFrames.Count);
        Assert.Equal([1, 20], drawnFrames.Take(2));
        Assert.InRange(drawnFrames[2], 41, 42);
        using (var bmp = SKBitmap.Decode(shot))
        {
            AssertColor(TestScene.ClickedColor, bmp.GetPixel(bmp.Width / 2, bmp.Height / 2));
        }

        Directory.Delete(dir, true);
    }

    [WindowFact]
    public void AWindowOpensAsItLastClosedUnlessItsSizeWasGiven()
    {
        using var dir = new TempFolder();
        // Opens a new store on the file at each call, so it reports what reached the disk and not
        // a value held in memory. Missing and empty text both become null.
        string? Kept() => new KeyValueStore(Path.Combine(dir.Path, Store.FileName)).GetString(WindowPlacement.Key, "") is { Length: > 0 } t ? t : null;
        WindowPlacement? seen = null;
        (int, int) firstFrame = default;
        void Watch() => Frame.AddHook(FramePhase.AfterFrame, () =>
        {
            // Overwritten on each frame, so after a run it holds the placement of the last frame,
            // the one a closing window should keep.
            seen = WindowPlacement.OfWindow();
            if (Time.FrameCount == 1)
            {
                firstFrame = (Screen.Width, Screen.Height);
            }
        });

        // A new install opens tall; turned wide, it closes so and is kept so, where it stood.
        Assert.Equal(0, WindowHost.Run(new WindowOptions { ScriptLines = ["wait 3", "turn", "wait 3", "close"], DataDir = dir.Path }, Watch));
        Assert.Equal((540, 960), firstFrame);
        var closed = Assert.NotNull(seen);
        Assert.Equal((960, 540), (closed.Width, closed.Height));
        Assert.Equal(closed.Format(), Kept());

        // The next start opens as it closed: size and place, not the new install's tall window.
        Assert.Equal(0, WindowHost.Run(new WindowOptions { ScriptLines = ["wait 3", "quit"], DataDir = dir.Path }, Watch));
        Assert.Equal((960, 540), firstFrame);
        // Compares the whole placement, position included, so a window of the right size in
        // another place fails.
        Assert.Equal(closed, seen);

        // A size given for a run wins for that run and is not kept.
        Assert.Equal(0, WindowHost.Run(["--size", "700x500", "--data", dir.Path, "--frames", "3"], _ => Watch()));
        Assert.Equal((700, 500), firstFrame);
        Assert.Equal(closed.Format(), Kept());
    }

    [WindowFact]
    public void ATurnedWindowStaysInsideItsScreenKeepingItsShape()
    {
        using var dir = new TempFolder();
        (int X, int Y, int Width, int Height) screen = default;
        (int Width, int Height) wide = default;
        WindowPlacement? before = null, turned = null, back = null;
        (int, int) shown = default;
        var code = WindowHost.Run(new WindowOptions { ScriptLines = ["wait 3", "turn", "wait 3", "turn", "wait 3", "quit"], DataDir = dir.Path }, () =>
            Frame.AddHook(FramePhase.AfterFrame, () =>
            {
                if (Time.FrameCount == 1)
                {
                    // Wide and two thirds of the screen's height, centred across and a sixth down:
                    // turned where it stands, it would be taller than the screen and pass its foot.
                    var opened = WindowPlacement.OfWindow()!.Value;
                    var (cx, cy) = (opened.X + (opened.Width / 2), opened.Y + (opened.Height / 2));
                    var screens = WindowPlacement.Screens();
                    // Finds the screen holding the window's centre. The far edges are excluded, so
                    // a point on the border of two adjoining screens belongs to one only. When
                    // none matches, Find returns an all-zero tuple, the width pattern rejects it
                    // and the first screen is used.
                    screen = screens.Find(s => cx >= s.X && cx < s.X + s.Width && cy >= s.Y && cy < s.Y + s.Height) is { Width: > 0 } holding ? holding : screens[0];
                    // On a 1920x1080 screen this gives 1080 * 32 / 27 = 1280 by 1080 * 2 / 3 =
                    // 720, placed at 320,180. Turned, it would be 1280 tall, more than the 1080
                    // there is. Min keeps the width within a narrow screen.
                    wide = (Math.Min(screen.Width, screen.Height * 32 / 27), screen.Height * 2 / 3);
                    new WindowPlacement(wide.Width, wide.Height, true, screen.X + ((screen.Width - wide.Width) / 2), screen.Y + (screen.Height / 6)).Apply();
                }

                var now = WindowPlacement.OfWindow();
                // The placement applied in frame 1 is read one frame later, before the first
                // scripted turn.
                if (Time.FrameCount == 2)
                {
                    before = now;
                }
                else if (now is { } tall && tall.Height > tall.Width)
                {
                    turned = now;
                    shown = (Screen.Width, Screen.Height);
                }

                // The last frame's value wins, and by then the script has turned the window twice.
                back = now;
            }));

        Assert.Equal(0, code);
        var w = Assert.NotNull(turned);
        Assert.Equal((w.Width, w.Height), shown);
        Assert.True(w.Height > w.Width, $"turned tall: {w.Format()}");
        Assert.True(w.X >= screen.X && w.Y >= screen.Y && w.X + w.Width <= screen.X + screen.Width && w.Y + w.Height <= screen.Y + screen.Height, $"{w.Format()} inside {screen}");

        // Scaled down to the screen's height, the turned shape kept to the pixel.
        Assert.Equal(screen.Height, w.Height);
        // For 1280x720 on a screen 1080 high: 720 * 1080 / 1280 = 607 in whole numbers, so 606 to
        // 608 pass.
        Assert.InRange(w.Width, (wide.Height * screen.Height / wide.Width) - 1, (wide.Height * screen.Height / wide.Width) + 1);

        // Turned straight back, it stands where and as large as it was.
        Assert.Equal((wide.Width, wide.Height), (before?.Width, before?.Height));
        // Swapping the sides of the scaled window, 607x1080, would give only 1080x607. Getting
        // 1280x720 back needs the size and place from before the first turn.
        Assert.Equal(before, back);
    }

    /// <summary>
    /// A plain Fact, since the first half needs no display: it expects a refusal and a zero handle.
    /// The second half runs only where DISPLAY is set.
    /// </summary>
    [Fact]
    public void ADisplayIsAskedForBeforeTheWindowLibraryWhichWouldEndTheProcess()
    {
        Assert.False(DisplayProbe.Answers(":7331", out var none));
        Assert.Equal(0, none);
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.True(DisplayProbe.Answers(null, out var display));
            Assert.NotEqual(0, display);
            // A successful probe hands its open display to the caller, who has to close it.
            DisplayProbe.Close(display);
        }
    }

    /// <summary>
    /// Counts pixels with all three channels above 200. The right and bottom bounds are excluded,
    /// so 20,20 to 400,300 covers 380 by 280 pixels.
    /// </summary>
    private static int CountLight(SKBitmap bmp, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var c = bmp.GetPixel(x, y);
                if (c.Red > 200 && c.Green > 200 && c.Blue > 200)
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>
    /// Allows each channel to be off by up to 11 of 255, so slight differences in drawing pass;
    /// alpha is ignored.
    /// </summary>
    private static void AssertColor(Color expected, SKColor actual)
    {
        var (r, g, b, _) = expected.ToBytes();
        Assert.True(
            Math.Abs(r - actual.Red) < 12 && Math.Abs(g - actual.Green) < 12 && Math.Abs(b - actual.Blue) < 12,
            $"expected ({r}, {g}, {b}), got ({actual.Red}, {actual.Green}, {actual.Blue})");
    }

    /// <summary>
    /// The runtime looks up a native entry point at the first call, not when the class loads, so
    /// the missing name surfaces inside the run, where the host can report it.
    /// </summary>
    [DllImport("raylib", EntryPoint = "NoSuchWindowFunction")]
    private static extern void NoSuchWindowFunction();
}
