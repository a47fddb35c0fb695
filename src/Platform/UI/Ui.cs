using System.Numerics;

namespace Platform;

/// <summary>
/// Shortcuts for building interface trees in code (templates): each makes a child object with its
/// rectangle placed by anchor (default the parent's centre), pivot (default the centre), position
/// and size in canvas units.
/// </summary>
public static class Ui
{
    private static readonly Vector2 Centre = new(0.5f);

    /// <summary>A root canvas scaled from 1080 × 1920 (match 0: width, 1: height).</summary>
    public static Canvas Canvas(string name, int sortOrder = 0, float match = 0f, bool behindScene = false)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.BehindScene = behindScene;
        obj.AddComponent<CanvasScaler>().MatchWidthOrHeight = match;
        return canvas;
    }

    /// <summary>An empty rectangle (a group, a row, a panel root).</summary>
    public static RectTransform Rect(SceneObject parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var obj = new SceneObject(name, parent);
        var rt = RectTransform.Of(obj);
        rt.Place(anchor ?? Centre, pivot ?? anchor ?? Centre, position, size);
        return rt;
    }

    /// <summary>A rectangle filling its parent (inset by margins).</summary>
    public static RectTransform Fill(SceneObject parent, string name, float margin = 0)
    {
        var obj = new SceneObject(name, parent);
        var rt = RectTransform.Of(obj);
        rt.Stretch(margin, margin, margin, margin);
        return rt;
    }

    public static Image Image(SceneObject parent, string name, Vector2 position, Vector2 size, Sprite? sprite = null, Color? color = null, Vector2? anchor = null, Vector2? pivot = null)
    {
        var rt = Rect(parent, name, position, size, anchor, pivot);
        var image = rt.Owner.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Platform.Color.White;
        return image;
    }

    public static Text Text(SceneObject parent, string name, string value, float fontSize, Vector2 position, Vector2 size, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? anchor = null)
    {
        var rt = Rect(parent, name, position, size, anchor);
        var text = rt.Owner.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color ?? Platform.Color.White;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A button: an image, an optional label filling it, and a click listener.</summary>
    public static Button Button(SceneObject parent, string name, Vector2 position, Vector2 size, Sprite? sprite = null, Color? color = null, Action? onClick = null, string? label = null, float fontSize = 48, Color? labelColor = null, Vector2? anchor = null)
    {
        var image = Image(parent, name, position, size, sprite, color, anchor);
        var button = image.Owner.AddComponent<Button>();
        button.TargetGraphic = image;
        if (onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }

        if (label != null)
        {
            var text = Fill(image.Owner, "Label").Owner.AddComponent<Text>();
            text.Value = label;
            text.FontSize = fontSize;
            text.Color = labelColor ?? Platform.Color.White;
        }

        return button;
    }
}
