/*
 * Checks how DialogManager queues, masks, places and closes popups, using small probe dialogs
 * registered under the prefab paths it loads. The constructor registers the builders, builds the
 * dialog layer and writes show and hide events to a shared log. Tests then call Show and Hide or
 * script pointer and key input. Events and the change of current dialog happen inside the call
 * itself, while fading, sliding and deactivation need host time, hence the steps of 0.35 to 0.5
 * seconds.
 */
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.App;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Scenes;
using Chess.Marlowen;
using Chess.Templates;
using Platform.Logging;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Tweening;
using Platform.UI;

namespace Chess.Tests.Foundation;

public sealed class DialogTests : FoundationTest
{
    /// <summary>
    /// Pointer positions on and off the centred panel that Build makes; the tap tests depend on
    /// that placement, so move them together.
    /// </summary>
    private static readonly Vector2 Inside = new(270, 480);
    private static readonly Vector2 Outside = new(20, 20);

    private readonly DialogManager manager;
    private readonly List<string> log = [];
    /// <summary>
    /// Keeps the dialog objects themselves, so a test can check identity where the log holds only
    /// names.
    /// </summary>
    private readonly List<Dialog> hidden = [];

    public DialogTests()
    {
        foreach (DialogType type in new[] { DialogType.Back, DialogType.NewGame, DialogType.Help })
        {
            // The loop variable is new in each pass, so each builder keeps its own type; Back, for
            // example, is registered as Prefabs/Dialog/BackDialog.
            BuilderRegistry.Register(string.Format("Prefabs/Dialog/{0}Dialog", type), () => Build(type));
        }

        BuilderRegistry.Register("Prefabs/Dialog/SettingDialog", () =>
        {
            var obj = new SceneObject("SettingDialog");
            RectTransform.Of(obj).Stretch();
            obj.AddComponent<SlideProbe>();
            return obj;
        });
        BuilderRegistry.Register("Prefabs/Dialog/VictoryDialog", () =>
        {
            var obj = new SceneObject("VictoryDialog");
            RectTransform.Of(obj).Stretch();
            var panel = new SceneObject("Panel", obj);
            // The probe gets the child panel as its scaling target, which leaves the root object
            // at full scale.
            obj.AddComponent<PanelProbe>().Panel = panel.Transform;
            return obj;
        });

        ADCoverTemplate.Register();
        manager = DialogLayerTemplate.Build();
        ShareEvent.OnDialogShow += d => log.Add("shown " + Name(d));
        ShareEvent.OnDialogHide += d =>
        {
            hidden.Add(d);
            log.Add("hide event " + Name(d));
        };
        Host.Step();
    }

    /// <summary>
    /// Reads the live mask colour on each use, so an assert after a step sees the current state of
    /// the fade.
    /// </summary>
    private float MaskAlpha => manager.DialogMask!.Color.A;

    [Fact]
    public void ASecondPopupWaitsAndTheMaskStaysUpUntilTheLastOneCloses()
    {
        manager.Show(DialogType.Back);
        manager.Show(DialogType.NewGame);
        Host.StepSeconds(0.4f);
        // NewGame is only queued: after 0.4 seconds the log still holds Back alone, and the mask
        // has reached its full alpha.
        Assert.Equal(["shown Back"], log);
        Assert.Equal(ShareClass.BlackMaskAlpha, MaskAlpha, 3);
        Assert.True(DialogManager.ExitOpenDialog);

        Dialog back = manager.CurrentDialog!;
        // Hide hands over to the waiting popup in the same call, before any frame is stepped, and
        // raises no hide event because another popup follows.
        back.Hide();
        Assert.Equal(["shown Back", "shown NewGame"], log);
        Host.StepSeconds(0.4f);
        Assert.True(manager.DialogMask!.Owner.ActiveSelf);
        Assert.Equal(ShareClass.BlackMaskAlpha, MaskAlpha, 3);
        Assert.False(back.Owner.ActiveSelf);

        Dialog newGame = manager.CurrentDialog!;
        // With the queue empty the hide event comes at once, but the mask object is switched off
        // only after the fade has run.
        newGame.Hide();
        Assert.Equal(["shown Back", "shown NewGame", "hide event NewGame"], log);
        Assert.Same(newGame, hidden.Single());
        Host.StepSeconds(0.4f);
        Assert.False(manager.DialogMask!.Owner.ActiveSelf);
        Assert.False(DialogManager.ExitOpenDialog);
    }

    [Fact]
    public void APopupQueuedTwiceShowsTwiceAndKeepsItsHandlers()
    {
        manager.Show(DialogType.Back);
        manager.Show(DialogType.NewGame);
        manager.Show(DialogType.NewGame);
        manager.CurrentDialog!.Hide();
        var newGame = (ProbeDialog)manager.CurrentDialog!;
        // Back removed its theme handler when it closed and NewGame added one, so the shared event
        // has a single subscriber.
        Assert.Equal(1, newGame.Subscribed);

        // The second queue entry reopens the same instance inside Hide. The count must stay 1: 2
        // would mean a handler was added twice, 0 that the closing removed it after the reopening.
        newGame.Hide();
        Assert.Same(newGame, manager.CurrentDialog);
        Assert.Equal(1, newGame.Subscribed);
        // Half a second outlasts a fade-out, so this catches a leftover fade from the first
        // closing that would deactivate the reopened popup.
        Host.StepSeconds(0.5f);
        Assert.True(newGame.Owner.ActiveSelf);

        newGame.Hide();
        Assert.Equal(0, newGame.Subscribed);
        Assert.Equal(["shown Back", "shown NewGame", "shown NewGame", "hide event NewGame"], log);
    }

    [Fact]
    public void APopupAskedForWhileItIsStillFadingOutIsDropped()
    {
        manager.Show(DialogType.Back);
        manager.CurrentDialog!.Hide();
        // The type is still fading out, so this request is dropped and not queued; the same call
        // works once 0.4 seconds have passed.
        manager.Show(DialogType.Back);
        Assert.Null(manager.CurrentDialog);
        Host.StepSeconds(0.4f);
        manager.Show(DialogType.Back);
        Assert.NotNull(manager.CurrentDialog);
    }

    [Fact]
    public void TheBackKeyGoesToTheTopDialogOnlyAndIsKeptFromTheSceneEvenWhenIgnored()
    {
        new SceneObject("Scene").AddComponent<RecordingScene>().Log = log;
        Assert.NotNull(ApplicationManager.Instance);
        // With no popup open the manager returns false, which leaves the key to the scene.
        Assert.False(manager.OnESCBtnClick());

        manager.Show(DialogType.Back);
        // A popup that ignores the key stays open, yet the scene must not hear of the key either.
        manager.CurrentDialog!.responseESC = false;
        Host.Script.Back();
        Host.Step(2);
        Assert.NotNull(manager.CurrentDialog);
        Assert.DoesNotContain("scene back", log);

        manager.CurrentDialog!.responseESC = true;
        Host.Script.Back();
        Host.Step(2);
        Assert.Null(manager.CurrentDialog);
        Assert.DoesNotContain("scene back", log);

        // Only now, with no current popup, does the key reach the scene.
        Host.Script.Back();
        Host.Step(2);
        Assert.Contains("scene back", log);
    }

    [Fact]
    public void APopupWithoutTheMaskIsNeitherMaskedNorPlacedYetWaitsItsTurnAndIsDroppedWhileUp()
    {
        AdManager.Instance!.Init(new FakeAdClient { BannerPixels = 100 });
        ShareClass.screenSize = new Vector2(1080, 1920);
        ScreenManager.view = true;
        manager.ShowWithOutMask(DialogType.Help);
        // Asking again for the type that is already up is dropped: when Help closes below, Back
        // follows and not a second Help.
        manager.ShowWithOutMask(DialogType.Help);
        Assert.Equal(["shown Help"], log);
        Assert.False(manager.DialogMask!.Owner.ActiveSelf);
        // Show would raise the popup for this banner and layout, as the placement test checks; the
        // maskless path leaves it at zero.
        Assert.Equal(Vector2.Zero, manager.CurrentDialog!.rectTransform.AnchoredPosition);

        manager.ShowWithOutMask(DialogType.Back);
        Assert.Equal(["shown Help"], log);
        manager.CurrentDialog!.Hide();
        Assert.Equal(["shown Help", "shown Back"], log);
    }

    [Fact]
    public void InThePortraitLayoutAPopupSitsHalfTheBannerHigherAndAQueuedOneKeepsItsPlace()
    {
        var ads = AdManager.Instance!;
        ads.Init(new FakeAdClient { BannerPixels = 100 });
        ShareClass.screenSize = new Vector2(1080, 1920);
        ScreenManager.view = true;
        manager.Show(DialogType.Back);
        // Converts banner pixels to canvas units and halves them. In a window 960 pixels high, 100
        // pixels are 1920 * 100 / 960 = 200 units, so the popup rises by 100.
        float expected = 1920f * 100 / Screen.Height * 0.5f;
        Assert.Equal(new Vector2(0, expected), manager.CurrentDialog!.rectTransform.AnchoredPosition);

        ScreenManager.view = false;
        manager.CurrentDialog!.Hide();
        Host.StepSeconds(0.4f);
        manager.Show(DialogType.Help);
        Assert.Equal(Vector2.Zero, manager.CurrentDialog!.rectTransform.AnchoredPosition);

        ScreenManager.view = true;
        // Back waits behind Help, which was placed at zero, and must still get the raised position
        // when Hide brings it up.
        manager.Show(DialogType.Back);
        manager.CurrentDialog!.Hide();
        Assert.Equal(new Vector2(0, expected), manager.CurrentDialog!.rectTransform.AnchoredPosition);
    }

    [Fact]
    public void ATapOutsideClosesOnlyWhenBothPressAndReleaseAreOutside()
    {
        manager.Show(DialogType.Help);
        Dialog help = manager.CurrentDialog!;
        Host.StepSeconds(0.4f);

        // The release alone is outside, so the popup stays; the next script checks the opposite
        // case, where only the press is outside.
        Host.Script.Press(Inside).MoveTo(Outside).Release();
        Host.Step(4);
        Assert.Same(help, manager.CurrentDialog);

        Host.Script.Press(Outside).MoveTo(Inside).Release();
        Host.Step(4);
        Assert.Same(help, manager.CurrentDialog);

        Host.Script.Press(Outside).Release();
        Host.Step(3);
        Assert.Null(manager.CurrentDialog);
    }

    [Fact]
    public void AFullWindowAdTakesTheTapsAndTheBackKeyFromThePopupUnderIt()
    {
        Assert.NotNull(ApplicationManager.Instance);
        var presenter = new HeldPresenter();
        // The held presenter leaves the ad open until Close is called, which lets the test choose
        // the frame in which it ends.
        StandInAdService.Shared.Presenter = presenter;
        manager.Show(DialogType.Help);
        Dialog help = manager.CurrentDialog!;
        Host.StepSeconds(0.4f);

        StandInAdService.Shared.Present(AdKind.RewardVideo, 5f, _ => { });
        Assert.True(StandInAdService.Shared.IsPresenting);
        Host.Script.Press(Outside).Release();
        Host.Step(3);
        Host.Script.Back();
        Host.Step(2);
        Assert.Same(help, manager.CurrentDialog);

        // The press that closes the ad is released after it went: still not a tap outside.
        Host.Script.Press(Outside);
        // This frame lets the press be seen while the ad is still up, before the ad closes and the
        // release follows.
        Host.Step();
        presenter.Close();
        Host.Script.Release();
        Host.Step(3);
        Assert.False(StandInAdService.Shared.IsPresenting);
        Assert.Same(help, manager.CurrentDialog);

        // A press and release that both come after the ad close the popup again, so the block does
        // not outlast it.
        Host.Script.Press(Outside).Release();
        Host.Step(3);
        Assert.Null(manager.CurrentDialog);
    }

    [Fact]
    public void TheAdCoverIsMadeOnceAndComesToTheFront()
    {
        // Hiding before a cover exists must neither fail nor create one.
        manager.HideADCover();
        Assert.Null(manager.adcover);
        manager.Show(DialogType.Back);
        manager.ShowADCover();
        SceneObject cover = manager.adcover!;
        manager.HideADCover();
        Assert.False(cover.ActiveSelf);
        manager.ShowADCover();
        Assert.Same(cover, manager.adcover);
        Assert.True(cover.ActiveSelf);
        // The last child has index ChildCount - 1, so the cover comes after the popup that was
        // opened before it.
        Assert.Equal(manager.DialogRoot!.ChildCount - 1, cover.SiblingIndex);
    }

    [Fact]
    public void TheVariantsSlideOrScaleTheirInnerPanelAndPlaceByTheLowerLeftOffset()
    {
        manager.Show(DialogType.Setting);
        Dialog setting = manager.CurrentDialog!;
        // The slide starts 1080 units to the right before any frame has run, reaches 0 within 0.35
        // seconds and goes back to 1080 on closing, after which the object is inactive.
        Assert.Equal(1080f, setting.rectTransform.AnchoredPosition.X);
        Host.StepSeconds(0.35f);
        Assert.Equal(0f, setting.rectTransform.AnchoredPosition.X, 3);
        Assert.Equal(1f, setting.canvasGroup.Alpha, 3);
        setting.Hide();
        Host.StepSeconds(0.35f);
        Assert.Equal(1080f, setting.rectTransform.AnchoredPosition.X, 3);
        Assert.False(setting.Owner.ActiveSelf);

        ScreenManager.view = false;
        manager.Show(DialogType.Victory);
        var victory = (PanelProbe)manager.CurrentDialog!;
        // The root keeps scale one during the opening because the animation works on the inner
        // panel, which ends at 1 when shown and at 0 when hidden.
        Assert.Equal(Vector3.One, victory.Transform.LocalScale);
        Host.StepSeconds(0.35f);
        Assert.Equal(1f, victory.Panel!.LocalScale.X, 3);
        Assert.Equal(Vector2.Zero, victory.rectTransform.OffsetMin);
        victory.Hide();
        Host.StepSeconds(0.35f);
        Assert.Equal(0f, victory.Panel.LocalScale.X, 3);
        Assert.False(victory.Owner.ActiveSelf);
    }

    [Fact]
    public void AManagerMadeOnFirstUseBuildsItsOwnLayer()
    {
        manager.Owner.Destroy();
        // Lets the destruction take effect before Instance is read, so that a new manager is made
        // instead of the old one being found.
        Host.Step();
        DialogManager made = DialogManager.Instance!;
        Assert.NotSame(manager, made);
        made.Show(DialogType.Back);
        Assert.NotNull(made.CurrentDialog);
        Assert.True(made.DialogMask!.Owner.ActiveSelf);
        Assert.Same(made.DialogRoot, made.CurrentDialog!.Owner.Parent);
    }

    /// <summary>
    /// The probes are logged by their type, for example "Back"; other dialogs by the name of their
    /// object.
    /// </summary>
    private static string Name(Dialog d) => d is ProbeDialog probe ? probe.Type.ToString() : d.Owner.Name;

    private static SceneObject Build(DialogType type)
    {
        var obj = new SceneObject(type + "Dialog");
        RectTransform.Of(obj).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
        obj.AddComponent<Image>().Color = Color.White;
        // Type is set after the component is added, which is early enough because
        // CloseOnTapOutside reads it anew each time.
        obj.AddComponent<ProbeDialog>().Type = type;
        return obj;
    }

    private sealed class ProbeDialog : Dialog
    {
        public DialogType Type { get; set; }

        /// <summary>
        /// Number of handlers on the shared theme event, from whatever source, as last counted; an
        /// event without handlers is null and gives 0.
        /// </summary>
        public int Subscribed { get; private set; }

        protected override bool CloseOnTapOutside => Type == DialogType.Help;

        protected override void OnDialgShow() => ShareEvent.OnThemeChange += OnThemeChange;

        protected override void OnDialogHide() => ShareEvent.OnThemeChange -= OnThemeChange;

        /// <summary>
        /// Empty on purpose: it exists to be added and removed, so that the subscriber count shows
        /// whether the show and hide hooks stay paired.
        /// </summary>
        private void OnThemeChange()
        {
        }

        protected override void OnUpdate()
        {
            base.OnUpdate();
            Subscribed = ShareEvent.OnThemeChange?.GetInvocationList().Length ?? 0;
        }

        public override void Show()
        {
            base.Show();
            Subscribed = ShareEvent.OnThemeChange?.GetInvocationList().Length ?? 0;
        }

        public override void Hide()
        {
            // The base call may already show the next queued popup, even this same one, so the
            // count is taken after it and includes that new showing.
            base.Hide();
            Subscribed = ShareEvent.OnThemeChange?.GetInvocationList().Length ?? 0;
        }
    }

    /// <summary>
    /// Replaces the default animation with the slide, giving the same 1080 units both ways so the
    /// closing ends where the opening began.
    /// </summary>
    private sealed class SlideProbe : Dialog
    {
        public override void Show() => SlideShow(1080f);

        public override void Hide() => SlideHide(1080f);
    }

    private sealed class PanelProbe : Dialog
    {
        public Transform? Panel { get; set; }

        /// <summary>
        /// Falls back to the root transform while no panel has been assigned.
        /// </summary>
        protected override Transform ScaledTransform => Panel ?? Transform;

        /// <summary>
        /// Applies the position as a lower-left offset, which is why the test reads OffsetMin and
        /// not the anchored position.
        /// </summary>
        public override void SetDialogPos(Vector2 pos) => SetLowerLeftOffset(rectTransform, pos);
    }

    private sealed class RecordingScene : SceneCtrl
    {
        public List<string> Log { get; set; } = [];

        public override void OnESCBtnClick() => Log.Add("scene back");
    }

    /// <summary>
    /// Stores the callback in place of showing an ad, so the ad counts as running until Close
    /// reports true; Close before any ad does nothing.
    /// </summary>
    private sealed class HeldPresenter : IAdPresenter
    {
        private Action<bool>? closed;

        public void ShowFullScreen(AdKind kind, float countdownSeconds, Action<bool> closed) => this.closed = closed;

        public void SetBanner(bool visible, BannerPosition position, int heightPixels)
        {
        }

        public void Close() => closed?.Invoke(true);
    }
}
