using Chess.Tests.Content;
using Platform.Assets;
using Platform.Data;
using Platform.UI;
using SkiaSharp;
using Xunit.Abstractions;

namespace Chess.Tests.Assets;

/// <summary>
/// The four 3D piece sets must be told apart at the size they are played at: every pair differs
/// at least as much as the two most alike sets that differ only in their view (flat against raised).
/// </summary>
public sealed class PieceSetLookTests(ITestOutputHelper output)
{
    private static readonly string[] Pieces =
    [
        "WKing", "WQueen", "WRook", "WBishop", "WKnight", "WPawn",
        "BKing", "BQueen", "BRook", "BBishop", "BKnight", "BPawn",
    ];

    // A piece in the middle of the 3D board in a 1280 x 720 window stands about 80 px tall
    // (its 160 px sprite at half size).
    private const float PlayScale = 0.5f;
    private const int CellWidth = 72, CellHeight = 96, FootY = 88;

    // The flat set against the raised one, measured before the sets took different materials:
    // the least of the four pairs that differed in their view alone (0-1 46.04, 0-2 50.66,
    // 1-3 47.75, 2-3 45.67). The pairs that differed in their shading alone were 0-3 17.39, 1-2 15.35.
    private const double ViewOnlyDistance = 45.6;

    private static readonly string Resources = ResourceFiles.Root;

    private static Dictionary<string, string> ReadList(string set) => File.ReadAllLines(Path.Combine(Resources, set + ".list"))
        .Where(l => l.Length > 0)
        .Select(l => l.Split('=', 2))
        .ToDictionary(p => p[0], p => p[1], StringComparer.Ordinal);

    private static float PivotY(string sprite)
    {
        var meta = Path.Combine(Resources, sprite + ".png.json");
        if (!File.Exists(meta))
        {
            return 0.5f;
        }
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(meta));
        return doc.RootElement.GetProperty("pivotY").GetSingle();
    }

    private static readonly Dictionary<(string, SKColor), (byte[] Shown, byte[] Cover)> Drawn = [];

    /// <summary>
    /// A piece at play size standing with its pivot on a fixed foot point over a square's colour,
    /// and the same piece on nothing (its coverage), both as RGBA bytes.
    /// </summary>
    private static (byte[] Shown, byte[] Cover) OnSquare(string sprite, SKColor square)
    {
        if (Drawn.TryGetValue((sprite, square), out var done))
        {
            return done;
        }
        using var src = SKBitmap.Decode(Path.Combine(Resources, sprite + ".png"));
        float w = src.Width * PlayScale, h = src.Height * PlayScale;
        float left = (CellWidth - w) / 2, top = FootY - (h * (1 - PivotY(sprite)));
        var dest = new SKRect(left, top, left + w, top + h);
        using var img = SKImage.FromBitmap(src);
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        byte[] Draw(SKColor under)
        {
            using var bmp = new SKBitmap(new SKImageInfo(CellWidth, CellHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var c = new SKCanvas(bmp))
            {
                c.Clear(under);
                c.DrawImage(img, dest, sampling);
            }
            return bmp.Bytes;
        }
        return Drawn[(sprite, square)] = (Draw(square), Draw(SKColors.Transparent));
    }

    /// <summary>Summed channel difference (0 to 255 a pixel) over the pixels either piece covers, and their count.</summary>
    private static (double Sum, int Count) Difference(string a, string b, SKColor square)
    {
        var (ia, ca) = OnSquare(a, square);
        var (ib, cb) = OnSquare(b, square);
        double sum = 0;
        int count = 0;
        for (int i = 0; i < ia.Length; i += 4)
        {
            if (ca[i + 3] < 32 && cb[i + 3] < 32)
            {
                continue;
            }
            sum += (Math.Abs(ia[i] - ib[i]) + Math.Abs(ia[i + 1] - ib[i + 1]) + Math.Abs(ia[i + 2] - ib[i + 2])) / 3.0;
            count++;
        }
        return (sum, count);
    }

    /// <summary>Every piece of every theme over the theme's light and dark squares.</summary>
    private static double Distance(int setA, int setB)
    {
        double sum = 0;
        long count = 0;
        for (int theme = 0; theme < 12; theme++)
        {
            var a = ReadList($"Sprite/3D_{setA}/3D_{theme}");
            var b = ReadList($"Sprite/3D_{setB}/3D_{theme}");
            using var board = SKBitmap.Decode(Path.Combine(Resources, a["ChessBoard"] + ".png"));
            // a8 is a light square, b8 a dark one.
            SKColor[] squares = [board.GetPixel(102, 102), board.GetPixel(227, 102)];
            foreach (var piece in Pieces)
            {
                foreach (var square in squares)
                {
                    var (s, n) = Difference(a[piece], b[piece], square);
                    sum += s;
                    count += n;
                }
            }
        }
        return sum / count;
    }

    [Fact]
    public void EveryPairOfPieceSetsLooksDifferentAtPlaySize()
    {
        var close = new List<string>();
        for (int a = 0; a < 4; a++)
        {
            for (int b = a + 1; b < 4; b++)
            {
                double d = Distance(a, b);
                output.WriteLine($"sets {a}-{b}: {d:F2}");
                if (d < ViewOnlyDistance)
                {
                    close.Add($"{a}-{b} {d:F1}");
                }
            }
        }
        Assert.True(close.Count == 0, $"piece sets look alike (under {ViewOnlyDistance}): {string.Join(", ", close)}");
    }
}
