using Platform.UI;

namespace Platform.Typesetting;

/// <summary>What to lay out: the cache key of a layout.</summary>
/// <param name="Text">The text in logical order; "\n" breaks a line.</param>
/// <param name="Size">Font size in the caller's units.</param>
/// <param name="MaxWidth">Width limit for wrapping; 0 or less means no limit.</param>
/// <param name="Family">Font family; null for the default family.</param>
/// <param name="Bold">Bold weight.</param>
/// <param name="LineSpacing">Multiplier of the font's natural line height.</param>
public readonly record struct TextRequest(
    string Text,
    float Size,
    float MaxWidth = 0,
    string? Family = null,
    bool Bold = false,
    float LineSpacing = 1f);
