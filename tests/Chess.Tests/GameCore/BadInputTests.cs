/*
 * Feeds damaged saves, out-of-range settings and engine failures through the normal start, read
 * and request paths. A test first puts the bad value in place, often clears the captured log, then
 * runs the step and checks both the recovery and the warning. A bad position or move record costs
 * the whole saved game, while a bad number alone falls back to a default. Because Store, the
 * engine and several caches outlive a test, some tests put back what they changed.
 */
using Chess.Foundation;
using Chess.Foundation.Assets;
using Chess.Game;
using Chess.Rewards;
using Chess.Training;
using Platform.Logging;
using Platform.Runtime;
using Platform.Saves;
using static Chess.Tests.GameCore.GameHarness;

namespace Chess.Tests.GameCore;

/// <summary>
/// Bad stored values, saved games and engine hand-offs, fed through the paths the game uses: each
/// is logged and survived, and the game goes on.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class BadInputTests : IDisposable
{
    private const string Start0 = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";

    /// <summary>
    /// Collects lines of Warning level and above. xUnit builds a new instance for each test case,
    /// so the list starts afresh, and the tests clear it again to drop lines caused by their own
    /// setup.
    /// </summary>
    private readonly HeardLines errors = HeardLines.OfThisTest((level, _) => level >= LogLevel.Warning);

    public void Dispose() => errors.Dispose();

    /// <summary>
    /// Each row is a board list, newest first, with its move tracks. Boards fail for missing or
    /// extra kings, pawns on an end rank, the side not to move standing in check, counters that are
    /// negative or far too large, castling or en passant rights the pieces don't support, and
    /// broken layout. Other rows keep a good board but give a track off the board (file 9, rank -1)
    /// or a bad third number. Where a good newest board comes first, an older entry is at fault, so
    /// the whole list must be checked.
    /// </summary>
    public static TheoryData<string, string> BadSavedGames => new()
    {
        { "8/8/8/8/8/8/8/8 w - - 0 1", "1:1 1:1 0" },
        { "4k3/8/8/8/8/8/8/8 w - - 0 1", "1:1 1:1 0" },
        { "4k3/8/8/8/8/8/8/3KK3 w - - 0 1", "1:1 1:1 0" },
        { "kk6/8/8/8/8/8/8/4K3 w - - 0 1", "1:1 1:1 0" },
        { "P3k3/8/8/8/8/8/8/4K3 w - - 0 1", "1:1 1:1 0" },
        { "4k3/8/8/8/8/8/8/p3K3 w - - 0 1", "1:1 1:1 0" },
        { "4k3/8/8/8/8/8/8/4K2r b - - 0 1", "1:1 1:1 0" },
        { "4k2R/8/8/8/8/8/8/4K3 w - - 0 1", "1:1 1:1 0" },
        { "4k3/8/8/8/8/8/8/4K3 w - - -1 1", "1:1 1:1 0" },
        { "4k3/8/8/8/8/8/8/4K3 w - - 0 -5", "1:1 1:1 0" },
        { "4k3/8/8/8/8/8/8/4K3 w - - 0 2147483647", "1:1 1:1 0" },
        { "4k3/8/8/8/8/8/8/4K3 w - - 2147483647 1", "1:1 1:1 0" },
        { "4k3/8/8/8/8/8/8/4K3 w - - 99999999999 1", "1:1 1:1 0" },
        { "4k3/8/8/8/8/8/8/4K3 w KQkq - 0 1", "1:1 1:1 0" },
        { "4k3/8/8/8/8/8/8/4K3 w - e6 0 1", "1:1 1:1 0" },
        { "4k3/8/8/8/8/8/8/4K3 x - - 0 1", "1:1 1:1 0" },
        { "4k3/9/8/8/8/8/8/4K3 w - - 0 1", "1:1 1:1 0" },
        { "4k3/8/8/8/8/8/4K3 w - - 0 1", "1:1 1:1 0" },
        { "ppppkppp/pppppppp/8/8/8/8/8/4K3 w - - 0 1", "1:1 1:1 0" },
        // A position with no legal move can only be the newest one, the game's end.
        { Start0 + ";7k/5Q2/6K1/8/8/8/8/8 b - - 0 1", "1:1 1:1 0;1:1 1:1 0" },
        { Start0 + ";7k/6Q1/6K1/8/8/8/8/8 b - - 0 1", "1:1 1:1 0;1:1 1:1 0" },
        { Start0, "9:1 4:3 0" },
        { Start0, "4:1 4:3 7" },
        { Start0, "4:-1 4:3 0" },
        { Start0 + ";4k3/8/8/8/8/8/8/8 w - - 0 1", "1:1 1:1 0;1:1 1:1 0" },
    };

    [Theory]
    [MemberData(nameof(BadSavedGames))]
    public void ASavedGameThatCannotBePlayedIsDeletedLoggedAndANewGameStarts(string boards, string tracks)
    {
        Start(Mode.SingleNew);
        Store.SetString(GameData.ChessBoardArchiveSingle, boards);
        Store.SetString(GameData.ChessMoveTrackArchiveSingle, tracks);
        // Side and level are valid here, so the rejection can only come from the boards or the
        // tracks.
        Store.SetInt(GameData.ChessInvertArchiveSingle, 1);
        Store.SetInt(GameData.ChessLevelArchiveSingle, 3);
        EngineHarness.EnsureEngine();
        errors.Clear();

        Start(Mode.SingleArchive);

        Assert.False(Store.HasKey(GameData.ChessBoardArchiveSingle));
        Assert.False(Store.HasKey(GameData.ChessMoveTrackArchiveSingle));
        // The level goes with the board, so nothing of the rejected game remains to be combined
        // with a later one.
        Assert.False(Store.HasKey(GameData.ChessLevelArchiveSingle));
        Assert.Contains(errors, e => e.Contains("saved game", StringComparison.Ordinal));
        Assert.Equal(Start0, FenText);
        Assert.True(ArchiveManager.Instance.CantUndo());
        Assert.False(ShareClass.gameOver);
    }

    [Fact]
    public void APlayableSavedGameStillRestores()
    {
        Start(Mode.SingleNew);
        Store.SetString(GameData.ChessBoardArchiveSingle, "4k3/8/8/8/4P3/8/8/4K3 b - e3 0 1;4k3/8/8/8/8/8/4P3/4K3 w - - 0 1");
        Store.SetString(GameData.ChessMoveTrackArchiveSingle, "4:1 4:3 0;0:0 0:0 0");
        Store.SetInt(GameData.ChessInvertArchiveSingle, 1);
        Store.SetInt(GameData.ChessLevelArchiveSingle, 42);
        EngineHarness.EnsureEngine();
        errors.Clear();

        Start(Mode.SingleArchive);

        Assert.Equal("4k3/8/8/8/4P3/8/8/4K3 b - e3 0 1", FenText);
        // Level 42 is out of range and reads as 0 with one warning, but the game itself is kept: a
        // bad level doesn't make the positions unplayable.
        Assert.Equal(0, GameManager.level);
        Assert.Single(errors, e => e.Contains("Chess_Level_Archive_Single", StringComparison.Ordinal));
    }

    /// <summary>
    /// The save holds three positions but no move record, or just the one for e7e5 (4:6 to 4:4).
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("4:6 4:4 0")]
    public void ASavedGameWithFewerMoveRecordsThanPositionsUndoesToTheStart(string tracks)
    {
        Start(Mode.SingleNew);
        Store.SetString(GameData.ChessBoardArchiveSingle,
            "rnbqkbnr/pppp1ppp/8/4p3/4P3/8/PPPP1PPP/RNBQKBNR w KQkq e6 0 2;rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1;" + Start0);
        Store.SetString(GameData.ChessMoveTrackArchiveSingle, tracks);
        Store.SetInt(GameData.ChessInvertArchiveSingle, 0);
        EngineHarness.EnsureEngine();
        Start(Mode.SingleArchive);

        // Against the engine this steps back two positions at once, past those that have no move
        // record, and must still reach the start.
        ArchiveManager.Instance.Undo();

        Assert.Equal(Start0, FenText);
        Assert.True(ArchiveManager.Instance.CantUndo());
    }

    [Fact]
    public void ASavedGameThatEndedInMateIsKeptNotDeleted()
    {
        // White is mated by the queen on h4 and has no legal move. That is allowed for the newest
        // position, whereas the same thing in an older one gets the save deleted.
        const string mated = "rnb1kbnr/pppp1ppp/8/4p3/6Pq/5P2/PPPPP2P/RNBQKBNR w KQkq - 1 3";
        Start(Mode.DoubleNew);
        Store.SetString(GameData.ChessBoardArchiveDouble, mated + ";rnbqkbnr/pppp1ppp/8/4p3/6P1/5P2/PPPPP2P/RNBQKBNR b KQkq - 0 2");
        Store.SetString(GameData.ChessMoveTrackArchiveDouble, "3:7 7:3 0;4:6 4:4 0");
        errors.Clear();

        Start(Mode.DoubleArchive);

        Assert.Equal(mated, FenText);
        Assert.DoesNotContain(errors, e => e.Contains("deleted", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(42)]
    [InlineData(int.MaxValue)]
    [InlineData(-1)]
    public void AStoredLevelOutOfRangePlaysLevelZeroAndTheEngineAnswers(int stored)
    {
        // The start is held back so that the stored level and side are in place before the game
        // reads them.
        Start(Mode.SingleNew, runStart: false);
        Store.SetInt("Level", stored);
        Store.SetInt("Color", 1);
        EngineHarness.EnsureEngine();
        errors.Clear();

        // The engine opens the game: its first move must come, and the lock end.
        Host.StepSeconds(0.1f);
        Assert.True(Popups.PlaySetup());
        Assert.Equal(0, GameManager.level);
        // Level 0 searches to depth 1, so the bad number never reaches the engine as a depth.
        Assert.Equal(1, AI.Instance.GetDepth());
        // The player has Black, so Black to move with the lock off means the engine has made its
        // opening move.
        Assert.True(GameHarness.Host.StepUntilWithin(() => GameManager.fen?.black == true && !ShareClass.AIThinking, 10f));
        Assert.Single(errors, e => e.Contains("\"Level\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Theme 11, Level 8 and ChessPiecesUser 3 are in range and must come back unchanged with no
    /// warning. LevelUnlock falls back to 1 instead of 0, because 0 is itself out of its range.
    /// </summary>
    [Theory]
    [InlineData("Theme", 99, 0)]
    [InlineData("Theme", -1, 0)]
    [InlineData("Theme", 11, 11)]
    [InlineData("Level", 9, 0)]
    [InlineData("Level", 8, 8)]
    [InlineData("Hint", -3, 0)]
    [InlineData("Undo", int.MinValue, 0)]
    [InlineData("LevelUnlock", 0, 1)]
    [InlineData("LevelUnlock", 10, 1)]
    [InlineData("View", 3, 0)]
    [InlineData("Ending_Option_Select", 4, 0)]
    [InlineData("Game_Won_Single", -1, 0)]
    [InlineData("Signin_Day", 7, 0)]
    [InlineData("ChessPiecesUser", 4, 0)]
    [InlineData("ChessPiecesUser", 3, 3)]
    public void StoredValuesOutOfRangeReadAsTheirDefaultLoggedOnce(string key, int stored, int read)
    {
        Start(Mode.SingleNew, runStart: false);
        Store.SetInt(key, stored);
        errors.Clear();
        // Reads twice, because the second read of a bad value must give the same default without
        // logging again.
        for (int i = 0; i < 2; i++)
        {
            // ChessPiecesUserMode is a static that this call fills from the store, so it has to
            // run before the switch reads it.
            Strategy.GetProperty();
            int value = key switch
            {
                "Theme" => GameData.Theme,
                "Level" => GameData.Level,
                "Hint" => GameData.Hint,
                "Undo" => GameData.Undo,
                "LevelUnlock" => GameData.LevelUnlock,
                "View" => (int)GameData.View,
                "Ending_Option_Select" => GameData.EndingOptionSelect,
                "Game_Won_Single" => GameData.GameWonSingle,
                "Signin_Day" => GameData.SigninDay,
                _ => Strategy.ChessPiecesUserMode,
            };
            Assert.Equal(read, value);
        }
        Assert.Equal(stored == read ? 0 : 1, errors.Count(e => e.Contains("\"" + key + "\"", StringComparison.Ordinal)));
        // The static would otherwise keep 3 from the last case and carry it into later tests.
        Strategy.ChessPiecesUserMode = 0;
    }

    [Fact]
    public void StoredUnlockSetsKeepOnlyIndexesOfTheirTables()
    {
        Start(Mode.SingleNew, runStart: false);
        Store.SetString(GameData.ThemeUnlockArchive, "0;99;-1;4;x");
        Store.SetString(GameData.MedalArchive, "8;9;2147483647;3");
        ArchiveManager.Instance.themeSet = null;
        ArchiveManager.Instance.medalSet = null;
        errors.Clear();
        // 99, -1 and x are dropped. The default themes 0, 1 and 2 are not merged into a stored
        // set, so 1 and 2 stay locked.
        Assert.Equal([0, 4], ArchiveManager.Instance.GetThemeSet().Order());
        Assert.Equal([3, 8], ArchiveManager.Instance.GetMedalSet().Order());
        // One line per dropped entry: three themes, plus medals 9 and 2147483647.
        Assert.Equal(5, errors.Count);
        // Drops the sets built from bad data, so the next reader loads them from the store again.
        ArchiveManager.Instance.themeSet = null;
        ArchiveManager.Instance.medalSet = null;
    }

    [Fact]
    public void AStoredThemeOutOfRangeStillDrawsTheBoardAndPieces()
    {
        Start(Mode.SingleNew, runStart: false);
        Store.SetInt("Theme", 99);
        AssetManager.Instance.RefreshChess();
        Assert.NotNull(AssetManager.Instance.GetChess(ChessType.Queen, false));
        Assert.NotNull(AssetManager.Instance.GetChess(ChessType.King, true));
        // The path ends in the theme index, so _0 shows that 99 fell back to theme 0 before the
        // pieces were loaded.
        Assert.EndsWith("_0", AssetManager.Instance.path, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APositionTheEngineRefusesEndsTheRequestWithATipAndANewGame(bool hint)
    {
        Start(Mode.SingleNew);
        EngineHarness.EnsureEngine();

        // Set up past every check, as a damaged game in memory would be: black to move, no black king.
        Setup("8/8/8/8/8/8/8/4K3 b - - 0 1");
        List<string> tips = [];
        ShareEvent.OnGameTip += tips.Add;
        errors.Clear();
        // Both ways of asking the engine are covered. A move request runs with the lock set, so it
        // is set by hand here to show that a refusal releases it.
        if (hint)
        {
            AI.Instance.SendHint();
        }
        else
        {
            ShareClass.AIThinking = true;
            AI.Instance.SendFen();
        }

        // No frame is stepped since the request, so the refusal, the tip and the new game must all
        // be complete when the call returns.
        Assert.False(ShareClass.AIThinking);
        Assert.Equal([AI.RefusedKey], tips);
        Assert.Contains(errors, e => e.Contains("refused", StringComparison.Ordinal));
        Assert.Equal(Start0, FenText);

        // The engine is still there for the new game.
        Move("e2e4");
        // White to move again after e2e4 means that Black's reply came from the engine.
        Assert.True(GameHarness.Host.StepUntilWithin(() => GameManager.fen!.black == false && !ShareClass.AIThinking, 10f));
    }

    [Theory]
    [InlineData(Mode.DoubleNew, false)]
    [InlineData(Mode.SingleNew, false)]
    [InlineData(Mode.SingleNew, true)]
    public void AFailedEngineStartIsLoggedOnceAndANewGameStillStarts(Mode mode, bool black)
    {
        Start(mode);
        EngineHarness.EnsureEngine();
        // Waits for the real start to finish, so the task kept below is a completed one and can be
        // put back unchanged.
        Assert.True(AI.WaitForEngine());
        // A failed task stands in for the engine's start, and the returned one is kept for the
        // finally block.
        System.Threading.Tasks.Task? real = AI.SwapEngineStartForTests(
            System.Threading.Tasks.Task.FromException(new InvalidOperationException("no room for the tables")));
        try
        {
            List<string> tips = [];
            ShareEvent.OnGameTip += tips.Add;
            errors.Clear();
            GameData.Color = black;
            // Against the engine this move calls for a reply, so the failure is met in mid-game as
            // well as at the new games below.
            Move("e2e4");
            Host.StepSeconds(1f);
            // Two new games in a row must still end in one clean start position, with an empty
            // record and no lock.
            Controller.NewGame();
            Controller.NewGame();
            Host.StepSeconds(1.5f);

            // This holds for Black too: with no engine to open the game, the board stays at the
            // start.
            Assert.Equal(Start0, FenText);
            Assert.Empty(ArchiveManager.Instance.record.fen);
            // The colour setting turns the board only against the engine; with two players it has
            // no effect.
            Assert.Equal(black && mode == Mode.SingleNew, GameManager.invert);
            Assert.False(ShareClass.AIThinking);
            // Several requests run into the failed start, but it is logged once.
            Assert.Single(errors, e => e.Contains("did not start", StringComparison.Ordinal));
            if (mode == Mode.DoubleNew)
            {
                // Two players need no engine, so they are not told about it, although the failure
                // is still logged.
                Assert.Empty(tips);
            }
            else
            {
                Assert.Contains(AI.NoEngineKey, tips);
            }
        }
        finally
        {
            // The engine is shared by the whole test process, so without this the later tests
            // would find it failed.
            AI.SwapEngineStartForTests(real);
            GameData.Color = false;
        }
    }
}
