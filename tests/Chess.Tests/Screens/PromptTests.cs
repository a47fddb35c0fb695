/*
 * Drives the prompts that come up by themselves: the update reminder, the tour offer and the
 * rating prompt. Reminder tests write a rule into the cached configuration and start the home
 * screen, which decides what to open. Rating tests set GameData.NewGameCount just below a due
 * count, call NewGame and let time pass. The outcome is read from OpenDialog and from the saved
 * keys, while UpdateDialog.haveOpen is static and lasts across home screens within a run.
 */
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Config;
using Chess.Foundation.Localization;
using Chess.Screens;
using Chess.Templates;
using Chess.Training;
using Platform.Configuration;
using Platform.Inputs;
using Platform.Saves;
using Platform.SceneLoading;
using Platform.Storage;
using Platform.UI;

namespace Chess.Tests.Screens;

public sealed class PromptTests : ScreensTest
{
    /// <summary>
    /// Builds a configuration with one reminder rule: builds is a comma-separated list, times the
    /// value that limits or forces the showings. The German content is empty and the button has no
    /// German at all, which gives the fallback test both kinds of gap.
    /// </summary>
    private static string Rule(string builds, int times) =>
        "{\"Update\":{\"Popup\":{\"Title\":{\"EN\":\"New version\",\"DE\":\"Neue Version\"},\"Content\":{\"EN\":\"Get it\",\"DE\":\"\"},\"Button\":{\"EN\":\"Update\"}},"
        + "\"Type\":[{\"RemindTimes\":" + times.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",\"RemindVersion\":\"" + builds + "\"}],\"NewAppID\":\"com.example.chess\"}}";

    /// <summary>A home start with the configuration in force (the home scene's start runs the prompt chain).</summary>
    private Home StartHome(string config)
    {
        // The cache file must be written before the home screen opens, since its start already
        // acts on the rule.
        File.WriteAllText(DataFolder.File(ConfigClass.CacheFileName), config);
        return OpenHome();
    }

    /// <summary>
    /// The rows behave as build 26, and RemindVersion holds the number of showings so far. A rule
    /// for other builds resets it, 2 to 0. With a limit of 3 and 2 saved, the reminder shows and
    /// saves 3; with a limit of 1 and 1 saved, it stays away. At 100 and 250 it shows without
    /// counting, so 7 stays 7. A saved -5 counts as none, giving 1 after the showing.
    /// </summary>
    [Theory]
    [InlineData("24,25", 3, 2, false, 0)]
    [InlineData("26", 0, 0, false, 0)]
    [InlineData("26", 1, 0, true, 1)]
    [InlineData("25,26", 1, 1, false, 1)]
    [InlineData("26", 3, 2, true, 3)]
    [InlineData("26", 100, 7, true, 7)]
    [InlineData("26", 250, 0, true, 0)]
    [InlineData("26", 1, -5, true, 1)]
    public void TheReminderComesByTheRuleThatNamesThisBuild(string builds, int times, int savedBefore, bool shown, int savedAfter)
    {
        Store.SetInt("RemindVersion", savedBefore);
        StartHome(Rule(builds, times));
        Assert.Equal(shown, OpenDialog is UpdateDialog);
        Assert.Equal(savedAfter, Store.GetInt("RemindVersion"));
    }

    /// <summary>
    /// Rule "25" names another build, so no reminder is due and the offer may come. Rule "26"
    /// brings the reminder, which keeps the offer away and its key unset. One game played is enough
    /// to suppress the offer.
    /// </summary>
    [Theory]
    [InlineData("25", false, true)]
    [InlineData("26", false, false)]
    [InlineData("25", true, false)]
    public void BeforeTheFirstGameTheTourOfferComesOnceAndOnlyWithoutAReminderDue(string builds, bool gamePlayed, bool offered)
    {
        File.WriteAllText(DataFolder.File(ConfigClass.CacheFileName), Rule(builds, 1));
        if (gamePlayed)
        {
            GameData.NewGameCount = 1;
        }

        OpenHome(tourOffer: true);
        Assert.Equal(builds == "26", OpenDialog is UpdateDialog);
        // The reminder is checked right after the start, the offer only after this further wait.
        Host.StepSeconds(0.15f);
        Assert.Equal(offered, OpenDialog is FirstGuideDialog);
        Assert.Equal(offered, Store.HasKey(FirstGuideDialog.Key));
    }

    [Fact]
    public void TheReminderComesOncePerRunAndARuleDroppedInBetweenStartsItsCountAgain()
    {
        // The limit of 2 leaves one showing unused, so the empty home screen below can only come
        // from the once-per-run rule.
        StartHome(Rule("26", 2));
        Assert.IsType<UpdateDialog>(OpenDialog);

        // The home screen again in the same run: nothing.
        Scenes.LoadNow(HomeTemplate.Scene);
        Host.Step();
        Assert.Null(OpenDialog);

        // A new run under a rule for other builds, then the rule again: the count began anew.
        UpdateDialog.haveOpen = false;
        // Clearing haveOpen stands for a new run. The rule for build 27 sets the saved count back
        // to 0, so the next showing saves 1; a count carried on would read 2.
        ConfigClass.config = ConfigClass.Parse(Rule("27", 2));
        Assert.False(UpdateDialog.Open());
        Assert.Equal(0, Store.GetInt("RemindVersion"));
        ConfigClass.config = ConfigClass.Parse(Rule("26", 2));
        // Succeeds without clearing haveOpen again, so an Open that returned false does not use up
        // the run's one showing.
        Assert.True(UpdateDialog.Open());
        Assert.Equal(1, Store.GetInt("RemindVersion"));
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(100, true)]
    public void AForcedReminderHasNoCloseAStandaloneGetButtonAndIgnoresBack(int times, bool forced)
    {
        StartHome(Rule("26", times));
        UpdateDialog dialog = Assert.IsType<UpdateDialog>(OpenDialog);
        float y = dialog.gotBtn!.AnchoredPosition.Y;
        Assert.Equal(!forced, dialog.closeBtn!.Owner.ActiveSelf);
        // Alone, the button sits at x 0; beside the close button it sits at -200. Its own y is
        // read back so that only x is tested.
        Assert.Equal(new Vector2(forced ? 0f : -200f, y), dialog.gotBtn.AnchoredPosition);

        // A tap outside never closes it; the back key only when it is not forced.
        Host.StepSeconds(0.4f);
        Host.Script.Click(new Vector2(4f, 4f));
        Host.Step(3);
        Assert.Same(dialog, OpenDialog);
        Host.Script.Back();
        Host.Step(2);
        Assert.Equal(forced, OpenDialog == dialog);
    }

    [Fact]
    public void TheReminderTextsFallBackToEnglishWhereTheLanguageHasNone()
    {
        LanguageService.Instance.CurrentLanguage = LanguageType.DE;
        StartHome(Rule("26", 1));
        UpdateDialog dialog = Assert.IsType<UpdateDialog>(OpenDialog);
        // The German title exists and is shown in capitals; the empty content and the absent
        // button text both fall back to English.
        Assert.Equal("NEUE VERSION", dialog.title!.Value);
        Assert.Equal("Get it", dialog.content!.Value);
        Assert.Equal("Update", dialog.button!.Value);
    }

    [Fact]
    public void GetOpensTheConfiguredStorePageAndTheReminderStays()
    {
        Settings.Set(Settings.StoreHostKey, "store.example");
        StartHome(Rule("26", 100));
        Host.StepSeconds(0.4f);
        // While closeIO is set the tap launches nothing; the same tap works once it is cleared.
        ShareClass.closeIO = true;
        Click("gotBtn");
        Assert.Empty(Launched);
        ShareClass.closeIO = false;
        Click("gotBtn");
        Assert.Contains(Launched, l => l.Contains("http://store.example/store/apps/details?id=com.example.chess", StringComparison.Ordinal));
        Assert.IsType<UpdateDialog>(OpenDialog);
    }

    [Theory]
    [InlineData(3, false, false)]
    [InlineData(4, false, true)]
    [InlineData(5, false, false)]
    [InlineData(7, false, true)]
    [InlineData(13, false, true)]
    [InlineData(14, false, false)]
    [InlineData(4, true, false)]
    [InlineData(13, true, false)]
    public void TheRatingPromptComesHalfASecondAfterTheFourthSeventhAndThirteenthGame(int count, bool rated, bool shown)
    {
        OpenHome();
        if (rated)
        {
            Store.SetInt("HasRate", 1);
        }

        // NewGame adds one itself, so 3 is set to reach the fourth game.
        GameData.NewGameCount = count - 1;
        GameData.Instance.NewGame();
        // Nothing may be open at 0.45 s, and a due prompt must be there by 0.55 s, which brackets
        // the half second.
        Host.StepSeconds(0.45f);
        Assert.Null(OpenDialog);
        Host.StepSeconds(0.1f);
        Assert.Equal(shown, OpenDialog is RateDialog);
    }

    /// <summary>
    /// Stars count from zero here but from one in the event: star 3 lights stars 0 to 3 and is sent
    /// as "4". Only star 4, the fifth, also sends the five-star event and pauses ads.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    public void ARatingLightsItsStarsIsStoredAndOnlyFiveStarsGoToTheStore(int star)
    {
        Store.SetInt("ChessPiecesUser", 1);
        RateDialog dialog = ShowRating();
        Click("Star" + star);
        for (int i = 0; i < 5; i++)
        {
            // Sprite 0 is the lit star, sprite 1 the unlit one.
            Assert.Same(dialog.starSprite[i <= star ? 0 : 1], dialog.stars[i].Sprite);
        }

        Click("RateBtn");
        Assert.Equal(1, Store.GetInt("HasRate"));
        Assert.Null(OpenDialog);
        Assert.Contains("RateStar {\"star\":\"" + (star + 1) + "\"}", AnalyticsEvents());
        Assert.Equal(star == 4, AnalyticsEvents().Contains("TestChessPieces {\"RateFiveStar\":\"angle\"}"));
        Assert.Equal(star == 4, AdManager.adPause);

        // The seventh game would be due, so the prompt staying away shows that the stored rating
        // stops it.
        GameData.NewGameCount = 6;
        GameData.Instance.NewGame();
        Host.StepSeconds(0.6f);
        Assert.Null(OpenDialog);
    }

    [Fact]
    public void RatingWithoutAStarShakesTheStarsForHalfASecondAndASecondTapDoesNotRestartIt()
    {
        RateDialog dialog = ShowRating();
        Host.FrameSeconds = 0.02f;
        Click("RateBtn");
        Assert.All(dialog.starRSA, shake => Assert.True(shake.Enabled));
        Host.StepSeconds(0.1f);
        Assert.Contains(dialog.stars, s => MathF.Abs(RectTransform.Of(s.Owner).Rotation) > 1f);
        Host.StepSeconds(0.2f);
        // The second tap falls about 0.3 s into the shake. The shake must still be over 0.2 s
        // later; a restarted one would be running then.
        Click("RateBtn");
        Host.StepSeconds(0.2f);
        Assert.All(dialog.starRSA, shake => Assert.False(shake.Enabled));
        Assert.All(dialog.stars, s => Assert.Equal(0f, RectTransform.Of(s.Owner).Rotation, 3));
        Assert.Same(dialog, OpenDialog);
        Assert.False(Store.HasKey("HasRate"));
    }

    [Fact]
    public void AStarChosenAtAShowingLeftUnratedIsForgottenAtTheNext()
    {
        RateDialog dialog = ShowRating();
        Click("Star2");
        Host.Script.Back();
        Host.Step(2);
        Host.StepSeconds(0.4f);

        GameData.NewGameCount = 6;
        GameData.Instance.NewGame();
        Host.StepSeconds(0.9f);
        Assert.Same(dialog, OpenDialog);
        // -1 means no star is chosen. The dialog object is the same at both showings, so the
        // earlier choice has to be cleared, and the tap on RateBtn then stores nothing and leaves
        // the prompt open.
        Assert.Equal(-1, dialog.rateIndex);
        Click("RateBtn");
        Assert.False(Store.HasKey("HasRate"));
        Assert.Same(dialog, OpenDialog);
    }

    [Fact]
    public void BackOrATapOutsideLeavesThePromptDueAtTheNextCount()
    {
        ShowRating();
        Host.Script.Back();
        Host.Step(2);
        Assert.Null(OpenDialog);
        Host.StepSeconds(0.4f);

        // Leaving with the back key stored no rating, so the next due count, the seventh game,
        // asks again. A tap outside closes this prompt too, unlike the reminder.
        GameData.NewGameCount = 6;
        GameData.Instance.NewGame();
        Host.StepSeconds(0.9f);
        Assert.IsType<RateDialog>(OpenDialog);
        Host.Script.Click(new Vector2(4f, 4f));
        Host.Step(3);
        Assert.Null(OpenDialog);
        Assert.False(Store.HasKey("HasRate"));
    }

    /// <summary>
    /// Brings up the prompt at its first due count, the fourth game. The 0.9 s covers the
    /// half-second delay and the show animation, so callers can tap at once.
    /// </summary>
    private RateDialog ShowRating()
    {
        OpenHome();
        GameData.NewGameCount = 3;
        GameData.Instance.NewGame();
        Host.StepSeconds(0.9f);
        return Assert.IsType<RateDialog>(OpenDialog);
    }
}
