/*
 * Renders a generated output set into PNG pages for looking over by eye. Write is the entry point:
 * it wraps the set in a Loader, which decodes sprites from the bytes in memory, and hands that to
 * Portrait, Landscape and Grid. Each of those returns a new bitmap that Write saves and disposes,
 * while sprites from the Loader stay in its cache and are shared between pages. Portrait and
 * Landscape place the same chess position, read through Pieces, and find their sprites through the
 * theme's list file.
 */
using System.Text;
using SkiaSharp;

namespace AssetGen;

/// <summary>Contact sheets and rendered boards, drawn from the generated files themselves.</summary>
public static class Sheets
{
    /// <summary>
    /// Piece placement as in FEN: rows from rank 8 down to rank 1, upper case for white, digits for
    /// runs of empty squares. Each row must add up to eight files.
    /// </summary>
    private const string Position = "r1bqk2r/pp3ppp/2n1pn2/3p4/1bPP4/2N1PN2/PP1B1PPP/R2QKB1R";

    public static void Write(OutputSet o, string dir)
    {
        Directory.CreateDirectory(dir);
        var loader = new Loader(o);
        for (int sheet = 0; sheet < 3; sheet++)
        {
            using var bmp = BoardArt.NewBitmap(4 * 540, 960);
            using var c = new SKCanvas(bmp);
            for (int i = 0; i < 4; i++)
            {
                // Sheets 0, 1 and 2 show themes 0-3, 4-7 and 8-11. A 1080 x 1920 screen at half
                // scale exactly fills its 540 x 960 cell.
                int theme = (sheet * 4) + i;
                using var screen = Portrait(loader, theme);
                PreviewArt.DrawScaled(c, screen, i * 540, 0, 0.5f);
            }
            Save(bmp, Path.Combine(dir, $"board2d_{sheet}.png"));
        }
        for (int set = 0; set < 4; set++)
        {
            using var bmp = BoardArt.NewBitmap(2 * 960, 2 * 540);
            using var c = new SKCanvas(bmp);
            // Four themes per piece set, all within 0 to 11: set 0 gives 0, 4, 8, 1 and set 3
            // gives 3, 7, 11, 10.
            int[] themes = [set, set + 4, set + 8, (set * 3) + 1];
            for (int i = 0; i < 4; i++)
            {
                using var screen = Landscape(loader, set, themes[i]);
                PreviewArt.DrawScaled(c, screen, (i % 2) * 960, (i / 2) * 540, 0.5f);
            }
            Save(bmp, Path.Combine(dir, $"board3d_set{set}.png"));
        }
        // The .png filter matters because Grid decodes every name it gets and cuts exactly four
        // characters off its end.
        using (var bmp = Grid(loader, o.Files.Keys.Where(k => k.StartsWith("Sprite/Art/Pieces/", StringComparison.Ordinal) && k.EndsWith(".png", StringComparison.Ordinal)).ToList(), 12, 136, 176, new SKColor(0x8E, 0x9C, 0x8E)))
        {
            Save(bmp, Path.Combine(dir, "pieces.png"));
        }
        var close = new List<string>();
        // Each pair adds six white and then six black pieces, so with 12 columns every pair fills
        // one row of the sheet, nine rows in all.
        foreach (var (kind, pal) in new[] { ("2D", 0), ("2D", 1), ("3D0", 2), ("3D1", 1), ("3D1", 3), ("3D2", 0), ("3D2", 1), ("3D3", 2), ("3D3", 3) })
        {
            foreach (var side in new[] { "W", "B" })
            {
                foreach (var t in new[] { "King", "Queen", "Rook", "Bishop", "Knight", "Pawn" })
                {
                    close.Add(Generator.PieceFolder(kind, pal) + "/" + side + t + ".png");
                }
            }
        }
        using (var bmp = Grid(loader, close, 12, 132, 164, new SKColor(0xB5, 0x88, 0x63)))
        {
            Save(bmp, Path.Combine(dir, "closeup.png"));
        }
        using (var bmp = BoardArt.NewBitmap(4 * 384, 2 * 480))
        {
            using var c = new SKCanvas(bmp);
            c.Clear(new SKColor(0xF0, 0xD9, 0xB5));
            string[] zoom = ["2D_Classic/WKing", "2D_Classic/BQueen", "2D_Classic/WKnight", "2D_Boxwood/BBishop", "3D1_Boxwood/WRook", "3D2_Classic/BKnight", "3D2_Porcelain/WQueen", "3D3_Gilded/BKing"];
            for (int i = 0; i < zoom.Length; i++)
            {
                var b = loader.Sprite("Sprite/Art/Pieces/" + zoom[i]);
                using var img = SKImage.FromBitmap(b);
                // Three times the size with nearest sampling keeps single pixels visible. A cell
                // of 384 x 480 holds a sprite of up to 128 x 160; a larger one would run into its
                // neighbour.
                c.DrawImage(img, new SKRect((i % 4) * 384, (i / 4) * 480, ((i % 4) * 384) + (b.Width * 3), ((i / 4) * 480) + (b.Height * 3)), new SKSamplingOptions(SKFilterMode.Nearest));
            }
            Save(bmp, Path.Combine(dir, "zoom.png"));
        }
        // Cells of 330 x 230 leave room for a 320 x 220 tile plus the margin, so tiles appear at
        // full size.
        using (var bmp = Grid(loader, o.Files.Keys.Where(k => k.StartsWith("Sprite/Art/Preview/", StringComparison.Ordinal) && k.EndsWith(".png", StringComparison.Ordinal)).ToList(), 6, 330, 230, SKColors.Gray))
        {
            Save(bmp, Path.Combine(dir, "previews.png"));
        }
        using (var bmp = Grid(loader, o.Files.Keys.Where(k => k.StartsWith("Sprite/UI/", StringComparison.Ordinal) && k.EndsWith(".png", StringComparison.Ordinal)).ToList(), 10, 200, 200, new SKColor(0x55, 0x66, 0x77), labels: true))
        {
            Save(bmp, Path.Combine(dir, "ui.png"));
        }
        using (var bmp = Grid(loader, o.Files.Keys.Where(k => k.StartsWith("Sprite/Localization/", StringComparison.Ordinal) && k.EndsWith(".png", StringComparison.Ordinal)).ToList(), 4, 620, 110, new SKColor(0x2A, 0x30, 0x3A), labels: true))
        {
            Save(bmp, Path.Combine(dir, "localization.png"));
        }
    }

    private static void Save(SKBitmap bmp, string path) => File.WriteAllBytes(path, OutputSet.EncodePng(bmp));

    /// <summary>
    /// Decodes each sprite once per run. The cache keeps ownership of the bitmaps, so callers must
    /// not dispose or draw on what they receive, or later pages would be affected.
    /// </summary>
    private sealed class Loader(OutputSet o)
    {
        private readonly Dictionary<string, SKBitmap> _cache = [];

        /// <summary>
        /// The path carries no extension, which is the form the list files use for their values.
        /// Data that cannot be decoded throws with the path as the message instead of yielding
        /// null.
        /// </summary>
        public SKBitmap Sprite(string path)
        {
            if (!_cache.TryGetValue(path, out var bmp))
            {
                bmp = SKBitmap.Decode(o.Files[path + ".png"]) ?? throw new InvalidOperationException(path);
                _cache[path] = bmp;
            }
            return bmp;
        }

        public SKBitmap FromPng(string file) => Sprite(file[..^4]);

        /// <summary>
        /// Reads lines of the form name=path into a lookup from a role, such as Background or
        /// WKing, to a sprite path. A repeated name or a line without an equals sign throws.
        /// </summary>
        public Dictionary<string, string> Set(string path)
        {
            var text = Encoding.UTF8.GetString(o.Files[path + ".list"]);
            return text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).ToDictionary(a => a[0], a => a[1]);
        }
    }

    private static IEnumerable<(int File, int Rank, char Letter)> Pieces()
    {
        var rows = Position.Split('/');
        for (int r = 0; r < 8; r++)
        {
            int f = 0;
            foreach (var ch in rows[r])
            {
                if (char.IsDigit(ch))
                {
                    // A digit only advances the file: in "r1bqk2r" the bishop lands on file 2, the
                    // king on file 4 and the last rook on file 7.
                    f += ch - '0';
                    continue;
                }
                // Rows are read from the top, so row 0 becomes rank 7.
                yield return (f, 7 - r, ch);
                f++;
            }
        }
    }

    /// <summary>
    /// Builds the key used in the list files: 'n' gives BKnight and 'Q' gives WQueen. Letters
    /// outside the first five cases count as pawns.
    /// </summary>
    private static string NameOf(char letter)
    {
        string kind = char.ToLowerInvariant(letter) switch
        {
            'k' => "King",
            'q' => "Queen",
            'r' => "Rook",
            'b' => "Bishop",
            'n' => "Knight",
            _ => "Pawn",
        };
        return (char.IsUpper(letter) ? "W" : "B") + kind;
    }

    /// <summary>A 1080 x 1920 portrait screen: background, trays and the board with pieces.</summary>
    private static SKBitmap Portrait(Loader l, int theme)
    {
        var set = l.Set($"Sprite/2D/2D_{theme}");
        var bmp = BoardArt.NewBitmap(1080, 1920);
        using var c = new SKCanvas(bmp);
        c.DrawBitmap(l.Sprite(set["Background"]), 0, 0);
        // The board starts 420 px down. A 40 px frame on both sides and eight 125 px squares make
        // up the screen's width of 1080, and the offsets below rely on these numbers.
        float top = 420;
        c.DrawBitmap(l.Sprite(set["ChessBoard"]), 0, top);
        var tray = l.Sprite(set["Cemetery"]);
        DrawNine(c, tray, new SKRect(40, top - 130, 1040, top - 30), BoardArt.TrayBorder);
        DrawNine(c, tray, new SKRect(40, top + 1110, 1040, top + 1210), BoardArt.TrayBorder);
        // Square markers as the board draws them: last move c1-d2, the knight on c3 picked with its
        // targets, a check glow and a lesson star.
        void Mark(string name, int file, int rank, SKColor? tint = null)
        {
            var m = l.Sprite("Sprite/UI/" + name);
            // Centres the marker on its square whatever its own size. For c1 (file 2, rank 0) the
            // centre is x = 40 + 250 + 62.5 = 352.5 and y = 460 + 875 + 62.5 = 1397.5.
            float x = 40 + (file * 125) + 62.5f - (m.Width / 2f), y = top + 40 + ((7 - rank) * 125) + 62.5f - (m.Height / 2f);
            // Modulate multiplies the sprite's colours by the tint, so white leaves them as they
            // are.
            using var paint = new SKPaint { ColorFilter = tint is { } t ? SKColorFilter.CreateBlendMode(t, SKBlendMode.Modulate) : null };
            c.DrawBitmap(m, x, y, paint);
        }
        Mark("Square_LastFrom", 2, 0);
        Mark("Square_LastTo", 3, 1);
        Mark("Square_Pick", 2, 2);
        foreach (var (f, r) in new[] { (0, 3), (1, 4), (1, 0), (4, 1), (4, 3) })
        {
            Mark("Square_Move", f, r);
        }
        Mark("Square_Capture", 3, 4);
        Mark("Square_Check", 4, 7);
        Mark("Star_Outer", 7, 4, new SKColor(0x60, 0x2E, 0x0E));
        Mark("Star_Inner", 7, 4, SKColors.White);
        // Pieces come after the markers so that they stand on top of them.
        foreach (var (f, r, ch) in Pieces())
        {
            var p = l.Sprite(set[NameOf(ch)]);
            float cx = 40 + (f * 125) + 62.5f, cy = top + 40 + ((7 - r) * 125) + 62.5f;
            c.DrawBitmap(p, cx - (p.Width / 2f), cy - (p.Height / 2f));
        }
        // A green lesson arrow from g1 to e2 region: stretched along x, head kept.
        var arrow = l.Sprite("Sprite/UI/Arrow2D");
        using (var arrowImg = SKImage.FromBitmap(arrow))
        using (var tint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(40, 220, 78), SKBlendMode.Modulate) })
        {
            c.Save();
            // The arrow starts at the centre of f3 (727.5, 1147.5). After the turn by -90 degrees
            // its x axis points up the screen, so a length of 250 px, two squares, ends at the
            // centre of f5.
            float sx = 40 + (5 * 125) + 62.5f, sy = top + 40 + (5 * 125) + 62.5f;
            c.Translate(sx, sy);
            c.RotateDegrees(-90);
            // Only columns 24 to 80 stretch; the parts left and right of them keep their width, so
            // the head is not distorted.
            c.DrawImageNinePatch(arrowImg, new SKRectI(24, 0, 80, 48), new SKRect(0, -24, 250, 24), SKFilterMode.Linear, tint);
            // Undoes the move and the turn; without it the captured pieces below would be drawn
            // rotated too.
            c.Restore();
        }
        string[] lost = ["WPawn", "WKnight", "WPawn"];
        for (int i = 0; i < lost.Length; i++)
        {
            PreviewArt.DrawScaled(c, l.Sprite(set[lost[i]]), 70 + (i * 66), top - 120, 0.6f);
        }
        string[] taken = ["BPawn", "BBishop"];
        for (int i = 0; i < taken.Length; i++)
        {
            PreviewArt.DrawScaled(c, l.Sprite(set[taken[i]]), 70 + (i * 66), top + 1120, 0.6f);
        }
        return bmp;
    }

    /// <summary>
    /// The corners keep their size of border pixels while the edges and the middle stretch to fill
    /// dst, so a wide tray keeps an even frame.
    /// </summary>
    private static void DrawNine(SKCanvas c, SKBitmap b, SKRect dst, int border)
    {
        using var img = SKImage.FromBitmap(b);
        c.DrawImageNinePatch(img, new SKRectI(border, border, b.Width - border, b.Height - border), dst, SKFilterMode.Linear);
    }

    /// <summary>A 1920 x 1080 landscape screen with the flat board laid in perspective and pieces standing on it.</summary>
    private static SKBitmap Landscape(Loader l, int pieceSet, int theme)
    {
        var set = l.Set($"Sprite/3D_{pieceSet}/3D_{theme}");
        var bmp = BoardArt.NewBitmap(1920, 1080);
        using var c = new SKCanvas(bmp);
        c.DrawBitmap(l.Sprite(set["Background"]), 0, 0);
        // Camera above white's side looking down at the board centre.
        const float camH = 13f, camD = 10.5f, focal = 1350f, cx = 960f, cy = 600f;
        // The pitch aims the camera at the origin, so the board centre projects to (960, 600) at a
        // depth of about 16.7.
        float pitch = MathF.Atan2(camH, camD), sp = MathF.Sin(pitch), cp = MathF.Cos(pitch);
        (float X, float Y, float Depth) Project(float x, float y, float z)
        {
            // Moves the point into camera space, with the camera at height 13 and 10.5 units
            // towards white. Depth is then the distance along the view direction and up the offset
            // across it; dividing by depth makes far things smaller.
            float rz = z + camD, ry = y - camH;
            float depth = (rz * cp) - (ry * sp);
            float up = (ry * cp) + (rz * sp);
            return (cx + (focal * x / depth), cy - (focal * up / depth), depth);
        }
        var board = l.Sprite(set["ChessBoard"]);
        // World units are 100 board pixels, and the board is centred on the origin, so half its
        // width in units is Width / 200.
        float half = board.Width / 200f;
        var near = Project(0, 0, -half);
        var far = Project(0, 0, half);
        using var img = SKImage.FromBitmap(board);
        // Depth on the flat board depends on z alone, so each screen row shows one board row at a
        // constant scale. That lets the perspective be drawn as a stack of horizontal strips, from
        // the far edge down to the near one.
        for (int y = (int)far.Y; y <= (int)near.Y; y++)
        {
            // Invert the projection for this screen row to find the board row it shows.
            float lo = -half, hi = half;
            for (int it = 0; it < 30; it++)
            {
                float mid = (lo + hi) / 2;
                // Screen y falls as z grows. A midpoint that projects below the row's centre is
                // too near the camera, so the search goes on in the farther half; 30 halvings
                // leave an error far below a pixel.
                if (Project(0, 0, mid).Y > y + 0.5f)
                {
                    lo = mid;
                }
                else
                {
                    hi = mid;
                }
            }
            float z = (lo + hi) / 2;
            var left = Project(-half, 0, z);
            var right = Project(half, 0, z);
            // Image row 0 is the far edge: z = half gives v = 0, and z = -half gives v =
            // board.Width.
            float v = (half - z) * 100;
            // The extra half pixel of height overlaps the next strip, which paints over it, so no
            // seams show between rows.
            c.DrawImage(img, new SKRect(0, v, board.Width, v + 1), new SKRect(left.X, y, right.X, y + 1.5f), PreviewArt.Smooth);
        }
        // Squares are 1.25 units wide, with file 0 centred at x = -4.375. Sorting by falling depth
        // draws the far pieces first, so nearer ones overlap them.
        var items = Pieces().Select(p => (p, pos: Project((p.File - 3.5f) * 1.25f, 0, (p.Rank - 3.5f) * 1.25f))).OrderByDescending(a => a.pos.Depth);
        foreach (var (p, pos) in items)
        {
            var sprite = l.Sprite(set[NameOf(p.Letter)]);
            // Sprites also count 100 px to a unit, so at the centre's depth of 16.7 the scale is
            // about 0.81.
            float scale = focal / pos.Depth / 100f;
            float pivotY = Generator.StandOffset(Generator.SetStyle[pieceSet]);
            // The sprite stays upright and unskewed; the point pivotY pixels above its bottom edge
            // lands on the square's centre.
            PreviewArt.DrawScaled(c, sprite, pos.X - (sprite.Width * scale / 2), pos.Y - ((sprite.Height - pivotY) * scale), scale);
        }
        return bmp;
    }

    private static SKBitmap Grid(Loader l, List<string> files, int cols, int cw, int ch, SKColor bg, bool labels = false)
    {
        // Rounds up, so 108 files in 12 columns give 9 rows and one more would start a tenth. An
        // empty list still gets one blank row, since a bitmap needs some height.
        int rows = Math.Max(1, (files.Count + cols - 1) / cols);
        var bmp = BoardArt.NewBitmap(cols * cw, rows * ch);
        using var c = new SKCanvas(bmp);
        c.Clear(bg);
        using var font = new SKFont(SKTypeface.Default, 11);
        using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var frame = new SKPaint { Color = SKColors.White.WithAlpha(40), Style = SKPaintStyle.Stroke };
        for (int i = 0; i < files.Count; i++)
        {
            var b = l.FromPng(files[i]);
            float x = (i % cols) * cw, y = (i / cols) * ch;
            float avail = labels ? ch - 16 : ch - 4;
            // Fits the sprite into the cell without ever enlarging it. A 400 x 100 sprite in a
            // labelled 200 x 200 cell gets min(1, 196 / 400, 184 / 100) = 0.49.
            float scale = MathF.Min(1, MathF.Min((cw - 4f) / b.Width, avail / b.Height));
            c.DrawRect(x + 1, y + 1, (b.Width * scale) + 2, (b.Height * scale) + 2, frame);
            PreviewArt.DrawScaled(c, b, x + 2, y + 2, scale);
            if (labels)
            {
                var name = Path.GetFileNameWithoutExtension(files[i]);
                if (files[i].StartsWith("Sprite/Localization/", StringComparison.Ordinal))
                {
                    // Keeps any subfolder in the label, so files of the same name in different
                    // folders can be told apart.
                    name = files[i]["Sprite/Localization/".Length..^4];
                }
                c.DrawText(name, x + 4, y + ch - 4, SKTextAlign.Left, font, text);
            }
        }
        return bmp;
    }
}
