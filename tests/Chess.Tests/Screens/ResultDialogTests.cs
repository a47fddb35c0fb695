/*
 * Drives the result popups through a running scene and checks what they show, pay out, count and
 * report. A test calls Finished, or StartScene for a game with a real move, then sets static state
 * such as ShareClass, GameManager, GameData and Store, which the popup reads when it opens. The
 * popup is shown through Open or DialogManager, and the host's clock is stepped by hand before
 * anything that takes time is asserted. State set before Finished could be overwritten by the
 * scene start, so values for a case are written after it. Layout turns a button row into one
 * comparable string, and StepFor waits for a condition with a time limit.
 */
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Assets;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Localization;
using Chess.Game;
using Chess.Screens;
using Chess.Templates;
using Chess.Tests.Views;
using Chess.Training;
using Platform.Assets;
using Platform.Inputs;
using Platform.Runtime;
using Platform.Saves;
using Platform.SceneLoading;
using Platform.UI;

namespace Chess.Tests.Screens;

/// <summary>The victory, defeat and draw popups: their buttons, counts, unlocks, reward and reasons.</summary>
public sealed class ResultDialogTests : PopupsTest
{
    /// <summary>
    /// Layout walks the names in this order, so the expected strings in the theories must list
    /// their buttons in it too, whatever their positions: "replay@-375 nextLevel@375 reward@0" has
    /// the middle button last.
    /// </summary>
    private static readonly string[] ButtonNames = ["replay", "menu", "undo", "next", "nextLevel", "reward"];

    private const string Buttons = "panel/Box/topBtn/";

    /// <summary>A finished game of the mode, in the scene of its kind, with three puzzles in each group.</summary>
    private void Finished(Mode mode, bool portrait = true)
    {
        // Only the two double modes get the two-player scene; puzzles (Mode.Ending) run in the
        // single one.
        StartScene(single: mode is not (Mode.DoubleNew or Mode.DoubleArchive), portrait: portrait);
        ShareClass.mode = mode;
        // Three entries per group make index 2 the last puzzle, which is how the layout tests
        // reach the case with no next puzzle to offer.
        AssetManager.Instance.endings = [["a", "b", "c"], ["a", "b", "c"], ["a", "b", "c"], ["a", "b", "c"]];
        // A popup with a delay is dropped if this flag is off when it falls due, so it has to be
        // set before a result is asked for.
        ShareClass.gameOver = true;
    }

    private static string Layout(Dialog dialog)
    {
        List<string> shown = [];
        foreach (string name in ButtonNames)
        {
            // A button that is missing and one that is switched off are both left out. ActiveSelf
            // looks at the button's own switch, not at its parents.
            if (dialog.Owner.Find(Buttons + name) is { ActiveSelf: true } button)
            {
                // The invariant culture keeps the minus sign and decimal point the same on each
                // machine, as the expected strings are compared literally.
                shown.Add(name + "@" + RectTransform.Of(button).AnchoredPosition.X.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        return string.Join(" ", shown);
    }

    /// <summary>
    /// Two buttons stand at -250 and 250, three at -375, 0 and 375. A puzzle offers next at index 0
    /// but menu at index 2, the last of its group. In the lock cohort a win at level 7 offers
    /// nextLevel, while level 8 has none above it and falls back to menu. A resigned two-player
    /// game shows no undo; one that was not resigned does.
    /// </summary>
    [Theory]
    [InlineData(Mode.Ending, 0, false, 0, "replay@-250 next@250")]
    [InlineData(Mode.Ending, 0, false, 2, "replay@-250 menu@250")]
    [InlineData(Mode.SingleNew, 1, false, 7, "replay@-375 nextLevel@375 reward@0")]
    [InlineData(Mode.SingleNew, 1, false, 8, "replay@-375 menu@375 reward@0")]
    [InlineData(Mode.SingleArchive, 0, false, 2, "replay@-375 menu@375 reward@0")]
    [InlineData(Mode.DoubleNew, 0, true, 0, "replay@-250 menu@250")]
    [InlineData(Mode.DoubleArchive, 0, false, 0, "replay@-375 menu@375 undo@0")]
    public void TheVictoryButtonsFollowTheSituation(Mode mode, int lockCohort, bool resign, int levelOrPuzzle, string layout)
    {
        Finished(mode);
        Store.SetInt("LockTestUser", lockCohort);
        ShareClass.resign = resign;
        // One column feeds both numbers: the single-player rows depend on the level, the puzzle
        // rows on the puzzle index.
        GameManager.level = levelOrPuzzle;
        ShareClass.endingLevel = levelOrPuzzle;
        Assert.Equal(layout, Layout(Open<VictoryDialog>(DialogType.Victory)));
    }

    [Fact]
    public void AResultDueAfterTheGameWasLeftNeverShows()
    {
        Finished(Mode.SingleNew);
        DialogManager.Instance!.Show(DialogType.Victory, 1f);
        // Half of the one-second delay passes, so the popup is still pending when the scene
        // changes. The later step of one second takes the clock to 1.5, beyond the due time.
        Host.StepSeconds(0.5f);
        Scenes.LoadNow(HomeTemplate.Scene);
        Host.StepSeconds(1f);
        // Inactive objects are searched as well, so a popup that was created but kept hidden would
        // fail the test. The zero count below shows that the result was not recorded either.
        Assert.Null(World.FindFirst<VictoryDialog>(includeInactive: true));
        Assert.Equal(0, Key("Game_Won_Single"));
    }

    [Fact]
    public void AResultDueAfterANewGameBeganNeverShows()
    {
        Finished(Mode.SingleNew);
        DialogManager.Instance!.Show(DialogType.Victory, 1f);
        Host.StepSeconds(0.5f);
        // Clearing the flag while the popup is pending stands for a new game; the scene itself
        // stays loaded, unlike in the test above.
        ShareClass.gameOver = false;
        Host.StepSeconds(1f);
        Assert.Null(World.FindFirst<VictoryDialog>());
        Assert.Equal(0, Key("Game_Won_Single"));
    }

    /// <summary>
    /// The outer buttons move from 250 to 350 when a third one joins them. Next appears for puzzles
    /// 0 and 1 but not for 2, the last of its group. Undo appears after a loss or draw that came
    /// from the board, and goes when the player resigned or the draw was agreed.
    /// </summary>
    [Theory]
    [InlineData(DialogType.Defeat, Mode.Ending, false, 0, "replay@-350 menu@350 next@0")]
    [InlineData(DialogType.Defeat, Mode.Ending, false, 2, "replay@-250 menu@250")]
    [InlineData(DialogType.Defeat, Mode.SingleNew, true, 0, "replay@-250 menu@250")]
    [InlineData(DialogType.Defeat, Mode.DoubleNew, false, 0, "replay@-350 menu@350 undo@0")]
    [InlineData(DialogType.Draw, Mode.Ending, false, 1, "replay@-350 menu@350 next@0")]
    [InlineData(DialogType.Draw, Mode.Ending, true, 2, "replay@-250 menu@250")]
    [InlineData(DialogType.Draw, Mode.SingleNew, true, 0, "replay@-250 menu@250")]
    [InlineData(DialogType.Draw, Mode.SingleArchive, false, 0, "replay@-350 menu@350 undo@0")]
    public void TheDefeatAndDrawButtonsFollowTheSituation(DialogType type, Mode mode, bool resignOrOffer, int puzzle, string layout)
    {
        Finished(mode);
        ShareClass.endingLevel = puzzle;

        // A resignation for the loss, an agreed draw for the draw (either stays unset for the other).
        ShareClass.resign = type == DialogType.Defeat && resignOrOffer;
        // The type is static and outlives a test, so each row writes it, including the rows for a
        // defeat.
        DrawDialog.type = type == DialogType.Draw && resignOrOffer ? DrawType.OfferDraw : DrawType.Stalemate;
        DialogManager.Instance!.Show(type);
        Host.StepSeconds(0.4f);
        Dialog dialog = type == DialogType.Defeat ? World.FindFirst<DefeatDialog>()! : World.FindFirst<DrawDialog>()!;
        Assert.Equal(layout, Layout(dialog));
    }

    /// <summary>The button rows at both window shapes: each button well inside the rounded panel, none touching another.</summary>
    [Theory]
    [InlineData(DialogType.Victory, Mode.SingleNew, true)]
    [InlineData(DialogType.Victory, Mode.SingleArchive, false)]
    [InlineData(DialogType.Victory, Mode.DoubleArchive, true)]
    [InlineData(DialogType.Victory, Mode.DoubleNew, false)]
    [InlineData(DialogType.Defeat, Mode.DoubleNew, true)]
    [InlineData(DialogType.Draw, Mode.Ending, false)]
    public void TheResultButtonsSitInsideThePanelClearOfItsEdges(DialogType type, Mode mode, bool portrait)
    {
        Finished(mode, portrait);
        Store.SetInt("LockTestUser", 1);
        GameManager.level = 3;
        ShareClass.endingLevel = 0;
        DialogManager.Instance!.Show(type);
        Host.StepSeconds(0.5f);
        // The type is only known at run time, so the popup is found as the one active dialog
        // directly under DialogRoot. Single throws if there is none or more than one.
        Dialog dialog = World.FindAll<Dialog>().Single(d => d.Owner.ActiveInHierarchy && d.Owner.Parent?.Name == "DialogRoot");
        SceneObject box = dialog.Owner.Find("panel/Box")!;
        List<SceneObject> shown = [.. ButtonNames.Select(n => dialog.Owner.Find(Buttons + n)).OfType<SceneObject>().Where(b => b.ActiveSelf)];
        // The level, cohort and puzzle set above give each row a three-button layout, the tightest
        // case. Without this count, a popup showing no buttons would pass the loops below
        // unnoticed.
        Assert.Equal(3, shown.Count);
        foreach (SceneObject button in shown)
        {
            Views.LayoutAssert.Inside(button, box, margin: 24f);
        }

        // Starting j after i compares each pair once: for three buttons 0-1, 0-2 and 1-2.
        for (int i = 0; i < shown.Count; i++)
        {
            for (int j = i + 1; j < shown.Count; j++)
            {
                Views.LayoutAssert.Apart(shown[i], shown[j], gap: 10f);
            }
        }
    }

    private static readonly string[] StatKeys =
    [
        "Game_Played_Single", "Game_Won_Single", "Game_Draw_Single", "Game_Lost_Single",
        "Game_Played_Double", "Black_Won_Double", "White_Won_Double", "Game_Draw_Double", "Game_Won_In_2_Move",
    ];

    /// <summary>
    /// A puzzle leaves the played, won and lost counters alone: a win adds only to the counter for
    /// its move limit, and a loss adds nothing. A two-player victory is credited to the side that
    /// is not to move, while a two-player defeat adds only a game played.
    /// </summary>
    [Theory]
    [InlineData(DialogType.Victory, Mode.SingleNew, false, "Game_Played_Single Game_Won_Single")]
    [InlineData(DialogType.Victory, Mode.DoubleNew, true, "Game_Played_Double White_Won_Double")]
    [InlineData(DialogType.Victory, Mode.DoubleArchive, false, "Game_Played_Double Black_Won_Double")]
    [InlineData(DialogType.Victory, Mode.Ending, false, "Game_Won_In_2_Move")]
    [InlineData(DialogType.Defeat, Mode.SingleArchive, false, "Game_Played_Single Game_Lost_Single")]
    [InlineData(DialogType.Defeat, Mode.DoubleNew, true, "Game_Played_Double")]
    [InlineData(DialogType.Defeat, Mode.Ending, false, "")]
    [InlineData(DialogType.Draw, Mode.SingleNew, true, "Game_Played_Single Game_Draw_Single")]
    [InlineData(DialogType.Draw, Mode.DoubleNew, false, "Game_Played_Double Game_Draw_Double")]
    public void EachResultCountsItsStatisticsByModeAndSideToMove(DialogType type, Mode mode, bool blackToMove, string counted)
    {
        Finished(mode);
        // The limit of 2 belongs to the key Game_Won_In_2_Move that the won puzzle row expects.
        ShareClass.endingLimit = 2;
        GameManager.fen!.black = blackToMove;
        DialogManager.Instance!.Show(type);
        Host.StepSeconds(0.4f);
        // Splitting an empty text gives one empty entry rather than none, so the row that counts
        // nothing is handled apart.
        string[] want = counted.Length == 0 ? [] : counted.Split(' ');
        foreach (string key in StatKeys)
        {
            // The whole list is checked, not just the wanted keys, so a counter raised by mistake
            // or raised twice fails too. The key is passed as the message to name the culprit.
            Assert.True((want.Contains(key) ? 1 : 0) == Key(key), key);
        }
    }

    [Fact]
    public void TheVictoryRunsItsStepsInOrder_AndTheDefeatLaysOutItsButtonsBeforeItsAnalytics()
    {
        // Wide window: the 3D board, where the result popups show the banner.
        Finished(Mode.SingleArchive, portrait: false);
        // Drops what the scene start reported, so that the list holds only the popup's own events.
        AtEvent.Clear();
        Strategy.HasDifficultyTestUser2 = true;
        // A saved game must exist first, or "cleaned" would be true from the start and prove
        // nothing.
        Store.SetString(GameData.ChessBoardArchiveSingle, "saved");
        int banner = Ads.BannerCalls.Count;
        // Evaluated at each event and joined to its name, so an entry such as "GameEnd
        // cleaned,banner1,played1,nextLevel" tells which steps had already run. The banner is
        // counted from the number taken above. The nextLevel button still being on shows that the
        // buttons had not been laid out yet.
        Snapshot = () => string.Join(",",
            Store.HasKey(GameData.ChessBoardArchiveSingle) ? "saved" : "cleaned",
            "banner" + (Ads.BannerCalls.Count - banner).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "played" + Key("Game_Played_Single").ToString(System.Globalization.CultureInfo.InvariantCulture),
            World.FindFirst<VictoryDialog>()?.Owner.Find(Buttons + "nextLevel")?.ActiveSelf == true ? "nextLevel" : "-");
        Open<VictoryDialog>(DialogType.Victory);

        // Cleaned and banner first; statistics before the game end; the medal with the count, after
        // the game end (a count before the popup gives it too); the buttons only after both.
        Assert.Equal(
        [
            "GameResult cleaned,banner1,played0,nextLevel",
            "TestDiffPlayerResult2 cleaned,banner1,played0,nextLevel",
            "PlayerWin cleaned,banner1,played0,nextLevel",
            "GameEnd cleaned,banner1,played1,nextLevel",
            "GetMedal cleaned,banner1,played1,nextLevel",
        ], AtEvent.Where(e => !e.StartsWith("AdjustStatus", StringComparison.Ordinal) && !e.StartsWith("MaybeCheat", StringComparison.Ordinal)));

        AtEvent.Clear();
        // A resigned game has no undo button, so "no undo" at the first event below shows that the
        // defeat had laid out its buttons by then.
        ShareClass.resign = true;
        Snapshot = () => World.FindFirst<DefeatDialog>()?.Owner.Find(Buttons + "undo")?.ActiveSelf == true ? "undo" : "no undo";
        Close(World.FindFirst<VictoryDialog>()!);
        Open<DefeatDialog>(DialogType.Defeat);
        Assert.Equal(["TestDiffPlayerResult2 no undo", "GameResult no undo", "GameEnd no undo"], AtEvent);
    }

    [Fact]
    public void AFirstWinAtLevelThreeOpensExpertWithTheMedal_ASecondOneNeither()
    {
        Finished(Mode.SingleNew);
        Store.SetInt("LockTestUser", 1);
        GameData.LevelUnlock = 4;
        // Levels count from 0 while LevelUnlock is the number open, so level 3 is the highest open
        // one when the value is 4 (3 + 1). Only a win there opens another, giving 5.
        GameManager.level = 3;
        VictoryDialog victory = Open<VictoryDialog>(DialogType.Victory);
        Assert.Equal("Expert:unlocked!", victory.singleText!.Value);
        Assert.Equal(5, GameData.LevelUnlock);
        Assert.True(victory.badge!.Owner.ActiveSelf);
        Assert.Same(victory.sprites[3], victory.badge.Sprite);
        // The text moves 50 to the right to make room for the badge, and returns to 0 when there
        // is none.
        Assert.Equal(new Vector2(50f, -210f), RectTransform.Of(victory.singleText.Owner).AnchoredPosition);
        Assert.Contains(3, ArchiveManager.Instance.GetMedalSet());

        Close(victory);
        // The same popup object is reused, so what the first win left on it must be reset. Level 3
        // is now below the highest open level and its medal is already held, hence the plain line
        // and no badge.
        Open<VictoryDialog>(DialogType.Victory);
        Assert.Equal("Congratulations", victory.singleText.Value);
        Assert.Equal(5, GameData.LevelUnlock);
        Assert.False(victory.badge.Owner.ActiveSelf);
        Assert.Equal(new Vector2(0f, -210f), RectTransform.Of(victory.singleText.Owner).AnchoredPosition);
    }

    /// <summary>
    /// The unlocked index rises by one when the solved puzzle is at or beyond it, not to the
    /// puzzle's successor: puzzle 6 with 4 unlocked gives 5, not 7. Puzzle 2 lies below 4, so
    /// nothing opens and no PuzzleWin is reported.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 5, true)]
    [InlineData(6, 4, 5, true)]
    [InlineData(2, 4, 4, false)]
    public void SolvingThePuzzleAtTheUnlockedIndexOpensTheNext(int puzzle, int unlocked, int after, bool reported)
    {
        Finished(Mode.Ending);
        ShareClass.endingLevel = puzzle;
        GameData.EndingLevelUnlock = unlocked;
        VictoryDialog victory = Open<VictoryDialog>(DialogType.Victory);
        Assert.Equal(after, GameData.EndingLevelUnlock);
        Assert.Equal(reported, Events.Any(e => e.StartsWith("PuzzleWin", StringComparison.Ordinal)));
        Assert.False(victory.badge!.Owner.ActiveSelf);
        Assert.Equal("You Win!", victory.title!.Value);
    }

    [Theory]
    [InlineData(true, "White wins!")]
    [InlineData(false, "Black wins!")]
    public void ATwoPlayerResultNamesTheSideThatDidNotHaveToMove(bool blackToMove, string title)
    {
        Finished(Mode.DoubleNew);
        GameManager.fen!.black = blackToMove;
        VictoryDialog victory = Open<VictoryDialog>(DialogType.Victory);
        Assert.Equal(title, victory.title!.Value);
        Assert.True(victory.doubleText!.ActiveSelf);
        Assert.False(victory.singleText!.Owner.ActiveSelf);
    }

    [Fact]
    public void TheWinRewardArrivesInThreeUnitsUnderTheInputLockAndSignsInForToday()
    {
        Finished(Mode.SingleNew);
        VictoryDialog victory = Open<VictoryDialog>(DialogType.Victory);
        // The popup picks the kind itself, so the test reads it and branches: 0 pays undos, 1 pays
        // hints.
        int kind = victory.rewardType;
        Assert.Same(victory.rewardSprites[kind], victory.rewardIcon!.Sprite);
        int hints = GameData.Hint;
        int undos = GameData.Undo;
        List<float> arrivals = [];
        // Both events feed one list, since the kind is not known beforehand; each entry is the
        // time at which a unit was paid.
        ShareEvent.OnHintCountChange += _ => arrivals.Add(Time.FrameTime);
        ShareEvent.OnUndoCountChange += _ => arrivals.Add(Time.FrameTime);

        // RewardFinish carries no purpose of its own, so the type must be set before it is raised
        // for the popup to take it as the win reward.
        AdManager.rewardType = RewardType.WinReward;
        float start = Time.FrameTime;
        ShareEvent.RewardFinish();
        Assert.True(ShareClass.closeIO);
        Assert.False(victory.topBtn!.ActiveSelf);
        Assert.True(victory.hintCount!.Owner.ActiveSelf && victory.undoCount!.Owner.ActiveSelf);

        // While the icons fly no button answers.
        Host.StepSeconds(1f);
        // The lock is still on after one second, so both clicks must be ignored; had either
        // worked, the popup would have closed.
        victory.OnAgainBtnClick();
        victory.OnBackBtnClick();
        Assert.True(victory.Owner.ActiveSelf);

        Assert.True(StepFor(() => arrivals.Count == 3, 3f));
        // The first unit lands after the lead and one flight, the other two 0.15 seconds apart.
        // Times are compared to one decimal because the clock moves in whole frames.
        Assert.Equal(VictoryDialog.RewardLeadSeconds + VictoryDialog.FlightSeconds, arrivals[0] - start, 1);
        Assert.Equal(0.15f, arrivals[1] - arrivals[0], 1);
        Assert.Equal(0.15f, arrivals[2] - arrivals[1], 1);
        Assert.False(ShareClass.closeIO);
        Assert.Equal(kind == 1 ? hints + 3 : hints, GameData.Hint);
        Assert.Equal(kind == 0 ? undos + 3 : undos, GameData.Undo);
        Assert.False(GameData.IsNewSignDay);
        Assert.Equal(1, GameData.SigninDay);
        // The lock goes with the last unit, but the buttons come back a little later, so more time
        // has to pass before they are checked.
        Host.StepSeconds(0.4f);
        Assert.True(victory.topBtn.ActiveSelf);
        Assert.False(victory.hintCount.Owner.ActiveSelf);
        Assert.Equal(kind == 1 ? (hints + 3).ToString(System.Globalization.CultureInfo.InvariantCulture) : hints.ToString(System.Globalization.CultureInfo.InvariantCulture), victory.hintCount.count!.Value);
    }

    [Fact]
    public void TheInputLockOfTheRewardGoesWhenTheDeliveryIsCutShort_AndTheRewardIsStillPaid()
    {
        Finished(Mode.SingleNew);
        VictoryDialog victory = Open<VictoryDialog>(DialogType.Victory);
        // The sum covers both kinds, so the test need not know which one the popup picked.
        int total = GameData.Hint + GameData.Undo;
        AdManager.rewardType = RewardType.WinReward;
        ShareEvent.RewardFinish();
        // A moment chosen between the first and second arrival: one unit is paid, two are still to
        // come and the lock is on.
        Host.StepSeconds(1.85f);
        Assert.True(ShareClass.closeIO);
        Assert.Equal(total + 1, GameData.Hint + GameData.Undo);
        // Hiding the popup must release the lock at once, or input would stay blocked with nothing
        // left to free it. The two units not yet delivered are still owed, so the total ends at
        // three.
        victory.Owner.SetActive(false);
        Assert.False(ShareClass.closeIO);
        Host.StepSeconds(1f);
        Assert.Equal(total + 3, GameData.Hint + GameData.Undo);
    }

    [Theory]
    [InlineData(DrawType.Impossibility, "Game over, draw by impossibility of mate.")]
    [InlineData(DrawType.Stalemate, "Draw by stalemate .Current player has no legal move and is not in check.")]
    [InlineData(DrawType.Limit50, "Draw! 50 moves with no capture or pawn move.")]
    [InlineData(DrawType.Repetition, "Draw by 3-fold repetition.The same position occurred three times.")]
    [InlineData(DrawType.OfferDraw, "Draw! Current player offered a draw, other player agreed. ")]
    public void TheDrawShowsItsReason_InEnglishWhenTheTableLacksIt(DrawType reason, string fallback)
    {
        Finished(Mode.SingleNew);
        string key = "DrawDes_" + ((int)reason).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Read before the key is removed below; the table is the only source of the translated
        // text.
        string translated = LanguageService.Instance.LanguageKeyValue[key];
        DrawDialog.type = reason;
        DrawDialog draw = Open<DrawDialog>(DialogType.Draw);
        Assert.Equal(translated, draw.text!.Value);

        // The reason is written when the popup opens, so it has to be closed and shown again to
        // meet the table without the key.
        Close(draw);
        LanguageService.Instance.LanguageKeyValue.Remove(key);
        Open<DrawDialog>(DialogType.Draw);
        Assert.Equal(fallback, draw.text.Value);
    }

    [Fact]
    public void LookingAtTheBoardFadesThePopupAndComingBackTriesAnInterstitial()
    {
        Finished(Mode.SingleNew);
        GameData.NewGameCount = 5;
        DefeatDialog defeat = Open<DefeatDialog>(DialogType.Defeat);
        // Taken after the popup opened, so that only checks made on coming back from the board can
        // raise it.
        int checks = Ads.InterstitialChecks;
        GameData.LastShowInterstitalTime = Clock.Now.AddMinutes(-5);
        defeat.OnBoardBtnClick();
        Assert.Equal(0f, defeat.canvasGroup.Alpha);
        Assert.True(defeat.LookingAtBoard);
        Assert.Contains("ViewBoardClick {}", Events);
        defeat.OnLucencyPanelClick();
        Assert.Equal(1f, defeat.canvasGroup.Alpha);
        Assert.False(defeat.LookingAtBoard);
        Assert.True(Ads.InterstitialChecks > checks);
    }

    [Fact]
    public void AnUndoByVideoTakesTheMoveBackAndClosesTheResult()
    {
        // Taking a move back needs a real one, so this plays e2 to e4 in a two-player scene
        // instead of using Finished.
        StartScene(single: false);
        Gm.ChessPick(P("e2"));
        Gm.TwicePick(P("e4"));
        Host.StepSeconds(0.4f);
        ShareClass.gameOver = true;
        Ads.RewardReady = true;
        VictoryDialog victory = Open<VictoryDialog>(DialogType.Victory);
        victory.OnUndoBtnClick();
        Host.StepSeconds(0.5f);
        Assert.Equal(RewardType.Undo, AdManager.rewardType);
        Assert.False(ShareClass.gameOver);
        // Squares are numbered from a1 along each rank, so e2 is 8 + 4 = 12. The white pawn
        // standing there again proves that the move was undone, not just that the popup closed.
        Assert.Equal('P', GameManager.fen!.layout[12]);
        Assert.False(victory.Owner.ActiveSelf);
        Assert.Contains("NewRewardAds {reward:twoplayers}", Events);
    }

    [Fact]
    public void WithoutAVideoTheNextPuzzleOfADrawKeepsItsPurposeAndSaysSo()
    {
        Finished(Mode.Ending);
        DrawDialog draw = Open<DrawDialog>(DialogType.Draw);
        draw.OnNextBtnClick();
        // The purpose is recorded even though no video could be played, and the player gets
        // exactly one tip.
        Assert.Equal(RewardType.Next, AdManager.rewardType);
        Assert.Equal([LanguageService.Instance.GetStringByKey("No ads available", "")], Tips);
    }

    /// <summary>Steps until the condition holds, at most that many seconds of the frame clock.</summary>
    private bool StepFor(Func<bool> condition, float seconds)
    {
        float end = Time.FrameTime + seconds;
        // The condition is tested before each step, so one that already holds costs no frame. The
        // last call tells success from a timeout, and also catches a condition met on the final
        // frame.
        while (!condition() && Time.FrameTime < end)
        {
            Host.Step();
        }

        return condition();
    }
}
