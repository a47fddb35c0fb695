using Chess.Foundation;
using Chess.Game;
using Chess.Rewards;
using Chess.Tests.GameCore;
using Chess.Training;
using Platform.Host.Scripts;
using Platform.Inputs;
using Platform.Runtime;
using Platform.Saves;
using Platform.UI;

namespace Chess.Tests.Flows;

/// <summary>
/// The reward popups as a player meets them: the lucky wheel offered at the first start (a free
/// spin, then one for a video through the stand-in ad), a task collected from the home screen's
/// bar with its badge, a shop video; the next day, on a tall screen, the sign-in calendar offered
/// at start-up. Every payment is noted and compared with what the popup showed.
/// </summary>
public sealed class RewardsFlowTests : FlowTest
{
    private const string Popups = "DialogCanvas/DialogRoot/";

    /// <summary>The stored counts noted by the script, by label.</summary>
    private readonly Dictionary<string, (int Hint, int Undo)> counts = [];

    /// <summary>The screen's size at the script's "shape" lines, by label.</summary>
    private readonly Dictionary<string, (int Width, int Height)> shapes = [];

    /// <summary>What the collected task pays, noted before it is collected.</summary>
    private (int Hint, int Undo) taskReward;

    /// <summary>The day each run plays on, so a run across midnight never changes it mid-script.</summary>
    private DateTime day = new(2024, 3, 5, 12, 0, 0);

    [Fact]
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
            "shape prize",
            "click " + wheel + "RewardPanel/PrizeFit/Prize/ReceiveBtn",
            "rewards wait",
            "note free",
            "click " + wheel + "WheelPanel/WheelFit/SpinBtn",
            "wait 5.3s",
            "click AdOverlay/FullScreenAd/Close",
            "wait 3.2s",
            "click " + wheel + "RewardPanel/PrizeFit/Prize/ReceiveBtn",
            "wait 40",
            "shape spin",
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
            "shape home",
            "click TaskBtn",
            "wait 30",
            "click " + task + "Task0/CollectBtn",
            "wait 50",
            "shape task",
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
            "shape shop",
            "rewards wait",
            "note shop",
            "rewards bonus calendar",
            "quit",
        ];

        // The tour's first-start offer counts as made, so the wheel is this start's offer.
        KeyValueStore offered = Saved();
        offered.SetInt(FirstGuideDialog.Key, 1);
        offered.Save();
        Run(first, Setup);

        // The next day, tall and in the calendar cohort: the calendar is the start-up offer.
        KeyValueStore store = Saved();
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
            "shape sign",
            "rewards wait",
            "wait 30",
            "expect SignDialog inactive",
            "note sign",
            "quit",
        ];
        Run(second, Setup, 960, 540);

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

        // A new install's saved view turned the tall screen wide; the flat view turned the wide one tall.
        foreach ((string name, int width) in new[] { ("prize", 960), ("spin", 960), ("home", 960), ("task", 960), ("shop", 960), ("sign", 540) })
        {
            Assert.Equal(width, shapes[name].Width);
        }
    }

    private void Setup()
    {
        Clock.Fix(day, moveWithFrames: true);
        Program.Start();
        ScriptRunner.Register("note", (_, w) => counts[w[0]] = (GameData.Hint, GameData.Undo));
        ScriptRunner.Register("shape", (_, w) => shapes[w[0]] = (Screen.Width, Screen.Height));
        ScriptRunner.Register("notetask", (_, _) =>
        {
            global::Chess.Rewards.Task t = TaskManager.Instance.tasks[0];
            taskReward = t.rewardType == 1 ? (t.rewardCount, 0) : (0, t.rewardCount);
        });
    }
}
