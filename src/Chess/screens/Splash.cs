using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Analytics;
using Chess.Foundation.App;
using Chess.Foundation.Assets;
using Chess.Foundation.Config;
using Chess.Foundation.Scenes;
using Chess.Game;
using Chess.Game.PlayScene;
using Chess.Templates;
using Platform.Assets;
using Platform.Configuration;
using Platform.Desktop;
using Platform.Host.Windowing;
using Platform.Logging;
using Platform.Net;
using Platform.Runtime;
using Platform.Saves;
using Platform.Storage;
using Platform.UI;

namespace Chess.Screens;

/// <summary>
/// The controller of the first scene: process settings, the first-install stamp, then the start of
/// the engine, the saved data and the ads in a fixed order, the configuration on the device and
/// from the network, an optional app-open ad, and the release of the home scene held meanwhile.
/// </summary>
public class Splash : SceneCtrl
{
    /// <summary>The remote configuration's path under the configuration endpoint.</summary>
    public const string ConfigPath = "/WordServer/chess.json";

    public const float SettleSeconds = 0.5f;
    public const float RequestTimeout = 4f;
    public const float OpenAdDelay = 0.2f;
    public const float OpenAdMaxSeconds = 5f;

    /// <summary>From this launch on an app-open ad is wanted.</summary>
    public const int OpenAdLaunch = 3;

    public const string UseCacheLog = "『Config』Use Cache Or Online";
    public const string UseDefaultLog = "『Config』Use Default";

    public RectTransform? rect;
    public SceneObject? vertical2D;
    public SceneObject? horizontal3D;
    public List<Image> bgs = [];
    public bool showOpenAd;

    /// <summary>The cached download in the persistent data folder.</summary>
    public static string onlineFilePath => DataFolder.File(ConfigClass.CacheFileName);

    /// <summary>The configuration's address, or none when no endpoint is set (the request then fails at once).</summary>
    public static string ConfigUrl
    {
        get
        {
            string endpoint = Settings.ConfigEndpoint.Trim().TrimEnd('/');
            return endpoint.Length == 0 ? string.Empty : endpoint + ConfigPath;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();

        // Numbers and dates read and write the same on every host. The interface culture stays the
        // host's: on the desktop it names the player's language.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        // One pointer only, and no background loading to prioritise, on this platform.
        Time.TargetFrameRate = 60;
        if (!Store.HasKey("FirstInstall"))
        {
            StampFirstInstall();
        }

        Strategy.GetProperty();
    }

    /// <summary>
    /// The installed version (0 when the version text is not a decimal number) and the cohorts;
    /// "FirstInstall" goes last, so a start cut short before it stamps again next time.
    /// </summary>
    public static void StampFirstInstall()
    {
        Store.SetFloat("InstallVersion", VersionNumber(AppVersion));
        Strategy.FirstInstallInit();
        Store.SetInt("FirstInstall", 1);
    }

    /// <summary>
    /// The game's own version text (without a build suffix after "+"), whichever program hosts it.
    /// </summary>
    public static string AppVersion
    {
        get
        {
            string? info = typeof(Splash).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (string.IsNullOrEmpty(info))
            {
                return Device.AppVersion;
            }

            int plus = info.IndexOf('+', StringComparison.Ordinal);
            return plus > 0 ? info[..plus] : info;
        }
    }

    /// <summary>A version text read as a decimal number; 0 for one that is not (such as "1.0.0").</summary>
    public static float VersionNumber(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) ? value : 0f;

    protected override void OnStart()
    {
        StartRoutine(MarkFirstFrame());
        AI.Instance.Init();
        GameData.SplashTime = GameData.SplashTime + 1;
        GameData.Instance.Init();
        AdManager.Instance?.Init();
        SceneManager.LoadSceneAsync(HomeTemplate.Scene);
        StartRoutine(UpdateConfig());

        // The home screen always finds a configuration, whatever becomes of the download.
        ApplyDeviceConfig();
        SetScreenSize();

        // The screen policy is made here, after the saved data's first-run defaults; the canvas
        // fitting reads it, so it joins the canvas only now.
        bool portrait = ScreenManager.Instance.Vertical2D;
        vertical2D?.SetActive(portrait);
        horizontal3D?.SetActive(!portrait);
        rect?.Owner.GetOrAddComponent<CanvasMatch>();
        ScreenManager.Instance.RefreshScreenOrientation();
        Sprite? background = AssetManager.Instance.GetBackground();
        foreach (Image image in bgs)
        {
            image.Sprite = background;
        }

        showOpenAd = GameData.SplashTime >= OpenAdLaunch;
        if (showOpenAd)
        {
            ShareEvent.OnOpenAdLoaded += OnOpenAdLoaded;
            CallLater(OpenAdMaxSeconds, OpenAdMaxWait);
            CallLater(OpenAdDelay, OpenAd);
        }

        bool on = ApplicationManager.IsInternetAvailable();
        AnalyticsManager.NetworkConnect(on);
        AnalyticsManager.NewUserNetworkConnect(on);
        AnalyticsManager.NewUserNetworkConnectOpen(on);
        AnalyticsManager.NewUserNetworkConnectChange(on);
        ApplicationManager.Instance?.PingGoogle();

        // A damaged installation is named once, here and on the home screen, rather than played on.
        InstallCheck.Run();
    }

    /// <summary>The start-up figure of the window's report: this scene's first frame drawn.</summary>
    private static IEnumerator MarkFirstFrame()
    {
        yield return Wait.EndOfFrame;
        FrameReport.Mark("first start-up frame");
    }

    protected override void OnDestroy()
    {
        ShareEvent.OnOpenAdLoaded -= OnOpenAdLoaded;
        ShareEvent.OnOpenAdClose -= OnOpenAdClose;
    }

    /// <summary>The remote refresh: after the layout has settled, one request with a time-out.</summary>
    public IEnumerator UpdateConfig()
    {
        yield return Wait.Seconds(SettleSeconds);
        SetScreenSize();
        yield return Wait.EndOfFrame;
        HttpGet request = HttpGet.Start(ConfigUrl, RequestTimeout);
        yield return Tools.WebRequestUtil.DoServerRequest(
            request,
            success => UpdateAppEditor(success ? Encoding.UTF8.GetString(request.BodyBytes) : null),
            RequestTimeout);
    }

    /// <summary>
    /// Puts a downloaded document in force (cached only when it reads as a configuration), else the
    /// one on the device again; up to the third launch this releases the home scene, whatever happened.
    /// </summary>
    public void UpdateAppEditor(string? json)
    {
        try
        {
            if (string.IsNullOrEmpty(json) || !ConfigClass.TryApplyDownloaded(json))
            {
                ApplyDeviceConfig();
            }
        }
        finally
        {
            if (!showOpenAd)
            {
                SceneManager.JumpAsync();
            }
        }
    }

    /// <summary>The cached download when there is one, else the built-in "config".</summary>
    public static void ApplyDeviceConfig()
    {
        Log.Info(File.Exists(onlineFilePath) ? UseCacheLog : UseDefaultLog);
        ConfigClass.ApplyCachedOrBuiltIn();
    }

    public void SetScreenSize()
    {
        if (rect != null)
        {
            ShareClass.screenSize = rect.Size;
        }
    }

    public void OpenAd() => AdManager.Instance?.LoadOpenAd();

    /// <summary>At the end of the wait the home scene goes on, unless an ad is on show (its dismissal releases it).</summary>
    public void OpenAdMaxWait()
    {
        if (AdManager.Instance?.isShowingAd != true)
        {
            SceneManager.JumpAsync();
        }
    }

    public void OnOpenAdLoaded()
    {
        AdManager.Instance?.ShowOpenAd();
        ShareEvent.OnOpenAdClose -= OnOpenAdClose;
        ShareEvent.OnOpenAdClose += OnOpenAdClose;
    }

    public void OnOpenAdClose() => SceneManager.JumpAsync();
}
