/*
 * Checks when AdManager shows interstitials, rewarded videos, app open ads and the banner, by
 * moving a test clock and stepping frames by hand. Some tests give Init a fake client that records
 * calls as text; others use a MarlowenClient over a StandInAdService, which answers from a thread
 * of its own. Effects of a call often land in a later frame, so a Host.Step or Host.StepUntil
 * stands between the call and the assertion. The pause flag and reward purpose are static and
 * shared with the code under test, so the constructor sets them before each test.
 */
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Analytics;
using Chess.Foundation.App;
using Chess.Marlowen;
using Chess.Templates;
using Chess.Training;
using Platform.Configuration;
using Platform.Logging;
using Platform.UI;

namespace Chess.Tests.Foundation;

public sealed class AdManagerTests : FoundationTest
{
    private readonly AdManager ads;
    private readonly FakeAdClient client = new();
    /// <summary>
    /// Taken while the test object is built, then compared with the thread on which the app open ad
    /// events arrive.
    /// </summary>
    private readonly int mainThread = Environment.CurrentManagedThreadId;

    public AdManagerTests()
    {
        Assert.NotNull(ApplicationManager.Instance);
        ads = AdManager.Instance!;
        // Static fields outlive a test. Hint is also the value that the not-ready case of the
        // rewarded video rule expects to find unchanged.
        AdManager.adPause = false;
        AdManager.rewardType = RewardType.Hint;
        Host.FrameSeconds = 0.1f;
    }

    /// <summary>
    /// Counts the requests that reached the fake client, which may exceed the ads put on screen
    /// when InterstitialShows is false.
    /// </summary>
    private int Shown => client.Calls.Count(c => c == "show interstitial");

    [Fact]
    public void TheFirstBreakOfARunSkipsTheTimeGateAndLaterOnesNeedTwentyFiveSeconds()
    {
        ads.Init(client);
        GameData.NewGameCount = 3;
        // Five seconds is well inside the gate of 25, so the show below passes just because it is
        // the first break of the run.
        GameData.LastShowInterstitalTime = Now.AddSeconds(-5);

        ads.TryShowInterstitial();
        Host.Step();
        Assert.Equal(1, Shown);
        Assert.Equal(Now, GameData.LastShowInterstitalTime);
        Assert.Equal(["FullAdsIsReady {\"state\":\"yes\"}"], AnalyticsEvents());

        // The first show moved the last time to Now, so the gate counts from there: 24 seconds is
        // refused, and one more second makes exactly 25, which passes.
        Now = Now.AddSeconds(24);
        ads.TryShowInterstitial();
        Host.Step();
        Assert.Equal(1, Shown);

        Now = Now.AddSeconds(1);
        ads.TryShowInterstitial();
        Host.Step();
        Assert.Equal(2, Shown);
        // This event needs an earlier interstitial, which is why the exact list after the first
        // break does not hold it.
        Assert.Contains("FullAdsIsReadyAfterFirstShow {\"state\":\"yes\"}", AnalyticsEvents());
    }

    /// <summary>
    /// Three games pass alone, while two games need six chapters. As each case is the first break
    /// of its run, the time gate does not interfere.
    /// </summary>
    [Theory]
    [InlineData(2, 5, false)]
    [InlineData(2, 6, true)]
    [InlineData(3, 0, true)]
    public void ThePlayCountGateOfABreak(int games, int chapters, bool passes)
    {
        ads.Init(client);
        GameData.NewGameCount = games;
        GameData.ChapterTime = chapters;
        ads.TryShowInterstitial();
        Host.Step();
        Assert.Equal(passes ? 1 : 0, Shown);
    }

    [Fact]
    public void AShowThatPutsNoAdOnScreenStillMovesTheLastAttempt()
    {
        // The client accepts the request but shows nothing. The attempt still restarts the wait,
        // while FirstShowed stays false because no ad was seen.
        client.InterstitialShows = false;
        ads.Init(client);
        GameData.LastShowInterstitalTime = Now.AddHours(-1);
        ads.ShowInterstitial();
        Host.Step();
        Assert.Equal(Now, GameData.LastShowInterstitalTime);
        Assert.False(AnalyticsManager.FirstShowed);
    }

    [Fact]
    public void TheReturnFromTheBackgroundSkipsTheFirstReturnAndTheAppsOwnOutsideScreens()
    {
        var dialogs = DialogLayerTemplate.Build();
        ADCoverTemplate.Register();
        ads.Init(client);
        GameData.NewGameCount = 3;
        GameData.LastShowInterstitalTime = Now.AddMinutes(-1);

        // Play count and elapsed time would both allow an ad here, so the missing "loaded? 1"
        // query shows that the first return is skipped for its own sake.
        ads.ApplicationPause(false);
        Host.Step();
        Assert.DoesNotContain("loaded? 1", client.Calls);

        // The flag marks an outside screen opened by the app itself. One return uses it up, so the
        // next return is judged by the normal gates.
        AdManager.adPause = true;
        ads.ApplicationPause(true);
        ads.ApplicationPause(false);
        Assert.False(AdManager.adPause);
        Host.Step();
        Assert.DoesNotContain("loaded? 1", client.Calls);

        // Two games fall short of the play count gate, with the chapter count left as it was. The
        // count then goes back to 3 for the return that succeeds.
        GameData.NewGameCount = 2;
        ads.ApplicationPause(false);
        Assert.DoesNotContain("loaded? 1", client.Calls);

        GameData.NewGameCount = 3;
        ads.ApplicationPause(false);
        // The client is asked within the call itself. The cover needs frames to appear, and the ad
        // follows later still, so Shown is 0 while the cover is up.
        Assert.Contains("loaded? 1", client.Calls);
        Host.Step(2);
        Assert.True(ads.isADcovering);
        Assert.True(dialogs.adcover!.ActiveSelf);
        Assert.Equal(0, Shown);

        // While the cover is up a second return does nothing.
        ads.ApplicationPause(false);
        Host.StepSeconds(2.1f);
        // Two returns were made but one ad is shown, and the cover is gone once its wait has run
        // out.
        Assert.Equal(1, Shown);
        Assert.False(ads.isADcovering);
        Assert.False(dialogs.adcover.ActiveSelf);
    }

    [Fact]
    public void TheBannerFollowsTheOrientationAndIsReanchoredLater()
    {
        ads.Init(client);
        // Lets the delayed banner calls of Init run out first, so that the cleared list then holds
        // nothing but the effects of the two configuration changes.
        Host.StepSeconds(0.5f);
        client.Calls.Clear();

        var app = ApplicationManager.Instance!;
        app.OnConfigurationChanged("2");
        Assert.Equal(["visible False"], client.Calls);
        app.OnConfigurationChanged("1");
        Host.Step();
        Assert.Equal(["visible False", "visible True"], client.Calls);
        // Position and orientation are sent again after a delay, not together with the banner's
        // return. The full list fixes their order as well.
        Host.StepSeconds(0.35f);
        Assert.Equal(["visible False", "visible True", "position Bottom", "orientation 1", "orientation 1"], client.Calls);
    }

    [Fact]
    public void TheBannerHeightUsesTheLongSideOr1920()
    {
        ads.Init(client);
        client.BannerPixels = 48;
        // Height is the long side times banner pixels over Screen.Height, with 1920 as the least
        // long side tried. On a screen 960 high, 48 pixels would give 96 units, or 120 with a long
        // side of 2400.
        Assert.Equal(1920f * 48 / Screen.Height, ads.BannerHeight, 3);
        ShareClass.screenSize = new System.Numerics.Vector2(1920, 1080);
        Assert.Equal(1920f * 48 / Screen.Height, ads.BannerHeight, 3);
        ShareClass.screenSize = new System.Numerics.Vector2(1080, 2400);
        Assert.Equal(2400f * 48 / Screen.Height, ads.BannerHeight, 3);
    }

    [Fact]
    public void ARewardFromTheServiceThreadPaysOnlyItsOwnPurposeInALaterFrame()
    {
        var service = new StandInAdService { LoadDelayMilliseconds = 1 };
        ads.Init(new MarlowenClient(service));
        Assert.True(Host.StepUntil(() => ads.IsRewardCache));

        var paid = new List<string>();
        // OnRewardFinish carries no argument and reaches both handlers, so each must compare the
        // static rewardType with its own purpose before paying.
        ShareEvent.OnRewardFinish += () =>
        {
            if (AdManager.rewardType == RewardType.Hint)
            {
                paid.Add("hint");
            }
        };
        ShareEvent.OnRewardFinish += () =>
        {
            if (AdManager.rewardType == RewardType.Undo)
            {
                paid.Add("undo");
            }
        };
        AdManager.rewardType = RewardType.Undo;
        ads.ShowReward();
        // The reward is not raised inside ShowReward; it arrives while frames are stepped, hence
        // the wait on the next line.
        Assert.Empty(paid);
        Assert.True(Host.StepUntil(() => paid.Count > 0));
        Assert.Equal(["undo"], paid);
        // Still set after the reward, so coming back from the video is not taken for a return from
        // the background.
        Assert.True(AdManager.adPause);
        Assert.True(Host.StepUntil(() => GameData.CompleteAdDisplayCount == 1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRewardedVideoRuleRunsTheAnalyticsStoresThePurposeAndAsksForAVideoOnlyWhenOneIsReady(bool ready)
    {
        // Without Init no video is ready. The rule then returns false, sends a tip, and neither
        // runs the analytics nor changes the purpose.
        if (ready)
        {
            ads.Init(client);
        }

        List<string> seen = [];
        ShareEvent.OnGameTip += seen.Add;
        ShareEvent.OnRewardShow += () => seen.Add("video for " + AdManager.rewardType);
        bool asked = AdManager.ShowRewardFor(RewardType.Shop, () => seen.Add("analytics with " + AdManager.rewardType));

        Assert.Equal(ready, asked);
        Assert.Equal(ready ? RewardType.Shop : RewardType.Hint, AdManager.rewardType);
        // The order matters: analytics still sees the old purpose, Hint, and the new one is stored
        // before the video is requested.
        Assert.Equal(ready ? ["analytics with Hint", "video for Shop"] : ["No ads available"], seen);
    }

    [Fact]
    public void ASecondStartIsIgnoredSoEachAdCountsOnce()
    {
        var service = new StandInAdService { LoadDelayMilliseconds = 1 };
        ads.Init(new MarlowenClient(service));
        // Both clients share one service, so if the second were also listened to, a single video
        // would count twice.
        ads.Init(new MarlowenClient(service));
        Assert.True(Host.StepUntil(() => ads.IsRewardCache));

        ads.ShowReward();
        Assert.True(Host.StepUntil(() => GameData.CompleteAdDisplayCount > 0));
        // Further frames give a late second count the chance to show up before the total is
        // checked.
        Host.Step(5);
        Assert.Equal(1, GameData.CompleteAdDisplayCount);
    }

    [Fact]
    public void TheAppOpenAdLoadsShowsAndClosesThroughTheMainThread()
    {
        // There is no Init here: the app open ad comes from the shared service, so a fresh one is
        // put in place before loading.
        StandInAdService.Shared = new StandInAdService { LoadDelayMilliseconds = 1 };
        var events = new List<string>();
        ShareEvent.OnOpenAdLoaded += () => events.Add("loaded " + (Environment.CurrentManagedThreadId == mainThread));
        ShareEvent.OnOpenAdClose += () => events.Add("closed " + (Environment.CurrentManagedThreadId == mainThread));

        // With nothing loaded this does nothing. It must leave adPause alone, or the next real
        // return from the background would be skipped.
        ads.ShowOpenAd();
        Assert.False(AdManager.adPause);
        ads.LoadOpenAd();
        Assert.True(Host.StepUntil(() => events.Count == 1));
        Assert.NotNull(ads.openAd);

        ads.ShowOpenAd();
        Assert.True(AdManager.adPause);
        Assert.True(Host.StepUntil(() => events.Count == 2));
        Assert.Equal(["loaded True", "closed True"], events);
        // A closed ad is dropped, so another show needs a new load.
        Assert.Null(ads.openAd);
        Assert.False(ads.isShowingAd);
    }

    [Fact]
    public void WithAdsNeverAvailableNoVideoIsOfferedAndNoAppOpenAdLoads()
    {
        using var lines = HeardLines.OfThisTest();
        // The setting is an override that other tests would also read, hence the clearing in the
        // finally block.
        Settings.Set(Settings.AdModeKey, "never");
        try
        {
            StandInAdService.Shared = new StandInAdService { LoadDelayMilliseconds = 1 };
            ads.Init(new MarlowenClient(StandInAdService.Shared));
            int loaded = 0;
            ShareEvent.OnOpenAdLoaded += () => loaded++;
            ads.LoadOpenAd();
            Assert.True(Host.StepUntil(() => StandInAdService.Shared.IsReady));

            // The stand-in answers on a thread of its own: the refusal is waited for, not a number of frames.
            bool Told() => lines.Entries.Contains((LogLevel.Info, "No app open ad (No fill)"));

            Assert.True(Host.StepUntil(Told));
            Assert.False(ads.IsRewardCache);
            Assert.Equal(0, loaded);

            // No ad is the expected case: told, but not as an error.
            IReadOnlyList<(LogLevel Level, string Text)> heard = lines.Entries;
            Assert.Contains((LogLevel.Info, "No app open ad (No fill)"), heard);
            Assert.DoesNotContain(heard, line => line.Level == LogLevel.Error);
        }
        finally
        {
            Settings.ClearOverrides();
        }
    }
}
