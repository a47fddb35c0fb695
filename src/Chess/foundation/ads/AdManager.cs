using System.Collections;
using System.Globalization;
using Chess.Foundation.Analytics;
using Chess.Foundation.App;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Localization;
using Chess.Foundation.Scenes;
using Chess.Game.PlayScene;
using Chess.Marlowen;
using Platform.Configuration;
using Platform.Logging;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Foundation.Ads;

/// <summary>
/// The app's advertising layer: banner, interstitials at breaks and on return from the background,
/// rewarded videos, and the app-open ad at launch. Rewards reach the game only through the event
/// hub, by way of the frame loop's flags.
/// </summary>
public class AdManager : MonoSingleton<AdManager>
{
    /// <summary>The purpose of the rewarded video asked for last.</summary>
    public static RewardType rewardType = RewardType.Hint;

    /// <summary>The app itself opened an outside screen: the next return shows no interstitial.</summary>
    public static bool adPause;

    public StandInAppOpenAd? openAd;
    public IMarlowenClient? configclient;
    public bool isADcovering;
    public bool isFirstFoucs = true;
    public bool isShowingAd;
    public bool firstShow = true;

    private const float InterstitialGapSeconds = 25f;

    private readonly Action forceBannerBottom;

    public AdManager()
    {
        // One cached callback, so repeated requests within 0.2 s queue it once.
        forceBannerBottom = ForceBannerBottom;
    }

    /// <summary>The banner's height in canvas units.</summary>
    public float BannerHeight
    {
        get
        {
            float longSide = MathF.Max(ShareClass.screenSize.X, ShareClass.screenSize.Y);
            if (!(longSide > 0f))
            {
                longSide = 1920f;
            }

            int screenHeight = Screen.Height;
            if (configclient == null || screenHeight <= 0)
            {
                return 0f;
            }

            return longSide * configclient.getSuggestBannerAdHeight() / screenHeight;
        }
    }

    /// <summary>Whether a rewarded video is ready to show.</summary>
    public bool IsRewardCache => configclient?.IsRewardLoaded() ?? false;

    /// <summary>Starts the ad service; once at launch.</summary>
    public void Init() => Init(new MarlowenClient());

    internal void Init(IMarlowenClient client)
    {
        // A second start would subscribe every notice twice and count each ad twice.
        if (configclient != null)
        {
            Log.Warning("The ad layer is already started");
            return;
        }

        configclient = client;
        client.initialize(this, OnReady);
    }

    public void ApplicationPause(bool pause)
    {
        if (pause || isADcovering)
        {
            return;
        }

        if (adPause)
        {
            adPause = false;
            return;
        }

        if (isFirstFoucs)
        {
            isFirstFoucs = false;
            return;
        }

        if (configclient != null && GameData.NewGameCount >= 3 && SecondsSinceLastInterstitial() >= InterstitialGapSeconds)
        {
            StartRoutine(configclient.IsInterstitialLoadedCo(1, isInterLoaded =>
            {
                if (isInterLoaded)
                {
                    StartRoutine(ADcoverAction());
                }
            }));
        }
    }

    /// <summary>An interstitial at a natural break, under the play-count and time gates.</summary>
    public void TryShowInterstitial()
    {
        if (GameData.NewGameCount <= 2 && GameData.ChapterTime < 6)
        {
            return;
        }

        if (firstShow)
        {
            firstShow = false;
        }
        else if (SecondsSinceLastInterstitial() < InterstitialGapSeconds)
        {
            return;
        }

        if (configclient == null)
        {
            return;
        }

        StartRoutine(configclient.IsInterstitialLoadedCo(0, loaded =>
        {
            AnalyticsManager.FullAdsIsReady(loaded);
            AnalyticsManager.FullAdsIsReadyAfterFirstShow(loaded);
            if (loaded)
            {
                ShowInterstitial();
            }
        }));
    }

    public void ShowInterstitial()
    {
        if (configclient == null)
        {
            return;
        }

        StartRoutine(configclient.ShowInterstitialCo(0, shown =>
        {
            // The attempt counts for the time gate whether or not an ad came on screen.
            GameData.LastShowInterstitalTime = Clock.Now;
            if (shown)
            {
                AnalyticsManager.FirstShowed = true;
                AnalyticsManager.InterAdsAtPuzzle();
                AnalyticsManager.TestChessPiecesReport("FullAds");
            }
        }));
    }

    /// <summary>
    /// The rewarded-video rule of every caller: with a video ready, runs the caller's
    /// <paramref name="analytics"/>, stores <paramref name="purpose"/> and shows the video; with
    /// none, only the tip "No ads available". Answers whether a video was asked for.
    /// </summary>
    public static bool ShowRewardFor(RewardType purpose, Action? analytics = null)
    {
        if (Instance is not { IsRewardCache: true } ads)
        {
            ShareEvent.GameTip(LanguageService.Instance.GetStringByKey("No ads available", "Not Found"));
            return false;
        }

        analytics?.Invoke();
        rewardType = purpose;
        ads.ShowReward();
        return true;
    }

    /// <summary>Shows a rewarded video; the caller set rewardType and tested IsRewardCache first.</summary>
    public void ShowReward()
    {
        ShareEvent.RewardShow();
        if (configclient == null)
        {
            return;
        }

        StartRoutine(configclient.ShowRewardAdCo(shown =>
        {
            adPause = true;
            if (shown)
            {
                AnalyticsManager.VideoAdsAtPuzzle();
                AnalyticsManager.TestChessPiecesReport("VideoAds");
            }
        }));
    }

    public void SetBannerViewState(bool show)
    {
        if (configclient == null)
        {
            return;
        }

        configclient.SetBannerVisibility(show);
        if (show)
        {
            InvokeManager.Add(forceBannerBottom, 0.2f);
        }
    }

    public void Showbanner()
    {
        configclient?.ShowBanner(0, BannerPosition.Bottom);
        StartRoutine(updateOrientationInNextFrame());
    }

    public void LoadInterstitial() => configclient?.LoadInterstitial();

    public void LoadRewardVideo() => configclient?.LoadRewardVideo();

    public void onOrientationChange() => StartRoutine(updateOrientationInNextFrame());

    public IEnumerator updateOrientationInNextFrame()
    {
        yield return Wait.Seconds(0.3f);
        configclient?.UpdateOrientation(ScreenManager.view ? 1 : 2);
    }

    /// <summary>Loads the app-open ad; ShareEvent.OpenAdLoaded follows on the main thread.</summary>
    public void LoadOpenAd()
    {
        StandInAdService.Shared.LoadAppOpenAd(Settings.Get("app_open_ad_unit"), (ad, error) => MainThreadQueue.Post(() =>
        {
            if (ad == null)
            {
                // No ad to show is the usual case on a desktop, not an error.
                Log.Info("No app open ad (" + (error ?? "none loaded") + ")");
                return;
            }

            openAd = ad;
            ad.OnAdFullScreenContentClosed += () => MainThreadQueue.Post(OnOpenAdClosed);
            ad.OnAdFullScreenContentFailed += message => MainThreadQueue.Post(() =>
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Failed to present the ad (reason: {0})", message));
                openAd = null;
            });
            ad.OnAdFullScreenContentOpened += () => MainThreadQueue.Post(() =>
            {
                Log.Info("Displayed app open ad");
                isShowingAd = true;
            });
            ad.OnAdImpressionRecorded += () => MainThreadQueue.Post(() => Log.Info("Recorded ad impression"));
            ad.OnAdPaid += (currency, value) => MainThreadQueue.Post(() => Log.Info(string.Format(
                CultureInfo.InvariantCulture, "Received paid event. (currency: {0}, value: {1}", currency, value)));
            ShareEvent.OpenAdLoaded();
        }));
    }

    public void ShowOpenAd()
    {
        if (openAd == null || isShowingAd)
        {
            Log.Info("No splash ad cached");
            return;
        }

        adPause = true;
        openAd.Show();
    }

    protected override void OnUpdate()
    {
        // Ad notices from the service's thread act here, on the main thread.
        MainThreadQueue.Drain();
    }

    protected override void OnDestroy()
    {
        configclient?.CleanUp();
    }

    private void OnReady()
    {
        Showbanner();
        SetBannerViewState(ScreenManager.Instance.Vertical2D);
        LoadInterstitial();
        if (configclient == null)
        {
            return;
        }

        configclient.interadListener.OnDismiss += Inter_OnDismiss;
        configclient.interadListener.OnShow += Interad_OnShow;
        LoadRewardVideo();
        configclient.rewardListener.OnFinishWithReward += Reward_OnFinish;
        configclient.rewardListener.OnSuccess += Reward_OnSuccess;
        configclient.rewardListener.OnShow += Reward_OnShow;
    }

    private void OnOpenAdClosed()
    {
        Log.Info("Closed app open ad");
        openAd = null;
        isShowingAd = false;
        ShareEvent.OpenAdClose();
    }

    // Service thread: only the flags are set here; the frame loop raises the events.
    private void Reward_OnSuccess(object? sender, EventArgs e) => Volatile.Write(ref ApplicationManager.rewardLoaded, true);

    private void Reward_OnFinish(object? sender, EventArgs e) => Volatile.Write(ref ApplicationManager.rewardFinish, true);

    // Service thread: handed to the main thread before anything is counted or queued.
    private void Interad_OnShow(object? sender, EventArgs e) => MainThreadQueue.Post(CountAdDisplay);

    private void Reward_OnShow(object? sender, EventArgs e) => MainThreadQueue.Post(CountAdDisplay);

    private void Inter_OnDismiss(object? sender, EventArgs e) =>
        MainThreadQueue.Post(() => InvokeManager.Add(forceBannerBottom, 0.2f));

    private static void CountAdDisplay() => GameData.CompleteAdDisplayCount = GameData.CompleteAdDisplayCount + 1;

    private void ForceBannerBottom() => configclient?.ForceUpdateBannerPosition(BannerPosition.Bottom);

    private IEnumerator ADcoverAction()
    {
        yield return null;
        DialogManager? dialogs = DialogManager.Find();
        dialogs?.ShowADCover();
        isADcovering = true;
        yield return Wait.Seconds(2f);
        dialogs?.HideADCover();
        ShowInterstitial();
        isADcovering = false;
    }

    private static double SecondsSinceLastInterstitial() =>
        (Clock.Now - GameData.LastShowInterstitalTime).TotalSeconds;
}
