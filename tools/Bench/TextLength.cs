using System;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Platform.Typesetting;

namespace Bench;

/// <summary>
/// What laying out a text costs against its length: texts of growing length (a path without a
/// space, a sentence repeated, Japanese without spaces, words with a long path among them) laid out
/// wrapped as a notice is (size 40, 880 wide) and on one line, each from an empty cache. It prints
/// per case the time, the time per 1,000 characters and the characters shaped per character of
/// text, which stay flat while the layout is linear. A case that takes longer than the cut-off is
/// not run at greater lengths. Mode: "text [longest] [cut-off seconds]".
/// </summary>
public static class TextLength
{
    private static readonly int[] Lengths = [1_000, 2_000, 5_000, 10_000, 20_000, 50_000, 100_000];

    public static int Run(string[] args)
    {
        int longest = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100_000;
        double cutOff = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 20;

        // The fonts are looked up once, before anything is timed.
        TextEngine.Layout(new TextRequest("Warm up 日本語 العربية", 40, 880));

        Console.WriteLine("case              width  characters        ms   ms/1000   shaped/character");
        foreach ((string name, Func<int, string> make) in Cases())
        {
            foreach (float width in new[] { 880f, 0f })
            {
                foreach (int length in Lengths)
                {
                    if (length > longest)
                    {
                        break;
                    }

                    string text = make(length);
                    TextEngine.ClearCache();
                    var clock = Stopwatch.StartNew();
                    TextLayout layout = TextEngine.Layout(new TextRequest(text, 40, width));
                    double ms = clock.Elapsed.TotalMilliseconds;
                    double shaped = (double)layout.ShapedCharacters / text.Length;
                    Console.WriteLine(string.Create(
                        CultureInfo.InvariantCulture,
                        $"{name,-16} {width,6:0} {text.Length,11:N0} {ms,9:0.0} {ms * 1000 / text.Length,9:0.00}   {shaped,8:0.00} ({layout.Lines.Count:N0} lines)"));
                    if (ms > cutOff * 1000)
                    {
                        Console.WriteLine($"{name,-16} {width,6:0}  longer texts not run: past the cut-off");
                        break;
                    }
                }
            }
        }

        return 0;
    }

    private static (string Name, Func<int, string> Make)[] Cases() =>
    [
        ("path", n => "/" + Repeat("data/", n - 1)),
        ("sentence", n => Repeat("The data folder cannot be used; progress is kept for this run only. ", n)),
        ("japanese", n => Repeat("データフォルダーを使用できません。進行状況はこの実行中のみ保存されます。", n)),
        ("words+path", n => "The game's file settings.json in /" + Repeat("resources/", n - 60) + " is missing."),
    ];

    private static string Repeat(string piece, int length)
    {
        var text = new StringBuilder(length + piece.Length);
        while (text.Length < length)
        {
            text.Append(piece);
        }

        return text.ToString(0, Math.Max(0, length));
    }
}
