/*
 * Forwards banner, interstitial and rewarded-video calls to a StandInAdService and re-raises its
 * notices through two listener objects. Until the service is ready, banner and load calls are
 * dropped and the routines answer false in their first step. A routine does nothing until its
 * caller steps it; past the readiness check it yields once and answers when resumed.
 */
using System.Collections;
using Chess.Foundation.Ads;
using Platform.Logging;

namespace Chess.Marlowen;

/// <summary>
/// The bridge client over the desktop's stand-in ad service. Loaded tests and show requests answer
/// on the main thread; the listeners' notices come on the service's worker thread.
/// </summary>
public sealed class MarlowenClient : IMarlowenClient
{
    private readonly StandInAdService _service;

    public MarlowenClient()
        : this(StandInAdService.Shared)
    {
    }

    public MarlowenClient(StandInAdService service)
    {
        _service = service;
        // The service raises these on its worker thread and they are passed on there, so a handler
        // that touches game objects has to post to MainThreadQueue itself.
        _service.InterstitialShown += () => interadListener.RaiseShow(this);
        _service.InterstitialDismissed += () => interadListener.RaiseDismiss(this);
        _service.RewardLoaded += () => rewardListener.RaiseSuccess(this);
        _service.RewardShown += () => rewardListener.RaiseShow(this);
        _service.RewardEarned += () => rewardListener.RaiseFinishWithReward(this);
    }

    public InterstitialListener interadListener { get; } = new();

    public RewardListener rewardListener { get; } = new();

    /// <summary>
    /// The service sets its ready flag before it runs this action, so IsReady is already true when
    /// the queue's next drain runs the callback.
    /// </summary>
    public void initialize(object owner, Action callback) =>
        _service.Start(() => MainThreadQueue.Post(callback));

    /// <summary>
    /// The orientation is not read: each call on a ready service moves the banner to the bottom,
    /// replacing a position set earlier.
    /// </summary>
    public void UpdateOrientation(int orientation)
    {
        // The stand-in's banner keeps to the bottom in both layouts.
        if (_service.IsReady)
        {
            _service.SetBannerPosition(BannerPosition.Bottom);
        }
    }

    public int getSuggestBannerAdHeight() => _service.SuggestedBannerHeight;

    public void ShowBanner(int place, BannerPosition position)
    {
        if (_service.IsReady)
        {
            _service.ShowBanner(position);
        }
    }

    /// <summary>
    /// A hide requested before the service is ready is not remembered, and the service starts with
    /// the banner visible, so it must be repeated afterwards.
    /// </summary>
    public void SetBannerVisibility(bool visible)
    {
        if (_service.IsReady)
        {
            _service.SetBannerVisibility(visible);
        }
    }

    public void ForceUpdateBannerPosition(BannerPosition position)
    {
        if (_service.IsReady)
        {
            _service.SetBannerPosition(position);
        }
    }

    public void LoadInterstitial()
    {
        if (_service.IsReady)
        {
            _service.LoadInterstitial();
        }
    }

    public IEnumerator IsInterstitialLoadedCo(int place, Action<bool> callback)
    {
        if (!_service.IsReady)
        {
            Log.Warning("initial error");
            callback(false);
            yield break;
        }

        // The service answers on its own thread; the answer is read in the next frame.
        yield return null;
        callback(_service.IsInterstitialLoaded);
    }

    public IEnumerator ShowInterstitialCo(int place, Action<bool> callback)
    {
        if (!_service.IsReady)
        {
            Log.Warning("initial error");
            callback(false);
            yield break;
        }

        // True means the ad was handed over for showing, not that it was closed or watched;
        // closing is told by the listener's OnDismiss.
        bool shown = _service.ShowInterstitial();
        yield return null;
        callback(shown);
    }

    public void LoadRewardVideo()
    {
        if (_service.IsReady)
        {
            _service.LoadReward();
        }
    }

    public bool IsRewardLoaded() => _service.IsRewardLoaded;

    public IEnumerator ShowRewardAdCo(Action<bool> callback)
    {
        if (!_service.IsReady)
        {
            callback(false);
            yield break;
        }

        bool shown = _service.ShowReward();
        yield return null;
        callback(shown);
    }

    /// <summary>
    /// Withdraws only the banner; loaded ads and the subscriptions made in the constructor stay,
    /// and a later ShowBanner brings the banner back.
    /// </summary>
    public void CleanUp() => _service.CleanUp();
}
