using Chess.Foundation.Assets;

namespace Chess.Game;

/// <summary>
/// The controller of the game screen, against the engine or for two players: its subscriptions
/// live with the scene, and the game in play is kept from the scene's creation to its end.
/// </summary>
public abstract class GameScreenManager : GameManager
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

    /// <summary>Scene start: resume the saved game or begin a new one.</summary>
    public abstract void Begin();

    /// <summary>The controller's subscriptions, on or off.</summary>
    protected abstract void Wire(bool on);
}
