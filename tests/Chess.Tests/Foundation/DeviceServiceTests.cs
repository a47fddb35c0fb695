/*
 * Exercises the saved request counter, the delayed screen-size event, the window orientation, the
 * web request helper and the network probe on the headless host from FoundationTest. Tests start
 * routines on a scene object or call a manager, then advance the host by hand, so a result depends
 * on how many frames or seconds have been stepped. Loopback listeners on system-chosen ports take
 * the place of remote servers.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.App;
using Chess.Foundation.Scenes;
using Chess.Rewards;
using Chess.Tools;
using Platform.Configuration;
using Platform.Host.Windowing;
using Platform.Net;
using Platform.Runtime;
using Platform.Storage;
using Platform.UI;

namespace Chess.Tests.Foundation;

public sealed class DeviceServiceTests : FoundationTest
{
    /// <summary>
    /// Window and Screen are static, so a size or orientation left by one test would reach the
    /// next; both are put back before the base class disposes the host.
    /// </summary>
    public override void Dispose()
    {
        Window.SetOrientation(Orientation.Auto);
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        base.Dispose();
    }

    [Fact]
    public void TheSuccessCountSurvivesARestart()
    {
        GameData.AIRequestSucceedCount = 49;
        Host.Step();
        // Setting the same directory again takes the place of a restart, so the 49 must still be
        // readable from it afterwards.
        DataFolder.Override(DataDir);
        Assert.Equal(49, GameData.AIRequestSucceedCount);
    }

    [Fact]
    public void TheScreenSizeUpdateRaisesOnlyOnAChange()
    {
        int changes = 0;
        ShareEvent.OnScreenSizeChange += () => changes++;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var owner = canvas.AddComponent<KeepOnLoad>();
        RectTransform rect = RectTransform.Of(canvas);
        Host.Step();

        owner.StartRoutine(ApplicationManager.DelaySetScreenSize(rect));
        // No event may come after 0.3 seconds, and exactly one after 0.5 in total, which pins the
        // delay between those two.
        Host.StepSeconds(0.3f);
        Assert.Equal(0, changes);
        Host.StepSeconds(0.2f);
        Assert.Equal(1, changes);
        Assert.Equal(new Vector2(rect.Width, rect.Height), ShareClass.screenSize);

        // The first run stored this size in ShareClass.screenSize and the rectangle has not
        // changed since, so the second run finds nothing new to report.
        owner.StartRoutine(ApplicationManager.DelaySetScreenSize(rect));
        Host.StepSeconds(0.5f);
        Assert.Equal(1, changes);
    }

    /// <summary>
    /// Hor3D turns a 540 by 960 window into 960 by 540 and Ver2D does the reverse, while Auto
    /// leaves 960 by 540 as it is.
    /// </summary>
    [Theory]
    [InlineData(ScreenDir.Hor3D, 540, 960, 960, 540)]
    [InlineData(ScreenDir.Ver2D, 960, 540, 540, 960)]
    [InlineData(ScreenDir.Auto, 960, 540, 960, 540)]
    public void TheViewSettingTurnsTheWindow(ScreenDir dir, int w, int h, int width, int height)
    {
        Screen.SetSize(w, h);
        GameData.View = dir;
        ScreenManager.Instance.RefreshScreenOrientation();
        Assert.Equal((width, height), (Screen.Width, Screen.Height));
    }

    [Fact]
    public void ARequestThatFailsAtOnceAndOneThatOutlivesItsTimeOutBothCallBackFalse()
    {
        var owner = new SceneObject("Owner").AddComponent<KeepOnLoad>();
        var results = new List<bool>();
        owner.StartRoutine(WebRequestUtil.DoServerRequest(HttpGet.Start(string.Empty, 30f), results.Add, 30f));
        Assert.True(Host.StepUntil(() => results.Count == 1));
        Assert.False(results[0]);

        // This listener takes connections but never answers, so only the one-second limit given to
        // the routine can end the wait; the request itself gets 60.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            int port = ((IPEndPoint)listener.LocalEndpoint).Port;
            HttpGet request = HttpGet.Start("http://127.0.0.1:" + port + "/", 60f);
            Host.FrameSeconds = 0.25f;
            owner.StartRoutine(WebRequestUtil.DoServerRequest(request, results.Add, 1f));
            // At 0.25 seconds a frame, four frames make 1.0 second and must add no result; two
            // more make 1.5 and bring the second false.
            Host.Step(4);
            Assert.Single(results);
            Host.Step(2);
            Assert.Equal([false, false], results);
            Assert.True(Host.StepUntil(() => request.IsDone));
        }
        finally
        {
            listener.Stop();
        }
    }

    [Fact]
    public void AReachableServerPassesTheProbe()
    {
        using var server = new HttpListener();
        int port = FreePort();
        server.Prefixes.Add("http://127.0.0.1:" + port + "/");
        server.Start();
        // Answers a single request on a pool thread, because the test thread is busy stepping
        // frames.
        _ = System.Threading.Tasks.Task.Run(async () =>
        {
            HttpListenerContext context = await server.GetContextAsync();
            context.Response.StatusCode = 200;
            context.Response.Close();
        });
        Settings.Set(Settings.ProbeUrlKey, "http://127.0.0.1:" + port + "/");
        try
        {
            // Game time stands still, so the headless frames cannot outrun the server into the time-out.
            Platform.Runtime.Time.Scale = 0f;
            ApplicationManager.Instance!.PingGoogle();
            Assert.True(Host.StepUntil(() => AnalyticsEvents().Count == 1));
            Assert.Equal(["NetworkUseable {\"state\":\"on\"}"], AnalyticsEvents());
        }
        finally
        {
            Settings.ClearOverrides();
        }
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. The probe listener is stopped before returning so
    /// that HttpListener, whose prefix needs a concrete number, can bind it.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
