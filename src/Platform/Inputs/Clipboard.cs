namespace Platform.Inputs;

/// <summary>
/// The desktop's clipboard text, read through the window host; empty headless and in scripted
/// runs, so a run never depends on what the desktop holds.
/// </summary>
public static class Clipboard
{
    private static readonly Func<string?> None = () => null;

    /// <summary>Reads the clipboard; the window host sets it, tests replace it.</summary>
    public static Func<string?> Reader { get; set; } = None;

    /// <summary>The clipboard's text, empty when there is none or it cannot be read.</summary>
    public static string GetText()
    {
        try
        {
            return Reader() ?? string.Empty;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            return string.Empty;
        }
    }

    /// <summary>Back to no clipboard.</summary>
    public static void Reset() => Reader = None;
}
