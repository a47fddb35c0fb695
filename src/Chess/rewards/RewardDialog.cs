using System.Collections;
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Scenes;
using Platform.Runtime;
using Platform.Tweening;

namespace Chess.Rewards;

/// <summary>
/// Base of the reward popups drawn as one panel per window shape (tasks, calendar, shop): the panel
/// of the current shape scales in and out, and what the popup has running (deliveries, the box's
/// opening) is kept so that a new showing can stop it first. While shown it follows turns of the
/// device and the rewarded videos; what it pays flies into its two counters.
/// </summary>
public abstract class RewardDialog : Dialog
{
    public SceneObject? panel2D;
    public SceneObject? panel3D;
    public PropCount? hintCount;
    public PropCount? undoCount;
    public FlyIcon? flyIcon;

    private readonly RunningRoutines running = new();

    protected override Transform ScaledTransform => (ScreenManager.view ? panel2D : panel3D)?.Transform ?? Transform;

    public override void Show()
    {
        SetFullScale(panel2D);
        SetFullScale(panel3D);
        StandardShow();
    }

    public override void Hide() => StandardHide();

    public override void SetDialogPos(Vector2 pos) => SetLowerLeftOffset(rectTransform, pos);

    /// <summary>Shows the panel of the current layout and fills it.</summary>
    public void OnScreenRotation()
    {
        panel2D?.SetActive(ScreenManager.view);
        panel3D?.SetActive(!ScreenManager.view);
        RefreshView();
    }

    /// <summary>Fills the panel of the current layout, the counters first.</summary>
    public abstract void RefreshView();

    public void RefreshProp()
    {
        hintCount?.Refresh();
        undoCount?.Refresh();
    }

    /// <summary>The handler of a finished rewarded video; it acts only on its own purpose.</summary>
    public abstract void OnRewardFinish();

    protected void Begin(IEnumerator routine) => running.Begin(this, routine);

    /// <summary>Ends what is still running from an earlier showing, so the counters start unused.</summary>
    protected void StopRunning() => running.StopAll();

    protected PropCount Counter(int kind) => kind == 1 ? hintCount! : undoCount!;

    protected override void OnDialgShow()
    {
        StopRunning();
        OnScreenRotation();
        hintCount?.Park();
        undoCount?.Park();
        ShareEvent.OnRewardFinish += OnRewardFinish;
        ShareEvent.OnScreenRotation += OnScreenRotation;
    }

    protected override void OnDialogHide()
    {
        ShareEvent.OnRewardFinish -= OnRewardFinish;
        ShareEvent.OnScreenRotation -= OnScreenRotation;
    }

    private static void SetFullScale(SceneObject? panel)
    {
        if (panel != null)
        {
            Tweens.Kill(panel.Transform);
            panel.Transform.LocalScale = Vector3.One;
        }
    }
}
