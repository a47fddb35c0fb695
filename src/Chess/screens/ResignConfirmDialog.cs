using Chess.Foundation;
using Chess.Foundation.Dialogs;
using Chess.Game;

namespace Chess.Screens;

/// <summary>Confirms a resignation: the result shows at once, without the game-complete event.</summary>
public class ResignConfirmDialog : ConfirmDialog
{
    public void OnYesBtnClick()
    {
        Hide();

        // A game that is over has been counted already.
        if (ShareClass.gameOver)
        {
            return;
        }

        ShareClass.resign = true;
        DialogManager.Find()?.Show(ShareClass.Single ? DialogType.Defeat : DialogType.Victory);
        GameManager.CompleteGame();
    }

    public void OnCancelBtnClick() => Hide();
}
