using System.Globalization;
using Chess.Foundation.Analytics;
using Chess.Rewards;
using Chess.Screens;
using Chess.Training;
using Platform.Logging;
using Platform.Runtime;
using Platform.Saves;

namespace Chess.Foundation;

/// <summary>
/// The one place that knows the keys and encodings of the saved settings, counters, statistics and
/// dates. Every getter reads the store anew, so a value written by any path is seen by the next read.
/// </summary>
public class GameData : Singleton<GameData>
{
    /// <summary>The culture of the one date text written in US English.</summary>
    public static readonly CultureInfo culture = CultureInfo.GetCultureInfo("en-US");

    /// <summary>The highest engine level.</summary>
    public const int MaxLevel = 8;

    /// <summary>The number of board themes.</summary>
    public const int ThemeCount = 12;

    // Out-of-range values already reported, so each is logged once per run.
    private static readonly HashSet<string> ReportedOutOfRange = new(StringComparer.Ordinal);

    /// <summary>Cache of "Complete_AdDisplay_Count"; -1 until first read.</summary>
    internal static int _CompleteAdDisplayCount = -1;

    // The texts keep the two culture forms explicitly, so a host whose culture data differ (for
    // example a narrow space before AM/PM) still writes what the next build reads.
    private const string InvariantDateTimePattern = "MM/dd/yyyy HH:mm:ss";
    private const string UsDateTimePattern = "M/d/yyyy h:mm:ss tt";

    public static ScreenDir View
    {
        get => (ScreenDir)GetInRange("View", (int)ScreenDir.Auto, (int)ScreenDir.Ver2D, (int)ScreenDir.Auto);
        set => SetInt("View", (int)value);
    }

    public static bool Sound
    {
        get => GetInt("Sound") == 0;
        set => SetInt("Sound", value ? 0 : 1);
    }

    public static bool Path
    {
        get => GetInt("Path") == 0;
        set => SetInt("Path", value ? 0 : 1);
    }

    public static bool LastMove
    {
        get => GetInt("LastMove") == 0;
        set => SetInt("LastMove", value ? 0 : 1);
    }

    public static bool AttackedMark
    {
        get => GetInt("AttackedMark", 1) == 0;
        set => SetInt("AttackedMark", value ? 0 : 1);
    }

    public static bool Color
    {
        get => GetInt("Color") == 1;
        set => SetInt("Color", value ? 1 : 0);
    }

    public static int Level
    {
        get => GetInRange("Level", 0, MaxLevel, 0);
        set => SetInt("Level", value);
    }

    public static int Theme
    {
        get => GetInRange("Theme", 0, ThemeCount - 1, 0);
        set => SetInt("Theme", value);
    }

    public static int Hint
    {
        get => GetCount("Hint");
        set
        {
            SetInt("Hint", value);
            ShareEvent.HintCountChange(value);
        }
    }

    public static int Undo
    {
        get => GetCount("Undo");
        set
        {
            SetInt("Undo", value);
            ShareEvent.UndoCountChange(value);
        }
    }

    public static int LevelUnlock
    {
        get => GetInRange("LevelUnlock", 1, MaxLevel + 1, 1);
        set => SetInt("LevelUnlock", value);
    }

    public static DateTime LastShowInterstitalTime
    {
        get
        {
            if (Has("LastShowInterstitalTime"))
            {
                return ParseDateTime(GetString("LastShowInterstitalTime"));
            }

            DateTime now = Clock.Now;
            SetString("LastShowInterstitalTime", FormatUs(now));
            return now;
        }

        set => SetString("LastShowInterstitalTime", FormatUs(value));
    }

    public static int ShopRewardCount
    {
        get => GetCount("Shop_Reward_Count");
        set => SetInt("Shop_Reward_Count", value);
    }

    public static int NewGameCount
    {
        get => GetCount("New_Game_Count");
        set => SetInt("New_Game_Count", value);
    }

    public static int SplashTime
    {
        get => GetCount("Splash_Time");
        set => SetInt("Splash_Time", value);
    }

    public static int ChapterTime
    {
        get => GetCount("Chapter_Time");
        set => SetInt("Chapter_Time", value);
    }

    public static int SigninDay
    {
        get => GetInRange("Signin_Day", 0, 6, 0);
        set => SetInt("Signin_Day", ((value % 7) + 7) % 7);
    }

    public static DateTime WheelLimit
    {
        get => Has("Wheel_Limit") ? ParseDateTime(GetString("Wheel_Limit")) : Clock.Now;
        set => SetString("Wheel_Limit", FormatInvariant(value));
    }

    public static DateTime TaskLimit
    {
        get => Has("Task_Limit") ? ParseDateTime(GetString("Task_Limit")) : Clock.Now;
        set => SetString("Task_Limit", FormatInvariant(value));
    }

    public static int AIRequestSucceedCount
    {
        get => GetCount("AI_Request_Succeed_Count");
        set => SetInt("AI_Request_Succeed_Count", value);
    }

    public static bool NetworkState
    {
        get => GetInt("Network_State") == 1;
        set => SetInt("Network_State", value ? 1 : 0);
    }

    public static int WinSingleGameCount
    {
        get => GetCount("Win_Single_Game_Count");
        set => SetInt("Win_Single_Game_Count", value);
    }

    public static int CompleteAdDisplayCount
    {
        get
        {
            if (_CompleteAdDisplayCount == -1)
            {
                _CompleteAdDisplayCount = GetCount("Complete_AdDisplay_Count");
            }

            return _CompleteAdDisplayCount;
        }

        set
        {
            if (value != _CompleteAdDisplayCount)
            {
                _CompleteAdDisplayCount = value;
                SetInt("Complete_AdDisplay_Count", value);
            }
        }
    }

    public static int EndingOptionSelect
    {
        get => GetInRange("Ending_Option_Select", 0, 3, 0);
        set => SetInt("Ending_Option_Select", value);
    }

    public static int EndingLevelUnlock
    {
        get => GetCount(EndingLevelUnlockKey);
        set => SetInt(EndingLevelUnlockKey, value);
    }

    public static int GamePlayedSingle
    {
        get => GetCount("Game_Played_Single");
        set => SetInt("Game_Played_Single", value);
    }

    public static int GameWonSingle
    {
        get => GetCount("Game_Won_Single");
        set => SetInt("Game_Won_Single", value);
    }

    public static int GameDrawSingle
    {
        get => GetCount("Game_Draw_Single");
        set => SetInt("Game_Draw_Single", value);
    }

    public static int GameLostSingle
    {
        get => GetCount("Game_Lost_Single");
        set => SetInt("Game_Lost_Single", value);
    }

    public static int GamePlayedDouble
    {
        get => GetCount("Game_Played_Double");
        set => SetInt("Game_Played_Double", value);
    }

    public static int BlackWonDouble
    {
        get => GetCount("Black_Won_Double");
        set => SetInt("Black_Won_Double", value);
    }

    public static int WhiteWonDouble
    {
        get => GetCount("White_Won_Double");
        set => SetInt("White_Won_Double", value);
    }

    public static int GameDrawDouble
    {
        get => GetCount("Game_Draw_Double");
        set => SetInt("Game_Draw_Double", value);
    }

    public static bool SwapSideDontAsk
    {
        get => GetInt("Swap_Side_Dont_Ask") == 1;
        set => SetInt("Swap_Side_Dont_Ask", value ? 1 : 0);
    }

    public static bool SwapSideDontAskForever
    {
        get => GetInt("Swap_Side_Dont_Ask_Forever") == 1;
        set => SetInt("Swap_Side_Dont_Ask_Forever", value ? 1 : 0);
    }

    public static string ChessBoardArchiveSingle => "Chess_Board_Archive_Single";

    public static string ChessInvertArchiveSingle => "Chess_Invert_Archive_Single";

    public static string ChessMoveTrackArchiveSingle => "Chess_Move_Track_Archive_Single";

    public static string PerpetualCheckArchiveSingle => "Perpetual_Check_Archive_Single";

    public static string ChessLevelArchiveSingle => "Chess_Level_Archive_Single";

    public static string ChessBoardArchiveDouble => "Chess_Board_Archive_Double";

    public static string ChessInvertArchiveDouble => "Chess_Invert_Archive_Double";

    public static string ChessMoveTrackArchiveDouble => "Chess_Move_Track_Archive_Double";

    public static string PerpetualCheckArchiveDouble => "Perpetual_Check_Archive_Double";

    /// <summary>1 when the saved game had ended and its result was already shown and counted.</summary>
    public static string ResultShownArchiveSingle => "Result_Shown_Archive_Single";

    public static string ResultShownArchiveDouble => "Result_Shown_Archive_Double";

    /// <summary>What the win of a saved game gave when it was counted before its popup showed (level 1, medal 2).</summary>
    public static string ResultGainArchiveSingle => "Result_Gain_Archive_Single";

    public static string MedalArchive => "Medal_Archive";

    public static string ThemeUnlockArchive => "Theme_Unlock_Archive";

    /// <summary>Today's day text: day, month and year without leading zeros, joined by colons.</summary>
    public static string timeString => DayText(Clock.Now);

    public static bool IsNewSignDay => IsNewDayOf("Daily_Sign_In_Time");

    public static bool IsNewDay => IsNewDayOf("Daily_Time");

    private static string EndingLevelUnlockKey =>
        "Ending_Level_Unlock_" + EndingOptionSelect.ToString(CultureInfo.InvariantCulture);

    public static int GetGameWonInMove(int group) => GetCount(GameWonInMoveKey(group));

    public static void SetGameWonInMove(int group, int value) => SetInt(GameWonInMoveKey(group), value);

    /// <summary>Records today's sign-in.</summary>
    public static void Sigin()
    {
        SigninDay = SigninDay + 1;
        SetString("Daily_Sign_In_Time", timeString);
        ShareEvent.SignIn();
    }

    /// <summary>Sets the next task refresh to the coming midnight.</summary>
    public static void NewTaskLimit()
    {
        TaskLimit = Clock.Now.AddDays(1).Date;
    }

    /// <summary>Deletes the saved board of the current resume mode.</summary>
    public static void CleanArchive()
    {
        switch (ShareClass.mode)
        {
            case Mode.SingleArchive:
                Delete(ChessBoardArchiveSingle);
                break;
            case Mode.DoubleArchive:
                Delete(ChessBoardArchiveDouble);
                break;
        }
    }

    /// <summary>Start-up bookkeeping and the first-run defaults; once per launch.</summary>
    public void Init()
    {
        TaskManager.Instance.Init();
        if (Has("FirstEnterGame"))
        {
            return;
        }

        SetInt("FirstEnterGame", 1);
        View = ScreenDir.Hor3D;
        Sound = true;
        Color = false;
        Level = 0;
        Theme = 0;
        Hint = 5;
        Undo = 5;
    }

    /// <summary>Bookkeeping of a started game.</summary>
    public void NewGame()
    {
        NewGameCount = NewGameCount + 1;
        RateDialog.Open();
        AnalyticsManager.GameStart();
        if (ShareClass.Single)
        {
            AnalyticsManager.SingleDifficulty();
        }
    }

    internal static string DayText(DateTime date) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", date.Day, date.Month, date.Year);

    internal static string FormatInvariant(DateTime value) =>
        value.ToString(InvariantDateTimePattern, CultureInfo.InvariantCulture);

    internal static string FormatUs(DateTime value) => value.ToString(UsDateTimePattern, culture);

    /// <summary>Reads either stored form; a text that does not parse reads as now, as a missing key does.</summary>
    internal static DateTime ParseDateTime(string text)
    {
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime value)
            || DateTime.TryParse(text, culture, DateTimeStyles.None, out value))
        {
            return value;
        }

        return Clock.Now;
    }

    private static bool IsNewDayOf(string key) => !Has(key) || GetString(key) != timeString;

    private static string GameWonInMoveKey(int group) =>
        string.Format(CultureInfo.InvariantCulture, "Game_Won_In_{0}_Move", group);

    private static int GetInt(string key, int fallback = 0) => Store.GetInt(key, fallback);

    /// <summary>
    /// A stored integer that must lie in [min, max]: a value outside (a damaged or hand-edited
    /// store) reads as the fallback and is logged once, so it can never drive the game off its tables.
    /// </summary>
    internal static int GetInRange(string key, int min, int max, int fallback)
    {
        int value = Store.GetInt(key, fallback);
        if (value >= min && value <= max)
        {
            return value;
        }

        bool first;
        lock (ReportedOutOfRange)
        {
            first = ReportedOutOfRange.Add(key + "=" + value.ToString(CultureInfo.InvariantCulture));
        }

        if (first)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Stored \"{0}\" = {1} is outside {2} to {3}; {4} serves", key, value, min, max, fallback));
        }

        return fallback;
    }

    /// <summary>A stored count: never negative.</summary>
    private static int GetCount(string key) => GetInRange(key, 0, int.MaxValue, 0);

    private static void SetInt(string key, int value) => Store.SetInt(key, value);

    private static string GetString(string key) => Store.GetString(key);

    private static void SetString(string key, string value) => Store.SetString(key, value);

    private static bool Has(string key) => Store.HasKey(key);

    private static void Delete(string key) => Store.DeleteKey(key);
}
