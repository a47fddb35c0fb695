/*
 * Renders the puzzle group captions as outlined text, one sprite for each caption in each
 * language. Build picks a font by language code through Family, has Runs cut the caption where
 * that font lacks a character, measures the runs to size the bitmap, then draws them side by side.
 * Runs and their widths are parallel lists, and measuring and drawing must use the same shaper and
 * font or the pieces drift apart. Finished bitmaps go into the OutputSet passed in.
 */
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace AssetGen;

/// <summary>
/// Sprites with words in them: Sprite/Localization/{code}/Checkmate_{group}, the puzzle group
/// captions. Shaped with HarfBuzz so Arabic joins right to left and Thai and Devanagari marks sit
/// right; the fonts are the system's Noto families.
/// </summary>
public static class LocalizedArt
{
    // Captions of the four groups: mate in one, two, three and four moves.
    public static readonly (string Code, string[] Text)[] Captions =
    [
        ("en", ["Checkmate in 1 move", "Checkmate in 2 moves", "Checkmate in 3 moves", "Checkmate in 4 moves"]),
        ("de", ["Matt in 1 Zug", "Matt in 2 Zügen", "Matt in 3 Zügen", "Matt in 4 Zügen"]),
        ("fr", ["Mat en 1 coup", "Mat en 2 coups", "Mat en 3 coups", "Mat en 4 coups"]),
        ("es", ["Jaque mate en 1 jugada", "Jaque mate en 2 jugadas", "Jaque mate en 3 jugadas", "Jaque mate en 4 jugadas"]),
        ("it", ["Scacco matto in 1 mossa", "Scacco matto in 2 mosse", "Scacco matto in 3 mosse", "Scacco matto in 4 mosse"]),
        ("nl", ["Schaakmat in 1 zet", "Schaakmat in 2 zetten", "Schaakmat in 3 zetten", "Schaakmat in 4 zetten"]),
        ("da", ["Skakmat i 1 træk", "Skakmat i 2 træk", "Skakmat i 3 træk", "Skakmat i 4 træk"]),
        ("pt", ["Xeque-mate em 1 lance", "Xeque-mate em 2 lances", "Xeque-mate em 3 lances", "Xeque-mate em 4 lances"]),
        ("pl", ["Mat w 1 ruchu", "Mat w 2 ruchach", "Mat w 3 ruchach", "Mat w 4 ruchach"]),
        ("sv", ["Schackmatt i 1 drag", "Schackmatt i 2 drag", "Schackmatt i 3 drag", "Schackmatt i 4 drag"]),
        ("cs", ["Mat 1 tahem", "Mat ve 2 tazích", "Mat ve 3 tazích", "Mat ve 4 tazích"]),
        ("hu", ["Matt 1 lépésben", "Matt 2 lépésben", "Matt 3 lépésben", "Matt 4 lépésben"]),
        ("ja", ["1手でチェックメイト", "2手でチェックメイト", "3手でチェックメイト", "4手でチェックメイト"]),
        ("fi", ["Matti 1 siirrolla", "Matti 2 siirrolla", "Matti 3 siirrolla", "Matti 4 siirrolla"]),
        ("no", ["Sjakkmatt i 1 trekk", "Sjakkmatt i 2 trekk", "Sjakkmatt i 3 trekk", "Sjakkmatt i 4 trekk"]),
        ("ru", ["Мат в 1 ход", "Мат в 2 хода", "Мат в 3 хода", "Мат в 4 хода"]),
        ("ko", ["1수 만에 체크메이트", "2수 만에 체크메이트", "3수 만에 체크메이트", "4수 만에 체크메이트"]),
        ("vi", ["Chiếu hết trong 1 nước", "Chiếu hết trong 2 nước", "Chiếu hết trong 3 nước", "Chiếu hết trong 4 nước"]),
        ("ar", ["كش مات في نقلة واحدة", "كش مات في نقلتين", "كش مات في 3 نقلات", "كش مات في 4 نقلات"]),
        ("hi", ["1 चाल में शह और मात", "2 चालों में शह और मात", "3 चालों में शह और मात", "4 चालों में शह और मात"]),
        ("id", ["Skakmat dalam 1 langkah", "Skakmat dalam 2 langkah", "Skakmat dalam 3 langkah", "Skakmat dalam 4 langkah"]),
        ("th", ["รุกฆาตใน 1 ตา", "รุกฆาตใน 2 ตา", "รุกฆาตใน 3 ตา", "รุกฆาตใน 4 ตา"]),
        ("tr", ["1 hamlede mat", "2 hamlede mat", "3 hamlede mat", "4 hamlede mat"]),
    ];

    /// <summary>
    /// Codes not listed get Noto Sans, which serves the Latin captions, Vietnamese among them, and
    /// the Russian ones. A new language in another script needs its own line here.
    /// </summary>
    private static string Family(string code) => code switch
    {
        "ja" => "Noto Sans CJK JP",
        "ko" => "Noto Sans CJK KR",
        "th" => "Noto Sans Thai",
        "hi" => "Noto Sans Devanagari",
        "ar" => "Noto Sans Arabic",
        _ => "Noto Sans",
    };

    /// <summary>
    /// Cuts the text into stretches that one font can draw; joined together they give the text
    /// back. With a Thai font that has no digits, "รุกฆาตใน 1 ตา" becomes three runs: the first
    /// word with its space, then "1" from the fallback, then the space with the last word.
    /// </summary>
    private static List<(string Text, bool Primary)> Runs(string text, SKTypeface face)
    {
        var runs = new List<(string Text, bool Primary)>();
        foreach (var ch in text)
        {
            // White space counts as covered by the main font, so a space between two of its words
            // never starts a new run.
            bool primary = char.IsWhiteSpace(ch) || face.ContainsGlyph(ch);
            // Growing the last run keeps neighbouring characters together, which the shaper needs
            // to place marks and join letters.
            if (runs.Count > 0 && runs[^1].Primary == primary)
            {
                runs[^1] = (runs[^1].Text + ch, primary);
            }
            else
            {
                runs.Add((ch.ToString(), primary));
            }
        }
        return runs;
    }

    public const int Height = 96;
    private const float Size = 54;

    public static void Build(OutputSet o)
    {
        foreach (var (code, texts) in Captions)
        {
            // The null case is covered by the default typeface, but the font system may also
            // answer with another family, which is why the name is compared next. A missing font
            // only prints a warning and the build goes on.
            using var face = SKTypeface.FromFamilyName(Family(code), SKFontStyleWeight.Bold, SKFontStyleWidth.Normal, SKFontStyleSlant.Upright)
                ?? SKTypeface.Default;
            if (!string.Equals(face.FamilyName, Family(code), StringComparison.OrdinalIgnoreCase))
            {
                Console.Error.WriteLine($"warning: font {Family(code)} missing for {code}; captions fall back to {face.FamilyName}");
            }
            // For languages that already use Noto Sans this is the same family, so a character
            // missing there isn't gained by falling back.
            using var fallback = SKTypeface.FromFamilyName("Noto Sans", SKFontStyleWeight.Bold, SKFontStyleWidth.Normal, SKFontStyleSlant.Upright) ?? SKTypeface.Default;
            // A shaper yields glyph numbers of its own typeface, so each must be paired with the
            // font made from that typeface, here and in the drawing below.
            using var shaper = new SKShaper(face);
            using var fallbackShaper = new SKShaper(fallback);
            using var font = new SKFont(face, Size);
            using var fallbackFont = new SKFont(fallback, Size);
            for (int i = 0; i < texts.Length; i++)
            {
                // Right-to-left text is shaped whole; other scripts are cut into runs so that
                // characters the script's font lacks (Thai fonts carry no Latin digits) come
                // from the Latin face.
                var runs = code == "ar" ? [(texts[i], true)] : Runs(texts[i], face);
                // Measured before the bitmap exists, because its width depends on the sum. Entry r
                // belongs to run r and later moves the pen.
                var widths = runs.Select(r => (r.Primary ? shaper : fallbackShaper).Shape(r.Text, r.Primary ? font : fallbackFont).Width).ToArray();
                float width = widths.Sum();
                // The 40 extra pixels are a margin of 20 on either side, matching the starting x
                // below and leaving room for the outline, which reaches 3.5 pixels beyond the
                // letters. A text 500.3 wide gives 541.
                int w = (int)MathF.Ceiling(width) + 40;
                using var bmp = BoardArt.NewBitmap(w, Height);
                using (var c = new SKCanvas(bmp))
                {
                    // Places the baseline at 48 + 19.44 = 67.44, about half a capital's height
                    // below the middle, so the letters look centred.
                    float baseline = (Height / 2f) + (Size * 0.36f);
                    using var outline = new SKPaint { IsAntialias = true, Color = new SKColor(0x5A, 0x33, 0x0E), Style = SKPaintStyle.Stroke, StrokeWidth = 7, StrokeJoin = SKStrokeJoin.Round };
                    // Flat colours keep these small; the outline carries the shape on any background.
                    using var fill = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xD8, 0x6A) };
                    // Three full passes from back to front: the outline 3 pixels lower as a
                    // shadow, the outline in place, then the fill. Passes are the outer loop so
                    // that no run's outline covers the fill of the run before it.
                    foreach (var (paint, dx, dy) in new[] { (outline, 0f, 3f), (outline, 0f, 0f), (fill, 0f, 0f) })
                    {
                        // Starts over for each pass, so the three layers line up.
                        float x = 20;
                        for (int r = 0; r < runs.Count; r++)
                        {
                            var (text, primary) = runs[r];
                            c.DrawShapedText(primary ? shaper : fallbackShaper, text, x + dx, baseline + dy, SKTextAlign.Left, primary ? font : fallbackFont, paint);
                            x += widths[r];
                        }
                    }
                }
                // The canvas is disposed by now, so the drawing is complete. The number counts
                // from 0: Checkmate_0 is mate in one move and Checkmate_3 mate in four.
                o.AddSprite($"Sprite/Localization/{code}/Checkmate_{i}", bmp);
            }
        }
    }
}
