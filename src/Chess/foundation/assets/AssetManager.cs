using System.Globalization;
using Chess.Foundation.Localization;
using Chess.Foundation.Scenes;
using Chess.Game;
using Platform.Assets;
using Platform.Rendering;

namespace Chess.Foundation.Assets;

/// <summary>
/// The sprites of the board, the pieces, the background and the tray for the current view, theme
/// and piece set; the localized sprites; the theme previews; and the puzzle lines. One
/// piece-and-board set stays loaded until the view, theme or piece set changes; then the images
/// only the old set (or the old localized set) used leave the GPU.
/// </summary>
public class AssetManager : Singleton<AssetManager>
{
    public SpriteScriptableObject chess = new();
    public SpriteScriptableObject sprite = new();
    public string path = string.Empty;
    public List<List<string>> endings = [];

    /// <summary>Takes the textures of a dropped set off the GPU; tests replace it.</summary>
    public Action<IReadOnlyList<Sprite>> releaseTextures = sprites => TextureStore.Release(sprites);

    private static readonly char[] LineBreaks = ['\r', '\n'];

    public AssetManager()
    {
        path = string.Empty;
        RefreshChess();
        RefreshSprite(0);
        ReadEndingLevel();
        ShareEvent.OnBeforeRefreshByFen += RefreshChess;
        ShareEvent.OnScreenRotation += RefreshChess;
        ShareEvent.OnThemeChange += RefreshChess;
        ShareEvent.OnLanguageChange += RefreshSprite;
    }

    /// <summary>Makes the piece-and-board set the one of the current view, theme and piece set.</summary>
    public void RefreshChess()
    {
        string wanted = ScreenManager.Instance.Horizontal3D
            ? string.Format(CultureInfo.InvariantCulture, "Sprite/3D_{0}/3D_{1}", Strategy.ChessPiecesUserMode, GameData.Theme)
            : string.Format(CultureInfo.InvariantCulture, "Sprite/2D/2D_{0}", GameData.Theme);
        if (wanted == path)
        {
            return;
        }

        path = wanted;
        SpriteScriptableObject old = chess;
        chess = SpriteScriptableObject.Load(wanted);
        Release(old.ImagesNotIn(chess, sprite));
    }

    /// <summary>Reloads the localized set for the current language (the value is not consulted).</summary>
    public void RefreshSprite(int language)
    {
        SpriteScriptableObject old = sprite;
        sprite = SpriteScriptableObject.Load("Sprite/Localization/" + LanguageService.Instance.GetLanguageName());
        Release(old.ImagesNotIn(sprite, chess));
    }

    /// <summary>Reads the four groups of puzzle lines, one FEN per line, empty lines dropped.</summary>
    public void ReadEndingLevel()
    {
        endings = [];
        for (int i = 0; i < 4; i++)
        {
            string text = ChessTool.GetFileString(string.Format(CultureInfo.InvariantCulture, "EndingLevel/level_{0}", i));
            endings.Add([.. text.Split(LineBreaks, StringSplitOptions.RemoveEmptyEntries)]);
        }
    }

    private void Release(List<Sprite> unused)
    {
        if (unused.Count > 0)
        {
            releaseTextures(unused);
        }
    }

    public Sprite? GetChess(ChessType type, bool black) => type switch
    {
        ChessType.King => black ? chess.Bking : chess.Wking,
        ChessType.Queen => black ? chess.BQueen : chess.WQueen,
        ChessType.Rook => black ? chess.BRook : chess.WRook,
        ChessType.Bishop => black ? chess.BBishop : chess.WBishop,
        ChessType.Knight => black ? chess.BKnight : chess.WKnight,
        ChessType.Pawn => black ? chess.BPawn : chess.WPawn,
        _ => null,
    };

    public Sprite? GetChess(char letter) => letter switch
    {
        'K' => chess.Wking,
        'Q' => chess.WQueen,
        'R' => chess.WRook,
        'B' => chess.WBishop,
        'N' => chess.WKnight,
        'P' => chess.WPawn,
        'k' => chess.Bking,
        'q' => chess.BQueen,
        'r' => chess.BRook,
        'b' => chess.BBishop,
        'n' => chess.BKnight,
        'p' => chess.BPawn,
        _ => null,
    };

    public Sprite? GetBackground()
    {
        RefreshChess();
        return chess.Background;
    }

    public Sprite? GetChessboard()
    {
        RefreshChess();
        return chess.ChessBoard;
    }

    public Sprite? GetCemetery()
    {
        RefreshChess();
        return chess.Cemetery;
    }

    /// <summary>The background of the landscape set of piece set 0 for the current theme.</summary>
    public Sprite? GetBackground3D() =>
        SpriteScriptableObject.Load(string.Format(CultureInfo.InvariantCulture, "Sprite/3D_0/3D_{0}", GameData.Theme)).Background;

    public Sprite? GetSprite(string name) => sprite.GetSprite(name);

    /// <summary>The theme previews of the piece-set cohort, in list order.</summary>
    public List<Sprite> GetThemeSprites() =>
        SpriteScriptableObject.Load(string.Format(CultureInfo.InvariantCulture, "Sprite/ThemePreview/Theme_{0}", Strategy.ChessPiecesUserMode)).list;
}
