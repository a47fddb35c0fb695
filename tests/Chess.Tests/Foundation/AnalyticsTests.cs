/*
 * Checks which analytics events the game sends and how JsonLineAnalyticsService keeps its log
 * file. Tests set stored values, call AnalyticsManager or the service, then read the log back
 * through AnalyticsEvents as event name and parameters. The log grows during a test, so assertions
 * compare the whole list or skip what an earlier step wrote. The file tests prepare the data
 * folder before a service is made, because they check how it treats what it finds there.
 */
using Chess.Foundation;
using Chess.Foundation.Analytics;
using Chess.Training;
using Platform.Logging;
using Platform.Runtime;
using Platform.Saves;

namespace Chess.Tests.Foundation;

public sealed class AnalyticsTests : FoundationTest
{
    [Fact]
    public void TheFirstLaunchOfTheNetworkCohortReportsTheOpenButNoChange()
    {
        // This key puts the install in the cohort; without it StartUp sends NetworkConnect alone.
        // SplashTime then picks the open event, 1 for the first launch and 2 for the second.
        Store.SetInt("NewNetWorkCheckUser", 1);
        GameData.SplashTime = 1;
        StartUp(true);
        Assert.Equal(
            ["NetworkConnect {\"state\":\"on\"}", "NewUserNetworkConnect {\"state\":\"on\"}", "NewUserNetworkConnectFirstOpen {\"state\":\"on\"}"],
            AnalyticsEvents());
        Assert.True(GameData.NetworkState);

        // Second launch, offline.
        GameData.SplashTime = 2;
        StartUp(false);
        // The first three events belong to the first launch. A change is reported now because the
        // stored state was on and this launch is off.
        Assert.Equal(
            ["NetworkConnect {\"state\":\"off\"}", "NewUserNetworkConnect {\"state\":\"off\"}", "NewUserNetworkConnectSecondOpen {\"state\":\"off\"}", "NewUserNetworkConnectChange {\"change\":\"on2off\"}"],
            AnalyticsEvents().Skip(3));
        Assert.False(GameData.NetworkState);
    }

    [Theory]
    [InlineData("link")]
    [InlineData("link to a folder")]
    [InlineData("folder")]
    public void ALogPlantedAsNoRegularFileIsSetAsideNeverWrittenThroughAndTold(string kind)
    {
        // The link targets lie outside the data folder, so anything written through a link would
        // show up here.
        string outside = Directory.CreateTempSubdirectory("chess-outside-").FullName;
        using var warnings = HeardLines.OfThisTest((level, text) => level == LogLevel.Warning && text.StartsWith("Analytics log", StringComparison.Ordinal));
        try
        {
            string target = Path.Combine(outside, "elsewhere.log");
            File.WriteAllText(target, "kept\n");
            switch (kind)
            {
                case "link":
                    File.CreateSymbolicLink(JsonLineAnalyticsService.LogPath, target);
                    break;
                case "link to a folder":
                    File.CreateSymbolicLink(JsonLineAnalyticsService.LogPath, outside);
                    break;
                default:
                    Directory.CreateDirectory(JsonLineAnalyticsService.LogPath);
                    break;
            }

            var service = new JsonLineAnalyticsService();
            // Several events show that logging goes on in a new regular file after the move, and
            // that the warning is given once, not per event.
            for (int i = 0; i < 3; i++)
            {
                service.LogEvent("PlaySingle", null);
            }

            Assert.Equal("kept\n", File.ReadAllText(target));
            // For the link to a folder, a log created through it would appear as a second entry
            // here.
            Assert.Equal([target], Directory.GetFileSystemEntries(outside));
            Assert.Contains("set aside", Assert.Single(warnings), StringComparison.Ordinal);
            Assert.Single(Directory.GetFileSystemEntries(DataDir, JsonLineAnalyticsService.FileName + ".damaged-*"));
            Assert.Equal(["PlaySingle {}", "PlaySingle {}", "PlaySingle {}"], AnalyticsEvents());
            Assert.Contains(JsonLineAnalyticsService.LogPath, Store.SetAsideFiles);
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void TheLogKeepsTheLastRunBesideItAndARunWritesUpToItsCap()
    {
        // A log grown without end by earlier versions.
        File.WriteAllText(JsonLineAnalyticsService.LogPath, new string('x', 4096) + "\n");
        using var warnings = HeardLines.OfThisTest("for this run", LogLevel.Warning);
        var service = new JsonLineAnalyticsService { FileCap = 1024 };
        for (int i = 0; i < 100; i++)
        {
            service.LogEvent("PlaySingle", null);
        }

        Assert.Equal(4097, new FileInfo(Path.Combine(DataDir, JsonLineAnalyticsService.PreviousFileName)).Length);
        long length = new FileInfo(JsonLineAnalyticsService.LogPath).Length;
        // A hundred events do not fit in 1024 bytes. The lower bound shows that writing goes on
        // until the cap is nearly reached, and the upper one that no line crosses it.
        Assert.InRange(length, 900, 1024);
        Assert.All(AnalyticsEvents(), e => Assert.Equal("PlaySingle {}", e));
        Assert.Single(warnings);
        // Moving a regular log to the previous name is routine, so it is not listed among the
        // files set aside.
        Assert.Empty(Store.SetAsideFiles);
    }

    [Fact]
    public void APreviousLogsNameTakenByAFolderIsSetAsideAndTheCapHoldsAcrossRuns()
    {
        string previous = Path.Combine(DataDir, JsonLineAnalyticsService.PreviousFileName);
        // A folder that is not empty cannot simply be replaced by the last run's log, and its
        // content must survive the move.
        Directory.CreateDirectory(previous);
        File.WriteAllText(Path.Combine(previous, "kept.txt"), "kept");
        using var warnings = HeardLines.OfThisTest((level, text) => level == LogLevel.Warning && text.StartsWith("Analytics log " + previous, StringComparison.Ordinal));
        for (int run = 1; run <= 4; run++)
        {
            // A run: a service of its own, its first event named for it.
            var service = new JsonLineAnalyticsService { FileCap = 1024 };
            // The named first event tells which run a log belongs to, both in the current file and
            // later in the previous one.
            service.LogEvent("Run" + run, null);
            for (int i = 0; i < 40; i++)
            {
                service.LogEvent("PlaySingle", null);
            }

            Assert.InRange(new FileInfo(JsonLineAnalyticsService.LogPath).Length, 900, 1024);
            Assert.Equal("Run" + run + " {}", AnalyticsEvents()[0]);
        }

        // Set aside once, whole, and named; from the second run on the previous log is the last run's.
        Assert.Contains("was a folder; set aside as " + JsonLineAnalyticsService.PreviousFileName + ".damaged-", Assert.Single(warnings), StringComparison.Ordinal);
        string aside = Assert.Single(Directory.GetDirectories(DataDir, JsonLineAnalyticsService.PreviousFileName + ".damaged-*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "kept.txt")));
        Assert.StartsWith("{\"time\"", File.ReadLines(previous).First(), StringComparison.Ordinal);
        // After the fourth run started, the previous log holds the third, so each start replaced
        // the one before it.
        Assert.Contains("\"Run3\"", File.ReadLines(previous).First(), StringComparison.Ordinal);
        Assert.Contains(previous, Store.SetAsideFiles);
    }

    [Fact]
    public void AnInstallOutsideTheCohortSendsNoNewUserEventsAndWritesNoState()
    {
        GameData.SplashTime = 5;
        StartUp(true);
        Assert.Equal(["NetworkConnect {\"state\":\"on\"}"], AnalyticsEvents());
        // The stored state serves the cohort's change event, so an install outside it leaves no
        // key behind.
        Assert.False(Store.HasKey("Network_State"));
    }

    [Fact]
    public void PuzzleEventsNameTheGroupAndLevel()
    {
        // Puzzle events depend on the mode: the level, 200, is sent as the value. The five calls
        // after PuzzleFail add nothing to the log in this state.
        ShareClass.mode = Mode.Ending;
        ShareClass.endingLimit = 2;
        ShareClass.endingLevel = 200;
        AnalyticsManager.PuzzleWin();
        AnalyticsManager.PuzzleFail();
        AnalyticsManager.GameStart();
        AnalyticsManager.GameEnd();
        AnalyticsManager.GameResult("win");
        AnalyticsManager.NewRewardAds("lose");
        AnalyticsManager.InterAdsAtPuzzle();
        // VideoAdsAtPuzzle is sent with an Ending object in the scene and the mode on Ending.
        // After the switch to SingleNew the same call sends nothing, although the object is still
        // there.
        new SceneObject("Board").AddComponent<Ending>();
        AnalyticsManager.VideoAdsAtPuzzle();
        ShareClass.mode = Mode.SingleNew;
        AnalyticsManager.PuzzleWin();
        AnalyticsManager.VideoAdsAtPuzzle();
        Assert.Equal(
            ["PuzzleWin3 {\"group2\":\"200\"}", "PuzzleFail {\"level3\":\"200\"}", "VideoAdsAtPuzzle {}"],
            AnalyticsEvents());
    }

    [Theory]
    [InlineData(ScreenDir.Auto, "auto")]
    [InlineData(ScreenDir.Hor3D, "3D")]
    [InlineData(ScreenDir.Ver2D, "2D")]
    [InlineData((ScreenDir)7, "")]
    public void SelectViewNamesTheSetting(ScreenDir dir, string name)
    {
        AnalyticsManager.SelectView(dir);
        Assert.Equal(["SelectView {\"view\":\"" + name + "\"}"], AnalyticsEvents());
    }

    [Fact]
    public void TheReadyTestAfterTheFirstShowIsSentOnlyOnceAnInterstitialWasShown()
    {
        // Dropped, since no interstitial was shown yet; the expected list holds just the later
        // call, whose false becomes "no".
        AnalyticsManager.FullAdsIsReadyAfterFirstShow(true);
        AnalyticsManager.FirstShowed = true;
        AnalyticsManager.FullAdsIsReadyAfterFirstShow(false);
        Assert.Equal(["FullAdsIsReadyAfterFirstShow {\"state\":\"no\"}"], AnalyticsEvents());
    }

    /// <summary>
    /// A milestone passes when both launches and completed ads suffice: 10 wins with 5 launches and
    /// 1 ad do, while 0 ads gives "adsnotenough". Too few launches are reported as
    /// "levelsnotenough", and failing both as "bothnotenough".
    /// </summary>
    [Theory]
    [InlineData(10, 5, 1, "AdjustStatus {\"wincount10\":\"yes\"}", "attribution 10")]
    [InlineData(10, 5, 0, "AdjustStatus {\"wincount10\":\"no\"}", "MaybeCheat {\"wincount10\":\"adsnotenough\"}")]
    [InlineData(20, 6, 2, "AdjustStatus {\"wincount20\":\"no\"}", "MaybeCheat {\"wincount20\":\"levelsnotenough\"}")]
    [InlineData(50, 3, 1, "AdjustStatus {\"wincount50\":\"no\"}", "MaybeCheat {\"wincount50\":\"bothnotenough\"}")]
    [InlineData(500, 175, 38, "AdjustStatus {\"wincount500\":\"yes\"}", "attribution 500")]
    public void AMilestoneTestsTheAdsAndTheLaunches(int wins, int launches, int ads, string status, string second)
    {
        GameData.WinSingleGameCount = wins;
        GameData.SplashTime = launches;
        GameData.CompleteAdDisplayCount = ads;
        AnalyticsManager.AttributionReport();
        Assert.Equal([status, second], AnalyticsEvents());
    }

    [Fact]
    public void EveryMilestoneIsReachedInTurnAndSentOnce()
    {
        // Large values keep the launch and ad tests passing, so the win count alone decides when a
        // milestone is sent.
        GameData.SplashTime = 1000;
        GameData.CompleteAdDisplayCount = 1000;
        for (int win = 1; win <= 500; win++)
        {
            GameData.WinSingleGameCount = GameData.WinSingleGameCount + 1;
            AnalyticsManager.AttributionReport();
        }

        Assert.Equal(
            ["attribution 10", "attribution 20", "attribution 50", "attribution 120", "attribution 250", "attribution 500"],
            AnalyticsEvents().Where(e => e.StartsWith("attribution", StringComparison.Ordinal)));
        // The stored key marks a milestone as sent, which is why the repeated report for 250 below
        // adds nothing. 15 is no milestone, so it sends nothing and stores no key.
        Assert.Equal(1, Store.GetInt("ADjust_Win_Count_250"));

        int before = AnalyticsEvents().Count;
        AnalyticsManager.AttributionMilestoneReport(250);
        AnalyticsManager.AttributionMilestoneReport(15);
        Assert.Equal(before, AnalyticsEvents().Count);
        Assert.False(Store.HasKey("ADjust_Win_Count_15"));
    }

    /// <summary>
    /// Repeats the network reports of one launch. The asserted lists rely on this order, with the
    /// change event last.
    /// </summary>
    private static void StartUp(bool on)
    {
        AnalyticsManager.NetworkConnect(on);
        AnalyticsManager.NewUserNetworkConnect(on);
        AnalyticsManager.NewUserNetworkConnectOpen(on);
        AnalyticsManager.NewUserNetworkConnectChange(on);
    }
}
