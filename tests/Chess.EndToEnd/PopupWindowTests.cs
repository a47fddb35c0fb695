using Chess;
using Platform;

namespace Chess.EndToEnd;

/// <summary>
/// The popups of play through the real window, by script, in the tall and the wide shape: the
/// setup, the three results, the settings, the themes, and a game kept across a closed window.
/// </summary>
[Collection("Window")]
public sealed class PopupWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("chess-e2e-popups-").FullName;

    /// <summary>Values the scripts note while the run is on, by name.</summary>
    private readonly Dictionary<string, string> noted = [];

    public static TheoryData<bool> Shapes => new() { true, false };

    /// <summary>The path of the popups' parent, for names that occur in more than one popup.</summary>
    private const string Popup = "DialogCanvas/DialogRoot/";

    private string Shot(string name) => Path.Combine(dir, name + ".png");

    private static string Tag(bool tall) => tall ? "tall" : "wide";

    /// <summary>
    /// Runs a script in a window of the shape from the game scene, with the cohort keys a first
    /// install writes; "note" records saved values for the asserts.
    /// </summary>
    private int Run(bool tall, string[] script, Action? before = null, bool lockCohort = true, Mode mode = Mode.SingleNew)
    {
        WindowOptions options = new() { ScriptLines = script, Width = tall ? 540 : 960, Height = tall ? 960 : 540 };
        int code = WindowHost.Run(options, () =>
        {
            // Each run is a process of its own: nothing read from an earlier run's data is kept.
            ArchiveManager.Instance.medalSet = null;
            ArchiveManager.Instance.themeSet = null;
            before?.Invoke();
            if (lockCohort)
            {
                Store.SetInt("LockTestUser", 1);
                Store.SetInt("StatisticsUser", 1);
            }

            GameStart.Start([]);
            ShareClass.mode = mode;
            ScriptRunner.Register("note", (_, w) =>
            {
                noted[w[0]] = Value(w[0]);
            });
        });
        // The settings may have fixed the window's orientation; a next process starts free.
        Window.SetOrientation(Orientation.Auto);
        KeepShots();
        return code;
    }

    private static string Value(string name) => name switch
    {
        "sound" => GameData.Sound ? "on" : "off",
        "view" => GameData.View.ToString(),
        "level" => GameData.Level.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "color" => GameData.Color ? "black" : "white",
        "played" => GameData.GamePlayedSingle.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "lost" => GameData.GameLostSingle.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "drawn" => GameData.GameDrawSingle.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "won" => GameData.GameWonSingle.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "fen" => GameManager.fen?.ToString() ?? "none",
        _ => throw new ArgumentException("nothing to note under " + name),
    };

    /// <summary>With CHESS_E2E_SHOTS set, the screenshots are kept there to be looked at.</summary>
    private void KeepShots()
    {
        string? keep = Environment.GetEnvironmentVariable("CHESS_E2E_SHOTS");
        if (string.IsNullOrEmpty(keep))
        {
            return;
        }

        Directory.CreateDirectory(keep);
        foreach (string file in Directory.GetFiles(dir, "*.png"))
        {
            File.Copy(file, Path.Combine(keep, Path.GetFileName(file)), overwrite: true);
        }
    }

    [WindowTheory]
    [MemberData(nameof(Shapes))]
    public void TheSetupStartsAGameAsBlackThenAResignationShowsTheDefeat(bool tall)
    {
        string t = Tag(tall);
        string[] script =
        [
            "wait 30",
            "expect OpeningDialog active",
            "click colored",
            "wait 5",

            // Level 2 is locked for a first install: its tile only says so.
            "click Level2",
            "wait 5",
            "expect Toast text Win the previous level to unlock.",
            "wait 20",
            "screenshot " + Shot("setup_" + t),
            "click PlayBtn",
            "wait 30",
            "expect OpeningDialog inactive",
            "board wait",
            "board click e7 e5",
            "board wait",
            "board expect e5 p",
            "click ResignBtn",
            "wait 30",
            "screenshot " + Shot("resign_" + t),
            "click yesBtn",
            "wait 40",
            "expect DefeatDialog active",
            "expect " + Popup + "DefeatDialog/panel/Box/topBtn/undo inactive",
            "note played",
            "note lost",
            "note color",
            "screenshot " + Shot("defeat_" + t),
            "quit",
        ];

        Assert.Equal(0, Run(tall, script));
        Assert.Equal("black", noted["color"]);
        Assert.Equal("1", noted["played"]);
        Assert.Equal("1", noted["lost"]);
    }

    [WindowTheory]
    [MemberData(nameof(Shapes))]
    public void AMateShowsTheVictoryWithTheNextLevelAndTheMedal(bool tall)
    {
        string t = Tag(tall);
        string[] script =
        [
            "wait 30",
            "click PlayBtn",
            "wait 30",
            "board fen 6k1/5ppp/8/8/8/8/8/R5K1 w - - 0 1",
            "wait 5",
            "board click a1 a8",
            "board wait",
            "board over win",
            "wait 90",
            "expect VictoryDialog active",
            "expect nextLevel active",
            "expect " + Popup + "VictoryDialog/panel/Box/badge active",
            "expect singleText text Trainee:unlocked!",
            "note won",
            "screenshot " + Shot("victory_" + t),

            // The player looks at the board, then comes back.
            "click boardBtn",
            "wait 10",
            "expect luceneyPanel active",
            "click luceneyPanel",
            "wait 10",
            "expect luceneyPanel inactive",
            "quit",
        ];

        Assert.Equal(0, Run(tall, script));
        Assert.Equal("1", noted["won"]);
    }

    [WindowTheory]
    [MemberData(nameof(Shapes))]
    public void AStalemateAndAnAgreedDrawShowTheDrawWithTheirReasons(bool tall)
    {
        string t = Tag(tall);
        string[] script =
        [
            "wait 30",
            "click PlayBtn",
            "wait 30",
            "board fen k7/8/1Q6/8/8/8/8/7K w - - 0 1",
            "wait 5",
            "board click b6 c7",
            "board wait",
            "wait 90",
            "expect DrawDialog active",
            "expect " + Popup + "DrawDialog/panel/Box/text text Draw by stalemate. The player to move has no legal move and is not in check.",
            "screenshot " + Shot("stalemate_" + t),

            // Back closes the result; a new position, then the draw agreed on the play screen.
            "back",
            "wait 30",
            "board fen rnbqkbnr/pppp1ppp/8/4p3/4P3/8/PPPP1PPP/RNBQKBNR w KQkq - 0 2",
            "wait 5",
            "click DrawBtn",
            "wait 30",
            "screenshot " + Shot("drawconfirm_" + t),
            "click yesBtn",
            "wait 5",
            "expect DrawDialog active",
            "wait 30",
            "expect " + Popup + "DrawDialog/panel/Box/text text Draw! One player offered a draw and the other agreed.",
            "expect " + Popup + "DrawDialog/panel/Box/topBtn/undo inactive",
            "note drawn",
            "screenshot " + Shot("drawoffer_" + t),
            "quit",
        ];

        Assert.Equal(0, Run(tall, script));
        Assert.Equal("2", noted["drawn"]);
    }

    [WindowTheory]
    [MemberData(nameof(Shapes))]
    public void TheSettingsKeepTheFlatViewTheSoundAndTheLevel(bool tall)
    {
        string t = Tag(tall);
        string[] script =
        [
            "wait 30",
            "click PlayBtn",
            "wait 30",
            "click MenuBtn",
            "wait 30",
            "screenshot " + Shot("settings_" + t),
            "drag attackedOn view3D 20",
            "wait 20",
            "click StatisticsBtn",
            "wait 40",
            "expect StatisticsDialog active",
            "expect " + Popup + "StatisticsDialog/Box/Page0 active",
            "screenshot " + Shot("statistics_" + t),
            "back",
            "wait 40",

            // The flat view, no sound, the second level; the view applies once the panel has gone.
            "click MenuBtn",
            "wait 30",
            "click view2D",
            "click soundOff",
            "wait 5",
            "drag attackedOn view3D 20",
            "wait 20",
            "click Level1",
            "wait 10",
            "note level",
            "note sound",
            "back",
            "wait 40",
            "note view",
            "board view 2d",
            "screenshot " + Shot("after_settings_" + t),
            "quit",
        ];

        // The cohort opens level 1 through the unlock count a first win would give.
        Assert.Equal(0, Run(tall, script, before: () => Store.SetInt("LevelUnlock", 2)));
        Assert.Equal("1", noted["level"]);
        Assert.Equal("off", noted["sound"]);
        Assert.Equal("Ver2D", noted["view"]);
    }

    [WindowTheory]
    [MemberData(nameof(Shapes))]
    public void AnOpenThemeAndOneOpenedByAVideoRedrawTheBoard(bool tall)
    {
        string t = Tag(tall);
        string[] script =
        [
            "wait 30",
            "click PlayBtn",
            "wait 30",
            "click ThemeBtn",
            "wait 30",
            "screenshot " + Shot("themes_" + t),
            "click Theme2",
            "wait 10",
            "board theme 2",

            // Theme 4 is locked: a rewarded video opens it, then the lock shakes.
            "click Theme4",
            "wait 30",
            "expect FullScreenAd active",
            "wait 6s",
            "click Close",
            "wait 90",
            "board theme 4",
            "screenshot " + Shot("themes_unlocked_" + t),
            "back",
            "wait 30",
            "board theme 4",
            "screenshot " + Shot("board_theme4_" + t),
            "quit",
        ];

        Assert.Equal(0, Run(tall, script));
    }

    [WindowTheory]
    [MemberData(nameof(Shapes))]
    public void AGameClosedInPlayResumesInTheSamePosition(bool tall)
    {
        string saved = Path.Combine(dir, "store.json");
        string[] first =
        [
            "wait 30",
            "click PlayBtn",
            "wait 30",
            "board click e2 e4",
            "board wait",
            "board click g1 f3",
            "board wait",
            "note fen",

            // The window's close: the quit every component hears, then the data kept aside.
            "keep",
            "quit",
        ];
        ScriptRunner.Register("keep", (_, _) =>
        {
            Frame.SendQuit();
            File.Copy(DataFolder.File(Store.FileName), saved, overwrite: true);
        });
        Assert.Equal(0, Run(tall, first));
        string position = noted["fen"];

        string[] second =
        [
            "wait 30",
            "board wait",
            "note fen",
            "board expect e4 P",
            "board expect f3 N",
            "expect OpeningDialog absent",
            "screenshot " + Shot("resumed_" + Tag(tall)),
            "quit",
        ];
        Assert.Equal(0, Run(tall, second, before: () =>
        {
            // The second process finds the first one's data folder.
            DataFolder.Override(DataFolder.Path);
            File.Copy(saved, DataFolder.File(Store.FileName), overwrite: true);
        }, lockCohort: false, mode: Mode.SingleArchive));
        Assert.Equal(position, noted["fen"]);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
