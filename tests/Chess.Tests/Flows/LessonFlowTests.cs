using Chess.Foundation;
using Chess.Foundation.Scenes;
using Chess.Rewards;
using Platform.Saves;

namespace Chess.Tests.Flows;

/// <summary>Lessons played from the home screen's lesson button and the lesson menu, by scripted clicks on the board and the chat buttons.</summary>
public sealed class LessonFlowTests : FlowTest
{
    /// <summary>
    /// Starts the game as a player does (start-up, then home) on a data folder of a returning
    /// player with the given view, opens the lessons from the home screen, then runs the script.
    /// </summary>
    private void Run(ScreenDir view, int width, int height, string[] script)
    {
        KeyValueStore store = Saved();
        store.SetInt("FirstEnterGame", 1);
        store.SetInt("View", (int)view);
        store.SetInt("Hint", 5);
        store.SetInt("Undo", 5);
        store.SetInt("First_Guide", 1);
        store.Save();
        string[] toLessons = ["wait 60", "expect Home active", "click TeachBtn", "wait 20", "expect Learn active"];
        Run([.. toLessons, .. script], () =>
        {
            ScreenManager.view = height > width;

            // The day's bonus counts as offered in this run: the home screen opens on its buttons.
            WheelDialog.haveOpen = true;
            SignDialog.haveOpen = true;
            Program.Start();
        }, width, height);
    }

    [Fact]
    public void ACastlingChapterIsPlayedToNextChapterOnTheTallScreen()
    {
        string[] script =
        [
            "click CastleBtn",
            "wait 30",
            "expect LearnDialog active",
            "click EnterBtn",
            "wait 30",
            "board view 2d",
            "lesson expect chapter 1",
            "lesson expect progress Castle 1",
            "click HelpBtn",
            "wait 10",
            "lesson expect said Try moving your King on e1 to g1.",
            "board drag e1 g1",
            "lesson wait",
            "board expect g1 K",
            "board expect f1 R",
            "lesson expect button Next",
            "click MsgNext",
            "wait 20",
            "lesson expect chapter 2",
            "expect MsgNextUsed absent",
            "quit",
        ];

        Run(ScreenDir.Auto, 540, 960, script);
    }

    [Fact]
    public void ACaptureChapterPunishesAMoveSurvivesATurnAndIsThenPlayedToItsEndOnTheWideScreen()
    {
        string[] script =
        [
            "click CaptureBtn",
            "wait 30",
            "click EnterBtn",
            "wait 40",
            "board view 3d",
            "lesson expect chapter 1",

            // The pawn takes a protected bishop, and Black takes it back half a second later.
            "board click e4 f5",
            "lesson wait",
            "board expect f5 p",
            "lesson expect button Skip",

            // Turned upright, the chat and its waiting buttons are on the other panel.
            "turn",
            "wait 40",
            "board view 2d",
            "lesson expect button Skip",
            "click MsgTryAgain",
            "wait 20",
            "board expect f5 b",
            "turn",
            "wait 40",
            "board view 3d",
            "board click e4 d5",
            "lesson wait",
            "board click g2 f3",
            "lesson wait",
            "lesson expect button Next",
            "click MsgNext",
            "wait 20",
            "lesson expect chapter 2",
            "quit",
        ];

        Run(ScreenDir.Auto, 960, 540, script);
    }
}
