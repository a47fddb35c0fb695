/*
 * Checks the tween library by running it on a headless host whose frames have a fixed length, so
 * elapsed time is the number of steps times the frame length. A test creates its host first, then
 * builds tweens whose setters write to captured locals or scene transforms, then calls Step and
 * compares the values with ones worked out by hand. Nothing moves between steps, except where a
 * call such as Complete, Restart or CompleteTweens acts at once. Tweens are registered in static
 * state, so the host has to exist before they are made and is disposed at the end of its test.
 */
using System.Numerics;
using Platform.Host.Headless;
using Platform.Runtime;
using Platform.Tweening;

namespace Platform.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters because the tween
/// registry and the frame clock are static.
/// </summary>
[Collection("Runtime")]
public sealed class TweenTests
{
    const float Frame10 = 0.1f;

    /// <summary>
    /// The third value is the ease at half time: OutQuad gives 1 - 0.5² = 0.75, InCubic 0.5³ =
    /// 0.125, InQuart 0.5⁴ = 0.0625 and OutSine sin(45°) = 0.7071. The symmetric InOut eases cross
    /// at exactly one half.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutSine, 0.70710677f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.InOutCirc, 0.5f)]
    public void Eases_end_at_their_ends_and_pass_through_known_midpoints(Ease ease, float mid)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        Assert.Equal(mid, Easing.Evaluate(ease, 0.5f), 5);
    }

    [Fact]
    public void Out_back_overshoots_and_the_default_ease_is_out_quad()
    {
        // Samples the curve at every hundredth, as the overshoot lies somewhere inside the run and
        // not at either end.
        var peak = Enumerable.Range(0, 101).Max(i => Easing.Evaluate(Ease.OutBack, i / 100f));
        Assert.InRange(peak, 1.09f, 1.11f);
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
        using var host = new HeadlessHost(Frame10);
        var v = 0f;
        // No ease is set here, so five of ten frames must give the OutQuad midpoint 0.75, where a
        // linear tween would give 0.5.
        var t = Tweens.To(() => v, x => v = x, 1f, 1f);
        Assert.Equal(Ease.OutQuad, t.Ease);
        host.Step(5);
        Assert.Equal(0.75f, v, 4);
    }

    [Fact]
    public void A_curve_ease_passes_through_its_keys()
    {
        var curve = new EaseCurve((0f, 0f), (0.5f, 0.8f), (1f, 1f));
        Assert.Equal(0.8f, curve.Evaluate(0.5f), 5);
        // Past the last key the curve holds that key's value instead of extrapolating.
        Assert.Equal(1f, curve.Evaluate(1.5f), 5);
        using var host = new HeadlessHost(Frame10);
        var v = 0f;
        Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(curve);
        // Half of the one-second run reads the middle key, 0.8, which scales the range 0 to 10 to
        // 8.
        host.Step(5);
        Assert.Equal(8f, v, 3);
    }

    [Fact]
    public void Delay_takes_the_start_value_when_it_ends_and_relative_adds_to_it()
    {
        using var host = new HeadlessHost(Frame10);
        var v = 1f;
        var started = 0;
        // With SetRelative the 2 is an offset, not a target. The delay takes three frames and the
        // run five more.
        var t = Tweens.To(() => v, x => v = x, 2f, 0.5f).SetDelay(0.3f).SetRelative().SetEase(Ease.Linear).OnStart(() => started++);
        host.Step(2);
        v = 5f; // changed during the delay: the tween starts from here
        // The third frame uses up the 0.3 s delay: OnStart fires, the getter is read as 5, and the
        // end becomes 5 + 2 = 7. Reading the start at creation would have given 1 and 3.
        host.Step(1);
        Assert.Equal(1, started);
        Assert.Equal(5f, t.StartValue);
        Assert.Equal(7f, t.EndValue);
        host.Step(10);
        // Compared without a tolerance, because the last frame must write the end value itself and
        // not a rounded interpolation.
        Assert.Equal(7f, v);
        Assert.True(t.IsKilled);
    }

    [Fact]
    public void A_tween_ends_exactly_on_the_frame_its_time_is_up_and_may_restart_itself()
    {
        // 0.3 s is 18 frames of 1/60 s, a length binary floats can't hold exactly. Rounding in the
        // summed time must not push the end to a nineteenth frame.
        using var host = new HeadlessHost(1f / 60f);
        var v = 0f;
        var rounds = 0;
        var atEnd = new List<float>();
        // Declared before it is assigned because the completion callback captures it in order to
        // restart it.
        ValueTween<float>? t = null;
        t = Tweens.To(() => v, x => v = x, 1f, 0.3f).SetEase(Ease.OutBack).OnComplete(() =>
        {
            // Noted before Restart puts v back to 0, so the list shows what the setter had written
            // when the callback ran.
            atEnd.Add(v);
            if (++rounds < 2)
            {
                t!.Restart();
            }
        });
        host.Step(17);
        Assert.Equal(0, rounds);
        // One frame early, OutBack is still slightly above 1, so an exact 1 here would mean the
        // tween had ended too soon.
        Assert.NotEqual(1f, v);
        host.Step();
        Assert.Equal(1, rounds);
        Assert.Equal(0f, v); // the restart shows the start again
        Assert.False(t.IsKilled);
        // The second round needs the full 18 frames again. This time the callback doesn't restart,
        // so the tween is killed.
        host.Step(18);
        Assert.Equal(2, rounds);
        Assert.Equal([1f, 1f], atEnd);
        Assert.True(t.IsKilled);
    }

    [Fact]
    public void A_sequence_lays_out_append_join_insert_interval_and_callbacks_on_one_timeline()
    {
        using var host = new HeadlessHost(Frame10);
        float a = 0, b = 0, c = 0;
        var events = new List<string>();
        // The layout in seconds is: a 0 to 0.4, b joined at 0 to 0.2, a gap from 0.4 to 0.6, the
        // callback at 0.6, and the second a tween 0.6 to 0.8. Insert places c at 0.1 to 0.2
        // without moving the end, hence a duration of 0.8.
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => a, x => a = x, 1f, 0.4f).SetEase(Ease.Linear).OnComplete(() => events.Add("a@" + Time.FrameCount)))
            .Join(Tweens.To(() => b, x => b = x, 1f, 0.2f).SetEase(Ease.Linear))
            .AppendInterval(0.2f)
            .AppendCallback(() => events.Add("cb@" + Time.FrameCount))
            .Append(Tweens.To(() => a, x => a = x, 3f, 0.2f).SetEase(Ease.Linear))
            .Insert(0.1f, Tweens.To(() => c, x => c = x, 1f, 0.1f).SetEase(Ease.Linear))
            .OnComplete(() => events.Add("done@" + Time.FrameCount));
        Assert.Equal(0.8f, seq.Duration, 5);

        host.Step(); // t = 0.1
        Assert.Equal(0.25f, a, 4);
        Assert.Equal(0.5f, b, 4);
        // The inserted tween starts exactly at 0.1, so it has made no progress yet; one frame
        // later it is done.
        Assert.Equal(0f, c, 4);
        host.Step(); // t = 0.2
        Assert.Equal(1f, b, 4);
        Assert.Equal(1f, c, 4);
        host.Step(2); // t = 0.4: the first tween ends
        Assert.Equal(1f, a, 4);
        host.Step(2); // t = 0.6: the interval has passed, the callback fired, the last tween starts from 1
        Assert.Equal(1f, a, 4);
        host.Step(); // t = 0.7
        Assert.Equal(2f, a, 4);
        host.Step(); // t = 0.8
        Assert.Equal(3f, a, 4);
        // The suffix is the frame on which each callback ran, so this checks time as well as
        // order: 0.4 s, 0.6 s and 0.8 s are frames 4, 6 and 8.
        Assert.Equal(["a@4", "cb@6", "done@8"], events);
        Assert.True(seq.IsKilled);
    }

    [Fact]
    public void A_long_frame_plays_every_step_of_a_sequence_in_order()
    {
        using var host = new HeadlessHost(1f / 3f); // the per-frame cap
        var scale = Vector3.One;
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => scale, v => scale = v, new Vector3(0.9f, 1.1f, 1f), 0.1f))
            .Append(Tweens.To(() => scale, v => scale = v, new Vector3(1.1f, 0.9f, 1f), 0.1f))
            .Append(Tweens.To(() => scale, v => scale = v, Vector3.One * 2f, 0.1f));
        // One step of a third of a second covers all 0.3 s of the sequence. Each part has to run
        // to its end before the next reads its start, and the last one decides the final scale.
        host.Step();
        Assert.Equal(Vector3.One * 2f, scale);
        Assert.True(seq.IsKilled);
    }

    [Fact]
    public void Yoyo_loops_go_back_and_forth_and_end_where_the_count_says()
    {
        using var host = new HeadlessHost(Frame10);
        var v = 0f;
        var t = Tweens.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(3, LoopMode.Yoyo);
        host.Step(5);
        Assert.Equal(1f, v, 4);
        // At 0.7 s the second round has run 0.2 of its 0.5 s backwards, so the value is 1 - 0.4 =
        // 0.6.
        host.Step(2);
        Assert.Equal(0.6f, v, 4);
        host.Step(3);
        Assert.Equal(0f, v, 4);
        // The third round runs forwards again, so an odd count ends at the far value; an even one
        // would end at the start.
        host.Step(5);
        Assert.Equal(1f, v, 4);
        Assert.True(t.IsKilled);
    }

    [Fact]
    public void Endless_loops_keep_going_restarting_from_the_start()
    {
        using var host = new HeadlessHost(Frame10);
        var v = 0f;
        var completes = 0;
        var w = 0f;
        var t = Tweens.To(() => v, x => v = x, 1f, 0.4f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => completes++);
        Tweens.To(() => w, x => w = x, 1f, 0.4f).SetEase(Ease.Linear).SetLoops(-1, LoopMode.Yoyo);
        // 4.1 / 0.4 is 10.25. Round 10, counted from zero, is even, so the yoyo runs forwards and
        // both values agree.
        host.Step(41); // 4.1 s: ten rounds and a quarter
        Assert.Equal(0.25f, v, 3);
        Assert.Equal(0.25f, w, 3);
        // 26.1 / 0.4 is 65.25. Round 65 is odd, so the yoyo now runs backwards and shows 1 - 0.25
        // = 0.75; folding the clock must keep this parity.
        host.Step(220); // 26.1 s: 65 rounds and a quarter, past the point where the clock folds back
        Assert.Equal(0.25f, v, 3);
        Assert.Equal(0.75f, w, 3);
        Assert.True(t.IsPlaying);
        Assert.Equal(0, completes);
        Assert.True(float.IsPositiveInfinity(t.TotalDuration));
    }

    [Fact]
    public void An_endless_sequence_replays_its_callbacks_each_round()
    {
        using var host = new HeadlessHost(Frame10);
        var v = 0f;
        var calls = 0;
        Tweens.Sequence()
            .AppendCallback(() => calls++)
            .Append(Tweens.To(() => v, x => v = x, 1f, 0.3f).SetEase(Ease.Linear))
            .AppendInterval(0.2f)
            .SetLoops(-1, LoopMode.Restart);
        host.Step(12); // 1.2 s: rounds start at 0, 0.5, 1.0
        Assert.Equal(3, calls);
        // The third round began at 1.0 s, so the tween has run 0.2 of its 0.3 s.
        Assert.Equal(0.6667f, v, 3);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_complete_jumps_to_the_end_with_callbacks()
    {
        using var host = new HeadlessHost(Frame10);
        var a = 0f;
        var b = 0f;
        var log = new List<string>();
        var owner = new object();
        Tweens.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear).SetTarget(owner)
            .OnComplete(() => log.Add("a-complete")).OnKill(() => log.Add("a-kill"));
        var tb = Tweens.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => log.Add("b-complete")).OnKill(() => log.Add("b-kill"));
        host.Step(3);
        Assert.True(Tweens.IsTweening(owner));
        // Kill by target returns how many tweens it ended. It leaves the value alone and fires
        // OnKill but not OnComplete.
        Assert.Equal(1, Tweens.Kill(owner));
        // Complete writes the end value and fires OnComplete, then OnKill, without waiting for a
        // step.
        tb.Complete();
        Assert.Equal(0.3f, a, 4);
        Assert.Equal(1f, b, 4);
        Assert.Equal(["a-kill", "b-complete", "b-kill"], log);
        host.Step(10);
        Assert.Equal(0.3f, a, 4);
        Assert.False(Tweens.IsTweening(owner));
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Complete_by_target_finishes_a_whole_sequence()
    {
        using var host = new HeadlessHost(Frame10);
        var t = new SceneObject("t").Transform;
        var done = false;
        Tweens.Sequence()
            .Append(t.MoveLocalTo(new Vector3(1, 0, 0), 0.5f))
            .Append(t.ScaleTo(2f, 0.5f))
            .SetTarget(t)
            .OnComplete(() => done = true);
        host.Step(2);
        // At 0.2 s the move is under way and the scale has not begun, so completing must also play
        // the part still to come. The sequence counts as one tween.
        Assert.Equal(1, t.CompleteTweens());
        Assert.True(done);
        Assert.Equal(new Vector3(1, 0, 0), t.LocalPosition);
        Assert.Equal(new Vector3(2f), t.LocalScale);
    }

    [Fact]
    public void A_tween_on_an_object_deactivated_mid_flight_still_completes_and_calls_back()
    {
        using var host = new HeadlessHost(Frame10);
        var o = new SceneObject("piece");
        var done = 0;
        o.Transform.MoveLocalTo(new Vector3(3, 0, 0), 0.3f).SetEase(Ease.OutBack).OnComplete(() => done++);
        host.Step();
        o.SetActive(false);
        host.Step(5);
        Assert.Equal(1, done);
        Assert.Equal(new Vector3(3, 0, 0), o.Transform.LocalPosition);
    }

    [Fact]
    public void Restart_replays_a_kept_sequence_from_its_first_start_values()
    {
        using var host = new HeadlessHost(Frame10);
        var t = new SceneObject("badge").Transform;
        var seq = Tweens.Sequence()
            .Append(t.ScaleTo(new Vector3(1.05f, 0.95f, 1f), 0.1f))
            .Append(t.ScaleTo(1f, 0.1f))
            .SetAutoKill(false);
        // The sequence needs two frames; the third shows that with auto-kill off it stays finished
        // and usable.
        host.Step(3);
        Assert.True(seq.IsComplete);
        Assert.False(seq.IsKilled);
        seq.Restart();
        host.Step();
        Assert.Equal(new Vector3(1.05f, 0.95f, 1f), t.LocalScale);
        host.Step();
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void Paths_move_at_even_speed_and_shakes_end_where_they_began()
    {
        using var host = new HeadlessHost(Frame10);
        var t = new SceneObject("icon").Transform;
        // The path starts at the object's own position, the origin, and is 3 + 1 = 4 units long.
        // Sharing time by length puts the first frame at 1 unit; equal time per leg would put it
        // at 1.5.
        t.MoveAlong([new Vector3(3, 0, 0), new Vector3(3, 1, 0)], 0.4f).SetEase(Ease.Linear);
        host.Step(); // a quarter of 4 units
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), t.Position) < 1e-4f);
        host.Step(3);
        Assert.True(Vector3.Distance(new Vector3(3, 1, 0), t.Position) < 1e-4f);

        var b = new SceneObject("button").Transform;
        b.LocalPosition = new Vector3(10, 10, 0);
        var maxOff = 0f;
        b.ShakePosition(0.5f, new Vector3(5, 5, 0)).OnStep(() => maxOff = MathF.Max(maxOff, Vector3.Distance(b.LocalPosition, new Vector3(10, 10, 0))));
        host.Step(6);
        // Each axis may move by up to 5, so the farthest point is 5√2, about 7.07, just under the
        // limit. The lower bound shows that it shook at all.
        Assert.InRange(maxOff, 0.5f, 5f * 1.42f);
        Assert.Equal(new Vector3(10, 10, 0), b.LocalPosition);
    }

    [Fact]
    public void A_relative_beyond_360_turn_runs_many_times_round()
    {
        using var host = new HeadlessHost(Frame10);
        var wheel = new SceneObject("wheel").Transform;
        wheel.LocalEulerAngles = new Vector3(0, 0, 30);
        wheel.RotateLocalTo(new Vector3(0, 0, 3600), 2f, RotateMode.Beyond360).SetRelative().SetEase(Ease.InOutCirc);
        host.Step(10);
        // Half-way is 30 + 1800 = 1830. The angle is read back unreduced, which is what lets the
        // turns be counted.
        Assert.InRange(wheel.LocalEulerAngles.Z, 1820f, 1840f); // the ease is steepest half-way
        host.Step(10);
        Assert.Equal(3630f, wheel.LocalEulerAngles.Z, 2);
    }

    /// <summary>
    /// After the yaw, a quarter turn about the object's own x carries its up to its own forward z,
    /// which is the parent's +x. About the parent's x, up goes to the parent's +z.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.LocalAxisAdd, 1f, 0f, 0f)]
    [InlineData(RotateMode.WorldAxisAdd, 0f, 0f, 1f)]
    public void An_added_turn_goes_round_the_own_or_the_parent_axes_from_where_the_object_stands(RotateMode mode, float x, float y, float z)
    {
        using var host = new HeadlessHost(Frame10);
        var t = new SceneObject("star").Transform;

        // Yawed a quarter turn: the object's right points to the parent's -z; then a quarter turn about x.
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        t.RotateLocalTo(new Vector3(90, 0, 0), 0.4f, mode).SetEase(Ease.Linear);
        host.Step(2);
        var half = Vector3.Transform(Vector3.UnitY, t.LocalRotation);
        host.Step(2);
        var up = Vector3.Transform(Vector3.UnitY, t.LocalRotation);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), up) < 1e-3f, $"up is {up}");
        // Half of the quarter turn tilts up by 45 degrees, and cos 45° = 0.707 in both modes. This
        // shows a steady turn and not a jump at the end.
        Assert.InRange(Vector3.Dot(half, Vector3.UnitY), 0.69f, 0.73f);

        // A second added turn starts from there: the opposite quarter turn brings up back to +y.
        t.RotateLocalTo(new Vector3(-90, 0, 0), 0.2f, mode).SetEase(Ease.Linear);
        host.Step(2);
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, t.LocalRotation)) < 1e-3f);
    }

    /// <summary>
    /// NaN compares false with every number, so a plain "has the time passed" test on it would
    /// never succeed.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(0f)]
    public void Bad_durations_and_delays_end_at_once_instead_of_never(float bad)
    {
        using var host = new HeadlessHost(Frame10);
        var v = 0f;
        var done = 0;
        Tweens.To(() => v, x => v = x, 1f, bad).SetDelay(bad).OnComplete(() => done++);
        var owner = new SceneObject("o").AddComponent<Marker>();
        owner.CallLater(bad, () => done++);
        var r = owner.StartRoutine(WaitFor(bad));
        host.Step();
        Assert.Equal(1f, v);
        // One count comes from the tween and one from the delayed call, both within a single step;
        // the routine is given a second step to finish.
        Assert.Equal(2, done);
        host.Step();
        Assert.True(r.IsDone);

        static System.Collections.IEnumerator WaitFor(float s)
        {
            yield return Wait.Seconds(s);
        }
    }

    /// <summary>
    /// Gives the delayed call and the routine a component to run on.
    /// </summary>
    sealed class Marker : Component
    {
    }

    [Fact]
    public void A_delayed_call_and_a_throwing_setter_do_not_break_the_frame()
    {
        // With ThrowErrors off, the setter's exception is gathered in Errors and does not leave
        // Step.
        using var host = new HeadlessHost(Frame10) { ThrowErrors = false };
        var called = 0;
        // 0.25 s falls between frames, so the call waits for the first frame at or past it, the
        // third at 0.3 s.
        Tweens.Call(0.25f, () => called++);
        Tweens.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1f, 1f);
        host.Step(2);
        Assert.Equal(0, called);
        host.Step();
        Assert.Equal(1, called);
        // Three frames ran but only one error was noted, so a tween whose setter throws is dropped
        // after its first failure and not tried again.
        Assert.Single(host.Errors);
        Assert.Equal(0, Tweens.Count);
    }
}
