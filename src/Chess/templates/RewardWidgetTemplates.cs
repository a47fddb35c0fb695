/*
 * Builds the small parts that paying popups put together: counters for hints and undos, an icon
 * that flies to them and the burst of sparks. The counters and the icon are made directly under a
 * parent the caller gives and come back hidden, with their component's fields filled. The burst is
 * different: it is registered under a path, and the flying icon carries only that path, so
 * Register must have run before a burst is wanted.
 */
using System.Numerics;
using Chess.Rewards;
using Platform.Assets;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Templates;

/// <summary>
/// The pieces every paying popup shares: the two sliding counters at the top edge, the hidden
/// fly-in icon template and the burst of sparks on a landing.
/// </summary>
public static class RewardWidgetTemplates
{
    public const string Burst = "Prefabs/Effect/RewardBurst";
    public static readonly Vector2 CounterSize = new(280f, 110f);
    /// <summary>
    /// Half the distance between the two centres. They stand 350 apart, and with counters 280 wide
    /// that leaves a gap of 70.
    /// </summary>
    public const float CounterX = 175f;

    public static void Register() => BuilderRegistry.Register(Burst, BuildBurst);

    /// <summary>The hint and undo counters at the top centre of a full-window popup root, both hidden.</summary>
    public static (PropCount Hint, PropCount Undo) Counters(SceneObject root)
    {
        PropCount hint = BuildCounter(root, hint: true, new Vector2(-CounterX, PropCount.HiddenY));
        PropCount undo = BuildCounter(root, hint: false, new Vector2(CounterX, PropCount.HiddenY));
        return (hint, undo);
    }

    /// <summary>
    /// The position is that of the counter's centre, measured from the top centre of the parent. A
    /// caller wanting another corner changes the anchors afterwards through the counter's rt.
    /// </summary>
    public static PropCount BuildCounter(SceneObject parent, bool hint, Vector2 position)
    {
        SceneObject obj = Ui.Rect(
            parent,
            hint ? "HintCount" : "UndoCount",
            anchor: Ui.Top,
            pos: position,
            size: CounterSize,
            pivot: new Vector2(0.5f, 0.5f));
        Sprite? plate = GameUi.Sprite("PropCount_Plate");
        Ui.Image(obj, plate, plate != null ? Color.White : new Color(0.1f, 0.1f, 0.12f, 0.85f));
        SceneObject iconObj = Ui.Rect(
            obj,
            "Icon",
            anchor: Ui.Left,
            pos: new Vector2(62f, 0f),
            size: new Vector2(96f, 96f),
            pivot: new Vector2(0.5f, 0.5f));
        Image icon = Ui.Image(iconObj, GameUi.Sprite(hint ? "Icon_Hint" : "Icon_Undo"), Color.White);
        icon.PreserveAspect = true;
        Text count = GameUi.Text(
            obj,
            "Count",
            value: "0",
            fontSize: 58f,
            color: Color.White,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Right,
            pos: new Vector2(-80f, 0f),
            size: new Vector2(150f, 90f));
        count.Bold = true;
        PropCount counter = obj.AddComponent<PropCount>();
        counter.rt = RectTransform.Of(obj);
        counter.iconRt = RectTransform.Of(iconObj);
        counter.count = count;
        // Hint is 1 and undo 0, which matches the order of the default sprites in BuildFlyIcon.
        counter.type = hint ? 1 : 0;
        obj.SetActive(false);
        return counter;
    }

    /// <summary>One fly-in icon (hidden: the popups keep one as the template and fly copies).</summary>
    public static FlyIcon BuildFlyIcon(SceneObject parent, Sprite?[]? sprites = null, string? burst = Burst)
    {
        SceneObject obj = Ui.Rect(parent, "FlyIcon", anchor: Ui.Center, pos: Vector2.Zero, size: new Vector2(96f, 96f));
        // No picture yet: it is to be chosen from the sprites list below once the kind of reward
        // is known.
        Image image = Ui.Image(obj, null, Color.White);
        FlyIcon fly = obj.AddComponent<FlyIcon>();
        fly.rt = RectTransform.Of(obj);
        fly.icon = image;
        fly.psPrefab = burst;
        // The defaults apply only when the caller passes null. An array of the caller's own must
        // keep the order undo, then hint.
        fly.sprites = sprites ?? [GameUi.Sprite("Icon_Undo"), GameUi.Sprite("Icon_Hint")];
        obj.SetActive(false);
        return fly;
    }

    private static SceneObject BuildBurst()
    {
        // Built without a parent, so whoever asks for the burst has to place it in a tree. The
        // small rectangle only marks the centre point.
        SceneObject obj = new("RewardBurst");
        obj.AddComponent<RectTransform>().Place(Ui.Center, Ui.Center, Vector2.Zero, new Vector2(10f, 10f));
        CanvasBurst burst = obj.AddComponent<CanvasBurst>();
        burst.sprite = GameUi.Sprite("Sparkle");
        return obj;
    }
}
