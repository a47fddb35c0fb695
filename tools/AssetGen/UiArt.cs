using SkiaSharp;

namespace AssetGen;

/// <summary>
/// Interface sprites under Sprite/UI. Glyph icons are white so that an image colour can tint them;
/// pictures (hint, undo, medals, wheel, chest...) carry their own colours. tools/AssetGen/README.md
/// lists every name with its purpose.
/// </summary>
public static partial class UiArt
{
    private static SKColor C(uint rgb) => new(0xFF000000 | rgb);

    private static readonly SKColor Ink = C(0x2B3440);
    private static readonly SKColor Gold = C(0xF2B33D);
    private static readonly SKColor GoldDark = C(0xA8741A);
    private static readonly SKColor Green = C(0x4CAF50);
    private static readonly SKColor Red = C(0xE5484D);
    private static readonly SKColor Blue = C(0x3D8BE0);

    private static OutputSet _o = null!;

    private static SKPaint P(SKColor c) => new() { IsAntialias = true, Color = c };

    private static SKPaint S(SKColor c, float w) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    private static void Add(string name, int w, int h, Action<SKCanvas> draw, SpriteMeta? meta = null)
    {
        using var bmp = BoardArt.NewBitmap(w, h);
        using (var c = new SKCanvas(bmp))
        {
            draw(c);
        }
        _o.AddSprite("Sprite/UI/" + name, bmp, meta);
    }

    private static SKTypeface Bold => SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyleWeight.Bold, SKFontStyleWidth.Normal, SKFontStyleSlant.Upright);

    private static void Text(SKCanvas c, string text, float x, float y, float size, SKColor color, SKColor? outline = null)
    {
        using var font = new SKFont(Bold, size);
        if (outline is { } o)
        {
            using var op = S(o, size * 0.14f);
            c.DrawText(text, x, y, SKTextAlign.Center, font, op);
        }
        using var p = P(color);
        c.DrawText(text, x, y, SKTextAlign.Center, font, p);
    }

    private static SKPath Star(float cx, float cy, float outer, float inner, int points = 5)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float a = (-90 + (i * 180f / points)) * MathF.PI / 180;
            float r = i % 2 == 0 ? outer : inner;
            var q = new SKPoint(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
            if (i == 0)
            {
                p.MoveTo(q);
            }
            else
            {
                p.LineTo(q);
            }
        }
        p.Close();
        return p;
    }

    private static void Shadowed(SKCanvas c, SKRect r, float radius, SKColor top, SKColor bottom, SKColor edge, float depth)
    {
        using (var sh = P(PieceRenderer.Mix(edge, SKColors.Black, 0.25f)))
        {
            var d = r;
            d.Offset(0, depth);
            c.DrawRoundRect(d, radius, radius, sh);
        }
        using var g = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom), [top, bottom], [0, 1], SKShaderTileMode.Clamp);
        using var f = new SKPaint { IsAntialias = true, Shader = g };
        c.DrawRoundRect(r, radius, radius, f);
        using var l = S(SKColors.White.WithAlpha(90), 2);
        var hi = r;
        hi.Inflate(-3, -3);
        c.DrawRoundRect(hi, radius - 3, radius - 3, l);
    }

    public static void Build(OutputSet o)
    {
        _o = o;
        Squares();
        Markers();
        Props();
        Panels();
        Icons();
        Rewards();
        Training();
    }
}
