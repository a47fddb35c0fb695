/*
 * Turns game happenings into named events with at most one text parameter, which Send hands to the
 * current service. Many methods first test the game mode, a stored key or a counter, and return
 * without an event when it does not apply; the state is read at the moment of the call. Two paths
 * do more: NewUserNetworkConnectChange also updates the remembered network state, and
 * AttributionReport checks the win count against the Milestones table and may go on to
 * AttributionMilestoneReport, which marks the milestone in Store.
 */
using System.Globalization;
using Chess.Foundation.Scenes;
using Chess.Game;
using Chess.Training;
using Platform.Configuration;
using Platform.Inputs;
using Platform.Logging;
using Platform.Saves;

namespace Chess.Foundation.Analytics;

/// <summary>One static operation per analytics event: each decides whether it applies and reports it.</summary>
public static class AnalyticsManager
{
    /// <summary>An interstitial has been shown in this run; set by the ad layer.</summary>
    public static bool FirstShowed;

    /// <summary>Where events go; the stand-in writes JSON lines into the data folder.</summary>
    public static IAnalyticsService service = new JsonLineAnalyticsService();

    // Milestone, parameter key, second-test threshold (launches above), ads-shown threshold.
    private static readonly (int Milestone, string Key, int Count, int Ads)[] Milestones =
    [
        (10, "wincount10", 4, 0),
        (20, "wincount20", 6, 1),
        (50, "wincount50", 20, 4),
        (120, "wincount120", 48, 10),
        (250, "wincount250", 90, 19),
        (500, "wincount500", 174, 37),
    ];

    /// <summary>
    /// Splits the events in two: those of ordinary games are dropped while this is true, those of
    /// puzzles while it is false.
    /// </summary>
    private static bool InPuzzles => ShareClass.mode == Mode.Ending;

    public static Dictionary<string, string> GetDictionary(string key, string value) => new() { [key] = value };

    /// <summary>
    /// The invariant culture keeps the reported digits and sign the same whatever the user's
    /// regional settings.
    /// </summary>
    public static Dictionary<string, string> GetDictionary(string key, int value) =>
        GetDictionary(key, value.ToString(CultureInfo.InvariantCulture));

    public static void NetworkConnect(bool on) => Send("NetworkConnect", GetDictionary("state", OnOff(on)));

    public static void NewUserNetworkConnect(bool on)
    {
        if (Store.HasKey("NewNetWorkCheckUser"))
        {
            Send("NewUserNetworkConnect", GetDictionary("state", OnOff(on)));
        }
    }

    public static void NewUserNetworkConnectOpen(bool on)
    {
        if (!Store.HasKey("NewNetWorkCheckUser"))
        {
            return;
        }

        // The event name, not a parameter, carries the count: 2 gives the SecondOpen name, while 0
        // or 4 falls to OtherOpen.
        string name = GameData.SplashTime switch
        {
            1 => "NewUserNetworkConnectFirstOpen",
            2 => "NewUserNetworkConnectSecondOpen",
            3 => "NewUserNetworkConnectThirdOpen",
            _ => "NewUserNetworkConnectOtherOpen",
        };
        Send(name, GetDictionary("state", OnOff(on)));
    }

    public static void NewUserNetworkConnectChange(bool on)
    {
        // A state equal to the remembered one is no change, so repeated calls with the same value
        // send nothing.
        if (!Store.HasKey("NewNetWorkCheckUser") || GameData.NetworkState == on)
        {
            return;
        }

        // Stored before the SplashTime test, so a change seen while SplashTime is 1 is remembered
        // though not sent, and the next one is compared with it.
        GameData.NetworkState = on;
        if (GameData.SplashTime != 1)
        {
            Send("NewUserNetworkConnectChange", GetDictionary("change", on ? "off2on" : "on2off"));
        }
    }

    public static void NetworkUseable(bool on) => Send("NetworkUseable", GetDictionary("state", OnOff(on)));

    public static void FullAdsIsReady(bool ready) => Send("FullAdsIsReady", GetDictionary("state", ready ? "yes" : "no"));

    public static void FullAdsIsReadyAfterFirstShow(bool ready)
    {
        if (FirstShowed)
        {
            Send("FullAdsIsReadyAfterFirstShow", GetDictionary("state", ready ? "yes" : "no"));
        }
    }

    public static void GameStart()
    {
        if (!InPuzzles)
        {
            Send("GameStart");
        }
    }

    public static void GameEnd()
    {
        if (!InPuzzles)
        {
            Send("GameEnd");
        }
    }

    public static void GameResult(string value)
    {
        if (!InPuzzles)
        {
            Send("GameResult", GetDictionary("result", value));
        }
    }

    public static void PlaySingle() => Send("PlaySingle");

    public static void PlayMultiple() => Send("PlayMultiple");

    public static void PlayPuzzle() => Send("PlayPuzzle");

    /// <summary>
    /// The limit counts from zero and the report from one: an endingLimit of 0 is sent as "level1".
    /// </summary>
    public static void PlayPuzzleAt() =>
        Send("PlayPuzzleAt", GetDictionary("where", "level" + Decimal(ShareClass.endingLimit + 1)));

    public static void PuzzleRewardsShow(string value)
    {
        if (InPuzzles)
        {
            Send("PlayPuzzleAt", GetDictionary("button", value));
        }
    }

    public static void PuzzleWin()
    {
        if (InPuzzles)
        {
            // Integer division puts 95 levels in a group: endingLevel 94 is sent under "group0",
            // 95 under "group1" and 200 under "group2", each with the level itself as the value.
            Send(
                "PuzzleWin" + Decimal(ShareClass.endingLimit + 1),
                GetDictionary("group" + Decimal(ShareClass.endingLevel / 95), ShareClass.endingLevel));
        }
    }

    public static void PuzzleFail()
    {
        if (InPuzzles)
        {
            Send("PuzzleFail", GetDictionary("level" + Decimal(ShareClass.endingLimit + 1), ShareClass.endingLevel));
        }
    }

    public static void InterAdsAtPuzzle()
    {
        // The mode alone is not enough: the current scene object must also be an Ending, and a
        // null scene fails the type test, so nothing is sent then.
        if (InPuzzles && SceneManager.sc is Ending)
        {
            Send("InterAdsAtPuzzle");
        }
    }

    public static void VideoAdsAtPuzzle()
    {
        if (InPuzzles && SceneManager.sc is Ending)
        {
            Send("VideoAdsAtPuzzle");
        }
    }

    public static void UseHint() => Send("UseHint");

    public static void UseUndo() => Send("UseUndo");

    public static void NewRewardAds(string value)
    {
        if (!InPuzzles)
        {
            Send("NewRewardAds", GetDictionary("reward", value));
        }
    }

    public static void HelpClick() => Send("HelpClick");

    public static void SelectHelp(string value) => Send("SelectHelp", GetDictionary("wanthelp", value));

    /// <summary>
    /// Zero-based values are reported from one, here and in the win, medal, star and skin events
    /// below: Level 0 is sent as "1".
    /// </summary>
    public static void SingleDifficulty() => Send("SingleDifficulty", GetDictionary("diff", GameData.Level + 1));

    public static void PlayerWin(int diff) => Send("PlayerWin", GetDictionary("winat", diff + 1));

    public static void GetMedal(int index) => Send("GetMedal", GetDictionary("medal", index + 1));

    public static void RateStar(int star) => Send("RateStar", GetDictionary("star", star + 1));

    public static void SkinSelect(int index) => Send("SkinSelect", GetDictionary("skin", index + 1));

    public static void UnlockSkin(int index) => Send("UnlockSkin", GetDictionary("unlock_x", index + 1));

    public static void SelectView(ScreenDir dir)
    {
        string view = dir switch
        {
            ScreenDir.Auto => "auto",
            ScreenDir.Hor3D => "3D",
            ScreenDir.Ver2D => "2D",
            _ => string.Empty,
        };
        // A direction outside the three cases is still reported, with an empty view.
        Send("SelectView", GetDictionary("view", view));
    }

    public static void ViewBoardClick() => Send("ViewBoardClick");

    public static void SwapSidesSelect(string value) => Send("SwapSidesSelect", GetDictionary("what", value));

    public static void TestDiffLevelResult2(string value, int level)
    {
        if (Strategy.HasDifficultyTestUser2)
        {
            // The level goes into the key and the result into the value, so level 3 is sent under
            // the key "level 3".
            Send("TestDiffPlayerResult2", GetDictionary("level " + Decimal(level), value));
        }
    }

    public static void TestChessPiecesReport(string key)
    {
        if (!Store.HasKey("ChessPiecesUser"))
        {
            return;
        }

        // The stored number picks the text sent under the caller's key; a number outside 0 to 3 is
        // still reported, with an empty text.
        string variant = Store.GetInt("ChessPiecesUser") switch
        {
            0 => "original",
            1 => "angle",
            2 => "angleAndMaterial",
            3 => "material",
            _ => string.Empty,
        };
        Send("TestChessPieces", GetDictionary(key, variant));
    }

    /// <summary>
    /// The caller chooses the event name; the search depth is read when the report is made and
    /// becomes part of the key, such as "Depth4".
    /// </summary>
    public static void AINotResponse(string name, bool success) =>
        Send(name, GetDictionary("Depth" + Decimal(AI.Instance.GetDepth()), success ? "success" : "timeout"));

    /// <summary>
    /// The milestone check after each single-player win. Both counts run over the whole install and
    /// are never reset here, so every milestone of the table can be reached in turn; the second test
    /// reads the number of launches, which a genuine player's wins spread over.
    /// </summary>
    public static void AttributionReport()
    {
        int wins = GameData.WinSingleGameCount;
        int ads = GameData.CompleteAdDisplayCount;
        // Only an exact match counts: 10 wins finds the first row, 11 finds none and ends the
        // check. A count that passes a milestone without a call at that value therefore skips it.
        int index = Array.FindIndex(Milestones, m => m.Milestone == wins);
        if (index < 0)
        {
            return;
        }

        (int milestone, string key, int count, int adsNeeded) = Milestones[index];
        // Both comparisons are strict. At 20 wins the row asks for more than 1 ad and a SplashTime
        // above 6, so 2 ads and a SplashTime of 7 are the least that pass.
        bool adsPass = ads > adsNeeded;
        bool countPass = GameData.SplashTime > count;
        bool pass = adsPass && countPass;
        Send("AdjustStatus", GetDictionary(key, pass ? "yes" : "no"));
        if (pass)
        {
            AttributionMilestoneReport(milestone);
            return;
        }

        // Reached only when at least one test failed. At 20 wins with 5 ads and a SplashTime of 6,
        // only the count test fails, which gives "levelsnotenough"; this event follows the "no"
        // already sent as AdjustStatus.
        string reason = !adsPass && !countPass ? "bothnotenough" : !countPass ? "levelsnotenough" : "adsnotenough";
        Send("MaybeCheat", GetDictionary(key, reason));
    }

    /// <summary>Sends a milestone's attribution event, at most once per install.</summary>
    public static void AttributionMilestoneReport(int milestone)
    {
        // A number that is not in the table is ignored, so no key is stored and no token is looked
        // up for it.
        if (Array.FindIndex(Milestones, m => m.Milestone == milestone) < 0)
        {
            return;
        }

        string key = "ADjust_Win_Count_" + Decimal(milestone);
        if (Store.HasKey(key))
        {
            return;
        }

        // The mark is stored before the service is called, so a milestone whose sending fails is
        // not sent again. The key's text must stay the same between versions, or installs that
        // already reported would report once more.
        Store.SetInt(key, 1);
        service.TrackAttribution(milestone, Settings.AttributionToken(milestone));
        Log.Info(key);
    }

    /// <summary>
    /// The service field is read at each call, so a replacement takes effect from the next event;
    /// events without details pass null parameters, which the service has to accept.
    /// </summary>
    private static void Send(string name, IReadOnlyDictionary<string, string>? parameters = null) =>
        service.LogEvent(name, parameters);

    private static string OnOff(bool on) => on ? "on" : "off";

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
