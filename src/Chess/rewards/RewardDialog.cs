using System.Collections;
using System.Numerics;
using Platform;

namespace Chess;

/// <summary>
/// Base of the reward popups drawn as one panel per window shape (tasks, calendar, shop): the panel
/// of the current shape scales in and out, and what the popup has running (deliveries, the box's
/// opening) is kept so that a new showing can stop it first.
/// </summary>
public abstract class RewardDialog : Dialog
{
    public SceneObject? panel2D;
    public SceneObject? panel3D;

    private readonly RunningRoutines running = new();

    protected override Transform ScaledTransform => (ScreenManager.view ? panel2D : panel3D)?.Transform ?? Transform;

    public override void Show()
    {
        SetFullScale(panel2D);
        SetFullScale(panel3D);
        StandardShow();
    }

    public override void Hide() => StandardHide();

    protected void Begin(IEnumerator routine) => running.Begin(this, routine);

    /// <summary>Ends what is still running from an earlier showing, so the counters start unused.</summary>
    protected void StopRunning() => running.StopAll();

    private static void SetFullScale(SceneObject? panel)
    {
        if (panel != null)
        {
            Tweens.Kill(panel.Transform);
            panel.Transform.LocalScale = Vector3.One;
        }
    }
}
