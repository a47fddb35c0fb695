using Chess.Foundation;
using Chess.Foundation.Config;
using Chess.Foundation.Localization;
using Chess.Game.PlayScene;
using Chess.Rewards;
using Chess.Screens;
using Chess.Tests.Content;
using Platform.Logging;
using Platform.Runtime;
using Platform.Saves;
using Platform.UI;

namespace Chess.Tests.Screens;

/// <summary>A damaged installation, on a copy of the resources: the start-up names what is missing, once, where the player sees it.</summary>
public sealed class InstallCheckTests : ScreensTest
{
    private readonly DamagedResources copy = new();

    public override void Dispose()
    {
        copy.Dispose();

        // The texts as shipped again, for what follows.
        LanguageService.Instance.CurrentLanguage = LanguageType.DE;
        LanguageService.Instance.CurrentLanguage = LanguageType.EN;
        TaskManager.Instance.Init();
        InstallCheck.Run();
        base.Dispose();
    }

    private void Damage(string what)
    {
        switch (what)
        {
            case "board":
                Directory.Delete(copy.PathOf("Sprite/2D"), recursive: true);
                break;
            case "puzzle":
                File.WriteAllBytes(copy.PathOf("EndingLevel/level_1.bytes"), [1, 2, 3, 4]);
                break;
            case "piece":
                // Cut short, as by a copy that broke off: the header still reads.
                string king = copy.PathOf(DamagedPiece);
                byte[] bytes = File.ReadAllBytes(king);
                File.WriteAllBytes(king, bytes[..(bytes.Length / 2)]);
                break;
            case "settings":
                File.WriteAllText(copy.PathOf("settings.json"), "{ \"resource_password\": ");
                break;
        }
    }

    private const string DamagedPiece = "Sprite/Art/Pieces/2D_Boxwood/WKing.png";

    public static TheoryData<string[], string[]> Damages => new()
    {
        { [], [] },
        { ["piece"], [DamagedPiece] },
        { ["board", "puzzle"], ["Sprite/2D", "EndingLevel/level_1"] },
        { ["settings"], ["settings.json", "EndingLevel/level_0", "EndingLevel/level_1", "EndingLevel/level_2", "EndingLevel/level_3", "TeachConfig", "TaskConfig"] },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void TheStartUpNamesWhatIsMissingInOneLogLineAndOnTheHomeScreen(string[] damages, string[] missing)
    {
        foreach (string d in damages)
        {
            Damage(d);
        }

        copy.Use();
        using var errors = HeardLines.OfThisTest((level, text) => level >= LogLevel.Error && text.StartsWith("The installation is incomplete", StringComparison.Ordinal));
        Splash splash = Launch();
        Host.Step();
        Assert.NotNull(splash);
        Assert.Equal(missing, InstallCheck.Missing);
        Assert.Equal(missing.Length == 0 ? 0 : 1, errors.Count);

        AssertHomeNoticeNames(missing);
    }

    // The 3D set in use below: piece set 2, theme 0 (whose pieces are the Boxwood ones).
    private const int PieceSet = 2;

    public static TheoryData<string, string[]> Damages3D => new()
    {
        { "Sprite/Art/Pieces/3D2_Boxwood/WKing.png", ["Sprite/Art/Pieces/3D2_Boxwood/WKing.png"] },
        { "Sprite/Art/Tray/Tray_0.png", ["Sprite/Art/Tray/Tray_0.png"] },
        { "Sprite/Art/Background/Landscape_0.png", ["Sprite/Art/Background/Landscape_0.png"] },
        { "Sprite/3D_2", ["Sprite/3D_2"] },

        // Another piece set's file is not the one the 3D board draws.
        { "Sprite/Art/Pieces/3D1_Boxwood/WKing.png", [] },
    };

    [Theory]
    [MemberData(nameof(Damages3D))]
    public void TheStartUpNamesTheDamagedFilesOfThe3DSetInUse(string damaged, string[] missing)
    {
        string path = copy.PathOf(damaged);
        if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
        else
        {
            byte[] bytes = File.ReadAllBytes(path);
            File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
        }

        copy.Use();
        Store.SetInt("ChessPiecesUser", PieceSet);
        Launch(launchesBefore: 1);
        Host.Step();
        Assert.Equal(PieceSet, Strategy.ChessPiecesUserMode);
        Assert.Equal(missing, InstallCheck.Missing);

        AssertHomeNoticeNames(missing);
    }

    public static TheoryData<string, string, string[]> DamagedArt => new()
    {
        // The flat board's backdrop and tray, the 3D one's backdrop: drawn plain, named all the same.
        { "Sprite/Art/Background/Portrait_0.png", "half", ["Sprite/Art/Background/Portrait_0.png"] },
        { "Sprite/Art/Background/Portrait_0.png", "zero", ["Sprite/Art/Background/Portrait_0.png"] },
        { "Sprite/Art/Background/Landscape_0.png", "zero", ["Sprite/Art/Background/Landscape_0.png"] },
        { "Sprite/Art/Tray/Tray_0.png", "zero", ["Sprite/Art/Tray/Tray_0.png"] },
        { "Sprite/Art/Tray/Tray_0.png", "empty", ["Sprite/Art/Tray/Tray_0.png"] },
        { "Sprite/Art/Tray/Tray_0.png", "delete", ["Sprite/Art/Tray/Tray_0.png"] },

        // A piece whose file is no PNG at all leaves the flat set without it.
        { "Sprite/Art/Pieces/2D_Boxwood/WKing.png", "zero", ["Sprite/Art/Pieces/2D_Boxwood/WKing.png", "Sprite/2D"] },

        // Another theme's backdrop is not the one drawn.
        { "Sprite/Art/Background/Portrait_1.png", "zero", [] },
    };

    [Theory]
    [MemberData(nameof(DamagedArt))]
    public void TheStartUpNamesTheDamagedBackdropsAndTraysOfTheSetsInUse(string damaged, string how, string[] missing)
    {
        string path = copy.PathOf(damaged);
        byte[] bytes = File.ReadAllBytes(path);
        switch (how)
        {
            case "half":
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "zero":
                File.WriteAllBytes(path, new byte[bytes.Length]);
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            default:
                File.Delete(path);
                break;
        }

        copy.Use();
        Store.SetInt("ChessPiecesUser", PieceSet);
        Launch(launchesBefore: 1);
        Host.Step();
        Assert.Equal(missing, InstallCheck.Missing);

        AssertHomeNoticeNames(missing);
    }

    public static TheoryData<string, string, string> DamagedTextFiles => new()
    {
        { "Localization/English/en.json", "missing", "Localization Files Not Found : English (Localization/English/en.json under " },
        { "Localization/English/en.json", "cut", "Localization/English/en.json under " },
        { "Localization/English/en.json", "empty", "Localization/English/en.json under " },
        { "Localization/English/en.json", "array", "Localization/English/en.json under " },
        { "Localization/English/en.json", "binary", "Localization/English/en.json under " },
        { "config.json", "missing", "The built-in configuration config.json under " },
        { "config.json", "cut", "The built-in configuration config.json under " },
        { "config.json", "array", "The built-in configuration config.json under " },
    };

    /// <summary>
    /// The English table or the built-in configuration missing, cut short, emptied or of another
    /// format: each named in a line of its own (no trace) and in the start-up's list and notice; the
    /// board's captions read the game's built-in English, and the configuration's defaults serve.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedTextFiles))]
    public void ADamagedEnglishTableOrConfigurationIsNamedAndTheGameRunsOnItsBuiltInTexts(string file, string damage, string named)
    {
        string path = copy.PathOf(file);
        byte[] whole = File.ReadAllBytes(path);
        switch (damage)
        {
            case "missing":
                File.Delete(path);
                break;
            case "cut":
                File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "array":
                File.WriteAllText(path, "[{\"Update\": {}}]");
                break;
            case "binary":
                File.WriteAllBytes(path, [.. whole.Select(b => (byte)~b)]);
                break;
        }

        copy.Use();
        List<string> lines;
        using (var heard = HeardLines.Naming(copy.Root))
        {
            LanguageService.Create("English", "English");
            Launch();
            Host.Step();
            lines = [.. heard.Lines];
        }

        string line = Assert.Single(lines, l => l.StartsWith(named + copy.Root, StringComparison.Ordinal));
        Assert.DoesNotContain("Exception", line, StringComparison.Ordinal);
        Assert.DoesNotContain("\n", line, StringComparison.Ordinal);
        Assert.Equal([file], InstallCheck.Missing);
        Assert.Single(lines, l => l.StartsWith("The installation is incomplete", StringComparison.Ordinal));

        // The play screen's captions, and the defaults of a configuration in force.
        Assert.Equal("1.white's\nmove", InfoPanel.TurnText());
        Assert.Equal("Beginner", LanguageService.Instance.GetStringByKey(ShareClass.levelDescribe[0], "Not Found"));
        Assert.NotNull(ConfigClass.config);
        AssertHomeNoticeNames([file]);
    }

    /// <summary>The home screen shows the notice, naming each of <paramref name="missing"/>, exactly when any is missing.</summary>
    private void AssertHomeNoticeNames(string[] missing)
    {
        Home home = OpenHome();
        SceneObject? notice = home.rect!.Owner.Find(InstallCheck.NoticeName);
        Assert.Equal(missing.Length > 0, notice != null);
        if (notice != null)
        {
            string text = notice.Find("Text")!.GetComponent<Text>()!.Value;
            Assert.All(missing, name => Assert.Contains(name, text, StringComparison.Ordinal));
        }
    }
}
