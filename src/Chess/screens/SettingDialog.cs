using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Analytics;
using Chess.Foundation.App;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Localization;
using Chess.Foundation.Scenes;
using Chess.Game.PlayScene;
using Platform.Assets;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Screens;

/// <summary>
/// Every user setting, in a panel that slides in from the side. The view choice waits until the
/// panel has slid out; every other setting is saved as its button is pressed.
/// </summary>
public class SettingDialog : Dialog
{
    /// <summary>The x the panel slides in from and out to.</summary>
    public const float SlideX = 1080f;

    public static readonly Vector2 PortraitSize = new(1080f, 1500f);
    public static readonly Vector2 LandscapeSize = new(1080f, 1080f);

    /// <summary>The feedback mail is prepared this long after the popup starts to hide.</summary>
    public const float ContactDelay = 0.35f;

    public RectTransform? rt;
    public Image? auto;
    public Image? view3D;
    public Image? view2D;
    public Image? soundOn;
    public Image? soundOff;
    public Image? white;
    public Image? colored;
    public Image? lastOn;
    public Image? lastOff;
    public Image? pathOn;
    public Image? pathOff;
    public Image? attackedOn;
    public Image? attackedOff;
    public RectTransform? content;
    public RectTransform? diffContent;
    public RectTransform? diffSrRt;

    /// <summary>Entry 0 the look of a chosen button, entry 1 the others'.</summary>
    public List<Sprite?> sprites = [];

    public LevelItem?[] levels = [];

    /// <summary>The pending view choice, applied when the panel has slid out.</summary>
    public ScreenDir view = ScreenDir.Hor3D;

    private LevelStrip? strip;

    protected override bool CloseOnTapOutside => true;

    private LevelStrip Strip => strip ??= new LevelStrip(() => levels, () => diffContent, () => diffSrRt)
    {
        Selected = () => PlayScreenTip("You will change the difficulty in next game."),
    };

    private static bool OnPlayScreen => SceneManager.sc is Game.PlayScene.Game;

    protected override void OnCreate() => Strip.RegisterTiles(OnMaskClick, OnAdBtnClick);

    public override void Show() => SlideShow(SlideX);

    public override void Hide() => SlideHide(SlideX);

    protected override void OnDialgShow()
    {
        Refresh();
        ShareEvent.OnScreenRotation -= OnScreenRotation;
        ShareEvent.OnScreenRotation += OnScreenRotation;
        ShareEvent.OnRewardFinish -= OnRewardFinish;
        ShareEvent.OnRewardFinish += OnRewardFinish;
    }

    protected override void OnDialogHide()
    {
        ShareEvent.OnScreenRotation -= OnScreenRotation;
        ShareEvent.OnRewardFinish -= OnRewardFinish;
    }

    /// <summary>
    /// A turn while open: the panel is filled again for the new layout, and its height is placed as
    /// the popup layer places it on opening (raised by half the banner upright only), so the full
    /// height that a wide window gives it is never pushed off the top.
    /// </summary>
    public void OnScreenRotation()
    {
        Refresh();
        float raise = ScreenManager.view ? (AdManager.Instance?.BannerHeight ?? 0f) * 0.5f : 0f;
        RectTransform panel = rt ?? rectTransform;
        panel.AnchoredPosition = new Vector2(panel.AnchoredPosition.X, raise);
    }

    /// <summary>The slide-out has ended: a changed view choice is saved and applied.</summary>
    protected override void OnHidden()
    {
        if (GameData.View == view)
        {
            return;
        }

        GameData.View = view;
        AnalyticsManager.SelectView(view);
        ScreenManager.Instance.ApplyChosenView();
    }

    /// <summary>Fills the panel from the saved settings; a pending view choice is dropped.</summary>
    public void Refresh()
    {
        if (content != null)
        {
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, 0f);
        }

        rt?.SetSize(ScreenManager.view ? PortraitSize : LandscapeSize);
        view = GameData.View;
        ShowView();
        Pair(soundOn, soundOff, GameData.Sound);
        Pair(white, colored, !GameData.Color);
        Pair(lastOn, lastOff, GameData.LastMove);
        Pair(pathOn, pathOff, GameData.Path);
        Pair(attackedOn, attackedOff, GameData.AttackedMark);
        Strip.Refresh();
    }

    private void ShowView()
    {
        Look(auto, view == ScreenDir.Auto);
        Look(view3D, view == ScreenDir.Hor3D);
        Look(view2D, view == ScreenDir.Ver2D);
    }

    private void Look(Image? button, bool chosen)
    {
        if (button != null)
        {
            int i = chosen ? 0 : 1;
            button.Sprite = i < sprites.Count ? sprites[i] : null;
        }
    }

    /// <summary>The chosen look on the first button when the first is true, else on the second.</summary>
    private void Pair(Image? first, Image? second, bool firstChosen)
    {
        Look(first, firstChosen);
        Look(second, !firstChosen);
    }

    private static void PlayScreenTip(string key)
    {
        if (OnPlayScreen)
        {
            ShareEvent.GameTip(LanguageService.Instance.GetStringByKey(key, "Not Found"));
        }
    }

    public void OnAutoBtnClick() => ChooseView(ScreenDir.Auto);

    public void On3DBtnClick() => ChooseView(ScreenDir.Hor3D);

    public void On2DBtnClick() => ChooseView(ScreenDir.Ver2D);

    private void ChooseView(ScreenDir choice)
    {
        view = choice;
        ShowView();
    }

    public void OnSoundOnBtnClick() => SetSound(true);

    public void OnSoundOffBtnClick() => SetSound(false);

    private void SetSound(bool on)
    {
        GameData.Sound = on;
        Pair(soundOn, soundOff, on);
    }

    public void OnWhiteBtnClick() => SetColor(false);

    public void OnColoredBtnClick() => SetColor(true);

    private void SetColor(bool black)
    {
        GameData.Color = black;
        Pair(white, colored, !black);
        PlayScreenTip("You will change the play role in next game.");
    }

    public void OnLastOnBtnClick() => SetLastMove(true);

    public void OnLastOffBtnClick() => SetLastMove(false);

    private void SetLastMove(bool on)
    {
        GameData.LastMove = on;
        Pair(lastOn, lastOff, on);
        ShareEvent.LastMoveSettingChange();
    }

    public void OnPathOnBtnClick() => SetPath(true);

    public void OnPathOffBtnClick() => SetPath(false);

    private void SetPath(bool on)
    {
        GameData.Path = on;
        Pair(pathOn, pathOff, on);
    }

    public void OnAttackedOnBtnClick() => SetAttacked(true);

    public void OnAttackedOffBtnClick() => SetAttacked(false);

    private void SetAttacked(bool on)
    {
        GameData.AttackedMark = on;
        Pair(attackedOn, attackedOff, on);
        ShareEvent.MaskAttackedChange();
    }

    public void OnLevelBtnClick(int index) => Strip.Select(index);

    public void OnLeftBtnClick() => Strip.Left();

    public void OnRightBtnClick() => Strip.Right();

    public void OnMaskClick() => LevelStrip.OnMask();

    public void OnAdBtnClick() => LevelStrip.OnAd();

    public void OnRewardFinish() => Strip.OnRewardFinish();

    public void OnPrivacyPolicyBtnClick() => ApplicationManager.PrivacyPolicy();

    /// <summary>Hides, then prepares the feedback mail once the panel has slid out.</summary>
    public void OnContactBtnClick()
    {
        Hide();
        CallLater(ContactDelay, SendEmailRequest);
    }

    public void SendEmailRequest()
    {
        AdManager.adPause = true;
        ApplicationManager? app = ApplicationManager.Instance;
        app?.HandleSendEmail(null, null, app.SendEmail);
    }

    /// <summary>The statistics, in place of this popup (the variant with the statistics button).</summary>
    public void OnStatisticsBtnClick()
    {
        if (ShareClass.closeIO)
        {
            return;
        }

        Hide();
        DialogManager.Find()?.Show(DialogType.Statistics);
    }
}
