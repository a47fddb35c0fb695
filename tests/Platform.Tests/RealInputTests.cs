using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Platform.Host.Windowing;
using Platform.Inputs;
using Platform.Rendering;
using Platform.Runtime;
using Waits;

namespace Platform.Tests;

/// <summary>
/// Keys and clicks of the X server's own (xdotool) on the window, the whole of each inside one
/// frame: a frame that runs long (a scene being built) or a press shorter than a frame. Each press
/// counts once, however short; a press and its release reach the game in frames of their own.
/// </summary>
[Collection("Runtime")]
public sealed class RealInputTests
{
    // A corner of the shared display: the other tests' windows open in its middle.
    private const int Left = 1640;
    private const int Top = 800;
    private static readonly Vector2 Inside = new(100, 100);

    [RealInputTheory]
    [InlineData("key F5", 1, 0)]
    [InlineData("key --delay 30 F5 F5", 2, 0)]
    [InlineData("click 1", 0, 1)]
    [InlineData("click --repeat 2 --delay 30 1", 0, 2)]
    [InlineData("keydown Escape mousedown 1 sleep 0.05 mouseup 1 keyup Escape", 1, 1)]
    public void PressesInsideOneFrameCountOnceEach(string action, int keys, int clicks)
    {
        var expected = $"{keys} key presses, {clicks} presses and {clicks} releases" + (clicks > 0 ? $" at {Inside}" : "") + ", none together";
        var seen = "";

        // The display is shared: another test's window may come over ours at the wrong moment.
        for (var attempt = 0; attempt < 3 && seen != expected; attempt++)
        {
            seen = PressOnce(action);
        }

        Assert.Equal(expected, seen);
    }

    private static string PressOnce(string action)
    {
        int keyDowns = 0, downs = 0, ups = 0, together = 0;
        Vector2 at = default;
        var failure = "";
        var code = WindowHost.Run(new WindowOptions { ScriptLines = ["wait 45"], Width = 240, Height = 240 }, () =>
        {
            Input.Source = new RaylibInput();
            Frame.AddHook(FramePhase.AppLoop, () =>
            {
                keyDowns += Input.KeyDown(Key.F5) || Input.KeyDown(Key.Escape) ? 1 : 0;
                downs += Input.PointerDown ? 1 : 0;
                ups += Input.PointerUp ? 1 : 0;
                together += Input.PointerDown && Input.PointerUp ? 1 : 0;
                at = Input.PointerDown ? Input.PointerPosition : at;
            });
            Frame.AddHook(FramePhase.AfterFrame, () =>
            {
                var window = Presenter.ListenedWindow.ToString(CultureInfo.InvariantCulture);
                if (Time.FrameCount == 3)
                {
                    failure += Xdotool($"windowmove {window} {Left} {Top} windowraise {window} windowfocus {window} mousemove --window {window} {Inside.X} {Inside.Y}");
                }
                else if (Time.FrameCount == 10)
                {
                    // This frame ends only once the keys and buttons are up again.
                    failure += Xdotool($"windowraise {window} {action}");
                }
            });
        });

        if (code != 0 || failure.Length > 0)
        {
            return $"exit code {code} {failure}";
        }

        return $"{keyDowns} key presses, {downs} presses and {ups} releases" + (downs > 0 ? $" at {at}" : "") + ", " + (together == 0 ? "none together" : together + " together");
    }

    /// <summary>Runs xdotool to its end; what went wrong, or nothing.</summary>
    private static string Xdotool(string arguments)
    {
        using var run = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardError = true, UseShellExecute = false })!;
        var errors = run.StandardError.ReadToEnd();
        Assert.True(BoundedWait.Exit(run, TimeSpan.FromSeconds(30)), "xdotool did not end");
        return run.ExitCode == 0 ? "" : $"xdotool {arguments}: {errors.Trim()}";
    }
}
