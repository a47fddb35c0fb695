using System.Numerics;
using Chess.Foundation.Localization;
using Platform.Assets;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Templates;

/// <summary>
/// The pieces the popup templates are made of: the inks, the colours drawn where a sprite is
/// missing, roots, panels, titles, labels, buttons and pictures. The reward popups' own pieces are
/// in PopupKit.Rewards.cs.
/// </summary>
internal static partial class PopupKit
{
    public static readonly Color Ink = new(0.27f, 0.17f, 0.1f);
    public static readonly Color SoftInk = new(0.45f, 0.33f, 0.22f);

    // What a damaged install shows in place of a missing sprite.
    public static readonly Color PanelFallback = new(0.96f, 0.93f, 0.86f, 0.98f);
    public static readonly Color HeaderFallback = new(0.93f, 0.7f, 0.25f);
    public static readonly Color GreenFallback = new(0.2f, 0.6f, 0.3f);
    public static readonly Color BlueFallback = new(0.2f, 0.45f, 0.8f);
    public static readonly Color GreyFallback = new(0.45f, 0.45f, 0.45f);
    public static readonly Color GoldFallback = new(0.9f, 0.65f, 0.15f);
    public static readonly Color BrightGoldFallback = new(0.95f, 0.7f, 0.2f);
    public static readonly Color RedFallback = new(0.8f, 0.25f, 0.2f);

    /// <summary>The frame round the chosen tile of a picker (themes, levels).</summary>
    public static readonly Color FrameFallback = new(1f, 0.85f, 0.3f);

    /// <summary>A localized text, the key itself when the tables lack it.</summary>
    public static string T(string key) => key.Length == 0 ? key : LanguageService.Instance.GetStringByKey(key, key);

    /// <summary>A popup root that fills the popup layer (no graphic of its own).</summary>
    public static SceneObject Root(string name)
    {
        SceneObject obj = new(name);
        obj.AddComponent<RectTransform>().Stretch();
        return obj;
    }

    /// <summary>The light panel face on an object, taking the presses that land on it unless told not to.</summary>
    public static Image PanelFace(SceneObject obj, bool raycast = true)
    {
        Sprite? face = GameUi.Sprite("Panel");
        return Ui.Image(obj, face, face != null ? Color.White : PanelFallback, raycast: raycast);
    }

    /// <summary>The light popup panel, centred, taking the presses that land on it.</summary>
    public static SceneObject Box(SceneObject? parent, string name, Vector2 size, Vector2? pos = null)
    {
        SceneObject obj = Ui.Rect(parent, name, anchor: Ui.Center, pos: pos ?? Vector2.Zero, size: size);
        PanelFace(obj);
        return obj;
    }

    /// <summary>The gold title strip across the top of a panel, with its caption.</summary>
    public static Text Header(SceneObject box, string key, float width, string name = "Title")
    {
        Sprite? strip = GameUi.Sprite("Panel_Header");
        SceneObject obj = Ui.Rect(box, name + "Strip", anchor: Ui.Top, pos: new Vector2(0f, -24f), size: new Vector2(width, 120f));
        Ui.Image(obj, strip, strip != null ? Color.White : HeaderFallback);
        Text title = GameUi.Text(
            obj,
            name,
            value: T(key),
            fontSize: 58f,
            color: Color.White,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Center,
            pos: Vector2.Zero,
            size: new Vector2(width - 80f, 110f));
        title.Bold = true;
        return title;
    }

    public static Text Label(SceneObject parent, string name, string key, float size, Vector2 anchor, Vector2 pos, Vector2 dims, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        Text text = GameUi.Text(
            parent,
            name,
            value: T(key),
            fontSize: size,
            color: color ?? Ink,
            align: align,
            anchor: anchor,
            pos: pos,
            size: dims);
        return text;
    }

    /// <summary>A coloured button with a localized caption and an optional icon.</summary>
    public static Button Action(SceneObject parent, string name, string face, Color fallback, string key, Vector2 anchor, Vector2 pos, Vector2 size, Action onClick, string? icon = null, float labelFloor = GameUi.ReadableSize)
    {
        Button button = GameUi.Button(
            parent,
            name,
            face: face,
            fallback: fallback,
            icon: icon,
            label: T(key),
            anchor: anchor,
            pos: pos,
            size: size,
            onClick: onClick,
            labelFloor: labelFloor);
        if (BoldLabel(button) is { } label && icon == null)
        {
            // On the face the whole width less its margin, and its height less the same margin: a
            // caption on two lines is centred on the face as one line is.
            label.FontSize = Math.Min(50f, size.Y * 0.4f);
            RectTransform rt = RectTransform.Of(label.Owner);
            bool lipped = GameUi.Lipped(face) && GameUi.Sprite(face) != null;
            rt.AnchoredPosition = new Vector2(0f, lipped ? GameUi.FaceLift : 0f);
            rt.SetSize(new Vector2(size.X - 24f, lipped ? GameUi.CaptionHeight(size.Y) : size.Y));
        }

        return button;
    }

    /// <summary>The button's caption in the bold weight of every popup button (null for a button without one).</summary>
    public static Text? BoldLabel(Button button)
    {
        Text? label = button.Owner.Find("Label")?.GetComponent<Text>();
        if (label != null)
        {
            label.Bold = true;
        }

        return label;
    }

    /// <summary>A button whose face image is swapped between the chosen and the other look.</summary>
    public static Image LookButton(SceneObject parent, string name, string key, Vector2 anchor, Vector2 pos, Vector2 size, Action onClick)
    {
        SceneObject obj = Ui.Rect(parent, name, anchor: anchor, pos: pos, size: size);
        Image face = Ui.Image(obj, GameUi.Sprite("Button_Grey"), Color.White, raycast: true);
        face.Type = ImageType.Sliced;
        // Both looks are oblong button pictures: the caption stands on the face, above the lip.
        GameUi.Text(
            obj,
            "Label",
            value: T(key),
            fontSize: 40f,
            color: Color.White,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Center,
            pos: new Vector2(0f, GameUi.FaceLift),
            size: new Vector2(size.X * 0.92f, MathF.Min(size.Y * 0.8f, GameUi.CaptionHeight(size.Y)))).Bold = true;
        obj.AddComponent<Button>().OnClick.AddListener(onClick);
        return face;
    }

    /// <summary>The two looks of <see cref="LookButton"/>: chosen, then the other.</summary>
    public static List<Sprite?> Looks() => [GameUi.Sprite("Button_Blue"), GameUi.Sprite("Button_Grey")];

    /// <summary>A full-screen transparent catcher (inactive until needed).</summary>
    public static SceneObject Catcher(SceneObject parent, string name, Action onClick)
    {
        SceneObject obj = Ui.Full(parent, name);
        Ui.Image(obj, null, Color.Clear, raycast: true);
        obj.AddComponent<Button>().OnClick.AddListener(onClick);
        obj.SetActive(false);
        return obj;
    }

    /// <summary>An image of a fixed size that keeps its sprite's proportions.</summary>
    public static Image Picture(SceneObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 pos, Vector2 size, float angle = 0f)
    {
        Image img = Ui.Image(parent, name, sprite: sprite, color: Color.White, anchor: anchor, pos: pos, size: size);
        img.PreserveAspect = true;
        if (angle != 0f)
        {
            RectTransform.Of(img.Owner).Rotation = angle;
        }

        return img;
    }

    /// <summary>A vertical (or horizontal) scroll area clipped to its rectangle, with its content.</summary>
    public static ScrollView Scroller(SceneObject viewport, bool vertical, out RectTransform content, Vector2 contentAnchor, Vector2 contentSize)
    {
        viewport.AddComponent<ClipMask>().ShowGraphic = false;
        Ui.Image(viewport, null, Color.Clear, raycast: true);
        SceneObject contentObj = Ui.Rect(viewport, "content", anchor: contentAnchor, pos: Vector2.Zero, size: contentSize);
        content = RectTransform.Of(contentObj);
        ScrollView sv = viewport.AddComponent<ScrollView>();
        sv.Content = content;
        sv.Horizontal = !vertical;
        sv.Vertical = vertical;
        sv.MovementType = MovementType.Clamped;
        return sv;
    }

    /// <summary>
    /// A text that shrinks to its box (one line, or its lines when it wraps): some languages run
    /// much longer than English.
    /// </summary>
    public static Text Fit(Text text, bool wrapped = false)
    {
        text.Wrap = wrapped;
        text.BestFit = true;
        text.MinFontSize = GameUi.ReadableSize;
        return text;
    }

    /// <summary>Makes the position given at creation the element's centre (the builders pivot on the anchor).</summary>
    public static T Centered<T>(T c)
        where T : Component
    {
        RectTransform.Of(c.Owner).Pivot = new Vector2(0.5f, 0.5f);
        return c;
    }
}
