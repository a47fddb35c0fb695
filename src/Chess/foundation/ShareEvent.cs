/*
 * Pairs static delegate fields with methods that raise them: a subscriber adds its handler to a
 * field, and the code with news calls the matching method. A raise is synchronous, so the caller
 * continues only after the last handler returns, and with no subscriber it does nothing. An
 * exception in a handler skips the handlers after it and reaches the caller. The fields live as
 * long as the process, so a handler keeps its target object alive until it is removed; Wire adds
 * or removes it by one flag.
 */
using Chess.Foundation.Analytics;
using Chess.Foundation.Dialogs;
using Chess.Game.PlayScene;
using Chess.Training;

namespace Chess.Foundation;

/// <summary>
/// The process-wide event hub. Subsystems talk through these events instead of holding
/// references to each other. Handlers run in subscription order on the main thread; a raise
/// calls the handlers subscribed when it began (delegates are immutable snapshots).
/// </summary>
public static class ShareEvent
{
    /// <summary>
    /// These are plain fields, not C# events: subscribe with += or Wire, since = would drop the
    /// other subscribers. A handler added twice runs twice per raise, and one removal takes off
    /// only one of them.
    /// </summary>
    public static Action? OnRewardShow;
    public static Action? OnRewardLoadSuccess;
    public static Action? OnRewardFinish;
    public static Action? OnOpenAdLoaded;
    public static Action? OnOpenAdClose;
    public static Action? OnLastMoveSettingChange;
    public static Action<int>? OnLanguageChange;
    public static Action? OnScreenSizeChange;
    public static Action? OnMarkAttackedChange;
    public static Action<Dialog>? OnDialogShow;
    public static Action<string>? OnGameTip;
    public static Action<Dialog>? OnDialogHide;
    public static Action? OnBeforeChessMove;
    public static Action? OnChessMove;
    public static Action? OnAfterChessMove;
    public static Action? OnAfterChessMoveAnim;
    public static Action<int>? OnTarrowickReturn;
    public static Action? OnHintRefused;
    public static Action? OnBeforeRefreshByFen;
    public static Action? OnRefreshByFen;
    public static Action? OnScreenRotation;
    public static Action? OnThemeChange;
    public static Action<int>? OnEndingLevelItemClick;
    public static Action? OnSignIn;
    public static Action<int>? OnHintCountChange;
    public static Action<int>? OnUndoCountChange;
    public static Action<int>? OnHintCountAdd;
    public static Action<int>? OnUndoCountAdd;
    public static Action? OnWheelCountDown;
    public static Action<int>? OnTaskRefreshBtnClick;
    public static Action? OnTaskCollectBtnClick;
    public static Action? OnPromoteOver;
    public static Action? OnAfterAttackChess;
    public static Action? OnAfterCastling;
    public static Action? OnAfterEnPassant;
    public static Action<int>? OnCompleteGame;
    public static Action<MsgBtnType>? OnMsgBtnClick;
    public static Action? OnClickBoard;

    /// <summary>
    /// AdManager.ShowReward raises this before it asks its client for the video, so it does not
    /// prove that one came on screen.
    /// </summary>
    public static void RewardShow() => OnRewardShow?.Invoke();

    public static void RewardLoadSuccess() => OnRewardLoadSuccess?.Invoke();

    /// <summary>
    /// Carries no purpose; AdManager.ShowRewardFor stores that in AdManager.rewardType before it
    /// shows the video.
    /// </summary>
    public static void RewardFinish() => OnRewardFinish?.Invoke();

    /// <summary>
    /// AdManager has stored the ad and attached its callbacks by now, so a handler may show it at
    /// once. When no ad loads, this is not raised.
    /// </summary>
    public static void OpenAdLoaded() => OnOpenAdLoaded?.Invoke();

    public static void OpenAdClose() => OnOpenAdClose?.Invoke();

    public static void LastMoveSettingChange() => OnLastMoveSettingChange?.Invoke();

    public static void LanguageChange(int value) => OnLanguageChange?.Invoke(value);

    public static void ScreenSizeChange() => OnScreenSizeChange?.Invoke();

    /// <summary>
    /// The field says Mark where this method says Mask; search for both names when tracing this
    /// notice.
    /// </summary>
    public static void MaskAttackedChange() => OnMarkAttackedChange?.Invoke();

    public static void DialogShow(Dialog dialog) => OnDialogShow?.Invoke(dialog);

    public static void GameTip(string text) => OnGameTip?.Invoke(text);

    public static void DialogHide(Dialog dialog) => OnDialogHide?.Invoke(dialog);

    /// <summary>
    /// Nothing here enforces the order of the move notices; it is the order in which callers raise
    /// them.
    /// </summary>
    public static void BeforeChessMove() => OnBeforeChessMove?.Invoke();

    public static void ChessMove() => OnChessMove?.Invoke();

    public static void AfterChessMove() => OnAfterChessMove?.Invoke();

    public static void AfterChessMoveAnim() => OnAfterChessMoveAnim?.Invoke();

    public static void TarrowickReturn(int value) => OnTarrowickReturn?.Invoke(value);

    /// <summary>
    /// RefreshByFen does not raise this itself, so a caller that needs both must call this one
    /// first.
    /// </summary>
    public static void BeforeRefreshByFen() => OnBeforeRefreshByFen?.Invoke();

    public static void RefreshByFen()
    {
        // The hint mark goes with every rebuild, whether anyone listens or not.
        PropButton.hinting = false;
        // Handlers run after the reset, so a hinting flag that one of them sets is kept.
        OnRefreshByFen?.Invoke();
    }

    public static void ScreenRotation() => OnScreenRotation?.Invoke();

    public static void ThemeChange() => OnThemeChange?.Invoke();

    public static void EndingLevelItemClick(int index)
    {
        OnEndingLevelItemClick?.Invoke(index);
        // Runs after the handlers, so it sees the state they left; it is not given the index.
        AnalyticsManager.PlayPuzzleAt();
    }

    public static void SignIn() => OnSignIn?.Invoke();

    public static void HintCountChange(int value) => OnHintCountChange?.Invoke(value);

    public static void UndoCountChange(int value) => OnUndoCountChange?.Invoke(value);

    /// <summary>
    /// Independent of HintCountChange: raising one does not raise the other.
    /// </summary>
    public static void HintCountAdd(int value) => OnHintCountAdd?.Invoke(value);

    public static void UndoCountAdd(int value) => OnUndoCountAdd?.Invoke(value);

    public static void WheelCountDown() => OnWheelCountDown?.Invoke();

    public static void TaskRefreshBtnClick(int value) => OnTaskRefreshBtnClick?.Invoke(value);

    public static void TaskCollectBtnClick() => OnTaskCollectBtnClick?.Invoke();

    /// <summary>The engine refused a hint request, which will therefore never be answered.</summary>
    public static void HintRefused() => OnHintRefused?.Invoke();

    public static void PromoteOver() => OnPromoteOver?.Invoke();

    public static void AfterAttackChess() => OnAfterAttackChess?.Invoke();

    public static void AfterCastling() => OnAfterCastling?.Invoke();

    public static void AfterEnPassant() => OnAfterEnPassant?.Invoke();

    public static void CompleteGame(int value) => OnCompleteGame?.Invoke(value);

    /// <summary>
    /// Passes only the button's type, so a handler cannot tell from it which dialog was answered.
    /// </summary>
    public static void MsgBtnClick(MsgBtnType type) => OnMsgBtnClick?.Invoke(type);

    public static void ClickBoard() => OnClickBoard?.Invoke();

    /// <summary>
    /// Subscribes <paramref name="handler"/> to <paramref name="hook"/> when <paramref name="on"/>,
    /// else takes it off: one list of these serves both, so adding and removing cannot drift apart.
    /// </summary>
    public static void Wire<T>(bool on, ref T? hook, T handler)
        where T : Delegate =>
        hook = (T?)(on ? Delegate.Combine(hook, handler) : Delegate.Remove(hook, handler));
}
