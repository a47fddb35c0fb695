using Chess.Foundation;
using Chess.Game;
using Platform.Data;
using Platform.Logging;

namespace Chess.Training.Lessons;

/// <summary>The lesson chosen in the lesson menu and the lesson script, read anew at every lesson start.</summary>
public class TeachManager : MonoSingleton<TeachManager>
{
    public const string ConfigPath = "TeachConfig";

    /// <summary>The lesson in play; the lesson menu sets it before the lesson scene loads.</summary>
    public static TeachType type = TeachType.Castle;

    /// <summary>The parsed lesson script; none until <see cref="Init"/> has read it, or when it cannot be read.</summary>
    public static TeachConfigClass? tcc;

    /// <summary>Reads and parses the lesson script; false (and no script) when it cannot be read.</summary>
    public static bool Init()
    {
        tcc = null;
        string text = ChessTool.GetFileString(ConfigPath);
        if (text.Length == 0)
        {
            Log.Error("The lesson script " + ConfigPath + " cannot be read");
            return false;
        }

        if (!Json.TryFill(text, out TeachConfigClass parsed, out string error))
        {
            Log.Error("The lesson script " + ConfigPath + " is not valid: " + error);
            return false;
        }

        tcc = parsed;
        return true;
    }

    /// <summary>The number of chapters of a lesson in the script read last (0 without one).</summary>
    public static int ChapterCount(TeachType lesson) => lesson switch
    {
        TeachType.Capture => tcc?.capture?.chapters?.Count ?? 0,
        TeachType.Castle => tcc?.castle?.chapters?.Count ?? 0,
        TeachType.Enpassant => tcc?.enpassan?.chapters?.Count ?? 0,
        _ => 0,
    };
}
