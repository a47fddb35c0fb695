using System.Collections;
using System.Globalization;
using System.Text;
using Chess.Foundation.Ads;
using Chess.Foundation.Analytics;
using Chess.Foundation.Config;
using Chess.Foundation.Scenes;
using Chess.Game;
using Platform.Configuration;
using Platform.Desktop;
using Platform.Logging;
using Platform.Net;
using Platform.Runtime;
using Platform.Storage;
using Platform.UI;

namespace Chess.Foundation.App;

// The small services around the frame loop: orientation, screen size, the feedback mail, links
// and the network probes.
public partial class ApplicationManager
{
    /// <summary>How long the mail waits for its screenshot before it gives up.</summary>
    public const float ScreenShotTimeoutSeconds = 5f;

    private Routine? mailRoutine;

    /// <summary>The screenshot's path in the data folder.</summary>
    public static string ScreenShotPath => Path.Combine(Device.DataFolder(), ScreenShotName);

    /// <summary>True while a feedback mail request is under way.</summary>
    public bool IsSendingEmail => mailRoutine is { IsDone: false };

    /// <summary>A routine the caller starts on its own object: 0.4 s later the screen size follows the rectangle.</summary>
    public static IEnumerator DelaySetScreenSize(RectTransform rect)
    {
        yield return Wait.Seconds(0.4f);
        var size = new System.Numerics.Vector2(rect.Width, rect.Height);
        if (size != ShareClass.screenSize)
        {
            ShareClass.screenSize = size;
            ShareEvent.ScreenSizeChange();
        }
    }

    /// <summary>Is the device connected to a network; false (logged) when the test fails.</summary>
    public static bool IsInternetAvailable()
    {
        try
        {
            return Connectivity.IsNetworkAvailable();
        }
        catch (Exception e) when (e is System.Net.NetworkInformation.NetworkInformationException or InvalidOperationException or IOException)
        {
            Log.Warning("Connectivity test failed: " + e.Message);
            return false;
        }
    }

    /// <summary>A type by its full name; a failed lookup passes to the caller.</summary>
    public static Type ClassForName(string className) =>
        Type.GetType(className, throwOnError: true) ?? throw new TypeLoadException(className);

    /// <summary>The rating popup's five stars: the app's own store page (Android only).</summary>
    public static void JumpToGoogle()
    {
        AdManager.adPause = true;
        if (ChessTool.IsAndroid)
        {
            OpenStorePage("velmorix");
        }
    }

    /// <summary>The update popup's button: the store page of the configured app.</summary>
    public static void JumpToGoogleByConfig()
    {
        string id = ConfigClass.config?.GetAppid() ?? string.Empty;
        if (!IsPackageId(id))
        {
            Log.Warning("Store link refused: the configured app id is not a package id");
            return;
        }

        OpenStorePage(id);
    }

    public static void PrivacyPolicy()
    {
        AdManager.adPause = true;
        OpenPage(Settings.PrivacyHost, "/support/Quellmark/chess/policy.html", null);
    }

    /// <summary>A package id: letters, digits, dots and underscores only.</summary>
    public static bool IsPackageId(string id)
    {
        if (id.Length == 0)
        {
            return false;
        }

        foreach (char c in id)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '.' && c != '_')
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The orientation message of the device: "1" upright, "2" sideways.</summary>
    public void OnConfigurationChanged(string config)
    {
        if (config == "1")
        {
            ScreenManager.view = true;
            AdManager.Instance?.SetBannerViewState(true);
        }
        else if (config == "2")
        {
            ScreenManager.view = false;
            AdManager.Instance?.SetBannerViewState(false);
        }

        AdManager.Instance?.onOrientationChange();
        ShareEvent.ScreenRotation();
    }

    /// <summary>
    /// Takes the screenshot and then runs the file callback. A second request while one is under
    /// way is ignored.
    /// </summary>
    public void HandleSendEmail(Action? beforeScreenShot, Action? afterScreenShot, Action? afterScreenShotFileCreate)
    {
        if (IsSendingEmail)
        {
            Log.Info("Feedback mail already under way");
            return;
        }

        if (beforeScreenShot != null)
        {
            this.beforeScreenShot += beforeScreenShot;
        }

        if (afterScreenShot != null)
        {
            this.afterScreenShot += afterScreenShot;
        }

        if (afterScreenShotFileCreate != null)
        {
            this.afterScreenShotFileCreate += afterScreenShotFileCreate;
        }

        mailRoutine = StartRoutine(ScreenShotSequence());
    }

    /// <summary>Builds the feedback mail and hands it to the device with the screenshot attached.</summary>
    public void SendEmail()
    {
        new Tools.TookitManager().SendEmailWithImage("Chess", MailBody(), ScreenShotPath);
    }

    /// <summary>Ten line breaks for the user's own words, then the details the support needs.</summary>
    public static string MailBody()
    {
        string nl = Environment.NewLine;
        var body = new StringBuilder();
        for (int i = 0; i < 10; i++)
        {
            body.Append(nl);
        }

        body.Append("----Please don't delete the important info below!----").Append(nl);
        body.Append("OS:").Append(Device.OperatingSystem).Append(nl);
        body.Append("MODEL:").Append(Device.Model).Append(nl);
        body.Append("Version:").Append(Device.AppVersion).Append(nl);
        body.Append("Resolution:").Append(string.Format(CultureInfo.InvariantCulture, "{0} * {1}", Screen.Width, Screen.Height)).Append(nl);
        body.Append("Level:").Append(GameManager.level.ToString(CultureInfo.InvariantCulture)).Append(nl);
        body.Append("Fen:").Append(GameManager.fen?.ToString() ?? string.Empty).Append(nl);
        body.Append("Mode:").Append(ShareClass.mode.ToString()).Append(nl);
        return body.ToString();
    }

    /// <summary>Starts the reachability probe; its result goes to the analytics.</summary>
    public void PingGoogle() => StartRoutine(WaitPingDone());

    private static void OpenStorePage(string id) =>
        OpenPage(Settings.StoreHost, "/store/apps/details", "id=" + Uri.EscapeDataString(id));

    private static void OpenPage(string host, string path, string? query)
    {
        if (string.IsNullOrWhiteSpace(host))
        {
            Log.Info("No host set for " + path);
            return;
        }

        // The setting names a host (and maybe a port); anything else would change the address.
        string name = host.Trim();
        int port = -1;
        int colon = name.LastIndexOf(':');
        if (colon > 0 && int.TryParse(name.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int parsed) && parsed is > 0 and < 65536)
        {
            port = parsed;
            name = name[..colon];
        }

        if (Uri.CheckHostName(name) is not (UriHostNameType.Dns or UriHostNameType.IPv4))
        {
            Log.Warning("Link refused: the host setting is not a host name");
            return;
        }

        var builder = new UriBuilder(Uri.UriSchemeHttp, name, port) { Path = path };
        if (query != null)
        {
            builder.Query = query;
        }

        Uri address = builder.Uri;
        Device.OpenUrl(address.AbsoluteUri);
    }

    private IEnumerator WaitPingDone()
    {
        HttpGet request = HttpGet.Start(Settings.ProbeUrl, 30f);
        yield return Tools.WebRequestUtil.DoServerRequest(request, AnalyticsManager.NetworkUseable, 30f);
    }

    private IEnumerator ScreenShotSequence()
    {
        Action? before = beforeScreenShot;
        beforeScreenShot = null;
        before?.Invoke();

        string path = ScreenShotPath;
        if (File.Exists(path))
        {
            File.Delete(path);
        }

        yield return Wait.EndOfFrame;
        Device.CaptureScreen(ScreenShotName);
        yield return Wait.EndOfFrame;

        Action? after = afterScreenShot;
        afterScreenShot = null;
        after?.Invoke();

        float waited = 0f;
        while (!File.Exists(path))
        {
            if (waited > ScreenShotTimeoutSeconds)
            {
                afterScreenShotFileCreate = null;
                Log.Warning("Feedback mail: no screenshot after " + ScreenShotTimeoutSeconds.ToString(CultureInfo.InvariantCulture) + " s");
                yield break;
            }

            waited += Time.UnscaledDelta;
            yield return null;
        }

        Action? fileCreated = afterScreenShotFileCreate;
        afterScreenShotFileCreate = null;
        fileCreated?.Invoke();
    }
}
