namespace Chess.EndToEnd;

/// <summary>Runs only where a display exists (test.sh runs the suite under a virtual X server).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display (run the tests under xvfb-run)";
        }
    }
}
