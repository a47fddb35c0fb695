using Chess.Foundation.Analytics;
using Platform.Runtime;
using Platform.Saves;

namespace Chess.Foundation;

/// <summary>The A/B cohort values: written once per install, read at every start.</summary>
public static class Strategy
{
    public static bool HasDifficultyTestUser2;
    public static int DifficultyTestUser2Mode;
    public static int ChessPiecesUserMode;

    /// <summary>Puts a new install into the cohorts; the start-up scene calls it on the first start.</summary>
    public static void FirstInstallInit()
    {
        Store.SetInt("DifficultyTestUser2", 1);
        Store.SetInt("LockTestUser", 1);
        Store.SetInt("NewNetWorkCheckUser", 1);
        Store.SetInt("StatisticsUser", 1);
        ChessPiecesTest();
    }

    /// <summary>Draws the install's 3D piece-set variant.</summary>
    public static void ChessPiecesTest()
    {
        Store.SetInt("ChessPiecesUser", Rand.Range(0, 4));
        AnalyticsManager.TestChessPiecesReport("Player");
    }

    /// <summary>Reads the cohort values into memory; every start.</summary>
    public static void GetProperty()
    {
        HasDifficultyTestUser2 = Store.HasKey("DifficultyTestUser2");
        DifficultyTestUser2Mode = Store.GetInt("DifficultyTestUser2");
        ChessPiecesUserMode = GameData.GetInRange("ChessPiecesUser", 0, 3, 0);
    }
}
