using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Chess.Foundation;
using Chess.Foundation.Assets;
using Chess.Foundation.Config;
using Chess.Foundation.Localization;
using Chess.Rewards;
using Chess.Templates;
using Chess.Training.Lessons;
using Platform.Assets;
using Platform.Configuration;
using Platform.Logging;
using Platform.Rendering;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Screens;

/// <summary>
/// What the game needs from its installation: the shipped settings that unlock the protected
/// files, the built-in configuration, the language files, the flat and the 3D board's art, the
/// puzzles, the lessons and the task tables. The start-up checks them once; what is missing or
/// damaged is logged in one line and named on the home screen, so a damaged installation does
/// not play on as if nothing were wrong.
/// </summary>
public static class InstallCheck
{
    public const string NoticeKey = "Some game files are missing or damaged: {0}";

    /// <summary>The name of the home screen's notice object.</summary>
    public const string NoticeName = "InstallNotice";

    /// <summary>The sprites a flat board set must hold to draw the board and every piece.</summary>
    public static readonly string[] BoardSprites =
    [
        "ChessBoard", "WKing", "WQueen", "WRook", "WBishop", "WKnight", "WPawn",
        "BKing", "BQueen", "BRook", "BBishop", "BKnight", "BPawn",
    ];

    /// <summary>The sprites of a board set (flat or 3D) whose files are checked: the board sprites, the tray and the backdrop.</summary>
    public static readonly string[] SetSprites = [.. BoardSprites, "Cemetery", "Background"];

    private static readonly Color Plate = new(0.55f, 0.08f, 0.06f, 0.94f);

    /// <summary>What the last check found missing or damaged, by resource name; empty when all is there.</summary>
    public static IReadOnlyList<string> Missing { get; private set; } = [];

    /// <summary>Checks the installation, logs what is missing (once per check) and keeps it for the home screen.</summary>
    public static IReadOnlyList<string> Run()
    {
        List<string> missing = [];
        if (!SettingsReadable())
        {
            missing.Add("settings.json");
        }

        if (ConfigClass.BuiltInProblem() != null)
        {
            missing.Add(ConfigClass.BuiltInFile);
        }

        // The language files: the game's built-in English serves in an English table's place.
        foreach (string table in LanguageService.Instance.DamagedTables)
        {
            missing.Add(table);
        }

        if (!BoardArtPresent(string.Format(CultureInfo.InvariantCulture, "Sprite/2D/2D_{0}", GameData.Theme), SetSprites, missing))
        {
            missing.Add("Sprite/2D");
        }

        // The 3D set in use: a new install opens wide, on the 3D board.
        string wide = string.Format(CultureInfo.InvariantCulture, "Sprite/3D_{0}", Strategy.ChessPiecesUserMode);
        if (!BoardArtPresent(string.Format(CultureInfo.InvariantCulture, "{0}/3D_{1}", wide, GameData.Theme), SetSprites, missing))
        {
            missing.Add(wide);
        }

        List<List<string>> endings = AssetManager.Instance.endings;
        for (int i = 0; i < 4; i++)
        {
            if (i >= endings.Count || endings[i].Count == 0)
            {
                missing.Add(string.Format(CultureInfo.InvariantCulture, "EndingLevel/level_{0}", i));
            }
        }

        if (!TeachManager.Init())
        {
            missing.Add(TeachManager.ConfigPath);
        }

        if (TaskManager.tcc == null)
        {
            missing.Add("TaskConfig");
        }

        Missing = missing;
        if (missing.Count > 0)
        {
            Log.Error("The installation is incomplete; missing or damaged under " + Resources.Root + ": " + string.Join(", ", missing));
        }

        return missing;
    }

    /// <summary>The notice text in the player's language, naming what is missing.</summary>
    public static string NoticeText() =>
        LanguageService.Instance.GetStringByKey(NoticeKey, NoticeKey, string.Join(", ", Missing));

    /// <summary>Puts the notice at the top of a screen's canvas while something is missing; does nothing otherwise.</summary>
    public static SceneObject? ShowNotice(SceneObject? canvas)
    {
        if (canvas == null || Missing.Count == 0 || canvas.Find(NoticeName) != null)
        {
            return null;
        }

        SceneObject plate = Ui.Image(
            canvas,
            NoticeName,
            sprite: null,
            color: Plate,
            anchor: Ui.Top,
            pos: new Vector2(0f, -90f),
            size: new Vector2(1000f, 150f)).Owner;
        Text text = GameUi.Text(
            plate,
            "Text",
            value: NoticeText(),
            fontSize: 38f,
            color: Color.White,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Center,
            pos: Vector2.Zero,
            size: new Vector2(960f, 140f));
        text.BestFit = true;
        plate.SetAsLastSibling();
        return plate;
    }

    /// <summary>Whether the shipped settings read as a JSON object and give the protected files' password.</summary>
    private static bool SettingsReadable()
    {
        string? text = Resources.LoadText("settings");
        if (text == null)
        {
            return false;
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
        }
        catch (JsonException)
        {
            return false;
        }

        return Settings.ResourcePassword.Length > 0;
    }

    /// <summary>
    /// Whether the board set at <paramref name="path"/> holds the board and every piece; those of
    /// its <paramref name="checkedNames"/> whose files do not decode, or that its list names but
    /// could not load, are added to <paramref name="missing"/> by resource path (the board draws
    /// them plain).
    /// </summary>
    private static bool BoardArtPresent(string path, string[] checkedNames, List<string> missing)
    {
        IReadOnlyList<Sprite>? sprites = Resources.LoadSpriteList(path);
        if (sprites == null)
        {
            return false;
        }

        HashSet<string> names = new(StringComparer.Ordinal);
        foreach (Sprite s in sprites)
        {
            names.Add(s.Name);
            string file = s.ResourcePath.Length > 0 ? s.ResourcePath + ".png" : Path.GetFileName(s.TexturePath);
            if (Array.IndexOf(checkedNames, s.Name) >= 0 && !missing.Contains(file) && !TextureStore.Decodes(s))
            {
                missing.Add(file);
            }
        }

        // A listed file that is not a PNG at all (emptied, zeroed) or is not there leaves its sprite
        // out of the set: it is named by the list's line.
        foreach ((string name, string target) in Resources.ListEntries(path))
        {
            string file = target + ".png";
            if (Array.IndexOf(checkedNames, name) >= 0 && ResourceLoader.IsValidPath(target) && !names.Contains(name) && !missing.Contains(file))
            {
                missing.Add(file);
            }
        }

        foreach (string name in BoardSprites)
        {
            if (!names.Contains(name))
            {
                return false;
            }
        }

        return true;
    }
}
