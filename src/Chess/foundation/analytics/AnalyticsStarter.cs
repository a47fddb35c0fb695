using Platform.Configuration;
using Platform.Logging;
using Platform.Runtime;

namespace Chess.Foundation.Analytics;

/// <summary>Starts the analytics service when its scene object is created.</summary>
public class AnalyticsStarter : Component
{
    /// <summary>The service's application key, from the settings.</summary>
    public string _androidApiKey = Settings.AnalyticsKey;

    /// <summary>Not used on this platform.</summary>
    public string _iOSApiKey = string.Empty;

    public bool CrashReporting = true;
    public bool LogEnabled = true;
    public bool Messaging = true;

    /// <summary>The service's verbose level.</summary>
    public int LogLevel = 2;

    protected override void OnCreate()
    {
        AnalyticsManager.service.Start(_androidApiKey, CrashReporting, LogEnabled, Messaging, LogLevel);
    }
}
