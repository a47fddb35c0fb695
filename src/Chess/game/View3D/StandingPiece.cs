using System.Globalization;
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Assets;
using Chess.Game.View2D;
using Platform.Assets;
using Platform.Runtime;
using Platform.Scene3D;

namespace Chess.Game.View3D;

/// <summary>
/// A piece standing on the 3D board (or in a tray beside it), leaning back to face the camera.
/// A 3D sprite that is missing or does not decode gives way to the same piece's flat sprite, as
/// wide as the 3D one and standing on the same line; without a flat one that decodes either, to
/// a plain tablet in the side's colour ringed in the other with the piece's letter drawn in
/// blocks (the scene draws no text), the 3D form of <see cref="PlainArt"/>'s plain piece.
/// </summary>
public static class StandingPiece
{
    /// <summary>The name of the plain tablet under a piece's sprite object.</summary>
    public const string PlainName = PlainArt.PieceName;

    // A standing sprite's lower edge sits this share of its height below the object's origin,
    // so that its foot meets the square's centre as the camera sees it.
    private const float Sink = 0.08f;

    // Width over height of the shipped 3D pieces, for a piece whose sprite is not in its set at all.
    private const float ShippedAspect = 0.8f;

    // A flat piece's foot, as a share of its height above its lower edge (the flat art is centred
    // on its square with a small margin below).
    private const float FlatFoot = 0.05f;

    // The plain tablet's side as a share of the piece's width, its face's as a share of the
    // tablet, the letter's height as a share of the face: the proportions of the flat plain piece.
    private const float TabletShare = 0.72f;
    private const float FaceShare = 0.6f / 0.72f;
    private const float LetterShare = 0.7f;

    // Each quad of the tablet lies this much nearer the camera than the one under it (tablet units).
    private const float Layer = 0.005f;

    private const int GlyphColumns = 5;
    private const int GlyphRows = 7;

    // The six letters on a 5 x 7 grid, top row first.
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['K'] = ["X...X", "X..X.", "X.X..", "XX...", "X.X..", "X..X.", "X...X"],
        ['Q'] = [".XXX.", "X...X", "X...X", "X...X", "X.X.X", "X..X.", ".XX.X"],
        ['R'] = ["XXXX.", "X...X", "X...X", "XXXX.", "X.X..", "X..X.", "X...X"],
        ['B'] = ["XXXX.", "X...X", "X...X", "XXXX.", "X...X", "X...X", "XXXX."],
        ['N'] = ["X...X", "X...X", "XX..X", "X.X.X", "X..XX", "X...X", "X...X"],
        ['P'] = ["XXXX.", "X...X", "X...X", "XXXX.", "X....", "X....", "X...."],
    };

    /// <summary>Shows the piece standing <paramref name="height"/> tall: its sprite, the flat one in its place, or the plain tablet.</summary>
    public static void Show(SpriteRenderer? sr, ChessType type, bool black, Sprite? sprite, float height)
    {
        if (sr == null)
        {
            return;
        }

        // A 3D sprite hangs from the centre of its foot; a damaged one still gives its size and
        // foot from its header and side file, so what stands in for it stands there too.
        SceneObject? plain = sr.Owner.Find(PlainName);
        float foot = height * ((sprite?.Pivot.Y ?? FlatFoot) - Sink);
        Sprite? usable = PlainArt.Usable(sprite);
        if (usable != null || type == ChessType.None)
        {
            Stand(sr, usable, new Vector2(height * Aspect(usable), height), foot);
            plain?.SetActive(false);
            return;
        }

        float width = height * (sprite is { Height: > 0 } ? sprite.Width / (float)sprite.Height : ShippedAspect);
        Sprite? flat = PlainArt.Usable(FlatSprite(type, black));
        if (flat != null)
        {
            Vector2 size = new(width, width / Aspect(flat));
            Stand(sr, flat, size, foot + (size.Y * (flat.Pivot.Y - FlatFoot)));
            plain?.SetActive(false);
            return;
        }

        sr.Sprite = null;
        sr.Color = Color.Clear;
        sr.Transform.LocalPosition = Up(sr) * foot;
        plain ??= MakeTablet(sr);
        plain.SetActive(true);
        float side = width * TabletShare;
        plain.Transform.LocalPosition = new Vector3(0f, side / 2f, 0f);
        plain.Transform.LocalScale = new Vector3(side);
        Paint(plain, type, black);
    }

    /// <summary>The same piece's sprite in the flat set of the current theme.</summary>
    public static Sprite? FlatSprite(ChessType type, bool black)
    {
        if (type == ChessType.None)
        {
            return null;
        }

        string path = string.Format(CultureInfo.InvariantCulture, "Sprite/2D/2D_{0}", GameData.Theme);
        return SpriteScriptableObject.Load(path).GetSprite((black ? "B" : "W") + type.ToString());
    }

    /// <summary>Sizes the renderer and puts the sprite's pivot at <paramref name="lift"/> along its up axis.</summary>
    private static void Stand(SpriteRenderer sr, Sprite? sprite, Vector2 size, float lift)
    {
        sr.Sprite = sprite;
        sr.Color = Color.White;
        sr.Size = size;
        sr.Transform.LocalPosition = Up(sr) * lift;
    }

    private static float Aspect(Sprite? s) => s == null || s.Height == 0 ? 1f : s.Width / (float)s.Height;

    // The sprite's own up axis: it leans back to face the camera.
    private static Vector3 Up(SpriteRenderer sr) => Vector3.Transform(Vector3.UnitY, sr.Transform.LocalRotation);

    private static void Paint(SceneObject tablet, ChessType type, bool black)
    {
        (Color face, Color ring) = PlainArt.PieceColors(black);
        tablet.GetComponent<SpriteRenderer>()!.Color = ring;
        tablet.Find("Face")!.GetComponent<SpriteRenderer>()!.Color = face;
        string[] glyph = Glyphs.GetValueOrDefault(PlainArt.Letter(type) is [char c] ? c : ' ') ?? [];
        SceneObject letter = tablet.Find("Face/Letter")!;
        for (int row = 0; row < GlyphRows; row++)
        {
            for (int col = 0; col < GlyphColumns; col++)
            {
                SceneObject cell = letter.Children[(row * GlyphColumns) + col];
                bool on = row < glyph.Length && glyph[row][col] == 'X';
                cell.SetActive(on);
                if (on)
                {
                    cell.GetComponent<SpriteRenderer>()!.Color = ring;
                }
            }
        }
    }

    /// <summary>The tablet at unit size under the sprite's object; placed and scaled to the piece when shown.</summary>
    private static SceneObject MakeTablet(SpriteRenderer sr)
    {
        SceneObject tablet = Quad(sr.Owner, PlainName, sr.Order, Vector3.Zero, 1f);
        SceneObject face = Quad(tablet, "Face", sr.Order, new Vector3(0f, 0f, -Layer), FaceShare);
        float cell = FaceShare * LetterShare / GlyphRows;
        SceneObject letter = new("Letter", face);
        letter.Transform.LocalPosition = new Vector3(0f, 0f, -Layer);
        for (int row = 0; row < GlyphRows; row++)
        {
            for (int col = 0; col < GlyphColumns; col++)
            {
                Vector3 at = new((col - ((GlyphColumns - 1) / 2f)) * cell, (((GlyphRows - 1) / 2f) - row) * cell, 0f);
                Quad(letter, string.Create(CultureInfo.InvariantCulture, $"Cell{row}{col}"), sr.Order, at, cell);
            }
        }

        return tablet;
    }

    /// <summary>A square of plain colour (a renderer without a sprite), facing the camera as its parent does.</summary>
    private static SceneObject Quad(SceneObject parent, string name, int order, Vector3 at, float side)
    {
        SceneObject obj = new(name, parent);
        obj.Transform.LocalPosition = at;
        SpriteRenderer quad = obj.AddComponent<SpriteRenderer>();
        quad.Size = new Vector2(side, side);
        quad.Order = order;
        return obj;
    }
}
