namespace Chess;

/// <summary>The controller of a two-player game on one device: hints, no engine moves.</summary>
public class GameManagerDouble : GameManager
{
    protected override void OnCreate()
    {
        Subscribe();
        GameInPlay.Begin();
    }

    protected override void OnStart() => Begin();

    protected override void OnDestroy()
    {
        Unsubscribe();

        // Leaving the screen is an orderly way out; a quit without the window's close is not.
        GameInPlay.End(keep: ApplicationIsQuitting);
    }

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
        ShareEvent.Wire(on, ref ShareEvent.OnDialogShow, OnDialogShow);
        ShareEvent.Wire(on, ref ShareEvent.OnTarrowickReturn, AI.Instance.OnTarrowickReturnHint);
        ShareEvent.Wire(on, ref ShareEvent.OnLastMoveSettingChange, OnLastMoveSettingChange);
        ShareEvent.Wire(on, ref ShareEvent.OnMarkAttackedChange, ChessPath.Instance.OnMarkAttackedChange);
        ShareEvent.Wire(on, ref ShareEvent.OnRewardFinish, AI.Instance.OnRewardFinish);
        ShareEvent.Wire(on, ref ShareEvent.OnRewardFinish, ArchiveManager.Instance.OnRewardFinish);
    }

    /// <summary>Scene start: 0.01 s later resume the saved two-player game or begin a new one.</summary>
    public void Begin()
    {
        ResetMt();
        fen = null;
        InvokeManager.Add(StartOrRestore, 0.01f);
        AdManager.Instance?.TryShowInterstitial();
    }

    private void StartOrRestore()
    {
        if (ShareClass.mode == Mode.DoubleArchive)
        {
            ArchiveManager.Instance.LoadDouble();
            return;
        }
        ShareClass.gameOver = false;
        invert = false;
        fen = new Fen();
        ArchiveManager.Instance.DeleteArchive();
        gp?.RefreshViewByFen();
        Simulator.Instance.checkList.Clear();
        GameData.Instance.NewGame();
    }
}
