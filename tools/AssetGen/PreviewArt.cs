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

    /// <summary>A tile: the theme's background, its board, its tray and two pieces of the set's style.</summary>
    public static SKBitmap ThemePreview(Theme t, int set)
    {
        var bmp = BoardArt.NewBitmap(TileWidth, TileHeight);
        using var c = new SKCanvas(bmp);
        using (var bg = BoardArt.Background(t, TileWidth, TileHeight))
        {
            c.DrawBitmap(bg, 0, 0);
        }
        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddRoundRect(new SKRect(0, 0, TileWidth, TileHeight), 18, 18);
            c.ClipPath(clip, antialias: true);
        }
        BoardArt.DrawBoard(c, t, new SKRect(118, 12, 314, 208));
        BoardArt.DrawTray(c, t, new SKRect(8, 150, 114, 196));
        var style = Generator.SetStyle[set];
        using var king = Generator.Piece3DBitmap(PieceType.King, false, t.Palette, style);
        using var knight = Generator.Piece3DBitmap(PieceType.Knight, true, t.Palette, style);
        float sc = 0.72f;
        float foot = Generator.StandOffset(style) * sc;
        DrawScaled(c, king, 4, 178 + foot - (king.Height * sc), sc);
        DrawScaled(c, knight, 44, 184 + foot - (knight.Height * sc), sc);
        c.Restore();
        return bmp;
    }
}
