using System.Numerics;
using Chess.Templates;
using Platform.Assets;
using Platform.Host.Windowing;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scene3D;
using Platform.UI;

namespace Chess.Game.View2D;

/// <summary>
/// The board drawn without its art (a damaged installation): plain light and dark squares,
/// a frame, and pieces as a face in their side's colour ringed in the other, with the piece's
/// letter, so the position can still be read instead of a white board of white squares. A sprite
/// whose file does not decode counts as missing, so one damaged piece is drawn plain alone. The
/// 3D board keeps the same rule and colours (see <see cref="StandingPiece"/>).
/// </summary>
public static class PlainArt
{
    public static readonly Color LightSquare = new(0.93f, 0.86f, 0.72f);
    public static readonly Color DarkSquare = new(0.55f, 0.38f, 0.24f);
    public static readonly Color Frame = new(0.33f, 0.22f, 0.14f);
    public static readonly Color Backdrop = new(0.16f, 0.2f, 0.26f);
    public static readonly Color Tray = new(0.24f, 0.28f, 0.34f);
    public static readonly Color LightPiece = new(0.98f, 0.97f, 0.93f);
    public static readonly Color DarkPiece = new(0.1f, 0.1f, 0.12f);

    /// <summary>The name of the plain piece under a piece's image.</summary>
    public const string PieceName = "PlainPiece";

    /// <summary>The colour of square (x, y) on a plain board; a1 is dark.</summary>
    public static Color Square(int x, int y) => (x + y) % 2 == 0 ? DarkSquare : LightSquare;

    /// <summary>The sprite when its file decodes; null (draw it plain) when there is none or it is damaged.</summary>
    public static Sprite? Usable(Sprite? sprite) => sprite != null && TextureStore.Decodes(sprite) ? sprite : null;

    /// <summary>Shows the sprite, or, without one that decodes, the plain colour in its place.</summary>
    public static void Paint(Image? image, Sprite? sprite, Color plain)
    {
        if (image == null)
        {
            return;
        }

        sprite = Usable(sprite);
        image.Sprite = sprite;
        image.Color = sprite != null ? Color.White : plain;
    }

    /// <summary>Shows the sprite in the 3D scene, or, without one that decodes, the plain colour in its place.</summary>
    public static void Paint(SpriteRenderer? renderer, Sprite? sprite, Color plain)
    {
        if (renderer == null)
        {
            return;
        }

        sprite = Usable(sprite);
        renderer.Sprite = sprite;
        renderer.Color = sprite != null ? Color.White : plain;
    }

    /// <summary>A plain piece's face (its side's colour) and ring and letter (the other side's).</summary>
    public static (Color Face, Color Ring) PieceColors(bool black) => black ? (DarkPiece, LightPiece) : (LightPiece, DarkPiece);

    /// <summary>Shows a piece's sprite, or, without one that decodes, its plain form (made on first need).</summary>
    public static void Piece(Image? image, ChessType type, bool black, Sprite? sprite)
    {
        if (image == null)
        {
            return;
        }

        sprite = Usable(sprite);
        image.Sprite = sprite;
        SceneObject? plain = image.Owner.Find(PieceName);
        if (sprite != null || type == ChessType.None)
        {
            image.Color = Color.White;
            plain?.SetActive(false);
            return;
        }

        image.Color = Color.Clear;
        plain ??= MakePiece(image.Owner);
        plain.SetActive(true);
        (Color face, Color ring) = PieceColors(black);
        plain.GetComponent<Image>()!.Color = ring;
        plain.Find("Face")!.GetComponent<Image>()!.Color = face;
        Text letter = plain.Find("Face/Letter")!.GetComponent<Text>()!;
        letter.Value = Letter(type);
        letter.Color = ring;
    }

    /// <summary>The piece's letter as in a position's text, upper case for both sides.</summary>
    public static string Letter(ChessType type) => type switch
    {
        ChessType.King => "K",
        ChessType.Queen => "Q",
        ChessType.Rook => "R",
        ChessType.Bishop => "B",
        ChessType.Knight => "N",
        ChessType.Pawn => "P",
        _ => string.Empty,
    };

    /// <summary>The piece type of a position letter of either side.</summary>
    public static ChessType TypeOf(char letter) => char.ToUpperInvariant(letter) switch
    {
        'K' => ChessType.King,
        'Q' => ChessType.Queen,
        'R' => ChessType.Rook,
        'B' => ChessType.Bishop,
        'N' => ChessType.Knight,
        'P' => ChessType.Pawn,
        _ => ChessType.None,
    };

    private static SceneObject MakePiece(SceneObject owner)
    {
        float side = Math.Min(RectTransform.Of(owner).Width, RectTransform.Of(owner).Height);
        float outer = side * 0.72f;
        float inner = side * 0.6f;
        SceneObject ring = Ui.Image(
            owner,
            PieceName,
            sprite: null,
            color: DarkPiece,
            anchor: Ui.Center,
            pos: Vector2.Zero,
            size: new Vector2(outer, outer)).Owner;
        SceneObject face = Ui.Image(
            ring,
            "Face",
            sprite: null,
            color: LightPiece,
            anchor: Ui.Center,
            pos: Vector2.Zero,
            size: new Vector2(inner, inner)).Owner;
        Text letter = GameUi.Text(
            face,
            "Letter",
            value: string.Empty,
            fontSize: inner * 0.7f,
            color: DarkPiece,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Center,
            pos: Vector2.Zero,
            size: new Vector2(inner, inner));
        letter.Bold = true;
        return ring;
    }
}
