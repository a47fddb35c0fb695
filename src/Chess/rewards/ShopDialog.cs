using System.Collections;
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Scenes;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Rewards;

/// <summary>
/// The shop: each rewarded video pays an undo and a hint, and every fifth also opens the box worth
/// five of each; both are paid with the video and flown into the counters.
/// </summary>
public class ShopDialog : RewardDialog
{
    public const int VideosPerBox = 5;
    public const int BoxUnitsPerKind = 5;
    public const float DeliveryWait = 0.5f;
    public const float HintDelay = 0.5f;
    public const float BoxIconGap = 0.1f;

    public ShopReward? sr2D;
    public ShopReward? sr3D;
    public ShopReward? sr;

    /// <summary>Anchor points of each layout; the video's icons start at the last.</summary>
    public RectTransform[] pos2D = [];
    public RectTransform[] pos3D = [];
    public RectTransform[] pos = [];

    public void AfterDialogShow()
    {
    }

    public void AfterDialogHide()
    {
    }

    public override void RefreshView()
    {
        RefreshProp();
        bool portrait = ScreenManager.view;
        pos = portrait ? pos2D : pos3D;
        sr = portrait ? sr2D : sr3D;
        sr2D?.Refresh();
        sr3D?.Refresh();
    }

    public void OnRewardBtnClick()
    {
        if (ShareClass.closeIO)
        {
            return;
        }

        AdManager.ShowRewardFor(RewardType.Shop);
    }

    public void OnCloseBtnClick()
    {
        if (!ShareClass.closeIO)
        {
            Hide();
        }
    }

    public override void OnRewardFinish()
    {
        if (AdManager.rewardType != RewardType.Shop)
        {
            return;
        }

        int c = GameData.ShopRewardCount;

        // Paid here, with the video: the flights that follow only show it.
        GameData.Undo += 1;
        GameData.Hint += 1;
        if (c >= VideosPerBox - 1)
        {
            GameData.Undo += BoxUnitsPerKind;
            GameData.Hint += BoxUnitsPerKind;
            RewardDelivery boxDelivery = BoxDelivery();
            boxDelivery.Reserve();
            ShopReward strip = sr ?? sr2D!;
            // Timed on the popup itself, so a turn of the device (the other layout) does not cut it short.
            Begin(strip.OpenBoxAnim(() => Begin(CollectBox(boxDelivery))));
        }

        sr?.OnRewardFinish();
        int next = c + 1;
        GameData.ShopRewardCount = next > VideosPerBox - 1 ? 0 : next;
        Begin(CollectReward());
    }

    /// <summary>The video's delivery: an undo at once, a hint half a second later.</summary>
    public IEnumerator CollectReward()
    {
        RewardDelivery d = new(hintCount!, undoCount!, 1, 1);
        d.Begin();
        try
        {
            yield return Wait.Seconds(DeliveryWait);
            Vector3 from = pos.Length > 0 ? pos[^1].Transform.Position : Transform.Position;
            for (int k = 0; k < 2; k++)
            {
                int kind = k;
                FlyIcon fly = flyIcon!.Spawn(Owner);
                fly.Init(kind, from, rand: true);
                fly.Fly(Counter(kind).Target, kind == 0 ? 0f : HintDelay, () => d.Land(kind));
            }

            yield return Wait.Until(() => d.Over);
        }
        finally
        {
            d.Abort();
        }
    }

    /// <summary>The box's delivery: ten icons out of the box, undo first, 0.1 s apart.</summary>
    public IEnumerator CollectBox() => CollectBox(BoxDelivery());

    private RewardDelivery BoxDelivery() => new(hintCount!, undoCount!, BoxUnitsPerKind, BoxUnitsPerKind);

    private IEnumerator CollectBox(RewardDelivery d)
    {
        d.Begin();
        try
        {
            yield return Wait.Seconds(DeliveryWait);
            ShopReward? strip = sr ?? sr2D;
            Vector3 from = strip?.box != null ? strip.box.Transform.Position : Transform.Position;
            for (int i = 0; i < BoxUnitsPerKind * 2; i++)
            {
                int k = i % 2;
                FlyIcon fly = flyIcon!.Spawn(Owner);
                fly.Init(k, from, rand: false);
                fly.FlyBox(Counter(k).Target, i * BoxIconGap, () => d.Land(k));
            }

            yield return Wait.Until(() => d.Over);
        }
        finally
        {
            d.Abort();
        }
    }
}
