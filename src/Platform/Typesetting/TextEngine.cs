/*
 * Turns a text request into positioned glyph lines, and those lines into an RGBA bitmap. On a
 * cache miss Layout calls Build, which cuts the text at newlines; WrapParagraph chooses the line
 * ends, ShapeLine divides a line by direction and face, and ShapeRun hands each piece to HarfBuzz.
 * Rasterize draws the glyphs of a finished layout without shaping again. Gate guards the layout
 * and shaper caches, the character counter and the font catalog's dictionaries; the private
 * methods take no lock and rely on their public caller holding it.
 */
using System.Globalization;
using System.Text;
using HarfBuzzSharp;
using Platform.Runtime;
using Platform.UI;
using SkiaSharp;
using SkiaSharp.HarfBuzz;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace Platform.Typesetting;

/// <summary>
/// Text shaping (HarfBuzz), wrapping, measurement and rasterising (Skia). Layouts are cached per
/// request; bitmaps are made on demand by the renderer, which keeps its own texture cache.
/// All calls are serialised, so tests may measure from any thread.
/// </summary>
public static class TextEngine
{
    private const int LayoutCacheLimit = 4096;

    private static readonly object Gate = new();
    private static readonly Dictionary<TextRequest, TextLayout> Layouts = [];
    /// <summary>
    /// One shaper per face, added by ShapeRun on first use. They depend on the face alone, so a
    /// language change or ClearCache leaves them in place.
    /// </summary>
    private static readonly Dictionary<SKTypeface, SKShaper> Shapers = [];

    /// <summary>
    /// What Classify says of a code point. ParagraphIsRtl looks for the first Left or Right, and
    /// ShapeLine lets Number, Neutral and Mark stay in the preceding face. The visual order of runs
    /// comes from the Bidi levels instead.
    /// </summary>
    private enum Dir : byte
    {
        Left,
        Right,
        Number,
        Neutral,
        Mark,
    }

    /// <summary>The family used when a request names none.</summary>
    public static string DefaultFamily { get; set; } = "Noto Sans";

    private static string language = "ja";

    /// <summary>Language tag that picks the Han variant (ja, ko, zh-CN, zh-TW); a change forgets the faces and layouts chosen under the old one.</summary>
    public static string Language
    {
        get => language;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (Gate)
            {
                if (language == value)
                {
                    return;
                }

                // The new tag and both clearings share one hold of the gate, so no layout can be
                // built from faces picked under the old language and cached after the change.
                language = value;
                FontCatalog.ForgetCharacterFaces();
                Layouts.Clear();
            }
        }
    }

    // Characters shaped since the engine started (under the gate): a layout's cost.
    private static long shapedCharacters;

    /// <summary>Cached layouts (for the developer's memory log).</summary>
    public static int LayoutCount
    {
        get
        {
            lock (Gate)
            {
                return Layouts.Count;
            }
        }
    }

    /// <summary>Lays out a text (cached).</summary>
    public static TextLayout Layout(TextRequest request)
    {
        lock (Gate)
        {
            if (Layouts.TryGetValue(request, out var cached))
            {
                return cached;
            }

            // A full cache is emptied as a whole rather than by age, which keeps it at 4096
            // entries or fewer. Layouts already handed out stay usable by their holders.
            if (Layouts.Count >= LayoutCacheLimit)
            {
                Layouts.Clear();
            }

            var layout = Build(request);
            // Keyed by the request as it came in, not by the layout's own Request, whose line ends
            // Build has normalised; a text with "\r\n" is thus found again.
            Layouts[request] = layout;
            return layout;
        }
    }

    /// <summary>Preferred size of a text under an optional width limit.</summary>
    public static (float Width, float Height) Measure(string text, float size, float maxWidth = 0, string? family = null, bool bold = false)
    {
        // Goes through the layout cache, so measuring a request and then laying out an equal one
        // shapes it once. A maxWidth of 0 means no wrapping.
        var layout = Layout(new TextRequest(text, size, maxWidth, family, bold));
        return (layout.Width, layout.Height);
    }

    /// <summary>Draws a layout white on transparent at <paramref name="scale"/> pixels per unit.</summary>
    public static TextBitmap Rasterize(TextLayout layout, float scale, TextAlign align)
    {
        lock (Gate)
        {
            // Keep the bitmap within what any texture can hold.
            const float maxSide = 8000f;
            if (layout.Width * scale > maxSide || layout.Height * scale > maxSide)
            {
                // The tighter side decides: 1000 by 50 units at scale 10 would be 10000 pixels
                // wide, so the scale becomes min(8000 / 1000, 8000 / 50) = 8. The bitmap carries
                // the scale really used, and callers must read it from there. Math.Max(1, ...)
                // keeps a zero side from dividing.
                scale = Math.Min(maxSide / Math.Max(1, layout.Width), maxSide / Math.Max(1, layout.Height));
            }

            var size = layout.Request.Size;
            // Padding is in pixels and grows with the drawn size. At size 32 and scale 1 it is
            // ceil(6.8) = 7 across and ceil(14.8) = 15 down, so a layout of 100 by 40 gets a
            // bitmap of 114 by 70.
            var padX = MathF.Ceiling(2 + (size * scale * 0.15f));
            var padY = MathF.Ceiling(2 + (size * scale * 0.4f));
            var w = Math.Max(1, (int)MathF.Ceiling((layout.Width * scale) + (2 * padX)));
            var h = Math.Max(1, (int)MathF.Ceiling((layout.Height * scale) + (2 * padY)));
            var pixels = new byte[w * h * 4];
            // Nothing to draw, as for an empty text: the caller still gets a valid, fully
            // transparent bitmap that consists of the padding.
            if (layout.Lines.Count == 0 || layout.Width <= 0)
            {
                return new TextBitmap(w, h, pixels, padX, padY, scale);
            }

            using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bitmap))
            using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
            {
                canvas.Clear(SKColors.Transparent);
                // Translate comes before Scale so that the padding stays in pixels while
                // everything drawn afterwards is in layout units.
                canvas.Translate(padX, padY);
                canvas.Scale(scale);
                var factor = align switch { TextAlign.Center => 0.5f, TextAlign.Right => 1f, _ => 0f };
                for (var i = 0; i < layout.Lines.Count; i++)
                {
                    var line = layout.Lines[i];
                    // The slack is measured against the layout's width, which is its widest line
                    // and not the request's limit. With a layout of 100 and a line of 60, centre
                    // starts at 20 and right at 40.
                    var x0 = (layout.Width - line.Width) * factor;
                    var baseline = (i * layout.LineHeight) + layout.Ascent;
                    foreach (var run in line.Runs)
                    {
                        if (run.Glyphs.Length == 0)
                        {
                            continue;
                        }

                        using var font = MakeFont(run.Typeface, size);
                        using var builder = new SKTextBlobBuilder();
                        builder.AddPositionedRun(run.Glyphs, font, run.Positions);
                        using var blob = builder.Build();
                        if (blob != null)
                        {
                            canvas.DrawText(blob, x0 + run.X, baseline, paint);
                        }
                    }
                }
            }

            // Unpremultiply for the texture upload (white text: colour channels come out 255).
            var src = bitmap.GetPixelSpan();
            for (var p = 0; p < pixels.Length; p += 4)
            {
                var a = src[p + 3];
                // Skipping clear pixels avoids a division by zero and leaves their four bytes at
                // zero. Elsewhere a premultiplied 128 at alpha 128 becomes 128 * 255 / 128 = 255.
                if (a == 0)
                {
                    continue;
                }

                pixels[p] = (byte)Math.Min(255, src[p] * 255 / a);
                pixels[p + 1] = (byte)Math.Min(255, src[p + 1] * 255 / a);
                pixels[p + 2] = (byte)Math.Min(255, src[p + 2] * 255 / a);
                pixels[p + 3] = a;
            }

            return new TextBitmap(w, h, pixels, padX, padY, scale);
        }
    }

    /// <summary>Forgets every cached layout (the font language changed).</summary>
    public static void ClearCache()
    {
        lock (Gate)
        {
            Layouts.Clear();
        }
    }

    /// <summary>
    /// Metrics, shaping and drawing all take their font from here, so the advances measured match
    /// the glyphs drawn. Without hinting and with linear metrics, glyph positions do not snap to
    /// pixels, which lets one layout be drawn at different scales.
    /// </summary>
    private static SKFont MakeFont(SKTypeface face, float size) => new(face, size)
    {
        Subpixel = true,
        LinearMetrics = true,
        Hinting = SKFontHinting.None,
        Edging = SKFontEdging.Antialias,
    };

    private static TextLayout Build(TextRequest request)
    {
        var family = request.Family ?? DefaultFamily;
        var size = request.Size > 0 ? request.Size : 1;
        var primary = FontCatalog.Family(family, request.Bold);
        using var metricsFont = MakeFont(primary, size);
        var m = metricsFont.Metrics;
        var natural = m.Descent - m.Ascent + m.Leading;
        var lineHeight = natural * request.LineSpacing;
        var ascent = -m.Ascent + ((lineHeight - natural) / 2);

        var shapedBefore = shapedCharacters;
        var lines = new List<TextLine>();
        var text = (request.Text ?? string.Empty).Replace("\r\n", "\n", StringComparison.Ordinal);
        var width = 0f;
        var start = 0;
        var splitsWord = false;
        // The bound includes text.Length so that an empty text yields one empty line and "a\n"
        // yields two, the second of them empty.
        while (start <= text.Length)
        {
            var nl = text.IndexOf('\n', start);
            var end = nl < 0 ? text.Length : nl;
            splitsWord |= WrapParagraph(text, start, end, family, request.Bold, size, request.MaxWidth, lines);
            if (nl < 0)
            {
                break;
            }

            start = nl + 1;
        }

        foreach (var line in lines)
        {
            width = Math.Max(width, line.Width);
        }

        return new TextLayout(request with { Text = text }, lines, width, lineHeight, ascent, splitsWord)
        {
            // The gate is held for the whole build, so the difference counts this layout alone.
            // Text shaped more than once while wrapping counts each time.
            ShapedCharacters = shapedCharacters - shapedBefore,
        };
    }

    // True when a word wider than the limit had to be split between graphemes.
    //
    // Greedy, and linear in the paragraph's length: the paragraph is shaped once for the advance
    // of each character, the lines are chosen on those sums, and each line is shaped once to be
    // drawn. The shaped line is what must fit: one wider than its sums said (a pair kerned or
    // faced otherwise at a line's start) gives back its last segment.
    private static bool WrapParagraph(string text, int start, int end, string family, bool bold, float size, float maxWidth, List<TextLine> lines)
    {
        // Decided once for the whole paragraph and passed to each of its lines, so a wrapped line
        // that holds only Latin words still has the base direction of an Arabic paragraph.
        var rtl = ParagraphIsRtl(text, start, end);
        var trimmed = TrimEnd(text, start, end);
        if (maxWidth <= 0 || start == end)
        {
            lines.Add(ShapeLine(text, start, trimmed, rtl, family, bold, size));
            return false;
        }

        // A small allowance for float rounding, so that a text limited to its own measured width
        // is not wrapped.
        var limit = maxWidth + 0.01f;
        // One entry more than there are characters, so that the sum up to the paragraph's end can
        // be read as well. ShapeLine first fills it with advances, which the loop below turns into
        // sums.
        var reach = new float[end - start + 1];
        var whole = ShapeLine(text, start, trimmed, rtl, family, bold, size, reach);
        if (whole.Width <= limit)
        {
            lines.Add(whole);
            return false;
        }

        // reach[i]: the width of [start, start + i) as the paragraph's shaping has it.
        var sum = 0f;
        // Advances 10, 12, 8, 0 become 0, 10, 22, 30: each entry is the width before its
        // character.
        for (var i = 0; i < reach.Length; i++)
        {
            var advance = reach[i];
            reach[i] = sum;
            sum += advance;
        }

        var splitsWord = false;
        var breaks = BreakPositions(text, start, end);
        var next = 0;
        var pos = start;
        while (pos < end)
        {
            // Finds the first break after pos. The last break equals end and pos is below end
            // here, so the index stays inside the list.
            while (breaks[next] <= pos)
            {
                next++;
            }

            // The farthest break the sums let fit.
            var fit = next - 1;
            while (fit + 1 < breaks.Count && Reach(reach, start, pos, TrimEnd(text, pos, breaks[fit + 1])) <= limit)
            {
                fit++;
            }

            TextLine? best = null;
            var bestEnd = -1;
            // Usually the first candidate fits and the line is shaped once. Each failure drops one
            // segment, down to the first break after pos.
            for (var k = fit; k >= next; k--)
            {
                var candidate = ShapeLine(text, pos, TrimEnd(text, pos, breaks[k]), rtl, family, bold, size);
                if (candidate.Width <= limit)
                {
                    best = candidate;
                    bestEnd = breaks[k];
                    break;
                }
            }

            if (best == null)
            {
                // One segment wider than the limit: split it between graphemes.
                (best, bestEnd) = SplitLongSegment(text, pos, breaks[next], reach, start, rtl, family, bold, size, limit);
                // The segment's first character decides: cutting a Thai phrase is ordinary
                // wrapping and is not reported, while cutting a Latin word is.
                splitsWord |= !WrittenWithoutSpaces(text[pos]);
            }

            lines.Add(best);
            pos = bestEnd;
            // A break after an ideograph, or a split segment, can leave a space at pos; in "漢 字"
            // the first break falls before the space. Skipping it keeps the next line from
            // starting indented.
            while (pos < end && IsSpace(text[pos]))
            {
                pos++;
            }
        }

        return splitsWord;
    }

    // The width of [from, to) by the paragraph's sums (reach is indexed from the paragraph's start).
    private static float Reach(float[] reach, int start, int from, int to) => reach[to - start] - reach[from - start];

    // The most graphemes of [pos, segEnd) that fit, at least one.
    private static (TextLine Line, int End) SplitLongSegment(string text, int pos, int segEnd, float[] reach, int start, bool rtl, string family, bool bold, float size, float limit)
    {
        var ends = new List<int>();
        var at = pos + GraphemeLength(text, pos, segEnd);
        // The first grapheme is accepted without a test, however wide it is. That keeps pos moving
        // in WrapParagraph, which would otherwise loop for good on a very narrow limit.
        ends.Add(at);
        while (at < segEnd)
        {
            var next = at + GraphemeLength(text, at, segEnd);
            if (Reach(reach, start, pos, next) > limit)
            {
                break;
            }

            ends.Add(next);
            at = next;
        }

        // Needs no loop condition, because k == 0 returns whatever the width. The sums chose the
        // candidates; the shaped width has the last word.
        for (var k = ends.Count - 1; ; k--)
        {
            var line = ShapeLine(text, pos, ends[k], rtl, family, bold, size);
            if (k == 0 || line.Width <= limit)
            {
                return (line, ends[k]);
            }
        }
    }

    /// <summary>
    /// The span stops at end, so a grapheme cannot reach past the segment, and the minimum of 1
    /// guarantees progress.
    /// </summary>
    private static int GraphemeLength(string text, int at, int end) => Math.Max(1, StringInfo.GetNextTextElementLength(text.AsSpan(at, end - at)));

    /// <summary>
    /// Gives the indexes at which a new line may begin, ascending and closed by end. "ab cd" gives
    /// 3 and 5: the space belongs to the segment before the break, where TrimEnd takes it off the
    /// width.
    /// </summary>
    private static List<int> BreakPositions(string text, int start, int end)
    {
        var result = new List<int>();
        for (var i = start + 1; i < end; i++)
        {
            var prev = text[i - 1];
            var cur = text[i];
            // No line may begin with the second half of a surrogate pair or with a mark, which
            // would be torn from its base.
            if (char.IsLowSurrogate(cur) || IsMark(cur))
            {
                continue;
            }

            // A line may begin after spaces, after an ideograph, or before one: "A日本" gives 1, 2
            // and 3.
            if ((IsSpace(prev) && !IsSpace(cur)) || IsIdeographic(prev) || (IsIdeographic(cur) && !IsClosingPunctuation(cur)))
            {
                result.Add(i);
            }
        }

        result.Add(end);
        return result;
    }

    // Thai, Lao, Khmer and Myanmar put no spaces between words: a run of them is a phrase, and
    // splitting it between graphemes is how it wraps here.
    private static bool WrittenWithoutSpaces(char c) =>
        (c >= 0x0E00 && c <= 0x0EFF) || (c >= 0x1000 && c <= 0x109F) || (c >= 0x1780 && c <= 0x17FF);

    /// <summary>
    /// The no-break space U+00A0 is not among these, so it neither opens a break nor gets trimmed.
    /// </summary>
    private static bool IsSpace(char c) => c == ' ' || c == '\t' || c == '\u3000';

    private static bool IsMark(char c)
    {
        var cat = char.GetUnicodeCategory(c);
        // The zero-width joiner and non-joiner count as marks here, so that a line does not begin
        // with one.
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark
            || c == '\u200D' || c == '\u200C';
    }

    /// <summary>
    /// Kana and Hangul syllables are included, so Japanese and Korean text can wrap between any two
    /// of them and not only at spaces.
    /// </summary>
    private static bool IsIdeographic(char c) =>
        (c >= 0x3040 && c <= 0x30FF) || (c >= 0x3400 && c <= 0x9FFF) || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xAC00 && c <= 0xD7AF);

    private static bool IsClosingPunctuation(char c) => c is '、' or '。' or '，' or '．' or '」' or '』' or '）' or 'ー' or '！' or '？';

    /// <summary>
    /// Stops at start, so a range of spaces comes back empty, and ShapeLine turns that into a line
    /// without runs.
    /// </summary>
    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && IsSpace(text[end - 1]))
        {
            end--;
        }

        return end;
    }

    private static Dir Classify(int cp)
    {
        // These Arabic digits lie inside the right-to-left block tested below, which would make
        // them Neutral, so they are taken out first.
        if ((cp >= 0x0660 && cp <= 0x0669) || (cp >= 0x06F0 && cp <= 0x06F9))
        {
            return Dir.Number;
        }

        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark || cp == 0x200D || cp == 0x200C)
        {
            return Dir.Mark;
        }

        if ((cp >= 0x0590 && cp <= 0x08FF) || (cp >= 0xFB1D && cp <= 0xFDFF) || (cp >= 0xFE70 && cp <= 0xFEFF))
        {
            // Within the block, letters and punctuation such as the Arabic comma U+060C are Right,
            // while symbols are Neutral and leave the paragraph's direction open.
            return cat is UnicodeCategory.OtherLetter or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherPunctuation
                or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.Format
                ? Dir.Right
                : Dir.Neutral;
        }

        if (cat == UnicodeCategory.DecimalDigitNumber)
        {
            return Dir.Number;
        }

        return cat is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
            or UnicodeCategory.LetterNumber
            ? Dir.Left
            : Dir.Neutral;
    }

    private static bool ParagraphIsRtl(string text, int start, int end)
    {
        // The first Left or Right character decides; digits, spaces and marks are passed over.
        // "123 אב" is right to left, and a paragraph with neither kind is left to right.
        for (var i = start; i < end; i++)
        {
            var cp = CodepointAt(text, i);
            var d = Classify(cp);
            if (d == Dir.Left)
            {
                return false;
            }

            if (d == Dir.Right)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// An unpaired surrogate is returned as its own value instead of throwing, as ConvertToUtf32
    /// would.
    /// </summary>
    private static int CodepointAt(string text, int i) =>
        char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])
            ? char.ConvertToUtf32(text[i], text[i + 1])
            : text[i];

    /// <summary>
    /// Shapes [start, end) as one line: direction runs in visual order, each split by face. Given
    /// <paramref name="advances"/> (indexed from <paramref name="start"/>), each glyph's advance is
    /// added at the first character of its cluster.
    /// </summary>
    private static TextLine ShapeLine(string text, int start, int end, bool rtl, string family, bool bold, float size, float[]? advances = null)
    {
        var runs = new List<ShapedRun>();
        if (end <= start)
        {
            return new TextLine(string.Empty, runs, 0, rtl);
        }

        var n = end - start;
        var dirs = new Dir[n];
        var faces = new SKTypeface[n];
        SKTypeface? prevFace = null;
        var prevDir = rtl ? Dir.Right : Dir.Left;
        for (var i = 0; i < n; i++)
        {
            var idx = start + i;
            if (char.IsLowSurrogate(text[idx]) && i > 0)
            {
                // The low half copies its high half, so a pair is never divided between two faces.
                dirs[i] = dirs[i - 1];
                faces[i] = faces[i - 1];
                continue;
            }

            var cp = CodepointAt(text, idx);
            var d = Classify(cp);
            if (d == Dir.Mark)
            {
                d = i > 0 ? dirs[i - 1] : prevDir;
            }

            dirs[i] = d;
            SKTypeface face;
            // Spaces, digits and marks keep the preceding face when it has them. This avoids
            // needless run breaks, and it lets a mark be shaped together with its base, since
            // HarfBuzz positions glyphs within one face.
            if (prevFace != null && (Classify(cp) is Dir.Mark or Dir.Neutral or Dir.Number) && FontCatalog.Has(prevFace, cp))
            {
                face = prevFace;
            }
            else
            {
                face = FontCatalog.ForCodepoint(cp, family, bold);
            }

            faces[i] = face;
            prevFace = face;
        }

        // Direction runs in visual order, by the bidirectional algorithm.
        var dirRuns = new List<(int Start, int End, bool Rtl)>();
        // The runs are counted from the start of the line, not of the text. An odd embedding level
        // means right to left.
        foreach (var (rs, re, level) in Bidi.VisualRuns(Bidi.Levels(text, start, end, rtl)))
        {
            dirRuns.Add((rs, re, (level & 1) == 1));
        }

        var x = 0f;
        foreach (var (ds, de, drtl) in dirRuns)
        {
            var faceRuns = new List<(int Start, int End)>();
            for (var i = ds; i < de;)
            {
                // Glyph ids have meaning only within their own face, so a run ends wherever the
                // face changes.
                var j = i + 1;
                while (j < de && faces[j] == faces[i])
                {
                    j++;
                }

                faceRuns.Add((i, j));
                i = j;
            }

            if (drtl)
            {
                // x grows to the right, but the first face run of right-to-left text belongs at
                // the right end. Faces A then B in reading order are therefore placed B, then A.
                faceRuns.Reverse();
            }

            foreach (var (fs, fe) in faceRuns)
            {
                var run = ShapeRun(text, start + fs, fe - fs, faces[fs], size, drtl, x, advances, start);
                runs.Add(run);
                x += run.Width;
            }
        }

        return new TextLine(text.Substring(start, n), runs, x, rtl);
    }

    private static ShapedRun ShapeRun(string text, int start, int length, SKTypeface face, float size, bool rtl, float x, float[]? advances, int origin)
    {
        if (!Shapers.TryGetValue(face, out var shaper))
        {
            // Created once per face and reused by later runs, whatever their size, since the font
            // with the size is passed to each Shape call.
            shaper = new SKShaper(face);
            Shapers[face] = shaper;
        }

        shapedCharacters += length;
        using var font = MakeFont(face, size);
        using var buffer = new HbBuffer();
        // Passing the whole string with a range gives HarfBuzz the neighbouring characters as
        // context for joining, and makes clusters count from the start of the text.
        buffer.AddUtf16(text, start, length);
        buffer.Direction = rtl ? Direction.RightToLeft : Direction.LeftToRight;
        // Fills in only what is still unset, such as the script, from the buffer's content. It
        // must therefore follow both the text and the explicit direction.
        buffer.GuessSegmentProperties();
        var result = shaper.Shape(buffer, font);
        var glyphs = new ushort[result.Codepoints.Length];
        for (var i = 0; i < glyphs.Length; i++)
        {
            // After shaping, the "codepoints" are glyph ids, which fit in 16 bits.
            glyphs[i] = (ushort)result.Codepoints[i];
        }

        if (advances != null)
        {
            // Positions run left to right in either direction; a cluster is an index into the text.
            var points = result.Points;
            for (var i = 0; i < points.Length; i++)
            {
                var cluster = (int)result.Clusters[i] - origin;
                if (cluster >= 0 && cluster < advances.Length)
                {
                    // An advance is the distance to the next glyph, or to the run's width for the
                    // last: points at 0, 10, 22 and a width of 30 give 10, 12, 8. Glyphs sharing a
                    // cluster add up, and the other characters of a ligature keep 0.
                    advances[cluster] += (i + 1 < points.Length ? points[i + 1].X : result.Width) - points[i].X;
                }
            }
        }

        return new ShapedRun(face, glyphs, result.Points, x, result.Width);
    }

    /// <summary>
    /// Writes one line of text per layout line, such as "120.5: Noto Sans[5]": the width, then each
    /// run's family and glyph count in visual order. The invariant culture keeps the decimal point
    /// the same on every machine.
    /// </summary>
    internal static string Describe(TextLayout layout)
    {
        var sb = new StringBuilder();
        foreach (var line in layout.Lines)
        {
            sb.Append(line.Width.ToString("0.##", CultureInfo.InvariantCulture)).Append(':');
            foreach (var r in line.Runs)
            {
                sb.Append(' ').Append(r.Typeface.FamilyName).Append('[').Append(r.Glyphs.Length).Append(']');
            }

            sb.Append('\n');
        }

        return sb.ToString();
    }
}
