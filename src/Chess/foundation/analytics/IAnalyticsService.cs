namespace Chess.Foundation.Analytics;

/// <summary>The analytics and attribution services the app reports to; fire and forget.</summary>
public interface IAnalyticsService
{
    /// <summary>Configures and starts the service with the application key; events before it are the service's to keep.</summary>
    void Start(string applicationKey, bool crashReporting, bool logEnabled, bool messaging, int logLevel);

    /// <summary>Logs a named event with at most a few text parameters.</summary>
    void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters);

    /// <summary>Sends one attribution milestone by its event token.</summary>
    void TrackAttribution(int milestone, string token);
}
