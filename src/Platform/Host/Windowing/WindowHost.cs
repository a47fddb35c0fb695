using System.Diagnostics;
using System.Globalization;
using Platform.Assets;
using Platform.Audio;
using Platform.Configuration;
using Platform.Desktop;
using Platform.Host.End;
using Platform.Host.Scripts;
using Platform.Host.Start;
using Platform.Inputs;
using Platform.Logging;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Saves;
using Platform.Storage;
using Platform.UI;
using Raylib_cs;

namespace Platform.Host.Windowing;

/// <summary>
/// The Raylib window around the frame runner (the same frames as the headless host, plus window
/// input, drawing and the window itself). Escape is the back key (Raylib's own exit key is off),
/// F2 turns the window, a shape change sends the orientation message. A scripted run (a script,
/// --frames or --screenshot) uses a fixed frame time, a fresh temporary data folder, and opens
/// nothing on the desktop (and no sound). A frame whose picture equals the last one drawn is not
/// handed to the driver: the game's logic still runs every frame and input is still read, but a
/// window waiting for the player costs next to nothing.
/// </summary>
public static class WindowHost
{
    /// <summary>The hotkey that turns the window between upright and sideways.</summary>
    public const Key TurnKey = Key.F2;

    /// <summary>
    /// A still picture is drawn again after this long all the same (a window the desktop uncovered
    /// without a focus change). Each redraw costs a whole frame under a software driver.
    /// </summary>
    private const double RefreshSeconds = 5;

    /// <summary>
    /// The same where the back buffer keeps the picture and the desktop's word that the window was
    /// uncovered is not heard: the refresh is a copy of it, not a drawing, so it comes sooner.
    /// </summary>
    private const double KeptRefreshSeconds = 1;

    /// <summary>A screen untouched this long is at rest; its effects are drawn at most every <see cref="RestFrameSeconds"/>.</summary>
    private const double RestSeconds = 2;

    private const double RestFrameSeconds = 0.03;

    private static double lastInput;

    private static (int Width, int Height, bool Focused, bool Minimized) drawnWindow;
    private static double lastDrawn = double.NegativeInfinity;
    private static int pacedFps;

    /// <summary>Frames of the last run that were drawn (the others showed the same picture).</summary>
    public static int DrawnFrames { get; private set; }

    /// <summary>Parses the host's switches from the command line and runs (<paramref name="found"/>: see the other overload).</summary>
    public static int Run(string[] args, Action<IReadOnlyList<string>> setup, StartProblem? found = null)
    {
        WindowOptions options;
        List<string> rest;
        try
        {
            options = WindowOptions.Parse(args, out rest);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or IndexOutOfRangeException)
        {
            ErrorOutput.Tell(e.Message);
            return 2;
        }

        if (options.Help)
        {
            ErrorOutput.TellOutput(WindowOptions.Usage);
            return 0;
        }

        return Run(options, () => setup(rest), found);
    }

    /// <summary>
    /// Reads the script file and checks its every line, and makes the screenshot's folder; the
    /// reason when any cannot be done.
    /// </summary>
    internal static string? CheckFiles(WindowOptions options, bool checkLines = true)
    {
        if (options.ScriptFile != null && options.ScriptLines == null)
        {
            try
            {
                options.ScriptLines = ScriptFile.ReadLines(options.ScriptFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                return "The script " + PathText.Shown(options.ScriptFile) + " cannot be read: " + PathText.InMessage(e.Message);
            }
        }

        if (checkLines && options.ScriptLines != null && ScriptRunner.Check(options.ScriptLines) is { } badLine)
        {
            return badLine;
        }

        return options.Screenshot != null ? MakeFolderFor(options.Screenshot) : null;
    }

    /// <summary>Makes the folder a file is to be written to; the reason when it cannot.</summary>
    private static string? MakeFolderFor(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return "The screenshot's folder for " + path + " cannot be made: " + e.Message;
        }
    }

    /// <summary>
    /// Opens the window, lets <paramref name="setup"/> build the first scene, runs frames until closed or quit.
    /// A problem the program <paramref name="found"/> at its start (or one the host finds: no window
    /// library, no text) is told instead of the first scene, and the run ends with its code.
    /// </summary>
    public static int Run(WindowOptions options, Action setup, StartProblem? found = null)
    {
        // Files named on the command line are checked before a window opens: a usage error is one line.
        // A run that only names a problem of its start runs no line of the script, so none is checked.
        if (CheckFiles(options, checkLines: found == null) is { } problem)
        {
            ErrorOutput.Tell(problem);
            return 2;
        }

        // Every way out from here, a window that never opened included, is the end's.
        var end = new RunEnd(options);
        try
        {
            return end.Finish(Start(options, setup, found, end));
        }
        catch
        {
            end.Finish(1);
            throw;
        }
    }

    /// <summary>The run up to its end: the data folder and its lock, the start's check, the window; the exit code.</summary>
    private static int Start(WindowOptions options, Action setup, StartProblem? found, RunEnd end)
    {
        var launcher = Device.Launcher;
        var dataOverride = DataFolder.Overridden;
        var movedData = false;
        end.PutBack = () =>
        {
            // What a run replaced in this process goes back, for the next run in it.
            Device.Launcher = launcher;
            if (options.Developer)
            {
                Settings.Set(Settings.DeveloperKey, null);
            }

            if (movedData)
            {
                DataFolder.Override(dataOverride);
            }
        };

        if (options.Developer)
        {
            Settings.Set(Settings.DeveloperKey, "true");
        }

        if (options.DataDir != null)
        {
            // A folder named on the command line outlives the run, so a second run starts on its data.
            try
            {
                var data = Path.GetFullPath(options.DataDir);
                Directory.CreateDirectory(data);
                movedData = true;
                DataFolder.Override(data);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                ErrorOutput.Tell("The data folder " + PathText.Shown(options.DataDir) + " cannot be used: " + PathText.InMessage(e.Message));
                return 2;
            }
        }
        else if (options.Scripted)
        {
            movedData = true;
            end.TemporaryFolder = MakeTemporaryFolder();
            if (end.TemporaryFolder == null)
            {
                return 2;
            }

            DataFolder.Override(end.TemporaryFolder);
        }

        // Two copies on one folder would write their saved games and counters over each other.
        var folderLock = DataFolderLock.TryTake(DataFolder.Path, out var refusal, out var why);
        end.Lock = folderLock;
        if (refusal is DataFolderLock.Refusal.InUse or DataFolderLock.Refusal.Unsettled)
        {
            var busy = PathText.Shown(DataFolder.Path);
            var said = refusal == DataFolderLock.Refusal.InUse
                ? "The data folder " + busy + " is in use by another copy of the game"
                : "The data folder " + busy + " cannot be locked (" + PathText.InMessage(why) + ")";
            end.TemporaryFolder ??= options.Scripted ? MakeTemporaryFolder() : null;
            if (end.TemporaryFolder == null)
            {
                ErrorOutput.Tell(said + ".");
                return 4;
            }

            movedData = true;
            ErrorOutput.Tell(said + "; this run uses " + PathText.Shown(end.TemporaryFolder) + ".");
            DataFolder.Override(end.TemporaryFolder);
            end.Lock = DataFolderLock.TryTake(end.TemporaryFolder, out _, out _);
        }
        else if (refusal == DataFolderLock.Refusal.CannotWrite)
        {
            Log.Warning("The data folder " + DataFolder.Path + " cannot be locked, as it cannot be written: " + why);
        }
        else if (refusal == DataFolderLock.Refusal.Unguarded)
        {
            // Nothing says another copy is there: the game runs, and the store tells what it cannot save.
            ErrorOutput.Tell("The data folder " + PathText.Shown(DataFolder.Path) + " cannot be locked (" + PathText.InMessage(why) + "); it is not guarded against a second copy of the game.");
        }

        if (options.Scripted)
        {
            Device.Launcher = (program, a) =>
            {
                Log.Info("Scripted run, not started: " + program + " " + string.Join(' ', a));
                return true;
            };
        }

        // From here a close signal is the close button's, and starts the end's deadline as it comes;
        // one the start never takes up is the watchdog's end.
        var signals = CloseSignals.Listen(end.EndBySignal, signal => end.Begin(signal));
        end.Signals = signals;
        // A resource file that could not be read so far (the shipped settings) ends the start as a library does.
        var check = StartCheck.Begin(found ?? Resources.Unreadable);
        if (check.NoWindow != null)
        {
            return check.TellWithoutWindow();
        }

        // A lost display cannot come back here: it runs the end where it is heard.
        end.Listeners.Add(DisplayLoss.Listen(end));
        return RunWindow(options, setup, check, signals, end);
    }

    // In TMPDIR, else /tmp (said); null, said, where neither takes it.
    private static string? MakeTemporaryFolder() => DataFolder.MakeTemporary("chess-run-");

    /// <summary>Opens the window (tests replace it to see a window that cannot be opened).</summary>
    internal static Func<WindowOptions, bool> OpenWindow { get; set; } = OpenRaylibWindow;

    private static bool OpenRaylibWindow(WindowOptions options)
    {
        // The probe's connection stays open until the window has its own: a server that resets
        // when its last client leaves must not be resetting while the window connects.
        if (!DisplayProbe.Answers(null, out var probe))
        {
            var named = EnvironmentVariable.Get("DISPLAY");
            ErrorOutput.Tell(named == null ? "No display: DISPLAY is not set." : "The display " + named + " does not answer.");
            return false;
        }

        try
        {
            DriverHints.Apply();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // A window that comes back where it was opens hidden, so it is not seen jumping there.
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (options.Placement != null ? ConfigFlags.HiddenWindow : 0));
            Raylib.InitWindow(options.Width, options.Height, options.Title);
            if (Raylib.IsWindowReady())
            {
                options.Placement?.Apply();
            }

            return Raylib.IsWindowReady();
        }
        finally
        {
            DisplayProbe.Close(probe);
        }
    }

    /// <summary>Caps the frame rate (0: uncapped; tests replace it to see what was asked).</summary>
    internal static Action<int> SetTargetFps { get; set; } = fps => pacedFps = Math.Max(fps, 0);

    private static int RunWindow(WindowOptions options, Action setup, StartCheck check, CloseSignals signals, RunEnd end)
    {
        ScriptRunner? script = null;
        Frame.Reset();
        Window.ResetState();
        Window.ShapeChosen = options.SizeGiven;
        WindowPlacement.OpenAsLastClosed(options);
        if (!OpenWindow(options))
        {
            ErrorOutput.Tell("The window could not be opened.");
            return check.Result != null ? check.TellWithoutWindow() : 1;
        }

        var exit = 0;
        FrameReport.WindowOpened();
        end.WindowOpen = true;
        end.CloseWindow = () =>
        {
            FrameReport.WindowClosed();
            Device.WindowActive = false;
            Renderer.ReleaseAll();
            Presenter.Close();
            AudioOutput.Close();
            Window.ResizeHandler = null;
            Clipboard.Reset();
            Raylib.CloseWindow();
            Frame.Reset();
        };

        // A frame hands its store write to a writer thread instead of waiting for the disk.
        Store.WritesInBackground = true;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(240, 240);
            Presenter.Open();
            DrawList.ForgetShadeCheck();

            // The host keeps the frame rate itself, sleeping between frames: Raylib's own wait ends
            // in a busy loop, and a frame that is not drawn never reaches it.
            Raylib.SetTargetFPS(0);
            SetTargetFps(options.TargetFps);
            Time.TargetFrameRate = options.TargetFps > 0 ? options.TargetFps : 60;

            // An uncapped run stays uncapped until the game asks for another rate.
            var frameRate = Time.TargetFrameRate;
            if (!options.Scripted)
            {
                // Scripted runs stay silent (and skip the sound system's complaints on machines without one).
                AudioOutput.Open();
            }

            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Window.ResizeHandler = (w, h) =>
            {
                (w, h) = WindowPlacement.ResizeOpenWindow(w, h);
                Screen.SetSize(w, h);
            };
            Window.CheckShape();

            var hasScript = options.ScriptFile != null || options.ScriptLines != null;
            if (options.Screenshot != null && options.Frames == 0 && !hasScript)
            {
                options.Frames = 60;
            }

            if (options.Scripted)
            {
                var scripted = new ScriptedInput();
                Input.Source = scripted;
                // A start that cannot go on runs no line: its lines are not read, as the verbs
                // of a library that did not load are not known.
                script = new ScriptRunner(check.Result == null ? options.ScriptLines ?? [] : [], scripted);
            }
            else
            {
                Input.Source = new RaylibInput();
                Clipboard.Reader = Raylib.GetClipboardText_;
            }

            Device.WindowActive = true;
            if (check.Result is { } failed)
            {
                exit = StartFailure.Show(failed, options, signals);
                return exit;
            }

            using var render = Frame.AddHook(FramePhase.Render, () => DrawFrame(script), int.MaxValue);
            Device.ScreenSize = (Screen.Width, Screen.Height);

            // A library's code at fault in a frame ends the run as at the start; any other error is only logged.
            StartProblem? fault = null;
            Frame.ErrorHandler = e =>
            {
                Frame.LogError(e);
                fault ??= StartProblem.OfFault(e);
            };
            setup();

            FrameReport.Begin(keepTimes: options.Report);
            DrawnFrames = 0;
            lastDrawn = double.NegativeInfinity;
            lastInput = 0;
            drawnWindow = default;
            KeptPicture.Invalidate();
            var frames = 0;
            var clock = Stopwatch.StartNew();
            Clock = clock;
            var last = clock.Elapsed.TotalSeconds;
            var due = last;
            while (!Frame.QuitRequested && (fault ??= Resources.Unreadable) == null)
            {
                if (DisplayLoss.WindowLost)
                {
                    exit = DisplayLoss.CloseLostWindow();
                    end.AskClose();
                    break;
                }

                if (Raylib.WindowShouldClose() || script is { CloseRequested: true } || signals.Requested)
                {
                    end.AskClose();
                    break;
                }

                if (!options.Scripted && Input.KeyDown(TurnKey))
                {
                    Window.Turn();
                }

                if (Time.TargetFrameRate != frameRate)
                {
                    frameRate = Time.TargetFrameRate;
                    SetTargetFps(Math.Max(frameRate, 0));
                }

                TrackWindow();
                script?.BeforeFrame();
                if (script is { QuitRequested: true })
                {
                    break;
                }

                var now = clock.Elapsed.TotalSeconds;
                var dt = options.Scripted ? 1f / 60f : (float)(now - last);
                last = now;
                var start = Stopwatch.GetTimestamp();
                Frame.Run(dt <= 0 ? 1f / 60f : dt);
                FrameReport.Frame(Stopwatch.GetElapsedTime(start).TotalMilliseconds);

                frames++;
                due = Pace(clock, due);
                if (options.Frames > 0 && frames >= options.Frames)
                {
                    break;
                }

                // A script ends the run at its last line.
                if (hasScript && script!.Finished)
                {
                    break;
                }
            }

            if (fault != null)
            {
                return Fail(fault, options, signals);
            }

            if (options.Screenshot != null)
            {
                // One more frame, drawn and captured.
                script ??= new ScriptRunner([], new ScriptedInput());
                script.PendingScreenshot = options.Screenshot;
                Frame.Run(1f / 60f);
            }

            if (options.Report)
            {
                FrameReport.Print();
            }

            if (script is { Failures.Count: > 0 })
            {
                exit = 3;
            }
        }
        catch (ScriptRunner.LineError e)
        {
            // A mistake in the script is the caller's: one line, as for a bad switch. Lines from
            // here on are the end's, which no error output may hold up.
            RunEnd.Say(e.Message);
            exit = 2;
        }
        catch (Exception e) when (StartProblem.OfFault(e) is { } problem)
        {
            // A library of the game whose code is at fault, or that lacks a function called only
            // once the frames ran: named as at the start.
            exit = Fail(problem, options, signals);
        }
        catch (Exception e)
        {
            RunEnd.Say(e.ToString());
            exit = 1;
        }

        return exit;
    }

    /// <summary>Tells a problem found once the window is open, in it as a start that cannot go on is; the run's exit code.</summary>
    private static int Fail(StartProblem problem, WindowOptions options, CloseSignals signals)
    {
        var told = false;
        try
        {
            StartFailure.Tell(problem);
            told = true;
            return StartFailure.Keep(problem, options, signals);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The window library may be what is at fault: the error output has it all the same, once.
            if (!told)
            {
                RunEnd.Say(problem.Message);
            }

            return problem.ExitCode;
        }
    }

    private static Stopwatch? Clock { get; set; }

    /// <summary>Sleeps until the next frame is due (none when uncapped); returns when the one after is due.</summary>
    private static double Pace(Stopwatch clock, double due)
    {
        if (pacedFps <= 0)
        {
            return clock.Elapsed.TotalSeconds;
        }

        var period = 1.0 / pacedFps;
        due += period;
        var now = clock.Elapsed.TotalSeconds;
        if (due < now - period)
        {
            // Far behind (a slow frame, a stop in a debugger): start counting again from now.
            return now;
        }

        var wait = (int)((due - now) * 1000);
        if (wait > 0)
        {
            Thread.Sleep(wait);
        }

        return due;
    }

    private static void TrackWindow()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w != Screen.Width || h != Screen.Height)
        {
            Screen.SetSize(w, h);
            Device.ScreenSize = (w, h);
            if (Window.Forced == Orientation.Portrait && w > h)
            {
                Window.SetOrientation(Orientation.Portrait);
            }
            else if (Window.Forced == Orientation.Landscape && h > w)
            {
                Window.SetOrientation(Orientation.Landscape);
            }
        }

        Window.CheckShape();

        // A minimised window is the desktop's "app in the background".
        Frame.SetPaused(Raylib.IsWindowMinimized());
    }

    private static void DrawFrame(ScriptRunner? script)
    {
        var changed = Renderer.Prepare();
        FrameReport.Prepared(Renderer.PrepareMilliseconds);

        var shots = Device.TakePendingCaptures();
        string? scripted = null;
        if (script?.PendingScreenshot is { } path)
        {
            shots.Add(path);
            scripted = path;
            script.PendingScreenshot = null;
        }

        var now = Clock?.Elapsed.TotalSeconds ?? 0;
        var window = (Screen.Width, Screen.Height, Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
        // A window that changed its size is swapped, as the driver knows its new buffers' size, and
        // drawn whole into the kept buffer on the next frame.
        var resized = drawnWindow.Width > 0 && (window.Width, window.Height) != (drawnWindow.Width, drawnWindow.Height);
        var kept = Presenter.Available && !resized && !Presenter.Failed;
        if (Input.PointerHeld || Input.PointerUp || Input.PointerDelta != System.Numerics.Vector2.Zero || Input.Scroll != 0 || Input.Text.Length > 0)
        {
            lastInput = now;
        }

        // On a screen at rest, a change of part of the picture (a light sweeping over the title) is
        // shown at most 30 times a second: it looks the same and costs half. Play draws every frame.
        var capped = kept && window == drawnWindow && KeptPicture.Change == DrawList.Change.Area
            && now - lastInput >= RestSeconds && now - lastDrawn < RestFrameSeconds;
        var exposed = Presenter.Exposed();
        var draw = shots.Count > 0 || (exposed && !window.Item4)
            || (!window.Item4 && !capped && (changed || window != drawnWindow || now - lastDrawn >= (kept && !Presenter.HearsExposure ? KeptRefreshSeconds : RefreshSeconds)));
        if (!draw)
        {
            // The picture on screen stays; the window's events are still read for the next frame.
            Raylib.PollInputEvents();
            FrameReport.NotDrawn();

            return;
        }

        Raylib.BeginDrawing();

        // Where the back buffer keeps the last picture, only the changed rectangle is drawn into it
        // and shown; a refresh or a screenshot of an unchanged picture draws nothing.
        var area = kept && window == drawnWindow && KeptPicture.Change == DrawList.Change.Area;
        if (area)
        {
            Renderer.SubmitChangedArea();
        }
        else if (!kept || window != drawnWindow || KeptPicture.Change != DrawList.Change.None)
        {
            Renderer.Submit();
        }
        else
        {
            Renderer.Skipped();
        }

        foreach (var shot in shots)
        {
            // A scripted screenshot that was not written fails the run rather than ending it as a success.
            if (Capture(shot) is { } problem && shot == scripted)
            {
                script!.Fail(problem);
            }
        }

        var swap = Stopwatch.GetTimestamp();
        if (kept)
        {
            Rlgl.DrawRenderBatchActive();
            if (area && !exposed)
            {
                ShowAreas(KeptPicture.ChangedAreas);
            }
            else
            {
                Presenter.Show(0, 0, Screen.Width, Screen.Height, Screen.Height);
            }

            Raylib.PollInputEvents();
        }
        else
        {
            Raylib.EndDrawing();
            if (Presenter.Available)
            {
                Presenter.Failed = false;
                KeptPicture.Invalidate();
            }
        }

        FrameReport.Presented(Renderer.DrawMilliseconds, Stopwatch.GetElapsedTime(swap).TotalMilliseconds);

        drawnWindow = window;
        lastDrawn = now;
        DrawnFrames++;
    }

    /// <summary>
    /// Puts the changed rectangles on the screen: one copy around them all when it is not much
    /// larger, as every copy makes the driver finish its work (and wake its threads) once more.
    /// </summary>
    private static void ShowAreas(IReadOnlyList<DrawList.Area> areas)
    {
        if (areas.Count == 0)
        {
            return;
        }

        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        long sum = 0;
        foreach (var a in areas)
        {
            (x0, y0, x1, y1) = (Math.Min(x0, a.X), Math.Min(y0, a.Y), Math.Max(x1, a.X + a.Width), Math.Max(y1, a.Y + a.Height));
            sum += (long)a.Width * a.Height;
        }

        if ((long)(x1 - x0) * (y1 - y0) <= (sum * 4) + OneCopyPixels)
        {
            Presenter.Show(x0, y0, x1 - x0, y1 - y0, Screen.Height);
            return;
        }

        foreach (var a in areas)
        {
            Presenter.Show(a.X, a.Y, a.Width, a.Height, Screen.Height);
        }
    }

    // Pixels a copy may take beyond the changed ones to make one copy of several.
    private const long OneCopyPixels = 256 * 1024;

    /// <summary>Writes the frame drawn to the file; the reason (also logged) when it could not.</summary>
    private static string? Capture(string path)
    {
        if (MakeFolderFor(path) is { } problem)
        {
            Log.Warning(problem);
            return problem;
        }

        var full = Path.GetFullPath(path);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                var failed = "Screenshot could not be written: " + full;
                Log.Warning(failed);
                return failed;
            }

            return null;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
