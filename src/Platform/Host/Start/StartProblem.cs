using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Platform;

/// <summary>
/// Something the game cannot run without, found as it starts: what to tell the player (on the
/// error output and, where a window opens, in it) and the exit code the run ends with.
/// </summary>
/// <param name="Message">What is missing or broken, naming the file or the part.</param>
/// <param name="ExitCode">The run's exit code.</param>
public sealed record StartProblem(string Message, int ExitCode)
{
    /// <summary>A library of the game (managed or native) is missing or cannot be loaded.</summary>
    public const int LibraryExitCode = 6;

    /// <summary>Text cannot be drawn: no font, or the text libraries fail on every text.</summary>
    public const int TextExitCode = 7;

    /// <summary>The problem of a library file that is missing or does not load.</summary>
    public static StartProblem Library(string file, string folder, string? reason = null) => new(
        "The game's library " + file + " is missing or damaged in " + Path.TrimEndingDirectorySeparator(folder)
        + (string.IsNullOrEmpty(reason) ? "." : " (" + reason + ")."),
        LibraryExitCode);

    /// <summary>
    /// The problem of a call into a native library of the game that lacks the function called
    /// (another library, or another version, in its place); null when the library is the system's.
    /// </summary>
    public static StartProblem? MissingFunction(EntryPointNotFoundException e) => NativeLibraryCheck.MissingFunction(e);

    /// <summary>
    /// The problem an exception shows in the game's install: the code of one of its libraries at
    /// fault (damaged, or another version in its place), named; a native library lacking a function
    /// the game calls; null for any other exception (a fault of the game's own logic).
    /// </summary>
    public static StartProblem? OfFault(Exception e)
    {
        for (Exception? at = e; at != null; at = at.InnerException)
        {
            if (at is EntryPointNotFoundException entry && MissingFunction(entry) is { } missing)
            {
                return missing;
            }

            if (at is BadImageFormatException or InvalidProgramException or TypeLoadException or MissingMemberException
                or FileLoadException or FileNotFoundException && LibraryOf(at) is { } file)
            {
                return Library(file, AppContext.BaseDirectory, at.GetType().Name + ": " + at.Message);
            }
        }

        return null;
    }

    /// <summary>The game's library file an exception of the loader or the compiler names, or whose code it was thrown in.</summary>
    private static string? LibraryOf(Exception e)
    {
        var name = e switch
        {
            BadImageFormatException b => b.FileName,
            FileLoadException l => l.FileName,
            FileNotFoundException f => f.FileName,
            _ => null,
        };
        if (name == null && Regex.Match(e.Message, @"from assembly '([^',]+)", RegexOptions.CultureInvariant) is { Success: true } named)
        {
            name = named.Groups[1].Value;
        }

        name ??= new StackTrace(e).GetFrame(0)?.GetMethod()?.Module.Assembly.GetName().Name;
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        // An assembly's display name, or a path: the file beside the game, when it is one of the game's.
        var simple = name.Split(',')[0].Trim();
        var file = Path.GetFileName(simple.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? simple : simple + ".dll");
        return File.Exists(Path.Combine(AppContext.BaseDirectory, file)) ? file : null;
    }
}
