using System.Numerics;
using Platform;

namespace Chess;

/// <summary>The game's side of the interface builder: sprites by their name under Sprite/UI, and flat board sprites.</summary>
internal static class GameUi
{
    public static Sprite? Sprite(string name) => Resources.LoadSprite("Sprite/UI/" + name);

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
        Action onClick)
    {
        Sprite? faceSprite = Sprite(face);
        Sprite? iconSprite = icon != null ? Sprite(icon) : null;
        return Ui.Button(
            parent,
            name,
            face: faceSprite,
            fallback: fallback,
            icon: iconSprite,
            label: label,
            anchor: anchor,
            pos: pos,
            size: size,
            onClick: onClick);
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
