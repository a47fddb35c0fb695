namespace Platform;

/// <summary>
/// A shaped and wrapped text at one font size, in the caller's units (canvas units for the
/// interface). Measurement and drawing both read this, so they always agree.
/// </summary>
public sealed class TextLayout
{
    internal TextLayout(TextRequest request, IReadOnlyList<TextLine> lines, float width, float lineHeight, float ascent)
    {
        Request = request;
        Lines = lines;
        Width = width;
        LineHeight = lineHeight;
        Ascent = ascent;
    }

    public TextRequest Request { get; }

    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>The widest line's advance: the text's preferred width.</summary>
    public float Width { get; }

    /// <summary>All lines' height: the text's preferred height.</summary>
    public float Height => Lines.Count * LineHeight;

    public float LineHeight { get; }

    /// <summary>Distance from a line's top to its baseline.</summary>
    public float Ascent { get; }
}
