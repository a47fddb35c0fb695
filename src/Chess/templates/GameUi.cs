using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Assets;
using Platform.Runtime;
using Platform.Scene3D;
using Platform.UI;

namespace Chess.Templates;

/// <summary>The game's side of the interface builder: sprites by their name under Sprite/UI, and flat board sprites.</summary>
internal static class GameUi
{
    /// <summary>
    /// The readable floor of a fitted text, in canvas units: 12 px (the size of a desktop's own
    /// interface text) in the game's own window, 540 by 960 either way up, where a unit is half a
    /// pixel; it grows with a larger window as the whole layout does (16 px at 1280 by 720).
    /// </summary>
    public const float ReadableSize = 24f;

    /// <summary>
    /// The face of the oblong button pictures (Button_Green and its kind), where their caption and
    /// icon stand: <see cref="FaceEdge"/> in from their sides and top, <see cref="FaceFoot"/> up from
    /// their foot (under the face the lip, the button's edge, and its shadow), in canvas units, as
    /// their border draws at its own size.
    /// </summary>
    public const float FaceEdge = 4f;

    /// <inheritdoc cref="FaceEdge"/>
    public const float FaceFoot = 12f;

    /// <summary>The room a caption keeps from the edges of the face it stands on, on one line or two.</summary>
    public const float CaptionMargin = 8f;

    /// <summary>How far above its picture's centre the face of an oblong button has its own.</summary>
    public const float FaceLift = (FaceFoot - FaceEdge) / 2f;

    public static Sprite? Sprite(string name) => Resources.LoadSprite("Sprite/UI/" + name);

    /// <summary>An oblong button picture, whose face stands on a lip.</summary>
    public static bool Lipped(string face) => face.StartsWith("Button_", StringComparison.Ordinal) && face != "Button_Round";

    /// <summary>The height a caption has on the face of an oblong button picture of this height.</summary>
    public static float CaptionHeight(float height) => height - FaceEdge - FaceFoot - (2f * CaptionMargin);

    /// <summary>
    /// Stretches a caption over the face of the oblong button picture it is drawn on, less its
    /// margin, <paramref name="left"/> and <paramref name="right"/> in from the picture's sides:
    /// centred on the face, not on the picture with its lip.
    /// </summary>
    public static void OnFace(Text caption, float left, float right) =>
        RectTransform.Of(caption.Owner).Stretch(left, FaceFoot + CaptionMargin, right, FaceEdge + CaptionMargin);

    /// <summary>A caption fitted to its box: as large as it fits up to its set size, on lines of whole words where that keeps it larger.</summary>
    public static Text Caption(Text text, float floor = ReadableSize)
    {
        text.Wrap = true;
        text.BestFit = true;
        text.MinFontSize = floor;
        return text;
    }

    /// <summary>
    /// A text of the game's interface, under the one fitting rule every text keeps: as large as it
    /// fits its box up to its set size, on lines of whole words where its box has room for them,
    /// and not below the readable floor where its box allows (a box that does not is a layout to mend).
    /// </summary>
    public static Text Text(
        SceneObject? parent,
        string name,
        string value,
        float fontSize,
        Color color,
        TextAnchor align,
        Vector2 anchor,
        Vector2 pos,
        Vector2 size) => Mark(Caption(Ui.Text(parent, name, value, fontSize, color, align, anchor, pos, size)));

    // The texts made here, under the one rule: the text check tells a text made another way.
    private static readonly ConditionalWeakTable<Text, object> Made = [];

    /// <summary>Whether the text was made by <see cref="Text"/> or as the caption of <see cref="Button"/>.</summary>
    internal static bool MadeHere(Text text) => Made.TryGetValue(text, out _);

    private static Text Mark(Text text)
    {
        Made.AddOrUpdate(text, Made);
        return text;
    }

    /// <summary>A button whose face and icon are named Sprite/UI sprites (a missing face shows the fallback colour).</summary>
    public static Button Button(
        SceneObject? parent,
        string name,
        string face,
        Color fallback,
        string? icon,
        string? label,
        Vector2 anchor,
        Vector2 pos,
        Vector2 size,
        Action onClick,
        float labelFloor = ReadableSize)
    {
        Sprite? faceSprite = Sprite(face);
        Sprite? iconSprite = icon != null ? Sprite(icon) : null;
        Button button = Ui.Button(
            parent,
            name,
            face: faceSprite,
            fallback: fallback,
            icon: iconSprite,
            label: label,
            anchor: anchor,
            pos: pos,
            size: size,
            onClick: onClick,
            labelFloor: labelFloor);
        if (button.Owner.Find("Label")?.GetComponent<Text>() is { } caption)
        {
            Mark(Caption(caption, labelFloor));
        }

        if (faceSprite != null && Lipped(face))
        {
            KeepOnFace(button.Owner, size);
        }

        return button;
    }

    /// <summary>
    /// Raises the icon and the caption of an oblong button to its face's centre, and keeps the
    /// caption on the face less its margin.
    /// </summary>
    private static void KeepOnFace(SceneObject button, Vector2 size)
    {
        foreach (SceneObject child in button.Children)
        {
            RectTransform.Of(child).AnchoredPosition += new Vector2(0f, FaceLift);
        }

        if (button.Find("Label") is { } label)
        {
            RectTransform rt = RectTransform.Of(label);
            float half = CaptionHeight(size.Y) / 2f;
            float top = MathF.Min(rt.AnchoredPosition.Y + (rt.Height / 2f), FaceLift + half);
            float bottom = MathF.Max(rt.AnchoredPosition.Y - (rt.Height / 2f), FaceLift - half);
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, (top + bottom) / 2f);
            rt.SetSize(new Vector2(rt.Width, MathF.Max(0f, top - bottom)));
        }
    }

    /// <summary>A flat sprite lying on the 3D board (turned 90 degrees about x), hidden or shown.</summary>
    public static SpriteRenderer Flat(
        SceneObject parent,
        string name,
        Sprite? sprite,
        Color color,
        float size,
        int order,
        float lift,
        bool active)
    {
        SceneObject obj = new(name, parent);
        obj.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        obj.Transform.LocalPosition = new Vector3(0f, lift, 0f);
        SpriteRenderer sr = obj.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.Color = color;
        sr.Size = new Vector2(size, size);
        sr.Order = order;
        obj.SetActive(active);
        return sr;
    }
}
