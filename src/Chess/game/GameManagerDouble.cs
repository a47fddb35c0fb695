using Chess.Foundation;
using Chess.Foundation.Ads;

namespace Chess.Game;

/// <summary>The controller of a two-player game on one device: hints, no engine moves.</summary>
public class GameManagerDouble : GameScreenManager
{
    /// <summary>The controller's subscriptions: a game's, with no engine to answer its moves.</summary>
    protected override void Wire(bool on) => WireGame(on, Simulator.Instance.VictoryCheckSingle, engineMoveEnded: null);

    /// <summary>Scene start: 0.01 s later resume the saved two-player game or begin a new one.</summary>
    public override void Begin()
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
