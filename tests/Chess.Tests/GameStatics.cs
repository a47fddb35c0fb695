/*
 * Returns static state that outlives a single test to fixed values, so that tests sharing a
 * process do not inherit it from one another. Reset drops event subscribers, empties shared
 * collections, sets flags and counters, swaps in new service objects and leaves the reward classes
 * to their own reset. Run after objects are built, it would also cut the subscriptions they had
 * just made. DeleteFolder is the cleanup side and touches the disk only.
 */
using System.Reflection;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Analytics;
using Chess.Foundation.App;
using Chess.Foundation.Localization;
using Chess.Foundation.Scenes;
using Chess.Game;
using Chess.Game.PlayScene;
using Chess.Marlowen;
using Chess.Tests.Rewards;
using Chess.Training;
using Chess.Training.Lessons;
using Platform.Storage;

namespace Chess.Tests;

/// <summary>
/// The game's process-wide statics put back to their launch values; every test base calls
/// <see cref="Reset"/> before it builds anything.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        // Reflection picks up a public static delegate field added to ShareEvent later without a
        // change here; the type test below leaves its other fields alone.
        foreach (FieldInfo field in typeof(ShareEvent).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (typeof(Delegate).IsAssignableFrom(field.FieldType))
            {
                field.SetValue(null, null);
            }
        }

        InvokeManager.callList.Clear();
        ShareClass.closeIO = false;
        ShareClass.guide = false;
        ShareClass.teach = false;
        ShareClass.gameOver = false;
        ShareClass.AIThinking = false;
        ShareClass.resign = false;
        ShareClass.screenSize = default;
        ShareClass.mode = Mode.Teach;
        ShareClass.endingLimit = 0;
        ShareClass.endingLevel = 0;
        GameManager.fen = null;
        GameManager.level = 0;
        GameManager.invert = false;
        GameManager.dontAsk = false;
        GameManager.stayGrid = null;
        GameManagerGuide.step = 0;
        GameManagerGuide.part = 0;
        EndingLevelPanel3D.scale = 1f;
        TeachManager.type = TeachType.Castle;
        PropButton.hinting = false;
        AI.move = -1;
        AI.isHint = false;
        Strategy.HasDifficultyTestUser2 = false;
        Strategy.DifficultyTestUser2Mode = 0;
        Strategy.ChessPiecesUserMode = 0;
        AnalyticsManager.FirstShowed = false;
        AnalyticsManager.service = new JsonLineAnalyticsService();
        GameData._CompleteAdDisplayCount = -1;
        SceneManager.sc = null;
        SceneManager.ao = null;
        StandInAdService.Shared = new StandInAdService();
        AdManager.adPause = false;
        AdManager.rewardType = RewardType.Hint;
        ApplicationManager.press = false;
        ApplicationManager.rewardFinish = false;
        ApplicationManager.rewardLoaded = false;
        ScreenManager.view = false;
        Board.dead.Clear();
        // Clears the slots in place, so code holding this array sees them empty too.
        Array.Clear(Board.chesses);
        Rewards.RewardStatics.Reset();

        // Other tests of the process may have left another language or tables from another folder.
        LanguageService.Instance.CurrentLanguage = LanguageType.DE;
        // Going through DE makes this assignment a change of value whichever language was current
        // before.
        LanguageService.Instance.CurrentLanguage = LanguageType.EN;
    }

    /// <summary>Removes a test's data folder; one still held open by the platform is left.</summary>
    public static void DeleteFolder(string dir)
    {
        DataFolder.Override(null);
        try
        {
            // A folder that is already gone passes too, since DirectoryNotFoundException is an
            // IOException; an UnauthorizedAccessException still reaches the caller.
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
