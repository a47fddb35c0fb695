namespace Chess.Foundation;

/// <summary>The purpose of the rewarded video asked for last (<see cref="AdManager.rewardType"/>).</summary>
public enum RewardType
{
    Hint = 0,
    Undo = 1,
    UnlockTheme = 2,
    Next = 3,
    Daily = 4,
    WheelDouble = 5,
    WheelSpin = 6,
    WinReward = 7,
    UnlockLevel = 8,
    Shop = 9,
    TaskRefresh = 10,
    SwapSide = 11,
}
