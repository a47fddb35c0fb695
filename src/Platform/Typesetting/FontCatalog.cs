/*
 * Finds and remembers the Skia typefaces used for shaping. ForCodepoint first tries the face that
 * Family gives for the request, then looks in ByChar, and on a miss there searches the script's
 * family and the system's fallback, testing each candidate with Has. The dictionaries are plain
 * static state without a lock of their own; TextEngine reaches them while holding its gate. The
 * picks per character depend on TextEngine.Language, so they must be forgotten when it changes.
 */
using SkiaSharp;

namespace Platform.Typesetting;

/// <summary>
/// Picks a face for every character: the requested family when it has the glyph, else the Noto
/// family of the character's script, else whatever fontconfig offers for it, else the default face.
/// </summary>
internal static class FontCatalog
{
    private static readonly Dictionary<(string Family, bool Bold), SKTypeface> Families = [];
    private static readonly Dictionary<(int Codepoint, string Family, bool Bold), SKTypeface> ByChar = [];
    /// <summary>
    /// Code points a face was found to lack. Only failures are stored; a glyph that exists is
    /// looked up through the probe again each time.
    /// </summary>
    private static readonly Dictionary<SKTypeface, HashSet<int>> Missing = [];
    private static readonly Dictionary<SKTypeface, SKFont> Probes = [];

    public static SKTypeface Family(string family, bool bold)
    {
        if (Families.TryGetValue((family, bold), out var face))
        {
            return face;
        }

        var style = bold ? SKFontStyle.Bold : SKFontStyle.Normal;
        face = SKFontManager.Default.MatchFamily(family, style)
            ?? SKTypeface.FromFamilyName(family, style)
            ?? SKTypeface.Default;
        // Stored under the requested name even when the face is a substitute, so a family that is
        // not installed is searched for once.
        Families[(family, bold)] = face;
        return face;
    }

    /// <summary>Forgets the faces picked per character (they depend on the language).</summary>
    public static void ForgetCharacterFaces() => ByChar.Clear();

    public static bool Has(SKTypeface face, int codepoint)
    {
        if (Missing.TryGetValue(face, out var set) && set.Contains(codepoint))
        {
            return false;
        }

        if (!Probes.TryGetValue(face, out var probe))
        {
            probe = new SKFont(face);
            Probes[face] = probe;
        }

        // Glyph id 0 means the face has no glyph for the code point.
        if (probe.GetGlyph(codepoint) != 0)
        {
            return true;
        }

        if (set == null)
        {
            set = [];
            Missing[face] = set;
        }

        set.Add(codepoint);
        return false;
    }

    public static SKTypeface ForCodepoint(int codepoint, string family, bool bold)
    {
        var primary = Family(family, bold);
        if (Has(primary, codepoint))
        {
            return primary;
        }

        if (ByChar.TryGetValue((codepoint, family, bold), out var face))
        {
            return face;
        }

        face = primary;
        var scriptFamily = ScriptFamily(codepoint);
        if (scriptFamily != null && Has(Family(scriptFamily, bold), codepoint))
        {
            face = Family(scriptFamily, bold);
        }
        else
        {
            var style = bold ? SKFontStyle.Bold : SKFontStyle.Normal;
            var matched = SKFontManager.Default.MatchCharacter(family, style, [TextEngine.Language], codepoint);
            if (matched != null && Has(matched, codepoint))
            {
                face = matched;
            }
        }

        // The primary face is stored too when no candidate has the glyph, which saves repeating
        // the search.
        ByChar[(codepoint, family, bold)] = face;
        return face;
    }

    private static string? ScriptFamily(int c)
    {
        if ((c >= 0x0600 && c <= 0x06FF) || (c >= 0x0750 && c <= 0x077F) || (c >= 0x08A0 && c <= 0x08FF)
            || (c >= 0xFB50 && c <= 0xFDFF) || (c >= 0xFE70 && c <= 0xFEFF))
        {
            return "Noto Sans Arabic";
        }

        if (c >= 0x0590 && c <= 0x05FF)
        {
            return "Noto Sans Hebrew";
        }

        if ((c >= 0x0900 && c <= 0x097F) || (c >= 0xA8E0 && c <= 0xA8FF))
        {
            return "Noto Sans Devanagari";
        }

        if (c >= 0x0E00 && c <= 0x0E7F)
        {
            return "Noto Sans Thai";
        }

        // Must come before the Han test, whose range 0x2E80 to 0x9FFF also covers the jamo at
        // 0x3130 to 0x318F and would pick by language.
        if ((c >= 0x1100 && c <= 0x11FF) || (c >= 0x3130 && c <= 0x318F) || (c >= 0xAC00 && c <= 0xD7AF))
        {
            return "Noto Sans CJK KR";
        }

        if ((c >= 0x2E80 && c <= 0x9FFF) || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFF00 && c <= 0xFFEF)
            || (c >= 0x20000 && c <= 0x2FFFF))
        {
            // The exact tags must stand before the "zh" prefix: "zh-TW" gives TC, "zh-CN" falls
            // through to SC, and "ja" or an unlisted tag such as "en" gives JP.
            return TextEngine.Language switch
            {
                var l when l.StartsWith("ko", StringComparison.Ordinal) => "Noto Sans CJK KR",
                "zh-TW" or "zh-HK" or "zh-Hant" => "Noto Sans CJK TC",
                var l when l.StartsWith("zh", StringComparison.Ordinal) => "Noto Sans CJK SC",
                _ => "Noto Sans CJK JP",
            };
        }

        return null;
    }
}
