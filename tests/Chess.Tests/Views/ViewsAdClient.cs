/*
 * Stands in for the ad bridge in the view tests and answers at once, with no network or waiting.
 * Tests set RewardReady and BannerPixels to steer the game, and read RewardsShown and
 * BannerVisible to see what it asked for. Interstitials always report failure, so play goes on
 * without them.
 */
using System.Collections;
using Chess.Marlowen;

namespace Chess.Tests.Views;

/// <summary>An ad bridge whose rewarded video is ready or not, and pays at once when shown.</summary>
public sealed class ViewsAdClient : IMarlowenClient
{
    public bool RewardReady { get; set; }

    public int RewardsShown { get; private set; }

    public InterstitialListener interadListener { get; } = new();

    public RewardListener rewardListener { get; } = new();

    /// <summary>
    /// The callback runs before this method returns, so set-up that depends on it is done by then.
    /// </summary>
    public void initialize(object owner, Action callback) => callback();

    public void UpdateOrientation(int orientation)
    {
    }

    public int BannerPixels { get; set; } = 50;

    public int getSuggestBannerAdHeight() => BannerPixels;

    public void ShowBanner(int place, BannerPosition position)
    {
    }

    /// <summary>The banner's visibility as last set; null while never set.</summary>
    public bool? BannerVisible { get; private set; }

    public void SetBannerVisibility(bool visible) => BannerVisible = visible;

    public void ForceUpdateBannerPosition(BannerPosition position)
    {
    }

    public void LoadInterstitial()
    {
    }

    public IEnumerator IsInterstitialLoadedCo(int place, Action<bool> callback)
    {
        callback(false);
        yield break;
    }

    public IEnumerator ShowInterstitialCo(int place, Action<bool> callback)
    {
        callback(false);
        yield break;
    }

    public void LoadRewardVideo()
    {
    }

    public bool IsRewardLoaded() => RewardReady;

    /// <summary>
    /// As an iterator it does nothing until it is stepped, so the count rises when the coroutine
    /// runs, not when it is created. The listener hears of the reward before the callback does.
    /// </summary>
    public IEnumerator ShowRewardAdCo(Action<bool> callback)
    {
        RewardsShown++;
        rewardListener.RaiseFinishWithReward(this);
        callback(true);
        yield break;
    }

    public void CleanUp()
    {
    }
}
