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
}
