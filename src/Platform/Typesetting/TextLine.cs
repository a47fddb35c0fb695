using Platform.UI;

namespace Platform.Typesetting;

/// <summary>One laid-out line: its runs in visual order, left to right.</summary>
public sealed class TextLine
{
    internal TextLine(string text, IReadOnlyList<ShapedRun> runs, float width, bool rightToLeft)
    {
        Text = text;
        Runs = runs;
        Width = width;
        RightToLeft = rightToLeft;
    }

    /// <summary>The line's characters in logical order (trailing spaces removed).</summary>
    public string Text { get; }

    public IReadOnlyList<ShapedRun> Runs { get; }

    public float Width { get; }

    public bool RightToLeft { get; }
}
