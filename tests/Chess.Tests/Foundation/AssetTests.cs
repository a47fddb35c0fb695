/*
 * Checks how packed texts and sprite sets are read from the resource folder, and when images are
 * released. Each test fills a temporary folder through Pack or MakeSet, then makes an
 * AssetManager, which reads the files and afterwards reacts to ShareEvent calls. The resource
 * root, password override and language service are shared by the process, so Dispose has to
 * restore them. Files and language must be in place before the manager is made.
 */
using Chess.Foundation;
using Chess.Foundation.Assets;
using Chess.Foundation.Localization;
using Chess.Foundation.Scenes;
using Chess.Game;
using Chess.Game.PlayScene;
using Platform.Assets;
using Platform.Configuration;
using Platform.Data;
using Platform.Runtime;

namespace Chess.Tests.Foundation;

public sealed class AssetTests : FoundationTest
{
    private readonly string resources;

    public AssetTests()
    {
        // A folder per test keeps the packs apart. The password is set here because Pack encrypts
        // with it and the code under test must read with the same one.
        resources = Directory.CreateTempSubdirectory("chess-res-").FullName;
        Resources.SetRoot(resources);
        Settings.Set(Settings.ResourcePasswordKey, "0123456789ab");
    }

    public override void Dispose()
    {
        Settings.ClearOverrides();
        base.Dispose();
        Directory.Delete(resources, true);

        // An asset manager made here may have made the shared language service on this folder,
        // without the shipped tables; later tests of the process read them through it.
        LanguageService.Create("English", "English");
    }

    [Fact]
    public void PuzzleLinesSplitOnEveryLineEndAndDropBlankLines()
    {
        // Mixes both line ends with an empty line and a line of one space. The empty line is
        // dropped, but the space counts as content and stays in the list.
        const string text = "8/8/8 w - - 0 1\r\n8/8/7 b - - 0 1\n\n \r\n8/8/6 w - - 0 1\r\n";
        for (int i = 0; i < 3; i++)
        {
            Pack("EndingLevel/level_" + i, i == 1 ? text : "line " + i);
        }

        // Packed under another password, so it cannot be opened. The level then has an empty list,
        // and the other levels still load.
        File.WriteAllBytes(Path.Combine(resources, "EndingLevel", "level_3.bytes"), PasswordZip.WriteText("x", "wrong", "not the password"));
        var assets = new AssetManager();
        Assert.Equal(["8/8/8 w - - 0 1", "8/8/7 b - - 0 1", " ", "8/8/6 w - - 0 1"], assets.endings[1]);
        Assert.Equal(["line 0"], assets.endings[0]);
        Assert.Empty(assets.endings[3]);
    }

    [Fact]
    public void AProtectedTextReadsBackAndFailuresGiveTheEmptyText()
    {
        Pack("TeachConfig", "{\"lesson\":\"é\"}");
        Assert.Equal("{\"lesson\":\"é\"}", ChessTool.GetFileString("TeachConfig"));
        Assert.Equal(string.Empty, ChessTool.GetFileString("Missing"));
        // The casts pick the overload, as a bare null would be ambiguous. Each failure returns
        // false, and the broken bytes also leave the out text empty.
        Assert.False(DecryptLevelDataTool.UnzipFile((string?)null, out _));
        Assert.False(DecryptLevelDataTool.UnzipFile((byte[]?)null, out _));
        Assert.False(DecryptLevelDataTool.UnzipFile((Stream?)null, out _));
        Assert.False(DecryptLevelDataTool.UnzipFile(new byte[] { 1, 2, 3 }, out string text));
        Assert.Equal(string.Empty, text);
    }

    [Fact]
    public void TheSpriteSetFollowsTheViewThemeAndPieceSetAndLoadsOnlyOnChange()
    {
        MakeSet("Sprite/2D/2D_0", "WKing", "BPawn", "ChessBoard");
        MakeSet("Sprite/2D/2D_1", "WKing");
        MakeSet("Sprite/3D_2/3D_1", "WQueen");
        ScreenManager screens = ScreenManager.Instance;
        // True selects the flat 2D sets, in which the theme is the last number of the path.
        ScreenManager.view = true;
        var assets = new AssetManager();
        Assert.Equal("Sprite/2D/2D_0", assets.path);
        Assert.NotNull(assets.GetChess(ChessType.King, false));
        Assert.NotNull(assets.GetChess('p'));
        Assert.Null(assets.GetChess(ChessType.None, false));
        Assert.Null(assets.GetChess('x'));
        Assert.NotNull(assets.GetChessboard());

        SpriteScriptableObject first = assets.chess;
        GameData.Theme = 1;
        ShareEvent.ThemeChange();
        // A repeated event with the same theme must not load again; the reference check below
        // would fail if a new set had been made.
        ShareEvent.ThemeChange();
        Assert.Equal("Sprite/2D/2D_1", assets.path);
        SpriteScriptableObject second = assets.chess;
        Assert.NotSame(first, second);
        ShareEvent.ThemeChange();
        Assert.Same(second, assets.chess);

        // In the 3D path the piece set and the theme are separate numbers: piece set 2 and theme 1
        // give 3D_2/3D_1.
        Strategy.ChessPiecesUserMode = 2;
        ScreenManager.view = false;
        ShareEvent.ScreenRotation();
        Assert.Equal("Sprite/3D_2/3D_1", assets.path);
        Assert.NotNull(assets.GetChess('Q'));

        // A two-player game held sideways keeps the flat set.
        new SceneObject("Game").AddComponent<global::Chess.Game.PlayScene.Game>();
        ShareClass.mode = Mode.DoubleNew;
        ShareEvent.BeforeRefreshByFen();
        Assert.Equal("Sprite/2D/2D_1", assets.path);
        Assert.False(screens.Horizontal3D);
    }

    [Fact]
    public void ADroppedSetReleasesOnlyTheImagesNoShownSetStillUses()
    {
        // Image a is in both themes, and b also serves the English title. Changing the theme may
        // therefore release just board0 and bg0.
        MakeSet("Sprite/2D/2D_0", "WKing=a", "BKing=a", "BPawn=b", "ChessBoard=board0", "Background=bg0");
        MakeSet("Sprite/2D/2D_1", "WKing=a", "ChessBoard=board1");
        MakeSet("Sprite/Localization/en", "Title=b");
        MakeSet("Sprite/Localization/de", "Title=c");
        ScreenManager.view = true;
        LanguageService.Create("English", "English");
        var assets = new AssetManager();
        List<string> released = [];
        // Replaces the release step with a recorder of image names, so the test sees what would be
        // freed.
        assets.releaseTextures = sprites => released.AddRange(sprites.Select(s => Path.GetFileNameWithoutExtension(s.TexturePath)));

        GameData.Theme = 1;
        ShareEvent.ThemeChange();
        Assert.Equal(["board0", "bg0"], released);

        released.Clear();
        ShareEvent.ThemeChange();
        Assert.Empty(released);

        // German drops the English set, the last user of b after the theme change, so b is
        // released now.
        LanguageService.Instance.CurrentLanguage = LanguageType.DE;
        Assert.Equal(["b"], released);
    }

    private void Pack(string path, string text)
    {
        string file = Path.Combine(resources, path + ".bytes");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, PasswordZip.WriteText("entry.txt", text, Settings.ResourcePassword));
    }

    private void MakeSet(string path, params string[] names)
    {
        string file = Path.Combine(resources, path + ".list");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // "Name" uses the shared image "dot"; "Name=image" names its own.
        string[] lines = [.. names.Select(n => n.Contains('=') ? n : n + "=dot")];
        foreach (string image in lines.Select(l => l[(l.IndexOf('=') + 1)..]))
        {
            string png = Path.Combine(resources, image + ".png");
            // Sets that name the same image share one file, which is what lets the release test
            // give two sets a common texture.
            if (!File.Exists(png))
            {
                File.WriteAllBytes(png, Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAQAAAC1HAwCAAAAC0lEQVR42mNkYAAAAAYAAjCB0C8AAAAASUVORK5CYII="));
            }
        }

        File.WriteAllLines(file, lines);
    }
}
