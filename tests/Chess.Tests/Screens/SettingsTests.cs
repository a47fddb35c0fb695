/*
 * Exercises the settings panel and the statistics popup in a started scene, calling the button
 * handlers directly and reading back saved values, sprites, tips and recorded events. The helper
 * starts the scene and then opens the panel. Time is stepped by hand, because the view choice, the
 * contact mail and the move to the statistics take effect after the panel has slid out. Saved
 * settings, the mode and the orientation are statics, so a test sets them before the call that
 * reads them.
 */
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.App;
using Chess.Foundation.Localization;
using Chess.Foundation.Scenes;
using Chess.Game;
using Chess.Screens;
using Chess.Training;
using Chess.Training.Lessons;
using Platform.Configuration;
using Platform.Runtime;
using Platform.Saves;
using Platform.UI;

namespace Chess.Tests.Screens;

/// <summary>The settings panel and the statistics popup.</summary>
public sealed class SettingsTests : PopupsTest
{
    /// <summary>
    /// The scene must be running before a popup can be opened in it. Both dialog types lead to the
    /// same panel class; the statistics flag just picks the type it is opened under.
    /// </summary>
    private SettingDialog Settings(bool portrait = true, bool statistics = false)
    {
        StartScene(portrait: portrait);
        return Open<SettingDialog>(statistics ? DialogType.SettingStat : DialogType.Setting);
    }

    [Theory]
    [InlineData(true, 1080f, 1500f)]
    [InlineData(false, 1080f, 1080f)]
    public void ThePanelIsTallUprightAndSquareSideways_AndFollowsATurn(bool portrait, float width, float height)
    {
        SettingDialog settings = Settings(portrait);
        Assert.Equal(new Vector2(width, height), settings.rt!.Size);
        Assert.Equal(0f, settings.rt.AnchoredPosition.X, 1);

        // The turn as the device reports it.
        ScreenManager.view = !portrait;
        // The orientation flag is changed before the event is raised, so a listener that reads it
        // finds the new direction.
        ShareEvent.ScreenRotation();
        Host.Step();
        Assert.Equal(portrait ? SettingDialog.LandscapeSize : SettingDialog.PortraitSize, settings.rt.Size);

        // Raised by half the banner upright only: sideways the panel has the window's full height.
        Assert.True(AdManager.Instance!.BannerHeight > 0f);
        // The parameter holds the direction before the turn, so the cases are swapped here: true
        // now means sideways and no raise, false means upright, where a banner 100 high would give
        // 50.
        float raise = portrait ? 0f : AdManager.Instance.BannerHeight * 0.5f;
        Assert.Equal(raise, settings.rt.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void EachRefreshScrollsTheListBackToItsTop()
    {
        SettingDialog settings = Settings();
        RectTransform list = settings.content!;
        // An offset that the refresh has to undo. X is kept, so that the vertical scroll alone is
        // disturbed.
        list.AnchoredPosition = new Vector2(list.AnchoredPosition.X, 400f);
        settings.Refresh();
        Assert.Equal(0f, list.AnchoredPosition.Y);
    }

    [Fact]
    public void TheViewChoiceAppliesOnceThePanelHasSlidOut_WithOneEvent()
    {
        SettingDialog settings = Settings();
        // The saved view is changed behind the open panel's back, hence the refresh: it makes the
        // panel take 3D as its starting choice before 2D is pressed.
        GameData.View = ScreenDir.Hor3D;
        settings.Refresh();
        settings.On2DBtnClick();
        // The first sprite is the chosen look and the second the unchosen one, so the buttons
        // change at once although the saved view does not.
        Assert.Same(settings.sprites[0], settings.view2D!.Sprite);
        Assert.Same(settings.sprites[1], settings.view3D!.Sprite);
        settings.Hide();
        Host.StepSeconds(0.2f);
        // At 0.2 s the panel is still sliding and the old view stands; by 0.4 s the slide has
        // ended and the choice is saved.
        Assert.Equal(ScreenDir.Hor3D, GameData.View);
        Host.StepSeconds(0.2f);
        Assert.Equal(ScreenDir.Ver2D, GameData.View);
        Assert.Equal(["SelectView {view:2D}"], Events.Where(e => e.StartsWith("SelectView", StringComparison.Ordinal)));

        // The saved view chosen again changes nothing.
        Open<SettingDialog>(DialogType.Setting).On2DBtnClick();
        // Closing through the earlier reference relies on the popup being the same object when it
        // is opened again.
        Close(settings);
        Assert.Single(Events, e => e.StartsWith("SelectView", StringComparison.Ordinal));
    }

    [Fact]
    public void ATurnDropsAPendingViewChoice()
    {
        SettingDialog settings = Settings();
        GameData.View = ScreenDir.Auto;
        settings.Refresh();
        settings.On3DBtnClick();
        ShareEvent.ScreenRotation();
        // The turn puts the pending choice back to the saved view, so the closing that follows
        // finds nothing to apply and raises no event.
        Assert.Equal(ScreenDir.Auto, settings.view);
        Assert.Same(settings.sprites[0], settings.auto!.Sprite);
        Close(settings);
        Assert.Equal(ScreenDir.Auto, GameData.View);
        Assert.DoesNotContain(Events, e => e.StartsWith("SelectView", StringComparison.Ordinal));
    }

    /// <summary>
    /// The handler is found by its name, so renaming one breaks its row at run time and not at
    /// build time. The Off handlers store 1 and the attacked row's On handler stores 0: in these
    /// keys, zero stands for on.
    /// </summary>
    [Theory]
    [InlineData("OnSoundOffBtnClick", "Sound", 1, null)]
    [InlineData("OnColoredBtnClick", "Color", 1, null)]
    [InlineData("OnLastOffBtnClick", "LastMove", 1, "last")]
    [InlineData("OnPathOffBtnClick", "Path", 1, null)]
    [InlineData("OnAttackedOnBtnClick", "AttackedMark", 0, "attacked")]
    public void EachTwoWayRowSavesAtOnceAndTellsItsListeners(string handler, string key, int stored, string? raised)
    {
        SettingDialog settings = Settings();
        List<string> events = [];
        ShareEvent.OnLastMoveSettingChange += () => events.Add("last");
        ShareEvent.OnMarkAttackedChange += () => events.Add("attacked");
        typeof(SettingDialog).GetMethod(handler)!.Invoke(settings, null);
        // The default of -1 tells a missing key from a stored 0, which the attacked row depends
        // on.
        Assert.Equal(stored, Store.GetInt(key, -1));
        Assert.Equal(raised == null ? [] : [raised], events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnThePlayScreenASideOrLevelChangeSaysItWaitsForTheNextGame(bool playScreen)
    {
        SettingDialog settings = Settings();
        if (!playScreen)
        {
            // With no current scene object the panel has no play screen to warn about, and the
            // same clicks must give no tips.
            SceneManager.sc = null;
        }

        settings.OnColoredBtnClick();
        settings.OnLevelBtnClick(1);
        string[] want = playScreen
            ?
            [
                LanguageService.Instance.GetStringByKey("You will change the play role in next game.", ""),
                LanguageService.Instance.GetStringByKey("You will change the difficulty in next game.", ""),
            ]
            : [];
        Assert.Equal(want, Tips);
        // The running game keeps its level and side in both cases; the clicks affect the saved
        // choice, not the game under way.
        Assert.Equal(0, GameManager.level);
        Assert.False(GameManager.invert);
    }

    [Fact]
    public void TheContactButtonClosesThenPreparesTheMailWithoutAnInterstitialOnReturn()
    {
        SettingDialog settings = Settings();
        settings.OnContactBtnClick();
        Host.StepSeconds(0.3f);
        // The pause flag marks the moment the button's work begins: still off at 0.3 s, while the
        // panel slides, and on by 0.4 s, when it is hidden.
        Assert.False(AdManager.adPause);
        Host.StepSeconds(0.1f);
        Assert.True(AdManager.adPause);
        Assert.False(settings.Owner.ActiveSelf);
        // The screenshot and the mail file come later than the closing, so they get further time
        // before they are looked for.
        Host.StepSeconds(0.5f);
        Assert.True(File.Exists(ApplicationManager.ScreenShotPath));
        Assert.Contains(Launched, l => l.EndsWith("Feedback.eml", StringComparison.Ordinal));
    }

    [Fact]
    public void TheStatisticsButtonReplacesTheSettings()
    {
        SettingDialog settings = Settings(statistics: true);
        settings.OnStatisticsBtnClick();
        Host.StepSeconds(0.4f);
        Assert.False(settings.Owner.ActiveSelf);
        Assert.True(World.FindFirst<StatisticsDialog>()!.Owner.ActiveSelf);
    }

    [Fact]
    public void TheStatisticsShowTheThirteenSavedNumbers()
    {
        StartScene();
        string[] keys =
        [
            "Game_Played_Single", "Game_Won_Single", "Game_Draw_Single", "Game_Lost_Single", "LevelUnlock",
            "Game_Won_In_0_Move", "Game_Won_In_1_Move", "Game_Won_In_2_Move", "Game_Won_In_3_Move",
            "Game_Played_Double", "Black_Won_Double", "White_Won_Double", "Game_Draw_Double",
        ];
        // Distinct values from 10 to 22 let a wrong number on the popup be traced to its key. The
        // fifth, 14, is overwritten below by an unlock level of 3, which is shown as L3.
        for (int i = 0; i < keys.Length; i++)
        {
            Store.SetInt(keys[i], 10 + i);
        }

        GameData.LevelUnlock = 3;
        StatisticsDialog statistics = Open<StatisticsDialog>(DialogType.Statistics);
        string[] want = ["10", "11", "12", "13", "L3", "15", "16", "17", "18", "19", "20", "21", "22"];
        Assert.Equal(want, statistics.data.Select(t => t!.Value));
        // The keys count moves from 0 and the labels from 1: the number saved under
        // Game_Won_In_0_Move, here 15, belongs to Mate in 1.
        Assert.Equal(["Mate in 1", "Mate in 2", "Mate in 3", "Mate in 4"], statistics.des.Select(t => t!.Value));
    }

    [Theory]
    [InlineData(Mode.SingleNew, 0)]
    [InlineData(Mode.SingleArchive, 0)]
    [InlineData(Mode.Ending, 1)]
    [InlineData(Mode.DoubleNew, 2)]
    [InlineData(Mode.DoubleArchive, 2)]
    public void TheStatisticsOpenOnTheTabOfTheModeLastPlayed_LessonsKeepTheLastTab(Mode mode, int tab)
    {
        StartScene();
        ShareClass.mode = mode;
        StatisticsDialog statistics = Open<StatisticsDialog>(DialogType.Statistics);
        Assert.Equal(Tab(tab), Tabs(statistics));
        Close(statistics);

        // Lessons have no tab of their own, so reopening in this mode must leave the tab as it
        // was.
        ShareClass.mode = Mode.Teach;
        Open<StatisticsDialog>(DialogType.Statistics);
        Assert.Equal(Tab(tab), Tabs(statistics));
        statistics.OnSubTitleBtnClick((tab + 1) % 3);
        Assert.Equal(Tab((tab + 1) % 3), Tabs(statistics));
    }

    /// <summary>
    /// The popup's six objects come in pairs, two for a tab, and integer division by two gives the
    /// tab: tab 1 reads 001100.
    /// </summary>
    private static string Tab(int t) => string.Concat(Enumerable.Range(0, 6).Select(i => i / 2 == t ? "1" : "0"));

    private static string Tabs(StatisticsDialog statistics) => string.Concat(statistics.sub.Select(s => s!.ActiveSelf ? "1" : "0"));
}
