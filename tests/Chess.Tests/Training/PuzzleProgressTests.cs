/*
 * Plays one mate-in-one puzzle to a win or a loss and checks what the result popup leaves in the
 * saved progress. Play sets up the group, the unlock count and the puzzle, makes the single move
 * and waits for the popup, which Shown then returns. A win has to count for the group and open the
 * next puzzle only when it was the current one; a skip by video moves on without counting a win.
 */
using Chess.Foundation;
using Chess.Foundation.Analytics;
using Chess.Foundation.Assets;
using Chess.Foundation.Dialogs;
using Chess.Screens;
using Chess.Templates;
using Chess.Training;
using Platform.Saves;

namespace Chess.Tests.Training;

/// <summary>The progress a puzzle's result popup keeps: the unlock count and the wins of the group.</summary>
public sealed class PuzzleProgressTests : TrainingTest
{
    // Rh8 mates at once; Rh2 lets the one move of a mate in one go by.
    private const string MateInOne = "k7/8/1K6/8/8/8/8/7R w - - 0 1";

    private Dialog? Shown => DialogManager.Find()?.CurrentDialog;

    private void Play(int unlock, int index, bool win)
    {
        Boot(portrait: true);
        // Twenty copies, so that the puzzles played, up to index 10, have a next one to open.
        AssetManager.Instance.endings[0] = [.. Enumerable.Repeat(MateInOne, 20)];
        // The group is stored first because the unlock count is kept for each group separately.
        Store.SetInt("Ending_Option_Select", 0);
        GameData.EndingLevelUnlock = unlock;
        ShareClass.mode = Mode.Ending;
        ShareClass.endingLimit = 0;
        ShareClass.endingLevel = index;
        Load(EndingSceneTemplate.Scene);
        Move(win ? "h1h8" : "h1h2");
        Host.StepSeconds(1.5f);
    }

    /// <summary>
    /// Winning puzzle 3 with three solved raises the count to 4; winning puzzle 7 again with ten
    /// solved leaves it at 10, and the PuzzleWin1 event is logged only in the first case.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 4)]
    [InlineData(10, 7, 10)]
    public void A_win_of_the_current_puzzle_opens_the_next_and_every_win_is_counted(int unlock, int index, int after)
    {
        Play(unlock, index, win: true);
        Assert.IsType<VictoryDialog>(Shown);
        Assert.Equal(after, GameData.EndingLevelUnlock);
        Assert.Equal(1, GameData.GetGameWonInMove(0));
        string log = File.Exists(JsonLineAnalyticsService.LogPath) ? File.ReadAllText(JsonLineAnalyticsService.LogPath) : "";
        Assert.Equal(after > unlock, log.Contains("\"PuzzleWin1\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The count becomes the larger of its old value and index + 1: skipping puzzle 2 keeps 10,
    /// skipping puzzle 10 gives 11.
    /// </summary>
    [Theory]
    [InlineData(10, 2, 10)]
    [InlineData(10, 10, 11)]
    public void A_skip_by_video_plays_the_next_puzzle_and_never_locks_an_open_one(int unlock, int index, int after)
    {
        // The reward video has to be ready before the defeat popup's next button is used.
        Ads.RewardReady = true;
        Play(unlock, index, win: false);
        DefeatDialog defeat = Assert.IsType<DefeatDialog>(Shown);
        defeat.OnNextBtnClick();
        Host.StepSeconds(0.5f);
        Assert.Equal(index + 1, ShareClass.endingLevel);
        Assert.Equal(after, GameData.EndingLevelUnlock);
        Assert.False(ShareClass.gameOver);
        Assert.Equal(0, GameData.GetGameWonInMove(0));
    }
}
