using Chess.Foundation;
using Chess.Foundation.Analytics;
using Chess.Foundation.App;
using Chess.Foundation.Dialogs;
using Platform.Assets;
using Platform.Saves;
using Platform.UI;

namespace Chess.Screens;

/// <summary>
/// The rating prompt, offered when a started game makes the count 4, 7 or 13, never again once the
/// player has rated: five stars to choose from and a rate button that shakes the stars while none is chosen.
/// </summary>
public class RateDialog : Dialog
{
    public const float OpenDelay = 0.5f;
    public const float ShakeSeconds = 0.5f;

    /// <summary>The new-game counts that offer the prompt.</summary>
    public static readonly IReadOnlyList<int> PromptCounts = [4, 7, 13];

    public List<Image> stars = [];
    public List<GUIRotateSeqenceAnimation> starRSA = [];

    /// <summary>Entry 0 a lit star, entry 1 an unlit one.</summary>
    public List<Sprite?> starSprite = [];

    /// <summary>The chosen star, -1 for none.</summary>
    public int rateIndex = -1;

    protected override bool CloseOnTapOutside => true;

    /// <summary>Called once a started game is counted: queues the prompt when the count calls for it.</summary>
    public static void Open()
    {
        if (Store.HasKey("HasRate") || !PromptCounts.Contains(GameData.NewGameCount))
        {
            return;
        }

        InvokeManager.Add(ShowPrompt, OpenDelay);
    }

    // The popup layer of whatever scene is on show when the delay ends.
    private static void ShowPrompt() => DialogManager.Instance?.Show(DialogType.Rate);

    protected override void OnDialgShow() => rateIndex = -1;

    /// <summary>Lights the stars up to the chosen one.</summary>
    public void OnStarBtnClick(int index)
    {
        for (int i = 0; i < stars.Count; i++)
        {
            if (starSprite.Count > 1)
            {
                stars[i].Sprite = i <= index ? starSprite[0] : starSprite[1];
            }
        }

        rateIndex = index;
    }

    public void OnRateBtnClick()
    {
        if (rateIndex < 0)
        {
            ShakeStars();
            return;
        }

        if (rateIndex == 4)
        {
            ApplicationManager.JumpToGoogle();
            AnalyticsManager.TestChessPiecesReport("RateFiveStar");
        }

        AnalyticsManager.RateStar(rateIndex);
        Store.SetInt("HasRate", 1);
        Hide();
    }

    /// <summary>Shakes all five stars for a moment; a shake under way is not started again.</summary>
    public void ShakeStars()
    {
        if (starRSA.Count == 0 || starRSA[^1].Enabled)
        {
            return;
        }

        foreach (GUIRotateSeqenceAnimation shake in starRSA)
        {
            shake.Enabled = true;
        }

        CallLater(ShakeSeconds, TrunOffSkakeStars);
    }

    public void TrunOffSkakeStars()
    {
        foreach (GUIRotateSeqenceAnimation shake in starRSA)
        {
            shake.Enabled = false;
        }
    }
}
