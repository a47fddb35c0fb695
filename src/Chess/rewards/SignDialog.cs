using System.Collections;
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Scenes;
using Platform.Runtime;
using Platform.Saves;

namespace Chess.Rewards;

/// <summary>
/// The seven-day sign-in calendar (the daily bonus of the calendar cohort): today's reward,
/// single or doubled by a video, flown into the counters; receiving signs the day in.
/// </summary>
public class SignDialog : RewardDialog
{
    public const float DeliveryWait = 0.5f;

    /// <summary>The start-up offer was made in this run.</summary>
    public static bool haveOpen;

    public SignItem[] items2D = [];
    public SignItem[] items3D = [];

    /// <summary>The cell that can be received now.</summary>
    public SignItem? current;

    /// <summary>The start-up offer: the calendar once a run on a day without sign-in, in the calendar cohort.</summary>
    public static bool Open()
    {
        if (Store.GetInt("BonusTestUser") == 1 && !haveOpen && GameData.IsNewSignDay)
        {
            haveOpen = true;
            DialogManager.Instance?.Show(DialogType.Sign, 0.1f);
            return true;
        }

        return false;
    }

    internal static void ResetForTests() => haveOpen = false;

    public override void RefreshView()
    {
        RefreshProp();
        int d = GameData.SigninDay;
        SignItem[] items = ScreenManager.view ? items2D : items3D;
        for (int i = 0; i < items.Length; i++)
        {
            items[i].SetTick(i < d);
            if (i == d)
            {
                items[i].Current();
                current = items[i];
            }
            else
            {
                items[i].Normal();
            }
        }
    }

    /// <summary>Stops every cell's glow and rocking in both layouts.</summary>
    public void Clear()
    {
        foreach (SignItem item in items2D.Concat(items3D))
        {
            item.Clear();
        }
    }

    public void OnReceiveBtnClick()
    {
        if (!ShareClass.closeIO)
        {
            Begin(Sign(false));
        }
    }

    public void OnDoubleBtnClick()
    {
        if (ShareClass.closeIO)
        {
            return;
        }

        // The purpose is stored even when no video is ready.
        AdManager.rewardType = RewardType.Daily;
        AdManager.ShowRewardFor(RewardType.Daily);
    }

    public override void OnRewardFinish()
    {
        if (AdManager.rewardType == RewardType.Daily)
        {
            Begin(Sign(true));
        }
    }

    /// <summary>
    /// Today's delivery. The day is paid and signed in as it starts (a popup closed mid-flight loses
    /// nothing and cannot pay the day again); the flights then show each unit landing.
    /// </summary>
    public IEnumerator Sign(bool rewrad)
    {
        if (!GameData.IsNewSignDay)
        {
            yield break;
        }

        List<int> entries = [.. ShareClass.DailyReward[GameData.SigninDay]];
        if (rewrad)
        {
            entries.AddRange(ShareClass.DailyReward[GameData.SigninDay]);
        }

        int hints = entries.Count(v => v == 1);
        int undos = entries.Count - hints;
        GameData.Hint += hints;
        GameData.Undo += undos;
        GameData.Sigin();
        RewardDelivery d = new(hintCount!, undoCount!, hints, undos) { onLast = Hide };
        d.Begin();
        try
        {
            yield return Wait.Seconds(DeliveryWait);
            Vector3 from = current != null ? current.Transform.Position : Transform.Position;
            int n = entries.Count;
            for (int i = 0; i < n; i++)
            {
                int k = entries[i];
                FlyIcon fly = flyIcon!.Spawn(Owner);
                fly.Init(k, from, rand: true);
                fly.Fly((k == 1 ? hintCount! : undoCount!).Target, (float)i / n, () => d.Land(k));
            }

            yield return Wait.Until(() => d.Over);
        }
        finally
        {
            d.Abort();
        }
    }

    protected override void OnHidden() => Clear();
}
