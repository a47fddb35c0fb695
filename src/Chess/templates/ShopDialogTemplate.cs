using System.Numerics;
using Platform;

namespace Chess;

/// <summary>The shop: the video offer with its watch button and, below (portrait) or beside it (landscape), the strip to the box.</summary>
public static class ShopDialogTemplate
{
    public const string Path = "Prefabs/Dialog/ShopDialog";

    /// <summary>The strip is laid out in its own small units (nodes 75 apart) and shown enlarged.</summary>
    public const float StripScale = 2.3f;

    public static void Register() => Templates.Register(Path, Build);

    private static SceneObject Build()
    {
        SceneObject root = RewardPopupParts.Root("ShopDialog");
        ShopDialog dialog = new();

        dialog.panel2D = RewardPopupParts.Panel(root, "Panel2D", new Vector2(1000f, 1300f));
        Frame(dialog.panel2D, dialog);
        dialog.pos2D = Offer(dialog.panel2D, dialog, new Vector2(0f, 210f));
        dialog.sr2D = Strip(dialog.panel2D, new Vector2(-20f, -300f));

        dialog.panel3D = RewardPopupParts.Panel(root, "Panel3D", new Vector2(1700f, 860f));
        Frame(dialog.panel3D, dialog);
        dialog.pos3D = Offer(dialog.panel3D, dialog, new Vector2(-430f, -20f));
        dialog.sr3D = Strip(dialog.panel3D, new Vector2(360f, -40f));
        dialog.panel3D.SetActive(false);

        (dialog.hintCount, dialog.undoCount) = RewardWidgetTemplates.Counters(root);
        dialog.flyIcon = RewardWidgetTemplates.BuildFlyIcon(root);
        root.AddComponent(dialog);
        return root;
    }

    private static void Frame(SceneObject panel, ShopDialog dialog)
    {
        RewardPopupParts.Title(panel, RewardPopupParts.L("Shop"));
        RewardPopupParts.Close(panel, dialog.OnCloseBtnClick);
    }

    /// <summary>The offer: what a video pays and the watch button; returns the anchor points (the icons start at the last).</summary>
    private static RectTransform[] Offer(SceneObject panel, ShopDialog dialog, Vector2 at)
    {
        SceneObject obj = ViewBuild.Rect(panel, "Offer", ViewBuild.Center, at, new Vector2(760f, 560f), new Vector2(0.5f, 0.5f));
        RewardPopupParts.Centered(RewardPopupParts.Fit(ViewBuild.Text(obj, "Hint", RewardPopupParts.L("Watch videos to earn hints and undos."), 40f, RewardPopupParts.SoftInk,
            TextAnchor.MiddleCenter, ViewBuild.Top, new Vector2(0f, -40f), new Vector2(760f, 100f)), wrapped: true));
        SceneObject pay = ViewBuild.Rect(obj, "Pay", ViewBuild.Center, new Vector2(0f, 40f), new Vector2(420f, 160f), new Vector2(0.5f, 0.5f));
        RewardPopupParts.Picture(pay, "UndoIcon", "Icon_Undo", ViewBuild.Center, new Vector2(-150f, 0f), 0.95f);
        RewardPopupParts.Centered(ViewBuild.Text(pay, "UndoNum", "x1", 52f, RewardPopupParts.Ink, TextAnchor.MiddleLeft, ViewBuild.Center, new Vector2(-40f, 0f), new Vector2(100f, 70f))).Bold = true;
        RewardPopupParts.Picture(pay, "HintIcon", "Icon_Hint", ViewBuild.Center, new Vector2(70f, 0f), 0.95f);
        RewardPopupParts.Centered(ViewBuild.Text(pay, "HintNum", "x1", 52f, RewardPopupParts.Ink, TextAnchor.MiddleLeft, ViewBuild.Center, new Vector2(180f, 0f), new Vector2(100f, 70f))).Bold = true;

        Button watch = RewardPopupParts.Centered(ViewBuild.Button(obj, "WatchBtn", "Button_Green", new Color(0.3f, 0.6f, 0.3f), "Icon_Video", RewardPopupParts.L("Watch"),
            ViewBuild.Bottom, new Vector2(0f, 90f), new Vector2(440f, 170f), dialog.OnRewardBtnClick));
        if (watch.Owner.Find("Label")?.GetComponent<Text>() is { } label)
        {
            label.FontSize = 44f;
            label.Bold = true;
        }

        return [RectTransform.Of(watch.Owner), RectTransform.Of(pay)];
    }

    private static ShopReward Strip(SceneObject panel, Vector2 at)
    {
        SceneObject area = ViewBuild.Rect(panel, "StripArea", ViewBuild.Center, at, new Vector2(900f, 360f), new Vector2(0.5f, 0.5f));
        RewardPopupParts.Centered(RewardPopupParts.Fit(ViewBuild.Text(area, "Hint", RewardPopupParts.L("Every 5th video opens a bonus chest."), 36f, RewardPopupParts.SoftInk,
            TextAnchor.MiddleCenter, ViewBuild.Top, new Vector2(40f, -30f), new Vector2(820f, 60f)), wrapped: true));

        SceneObject obj = ViewBuild.Rect(area, "ShopReward", ViewBuild.Center, new Vector2(0f, -50f), new Vector2(380f, 100f), new Vector2(0.5f, 0.5f));
        RectTransform.Of(obj).Scale = new Vector2(StripScale, StripScale);
        ShopReward strip = new();

        // The bar runs from the first node (-150) to the box (150); node i sits at -150 + 75 i.
        strip.bar = RewardPopupParts.Bar(obj, "Bar", ViewBuild.Center, Vector2.Zero, new Vector2(300f, 14f));
        RewardPopupParts.Centered(strip.bar.Owner.Parent!.GetComponent<RectTransform>()!);
        strip.sprites = [ViewBuild.UiSprite("Node_On"), ViewBuild.UiSprite("Node_Off")];
        strip.nodes = new Image[4];
        for (int i = 0; i < 4; i++)
        {
            SceneObject node = ViewBuild.Rect(obj, "Node" + i, ViewBuild.Center, new Vector2(-150f + (i * ShopReward.NodeGap), 0f), new Vector2(28f, 28f), new Vector2(0.5f, 0.5f));
            strip.nodes[i] = ViewBuild.Image(node, strip.sprites[1], Color.White);
        }

        SceneObject box = ViewBuild.Rect(obj, "Box", ViewBuild.Center, new Vector2(158f, 8f), new Vector2(84f, 70f), new Vector2(0.5f, 0.5f));
        ViewBuild.Image(box, ViewBuild.UiSprite("Chest_Body"), Color.White);
        strip.box = RectTransform.Of(box);
        SceneObject lid = ViewBuild.Full(box, "BoxTop");
        strip.boxTop = ViewBuild.Image(lid, ViewBuild.UiSprite("Chest_Lid"), Color.White);

        // The flag moves by its centre 40 units above the bar; its pole stands on the bar.
        SceneObject flag = ViewBuild.Rect(obj, "Flag", ViewBuild.Center, new Vector2(-150f, ShopReward.FlagY), new Vector2(10f, 10f), new Vector2(0.5f, 0.5f));
        SceneObject pole = ViewBuild.Rect(flag, "Pole", ViewBuild.Center, new Vector2(0f, 2f - ShopReward.FlagY), new Vector2(36f, 48f), new Vector2(0.3f, 0.06f));
        ViewBuild.Image(pole, ViewBuild.UiSprite("Flag"), Color.White);
        strip.flag = RectTransform.Of(flag);
        flag.SetActive(false);
        obj.AddComponent(strip);
        return strip;
    }
}
