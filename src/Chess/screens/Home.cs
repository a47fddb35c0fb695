/*
 * Drives the home screen by choosing one of two layouts from the screen orientation and turning
 * button clicks into scene changes or popups. While enabled it listens to ShareEvent, so rotation,
 * theme changes and popups opening or closing reach it without being polled. Rotation is handled
 * late, through InvokeManager, while the other events act at once. Clicks respect
 * ShareClass.closeIO, a static lock shared with other screens, which the guide button also takes
 * for itself until EnterGuide releases it.
 */
using System.Collections;
using Chess.Foundation;
using Chess.Foundation.Analytics;
using Chess.Foundation.App;
using Chess.Foundation.Assets;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Scenes;
using Chess.Game.PlayScene;
using Chess.Game.View2D;
using Chess.Rewards;
using Chess.Training;
using Platform.Assets;
using Platform.Host.Windowing;
using Platform.Runtime;
using Platform.Saves;
using Platform.UI;

namespace Chess.Screens;

/// <summary>
/// The home screen: the portrait or landscape layout, the background in step with the theme, the
/// buttons hidden while a popup is open, each button's mode or popup, and at every start at most
/// one start-up prompt.
/// </summary>
public class Home : SceneCtrl
{
    public const float HelpDelay = 0.2f;

    public SceneObject? vertical2D;
    public SceneObject? horizontal3D;
    /// <summary>
    /// The button roots are switched apart from the layout roots: ShowRoot does not touch them, so
    /// a rotation under an open popup does not bring the buttons back.
    /// </summary>
    public SceneObject? btnRoot2D;
    public SceneObject? btnRoot3D;
    public RectTransform? rect;
    public List<SceneObject> wheelBtns = [];
    public List<Image> bgs = [];

    protected override void OnEnable()
    {
        // Rotation events are not heard while disabled, so the layout is read afresh on each
        // enabling.
        ShowRoot();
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
        ShareEvent.Wire(on, ref ShareEvent.OnDialogShow, OnDialogShow);
        ShareEvent.Wire(on, ref ShareEvent.OnDialogHide, OnDialogHide);
    }

    protected override void OnStart()
    {
        OnThemeChange();
        // The same flag makes WheelDialog.Open decline, so with a value of 1 both the wheel's
        // buttons and its start-up offer are gone.
        bool wheel = Store.GetInt("BonusTestUser") != 1;
        foreach (SceneObject button in wheelBtns)
        {
            button.SetActive(wheel);
        }

        // The chain stops at the first Open that returns true, and later ones are not called. If
        // the update prompt shows, for example, WheelDialog.haveOpen stays false and the wheel can
        // still be offered at a later start in the same run.
        PromptChain();
        InstallCheck.ShowNotice(rect?.Owner);
        StartRoutine(MarkFirstFrame());
    }

    /// <summary>The start-up figure of the window's report: the home screen's first frame drawn.</summary>
    private static IEnumerator MarkFirstFrame()
    {
        // Resuming at the end of the frame puts the mark after the drawing instead of before it.
        yield return Wait.EndOfFrame;
        FrameReport.Mark("first home frame");
    }

    /// <summary>The first due start-up prompt, if any: true when one was shown.</summary>
    public static bool PromptChain() =>
        UpdateDialog.Open() || FirstGuideDialog.Open() || WheelDialog.Open() || SignDialog.Open();

    public void OnThemeChange()
    {
        Sprite? background = AssetManager.Instance.GetBackground();
        foreach (Image image in bgs)
        {
            PlainArt.Paint(image, background, PlainArt.Backdrop);
        }
    }

    public void OnScreenRotation() => InvokeManager.Add(Rotate, Game.PlayScene.Game.RotationDelay);

    private void Rotate()
    {
        // Unsubscribing does not withdraw a call already queued, so this one can arrive after the
        // scene has gone.
        if (IsDestroyed)
        {
            return;
        }

        ShowRoot();
        OnThemeChange();
        if (rect != null)
        {
            StartRoutine(ApplicationManager.DelaySetScreenSize(rect));
        }
    }

    private void ShowRoot()
    {
        bool portrait = ScreenManager.Instance.Vertical2D;
        vertical2D?.SetActive(portrait);
        horizontal3D?.SetActive(!portrait);
    }

    public void OnDialogShow(Dialog dialog) => SetButtons(false);

    public void OnDialogHide(Dialog dialog) => SetButtons(true);

    private void SetButtons(bool active)
    {
        btnRoot2D?.SetActive(active);
        btnRoot3D?.SetActive(active);
    }

    public void OnSingleBtnClick()
    {
        if (!ShareClass.closeIO)
        {
            SceneManager.Instance?.OnSingleBtnClick();
        }
    }

    public void OnSingleArchiveClick()
    {
        if (!ShareClass.closeIO)
        {
            SceneManager.Instance?.OnSingleArchiveClick();
        }
    }

    public void OnDoubleBtnClick()
    {
        if (!ShareClass.closeIO)
        {
            SceneManager.Instance?.OnDoubleBtnClick();
        }
    }

    public void OnDoubleArchiveClick()
    {
        if (!ShareClass.closeIO)
        {
            SceneManager.Instance?.OnDoubleArchiveClick();
        }
    }

    public void OnEndingBtnClick()
    {
        if (!ShareClass.closeIO)
        {
            SceneManager.Instance?.OnEndingBtnClick();
        }
    }

    public void OnTeachBtnClick()
    {
        if (!ShareClass.closeIO)
        {
            SceneManager.Instance?.OnTeachBtnClick();
        }
    }

    public void OnSettingBtnClick() =>
        ShowDialog(Store.GetInt("StatisticsUser") == 1 ? DialogType.SettingStat : DialogType.Setting);

    /// <summary>The guided tour: input stays locked for the short wait before the held scene is let in.</summary>
    public void OnHelpBtnClick()
    {
        if (ShareClass.closeIO)
        {
            return;
        }

        // Locked before loading, so a second click during the wait returns at the check above.
        ShareClass.closeIO = true;
        try
        {
            Guide.Enter();
            SceneManager.LoadSceneAsync("Guide");
        }
        catch
        {
            // After a failure EnterGuide is never scheduled, so the lock must be released here or
            // input would stay dead.
            ShareClass.closeIO = false;
            throw;
        }

        InvokeManager.Add(EnterGuide, HelpDelay);
    }

    private static void EnterGuide()
    {
        // Released before the jump, so the guide does not start with input locked.
        ShareClass.closeIO = false;
        AnalyticsManager.HelpClick();
        SceneManager.JumpAsync();
    }

    public void OnThemeBtnClick() => ShowDialog(DialogType.Theme);

    public void OnWheelBtnClick() => ShowDialog(DialogType.Wheel);

    public void OnShopBtnClick() => ShowDialog(DialogType.Shop);

    public void OnTaskBtnClick() => ShowDialog(DialogType.Task);

    private static void ShowDialog(DialogType type)
    {
        // One check here covers the settings, theme, wheel, shop and task buttons.
        if (!ShareClass.closeIO)
        {
            DialogManager.Instance?.Show(type);
        }
    }
}
