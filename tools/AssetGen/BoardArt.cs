/*
 * Paints the flat artwork of a theme with SkiaSharp: the chessboard, the screen background and the
 * tray for captured pieces. Board and Tray create a transparent bitmap and hand it to DrawBoard
 * and DrawTray, which can also paint into a given area of another canvas, while Background does
 * its own drawing. Shapes are layered from back to front, so the order of the draw calls matters.
 * Returned bitmaps belong to the caller, who disposes them.
 */
using SkiaSharp;

namespace AssetGen;

/// <summary>Boards, backgrounds and captured-piece trays of the themes.</summary>
public static class BoardArt
{
    public const int BoardSize = 1080;
    public const int Square = 125;
    /// <summary>
    /// Eight squares of 125 take 1000 of the 1080 pixels; the other 80 are split into 40 on each
    /// side.
    /// </summary>
    public const int FrameWidth = (BoardSize - (8 * Square)) / 2;

    /// <summary>
    /// Erased to transparent so that whatever the drawing leaves uncovered, such as the area
    /// outside rounded corners, stays see-through.
    /// </summary>
    public static SKBitmap NewBitmap(int w, int h)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        return bmp;
    }

    /// <summary>The board seen from above, a1 at the lower left; 125 px squares inside a frame.</summary>
    public static SKBitmap Board(Theme t)
    {
        var bmp = NewBitmap(BoardSize, BoardSize);
        using var c = new SKCanvas(bmp);
        DrawBoard(c, t, new SKRect(0, 0, BoardSize, BoardSize));
        return bmp;
    }

    /// <summary>
    /// Scales the whole board from the width of the area, so the area must be square. An area 540
    /// wide gives k = 0.5, a frame of 20 and squares of 62.5.
    /// </summary>
    public static void DrawBoard(SKCanvas c, Theme t, SKRect area)
    {
        float k = area.Width / BoardSize;
        float fw = FrameWidth * k, sq = Square * k;
        using (var frame = new SKPaint { IsAntialias = true })
        {
            using var sh = SKShader.CreateLinearGradient(new SKPoint(area.Left, area.Top), new SKPoint(area.Right, area.Bottom),
                [PieceRenderer.Mix(t.Frame, SKColors.White, 0.12f), t.Frame, PieceRenderer.Mix(t.Frame, t.FrameEdge, 0.45f)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
            frame.Shader = sh;
            c.DrawRoundRect(area, 14 * k, 14 * k, frame);
        }
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 * k, Color = t.FrameEdge })
        {
            // A stroke is centred on its path, so moving the path in by 2 keeps the 4 wide line
            // inside the area instead of cutting off its outer half.
            var r = area;
            r.Inflate(-2 * k, -2 * k);
            c.DrawRoundRect(r, 13 * k, 13 * k, edge);
            // This thinner, lighter line runs on the frame, 7 units outside the squares; the same
            // paint is reused, so its width and colour change only after the outer edge is drawn.
            var inner = new SKRect(area.Left + fw - (7 * k), area.Top + fw - (7 * k), area.Right - fw + (7 * k), area.Bottom - fw + (7 * k));
            edge.StrokeWidth = 2.5f * k;
            edge.Color = PieceRenderer.Mix(t.Frame, SKColors.White, 0.3f).WithAlpha(200);
            c.DrawRect(inner, edge);
        }
        // Smoothing is off so that neighbouring squares meet cleanly, without half-covered edge
        // pixels that let the frame show through.
        using var light = new SKPaint { Color = t.Light, IsAntialias = false };
        using var dark = new SKPaint { Color = t.Dark, IsAntialias = false };
        for (int rank = 0; rank < 8; rank++)
        {
            for (int file = 0; file < 8; file++)
            {
                // Canvas y grows downwards, so rank 0 takes the bottom row. At full size a1 starts
                // at x = 40, y = 915 and is dark because 0 + 0 is even; h1 gives 7 and is light.
                float x = area.Left + fw + (file * sq), y = area.Top + fw + ((7 - rank) * sq);
                c.DrawRect(new SKRect(x, y, x + sq, y + sq), (file + rank) % 2 == 0 ? dark : light);
            }
        }
        // A soft inner shadow where the squares meet the frame.
        var board = new SKRect(area.Left + fw, area.Top + fw, area.Right - fw, area.Bottom - fw);
        // Drawn after the squares, so half of the line's width darkens their outer edge and half
        // falls on the frame.
        using var shadow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 * k, Color = t.FrameEdge.WithAlpha(120) };
        c.DrawRect(board, shadow);
    }

    /// <summary>A calm vertical gradient with a faint chequer motif in the theme's accent colour.</summary>
    public static SKBitmap Background(Theme t, int w, int h)
    {
        var bmp = NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        using (var p = new SKPaint())
        {
            using var sh = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [t.BackTop, t.BackBottom], [0, 1], SKShaderTileMode.Clamp);
            p.Shader = sh;
            c.DrawRect(0, 0, w, h, p);
        }
        // A large, very faint chequer in the accent colour. Kept axis-aligned: rows repeat, so the
        // PNG stays small.
        using var motif = new SKPaint { IsAntialias = false, Color = t.Motif.WithAlpha(9) };
        // The longer side is cut into 12 cells, so it must be at least 12 pixels or the remainders
        // below divide by zero. For 1080 x 1920 a cell is 160, ox is 60 and oy is 0, which puts
        // grid lines through the centre: 60 + 3 * 160 = 540 and 6 * 160 = 960.
        int cell = Math.Max(w, h) / 12;
        int ox = (w / 2) % cell, oy = (h / 2) % cell;
        // Starts at -1 to fill the strip before the offset; cells that reach past the bitmap are
        // clipped.
        for (int j = -1; j * cell < h; j++)
        {
            for (int i = -1; i * cell < w; i++)
            {
                if (((i + j) & 1) == 0)
                {
                    c.DrawRect(ox + (i * cell), oy + (j * cell), cell, cell, motif);
                }
            }
        }
        using (var glow = new SKPaint())
        {
            // The accent fades to nothing exactly where the rectangle ends, 672 pixels down for a
            // height of 1920, so no edge shows.
            using var sh = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h * 0.35f),
                [t.Motif.WithAlpha(34), t.Motif.WithAlpha(0)], [0, 1], SKShaderTileMode.Clamp);
            glow.Shader = sh;
            c.DrawRect(0, 0, w, h * 0.35f, glow);
        }
        return bmp;
    }

    /// <summary>
    /// The border must hold the rounded corners, which reach 29 pixels in (2 + 7 of inset plus a
    /// radius of 20). At 34, a middle of 172 x 28 is left to stretch.
    /// </summary>
    public const int TrayWidth = 240, TrayHeight = 96, TrayBorder = 34;

    /// <summary>The captured-pieces tray: a sunk, rounded panel meant to be nine-sliced.</summary>
    public static SKBitmap Tray(Theme t)
    {
        var bmp = NewBitmap(TrayWidth, TrayHeight);
        using var c = new SKCanvas(bmp);
        DrawTray(c, t, new SKRect(0, 0, TrayWidth, TrayHeight));
        return bmp;
    }

    /// <summary>
    /// Insets and radii are fixed pixels and don't scale with the rectangle, unlike those of
    /// DrawBoard.
    /// </summary>
    public static void DrawTray(SKCanvas c, Theme t, SKRect r)
    {
        var outer = r;
        outer.Inflate(-2, -2);
        using (var p = new SKPaint { IsAntialias = true })
        {
            using var sh = SKShader.CreateLinearGradient(new SKPoint(0, outer.Top), new SKPoint(0, outer.Bottom),
                [PieceRenderer.Mix(t.TrayEdge, SKColors.White, 0.25f), t.TrayEdge], [0, 1], SKShaderTileMode.Clamp);
            p.Shader = sh;
            c.DrawRoundRect(outer, 26, 26, p);
        }
        var inner = outer;
        inner.Inflate(-7, -7);
        using (var p = new SKPaint { IsAntialias = true })
        {
            // Dark at the top and lighter below, the reverse of the rim's gradient, which makes
            // the panel look sunk.
            using var sh = SKShader.CreateLinearGradient(new SKPoint(0, inner.Top), new SKPoint(0, inner.Bottom),
                [PieceRenderer.Mix(t.Tray, SKColors.Black, 0.35f), t.Tray, PieceRenderer.Mix(t.Tray, SKColors.White, 0.08f)], [0, 0.3f, 1], SKShaderTileMode.Clamp);
            p.Shader = sh;
            c.DrawRoundRect(inner, 20, 20, p);
        }
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = PieceRenderer.Mix(t.Tray, SKColors.White, 0.3f).WithAlpha(120) };
        c.DrawRoundRect(inner, 20, 20, line);
    }
}
