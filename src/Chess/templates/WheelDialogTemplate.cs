using System.Numerics;
using Chess.Rewards;
using Platform.Assets;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Templates;

/// <summary>
/// The lucky wheel: the wheel view (wheel, blinking frame, pointer, spin button with its video mark
/// and cooldown cover) and the prize view, each fitted into the window in either shape.
/// </summary>
public static class WheelDialogTemplate
{
    public const string Path = "Prefabs/Dialog/WheelDialog";
    public const float WheelSize = 780f;

    public static void Register() => BuilderRegistry.Register(Path, Build);

    private static SceneObject Build()
    {
        SceneObject root = PopupKit.RewardRoot("WheelDialog");
        WheelDialog dialog = new();

        // The wheel view: a window-wide panel (its lower edge clears the banner), the wheel fitted in it.
        SceneObject wheelPanel = Ui.Full(root, "WheelPanel");
        dialog.wheelPanel = wheelPanel;
        Vector2 design = new(1000f, 1180f);
        SceneObject fit = PopupKit.FitArea(wheelPanel, "WheelFit", design);
        PopupKit.EdgeTitle(fit, PopupKit.T("Lucky Wheel"), 700f);

        // The line under the title has room for two lines: the popup is drawn scaled down in a
        // wide window, and its longer languages need both to keep the floor there. While the
        // cooldown runs it says what the time on the spin button counts down to.
        Vector2 linePos = new(0f, -175f);
        Vector2 lineSize = new(900f, 110f);
        dialog.spinLine = PopupKit.Hint(
            fit,
            PopupKit.T("Spin the wheel to win hints and undos."),
            fontSize: 38f,
            pos: linePos,
            size: lineSize,
            color: Color.White).Owner;
        Text waitLine = PopupKit.Hint(
            fit,
            PopupKit.T("Next free spin in"),
            fontSize: 38f,
            pos: linePos,
            size: lineSize,
            color: PopupKit.TimeInk);
        waitLine.Owner.Name = "CountDownLine";
        waitLine.Owner.SetActive(false);
        dialog.countDownLine = waitLine.Owner;
        Button back = PopupKit.Close(fit, dialog.OnBackBtnClick);
        RectTransform.Of(back.Owner).AnchoredPosition = new Vector2(-10f, -10f);

        // The wheel low in its area, its pointer clear of the line above.
        Vector2 centre = new(0f, -180f);
        SceneObject wheel = Ui.Rect(
            fit,
            "Wheel",
            anchor: Ui.Center,
            pos: centre,
            size: new Vector2(WheelSize, WheelSize),
            pivot: new Vector2(0.5f, 0.5f));
        Ui.Image(wheel, GameUi.Sprite("Wheel"), Color.White);
        dialog.wheelRt = RectTransform.Of(wheel);
        for (int j = 0; j < 8; j++)
        {
            SectorPrize(wheel, j);
        }

        SceneObject frame = Ui.Rect(
            fit,
            "Frame",
            anchor: Ui.Center,
            pos: centre,
            size: new Vector2(WheelSize, WheelSize),
            pivot: new Vector2(0.5f, 0.5f));
        dialog.frameRt = Ui.Image(frame, GameUi.Sprite("Wheel_Frame"), Color.White);
        frame.SetActive(false);

        // The pointer stands over the top of the wheel, turning about its round head.
        SceneObject pointer = Ui.Rect(
            fit,
            "Pointer",
            anchor: Ui.Center,
            pos: centre + new Vector2(0f, (WheelSize / 2f) + 10f),
            size: new Vector2(108f, 156f),
            pivot: new Vector2(0.5f, 0.75f));
        Ui.Image(pointer, GameUi.Sprite("Wheel_Pointer"), Color.White);
        dialog.pointerRt = RectTransform.Of(pointer);

        SceneObject spin = Ui.Rect(
            fit,
            "SpinBtn",
            anchor: Ui.Center,
            pos: centre,
            size: new Vector2(200f, 200f),
            pivot: new Vector2(0.5f, 0.5f));
        Ui.Image(spin, GameUi.Sprite("Wheel_Center"), Color.White, raycast: true);
        // The caption keeps inside the disc within its rim, on one line or two.
        Text caption = GameUi.Text(
            spin,
            "Label",
            value: PopupKit.T("Spin"),
            fontSize: 50f,
            color: new Color(0.45f, 0.25f, 0.05f),
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Center,
            pos: Vector2.Zero,
            size: InsideDisc(200f, 0.5f));
        caption.Bold = true;
        GameUi.Caption(caption);
        dialog.spinRt = spin.AddComponent<Button>();
        dialog.spinRt.OnClick.AddListener(dialog.OnSpinBtnClick);
        dialog.spinAD = PopupKit.VideoMark(spin).Owner;
        RectTransform.Of(dialog.spinAD).AnchoredPosition = new Vector2(-18f, -18f);

        // The cooldown cover takes the spin button's taps while it shows; its time reads on from
        // the line under the title.
        SceneObject cover = Ui.Rect(
            fit,
            "CountDown",
            anchor: Ui.Center,
            pos: centre,
            size: new Vector2(212f, 212f),
            pivot: new Vector2(0.5f, 0.5f));
        Ui.Image(cover, GameUi.Sprite("Wheel_Center"), new Color(0.2f, 0.2f, 0.24f, 1f), raycast: true);
        dialog.time = GameUi.Text(
            cover,
            "Time",
            value: "60:00",
            fontSize: 50f,
            color: PopupKit.TimeInk,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Center,
            pos: Vector2.Zero,
            size: InsideDisc(212f, 0.34f));
        dialog.time.Bold = true;
        dialog.countDown = cover;
        cover.SetActive(false);

        BuildPrizeView(root, dialog);
        (dialog.hintCount, dialog.undoCount) = RewardWidgetTemplates.Counters(root);
        dialog.flyIcon = RewardWidgetTemplates.BuildFlyIcon(root);
        dialog.sprites = [.. Enumerable.Range(0, 4).Select(k => GameUi.Sprite("Prize_" + k))];
        dialog.numSprites = [.. Enumerable.Range(0, 4).Select(k => GameUi.Sprite("Amount_" + (k + 1)))];
        root.AddComponent(dialog);
        return root;
    }

    /// <summary>
    /// The widest box of the given height (a fraction of the diameter) whose corners stay inside a
    /// round face of that diameter, clear of its rim (a tenth of the radius).
    /// </summary>
    public static Vector2 InsideDisc(float diameter, float height)
    {
        float r = diameter * 0.45f;
        float h = diameter * height;
        return new Vector2(2f * MathF.Sqrt((r * r) - (h * h / 4f)), h);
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
        SceneObject group = Ui.Rect(
            wheel,
            "Sector" + n,
            anchor: Ui.Center,
            pos: at,
            size: new Vector2(PrizeGroup, PrizeGroup),
            pivot: new Vector2(0.5f, 0.5f));
        group.AddComponent<KeepUpright>();
        Vector2 icon = new(64f, 64f);
        PopupKit.Picture(group, "Hint", sprite: GameUi.Sprite("Icon_Hint"), anchor: Ui.Center, pos: new Vector2(-34f, 28f), size: icon);
        PopupKit.Picture(group, "Undo", sprite: GameUi.Sprite("Icon_Undo"), anchor: Ui.Center, pos: new Vector2(34f, 28f), size: icon);
        PopupKit.Picture(
            group,
            "Count",
            sprite: GameUi.Sprite("Amount_" + count.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            anchor: Ui.Center,
            pos: new Vector2(0f, -32f),
            size: new Vector2(100f, 58f));
    }

    private static void BuildPrizeView(SceneObject root, WheelDialog dialog)
    {
        SceneObject view = Ui.Full(root, "RewardPanel");
        dialog.rewardPanel = view;
        SceneObject panel = PopupKit.FittedBox(view, "Prize", new Vector2(860f, 900f));
        PopupKit.EdgeTitle(panel, PopupKit.T("Congratulations"), 640f);
        PopupKit.Close(panel, dialog.OnBackBtnClick);

        SceneObject glow = Ui.Rect(
            panel,
            "Glow",
            anchor: Ui.Center,
            pos: new Vector2(0f, 150f),
            size: new Vector2(420f, 420f),
            pivot: new Vector2(0.5f, 0.5f));
        Ui.Image(glow, GameUi.Sprite("Calendar_Glow"), Color.White);
        dialog.icon = PopupKit.ScaledPicture(panel, "Icon", sprite: "Prize_0", anchor: Ui.Center, pos: new Vector2(0f, 150f), scale: 2.4f);

        PopupKit.ScaledPicture(panel, "HintIcon", sprite: "Icon_Hint", anchor: Ui.Center, pos: new Vector2(-230f, -110f), scale: 0.8f);
        dialog.hintNum = PopupKit.ScaledPicture(panel, "HintNum", sprite: "Amount_1", anchor: Ui.Center, pos: new Vector2(-110f, -116f), scale: 1.3f);
        PopupKit.ScaledPicture(panel, "UndoIcon", sprite: "Icon_Undo", anchor: Ui.Center, pos: new Vector2(110f, -110f), scale: 0.8f);
        dialog.undoNum = PopupKit.ScaledPicture(panel, "UndoNum", sprite: "Amount_1", anchor: Ui.Center, pos: new Vector2(230f, -116f), scale: 1.3f);

        Button receive = PopupKit.Centered(PopupKit.Labeled(
            panel,
            "ReceiveBtn",
            face: "Button_Green",
            caption: PopupKit.T("Receive"),
            anchor: Ui.Bottom,
            pos: new Vector2(-190f, 120f),
            size: new Vector2(330f, 140f),
            onClick: dialog.OnReceiveBtnClick));
        Button twice = PopupKit.Centered(PopupKit.Labeled(
            panel,
            "DoubleBtn",
            face: "Button_Gold",
            caption: PopupKit.T("Double"),
            anchor: Ui.Bottom,
            pos: new Vector2(190f, 120f),
            size: new Vector2(330f, 140f),
            onClick: dialog.OnDoubleBtnClick,
            video: true));
        Ui.OneLabelSize([receive.Owner, twice.Owner]);
        view.SetActive(false);
    }
}
