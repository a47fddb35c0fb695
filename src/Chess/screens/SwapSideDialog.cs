/*
 * Offers the human a swap of sides with the engine in a single-player game. Open checks the
 * conditions and schedules the popup; showing it blocks further offers and subscribes to the
 * shared reward event. Yes only starts the video, and the swap itself happens in OnRewardFinish,
 * which then closes the popup. Hiding by any route unsubscribes and stores the "don't ask" choice.
 */
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Analytics;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Scenes;
using Chess.Game;
using Chess.Game.PlayScene;
using Platform.UI;

namespace Chess.Screens;

/// <summary>The side-swap offer: in check and far behind, the human may take over the engine's side after a video.</summary>
public class SwapSideDialog : Dialog
{
    public const float OpenDelay = 0.3f;

    public Toggle? dontAsk;
    public bool flag;

    protected override bool CloseOnTapOutside => true;

    /// <summary>Whether every condition of the offer holds now, in the order they are tested.</summary>
    public static bool OfferDue()
    {
        Fen? fen = GameManager.fen;
        // The null test must precede the reads of fen. The side to move has to be the human's:
        // with invert false, only a position with black false passes.
        return ShareClass.Single
            && !GameManager.dontAsk
            && fen != null
            && ChessPath.Instance.IsCheck()
            && !GameData.SwapSideDontAskForever
            && fen.black == GameManager.invert
            && !ShareClass.gameOver
            && AdManager.Instance?.IsRewardCache == true
            && BoardViewRules.FarBehind(fen.layout, GameManager.invert);
    }

    /// <summary>The end-of-move hook: schedules the offer when it is due.</summary>
    public static void Open()
    {
        if (OfferDue())
        {
            DialogManager.Instance?.Show(DialogType.SwapSide, OpenDelay);
        }
    }

    public override void Show() => StandardShow();

    public override void Hide() => StandardHide();

    public override void OnESCBtnClick()
    {
        Hide();
        AnalyticsManager.SwapSidesSelect("notswap");
    }

    protected override void OnDialgShow()
    {
        GameData.SwapSideDontAsk = true;
        GameManager.dontAsk = true;
        ShareEvent.OnRewardFinish += OnRewardFinish;
        // Set without notifying, so the check mark is switched off by hand on the next line.
        dontAsk?.SetIsOnWithoutNotify(false);
        dontAsk?.Owner.Find("Check")?.SetActive(false);
        if (ScreenManager.Instance.Horizontal3D)
        {
            AdManager.Instance?.SetBannerViewState(true);
        }
    }

    protected override void OnDialogHide()
    {
        ShareEvent.OnRewardFinish -= OnRewardFinish;
        if (ScreenManager.Instance.Horizontal3D)
        {
            AdManager.Instance?.SetBannerViewState(false);
        }

        // Read on every close, so a ticked box also counts after a swap, and "donotwant" is then
        // logged besides the button's own event.
        if (dontAsk?.IsOn == true)
        {
            GameData.SwapSideDontAskForever = true;
            AnalyticsManager.SwapSidesSelect("donotwant");
        }
    }

    public void OnYesBtnClick()
    {
        if (ShareClass.closeIO || ShareClass.AIThinking || IsHiding)
        {
            return;
        }

        AdManager.ShowRewardFor(RewardType.SwapSide);
    }

    public void OnNoBtnClick()
    {
        if (ShareClass.closeIO || ShareClass.AIThinking || IsHiding)
        {
            return;
        }

        Hide();
        AnalyticsManager.SwapSidesSelect("notswap");
    }

    public void OnRewardFinish()
    {
        // The event is shared by all reward kinds, so other rewards must be ignored here.
        if (AdManager.rewardType != RewardType.SwapSide || GameManager.fen == null)
        {
            return;
        }

        // Only invert flips; fen.black stays. A human with invert false and black false to move
        // gets invert true, so the move now belongs to the engine, which SendFenDelay sets going.
        GameManager.invert = !GameManager.invert;
        GameManager.fen.passant = -1;
        GameManager.Find()?.gp?.RefreshViewByFen();
        Hide();
        AI.Instance.SendFenDelay();
        AnalyticsManager.SwapSidesSelect("swap");
    }
}
