using System.Reflection;
using Chess.Foundation;
using Chess.Foundation.Scenes;
using Chess.Rewards;
using Platform.Host.Windowing;
using Platform.Saves;
using SkiaSharp;

namespace Chess.EndToEnd;

/// <summary>The game started as it starts for a player: the start-up scene, then the home screen, in both window shapes.</summary>
[Collection("Window")]
public sealed class StartUpWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("chess-e2e-start-").FullName;

    // As the game's start-up does: the verbs are known before the script is checked.
    public StartUpWindowTests() => Registration.RegisterScriptVerbs();

    private string Data => Path.Combine(dir, "data");

    private string Shot(string name) => Path.Combine(dir, name + ".png");

    [WindowFact]
    public void AFirstRunOpensWideAndASecondRunOnTheSameDataKeepsItsSavedView()
    {
        // A first run in a tall window: the saved view of a new install is the 3D one, so the
        // window turns wide and stays so; the home screen leads to a two-player game.
        string[] first =
        [
            "wait 3",
            "expect Splash active",
            "screenshot " + Shot("splash"),
            "wait 60",
            "expect Home active",
            "expect Horizontal3D active",
            "store expect FirstInstall 1",
            "store expect Splash_Time 1",
            "store expect View 1",

            // Before any game, the first start offers the tour (the one start-up prompt of this
            // start, so not the wheel); the Back key closes it.
            "wait 20",
            "expect FirstGuideDialog active",
            "expect WheelDialog absent",
            "store expect First_Guide 1",
            "back",
            "wait 30",
            "expect FirstGuideDialog inactive",
            "turn",
            "wait 5",
            "expect Horizontal3D active",
            "screenshot " + Shot("home-wide"),
            "click DoubleBtn",
            "wait 30",
            "expect Horizontal2D active",
            "board click e2 e4",
            "wait 25",
            "board expect e4 P",
            "quit",
        ];
        // The start-up offers are made once a process; this run is a first start of its own.
        WheelDialog.ResetForTests();
        SignDialog.ResetForTests();
        Assert.Equal(0, WindowHost.Run(new WindowOptions { ScriptLines = first, DataDir = Data, Width = 540, Height = 960 }, Program.Start));
        AssertSize(Shot("splash"), 960, 540);
        AssertSize(Shot("home-wide"), 960, 540);

        // The player chose the 2D view: the next start opens tall, whatever the window's shape.
        KeyValueStore store = new(Path.Combine(Data, Store.FileName));
        store.SetInt("View", (int)ScreenDir.Ver2D);
        store.Save();
        string[] second =
        [
            "wait 60",
            "expect Vertical2D active",
            "store expect Splash_Time 2",
            "store expect InstallVersion 1",

            // The tour was offered; a start on a day without sign-in now offers the lucky wheel.
            "wait 20",
            "expect WheelDialog active",
            "back",
            "wait 30",
            "expect WheelDialog inactive",
            "screenshot " + Shot("home-tall"),
            "quit",
        ];
        WheelDialog.ResetForTests();
        SignDialog.ResetForTests();
        Assert.Equal(0, WindowHost.Run(new WindowOptions { ScriptLines = second, DataDir = Data, Width = 960, Height = 540 }, Program.Start));
        AssertSize(Shot("home-tall"), 540, 960);
    }

    [WindowFact]
    public void ASizeOnTheCommandLineOpensInItsShapeAndTheViewFollowsItWithoutChangingTheSavedOne()
    {
        // A new install asked for a tall window: it opens tall with the flat board, turns like the
        // automatic view, and the saved view of a new install is left as it was.
        string script = Path.Combine(dir, "tall.txt");
        File.WriteAllLines(script,
        [
            "wait 60",
            "expect Home active",
            "expect Vertical2D active",
            "store expect View 1",
            "wait 20",
            "back",
            "wait 30",
            "screenshot " + Shot("tall"),
            "turn",
            "wait 5",
            "expect Horizontal3D active",
            "quit",
        ]);

        // The screen policy is made once a process; this run is a process of its own.
        typeof(Singleton<ScreenManager>).GetField("_instance", BindingFlags.NonPublic | BindingFlags.Static)!.SetValue(null, null);
        WheelDialog.ResetForTests();
        SignDialog.ResetForTests();
        Assert.Equal(0, WindowHost.Run(["--size", "540x960", "--data", Data, "--script", script], _ => Program.Start()));
        AssertSize(Shot("tall"), 540, 960);
        Assert.False(Window.ShapeChosen);
    }

    [WindowFact]
    public void WithTheAutomaticViewAStartOpensAsTheWindowLastClosed()
    {
        // Past its first start, with the automatic view: the window opens at a new install's tall
        // size once, is turned wide and closed so.
        KeyValueStore store = new(Path.Combine(Data, Store.FileName));
        store.SetInt("FirstEnterGame", 1);
        store.SetInt("First_Guide", 1);
        store.SetInt("View", (int)ScreenDir.Auto);
        store.Save();
        string[] first = ["wait 60", "expect Vertical2D active", "turn", "wait 20", "expect Horizontal3D active", "close"];
        string[] second = ["wait 60", "expect Horizontal3D active", "store expect View 0", "screenshot " + Shot("again"), "quit"];
        foreach (string[] script in new[] { first, second })
        {
            // Each run a process of its own: the screen policy and the start-up offers are made anew.
            typeof(Singleton<ScreenManager>).GetField("_instance", BindingFlags.NonPublic | BindingFlags.Static)!.SetValue(null, null);
            WheelDialog.ResetForTests();
            SignDialog.ResetForTests();
            Assert.Equal(0, WindowHost.Run(new WindowOptions { ScriptLines = script, DataDir = Data }, Program.Start));
        }

        AssertSize(Shot("again"), 960, 540);
    }

    private static void AssertSize(string path, int width, int height)
    {
        using SKBitmap shot = SKBitmap.Decode(path);
        Assert.Equal((width, height), (shot.Width, shot.Height));
    }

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
}
