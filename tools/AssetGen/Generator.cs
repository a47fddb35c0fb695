/*
 * Runs the whole sprite generation in one call to Build, which fills a single OutputSet. Pieces
 * are drawn first and their paths kept in a dictionary; the themes then draw their boards,
 * backgrounds and trays and write lists that point at those paths, so themes with the same palette
 * share piece pictures. Theme previews follow, and last UiArt, TitleArt and LocalizedArt add their
 * own sprites to the same set. The small helpers fix names, folders and canvas geometry.
 */
using SkiaSharp;

namespace AssetGen;

/// <summary>Builds every sprite file and list under resources/Sprite in memory.</summary>
public static class Generator
{
    /// <summary>
    /// The entries of a theme list, in the order they are written. The first twelve must equal what
    /// PieceName makes from Order, because Build looks them up by that name; the last three are
    /// matched by name in Set.
    /// </summary>
    public static readonly string[] SetNames =
    [
        "WKing", "WQueen", "WRook", "WBishop", "WKnight", "WPawn",
        "BKing", "BQueen", "BRook", "BBishop", "BKnight", "BPawn",
        "Cemetery", "Background", "ChessBoard",
    ];

    /// <summary>Theme shown by each tile slot of the theme picker, slot 0 first.</summary>
    public static readonly int[] PreviewSlotTheme = [0, 1, 2, 9, 3, 4, 10, 11, 7, 8, 5, 6];

    /// <summary>
    /// Has to hold every piece that SetNames mentions, or the lookup in Build finds no path.
    /// </summary>
    private static readonly PieceType[] Order = [PieceType.King, PieceType.Queen, PieceType.Rook, PieceType.Bishop, PieceType.Knight, PieceType.Pawn];

    /// <summary>The piece style of each 3D piece set.</summary>
    public static readonly PieceStyle[] SetStyle = [PieceStyle.Flat, PieceStyle.Angle, PieceStyle.AngleMetal, PieceStyle.Metal];

    public const int Piece2D = 128;
    public const int Piece3DWidth = 128, Piece3DHeight = 160;

    /// <summary>
    /// Joins the colour letter and the enum member's own name, so a black king is "BKing"; renaming
    /// a PieceType member changes sprite paths and breaks the match with SetNames.
    /// </summary>
    public static string PieceName(PieceType t, bool black) => (black ? "B" : "W") + t;

    /// <summary>
    /// The palette is an index into PiecePalette.All, but its name goes into the path, so two
    /// palettes with the same name would write to the same folder.
    /// </summary>
    public static string PieceFolder(string kind, int palette) => $"Sprite/Art/Pieces/{kind}_{PiecePalette.All[palette].Name}";

    public static bool IsRaised(PieceStyle s) => PieceRenderer.IsRaised(s);

    /// <summary>Draws a 2D piece (square canvas, centred).</summary>
    public static SKBitmap Piece2DBitmap(PieceType t, bool black, int palette) =>
        PieceRenderer.Render(t, black, PieceStyle.Flat, PiecePalette.All[palette], Piece2D, Piece2D, Piece2D / 2f, 121, 1.1f);

    /// <summary>Base of a standing piece, in pixels from the bottom of its canvas.</summary>
    public static float StandOffset(PieceStyle s) => IsRaised(s) ? 6 + (34 * 1.2f * PieceRenderer.RaisedWidth * PieceRenderer.RaisedSquash) : 6;

    /// <summary>
    /// StandOffset counts from the bottom and the canvas from the top, hence the subtraction: a
    /// style that isn't raised stands at 160 - 6 = 154. Build uses the same offset for the pivot, 6
    /// / 160 = 0.0375, so foot and pivot stay together.
    /// </summary>
    public static SKBitmap Piece3DBitmap(PieceType t, bool black, int palette, PieceStyle style) =>
        PieceRenderer.Render(t, black, style, PiecePalette.All[palette], Piece3DWidth, Piece3DHeight,
            Piece3DWidth / 2f, Piece3DHeight - StandOffset(style), 1.2f, shadow: true);

    /// <summary>
    /// Bitmaps are disposed right after they are added, so AddSprite must be done with the pixels
    /// when it returns.
    /// </summary>
    public static OutputSet Build()
    {
        var o = new OutputSet();
        var pieces = new Dictionary<(string Kind, int Palette, string Name), string>();

        // Gives 60 sprites per palette: two colours, six pieces, and for each one flat picture and
        // four standing ones.
        for (int pal = 0; pal < PiecePalette.All.Length; pal++)
        {
            foreach (var black in new[] { false, true })
            {
                foreach (var t in Order)
                {
                    var name = PieceName(t, black);
                    var path = PieceFolder("2D", pal) + "/" + name;
                    using (var bmp = Piece2DBitmap(t, black, pal))
                    {
                        o.AddSprite(path, bmp);
                    }
                    pieces[("2D", pal, name)] = path;
                    // The set number is an index into SetStyle and also part of the kind, as in
                    // "3D2", which the theme lists below use as a key. The count of 4 must match
                    // the length of SetStyle here and in the later loops.
                    for (int set = 0; set < 4; set++)
                    {
                        var style = SetStyle[set];
                        var p3 = PieceFolder("3D" + set, pal) + "/" + name;
                        using var bmp = Piece3DBitmap(t, black, pal, style);
                        // Standing pieces hang from the centre of their foot.
                        o.AddSprite(p3, bmp, new SpriteMeta(0.5f, StandOffset(style) / Piece3DHeight));
                        // Recorded under the same kind, palette and name that Set asks for later,
                        // so this loop has to finish before the themes are handled.
                        pieces[("3D" + set, pal, name)] = p3;
                    }
                }
            }
        }

        foreach (var theme in Theme.All)
        {
            string board = $"Sprite/Art/Board/Board_{theme.Id}";
            string portrait = $"Sprite/Art/Background/Portrait_{theme.Id}";
            string landscape = $"Sprite/Art/Background/Landscape_{theme.Id}";
            string tray = $"Sprite/Art/Tray/Tray_{theme.Id}";
            using (var b = BoardArt.Board(theme))
            {
                o.AddSprite(board, b);
            }
            using (var b = BoardArt.Background(theme, 1080, 1920))
            {
                o.AddSprite(portrait, b);
            }
            using (var b = BoardArt.Background(theme, 1920, 1080))
            {
                o.AddSprite(landscape, b);
            }
            using (var b = BoardArt.Tray(theme))
            {
                o.AddSprite(tray, b, SpriteMeta.Sliced(BoardArt.TrayBorder));
            }

            // Runs lazily, when the list is enumerated. The paths it captures are declared inside
            // the loop, so each theme keeps its own; a piece name missing from the dictionary
            // throws at that point.
            IEnumerable<(string, string)> Set(string kind, string background)
            {
                foreach (var name in SetNames)
                {
                    yield return name switch
                    {
                        "Cemetery" => (name, tray),
                        "Background" => (name, background),
                        "ChessBoard" => (name, board),
                        _ => (name, pieces[(kind, theme.Palette, name)]),
                    };
                }
            }
            // The flat list takes the portrait background and the four standing lists the
            // landscape one; board and tray are shared by all five.
            o.AddList($"Sprite/2D/2D_{theme.Id}", Set("2D", portrait));
            for (int set = 0; set < 4; set++)
            {
                o.AddList($"Sprite/3D_{set}/3D_{theme.Id}", Set("3D" + set, landscape));
            }
        }

        for (int set = 0; set < 4; set++)
        {
            var entries = new List<(string, string)>();
            foreach (var themeId in PreviewSlotTheme)
            {
                // The theme number is an index into Theme.All, and the entry is named after the
                // theme while its place in the list is the slot: slot 3 holds Theme9.
                var path = $"Sprite/Art/Preview/Preview_{set}_{themeId}";
                using (var b = PreviewArt.ThemePreview(Theme.All[themeId], set))
                {
                    o.AddSprite(path, b);
                }
                entries.Add(($"Theme{themeId}", path));
            }
            o.AddList($"Sprite/ThemePreview/Theme_{set}", entries);
        }

        UiArt.Build(o);
        TitleArt.Build(o);
        LocalizedArt.Build(o);
        return o;
    }
}
