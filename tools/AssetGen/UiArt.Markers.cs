/*
 * Draws the marks that go on or near the board: two arrows, a flag, a soft dot and a sparkle.
 * Markers registers them through Add, in some cases with a SpriteMeta for placing or stretching
 * the sprite. Both arrows share one local drawing function, and the shapes are layered from back
 * to front.
 */
using SkiaSharp;

namespace AssetGen;

public static partial class UiArt
{
    // ------------------------------------------------------------ arrows, flags, dots

    private static void Markers()
    {
        void Arrow(SKCanvas c)
        {
            using var p = P(SKColors.White);
            // The shaft runs to x = 90 and the head starts at 80, so no seam shows between them.
            // The head's start also fixes the right border below: 128 - 80 = 48. Move one and the
            // other must follow.
            c.DrawRoundRect(new SKRect(4, 15, 90, 33), 9, 9, p);
            using var head = new SKPath();
            head.MoveTo(80, 0);
            head.LineTo(126, 24);
            head.LineTo(80, 48);
            head.Close();
            c.DrawPath(head, p);
        }
        // The arrows are stretched along x: the head (right border) keeps its size.
        Add("Arrow2D", 128, 48, Arrow, new SpriteMeta(0, 0.5f, 100, [24, 0, 48, 0]));
        // The picture is the same as Arrow2D; only the first SpriteMeta value differs, 0.5 in
        // place of 0.
        Add("Arrow3D", 128, 48, Arrow, new SpriteMeta(0.5f, 0.5f, 100, [24, 0, 48, 0]));
        Add("Flag", 96, 128, c =>
        {
            using var shadow = P(SKColors.Black.WithAlpha(70));
            c.DrawOval(new SKPoint(30, 120), new SKSize(22, 6), shadow);
            using var pole = P(C(0x6D4C2F));
            c.DrawRoundRect(new SKRect(26, 8, 33, 122), 3, 3, pole);
            using var flag = new SKPath();
            // The cloth starts at x = 33, the pole's right edge, and its lower edge is the upper
            // curve moved down by 42.
            flag.MoveTo(33, 12);
            flag.CubicTo(55, 4, 68, 24, 90, 16);
            flag.LineTo(90, 58);
            flag.CubicTo(68, 66, 55, 46, 33, 54);
            flag.Close();
            using var g = SKShader.CreateLinearGradient(new SKPoint(33, 0), new SKPoint(90, 0), [Red, C(0xFF7A6E), Red], [0, 0.5f, 1], SKShaderTileMode.Clamp);
            using var f = new SKPaint { IsAntialias = true, Shader = g };
            c.DrawPath(flag, f);
            using var l = S(C(0x8E1C22), 2.5f);
            c.DrawPath(flag, l);
            using var knob = P(Gold);
            c.DrawCircle(29.5f, 8, 6, knob);
        }, new SpriteMeta(0.3f, 0.06f));
        Add("GuideDot", 32, 32, c =>
        {
            // Solid white out to 0.6 * 15 = 9 px, then fading to nothing at the rim, which gives
            // the dot a soft edge.
            using var g = SKShader.CreateRadialGradient(new SKPoint(16, 16), 15, [SKColors.White, SKColors.White, SKColors.White.WithAlpha(0)], [0, 0.6f, 1], SKShaderTileMode.Clamp);
            using var p = new SKPaint { IsAntialias = true, Shader = g };
            c.DrawCircle(16, 16, 15, p);
        });
        Add("Sparkle", 48, 48, c =>
        {
            using var s = Star(24, 24, 23, 5, 4);
            // The gradient ends at 23 px with alpha 0, so the points fade out instead of ending
            // sharply.
            using var g = SKShader.CreateRadialGradient(new SKPoint(24, 24), 23, [SKColors.White, C(0xFFE9A0), C(0xFFD050).WithAlpha(0)], [0, 0.4f, 1], SKShaderTileMode.Clamp);
            using var p = new SKPaint { IsAntialias = true, Shader = g };
            c.DrawPath(s, p);
        });
    }
}
