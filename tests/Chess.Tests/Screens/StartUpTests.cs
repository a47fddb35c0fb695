/*
 * Launches the start-up scene on a host stepped frame by frame, and checks what is stored, in
 * which order, and what finally lets the home scene in. A test sets its endpoint, ad mode and
 * cached file first, because Launch already runs the creation step; it then steps a measured time
 * and reads the store, the statics, the list of loaded scenes or the log. The network is played on
 * the loopback address: Serve answers one request, while a bare TcpListener takes the connection
 * and stays silent. Home can be released by the end of the request, by the longest ad wait or by
 * an ad's dismissal, depending on the launch count.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Reflection;
using System.Text;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Assets;
using Chess.Foundation.Config;
using Chess.Foundation.Scenes;
using Chess.Game;
using Chess.Marlowen;
using Chess.Rewards;
using Chess.Screens;
using Chess.Templates;
using Platform.Assets;
using Platform.Configuration;
using Platform.Host.Windowing;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Saves;
using Platform.Storage;
using Platform.UI;
using TarrowickPortApp_5._0;

namespace Chess.Tests.Screens;

public sealed class StartUpTests : ScreensTest
{
    /// <summary>
    /// The two documents differ in NewAppID, so GetAppid tells which of them was applied, and
    /// comparing the cache file's text tells whether a download replaced it.
    /// </summary>
    private const string Downloaded = """{"Update":{"Popup":{"Title":{"EN":"Fresh"}},"Type":[],"NewAppID":"com.example.fresh"}}""";
    private const string Cached = """{"Update":{"Popup":{"Title":{"EN":"Cached"}},"Type":[],"NewAppID":"com.example.cached"}}""";

    [Fact]
    public void AFirstStartStampsTheInstallThenStartsDataAdsAndScreenInOrder()
    {
        // A tall window, and a screen policy not yet made: it must be made from the saved view
        // that the first-run defaults write, not from the window.
        ForgetScreenPolicy();
        Splash splash = Launch();
        // Launch has run the creation step but no frame yet, so the screen policy and the ad
        // configuration must still be missing here.
        Assert.False(ScreenPolicyMade);
        Assert.Null(AdManager.Instance!.configclient);

        // The creation step: stamp and cohorts before they are read.
        Assert.Equal(1, Store.GetInt("FirstInstall"));
        Assert.Equal(1, Store.GetInt("LockTestUser"));
        Assert.Equal(1, Store.GetInt("StatisticsUser"));
        Assert.InRange(Store.GetInt("ChessPiecesUser", -1), 0, 3);
        Assert.True(Strategy.HasDifficultyTestUser2);
        // The launch is counted in the first frame, not at creation: the key is absent here and
        // SplashTime reads 1 after the step below.
        Assert.False(Store.HasKey("Splash_Time"));
        Assert.Equal("1.0", Splash.AppVersion);
        Assert.Equal(1f, Store.GetFloat("InstallVersion"));

        Host.Step();
        Assert.Equal(1, GameData.SplashTime);
        Assert.Equal(ScreenDir.Hor3D, GameData.View);
        Assert.NotNull(AdManager.Instance.configclient);
        Assert.True(ScreenPolicyMade);
        Assert.False(ScreenManager.Instance.Vertical2D);
        Assert.False(splash.vertical2D!.ActiveSelf);
        Assert.True(splash.horizontal3D!.ActiveSelf);
        Assert.Equal(Orientation.Landscape, Window.Forced);
        Assert.True(Screen.Width > Screen.Height);
        Assert.NotNull(ConfigClass.config);
        Assert.NotNull(SceneManager.ao);
        // The home scene's load has already begun, but it is held back until one of the releases
        // lets it through.
        Assert.True(SceneManager.ao!.IsHeld);
        Assert.False(splash.showOpenAd);
        Assert.All(splash.bgs, image => Assert.Same(AssetManager.Instance.GetBackground(), image.Sprite));
    }

    [Fact]
    public void TheScreenSizeIsTakenAgainOnceTheLayoutHasSettled()
    {
        Host.FrameSeconds = 0.05f;
        Splash splash = Launch(launchesBefore: 1);
        Host.Step();
        Assert.Equal(splash.rect!.Size, ShareClass.screenSize);
        // Clearing the size makes the second measurement visible; otherwise the value taken in the
        // first frame would satisfy the last check by itself. The extra 0.1 s is two frames of
        // 0.05 s past the settling time.
        ShareClass.screenSize = Vector2.Zero;
        Host.StepSeconds(Splash.SettleSeconds + 0.1f);
        Assert.Equal(splash.rect.Size, ShareClass.screenSize);
    }

    [Fact]
    public void TheEngineStartsBeforeTheSavedDataIsSetUp()
    {
        // Seen from the first-run defaults (they set the hints): the engine's start must have run.
        typeof(AI).GetField("_engineStarted", BindingFlags.NonPublic | BindingFlags.Static)!.SetValue(null, 0);
        // A marker delegate. The engine's start puts its own delegate in Search.DifficultyTest, so
        // finding anything but the marker means that the start has run. The flag was set back to 0
        // above so that the start runs again in this process.
        Action unset = () => { };
        Search.DifficultyTest = unset;
        bool? engineFirst = null;
        // Only the first hint change counts, because ??= keeps the first answer. If the event
        // never fires, the value stays null and the final assertion fails.
        Action<int> atDefaults = _ => engineFirst ??= Search.DifficultyTest != unset;
        ShareEvent.OnHintCountChange += atDefaults;
        try
        {
            Launch();
            Host.Step();
        }
        finally
        {
            ShareEvent.OnHintCountChange -= atDefaults;
            // The delegate and the engine are static and outlive this test, so the real delegate
            // goes back and the engine is waited for even when the body throws.
            Search.DifficultyTest = AI.DifficultyTest;
            Assert.True(AI.WaitForEngine());
        }

        Assert.True(engineFirst);
    }

    [Fact]
    public void ALaterStartKeepsTheInstallStampAndCountsTheLaunch()
    {
        // An existing stamp is what makes this a later start: the first-run values InstallVersion
        // and LockTestUser are then not written, and the stored piece set 2 is used as it is.
        Store.SetInt("FirstInstall", 1);
        Store.SetInt("ChessPiecesUser", 2);
        Launch();
        Host.Step();
        // A second frame shows that the launch is counted once and not per frame: SplashTime is
        // still 1.
        Host.Step();
        Assert.Equal(2, Store.GetInt("ChessPiecesUser"));
        Assert.False(Store.HasKey("InstallVersion"));
        Assert.False(Store.HasKey("LockTestUser"));
        Assert.Equal(2, Strategy.ChessPiecesUserMode);
        Assert.Equal(1, GameData.SplashTime);
    }

    /// <summary>
    /// The whole text has to be one decimal number with a point. "1.0.0" has two points and gives
    /// 0, and so does "1,5", whose comma is read neither as a decimal point (1.5) nor as a group
    /// mark (15).
    /// </summary>
    [Theory]
    [InlineData("1.0.0", 0f)]
    [InlineData("1.5", 1.5f)]
    [InlineData("26", 26f)]
    [InlineData("", 0f)]
    [InlineData("1,5", 0f)]
    public void TheInstalledVersionIsTheVersionTextAsADecimalOrZero(string text, float expected) =>
        Assert.Equal(expected, Splash.VersionNumber(text));

    [Fact]
    public void UpToTheThirdLaunchTheEndOfAFailedRequestReleasesTheHomeScene()
    {
        Host.FrameSeconds = 0.05f;
        Launch(launchesBefore: 1);
        // Nine frames of 0.05 s are too few and four more are enough, so the release falls between
        // 0.45 and 0.65 s after launch.
        Host.StepSeconds(0.45f);
        Assert.False(AtHome);
        Host.StepSeconds(0.2f);
        Assert.True(AtHome);
        Assert.Equal(2, GameData.SplashTime);
        // The exact list also proves that the home scene was loaded once and that nothing else was
        // loaded on the way.
        Assert.Equal([SplashTemplate.Scene, HomeTemplate.Scene], Loads);
        Assert.Null(World.FindFirst<Splash>(includeInactive: true));
    }

    /// <summary>
    /// The cases are a 404 with a useless body, a 200 with a sound document and a 200 with a
    /// useless body. Each must release the home scene, but only the second may overwrite the cached
    /// file.
    /// </summary>
    [Theory]
    [InlineData(0, 404, false)]
    [InlineData(1, 200, true)]
    [InlineData(0, 200, false)]
    public void AnAnsweredRequestReleasesTheHomeSceneAndOnlyAGoodDocumentIsCached(int launchesBefore, int status, bool good)
    {
        using HttpListener server = Serve(status, good ? Downloaded : "not a configuration");
        File.WriteAllText(DataFolder.File(ConfigClass.CacheFileName), Cached);
        RecordLog();
        Launch(launchesBefore);
        Host.StepSeconds(0.6f);
        // The answer comes through a real socket in real time, so the test waits for the condition
        // instead of counting frames.
        Assert.True(StepFrozenUntil(() => AtHome));
        Assert.Equal(good ? Downloaded : Cached, File.ReadAllText(DataFolder.File(ConfigClass.CacheFileName)));
        Assert.Equal(good ? "com.example.fresh" : "com.example.cached", ConfigClass.config!.GetAppid());
        // The cache is used once at the start. A failed download falls back to it again, which
        // gives the second, equal line.
        string[] expected = good ? [Splash.UseCacheLog] : [Splash.UseCacheLog, Splash.UseCacheLog];
        Assert.Equal(expected, Logged.Where(l => l.StartsWith("『Config』", StringComparison.Ordinal)));
    }

    [Fact]
    public void ARequestWithNoAnswerTimesOutAfterFourSecondsAndTheBuiltInConfigurationStays()
    {
        using TcpListener silent = new(IPAddress.Loopback, 0);
        // A started listener lets the client connect, but nothing ever replies, so the request can
        // neither fail early nor finish: only its timeout ends it. Port 0 lets the system choose a
        // free port.
        silent.Start();
        Settings.Set(Settings.ConfigEndpointKey, "http://127.0.0.1:" + ((IPEndPoint)silent.LocalEndpoint).Port);
        RecordLog();
        Host.FrameSeconds = 0.05f;
        Launch();
        Host.StepSeconds(4.3f);
        Assert.False(AtHome);
        Host.StepSeconds(0.5f);
        Assert.True(AtHome);
        Assert.False(File.Exists(DataFolder.File(ConfigClass.CacheFileName)));
        // With no cached file the built-in configuration is used at the start and again after the
        // timeout, hence the line twice.
        Assert.Equal([Splash.UseDefaultLog, Splash.UseDefaultLog], Logged.Where(l => l.StartsWith("『Config』", StringComparison.Ordinal)));
    }

    [Fact]
    public void FromTheThirdLaunchWithoutAnAdTheHomeSceneWaitsForFiveSeconds()
    {
        Settings.Set(Settings.AdModeKey, "never");
        StandInAdService.Shared.LoadDelayMilliseconds = 0;
        Host.FrameSeconds = 0.05f;
        // Two earlier launches make this the third, the first on which showOpenAd is set and the
        // end of the request no longer releases home.
        Splash splash = Launch(launchesBefore: 2);
        Host.StepSeconds(1f);
        Assert.True(splash.showOpenAd);

        // The request ended long ago: it applied its configuration and released nothing.
        Assert.NotNull(ConfigClass.config);
        // The time so far is 1 + 3.9 = 4.9 s, just short of the five-second wait; the 0.2 s below
        // carries it past.
        Host.StepSeconds(3.9f);
        Assert.False(AtHome);
        Host.StepSeconds(0.2f);
        Assert.True(AtHome);
    }

    [Fact]
    public void AnAppOpenAdOnShowHoldsTheHomeSceneUntilItIsDismissedAndASecondReleaseDoesNothing()
    {
        StandInAdService.Shared.LoadDelayMilliseconds = 0;
        using TcpListener silent = new(IPAddress.Loopback, 0);
        silent.Start();
        Settings.Set(Settings.ConfigEndpointKey, "http://127.0.0.1:" + ((IPEndPoint)silent.LocalEndpoint).Port);
        Host.FrameSeconds = 0.05f;
        Splash splash = Launch(launchesBefore: 4);
        HeldAd presenter = new();
        StandInAdService.Shared.Presenter = presenter;
        Host.StepSeconds(0.25f);
        Assert.True(StepFrozenUntil(() => AdManager.Instance!.isShowingAd));
        // By now both the request's four seconds and the longest ad wait of five have gone by, yet
        // the ad on show must keep home back.
        Host.StepSeconds(5f);
        Assert.False(AtHome);

        presenter.Close();
        Assert.True(StepFrozenUntil(() => AtHome));

        // The dismissal and the request still under way are gone with the start-up scene.
        splash.OnOpenAdClose();
        // Both releases are called by hand on the splash that is already destroyed; a second home
        // load would show up as a third entry in Loads.
        splash.OpenAdMaxWait();
        Host.StepSeconds(5f);
        Assert.Equal([SplashTemplate.Scene, HomeTemplate.Scene], Loads);
        Assert.False(File.Exists(DataFolder.File(ConfigClass.CacheFileName)));

        // Gone with it too: its ad handlers.
        Assert.True(splash.IsDestroyed);
        // These events are static: a handler left on them would be called for later ads on a
        // destroyed splash and would keep it in memory.
        Assert.DoesNotContain(ShareEvent.OnOpenAdLoaded?.GetInvocationList() ?? [], h => h.Target is Splash);
        Assert.DoesNotContain(ShareEvent.OnOpenAdClose?.GetInvocationList() ?? [], h => h.Target is Splash);
    }

    /// <summary>
    /// Answers a single request with the given status and body, and points the endpoint setting at
    /// itself, so it has to be called before Launch. The caller disposes the listener.
    /// </summary>
    private HttpListener Serve(int status, string body)
    {
        int port;
        // An HttpListener prefix needs a definite port, so a short-lived TcpListener on port 0
        // finds a free one and gives it up before the server starts.
        using (TcpListener probe = new(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        HttpListener server = new();
        server.Prefixes.Add("http://127.0.0.1:" + port + "/");
        server.Start();
        // The answer is given on another thread, because the test's own thread must go on stepping
        // frames while the request is under way.
        _ = System.Threading.Tasks.Task.Run(async () =>
        {
            HttpListenerContext context = await server.GetContextAsync();
            Assert.Equal(Splash.ConfigPath, context.Request.Url!.AbsolutePath);
            context.Response.StatusCode = status;
            byte[] bytes = Encoding.UTF8.GetBytes(body);
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        });
        Settings.Set(Settings.ConfigEndpointKey, "http://127.0.0.1:" + port + "/");
        return server;
    }

    /// <summary>
    /// Keeps the ad's callback instead of calling it, so the ad stays on show until the test calls
    /// Close. Closing before anything was shown does nothing.
    /// </summary>
    private sealed class HeldAd : IAdPresenter
    {
        private Action<bool>? closed;

        public void ShowFullScreen(AdKind kind, float countdownSeconds, Action<bool> closed) => this.closed = closed;

        public void SetBanner(bool visible, BannerPosition position, int heightPixels)
        {
        }

        public void Close() => closed?.Invoke(true);
    }
}
