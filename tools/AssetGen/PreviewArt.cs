/*
 * Composes the small picture that stands for one theme, and holds the scaled drawing that Sheets
 * reuses for its pages. ThemePreview paints in layers, background first, then board, tray and
 * pieces, so later layers cover earlier ones. It returns a bitmap that the caller owns, while the
 * piece sprites it gets from Generator are disposed as soon as they are drawn.
 */
using SkiaSharp;

namespace AssetGen;

/// <summary>Theme picker tiles and the contact sheets of the --preview mode.</summary>
public static class PreviewArt
{
    public const int TileWidth = 320, TileHeight = 220;

    public static readonly SKSamplingOptions Smooth = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    public static void DrawScaled(SKCanvas c, SKBitmap bmp, float x, float y, float scale)
    {
        using var img = SKImage.FromBitmap(bmp);
        c.DrawImage(img, new SKRect(x, y, x + (bmp.Width * scale), y + (bmp.Height * scale)), Smooth);
    }

    /// <summary>
    /// A tile: the theme's background, its tray, and the top-left corner of its board with a few
    /// pieces of the set's style standing on it.
    /// </summary>
    public static SKBitmap ThemePreview(Theme t, int set)
    {
        var bmp = BoardArt.NewBitmap(TileWidth, TileHeight);
        using var c = new SKCanvas(bmp);
        using (var clip = new SKPath())
        {
            // The clip affects only what is drawn after it, so it must precede the background for
            // the tile's corners to be rounded.
            clip.AddRoundRect(new SKRect(0, 0, TileWidth, TileHeight), 18, 18);
            c.ClipPath(clip, antialias: true);
        }
        using (var bg = BoardArt.Background(t, TileWidth, TileHeight))
        {
            c.DrawBitmap(bg, 0, 0);
        }
        // k shrinks the board until a square is 50 px. Eight squares need 400 px, so the tile's
        // edges cut the board off at the right and bottom.
        const float sq = 50, k = sq / BoardArt.Square, x0 = 62, y0 = 22;
        float fw = BoardArt.FrameWidth * k;
        BoardArt.DrawBoard(c, t, new SKRect(x0, y0, x0 + (BoardArt.BoardSize * k), y0 + (BoardArt.BoardSize * k)));
        BoardArt.DrawTray(c, t, new SKRect(6, 22, 54, 204));
        var style = Generator.SetStyle[set];
        float scale = k * 1.12f;
        float foot = Generator.StandOffset(style);
        void Stand(PieceType type, bool black, int file, int rank, float x, float y, float sc)
        {
            using var p = Generator.Piece3DBitmap(type, black, t.Palette, style);
            // Centres the sprite on x and puts the point foot pixels above its bottom edge on y.
            DrawScaled(c, p, x - (p.Width * sc / 2), y - ((p.Height - foot) * sc), sc);
            _ = file;
            _ = rank;
        }
        (PieceType, bool, int, int)[] men =
        [
            (PieceType.Rook, true, 0, 7), (PieceType.Knight, true, 1, 7), (PieceType.Queen, true, 3, 7),
            (PieceType.Pawn, true, 0, 6), (PieceType.Pawn, true, 1, 6), (PieceType.Pawn, true, 3, 6),
            (PieceType.Knight, false, 2, 5), (PieceType.Bishop, false, 4, 5),
        ];
        foreach (var (type, black, file, rank) in men)
        {
            // Rank 7 is the top row: the knight at file 2, rank 5 stands at x = 62 + fw + 125, y =
            // 22 + fw + 140.
            float x = x0 + fw + (file * sq) + (sq / 2);
            float y = y0 + fw + ((7 - rank) * sq) + (sq * 0.8f);
            Stand(type, black, file, rank, x, y, scale);
        }
        Stand(PieceType.Pawn, false, 0, 0, 30, 92, 0.36f);
        Stand(PieceType.Bishop, false, 0, 0, 30, 150, 0.36f);
        return bmp;
    }
}
