/*
 * Lets tests run the ad code without an ad network: settable properties decide the answers, and
 * Calls keeps requests as text in the order they were made. The coroutine methods do their work on
 * the first step of the iterator, so nothing is recorded or called back until a caller runs them.
 * Initialization, the banner height and the reward check leave no entry in Calls.
 */
using System.Collections;
using Chess.Marlowen;

namespace Chess.Tests.Foundation;

/// <summary>An ad bridge that answers at once and records what it was asked.</summary>
internal sealed class FakeAdClient : IMarlowenClient
{
    public bool InterstitialLoaded { get; set; } = true;

    public bool InterstitialShows { get; set; } = true;

    public int BannerPixels { get; set; } = 50;

    public List<string> Calls { get; } = [];

    public InterstitialListener interadListener { get; } = new();

    public RewardListener rewardListener { get; } = new();

    public void initialize(object owner, Action callback) => callback();

    public void UpdateOrientation(int orientation) => Calls.Add("orientation " + orientation);

    public int getSuggestBannerAdHeight() => BannerPixels;

    public void ShowBanner(int place, BannerPosition position) => Calls.Add("banner " + position);

    public void SetBannerVisibility(bool visible) => Calls.Add("visible " + visible);

    public void ForceUpdateBannerPosition(BannerPosition position) => Calls.Add("position " + position);

    public void LoadInterstitial() => Calls.Add("load interstitial");

    public IEnumerator IsInterstitialLoadedCo(int place, Action<bool> callback)
    {
        Calls.Add("loaded? " + place);
        callback(InterstitialLoaded);
        // Ends the iterator without waiting a frame; the callback has already run by then.
        yield break;
    }

    public IEnumerator ShowInterstitialCo(int place, Action<bool> callback)
    {
        Calls.Add("show interstitial");
        callback(InterstitialShows);
        yield break;
    }

    public void LoadRewardVideo() => Calls.Add("load reward");

    public bool IsRewardLoaded() => true;

    public IEnumerator ShowRewardAdCo(Action<bool> callback)
    {
        Calls.Add("show reward");
        // Shown rewards always succeed, as there is no flag for this answer.
        callback(true);
        yield break;
    }

    public void CleanUp() => Calls.Add("clean up");
}
