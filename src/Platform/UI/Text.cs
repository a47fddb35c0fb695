using System.Numerics;
using Platform.Typesetting;

namespace Platform.UI;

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
    /// Fit the text to its rectangle, as a caption or a counter must: the largest size up to
    /// <see cref="FontSize"/> at which it fits, on one line or, where it wraps, on lines of whole
    /// words; smaller than <see cref="MinFontSize"/> only where nothing fits at that size. Off, the
    /// text keeps its size and may overflow.
    /// </summary>
    public bool BestFit { get; set; }

    /// <summary>The readable floor of <see cref="BestFit"/>.</summary>
    public float MinFontSize { get; set; } = 12f;

    /// <summary>Texts drawn at one size, the smallest their shown members fit at (a row of captions); null for none.</summary>
    public TextGroup? Group
    {
        get => group;
        set
        {
            if (group == value)
            {
                return;
            }

            group?.Remove(this);
            group = value;
            group?.Add(this);
        }
    }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or that of its fit and its group when <see cref="BestFit"/> is on.</summary>
    public float DrawnFontSize => group?.SizeFor(this) ?? FittedSize;

    /// <summary>The size this text alone fits at (its group aside).</summary>
    public float FittedSize
    {
        get
        {
            if (!BestFit)
            {
                return FontSize;
            }

            var rect = Rect;
            var key = (Shown(), FontSize, MinFontSize, rect.Width, rect.Height, Wrap, Bold, Family, LineSpacing);
            if (fitKey != key)
            {
                fitKey = key;
                fitSize = FitSize(rect.Width, rect.Height);
            }

            return fitSize;
        }
    }

    private TextGroup? group;
    private (string, float, float, float, float, bool, bool, string?, float)? fitKey;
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

    // Steps of about 3 % from the set size down: the first that fits. Below the floor only to stay
    // inside the rectangle, and then no smaller than a fifth of the floor.
    private float FitSize(float width, float height)
    {
        var floor = Math.Min(MinFontSize, FontSize);
        var size = FontSize;
        for (; size > floor; size *= 0.97f)
        {
            if (Fits(size, width, height))
            {
                return size;
            }
        }

        for (size = floor; size > floor * 0.2f; size *= 0.94f)
        {
            if (Fits(size, width, height))
            {
                return size;
            }
        }

        return size;
    }

    private bool Fits(float size, float width, float height)
    {
        var layout = TextEngine.Layout(Request(Wrap ? width : 0, size));
        return !layout.SplitsWord
            && (width <= 0 || layout.Width <= width + 0.5f)
            && (height <= 0 || layout.Height <= height + 0.5f);
    }
}
