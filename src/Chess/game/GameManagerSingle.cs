namespace Chess;

/// <summary>The controller of a game against the engine.</summary>
public class GameManagerSingle : GameManager
{
    protected override void OnCreate() => Subscribe();

    protected override void OnStart() => Begin();

    protected override void OnDestroy() => Unsubscribe();

    public void Subscribe()
    {
        AssetManager.Instance.RefreshChess();
        Wire(true);
    }

    public void Unsubscribe() => Wire(false);

    /// <summary>The controller's subscriptions, in the order the move pipeline relies on.</summary>
    private void Wire(bool on)
    {
        ShareEvent.Wire(on, ref ShareEvent.OnPromoteOver, OnPromoteOver);
        ShareEvent.Wire(on, ref ShareEvent.OnBeforeChessMove, ArchiveManager.Instance.Record);
        ShareEvent.Wire(on, ref ShareEvent.OnBeforeChessMove, OnBeforeChessMove);
        ShareEvent.Wire(on, ref ShareEvent.OnChessMove, OnChessMove);
        ShareEvent.Wire(on, ref ShareEvent.OnChessMove, TurnAround);
        ShareEvent.Wire(on, ref ShareEvent.OnAfterChessMove, OnAfterChessMove);
        ShareEvent.Wire(on, ref ShareEvent.OnAfterChessMove, ChessPath.Instance.RefreshTerritory);
        ShareEvent.Wire(on, ref ShareEvent.OnAfterChessMove, Simulator.Instance.VictoryCheckSingle);
        ShareEvent.Wire(on, ref ShareEvent.OnAfterChessMove, AI.Instance.SendFenDelay);
        ShareEvent.Wire(on, ref ShareEvent.OnAfterChessMoveAnim, AIMoveCloseIO);
        ShareEvent.Wire(on, ref ShareEvent.OnDialogShow, OnDialogShow);
        ShareEvent.Wire(on, ref ShareEvent.OnTarrowickReturn, AI.Instance.OnTarrowickReturnAI);
        ShareEvent.Wire(on, ref ShareEvent.OnTarrowickReturn, AI.Instance.OnTarrowickReturnHint);
        ShareEvent.Wire(on, ref ShareEvent.OnLastMoveSettingChange, OnLastMoveSettingChange);
        ShareEvent.Wire(on, ref ShareEvent.OnMarkAttackedChange, ChessPath.Instance.OnMarkAttackedChange);
        ShareEvent.Wire(on, ref ShareEvent.OnRewardFinish, AI.Instance.OnRewardFinish);
        ShareEvent.Wire(on, ref ShareEvent.OnRewardFinish, ArchiveManager.Instance.OnRewardFinish);
    }

    /// <summary>Scene start: resume the saved game, or open the setup that starts a new one.</summary>
    public void Begin()
    {
        ResetMt();

        // No game is in play until the restore or the setup's play button: nothing of an earlier
        // game may be taken for this one (or saved over the saved game).
        fen = null;
        if (ShareClass.mode == Mode.SingleArchive)
        {
            InvokeManager.Add(ArchiveManager.Instance.LoadSingle, 0.01f);
        }
        else
        {
            DialogManager.Instance?.Show(DialogType.Opening);
        }
        AdManager.Instance?.TryShowInterstitial();
    }

    /// <summary>After a move animation: the lock ends once it is the human's turn.</summary>
    public void AIMoveCloseIO()
    {
        if (fen != null && fen.black == invert)
        {
            ShareClass.AIThinking = false;
        }
    }
}
