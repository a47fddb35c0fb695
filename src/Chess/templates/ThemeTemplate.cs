/*
 * Builds the theme picker as a full-height strip on the right with a title over a scrolling list
 * of tiles. Build creates the ThemeDialog first, fills its references while making the objects,
 * and attaches it to the root last. Tile makes one entry and returns its ThemeItem, which the
 * dialog keeps by slot, while the tile's name and click carry the theme number.
 */
using System.Globalization;
using System.Numerics;
using Chess.Screens;
using Platform.Assets;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Templates;

/// <summary>The theme picker: a panel along the right edge holding the twelve tiles in their slot order.</summary>
public static class ThemeTemplate
{
    public const string Path = "Prefabs/Dialog/ThemeDialog";

    private const float TitleMargin = 40f;

    public static void Register() => BuilderRegistry.Register(Path, Build);

    private static SceneObject Build()
    {
        ThemeDialog dialog = new();
        SceneObject root = new("ThemeDialog");
        RectTransform rt = root.AddComponent<RectTransform>();
        // Both anchors lie on the right edge and span the full height, so the size offset means
        // 400 wide and no height added; the pivot at x = 1 makes the width grow leftwards.
        rt.AnchorMin = new Vector2(1f, 0f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(1f, 0.5f);
        rt.SizeOffset = new Vector2(400f, 0f);
        PopupKit.PanelFace(root);
        dialog.rt = rt;

        // The title spans the panel less a margin each side and shrinks to fit a long translation.
        Text title = PopupKit.Label(root, "title", key: "Choose a theme", size: 54f, anchor: Ui.Top, pos: new Vector2(0f, -18f), dims: new Vector2(0f, 80f));
        title.Bold = true;
        title.Wrap = false;
        title.BestFit = true;
        title.MinFontSize = 30f;
        RectTransform titleRect = RectTransform.Of(title.Owner);
        // Stretching the anchors turns the width into an offset from the panel's: 400 - 2 × 40
        // leaves 320 for the title.
        titleRect.AnchorMin = new Vector2(0f, 1f);
        titleRect.AnchorMax = new Vector2(1f, 1f);
        titleRect.SizeOffset = new Vector2(-2f * TitleMargin, 80f);
        dialog.title = titleRect;

        SceneObject panel = Ui.Full(root, "panel");
        dialog.panel = RectTransform.Of(panel);
        dialog.panel.OffsetMin = new Vector2(15f, 15f);
        dialog.panel.OffsetMax = new Vector2(-15f, -100f);
        PopupKit.Scroller(panel, vertical: true, content: out RectTransform content, contentAnchor: Ui.Top, contentSize: new Vector2(0f, 2640f));
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        // The height is fixed, not measured: for twelve tiles it gives 220 each, 45 more than a
        // tile's 175. More themes need a larger value here and in the Scroller call.
        content.SizeOffset = new Vector2(0f, 2640f);
        dialog.content = content;

        dialog.themes = new ThemeItem?[ThemeDialog.ThemeCount];
        for (int slot = 0; slot < ThemeDialog.ThemeCount; slot++)
        {
            // Declared inside the loop so that each click handler captures its own theme;
            // capturing slot would leave them all with its final value.
            int theme = ThemeDialog.ThemeInSlot(slot);
            dialog.themes[slot] = Tile(content.Owner, theme, () => dialog.OnThemeBtnClick(theme));
        }

        root.AddComponent(dialog);
        return root;
    }

    private static ThemeItem Tile(SceneObject content, int theme, Action onClick)
    {
        SceneObject tile = Ui.Rect(
            content,
            "Theme" + theme.ToString(CultureInfo.InvariantCulture),
            anchor: Ui.Center,
            pos: Vector2.Zero,
            size: new Vector2(260f, 175f));
        ThemeItem item = tile.AddComponent<ThemeItem>();
        item.rt = RectTransform.Of(tile);
        item.img = Ui.Image(tile, null, Color.White, raycast: true);
        tile.AddComponent<Button>().OnClick.AddListener(onClick);

        Sprite? frameSprite = GameUi.Sprite("Tile_Frame");
        SceneObject frame = Ui.Full(tile, "frame");
        // Negative insets push the frame 10 beyond each side, making it 280 × 195 around the 260 ×
        // 175 tile.
        RectTransform.Of(frame).Stretch(-10f, -10f, -10f, -10f);
        Ui.Image(frame, frameSprite, frameSprite != null ? Color.White : PopupKit.FrameFallback);
        // The frame starts hidden but the lock cover below stays active, so a new tile looks
        // locked until its item's state is applied.
        frame.SetActive(false);
        item.frame = frame;

        SceneObject lockObj = Ui.Full(tile, "lockObj");
        Sprite? cover = GameUi.Sprite("Lock_Cover");
        Ui.Image(lockObj, cover, cover != null ? Color.White : new Color(0f, 0f, 0f, 0.6f));
        item.lockObj = lockObj;
        Image padlock = PopupKit.Picture(lockObj, "unlockRt", sprite: GameUi.Sprite("Lock"), anchor: Ui.Center, pos: Vector2.Zero, size: new Vector2(88f, 88f));
        item.unlockRt = RectTransform.Of(padlock.Owner);
        // Padlock and video mark are both children of lockObj, so hiding that one object clears
        // them together.
        item.lockAD = PopupKit.Picture(
            lockObj,
            "lockAD",
            sprite: GameUi.Sprite("Icon_Video"),
            anchor: Ui.TopRight,
            pos: new Vector2(-8f, -8f),
            size: new Vector2(64f, 64f)).Owner;
        return item;
    }
}
