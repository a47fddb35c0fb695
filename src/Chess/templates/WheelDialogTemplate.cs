using System.Numerics;
using Platform;

namespace Chess;

/// <summary>
/// The lucky wheel: the wheel view (wheel, blinking frame, pointer, spin button with its video mark
/// and cooldown cover) and the prize view, each fitted into the window in either shape.
/// </summary>
public static class WheelDialogTemplate
{
    public const string Path = "Prefabs/Dialog/WheelDialog";
    public const float WheelSize = 780f;

    public static void Register() => Templates.Register(Path, Build);

    private static SceneObject Build()
    {
        SceneObject root = RewardPopupParts.Root("WheelDialog");
        WheelDialog dialog = new();

        // The wheel view: a window-wide panel (its lower edge clears the banner), the wheel fitted in it.
        SceneObject wheelPanel = ViewBuild.Full(root, "WheelPanel");
        dialog.wheelPanel = wheelPanel;
        Vector2 design = new(1000f, 1180f);
        SceneObject fit = ViewBuild.Rect(wheelPanel, "WheelFit", ViewBuild.Center, Vector2.Zero, design);
        fit.AddComponent<PopupFit>().designSize = design;
        RewardPopupParts.Title(fit, RewardPopupParts.L("Lucky Wheel"), 700f);
        RewardPopupParts.Centered(RewardPopupParts.Fit(ViewBuild.Text(fit, "Hint", RewardPopupParts.L("Spin the wheel to win hints and undos."), 38f, Color.White,
            TextAnchor.MiddleCenter, ViewBuild.Top, new Vector2(0f, -150f), new Vector2(900f, 60f)), wrapped: true));
        Button back = RewardPopupParts.Close(fit, dialog.OnBackBtnClick);
        RectTransform.Of(back.Owner).AnchoredPosition = new Vector2(-10f, -10f);

        Vector2 centre = new(0f, -70f);
        SceneObject wheel = ViewBuild.Rect(fit, "Wheel", ViewBuild.Center, centre, new Vector2(WheelSize, WheelSize), new Vector2(0.5f, 0.5f));
        ViewBuild.Image(wheel, ViewBuild.UiSprite("Wheel"), Color.White);
        dialog.wheelRt = RectTransform.Of(wheel);
        for (int j = 0; j < 8; j++)
        {
            SectorPrize(wheel, j);
        }

        SceneObject frame = ViewBuild.Rect(fit, "Frame", ViewBuild.Center, centre, new Vector2(WheelSize, WheelSize), new Vector2(0.5f, 0.5f));
        dialog.frameRt = ViewBuild.Image(frame, ViewBuild.UiSprite("Wheel_Frame"), Color.White);
        frame.SetActive(false);

        // The pointer stands over the top of the wheel, turning about its round head.
        SceneObject pointer = ViewBuild.Rect(fit, "Pointer", ViewBuild.Center, centre + new Vector2(0f, (WheelSize / 2f) + 10f), new Vector2(108f, 156f), new Vector2(0.5f, 0.75f));
        ViewBuild.Image(pointer, ViewBuild.UiSprite("Wheel_Pointer"), Color.White);
        dialog.pointerRt = RectTransform.Of(pointer);

        SceneObject spin = ViewBuild.Rect(fit, "SpinBtn", ViewBuild.Center, centre, new Vector2(200f, 200f), new Vector2(0.5f, 0.5f));
        ViewBuild.Image(spin, ViewBuild.UiSprite("Wheel_Center"), Color.White, raycast: true);
        Text caption = ViewBuild.Text(spin, "Label", RewardPopupParts.L("Spin"), 50f, new Color(0.45f, 0.25f, 0.05f), TextAnchor.MiddleCenter, ViewBuild.Center, new Vector2(0f, -4f), new Vector2(190f, 80f));
        caption.Bold = true;
        dialog.spinRt = spin.AddComponent<Button>();
        dialog.spinRt.OnClick.AddListener(dialog.OnSpinBtnClick);
        dialog.spinAD = RewardPopupParts.VideoMark(spin).Owner;
        RectTransform.Of(dialog.spinAD).AnchoredPosition = new Vector2(-18f, -18f);

        // The cooldown cover takes the spin button's taps while it shows.
        SceneObject cover = ViewBuild.Rect(fit, "CountDown", ViewBuild.Center, centre, new Vector2(212f, 212f), new Vector2(0.5f, 0.5f));
        ViewBuild.Image(cover, ViewBuild.UiSprite("Wheel_Center"), new Color(0.2f, 0.2f, 0.24f, 1f), raycast: true);
        RewardPopupParts.Fit(ViewBuild.Text(cover, "Label", RewardPopupParts.L("Next free spin in"), 26f, new Color(0.9f, 0.9f, 0.9f), TextAnchor.MiddleCenter, ViewBuild.Center, new Vector2(0f, 34f), new Vector2(170f, 60f)), wrapped: true);
        dialog.time = ViewBuild.Text(cover, "Time", "60:00", 46f, new Color(1f, 0.85f, 0.4f), TextAnchor.MiddleCenter, ViewBuild.Center, new Vector2(0f, -24f), new Vector2(180f, 60f));
        dialog.time.Bold = true;
        dialog.countDown = cover;
        cover.SetActive(false);

        BuildPrizeView(root, dialog);
        (dialog.hintCount, dialog.undoCount) = RewardWidgetTemplates.Counters(root);
        dialog.flyIcon = RewardWidgetTemplates.BuildFlyIcon(root);
        dialog.sprites = [.. Enumerable.Range(0, 4).Select(k => ViewBuild.UiSprite("Prize_" + k))];
        dialog.numSprites = [.. Enumerable.Range(0, 4).Select(k => ViewBuild.UiSprite("Amount_" + (k + 1)))];
        root.AddComponent(dialog);
        return root;
    }

    /// <summary>The wheel picture's sector radius, in layout units of the wheel.</summary>
    public const float SectorRadius = WheelSize * 236f / 512f;

    /// <summary>Where a sector's prize sits from the centre, and the square that holds it.</summary>
    public const float PrizeRadius = 245f;
    public const float PrizeGroup = 132f;

    /// <summary>
    /// Sector j (45 degrees each, clockwise from the top) pays prize kind j mod 4: a hint and an
    /// undo side by side over their count, in the middle of the sector. The group turns round the
    /// centre with the wheel but stays upright, so the count reads at every angle; it is small
    /// enough to stay inside its sector at any angle.
    /// </summary>
    private static void SectorPrize(SceneObject wheel, int j)
    {
        int count = WheelDialog.UnitsPerKind(j % 4);
        string n = j.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float a = ((j * WheelDialog.SectorDegrees) + (WheelDialog.SectorDegrees / 2f)) * MathF.PI / 180f;
        Vector2 at = new(PrizeRadius * MathF.Sin(a), PrizeRadius * MathF.Cos(a));
        SceneObject group = ViewBuild.Rect(wheel, "Sector" + n, ViewBuild.Center, at, new Vector2(PrizeGroup, PrizeGroup), new Vector2(0.5f, 0.5f));
        group.AddComponent<KeepUpright>();
        Vector2 icon = new(64f, 64f);
        PopupKit.Picture(group, "Hint", ViewBuild.UiSprite("Icon_Hint"), ViewBuild.Center, new Vector2(-34f, 28f), icon);
        PopupKit.Picture(group, "Undo", ViewBuild.UiSprite("Icon_Undo"), ViewBuild.Center, new Vector2(34f, 28f), icon);
        PopupKit.Picture(group, "Count", ViewBuild.UiSprite("Amount_" + count.ToString(System.Globalization.CultureInfo.InvariantCulture)), ViewBuild.Center, new Vector2(0f, -32f), new Vector2(100f, 58f));
    }

    private static void BuildPrizeView(SceneObject root, WheelDialog dialog)
    {
        SceneObject view = ViewBuild.Full(root, "RewardPanel");
        dialog.rewardPanel = view;
        SceneObject panel = RewardPopupParts.Panel(view, "Prize", new Vector2(860f, 900f));
        RewardPopupParts.Title(panel, RewardPopupParts.L("Congratulations"), 640f);
        RewardPopupParts.Close(panel, dialog.OnBackBtnClick);

        SceneObject glow = ViewBuild.Rect(panel, "Glow", ViewBuild.Center, new Vector2(0f, 150f), new Vector2(420f, 420f), new Vector2(0.5f, 0.5f));
        ViewBuild.Image(glow, ViewBuild.UiSprite("Calendar_Glow"), Color.White);
        dialog.icon = RewardPopupParts.Picture(panel, "Icon", "Prize_0", ViewBuild.Center, new Vector2(0f, 150f), 2.4f);

        RewardPopupParts.Picture(panel, "HintIcon", "Icon_Hint", ViewBuild.Center, new Vector2(-230f, -110f), 0.8f);
        dialog.hintNum = RewardPopupParts.Picture(panel, "HintNum", "Amount_1", ViewBuild.Center, new Vector2(-110f, -116f), 1.3f);
        RewardPopupParts.Picture(panel, "UndoIcon", "Icon_Undo", ViewBuild.Center, new Vector2(110f, -110f), 0.8f);
        dialog.undoNum = RewardPopupParts.Picture(panel, "UndoNum", "Amount_1", ViewBuild.Center, new Vector2(230f, -116f), 1.3f);

        RewardPopupParts.Centered(RewardPopupParts.Labeled(panel, "ReceiveBtn", "Button_Green", RewardPopupParts.L("Receive"), ViewBuild.Bottom, new Vector2(-190f, 120f), new Vector2(330f, 140f), dialog.OnReceiveBtnClick));
        RewardPopupParts.Centered(RewardPopupParts.Labeled(panel, "DoubleBtn", "Button_Gold", RewardPopupParts.L("Double"), ViewBuild.Bottom, new Vector2(190f, 120f), new Vector2(330f, 140f), dialog.OnDoubleBtnClick, video: true));
        view.SetActive(false);
    }
}
