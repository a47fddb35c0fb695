/*
 * Checks how TextEngine measures, wraps, shapes and rasterises text, and how Bidi and
 * RightToLeftText treat right-to-left text. Most tests lay out a TextRequest of text, size and
 * optional width limit, then inspect the lines, their runs and the glyphs in them. TextEngine is
 * static, with a cache and a Language setting shared by the whole process, so the test that
 * changes the language has a class of its own. The expected family names tie the results to the
 * Noto fonts.
 */
using System.Text;
using Platform.Typesetting;
using Platform.UI;

namespace Platform.Tests;

/// <summary>
/// With no collection attribute, xUnit may run this class beside others, so tests here must leave
/// TextEngine.Language alone; one that sets it belongs in TextLanguageTests.
/// </summary>
public sealed class TextTests
{
    [Fact]
    public void WrappedPreferredSizeIsStableAndWithinTheLimit()
    {
        const string message = "You will change the difficulty in next game. Win the previous level to unlock.";
        var first = TextEngine.Measure(message, 40, 880);
        var unwrapped = TextEngine.Measure(message, 40);
        // Without this the second measurement could come from the cache, and the equality would
        // compare a result with itself.
        TextEngine.ClearCache();
        var again = TextEngine.Measure(message, 40, 880);

        Assert.Equal(first, again);
        Assert.True(unwrapped.Width > 880);
        Assert.True(first.Width <= 880);
        var lineHeight = TextEngine.Measure("A", 40).Height;
        // The message is wider than 880 on one line and must wrap to exactly two, each as high as
        // a lone "A". Heights are compared to three decimals.
        Assert.Equal(2 * lineHeight, first.Height, 3);
        Assert.Equal(lineHeight, unwrapped.Height, 3);
    }

    [Fact]
    public void LineBreaksAndEmptyTexts()
    {
        var one = TextEngine.Measure("white's", 40);
        var two = TextEngine.Measure("white's\nmove", 40);
        Assert.Equal(2 * one.Height, two.Height, 3);
        Assert.Equal(0, TextEngine.Measure(string.Empty, 40).Width);
        // An empty text has no width but keeps the height of one line.
        Assert.Equal(one.Height, TextEngine.Measure(string.Empty, 40).Height, 3);
    }

    [Fact]
    public void ALongWordIsSplitRatherThanOverflowing()
    {
        // Sixty letters without a space offer no place to wrap, so the engine has to break inside
        // the word.
        var layout = TextEngine.Layout(new TextRequest(new string('W', 60), 40, 300));
        Assert.True(layout.Lines.Count > 1);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 300.01f));
        // All 60 letters are still there: the split drops none and adds no hyphen.
        Assert.Equal(60, layout.Lines.Sum(l => l.Text.Length));
    }

    /// <summary>
    /// A wrapped text costs in proportion to its length: each character is shaped about twice (the
    /// paragraph to choose the lines, then its line), whether the text wraps at spaces, splits a
    /// path that has none or is written without spaces; a path of thousands of characters once
    /// made every line shape the whole rest of it.
    /// </summary>
    [Theory]
    [InlineData("/data", "")]
    [InlineData("The data folder cannot be used; progress is kept for this run only. ", "")]
    [InlineData("データフォルダーを使用できません。", "")]
    [InlineData("لا يمكن استخدام مجلد البيانات. ", "")]
    [InlineData("The game's file settings.json in ", "/resources")]
    public void AWrappedTextIsShapedInProportionToItsLength(string words, string path)
    {
        // Two lengths expose growth: a cost that rose with the square of the length would be
        // sixteen times as high at 8,000 as at 2,000, while the limit below rises only fourfold.
        foreach (var length in new[] { 2_000, 8_000 })
        {
            var text = new StringBuilder(words);
            // With a path, the words open the text once and the path repeats without spaces;
            // otherwise the words themselves repeat.
            var piece = path.Length > 0 ? path : words;
            while (text.Length < length)
            {
                text.Append(piece);
            }

            var layout = TextEngine.Layout(new TextRequest(text.ToString(), 40, 880));
            // Twice the length is expected and three times is allowed, so 2,000 characters may
            // cost at most 6,000.
            Assert.True(layout.ShapedCharacters <= 3L * text.Length, $"{layout.ShapedCharacters} characters shaped for {text.Length}");
            // Spaces are removed on both sides because a wrap may drop those at a line's end. All
            // other characters must survive in logical order, for Arabic too.
            Assert.Equal(text.ToString().Replace(" ", string.Empty, StringComparison.Ordinal), string.Concat(layout.Lines.Select(l => l.Text)).Replace(" ", string.Empty, StringComparison.Ordinal));
            Assert.All(layout.Lines, l => Assert.True(l.Width <= 880.01f, l.Width + " wide"));
        }
    }

    [Theory]
    [InlineData("Съешь ещё булок", "Noto Sans")]
    [InlineData("チェスをしましょう", "Noto Sans CJK JP")]
    [InlineData("체스 게임을 시작", "Noto Sans CJK KR")]
    [InlineData("เล่นหมากรุก", "Noto Sans Thai")]
    [InlineData("शतरंज खेलें", "Noto Sans Devanagari")]
    [InlineData("العب الشطرنج", "Noto Sans Arabic")]
    public void EachScriptFindsItsFace(string text, string family)
    {
        var layout = TextEngine.Layout(new TextRequest(text, 40));
        var families = layout.Lines.SelectMany(l => l.Runs).Select(r => r.Typeface.FamilyName).Distinct().ToList();
        // Contains rather than equality, since spaces or punctuation may be drawn from another
        // face.
        Assert.Contains(family, families);
        // Glyph 0 is a font's "missing character" box, so its absence shows that each run's face
        // covers its text.
        Assert.All(layout.Lines.SelectMany(l => l.Runs), r => Assert.DoesNotContain((ushort)0, r.Glyphs));
    }

    [Fact]
    public void ArabicRunsRightToLeftWithDigitsAsWritten()
    {
        var layout = TextEngine.Layout(new TextRequest("العب 2025 الشطرنج", 40));
        var line = Assert.Single(layout.Lines);
        Assert.True(line.RightToLeft);

        // Visual order, left to right: the last word, the number, the first word.
        Assert.Equal(3, line.Runs.Count(r => r.Glyphs.Length > 0));
        // Finds the number by its four digits. Single throws if another run also has four glyphs,
        // so a change of words or font can break this line.
        var number = line.Runs.Single(r => r.Glyphs.Length == 4);
        // Strictly inside both edges of the line means there is a word on each side of the number.
        Assert.True(number.X > 0 && number.X + number.Width < line.Width);

        // Joined letters: the shaped word has fewer or differently positioned glyphs than isolated forms would;
        // at least the glyph ids differ from the same letters separated by spaces.
        var joined = TextEngine.Layout(new TextRequest("بيت", 40)).Lines[0].Runs[0].Glyphs;
        // With one glyph per character the order is letter, space, letter, space, letter, so even
        // positions keep the three letters and drop the spaces.
        var isolated = TextEngine.Layout(new TextRequest("ب ي ت", 40)).Lines[0].Runs.SelectMany(r => r.Glyphs).Where((g, i) => i % 2 == 0).ToArray();
        Assert.NotEqual(isolated, joined);
    }

    // Logical text, its paragraph direction, and the units left to right as the bidirectional
    // algorithm orders them (a right-to-left run is shown reversed here; the shaper draws its
    // letters right to left and mirrors its brackets).
    [Theory]
    [InlineData("Invalid move e1-e3", false, "Invalid move e1-e3")]
    [InlineData("نقلة غير صالحة e1-e3", true, "e1-e3 ةحلاص ريغ ةلقن")]
    [InlineData("نقلة e2-e4!", true, "!e2-e4 ةلقن")]
    [InlineData("Move نقلة now", false, "Move ةلقن now")]
    [InlineData("אב 123 גד", true, "דג 123 בא")]
    [InlineData("ا ١٢٣", true, "١٢٣ ا")]
    [InlineData("א 1,234.5 ב", true, "ב 1,234.5 א")]
    [InlineData("א 50% ב", true, "ב 50% א")]
    [InlineData("א -5 ב", true, "ב 5- א")]
    [InlineData("العب 2025 الشطرنج", true, "جنرطشلا 2025 بعلا")]
    [InlineData("{0} نقلة", true, "ةلقن }0{")]
    [InlineData("12 نقلة", true, "ةلقن 12")]
    [InlineData("अमान्य चाल e2-e4", false, "अमान्य चाल e2-e4")]
    [InlineData("abc (דג) ef", false, "abc (גד) ef")]
    [InlineData("abc   ", true, "   abc")]
    public void MixedDirectionTextIsOrderedByTheBidirectionalAlgorithm(string logical, bool rtl, string visual)
    {
        // The rows differ in how signs join a number: the percent sign stays with 50, but a
        // leading hyphen doesn't join the 5 and appears on its right in a right-to-left paragraph.
        // Trailing spaces follow the paragraph, so those of "abc" move to the left.
        Assert.Equal(visual, Bidi.Visual(logical, rtl));
    }

    [Fact]
    public void TheLaidOutLineDrawsALeftToRightRunInsideArabicInItsOwnOrder()
    {
        // "Invalid move e1-e3" in Arabic: the move is one left-to-right run, at the line's left.
        var line = Assert.Single(TextEngine.Layout(new TextRequest("نقلة غير صالحة e1-e3", 40)).Lines);
        Assert.True(line.RightToLeft);
        var first = line.Runs.OrderBy(r => r.X).First();
        Assert.Equal("Noto Sans", first.Typeface.FamilyName);
        // One glyph for each character of "e1-e3": the hyphen hasn't split the move into several
        // runs.
        Assert.Equal(5, first.Glyphs.Length);
    }

    [Fact]
    public void VowelMarksAreKeptAndTheShapingStepLeavesTheText()
    {
        const string voweled = "مَرْحَبًا 12";
        // Shape returns the string unchanged; joining letters and placing marks happens later, in
        // the layout.
        Assert.Equal(voweled, RightToLeftText.Shape(voweled));
        Assert.True(RightToLeftText.HasRightToLeft(voweled));
        Assert.False(RightToLeftText.HasRightToLeft("Chess 12"));
        var plain = TextEngine.Layout(new TextRequest("مرحبا 12", 40)).Lines[0].Runs.Sum(r => r.Glyphs.Length);
        var marked = TextEngine.Layout(new TextRequest(voweled, 40)).Lines[0].Runs.Sum(r => r.Glyphs.Length);
        // The word carries four vowel marks, and at least three of them must add a glyph of their
        // own compared with the plain word.
        Assert.True(marked >= plain + 3, $"marks kept: {plain} plain glyphs, {marked} with marks");
    }

    [Fact]
    public void AHugeTextIsRasterisedAtAScaleATextureCanHold()
    {
        var layout = TextEngine.Layout(new TextRequest(new string('x', 3000), 40));
        var bitmap = TextEngine.Rasterize(layout, 2, TextAlign.Left);
        // On one line, 3,000 letters at scale 2 would be far wider than 8,200 pixels, so Rasterize
        // has to go below the requested scale and report the one it used.
        Assert.True(bitmap.Width <= 8200 && bitmap.Scale < 2);
    }

    [Fact]
    public void RasterisedTextIsWhiteOnTransparent()
    {
        var layout = TextEngine.Layout(new TextRequest("Chess", 40));
        var bitmap = TextEngine.Rasterize(layout, 2, TextAlign.Left);
        Assert.True(bitmap.Width >= layout.Width * 2);
        var opaque = 0;
        for (var p = 0; p < bitmap.Pixels.Length; p += 4)
        {
            // Four bytes a pixel with alpha last. Only fully opaque pixels are checked for white;
            // the softened edges of letters are passed over.
            if (bitmap.Pixels[p + 3] == 255)
            {
                opaque++;
                Assert.Equal(255, bitmap.Pixels[p]);
            }
        }

        // Without a minimum count, a blank bitmap would pass the loop unchecked.
        Assert.True(opaque > 100);
        Assert.Equal(0, bitmap.Pixels[3]);
    }
}

/// <summary>The font language is process-wide; these run alone.</summary>
[Collection(DataStaticsCollection.Name)]
public sealed class TextLanguageTests
{
    [Fact]
    public void ChangingTheLanguagePicksTheHanVariantOfTheNewLanguage()
    {
        // Read before the try so that the finally block can restore it even when an assertion
        // fails; otherwise later tests would pick their Han faces by "zh-CN".
        var before = TextEngine.Language;
        try
        {
            TextEngine.Language = "ja";
            var japanese = TextEngine.Layout(new TextRequest("骨", 40)).Lines[0].Runs[0].Typeface.FamilyName;
            TextEngine.Language = "zh-CN";
            // The same character and size as before, so a cached layout that ignored the language
            // would return the Japanese face again and fail the test.
            var chinese = TextEngine.Layout(new TextRequest("骨", 40)).Lines[0].Runs[0].Typeface.FamilyName;
            Assert.Equal("Noto Sans CJK JP", japanese);
            Assert.Equal("Noto Sans CJK SC", chinese);
        }
        finally
        {
            TextEngine.Language = before;
        }
    }
}
