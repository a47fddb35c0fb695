/*
 * Keeps one of two puzzle-picker panels active, as ScreenManager's Vertical2D decides, and paints
 * the backgrounds with the current sprite. Enabling picks the panel and subscribes to the rotation
 * and theme events; disabling unsubscribes. A rotation event only queues Rotate, which later
 * redoes the panel, backgrounds and screen size.
 */
using Chess.Foundation;
using Chess.Foundation.App;
using Chess.Foundation.Assets;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Scenes;
using Chess.Game.PlayScene;
using Chess.Screens;
using Platform.Assets;
using Platform.Runtime;
using Platform.Saves;
using Platform.UI;

namespace Chess.Training;

/// <summary>The puzzle picker's scene controller: layout choice, rotation, backgrounds, Home and Settings.</summary>
public class Level : SceneCtrl
{
    public RectTransform? rect;
    public SceneObject? vertical2D;
    public SceneObject? horizontal3D;
    public List<Image> bgs = [];

    protected override void OnEnable()
    {
        ChooseLayout();
        ShareEvent.OnScreenRotation += OnScreenRotation;
        ShareEvent.OnThemeChange += OnThemeChange;
    }

    protected override void OnDisable()
    {
        // ShareEvent is static, so a handler left subscribed would still be called after this
        // controller is gone.
        ShareEvent.OnScreenRotation -= OnScreenRotation;
        ShareEvent.OnThemeChange -= OnThemeChange;
    }

    protected override void OnStart() => OnThemeChange();

    public void OnThemeChange()
    {
        Sprite? background = AssetManager.Instance.GetBackground();
        foreach (Image bg in bgs)
        {
            bg.Sprite = background;
        }
    }

    public void OnScreenRotation() => InvokeManager.Add(Rotate, Game.PlayScene.Game.RotationDelay);

    public void Rotate()
    {
        // Disabling removes the event handler but not a call already queued, so this can run after
        // the scene has gone.
        if (IsDestroyed)
        {
            return;
        }

        ChooseLayout();
        OnThemeChange();
        if (rect != null)
        {
            StartRoutine(ApplicationManager.DelaySetScreenSize(rect));
        }
    }

    public void ChooseLayout()
    {
        // The outgoing panel is switched off first; with portrait true, vertical2D ends active and
        // horizontal3D inactive.
        bool portrait = ScreenManager.Instance.Vertical2D;
        (portrait ? horizontal3D : vertical2D)?.SetActive(false);
        (portrait ? vertical2D : horizontal3D)?.SetActive(true);
    }

    private static bool Locked => ShareClass.closeIO || ShareClass.AIThinking;

    public override void OnESCBtnClick() => OnHomeBtnClick();

    public void OnHomeBtnClick()
    {
        if (!Locked)
        {
            SceneLinks.Load(SceneLinks.Home);
        }
    }

    public void OnSettingBtnClick()
    {
        if (!Locked)
        {
            // A missing key reads as 0, so only a stored 1 opens SettingStat.
            DialogManager.Instance?.Show(Store.GetInt("StatisticsUser", 0) == 1 ? DialogType.SettingStat : DialogType.Setting);
        }
    }
}
