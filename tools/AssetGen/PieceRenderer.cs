/*
 * Draws a chess piece into a new transparent bitmap, either flat from the front or as seen from a
 * raised camera. Render builds the PieceModel, picks the five inks of one side, lays down an
 * optional shadow and hands over to DrawFront or DrawRaised. The front view merges the turned body
 * and the drawn part into one path, shades it in pixel rows and strokes its outline; the raised
 * view stacks ellipses from the foot up and paints the drawn part over them. Both work in model
 * units with height upwards, turned into pixels by a local Map function that is passed to the
 * shape builders. The order of drawing stands in for depth, so moving a step changes what hides
 * what.
 */
using SkiaSharp;

namespace AssetGen;

/// <summary>
/// Two choices are folded into one value: IsRaised reads the viewpoint from it, and Render derives
/// the Finish, with Flat and Angle both ending up as Cel.
/// </summary>
public enum PieceStyle
{
    /// <summary>Classic flat pieces seen from the front: fill, cel shade, outline, inner lines.</summary>
    Flat,

    /// <summary>Seen from the 3D camera's height: the round parts show their tops as ellipses.</summary>
    Angle,

    /// <summary>The raised view in polished metal: mirror bands, the sky on faces turned up, a hard specular streak.</summary>
    AngleMetal,

    /// <summary>Classic front outlines with smooth glossy shading (the title's and the level tiles' pieces).</summary>
    Material,

    /// <summary>Classic front outlines in polished metal.</summary>
    Metal,
}

/// <summary>How a piece's surface takes the light.</summary>
internal enum Finish
{
    /// <summary>Two flat tones split by a hard shadow line.</summary>
    Cel,

    /// <summary>Smooth shading with a soft highlight.</summary>
    Gloss,

    /// <summary>A mirror: bands of sky and ground, dark cores, a hard white streak.</summary>
    Metal,
}

/// <summary>Draws one chess piece into a bitmap from its turned profile and its drawn parts.</summary>
public static class PieceRenderer
{
    // Camera elevation of the raised views: tops of round parts are squashed to sin(e).
    private const float Elevation = 32f * MathF.PI / 180f;
    /// <summary>
    /// About 0.53, so a level circle of radius 10 is drawn as an ellipse 10 wide and 5.3 high,
    /// measured from its centre.
    /// </summary>
    private static readonly float SinE = MathF.Sin(Elevation);
    private static readonly float CosE = MathF.Cos(Elevation);

    // The raised views read better a little slimmer and taller than a true projection.
    public const float RaisedWidth = 0.9f;
    /// <summary>
    /// DrawRaised has already scaled s by RaisedWidth, so its Map divides that out again: widths
    /// end at 0.9 of s and heights at 0.96.
    /// </summary>
    private const float RaisedHeight = 0.96f;

    /// <summary>
    /// Static fields are set in textual order, so this has to stay below SinE; placed above it, it
    /// would read 0.
    /// </summary>
    public static readonly float RaisedSquash = SinE;

    // Front views read better a little broader than the true profile.
    private const float FrontWidth = 1.1f;

    /// <summary>
    /// The five colours of one side, picked once by InkOf so that the drawing code need not ask the
    /// palette which side it is on.
    /// </summary>
    private readonly record struct Ink(SKColor Fill, SKColor Shade, SKColor Light, SKColor Line, SKColor Detail);

    private static Ink InkOf(PiecePalette p, bool black) => black
        ? new Ink(p.BFill, p.BShade, p.BLight, p.BLine, p.BDetail)
        : new Ink(p.WFill, p.WShade, p.WLight, p.WLine, p.WDetail);

    /// <summary>Renders a piece; (cx, baseY) is where the foot's centre stands, s pixels per unit.</summary>
    public static SKBitmap Render(PieceType type, bool black, PieceStyle style, PiecePalette palette,
        int width, int height, float cx, float baseY, float s, bool shadow = false)
    {
        // The bitmap is returned undisposed and belongs to the caller; the canvas on it is closed
        // here.
        var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        var model = PieceModel.Create(type);
        var ink = InkOf(palette, black);
        // The outline is 1.75 units wide but not thinner than 1.4 pixels. At s = 2 it is 3.5
        // pixels; below s = 0.8 the minimum takes over, so small pieces keep a visible edge.
        float ow = MathF.Max(1.4f, s * 1.75f);
        if (shadow)
        {
            // A soft contact shadow grounds a standing piece on the board.
            bool raised = IsRaised(style);
            // The shadow reaches 12 percent past the drawn foot. A front king with base radius 34
            // at s = 2 gives 34 * 2 * 1.1 * 1.12, about 83.8 pixels.
            float rx = model.BaseRadius * s * (raised ? RaisedWidth : FrontWidth) * 1.12f;
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
            using var sp = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(95), MaskFilter = blur };
            // Drawn before the piece, which then covers the middle of it. The raised views squash
            // it like their other level circles, while the front views, which show no ground
            // plane, use a fixed thin 0.18.
            DrawShadow(canvas, new SKPoint(cx + (rx * 0.08f), baseY + 1), rx, rx * (raised ? SinE : 0.18f), sp);
        }
        var finish = style switch
        {
            PieceStyle.Material => Finish.Gloss,
            PieceStyle.Metal or PieceStyle.AngleMetal => Finish.Metal,
            _ => Finish.Cel,
        };
        if (IsRaised(style))
        {
            DrawRaised(canvas, model, ink, finish, cx, baseY, s, ow, black);
        }
        else
        {
            DrawFront(canvas, model, ink, finish, cx, baseY, s, ow, black);
        }
        canvas.Flush();
        return bmp;
    }

    public static bool IsRaised(PieceStyle s) => s is PieceStyle.Angle or PieceStyle.AngleMetal;

    private static void DrawShadow(SKCanvas c, SKPoint ctr, float rx, float ry, SKPaint p) => c.DrawOval(ctr, new SKSize(rx, ry), p);

    // ---------------------------------------------------------------- shared geometry

    private static SKPath Profile(PieceModel m, Func<float, float, SKPoint> map)
    {
        // The outline climbs the left side from the foot to the top and comes down the right side
        // in reverse order, which gives a closed mirror image. Two points at one height with
        // different radii become a level step, so ledges stay sharp.
        var path = new SKPath();
        var pts = m.Points;
        path.MoveTo(map(-pts[0].R, pts[0].H));
        for (int i = 1; i < pts.Count; i++)
        {
            path.LineTo(map(-pts[i].R, pts[i].H));
        }
        for (int i = pts.Count - 1; i >= 0; i--)
        {
            path.LineTo(map(pts[i].R, pts[i].H));
        }
        path.Close();
        return path;
    }

    private static SKPath Cross(Func<float, float, SKPoint> map)
    {
        // An upright and an arm that overlap. The upright starts at 79, below the king's body top
        // of 80.5, so that it joins the body without a gap.
        var p = new SKPath();
        void Rect(float x0, float h0, float x1, float h1)
        {
            p.MoveTo(map(x0, h0));
            p.LineTo(map(x1, h0));
            p.LineTo(map(x1, h1));
            p.LineTo(map(x0, h1));
            p.Close();
        }
        Rect(-3.4f, 79, 3.4f, 100);
        Rect(-10, 87, 10, 93.6f);
        using var simple = p;
        // Simplify merges the two rectangles, so a stroke does not run through the middle of the
        // cross. Should it fail, a copy is returned, because p itself is disposed on leaving.
        return simple.Simplify() ?? new SKPath(p);
    }

    private static SKPath KnightHead(Func<float, float, SKPoint> map)
    {
        // The head looks to the left: up the back of the neck, over the ear at 92, down the face
        // to x = -30 and back along the jaw. It starts at 14, below the body's top at 16, so the
        // two overlap and can be merged.
        var p = new SKPath();
        p.MoveTo(map(20, 14));
        p.CubicTo(map(28, 30), map(27, 50), map(19, 64));
        p.CubicTo(map(14, 73), map(9, 79), map(4, 83));
        p.LineTo(map(3, 92));
        p.CubicTo(map(0, 88), map(-2, 85), map(-4, 82));
        p.CubicTo(map(-10, 77), map(-16, 71), map(-21, 63));
        p.CubicTo(map(-25, 57), map(-29, 52), map(-30, 47));
        p.CubicTo(map(-31, 42), map(-27, 38.5f), map(-23, 39.5f));
        p.CubicTo(map(-18, 41), map(-13, 44), map(-8, 42));
        p.CubicTo(map(-6, 36), map(-12, 28), map(-19, 23));
        p.LineTo(map(-21, 14));
        p.Close();
        return p;
    }

    private static void KnightDetails(SKCanvas c, Func<float, float, SKPoint> map, float s, SKColor detail, float ow)
    {
        // Positions go through map, while the radii of eye and nostril use s directly, so these
        // marks keep their proportions when a view stretches the width.
        using var paint = new SKPaint { IsAntialias = true, Color = detail, Style = SKPaintStyle.Stroke, StrokeWidth = ow * 0.8f, StrokeCap = SKStrokeCap.Round };
        using var fill = new SKPaint { IsAntialias = true, Color = detail, Style = SKPaintStyle.Fill };
        var eye = map(-12, 65);
        c.DrawOval(eye, new SKSize(2.6f * s, 1.7f * s), fill);
        var nos = map(-25.5f, 48);
        c.DrawCircle(nos, 1.6f * s, fill);
        using var mane = new SKPath();
        mane.MoveTo(map(3, 81));
        mane.CubicTo(map(13, 70), map(20, 58), map(21, 42));
        c.DrawPath(mane, paint);
        using var mouth = new SKPath();
        mouth.MoveTo(map(-29.5f, 43.5f));
        mouth.QuadTo(map(-25, 43), map(-21, 44.5f));
        c.DrawPath(mouth, paint);
        using var cheek = new SKPath();
        cheek.MoveTo(map(-6, 56));
        cheek.QuadTo(map(-3, 50), map(-8, 44));
        c.DrawPath(cheek, paint);
    }

    private static SKPath QueenCoronetFront(Func<float, float, SKPoint> map, float s)
    {
        var p = new SKPath();
        float[] tipX = [-25, -12.5f, 0, 12.5f, 25];
        float[] tipH = [87.5f, 90.5f, 92, 90.5f, 87.5f];
        // The base at 79 lies just under the queen's body top of 80, so that joining the two
        // leaves no gap.
        p.MoveTo(map(-21.5f, 79));
        for (int i = 0; i < 5; i++)
        {
            p.LineTo(map(tipX[i], tipH[i]));
            if (i < 4)
            {
                // Between two tips the edge dips to 82.5 halfway along: tips at -25 and -12.5 have
                // their valley at -18.75. The last tip has no neighbour and goes straight to the
                // base.
                p.LineTo(map((tipX[i] + tipX[i + 1]) / 2, 82.5f));
            }
        }
        p.LineTo(map(21.5f, 79));
        p.Close();
        for (int i = 0; i < 5; i++)
        {
            float r = i == 2 ? 4.2f : 3.3f;
            var ctr = map(tipX[i], tipH[i] + (i == 2 ? 2.5f : 1.2f));
            // AddCircle takes one radius and no map, so 1.05 settles between the front view's
            // width factor of 1.1 and its height factor of 1. The circles overlap the tips until
            // DrawFront's union merges them.
            p.AddCircle(ctr.X, ctr.Y, r * s * 1.05f);
        }
        return p;
    }

    private static SKPath RookTopFront(Func<float, float, SKPoint> map)
    {
        var p = new SKPath();
        // Three merlons, 10, 13 and 10 units wide, stand over two gaps of 9 whose floor is at
        // 70.5. The base at 65 sinks one unit into the body, which ends at 66.
        p.MoveTo(map(-25.5f, 65));
        p.LineTo(map(-25.5f, 75.5f));
        p.LineTo(map(-15.5f, 75.5f));
        p.LineTo(map(-15.5f, 70.5f));
        p.LineTo(map(-6.5f, 70.5f));
        p.LineTo(map(-6.5f, 75.5f));
        p.LineTo(map(6.5f, 75.5f));
        p.LineTo(map(6.5f, 70.5f));
        p.LineTo(map(15.5f, 70.5f));
        p.LineTo(map(15.5f, 75.5f));
        p.LineTo(map(25.5f, 75.5f));
        p.LineTo(map(25.5f, 65));
        p.Close();
        return p;
    }

    private static SKPath BishopSlit(Func<float, float, SKPoint> map)
    {
        var p = new SKPath();
        // The right end lies at x = 24 to 26, well outside the body there, so the cut breaks
        // through the edge; the left end stops just past the centre line.
        p.MoveTo(map(24, 73.5f));
        p.LineTo(map(26, 70));
        p.LineTo(map(-1.5f, 59.5f));
        p.LineTo(map(-2.5f, 62));
        p.Close();
        return p;
    }

    /// <summary>
    /// The four tones a metal piece reflects, darkest first: the ground, the body, the lit body and
    /// the sky. The light side is bright steel or brass after its palette, the dark side black
    /// chrome whose streaks take the palette's tint, so the two sides stay apart.
    /// </summary>
    private readonly record struct MetalTones(SKColor Ground, SKColor Body, SKColor Lit, SKColor Sky)
    {
        /// <summary>
        /// On the light side the lit tone is the plain fill and the sky pure white. On the dark
        /// side the two lower tones are pulled towards black and the two upper ones towards white,
        /// which widens the contrast.
        /// </summary>
        public static MetalTones Of(Ink ink, bool black) => black
            ? new(Mix(ink.Shade, SKColors.Black, 0.85f), Mix(ink.Shade, SKColors.Black, 0.3f), Mix(ink.Light, SKColors.White, 0.4f), Mix(ink.Light, SKColors.White, 0.9f))
            : new(Mix(ink.Shade, ink.Line, 0.75f), Mix(ink.Shade, ink.Line, 0.48f), ink.Fill, SKColors.White);

        /// <summary>A tone along the ramp: 0 the ground, 1 the sky.</summary>
        public SKColor At(float t)
        {
            // The clamp lets callers pass values such as 1.2 or -0.1. The range is then stretched
            // to three steps between four tones: 0.5 becomes 1.5, halfway from body to lit, and 1
            // becomes 3, the sky itself.
            t = Math.Clamp(t, 0, 1) * 3;
            return t < 1 ? Mix(Ground, Body, t) : t < 2 ? Mix(Body, Lit, t - 1) : Mix(Lit, Sky, t - 2);
        }
    }

    /// <summary>
    /// A row of a turned body across its width, lit from the front left. A metal row also reflects
    /// by its tilt: 1 faces straight up (the sky), -1 straight down (the ground).
    /// </summary>
    private static SKShader RowShader(float x0, float x1, float y, Ink ink, Finish finish, bool black, float tilt = 0)
    {
        // Tilt matters to this finish alone; the other two ignore it. The gradient runs level from
        // x0 to x1, so y has no effect on the colours.
        if (finish == Finish.Metal)
        {
            var m = MetalTones.Of(ink, black);
            // The dark side keeps to the lower tones: its streaks stay narrow.
            float up = (tilt * 0.5f) - (black ? 0.1f : 0);
            // Tilt moves the whole row along the ramp by up to half of it. On the light side a
            // stop of 0 becomes 0.5 when the surface faces straight up, and the 1.2 streak falls
            // to 0.7 when it faces straight down.
            SKColor T(float t) => m.At(t + up);
            return SKShader.CreateLinearGradient(new SKPoint(x0, y), new SKPoint(x1, y),
                [T(0), T(0.5f), T(0.9f), T(1.2f), T(0.85f), T(0.2f), T(-0.1f), T(0), T(0.5f), T(0.1f), T(0.65f), T(0.3f)],
                [0, 0.06f, 0.15f, 0.21f, 0.27f, 0.38f, 0.48f, 0.6f, 0.72f, 0.84f, 0.94f, 1], SKShaderTileMode.Clamp);
        }
        if (finish == Finish.Cel)
        {
            // The change from fill to shade takes half a percent of the width, which is half a
            // pixel on a row 100 pixels wide, so it looks like a hard line that keeps its place as
            // the body narrows.
            return SKShader.CreateLinearGradient(new SKPoint(x0, y), new SKPoint(x1, y),
                [ink.Fill, ink.Fill, ink.Shade, ink.Shade], [0, 0.64f, 0.645f, 1], SKShaderTileMode.Clamp);
        }
        // The dark rim comes at the left edge and again at 0.95. The last stop is lighter again,
        // which reads as light bounced back onto the far edge.
        var rim = Mix(ink.Shade, ink.Line, 0.45f);
        var specular = black ? Mix(ink.Light, SKColors.White, 0.25f) : SKColors.White;
        return SKShader.CreateLinearGradient(new SKPoint(x0, y), new SKPoint(x1, y),
            [rim, ink.Light, specular, ink.Fill, ink.Shade, rim, Mix(ink.Shade, ink.Fill, 0.5f)],
            [0, 0.14f, 0.26f, 0.42f, 0.78f, 0.95f, 1], SKShaderTileMode.Clamp);
    }

    /// <summary>
    /// Blends from a at 0 to b at 1, alpha included. Casting drops the fraction, so halfway from 10
    /// to 21 is 15. Keep t within 0 to 1, because the channels are not clamped here.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + ((b.Red - a.Red) * t)),
        (byte)(a.Green + ((b.Green - a.Green) * t)),
        (byte)(a.Blue + ((b.Blue - a.Blue) * t)),
        (byte)(a.Alpha + ((b.Alpha - a.Alpha) * t)));

    /// <summary>
    /// Left and right limits, in model units, for shading rows above the turned body, where
    /// RadiusAt gives 0. The knight's are uneven because its head reaches further to the left than
    /// to the right.
    /// </summary>
    private static (float L, float R) FeatureSpan(PieceType t) => t switch
    {
        PieceType.King => (-10, 10),
        PieceType.Queen => (-26, 26),
        PieceType.Rook => (-25.5f, 25.5f),
        PieceType.Knight => (-30, 27),
        _ => (-10, 10),
    };

    // ---------------------------------------------------------------- front view

    private static void DrawFront(SKCanvas c, PieceModel m, Ink ink, Finish finish, float cx, float baseY, float s, float ow, bool black)
    {
        // Pixel y grows downwards, so height is subtracted from baseY. The extra width applies to
        // x alone.
        SKPoint Map(float x, float h) => new(cx + (x * s * FrontWidth), baseY - (h * s));
        using var body = Profile(m, Map);
        // A copy, because shape is replaced and disposed along the way while body is released by
        // its own using.
        SKPath shape = new(body);
        SKPath? extra = m.Type switch
        {
            PieceType.King => Cross(Map),
            PieceType.Queen => QueenCoronetFront(Map, s),
            PieceType.Rook => RookTopFront(Map),
            PieceType.Knight => KnightHead(Map),
            _ => null,
        };
        if (extra != null)
        {
            // Union disposes the shape passed first and may hand the same one back, so the result
            // has to replace the variable. The extra part stays ours and is released at the end.
            shape = Union(shape, extra);
        }
        if (m.Type == PieceType.Bishop)
        {
            using var slit = BishopSlit(Map);
            // The slit is really cut out of the shape, so the outline later runs around it. If the
            // operation fails, the bishop keeps its whole outline.
            var cut = shape.Op(slit, SKPathOp.Difference);
            if (cut != null)
            {
                shape.Dispose();
                shape = cut;
            }
        }

        // Fill row by row so that the shading follows the local width of the turned body.
        c.Save();
        // With the shape as clip, each row can be a plain rectangle wider than the piece, and the
        // smooth edge comes from the clip rather than from the rows.
        c.ClipPath(shape, antialias: true);
        var bounds = shape.Bounds;
        var span = FeatureSpan(m.Type);
        using (var row = new SKPaint { IsAntialias = false })
        {
            for (float y = MathF.Floor(bounds.Top); y <= bounds.Bottom; y += 1)
            {
                // The inverse of Map for height, taken at the pixel's middle. With baseY = 200 and
                // s = 2, row 99 gives (200 - 99.5) / 2 = 50.25.
                float h = (baseY - (y + 0.5f)) / s;
                float l, r, tilt = 0;
                // Rows of the turned body are shaded over their own radius, and rows above it over
                // the fixed span of the drawn part. The knight's body ends at 16, so nearly its
                // whole height takes the second way.
                if (h <= m.BodyTop + 0.01f && m.Type != PieceType.Knight || (m.Type == PieceType.Knight && h <= m.BodyTop))
                {
                    // A radius of at least 1 keeps the two ends of the gradient apart. Rows just
                    // below the foot have a negative height and borrow the radius at 0.
                    float rad = MathF.Max(1, m.RadiusAt(MathF.Max(0, h)));
                    l = -rad;
                    r = rad;
                    tilt = Tilt(m, h);
                }
                else
                {
                    (l, r) = span;
                }
                using var sh = RowShader(cx + (l * s * FrontWidth), cx + (r * s * FrontWidth), y, ink, finish, black, tilt);
                row.Shader = sh;
                c.DrawRect(new SKRect(bounds.Left - 1, y, bounds.Right + 1, y + 1), row);
            }
        }

        // Collar lines and the drawn parts' own lines.
        using var detail = new SKPaint { IsAntialias = true, Color = finish == Finish.Cel ? ink.Detail : ink.Line.WithAlpha(150), Style = SKPaintStyle.Stroke, StrokeWidth = ow * 0.75f };
        foreach (var band in m.Bands)
        {
            // Measured a little above the band, because the radius jumps there: at the pawn's
            // collar of 33 it is 10.5 from below, but about 17.8 at 33.3.
            float rad = m.RadiusAt(band + 0.3f);
            // The line overshoots by 2 units on both sides and the clip trims it, so it meets the
            // outline without a gap. The part lines below rely on the same trimming.
            c.DrawLine(Map(-rad - 2, band), Map(rad + 2, band), detail);
        }
        if (m.Type == PieceType.Queen)
        {
            c.DrawLine(Map(-24, 80), Map(24, 80), detail);
        }
        if (m.Type == PieceType.Rook)
        {
            c.DrawLine(Map(-27, 65.5f), Map(27, 65.5f), detail);
        }
        if (m.Type == PieceType.King)
        {
            c.DrawLine(Map(-25, 79.5f), Map(25, 79.5f), detail);
        }
        if (m.Type == PieceType.Knight)
        {
            KnightDetails(c, Map, s, finish == Finish.Cel ? ink.Detail : ink.Line, ow);
        }
        // The clip has to go before the outline is stroked, or the outer half of the line would be
        // cut away.
        c.Restore();

        using var outline = new SKPaint { IsAntialias = true, Color = ink.Line, Style = SKPaintStyle.Stroke, StrokeWidth = ow, StrokeJoin = SKStrokeJoin.Round };
        c.DrawPath(shape, outline);
        shape.Dispose();
        extra?.Dispose();
    }

    /// <summary>How far the turned surface at a height faces up (1) or down (-1).</summary>
    private static float Tilt(PieceModel m, float h)
    {
        // The slope is the change of radius over 1.5 units of height around h. Both samples are
        // held inside the body, because RadiusAt gives 0 outside it and would fake a steep edge.
        float slope = (m.RadiusAt(MathF.Min(m.BodyTop, h + 0.75f)) - m.RadiusAt(MathF.Max(0, h - 0.75f))) / 1.5f;
        // Turns the slope into the upward part of the surface's unit normal. A radius that shrinks
        // by one unit per unit of height has slope -1 and gives about 0.71; a straight wall gives
        // 0.
        return -slope / MathF.Sqrt(1 + (slope * slope));
    }

    /// <summary>
    /// Takes over a and leaves b to the caller. On success a is disposed and a new path returned;
    /// on failure a comes back alive, without b.
    /// </summary>
    private static SKPath Union(SKPath a, SKPath b)
    {
        var u = a.Op(b, SKPathOp.Union);
        if (u == null)
        {
            return a;
        }
        a.Dispose();
        return u;
    }

    // ---------------------------------------------------------------- raised view

    private static void DrawRaised(SKCanvas c, PieceModel m, Ink ink, Finish finish, float cx, float baseY, float s, float ow, bool black)
    {
        // From here on s includes the slimmer width, and the drawn parts below receive this
        // smaller value together with Map.
        s *= RaisedWidth;
        SKPoint Map(float x, float h) => new(cx + (x * s), baseY - (h * (RaisedHeight / RaisedWidth) * s));
        var pts = m.Points;
        using var line = new SKPaint { IsAntialias = true, Color = ink.Line, Style = SKPaintStyle.Fill };
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var rim = new SKPaint { IsAntialias = true, Color = ink.Line.WithAlpha(110), Style = SKPaintStyle.Stroke, StrokeWidth = ow * 0.6f };

        // Outline: every slice grown by the line width, drawn under the body.
        for (int i = 0; i < pts.Count; i++)
        {
            var (h, r) = pts[i];
            // Slices of almost no radius, such as the tip of a ball, are skipped; grown by the
            // line width they would leave a dot of outline.
            if (r <= 0.05f)
            {
                continue;
            }
            var ctr = Map(0, h);
            // The outline grows by the same ow in both directions, after the squash, so it does
            // not get thinner at the front and back.
            c.DrawOval(ctr, new SKSize((r * s) + ow, (r * s * SinE) + ow), line);
        }

        // Body, bottom slice first: each higher slice covers the back of the ones below.
        for (int i = 0; i < pts.Count; i++)
        {
            var (h, r) = pts[i];
            if (r <= 0.05f)
            {
                continue;
            }
            var ctr = Map(0, h);
            float rx = r * s, ry = r * s * SinE;
            using var sh = RowShader(ctr.X - rx, ctr.X + rx, ctr.Y, ink, finish, black, Tilt(m, h));
            fill.Shader = sh;
            c.DrawOval(ctr, new SKSize(rx, ry), fill);
            // The shader is detached before its using disposes it at the end of this pass, so the
            // shared paint does not keep a released one.
            fill.Shader = null;
            // A slice shows its upper side if it is the last one or if the next point sits at the
            // same height and is more than 0.6 narrower. The pawn's collar at 36 steps from 17.5
            // to 15.5 and so gets a face; a ledge that widens does not.
            bool top = i == pts.Count - 1 || (pts[i + 1].H <= h + 0.001f && pts[i + 1].R < r - 0.6f);
            if (top && r > 3)
            {
                DrawTopFace(c, ctr, rx, ry, ink, finish, black);
                c.DrawOval(ctr, new SKSize(rx, ry), rim);
            }
        }

        // The drawn parts come last because they stand on top of the finished body. The pawn has
        // no case, as its profile is already complete.
        switch (m.Type)
        {
            case PieceType.King:
                RaisedCross(c, Map, ink, finish, s, ow, black);
                break;
            case PieceType.Queen:
                RaisedCoronet(c, Map, ink, finish, s, ow, black);
                break;
            case PieceType.Rook:
                RaisedBattlements(c, Map, ink, finish, s, ow, black);
                break;
            case PieceType.Bishop:
                RaisedSlit(c, m, Map, ink, s, ow);
                break;
            case PieceType.Knight:
                RaisedHead(c, Map, ink, finish, s, ow, black);
                break;
        }
    }

    private static void DrawTopFace(SKCanvas c, SKPoint ctr, float rx, float ry, Ink ink, Finish finish, bool black)
    {
        // Except on metal, the face runs from light at the back left to slightly shaded at the
        // front right, and gloss darkens that front edge more than cel does.
        using var sh = finish == Finish.Metal ? MetalTop(ctr, rx, ry, MetalTones.Of(ink, black)) : SKShader.CreateLinearGradient(new SKPoint(ctr.X - rx, ctr.Y - ry), new SKPoint(ctr.X + rx, ctr.Y + ry),
            [Mix(ink.Fill, ink.Light, 0.6f), ink.Fill, Mix(ink.Fill, ink.Shade, finish == Finish.Gloss ? 0.25f : 0.1f)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
        using var p = new SKPaint { IsAntialias = true, Shader = sh };
        c.DrawOval(ctr, new SKSize(rx, ry), p);
    }

    // A metal top face mirrors the sky: bright at the back, a hard horizon towards the front.
    private static SKShader MetalTop(SKPoint ctr, float rx, float ry, MetalTones m) =>
        SKShader.CreateLinearGradient(new SKPoint(ctr.X - (rx * 0.3f), ctr.Y - ry), new SKPoint(ctr.X + (rx * 0.3f), ctr.Y + ry),
            [m.Sky, m.At(0.85f), m.At(0.7f), m.At(0.2f), m.At(0.45f)], [0, 0.35f, 0.55f, 0.62f, 1], SKShaderTileMode.Clamp);

    private static SKColor Lit(Ink ink, float cosToLight, Finish finish, bool black)
    {
        // cosToLight 1 faces the light (front left), -1 faces away.
        if (finish == Finish.Metal)
        {
            // Full light gives 0.95 on the ramp and full shadow -0.05, which At clamps to the
            // ground tone.
            return MetalTones.Of(ink, black).At(0.45f + (cosToLight * 0.5f));
        }
        if (finish == Finish.Cel)
        {
            // The limit lies a little below 0, so faces turned just past the edge of the light
            // still get the fill colour.
            return cosToLight > -0.1f ? ink.Fill : ink.Shade;
        }
        // Towards the light the fill moves at most 80 percent of the way to the light ink; away
        // from it, it can reach the full shade.
        return cosToLight >= 0 ? Mix(ink.Fill, ink.Light, cosToLight * 0.8f) : Mix(ink.Fill, ink.Shade, -cosToLight);
    }

    private static void FillStroke(SKCanvas c, SKPath p, SKColor color, SKColor lineColor, float ow)
    {
        using var f = new SKPaint { IsAntialias = true, Color = color };
        using var l = new SKPaint { IsAntialias = true, Color = lineColor, Style = SKPaintStyle.Stroke, StrokeWidth = ow, StrokeJoin = SKStrokeJoin.Round };
        // The stroke goes first and the fill covers its inner half, so half of ow shows, outside
        // the shape. Swapping the two would double the visible line and eat into small parts.
        c.DrawPath(p, l);
        c.DrawPath(p, f);
    }

    private static void FillShaded(SKCanvas c, SKPath p, Ink ink, Finish finish, bool black, SKColor lineColor, float ow)
    {
        var b = p.Bounds;
        using var l = new SKPaint { IsAntialias = true, Color = lineColor, Style = SKPaintStyle.Stroke, StrokeWidth = ow, StrokeJoin = SKStrokeJoin.Round };
        c.DrawPath(p, l);
        // The shading spans the width of the path's bounds, so a part that is not round takes the
        // same left-to-right light as the body.
        using var sh = RowShader(b.Left, b.Right, b.MidY, ink, finish, black);
        using var f = new SKPaint { IsAntialias = true, Shader = sh };
        c.DrawPath(p, f);
    }

    private static void RaisedCross(SKCanvas c, Func<float, float, SKPoint> map, Ink ink, Finish finish, float s, float ow, bool black)
    {
        // The cross has depth: its top faces show behind and above the front face.
        float depth = 3.2f * s * SinE;
        // The copy behind is moved up by depth and right by about a third of it. At s = 1.8 that
        // is roughly 3 pixels up and 1 to the right, and what stays visible past the front face
        // reads as its thickness.
        using var back = Cross((x, h) => { var q = map(x, h); return new SKPoint(q.X + (depth * 0.35f), q.Y - depth); });
        FillStroke(c, back, finish == Finish.Metal ? Lit(ink, 0.9f, finish, black) : Mix(ink.Fill, ink.Light, 0.5f), ink.Line, ow);
        using var front = Cross(map);
        FillShaded(c, front, ink, finish, black, ink.Line, ow);
    }

    private static void RaisedCoronet(SKCanvas c, Func<float, float, SKPoint> map, Ink ink, Finish finish, float s, float ow, bool black)
    {
        const int n = 8;
        // Eight tips at 22.5, 67.5 and so on up to 337.5 degrees, sorted by sine. A lower sine
        // lies further back, so the nearer tips are drawn over the farther ones. The half-step
        // offset keeps the sines away from 0, so the split into back and front is clear.
        var order = Enumerable.Range(0, n).Select(i => (i * 360f / n) + 22.5f).OrderBy(a => MathF.Sin(a * MathF.PI / 180)).ToArray();
        SKPoint Ring(float ang, float r, float h)
        {
            float a = ang * MathF.PI / 180;
            var p = map(r * MathF.Cos(a), h);
            // The cosine moves the point sideways and the sine moves it in depth, which on screen
            // means down, squashed by SinE.
            return new SKPoint(p.X, p.Y + (r * MathF.Sin(a) * s * SinE));
        }
        void Tip(float ang)
        {
            using var p = new SKPath();
            // A tip spans 42 of its 45 degrees, which leaves narrow gaps at the base, and it leans
            // outwards from radius 21 to 24.5.
            p.MoveTo(Ring(ang - 21, 21, 79.5f));
            p.LineTo(Ring(ang, 24.5f, 88.5f));
            p.LineTo(Ring(ang + 21, 21, 79.5f));
            p.Close();
            // The light stands at 200 degrees, mostly to the left: the tip at 202.5 gets almost 1
            // and the one opposite, at 22.5, almost -1.
            float light = MathF.Cos((ang - 200) * MathF.PI / 180);
            FillStroke(c, p, Lit(ink, light, finish, black), ink.Line, ow * 0.8f);
            var ball = Ring(ang, 24.5f, 90.5f);
            Ball(c, ball, 3.1f * s, ink, finish, black, ow * 0.8f);
        }
        // Hollow inside the coronet.
        var ctr = map(0, 80);
        using (var hollow = new SKPaint { IsAntialias = true, Color = Mix(ink.Shade, ink.Line, 0.5f) })
        {
            c.DrawOval(ctr, new SKSize(19 * s, 19 * s * SinE), hollow);
        }
        // The tips at the back go first, then the dome and its finial, then the tips at the front,
        // so the dome appears to stand inside the ring.
        foreach (var a in order.Where(a => MathF.Sin(a * MathF.PI / 180) < 0))
        {
            Tip(a);
        }
        // Dome and finial in the middle.
        using var fill = new SKPaint { IsAntialias = true };
        using var lineP = new SKPaint { IsAntialias = true, Color = ink.Line };
        // Outline pass first, then the fill, so no slice's outline shows through the one above.
        for (int pass = 0; pass < 2; pass++)
        {
            for (float h = 79; h <= 89; h += 0.5f)
            {
                // The radius follows an ellipse from 16 at height 79 to 0 at 89. At 85 the
                // fraction is 0.6, so it is 16 * 0.8 = 12.8.
                float r = 16 * MathF.Sqrt(MathF.Max(0, 1 - (((h - 79) / 10) * ((h - 79) / 10))));
                if (r < 0.5f)
                {
                    continue;
                }
                var q = map(0, h);
                if (pass == 0)
                {
                    c.DrawOval(q, new SKSize((r * s) + (ow * 0.7f), (r * s * SinE) + (ow * 0.7f)), lineP);
                    continue;
                }
                using var sh = RowShader(q.X - (r * s), q.X + (r * s), q.Y, ink, finish, black);
                fill.Shader = sh;
                c.DrawOval(q, new SKSize(r * s, r * s * SinE), fill);
            }
        }
        // The ball sits above the dome but before the front tips, which may overlap it.
        Ball(c, map(0, 93), 4.4f * s, ink, finish, black, ow * 0.8f);
        foreach (var a in order.Where(a => MathF.Sin(a * MathF.PI / 180) >= 0))
        {
            Tip(a);
        }
    }

    private static void Ball(SKCanvas c, SKPoint ctr, float r, Ink ink, Finish finish, bool black, float ow)
    {
        using var l = new SKPaint { IsAntialias = true, Color = ink.Line };
        c.DrawCircle(ctr, r + ow, l);
        var metal = MetalTones.Of(ink, black);
        // The highlight lies up and to the left of the centre. The far edge is about 1.53 r away
        // from it, past the gradient's 1.4 r, so the clamp holds the last colour there. Cel reuses
        // the 0.64 split of the body rows, so ball and body match.
        using var sh = finish == Finish.Metal
            ? SKShader.CreateRadialGradient(new SKPoint(ctr.X - (r * 0.35f), ctr.Y - (r * 0.4f)), r * 1.4f, [SKColors.White, metal.Lit, metal.Body, metal.Ground], [0, 0.18f, 0.45f, 1], SKShaderTileMode.Clamp)
            : finish == Finish.Gloss
            ? SKShader.CreateRadialGradient(new SKPoint(ctr.X - (r * 0.35f), ctr.Y - (r * 0.4f)), r * 1.4f, [SKColors.White.WithAlpha(230), ink.Light, ink.Fill, ink.Shade], [0, 0.2f, 0.5f, 1], SKShaderTileMode.Clamp)
            : SKShader.CreateLinearGradient(new SKPoint(ctr.X - r, ctr.Y), new SKPoint(ctr.X + r, ctr.Y), [ink.Fill, ink.Fill, ink.Shade, ink.Shade], [0, 0.64f, 0.645f, 1], SKShaderTileMode.Clamp);
        using var f = new SKPaint { IsAntialias = true, Shader = sh };
        c.DrawCircle(ctr, r, f);
    }

    private static void RaisedBattlements(SKCanvas c, Func<float, float, SKPoint> map, Ink ink, Finish finish, float s, float ow, bool black)
    {
        // The wall stands on the body's top at 66, its outer radius equals the body's there, and
        // it is 7 units thick.
        const float h0 = 66, h1 = 75, rOut = 25.5f, rIn = 18.5f;
        SKPoint Ring(float ang, float r, float h)
        {
            float a = ang * MathF.PI / 180;
            var p = map(r * MathF.Cos(a), h);
            return new SKPoint(p.X, p.Y + (r * MathF.Sin(a) * s * SinE));
        }
        var ctr = map(0, h0);
        using (var hollow = new SKPaint { IsAntialias = true, Color = Mix(ink.Shade, ink.Line, 0.55f) })
        {
            c.DrawOval(ctr, new SKSize(rIn * s, rIn * s * SinE), hollow);
        }
        // A curved piece of wall at one radius: along the upper edge from a0 to a1 in eight
        // straight steps, then back along the lower edge. For a merlon of 38 degrees a step is
        // 4.75, fine enough to look round.
        SKPath Face(float a0, float a1, float r)
        {
            var p = new SKPath();
            const int steps = 8;
            for (int i = 0; i <= steps; i++)
            {
                var q = Ring(a0 + ((a1 - a0) * i / steps), r, h1);
                if (i == 0)
                {
                    p.MoveTo(q);
                }
                else
                {
                    p.LineTo(q);
                }
            }
            for (int i = steps; i >= 0; i--)
            {
                p.LineTo(Ring(a0 + ((a1 - a0) * i / steps), r, h0));
            }
            p.Close();
            return p;
        }
        // The flat top between the outer and the inner radius. Going back along the inner arc in
        // reverse keeps the outline from crossing itself.
        SKPath Top(float a0, float a1)
        {
            var p = new SKPath();
            const int steps = 8;
            for (int i = 0; i <= steps; i++)
            {
                var q = Ring(a0 + ((a1 - a0) * i / steps), rOut, h1);
                if (i == 0)
                {
                    p.MoveTo(q);
                }
                else
                {
                    p.LineTo(q);
                }
            }
            for (int i = steps; i >= 0; i--)
            {
                p.LineTo(Ring(a0 + ((a1 - a0) * i / steps), rIn, h1));
            }
            p.Close();
            return p;
        }
        // Six merlons centred at 30, 90 and so on up to 330 degrees, sorted from back to front.
        // Each takes 38 of its 60 degrees, which leaves gaps of 22.
        var merlons = Enumerable.Range(0, 6).Select(i => (i * 60f) + 30).OrderBy(a => MathF.Sin(a * MathF.PI / 180)).ToArray();
        foreach (var mid in merlons)
        {
            float a0 = mid - 19, a1 = mid + 19;
            bool front = MathF.Sin(mid * MathF.PI / 180) > 0;
            float light = MathF.Cos((mid - 200) * MathF.PI / 180);
            using var outer = Face(a0, a1, rOut);
            using var inner = Face(a0, a1, rIn);
            using var top = Top(a0, a1);
            // On the near side the outer wall faces the viewer and has to cover the inner one; on
            // the far side it is the other way round. The inner wall faces the opposite way, hence
            // the negated light.
            if (front)
            {
                FillStroke(c, inner, Lit(ink, -light, finish, black), ink.Line, ow * 0.8f);
                FillStroke(c, outer, Lit(ink, light, finish, black), ink.Line, ow * 0.8f);
            }
            else
            {
                FillStroke(c, outer, Lit(ink, light, finish, black), ink.Line, ow * 0.8f);
                FillStroke(c, inner, Lit(ink, -light, finish, black), ink.Line, ow * 0.8f);
            }
            // Side walls of the merlon, then its top.
            foreach (var a in new[] { a0, a1 })
            {
                // Both end walls are drawn without asking which one can be seen, in one fixed,
                // slightly shaded tone; the top then covers their upper edge.
                using var side = new SKPath();
                side.MoveTo(Ring(a, rIn, h1));
                side.LineTo(Ring(a, rOut, h1));
                side.LineTo(Ring(a, rOut, h0));
                side.LineTo(Ring(a, rIn, h0));
                side.Close();
                FillStroke(c, side, Lit(ink, -0.3f, finish, black), ink.Line, ow * 0.6f);
            }
            // The top comes last because the raised camera sees it in front of the walls' upper
            // edges. On metal it takes nearly the sky tone.
            FillStroke(c, top, finish == Finish.Metal ? Lit(ink, 1, finish, black) : Mix(ink.Fill, ink.Light, 0.5f), ink.Line, ow * 0.8f);
        }
    }

    private static void RaisedSlit(SKCanvas c, PieceModel m, Func<float, float, SKPoint> map, Ink ink, float s, float ow)
    {
        using var p = new SKPath();
        for (int i = 0; i <= 16; i++)
        {
            float t = i / 16f;
            // The slit runs down from 73 to 60 while moving from 0.78 of the radius on the right
            // to just left of the centre. Halfway, at 66.5, it is at 0.355 of the radius.
            float h = 73 - (13 * t);
            float r = m.RadiusAt(h);
            float x = r * (0.78f - (0.85f * t));
            var q = map(x, h);
            // How far the surface stands out towards the viewer at this x, squashed like the
            // slices: with radius 10 and x = 6 it is 8 units before scaling. Without it the line
            // would run along the body's axis instead of its front.
            float front = MathF.Sqrt(MathF.Max(0, (r * r) - (x * x))) * s * SinE;
            var pt = new SKPoint(q.X, q.Y + front);
            if (i == 0)
            {
                p.MoveTo(pt);
            }
            else
            {
                p.LineTo(pt);
            }
        }
        // A thick line in the outline colour stands for the opening, since the stacked slices
        // offer no single shape to cut as the front view does.
        using var paint = new SKPaint { IsAntialias = true, Color = ink.Line, Style = SKPaintStyle.Stroke, StrokeWidth = ow * 1.9f, StrokeCap = SKStrokeCap.Round };
        c.DrawPath(p, paint);
    }

    private static void RaisedHead(SKCanvas c, Func<float, float, SKPoint> map, Ink ink, Finish finish, float s, float ow, bool black)
    {
        // The head is a flat shape, so a lighter copy shifted right and up behind it gives it
        // thickness, as with the king's cross.
        float dx = 3.5f * s, dy = -2.2f * s;
        using var back = KnightHead((x, h) => { var q = map(x, h); return new SKPoint(q.X + dx, q.Y + dy); });
        FillStroke(c, back, finish == Finish.Metal ? Lit(ink, 0.7f, finish, black) : Mix(ink.Fill, ink.Light, 0.4f), ink.Line, ow);
        using var head = KnightHead(map);
        FillShaded(c, head, ink, finish, black, ink.Line, ow);
        // The marks use the plain map and so belong to the front copy. They come last, as the
        // shaded fill would cover them.
        KnightDetails(c, map, s, finish == Finish.Cel ? ink.Detail : ink.Line, ow);
    }
}
