/*
 * Draws the 96 by 96 px glyph sprites of the interface, mostly plain white shapes, and registers
 * them through Add. Icons runs through the list and gives Icon a drawing callback for each white
 * glyph; Icon supplies a fill and a line paint and puts "Icon_" before the name. The coloured
 * lock, tick and stars go to Add directly, with their own paints. Holes are made by erasing pixels
 * that are already drawn, so in those glyphs the order of the steps matters.
 */
using SkiaSharp;

namespace AssetGen;

public static partial class UiArt
{
    // ------------------------------------------------------------ white glyph icons (96 px)

    private static void Icon(string name, Action<SKCanvas, SKPaint, SKPaint> draw)
    {
        // The prefix becomes part of the sprite's name, so Icon("Lock") and the later Add("Lock")
        // give two separate sprites.
        Add("Icon_" + name, 96, 96, c =>
        {
            // Both paints are created inside the callback and disposed after the drawing. An icon
            // may therefore change its stroke width or cap without affecting the next one, but
            // must not keep the paints.
            using var fill = P(SKColors.White);
            using var line = S(SKColors.White, 9);
            draw(c, fill, line);
        });
    }

    private static void Icons()
    {
        Icon("Settings", (c, f, l) =>
        {
            using var gear = new SKPath();
            // Eight teeth at 45 degree steps. Save and Restore undo each rotation, so the angles
            // don't add up from one tooth to the next.
            for (int i = 0; i < 8; i++)
            {
                c.Save();
                c.RotateDegrees(i * 45, 48, 48);
                c.DrawRoundRect(new SKRect(40, 6, 56, 26), 3, 3, f);
                c.Restore();
            }
            // The disc's top is at y = 18 and the teeth reach down to 26, so they overlap and read
            // as one shape.
            c.DrawCircle(48, 48, 30, f);
            using var hole = P(SKColors.Transparent);
            // Clear wipes pixels to transparent whatever the paint's colour, so the background
            // shows through the hub. It has to come after the disc, or the disc would fill the
            // hole again.
            hole.BlendMode = SKBlendMode.Clear;
            c.DrawCircle(48, 48, 12, hole);
        });
        Icon("Home", (c, f, l) =>
        {
            // House and doorway are one outline: the path steps in at x = 58 and 38 up to y = 62,
            // so the door is a notch and needs no erasing. The eaves stand out 12 px past the
            // walls.
            using var roof = new SKPath();
            roof.MoveTo(48, 8);
            roof.LineTo(90, 46);
            roof.LineTo(78, 46);
            roof.LineTo(78, 88);
            roof.LineTo(58, 88);
            roof.LineTo(58, 62);
            roof.LineTo(38, 62);
            roof.LineTo(38, 88);
            roof.LineTo(18, 88);
            roof.LineTo(18, 46);
            roof.LineTo(6, 46);
            roof.Close();
            c.DrawPath(roof, f);
        });
        Icon("Theme", (c, f, l) =>
        {
            using var pal = new SKPath();
            pal.AddOval(new SKRect(6, 12, 90, 86));
            using var cut = new SKPath();
            cut.AddCircle(30, 66, 9);
            // Op returns null when the path operation fails; the whole oval is then drawn without
            // the thumb hole rather than nothing.
            using var shape = pal.Op(cut, SKPathOp.Difference) ?? new SKPath(pal);
            c.DrawPath(shape, f);
            using var clear = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
            // Four paint wells, erased from the finished palette shape.
            foreach (var (x, y) in new[] { (30f, 36f), (50f, 26f), (70f, 36f), (72f, 58f) })
            {
                c.DrawCircle(x, y, 7.5f, clear);
            }
        });
        Icon("Help", (c, f, l) =>
        {
            using var q = new SKPath();
            q.MoveTo(30, 34);
            q.CubicTo(30, 8, 70, 8, 68, 34);
            q.CubicTo(66, 50, 48, 50, 48, 64);
            c.DrawPath(q, l);
            // The dot's top is at y = 75 and the curve ends at 64, which keeps the two apart.
            c.DrawCircle(48, 82, 7, f);
        });
        Icon("Back", (c, f, l) =>
        {
            // Thicker than the default 9, since the two strokes are all there is to see; they meet
            // at (28, 48).
            l.StrokeWidth = 12;
            c.DrawLine(60, 14, 28, 48, l);
            c.DrawLine(28, 48, 60, 82, l);
        });
        Icon("Menu", (c, f, l) =>
        {
            // Bars 26 px apart, with the middle one on the icon's centre line.
            foreach (var y in new[] { 22f, 48, 74 })
            {
                c.DrawLine(14, y, 82, y, l);
            }
        });
        Icon("NewGame", (c, f, l) =>
        {
            l.StrokeWidth = 12;
            c.DrawLine(48, 14, 48, 82, l);
            c.DrawLine(14, 48, 82, 48, l);
        });
        Icon("Statistics", (c, f, l) =>
        {
            // Three bars, 18 px wide with 11 px between them, standing on the same base at y = 86
            // and rising to the right.
            c.DrawRoundRect(new SKRect(10, 50, 28, 86), 3, 3, f);
            c.DrawRoundRect(new SKRect(39, 28, 57, 86), 3, 3, f);
            c.DrawRoundRect(new SKRect(68, 10, 86, 86), 3, 3, f);
        });
        Icon("Shop", (c, f, l) =>
        {
            c.DrawRoundRect(new SKRect(12, 34, 84, 88), 8, 8, f);
            l.StrokeWidth = 7;
            using var handle = new SKPath();
            // Skia measures angles clockwise from the right, so 180 plus a sweep of 180 runs over
            // the top of the oval and gives the bag's handle.
            handle.AddArc(new SKRect(30, 12, 66, 52), 180, 180);
            c.DrawPath(handle, l);
        });
        Icon("Task", (c, f, l) =>
        {
            l.StrokeWidth = 7;
            c.DrawRoundRect(new SKRect(14, 10, 82, 88), 8, 8, l);
            foreach (var y in new[] { 32f, 50, 68 })
            {
                c.DrawCircle(30, y, 4.5f, f);
                c.DrawLine(42, y, 70, y, l);
            }
        });
        Icon("Wheel", (c, f, l) =>
        {
            l.StrokeWidth = 7;
            c.DrawCircle(48, 48, 38, l);
            for (int i = 0; i < 4; i++)
            {
                // Each line is a full diameter, so the four angles 0, 45, 90 and 135 are enough
                // for eight spokes.
                float a = i * 45 * MathF.PI / 180;
                c.DrawLine(48 - (38 * MathF.Cos(a)), 48 - (38 * MathF.Sin(a)), 48 + (38 * MathF.Cos(a)), 48 + (38 * MathF.Sin(a)), l);
            }
            c.DrawCircle(48, 48, 10, f);
        });
        Icon("Calendar", (c, f, l) =>
        {
            c.DrawRoundRect(new SKRect(10, 16, 86, 88), 10, 10, f);
            using var clear = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
            c.DrawRect(18, 36, 60, 44, clear);
            for (int r = 0; r < 3; r++)
            {
                for (int col = 0; col < 4; col++)
                {
                    c.DrawRect(18 + (col * 17), 44 + (r * 14), 11, 9, clear);
                }
            }
            l.StrokeWidth = 7;
            // The two binder rings begin at y = 8, above the page's top edge at 16; only that part
            // stands out, as page and rings are the same white.
            c.DrawLine(30, 8, 30, 22, l);
            c.DrawLine(66, 8, 66, 22, l);
        });
        Icon("Refresh", (c, f, l) =>
        {
            // Two arrows chasing each other round a circle.
            l.StrokeWidth = 9;
            // A flat cap ends the arc exactly at its angle, so no round end pokes out around the
            // arrowhead.
            l.StrokeCap = SKStrokeCap.Butt;
            var ring = new SKRect(16, 16, 80, 80);
            // The two arcs start 180 degrees apart and sweep 130 each, leaving gaps of 50 degrees
            // for the heads.
            foreach (float from in new[] { -60f, 120f })
            {
                using var arc = new SKPath();
                arc.AddArc(ring, from, 130);
                c.DrawPath(arc, l);
                float a = (from + 130) * MathF.PI / 180;
                // This is the end of the arc and the middle of the head's base; the point lies 16
                // px further on. For the first arc the angle is 70 degrees, which gives about
                // (58.9, 78.1).
                var tip = new SKPoint(48 + (32 * MathF.Cos(a)), 48 + (32 * MathF.Sin(a)));
                // The tangent in the direction of the sweep, so the head points onwards round the
                // circle. Its 16 px take up roughly 29 of the 50 degrees in the gap.
                var along = new SKPoint(-MathF.Sin(a), MathF.Cos(a));
                var outward = new SKPoint(MathF.Cos(a), MathF.Sin(a));
                using var head = new SKPath();
                head.MoveTo(tip.X + (along.X * 16), tip.Y + (along.Y * 16));
                head.LineTo(tip.X + (outward.X * 13), tip.Y + (outward.Y * 13));
                head.LineTo(tip.X - (outward.X * 13), tip.Y - (outward.Y * 13));
                head.Close();
                c.DrawPath(head, f);
            }
        });
        Icon("Swap", (c, f, l) =>
        {
            l.StrokeWidth = 8;
            c.DrawLine(16, 32, 72, 32, l);
            c.DrawLine(60, 18, 76, 32, l);
            // The lower arrow is the upper one turned by half a turn about (48, 48): (60, 18)
            // becomes (36, 78). Change both together to keep them matched.
            c.DrawLine(24, 64, 80, 64, l);
            c.DrawLine(20, 64, 36, 78, l);
        });
        Icon("Resign", (c, f, l) =>
        {
            l.StrokeWidth = 7;
            c.DrawLine(22, 10, 22, 88, l);
            using var flag = new SKPath();
            flag.MoveTo(26, 14);
            // The lower edge repeats this curve 38 px further down, in reverse, so the flag keeps
            // an even height as it waves.
            flag.CubicTo(44, 6, 58, 22, 82, 14);
            flag.LineTo(82, 52);
            flag.CubicTo(58, 60, 44, 44, 26, 52);
            flag.Close();
            c.DrawPath(flag, f);
        });
        Icon("Draw", (c, f, l) =>
        {
            // The only glyph here taken from a font, so its look follows whatever Text uses; the
            // colour is passed in because the supplied paints are not used.
            Text(c, "½", 48, 76, 76, SKColors.White);
        });
        Icon("Sound", (c, f, l) =>
        {
            using var sp = new SKPath();
            sp.MoveTo(10, 36);
            sp.LineTo(28, 36);
            sp.LineTo(50, 16);
            sp.LineTo(50, 80);
            sp.LineTo(28, 60);
            sp.LineTo(10, 60);
            sp.Close();
            c.DrawPath(sp, f);
            l.StrokeWidth = 6;
            using var w1 = new SKPath();
            // From -50 through 100 degrees is an arc centred on the rightward direction, so the
            // wave is even above and below the speaker's axis at y = 48.
            w1.AddArc(new SKRect(44, 30, 72, 66), -50, 100);
            c.DrawPath(w1, l);
            using var w2 = new SKPath();
            w2.AddArc(new SKRect(46, 16, 88, 80), -50, 100);
            c.DrawPath(w2, l);
        });
        Icon("SoundOff", (c, f, l) =>
        {
            using var sp = new SKPath();
            // The same speaker outline as in "Sound"; keep the points equal, or the speaker will
            // jump when one icon replaces the other.
            sp.MoveTo(10, 36);
            sp.LineTo(28, 36);
            sp.LineTo(50, 16);
            sp.LineTo(50, 80);
            sp.LineTo(28, 60);
            sp.LineTo(10, 60);
            sp.Close();
            c.DrawPath(sp, f);
            l.StrokeWidth = 7;
            c.DrawLine(62, 34, 86, 62, l);
            c.DrawLine(86, 34, 62, 62, l);
        });
        Icon("Lesson", (c, f, l) =>
        {
            using var left = new SKPath();
            // The two pages mirror each other about x = 48, and the 4 px between them form the
            // spine.
            left.MoveTo(46, 22);
            left.CubicTo(34, 14, 18, 14, 6, 20);
            left.LineTo(6, 80);
            left.CubicTo(18, 74, 34, 74, 46, 82);
            left.Close();
            c.DrawPath(left, f);
            using var right = new SKPath();
            right.MoveTo(50, 22);
            right.CubicTo(62, 14, 78, 14, 90, 20);
            right.LineTo(90, 80);
            right.CubicTo(78, 74, 62, 74, 50, 82);
            right.Close();
            c.DrawPath(right, f);
        });
        Icon("Puzzle", (c, f, l) =>
        {
            l.StrokeWidth = 7;
            c.DrawCircle(48, 48, 36, l);
            c.DrawCircle(48, 48, 20, l);
            c.DrawCircle(48, 48, 6, f);
            // The ticks cross the outer ring and stop at 24 px, about where the inner ring's outer
            // edge lies (48 - 20 - 3.5 = 24.5).
            c.DrawLine(48, 4, 48, 24, l);
            c.DrawLine(48, 72, 48, 92, l);
            c.DrawLine(4, 48, 24, 48, l);
            c.DrawLine(72, 48, 92, 48, l);
        });
        Icon("Play", (c, f, l) =>
        {
            using var t = new SKPath();
            t.MoveTo(26, 12);
            t.LineTo(82, 48);
            t.LineTo(26, 84);
            t.Close();
            c.DrawPath(t, f);
        });
        Icon("TwoPlayers", (c, f, l) =>
        {
            c.DrawCircle(32, 30, 14, f);
            c.DrawRoundRect(new SKRect(10, 48, 54, 86), 18, 18, f);
            c.DrawCircle(66, 30, 14, f);
            // The two bodies overlap between x = 44 and 54 and merge there, as both are solid
            // white.
            c.DrawRoundRect(new SKRect(44, 48, 88, 86), 18, 18, f);
        });
        Icon("Lock", (c, f, l) =>
        {
            l.StrokeWidth = 10;
            using var shackle = new SKPath();
            shackle.MoveTo(28, 46);
            shackle.LineTo(28, 32);
            // The false argument continues the current contour, so the left leg, the arc and the
            // right leg form one unbroken stroke.
            shackle.ArcTo(new SKRect(28, 10, 68, 52), 180, 180, false);
            shackle.LineTo(68, 46);
            c.DrawPath(shackle, l);
            // The body starts at y = 42 and the legs run down to 46, so it hides their ends. The
            // keyhole is erased only after this.
            c.DrawRoundRect(new SKRect(14, 42, 82, 90), 10, 10, f);
            using var clear = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
            c.DrawCircle(48, 62, 7, clear);
            c.DrawRect(45, 62, 6, 16, clear);
        });
        Add("Lock", 96, 96, c =>
        {
            using var shackle = new SKPath();
            shackle.MoveTo(28, 46);
            shackle.LineTo(28, 32);
            shackle.ArcTo(new SKRect(28, 10, 68, 52), 180, 180, false);
            shackle.LineTo(68, 46);
            using var so = S(C(0x5A6470), 14);
            // A 14 px dark stroke under an 8 px light one leaves a 3 px rim on both sides of the
            // shackle.
            c.DrawPath(shackle, so);
            using var sf = S(C(0xC9D1DA), 8);
            c.DrawPath(shackle, sf);
            var body = new SKRect(14, 42, 82, 90);
            Shadowed(c, body, 10, C(0xFFD36B), C(0xE39A22), C(0x9A6210), 0);
            using var l = S(C(0x9A6210), 3);
            c.DrawRoundRect(body, 10, 10, l);
            // Painted in brown rather than erased, so this lock stays solid over any background.
            using var hole = P(C(0x6A4208));
            c.DrawCircle(48, 62, 7, hole);
            c.DrawRect(45, 62, 6, 16, hole);
        });
        Add("Tick", 96, 96, c =>
        {
            using var d = P(Green);
            c.DrawCircle(48, 48, 44, d);
            using var w = S(SKColors.White, 11);
            using var t = new SKPath();
            t.MoveTo(26, 50);
            t.LineTo(42, 66);
            t.LineTo(72, 32);
            c.DrawPath(t, w);
        });
        Add("Star_Full", 96, 96, c =>
        {
            using var s = Star(48, 52, 44, 19);
            using var l = S(GoldDark, 5);
            // The line goes first and the fill over it, so only the outer half of the 5 px stroke
            // remains visible.
            c.DrawPath(s, l);
            using var g = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, 90), [C(0xFFE27A), Gold], [0, 1], SKShaderTileMode.Clamp);
            using var f = new SKPaint { IsAntialias = true, Shader = g };
            c.DrawPath(s, f);
        });
        Add("Star_Empty", 96, 96, c =>
        {
            // Same arguments as for the full star, so the two shapes line up when one takes the
            // other's place.
            using var s = Star(48, 52, 44, 19);
            using var l = S(C(0x8D99A6), 5);
            c.DrawPath(s, l);
            using var f = P(C(0xD5DCE4));
            c.DrawPath(s, f);
        });
    }
}
