/*
 * Checks how raw input becomes what a frame sees. Some tests step a HeadlessHost, fed by its
 * script or by an input source of their own, and read the static Input state from frame hooks or
 * after the steps. The others feed PressQueue and KeyPresses directly, with "|" in the test data
 * marking where a frame takes its share.
 */
using System.Numerics;
using Platform.Host.Headless;
using Platform.Host.Windowing;
using Platform.Inputs;
using Platform.Runtime;

namespace Platform.Tests;

/// <summary>
/// Input, Frame and Time are static, so these tests must not run beside others that use them; tests
/// of one collection run one after another.
/// </summary>
[Collection("Runtime")]
public sealed class InputTests
{
    [Fact]
    public void A_scripted_click_is_down_in_one_frame_and_up_in_the_next()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        Frame.AddHook(FramePhase.AppLoop, () =>
            seen.Add($"{Input.PointerDown}/{Input.PointerHeld}/{Input.PointerUp}/{Input.TouchCount}"));
        host.Script.Click(new Vector2(100, 200)).Idle();
        host.Step(3);
        // The frame of the release already reports the pointer as not held and without a touch.
        Assert.Equal(["True/True/False/1", "False/False/True/0", "False/False/False/0"], seen);
        Assert.Equal(new Vector2(100, 200), Input.PointerPosition);
    }

    [Fact]
    public void A_drag_moves_in_steps_and_keys_have_edges()
    {
        using var host = new HeadlessHost();
        host.Script.Drag(new Vector2(0, 0), new Vector2(40, 0), frames: 4).Back().HoldKey(Key.F5);
        var deltas = new List<float>();
        Frame.AddHook(FramePhase.Input, () => deltas.Add(Input.PointerDelta.X));
        var backs = 0;
        Frame.AddHook(FramePhase.AppLoop, () => backs += Input.BackPressed ? 1 : 0);
        host.Step(10);
        // The press frame has no movement; the 40 units are then spread over 4 frames of 10.
        Assert.Equal([0f, 10f, 10f, 10f, 10f, 0f, 0f, 0f, 0f, 0f], deltas);
        Assert.Equal(1, backs);
        // No step releases the key, so it stays held, while its press edge lasted only for an
        // earlier frame.
        Assert.True(Input.KeyHeld(Key.F5));
        Assert.False(Input.KeyDown(Key.F5));
        Assert.Equal(0, host.Script.PendingSteps);
    }

    sealed class EdgeSource : IInputSource
    {
        public void Read(InputSample sample)
        {
            // A tap that began and ended between two frames.
            sample.PointerPressedEdge = Time.FrameCount == 2;
            sample.PointerReleasedEdge = Time.FrameCount == 2;
        }
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_still_shows_both_edges()
    {
        using var host = new HeadlessHost();
        // Takes the script's place as the source. After two steps the frame numbered 2, the one
        // with both edges, is the latest.
        Input.Source = new EdgeSource();
        host.Step(2);
        Assert.True(Input.PointerDown);
        Assert.True(Input.PointerUp);
        Assert.False(Input.PointerHeld);
    }

    // Changes reported before each frame ("D" down, "U" up; frames apart by "|"), and what each
    // frame takes: "P" a press, "R" a release, then "+" held or "-" up.
    [Theory]
    [InlineData("DU|||", "P+ R- - -")]
    [InlineData("DUDU||||", "P+ R- P+ R- -")]
    [InlineData("D||UD||", "P+ + R- P+ +")]
    [InlineData("D|D|U|", "P+ + R- -")]
    [InlineData("DU|DU||", "P+ R- P+ R-")]
    [InlineData("U|||", "- - - -")]
    public void AButtonsChangesReachTheFramesOneAFrame(string reported, string taken)
    {
        var queue = new PressQueue();
        var held = false;
        var frames = new List<string>();
        // Splitting gives one part more than there are bars: "DU|||" makes four frames, the last
        // three without new changes.
        foreach (var between in reported.Split('|'))
        {
            foreach (var c in between)
            {
                held = c == 'D';
                queue.Add(held);
            }

            // Take gets the button's real state, while queue.Held is what the frame is shown. For
            // "DU" the button is already up at the first Take, yet that frame shows the press as
            // held and the next one the release.
            var (pressed, released) = queue.Take(held);
            frames.Add((pressed ? "P" : "") + (released ? "R" : "") + (queue.Held ? "+" : "-"));
        }

        Assert.Equal(taken, string.Join(' ', frames));
    }

    [Theory]
    [InlineData("F5|||", "F5 - - -")]
    [InlineData("F5 F5|||", "F5 F5 - -")]
    [InlineData("F5 F6 F5|F6||", "F5,F6 F5,F6 - -")]
    [InlineData("F5 F5 F5 F5 F5 F5 F5||||||", "F5 F5 F5 F5 - - -")]
    public void EveryKeyPressBetweenTwoFramesCountsOnceAFewAtMost(string reported, string taken)
    {
        // Different keys can share a frame, but repeats of one key wait for later frames: "F5 F6
        // F5" gives F5 and F6 first, then F5 again. Of seven F5 presses before one frame, four are
        // delivered and the rest dropped.
        var presses = new KeyPresses();
        var sample = new InputSample();
        var frames = new List<string>();
        foreach (var between in reported.Split('|'))
        {
            foreach (var name in between.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                presses.Add(Enum.Parse<Key>(name));
            }

            // The sample is reused, so the last frame's edges must be cleared before new ones are
            // taken.
            sample.ClearFrameParts();
            presses.TakeInto(sample);
            var keys = Enum.GetValues<Key>().Where(k => sample.KeyPressEdges[(int)k]).ToList();
            frames.Add(keys.Count == 0 ? "-" : string.Join(',', keys));
        }

        Assert.Equal(taken, string.Join(' ', frames));
    }
}
