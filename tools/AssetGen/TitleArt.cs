/*
 * Paints two bitmaps, the title plaque and a slanted band of light, and hands them to the output
 * set as UI sprites. Build is the entry point and disposes each bitmap after adding it. The plaque
 * is built up in layers, so the order of the drawing calls decides what covers what: shadow,
 * plate, chequer and glow, frame, pieces, sparkles and lastly the lettering. The band is a white
 * parallelogram whose transparency comes from two gradients multiplied together.
 */
using SkiaSharp;

namespace AssetGen;

/// <summary>
/// The game's title emblem for the start-up and home screens (a lacquered plaque with a gilded
/// king and queen over the name), and the soft light band that sweeps across it.
/// </summary>
public static class TitleArt
{
    /// <summary>
    /// Layout figures such as the piece offsets, the sparkle positions and the title baseline are
    /// fixed pixels chosen for this size, so changing it means placing them again.
    /// </summary>
    public const int EmblemWidth = 1000, EmblemHeight = 640;
    /// <summary>
    /// As tall as the emblem, so at equal scale the band spans it from top to bottom.
    /// </summary>
    public const int SweepWidth = 280, SweepHeight = 640;

    private static SKColor C(uint rgb) => new(0xFF000000 | rgb);

    /// <summary>
    /// These three tones are shared by the glow, frame, lettering and sparkles, so a change here
    /// shifts them together.
    /// </summary>
    private static readonly SKColor Gold = C(0xF6C453);
    private static readonly SKColor GoldDeep = C(0x9C6A16);
    private static readonly SKColor GoldPale = C(0xFFF1C2);

    public static void Build(OutputSet o)
    {
        // The block disposes the emblem before the sweep is drawn, so AddSprite has to be finished
        // with the pixels when it returns.
        using (var emblem = Emblem())
        {
            o.AddSprite("Sprite/UI/Title_Emblem", emblem);
        }

        using var sweep = Sweep();
        o.AddSprite("Sprite/UI/Light_Sweep", sweep);
    }

    /// <summary>
    /// Returns a bitmap that the caller owns and must dispose; only the canvas is released here.
    /// </summary>
    private static SKBitmap Emblem()
    {
        var bmp = BoardArt.NewBitmap(EmblemWidth, EmblemHeight);
        using var c = new SKCanvas(bmp);
        // The plate covers 24..976 by 24..616, and the margin leaves room for the blurred shadow.
        var plate = new SKRect(24, 24, EmblemWidth - 24, EmblemHeight - 24);
        const float radius = 58;

        // A soft drop shadow lifts the plaque off any theme's background.
        using (var shadow = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(120), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10) })
        {
            // SKRect is a struct, so this is a copy and the offset leaves the plate where it is.
            var s = plate;
            s.Offset(0, 10);
            c.DrawRoundRect(s, radius, radius, shadow);
        }

        using (var body = SKShader.CreateLinearGradient(new SKPoint(0, plate.Top), new SKPoint(0, plate.Bottom), [C(0x2A3347), C(0x151A26), C(0x0B0E15)], [0, 0.55f, 1], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { IsAntialias = true, Shader = body })
        {
            c.DrawRoundRect(plate, radius, radius, fill);
        }

        // A faint chequer across the plate, fading towards the bottom.
        c.Save();
        using (var clip = new SKPath())
        {
            // The clip keeps the square chequer cells and the glow inside the rounded corners. It
            // stays in force until the matching Restore.
            clip.AddRoundRect(plate, radius, radius);
            c.ClipPath(clip, antialias: true);
        }

        const float cell = 56;
        for (int row = 0; row * cell < EmblemHeight; row++)
        {
            // Row 0 gets alpha 26 and row 8 gets 2; row 9 would give -1, which a plain byte cast
            // would wrap to 255, a solid white row. Max holds rows 9 to 11 at 0 instead.
            byte alpha = (byte)Math.Max(0, 26 - (row * 3));
            using var check = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(alpha) };
            for (int col = 0; col * cell < EmblemWidth; col++)
            {
                // Row plus column being even picks alternate cells and shifts the pattern by one
                // on each new row.
                if ((row + col) % 2 == 0)
                {
                    c.DrawRect(col * cell, row * cell, cell, cell, check);
                }
            }
        }

        // The glow fades to nothing 360 px from a centre in the upper half, behind the spot where
        // the pieces will stand.
        using (var glow = SKShader.CreateRadialGradient(new SKPoint(EmblemWidth / 2f, 210), 360, [Gold.WithAlpha(70), Gold.WithAlpha(0)], [0, 1], SKShaderTileMode.Clamp))
        using (var glowPaint = new SKPaint { IsAntialias = true, Shader = glow })
        {
            c.DrawRect(plate, glowPaint);
        }

        // Drops the clip, so the frame and everything after it are no longer cut to the plate.
        c.Restore();

        // The gilded frame: a broad outer line and a fine inner one.
        using (var frameShader = SKShader.CreateLinearGradient(new SKPoint(0, plate.Top), new SKPoint(0, plate.Bottom), [GoldPale, Gold, GoldDeep, Gold], [0, 0.3f, 0.7f, 1], SKShaderTileMode.Clamp))
        using (var frame = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12, Shader = frameShader })
        {
            var r = plate;
            // A stroke is centred on its path, so moving the path in by half of the 12 px width
            // puts the outer edge exactly on the plate's edge. The radius shrinks by the same 6 to
            // keep the corners concentric.
            r.Inflate(-6, -6);
            c.DrawRoundRect(r, radius - 6, radius - 6, frame);
        }

        using (var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = Gold.WithAlpha(170) })
        {
            var r = plate;
            // At 26 px in and 3 px wide, this line covers 24.5 to 27.5 px from the plate's edge,
            // which leaves 12.5 px of plate between it and the broad line.
            r.Inflate(-26, -26);
            c.DrawRoundRect(r, radius - 24, radius - 24, inner);
        }

        // The queen behind and to the left, the king in front: the two royal pieces of the game.
        var gilded = PiecePalette.All[3];
        using (var queen = PieceRenderer.Render(PieceType.Queen, true, PieceStyle.Material, gilded, 300, 340, 150, 326, 2.7f))
        {
            c.DrawBitmap(queen, (EmblemWidth / 2f) - 235, 34);
        }

        // Drawn after the queen, so the king covers her where the two bitmaps overlap.
        using (var king = PieceRenderer.Render(PieceType.King, false, PieceStyle.Material, gilded, 320, 380, 160, 362, 3.0f))
        {
            c.DrawBitmap(king, (EmblemWidth / 2f) - 110, 6);
        }

        Sparkle(c, 190, 150, 22);
        Sparkle(c, 812, 118, 16);
        Sparkle(c, 846, 250, 11);

        Title(c, "CHESS", EmblemWidth / 2f, 540);
        return bmp;
    }

    /// <summary>
    /// Centres the text on cx by measuring letters one at a time, because the extra spacing has to
    /// be added between them by hand. An empty text draws nothing.
    /// </summary>
    private static void Title(SKCanvas c, string text, float cx, float baseline)
    {
        // The second family is tried only if the first lookup returns null. The lettering
        // therefore depends on the fonts of the machine that runs the generator.
        using var face = SKTypeface.FromFamilyName("Noto Serif", SKFontStyleWeight.Bold, SKFontStyleWidth.Normal, SKFontStyleSlant.Upright)
            ?? SKTypeface.FromFamilyName("DejaVu Serif", SKFontStyleWeight.Bold, SKFontStyleWidth.Normal, SKFontStyleSlant.Upright);
        using var font = new SKFont(face, 150) { Edging = SKFontEdging.Antialias };

        // Spaced capitals, laid out letter by letter.
        const float tracking = 18;
        var widths = new float[text.Length];
        // Starts one gap below zero because the loop adds a gap after every letter, including the
        // last. For five letters that gives the widths plus 5 * 18 - 18 = 72, the four gaps really
        // seen.
        float total = -tracking;
        for (int i = 0; i < text.Length; i++)
        {
            widths[i] = font.MeasureText(text[i].ToString());
            total += widths[i] + tracking;
        }

        using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, StrokeJoin = SKStrokeJoin.Round, Color = C(0x1A1206) };
        // Spans from 110 px above the baseline to 6 below it, so the gold runs over the height of
        // the capitals and not over the whole canvas.
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, baseline - 110), new SKPoint(0, baseline + 6), [GoldPale, Gold, GoldDeep], [0, 0.45f, 1], SKShaderTileMode.Clamp);
        using var fill = new SKPaint { IsAntialias = true, Shader = shader };
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = GoldPale.WithAlpha(200) };
        // Each paint goes over the whole word before the next begins, so one letter's dark outline
        // can't cover its neighbour's gold. The fill then hides the inner half of the 14 px
        // outline and leaves about 7 px showing outside.
        foreach (var paint in new[] { outline, fill, edge })
        {
            float x = cx - (total / 2f);
            for (int i = 0; i < text.Length; i++)
            {
                c.DrawText(text[i].ToString(), x, baseline, SKTextAlign.Left, font, paint);
                x += widths[i] + tracking;
            }
        }
    }

    /// <summary>
    /// Draws a four-pointed star whose tips lie r from the centre. The control points sit only 0.16
    /// r out on the diagonals, which pulls the sides inward; for r = 22 that is about 3.5 px.
    /// </summary>
    private static void Sparkle(SKCanvas c, float x, float y, float r)
    {
        using var path = new SKPath();
        path.MoveTo(x, y - r);
        path.QuadTo(x + (r * 0.16f), y - (r * 0.16f), x + r, y);
        path.QuadTo(x + (r * 0.16f), y + (r * 0.16f), x, y + r);
        path.QuadTo(x - (r * 0.16f), y + (r * 0.16f), x - r, y);
        path.QuadTo(x - (r * 0.16f), y - (r * 0.16f), x, y - r);
        path.Close();
        using var paint = new SKPaint { IsAntialias = true, Color = GoldPale };
        c.DrawPath(path, paint);
    }

    /// <summary>A slanted white band, bright in its middle and fading to nothing at its sides and ends.</summary>
    private static SKBitmap Sweep()
    {
        var bmp = BoardArt.NewBitmap(SweepWidth, SweepHeight);
        using var c = new SKCanvas(bmp);
        const float slant = 90;
        using var band = new SKPath();
        // Top edge 90..280 and bottom edge 0..190: both are 190 px wide, so the sides are parallel
        // and lean by the slant.
        band.MoveTo(slant, 0);
        band.LineTo(SweepWidth, 0);
        band.LineTo(SweepWidth - slant, SweepHeight);
        band.LineTo(0, SweepHeight);
        band.Close();

        // Across the band (perpendicular to its slant): clear, bright, clear.
        var dir = new SKPoint(SweepHeight, slant);
        // The sides run along (-90, 640), and (640, 90) is at right angles to that, since the
        // products cancel. Dividing by the length, about 646, and multiplying by half = 95 gives
        // an offset of about (94, 13) each way from the middle, so the gradient reaches zero right
        // at the slanted sides.
        float len = MathF.Sqrt((dir.X * dir.X) + (dir.Y * dir.Y));
        float half = (SweepWidth - slant) / 2f;
        var mid = new SKPoint(SweepWidth / 2f, SweepHeight / 2f);
        var n = new SKPoint(dir.X / len * half, dir.Y / len * half);
        using var across = SKShader.CreateLinearGradient(
            new SKPoint(mid.X - n.X, mid.Y - n.Y), new SKPoint(mid.X + n.X, mid.Y + n.Y),
            [SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(150), SKColors.White.WithAlpha(0)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
        using var along = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, SweepHeight),
            [SKColors.White.WithAlpha(0), SKColors.White, SKColors.White, SKColors.White.WithAlpha(0)], [0, 0.14f, 0.86f, 1], SKShaderTileMode.Clamp);
        // DstIn keeps the first shader and scales it by the second one's alpha. The middle of the
        // band stays at 150, while at y = 45, halfway through the top fade, it drops to about 75.
        using var shader = SKShader.CreateCompose(across, along, SKBlendMode.DstIn);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawPath(band, paint);
        return bmp;
    }
}
