using System.Numerics;
using Platform.Assets;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Templates;

/// <summary>
/// The reward popups' own pieces (tasks, wheel, calendar, shop): the window-wide root, fitted
/// panels, the title over the panel's edge, the close button, captioned and glyph buttons with
/// their video mark, hint lines, progress bars and pictures at their own size.
/// </summary>
internal static partial class PopupKit
{
    /// <summary>The countdowns' digits.</summary>
    public static readonly Color TimeInk = new(1f, 0.85f, 0.4f);

    public static readonly Color CloseFallback = new(0.85f, 0.2f, 0.2f);
    public static readonly Color RewardButtonFallback = new(0.3f, 0.6f, 0.3f);
    public static readonly Color RewardGlyphFallback = new(0.25f, 0.5f, 0.85f);
    public static readonly Color BarBackFallback = new(0.3f, 0.25f, 0.2f);
    public static readonly Color BarFillFallback = new(0.3f, 0.75f, 0.3f);

    /// <summary>A reward popup's root: the whole window (the popups keep their counters at its top edge).</summary>
    public static SceneObject RewardRoot(string name)
    {
        SceneObject root = Ui.Full(null, name);
        root.AddComponent<AlphaGroup>();
        return root;
    }

    /// <summary>An area of the design size, centred and scaled to fit inside its parent.</summary>
    public static SceneObject FitArea(SceneObject parent, string name, Vector2 size)
    {
        SceneObject fit = Ui.Rect(parent, name, anchor: Ui.Center, pos: Vector2.Zero, size: size);
        fit.AddComponent<PopupFit>().designSize = size;
        return fit;
    }

    /// <summary>A panel of the design size, centred and fitted inside the root.</summary>
    public static SceneObject FittedBox(SceneObject root, string name, Vector2 size) =>
        Box(FitArea(root, name + "Fit", size), name, size);

    /// <summary>The gold title strip standing over the panel's top edge.</summary>
    public static Text EdgeTitle(SceneObject panel, string caption, float width = 640f)
    {
        Sprite? header = GameUi.Sprite("Panel_Header");
        SceneObject strip = Ui.Rect(
            panel,
            "Header",
            anchor: Ui.Top,
            pos: new Vector2(0f, 20f),
            size: new Vector2(width, 120f),
            pivot: new Vector2(0.5f, 1f));
        Ui.Image(strip, header, header != null ? Color.White : BrightGoldFallback);
        Text text = GameUi.Text(
            strip,
            "Title",
            value: caption,
            fontSize: 58f,
            color: Color.White,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Center,
            pos: new Vector2(0f, 4f),
            size: new Vector2(width - 60f, 100f));
        text.Bold = true;
        return Fit(text);
    }

    /// <summary>The wrapped line under a title, centred on its place and shrinking to its box.</summary>
    public static Text Hint(SceneObject parent, string caption, float fontSize, Vector2 pos, Vector2 size, Color? color = null) =>
        Centered(Fit(
            GameUi.Text(
                parent,
                "Hint",
                value: caption,
                fontSize: fontSize,
                color: color ?? SoftInk,
                align: TextAnchor.MiddleCenter,
                anchor: Ui.Top,
                pos: pos,
                size: size),
            wrapped: true));

    public static Button Close(SceneObject panel, Action onClick) =>
        GameUi.Button(
            panel,
            "CloseBtn",
            face: "Close",
            fallback: CloseFallback,
            icon: null,
            label: null,
            anchor: Ui.TopRight,
            pos: new Vector2(-26f, -26f),
            size: new Vector2(96f, 96f),
            onClick: onClick);

    /// <summary>A button with a caption and, for a video, the video mark at its corner.</summary>
    public static Button Labeled(SceneObject parent, string name, string face, string caption, Vector2 anchor, Vector2 pos, Vector2 size, Action? onClick, bool video = false, float fontSize = 46f)
    {
        Button button = GameUi.Button(
            parent,
            name,
            face: face,
            fallback: RewardButtonFallback,
            icon: null,
            label: caption,
            anchor: anchor,
            pos: pos,
            size: size,
            onClick: onClick ?? (() => { }));
        if (BoldLabel(button) is { } label)
        {
            label.FontSize = fontSize;
            RectTransform.Of(label.Owner).SetSize(size.X - 24f, size.Y * 0.8f);
        }

        if (video)
        {
            VideoMark(button.Owner);
        }

        return button;
    }

    /// <summary>A button with a glyph and, for a video, the video mark at its corner.</summary>
    public static Button Glyph(SceneObject parent, string name, string face, string icon, Vector2 anchor, Vector2 pos, Vector2 size, Action? onClick, bool video = false)
    {
        Button button = GameUi.Button(
            parent,
            name,
            face: face,
            fallback: RewardGlyphFallback,
            icon: icon,
            label: null,
            anchor: anchor,
            pos: pos,
            size: size,
            onClick: onClick ?? (() => { }));
        if (video)
        {
            VideoMark(button.Owner);
        }

        return button;
    }

    public static Image VideoMark(SceneObject button)
    {
        SceneObject mark = Ui.Rect(
            button,
            "Video",
            anchor: Ui.TopRight,
            pos: new Vector2(-6f, -6f),
            size: new Vector2(64f, 64f),
            pivot: new Vector2(0.5f, 0.5f));
        Image image = Ui.Image(mark, GameUi.Sprite("Icon_Video"), Color.White);
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>A progress bar: its back and a horizontal fill (returned).</summary>
    public static Image Bar(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        Sprite? back = GameUi.Sprite("Bar_Back");
        SceneObject obj = Ui.Rect(parent, name, anchor: anchor, pos: pos, size: size);
        Ui.Image(obj, back, back != null ? Color.White : BarBackFallback);
        SceneObject fillObj = Ui.Full(obj, "Fill");
        RectTransform.Of(fillObj).Stretch(4f, 4f, 4f, 4f);
        Sprite? fillSprite = GameUi.Sprite("Bar_Fill");
        Image fill = Ui.Image(fillObj, fillSprite, fillSprite != null ? Color.White : BarFillFallback);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        return fill;
    }

    /// <summary>A picture at its sprite's own size, scaled.</summary>
    public static Image ScaledPicture(SceneObject parent, string name, string? sprite, Vector2 anchor, Vector2 pos, float scale = 1f)
    {
        Sprite? s = sprite != null ? GameUi.Sprite(sprite) : null;
        SceneObject obj = Ui.Rect(
            parent,
            name,
            anchor: anchor,
            pos: pos,
            size: s?.Size ?? new Vector2(100f, 100f),
            pivot: new Vector2(0.5f, 0.5f));
        Image image = Ui.Image(obj, s, Color.White);
        RectTransform.Of(obj).Scale = new Vector2(scale, scale);
        return image;
    }
}
