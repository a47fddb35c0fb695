using SkiaSharp;

namespace Platform.Typesetting;

/// <summary>One run of glyphs in one face, positioned from the start of its line.</summary>
public sealed class ShapedRun
{
    internal ShapedRun(SKTypeface typeface, ushort[] glyphs, SKPoint[] positions, float x, float width)
    {
        Typeface = typeface;
        Glyphs = glyphs;
        Positions = positions;
        X = x;
        Width = width;
    }

    public SKTypeface Typeface { get; }

    public ushort[] Glyphs { get; }

    /// <summary>Glyph origins relative to the run start, at the layout's font size.</summary>
    public SKPoint[] Positions { get; }

    /// <summary>Left edge of the run within its line.</summary>
    public float X { get; }

    public float Width { get; }
}
