using System.Numerics;
using Chess.Foundation;
using Chess.Templates;
using Platform.Assets;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Rewards;

/// <summary>The home screen's task button: a marker and a brighter picture while a task waits to be collected.</summary>
public class TaskBadge : Component
{
    public SceneObject? badge;
    public Image? icon;

    /// <summary>[0] the normal picture, [1] the one with a task to collect.</summary>
    public Sprite?[] sprites = [];

    private ScheduledCall? pending;

    /// <summary>Puts the badge on a button: its image becomes the task picture and a marker sits on its corner.</summary>
    public static TaskBadge Attach(SceneObject button) => Attach(button, button.GetComponent<Image>());

    /// <summary>The same with the picture shown by another image of the button (the glyph on its face).</summary>
    public static TaskBadge Attach(SceneObject button, Image? icon)
    {
        if (icon != null)
        {
            // The pictures carry their own colours.
            icon.Color = Color.White;
        }

        TaskBadge tb = new()
        {
            icon = icon,
            sprites = [GameUi.Sprite("TaskBadge_Normal"), GameUi.Sprite("TaskBadge_Ready")],
        };
        SceneObject marker = Ui.Rect(
            button,
            "TaskBadgeMarker",
            anchor: Ui.TopRight,
            pos: new Vector2(-14f, -14f),
            size: new Vector2(44f, 44f),
            pivot: new Vector2(0.5f, 0.5f));
        Sprite? dot = GameUi.Sprite("Badge");
        Ui.Image(marker, dot, dot != null ? Color.White : new Color(0.9f, 0.15f, 0.1f));
        marker.SetActive(false);
        tb.badge = marker;
        button.AddComponent(tb);
        return tb;
    }

    public void UpdateBadge()
    {
        bool ready = TaskManager.Instance.HaveCanCollectTask();
        badge?.SetActive(ready);
        int i = ready ? 1 : 0;
        if (icon != null && i < sprites.Length && sprites[i] != null)
        {
            icon.Sprite = sprites[i];
        }
    }

    public void OnTaskCollectBtnClick()
    {
        // Read once the event is over: a task that a refresh subscribed anew counts after this handler.
        if (pending is not { IsPending: true })
        {
            pending = CallLater(0f, UpdateBadge);
        }
    }

    protected override void OnCreate()
    {
        ShareEvent.OnTaskCollectBtnClick += OnTaskCollectBtnClick;
        ShareEvent.OnRewardFinish += OnTaskCollectBtnClick;
    }

    protected override void OnEnable() => UpdateBadge();

    protected override void OnDestroy()
    {
        ShareEvent.OnTaskCollectBtnClick -= OnTaskCollectBtnClick;
        ShareEvent.OnRewardFinish -= OnTaskCollectBtnClick;
    }
}
