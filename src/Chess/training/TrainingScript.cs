using System.Globalization;
using Chess.Foundation;
using Chess.Foundation.Scenes;
using Platform.Host.Scripts;
using Platform.Saves;

namespace Chess.Training;

/// <summary>
/// Script commands of the tour and the puzzles for the end-to-end runs:
/// <code>
/// tour expect STEP PART    fail unless the tour is at that exercise and flag
/// puzzle expect G N        fail unless puzzle N (0-based) of group G is on the board
/// puzzle unlock G N        store N solved puzzles for group G
/// </code>
/// </summary>
public static class TrainingScript
{
    public static void Register()
    {
        ScriptRunner.Register("tour", Tour);
        ScriptRunner.Register("puzzle", Puzzle);
    }

    /// <summary>Checks one tour command's words and returns the step that runs it.</summary>
    public static ScriptStep Tour(string[] w)
    {
        switch (Arg(w, 0, "tour"))
        {
            case "expect":
                ScriptRunner.NoMore(w, 3, "tour expect STEP PART");
                int step = Number(Arg(w, 1, "tour")), part = Number(Arg(w, 2, "tour"));
                return _ => GameManagerGuide.step == step && GameManagerGuide.part == part
                    ? null
                    : $"the tour is at exercise {GameManagerGuide.step}, flag {GameManagerGuide.part}";
            default:
                throw new ArgumentException("tour: unknown sub-command " + w[0]);
        }
    }

    /// <summary>Checks one puzzle command's words and returns the step that runs it.</summary>
    public static ScriptStep Puzzle(string[] w)
    {
        ScriptRunner.NoMore(w, 3, "puzzle expect|unlock GROUP N");
        int group = ScriptRunner.Whole(Arg(w, 1, "puzzle"), 0, Groups - 1), index = Number(Arg(w, 2, "puzzle"));
        switch (Arg(w, 0, "puzzle"))
        {
            case "expect":
                return _ => ShareClass.endingLimit == group && ShareClass.endingLevel == index && SceneManager.sc is Ending
                    ? null
                    : $"puzzle {ShareClass.endingLevel} of group {ShareClass.endingLimit} is in play";
            case "unlock":
                return _ =>
                {
                    Store.SetInt("Ending_Level_Unlock_" + group.ToString(CultureInfo.InvariantCulture), index);
                    return null;
                };
            default:
                throw new ArgumentException("puzzle: unknown sub-command " + w[0]);
        }
    }

    // The puzzle groups: mates in one to four.
    private const int Groups = 4;

    // Exercises, flags and puzzles count from 0.
    private static int Number(string text) => ScriptRunner.Whole(text, 0, int.MaxValue);

    private static string Arg(string[] w, int i, string verb) =>
        i < w.Length ? w[i] : throw new ArgumentException(verb + ": an argument is missing");
}
