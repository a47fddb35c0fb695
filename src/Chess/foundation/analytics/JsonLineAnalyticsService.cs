using System.Text;
using System.Text.Json;
using Platform;

namespace Chess;

/// <summary>
/// The desktop stand-in for the analytics and attribution services: every event becomes one JSON
/// line appended to a log in the data folder, so runs and tests can read back what was reported.
/// </summary>
public sealed class JsonLineAnalyticsService : IAnalyticsService
{
    public const string FileName = "analytics.log";

    private readonly object _gate = new();

    /// <summary>The log file; taken from the data folder at each write, so a test's folder is honoured.</summary>
    public static string LogPath => DataFolder.File(FileName);

    /// <summary>True once the starter ran; the stand-in writes events before that too.</summary>
    public bool IsStarted { get; private set; }

    public void Start(string applicationKey, bool crashReporting, bool logEnabled, bool messaging, int logLevel)
    {
        // The key only identifies the app to a real service; the stand-in keeps no copy of it.
        IsStarted = true;
        if (logEnabled)
        {
            Log.Info("Analytics stand-in started (log level " + logLevel.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
        }
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters)
    {
        Append(writer =>
        {
            writer.WriteString("event", name);
            writer.WriteStartObject("params");
            if (parameters != null)
            {
                foreach (KeyValuePair<string, string> pair in parameters)
                {
                    writer.WriteString(pair.Key, pair.Value);
                }
            }

            writer.WriteEndObject();
        });
    }

    public void TrackAttribution(int milestone, string token)
    {
        Append(writer =>
        {
            // The event token is a setting of the attribution service; the log notes only that one was set.
            writer.WriteNumber("attribution", milestone);
            writer.WriteBoolean("token", token.Length > 0);
        });
    }

    private void Append(Action<Utf8JsonWriter> body)
    {
        try
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                writer.WriteString("time", Clock.Now.ToUniversalTime().ToString("o", System.Globalization.CultureInfo.InvariantCulture));
                body(writer);
                writer.WriteEndObject();
            }

            string line = Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
            lock (_gate)
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(LogPath)!);
                File.AppendAllText(LogPath, line, new UTF8Encoding(false));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics never stops the game; the cause goes to the debug log.
            Log.Warning("Analytics log not written: " + e.Message);
        }
    }
}
