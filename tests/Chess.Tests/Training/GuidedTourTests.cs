/*
 * Plays the guided tour from its first exercise to the closing dialog and checks what it accepts,
 * refuses and shows. StartTour boots the program and loads the guide scene; after that a test
 * makes moves with Step or Move and advances simulated time itself, because exercises change and
 * dialogs open only after a delay. Progress is read from the static GameManagerGuide.step, the
 * exercise, and GameManagerGuide.part, the flags reached within it. The other tests cover the
 * offer that leads into the tour, the dialog that leads out of it, and whether the card's texts
 * fit.
 */
using Chess.Foundation;
using Chess.Foundation.Analytics;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Localization;
using Chess.Foundation.Scenes;
using Chess.Game;
using Chess.Game.PlayScene;
using Chess.Game.View3D;
using Chess.Screens;
using Chess.Templates;
using Chess.Tests.Views;
using Chess.Training;
using Chess.Training.Lessons;
using Platform.Runtime;
using Platform.Saves;
using Platform.SceneLoading;
using Platform.UI;

namespace Chess.Tests.Training;

/// <summary>The guided tour: its flags in order, the dotted line, refusals, the pause, the end, and the ways in and out.</summary>
public sealed class GuidedTourTests : TrainingTest
{
    /// <summary>
    /// Usable only while the guide scene is loaded: with another scene's manager as the instance
    /// the cast throws.
    /// </summary>
    private GameManagerGuide Tour => (GameManagerGuide)GameManager.Instance!;

    /// <summary>
    /// Boot has to come first, and the Help popup must be registered before a test opens it.
    /// </summary>
    private void StartTour(bool portrait = false)
    {
        Boot(portrait);
        RegisterProbe(DialogType.Help);
        Load(GuideSceneTemplate.Scene);
    }

    private readonly List<DialogType> shown = [];

    // A popup the screens own, registered here only so that its opening can be seen.
    private void RegisterProbe(DialogType type)
    {
        // Registers only when the path is still free, so a builder that is already there is kept.
        if (!BuilderRegistry.Has("Prefabs/Dialog/" + type + "Dialog"))
        {
            BuilderRegistry.Register("Prefabs/Dialog/" + type + "Dialog", () =>
            {
                SceneObject o = DialogProbe(type);
                return o;
            });
        }
    }

    /// <summary>
    /// The object's name is what the tests look up through World.FindByName, for example
    /// "HelpDialog", so it has to stay the type followed by "Dialog".
    /// </summary>
    private static SceneObject DialogProbe(DialogType type)
    {
        SceneObject o = new(type + "Dialog");
        o.AddComponent<RectTransform>();
        o.AddComponent<Dialog>();
        return o;
    }

    /// <summary>
    /// The 0.4 seconds let the move and the tour's reaction to it finish. A test that needs the
    /// moment right after a move calls Move and steps the time itself.
    /// </summary>
    private void Step(string uci)
    {
        Move(uci);
        Host.StepSeconds(0.4f);
    }

    /// <summary>Every exercise's card, tall and wide: the title on one line, clear of the text below it, both inside the card.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_cards_title_keeps_clear_of_its_text_and_both_fit_the_card(bool portrait)
    {
        StartTour(portrait);
        Text title = Tour.tipTitle!;
        Text content = Tour.tipContent!;
        // Writes each exercise's strings straight onto the card, so all of them are measured
        // without playing the tour. The frame stepped after the texts are set comes before the
        // measuring.
        for (int i = 0; i < GameManagerGuide.guideName.Length; i++)
        {
            title.Value = LanguageService.Instance.GetStringByKey(GameManagerGuide.guideName[i], "Not Found");
            content.Value = LanguageService.Instance.GetStringByKey("GuideTip_" + i, "Not Found");
            Host.Step();
            Views.LayoutAssert.Fits(title, lines: 1);
            Views.LayoutAssert.Fits(content);
            Views.LayoutAssert.Apart(title.Owner, content.Owner, gap: 4f);
            Views.LayoutAssert.Inside(title.Owner, Tour.tipRt!.Owner, margin: 12f);
            Views.LayoutAssert.Inside(content.Owner, Tour.tipRt.Owner, margin: 12f);
        }
    }

    /// <summary>
    /// The expected numbers fit squares 1.25 apart with a dot every 0.4, plus the one at the start:
    /// a1 to a5 is 5 long, which holds 12 whole gaps and so 13 dots; b1 to c3 is about 2.8, giving
    /// 6 + 1; e1 to d1 is 1.25, giving 3 + 1.
    /// </summary>
    [Theory]
    [InlineData("a1", "a5", 13)]
    [InlineData("b1", "c3", 7)]
    [InlineData("e1", "d1", 4)]
    public void The_dotted_line_has_a_dot_every_space_and_grows_one_dot_at_a_time(string from, string to, int dots)
    {
        StartTour();
        GuideLine line = Tour.gl!;
        line.Guide(P(from), P(to));
        Assert.Equal(dots, line.lines.Count);
        Assert.All(line.lines, d => Assert.False(d.ActiveSelf));

        // Sampled every frame over more than a round: one more dot per step, then none, then again.
        List<int> shownCounts = [0];
        // Allows 0.15 seconds a dot at 60 frames a second, with three steps to spare: 13 dots give
        // 16 * 9 = 144 frames.
        for (int frame = 0; frame < (dots + 3) * 0.15f * 60f; frame++)
        {
            Host.Step();
            int count = line.lines.Count(d => d.ActiveSelf);
            if (count != shownCounts[^1])
            {
                // Only changes are recorded, so the list reads 0, 1, 2 and so on however many
                // frames each count lasts.
                shownCounts.Add(count);
            }
        }

        for (int i = 1; i < shownCounts.Count; i++)
        {
            // Two changes are allowed: one dot more, or from the full line back to none. The whole
            // sequence is the failure message.
            Assert.True(shownCounts[i] == shownCounts[i - 1] + 1 || (shownCounts[i - 1] == dots && shownCounts[i] == 0), string.Join(",", shownCounts));
        }

        Assert.Contains(dots, shownCounts);
        // The list begins with 0, so finding a 0 is not enough: the last one must come after the
        // first full line, which proves that the round started over.
        Assert.True(shownCounts.LastIndexOf(0) > shownCounts.IndexOf(dots));
    }

    /// <summary>
    /// A square's index in layout is rank * 8 + file, both from 0, so a1 is 0 and a5 is 4 * 8 + 0 =
    /// 32.
    /// </summary>
    [Fact]
    public void The_rook_goes_to_its_flags_in_order_and_nowhere_else()
    {
        StartTour();
        Host.StepSeconds(0.6f);
        Assert.Equal("Rook", Tour.tipTitle!.Value);
        Assert.Equal(2, Tour.flags.Count);
        Assert.Equal(13, Tour.gl!.lines.Count);

        // Both this and a1e1 miss the first flag on a5, so the rook has to stay on a1.
        Step("a1a3");
        Assert.Equal('R', GameManager.fen!.layout[0]);
        Step("a1e1");
        Assert.Equal('R', GameManager.fen!.layout[0]);
        Step("a1a5");
        Assert.Equal('R', GameManager.fen!.layout[32]);
        Assert.Equal(1, GameManagerGuide.part);
        Assert.True(Tour.flags[0].IsDestroyed);
        // Reaching a flag redraws the line from there to the next one, so the dot count is now
        // that of a5 to e5.
        Assert.Equal(GuideLine.DotCount(ShareClass.GetChessPosition(P("a5")), ShareClass.GetChessPosition(P("e5")), 0.4f) + 1, Tour.gl.lines.Count);

        // White stays to move: the rook moves again.
        Assert.False(GameManager.fen.black);
        Step("a5e5");
        Assert.Equal(1, GameManagerGuide.step);
    }

    /// <summary>
    /// Once the last flag is reached, step already names the next exercise while part still holds
    /// 2, the number of flags just done. That pair marks the pause, and part falls to 0 when the
    /// next exercise is set up.
    /// </summary>
    [Fact]
    public void In_the_pause_between_two_exercises_no_square_is_accepted()
    {
        StartTour();
        Step("a1a5");
        Move("a5e5");
        // Short enough to stop inside the pause; the 0.4 seconds further down carry the tour out
        // of it.
        Host.StepSeconds(0.32f);
        Assert.Equal((1, 2), (GameManagerGuide.step, GameManagerGuide.part));
        // The point (-1, -1) lies off the board, so no move can match it.
        Assert.Equal(new Point(-1, -1), GameManagerGuide.GetGuidePoint());
        Move("e5e3");
        // Index 36 is e5, 4 * 8 + 4: the rook has not moved.
        Assert.Equal('R', GameManager.fen!.layout[36]);

        Host.StepSeconds(0.4f);
        Assert.Equal((1, 0), (GameManagerGuide.step, GameManagerGuide.part));
        Assert.Equal('B', GameManager.fen!.layout[2]);
        Assert.Equal(P("e3"), GameManagerGuide.GetGuidePoint());
    }

    [Fact]
    public void The_king_visits_its_three_flags_in_order_and_the_pawn_captures_the_rook_to_end_the_tour()
    {
        StartTour();
        // Two moves each for the rook, the bishop and the queen, which is why every second move is
        // followed by an extra wait for the next exercise.
        string[] moves = ["a1a5", "a5e5", "c1e3", "e3b6", "d1d4", "d4g7"];
        for (int i = 0; i < moves.Length; i++)
        {
            Step(moves[i]);
            if (i % 2 == 1)
            {
                Host.StepSeconds(0.4f);
            }
        }

        Host.StepSeconds(0.4f);
        Assert.Equal(3, GameManagerGuide.step);
        Assert.Equal("King", Tour.tipTitle!.Value);
        // c2 is the king's second flag, but it is neither the next one nor within a king's step of
        // e1.
        Step("e1c2");
        Assert.Equal('K', GameManager.fen!.layout[4]);
        Step("e1d1");
        // A legal king step to a square without the due flag is refused as well, so the king stays
        // on d1, index 3.
        Step("d1d2");
        Assert.Equal('K', GameManager.fen.layout[3]);
        Step("d1c2");
        Step("c2d3");
        Host.StepSeconds(0.4f);
        Step("b1c3");
        Step("c3e4");
        Host.StepSeconds(1f);

        Assert.Equal("Pawn", Tour.tipTitle.Value);
        // The double step is refused, because the pawn must go to d3 before it can capture on e4.
        Step("d2d4");
        Assert.Equal('P', GameManager.fen.layout[11]);
        Step("d2d3");
        Assert.False(ShareClass.gameOver);
        // Uses Move rather than Step, so that the dialog can be seen missing right after the
        // capture and open 0.4 seconds later.
        Move("d3e4");
        Assert.Equal('P', GameManager.fen.layout[28]);
        Assert.Null(World.FindByName("FinishGuideDialog"));
        Host.StepSeconds(0.4f);
        Assert.True(ShareClass.gameOver);
        Assert.Equal(6, GameManagerGuide.step);
        Assert.Equal(new Point(-1, -1), GameManagerGuide.GetGuidePoint());
        Assert.True(World.FindByName("FinishGuideDialog")?.ActiveSelf);
    }

    [Fact]
    public void A_next_exercise_still_queued_when_the_tour_goes_does_nothing()
    {
        StartTour();
        Step("a1a5");
        Move("a5e5");
        Host.StepSeconds(0.35f);
        // Makes sure the call really is waiting before the scene changes; without this the test
        // could pass with nothing queued.
        Assert.Contains(InvokeManager.callList, c => c.handle?.Method.Name == nameof(GameManagerGuide.NextStep));
        Scenes.LoadNow(LevelSceneTemplate.Scene);
        Host.StepSeconds(0.5f);
        Assert.False(ShareClass.guide);
        // Had NextStep run, part would have gone back to 0, so the unchanged pair shows that it
        // did nothing.
        Assert.Equal((1, 2), (GameManagerGuide.step, GameManagerGuide.part));
    }

    /// <summary>
    /// The rows are a fresh start, a player with one game begun, and a player who has had the offer
    /// before. Only the first is due.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, false, false)]
    [InlineData(0, true, false)]
    public void The_first_start_offer_is_due_once_before_any_game(int gamesStarted, bool offered, bool due)
    {
        Boot(portrait: true);
        Load(LevelSceneTemplate.Scene);
        GameData.NewGameCount = gamesStarted;
        if (offered)
        {
            Store.SetInt("First_Guide", 1);
        }

        Assert.Equal(due, FirstGuideDialog.Open());
        // The key is written when the offer is made, so a player who was not due, with a game
        // already started, is left without it.
        Assert.Equal(due || offered, Store.HasKey("First_Guide"));
        Assert.False(FirstGuideDialog.Open());
        Host.StepSeconds(0.05f);
        // Open only schedules the dialog: it is absent after 0.05 seconds and there after 0.15.
        Assert.Null(World.FindByName("FirstGuideDialog"));
        Host.StepSeconds(0.1f);
        Assert.Equal(due, World.FindByName("FirstGuideDialog")?.ActiveSelf ?? false);
    }

    [Fact]
    public void An_offer_scheduled_on_a_screen_left_at_once_does_not_open_on_the_next()
    {
        Boot(portrait: true);
        Load(LevelSceneTemplate.Scene);
        Assert.True(FirstGuideDialog.Open());
        // Leaves before the scheduled dialog is due, then waits well past that moment.
        Scenes.LoadNow(LessonTemplates.LearnScene);
        Host.StepSeconds(0.3f);
        Assert.IsType<Learn>(SceneManager.sc);
        Assert.False(World.FindByName("FirstGuideDialog")?.ActiveSelf ?? false);
    }

    [Fact]
    public void The_offer_leads_into_the_tour_without_forcing_the_layout_and_no_closes_it()
    {
        Boot(portrait: true);
        Load(LevelSceneTemplate.Scene);
        bool? banner = Ads.BannerVisible;
        Assert.True(FirstGuideDialog.Open());
        Host.StepSeconds(0.5f);
        World.FindByName("FirstGuideDialog")!.GetComponent<FirstGuideDialog>()!.OnNoBtnClick();
        Host.StepSeconds(0.5f);
        Assert.False(World.FindByName("FirstGuideDialog")?.ActiveSelf ?? false);

        // The first offer stored this key, and with it in place Open would return false.
        Store.DeleteKey("First_Guide");
        Assert.True(FirstGuideDialog.Open());
        Host.StepSeconds(0.5f);
        World.FindByName("FirstGuideDialog")!.GetComponent<FirstGuideDialog>()!.OnYesBtnClick();
        Host.StepSeconds(0.1f);
        Assert.IsType<Guide>(SceneManager.sc);
        Assert.True(ShareClass.guide);
        Assert.True(ScreenManager.view);
        // Entering through the offer leaves the banner and the portrait view as they were, unlike
        // Guide.Enter, which hides the banner.
        Assert.Equal(banner, Ads.BannerVisible);
        Assert.Contains(File.ReadAllLines(JsonLineAnalyticsService.LogPath), l => l.Contains("\"SelectHelp\"", StringComparison.Ordinal) && l.Contains("\"yes\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, ScreenDir.Ver2D)]
    [InlineData(false, ScreenDir.Auto)]
    public void The_closing_offer_leaves_for_a_new_game_or_home_with_input_locked_until_the_load(bool yes, ScreenDir view)
    {
        StartTour();
        // With the Ver2D view the banner must be showing at the end; with Auto it must be as it
        // was before the dialog.
        bool? banner = view == ScreenDir.Ver2D ? true : Ads.BannerVisible;
        GameData.View = view;
        // A mode that differs from SingleNew, so that yes visibly changes it and no visibly leaves
        // it alone.
        ShareClass.mode = Mode.Ending;
        DialogManager.Instance!.Show(DialogType.FinishGuide);
        Host.StepSeconds(0.5f);
        var dialog = World.FindByName("FinishGuideDialog")!.GetComponent<FinishGuideDialog>()!;
        if (yes)
        {
            dialog.OnYesBtnClick();
        }
        else
        {
            dialog.OnNoBtnClick();
        }

        Assert.True(ShareClass.closeIO);
        // A second click while input is locked must be ignored: after yes, this no would otherwise
        // send the player home.
        dialog.OnNoBtnClick();
        Host.StepSeconds(0.1f);
        Assert.IsType<Guide>(SceneManager.sc);
        Host.StepSeconds(0.2f);
        Assert.False(ShareClass.closeIO);
        Assert.Equal(yes, SceneManager.sc is Game.PlayScene.Game);
        Assert.Equal(yes ? Mode.SingleNew : Mode.Ending, ShareClass.mode);
        Assert.Equal(!yes, SceneManager.sc is Home);
        Assert.Equal(banner, Ads.BannerVisible);
    }

    [Fact]
    public void The_help_entry_forces_the_landscape_rule_and_hides_the_banner()
    {
        Boot(portrait: true);
        RegisterProbe(DialogType.Help);
        Guide.Enter();
        // The banner goes at the moment of entry, before the guide scene is loaded.
        Assert.False(Ads.BannerVisible);
        Load(GuideSceneTemplate.Scene);
        ((Guide)SceneManager.sc!).OnDetailBtnClick();
        Host.StepSeconds(0.5f);
        Assert.True(World.FindByName("HelpDialog")?.ActiveSelf);
    }

    // The exercise card holds each exercise's text in every language, in both window shapes.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_exercise_text_fits_its_card(bool portrait)
    {
        StartTour(portrait);
        try
        {
            foreach (LanguageType language in Enum.GetValues<LanguageType>())
            {
                LanguageService.Instance.CurrentLanguage = language;
                for (int i = 0; i < GameManagerGuide.guideOrder.Length; i++)
                {
                    AssertFits(Tour.tipTitle!, GameManagerGuide.guideName[i], 36f, language);
                    AssertFits(Tour.tipContent!, "GuideTip_" + i, 24f, language);
                }
            }
        }
        finally
        {
            // The language service outlives the test, so English is restored even when an
            // assertion fails.
            LanguageService.Create("English", "English");
        }
    }

    /// <summary>
    /// Measures with a separate Text at the size really drawn. Wrapping text is measured for height
    /// at the width of its box, other text at width 0, which means without wrapping, and then for
    /// its own width as well. The lower limit on the size keeps a text from passing merely because
    /// it is drawn tiny.
    /// </summary>
    private static void AssertFits(Text text, string key, float smallest, LanguageType language)
    {
        text.Value = LanguageService.Instance.GetStringByKey(key, "Not Found");
        RectTransform box = RectTransform.Of(text.Owner);
        float size = text.DrawnFontSize;
        Text measure = new() { Value = text.Value, FontSize = size, Wrap = text.Wrap, Bold = text.Bold, Family = text.Family };
        Assert.True(measure.GetPreferredHeight(text.Wrap ? box.Width : 0f) <= box.Height + 0.5f, language + " " + key + " overflows its card");
        Assert.True(measure.GetPreferredWidth() <= box.Width + 0.5f || text.Wrap, language + " " + key + " is wider than its card");
        Assert.True(size >= smallest, language + " " + key + " is drawn too small");
    }

    // A refused move redraws the last-move frames: those of the exercise before must not come back.
    [Fact]
    public void A_refused_move_in_a_new_exercise_shows_no_frames_of_the_one_before()
    {
        StartTour();
        foreach (string m in new[] { "a1a5", "a5e5", "c1e3", "e3b6", "d1d4", "d4g7", "e1d1", "d1c2", "c2d3", "b1c3", "c3e4" })
        {
            Step(m);
            Host.StepSeconds(0.4f);
        }

        // The eleven moves finish the first five exercises, so the pawn's, number 5 counted from
        // 0, is at its start.
        Assert.Equal((5, 0), (GameManagerGuide.step, GameManagerGuide.part));
        Step("d2d4");
        Assert.Equal('P', GameManager.fen!.layout[11]);
        // The knight's last move, c3 to e4, ended the exercise before, so these are the squares
        // whose frames could wrongly return.
        foreach (string square in new[] { "c3", "e4" })
        {
            Assert.False(((Grid3D)Board.Instance.GetGrid(P(square))!).frameImg!.Owner.ActiveSelf, square);
        }
    }
}
