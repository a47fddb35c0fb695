/*
 * Subscribes tasks 12 and 13 to the reward-finished event between Register and CancelRegister, and
 * reports each matching reward to the task manager by index.
 */
using Chess.Foundation;
using Chess.Foundation.Ads;

namespace Chess.Rewards;

/// <summary>A task advanced by a finished rewarded video (a stored undo spent counts as one).</summary>
public class OtherTask : Task
{
    public OtherTask()
    {
    }

    public OtherTask(Task record)
        : base(record)
    {
    }

    private bool Counts => id is 12 or 13;

    public override void Register()
    {
        if (Counts)
        {
            ShareEvent.OnRewardFinish += OnRewardFinish;
        }
    }

    public override void CancelRegister()
    {
        if (Counts)
        {
            ShareEvent.OnRewardFinish -= OnRewardFinish;
        }
    }

    public void OnRewardFinish()
    {
        // Task 12 advances on any reward; task 13 needs rewardType to still read UnlockTheme when
        // the event fires.
        if (id == 12 || AdManager.rewardType == RewardType.UnlockTheme)
        {
            TaskManager.Instance.TaskProgressAdd(index);
        }
    }
}
