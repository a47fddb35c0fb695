/*
 * Pins down what ApplicationManager does in a frame and on request: reward events, delayed calls,
 * engine replies, key routing, the engine watchdog, the support mail and the outgoing links. The
 * constructor reads Instance so that the manager exists before the first frame. Tests set static
 * fields or script input, step the host, and then read the log, the analytics file or the recorded
 * launches.
 */
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.App;
using Chess.Foundation.Config;
using Chess.Foundation.Scenes;
using Chess.Game;
using Platform.Configuration;
using Platform.Desktop;
using Platform.Logging;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Tests.Foundation;

public sealed class FrameLoopTests : FoundationTest
{
    private readonly List<string> log = [];
    private readonly ApplicationManager app;

    public FrameLoopTests()
    {
        app = ApplicationManager.Instance!;
    }

    [Fact]
    public void OneFrameRaisesRewardsThenRunsDelayedCallsThenDeliversTheReplyThenRoutesTheBackKey()
    {
        var scene = new SceneObject("Scene");
        scene.AddComponent<RecordingScene>().Log = log;
        ShareEvent.OnRewardFinish += () => log.Add("RewardFinish");
        ShareEvent.OnRewardLoadSuccess += () => log.Add("RewardLoadSuccess");
        ShareEvent.OnTarrowickReturn += move =>
        {
            log.Add("TarrowickReturn " + move);
            // The key is routed later in the same frame and is ignored while the engine thinks, so
            // the reply handler has to clear this flag for "scene back" to appear.
            ShareClass.AIThinking = false;
        };
        // A first frame lets the new scene start; whatever it logs is cleared so the assert sees
        // one frame only.
        Host.Step();
        log.Clear();

        // A negative delay is already due, so the call runs in the very next frame.
        InvokeManager.Add(() => log.Add("delayed"), -1f);
        ApplicationManager.rewardLoaded = true;
        ApplicationManager.rewardFinish = true;
        // Move 0 is a real reply; -1 means that none is waiting, and delivery puts the field back
        // to that.
        AI.move = 0;
        ShareClass.AIThinking = true;
        Host.Script.Back();
        Host.Step();

        Assert.Equal(["RewardFinish", "RewardLoadSuccess", "delayed", "TarrowickReturn 0", "scene back"], log);
        Assert.Equal(-1, AI.move);
        Assert.False(ApplicationManager.rewardFinish);
        Assert.False(ApplicationManager.rewardLoaded);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheBackKeyIsIgnoredWhileInputIsLockedOrTheEngineThinks(bool closeIO, bool thinking)
    {
        new SceneObject("Scene").AddComponent<RecordingScene>().Log = log;
        ShareClass.closeIO = closeIO;
        ShareClass.AIThinking = thinking;
        Host.Script.Back();
        Host.Step(2);
        Assert.Empty(log);
    }

    [Fact]
    public void PressFollowsThePrimaryPointer()
    {
        // Press falls in frame 1, the idle frames are 2 and 3, and release is frame 4, so the flag
        // is checked after frames 1, 3 and 4.
        Host.Script.Press(new System.Numerics.Vector2(10, 10)).Idle(2).Release();
        Host.Step();
        Assert.True(ApplicationManager.press);
        Host.Step(2);
        Assert.True(ApplicationManager.press);
        Host.Step();
        Assert.False(ApplicationManager.press);
    }

    [Fact]
    public void TheWatchdogReportsEachPhaseAndTheFiftiethReplyByItsPhase()
    {
        // One reply short of the fiftieth, which is the one that is reported and sets the count
        // back to 0.
        GameData.AIRequestSucceedCount = 49;
        Host.FrameSeconds = 0.25f;
        app.Request();
        // Twelve seconds pass the 10-second mark but not the 15-second one, so the reply is
        // reported as a success under AINotResponse15.
        Host.StepSeconds(12f);
        AI.move = 1234;
        Host.Step();

        Assert.Equal(["AINotResponse10 {\"Depth1\":\"timeout\"}", "AINotResponse15 {\"Depth1\":\"success\"}"], AnalyticsEvents());
        Assert.Equal(0, GameData.AIRequestSucceedCount);

        // The stopped watchdog reports nothing more.
        Host.StepSeconds(20f);
        Assert.Equal(2, AnalyticsEvents().Count);
    }

    [Fact]
    public void AnUnansweredEngineIsReportedThreeTimesAndTheFortyNinthReplyReportsNothing()
    {
        // Level 8 is reported as depth 9, which gives the Depth9 key in each event.
        GameManager.level = 8;
        Host.FrameSeconds = 0.25f;
        app.Request();
        // Passes the marks at 10, 15 and 20 seconds; the counter then stays at 20 although 21
        // seconds have gone by.
        Host.StepSeconds(21f);
        Assert.Equal(
            ["AINotResponse10 {\"Depth9\":\"timeout\"}", "AINotResponse15 {\"Depth9\":\"timeout\"}", "AINotResponse20 {\"Depth9\":\"timeout\"}"],
            AnalyticsEvents());
        Assert.Equal(20, app.time);

        // This reply makes 49, one short of a report, so the number of events stays at three.
        GameData.AIRequestSucceedCount = 48;
        app.Request();
        AI.move = 5;
        Host.Step();
        Assert.Equal(49, GameData.AIRequestSucceedCount);
        Assert.Equal(3, AnalyticsEvents().Count);
    }

    /// <summary>
    /// The depth is not simply the level plus one: outside the cohort level 5 gives 3, while level
    /// 8 gives 9; inside it level 4 gives 5.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1)]
    [InlineData(false, 5, 3)]
    [InlineData(false, 8, 9)]
    [InlineData(true, 4, 5)]
    [InlineData(true, 0, 1)]
    public void TheReportedDepthFollowsTheLevelAndCohort(bool cohort, int level, int depth)
    {
        Strategy.HasDifficultyTestUser2 = cohort;
        GameManager.level = level;
        Assert.Equal(depth, AI.Instance.GetDepth());
    }

    [Fact]
    public void TheOrientationMessageSetsTheLayoutAndAlwaysRaisesTheRotation()
    {
        int rotations = 0;
        ShareEvent.OnScreenRotation += () => rotations++;
        app.OnConfigurationChanged("2");
        Assert.False(ScreenManager.view);
        app.OnConfigurationChanged("1");
        Assert.True(ScreenManager.view);
        // Text that is not a known orientation leaves the layout alone but still raises the
        // rotation, which makes three in all.
        app.OnConfigurationChanged("x");
        Assert.True(ScreenManager.view);
        Assert.Equal(3, rotations);
    }

    [Fact]
    public void TheMailBodyCarriesTheDetailsAfterTenLineBreaks()
    {
        GameManager.level = 7;
        ShareClass.mode = Mode.DoubleArchive;
        string nl = Environment.NewLine;
        string body = ApplicationManager.MailBody();
        // Skips the ten leading breaks by their real length, since a line break is one or two
        // characters depending on the platform. The body ends with a break, so the split yields an
        // empty ninth entry.
        string[] lines = body[(10 * nl.Length)..].Split(nl);
        Assert.StartsWith(string.Concat(Enumerable.Repeat(nl, 10)), body);
        Assert.Equal("----Please don't delete the important info below!----", lines[0]);
        Assert.Equal("OS:" + Device.OperatingSystem, lines[1]);
        Assert.Equal("MODEL:" + Device.Model, lines[2]);
        Assert.Equal("Version:" + Device.AppVersion, lines[3]);
        Assert.Equal("Resolution:" + Screen.Width + " * " + Screen.Height, lines[4]);
        Assert.Equal("Level:7", lines[5]);
        Assert.Equal("Fen:", lines[6]);
        Assert.Equal("Mode:DoubleArchive", lines[7]);
        Assert.Equal(string.Empty, lines[8]);
        Assert.Equal(9, lines.Length);
    }

    [Fact]
    public void TheMailWaitsForItsScreenshotIgnoresASecondRequestAndGivesUpInTime()
    {
        int sent = 0;
        int before = 0;
        // An old screenshot must be deleted when the request starts, or it would be mistaken for
        // the new one and the mail would go out too early.
        File.WriteAllText(ApplicationManager.ScreenShotPath, "old");
        app.HandleSendEmail(() => before++, null, () => sent++);
        Assert.False(File.Exists(ApplicationManager.ScreenShotPath));
        // Dropped while the first request is pending, so both counters stop at 1.
        app.HandleSendEmail(() => before++, null, () => sent++);
        Assert.True(app.IsSendingEmail);
        Host.Step(3);
        Assert.Equal(1, before);
        Assert.Equal(1, sent);
        Assert.True(File.Exists(ApplicationManager.ScreenShotPath));
        Assert.False(app.IsSendingEmail);

        // The screenshot never appears: the request ends after a few seconds and sends nothing.
        app.HandleSendEmail(null, () => File.Delete(ApplicationManager.ScreenShotPath), () => sent++);
        // Checked one second before the limit and again one second after it, so the limit itself
        // may fall on either side of a frame.
        Host.StepSeconds(ApplicationManager.ScreenShotTimeoutSeconds - 1f);
        Assert.True(app.IsSendingEmail);
        Host.StepSeconds(2f);
        Assert.False(app.IsSendingEmail);
        Assert.Equal(1, sent);
    }

    [Fact]
    public void TheStoreLinkTakesOnlyAPackageIdAndPercentEncodesIt()
    {
        try
        {
            Settings.Set(Settings.StoreHostKey, "127.0.0.1");
            Settings.Set(Settings.PrivacyHostKey, "127.0.0.1");
            ConfigClass.config = ConfigClass.Parse("{\"Update\":{\"NewAppID\":\"com.example_chess.v2\"}}");
            ApplicationManager.JumpToGoogleByConfig();
            // The & would begin a second query parameter; this is no package id, so no link for it
            // may appear among the launches.
            ConfigClass.config = ConfigClass.Parse("{\"Update\":{\"NewAppID\":\"x&id=evil\"}}");
            ApplicationManager.JumpToGoogleByConfig();
            AdManager.adPause = false;
            ApplicationManager.JumpToGoogle();
            Assert.True(AdManager.adPause);
            ApplicationManager.PrivacyPolicy();
            Assert.Equal(
                ["xdg-open http://127.0.0.1/store/apps/details?id=com.example_chess.v2", "xdg-open http://127.0.0.1/support/Quellmark/chess/policy.html"],
                Launched);
        }
        finally
        {
            // Overrides and the pause flag are static, so they are put back even when an assert
            // fails.
            Settings.ClearOverrides();
            AdManager.adPause = false;
        }
    }

    /// <summary>
    /// Each value holds something a bare host name cannot: a path and query, a user part, or a
    /// space.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1/evil?x=")]
    [InlineData("user@127.0.0.1")]
    [InlineData("127.0.0.1 x")]
    public void AHostSettingThatIsNotAHostNameOpensNothing(string host)
    {
        Settings.Set(Settings.PrivacyHostKey, host);
        try
        {
            ApplicationManager.PrivacyPolicy();
            Assert.Empty(Launched);
        }
        finally
        {
            Settings.ClearOverrides();
            AdManager.adPause = false;
        }
    }

    private sealed class RecordingScene : SceneCtrl
    {
        public List<string> Log { get; set; } = [];

        public override void OnESCBtnClick() => Log.Add("scene back");
    }
}
