/*
 * Runs the lesson menu: it keeps layout, background and panel placement in step with the screen,
 * and turns button presses into scene loads or dialogs. OnEnable shows the layout for the current
 * orientation and subscribes to rotation, theme and size events; OnDisable drops the same
 * handlers. A lesson button stores its type in TeachManager.type and opens the lesson popup, which
 * reads it from there.
 */
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.App;
using Chess.Foundation.Assets;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Scenes;
using Chess.Game.PlayScene;
using Platform.Assets;
using Platform.Runtime;
using Platform.Saves;
using Platform.UI;

namespace Chess.Training.Lessons;

/// <summary>The lesson menu: the three lessons with their marks, Home, Settings, and room for the banner.</summary>
public class Learn : SceneCtrl
{
    public const string HomeScene = "Home";

    public RectTransform? rect;
    public SceneObject? vertical2D;
    public SceneObject? horizontal3D;
    public RectTransform? gamePanel2D;
    public List<Image> bgs = [];

    protected override void OnEnable()
    {
        // Rotations are not heard while the menu is disabled, so the layout is chosen again on
        // each enable.
        ShowLayout();
        Wire(true);
    }

    protected override void OnDisable()
    {
        Wire(false);
    }

    /// <summary>The subscriptions, made when shown and removed when hidden.</summary>
    private void Wire(bool on)
    {
        ShareEvent.Wire(on, ref ShareEvent.OnScreenRotation, OnScreenRotation);
        ShareEvent.Wire(on, ref ShareEvent.OnThemeChange, OnThemeChange);
        ShareEvent.Wire(on, ref ShareEvent.OnScreenSizeChange, OnBannerRelayout);
    }

    protected override void OnStart()
    {
        ShareClass.screenSize = CanvasMatch.CanvasSize(Screen.Size, ScreenManager.Instance.Vertical2D);
        OnThemeChange();
        OnBannerRelayout();
    }

    public override void OnESCBtnClick()
    {
        base.OnESCBtnClick();
        OnHomeBtnClick();
    }

    public void OnThemeChange()
    {
        Sprite? bg = AssetManager.Instance.GetBackground();
        foreach (Image image in bgs)
        {
            image.Sprite = bg;
        }
    }

    /// <summary>The portrait panel rises by half the banner's height above 150 and shrinks to keep clear of it.</summary>
    public void OnBannerRelayout()
    {
        // The placement below is applied only while ScreenManager.view is set and the panel
        // exists.
        if (!ScreenManager.view || gamePanel2D == null)
        {
            return;
        }

        // A banner 300 high gives a = 150: the panel moves up 75 and scales to 0.9. With no ad
        // manager the height counts as 0, so a = -150: the panel moves down 75, and the clamp
        // holds the scale at 1 instead of 1.1.
        float a = (AdManager.Instance?.BannerHeight ?? 0f) - 150f;
        gamePanel2D.AnchoredPosition = new Vector2(0f, a * 0.5f);
        float s = Math.Clamp(1f - (a / 1500f), 0f, 1f);
        gamePanel2D.Scale = new Vector2(s, s);
    }

    public void OnScreenRotation() => InvokeManager.Add(Relayout, Game.PlayScene.Game.RotationDelay);

    private void Relayout()
    {
        // The call was queued with a delay, and the menu may have been destroyed in the meantime.
        if (IsDestroyed || Owner.IsDestroyed)
        {
            return;
        }

        ShowLayout();
        OnThemeChange();
        if (rect != null)
        {
            // Run as a routine, because the screen size is set with a delay, after the layout has
            // been switched.
            StartRoutine(ApplicationManager.DelaySetScreenSize(rect));
        }
    }

    private void ShowLayout()
    {
        bool portrait = ScreenManager.Instance.Vertical2D;
        vertical2D?.SetActive(portrait);
        horizontal3D?.SetActive(!portrait);
    }

    /// <summary>
    /// Home and Settings ignore presses while either flag is set; the lesson buttons test closeIO
    /// alone.
    /// </summary>
    private static bool Locked => ShareClass.closeIO || ShareClass.AIThinking;

    public void OnHomeBtnClick()
    {
        if (!Locked)
        {
            SceneManager.LoadScene(HomeScene);
        }
    }

    public void OnSettingBtnClick()
    {
        if (!Locked)
        {
            DialogManager.Instance?.Show(Store.GetInt("StatisticsUser", 0) == 1 ? DialogType.SettingStat : DialogType.Setting);
        }
    }

    public void OnCaptureBtnClick() => Choose(TeachType.Capture);

    public void OnCastleBtnClick() => Choose(TeachType.Castle);

    public void OnEnpassantBtnClick() => Choose(TeachType.Enpassant);

    private static void Choose(TeachType type)
    {
        if (ShareClass.closeIO)
        {
            return;
        }

        // Must be set before the popup is shown, since the popup picks its texts by this value.
        TeachManager.type = type;
        DialogManager.Instance?.Show(DialogType.Learn);
    }
}
