using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.App;
using Chess.Foundation.Scenes;
using Chess.Game;
using Chess.Screens;
using Chess.Templates;
using Chess.Training;
using Platform.Host.Windowing;
using Platform.Inputs;
using Platform.Runtime;
using Platform.Saves;
using Platform.Storage;
using Platform.UI;

namespace Chess.Tests.Screens;

/// <summary>A game kept when the window closes, and a resumed game that is never a dead board.</summary>
public sealed class ResumeTests : PopupsTest
{
    [Theory]
    [InlineData("setup", false)]
    [InlineData("play", true)]
    [InlineData("over", false)]
    public void ClosingTheWindowKeepsAGameInPlay_NotASetupOrAFinishedGame(string state, bool kept)
    {
        StartScene(play: false);
        if (state != "setup")
        {
            World.FindFirst<OpeningDialog>()!.OnPlayBtnClick();
            Gm.ChessPick(P("e2"));
            Gm.TwicePick(P("e4"));
            Host.StepSeconds(0.4f);
            ShareClass.gameOver = state == "over";
        }

        // What the play screen does when the window is closed; the store reaches the disk.
        Assert.Contains(ClosingHandlers(), h => h.Method.Name == nameof(BackDialog.SaveOnClose));
        BackDialog.SaveOnClose();
        var onDisk = new KeyValueStore(DataFolder.File(Store.FileName));
        string saved = onDisk.GetString(GameData.ChessBoardArchiveSingle);
        Assert.Equal(kept, saved.StartsWith("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b", StringComparison.Ordinal));
        Assert.Equal(kept, saved.Length > 0);

        // The close was the orderly way out: nothing is left for the next start to recover.
        Assert.False(onDisk.HasKey(GameInPlay.ModeKey));
    }

    [Fact]
    public void AnUndoIsKeptAsItHappens_TheNextStartAfterAKillResumesThere()
    {
        StartScene();
        Gm.ChessPick(P("e2"));
        Gm.TwicePick(P("e4"));
        Assert.True(Host.StepUntil(() => GameManager.fen is { black: false } && !ShareClass.AIThinking && !ShareClass.closeIO));
        string before = Store.GetString(GameInPlay.Keys.Board);
        Assert.Equal(3, before.Split(';').Length);

        ArchiveManager.Instance.Undo();
        Host.Step();

        // What a kill now leaves on disk, turned into the saved game as the next start does.
        var onDisk = new KeyValueStore(DataFolder.File(Store.FileName));
        Assert.Equal("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", onDisk.GetString(GameInPlay.Keys.Board));
        GameInPlay.Recover();
        Assert.Equal("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", Store.GetString(GameData.ChessBoardArchiveSingle));
        Assert.False(Store.HasKey(GameInPlay.ModeKey));
    }

    /// <summary>The handlers of the window's close event.</summary>
    private static Delegate[] ClosingHandlers() =>
        (typeof(Window).GetField(nameof(Window.Closing), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)?.GetValue(null) as Delegate)?.GetInvocationList() ?? [];

    [Fact]
    public void AGameSavedWithTheEngineToMoveGetsItsReply()
    {
        SaveThenResume("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1");
        Assert.False(ShareClass.gameOver);
        Assert.True(Host.StepUntil(() => GameManager.fen is { black: false } && !ShareClass.AIThinking));
        Assert.Null(World.FindFirst<ResultDialog>());
    }

    [Theory]
    [InlineData("R5k1/5ppp/8/8/8/8/8/6K1 b - - 1 1", typeof(VictoryDialog), null)]
    [InlineData("k7/2Q5/8/8/8/8/8/7K b - - 1 1", typeof(DrawDialog), DrawType.Stalemate)]
    [InlineData("k7/8/8/8/8/8/8/4B2K b - - 0 1", typeof(DrawDialog), DrawType.Impossibility)]
    [InlineData("k7/p7/8/8/8/8/8/R6K b - - 50 60", typeof(DrawDialog), DrawType.Limit50)]
    public void AGameThatHadEndedOpensWithItsResultCountedOnce(string fen, Type popup, DrawType? reason)
    {
        SaveThenResume(fen);
        Host.StepSeconds(0.5f);
        Assert.True(ShareClass.gameOver);
        ResultDialog shown = World.FindFirst<ResultDialog>()!;
        Assert.IsType(popup, shown);
        if (reason is DrawType r)
        {
            Assert.Equal(r, DrawDialog.type);
        }

        Assert.Equal(1, Key("Game_Played_Single"));
        Assert.False(Store.HasKey(GameData.ChessBoardArchiveSingle));
    }

    private const string OlderGame = "rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1";

    [Fact]
    public void SavingAfterAShownResultKeepsTheEndedGame_WhichReopensWithItsResultCountedOnce()
    {
        StartScene();
        Store.SetString(GameData.ChessBoardArchiveSingle, OlderGame);
        Setup("6k1/5ppp/8/8/8/8/8/R5K1 w - - 0 1");
        Gm.ChessPick(P("a1"));
        Gm.TwicePick(P("a8"));
        Host.StepSeconds(1.5f);
        VictoryDialog shown = Assert.IsType<VictoryDialog>(World.FindFirst<ResultDialog>());
        Assert.Equal(1, Key("Game_Played_Single"));

        BackDialog.SaveGameInPlay();
        Assert.StartsWith("R5k1/5ppp/8/8/8/8/8/6K1 b", Store.GetString(GameData.ChessBoardArchiveSingle), StringComparison.Ordinal);

        // Continue opens the ended game with its result, not the older game, and counts nothing again.
        Close(shown);
        ShareClass.mode = Mode.SingleArchive;
        ArchiveManager.Instance.LoadSingle();
        Host.StepSeconds(0.5f);
        Assert.True(ShareClass.gameOver);
        Assert.IsType<VictoryDialog>(World.FindFirst<ResultDialog>());
        Assert.Equal("R5k1/5ppp/8/8/8/8/8/6K1 b - - 1 1", GameManager.fen!.ToString());
        Assert.Equal(1, Key("Game_Played_Single"));
        Assert.Equal(1, Key("Game_Won_Single"));
    }

    private static readonly string[] StatKeys =
    [
        "Game_Played_Single", "Game_Won_Single", "Game_Draw_Single", "Game_Lost_Single",
        "Game_Played_Double", "Black_Won_Double", "White_Won_Double", "Game_Draw_Double",
    ];

    /// <summary>
    /// A game in play that a run left in the second before its popup: the next start counts its
    /// result once, by its mode and the side a mate beat, and marks the saved game counted. A due
    /// value that names no result popup counts nothing.
    /// </summary>
    [Theory]
    [InlineData(0, (int)DialogType.Victory, "R5k1/5ppp/8/8/8/8/8/6K1 b - - 1 1", "Game_Played_Single Game_Won_Single")]
    [InlineData(0, (int)DialogType.Defeat, "6k1/8/8/8/8/8/5PPP/r5K1 w - - 1 2", "Game_Played_Single Game_Lost_Single")]
    [InlineData(0, (int)DialogType.Draw, "k7/2Q5/8/8/8/8/8/7K b - - 1 1", "Game_Played_Single Game_Draw_Single")]
    [InlineData(1, (int)DialogType.Victory, "R5k1/5ppp/8/8/8/8/8/6K1 b - - 1 1", "Game_Played_Double White_Won_Double")]
    [InlineData(1, (int)DialogType.Victory, "6k1/8/8/8/8/8/5PPP/r5K1 w - - 1 2", "Game_Played_Double Black_Won_Double")]
    [InlineData(1, (int)DialogType.Draw, "k7/8/8/8/8/8/8/4B2K b - - 0 1", "Game_Played_Double Game_Draw_Double")]
    [InlineData(1, (int)DialogType.Back, "k7/8/8/8/8/8/8/4B2K b - - 0 1", "")]
    public void TheNextStartCountsTheResultAGameInPlayWasWaitingFor_Once(int mode, int due, string fen, string counted)
    {
        ArchiveManager.GameKeys keys = GameInPlay.Keys;
        Store.SetInt(GameInPlay.ModeKey, mode);
        Store.SetString(keys.Board, fen);
        Store.SetString(keys.Track, "0:0 0:0 0");
        Store.SetInt(keys.Invert, 0);
        Store.SetInt(keys.Level!, 2);
        Store.SetString(keys.Check, "");
        Store.SetInt(keys.Due!, due);
        GameInPlay.Recover();

        string[] want = counted.Length == 0 ? [] : counted.Split(' ');
        foreach (string key in StatKeys)
        {
            Assert.True((want.Contains(key) ? 1 : 0) == Key(key), key);
        }

        Assert.Equal(fen, Store.GetString(mode == 0 ? GameData.ChessBoardArchiveSingle : GameData.ChessBoardArchiveDouble));
        Assert.Equal(want.Length > 0, Store.HasKey(mode == 0 ? GameData.ResultShownArchiveSingle : GameData.ResultShownArchiveDouble));
        Assert.False(Store.HasKey(keys.Due!));

        // A second start finds nothing left to count.
        GameInPlay.Recover();
        Assert.Equal(want.Length > 0 ? 1 : 0, Key(mode == 0 ? "Game_Played_Single" : "Game_Played_Double"));
    }

    [Fact]
    public void SavingInTheSecondBeforeTheResultCountsItThen_ThePopupThatFollowsCountsNothingAgain()
    {
        StartScene();
        Store.SetInt("LockTestUser", 1);
        Setup("6k1/5ppp/8/8/8/8/8/R5K1 w - - 0 1");
        Gm.ChessPick(P("a1"));
        Gm.TwicePick(P("a8"));
        Assert.True(Host.StepUntil(() => ShareClass.gameOver));
        Assert.False(World.FindFirst<ResultDialog>() is { Owner.ActiveSelf: true });

        // The save choice or the window's close, before the popup: the result is counted as it is
        // kept, the win's next level and medal given with it and kept with the saved game.
        BackDialog.SaveGameInPlay();
        Assert.Equal(1, Key("Game_Played_Single"));
        Assert.Equal(1, Key("Game_Won_Single"));
        Assert.Equal(1, Store.GetInt(GameData.ResultShownArchiveSingle));
        Assert.Equal(2, GameData.LevelUnlock);
        Assert.Equal("0", Store.GetString(GameData.MedalArchive));
        Assert.Equal(3, Store.GetInt("Result_Gain_Archive_Single"));

        // The popup that follows shows what the win gave, and gives nothing again.
        Host.StepSeconds(1.5f);
        VictoryDialog victory = Assert.IsType<VictoryDialog>(World.FindFirst<ResultDialog>());
        Assert.Equal(1, Key("Game_Played_Single"));
        Assert.Equal(1, Key("Game_Won_Single"));
        Assert.Equal("Trainee:unlocked!", victory.singleText!.Value);
        Assert.True(victory.badge!.Owner.ActiveSelf);
        Assert.Equal(2, GameData.LevelUnlock);
    }

    /// <summary>
    /// A single-player win whose run ended before its popup: the next start gives what the popup
    /// would have (the next level in the lock cohort at the highest open level, a first medal),
    /// once, and keeps it with the saved game, so that Continue's popup shows the unlock line and
    /// the badge; a game kept as counted ("shown", with what its count gave) gives nothing again.
    /// The popup shows it once: the game kept after it showed reopens without it.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 3, "", "due", 4, "2", 3, "Virtuoso:unlocked!", true)]
    [InlineData(2, 1, 3, "2", "due", 4, "2", 1, "Virtuoso:unlocked!", false)]
    [InlineData(2, 1, 5, "", "due", 5, "2", 2, "Congratulations", true)]
    [InlineData(2, 1, 5, "0;2", "due", 5, "0;2", 0, "Congratulations", false)]
    [InlineData(2, 0, 3, "", "due", 3, "2", 2, "Congratulations", true)]
    [InlineData(8, 1, 9, "", "due", 9, "8", 2, "Congratulations", true)]
    [InlineData(2, 1, 4, "2", "shown 3", 4, "2", 3, "Virtuoso:unlocked!", true)]
    [InlineData(2, 1, 4, "2", "shown 0", 4, "2", 0, "Congratulations", false)]
    [InlineData(2, 1, 4, "2", "shown 12", 4, "2", 0, "Congratulations", false)]
    public void AWinWhoseRunEndedBeforeItsPopupGivesItsLevelAndMedalAtTheNextStart_WhichContinueShows(
        int level, int lockCohort, int unlock, string medals, string inPlay, int unlockAfter, string medalsAfter, int gains, string line, bool badge)
    {
        ArchiveManager.GameKeys keys = GameInPlay.Keys;
        Store.SetInt("LockTestUser", lockCohort);
        Store.SetInt("LevelUnlock", unlock);
        Store.SetString(GameData.MedalArchive, medals);
        Store.SetInt(GameInPlay.ModeKey, 0);
        Store.SetString(keys.Board, "R5k1/5ppp/8/8/8/8/8/6K1 b - - 1 1");
        Store.SetString(keys.Track, "0:0 0:7 0");
        Store.SetInt(keys.Invert, 0);
        Store.SetInt(keys.Level!, level);
        Store.SetString(keys.Check, "");
        string[] kept = inPlay.Split(' ');
        if (kept[0] == "due")
        {
            Store.SetInt(keys.Due!, (int)DialogType.Victory);
        }
        else
        {
            Store.SetInt(keys.Shown, 1);
            Store.SetInt("In_Play_Result_Gain", int.Parse(kept[1], System.Globalization.CultureInfo.InvariantCulture));
        }

        GameInPlay.Recover();
        Assert.Equal(unlockAfter, Key("LevelUnlock"));
        Assert.Equal(medalsAfter, Store.GetString(GameData.MedalArchive));
        Assert.Equal(gains, Key("Result_Gain_Archive_Single"));
        Assert.Equal(gains != 0, Store.HasKey("Result_Gain_Archive_Single"));

        // Continue: the popup shows what the win gave, and gives nothing more.
        Resume();
        Host.StepSeconds(0.5f);
        VictoryDialog victory = Assert.IsType<VictoryDialog>(World.FindFirst<ResultDialog>());
        Assert.Equal(line, victory.singleText!.Value);
        Assert.Equal(badge, victory.badge!.Owner.ActiveSelf);
        Assert.Equal(new Vector2(badge ? 50f : 0f, -210f), RectTransform.Of(victory.singleText.Owner).AnchoredPosition);
        Assert.Equal(unlockAfter, Key("LevelUnlock"));
        Assert.Equal(medalsAfter, Store.GetString(GameData.MedalArchive));
        Assert.Equal(kept[0] == "due" ? 1 : 0, Key("Game_Won_Single"));

        // The run ends now (killed): the game kept after its popup showed reopens without them.
        Close(victory);
        GameInPlay.Recover();
        Assert.False(Store.HasKey("Result_Gain_Archive_Single"));
        ShareClass.mode = Mode.SingleArchive;
        ArchiveManager.Instance.LoadSingle();
        Host.StepSeconds(0.5f);
        Assert.Equal("Congratulations", victory.singleText.Value);
        Assert.False(victory.badge.Owner.ActiveSelf);
        Assert.Equal(unlockAfter, Key("LevelUnlock"));
    }

    [Fact]
    public void SavingAfterAResignationKeepsNoSavedGame_NotAnOlderOne()
    {
        StartScene();
        Store.SetString(GameData.ChessBoardArchiveSingle, OlderGame);
        Setup("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1");
        Gm.ChessPick(P("d2"));
        Gm.TwicePick(P("d4"));
        Host.StepSeconds(0.4f);

        // What the resignation's confirmation leaves: the game over, no rule ended it.
        ShareClass.resign = true;
        ShareClass.gameOver = true;
        BackDialog.SaveGameInPlay();
        Assert.False(Store.HasKey(GameData.ChessBoardArchiveSingle));
        Assert.True(ShareClass.resign);
    }

    /// <summary>The saved game is written as the leave prompt writes it, and the scene opens in resume mode.</summary>
    private void SaveThenResume(string fen)
    {
        Store.SetString(GameData.ChessBoardArchiveSingle, fen);
        Store.SetString(GameData.ChessMoveTrackArchiveSingle, "");
        Store.SetInt(GameData.ChessInvertArchiveSingle, 0);
        Store.SetInt(GameData.ChessLevelArchiveSingle, 0);
        Store.SetString(GameData.PerpetualCheckArchiveSingle, "");
        Resume();
    }

    /// <summary>The scene opens in resume mode on the saved game the store holds.</summary>
    private void Resume()
    {
        Screen.SetSize(540, 960);
        Registration.RegisterAll();
        _ = ApplicationManager.Instance;
        GameData.Instance.Init();
        ScreenManager.view = true;
        AI.Instance.Init();
        AdManager.Instance!.Init(Ads);
        ShareClass.mode = Mode.SingleArchive;
        GameSceneTemplate.Build(single: true);
        ShareEvent.OnGameTip += Tips.Add;
        Host.StepSeconds(0.1f);
    }
}
