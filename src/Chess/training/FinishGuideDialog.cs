using Chess.Foundation;
using Chess.Foundation.Dialogs;
using Chess.Screens;
using Chess.Templates;

namespace Chess.Training;

/// <summary>The tour's closing offer: a first game against the engine, or the home screen.</summary>
public class FinishGuideDialog : Dialog
{
    public void OnYesBtnClick()
    {
        if (ShareClass.closeIO)
        {
            return;
        }

        ShareClass.mode = Mode.SingleNew;
        Guide.Leave(GameSceneTemplate.Single);
    }

    public void OnNoBtnClick()
    {
        if (!ShareClass.closeIO)
        {
            Guide.Leave(SceneLinks.Home);
        }
    }
}
