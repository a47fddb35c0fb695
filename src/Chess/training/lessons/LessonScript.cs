using Chess.Foundation;
using Chess.Game;
using Platform.Host.Scripts;
using Platform.Saves;

namespace Chess.Training.Lessons;

/// <summary>
/// Lesson commands of the end-to-end script:
/// <code>
/// lesson wait                     wait until no piece moves and no punishment is on its way
/// lesson expect chapter N         fail unless chapter N (as the title counts, from 1) is shown
/// lesson expect button KIND       fail unless the newest chat entry is a waiting button (Next, TryAgain, Skip, Leave, NextStep)
/// lesson expect said TEXT         fail unless a chat bubble holds TEXT
/// lesson expect progress KIND N   fail unless the lesson (Capture, Castle, Enpassant) has that progress value (0..2)
/// </code>
/// Chat buttons are named for "click": MsgNext, MsgTryAgain, MsgSkip, MsgLeave, MsgNextStep while
/// they wait ("Used" is appended once pressed); the panel's own are HelpBtn, LastBtn, NextBtn.
/// </summary>
public static class LessonScript
{
    public const int WaitLimitFrames = 600;

    /// <summary>The highest progress a lesson stores: 1 once begun, 2 once finished.</summary>
    public const int MaxProgress = 2;

    public static void Register() => ScriptRunner.Register("lesson", Read);

    /// <summary>Checks one lesson command's words and returns the step that runs it.</summary>
    public static ScriptStep Read(string[] w)
    {
        if (w.Length == 0)
        {
            throw new ArgumentException("lesson: a sub-command is missing");
        }

        switch (w[0].ToLowerInvariant())
        {
            case "wait":
                ScriptRunner.NoMore(w, 1, "lesson wait");
                return runner =>
                {
                    runner.WaitUntil(Still, WaitLimitFrames, "the lesson did not settle");
                    return null;
                };
            case "expect":
                return Expect(w);
            default:
                throw new ArgumentException("lesson: unknown sub-command " + w[0]);
        }
    }

    /// <summary>No piece in flight and no delayed lesson step waiting.</summary>
    public static bool Still() =>
        !ShareClass.closeIO && !(GameManager.Find() is GameManagerTeach { captureTeach.punishing: true });

    private static ScriptStep Expect(string[] w)
    {
        const string noLesson = "no lesson on show";
        switch (Arg(w, 1).ToLowerInvariant())
        {
            case "progress":
                {
                    ScriptRunner.NoMore(w, 4, "lesson expect progress KIND N");
                    TeachType lesson = ScriptRunner.Name<TeachType>(Arg(w, 2));
                    int want = ScriptRunner.Whole(Arg(w, 3), 0, MaxProgress);
                    return _ =>
                    {
                        int have = Store.GetInt(GameManagerTeach.LearnKey(lesson), 0);
                        return have == want ? null : lesson + " progress is " + have + ", expected " + want;
                    };
                }

            case "chapter":
                {
                    ScriptRunner.NoMore(w, 3, "lesson expect chapter N");
                    int n = ScriptRunner.Whole(Arg(w, 2), 1, int.MaxValue);
                    return _ =>
                    {
                        if (Shown() is not { } gmt)
                        {
                            return noLesson;
                        }

                        return gmt.chapter + 1 == n ? null : "chapter " + (gmt.chapter + 1) + " is shown, expected " + n;
                    };
                }

            case "button":
                {
                    ScriptRunner.NoMore(w, 3, "lesson expect button KIND");
                    MsgBtnType kind = ScriptRunner.Name<MsgBtnType>(Arg(w, 2));
                    return _ =>
                    {
                        if (Shown() is not { tp: { } tp })
                        {
                            return noLesson;
                        }

                        return tp.msgs.Count > 0 && tp.msgs[^1] is MsgBtn { canUse: true } b && b.type == kind
                            ? null
                            : "the newest chat entry is not a waiting " + kind + " button";
                    };
                }

            case "said":
                {
                    _ = Arg(w, 2);
                    string text = string.Join(' ', w, 2, w.Length - 2);
                    return _ => Said(text, noLesson);
                }

            default:
                throw new ArgumentException("lesson expect: chapter, button, said or progress, not " + w[1]);
        }
    }

    private static string? Said(string text, string noLesson)
    {
        if (Shown() is not { tp: { } tp })
        {
            return noLesson;
        }

        foreach (MsgBase m in tp.msgs)
        {
            if (m is Msg msg && msg.value.Contains(text, StringComparison.Ordinal))
            {
                return null;
            }
        }

        return "no chat bubble holds \"" + text + "\"";
    }

    private static GameManagerTeach? Shown() => GameManager.Find() is GameManagerTeach { tp: not null } gmt ? gmt : null;

    private static string Arg(string[] w, int i) =>
        i < w.Length ? w[i] : throw new ArgumentException("lesson " + w[0] + ": an argument is missing");
}
