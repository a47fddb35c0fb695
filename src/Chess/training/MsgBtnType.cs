namespace Chess.Training;

/// <summary>The lesson chat buttons.</summary>
public enum MsgBtnType
{
    Next = 0,
    TryAgain = 1,
    Skip = 2,
    Leave = 3,
    NextStep = 4,
}
