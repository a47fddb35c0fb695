using System.Numerics;
using Platform;

namespace Chess;

/// <summary>The game's side of the interface builder: sprites by their name under Sprite/UI, and flat board sprites.</summary>
internal static class GameUi
{
    /// <summary>
    /// The readable floor of a fitted text, in canvas units: 12 px (the size of a desktop's own
    /// interface text) in the game's own window, 540 by 960 either way up, where a unit is half a
    /// pixel; it grows with a larger window as the whole layout does (16 px at 1280 by 720).
    /// </summary>
    public const float ReadableSize = 24f;

    public static Sprite? Sprite(string name) => Resources.LoadSprite("Sprite/UI/" + name);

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
        Vector2 size) => Caption(Ui.Text(parent, name, value, fontSize, color, align, anchor, pos, size));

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
            Caption(caption, labelFloor);
        }

        return button;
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
