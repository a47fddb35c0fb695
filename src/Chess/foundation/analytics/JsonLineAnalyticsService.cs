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

    // The reason of the last failed append: one warning per run of failures, not one per event.
    private string? _failing;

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
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", Clock.Now.ToUniversalTime().ToString("o", System.Globalization.CultureInfo.InvariantCulture));
            body(writer);
            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(LogPath)!);

                // Never through a link planted under the log's name, nor into a pipe or device.
                using (FileStream file = DataFile.Append(LogPath))
                {
                    file.Write(buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
                }

                _failing = null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Analytics never stops the game; the cause goes to the debug log, once per run of failures.
                if (_failing != e.Message)
                {
                    _failing = e.Message;
                    Log.Warning("Analytics log not written: " + e.Message);
                }
            }
        }
    }
}
