using Chess.Foundation;
using Chess.Foundation.Analytics;
using Chess.Game;
using Chess.Game.PlayScene;
using Chess.Training;
using Platform.Saves;

namespace Chess.Screens;

/// <summary>
/// What a result counts: the statistics and the analytics of a game's end, and what a
/// single-player win gives (the next level opened, the level's medal). The result popups count at
/// their showing; a game the rules ended that is kept before its popup showed is counted by the
/// same steps where it is kept, so whatever replaces it later the result stays counted, and what
/// the win gave is kept with it for the popup to show.
/// </summary>
public static class ResultCount
{
    /// <summary>What counting a win gave, for its popup to show.</summary>
    [Flags]
    public enum Gains
    {
        None = 0,

        /// <summary>The next engine level was opened.</summary>
        Level = 1,

        /// <summary>The level's medal was earned.</summary>
        Medal = 2,
    }

    /// <summary>The game a result belongs to: its mode, whether black is to move (the loser of a mate), the engine level.</summary>
    public readonly record struct Game(Mode Mode, bool BlackToMove, int Level)
    {
        public static Game Current => new(ShareClass.mode, GameManager.fen?.black == true, GameManager.level);

        public bool Single => Mode is Mode.SingleNew or Mode.SingleArchive;

        public bool Double => Mode is Mode.DoubleNew or Mode.DoubleArchive;

        public bool Puzzle => Mode == Mode.Ending;
    }

    /// <summary>
    /// Counts the result of the popup <paramref name="result"/> (victory, defeat or draw) for
    /// <paramref name="game"/>; returns what a win gave.
    /// </summary>
    public static Gains Count(DialogType result, Game game)
    {
        switch (result)
        {
            case DialogType.Victory:
                return Victory(game);
            case DialogType.Defeat:
                Defeat(game);
                break;
            case DialogType.Draw:
                Draw(game);
                break;
        }

        return Gains.None;
    }

    /// <summary>Whether the player is in the level-lock cohort.</summary>
    private static bool LockCohort => Store.GetInt("LockTestUser") == 1;

    private static Gains Victory(Game game)
    {
        if (game.Single)
        {
            GameData.WinSingleGameCount++;
            AnalyticsManager.AttributionReport();
            AnalyticsManager.GameResult("win");
            AnalyticsManager.TestDiffLevelResult2("win", game.Level);
            AnalyticsManager.PlayerWin(game.Level);
            GameData.GameWonSingle++;
            GameData.GamePlayedSingle++;
        }
        else if (game.Double)
        {
            GameData.GamePlayedDouble++;

            // The side to move is the one that lost.
            if (game.BlackToMove)
            {
                GameData.WhiteWonDouble++;
            }
            else
            {
                GameData.BlackWonDouble++;
            }
        }
        else if (game.Puzzle)
        {
            int group = ShareClass.endingLimit;
            GameData.SetGameWonInMove(group, GameData.GetGameWonInMove(group) + 1);
        }

        AnalyticsManager.GameEnd();
        return game.Single ? LevelUnlockAndMedal(game.Level) : Gains.None;
    }

    /// <summary>
    /// A single-player win at the highest open level opens the next one (in the level-lock
    /// cohort), and a first win at a level earns its medal.
    /// </summary>
    private static Gains LevelUnlockAndMedal(int level)
    {
        Gains gains = Gains.None;
        if (LockCohort && level <= 7 && GameData.LevelUnlock == level + 1)
        {
            GameData.LevelUnlock++;
            gains |= Gains.Level;
        }

        if (!ArchiveManager.Instance.GetMedalSet().Contains(level))
        {
            ArchiveManager.Instance.CompleteMedal(level);
            gains |= Gains.Medal;
        }

        return gains;
    }

    private static void Defeat(Game game)
    {
        AnalyticsManager.PuzzleFail();
        if (game.Single)
        {
            AnalyticsManager.TestDiffLevelResult2("lose", game.Level);
            AnalyticsManager.GameResult("lose");
            GameData.GamePlayedSingle++;
            GameData.GameLostSingle++;
        }
        else if (game.Double)
        {
            GameData.GamePlayedDouble++;
        }

        AnalyticsManager.GameEnd();
    }

    private static void Draw(Game game)
    {
        if (game.Single)
        {
            AnalyticsManager.GameResult("draw");
            AnalyticsManager.TestDiffLevelResult2("draw", game.Level);
            GameData.GamePlayedSingle++;
            GameData.GameDrawSingle++;
        }
        else if (game.Double)
        {
            GameData.GamePlayedDouble++;
            GameData.GameDrawDouble++;
        }

        AnalyticsManager.GameEnd();
    }
}
