using Chess;
using Platform;
using SkiaSharp;

namespace Chess.EndToEnd;

/// <summary>
/// The reward popups as a player meets them, in the real window: the lucky wheel offered at the
/// first start (a free spin, then one for a video through the stand-in ad), a task collected from
/// the home screen's bar with its badge, a shop video; the next day, in a tall window, the sign-in
/// calendar offered at start-up. Every payment is noted and compared with what the popup showed.
/// </summary>
[Collection("Window")]
public sealed class RewardsWindowTests : IDisposable
{
    private const string Popups = "DialogCanvas/DialogRoot/";
    private readonly string dir = Directory.CreateTempSubdirectory("chess-e2e-rewards-").FullName;

    /// <summary>The stored counts noted by the script, by label.</summary>
    private readonly Dictionary<string, (int Hint, int Undo)> counts = [];

    /// <summary>What the collected task pays, noted before it is collected.</summary>
    private (int Hint, int Undo) taskReward;

    private string Data => Path.Combine(dir, "data");

    private string Shot(string name) => Path.Combine(dir, name + ".png");

    /// <summary>The day each run plays on, so a run across midnight never changes it mid-script.</summary>
    private DateTime day = new(2024, 3, 5, 12, 0, 0);

    public void Dispose()
    {
        Clock.UseSystem();
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void TheWheelTheTasksTheShopAndTheCalendarPayAndShowEachUnitLanding()
    {
        string wheel = Popups + "WheelDialog/";
        string task = Popups + "TaskDialog/Panel3DFit/Panel3D/";
        string[] first =
        [
            "wait 60",
            "expect Home active",
            "wait 30",
            "expect WheelDialog active",
            "note start",

            // The start-up offer: the day's free spin, then a spin for a video.
            "click " + wheel + "WheelPanel/WheelFit/SpinBtn",
            "wait 3.2s",
            "screenshot " + Shot("prize"),
            "click " + wheel + "RewardPanel/PrizeFit/Prize/ReceiveBtn",
            "rewards wait",
            "note free",
            "click " + wheel + "WheelPanel/WheelFit/SpinBtn",
            "wait 5.3s",
            "click AdOverlay/FullScreenAd/Close",
            "wait 3.2s",
            "click " + wheel + "RewardPanel/PrizeFit/Prize/ReceiveBtn",
            "wait 40",
            "screenshot " + Shot("spin"),
            "rewards wait",
            "expect " + wheel + "WheelPanel/WheelFit/CountDown active",
            "note video",

            // A task is done while the wheel is up; back on the home screen its button says so.
            "rewards fill 0",
            "notetask",
            "click " + wheel + "WheelPanel/WheelFit/CloseBtn",
            "wait 30",
            "expect TaskBadgeMarker active",
            "expect WheeCountDown active",
            "screenshot " + Shot("home"),
            "click TaskBtn",
            "wait 30",
            "click " + task + "Task0/CollectBtn",
            "wait 50",
            "screenshot " + Shot("task"),
            "rewards wait",
            "rewards expect task 0 collected",
            "note task",
            "click " + task + "CloseBtn",
            "wait 30",
            "expect TaskBadgeMarker inactive",

            // A shop video pays an undo and a hint.
            "click ShopBtn",
            "wait 30",
            "click " + Popups + "ShopDialog/Panel3DFit/Panel3D/Offer/WatchBtn",
            "wait 5.3s",
            "click AdOverlay/FullScreenAd/Close",
            "wait 50",
            "screenshot " + Shot("shop"),
            "rewards wait",
            "note shop",
            "rewards bonus calendar",
            "quit",
        ];
        // The start-up offers are made once a process; each run here is a start of its own. The
        // tour's first-start offer counts as made, so the wheel is this start's offer.
        WheelDialog.ResetForTests();
        SignDialog.ResetForTests();
        Directory.CreateDirectory(Data);
        KeyValueStore offered = new(Path.Combine(Data, Store.FileName));
        offered.SetInt(FirstGuideDialog.Key, 1);
        offered.Save();
        Assert.Equal(0, WindowHost.Run(new WindowOptions { ScriptLines = first, DataDir = Data }, Setup));

        // The next day, tall and in the calendar cohort: the calendar is the start-up offer.
        KeyValueStore store = new(Path.Combine(Data, Store.FileName));
        store.SetInt("View", (int)ScreenDir.Ver2D);
        store.Save();
        day = day.AddDays(1);
        WheelDialog.ResetForTests();
        SignDialog.ResetForTests();
        string[] second =
        [
            "wait 60",
            "expect Home active",
            "wait 30",
            "expect SignDialog active",
            "expect WheelBtn inactive",
            "note next",
            "click " + Popups + "SignDialog/Panel2DFit/Panel2D/ReceiveBtn",
            "wait 55",
            "screenshot " + Shot("sign"),
            "rewards wait",
            "wait 30",
            "expect SignDialog inactive",
            "note sign",
            "quit",
        ];
        Assert.Equal(0, WindowHost.Run(new WindowOptions { ScriptLines = second, DataDir = Data, Width = 960, Height = 540 }, Setup));

        (int Hint, int Undo) Delta(string from, string to) => (counts[to].Hint - counts[from].Hint, counts[to].Undo - counts[from].Undo);
        foreach ((string from, string to) in new[] { ("start", "free"), ("free", "video") })
        {
            (int hints, int undos) = Delta(from, to);
            Assert.Equal(hints, undos);
            Assert.InRange(hints, 1, 4);
        }

        Assert.Equal(taskReward, Delta("video", "task"));
        Assert.Equal((1, 1), Delta("task", "shop"));
        Assert.Equal(counts["shop"], counts["next"]);
        Assert.Equal((2, 0), Delta("next", "sign"));

        foreach ((string name, int width) in new[] { ("prize", 960), ("spin", 960), ("home", 960), ("task", 960), ("shop", 960), ("sign", 540) })
        {
            using SKBitmap shot = SKBitmap.Decode(Shot(name));
            Assert.Equal(width, shot.Width);
        }
    }

    private void Setup()
    {
        Clock.Fix(day, moveWithFrames: true);
        Program.Start();
        ScriptRunner.Register("note", (_, w) => counts[w[0]] = (GameData.Hint, GameData.Undo));
        ScriptRunner.Register("notetask", (_, _) =>
        {
            global::Chess.Task t = TaskManager.Instance.tasks[0];
            taskReward = t.rewardType == 1 ? (t.rewardCount, 0) : (0, t.rewardCount);
        });
    }
}
