using System.Numerics;
using Platform;

namespace Chess;

/// <summary>What the reward popups' layouts share: the window-wide root, fitted panels, titles, buttons, bars.</summary>
internal static class RewardPopupParts
{
    public static readonly Color Ink = new(0.27f, 0.17f, 0.1f);
    public static readonly Color SoftInk = new(0.45f, 0.33f, 0.22f);
    public static readonly Color PanelFallback = new(0.96f, 0.93f, 0.86f, 0.98f);
    public static readonly Vector2 Portrait = new(1000f, 1600f);
    public static readonly Vector2 Landscape = new(1760f, 900f);

    public static string L(string key) => LanguageService.Instance.GetStringByKey(key, key);

    /// <summary>The popup's root: the whole window (the popups keep their counters at its top edge).</summary>
    public static SceneObject Root(string name)
    {
        SceneObject root = Ui.Full(null, name);
        root.AddComponent<AlphaGroup>();
        return root;
    }

    /// <summary>A layout panel of the design size, centred and fitted inside the root.</summary>
    public static SceneObject Panel(SceneObject root, string name, Vector2 size, string face = "Panel")
    {
        SceneObject fit = Ui.Rect(root, name + "Fit", anchor: Ui.Center, pos: Vector2.Zero, size: size);
        fit.AddComponent<PopupFit>().designSize = size;
        SceneObject panel = Ui.Rect(fit, name, anchor: Ui.Center, pos: Vector2.Zero, size: size);
        Sprite? sprite = GameUi.Sprite(face);
        Ui.Image(panel, sprite, sprite != null ? Color.White : PanelFallback, raycast: true);
        return panel;
    }

    /// <summary>The gold title strip across the panel's top edge.</summary>
    public static Text Title(SceneObject panel, string caption, float width = 640f)
    {
        Sprite? header = GameUi.Sprite("Panel_Header");
        SceneObject strip = Ui.Rect(
            panel,
            "Header",
            anchor: Ui.Top,
            pos: new Vector2(0f, 20f),
            size: new Vector2(width, 120f),
            pivot: new Vector2(0.5f, 1f));
        Ui.Image(strip, header, header != null ? Color.White : new Color(0.95f, 0.7f, 0.2f));
        Text text = Ui.Text(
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

    public static Button Close(SceneObject panel, Action onClick) =>
        GameUi.Button(
            panel,
            "CloseBtn",
            face: "Close",
            fallback: new Color(0.85f, 0.2f, 0.2f),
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
            fallback: new Color(0.3f, 0.6f, 0.3f),
            icon: null,
            label: caption,
            anchor: anchor,
            pos: pos,
            size: size,
            onClick: onClick ?? (() => { }));
        if (button.Owner.Find("Label")?.GetComponent<Text>() is { } label)
        {
            label.FontSize = fontSize;
            label.Bold = true;
            RectTransform.Of(label.Owner).SetSize(size.X - 24f, size.Y * 0.8f);
            Fit(label);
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
            fallback: new Color(0.25f, 0.5f, 0.85f),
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
        Ui.Image(obj, back, back != null ? Color.White : new Color(0.3f, 0.25f, 0.2f));
        SceneObject fillObj = Ui.Full(obj, "Fill");
        RectTransform.Of(fillObj).Stretch(4f, 4f, 4f, 4f);
        Sprite? fillSprite = GameUi.Sprite("Bar_Fill");
        Image fill = Ui.Image(fillObj, fillSprite, fillSprite != null ? Color.White : new Color(0.3f, 0.75f, 0.3f));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        return fill;
    }

    /// <summary>
    /// A caption that shrinks to its box (one line, or its lines when it wraps): some languages run
    /// much longer than English.
    /// </summary>
    public static Text Fit(Text text, bool wrapped = false)
    {
        text.Wrap = wrapped;
        text.BestFit = true;
        text.MinFontSize = text.FontSize * 0.55f;
        return text;
    }

    /// <summary>Makes the position given at creation the element's centre (the builders pivot on the anchor).</summary>
    public static T Centered<T>(T c)
        where T : Component
    {
        RectTransform.Of(c.Owner).Pivot = new Vector2(0.5f, 0.5f);
        return c;
    }

    /// <summary>A picture at its native size, scaled.</summary>
    public static Image Picture(SceneObject parent, string name, string? sprite, Vector2 anchor, Vector2 pos, float scale = 1f)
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
