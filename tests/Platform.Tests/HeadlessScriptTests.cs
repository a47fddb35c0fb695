using Platform.Host.Headless;
using Platform.Host.Scripts;
using Platform.Host.Windowing;
using Platform.Runtime;
using Platform.UI;

namespace Platform.Tests;

[Collection("Runtime")]
public sealed class HeadlessScriptTests
{
    [Fact]
    public void AScriptRunsOnTheSteppedClockAndEndsWithTheWindowHostsCodes()
    {
        using var host = new HeadlessHost();
        var marks = new List<(long Frame, int Width)>();
        var closings = 0;
        void Setup() => ScriptRunner.Register("headlessmark", (_, _) => marks.Add((Time.FrameCount, Screen.Width)));
        void OnClosing() => closings++;
        Window.Closing += OnClosing;
        try
        {
            // A turn swaps the screen's sides; a quit ends the run before the lines after it.
            Assert.Equal(0, host.RunScript(["wait 3", "turn", "headlessmark", "quit", "headlessmark"], Setup, 540, 960));
            (long frame, int width) = Assert.Single(marks);
            Assert.Equal(960, width);
            Assert.InRange(frame, 3, 6);
            Assert.True(host.LastRunEnded);
            Assert.Equal(0, closings);

            // A close runs the close handlers, as the window's close button does.
            Assert.Equal(0, host.RunScript(["wait 1", "close", "headlessmark"], Setup));
            Assert.Equal(1, closings);
            Assert.Single(marks);

            Assert.Equal(3, host.RunScript(["expect Nothing active", "expect Nothing absent"], Setup));
            Assert.Single(host.LastFailures);

            // Nothing is drawn, so nothing could be captured: the line is refused, not passed over.
            Assert.Equal(2, host.RunScript(["wait 1", "screenshot shot.png"], Setup));
            Assert.StartsWith("Script line 2 (screenshot shot.png): ", host.LastError, StringComparison.Ordinal);
            Assert.False(File.Exists("shot.png"));

            // A bad line behind the longest wait is found before the first line runs.
            Assert.Equal(2, host.RunScript(["headlessmark", "wait " + ScriptRunner.MaxFrames, "turn now"], Setup));
            Assert.StartsWith("Script line 3 (turn now): ", host.LastError, StringComparison.Ordinal);
            Assert.Single(marks);
        }
        finally
        {
            Window.Closing -= OnClosing;
        }
    }
}
