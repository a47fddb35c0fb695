namespace Chess;

/// <summary>The controller of a two-player game on one device: hints, no engine moves.</summary>
public class GameManagerDouble : GameManager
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
        ShareEvent.OnDialogShow += OnDialogShow;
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
        ShareEvent.OnDialogShow -= OnDialogShow;
        ShareEvent.OnTarrowickReturn -= AI.Instance.OnTarrowickReturnHint;
        ShareEvent.OnLastMoveSettingChange -= OnLastMoveSettingChange;
        ShareEvent.OnMarkAttackedChange -= ChessPath.Instance.OnMarkAttackedChange;
        ShareEvent.OnRewardFinish -= AI.Instance.OnRewardFinish;
        ShareEvent.OnRewardFinish -= ArchiveManager.Instance.OnRewardFinish;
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
