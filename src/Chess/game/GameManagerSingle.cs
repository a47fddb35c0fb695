namespace Chess;

/// <summary>The controller of a game against the engine.</summary>
public class GameManagerSingle : GameManager
{
    protected override void OnCreate() => Subscribe();

    protected override void OnStart() => Begin();

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>Wires the handlers in the order the move pipeline relies on.</summary>
    public void Subscribe()
    {
        AssetManager.Instance.RefreshChess();
        ShareEvent.OnPromoteOver += OnPromoteOver;
        ShareEvent.OnBeforeChessMove += ArchiveManager.Instance.Record;
        ShareEvent.OnBeforeChessMove += OnBeforeChessMove;
        ShareEvent.OnChessMove += OnChessMove;
        ShareEvent.OnChessMove += TurnAround;
        ShareEvent.OnAfterChessMove += OnAfterChessMove;
        ShareEvent.OnAfterChessMove += ChessPath.Instance.RefreshTerritory;
        ShareEvent.OnAfterChessMove += Simulator.Instance.VictoryCheckSingle;
        ShareEvent.OnAfterChessMove += AI.Instance.SendFenDelay;
        ShareEvent.OnAfterChessMoveAnim += AIMoveCloseIO;
        ShareEvent.OnDialogShow += OnDialogShow;
        ShareEvent.OnTarrowickReturn += AI.Instance.OnTarrowickReturnAI;
        ShareEvent.OnTarrowickReturn += AI.Instance.OnTarrowickReturnHint;
        ShareEvent.OnLastMoveSettingChange += OnLastMoveSettingChange;
        ShareEvent.OnMarkAttackedChange += ChessPath.Instance.OnMarkAttackedChange;
        ShareEvent.OnRewardFinish += AI.Instance.OnRewardFinish;
        ShareEvent.OnRewardFinish += ArchiveManager.Instance.OnRewardFinish;
    }

    public void Unsubscribe()
    {
        ShareEvent.OnPromoteOver -= OnPromoteOver;
        ShareEvent.OnBeforeChessMove -= ArchiveManager.Instance.Record;
        ShareEvent.OnBeforeChessMove -= OnBeforeChessMove;
        ShareEvent.OnChessMove -= OnChessMove;
        ShareEvent.OnChessMove -= TurnAround;
        ShareEvent.OnAfterChessMove -= OnAfterChessMove;
        ShareEvent.OnAfterChessMove -= ChessPath.Instance.RefreshTerritory;
        ShareEvent.OnAfterChessMove -= Simulator.Instance.VictoryCheckSingle;
        ShareEvent.OnAfterChessMove -= AI.Instance.SendFenDelay;
        ShareEvent.OnAfterChessMoveAnim -= AIMoveCloseIO;
        ShareEvent.OnDialogShow -= OnDialogShow;
        ShareEvent.OnTarrowickReturn -= AI.Instance.OnTarrowickReturnAI;
        ShareEvent.OnTarrowickReturn -= AI.Instance.OnTarrowickReturnHint;
        ShareEvent.OnLastMoveSettingChange -= OnLastMoveSettingChange;
        ShareEvent.OnMarkAttackedChange -= ChessPath.Instance.OnMarkAttackedChange;
        ShareEvent.OnRewardFinish -= AI.Instance.OnRewardFinish;
        ShareEvent.OnRewardFinish -= ArchiveManager.Instance.OnRewardFinish;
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
