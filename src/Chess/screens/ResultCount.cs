namespace Chess;

/// <summary>
/// What a result counts: the statistics and the analytics of a game's end. The result popups
/// count at their showing; a game the rules ended that is kept before its popup showed is counted
/// by the same steps where it is kept, so whatever replaces it later the result stays counted.
/// </summary>
public static class ResultCount
{
    /// <summary>The game a result belongs to: its mode, whether black is to move (the loser of a mate), the engine level.</summary>
    public readonly record struct Game(Mode Mode, bool BlackToMove, int Level)
    {
        public static Game Current => new(ShareClass.mode, GameManager.fen?.black == true, GameManager.level);

        public bool Single => Mode is Mode.SingleNew or Mode.SingleArchive;

        public bool Double => Mode is Mode.DoubleNew or Mode.DoubleArchive;

        public bool Puzzle => Mode == Mode.Ending;
    }

    /// <summary>Counts the result of the popup <paramref name="result"/> (victory, defeat or draw) for <paramref name="game"/>.</summary>
    public static void Count(DialogType result, Game game)
    {
        switch (result)
        {
            case DialogType.Victory:
                Victory(game);
                break;
            case DialogType.Defeat:
                Defeat(game);
                break;
            case DialogType.Draw:
                Draw(game);
                break;
        }
    }

    private static void Victory(Game game)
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
