namespace Platform.Typesetting;

/// <summary>
/// A shaped and wrapped text at one font size, in the caller's units (canvas units for the
/// interface). Measurement and drawing both read this, so they always agree.
/// </summary>
public sealed class TextLayout
{
    internal TextLayout(TextRequest request, IReadOnlyList<TextLine> lines, float width, float lineHeight, float ascent, bool splitsWord = false)
    {
        SplitsWord = splitsWord;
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

    /// <summary>
    /// The characters shaped to lay it out: the paragraphs once to choose the lines and each line
    /// once, so about twice the text's length where it wraps (the benchmark and tests read it).
    /// </summary>
    public long ShapedCharacters { get; init; }

    /// <summary>A word wider than the width limit was split between its letters to wrap (a run of a script written without spaces, such as Thai, is not a word here).</summary>
    public bool SplitsWord { get; }
}
