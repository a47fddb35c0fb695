using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Analytics;
using Chess.Training;
using Platform.UI;

namespace Chess.Screens;

/// <summary>The loss: counts it and offers a replay, an undo by video, or the next puzzle by video.</summary>
public class DefeatDialog : ResultDialog
{
    protected override void ShowStep()
    {
        SoundAndCleanArchive("defeat");
        RefreshButtons();
        BannerIn3D(true);
        CountUnlessCounted(DialogType.Defeat);

        Subscribe();
    }

    /// <summary>The button row of a loss; a resignation offers no undo.</summary>
    internal static void LayOut(ResultDialog dialog, bool noUndo)
    {
        RectTransform?[] all = [dialog.replay, dialog.menu, dialog.undo, dialog.next];
        if (ShareClass.mode == Mode.Ending)
        {
            if (NextPuzzleExists)
            {
                dialog.Lay(all, [dialog.replay, dialog.next, dialog.menu], -350f, 350f);
            }
            else
            {
                dialog.Lay(all, [dialog.replay, dialog.menu], -250f, 250f);
            }
        }
        else if (noUndo)
        {
            dialog.Lay(all, [dialog.replay, dialog.menu], -250f, 250f);
        }
        else
        {
            dialog.Lay(all, [dialog.replay, dialog.undo, dialog.menu], -350f, 350f);
        }
    }

    private void RefreshButtons() => LayOut(this, ShareClass.resign);

    public void OnUndoBtnClick() => UndoByVideo("lose");

    /// <summary>The next puzzle, paid by a rewarded video.</summary>
    public void OnNextBtnClick()
    {
        AdManager.ShowRewardFor(RewardType.Next, () => AnalyticsManager.PuzzleRewardsShow("next"));
    }

    protected override void OnRewardFinish()
    {
        switch (AdManager.rewardType)
        {
            case RewardType.Next:
                NextPuzzleAfterVideo();
                break;
            case RewardType.Undo:
                Hide();
                break;
        }
    }
}
