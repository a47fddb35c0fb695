/*
 * Checks sound playback, the foundation test scene's popup and the jelly tween on live objects,
 * advancing time only by stepping Host. SoundManager is reached through its shared Instance, so
 * the order of the checks matters: the sound-off part relies on a dictionary that nothing has
 * filled yet. The popup test sends clicks to screen points that Center works out from scene paths,
 * then steps frames before it looks at DialogManager.
 */
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Assets;
using Chess.Foundation.Dialogs;
using Chess.Game;
using Platform.Audio;
using Platform.Runtime;
using Platform.Tweening;
using Platform.UI;

namespace Chess.Tests.Foundation;

public sealed class SoundAndSceneTests : FoundationTest
{
    [Fact]
    public void SoundOffPlaysNothingButStillStopsAndClipsAreLoadedOnce()
    {
        SoundManager sound = SoundManager.Instance!;
        Assert.Equal(0.6f, sound.audioSourceEffect!.Volume);
        Assert.Equal(0.6f, sound.gameEffect!.Volume);
        Assert.Equal(2, sound.Owner.GetComponents<AudioSource>().Count);

        GameData.Sound = false;
        sound.PlayAudioEffect("click", true);
        sound.PlayOneShoot("click");
        Assert.Null(sound.audioSourceEffect.Clip);
        // With sound off the calls return before any clip lookup, so not even a null entry is left
        // behind.
        Assert.Empty(sound._soundDictionary);
        sound.StopAudioEffect();

        GameData.Sound = true;
        sound.PlayAudioEffect("no-such-clip", true);
        sound.PlayOneShoot("no-such-clip");
        // Both play calls share one entry. A clip that isn't found is stored as null, so callers
        // must expect null values in the dictionary.
        Assert.Single(sound._soundDictionary);
        Assert.Null(sound._soundDictionary["no-such-clip"]);
        Assert.Equal(2, sound.Owner.GetComponents<AudioSource>().Count);
        // Reading uiAudioSource adds the third AudioSource, which is why the count is taken both
        // before and after this line.
        Assert.Equal(1f, sound.uiAudioSource.Volume);
        Assert.Equal(3, sound.Owner.GetComponents<AudioSource>().Count);
    }

    [Fact]
    public void TheTestSceneShowsAndHidesItsPopupOverTheMask()
    {
        FoundationApp.Start();
        FoundationTestScene.Build();
        Host.Step(2);
        DialogManager dialogs = DialogManager.Find()!;
        Vector2 button = Center("FoundationTestScene/Canvas/ShowPopup");

        Host.Script.Click(button);
        Host.Step(3);
        Assert.NotNull(dialogs.CurrentDialog);
        Host.StepSeconds(0.5f);
        Assert.Equal(ShareClass.BlackMaskAlpha, dialogs.DialogMask!.Color.A, 3);

        // A click near the screen corner, away from the Close button, must leave the dialog open.
        Host.Script.Click(new Vector2(5, 5));
        Host.Step(3);
        Assert.NotNull(dialogs.CurrentDialog);

        Host.Script.Click(Center("FoundationTestScene/DialogCanvas/DialogRoot/TestDialog/Close"));
        Host.Step(3);
        Assert.Null(dialogs.CurrentDialog);
        // CurrentDialog is already null after three frames, but the mask and the dialog object are
        // checked only after another half second, when they must be inactive.
        Host.StepSeconds(0.5f);
        Assert.False(dialogs.DialogMask.Owner.ActiveSelf);
        Assert.False(dialogs.dialogs[DialogType.Test].Owner.ActiveSelf);
    }

    [Fact]
    public void JellySquashesForEverAndASecondCallPlaysTheSameSequence()
    {
        var button = new SceneObject("Button");
        Sequence? jelly = null;
        ChessTool.Jelly(button.Transform, ref jelly);
        Sequence first = jelly!;
        Host.FrameSeconds = 0.05f;
        Host.Step(2);
        Assert.Equal(ChessTool.horizontal.X, button.Transform.LocalScale.X, 3);
        // Paused first, so that IsPlaying afterwards proves the second Jelly call started the same
        // sequence again.
        first.Pause();
        ChessTool.Jelly(button.Transform, ref jelly);
        Assert.Same(first, jelly);
        Assert.True(first.IsPlaying);

        // One round is 0.825 s of squashes and a 1 s pause; it starts again after.
        Host.StepSeconds(1.9f);
        // At least 1.9 s have been played, more than the 1.825 s round, so a sequence without a
        // loop would have stopped by now.
        Assert.True(first.IsPlaying);
        Assert.NotEqual(Vector3.One, button.Transform.LocalScale);
    }

    /// <summary>
    /// The path must already exist in the scene, so the Close button is looked up only once its
    /// dialog is open.
    /// </summary>
    private static Vector2 Center(string path) => RectTransform.Of(World.FindByName(path)!).ScreenCenter;
}
