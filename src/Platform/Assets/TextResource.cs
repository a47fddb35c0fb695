using Platform.UI;

namespace Platform.Assets;

/// <summary>One text file of a folder load: its name (file name without extension) and its text.</summary>
public sealed record TextResource(string Name, string Text);
