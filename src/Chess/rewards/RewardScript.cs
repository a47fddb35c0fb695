using System.Globalization;
using Chess.Foundation;
using Chess.Foundation.Dialogs;
using Platform.Host.Scripts;
using Platform.Runtime;
using Platform.Saves;

namespace Chess.Rewards;

/// <summary>
/// Reward commands of the end-to-end script:
/// <code>
/// rewards open task|wheel|sign|shop     open that popup on the current screen
/// rewards clock 2024-03-05 23:30[:00]   the local clock from then on, moving with the frames
/// rewards restart                       the day's tasks as a new start of the app finds them
/// rewards fill SLOT [N]                 the slot's (0..3) progress to N (default: its target)
/// rewards day N                         the sign-in cycle's next day (0..6)
/// rewards videos N                      the shop's videos since its last box (0..4)
/// rewards bonus wheel|calendar          the daily bonus the home screen offers
/// rewards wait                          until no delivery, spin or flight is running
/// rewards expect HINTS UNDOS            fail unless the stored counts are these
/// rewards expect task SLOT collected|open
/// </code>
/// </summary>
public static class RewardScript
{
    /// <summary>The longest a "rewards wait" waits, in frames (20 s at the scripted 60 frames a second).</summary>
    public const int WaitLimitFrames = 1200;

    /// <summary>The day's tasks by slot, 0 to 3.</summary>
    public const int Slots = 4;

    public static void Register() => ScriptRunner.Register("rewards", Read);

    /// <summary>Checks one reward command's words and returns the step that runs it.</summary>
    public static ScriptStep Read(string[] w)
    {
        if (w.Length == 0)
        {
            throw new ArgumentException("rewards: a sub-command is missing");
        }

        switch (w[0].ToLowerInvariant())
        {
            case "open":
                {
                    ScriptRunner.NoMore(w, 2, "rewards open task|wheel|sign|shop");
                    DialogType type = Popup(Arg(w, 1));
                    return _ =>
                    {
                        DialogManager manager = DialogManager.Instance ?? throw new InvalidOperationException("rewards open: no popup layer");
                        manager.Show(type);
                        return null;
                    };
                }

            case "clock":
                {
                    _ = Arg(w, 1);
                    DateTime start = ClockStart(string.Join(' ', w, 1, w.Length - 1));
                    return _ =>
                    {
                        Clock.Fix(start, moveWithFrames: true);
                        return null;
                    };
                }

            case "restart":
                ScriptRunner.NoMore(w, 1, "rewards restart");
                return _ =>
                {
                    TaskManager.Instance.Init();
                    return null;
                };
            case "fill":
                {
                    ScriptRunner.NoMore(w, 3, "rewards fill SLOT [N]");
                    int slot = Slot(Arg(w, 1));
                    int? n = w.Length > 2 ? ScriptRunner.Whole(w[2], 0, int.MaxValue) : null;
                    return _ =>
                    {
                        TaskManager tm = TaskManager.Instance;
                        if (slot >= tm.tasks.Count)
                        {
                            return "no task in slot " + slot;
                        }

                        Store.SetInt(tm.TaskProgressKey(slot), n ?? tm.tasks[slot].count);
                        return null;
                    };
                }

            case "day":
                {
                    ScriptRunner.NoMore(w, 2, "rewards day N");
                    int day = ScriptRunner.Whole(Arg(w, 1), 0, 6);
                    return _ =>
                    {
                        GameData.SigninDay = day;
                        return null;
                    };
                }

            case "videos":
                {
                    ScriptRunner.NoMore(w, 2, "rewards videos N");
                    int videos = ScriptRunner.Whole(Arg(w, 1), 0, 4);
                    return _ =>
                    {
                        GameData.ShopRewardCount = videos;
                        return null;
                    };
                }

            case "bonus":
                {
                    ScriptRunner.NoMore(w, 2, "rewards bonus wheel|calendar");
                    int bonus = Arg(w, 1).ToLowerInvariant() switch
                    {
                        "wheel" => 0,
                        "calendar" => 1,
                        _ => throw new ArgumentException("rewards bonus: wheel or calendar, not " + w[1]),
                    };
                    return _ =>
                    {
                        Store.SetInt("BonusTestUser", bonus);
                        return null;
                    };
                }

            case "wait":
                ScriptRunner.NoMore(w, 1, "rewards wait");
                return runner =>
                {
                    runner.WaitUntil(Still, WaitLimitFrames, "a delivery did not end");
                    return null;
                };
            case "expect":
                return Expect(w);
            default:
                throw new ArgumentException("rewards: unknown sub-command " + w[0]);
        }
    }

    /// <summary>True while no reward holds the input lock and no icon is in the air.</summary>
    public static bool Still() => !ShareClass.closeIO && World.FindFirst<FlyIcon>() == null;

    private static DialogType Popup(string what) => what.ToLowerInvariant() switch
    {
        "task" => DialogType.Task,
        "wheel" => DialogType.Wheel,
        "sign" => DialogType.Sign,
        "shop" => DialogType.Shop,
        _ => throw new ArgumentException("rewards open: task, wheel, sign or shop, not " + what),
    };

    private static DateTime ClockStart(string text)
    {
        DateTime start = DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.None);

        // The clock moves on with the frames; near the calendar's end it would run off it mid-run.
        if (start.Year is < 2000 or > 9000)
        {
            throw new ArgumentException("rewards clock: a date from 2000 to 9000, not " + text);
        }

        return start;
    }

    private static ScriptStep Expect(string[] w)
    {
        if (Arg(w, 1).Equals("task", StringComparison.OrdinalIgnoreCase))
        {
            ScriptRunner.NoMore(w, 4, "rewards expect task SLOT collected|open");
            int slot = Slot(Arg(w, 2));
            bool want = Arg(w, 3).ToLowerInvariant() switch
            {
                "collected" => true,
                "open" => false,
                _ => throw new ArgumentException("rewards expect task: collected or open, not " + w[3]),
            };
            return _ =>
            {
                bool have = TaskManager.Instance.IsTaskComplete(slot);
                return have == want ? null : "task " + slot + (have ? " is collected" : " is not collected");
            };
        }

        ScriptRunner.NoMore(w, 3, "rewards expect HINTS UNDOS");
        int hints = Count(Arg(w, 1));
        int undos = Count(Arg(w, 2));
        return _ => GameData.Hint == hints && GameData.Undo == undos
            ? null
            : string.Format(CultureInfo.InvariantCulture, "{0} hints and {1} undos stored, expected {2} and {3}", GameData.Hint, GameData.Undo, hints, undos);
    }

    private static string Arg(string[] w, int i) =>
        i < w.Length ? w[i] : throw new ArgumentException("rewards: an argument is missing");

    private static int Slot(string s) => ScriptRunner.Whole(s, 0, Slots - 1);

    // The stored counts are never negative.
    private static int Count(string s) => ScriptRunner.Whole(s, 0, int.MaxValue);
}
