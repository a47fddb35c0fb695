using System.Globalization;
using Platform.UI;

namespace Platform.Typesetting;

/// <summary>
/// The Unicode bidirectional algorithm for one line of a paragraph without explicit embeddings:
/// character classes, the weak and neutral rules (W1–W7, N1–N2), implicit levels (I1–I2),
/// trailing white space (L1) and the reordering of levels into visual runs (L2). A run of
/// left-to-right text inside right-to-left text keeps its order, numbers included; mirrored
/// brackets are the shaper's (it mirrors in right-to-left runs).
/// </summary>
internal static class Bidi
{
    internal enum Class : byte
    {
        L,
        R,
        AL,
        EN,
        ES,
        ET,
        AN,
        CS,
        NSM,
        BN,
        B,
        S,
        WS,
        ON,
    }

    /// <summary>The bidirectional class of a code point, for the scripts and signs the game shows.</summary>
    public static Class Classify(int cp)
    {
        switch (cp)
        {
            case 0x200E:
                return Class.L;
            case 0x200F:
                return Class.R;
            case 0x061C:
                return Class.AL;
            case '\t' or 0x0B or 0x1F:
                return Class.S;
            case '\n' or '\r' or 0x1C or 0x1D or 0x1E or 0x85 or 0x2029:
                return Class.B;
            case '+' or '-' or 0x207A or 0x207B or 0x208A or 0x208B or 0x2212 or 0xFB29 or 0xFE62 or 0xFE63 or 0xFF0B or 0xFF0D:
                return Class.ES;
            case '#' or '$' or '%' or 0x00B0 or 0x00B1 or 0x066A or 0x2030 or 0x2031 or 0x2032 or 0x2033 or 0x2034 or 0x2213:
                return Class.ET;
            case ',' or '.' or '/' or ':' or 0x00A0 or 0x060C or 0x202F or 0x2044 or 0xFE50 or 0xFE52 or 0xFE55 or 0xFF0C or 0xFF0E or 0xFF0F or 0xFF1A:
                return Class.CS;
            case ' ' or 0x0C or 0x1680 or 0x2028 or 0x205F or 0x3000:
                return Class.WS;
            case 0x200C or 0x200D:
                return Class.BN;
        }

        if (cp is >= '0' and <= '9' || cp is >= 0x06F0 and <= 0x06F9 || cp is >= 0x2070 and <= 0x2079 || cp is >= 0x2080 and <= 0x2089)
        {
            return cp is 0x2071 or 0x2072 or 0x2073 ? Class.L : Class.EN;
        }

        if (cp is >= 0x0660 and <= 0x0669 || cp is 0x066B or 0x066C || cp is >= 0x0600 and <= 0x0605 || cp == 0x06DD)
        {
            return Class.AN;
        }

        if (cp is >= 0x2000 and <= 0x200A)
        {
            return Class.WS;
        }

        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
        {
            return Class.NSM;
        }

        if (cat == UnicodeCategory.CurrencySymbol)
        {
            return Class.ET;
        }

        if (cat is UnicodeCategory.Format or UnicodeCategory.Control)
        {
            return Class.BN;
        }

        // Hebrew, NKo, Samaritan, Mandaic and the Hebrew presentation forms.
        if (cp is >= 0x0590 and <= 0x05FF || cp is >= 0x07C0 and <= 0x085F || cp is >= 0xFB1D and <= 0xFB4F)
        {
            return Class.R;
        }

        // Arabic, Syriac, Thaana and the Arabic presentation forms: letters and their punctuation.
        if (cp is >= 0x0600 and <= 0x07BF || cp is >= 0x0860 and <= 0x08FF || cp is >= 0xFB50 and <= 0xFDFF || cp is >= 0xFE70 and <= 0xFEFF)
        {
            return Class.AL;
        }

        return cat switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.LetterNumber or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.PrivateUse => Class.L,
            UnicodeCategory.SpaceSeparator => Class.WS,
            _ => Class.ON,
        };
    }

    /// <summary>The resolved embedding level of each UTF-16 unit of text[start, end), at paragraph level 0 or 1.</summary>
    public static byte[] Levels(string text, int start, int end, bool rtl)
    {
        var n = Math.Max(0, end - start);
        var t = new Class[n];
        for (var i = 0; i < n; i++)
        {
            var idx = start + i;
            if (i > 0 && char.IsLowSurrogate(text[idx]) && char.IsHighSurrogate(text[idx - 1]))
            {
                t[i] = t[i - 1];
                continue;
            }

            var cp = char.IsHighSurrogate(text[idx]) && idx + 1 < end && char.IsLowSurrogate(text[idx + 1])
                ? char.ConvertToUtf32(text[idx], text[idx + 1])
                : text[idx];
            t[i] = Classify(cp);
        }

        var original = (Class[])t.Clone();
        var sos = rtl ? Class.R : Class.L;

        // W1 (and X9: a boundary neutral takes the class before it, like a mark).
        for (var i = 0; i < n; i++)
        {
            if (t[i] is Class.NSM or Class.BN)
            {
                t[i] = i > 0 ? t[i - 1] : sos;
            }
        }

        // W2, W3.
        var lastStrong = sos;
        for (var i = 0; i < n; i++)
        {
            switch (t[i])
            {
                case Class.L or Class.R or Class.AL:
                    lastStrong = t[i];
                    break;
                case Class.EN when lastStrong == Class.AL:
                    t[i] = Class.AN;
                    break;
            }
        }

        for (var i = 0; i < n; i++)
        {
            if (t[i] == Class.AL)
            {
                t[i] = Class.R;
            }
        }

        // W4: one separator between two numbers of one kind joins them.
        for (var i = 1; i + 1 < n; i++)
        {
            if (t[i] == Class.ES && t[i - 1] == Class.EN && t[i + 1] == Class.EN)
            {
                t[i] = Class.EN;
            }
            else if (t[i] == Class.CS && t[i - 1] == t[i + 1] && t[i - 1] is Class.EN or Class.AN)
            {
                t[i] = t[i - 1];
            }
        }

        // W5: terminators next to European numbers.
        for (var i = 0; i < n; i++)
        {
            if (t[i] != Class.ET)
            {
                continue;
            }

            var j = i;
            while (j < n && t[j] == Class.ET)
            {
                j++;
            }

            if ((i > 0 && t[i - 1] == Class.EN) || (j < n && t[j] == Class.EN))
            {
                for (var k = i; k < j; k++)
                {
                    t[k] = Class.EN;
                }
            }

            i = j - 1;
        }

        // W6, W7.
        lastStrong = sos;
        for (var i = 0; i < n; i++)
        {
            switch (t[i])
            {
                case Class.ES or Class.ET or Class.CS:
                    t[i] = Class.ON;
                    break;
                case Class.L or Class.R:
                    lastStrong = t[i];
                    break;
                case Class.EN when lastStrong == Class.L:
                    t[i] = Class.L;
                    break;
            }
        }

        // N1, N2: neutrals between two strong sides of one direction take it (numbers count as
        // right to left), the others the paragraph's.
        for (var i = 0; i < n; i++)
        {
            if (!IsNeutral(t[i]))
            {
                continue;
            }

            var j = i;
            while (j < n && IsNeutral(t[j]))
            {
                j++;
            }

            var before = i > 0 ? StrongSide(t[i - 1]) : sos;
            var after = j < n ? StrongSide(t[j]) : sos;
            var value = before == after ? before : sos;
            for (var k = i; k < j; k++)
            {
                t[k] = value;
            }

            i = j - 1;
        }

        // I1, I2.
        var levels = new byte[n];
        var paragraph = (byte)(rtl ? 1 : 0);
        for (var i = 0; i < n; i++)
        {
            levels[i] = (rtl, t[i]) switch
            {
                (false, Class.R) => 1,
                (false, Class.EN or Class.AN) => 2,
                (false, _) => 0,
                (true, Class.L or Class.EN or Class.AN) => 2,
                (true, _) => 1,
            };
        }

        // L1: separators, and the white space before them or at the line's end, take the paragraph's level.
        var trailing = true;
        for (var i = n - 1; i >= 0; i--)
        {
            var c = original[i];
            if (c is Class.S or Class.B)
            {
                levels[i] = paragraph;
                trailing = true;
            }
            else if (trailing && c is Class.WS or Class.BN)
            {
                levels[i] = paragraph;
            }
            else
            {
                trailing = false;
            }
        }

        return levels;
    }

    /// <summary>Runs of one level in visual order, left to right (L2); an odd level runs right to left.</summary>
    public static List<(int Start, int End, int Level)> VisualRuns(byte[] levels)
    {
        var runs = new List<(int Start, int End, int Level)>();
        for (var i = 0; i < levels.Length;)
        {
            var j = i + 1;
            while (j < levels.Length && levels[j] == levels[i])
            {
                j++;
            }

            runs.Add((i, j, levels[i]));
            i = j;
        }

        var highest = 0;
        var lowestOdd = int.MaxValue;
        foreach (var r in runs)
        {
            highest = Math.Max(highest, r.Level);
            if ((r.Level & 1) == 1)
            {
                lowestOdd = Math.Min(lowestOdd, r.Level);
            }
        }

        for (var level = highest; level >= lowestOdd; level--)
        {
            for (var i = 0; i < runs.Count;)
            {
                if (runs[i].Level < level)
                {
                    i++;
                    continue;
                }

                var j = i;
                while (j < runs.Count && runs[j].Level >= level)
                {
                    j++;
                }

                runs.Reverse(i, j - i);
                i = j;
            }
        }

        return runs;
    }

    /// <summary>The line's units in visual order, left to right (tests and diagnostics).</summary>
    public static string Visual(string text, bool rtl)
    {
        var levels = Levels(text, 0, text.Length, rtl);
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var (s, e, level) in VisualRuns(levels))
        {
            if ((level & 1) == 1)
            {
                for (var i = e - 1; i >= s; i--)
                {
                    sb.Append(text[i]);
                }
            }
            else
            {
                sb.Append(text, s, e - s);
            }
        }

        return sb.ToString();
    }

    private static bool IsNeutral(Class c) => c is Class.B or Class.S or Class.WS or Class.ON;

    private static Class StrongSide(Class c) => c is Class.L ? Class.L : Class.R;
}
