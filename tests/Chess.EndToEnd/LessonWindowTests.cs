using Chess;
using Platform;

namespace Chess.EndToEnd;

/// <summary>Lessons played through the real window from the home screen's lesson button and the lesson menu, by scripted clicks on the board and the chat buttons.</summary>
[Collection("Window")]
public sealed class LessonWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("chess-e2e-lessons-").FullName;

    private string Shot(string name) => Path.Combine(dir, name + ".png");

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Starts the game as a player does (start-up, then home) on a data folder of a returning
    /// player with the given view, opens the lessons from the home screen, then runs the script.
    /// </summary>
    private int Run(ScreenDir view, int width, int height, string[] script)
    {
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        KeyValueStore store = new(Path.Combine(data, Store.FileName));
        store.SetInt("FirstEnterGame", 1);
        store.SetInt("View", (int)view);
        store.SetInt("Hint", 5);
        store.SetInt("Undo", 5);
        store.SetInt("First_Guide", 1);
        store.Save();
        string[] toLessons = ["wait 60", "expect Home active", "click TeachBtn", "wait 20", "expect Learn active"];

        // A lock of the window's shape, or the layout, that an earlier run in this process left
        // behind must not hold this one (a player's process has only the one run).
        Window.SetOrientation(Orientation.Auto);
        return WindowHost.Run(new WindowOptions { ScriptLines = [.. toLessons, .. script], DataDir = data, Width = width, Height = height }, () =>
        {
            ScreenManager.view = height > width;

            // The day's bonus counts as offered in this run: the home screen opens on its buttons.
            WheelDialog.haveOpen = true;
            SignDialog.haveOpen = true;
            Program.Start();
        });
    }

    [WindowFact]
    public void ACastlingChapterIsPlayedToNextChapterInTheTallWindow()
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
            "screenshot " + Shot("castled"),
            "click MsgNext",
            "wait 20",
            "lesson expect chapter 2",
            "expect MsgNextUsed absent",
            "quit",
        ];

        int code = Run(ScreenDir.Auto, 540, 960, script);
        Assert.Equal(0, code);
        Assert.True(File.Exists(Shot("castled")));
    }

    [WindowFact]
    public void ACaptureChapterPunishesAMoveSurvivesATurnAndIsThenPlayedToItsEndInTheWideWindow()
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
            "screenshot " + Shot("punished"),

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
            "screenshot " + Shot("captured"),
            "click MsgNext",
            "wait 20",
            "lesson expect chapter 2",
            "quit",
        ];

        int code = Run(ScreenDir.Auto, 960, 540, script);
        Assert.Equal(0, code);
        Assert.True(File.Exists(Shot("punished")));
        Assert.True(File.Exists(Shot("captured")));
    }
}
