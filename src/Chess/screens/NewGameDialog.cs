using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Game;

namespace Chess.Screens;

/// <summary>Asks before the game in play is dropped for a new one.</summary>
public class NewGameDialog : ConfirmDialog
{
    public void OnYesBtnClick()
    {
        // An interstitial is a break between games, never right after a finished one.
        if (!ShareClass.gameOver)
        {
            AdManager.Instance?.TryShowInterstitial();
        }

        GameManager.Find()?.NewGame();
        GameData.Instance.NewGame();
        Hide();
    }
}
