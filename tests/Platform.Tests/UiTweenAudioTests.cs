/*
 * Checks that interface tweens advance with the host's frames and stop when killed, and that an
 * audio source can be used without an output device. Both tests drive time by stepping a headless
 * host.
 */
using System.Numerics;
using Platform.Assets;
using Platform.Audio;
using Platform.Host.Headless;
using Platform.Runtime;
using Platform.Tweening;
using Platform.UI;

namespace Platform.Tests;

[Collection("Runtime")]
public sealed class UiTweenAudioTests
{
    [Fact]
    public void InterfaceTweensRunOnTheFrameClockAndDieWithTheirTarget()
    {
        using var kit = new UiTestKit();
        var image = kit.AddImage("Panel", null, Vector2.Zero, new Vector2(100, 100));
        var group = image.Owner.AddComponent<AlphaGroup>();
        var rt = RectTransform.Of(image.Owner);
        group.Alpha = 0;
        group.FadeTo(1, 0.3f);
        rt.AnchorPosXTo(400, 0.3f);
        image.FillTo(0.25f, 0.3f);
        // Steps just past the 0.3 s of the three tweens, so they have reached their end values.
        kit.Host.StepSeconds(0.31f);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.Equal(400f, rt.AnchoredPosition.X, 2);
        Assert.Equal(0.25f, image.FillAmount, 3);

        rt.AnchorPosXTo(0, 1f);
        kit.Host.Step(3);
        // The count is 1 because the finished tweens no longer belong to the transform; the 1 s
        // tween is still under way after three frames.
        Assert.Equal(1, rt.Transform.KillTweens());
        var x = rt.AnchoredPosition.X;
        kit.Host.Step(3);
        Assert.Equal(x, rt.AnchoredPosition.X);
    }

    [Fact]
    public void AudioWithoutADeviceIsSilentAndHarmless()
    {
        using var host = new HeadlessHost();
        var source = new SceneObject("Sound").AddComponent<AudioSource>();
        source.Clip = new AudioClip("click", "/nonexistent/click.wav");
        source.Loop = true;
        source.Volume = 2;
        source.Play();
        source.PlayOneShot(source.Clip);
        host.Step(3);
        Assert.False(source.IsPlaying);
        // The volume of 2 was clamped to 1.
        Assert.Equal(1f, source.Volume);
        source.Stop();
        Assert.False(AudioOutput.IsReady);
    }
}
