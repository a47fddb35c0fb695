/*
 * Checks a button's click sound, a light that sweeps across a field and a sequence of rotations,
 * by sampling them at chosen moments. Sweep and Rotating build a small canvas with one effect each
 * and set frames of 0.05 seconds, so the expected values follow from the time stepped so far. When
 * a duration or delay in the setup changes, the sample times and ranges must change with it.
 */
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Assets;
using Chess.Screens;
using Platform.Runtime;
using Platform.Tweening;
using Platform.UI;

namespace Chess.Tests.Screens;

public sealed class EffectsTests : ScreensTest
{
    private static readonly Vector3 Start = new(-300f, 0f, 0f);
    private static readonly Vector3 End = new(300f, 0f, 0f);

    [Fact]
    public void AnEffectButtonPlaysItsSoundOnEachClick()
    {
        GameData.Sound = true;
        SoundManager sound = SoundManager.Instance!;
        SceneObject obj = new("Effect");
        Button button = obj.AddComponent<Button>();
        obj.AddComponent<AFXButton>().UIAFXType = UIAFX.item_click;
        Host.Step();
        // The entry must be missing before the click. Otherwise finding it afterwards would not
        // show that the click asked for the sound.
        Assert.False(sound._soundDictionary.ContainsKey("item"));
        button.OnClick.Invoke();
        Assert.True(sound._soundDictionary.ContainsKey("item"));
    }

    private (FlowingLight Sweep, Image Light) Sweep()
    {
        SceneObject canvas = Ui.Canvas(null, "Canvas", reference: new Vector2(1080f, 1920f), match: 0f, sortOrder: 0);
        SceneObject field = Ui.Rect(canvas, "Field", anchor: Ui.Center, pos: Vector2.Zero, size: new Vector2(800f, 400f));
        Image light = Ui.Image(
            field,
            "Light",
            sprite: null,
            color: new Color(1f, 1f, 1f, 0f),
            anchor: Ui.Center,
            pos: Vector2.Zero,
            size: new Vector2(100f, 400f),
            raycast: true);
        // The fields are filled before AddComponent, so the effect has its settings when it
        // starts. The light crosses 600 units in 1 second and then rests for 0.5.
        FlowingLight sweep = new() { guan = light.Transform, Startposition = Start, endposition = End, finishtime = 1f, delay = 0.5f, Alpha = true };
        field.AddComponent(sweep);
        Host.FrameSeconds = 0.05f;
        return (sweep, light);
    }

    [Fact]
    public void TheSweepIsFullyLitHalfWayAndGoneAtTheEndThenRestsAtItsStart()
    {
        (FlowingLight _, Image light) = Sweep();
        // Half of the 1-second sweep: the alpha rises from 0 to 1 until here and falls back to 0
        // over the second half.
        Host.StepSeconds(0.5f);
        Assert.Equal(1f, light.Color.A, 2);
        Assert.InRange(light.Transform.LocalPosition.X, -300f, 300f);
        Host.StepSeconds(0.5f);
        Assert.Equal(0f, light.Color.A, 2);

        // At the end of the sweep the light goes back and rests there for the delay.
        Host.Step();
        Assert.Equal(Start, light.Transform.LocalPosition);
        // Now about 1.4 seconds in, still inside the rest that lasts until about 1.5.
        Host.StepSeconds(0.35f);
        Assert.Equal(Start, light.Transform.LocalPosition);
        Assert.Equal(0f, light.Color.A, 2);

        // The next sweep.
        Host.StepSeconds(0.35f);
        // At about 1.75 seconds the second sweep is a quarter done, so the light is partly lit and
        // has left its start.
        Assert.True(light.Color.A > 0.2f);
        Assert.True(light.Transform.LocalPosition.X > Start.X);
    }

    [Fact]
    public void EnablingAgainRestartsTheSweepFromItsStartWithOneSequenceRunning()
    {
        (FlowingLight sweep, Image light) = Sweep();
        // Stops in mid-sweep, away from the start, so the later return to Start can be told from a
        // light that never moved.
        Host.StepSeconds(0.7f);
        sweep.Enabled = false;
        Host.Step();
        Assert.Null(sweep.myse);
        Vector3 stopped = light.Transform.LocalPosition;
        Host.StepSeconds(0.3f);
        Assert.Equal(stopped, light.Transform.LocalPosition);

        sweep.Enabled = true;
        Assert.Equal(Start, light.Transform.LocalPosition);
        sweep.dongh();
        // Kill returns how many sequences it ended. The result of 1 shows that calling dongh
        // during a running sweep replaces the sequence instead of adding a second.
        Assert.Equal(1, Tweens.Kill(sweep));
    }

    /// <summary>The rectangle's turn in degrees from -180 to 180.</summary>
    private static float Angle(RectTransform rt) => ((rt.Rotation % 360f) + 540f) % 360f - 180f;

    /// <summary>
    /// Attaches an already configured animation to a fresh rectangle and returns it, so the caller
    /// can reach the rectangle through its Owner.
    /// </summary>
    private GUIRotateSeqenceAnimation Rotating(GUIRotateSeqenceAnimation animation)
    {
        SceneObject canvas = Ui.Canvas(null, "Canvas", reference: new Vector2(1080f, 1920f), match: 0f, sortOrder: 0);
        SceneObject star = Ui.Rect(canvas, "Star", anchor: Ui.Center, pos: Vector2.Zero, size: new Vector2(100f, 100f));
        star.AddComponent(animation);
        Host.FrameSeconds = 0.05f;
        return animation;
    }

    [Fact]
    public void AShakeSwitchedByEnablingPlaysAfterItsDelayAndStopsStraight()
    {
        GUIRotateSeqenceAnimation shake = Rotating(new GUIRotateSeqenceAnimation
        {
            PlayOnEnable = true,
            startFromZero = true,
            isLoop = true,
            delay = 0.5f,
            allSequence =
            [
                new GUIRotate { rotateValue = new Vector3(0f, 0f, 20f), duration = 1f },
                new GUIRotate { rotateValue = new Vector3(0f, 0f, -20f), duration = 1f },
            ],
        });
        RectTransform rt = RectTransform.Of(shake.Owner);
        // Still within the 0.5-second delay, so nothing may have turned yet.
        Host.StepSeconds(0.4f);
        Assert.Equal(0f, rt.Rotation, 3);

        // From 0.5 s: 20 degrees in the first second, back to -20 in the next, then the first step again.
        Host.StepSeconds(0.6f);
        // One second in, the first step is half done: about 10 of its 20 degrees.
        Assert.InRange(Angle(rt), 8f, 12f);
        Host.StepSeconds(1.3f);
        // At 2.3 seconds the second step is 0.8 done, near -12. Angle is needed for negative
        // turns: a Rotation of 348 gives 888, then 168 after the modulo, then -12.
        Assert.InRange(Angle(rt), -16f, -8f);
        Host.StepSeconds(0.7f);
        // At 3 seconds the loop is half through its first step again. About 10 degrees shows that
        // the round restarts from zero; turning from -20 to 20 would be passing 0 here.
        Assert.InRange(Angle(rt), 8f, 12f);
        shake.Enabled = false;
        // Disabling straightens the rectangle at once, without a step, and the further second
        // shows that no turn is left running.
        Assert.Equal(0f, rt.Rotation, 3);
        Host.StepSeconds(1f);
        Assert.Equal(0f, rt.Rotation, 3);
    }

    [Fact]
    public void APlayOnStartSequenceEndsWithItsClosingTurnAndStopJumpsToTheEnd()
    {
        GUIRotateSeqenceAnimation turn = Rotating(new GUIRotateSeqenceAnimation
        {
            PlayOnStart = true,
            allSequence = [new GUIRotate { rotateValue = new Vector3(0f, 0f, 90f), duration = 1f, useEase = false, curve = new EaseCurve((0f, 0f), (1f, 1f)) }],
            finishToCompleteRotate = true,
            completeSequence = new GUIRotate { rotateValue = new Vector3(0f, 0f, 30f), duration = 1f },
        });
        RectTransform rt = RectTransform.Of(turn.Owner);
        Host.StepSeconds(0.5f);
        // The curve is linear, so half a second gives about 45 of the 90 degrees.
        Assert.InRange(rt.Rotation, 20f, 70f);
        Host.StepSeconds(0.7f);
        // At 1.2 seconds the closing turn from 90 back to 30 has just begun.
        Assert.InRange(rt.Rotation, 60f, 89f);
        Host.StepSeconds(1.1f);
        Assert.Equal(30f, rt.Rotation, 1);

        int stopped = 0;
        turn.Play();
        Host.Step();
        turn.Stop(() => stopped++);
        // Stop jumps to the end of allSequence, 90 degrees, and not to the closing turn's 30. The
        // callback runs once, before Stop returns.
        Assert.Equal(90f, rt.Rotation, 1);
        Assert.Equal(1, stopped);
    }
}
