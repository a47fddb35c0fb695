namespace Platform.Typesetting;

/// <summary>
/// The right-to-left shaping step for Arabic texts. The text engine shapes at draw time from the
/// logical order (letters joined, runs right to left, vowel marks kept, digits as written), so the
/// step leaves the text as it is: no reversing and no presentation forms, which would break
/// measurement, wrapping and the shaper itself.
/// </summary>
public static class RightToLeftText
{
    /// <summary>The text to hand to a label; vowel marks and Western digits are kept.</summary>
    public static string Shape(string text) => text ?? string.Empty;

    /// <summary>Whether a text holds right-to-left letters (Arabic, Hebrew).</summary>
    public static bool HasRightToLeft(string text)
    {
        foreach (var c in text)
        {
            if ((c >= 0x0590 && c <= 0x08FF) || (c >= 0xFB1D && c <= 0xFDFF) || (c >= 0xFE70 && c <= 0xFEFF))
            {
                return true;
            }
        }

        return false;
    }
}
