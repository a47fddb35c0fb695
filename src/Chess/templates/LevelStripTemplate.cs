using System.Globalization;
using System.Numerics;
using Chess.Foundation;
using Chess.Screens;
using Platform.Assets;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Templates;

/// <summary>
/// The strip of the nine level tiles with its arrows, built the same way for the single-player
/// setup and the settings: a clipped horizontal scroll view whose content holds a tile every 300
/// units, with an arrow on each side of it.
/// </summary>
internal static class LevelStripTemplate
{
    public const float Spacing = 300f;

    /// <summary>
    /// Room inside the view at each end of the content, wider than a selected tile's frame
    /// reaches past its place, so the framed first or last tile shows whole.
    /// </summary>
    public const float EndRoom = 14f;

    /// <summary>Three places and the end room; the content's x still runs from 0 to -1800.</summary>
    public static readonly Vector2 ViewSize = new((3f * Spacing) + (2f * EndRoom), 300f);

    /// <summary>The view's scale in the strip: the three tiles and an arrow beside each fit its 1000 units.</summary>
    public const float ViewScale = 0.9f;

    private const float ArrowSize = 84f;

    // Between the view's edge and an arrow.
    private const float ArrowGap = 6f;

    /// <summary>What the popup keeps of the strip.</summary>
    public readonly record struct Strip(SceneObject Root, ScrollView View, RectTransform Content, LevelItem?[] Levels);

    public static Strip Build(SceneObject parent, Vector2 anchor, Vector2 pos, Action<int> onLevel, Action onLeft, Action onRight)
    {
        SceneObject strip = Ui.Rect(parent, "LevelStrip", anchor: anchor, pos: pos, size: new Vector2(1000f, ViewSize.Y + 20f));
        SceneObject viewport = Ui.Rect(strip, "sr", anchor: Ui.Center, pos: Vector2.Zero, size: ViewSize);
        RectTransform.Of(viewport).Scale = new Vector2(ViewScale, ViewScale);
        ScrollView view = PopupKit.Scroller(
            viewport,
            vertical: false,
            content: out RectTransform content,
            contentAnchor: Ui.Left,
            contentSize: new Vector2((Spacing * 9f) + (2f * EndRoom), ViewSize.Y));
        LevelItem?[] levels = new LevelItem?[9];
        for (int i = 0; i < levels.Length; i++)
        {
            levels[i] = Tile(content.Owner, i, onLevel);
        }

        // Beside the view, clear of the tiles.
        float arrowX = (ViewSize.X * ViewScale / 2f) + ArrowGap + (ArrowSize / 2f);
        Arrow(strip, "LeftBtn", -arrowX, 0f, onLeft);
        Arrow(strip, "RightBtn", arrowX, 180f, onRight);
        return new Strip(strip, view, content, levels);
    }

    private static void Arrow(SceneObject strip, string name, float x, float angle, Action onClick)
    {
        Button button = GameUi.Button(
            strip,
            name,
            face: "Button_Round",
            fallback: PopupKit.GreyFallback,
            icon: "Icon_Back",
            label: null,
            anchor: Ui.Center,
            pos: new Vector2(x, 0f),
            size: new Vector2(ArrowSize, ArrowSize),
            onClick: onClick);
        if (button.Owner.Find("Icon") is { } icon)
        {
            RectTransform.Of(icon).Rotation = angle;
        }

        if (button.Owner.GetComponent<Image>() is { } face)
        {
            face.Color = new Color(0.55f, 0.4f, 0.26f);
        }
    }

    private static LevelItem Tile(SceneObject content, int index, Action<int> onLevel)
    {
        string n = index.ToString(CultureInfo.InvariantCulture);
        SceneObject tile = Ui.Rect(
            content,
            "Level" + n,
            anchor: Ui.Left,
            pos: new Vector2(EndRoom + (Spacing * index) + (Spacing / 2f), 0f),
            size: LevelItem.NormalSize,
            pivot: Ui.Center);
        Sprite? plate = GameUi.Sprite("Panel");
        Ui.Image(tile, plate, new Color(0.58f, 0.4f, 0.24f), raycast: true);
        tile.AddComponent<Button>().OnClick.AddListener(() => onLevel(index));

        SceneObject display = Ui.Full(tile, "display");
        PopupKit.Picture(display, "Face", sprite: GameUi.Sprite("LevelFace_" + n), anchor: Ui.Center, pos: new Vector2(0f, 28f), size: new Vector2(150f, 150f));
        Text caption = GameUi.Text(
            display,
            "Caption",
            value: PopupKit.T(ShareClass.levelDescribe[index]),
            fontSize: 34f,
            color: Color.White,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Bottom,
            pos: new Vector2(0f, 10f),
            size: new Vector2(270f, 60f));
        caption.Bold = true;

        Sprite? frameSprite = GameUi.Sprite("Tile_Frame");
        SceneObject frame = Ui.Full(tile, "frame");
        RectTransform.Of(frame).Stretch(-8f, -8f, -8f, -8f);
        Ui.Image(frame, frameSprite, frameSprite != null ? Color.White : PopupKit.FrameFallback);
        frame.SetActive(false);

        // The medal hangs over the selected tile's frame: drawn under it, the frame's band cut its ribbon flat.
        SceneObject badge = PopupKit.Picture(
            tile,
            "badge",
            sprite: GameUi.Sprite("Medal_" + n),
            anchor: Ui.TopRight,
            pos: new Vector2(6f, 6f),
            size: new Vector2(76f, 76f)).Owner;
        badge.SetActive(false);

        // The cover darkens the plate in the plate's own shape: its art has a margin and a drop
        // shadow, which a cover filling the whole tile showed as a grey band beside and under it.
        SceneObject mask = Ui.Full(tile, "mask");
        Ui.Image(mask, plate, new Color(0f, 0f, 0f, plate != null ? 0.5f : 0.6f), raycast: true);
        Button maskButton = mask.AddComponent<Button>();
        PopupKit.Picture(mask, "Lock", sprite: GameUi.Sprite("Icon_Lock"), anchor: Ui.Center, pos: new Vector2(0f, 40f), size: new Vector2(96f, 96f));
        Button ad = PopupKit.Action(
            mask,
            "adBtn",
            face: "Button_Green",
            fallback: PopupKit.GreenFallback,
            key: "Unlock",
            anchor: Ui.Bottom,
            pos: new Vector2(0f, 14f),
            size: new Vector2(256f, 96f),
            onClick: () => { },
            icon: "Icon_Video",

            // The view is drawn scaled down: the floor is the drawn size's.
            labelFloor: GameUi.ReadableSize / ViewScale);
        ad.OnClick.RemoveAllListeners();
        ad.Owner.SetActive(false);
        mask.SetActive(false);

        LevelItem item = tile.AddComponent<LevelItem>();
        item.index = index;
        item.rt = RectTransform.Of(tile);
        item.frame = frame;
        item.badge = badge;
        item.display = display;
        item.mask = maskButton;
        item.adBtn = ad;
        return item;
    }
}
