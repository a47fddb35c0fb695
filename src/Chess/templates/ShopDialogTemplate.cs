/*
 * Builds the shop popup as a tree of scene objects for one ShopDialog component. Register hands
 * Build to the registry under Path, so it has to run before the popup is asked for by that path.
 * Build lays out the same content twice, in an upright and a sideways panel, through the helpers
 * Frame, Offer and Strip, and stores what they return in the dialog's 2D and 3D fields. Both
 * panels share the dialog's handlers, the counters and the flying icon, so a change in a helper
 * shows in both layouts.
 */
using System.Numerics;
using Chess.Rewards;
using Platform.Assets;
using Platform.Host.Windowing;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Templates;

/// <summary>The shop: the video offer with its watch button and, below (portrait) or beside it (landscape), the strip to the box.</summary>
public static class ShopDialogTemplate
{
    public const string Path = "Prefabs/Dialog/ShopDialog";

    /// <summary>The strip is laid out in its own small units (nodes 75 apart) and shown enlarged.</summary>
    public const float StripScale = 2.3f;

    public static void Register() => BuilderRegistry.Register(Path, Build);

    /// <summary>
    /// The dialog object exists before any panel because the buttons bind to its methods while they
    /// are built. It joins the root only at the end, once its fields are filled, so the component
    /// is never attached half wired.
    /// </summary>
    private static SceneObject Build()
    {
        SceneObject root = PopupKit.RewardRoot("ShopDialog");
        ShopDialog dialog = new();

        // The positions handed to Offer and Strip are measured from this panel's centre: upright,
        // the offer sits 210 above it and the strip 300 below.
        dialog.panel2D = PopupKit.FittedBox(root, "Panel2D", new Vector2(1000f, 1300f));
        Frame(dialog.panel2D, dialog);
        dialog.pos2D = Offer(dialog.panel2D, dialog, new Vector2(0f, 210f));
        dialog.sr2D = Strip(dialog.panel2D, new Vector2(-20f, -300f));

        dialog.panel3D = PopupKit.FittedBox(root, "Panel3D", new Vector2(1700f, 860f));
        Frame(dialog.panel3D, dialog);
        dialog.pos3D = Offer(dialog.panel3D, dialog, new Vector2(-430f, -20f));
        dialog.sr3D = Strip(dialog.panel3D, new Vector2(360f, -40f));
        // The sideways panel starts hidden and the upright one stays active, so exactly one layout
        // shows until other code switches them.
        dialog.panel3D.SetActive(false);

        (dialog.hintCount, dialog.undoCount) = RewardWidgetTemplates.Counters(root);
        dialog.flyIcon = RewardWidgetTemplates.BuildFlyIcon(root);
        root.AddComponent(dialog);
        return root;
    }

    private static void Frame(SceneObject panel, ShopDialog dialog)
    {
        PopupKit.EdgeTitle(panel, PopupKit.T("Shop"));
        PopupKit.Close(panel, dialog.OnCloseBtnClick);
    }

    /// <summary>The offer: what a video pays and the watch button; returns the anchor points (the icons start at the last).</summary>
    private static RectTransform[] Offer(SceneObject panel, ShopDialog dialog, Vector2 at)
    {
        SceneObject obj = Ui.Rect(
            panel,
            "Offer",
            anchor: Ui.Center,
            pos: at,
            size: new Vector2(760f, 560f),
            pivot: new Vector2(0.5f, 0.5f));
        PopupKit.Hint(
            obj,
            PopupKit.T("Watch videos to earn hints and undos."),
            fontSize: 40f,
            pos: new Vector2(0f, -40f),
            size: new Vector2(760f, 100f));
        // This group is an anchor as well as a container: its rectangle is returned from here, so
        // moving it also moves the point given to the dialog. Its pictures and numbers are placed
        // from its own centre.
        SceneObject pay = Ui.Rect(
            obj,
            "Pay",
            anchor: Ui.Center,
            pos: new Vector2(0f, 40f),
            size: new Vector2(420f, 160f),
            pivot: new Vector2(0.5f, 0.5f));
        PopupKit.ScaledPicture(pay, "UndoIcon", sprite: "Icon_Undo", anchor: Ui.Center, pos: new Vector2(-150f, 0f), scale: 0.95f);
        PopupKit.Centered(GameUi.Text(
            pay,
            "UndoNum",
            value: "x1",
            fontSize: 52f,
            color: PopupKit.Ink,
            align: TextAnchor.MiddleLeft,
            anchor: Ui.Center,
            pos: new Vector2(-40f, 0f),
            size: new Vector2(100f, 70f))).Bold = true;
        PopupKit.ScaledPicture(pay, "HintIcon", sprite: "Icon_Hint", anchor: Ui.Center, pos: new Vector2(70f, 0f), scale: 0.95f);
        PopupKit.Centered(GameUi.Text(
            pay,
            "HintNum",
            value: "x1",
            fontSize: 52f,
            color: PopupKit.Ink,
            align: TextAnchor.MiddleLeft,
            anchor: Ui.Center,
            pos: new Vector2(180f, 0f),
            size: new Vector2(100f, 70f))).Bold = true;

        Button watch = PopupKit.Centered(GameUi.Button(
            obj,
            "WatchBtn",
            face: "Button_Green",
            fallback: PopupKit.RewardButtonFallback,
            icon: "Icon_Video",
            label: PopupKit.T("Watch"),
            anchor: Ui.Bottom,
            pos: new Vector2(0f, 90f),
            size: new Vector2(440f, 170f),
            onClick: dialog.OnRewardBtnClick));
        // The label may be null, in which case the button keeps its look and only the larger font
        // is skipped.
        if (PopupKit.BoldLabel(watch) is { } label)
        {
            label.FontSize = 44f;
        }

        // The order matters to whoever reads pos2D and pos3D: the watch button comes first and the
        // pay group last. A new anchor belongs before the pay group, or the icons would start
        // elsewhere.
        return [RectTransform.Of(watch.Owner), RectTransform.Of(pay)];
    }

    /// <summary>
    /// Builds the progress strip in a plain area that holds the hint at normal size, with only the
    /// inner object enlarged. Each panel gets its own ShopReward, so the two strips share no state
    /// and both have to be updated by their user.
    /// </summary>
    private static ShopReward Strip(SceneObject panel, Vector2 at)
    {
        SceneObject area = Ui.Rect(
            panel,
            "StripArea",
            anchor: Ui.Center,
            pos: at,
            size: new Vector2(900f, 360f),
            pivot: new Vector2(0.5f, 0.5f));
        PopupKit.Hint(
            area,
            PopupKit.T("Every 5th video opens a bonus chest."),
            fontSize: 36f,
            pos: new Vector2(40f, -30f),
            size: new Vector2(820f, 60f));

        SceneObject obj = Ui.Rect(
            area,
            "ShopReward",
            anchor: Ui.Center,
            pos: new Vector2(0f, -50f),
            size: new Vector2(380f, 100f),
            pivot: new Vector2(0.5f, 0.5f));
        // Everything under this object is enlarged with it: its 380 by 100 units show as 874 by
        // 230, which fits the 900 by 360 area, and the 75 between nodes shows as 172.5. Positions
        // below are therefore in small units.
        RectTransform.Of(obj).Scale = new Vector2(StripScale, StripScale);
        ShopReward strip = new();

        // The bar runs from the first node (-150) to the box (150); node i sits at -150 + 75 i.
        strip.bar = PopupKit.Bar(obj, "Bar", anchor: Ui.Center, pos: Vector2.Zero, size: new Vector2(300f, 14f));
        // The image kept in strip.bar is a child of the rectangle that was placed, so centring has
        // to go to the parent for the bar to span -150 to 150.
        PopupKit.Centered(strip.bar.Owner.Parent!.GetComponent<RectTransform>()!);
        // Index 0 is the lit node and index 1 the unlit one; the loop below starts each node on
        // index 1, so swapping the two would show a new strip as complete.
        strip.sprites = [GameUi.Sprite("Node_On"), GameUi.Sprite("Node_Off")];
        // Four nodes and the box make the five steps of the hint: the nodes stand at -150, -75, 0
        // and 75, and the next step, 150, belongs to the box. Changing the count means changing
        // the bar, the box and the hint too.
        strip.nodes = new Image[4];
        for (int i = 0; i < 4; i++)
        {
            SceneObject node = Ui.Rect(
                obj,
                "Node" + i,
                anchor: Ui.Center,
                pos: new Vector2(-150f + (i * ShopReward.NodeGap), 0f),
                size: new Vector2(28f, 28f),
                pivot: new Vector2(0.5f, 0.5f));
            strip.nodes[i] = Ui.Image(node, strip.sprites[1], Color.White);
        }

        SceneObject box = Ui.Rect(
            obj,
            "Box",
            anchor: Ui.Center,
            pos: new Vector2(158f, 8f),
            size: new Vector2(84f, 70f),
            pivot: new Vector2(0.5f, 0.5f));
        Ui.Image(box, GameUi.Sprite("Chest_Body"), Color.White);
        strip.box = RectTransform.Of(box);
        // The lid is a child filling the box's rectangle, so it follows the box when that moves,
        // yet can be moved or swapped alone through boxTop.
        SceneObject lid = Ui.Full(box, "BoxTop");
        strip.boxTop = Ui.Image(lid, GameUi.Sprite("Chest_Lid"), Color.White);

        // The flag moves by its centre 40 units above the bar; its pole stands on the bar.
        SceneObject flag = Ui.Rect(
            obj,
            "Flag",
            anchor: Ui.Center,
            pos: new Vector2(-150f, ShopReward.FlagY),
            size: new Vector2(10f, 10f),
            pivot: new Vector2(0.5f, 0.5f));
        // Subtracting FlagY cancels the parent's height: with the flag at 40 the pole is at -38
        // inside it, which is 2 above the bar's centre line. The pivot near the picture's foot,
        // 0.06 of its height, is what rests there.
        SceneObject pole = Ui.Rect(
            flag,
            "Pole",
            anchor: Ui.Center,
            pos: new Vector2(0f, 2f - ShopReward.FlagY),
            size: new Vector2(36f, 48f),
            pivot: new Vector2(0.3f, 0.06f));
        Ui.Image(pole, GameUi.Sprite("Flag"), Color.White);
        strip.flag = RectTransform.Of(flag);
        // The flag starts hidden at the first node; strip.flag keeps its rectangle so that it can
        // be moved later.
        flag.SetActive(false);
        obj.AddComponent(strip);
        return strip;
    }
}
