namespace Platform.Tests;

/// <summary>A table of window runs; skipped where no display exists, as <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display (run the tests under xvfb-run)";
            return;
        }

        DisplayHold.Open();
    }
}
