using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Analytics;
using Chess.Foundation.Localization;
using Platform.Inputs;
using Platform.UI;

namespace Chess.Screens;

/// <summary>The draw, with its reason: counts it and offers a replay, an undo or the next puzzle by video.</summary>
public class DrawDialog : ResultDialog
{
    /// <summary>The reason of the draw, written by the opener before the popup shows.</summary>
    public static DrawType type;

    /// <summary>The keys of the reasons, by <see cref="DrawType"/>, with their English fallbacks.</summary>
    public static readonly (string Key, string Fallback)[] Reasons =
    [
        ("DrawDes_0", "Game over, draw by impossibility of mate."),
        ("DrawDes_1", "Draw by stalemate .Current player has no legal move and is not in check."),
        ("DrawDes_2", "Draw! 50 moves with no capture or pawn move."),
        ("DrawDes_3", "Draw by 3-fold repetition.The same position occurred three times."),
        ("DrawDes_4", "Draw! Current player offered a draw, other player agreed. "),
    ];

    /// <summary>The reason's text.</summary>
    public Text? text;

    /// <summary>The reason of a draw type in the current language, else its English sentence.</summary>
    public static string ReasonText(DrawType reason)
    {
        int i = (int)reason;
        if (i < 0 || i >= Reasons.Length)
        {
            return string.Empty;
        }

        return LanguageService.Instance.GetStringByKey(Reasons[i].Key, Reasons[i].Fallback);
    }

    protected override void ShowStep()
    {
        SoundAndCleanArchive("draw");
        DefeatDialog.LayOut(this, type == DrawType.OfferDraw);
        if (text != null)
        {
            text.Value = ReasonText(type);
        }

        BannerIn3D(true);
        CountUnlessCounted(DialogType.Draw);

        Subscribe();
    }

    public void OnUndoBtnClick() => UndoByVideo("draw");

    /// <summary>The next puzzle by video; the purpose is set first, so it stays Next when none is ready.</summary>
    public void OnNextBtnClick()
    {
        AdManager.rewardType = RewardType.Next;
        AdManager.ShowRewardFor(RewardType.Next, () => AnalyticsManager.PuzzleRewardsShow("next"));
    }

    protected override void OnRewardFinish()
    {
        switch (AdManager.rewardType)
        {
            case RewardType.Next:
                NextPuzzleAfterVideo();
                break;
            case RewardType.Undo:
                Hide();
                break;
        }
    }
}
