namespace Platform.Tests;

/// <summary>
/// Runs where a display exists and xdotool can press its keys and buttons (scripts/deps.sh
/// installs it for the test runs); skipped elsewhere.
/// </summary>
public sealed class RealInputTheoryAttribute : TheoryAttribute
{
    public RealInputTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display (run the tests under xvfb-run)";
            return;
        }

        if (!OnPath("xdotool"))
        {
            Skip = "No xdotool to press keys and buttons with";
            return;
        }

        DisplayHold.Open();
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));
}
