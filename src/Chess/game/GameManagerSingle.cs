using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Dialogs;

namespace Chess.Game;

/// <summary>The controller of a game against the engine.</summary>
public class GameManagerSingle : GameScreenManager
{
    /// <summary>The controller's subscriptions: those of every game against the engine, with its own victory check.</summary>
    protected override void Wire(bool on) => WireGame(on, Simulator.Instance.VictoryCheckSingle, AIMoveCloseIO);

    /// <summary>Scene start: resume the saved game, or open the setup that starts a new one.</summary>
    public override void Begin()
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
