namespace Chess.EndToEnd;

/// <summary>A table of runs on an X server of the test's own; skipped with the window tests, or where Xvfb is missing.</summary>
public sealed class PrivateDisplayTheoryAttribute : TheoryAttribute
{
    public PrivateDisplayTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display (run the tests under xvfb-run)";
        }
        else if (!PrivateDisplay.Available)
        {
            Skip = "No Xvfb to start a display of the test's own";
        }
    }
}
