using System.Text;
using Chess;
using Platform;
using SkiaSharp;

namespace Chess.EndToEnd;

/// <summary>
/// The reward popups in the real window, by script: a task collected, a free and a video spin, a
/// shop video through the stand-in ad, the sign-in of the next day; each payment seen landing.
/// </summary>
[Collection("Window")]
public sealed class RewardsWindowTests : IDisposable
{
    private const string Dialogs = "DialogCanvas/DialogRoot/";
    private readonly string dir = Directory.CreateTempSubdirectory("chess-e2e-rewards-").FullName;
    private readonly string resources;

    /// <summary>The stored counts noted by the script, by label.</summary>
    private readonly Dictionary<string, (int Hint, int Undo)> counts = [];

    public RewardsWindowTests()
    {
        resources = Path.Combine(dir, "resources");
        Directory.CreateDirectory(resources);
    }

    public void Dispose()
    {
        Resources.SetRoot(null);
        Resources.ClearCache();
        LocalClock.Source = () => DateTime.Now;
        Directory.Delete(dir, recursive: true);
    }

    private string Shot(string name) => Path.Combine(dir, name + ".png");

    [WindowFact]
    public void EveryRewardPopupPaysAndEachUnitLandsInItsCounterInBothShapes()
    {
        UseResourcesWithATaskTable();
        string task = Dialogs + "TaskDialog/Panel2DFit/Panel2D/";
        string wheel = Dialogs + "WheelDialog/";
        string[] script =
        [
            "wait 10",
            "rewards clock 2024-03-05 12:00",
            "rewards restart",
            "note start",

            // A task collected: one icon per unit, the stamp after it.
            "rewards fill 0",
            "rewards open task",
            "wait 30",
            "click " + task + "Task0/CollectBtn",
            "wait 50",
            "screenshot " + Shot("task"),
            "rewards wait",
            "rewards expect task 0 collected",
            "note task",
            "click " + task + "CloseBtn",
            "wait 30",

            // The day's free spin, then a spin for a video (the stand-in ad closes after its countdown).
            "rewards open wheel",
            "wait 30",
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
            "click " + wheel + "WheelPanel/WheelFit/CloseBtn",
            "wait 30",

            // Turned sideways: a shop video pays an undo and a hint.
            "turn",
            "wait 20",
            "rewards open shop",
            "wait 30",
            "click " + Dialogs + "ShopDialog/Panel3DFit/Panel3D/Offer/WatchBtn",
            "wait 5.3s",
            "click AdOverlay/FullScreenAd/Close",
            "wait 50",
            "screenshot " + Shot("shop"),
            "rewards wait",
            "note shop",
            "click " + Dialogs + "ShopDialog/Panel3DFit/Panel3D/CloseBtn",
            "wait 30",

            // The next day's sign-in on the calendar, which closes itself at its last landing.
            "rewards clock 2024-03-06 09:00",
            "rewards day 2",
            "rewards open sign",
            "wait 30",
            "click " + Dialogs + "SignDialog/Panel3DFit/Panel3D/ReceiveBtn",
            "wait 50",
            "screenshot " + Shot("sign"),
            "rewards wait",
            "wait 30",
            "expect SignDialog inactive",
            "note sign",
            "quit",
        ];

        int code = WindowHost.Run(new WindowOptions { ScriptLines = script }, () =>
        {
            GameStart.Start([]);
            ScriptRunner.Register("note", (_, w) => counts[w[0]] = (GameData.Hint, GameData.Undo));
        });
        Assert.Equal(0, code);

        (int Hint, int Undo) Delta(string from, string to) => (counts[to].Hint - counts[from].Hint, counts[to].Undo - counts[from].Undo);
        Assert.Equal((0, 1), Delta("start", "task"));
        foreach ((string from, string to) in new[] { ("task", "free"), ("free", "video") })
        {
            (int hints, int undos) = Delta(from, to);
            Assert.Equal(hints, undos);
            Assert.InRange(hints, 1, 4);
        }

        Assert.Equal((1, 1), Delta("video", "shop"));
        Assert.Equal((2, 2), Delta("shop", "sign"));

        foreach ((string name, int width) in new[] { ("task", 540), ("prize", 540), ("spin", 540), ("shop", 960), ("sign", 960) })
        {
            using SKBitmap shot = SKBitmap.Decode(Shot(name));
            Assert.Equal(width, shot.Width);
        }
    }

    /// <summary>The shipped resources with a task table of this test's own (the shipped tables are not needed).</summary>
    private void UseResourcesWithATaskTable()
    {
        Resources.SetRoot(null);
        string real = Resources.Root;
        foreach (string entry in Directory.EnumerateFileSystemEntries(real))
        {
            string name = Path.GetFileName(entry);
            if (name == "TaskConfig")
            {
                continue;
            }

            string link = Path.Combine(resources, name);
            if (Directory.Exists(entry))
            {
                Directory.CreateSymbolicLink(link, entry);
            }
            else
            {
                File.CreateSymbolicLink(link, entry);
            }
        }

        Resources.SetRoot(resources);
        Resources.ClearCache();
        Directory.CreateDirectory(Path.Combine(resources, "TaskConfig"));
        File.WriteAllBytes(Path.Combine(resources, "TaskConfig", "en.bytes"), PasswordZip.WriteText("en.json", Table(), Settings.ResourcePassword));
    }

    // Slot 0 is the only tier-0 task that a first day can draw here: one game, one undo.
    private static string Table()
    {
        int[] tiers = [0, 1, 2, 1, 2, 2, 1, 2, 2, 3, 1, 2, 0, 1, 2, 0];
        var sb = new StringBuilder("{\"tasks\":[");
        for (int id = 0; id < 16; id++)
        {
            int type = id is 3 or 4 or 6 or 7 ? 1 : id is 12 or 13 ? 2 : 0;
            sb.Append(id == 0 ? "" : ",")
              .Append("{\"index\":0,\"id\":").Append(id)
              .Append(",\"name\":\"Task ").Append(id).Append("\",\"des\":\"Task number ").Append(id)
              .Append("\",\"type\":").Append(type).Append(",\"modeType\":0,\"count\":1,\"level\":").Append(tiers[id])
              .Append(",\"rewardType\":0,\"rewardCount\":1}");
        }

        return sb.Append("]}").ToString();
    }
}
