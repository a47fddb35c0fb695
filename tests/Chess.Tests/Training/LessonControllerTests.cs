/*
 * Follows the lesson controller, Teach, through whole lessons: progress kept in the store, chapter
 * changes, undo, turning the screen, and leaving. Tests start a lesson, act through Play, Press,
 * Help or the panel's buttons, and then read the board, the chat and the counters. Teach.chapter
 * and Teach.step say where the lesson stands, both counted from 0, while the titles count from 1.
 * Several tests stop halfway through an action on purpose, so the order and length of their waits
 * matter.
 */
using Chess.Foundation;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Scenes;
using Chess.Game;
using Chess.Game.PlayScene;
using Chess.Game.View2D;
using Chess.Game.View3D;
using Chess.Screens;
using Chess.Templates;
using Chess.Training;
using Chess.Training.Lessons;
using Platform.Configuration;
using Platform.Runtime;
using Platform.Saves;
using Platform.SceneLoading;

namespace Chess.Tests.Training;

/// <summary>The lesson controller: progress keys, chapter buttons, undo, rotation, leaving, and what it does with a missing script.</summary>
public sealed class LessonControllerTests : LessonTest
{
    /// <summary>
    /// Goes forward only: a chapter at or before the present one leaves the lesson where it is and
    /// merely steps a frame.
    /// </summary>
    private void ToChapter(int chapter)
    {
        while (Teach.chapter < chapter)
        {
            Teach.OnNextBtnClick();
        }

        Host.Step();
    }

    private void Undo()
    {
        // A stock of undos for the button to spend, so that the test does not depend on what was
        // stored.
        GameData.Undo = 5;
        // The undo and hint buttons share one type and differ only in the hint flag.
        PropButton undo = World.FindAll<PropButton>().Single(b => !b.hint);
        undo.OnBtnClick();
        Host.Step();
    }

    [Fact]
    public void ALessonReadsStartedAtEveryStartAndFinishedOnlyWhenLeftThroughItsLastButton()
    {
        Assert.Equal(0, Store.GetInt(GameManagerTeach.CastleKey));
        StartLesson(TeachType.Castle);
        Assert.Equal(1, Store.GetInt(GameManagerTeach.CastleKey));
        // The Leave button belongs to the last chapter, so the lesson has to be there before it
        // can be pressed.
        ToChapter(TeachManager.ChapterCount(TeachType.Castle) - 1);
        Press(MsgBtnType.Leave);
        Assert.Equal(2, Store.GetInt(GameManagerTeach.CastleKey));
        Assert.Equal(LessonTemplates.LearnScene, Scenes.Current);

        Scenes.Load(LessonTemplates.TeachScene);
        Host.StepSeconds(0.1f);
        // Starting the lesson again overwrites the 2 with 1: the key holds the state of the latest
        // run, not the best one.
        Assert.Equal(1, Store.GetInt(GameManagerTeach.CastleKey));
        Assert.Equal(0, Store.GetInt(GameManagerTeach.CaptureKey));
    }

    [Fact]
    public void ThePanelsLastButtonInTheFirstChapterAndNextButtonInTheLastChangeNothing()
    {
        StartLesson(TeachType.Capture);
        int shown = GameData.ChapterTime;
        Panel.OnLastBtnClick();
        Assert.Equal(0, Teach.chapter);
        Assert.Equal(shown, GameData.ChapterTime);
        Panel.OnNextBtnClick();
        Assert.Equal(1, Teach.chapter);
        Assert.Equal(shown + 1, GameData.ChapterTime);
        // Index 1 of seven chapters is shown as 2/7.
        Assert.Equal("How The Pieces Capture 2/7", Panel.title!.Value);
        ToChapter(TeachManager.ChapterCount(TeachType.Capture) - 1);
        shown = GameData.ChapterTime;
        Panel.OnNextBtnClick();
        // Index 6 is the last of seven, so the press must change neither the chapter nor the count
        // of chapters shown.
        Assert.Equal(6, Teach.chapter);
        Assert.Equal(shown, GameData.ChapterTime);
    }

    [Fact]
    public void AnUndoAfterTheRepliesTakesBackThreeEntriesAndTwoStepsAndKeepsTheEarlierHelp()
    {
        StartLesson(TeachType.Castle);
        ToChapter(3);
        string start = FenText;
        Help();
        Play("c2c3");
        Press(MsgBtnType.NextStep);
        Assert.Equal(2, Teach.step);
        Help();
        // The help asked for before the move no longer counts here: the count is 1 after the
        // second request, not 2.
        Assert.Equal(1, GameManagerTeach.helpCount);
        int entries = Msgs.Count;
        Assert.Single(((LinePoolPanel)Panel).lines);

        Undo();
        // Four entries go: the three that the move and its replies added, and the help line asked
        // for after them.
        Assert.Equal(entries - 4, Msgs.Count);
        Assert.Equal(0, Teach.step);
        Assert.Equal(start, FenText);
        Assert.True(Msgs[^1].help, "the help given before the move stays");
        // The count again belongs to the help given before the move, which is still in the chat.
        Assert.Equal(1, GameManagerTeach.helpCount);
        Assert.Equal("c2c3", ((StepTeach)Teach.Driver!).target);
        Assert.Equal(2, ((LinePoolPanel)Panel).lines.Count);
        Assert.False(ShareClass.gameOver);
    }

    [Fact]
    public void AnUndoOfACaptureOnAStarTakesBackTheStepTextAndBringsTheStarBack()
    {
        StartLesson(TeachType.Capture);
        Play("e4d5");
        List<string> said = Said();
        Assert.Equal(3, said.Count);
        Assert.Equal(1, Teach.step);
        // Grids are indexed by file and then rank, both from 0, so [3, 4] is d5.
        Assert.False(Board.grids[3, 4]!.star!.ActiveSelf);

        Undo();
        Assert.Equal(said.Take(2), Said());
        Assert.Equal(0, Teach.step);
        Assert.Equal('n', LetterAt("d5"));
        // The stars are sorted by file because their order in the collection is not part of what
        // is tested.
        Assert.Equal([P("d5"), P("f3")], Teach.captureTeach!.stars.OrderBy(p => p.x));
        Assert.True(Board.grids[3, 4]!.star!.ActiveSelf);

        // The capture formula: star squares and black pieces of the start, less those still standing.
        Assert.Equal(2 + 4, Teach.captureTeach.count);
    }

    /// <summary>
    /// The first two rows step one square towards the castling side, where the king could have
    /// castled, and get that side's text. In the third no castling move is expected, so a button
    /// comes without any text.
    /// </summary>
    [Theory]
    [InlineData(0, "e1f1", CastleTeach.KingSideText)]
    [InlineData(1, "e1d1", CastleTeach.QueenSideText)]
    [InlineData(0, "e1f2", null)]
    public void AKingMoveThatDoesNotCastleGetsTheKingsOwnAnswer(int chapter, string move, string? text)
    {
        StartLesson(TeachType.Castle);
        ToChapter(chapter);
        int said = Said().Count;
        if (move == "e1f2")
        {
            // A king step where the target names no castling square: only the button.
            ((StepTeach)Teach.Driver!).target = "e2e4";
            // Empties f2 so that the king can step there, then redraws the board, since the view
            // does not follow a direct change to the layout.
            GameManager.fen!.layout[ChessTool.StrToInt("f2")] = '\0';
            Teach.gp!.RefreshViewByFen();
        }

        Play(move);
        Assert.Equal(MsgBtnType.TryAgain, WaitingButton().type);
        Assert.Equal(said + (text == null ? 0 : 1), Said().Count);
        if (text != null)
        {
            Assert.Equal(text, Said()[^1]);
        }
    }

    /// <summary>
    /// The chapter expects e1g1, yet the rook's move to g1 is accepted as well, because only the
    /// square arrived at is compared.
    /// </summary>
    [Fact]
    public void OnlyTheDestinationOfTheExpectedMoveCounts()
    {
        StartLesson(TeachType.Castle);
        Play("h1g1");
        Assert.Equal(1, Teach.step);
        Assert.Equal(MsgBtnType.Next, WaitingButton().type);
    }

    [Fact]
    public void ATurnWhileAButtonWaitsMovesTheChatTitleAndLockToTheOtherPanel()
    {
        StartLesson(TeachType.Castle, portrait: true);
        Play("e1g1");
        List<string> said = Said();
        // The flag alone changes nothing on screen; the event raised after it makes the controller
        // switch. The chat panel changes at once, the board after a short wait.
        ScreenManager.view = false;
        ShareEvent.ScreenRotation();
        Assert.Same(Teach.tp3d, Panel);
        Host.StepSeconds(0.2f);
        Assert.IsType<GamePanel3D>(Teach.gp);
        Assert.Equal(said, Said());
        Assert.Equal("How to castle 1/5", Panel.title!.Value);
        // The Next button is still waiting, so the lock and the disabled panel buttons must come
        // across with the chat.
        Assert.True(ShareClass.gameOver);
        Assert.All(Panel.btns, b => Assert.False(b.Interactable));
        Assert.Equal('K', LetterAt("g1"));

        Press(MsgBtnType.Next);
        Assert.Equal(1, Teach.chapter);
        Assert.All(Panel.btns, b => Assert.True(b.Interactable));
        Assert.Single(((LinePoolPanel)Panel).lines);

        // Back on the panel that was hidden while the button waited: its buttons work again.
        ScreenManager.view = true;
        ShareEvent.ScreenRotation();
        Host.StepSeconds(0.2f);
        Assert.Same(Teach.tp2d, Panel);
        Assert.Equal("How to castle 2/5", Panel.title!.Value);
        Assert.All(Panel.btns, b => Assert.True(b.Interactable));
        Assert.NotNull(Help());
    }

    [Fact]
    public void TheStarsComeBackOnTheOtherBoardAfterATurn()
    {
        StartLesson(TeachType.Capture, portrait: false);
        // Takes the star on f3, which leaves d5 as the only one to show on the other board.
        Play("g2f3");
        ScreenManager.view = true;
        ShareEvent.ScreenRotation();
        Host.StepSeconds(0.3f);
        Assert.IsType<GamePanel2D>(Teach.gp);
        List<Point> shown = Board.Instance.TargetStart();
        Assert.Equal([P("d5")], shown);
    }

    [Fact]
    public void APunishmentDueAfterTheLessonWasLeftDoesNothing()
    {
        StartLesson(TeachType.Capture);
        // Picks the piece and its target directly instead of calling Play, so that the test can
        // stop between the move and Black's reply.
        Teach.ChessPick(P("e4"));
        Teach.TwicePick(P("f5"));
        Assert.True(Teach.captureTeach!.punishing);
        // Waits only until input is open again, which is when the move itself is over but the
        // punishment is still to come.
        Assert.True(Host.StepUntil(() => !ShareClass.closeIO, 60));
        Assert.True(Teach.captureTeach.punishing, "the punishment is still on its way");
        SceneManager.sc!.OnESCBtnClick();
        Host.StepSeconds(1f);
        Assert.Equal(LessonTemplates.LearnScene, Scenes.Current);
        // The pawn is still on f5 a second after leaving, so the pending capture was dropped.
        Assert.Equal('P', LetterAt("f5"));
    }

    [Fact]
    public void AScriptThatCannotBeReadLeadsBackToTheLessonMenu()
    {
        // With the wrong password the packed script cannot be read, and the lesson then has no
        // data to run on.
        Settings.Set(Settings.ResourcePasswordKey, "not the password");
        try
        {
            StartLesson(TeachType.Castle);
            Host.Step();
            Assert.Equal(LessonTemplates.LearnScene, Scenes.Current);
            Assert.Null(TeachManager.tcc);
        }
        finally
        {
            // The setting is shared by the whole process, so it is cleared even if the test fails.
            Settings.Set(Settings.ResourcePasswordKey, null);
        }
    }

    [Fact]
    public void TheBackKeyLeadsFromTheLessonToTheMenuAndFromTheMenuHome()
    {
        // A bare object serves as the home scene, since only the name of the scene reached is
        // checked.
        Scenes.Register(Learn.HomeScene, () => new SceneObject("HomeStandIn"));
        StartLesson(TeachType.Enpassant);
        SceneManager.sc!.OnESCBtnClick();
        Host.Step();
        Assert.Equal(LessonTemplates.LearnScene, Scenes.Current);
        Host.StepSeconds(0.1f);
        SceneManager.sc!.OnESCBtnClick();
        Host.Step();
        Assert.Equal(Learn.HomeScene, Scenes.Current);
    }

    /// <summary>
    /// While the chooser is open the move is not yet made, so the pawn is still found on b7. In the
    /// capture lesson it is already on b8, and still a pawn.
    /// </summary>
    [Theory]
    [InlineData(TeachType.Capture, 'P', false)]
    [InlineData(TeachType.Castle, 'P', true)]
    public void APawnOnTheLastRankStaysAPawnInTheCaptureLessonAndWaitsForTheChooserInTheOthers(TeachType lesson, char onB8, bool chooser)
    {
        StartLesson(lesson);
        GameManager.fen = Fen.Parse("4k3/1P6/8/8/8/8/8/4K3 w - - 0 1");
        // The position was replaced directly, so the board must be redrawn from it before a piece
        // is picked.
        Teach.gp!.RefreshViewByFen();
        Teach.ChessPick(P("b7"));
        Teach.TwicePick(P("b8"));
        Settle();
        Assert.Equal(onB8, LetterAt(chooser ? "b7" : "b8"));
        Assert.Equal(chooser, DialogManager.Instance!.CurrentDialog is PromoteDialog);
        Assert.False(GameManager.fen!.black, "White is still to move");
    }
}
