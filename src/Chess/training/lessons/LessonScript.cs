using System.Globalization;
using Platform;

namespace Chess;

/// <summary>
/// Lesson commands of the end-to-end script:
/// <code>
/// lesson wait                     wait until no piece moves and no punishment is on its way
/// lesson expect chapter N         fail unless chapter N (as the title counts, from 1) is shown
/// lesson expect button KIND       fail unless the newest chat entry is a waiting button (Next, TryAgain, Skip, Leave, NextStep)
/// lesson expect said TEXT         fail unless a chat bubble holds TEXT
/// lesson expect progress KIND N   fail unless the lesson (Capture, Castle, Enpassant) has that progress value
/// </code>
/// Chat buttons are named for "click": MsgNext, MsgTryAgain, MsgSkip, MsgLeave, MsgNextStep while
/// they wait ("Used" is appended once pressed); the panel's own are HelpBtn, LastBtn, NextBtn.
/// </summary>
public static class LessonScript
{
    public const int WaitLimitFrames = 600;

    public static void Register() => ScriptRunner.Register("lesson", Run);

    public static string? Run(ScriptRunner runner, string[] w)
    {
        if (w.Length == 0)
        {
            throw new ArgumentException("lesson: a sub-command is missing");
        }

        switch (w[0].ToLowerInvariant())
        {
            case "wait":
                runner.WaitUntil(Still, WaitLimitFrames, "the lesson did not settle");
                return null;
            case "expect":
                return Expect(w);
            default:
                throw new ArgumentException("lesson: unknown sub-command " + w[0]);
        }
    }

    /// <summary>No piece in flight and no delayed lesson step waiting.</summary>
    public static bool Still() =>
        !ShareClass.closeIO && !(GameManager.Find() is GameManagerTeach { captureTeach.punishing: true });

    private static string? Expect(string[] w)
    {
        string what = Arg(w, 1).ToLowerInvariant();
        if (what == "progress")
        {
            TeachType lesson = Enum.Parse<TeachType>(Arg(w, 2), ignoreCase: true);
            int want = int.Parse(Arg(w, 3), CultureInfo.InvariantCulture);
            int have = Store.GetInt(GameManagerTeach.LearnKey(lesson), 0);
            return have == want ? null : lesson + " progress is " + have + ", expected " + want;
        }

        if (GameManager.Find() is not GameManagerTeach gmt || gmt.tp == null)
        {
            return "no lesson on show";
        }

        switch (what)
        {
            case "chapter":
                int n = int.Parse(Arg(w, 2), CultureInfo.InvariantCulture);
                return gmt.chapter + 1 == n ? null : "chapter " + (gmt.chapter + 1) + " is shown, expected " + n;
            case "button":
                MsgBtnType kind = Enum.Parse<MsgBtnType>(Arg(w, 2), ignoreCase: true);
                return gmt.tp.msgs.Count > 0 && gmt.tp.msgs[^1] is MsgBtn { canUse: true } b && b.type == kind
                    ? null
                    : "the newest chat entry is not a waiting " + kind + " button";
            case "said":
                string text = string.Join(' ', w, 2, w.Length - 2);
                foreach (MsgBase m in gmt.tp.msgs)
                {
                    if (m is Msg msg && msg.value.Contains(text, StringComparison.Ordinal))
                    {
                        return null;
                    }
                }

                return "no chat bubble holds \"" + text + "\"";
            default:
                throw new ArgumentException("lesson expect: chapter, button, said or progress, not " + what);
        }
    }

    private static string Arg(string[] w, int i) =>
        i < w.Length ? w[i] : throw new ArgumentException("lesson " + w[0] + ": an argument is missing");
}
