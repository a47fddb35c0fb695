using Chess.Marlowen;
using Chess.Rewards;
using Platform.Configuration;
using Platform.Rendering;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Foundation.Ads;

/// <summary>
/// The desktop's stand-in for the mobile ad service (the side behind the bridge). Ads load after a
/// short delay, whether one is available follows the "ad_mode" setting (always, never or
/// sometimes), and every notice arrives on a worker thread of its own, as a real service's does.
/// Without a presenter (headless runs) a full-window ad closes at once, watched.
/// </summary>
public sealed class StandInAdService
{
    public const float InterstitialSeconds = 3f;
    public const float RewardSeconds = 5f;

    private readonly object _gate = new();
    private System.Threading.Tasks.Task _worker = System.Threading.Tasks.Task.CompletedTask;
    private volatile bool _ready;
    private volatile bool _interstitialLoaded;
    private volatile bool _rewardLoaded;
    private int _presenting;
    private bool _bannerLoaded;
    private bool _bannerVisible = true;
    private BannerPosition _bannerPosition = BannerPosition.Bottom;

    /// <summary>The one service of the process.</summary>
    public static StandInAdService Shared { get; set; } = new();

    /// <summary>Draws the ads; null in headless runs.</summary>
    public IAdPresenter? Presenter { get; set; }

    /// <summary>How long a load takes, in milliseconds.</summary>
    public int LoadDelayMilliseconds { get; set; } = 300;

    /// <summary>The window's height in pixels, for the suggested banner height.</summary>
    public Func<int> ScreenHeightPixels { get; set; } = () => Screen.Height;

    public bool IsReady => _ready;

    /// <summary>
    /// A full-window ad is on screen. It stands for the ad screen of a real service, so the game
    /// under it takes no taps and no back key meanwhile. Main thread.
    /// </summary>
    public bool IsPresenting => _presenting > 0;

    public bool IsInterstitialLoaded => _ready && _interstitialLoaded;

    public bool IsRewardLoaded => _ready && _rewardLoaded;

    /// <summary>The interstitial notices (worker thread).</summary>
    public event Action? InterstitialShown;

    public event Action? InterstitialDismissed;

    /// <summary>The rewarded-video notices (worker thread).</summary>
    public event Action? RewardLoaded;

    public event Action? RewardShown;

    public event Action? RewardEarned;

    /// <summary>The standard banner is 50 device-independent pixels of a 640-pixel-high phone.</summary>
    public int SuggestedBannerHeight => Math.Max(1, (int)MathF.Round(ScreenHeightPixels() * 50f / 640f));

    /// <summary>Starts the service; <paramref name="ready"/> runs on the worker thread once it is.</summary>
    public void Start(Action ready) => Later(() =>
    {
        _ready = true;
        ready();
    });

    public void LoadInterstitial()
    {
        bool available = DrawAvailability();
        Later(() => _interstitialLoaded = available);
    }

    public void LoadReward()
    {
        bool available = DrawAvailability();
        Later(() =>
        {
            _rewardLoaded = available;
            if (available)
            {
                RewardLoaded?.Invoke();
            }
        });
    }

    /// <summary>Shows the loaded interstitial; false when none is loaded. Main thread.</summary>
    public bool ShowInterstitial()
    {
        if (!IsInterstitialLoaded)
        {
            return false;
        }

        _interstitialLoaded = false;
        Notify(() => InterstitialShown?.Invoke());
        Present(AdKind.Interstitial, InterstitialSeconds, _ =>
        {
            Notify(() => InterstitialDismissed?.Invoke());
            LoadInterstitial();
        });
        return true;
    }

    /// <summary>Shows the loaded rewarded video; false when none is loaded. Main thread.</summary>
    public bool ShowReward()
    {
        if (!IsRewardLoaded)
        {
            return false;
        }

        _rewardLoaded = false;
        Notify(() => RewardShown?.Invoke());
        Present(AdKind.RewardVideo, RewardSeconds, watched =>
        {
            if (watched)
            {
                Notify(() => RewardEarned?.Invoke());
            }

            LoadReward();
        });
        return true;
    }

    public void ShowBanner(BannerPosition position)
    {
        _bannerLoaded = true;
        _bannerPosition = position;
        UpdateBanner();
    }

    public void SetBannerVisibility(bool visible)
    {
        _bannerVisible = visible;
        UpdateBanner();
    }

    public void SetBannerPosition(BannerPosition position)
    {
        _bannerPosition = position;
        UpdateBanner();
    }

    /// <summary>Loads an app-open ad; the answer (an ad, or an error text) comes on the worker thread.</summary>
    public void LoadAppOpenAd(string adUnitId, Action<StandInAppOpenAd?, string?> loaded)
    {
        bool available = DrawAvailability();
        Later(() =>
        {
            if (available)
            {
                loaded(new StandInAppOpenAd(this, adUnitId), null);
            }
            else
            {
                loaded(null, "No fill");
            }
        });
    }

    public void CleanUp()
    {
        _bannerLoaded = false;
        UpdateBanner();
    }

    internal void Present(AdKind kind, float seconds, Action<bool> closed)
    {
        if (Presenter == null)
        {
            closed(true);
            return;
        }

        _presenting++;
        bool ended = false;
        Presenter.ShowFullScreen(kind, seconds, watched =>
        {
            if (ended)
            {
                return;
            }

            ended = true;
            _presenting--;
            closed(watched);
        });
    }

    private static int _queued;

    /// <summary>True while a notice or a load of any stand-in is still queued on a worker thread.</summary>
    internal static bool AnyBusy => Volatile.Read(ref _queued) > 0;

    /// <summary>Runs a notice on the worker thread, after the ones before it.</summary>
    internal void Notify(Action notice)
    {
        lock (_gate)
        {
            Interlocked.Increment(ref _queued);
            _worker = _worker.ContinueWith(_ => Run(notice), TaskScheduler.Default);
        }
    }

    private void Later(Action action)
    {
        int delay = LoadDelayMilliseconds;
        lock (_gate)
        {
            Interlocked.Increment(ref _queued);
            _worker = _worker.ContinueWith(
                async _ =>
                {
                    await System.Threading.Tasks.Task.Delay(delay).ConfigureAwait(false);
                    Run(action);
                },
                TaskScheduler.Default).Unwrap();
        }
    }

    private static void Run(Action work)
    {
        try
        {
            work();
        }
        finally
        {
            Interlocked.Decrement(ref _queued);
        }
    }

    private void UpdateBanner() =>
        Presenter?.SetBanner(_bannerLoaded && _bannerVisible, _bannerPosition, SuggestedBannerHeight);

    private static bool DrawAvailability() => Settings.AdMode.Trim().ToLowerInvariant() switch
    {
        "never" => false,
        "sometimes" => Rand.Range(0, 2) == 0,
        _ => true,
    };
}
