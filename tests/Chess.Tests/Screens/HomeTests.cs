/*
 * Checks the home screen: its tall and wide layouts, the entries it offers, the scenes its buttons
 * load and the input lock. Saved values, language and settings are put in place before the screen
 * opens, and the tests then read the Home component, the Loads list and ShareClass. To turn the
 * screen, a test sets ScreenManager.view, raises ShareEvent.ScreenRotation and steps past a short
 * delay. Tests that change the data folder or the developer setting restore it in a finally block.
 */
using Chess.Foundation;
using Chess.Foundation.Assets;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Localization;
using Chess.Foundation.Scenes;
using Chess.Game.PlayScene;
using Chess.Screens;
using Chess.Templates;
using Chess.Tests.Views;
using Platform.Assets;
using Platform.Configuration;
using Platform.Runtime;
using Platform.Saves;
using Platform.SceneLoading;
using Platform.Storage;
using Platform.UI;

namespace Chess.Tests.Screens;

public sealed class HomeTests : ScreensTest
{
    [Fact]
    public void TheLayoutFollowsTheViewAndATurnSwitchesItAShortMomentLater()
    {
        Home home = OpenHome();
        Assert.True(home.vertical2D!.ActiveSelf);
        Assert.False(home.horizontal3D!.ActiveSelf);
        Assert.All(home.bgs, image => Assert.Same(AssetManager.Instance.GetBackground(), image.Sprite));

        ScreenManager.view = false;
        ShareEvent.ScreenRotation();
        // After 0.03 seconds the old layout must still be up, and at 0.08 the new one has taken
        // over. Code that reads the layout straight after a turn would see the old one.
        Host.StepSeconds(0.03f);
        Assert.True(home.vertical2D.ActiveSelf);
        Host.StepSeconds(0.05f);
        Assert.False(home.vertical2D.ActiveSelf);
        Assert.True(home.horizontal3D.ActiveSelf);
        // The background is asked for again after the turn, so the images must match what the
        // manager gives for the new view.
        Assert.All(home.bgs, image => Assert.Same(AssetManager.Instance.GetBackground(), image.Sprite));
    }

    /// <summary>A data folder that cannot be used is told on the home screen, the first screen after the start.</summary>
    [Fact]
    public void AStoreNoticeFromTheStartIsShownOnTheHomeScreen()
    {
        string? fallback = null;
        try
        {
            // /dev/null is a device and not a directory, so no folder can be made beneath it and
            // the data folder has to fall back.
            DataFolder.Override("/dev/null/chess");
            // Kept for the check on the message and for the clean-up, which must know the folder
            // even if an assertion fails.
            fallback = DataFolder.Path;
            Host.FrameSeconds = 0.05f;
            Launch(launchesBefore: 1);
            Host.StepSeconds(0.7f);
            Assert.True(AtHome);
            Host.Step(2);
            GameTip tip = Assert.Single(World.FindAll<GameTip>(), t => t.Owner.ActiveInHierarchy);
            Assert.Contains("/dev/null/chess", tip.text!.Value, StringComparison.Ordinal);
            Assert.Contains(fallback, tip.text.Value, StringComparison.Ordinal);
        }
        finally
        {
            DataFolder.Override(DataDir);
            // Deletes the fallback only when it lies under the temporary path, so a recursive
            // delete cannot hit a folder elsewhere.
            if (fallback != null && fallback.StartsWith(Path.GetTempPath(), StringComparison.Ordinal))
            {
                Directory.Delete(fallback, recursive: true);
            }
        }
    }

    [Fact]
    public void APopupHidesTheButtonsUntilItCloses()
    {
        Home home = OpenHome();
        DialogManager.Instance!.Show(DialogType.Rate);
        Host.Step();
        // Both button roots are checked, though only one layout is visible, because the screen may
        // turn while a popup is open.
        Assert.False(home.btnRoot2D!.ActiveSelf);
        Assert.False(home.btnRoot3D!.ActiveSelf);
        OpenDialog!.Hide();
        Host.StepSeconds(0.4f);
        Assert.True(home.btnRoot2D.ActiveSelf);
        Assert.True(home.btnRoot3D.ActiveSelf);
    }

    [Theory]
    [InlineData(LanguageType.EN, true)]
    [InlineData(LanguageType.DE, false)]
    [InlineData(LanguageType.JA, false)]
    public void TheLessonsEntryIsOfferedOnlyInEnglishInBothLayouts(LanguageType language, bool lessons)
    {
        LanguageService.Instance.CurrentLanguage = language;
        Home home = OpenHome();
        // The screen is turned so that the wide layout has been shown too. The lookups below pass
        // true to find panels in the layout that is now inactive.
        ScreenManager.view = false;
        ShareEvent.ScreenRotation();
        Host.StepSeconds(0.1f);
        foreach (HomePanel panel in (HomePanel[])[home.vertical2D!.GetComponentInChildren<HomePanel2D>(true)!, home.horizontal3D!.GetComponentInChildren<HomePanel3D>(true)!])
        {
            // The two groups exclude each other: where the lessons group is hidden, the other
            // takes its place.
            Assert.Equal(lessons, panel.teachBtns!.ActiveSelf);
            Assert.Equal(!lessons, panel.newBtns!.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void TheWheelButtonsGiveWayToTheCalendarCohort(int bonusTestUser, bool shown)
    {
        // Only the value 1 hides the wheel buttons; 0 and 2 both leave them shown.
        Store.SetInt("BonusTestUser", bonusTestUser);
        Home home = OpenHome();
        // The count is checked first, because Assert.All passes on an empty list.
        Assert.Equal(2, home.wheelBtns.Count);
        Assert.All(home.wheelBtns, button => Assert.Equal(shown, button.ActiveSelf));
    }

    /// <summary>
    /// Tall (two rows of the bar) and wide (one), with or without the wheel's entry, each row's
    /// entries share it evenly: no gap where one is hidden.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    [InlineData(false, 1)]
    public void TheBarsEntriesShareItEvenly(bool portrait, int bonusTestUser)
    {
        Store.SetInt("BonusTestUser", bonusTestUser);
        Home home = OpenHome();
        if (!portrait)
        {
            Screen.SetSize(1280, 720);
            ScreenManager.view = false;
            ShareEvent.ScreenRotation();
            Host.StepSeconds(0.1f);
        }

        SceneObject bar = (portrait ? home.btnRoot2D! : home.btnRoot3D!).Find("Bar")!;
        Host.Step();
        // The tall bar splits its entries over two rows and the wide bar has one, so the spacing
        // is checked row by row.
        Assert.Equal(portrait ? 2 : 1, bar.Children.Count);
        (float left, _, float right, _) = Views.LayoutAssert.Bounds(bar);
        int entries = 0;
        foreach (SceneObject row in bar.Children)
        {
            // Hidden entries are left out, and each centre is taken from the visible Face, so a
            // gap left by a hidden entry shows up as uneven spacing.
            List<float> centres = [.. row.Children.Where(c => c.ActiveSelf).Select(c =>
            {
                (float l, _, float r, _) = Views.LayoutAssert.Bounds(c.Find("Face")!);
                return (l + r) / 2f;
            })];
            entries += centres.Count;
            // The mean distance between neighbours: centres at 100, 300 and 500 give 200. Math.Max
            // keeps a row with a single entry from dividing by zero.
            float step = (centres[^1] - centres[0]) / Math.Max(1, centres.Count - 1);
            for (int i = 1; i < centres.Count; i++)
            {
                Assert.Equal(step, centres[i] - centres[i - 1], 1);
            }

            // The first entry must be as far from the bar's left edge as the last is from its
            // right.
            Assert.Equal(centres[0] - left, right - centres[^1], 1);
        }

        // The bar holds six entries in all, and five when the wheel's entry is hidden.
        Assert.Equal(bonusTestUser == 1 ? 5 : 6, entries);
    }

    [Theory]
    [InlineData(false, false, "SingleBtn", Mode.SingleNew, "Single")]
    [InlineData(false, false, "DoubleBtn", Mode.DoubleNew, "Double")]
    [InlineData(true, false, "SingleArchiveBtn", Mode.SingleArchive, "Single")]
    [InlineData(false, true, "DoubleArchiveBtn", Mode.DoubleArchive, "Double")]
    public void ThePlayButtonsStartOrContinueAGameAndContinueShowsOnlyWithASavedOne(bool singleSaved, bool doubleSaved, string button, Mode mode, string scene)
    {
        // The position after 1. e4 with Black to move. Having it stored is enough for the continue
        // button to appear.
        const string board = "rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1";
        if (singleSaved)
        {
            Store.SetString(GameData.ChessBoardArchiveSingle, board);
        }

        if (doubleSaved)
        {
            Store.SetString(GameData.ChessBoardArchiveDouble, board);
        }

        Home home = OpenHome();
        Assert.Equal(singleSaved, home.btnRoot2D!.Find("ModePanel/SingleRow/SingleArchiveBtn")!.ActiveSelf);
        Assert.Equal(doubleSaved, home.btnRoot2D.Find("ModePanel/DoubleRow/DoubleArchiveBtn")!.ActiveSelf);
        Click(button);
        Assert.Equal(mode, ShareClass.mode);
        // New and continued games load the same scene, so only ShareClass.mode tells them apart.
        Assert.Equal([HomeTemplate.Scene, scene], Loads);
    }

    [Fact]
    public void WhileInputIsLockedNoButtonActs()
    {
        Home home = OpenHome();
        ShareClass.closeIO = true;
        // The handlers are called directly, so the lock has to be respected by each of them and
        // not only by the click handling above them.
        foreach (Action press in (Action[])[home.OnSingleBtnClick, home.OnSingleArchiveClick, home.OnDoubleBtnClick, home.OnDoubleArchiveClick, home.OnEndingBtnClick, home.OnTeachBtnClick, home.OnHelpBtnClick, home.OnSettingBtnClick, home.OnThemeBtnClick])
        {
            press();
        }

        // Long enough for a delayed load, such as the tour's, to show itself if a handler had
        // started one.
        Host.StepSeconds(0.5f);
        Assert.Equal([HomeTemplate.Scene], Loads);
        Assert.Null(OpenDialog);
        // A refused press must also leave the lock alone, since it belongs to whoever set it.
        Assert.True(ShareClass.closeIO);
    }

    [Fact]
    public void TheTourButtonHoldsInputForItsShortWaitThenLetsTheTourIn()
    {
        OpenHome();
        Scenes.Register("Guide", () => _ = new SceneObject("Tour"));
        Click("HelpBtn");
        // The lock is taken within the click itself, so a second press during the wait is ignored.
        Assert.True(ShareClass.closeIO);
        Host.StepSeconds(0.1f);
        Assert.True(AtHome);
        // The load comes between 0.1 and 0.25 seconds after the click, and by then the lock must
        // be released, or the tour would open with input dead.
        Host.StepSeconds(0.15f);
        Assert.False(ShareClass.closeIO);
        Assert.Equal([HomeTemplate.Scene, "Guide"], Loads);
        Assert.Contains("HelpClick {}", AnalyticsEvents());
    }
    /// <summary>Tall and wide, the developer panel leaves the home screen's mode buttons uncovered.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheDeveloperPanelLeavesTheModeButtonsUncovered(bool portrait)
    {
        // Set before the screen opens so that the developer panel exists when it is looked up.
        Settings.Set(Settings.DeveloperKey, "true");
        try
        {
            Home home = OpenHome();
            if (!portrait)
            {
                Screen.SetSize(1280, 720);
                ScreenManager.view = false;
                ShareEvent.ScreenRotation();
            }

            SceneObject panel = World.FindFirst<TestMode>()!.panel!;
            panel.SetActive(true);
            Host.StepSeconds(0.1f);
            SceneObject layout = portrait ? home.vertical2D! : home.horizontal3D!;
            foreach (string button in new[] { "SingleBtn", "DoubleBtn", "EndingBtn", "TeachBtn" })
            {
                // Both layouts hold buttons of the same name, so the search keeps the active one
                // under the current layout. Single throws if none or several remain.
                SceneObject shown = World.FindAll<Button>().Select(b => b.Owner).Single(o => o.Name == button && o.ActiveInHierarchy && IsUnder(o, layout));
                Views.LayoutAssert.Apart(panel, shown, gap: 4f);
            }
        }
        finally
        {
            // The setting outlives this test, so it is cleared even when an assertion fails.
            Settings.Set(Settings.DeveloperKey, null);
        }
    }

    /// <summary>
    /// Walks up the Parent chain from obj itself, so an object counts as under itself. Passing the
    /// topmost parent without meeting root gives false.
    /// </summary>
    private static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (SceneObject? o = obj; o != null; o = o.Parent)
        {
            if (o == root)
            {
                return true;
            }
        }

        return false;
    }
}
