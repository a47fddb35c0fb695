using System.Collections;

namespace Chess.Marlowen;

/// <summary>
/// The ad bridge's client: banner, interstitial and rewarded video. The routines (the Co
/// operations) are started by the caller and call back on the main thread.
/// </summary>
public interface IMarlowenClient
{
    InterstitialListener interadListener { get; }

    RewardListener rewardListener { get; }

    /// <summary>Starts the ad service; the callback runs once on the main thread when it is ready.</summary>
    void initialize(object owner, Action callback);

    /// <summary>1 upright, 2 sideways.</summary>
    void UpdateOrientation(int orientation);

    /// <summary>The banner's height in device pixels.</summary>
    int getSuggestBannerAdHeight();

    void ShowBanner(int place, BannerPosition position);

    void SetBannerVisibility(bool visible);

    void ForceUpdateBannerPosition(BannerPosition position);

    void LoadInterstitial();

    IEnumerator IsInterstitialLoadedCo(int place, Action<bool> callback);

    IEnumerator ShowInterstitialCo(int place, Action<bool> callback);

    void LoadRewardVideo();

    /// <summary>Whether a rewarded video is ready; answers at once (false while the service is not ready).</summary>
    bool IsRewardLoaded();

    IEnumerator ShowRewardAdCo(Action<bool> callback);

    void CleanUp();
}
