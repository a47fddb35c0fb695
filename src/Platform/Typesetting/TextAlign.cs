namespace Platform.Typesetting;

/// <summary>How lines of a text sit across its width.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}
