using Chess.Foundation;
using Chess.Foundation.Dialogs;
using Chess.Game;

namespace Chess.Screens;

/// <summary>Confirms an agreed draw: always accepted, the result shows at once.</summary>
public class DrawConfirmDialog : ConfirmDialog
{
    public void OnYesBtnClick()
    {
        Hide();

        // A game that is over has been counted already.
        if (ShareClass.gameOver)
        {
            return;
        }

        DrawDialog.type = DrawType.OfferDraw;
        DialogManager.Find()?.Show(DialogType.Draw);
        GameManager.CompleteGame();
    }

    public void OnCancelBtnClick() => Hide();
}
