using System.Runtime.InteropServices;
using Platform.Host.Windowing;
using Platform.Rendering;
using Platform.Runtime;
using Platform.UI;

namespace Platform.Tests;

/// <summary>
/// A still window whose picture the back buffer keeps shows it again as soon as the desktop
/// uncovers it (a window laid over it and taken away), not at the next refresh seconds later.
/// </summary>
[Collection("Runtime")]
public sealed class ExposeTests
{
    [WindowFact]
    public void AStillWindowUncoveredByAnotherIsShownAgainAtOnce()
    {
        var dir = Directory.CreateTempSubdirectory("chess-expose-").FullName;
        var other = IntPtr.Zero;
        nuint cover = 0;
        int? stillFrom = null, stillTo = null, shownAfter = null;
        var tries = new List<string>();
        try
        {
            // At 60 frames a second, half a second is well inside the 5 s after which a still
            // picture is shown again anyway. The display is shared with other test processes,
            // whose windows may lie over ours at any moment: ours is raised first, and up to three
            // tries are made.
            var lines = new List<string> { "wait 90", "wait 240", "quit" };
            var uncoveredAt = 0;
            var drawnBefore = 0;
            var code = WindowHost.Run(new WindowOptions { ScriptLines = lines, Width = 400, Height = 300, TargetFps = 60 }, () =>
            {
                // A still picture: a plain canvas with one image.
                var ui = Ui.Canvas(null, "Still", reference: new System.Numerics.Vector2(400, 300), match: 0f, sortOrder: 1);
                Ui.Image(ui, "Face", sprite: null, color: TestScene.ButtonColor, anchor: Ui.Center, pos: System.Numerics.Vector2.Zero, size: new System.Numerics.Vector2(200, 100));
                Frame.AddHook(FramePhase.AfterFrame, () =>
                {
                    if (!Presenter.HearsExposure || shownAfter != null)
                    {
                        return;
                    }

                    var f = Time.FrameCount;
                    if (f == 30)
                    {
                        stillFrom = WindowHost.DrawnFrames;
                    }
                    else if (f == 59)
                    {
                        stillTo = WindowHost.DrawnFrames;
                    }
                    else if (f is 60 or 130 or 200)
                    {
                        // Another client's window over the whole of ours, then gone again.
                        if (other == IntPtr.Zero)
                        {
                            other = XOpenDisplay(IntPtr.Zero);
                            cover = XCreateSimpleWindow(other, XDefaultRootWindow(other), 0, 0, 2000, 2000, 0, 0, 0);
                        }

                        XRaiseWindow(other, Presenter.ListenedWindow);
                        XMapRaised(other, cover);
                        XSync(other, 0);
                        uncoveredAt = 0;
                    }
                    else if (f is 70 or 140 or 210)
                    {
                        XUnmapWindow(other, cover);
                        XSync(other, 0);
                        drawnBefore = WindowHost.DrawnFrames;
                        uncoveredAt = f;
                    }
                    else if (uncoveredAt > 0 && WindowHost.DrawnFrames > drawnBefore)
                    {
                        tries.Add("uncovered at frame " + uncoveredAt + ", shown at " + f);
                        if (f - uncoveredAt <= 30)
                        {
                            shownAfter = f - uncoveredAt;
                        }

                        uncoveredAt = 0;
                    }
                });
            });
            Assert.Equal(0, code);
            Assert.True(other != IntPtr.Zero, "the window cannot be uncovered here (no copy of part of the back buffer)");
            Assert.Equal(stillFrom, stillTo);
            Assert.True(shownAfter != null, "the uncovered window was not shown again within half a second: " + string.Join("; ", tries));
        }
        finally
        {
            if (other != IntPtr.Zero)
            {
                XDestroyWindow(other, cover);
                XCloseDisplay(other);
            }

            Directory.Delete(dir, true);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern int XRaiseWindow(IntPtr display, nuint window);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern nuint XCreateSimpleWindow(IntPtr display, nuint parent, int x, int y, uint width, uint height, uint border, nuint borderColor, nuint background);

    [DllImport("libX11.so.6")]
    private static extern int XMapRaised(IntPtr display, nuint window);

    [DllImport("libX11.so.6")]
    private static extern int XUnmapWindow(IntPtr display, nuint window);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyWindow(IntPtr display, nuint window);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);
}
