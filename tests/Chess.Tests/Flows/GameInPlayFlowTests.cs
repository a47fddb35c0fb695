using Chess.Foundation;
using Chess.Game;
using Chess.Rewards;
using Chess.Screens;
using Platform.Host.Scripts;
using Platform.Saves;

namespace Chess.Tests.Flows;

/// <summary>
/// A run that ends without the window's close (killed, crashed, the power gone): the next start
/// finds the game in play as the close would have kept it, with its result counted once.
/// </summary>
public sealed class GameInPlayFlowTests : FlowTest
{
    private const string OlderGame = "rnbqkbnr/pppppppp/8/8/3P4/8/PPP1PPPP/RNBQKBNR b KQkq - 0 1;rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";

    private readonly Dictionary<string, string> noted = [];

    private static readonly string[] Home = ["wait 60", "expect Home active"];

    private static readonly string[] NewSingle = ["click SingleBtn", "wait 40", "click PlayBtn", "wait 30"];

    /// <summary>Runs a script from the start-up scene on the wide screen, on the test's data folder.</summary>
    private void Run(params string[][] parts) =>
        RunFromStartUp([.. parts.SelectMany(p => p)], 960, 540, () =>
        {
            ScriptRunner.Register("note", (_, w) =>
            {
                noted[w[0]] = GameManager.fen?.ToString() ?? "none";
                noted[w[0] + " positions"] = (ArchiveManager.Instance.record.fen.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            });

            // The day's tasks restored as these ids, as a start finds them.
            ScriptRunner.Register("tasks", (_, w) =>
            {
                Store.SetString(TaskManager.TodayTaskIndexKey, w[0]);
                Store.SetString(TaskManager.TaskCompletedKey, "0000");
                TaskManager.Instance.Init();
            });
        });

    private void SeedOlderGame()
    {
        KeyValueStore store = Saved();
        store.SetString(GameData.ChessBoardArchiveSingle, OlderGame);
        store.SetString(GameData.ChessMoveTrackArchiveSingle, "3:1 3:3 0;0:0 0:0 0");
        store.SetInt(GameData.ChessInvertArchiveSingle, 0);
        store.SetInt(GameData.ChessLevelArchiveSingle, 0);
        store.SetString(GameData.PerpetualCheckArchiveSingle, "");
        store.Save();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGameInPlayWhenTheRunEndedWithoutTheCloseContinuesWithEveryMove(bool single)
    {
        string[] play = single
            ? [.. NewSingle, "board click e2 e4", "board wait", "board click g1 f3", "board wait"]
            : ["click DoubleBtn", "wait 40", "board click e2 e4", "board wait", "board click e7 e5", "board wait", "board click g1 f3", "board wait"];

        // The run ends in the middle of the game, without the window's close.
        Run(Home, play, ["note first", "quit"]);
        Assert.False(Saved().HasKey(single ? GameData.ChessBoardArchiveSingle : GameData.ChessBoardArchiveDouble));

        string button = single ? "SingleArchiveBtn" : "DoubleArchiveBtn";
        Run(Home, ["expect " + button + " active", "click " + button, "wait 40", "board wait", "note second", "quit"]);
        Assert.Equal(noted["first"], noted["second"]);
        Assert.Equal(single ? "5" : "4", noted["second positions"]);
        Assert.Equal(noted["first"], Saved().GetString(single ? GameData.ChessBoardArchiveSingle : GameData.ChessBoardArchiveDouble).Split(';')[0]);
    }

    [Fact]
    public void AResultShownBeforeTheRunEndedOpensAgainOnContinue_CountedOnce()
    {
        Run(Home, NewSingle,
        [
            "board fen 6k1/5ppp/8/8/8/8/8/R5K1 w - - 0 1",
            "board click a1 a8",
            "wait 100",
            "expect VictoryDialog active",
            "store expect Game_Played_Single 1",
            "quit",
        ]);

        Run(Home,
        [
            "expect SingleArchiveBtn active",
            "click SingleArchiveBtn",
            "wait 100",
            "expect VictoryDialog active",
            "store expect Game_Played_Single 1",
            "store expect Game_Won_Single 1",
            "quit",
        ]);
    }

    // Two-player fool's mate, and a single-player mate of the engine in one.
    private static readonly string[] DoubleMate =
    [
        "click DoubleBtn", "wait 40",
        "board click f2 f3", "board wait", "board click e7 e5", "board wait",
        "board click g2 g4", "board wait", "board click d8 h4", "board wait",
    ];

    private static readonly string[] SingleMate = [.. NewSingle, "board fen 6k1/5ppp/8/8/8/8/8/R5K1 w - - 0 1", "board click a1 a8", "board wait"];

    /// <summary>The day's tasks: slot 0 counts single-player ends, slot 1 two-player ends.</summary>
    private static readonly string[] GameTasks = ["tasks 0;15;5;8"];

    private int Stored(string key) => Saved().GetInt(key);

    /// <summary>
    /// A mate, and the run ends (killed: "quit"; the window's close) in the second before its
    /// popup; the next start then begins a new game over it, or continues it. The result is
    /// counted once whichever way, and the day's task counts the game once, at its end. A
    /// single-player win at level 0 of a new install opens level 1 and earns medal 0 with the
    /// count, once; Continue's popup still shows both.
    /// </summary>
    [Theory]
    [InlineData(false, "quit", "new")]
    [InlineData(false, "quit", "continue")]
    [InlineData(false, "close", "new")]
    [InlineData(false, "close", "continue")]
    [InlineData(true, "quit", "new")]
    [InlineData(true, "quit", "continue")]
    [InlineData(true, "close", "new")]
    [InlineData(true, "close", "continue")]
    public void AMateWhoseRunEndedBeforeItsPopupIsCountedOnce_WhateverTheNextStartDoes(bool single, string end, string next)
    {
        string played = single ? "Game_Played_Single" : "Game_Played_Double";
        string won = single ? "Game_Won_Single" : "Black_Won_Double";
        string task = TaskManager.TaskProgressKeyBase + (single ? "_0" : "_1");

        // 18 frames are 0.3 s: the popup is a second away.
        Run(Home, GameTasks, single ? SingleMate : DoubleMate, ["wait 18", "expect VictoryDialog absent", end]);
        Assert.Equal(1, Stored(task));

        // Killed, nothing counted the result yet; closed, the close counted it.
        Assert.Equal(end == "close" ? 1 : 0, Stored(played));
        Assert.Equal(single && end == "close" ? 2 : 0, Stored("LevelUnlock"));
        Assert.Equal(single && end == "close" ? "0" : "", Saved().GetString(GameData.MedalArchive));

        string[] shows = single
            ? ["expect singleText text Trainee:unlocked!", "expect DialogCanvas/DialogRoot/VictoryDialog/panel/Box/badge active"]
            : [];
        string[] then = next == "new"
            ? single ? [.. NewSingle, "board wait"] : ["click DoubleBtn", "wait 40", "board wait"]
            : ["click " + (single ? "SingleArchiveBtn" : "DoubleArchiveBtn"), "wait 100", "expect VictoryDialog active", .. shows];
        Run(Home, then, ["close"]);
        Assert.Equal(1, Stored(played));
        Assert.Equal(1, Stored(won));
        Assert.Equal(1, Stored(task));
        Assert.Equal(0, Stored(single ? "Game_Lost_Single" : "White_Won_Double"));
        Assert.Equal(single ? 2 : 0, Stored("LevelUnlock"));
        Assert.Equal(single ? "0" : "", Saved().GetString(GameData.MedalArchive));
    }

    [Fact]
    public void AResignedGameLeftByARunThatEndedKeepsNoSavedGame_AsTheCloseWould()
    {
        SeedOlderGame();
        Run(Home, NewSingle,
        [
            "board click e2 e4",
            "board wait",
            "click ResignBtn",
            "wait 30",
            "click yesBtn",
            "wait 40",
            "expect DefeatDialog active",
            "quit",
        ]);

        Run(Home, ["expect SingleArchiveBtn inactive", "quit"]);
        Assert.False(Saved().HasKey(GameData.ChessBoardArchiveSingle));
    }

    [Fact]
    public void LeavingAGameWithoutSavingKeepsTheOlderSavedGame_AndNoGameInPlay()
    {
        SeedOlderGame();
        Run(Home, NewSingle,
        [
            "board click e2 e4",
            "board wait",
            "back",
            "wait 30",
            "click yesBtn",
            "wait 60",
            "expect Home active",
            "quit",
        ]);

        Assert.Equal(OlderGame, Saved().GetString(GameData.ChessBoardArchiveSingle));
        Assert.False(Saved().HasKey(GameInPlay.ModeKey));
    }
}
