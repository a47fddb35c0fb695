using System.Globalization;

namespace Platform;

/// <summary>
/// The debug log: plain text lines to standard error and to "debug.log" in the data folder.
/// Safe to call from any thread; a log that cannot be written never takes the app down.
/// </summary>
public static class Log
{
    /// <summary>Name of the log file in the data folder; the previous run's log is kept beside it.</summary>
    public const string FileName = "debug.log";
    public const string PreviousFileName = "debug.prev.log";

    private static readonly object Gate = new();
    private static readonly List<string> Secrets = [];
    private static StreamWriter? _file;
    private static string? _filePath;
    private static bool _fileFailed;
    // Set while this thread looks for the data folder, whose lookup may log in turn.
    [ThreadStatic]
    private static bool _opening;

    /// <summary>Also write each line to standard error (on by default).</summary>
    public static bool EchoToStderr { get; set; } = true;

    /// <summary>Raised for every line, after secrets were masked; handlers must be quick and must not throw.</summary>
    public static event Action<LogLevel, string>? Written;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An error with its exception: type, message and stack trace (what a frame error needs to be found).</summary>
    public static void Error(string message, Exception exception) =>
        Write(LogLevel.Error, message + ": " + exception);

    public static void Write(LogLevel level, string message)
    {
        // The folder is found outside the lock: finding it reads settings, which may log.
        string? folder = NeedsFile() ? FolderForFile() : null;
        string text;
        lock (Gate)
        {
            text = Mask(message ?? string.Empty);
            StreamWriter? file = OpenFile(folder);
            string line = Clock.SystemNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " "
                + Tag(level) + " " + text;
            if (EchoToStderr)
            {
                WriteStderr(line);
            }
            if (file != null)
            {
                try
                {
                    file.WriteLine(line);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    CloseFile();
                    _fileFailed = true;
                }
            }
        }
        try
        {
            Written?.Invoke(level, text);
        }
        catch (Exception)
        {
            // A failing listener must not break the code that logged.
        }
    }

    /// <summary>A value that must never reach the log (a password, a key): every occurrence is masked.</summary>
    public static void RegisterSecret(string? secret)
    {
        // Very short values would mask ordinary words.
        if (string.IsNullOrEmpty(secret) || secret.Length < 4)
        {
            return;
        }
        lock (Gate)
        {
            if (!Secrets.Contains(secret))
            {
                Secrets.Add(secret);
                Secrets.Sort((a, b) => b.Length.CompareTo(a.Length));
            }
        }
    }

    /// <summary>Closes the file so the next line opens it in the current data folder.</summary>
    internal static void Reopen()
    {
        lock (Gate)
        {
            CloseFile();
            _fileFailed = false;
        }
    }

    /// <summary>Path of the log file in use, or null while none is open.</summary>
    internal static string? CurrentFile
    {
        get
        {
            lock (Gate)
            {
                return _filePath;
            }
        }
    }

    private static string Mask(string text)
    {
        foreach (string secret in Secrets)
        {
            if (text.Contains(secret, StringComparison.Ordinal))
            {
                text = text.Replace(secret, "***", StringComparison.Ordinal);
            }
        }
        return text;
    }

    private static bool NeedsFile()
    {
        lock (Gate)
        {
            return _file == null && !_fileFailed && !_opening;
        }
    }

    private static string? FolderForFile()
    {
        _opening = true;
        try
        {
            return DataFolder.Path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            WriteStderr("[log] no data folder for the log file: " + e.Message);
            return null;
        }
        finally
        {
            _opening = false;
        }
    }

    private static StreamWriter? OpenFile(string? folder)
    {
        if (_file != null || _fileFailed || folder == null)
        {
            return _file;
        }
        try
        {
            string path = System.IO.Path.Combine(folder, FileName);
            if (File.Exists(path))
            {
                File.Move(path, System.IO.Path.Combine(folder, PreviousFileName), overwrite: true);
            }
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            _file = new StreamWriter(stream) { AutoFlush = true };
            _filePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _fileFailed = true;
            WriteStderr("[log] cannot open the log file: " + e.Message);
        }
        return _file;
    }

    private static void WriteStderr(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
        }
    }

    private static void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
        }
        _file = null;
        _filePath = null;
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "[W]",
        LogLevel.Error => "[E]",
        _ => "[I]",
    };
}
