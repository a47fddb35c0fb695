using Chess.Foundation;
using Chess.Foundation.Analytics;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Scenes;
using Chess.Screens;
using Chess.Templates;
using Platform.Inputs;
using Platform.Saves;

namespace Chess.Training;

/// <summary>The first-start offer of the tour, made at most once per installation.</summary>
public class FirstGuideDialog : Dialog
{
    public const string Key = "First_Guide";

    /// <summary>Offers the tour when it is due; true when the offer was scheduled.</summary>
    public static bool Open()
    {
        if (GameData.NewGameCount > 0 || Store.HasKey(Key))
        {
            return false;
        }

        // Stored before the answer: the offer is never made twice, whatever happens to it.
        Store.SetInt(Key, 1);

        // Queued calls outlive a scene change: the offer belongs to the screen that made it.
        SceneCtrl? madeOn = SceneManager.sc;
        InvokeManager.Add(() => ShowOffer(madeOn), 0.1f);
        return true;
    }

    private static void ShowOffer(SceneCtrl? madeOn)
    {
        if (madeOn != null && (madeOn.IsDestroyed || SceneManager.sc != madeOn))
        {
            return;
        }

        DialogManager.Instance?.Show(DialogType.FirstGuide);
    }

    public void OnYesBtnClick()
    {
        AnalyticsManager.SelectHelp("yes");
        SceneLinks.Load(GuideSceneTemplate.Scene);
    }

    public void OnNoBtnClick()
    {
        AnalyticsManager.SelectHelp("no");
        Hide();
    }
}
