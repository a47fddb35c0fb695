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

    /// <summary>
    /// Lay the text out with each "\n" of <see cref="Value"/> as a space: a caption whose text
    /// carries a line break for other layouts reads on one line here.
    /// </summary>
    public bool LineBreaksAsSpaces { get; set; }

    /// <summary>
    /// Shrink the font (down to <see cref="MinFontSize"/>) until the text fits its rectangle, as a
    /// caption or a counter must; off, the text keeps its size and may overflow.
    /// </summary>
    public bool BestFit { get; set; }

    public float MinFontSize { get; set; } = 12f;

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or smaller to fit when <see cref="BestFit"/> is on.</summary>
    public float DrawnFontSize
    {
        get
        {
            if (!BestFit)
            {
                return FontSize;
            }

            var rect = Rect;
            var key = (Shown(), FontSize, rect.Width, rect.Height, Wrap, Bold, Family, LineSpacing);
            if (fitKey != key)
            {
                fitKey = key;
                fitSize = FitSize(rect.Width, rect.Height);
            }

            return fitSize;
        }
    }

    private (string, float, float, float, bool, bool, string?, float)? fitKey;
    private float fitSize;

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

    private TextRequest Request(float maxWidth) => Request(maxWidth, DrawnFontSize);

    private TextRequest Request(float maxWidth, float size) => new(Shown(), size, maxWidth > 0 ? maxWidth : 0, Family, Bold, LineSpacing);

    private string? shownFrom;
    private string shown = string.Empty;

    // The text as laid out; the mapped copy is kept until the value changes, so a frame makes none.
    private string Shown()
    {
        var value = Value ?? string.Empty;
        if (!LineBreaksAsSpaces || !value.Contains('\n'))
        {
            return value;
        }

        if (!ReferenceEquals(value, shownFrom))
        {
            shownFrom = value;
            shown = value.Replace('\n', ' ');
        }

        return shown;
    }

    // Steps of about 6 % from the set size down: the first that fits, else the smallest.
    private float FitSize(float width, float height)
    {
        var min = Math.Min(MinFontSize, FontSize);
        for (var size = FontSize; size > min; size *= 0.94f)
        {
            var layout = TextEngine.Layout(Request(Wrap ? width : 0, size));
            if ((width <= 0 || layout.Width <= width + 0.5f) && (height <= 0 || layout.Height <= height + 0.5f))
            {
                return size;
            }
        }

        return min;
    }
}
