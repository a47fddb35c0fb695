/*
 * Draws each interface picture in code on its own transparent bitmap and hands it, with its
 * slicing or pivot data, to an OutputSet. Build stores that set in a static field and then runs
 * the drawing groups, which share the field, so nothing can be added before Build has set it. Each
 * group names a sprite, gives its pixel size and passes a lambda that paints it; Add makes the
 * bitmap, runs the lambda at once and registers the result. Small helpers supply paints, stars,
 * raised plates and scalable motifs, and chess pieces come ready drawn from PieceRenderer.
 * Coordinates are pixels with y growing downwards, so later strokes cover earlier ones.
 */
using SkiaSharp;

namespace AssetGen;

/// <summary>
/// Interface sprites under Sprite/UI. Glyph icons are white so that an image colour can tint them;
/// pictures (hint, undo, medals, wheel, chest...) carry their own colours. tools/AssetGen/README.md
/// lists every name with its purpose.
/// </summary>
public static class UiArt
{
    /// <summary>
    /// Takes a plain RRGGBB number and forces the alpha byte to 255, so 0x2B3440 becomes
    /// 0xFF2B3440. Transparency is therefore set afterwards with WithAlpha and cannot be passed in
    /// here.
    /// </summary>
    private static SKColor C(uint rgb) => new(0xFF000000 | rgb);

    private static readonly SKColor Ink = C(0x2B3440);
    private static readonly SKColor Gold = C(0xF2B33D);
    private static readonly SKColor GoldDark = C(0xA8741A);
    private static readonly SKColor Green = C(0x4CAF50);
    private static readonly SKColor Red = C(0xE5484D);
    private static readonly SKColor Blue = C(0x3D8BE0);

    /// <summary>
    /// Set by Build and read by Add. It is static, so two builds with different sets must not
    /// overlap, and calling a drawing group before Build ends in a null reference.
    /// </summary>
    private static OutputSet _o = null!;

    /// <summary>
    /// Fill paint. The caller owns it and disposes it, as with S below; that is why nearly each use
    /// sits in a using statement.
    /// </summary>
    private static SKPaint P(SKColor c) => new() { IsAntialias = true, Color = c };

    /// <summary>
    /// Stroke paint with round ends and joins. Skia centres a stroke on its path, so half of w
    /// falls outside the shape: frames drawn along a bitmap's edge are inset by w / 2 to avoid
    /// being cut.
    /// </summary>
    private static SKPaint S(SKColor c, float w) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>
    /// The single way a sprite leaves this class. draw runs before Add returns, so a lambda may use
    /// locals of its caller freely, and a null meta is passed on as it is.
    /// </summary>
    private static void Add(string name, int w, int h, Action<SKCanvas> draw, SpriteMeta? meta = null)
    {
        using var bmp = BoardArt.NewBitmap(w, h);
        // The canvas is closed before the bitmap is registered, so that drawing has ended by the
        // time AddSprite receives the pixels.
        using (var c = new SKCanvas(bmp))
        {
            draw(c);
        }
        // The bitmap is disposed as soon as this call returns, so AddSprite has to finish with it,
        // or copy it, before then.
        _o.AddSprite("Sprite/UI/" + name, bmp, meta);
    }

    /// <summary>
    /// Looked up by name among the fonts of the machine that runs the tool, on each access, so the
    /// shapes of letters and digits in the sprites depend on what is installed there.
    /// </summary>
    private static SKTypeface Bold => SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyleWeight.Bold, SKFontStyleWidth.Normal, SKFontStyleSlant.Upright);

    /// <summary>
    /// x is the middle of the text, but y is its baseline and not its centre. That is why callers
    /// pass a y well below the middle, such as 54 for a digit in a 64 px high bitmap.
    /// </summary>
    private static void Text(SKCanvas c, string text, float x, float y, float size, SKColor color, SKColor? outline = null)
    {
        using var font = new SKFont(Bold, size);
        if (outline is { } o)
        {
            // The outline goes first and the fill then covers its inner half, so the visible rim
            // is 7% of the size: at size 44 the stroke is 6.16 px wide and about 3 px of it shows.
            // Drawn the other way round, it would eat into the letters.
            using var op = S(o, size * 0.14f);
            c.DrawText(text, x, y, SKTextAlign.Center, font, op);
        }
        using var p = P(color);
        c.DrawText(text, x, y, SKTextAlign.Center, font, p);
    }

    /// <summary>
    /// Builds a closed star by walking points * 2 corners that alternate between the outer and
    /// inner radius. The caller disposes the path.
    /// </summary>
    private static SKPath Star(float cx, float cy, float outer, float inner, int points = 5)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            // Starts at -90 degrees, straight up, and steps by 180 / points. With five points the
            // corners lie 36 degrees apart: -90 is a tip, -54 a notch, -18 the next tip.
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

    /// <summary>
    /// The raised plate behind buttons, tabs, tiles, cells and chests: a darker copy shifted down
    /// by depth, then the gradient face, then a thin highlight. r is the face alone, so the bitmap
    /// must have room for r.Bottom + depth; a button's face ends at 84 and its edge at 91 of 96.
    /// </summary>
    private static void Shadowed(SKCanvas c, SKRect r, float radius, SKColor top, SKColor bottom, SKColor edge, float depth)
    {
        // Only the strip of this copy below the face stays visible. With depth 0 it lies wholly
        // behind the face, which gives a flat plate.
        using (var sh = P(PieceRenderer.Mix(edge, SKColors.Black, 0.25f)))
        {
            var d = r;
            d.Offset(0, depth);
            c.DrawRoundRect(d, radius, radius, sh);
        }
        // The gradient runs from the top to the bottom of r itself, so top and bottom are the
        // exact colours at the face's two edges, wherever the plate stands in the bitmap.
        using var g = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom), [top, bottom], [0, 1], SKShaderTileMode.Clamp);
        using var f = new SKPaint { IsAntialias = true, Shader = g };
        c.DrawRoundRect(r, radius, radius, f);
        using var l = S(SKColors.White.WithAlpha(90), 2);
        // SKRect is a struct, so this is a copy and r stays as it was. The highlight is inset by 3
        // and its radius is reduced by 3 too, which keeps the corners concentric; radius should
        // therefore be larger than 3.
        var hi = r;
        hi.Inflate(-3, -3);
        c.DrawRoundRect(hi, radius - 3, radius - 3, l);
    }

    /// <summary>
    /// Entry point. The field has to be set first because the groups reach the output through Add;
    /// the groups themselves don't depend on one another, so their order only decides the order in
    /// which sprites are added.
    /// </summary>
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

    // ------------------------------------------------------------ board squares (125 px, like a square)

    private static void Squares()
    {
        // Being a constant, n converts to float where the tuples and Skia calls need it, but n / 2
        // would be integer division and give 62; the halves are written n / 2f to get 62.5.
        const int n = 125;
        Add("Square_LastFrom", n, n, c => { using var p = P(C(0xF6E35A).WithAlpha(95)); c.DrawRect(0, 0, n, n, p); });
        Add("Square_LastTo", n, n, c =>
        {
            using var p = P(C(0xF6E35A).WithAlpha(140));
            c.DrawRect(0, 0, n, n, p);
            using var l = S(C(0xE0C020).WithAlpha(200), 5);
            // A 5 px stroke inset by 2.5 covers exactly the outermost 5 px of the square. The 6 px
            // frames further down use an inset of 3 for the same reason.
            c.DrawRect(2.5f, 2.5f, n - 5, n - 5, l);
        });
        Add("Square_Move", n, n, c => { using var p = P(SKColors.Black.WithAlpha(70)); c.DrawCircle(n / 2f, n / 2f, 19, p); });
        Add("Square_Pick", n, n, c =>
        {
            using var p = P(C(0x6BCB5A).WithAlpha(110));
            c.DrawRect(0, 0, n, n, p);
            using var l = S(C(0x3E9E34).WithAlpha(220), 6);
            c.DrawRect(3, 3, n - 6, n - 6, l);
        });
        Add("Square_Special", n, n, c =>
        {
            using var l = S(Gold.WithAlpha(230), 8);
            // The ring reaches from 46 to 54 px from the centre: inside the square's 62.5 px half
            // width and well clear of the star, whose tips end at 18.
            c.DrawCircle(n / 2f, n / 2f, 50, l);
            using var star = Star(n / 2f, n / 2f, 18, 8);
            using var p = P(Gold.WithAlpha(230));
            c.DrawPath(star, p);
        });
        Add("Square_Capture", n, n, c =>
        {
            using var p = P(C(0xD23C3C).WithAlpha(150));
            // Each tuple is a corner and the direction that leads inwards from it. For (n, 0, -1,
            // 1) the triangle is (125, 0), (91, 0), (125, 34), so one loop body serves the four
            // corners and the middle stays free for the piece.
            foreach (var (x, y, dx, dy) in new[] { (0f, 0f, 1f, 1f), (n, 0f, -1f, 1f), (0f, n, 1f, -1f), (n, n, -1f, -1f) })
            {
                using var t = new SKPath();
                t.MoveTo(x, y);
                t.LineTo(x + (dx * 34), y);
                t.LineTo(x, y + (dy * 34));
                t.Close();
                c.DrawPath(t, p);
            }
        });
        Add("Square_Hover", n, n, c =>
        {
            using var p = P(SKColors.White.WithAlpha(70));
            c.DrawRect(0, 0, n, n, p);
            using var l = S(SKColors.White.WithAlpha(220), 6);
            c.DrawRect(3, 3, n - 6, n - 6, l);
        });
        Add("Square_Check", n, n, c =>
        {
            // The radius is 77.5 px, between the half side (62.5) and the half diagonal (about
            // 88). The glow thus still shows faintly at the middle of each side and has faded out
            // before the corners, where Clamp keeps the last, fully transparent colour.
            using var g = SKShader.CreateRadialGradient(new SKPoint(n / 2f, n / 2f), n * 0.62f,
                [C(0xFF2A2A).WithAlpha(230), C(0xE01010).WithAlpha(150), C(0xC00000).WithAlpha(0)], [0, 0.55f, 1], SKShaderTileMode.Clamp);
            using var p = new SKPaint { IsAntialias = true, Shader = g };
            c.DrawRect(0, 0, n, n, p);
        });
        Add("Square_Attacked", n, n, c =>
        {
            using var l = S(C(0xE5484D).WithAlpha(200), 5);
            // Outer reach is 54 + 2.5 = 56.5 px, so rings on neighbouring squares don't touch.
            c.DrawCircle(n / 2f, n / 2f, 54, l);
        });
        Add("Square_Attack", n, n, c =>
        {
            using var p = P(C(0xE5484D).WithAlpha(70));
            c.DrawRect(0, 0, n, n, p);
            using var l = S(C(0xC62828).WithAlpha(220), 6);
            c.DrawRect(3, 3, n - 6, n - 6, l);
        });
        // Lesson stars: white so the theme's outer and inner colours tint them.
        Add("Star_Outer", 100, 100, c => { using var s = Star(50, 53, 47, 20); using var p = P(SKColors.White); c.DrawPath(s, p); });
        // Has the same centre as the outer star and about 0.7 of its radii, so the two can be laid
        // over each other and leave an even border. The centre is at 53 instead of 50 because a
        // five-pointed star reaches further up than down.
        Add("Star_Inner", 100, 100, c => { using var s = Star(50, 53, 33, 14); using var p = P(SKColors.White); c.DrawPath(s, p); });
    }

    // ------------------------------------------------------------ arrows, flags, dots

    private static void Markers()
    {
        // Shared by both arrow sprites. Shaft and head are plain white, so the place where they
        // overlap between x 80 and 90 doesn't show, and no gap can open there.
        void Arrow(SKCanvas c)
        {
            using var p = P(SKColors.White);
            c.DrawRoundRect(new SKRect(4, 15, 90, 33), 9, 9, p);
            using var head = new SKPath();
            // The head begins at x = 80, which is 128 - 48, so the right border of 48 in the
            // sprite data holds exactly the whole head. Move one and the other must follow. The
            // left border of 24 holds the rounded tail, which ends at 4 + 9 = 13.
            head.MoveTo(80, 0);
            head.LineTo(126, 24);
            head.LineTo(80, 48);
            head.Close();
            c.DrawPath(head, p);
        }
        // The arrows are stretched along x: the head (right border) keeps its size.
        Add("Arrow2D", 128, 48, Arrow, new SpriteMeta(0, 0.5f, 100, [24, 0, 48, 0]));
        // Same pixels as the 2D arrow; only the pivot differs, with 0.5 for the middle of the
        // length where the other has 0 for the tail end.
        Add("Arrow3D", 128, 48, Arrow, new SpriteMeta(0.5f, 0.5f, 100, [24, 0, 48, 0]));
        // The pivot is the foot of the pole: 0.3 of 96 is about 29 px across, and 0.06 of 128 is
        // about 8 px up from the bottom, which is where the shadow lies at (30, 120). Moving the
        // pole means changing the pivot as well.
        Add("Flag", 96, 128, c =>
        {
            using var shadow = P(SKColors.Black.WithAlpha(70));
            c.DrawOval(new SKPoint(30, 120), new SKSize(22, 6), shadow);
            using var pole = P(C(0x6D4C2F));
            c.DrawRoundRect(new SKRect(26, 8, 33, 122), 3, 3, pole);
            using var flag = new SKPath();
            flag.MoveTo(33, 12);
            flag.CubicTo(55, 4, 68, 24, 90, 16);
            flag.LineTo(90, 58);
            flag.CubicTo(68, 66, 55, 46, 33, 54);
            flag.Close();
            using var g = SKShader.CreateLinearGradient(new SKPoint(33, 0), new SKPoint(90, 0), [Red, C(0xFF7A6E), Red], [0, 0.5f, 1], SKShaderTileMode.Clamp);
            using var f = new SKPaint { IsAntialias = true, Shader = g };
            c.DrawPath(flag, f);
            using var l = S(C(0x8E1C22), 2.5f);
            // The outline is drawn after the cloth here, so its full 2.5 px shows and covers the
            // seam with the pole.
            c.DrawPath(flag, l);
            using var knob = P(Gold);
            c.DrawCircle(29.5f, 8, 6, knob);
        }, new SpriteMeta(0.3f, 0.06f));
        Add("GuideDot", 32, 32, c =>
        {
            // Solid white up to 0.6 of the radius (9 px), then fading to nothing at 15, which
            // gives the dot a soft rim at small sizes.
            using var g = SKShader.CreateRadialGradient(new SKPoint(16, 16), 15, [SKColors.White, SKColors.White, SKColors.White.WithAlpha(0)], [0, 0.6f, 1], SKShaderTileMode.Clamp);
            using var p = new SKPaint { IsAntialias = true, Shader = g };
            c.DrawCircle(16, 16, 15, p);
        });
        Add("Sparkle", 48, 48, c =>
        {
            // Four points with a very small inner radius make a thin cross-shaped glint, and the
            // gradient ends at the tips' own radius of 23, so the tips fade out.
            using var s = Star(24, 24, 23, 5, 4);
            using var g = SKShader.CreateRadialGradient(new SKPoint(24, 24), 23, [SKColors.White, C(0xFFE9A0), C(0xFFD050).WithAlpha(0)], [0, 0.4f, 1], SKShaderTileMode.Clamp);
            using var p = new SKPaint { IsAntialias = true, Shader = g };
            c.DrawPath(s, p);
        });
    }

    // ------------------------------------------------------------ hint and undo buttons

    private static void Bulb(SKCanvas c, float cx, float cy, float k)
    {
        // Sizes in this method are multiples of k around (cx, cy). The bulb reaches about 42k
        // above cy with its outline and 36k below, so cy is not its exact middle; at k = 1.3 it is
        // some 102 px high.
        using var glow = SKShader.CreateRadialGradient(new SKPoint(cx, cy - (8 * k)), 40 * k, [C(0xFFF3B0), Gold, C(0xE89A1C)], [0, 0.55f, 1], SKShaderTileMode.Clamp);
        using var body = new SKPath();
        body.AddCircle(cx, cy - (10 * k), 30 * k);
        using var neck = new SKPath();
        neck.AddRoundRect(new SKRect(cx - (15 * k), cy + (8 * k), cx + (15 * k), cy + (26 * k)), 4 * k, 4 * k);
        // Glass and neck are merged so that the outline follows their common edge and draws no
        // line across the joint. Op returns null when Skia cannot combine the paths, and the round
        // glass alone is used then.
        using var bulb = body.Op(neck, SKPathOp.Union) ?? new SKPath(body);
        using var l = S(C(0x7A4A08), 5 * k);
        c.DrawPath(bulb, l);
        // The fill comes after the outline and hides its inner half, so 2.5k of the 5k stroke
        // stays visible.
        using var f = new SKPaint { IsAntialias = true, Shader = glow };
        c.DrawPath(bulb, f);
        using var screw = P(C(0x8E97A3));
        c.DrawRoundRect(new SKRect(cx - (14 * k), cy + (20 * k), cx + (14 * k), cy + (36 * k)), 5 * k, 5 * k, screw);
        using var ring = S(C(0x5C6570), 3 * k);
        c.DrawLine(cx - (13 * k), cy + (26 * k), cx + (13 * k), cy + (26 * k), ring);
        c.DrawLine(cx - (12 * k), cy + (31 * k), cx + (12 * k), cy + (31 * k), ring);
        using var shine = S(SKColors.White.WithAlpha(220), 5 * k);
        using var arc = new SKPath();
        // A 60 degree arc from 200 to 260 degrees on a circle of 20k around the glass's own
        // centre, so the gleam sits at the upper left.
        arc.AddArc(new SKRect(cx - (20 * k), cy - (30 * k), cx + (20 * k), cy + (10 * k)), 200, 60);
        c.DrawPath(arc, shine);
    }

    /// <summary>
    /// Draws a ring open at the lower left with an arrowhead on its left end, as multiples of k
    /// around (cx, cy). Each part is laid down twice, a wide dark stroke and then a narrower blue
    /// one, which leaves a rim.
    /// </summary>
    private static void UndoArrow(SKCanvas c, float cx, float cy, float k)
    {
        using var arc = new SKPath();
        // The box is centred on cy + 2k with radius 32k. Angles run clockwise from the right, so
        // the arc goes from 200 degrees (left, a little above the middle) over the top and the
        // right side to 450, which is the bottom.
        arc.AddArc(new SKRect(cx - (32 * k), cy - (30 * k), cx + (32 * k), cy + (34 * k)), 200, 250);
        using var outline = S(C(0x154A8A), 22 * k);
        // Flat ends stop the wide strokes where the arc ends; the round caps set by S would push
        // out past the head by half the stroke width.
        outline.StrokeCap = SKStrokeCap.Butt;
        c.DrawPath(arc, outline);
        using var body = S(Blue, 14 * k);
        body.StrokeCap = SKStrokeCap.Butt;
        c.DrawPath(arc, body);
        float a = 200 * MathF.PI / 180;
        // The arc's starting point worked out again, with the same centre, radius and 200 degrees
        // as above: about (cx - 30k, cy - 9k). If the arc is changed, these numbers have to change
        // with it or the head comes loose.
        var start = new SKPoint(cx + (32 * k * MathF.Cos(a)), cy + (2 * k) + (32 * k * MathF.Sin(a)));
        using var head = new SKPath();
        // The first two corners form the base across the stroke and the third, 26k below the
        // start, is the tip. It points down on the left side, so the turn reads as anticlockwise.
        head.MoveTo(start.X - (22 * k), start.Y - (2 * k));
        head.LineTo(start.X + (18 * k), start.Y - (12 * k));
        head.LineTo(start.X + (6 * k), start.Y + (26 * k));
        head.Close();
        using var hl = S(C(0x154A8A), 6 * k);
        c.DrawPath(head, hl);
        using var hf = P(Blue);
        c.DrawPath(head, hf);
    }

    /// <summary>
    /// Here x and y are the top left corner of the camera body, unlike the other two motifs, which
    /// take a centre. The whole figure is 62k wide and 36k high, plus a rim.
    /// </summary>
    private static void Video(SKCanvas c, float x, float y, float k, SKColor color)
    {
        using var l = P(C(0x1E3A1F));
        // The dark rim is a body 2 px larger on each side, and this 2 px is not multiplied by k,
        // so the rim keeps its width at any scale.
        c.DrawRoundRect(new SKRect(x - 2, y - 2, x + (46 * k) + 2, y + (36 * k) + 2), 9 * k, 9 * k, l);
        using var f = P(color);
        c.DrawRoundRect(new SKRect(x, y, x + (46 * k), y + (36 * k)), 8 * k, 8 * k, f);
        using var lens = new SKPath();
        lens.MoveTo(x + (46 * k), y + (14 * k));
        lens.LineTo(x + (62 * k), y + (4 * k));
        lens.LineTo(x + (62 * k), y + (32 * k));
        lens.LineTo(x + (46 * k), y + (22 * k));
        lens.Close();
        // The lens is painted in the rim colour; color applies to the body alone.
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
        // The camera is smaller and orange here to set it apart from the plain one, and the label
        // is drawn last with an outline so that it can be read where it overlaps the lens.
        Add("Icon_VideoX2", 96, 64, c =>
        {
            Video(c, 2, 10, 1.15f, C(0xF08C2E));
            Text(c, "x2", 76, 60, 26, SKColors.White, C(0x7A3A08));
        });
        Add("Badge", 56, 56, c =>
        {
            using var w = P(SKColors.White);
            c.DrawCircle(28, 28, 27, w);
            // The red disc is 4 px smaller in radius than the white one under it, which leaves a
            // white ring of that width.
            using var r = P(Red);
            c.DrawCircle(28, 28, 23, r);
        });
        Add("Mask_Thinking", 128, 128, c =>
        {
            using var p = P(SKColors.Black.WithAlpha(120));
            c.DrawCircle(64, 64, 62, p);
            using var arc = S(SKColors.White, 9);
            using var path = new SKPath();
            // Three quarters of a circle, clockwise from the top to the left side. The open
            // quarter at the upper left lets the eye see the sprite turn.
            path.AddArc(new SKRect(30, 30, 98, 98), -90, 270);
            c.DrawPath(path, arc);
        });
    }

    // ------------------------------------------------------------ buttons and panels (nine-sliced)

    private static void Panels()
    {
        // One shape for the coloured buttons, so they can replace each other without any change in
        // layout; only the base colour differs, and the lighter top is mixed from it.
        void Button(string name, SKColor baseColor)
        {
            // The slice border has to hold the round corners. At the left they end at 4 + 28 = 32,
            // and at the bottom the face starts to curve at 84 - 28 = 56, exactly 40 px above the
            // bitmap's edge, so 40 is the least that works. A larger radius needs a larger border.
            Add(name, 160, 96, c => Shadowed(c, new SKRect(4, 4, 156, 84), 28, PieceRenderer.Mix(baseColor, SKColors.White, 0.18f), baseColor, baseColor, 7), SpriteMeta.Sliced(40));
        }
        Button("Button_Green", Green);
        Button("Button_Blue", Blue);
        Button("Button_Orange", C(0xF0962E));
        Button("Button_Red", Red);
        Button("Button_Grey", C(0x8D99A6));
        Button("Button_Gold", Gold);
        // A circle has no straight part that could be stretched, so this one carries no slice data
        // and is meant to be scaled evenly.
        Add("Button_Round", 128, 128, c =>
        {
            using var sh = P(SKColors.Black.WithAlpha(70));
            c.DrawCircle(64, 69, 58, sh);
            using var g = SKShader.CreateLinearGradient(new SKPoint(0, 6), new SKPoint(0, 122), [SKColors.White, C(0xDDE3EA)], [0, 1], SKShaderTileMode.Clamp);
            using var f = new SKPaint { IsAntialias = true, Shader = g };
            c.DrawCircle(64, 62, 58, f);
        });
        // Corners end at 8 + 40 = 48 from the left, and the face begins to curve 52 px above the
        // bottom, so the border of 64 keeps them whole. The shadow is the same shape moved down by
        // 8 and needs the room left below the face.
        Add("Panel", 192, 192, c =>
        {
            using var sh = P(SKColors.Black.WithAlpha(60));
            c.DrawRoundRect(new SKRect(8, 14, 184, 188), 40, 40, sh);
            using var f = P(C(0xFFF9EF));
            c.DrawRoundRect(new SKRect(8, 6, 184, 180), 40, 40, f);
            using var l = S(C(0xE6D3B3), 4);
            // Inset by half of the 4 px stroke with the radius reduced by the same 2, so the
            // border line's outer edge coincides with the panel's edge, corners included.
            c.DrawRoundRect(new SKRect(10, 8, 182, 178), 38, 38, l);
        }, SpriteMeta.Sliced(64));
        Add("Panel_Dark", 192, 192, c =>
        {
            using var f = P(C(0x1E2530).WithAlpha(235));
            c.DrawRoundRect(new SKRect(6, 6, 186, 186), 40, 40, f);
            using var l = S(SKColors.White.WithAlpha(50), 3);
            c.DrawRoundRect(new SKRect(8, 8, 184, 184), 38, 38, l);
        }, SpriteMeta.Sliced(64));
        Add("Panel_Header", 192, 96, c =>
        {
            using var g = SKShader.CreateLinearGradient(new SKPoint(0, 4), new SKPoint(0, 92), [C(0xFFCF5C), C(0xF0A32E)], [0, 1], SKShaderTileMode.Clamp);
            using var f = new SKPaint { IsAntialias = true, Shader = g };
            c.DrawRoundRect(new SKRect(4, 4, 188, 92), 30, 30, f);
            using var l = S(C(0xB8741A), 3);
            c.DrawRoundRect(new SKRect(5.5f, 5.5f, 186.5f, 90.5f), 29, 29, l);
        }, SpriteMeta.Sliced(40));
        Add("Bubble", 160, 96, c =>
        {
            using var f = P(SKColors.White);
            c.DrawRoundRect(new SKRect(2, 2, 158, 94), 30, 30, f);
            using var l = S(C(0xD5DCE4), 3);
            c.DrawRoundRect(new SKRect(3.5f, 3.5f, 156.5f, 92.5f), 29, 29, l);
        }, SpriteMeta.Sliced(40));
        Add("Bubble_Help", 160, 96, c =>
        {
            using var f = P(C(0xFFF4C8));
            c.DrawRoundRect(new SKRect(2, 2, 158, 94), 30, 30, f);
            using var l = S(C(0xE8C860), 3);
            c.DrawRoundRect(new SKRect(3.5f, 3.5f, 156.5f, 92.5f), 29, 29, l);
        }, SpriteMeta.Sliced(40));
        // The ends are full half circles: the radius of 40 is half of the height. A border of 39
        // leaves a strip of 80 - 78 = 2 px that can stretch; with 40 there would be none left in
        // the height.
        Add("Toast", 160, 80, c => { using var f = P(SKColors.Black.WithAlpha(175)); c.DrawRoundRect(new SKRect(0, 0, 160, 80), 40, 40, f); }, SpriteMeta.Sliced(39));
        Add("Tile_Frame", 96, 96, c =>
        {
            using var l = S(Gold, 8);
            c.DrawRoundRect(new SKRect(4, 4, 92, 92), 22, 22, l);
            // The gold stroke covers the pixels from 0 to 8 and this 2 px line, centred on 9,
            // covers 8 to 10, so the two lie side by side without a gap.
            using var i = S(SKColors.White.WithAlpha(200), 2);
            c.DrawRoundRect(new SKRect(9, 9, 87, 87), 17, 17, i);
        }, SpriteMeta.Sliced(36));
        Add("Lock_Cover", 96, 96, c => { using var f = P(SKColors.Black.WithAlpha(130)); c.DrawRoundRect(new SKRect(0, 0, 96, 96), 18, 18, f); }, SpriteMeta.Sliced(32));
        // Same reasoning as for the toast: height 32, radius 16, border 15, which leaves 2 px to
        // stretch. The filled bar has the same size and border, so the two stay aligned when laid
        // over each other.
        Add("Bar_Back", 64, 32, c => { using var f = P(SKColors.Black.WithAlpha(90)); c.DrawRoundRect(new SKRect(0, 0, 64, 32), 16, 16, f); }, SpriteMeta.Sliced(15));
        Add("Bar_Fill", 64, 32, c =>
        {
            using var g = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 32), [C(0x9BE36A), C(0x4CAF50)], [0, 1], SKShaderTileMode.Clamp);
            using var f = new SKPaint { IsAntialias = true, Shader = g };
            c.DrawRoundRect(new SKRect(0, 0, 64, 32), 16, 16, f);
        }, SpriteMeta.Sliced(15));
        // Both tabs use the same rectangle, radius and depth, so switching a tab changes its
        // colours and nothing moves. Face and edge end at 72 + 6 = 78 of the 80 px.
        Add("Tab_On", 160, 80, c => Shadowed(c, new SKRect(2, 2, 158, 72), 24, C(0xFFCF5C), C(0xF0A32E), C(0xB8741A), 6), SpriteMeta.Sliced(36));
        Add("Tab_Off", 160, 80, c => Shadowed(c, new SKRect(2, 2, 158, 72), 24, C(0xE9EDF2), C(0xC4CCD6), C(0x8D99A6), 6), SpriteMeta.Sliced(36));
        // The knob sits at the centre of the track's round end: 118 - 28 = 90 when on and 2 + 28 =
        // 30 when off. Size and track are the same in both states, so one picture can replace the
        // other in place.
        Add("Toggle_On", 120, 64, c =>
        {
            using var f = P(Green);
            c.DrawRoundRect(new SKRect(2, 4, 118, 60), 28, 28, f);
            using var k = P(SKColors.White);
            c.DrawCircle(90, 32, 23, k);
        });
        Add("Toggle_Off", 120, 64, c =>
        {
            using var f = P(C(0xA7B1BC));
            c.DrawRoundRect(new SKRect(2, 4, 118, 60), 28, 28, f);
            using var k = P(SKColors.White);
            c.DrawCircle(30, 32, 23, k);
        });
        // Darkest at the top and gone at the bottom. Each row has a single colour, so the sprite
        // can be stretched sideways without a visible change.
        Add("Shadow_Edge", 32, 64, c =>
        {
            using var g = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 64), [SKColors.Black.WithAlpha(110), SKColors.Black.WithAlpha(0)], [0, 1], SKShaderTileMode.Clamp);
            using var f = new SKPaint { Shader = g };
            c.DrawRect(0, 0, 32, 64, f);
        });
        Add("Close", 72, 72, c =>
        {
            using var f = P(Red);
            c.DrawCircle(36, 36, 32, f);
            using var w = S(SKColors.White, 4);
            c.DrawCircle(36, 36, 32, w);
            using var x = S(SKColors.White, 8);
            c.DrawLine(24, 24, 48, 48, x);
            c.DrawLine(48, 24, 24, 48, x);
        });
    }

    // ------------------------------------------------------------ white glyph icons (96 px)

    private static void Icon(string name, Action<SKCanvas, SKPaint, SKPaint> draw)
    {
        // Puts the Icon_ prefix before the name, so the glyph Lock becomes Icon_Lock and doesn't
        // clash with the coloured sprite Lock that is added directly.
        Add("Icon_" + name, 96, 96, c =>
        {
            using var fill = P(SKColors.White);
            // Both paints are made anew for each icon, so a glyph may change the stroke width or
            // caps of its line paint without affecting the next one.
            using var line = S(SKColors.White, 9);
            draw(c, fill, line);
        });
    }

    private static void Icons()
    {
        Icon("Settings", (c, f, l) =>
        {
            using var gear = new SKPath();
            for (int i = 0; i < 8; i++)
            {
                // Without Save and Restore the turns would add up, and the teeth would land at 0,
                // 45, 135 and so on instead of at even steps.
                c.Save();
                c.RotateDegrees(i * 45, 48, 48);
                // One tooth at the top, reaching down to y = 26. The disc drawn next begins at y =
                // 18, so the two overlap by 8 px and merge into one shape.
                c.DrawRoundRect(new SKRect(40, 6, 56, 26), 3, 3, f);
                c.Restore();
            }
            c.DrawCircle(48, 48, 30, f);
            using var hole = P(SKColors.Transparent);
            // Clear wipes the pixels back to transparent whatever the paint's colour is. With
            // normal blending a transparent colour would change nothing and the hub would stay
            // white.
            hole.BlendMode = SKBlendMode.Clear;
            c.DrawCircle(48, 48, 12, hole);
        });
        Icon("Home", (c, f, l) =>
        {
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
            // The thumb hole is cut from the outline itself, with the uncut oval as a fallback
            // when Op returns null; the paint wells below are wiped out of the finished pixels.
            // Both ways leave real holes, through which the background shows.
            using var shape = pal.Op(cut, SKPathOp.Difference) ?? new SKPath(pal);
            c.DrawPath(shape, f);
            using var clear = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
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
            c.DrawCircle(48, 82, 7, f);
        });
        Icon("Back", (c, f, l) =>
        {
            // Two strokes that meet at (28, 48) need no special joint, since the round caps of S
            // close the corner.
            l.StrokeWidth = 12;
            c.DrawLine(60, 14, 28, 48, l);
            c.DrawLine(28, 48, 60, 82, l);
        });
        Icon("Menu", (c, f, l) =>
        {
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
            c.DrawRoundRect(new SKRect(10, 50, 28, 86), 3, 3, f);
            c.DrawRoundRect(new SKRect(39, 28, 57, 86), 3, 3, f);
            c.DrawRoundRect(new SKRect(68, 10, 86, 86), 3, 3, f);
        });
        Icon("Shop", (c, f, l) =>
        {
            c.DrawRoundRect(new SKRect(12, 34, 84, 88), 8, 8, f);
            l.StrokeWidth = 7;
            using var handle = new SKPath();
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
            // Each pass draws a full diameter, so four steps of 45 degrees give eight spokes; more
            // steps would only repeat the same lines.
            for (int i = 0; i < 4; i++)
            {
                float a = i * 45 * MathF.PI / 180;
                c.DrawLine(48 - (38 * MathF.Cos(a)), 48 - (38 * MathF.Sin(a)), 48 + (38 * MathF.Cos(a)), 48 + (38 * MathF.Sin(a)), l);
            }
            c.DrawCircle(48, 48, 10, f);
        });
        Icon("Calendar", (c, f, l) =>
        {
            c.DrawRoundRect(new SKRect(10, 16, 86, 88), 10, 10, f);
            using var clear = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
            // Opens the page area from (18, 36) to (78, 80), which leaves a white header above it
            // and a white margin around it. It must come after the card has been filled.
            c.DrawRect(18, 36, 60, 44, clear);
            for (int r = 0; r < 3; r++)
            {
                for (int col = 0; col < 4; col++)
                {
                    c.DrawRect(18 + (col * 17), 44 + (r * 14), 11, 9, clear);
                }
            }
            l.StrokeWidth = 7;
            c.DrawLine(30, 8, 30, 22, l);
            c.DrawLine(66, 8, 66, 22, l);
        });
        Icon("Refresh", (c, f, l) =>
        {
            // Two arrows chasing each other round a circle.
            l.StrokeWidth = 9;
            // The arc has to stop exactly at the base of its arrowhead; a round cap would bulge
            // out beside it.
            l.StrokeCap = SKStrokeCap.Butt;
            var ring = new SKRect(16, 16, 80, 80);
            // Two arcs of 130 degrees, half a turn apart: -60 to 70 and 120 to 250. That leaves
            // gaps of 50 degrees for the heads, which take up about 27.
            foreach (float from in new[] { -60f, 120f })
            {
                using var arc = new SKPath();
                arc.AddArc(ring, from, 130);
                c.DrawPath(arc, l);
                float a = (from + 130) * MathF.PI / 180;
                var tip = new SKPoint(48 + (32 * MathF.Cos(a)), 48 + (32 * MathF.Sin(a)));
                // The direction of travel at the arc's end, at right angles to outward. It follows
                // from increasing angles, which run clockwise on a canvas whose y grows downwards.
                var along = new SKPoint(-MathF.Sin(a), MathF.Cos(a));
                var outward = new SKPoint(MathF.Cos(a), MathF.Sin(a));
                using var head = new SKPath();
                // The point lies 16 px ahead along the direction of travel, and the base reaches
                // 13 px to either side of the 9 px line, so the head is clearly wider than its
                // shaft.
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
            c.DrawLine(24, 64, 80, 64, l);
            c.DrawLine(20, 64, 36, 78, l);
        });
        Icon("Resign", (c, f, l) =>
        {
            l.StrokeWidth = 7;
            c.DrawLine(22, 10, 22, 88, l);
            using var flag = new SKPath();
            flag.MoveTo(26, 14);
            flag.CubicTo(44, 6, 58, 22, 82, 14);
            flag.LineTo(82, 52);
            flag.CubicTo(58, 60, 44, 44, 26, 52);
            flag.Close();
            c.DrawPath(flag, f);
        });
        Icon("Draw", (c, f, l) =>
        {
            // The only glyph that comes from the font, so it relies on the typeface having this
            // sign. It uses Text's own paint and leaves the two shared ones alone.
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
            // A sweep of 100 degrees that starts at -50 is even about the horizontal, so the sound
            // waves open straight to the right.
            w1.AddArc(new SKRect(44, 30, 72, 66), -50, 100);
            c.DrawPath(w1, l);
            using var w2 = new SKPath();
            w2.AddArc(new SKRect(46, 16, 88, 80), -50, 100);
            c.DrawPath(w2, l);
        });
        // The speaker has the same points as in the Sound icon, so it stays still when the two are
        // exchanged and only the part to its right changes. Keep both in step.
        Icon("SoundOff", (c, f, l) =>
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
            l.StrokeWidth = 7;
            c.DrawLine(62, 34, 86, 62, l);
            c.DrawLine(86, 34, 62, 62, l);
        });
        Icon("Lesson", (c, f, l) =>
        {
            using var left = new SKPath();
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
            c.DrawRoundRect(new SKRect(44, 48, 88, 86), 18, 18, f);
        });
        Icon("Lock", (c, f, l) =>
        {
            l.StrokeWidth = 10;
            using var shackle = new SKPath();
            shackle.MoveTo(28, 46);
            shackle.LineTo(28, 32);
            // Passing false joins the half circle to the line already begun, so the shackle stays
            // a single stroke: up the left side, over the top, then down the right.
            shackle.ArcTo(new SKRect(28, 10, 68, 52), 180, 180, false);
            shackle.LineTo(68, 46);
            c.DrawPath(shackle, l);
            // Drawn after the shackle, whose ends reach y = 46, so the body, starting at 42,
            // covers them. The keyhole has to be wiped out after this.
            c.DrawRoundRect(new SKRect(14, 42, 82, 90), 10, 10, f);
            using var clear = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
            c.DrawCircle(48, 62, 7, clear);
            c.DrawRect(45, 62, 6, 16, clear);
        });
        // The coloured lock repeats the glyph's geometry. Its shackle is stroked twice, 14 px dark
        // and then 8 px light, which leaves a 3 px rim on each side, and the body uses depth 0
        // because it has its own outline.
        Add("Lock", 96, 96, c =>
        {
            using var shackle = new SKPath();
            shackle.MoveTo(28, 46);
            shackle.LineTo(28, 32);
            shackle.ArcTo(new SKRect(28, 10, 68, 52), 180, 180, false);
            shackle.LineTo(68, 46);
            using var so = S(C(0x5A6470), 14);
            c.DrawPath(shackle, so);
            using var sf = S(C(0xC9D1DA), 8);
            c.DrawPath(shackle, sf);
            var body = new SKRect(14, 42, 82, 90);
            Shadowed(c, body, 10, C(0xFFD36B), C(0xE39A22), C(0x9A6210), 0);
            using var l = S(C(0x9A6210), 3);
            c.DrawRoundRect(body, 10, 10, l);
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
        // The full and the empty star have the same points, so a row can switch between them
        // without a shift. In both, the fill hides the inner half of the 5 px stroke.
        Add("Star_Full", 96, 96, c =>
        {
            using var s = Star(48, 52, 44, 19);
            using var l = S(GoldDark, 5);
            c.DrawPath(s, l);
            using var g = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, 90), [C(0xFFE27A), Gold], [0, 1], SKShaderTileMode.Clamp);
            using var f = new SKPaint { IsAntialias = true, Shader = g };
            c.DrawPath(s, f);
        });
        Add("Star_Empty", 96, 96, c =>
        {
            using var s = Star(48, 52, 44, 19);
            using var l = S(C(0x8D99A6), 5);
            c.DrawPath(s, l);
            using var f = P(C(0xD5DCE4));
            c.DrawPath(s, f);
        });
    }

    // ------------------------------------------------------------ medals, wheel, calendar, chest, box

    private static readonly SKColor[] MedalColors =
    [
        C(0x9CCC65), C(0x4DB6AC), C(0x4FC3F7), C(0x5C6BC0), C(0xAB47BC), C(0xEC407A), C(0xFF7043), C(0xFFCA28), C(0xB0BEC5),
    ];

    /// <summary>
    /// level runs from 0 to 8 and indexes MedalColors directly, so any other value throws; the
    /// number printed on the medal is level + 1. The ribbon is painted first because the disc has
    /// to cover its lower end.
    /// </summary>
    private static void Medal(SKCanvas c, int level)
    {
        var col = MedalColors[level];
        using var ribL = P(PieceRenderer.Mix(col, SKColors.Black, 0.2f));
        using var rib = new SKPath();
        rib.MoveTo(40, 4);
        rib.LineTo(60, 4);
        rib.LineTo(74, 60);
        rib.LineTo(54, 60);
        rib.Close();
        rib.MoveTo(88, 4);
        rib.LineTo(68, 4);
        rib.LineTo(54, 60);
        rib.LineTo(74, 60);
        rib.Close();
        c.DrawPath(rib, ribL);
        // The tests run from the highest level down, so the first match wins: 8 has a pale rim of
        // its own, 6 and 7 gold, 3 to 5 silver grey, 0 to 2 bronze.
        var rim = level == 8 ? C(0xE5E4E2) : level >= 6 ? Gold : level >= 3 ? C(0xC7CFD8) : C(0xD49A6A);
        using var rl = P(PieceRenderer.Mix(rim, SKColors.Black, 0.35f));
        // Three discs on one centre form the rim: radius 44 dark, 41 with the gradient, 31 in the
        // level's colour. What shows is a 3 px dark edge around a 10 px metal ring.
        c.DrawCircle(64, 80, 44, rl);
        using var g = SKShader.CreateLinearGradient(new SKPoint(0, 38), new SKPoint(0, 122), [PieceRenderer.Mix(rim, SKColors.White, 0.5f), rim], [0, 1], SKShaderTileMode.Clamp);
        using var rf = new SKPaint { IsAntialias = true, Shader = g };
        c.DrawCircle(64, 80, 41, rf);
        using var inner = P(col);
        c.DrawCircle(64, 80, 31, inner);
        using var star = Star(64, 82, 24, 10);
        using var sp = P(SKColors.White.WithAlpha(70));
        c.DrawPath(star, sp);
        // Comes last so that the faint star stays behind the number. The invariant culture keeps
        // the digits the same on any machine.
        Text(c, (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 64, 94, 38, SKColors.White, PieceRenderer.Mix(col, SKColors.Black, 0.45f));
    }

    /// <summary>
    /// Draws pairs of one arrow and one bulb, spread like a hand of cards. The callers here pass 0
    /// to 3; higher kinds would only crowd the picture further.
    /// </summary>
    private static void Prize(SKCanvas c, int kind)
    {
        // kind k pays k + 1 hints and k + 1 undos: that many bulbs and arrows, fanned.
        int n = kind + 1;
        for (int i = 0; i < n; i++)
        {
            // Offsets are centred on zero, 16 apart: four pairs get -24, -8, 8 and 24, and a
            // single pair gets 0 and stands upright.
            float off = (i - ((n - 1) / 2f)) * 16;
            c.Save();
            // The pivot (64, 120) is at the bottom of the picture, so the pairs spread out above
            // it. For four pairs the angles are -19.2, -6.4, 6.4 and 19.2 degrees, and later pairs
            // overlap earlier ones.
            c.RotateDegrees(off * 0.8f, 64, 120);
            UndoArrow(c, 84 + (off * 0.3f), 72, 0.62f);
            Bulb(c, 44 + (off * 0.3f), 66, 0.62f);
            c.Restore();
        }
    }

    private static void Rewards()
    {
        for (int i = 0; i < 9; i++)
        {
            // A for loop has one variable for its whole run, and a lambda captures that variable
            // and not its value. The copy gives each lambda its own number, which would matter if
            // Add ever put off the drawing; the other loops do the same.
            int level = i;
            Add($"Medal_{i}", 128, 128, c => Medal(c, level));
        }
        // Sector j spans 45j..45j+45 degrees clockwise from the top and pays prize kind j mod 4; the
        // wheel's template sets each sector's prize (icons and count) over it.
        SKColor[] sector = [C(0x5DADE2), C(0x58D68D), C(0xF5B041), C(0xEC7063)];
        Add("Wheel", 512, 512, c =>
        {
            const float cx = 256, cy = 256, r = 236;
            using var rimShadow = P(SKColors.Black.WithAlpha(60));
            c.DrawCircle(cx, cy + 6, r + 18, rimShadow);
            using var rim = P(C(0x7A3E1C));
            c.DrawCircle(cx, cy, r + 18, rim);
            using var rimIn = P(C(0xB8642E));
            c.DrawCircle(cx, cy, r + 10, rimIn);
            for (int j = 0; j < 8; j++)
            {
                using var wedge = new SKPath();
                wedge.MoveTo(cx, cy);
                // Skia counts angles from the right, so -90 moves sector 0 to the top. False makes
                // Skia draw a line from the centre to the start of the arc, and Close then draws
                // the second straight side.
                wedge.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), -90 + (j * 45), 45, false);
                wedge.Close();
                // The colours repeat after four sectors and the odd ones are lightened. As j and j
                // + 4 are both odd or both even, sectors with the same prize kind look exactly the
                // same.
                using var f = P(j % 2 == 0 ? sector[j % 4] : PieceRenderer.Mix(sector[j % 4], SKColors.White, 0.12f));
                c.DrawPath(wedge, f);
                using var l = S(SKColors.White, 4);
                c.DrawPath(wedge, l);
            }
            using var bulbs = P(C(0xFFF1B8));
            for (int j = 0; j < 16; j++)
            {
                // Sixteen lamps 22.5 degrees apart, starting at the top: the even ones fall on the
                // borders between sectors and the odd ones on the sectors' middles. At radius r +
                // 10 they sit on the rim, outside the wedges.
                float a = ((j * 22.5f) - 90) * MathF.PI / 180;
                c.DrawCircle(cx + ((r + 10) * MathF.Cos(a)), cy + ((r + 10) * MathF.Sin(a)), 5, bulbs);
            }
        });
        Add("Wheel_Center", 128, 128, c =>
        {
            using var sh = P(SKColors.Black.WithAlpha(70));
            c.DrawCircle(64, 68, 56, sh);
            using var g = SKShader.CreateRadialGradient(new SKPoint(52, 48), 70, [C(0xFFE08A), Gold, GoldDark], [0, 0.6f, 1], SKShaderTileMode.Clamp);
            using var f = new SKPaint { IsAntialias = true, Shader = g };
            c.DrawCircle(64, 64, 56, f);
            using var l = S(C(0x7A4A08), 4);
            c.DrawCircle(64, 64, 56, l);
        });
        // Points down, with its tip at (36, 100). The pivot of 0.75 lies in the round upper part,
        // so the pointer can swing about its head while the tip moves.
        Add("Wheel_Pointer", 72, 104, c =>
        {
            using var p = new SKPath();
            p.MoveTo(36, 100);
            p.LineTo(6, 30);
            // The box gives a half circle from (6, 34) to (66, 34); the path joins it with a short
            // line from (6, 30), and Close returns to the tip.
            p.ArcTo(new SKRect(6, 4, 66, 64), 180, 180, false);
            p.Close();
            using var l = S(C(0x7A1A1E), 6);
            c.DrawPath(p, l);
            using var f = P(Red);
            c.DrawPath(p, f);
            using var w = P(SKColors.White);
            c.DrawCircle(36, 34, 11, w);
        }, new SpriteMeta(0.5f, 0.75f));
        // The highlight over the winning sector: a wedge of 45 degrees centred on the top, with
        // the wheel's centre as pivot so it turns with the same rotation.
        Add("Wheel_Frame", 512, 512, c =>
        {
            const float cx = 256, cy = 256, r = 236;
            using var wedge = new SKPath();
            wedge.MoveTo(cx, cy);
            // From -112.5 to -67.5 degrees, so the middle is at the top. The wheel's own sector j
            // has its middle at 45j + 22.5, so this frame needs 22.5 degrees of clockwise turn to
            // cover sector 0 of an unturned wheel.
            wedge.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), -112.5f, 45, false);
            wedge.Close();
            using var f = P(SKColors.White.WithAlpha(90));
            c.DrawPath(wedge, f);
            // Wider than the yellow line drawn over it, 20 px against 13, which leaves 3.5 px of
            // dark edge on both sides.
            using var edge = S(C(0xB8741A), 20);
            c.DrawPath(wedge, edge);
            using var l = S(C(0xFFD84A), 13);
            c.DrawPath(wedge, l);
        });
        for (int k = 0; k < 4; k++)
        {
            int kind = k;
            Add($"Prize_{k}", 128, 128, c => Prize(c, kind));
        }
        // Starts at 1, so the number in the sprite's name is the amount shown; there is no picture
        // for zero or for ten and above.
        for (int n = 1; n <= 9; n++)
        {
            int count = n;
            Add($"Amount_{n}", 96, 56, c => Text(c, "x" + count.ToString(System.Globalization.CultureInfo.InvariantCulture), 48, 46, 44, SKColors.White, C(0x7A3A08)));
        }
        Add("Node_Off", 48, 48, c =>
        {
            using var f = P(C(0xC4CCD6));
            c.DrawCircle(24, 24, 18, f);
            using var l = S(C(0x8D99A6), 4);
            c.DrawCircle(24, 24, 18, l);
        });
        // Slightly larger than the grey node, radius 20 against 18 in the same 48 px frame, so a
        // reached step stands out while its centre stays put.
        Add("Node_On", 48, 48, c =>
        {
            using var f = P(Gold);
            c.DrawCircle(24, 24, 20, f);
            using var l = S(GoldDark, 4);
            c.DrawCircle(24, 24, 20, l);
            using var st = Star(24, 25, 11, 5);
            using var w = P(SKColors.White);
            c.DrawPath(st, w);
        });
        Add("Stamp_Done", 128, 128, c =>
        {
            // There is no Save here because nothing is drawn afterwards: Add makes a new canvas
            // for each sprite, so the turn cannot reach another one.
            c.RotateDegrees(-14, 64, 64);
            var col = C(0x2E9E4F).WithAlpha(230);
            using var ring = S(col, 6);
            c.DrawCircle(64, 64, 56, ring);
            using var ring2 = S(col, 3);
            c.DrawCircle(64, 64, 46, ring2);
            using var t = new SKPath();
            t.MoveTo(40, 66);
            t.LineTo(57, 82);
            t.LineTo(90, 46);
            using var tick = S(col, 12);
            c.DrawPath(t, tick);
        });
        // Row icons of the daily tasks by where their Go button leads.
        SKColor[] taskColors = [C(0x3D8BE0), C(0xF0962E), C(0x8E63CE), C(0xE5484D), C(0x2E9E4F)];
        // The bound has to match the length of taskColors, which is indexed by mode.
        for (int m = 0; m < 5; m++)
        {
            int mode = m;
            Add($"Task_{m}", 112, 112, c =>
            {
                Shadowed(c, new SKRect(6, 6, 106, 100), 24, PieceRenderer.Mix(taskColors[mode], SKColors.White, 0.2f), taskColors[mode], taskColors[mode], 5);
                c.Save();
                // The move comes before the scaling, so 16 and 12 are real pixels. A 96 px glyph
                // shrinks to about 81 px and lands between 16 and 97 across, in the middle of the
                // tile.
                c.Translate(16, 12);
                c.Scale(0.84f);
                switch (mode)
                {
                    case 0:
                    case 4:
                        // Modes 0 and 4 share the drawing and differ only in the piece, a king or
                        // a queen. The rendered bitmap belongs to this code, hence the using.
                        using (var king = PieceRenderer.Render(mode == 0 ? PieceType.King : PieceType.Queen, false, PieceStyle.Flat, PiecePalette.All[0], 96, 96, 48, 90, 0.8f))
                        {
                            c.DrawBitmap(king, 0, 0);
                        }
                        break;
                    case 1:
                        using (var f = P(SKColors.White))
                        using (var l = S(SKColors.White, 7))
                        {
                            c.DrawCircle(48, 48, 34, l);
                            c.DrawCircle(48, 48, 18, l);
                            c.DrawCircle(48, 48, 6, f);
                        }
                        break;
                    case 2:
                        // One pawn of each side, with the second argument choosing black. Both
                        // bitmaps are full 96 px frames with the pawn placed at 30 or 66, so they
                        // are drawn at the same origin, the black one on top.
                        using (var w = PieceRenderer.Render(PieceType.Pawn, false, PieceStyle.Flat, PiecePalette.All[0], 96, 96, 30, 90, 0.85f))
                        using (var b = PieceRenderer.Render(PieceType.Pawn, true, PieceStyle.Flat, PiecePalette.All[0], 96, 96, 66, 90, 0.85f))
                        {
                            c.DrawBitmap(w, 0, 0);
                            c.DrawBitmap(b, 0, 0);
                        }
                        break;
                    // Reached by mode 3 alone, as the loop stops at 4 and the other values have
                    // their own cases.
                    default:
                        using (var st = Star(48, 50, 38, 16))
                        using (var f = P(SKColors.White))
                        {
                            c.DrawPath(st, f);
                        }
                        break;
                }
                c.Restore();
            });
        }
        Add("TaskBadge_Normal", 128, 128, c => TaskButton(c, false));
        Add("TaskBadge_Ready", 128, 128, c => TaskButton(c, true));
        // The three cell states share one plate, so a day can change state in place. The done
        // state adds its tick to its own picture, while the other two leave the middle free.
        Add("Calendar_Cell", 160, 192, c => Shadowed(c, new SKRect(4, 4, 156, 182), 24, C(0xFFF6E2), C(0xF3E0BC), C(0xC8A878), 6));
        Add("Calendar_Today", 160, 192, c =>
        {
            Shadowed(c, new SKRect(4, 4, 156, 182), 24, C(0xFFE08A), C(0xF5B041), C(0xB8741A), 6);
        });
        Add("Calendar_Done", 160, 192, c =>
        {
            Shadowed(c, new SKRect(4, 4, 156, 182), 24, C(0xE6E9ED), C(0xC9CFD6), C(0x8D99A6), 6);
            using var d = P(Green);
            c.DrawCircle(80, 92, 34, d);
            using var w = S(SKColors.White, 9);
            using var t = new SKPath();
            t.MoveTo(62, 94);
            t.LineTo(75, 107);
            t.LineTo(99, 80);
            c.DrawPath(t, w);
        });
        Add("Calendar_Glow", 256, 256, c =>
        {
            using var g = SKShader.CreateRadialGradient(new SKPoint(128, 128), 126, [C(0xFFF3B0).WithAlpha(220), C(0xFFD050).WithAlpha(110), C(0xFFB000).WithAlpha(0)], [0, 0.45f, 1], SKShaderTileMode.Clamp);
            using var f = new SKPaint { IsAntialias = true, Shader = g };
            c.DrawCircle(128, 128, 126, f);
        });
        Add("Chest_Closed", 192, 160, c => Chest(c, false));
        Add("Chest_Open", 192, 160, c => Chest(c, true));
        // The ribbon is centred at 80, half of the width, and the lid's ribbon at 88, half of 176.
        // With both centres aligned the ribbon runs on from lid to box; both are 20 px wide.
        Add("Box", 160, 128, c =>
        {
            Shadowed(c, new SKRect(10, 20, 150, 122), 10, C(0xEC7063), C(0xC0392B), C(0x7B1F16), 0);
            using var ribbon = P(Gold);
            c.DrawRect(70, 20, 20, 102, ribbon);
        });
        Add("Box_Lid", 176, 64, c =>
        {
            Shadowed(c, new SKRect(4, 8, 172, 56), 10, C(0xF1948A), C(0xD5493A), C(0x7B1F16), 4);
            using var ribbon = P(Gold);
            c.DrawRect(78, 8, 20, 48, ribbon);
            using var bow = S(GoldDark, 7);
            c.DrawOval(new SKPoint(72, 4), new SKSize(14, 8), bow);
            c.DrawOval(new SKPoint(104, 4), new SKSize(14, 8), bow);
        }, new SpriteMeta(0.5f, 0.2f));
        // The shop's box in two parts on one frame, so the lid can rise and fade off the body.
        Add("Chest_Body", 192, 160, c => ChestBody(c));
        // Lid and body are drawn in the same 192 by 160 frame, so laid at the same position they
        // close without any offset; the lid's face ends at 82 and overlaps the body, which starts
        // at 74.
        Add("Chest_Lid", 192, 160, c => ChestLid(c));
        // Days count from 0 here, so the seventh day is 6, the one that takes the default case of
        // DayPicture.
        for (int d = 0; d < 7; d++)
        {
            int day = d;
            Add($"Calendar_Day_{d}", 128, 128, c => DayPicture(c, day));
        }
        // The counters' plate: a dark pill with a gold rim; the ends stay round when stretched.
        Add("PropCount_Plate", 280, 110, c =>
        {
            using var sh = P(SKColors.Black.WithAlpha(70));
            // This shadow decides the side borders of 54: its round ends finish at 6 + 48 = 54, a
            // little further in than the plate's own at 52. A bigger radius or inset needs a
            // bigger border.
            c.DrawRoundRect(new SKRect(6, 10, 274, 106), 48, 48, sh);
            using var g = SKShader.CreateLinearGradient(new SKPoint(0, 6), new SKPoint(0, 100), [C(0x36414F).WithAlpha(240), C(0x1B222B).WithAlpha(240)], [0, 1], SKShaderTileMode.Clamp);
            using var f = new SKPaint { IsAntialias = true, Shader = g };
            c.DrawRoundRect(new SKRect(4, 4, 276, 100), 48, 48, f);
            using var rim = S(Gold, 4);
            c.DrawRoundRect(new SKRect(6, 6, 274, 98), 46, 46, rim);
            using var hi = S(SKColors.White.WithAlpha(40), 2);
            c.DrawLine(40, 14, 240, 14, hi);
        }, new SpriteMeta(Border: [54, 50, 54, 50]));
    }

    /// <summary>
    /// The open box without its lid. Glow and coins are painted before the wood, so the front hides
    /// their lower halves and they seem to lie inside; ChestLid covers them when it is laid on top.
    /// </summary>
    private static void ChestBody(SKCanvas c)
    {
        var wood = C(0xA0522D);
        var woodDark = C(0x5E2C12);
        using var glow = SKShader.CreateRadialGradient(new SKPoint(96, 74), 70, [C(0xFFF3B0), C(0xFFD050).WithAlpha(110), C(0xFFB000).WithAlpha(0)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
        using var gp = new SKPaint { IsAntialias = true, Shader = glow };
        // The gradient is round but is drawn through a flat oval only 60 px high, so the light
        // stays near the opening.
        c.DrawOval(new SKPoint(96, 72), new SKSize(80, 30), gp);
        using var coins = P(Gold);
        using var coinEdge = S(GoldDark, 2);
        foreach (var (x, y) in new[] { (58f, 72f), (80f, 66f), (104f, 70f), (128f, 68f), (94f, 76f), (140f, 75f) })
        {
            c.DrawOval(new SKPoint(x, y), new SKSize(15, 7), coins);
            c.DrawOval(new SKPoint(x, y), new SKSize(15, 7), coinEdge);
        }
        Shadowed(c, new SKRect(20, 74, 172, 150), 12, wood, PieceRenderer.Mix(wood, SKColors.Black, 0.25f), woodDark, 6);
        using var band = P(Gold);
        // The gold bands stand at x 40 and 138, 14 px wide, here and in ChestLid, so they run on
        // from one part to the other. Change both together.
        c.DrawRect(40, 74, 14, 76, band);
        c.DrawRect(138, 74, 14, 76, band);
        using var lockP = P(C(0xFFD36B));
        c.DrawRoundRect(new SKRect(84, 78, 108, 104), 5, 5, lockP);
        using var key = P(woodDark);
        c.DrawCircle(96, 89, 4, key);
    }

    /// <summary>
    /// Matches ChestBody in its frame, in its wood colours and in the place of the bands. The clasp
    /// hangs down to y = 88, below the lid's edge, over the top of the body's lock.
    /// </summary>
    private static void ChestLid(SKCanvas c)
    {
        var wood = C(0xA0522D);
        var woodDark = C(0x5E2C12);
        Shadowed(c, new SKRect(16, 30, 176, 82), 18, PieceRenderer.Mix(wood, SKColors.White, 0.1f), wood, woodDark, 4);
        using var band = P(Gold);
        c.DrawRect(40, 30, 14, 52, band);
        c.DrawRect(138, 30, 14, 52, band);
        using var clasp = P(C(0xFFD36B));
        c.DrawRoundRect(new SKRect(86, 64, 106, 88), 4, 4, clasp);
    }

    /// <summary>The reward of a calendar day: undos and hints in growing heaps, a chest on the seventh.</summary>
    private static void DayPicture(SKCanvas c, int day)
    {
        switch (day)
        {
            case 0:
                UndoArrow(c, 42, 66, 0.6f);
                UndoArrow(c, 86, 66, 0.6f);
                break;
            case 1:
                Bulb(c, 42, 64, 0.6f);
                Bulb(c, 86, 64, 0.6f);
                break;
            case 2:
            case 3:
                // Day 2 shows two pairs and day 3 shows four, since Prize draws kind + 1 of each.
                // Days 4 and 5 also show four pairs and are set apart by the glow.
                Prize(c, day == 2 ? 1 : 3);
                break;
            case 4:
            case 5:
                {
                    // A glowing heap; the sixth day's glows brighter and sparkles.
                    using var glow = SKShader.CreateRadialGradient(new SKPoint(64, 66), 62, [C(0xFFF3B0).WithAlpha((byte)(day == 5 ? 240 : 150)), C(0xFFB000).WithAlpha(0)], [0, 1], SKShaderTileMode.Clamp);
                    using var gp = new SKPaint { IsAntialias = true, Shader = glow };
                    c.DrawCircle(64, 66, 62, gp);
                    c.Save();
                    // Shrinks the heap to 84% around a point near its middle, so that a margin of
                    // glow stays visible around it.
                    c.Scale(0.84f, 0.84f, 64, 70);
                    Prize(c, 3);
                    c.Restore();
                    if (day == 5)
                    {
                        using var sp = P(C(0xFFF3B0));
                        foreach (var (x, y, r) in new[] { (22f, 24f, 10f), (106f, 18f, 12f), (112f, 96f, 8f) })
                        {
                            using var st = Star(x, y, r, r * 0.4f);
                            c.DrawPath(st, sp);
                        }
                    }

                    break;
                }
            default:
                {
                    c.Save();
                    // Fits the 192 px wide chest into 128 px, a factor of 2/3. The following move
                    // is scaled too, so 24 means 16 real pixels, and the chest's 160 px height
                    // ends at about 123.
                    c.Scale(128f / 192f, 128f / 192f);
                    c.Translate(0, 24);
                    Chest(c, true);
                    c.Restore();
                    // Drawn after Restore, so these positions and sizes are in the sprite's own
                    // pixels and the icons lie over the open lid.
                    UndoArrow(c, 44, 40, 0.42f);
                    Bulb(c, 84, 38, 0.42f);
                    using var st = Star(108, 20, 12, 5);
                    using var sp = P(C(0xFFF3B0));
                    c.DrawPath(st, sp);
                    break;
                }
        }
    }

    /// <summary>
    /// A sheet with a clip and three lines. ready changes nothing but the colour of the check
    /// boxes, so both versions line up exactly.
    /// </summary>
    private static void TaskButton(SKCanvas c, bool ready)
    {
        Shadowed(c, new SKRect(22, 14, 106, 118), 12, C(0xFFF9EF), C(0xEADFC8), C(0xA08A66), 5);
        using var clip = P(C(0x8D6E4A));
        c.DrawRoundRect(new SKRect(44, 6, 84, 24), 6, 6, clip);
        using var line = S(C(0xA08A66), 6);
        foreach (var y in new[] { 46f, 68, 90 })
        {
            c.DrawLine(56, y, 92, y, line);
            using var box = S(ready ? Green : C(0xA08A66), 5);
            c.DrawRect(34, y - 7, 12, 12, box);
        }
        // The red marker of a task to collect is the badge's own object, laid over the corner.
    }

    /// <summary>
    /// Draws the whole chest in one picture. The order carries the depth: when open, glow and
    /// raised lid go behind the body; when closed, the lid is painted after the body and overlaps
    /// its top edge. Bands and lock come last in both cases.
    /// </summary>
    private static void Chest(SKCanvas c, bool open)
    {
        var wood = C(0xA0522D);
        var woodDark = C(0x5E2C12);
        if (open)
        {
            using var glow = SKShader.CreateRadialGradient(new SKPoint(96, 78), 90, [C(0xFFF3B0), C(0xFFD050).WithAlpha(120), C(0xFFB000).WithAlpha(0)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
            using var gp = new SKPaint { IsAntialias = true, Shader = glow };
            c.DrawCircle(96, 78, 90, gp);
            // The lid seen from inside, in darker wood. It ends at y = 56 and the body starts at
            // 70, so the glow shows in the gap between them.
            Shadowed(c, new SKRect(24, 10, 168, 56), 14, PieceRenderer.Mix(wood, SKColors.Black, 0.2f), woodDark, woodDark, 0);
        }
        Shadowed(c, new SKRect(20, 70, 172, 150), 12, wood, PieceRenderer.Mix(wood, SKColors.Black, 0.25f), woodDark, 6);
        if (!open)
        {
            Shadowed(c, new SKRect(16, 30, 176, 80), 18, PieceRenderer.Mix(wood, SKColors.White, 0.1f), wood, woodDark, 4);
        }
        else
        {
            // Unlike in ChestBody, the coins are painted after the front here, so they spill over
            // its upper edge.
            using var coins = P(Gold);
            foreach (var (x, y) in new[] { (60f, 70f), (84f, 64f), (108f, 68f), (132f, 72f), (96f, 74f) })
            {
                c.DrawOval(new SKPoint(x, y), new SKSize(16, 8), coins);
            }
        }
        using var band = P(Gold);
        // Open, the bands cover the body only, from 70 to 150; closed, they begin at the lid's top
        // at 30. Both end at 150, the bottom of the body, so the height has to change with the
        // start.
        c.DrawRect(40, open ? 70 : 30, 14, open ? 80 : 120, band);
        c.DrawRect(138, open ? 70 : 30, 14, open ? 80 : 120, band);
        using var lockP = P(C(0xFFD36B));
        // Closed, the lock reaches from 64 to 94 and so bridges the lid's lower edge at 80; open,
        // it sits on the body alone.
        c.DrawRoundRect(new SKRect(84, open ? 74 : 64, 108, open ? 100 : 94), 5, 5, lockP);
        using var key = P(woodDark);
        c.DrawCircle(96, open ? 85 : 77, 4, key);
    }

    // ------------------------------------------------------------ lessons, puzzles, setup

    private static void Training()
    {
        Add("Mark_Started", 96, 96, c =>
        {
            using var l = S(Gold, 8);
            c.DrawCircle(48, 48, 38, l);
            using var half = new SKPath();
            // Half a circle from the top clockwise to the bottom; Close adds the straight side,
            // which gives a filled right half. Its radius of 30 leaves 4 px of space inside the
            // ring, whose inner edge is at 34.
            half.AddArc(new SKRect(18, 18, 78, 78), -90, 180);
            half.Close();
            using var f = P(Gold);
            c.DrawPath(half, f);
        });
        // The same tick and disc sizes as the sprite Tick, in gold.
        Add("Mark_Done", 96, 96, c =>
        {
            using var d = P(Gold);
            c.DrawCircle(48, 48, 44, d);
            using var w = S(SKColors.White, 11);
            using var t = new SKPath();
            t.MoveTo(26, 50);
            t.LineTo(42, 66);
            t.LineTo(72, 32);
            c.DrawPath(t, w);
        });
        // Each digit has the same frame and is centred in it, so a number can be put together from
        // equal steps whatever digits it holds.
        for (int d = 0; d < 10; d++)
        {
            int digit = d;
            Add($"Digit_{d}", 48, 64, c => Text(c, digit.ToString(System.Globalization.CultureInfo.InvariantCulture), 24, 54, 58, SKColors.White, C(0x2B3440)));
        }
        Add("Cell_Open", 128, 128, c => Shadowed(c, new SKRect(6, 6, 122, 116), 22, C(0xFFFFFF), C(0xE3E8EE), C(0x9AA6B2), 6));
        Add("Cell_Current", 128, 128, c => Shadowed(c, new SKRect(6, 6, 122, 116), 22, C(0xFFE08A), C(0xF5B041), C(0xB8741A), 6));
        Add("Cell_Locked", 128, 128, c => Shadowed(c, new SKRect(6, 6, 122, 116), 22, C(0x9AA6B2), C(0x77838F), C(0x4A545E), 6));
        foreach (var black in new[] { false, true })
        {
            bool b = black;
            Add(b ? "Side_Black" : "Side_White", 128, 128, c =>
            {
                using var disc = P(b ? C(0x2B3440) : C(0xF4F1EA));
                c.DrawCircle(64, 64, 60, disc);
                using var l = S(Gold, 5);
                c.DrawCircle(64, 64, 58, l);
                // The piece is rendered at the full 128 px size of the sprite and can be copied at
                // the origin; its position inside the disc is set by the arguments of Render.
                using var king = PieceRenderer.Render(PieceType.King, b, PieceStyle.Flat, PiecePalette.All[0], 128, 128, 64, 114, 0.9f);
                c.DrawBitmap(king, 0, 0);
            });
        }
        // The nine level tiles' faces: a piece that grows in rank with the level on the level's colour.
        PieceType[] facePiece = [PieceType.Pawn, PieceType.Pawn, PieceType.Knight, PieceType.Bishop, PieceType.Rook, PieceType.Rook, PieceType.Queen, PieceType.Queen, PieceType.King];
        for (int i = 0; i < 9; i++)
        {
            int level = i;
            Add($"LevelFace_{i}", 160, 160, c =>
            {
                // Takes the colour from the medal of the same level, so medal and tile belong
                // together. MedalColors and facePiece both need an entry for each of the nine
                // levels.
                var col = MedalColors[level];
                Shadowed(c, new SKRect(6, 6, 154, 148), 28, PieceRenderer.Mix(col, SKColors.White, 0.35f), col, PieceRenderer.Mix(col, SKColors.Black, 0.3f), 6);
                // The last three levels, 6 to 8, show a black piece and the ones below a white
                // piece.
                using var piece = PieceRenderer.Render(facePiece[level], level >= 6, PieceStyle.Material, PiecePalette.All[0], 160, 160, 80, 138, 1.05f);
                c.DrawBitmap(piece, 0, 0);
                // Counts 1, 2, 3 and starts again, so levels 0 to 2 have one to three stars and
                // level 3 has one again. Neighbouring levels with the same piece thus still look
                // different.
                int stars = (level % 3) + 1;
                for (int k = 0; k < stars; k++)
                {
                    // The first star stands at the right, x = 128, and further ones go 18 px to
                    // the left each, at 110 and 92, so the row stays tied to the right corner.
                    using var st = Star(128 - (k * 18), 26, 9, 4);
                    using var f = P(SKColors.White);
                    c.DrawPath(st, f);
                }
            });
        }
        Add("Side_Chosen", 144, 144, c =>
        {
            using var g = P(Gold.WithAlpha(90));
            c.DrawCircle(72, 72, 70, g);
            // The ring's inner edge is at 64 - 4 = 60, the radius of the side discs above, so at
            // equal scale it closes round such a disc. The grey ring below has the same radius,
            // which keeps the two states aligned.
            using var l = S(Gold, 8);
            c.DrawCircle(72, 72, 64, l);
        });
        Add("Side_Other", 144, 144, c =>
        {
            using var l = S(C(0xA7B1BC), 5);
            c.DrawCircle(72, 72, 64, l);
        });
        Add("Trophy", 192, 192, c =>
        {
            using var cup = new SKPath();
            cup.MoveTo(46, 24);
            cup.LineTo(146, 24);
            cup.CubicTo(146, 92, 124, 116, 96, 118);
            cup.CubicTo(68, 116, 46, 92, 46, 24);
            cup.Close();
            // The handles are full ovals, and the cup painted over them hides their inner parts.
            using var handles = S(GoldDark, 12);
            c.DrawOval(new SKPoint(44, 54), new SKSize(22, 24), handles);
            c.DrawOval(new SKPoint(148, 54), new SKSize(22, 24), handles);
            using var g = SKShader.CreateLinearGradient(new SKPoint(46, 0), new SKPoint(146, 0), [C(0xFFE9A0), Gold, GoldDark], [0, 0.45f, 1], SKShaderTileMode.Clamp);
            using var f = new SKPaint { IsAntialias = true, Shader = g };
            c.DrawPath(cup, f);
            using var stem = P(GoldDark);
            // Runs from 116 to 146 and so overlaps both the cup's lower end at 118 and the foot,
            // which starts at 144 and is painted over it.
            c.DrawRect(86, 116, 20, 30, stem);
            Shadowed(c, new SKRect(56, 144, 136, 176), 8, C(0x6D4C2F), C(0x4A321E), C(0x2E1E12), 0);
            using var star = Star(96, 64, 22, 9);
            using var sp = P(SKColors.White.WithAlpha(200));
            c.DrawPath(star, sp);
        });
        Add("Ribbon", 256, 96, c =>
        {
            // The tails are drawn before the band, which starts at x = 30 and covers their inner
            // ends; the notches at 20 and 236 stay visible. They end 44 px in from each side, so
            // the borders of 64 keep them unstretched and only the plain middle of the band grows.
            using var tails = P(C(0xB03A2E));
            using var lt = new SKPath();
            lt.MoveTo(4, 30);
            lt.LineTo(44, 30);
            lt.LineTo(44, 86);
            lt.LineTo(4, 86);
            lt.LineTo(20, 58);
            lt.Close();
            c.DrawPath(lt, tails);
            using var rt = new SKPath();
            rt.MoveTo(252, 30);
            rt.LineTo(212, 30);
            rt.LineTo(212, 86);
            rt.LineTo(252, 86);
            rt.LineTo(236, 58);
            rt.Close();
            c.DrawPath(rt, tails);
            Shadowed(c, new SKRect(30, 10, 226, 74), 8, C(0xF1665A), C(0xD0392B), C(0x7B1F16), 6);
        }, new SpriteMeta(Border: [64, 0, 64, 0]));
    }
}
