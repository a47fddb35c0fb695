/*
 * Draws the hint bulb, the undo arrow and the video sign as vector figures and hands them to Add
 * as named sprites, along with a badge dot and a dark disc with an open arc. Bulb and UndoArrow
 * take a centre and a scale k, so the prize and calendar pictures can reuse them small; Video
 * takes its top left corner instead. Each figure is painted back to front, so the order of the
 * draw calls matters.
 */
using SkiaSharp;

namespace AssetGen;

public static partial class UiArt
{
    // ------------------------------------------------------------ hint and undo buttons

    private static void Bulb(SKCanvas c, float cx, float cy, float k)
    {
        // The gradient's 40 * k radius reaches past the glass and neck, whose lowest edge lies 34
        // * k under its centre, so the darkest stop is approached but not reached.
        using var glow = SKShader.CreateRadialGradient(new SKPoint(cx, cy - (8 * k)), 40 * k, [C(0xFFF3B0), Gold, C(0xE89A1C)], [0, 0.55f, 1], SKShaderTileMode.Clamp);
        using var body = new SKPath();
        body.AddCircle(cx, cy - (10 * k), 30 * k);
        using var neck = new SKPath();
        neck.AddRoundRect(new SKRect(cx - (15 * k), cy + (8 * k), cx + (15 * k), cy + (26 * k)), 4 * k, 4 * k);
        // Op returns null when the union fails; the bare circle then stands in, as a copy, so that
        // the two using variables do not dispose one path twice.
        using var bulb = body.Op(neck, SKPathOp.Union) ?? new SKPath(body);
        using var l = S(C(0x7A4A08), 5 * k);
        c.DrawPath(bulb, l);
        using var f = new SKPaint { IsAntialias = true, Shader = glow };
        c.DrawPath(bulb, f);
        using var screw = P(C(0x8E97A3));
        c.DrawRoundRect(new SKRect(cx - (14 * k), cy + (20 * k), cx + (14 * k), cy + (36 * k)), 5 * k, 5 * k, screw);
        using var ring = S(C(0x5C6570), 3 * k);
        c.DrawLine(cx - (13 * k), cy + (26 * k), cx + (13 * k), cy + (26 * k), ring);
        c.DrawLine(cx - (12 * k), cy + (31 * k), cx + (12 * k), cy + (31 * k), ring);
        using var shine = S(SKColors.White.WithAlpha(220), 5 * k);
        using var arc = new SKPath();
        arc.AddArc(new SKRect(cx - (20 * k), cy - (30 * k), cx + (20 * k), cy + (10 * k)), 200, 60);
        c.DrawPath(arc, shine);
    }

    private static void UndoArrow(SKCanvas c, float cx, float cy, float k)
    {
        using var arc = new SKPath();
        // Starts at 200 degrees on the left and sweeps 250 clockwise, ending at 450, which is the
        // bottom.
        arc.AddArc(new SKRect(cx - (32 * k), cy - (30 * k), cx + (32 * k), cy + (34 * k)), 200, 250);
        using var outline = S(C(0x154A8A), 22 * k);
        outline.StrokeCap = SKStrokeCap.Butt;
        c.DrawPath(arc, outline);
        using var body = S(Blue, 14 * k);
        body.StrokeCap = SKStrokeCap.Butt;
        c.DrawPath(arc, body);
        // The head sits where the arc begins, so this 200, the radius 32 * k and the centre cy + 2
        // * k must follow the arc's rectangle. With k = 1 the point is about cx - 30.1, cy - 8.9.
        float a = 200 * MathF.PI / 180;
        var start = new SKPoint(cx + (32 * k * MathF.Cos(a)), cy + (2 * k) + (32 * k * MathF.Sin(a)));
        using var head = new SKPath();
        head.MoveTo(start.X - (22 * k), start.Y - (2 * k));
        head.LineTo(start.X + (18 * k), start.Y - (12 * k));
        head.LineTo(start.X + (6 * k), start.Y + (26 * k));
        head.Close();
        using var hl = S(C(0x154A8A), 6 * k);
        c.DrawPath(head, hl);
        using var hf = P(Blue);
        c.DrawPath(head, hf);
    }

    private static void Video(SKCanvas c, float x, float y, float k, SKColor color)
    {
        using var l = P(C(0x1E3A1F));
        // The 2 px margin is not scaled: at k = 1.25 the 57.5 by 45 body gets a 61.5 by 49 plate.
        c.DrawRoundRect(new SKRect(x - 2, y - 2, x + (46 * k) + 2, y + (36 * k) + 2), 9 * k, 9 * k, l);
        using var f = P(color);
        c.DrawRoundRect(new SKRect(x, y, x + (46 * k), y + (36 * k)), 8 * k, 8 * k, f);
        using var lens = new SKPath();
        lens.MoveTo(x + (46 * k), y + (14 * k));
        lens.LineTo(x + (62 * k), y + (4 * k));
        lens.LineTo(x + (62 * k), y + (32 * k));
        lens.LineTo(x + (46 * k), y + (22 * k));
        lens.Close();
        c.DrawPath(lens, l);
        using var play = new SKPath();
        play.MoveTo(x + (17 * k), y + (9 * k));
        play.LineTo(x + (32 * k), y + (18 * k));
        play.LineTo(x + (17 * k), y + (27 * k));
        play.Close();
        using var w = P(SKColors.White);
        c.DrawPath(play, w);
    }

    private static void Props()
    {
        Add("Icon_Hint", 128, 128, c => Bulb(c, 64, 58, 1.3f));
        Add("Icon_Undo", 128, 128, c => UndoArrow(c, 64, 64, 1.3f));
        Add("Icon_Video", 96, 64, c => Video(c, 6, 8, 1.25f, Green));
        Add("Icon_VideoX2", 96, 64, c =>
        {
            Video(c, 2, 10, 1.15f, C(0xF08C2E));
            Text(c, "x2", 76, 60, 26, SKColors.White, C(0x7A3A08));
        });
        Add("Badge", 56, 56, c =>
        {
            using var w = P(SKColors.White);
            c.DrawCircle(28, 28, 27, w);
            using var r = P(Red);
            c.DrawCircle(28, 28, 23, r);
        });
        Add("Mask_Thinking", 128, 128, c =>
        {
            using var p = P(SKColors.Black.WithAlpha(120));
            c.DrawCircle(64, 64, 62, p);
            using var arc = S(SKColors.White, 9);
            using var path = new SKPath();
            // Runs clockwise from the top to the left, leaving the upper left quarter open.
            path.AddArc(new SKRect(30, 30, 98, 98), -90, 270);
            c.DrawPath(path, arc);
        });
    }
}
