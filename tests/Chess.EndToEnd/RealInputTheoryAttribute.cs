namespace Chess.EndToEnd;

/// <summary>Runs where a display exists and xdotool can press its buttons (scripts/deps.sh installs it); skipped elsewhere.</summary>
public sealed class RealInputTheoryAttribute : TheoryAttribute
{
    public RealInputTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display (run the tests under xvfb-run)";
        }
        else if (!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, "xdotool"))))
        {
            Skip = "No xdotool to press buttons with";
        }
    }
}
