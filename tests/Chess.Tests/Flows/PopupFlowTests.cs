using Chess.Foundation;
using Chess.Game;
using Chess.Screens;
using Platform.Host.Scripts;
using Platform.Host.Windowing;
using Platform.Saves;

namespace Chess.Tests.Flows;

/// <summary>
/// The popups of play, from the start-up scene on, on the tall and the wide screen: the setup, the
/// three results, the settings and statistics kept across a restart, the themes, and a game kept
/// across a closed window.
/// </summary>
public sealed class PopupFlowTests : FlowTest
{
    /// <summary>Values the scripts note while the run is on, by name.</summary>
    private readonly Dictionary<string, string> noted = [];

    public static TheoryData<bool> Shapes => new() { true, false };

    /// <summary>The path of the popups' parent, for names that occur in more than one popup.</summary>
    private const string Popup = "DialogCanvas/DialogRoot/";

    /// <summary>
    /// Up to the home screen. A new install opens wide (its saved view is the 3D one); the tall
    /// shape is reached as a player reaches it, through the settings' flat view.
    /// </summary>
    private static string[] Home(bool tall) => tall
        ?
        [
            "wait 60",
            "expect Home active",
            "click SettingBtn",
            "wait 30",
            "click view2D",
            "back",
            "wait 40",
            "expect Vertical2D active",
        ]
        : ["wait 60", "expect Home active", "expect Horizontal3D active"];

    /// <summary>From the home screen into a new single-player game.</summary>
    private static readonly string[] NewGame = ["click SingleBtn", "wait 40", "expect OpeningDialog active"];

    /// <summary>Runs a script from the start-up scene on the test's data folder, kept between runs.</summary>
    private void Run(bool tall, params string[][] parts)
    {
        RunFromStartUp([.. parts.SelectMany(p => p)], tall ? 540 : 960, tall ? 960 : 540, () =>
            ScriptRunner.Register("note", (_, w) =>
            {
                noted[w[0]] = GameManager.fen?.ToString() ?? "none";
            }));

        // The settings may have fixed the orientation; a next process starts free.
        Window.SetOrientation(Orientation.Auto);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void FromHomeTheSetupStartsAGameAsBlack_AResignationShowsTheDefeat_ThenHomeAgain(bool tall)
    {
        string[] play =
        [
            .. NewGame,
            "click colored",
            "wait 5",

            // Level 2 is locked for a first install: its tile only says so.
            "click Level2",
            "wait 5",
            "expect Toast text Win the previous level to unlock.",
            "wait 20",
            "click PlayBtn",
            "wait 30",
            "expect OpeningDialog inactive",
            "board wait",
            "board click e7 e5",
            "board wait",

            // The engine's reply varies and may take on e5: the square left is what must hold.
            "board expect e7 -",
            "click ResignBtn",
            "wait 30",
            "click yesBtn",
            "wait 40",
            "expect DefeatDialog active",
            "expect " + Popup + "DefeatDialog/panel/Box/topBtn/undo inactive",
            "store expect Game_Lost_Single 1",
            "store expect Color 1",
            "click menu",
            "wait 60",
            "expect Home active",
            "quit",
        ];

        Run(tall, Home(tall), play);
        Assert.Equal(1, Saved().GetInt("Game_Played_Single"));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void AMateShowsTheVictory_AStalemateAndAnAgreedDrawTheDraw(bool tall)
    {
        string[] play =
        [
            .. NewGame,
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
            "store expect LevelUnlock 2",

            // The win reward by video: three icons fly into their counter, then today is signed in.
            "click reward",
            "wait 30",
            "expect FullScreenAd active",
            "wait 6s",
            "click Close",
            "wait 75",
            "expect hintCount active",
            "expect undoCount active",
            "wait 90",
            "expect hintCount inactive",
            "store expect Signin_Day 1",

            // The player looks at the board, comes back, and goes on to the next level.
            "click boardBtn",
            "wait 10",
            "expect luceneyPanel active",
            "click luceneyPanel",
            "wait 10",
            "expect luceneyPanel inactive",
            "click nextLevel",
            "wait 40",
            "store expect Level 1",

            "board fen k7/8/1Q6/8/8/8/8/7K w - - 0 1",
            "wait 5",
            "board click b6 c7",
            "board wait",
            "wait 90",
            "expect DrawDialog active",
            "expect " + Popup + "DrawDialog/panel/Box/text text Draw by stalemate. The player to move has no legal move and is not in check.",

            // Back closes the result; then the draw agreed on the play screen.
            "back",
            "wait 30",
            "board fen rnbqkbnr/pppp1ppp/8/4p3/4P3/8/PPPP1PPP/RNBQKBNR w KQkq - 0 2",
            "wait 5",
            "click DrawBtn",
            "wait 30",
            "click yesBtn",
            "wait 5",
            "expect DrawDialog active",
            "wait 30",
            "expect " + Popup + "DrawDialog/panel/Box/text text Draw! One player offered a draw and the other agreed.",
            "expect " + Popup + "DrawDialog/panel/Box/topBtn/undo inactive",
            "store expect Game_Draw_Single 2",
            "click menu",
            "wait 60",
            "expect Home active",
            "quit",
        ];

        Run(tall, Home(tall), play);
        KeyValueStore saved = Saved();
        Assert.Equal(1, saved.GetInt("Game_Won_Single"));

        // A first install has five of each; the reward brought three of one kind.
        Assert.Equal(13, saved.GetInt("Hint") + saved.GetInt("Undo"));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheSettingsAreKeptForTheNextStart_AndTheStatisticsShowTheCounts(bool tall)
    {
        // The unlock count a first win would give, so the second level can be chosen.
        KeyValueStore seed = Saved();
        seed.SetInt("LevelUnlock", 2);
        seed.Save();

        string[] settings =
        [
            "click SettingBtn",
            "wait 30",
            "click soundOff",
            "drag attackedOn view3D 20",
            "wait 20",
            "click Level1",
            "wait 10",
            "click StatisticsBtn",
            "wait 40",
            "expect StatisticsDialog active",
            "expect " + Popup + "StatisticsDialog/Box/Page0 active",
            "expect " + Popup + "StatisticsDialog/Box/Page0/Row4/data4 text L2",
            "back",
            "wait 40",
            "store expect Sound 1",
            "store expect Level 1",
            "quit",
        ];
        Run(tall, Home(tall), settings);

        // A second process on the same data, on a screen of the other shape: the saved view wins.
        string[] again =
        [
            "wait 60",
            "expect Home active",
            tall ? "expect Vertical2D active" : "expect Horizontal3D active",
            "store expect View " + (tall ? "2" : "1"),
            "store expect Sound 1",
            "store expect Level 1",
            "click SettingBtn",
            "wait 30",
            "quit",
        ];
        Run(!tall, again);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void AnOpenThemeAndOneOpenedByAVideoRedrawTheBoard(bool tall)
    {
        string[] themes =
        [
            .. NewGame,
            "click PlayBtn",
            "wait 30",
            "click ThemeBtn",
            "wait 30",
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
            "store expect Theme 4",
            "back",
            "wait 30",
            "board theme 4",
            "quit",
        ];

        Run(tall, Home(tall), themes);
        Assert.Equal("0;1;2;4", Saved().GetString(GameData.ThemeUnlockArchive));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void AGameClosedInPlayContinuesInTheSamePositionAfterARestart(bool tall)
    {
        string[] first =
        [
            .. NewGame,
            "click PlayBtn",
            "wait 30",
            "board click e2 e4",
            "board wait",
            "board click g1 f3",
            "board wait",
            "note fen",

            // The window's close button, mid-game.
            "close",
        ];
        Run(tall, Home(tall), first);
        string position = noted["fen"];
        Assert.StartsWith(position, Saved().GetString(GameData.ChessBoardArchiveSingle), StringComparison.Ordinal);

        string[] second =
        [
            "wait 60",
            "expect Home active",
            "expect SingleArchiveBtn active",
            "click SingleArchiveBtn",
            "wait 40",
            "board wait",
            "note fen",

            // The same position as when it closed (the fen above); the engine's reply may have
            // taken on e4, but nothing reaches f3.
            "board expect f3 N",
            "expect OpeningDialog absent",
            "quit",
        ];
        Run(tall, second);
        Assert.Equal(position, noted["fen"]);
    }
}
