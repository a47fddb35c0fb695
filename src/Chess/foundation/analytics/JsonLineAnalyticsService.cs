using System.Text.Json;
using Platform.Inputs;
using Platform.Logging;
using Platform.Runtime;
using Platform.Saves;
using Platform.Storage;

namespace Chess.Foundation.Analytics;

/// <summary>
/// The desktop stand-in for the analytics and attribution services: every event becomes one JSON
/// line appended to a log in the data folder, so runs and tests can read back what was reported.
/// Bounded as the debug log is: the last run's log is kept beside it as the previous one, and a
/// run writes at most <see cref="MaxFileBytes"/>. A link, pipe, device or folder in its place is
/// set aside as the store's damaged files are, never written through.
/// </summary>
public sealed class JsonLineAnalyticsService : IAnalyticsService
{
    public const string FileName = "analytics.log";
    public const string PreviousFileName = "analytics.prev.log";

    /// <summary>The most a run appends; a run's real log is a few kilobytes.</summary>
    public const long MaxFileBytes = 8L << 20;

    private readonly object _gate = new();

    // The reason of the last failed append: one warning per run of failures, not one per event.
    private string? _failing;

    // The file this run appends to (begun at its first event), what it appended, and whether the cap was met.
    private string? _begun;
    private long _bytes;
    private bool _capped;
    private string? _cannotSetAside;

    /// <summary>The cap in force (tests lower it).</summary>
    internal long FileCap { get; set; } = MaxFileBytes;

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
        string path = LogPath;
        lock (_gate)
        {
            for (int attempt = 0; ; attempt++)
            {
                try
                {
                    Write(path, buffer);
                    _failing = null;
                    return;
                }
                catch (RefusedFileException e) when (attempt == 0 && SetAside(path, e.Reason))
                {
                    // Tried once more with the name free.
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Analytics never stops the game; the cause goes to the debug log, once per run of failures.
                    if (_failing != e.Message)
                    {
                        _failing = e.Message;
                        Log.Warning("Analytics log not written: " + e.Message);
                    }

                    return;
                }
            }
        }
    }

    // Under _gate.
    private void Write(string path, MemoryStream line)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        if (_begun != path)
        {
            // The run's first event in this folder: the last run's log becomes the previous one.
            _begun = path;
            _bytes = 0;
            _capped = false;
            if (DataFile.Kind(path) == DataFile.EntryKind.File
                && PreviousFile.Keep(path, PreviousFileName, out string? aside) is { } inTheWay)
            {
                // What held the previous log's name could not stay: told, and named to the player when set aside.
                string previous = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path)!, PreviousFileName);
                Log.Warning("Analytics log " + previous + " " + inTheWay);
                if (aside != null)
                {
                    Store.NoteSetAside(previous);
                }
            }
        }

        if (_bytes + line.Length > FileCap)
        {
            if (!_capped)
            {
                _capped = true;
                Log.Warning("Analytics log " + path + " reached " + (FileCap / 1024).ToString(System.Globalization.CultureInfo.InvariantCulture)
                    + " KiB for this run; further events are not written");
            }

            return;
        }

        // Never through a link planted under the log's name, nor into a pipe or device.
        using (FileStream file = DataFile.Append(path))
        {
            file.Write(line.GetBuffer().AsSpan(0, (int)line.Length));
        }

        _bytes += line.Length;
    }

    /// <summary>Sets aside what stands in the log's place and is no regular file (a link as itself, never what it names).</summary>
    private bool SetAside(string path, string reason)
    {
        // One that could not be moved is not tried again at every event.
        if (_cannotSetAside == path)
        {
            return false;
        }

        try
        {
            string aside = DataFile.SetAside(path);
            Log.Warning("Analytics log " + path + " " + reason + "; set aside as " + System.IO.Path.GetFileName(aside));
            Store.NoteSetAside(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Analytics log " + path + " " + reason + " and cannot be set aside: " + e.Message);
            _cannotSetAside = path;
            return false;
        }
    }
}
