/*
 * Checks the saved settings, counters, dates and archives behind GameData by setting its static
 * properties and reading the raw keys in Store, or the other way round. Both ends are compared
 * because several values are stored in another form than they are read: inverted switches, date
 * texts tied to a culture, keys built from a selected index. Tests that depend on time set Now
 * first, and those on game mode set ShareClass.mode. Key names are written out as literals in the
 * assertions, so a changed key shows up as a failure.
 */
using System.Globalization;
using Chess.Foundation;
using Chess.Training;
using Platform.Runtime;
using Platform.Saves;

namespace Chess.Tests.Foundation;

public sealed class GameDataTests : FoundationTest
{
    [Fact]
    public void FirstRunWritesTheDefaultsOnceAndLeavesTheSwitchesUnwritten()
    {
        var hints = new List<int>();
        // Subscribed before Init, because the hint count is announced while Init runs.
        ShareEvent.OnHintCountChange += hints.Add;

        GameData.Instance.Init();

        Assert.Equal(1, Store.GetInt("FirstEnterGame"));
        Assert.Equal(1, Store.GetInt("View"));
        // The -1 fallback tells a stored 0 from a missing key, which would read as -1.
        Assert.Equal(0, Store.GetInt("Sound", -1));
        Assert.Equal(0, Store.GetInt("Color", -1));
        Assert.Equal(0, Store.GetInt("Level", -1));
        Assert.Equal(0, Store.GetInt("Theme", -1));
        Assert.Equal(5, Store.GetInt("Hint"));
        Assert.Equal(5, Store.GetInt("Undo"));
        Assert.False(Store.HasKey("Path"));
        Assert.False(Store.HasKey("LastMove"));
        Assert.False(Store.HasKey("AttackedMark"));
        // With no key stored, Path and LastMove read as on but AttackedMark as off, so the
        // switches do not share one default for a missing key.
        Assert.True(GameData.Path);
        Assert.True(GameData.LastMove);
        Assert.False(GameData.AttackedMark);
        Assert.Equal([5], hints);

        // The second launch writes nothing, even after all hints were spent.
        GameData.Hint = 0;
        GameData.Instance.Init();
        // A repeated write of the defaults would have put this back to 5.
        Assert.Equal(0, GameData.Hint);
    }

    [Theory]
    [InlineData("Sound", false, 1)]
    [InlineData("Sound", true, 0)]
    [InlineData("Path", false, 1)]
    [InlineData("LastMove", false, 1)]
    [InlineData("AttackedMark", true, 0)]
    [InlineData("AttackedMark", false, 1)]
    public void TheFourSwitchesStoreTheInverse(string key, bool on, int stored)
    {
        // Reflection lets one body serve every switch, so each key in the rows must be both the
        // property's name and its key in Store. The target is null because the properties are
        // static.
        typeof(GameData).GetProperty(key)!.SetValue(null, on);
        Assert.Equal(stored, Store.GetInt(key, -1));
        Assert.Equal(on, (bool)typeof(GameData).GetProperty(key)!.GetValue(null)!);
    }

    [Theory]
    [InlineData(2, false, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    public void OnlyAStoredOneOrZeroReadsAsTheFlag(int stored, bool soundOn, bool color)
    {
        // Sound gets 0 or 2, never 1: 0 reads as on and 2 as off. Color gets the row's number as
        // it is, and only 1 reads as true.
        Store.SetInt("Sound", stored == 0 ? 0 : 2);
        Store.SetInt("Color", stored);
        Assert.Equal(soundOn, GameData.Sound);
        Assert.Equal(color, GameData.Color);
    }

    [Fact]
    public void SignInCountsSevenDaysRoundAndMarksTheDay()
    {
        int signIns = 0;
        ShareEvent.OnSignIn += () => signIns++;
        for (int i = 0; i < 6; i++)
        {
            GameData.Sigin();
        }

        // The day climbs to 6 and the seventh sign-in takes it back to 0, so SigninDay stays
        // within 0 to 6, while OnSignIn is raised on all seven.
        Assert.Equal(6, GameData.SigninDay);
        Assert.False(GameData.IsNewSignDay);
        GameData.Sigin();
        Assert.Equal(0, GameData.SigninDay);
        Assert.Equal(7, signIns);

        Now = Now.AddDays(1);
        Assert.True(GameData.IsNewSignDay);
        // One day forward and two back is the day before the sign-in. It still counts as new, so
        // the check is for a different day, not a later one.
        Now = Now.AddDays(-2);
        Assert.True(GameData.IsNewSignDay);
    }

    [Theory]
    [InlineData(2024, 3, 5, "5:3:2024")]
    [InlineData(2023, 12, 31, "31:12:2023")]
    [InlineData(2025, 10, 1, "1:10:2025")]
    public void TheDayTextHasNoLeadingZeros(int year, int month, int day, string text)
    {
        // The last second of the day shows that the time has no part in the text, which runs day,
        // month, year.
        Now = new DateTime(year, month, day, 23, 59, 59);
        Assert.Equal(text, GameData.timeString);
    }

    [Fact]
    public void TheDateTextsKeepTheirTwoCulturesWhateverTheHostCulture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German formatting would write dots between the date parts, so a getter or setter
            // that relied on the host culture would fail below.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var when = new DateTime(2024, 3, 5, 16, 7, 9);
            GameData.WheelLimit = when;
            GameData.LastShowInterstitalTime = when;
            // The same moment is stored padded with a 24-hour clock under one key, and unpadded
            // with AM/PM under the other. Each getter must parse with the culture its setter wrote
            // with, or saved times are misread.
            Assert.Equal("03/05/2024 16:07:09", Store.GetString("Wheel_Limit"));
            Assert.Equal("3/5/2024 4:07:09 PM", Store.GetString("LastShowInterstitalTime"));
            Assert.Equal(when, GameData.WheelLimit);
            Assert.Equal(when, GameData.LastShowInterstitalTime);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void NewTaskLimitOverAYearsEndIsTheNextMidnight()
    {
        // One second before midnight, so day, month and year all roll over together.
        Now = new DateTime(2024, 12, 31, 23, 59, 59);
        GameData.NewTaskLimit();
        Assert.Equal(new DateTime(2025, 1, 1, 0, 0, 0), GameData.TaskLimit);
        Assert.Equal("01/01/2025 00:00:00", Store.GetString("Task_Limit"));
    }

    [Fact]
    public void DateGettersFallBackToNow()
    {
        Assert.Equal(Now, GameData.TaskLimit);
        // This getter only returns the fallback, while the interstitial getter below also saves
        // it.
        Assert.False(Store.HasKey("Task_Limit"));

        // A fresh install stores its first interstitial time on first read.
        Assert.Equal(Now, GameData.LastShowInterstitalTime);
        // The expected text ties this test to a starting Now of 5 March 2024, 16:07:09.
        Assert.Equal("3/5/2024 4:07:09 PM", Store.GetString("LastShowInterstitalTime"));

        Store.SetString("Wheel_Limit", "not a date");
        Assert.Equal(Now, GameData.WheelLimit);
    }

    [Fact]
    public void TheAdCountWritesOnlyWhenItChanges()
    {
        Assert.Equal(0, GameData.CompleteAdDisplayCount);
        // The value already reads as 0 from the missing key, so setting 0 is no change and creates
        // no key.
        GameData.CompleteAdDisplayCount = 0;
        Assert.False(Store.HasKey("Complete_AdDisplay_Count"));
        GameData.CompleteAdDisplayCount = 3;
        Assert.Equal(3, Store.GetInt("Complete_AdDisplay_Count"));
    }

    [Fact]
    public void TheSelectedPuzzleGroupPicksTheUnlockKey()
    {
        GameData.EndingOptionSelect = 2;
        GameData.EndingLevelUnlock = 7;
        Assert.Equal(7, Store.GetInt("Ending_Level_Unlock_2"));
        // Group 1 has had nothing written under its own key, so the 7 stored for group 2 must not
        // show through.
        GameData.EndingOptionSelect = 1;
        Assert.Equal(0, GameData.EndingLevelUnlock);
        GameData.SetGameWonInMove(3, 4);
        Assert.Equal(4, Store.GetInt("Game_Won_In_3_Move"));
        Assert.Equal(1, GameData.LevelUnlock);
    }

    [Theory]
    [InlineData(Mode.SingleArchive, true, false)]
    [InlineData(Mode.DoubleArchive, false, true)]
    [InlineData(Mode.SingleNew, false, false)]
    public void CleanArchiveDeletesOnlyTheResumedBoard(Mode mode, bool singleGone, bool doubleGone)
    {
        Store.SetString(GameData.ChessBoardArchiveSingle, "x");
        Store.SetString(GameData.ChessBoardArchiveDouble, "y");
        // The move track is filled too, to show that it outlives the cleaning in every mode
        // tested, even when its board is deleted.
        Store.SetString(GameData.ChessMoveTrackArchiveSingle, "z");
        ShareClass.mode = mode;
        GameData.CleanArchive();
        Assert.Equal(singleGone, !Store.HasKey("Chess_Board_Archive_Single"));
        Assert.Equal(doubleGone, !Store.HasKey("Chess_Board_Archive_Double"));
        Assert.True(Store.HasKey("Chess_Move_Track_Archive_Single"));
    }

    [Fact]
    public void NewGameCountsAndReportsTheDifficultyInSinglePlayer()
    {
        ShareClass.mode = Mode.SingleNew;
        GameData.Level = 3;
        GameData.Instance.NewGame();
        ShareClass.mode = Mode.Ending;
        GameData.Instance.NewGame();
        Assert.Equal(2, GameData.NewGameCount);
        // Level 3 is reported as 4, one higher than stored. The second call, in Ending mode,
        // raises the count to 2 but adds no event.
        Assert.Equal(["GameStart {}", "SingleDifficulty {\"diff\":\"4\"}"], AnalyticsEvents());
    }
}
