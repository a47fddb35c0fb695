namespace Chess;

/// <summary>The analytics and attribution services the app reports to; fire and forget.</summary>
public interface IAnalyticsService
{
    /// <summary>Logs a named event with at most a few text parameters.</summary>
    void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters);

    /// <summary>Sends one attribution milestone by its event token.</summary>
    void TrackAttribution(int milestone, string token);
}
