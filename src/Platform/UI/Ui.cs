using System.Numerics;
using Platform.Assets;
using Platform.Runtime;

namespace Platform.UI;

/// <summary>
/// Shortcuts for building interface trees in code (templates): rectangles placed by anchor, position
/// and size in canvas units (the pivot defaults to the anchor), images, texts, buttons, canvases.
/// </summary>
public static class Ui
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    public static SceneObject Rect(SceneObject? parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        SceneObject obj = new(name, parent);
        obj.AddComponent<RectTransform>().Place(anchor, pivot ?? anchor, pos, size);
        return obj;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static SceneObject Full(SceneObject? parent, string name)
    {
        SceneObject obj = new(name, parent);
        obj.AddComponent<RectTransform>().Stretch();
        return obj;
    }

    /// <summary>An image on an existing object; a sprite with a border is nine-sliced.</summary>
    public static Image Image(SceneObject obj, Sprite? sprite, Color color, bool raycast = false)
    {
        Image img = obj.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.RaycastTarget = raycast;
        if (sprite is { HasBorder: true })
        {
            img.Type = ImageType.Sliced;
        }

        return img;
    }

    public static Image Image(
        SceneObject? parent,
        string name,
        Sprite? sprite,
        Color color,
        Vector2 anchor,
        Vector2 pos,
        Vector2 size,
        bool raycast = false) =>
        Image(Rect(parent, name, anchor, pos, size), sprite, color, raycast);

    public static Text Text(
        SceneObject? parent,
        string name,
        string value,
        float fontSize,
        Color color,
        TextAnchor align,
        Vector2 anchor,
        Vector2 pos,
        Vector2 size)
    {
        SceneObject obj = Rect(parent, name, anchor, pos, size);
        Text text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = align;
        return text;
    }

    /// <summary>
    /// A button with a face sprite (or a plain colour), an optional icon and an optional bold label
    /// fitted to what room it has, no smaller than <paramref name="labelFloor"/> where the face allows.
    /// </summary>
    public static Button Button(
        SceneObject? parent,
        string name,
        Sprite? face,
        Color fallback,
        Sprite? icon,
        string? label,
        Vector2 anchor,
        Vector2 pos,
        Vector2 size,
        Action onClick,
        float labelFloor = 12f)
    {
        SceneObject obj = Rect(parent, name, anchor, pos, size);
        Image(obj, face, face != null ? Platform.Runtime.Color.White : fallback, raycast: true);

        // A wide button sets its icon beside the label; a narrower one above it, the label taking
        // the whole width below on up to two lines. Either way the label keeps a margin from the
        // button's edges and fits what room it has, on lines of whole words where that keeps it
        // larger; a label that beside its icon would fall below the floor takes the whole face,
        // the icon standing at its corner as a mark.
        bool beside = icon != null && label != null && size.X >= 1.8f * size.Y;
        float above = Math.Min(size.Y * 0.34f, size.X * 0.5f);
        if (icon != null)
        {
            float side = label == null ? Math.Min(size.X, size.Y) * 0.62f : beside ? size.Y * 0.56f : above;
            Vector2 iconPos = label == null ? Vector2.Zero
                : beside ? new Vector2((-size.X * 0.5f) + (size.Y * 0.2f) + (side * 0.5f), 0f)
                : new Vector2(0f, (size.Y * 0.42f) - (side * 0.5f));
            Image(obj, "Icon", icon, Platform.Runtime.Color.White, Center, iconPos, new Vector2(side, side)).PreserveAspect = true;
        }

        if (label != null)
        {
            Vector2 labelPos;
            Vector2 labelSize;
            if (icon == null)
            {
                labelPos = Vector2.Zero;
                labelSize = new Vector2(size.X * 0.88f, size.Y * 0.8f);
            }
            else if (beside)
            {
                float iconRight = (size.Y * 0.2f) + (size.Y * 0.56f);
                float left = (-size.X * 0.5f) + iconRight + (size.Y * 0.1f);
                float right = (size.X * 0.5f) - (size.Y * 0.2f);
                labelPos = new Vector2((left + right) * 0.5f, 0f);
                labelSize = new Vector2(right - left, size.Y * 0.7f);
            }
            else
            {
                float top = (size.Y * 0.42f) - above - (size.Y * 0.03f);
                float bottom = -size.Y * 0.42f;
                labelPos = new Vector2(0f, (top + bottom) * 0.5f);
                labelSize = new Vector2(size.X * 0.88f, top - bottom);
            }

            Text text = Text(obj, "Label", label, icon == null || beside ? 44f : size.Y * 0.2f, Platform.Runtime.Color.White, TextAnchor.MiddleCenter, Center, labelPos, labelSize);
            text.Bold = true;
            text.BestFit = true;
            text.MinFontSize = labelFloor;
            if (beside && text.FittedSize < labelFloor && obj.Find("Icon") is { } mark)
            {
                RectTransform.Of(text.Owner).Place(Center, Center, Vector2.Zero, new Vector2(size.X * 0.88f, size.Y * 0.8f));
                float side = size.Y * 0.5f;
                RectTransform.Of(mark).Place(TopRight, Center, new Vector2(-side * 0.2f, -side * 0.2f), new Vector2(side, side));
            }
        }

        Button button = obj.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>The captions ("Label") of these buttons draw at one size: the captions of a row read alike.</summary>
    public static TextGroup OneLabelSize(IEnumerable<SceneObject> buttons)
    {
        List<Text> labels = [];
        foreach (SceneObject button in buttons)
        {
            if (button.Find("Label")?.GetComponent<Text>() is { } label)
            {
                labels.Add(label);
            }
        }

        return TextGroup.Of(labels);
    }

    /// <summary>A root (or nested) canvas scaled from a reference size (match 0: width, 1: height).</summary>
    public static SceneObject Canvas(SceneObject? parent, string name, Vector2 reference, float match, int sortOrder, bool behind = false)
    {
        SceneObject obj = new(name, parent);
        obj.AddComponent<RectTransform>();
        CanvasScaler scaler = obj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = reference;
        scaler.MatchWidthOrHeight = match;
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.BehindScene = behind;
        return obj;
    }
}
