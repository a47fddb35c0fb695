using System.Numerics;

namespace Platform;

/// <summary>
/// A text in its rectangle: font size in canvas units, colour, alignment, wrapping at the
/// rectangle's width (or overflowing it), and its preferred size from the same shaper that draws it.
/// </summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    /// <summary>The text itself ("\n" breaks a line).</summary>
    public string Value { get; set; } = string.Empty;

    public float FontSize { get; set; } = 40;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Wrap lines at the rectangle's width; off, a line runs as long as it is.</summary>
    public bool Wrap { get; set; } = true;

    public bool Bold { get; set; }

    /// <summary>Font family; null for the default.</summary>
    public string? Family { get; set; }

    public float LineSpacing { get; set; } = 1f;

    /// <summary>Texts are measured in canvas units: one unit per pixel of the layout.</summary>
    public float PixelsPerUnit => 1f;

    /// <summary>Width of the longest line without a width limit.</summary>
    public float PreferredWidth => GetPreferredWidth();

    /// <summary>Height when wrapped at the current width (unwrapped when wrapping is off).</summary>
    public float PreferredHeight => GetPreferredHeight(Wrap ? Rect.Width : 0);

    public float GetPreferredWidth(float maxWidth = 0) => TextEngine.Layout(Request(maxWidth)).Width;

    /// <summary>Height of the text wrapped at <paramref name="maxWidth"/> (0: no limit).</summary>
    public float GetPreferredHeight(float maxWidth) => TextEngine.Layout(Request(maxWidth)).Height;

    public Vector2 GetPreferredSize(float maxWidth = 0)
    {
        var layout = TextEngine.Layout(Request(maxWidth));
        return new Vector2(layout.Width, layout.Height);
    }

    /// <summary>The layout that is drawn, wrapped as the component says.</summary>
    public TextLayout CurrentLayout => TextEngine.Layout(Request(Wrap ? Rect.Width : 0));

    internal TextAlign HorizontalAlign => Alignment switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => TextAlign.Left,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => TextAlign.Right,
        _ => TextAlign.Center,
    };

    /// <summary>0 top, 0.5 middle, 1 bottom.</summary>
    internal float VerticalFactor => Alignment switch
    {
        TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
        _ => 0.5f,
    };

    private TextRequest Request(float maxWidth) => new(Value ?? string.Empty, FontSize, maxWidth > 0 ? maxWidth : 0, Family, Bold, LineSpacing);
}
