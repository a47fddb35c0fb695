using System.Globalization;

namespace Platform;

/// <summary>
/// The debug log: plain text lines to standard error and to "debug.log" in the data folder.
/// Safe to call from any thread; a log that cannot be written never takes the app down. A line
/// repeated (an error raised every frame) is written once, and a count line follows when another
/// line comes or the run ends; the file stops growing at <see cref="MaxFileBytes"/> per run.
/// </summary>
public static class Log
{
    /// <summary>Name of the log file in the data folder; the previous run's log is kept beside it.</summary>
    public const string FileName = "debug.log";
    public const string PreviousFileName = "debug.prev.log";

    /// <summary>The most a run writes to the file; a run's real log is a few kilobytes.</summary>
    public const long MaxFileBytes = 8L << 20;

    private static readonly object Gate = new();
    private static readonly List<string> Secrets = [];
    private static StreamWriter? _file;
    private static string? _filePath;
    private static bool _fileFailed;
    private static long _fileBytes;

    /// <summary>The cap in force (tests lower it).</summary>
    internal static long FileCap { get; set; } = MaxFileBytes;
    private static bool _fileCapped;

    // The last line written and how often it came again since, unwritten.
    private static string? _lastText;
    private static LogLevel _lastLevel;
    private static int _repeats;
    private static DateTime _lastRepeat;

    // The end of the process writes the count of a line repeated last (FlushRepeats).
    static Log() => RunEnd.HookProcessExit();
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
            OpenFile(folder);
            DateTime now = Clock.SystemNow;
            if (level == _lastLevel && string.Equals(text, _lastText, StringComparison.Ordinal))
            {
                _repeats++;
                _lastRepeat = now;
            }
            else
            {
                WriteRepeats();
                Emit(Stamp(now) + " " + Tag(level) + " " + text);
                _lastText = text;
                _lastLevel = level;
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

    /// <summary>Writes the count of a line repeated since it was written (the run ends, or a test looks).</summary>
    public static void FlushRepeats()
    {
        lock (Gate)
        {
            WriteRepeats();
        }
    }

    /// <summary>Closes the file so the next line opens it in the current data folder.</summary>
    internal static void Reopen()
    {
        lock (Gate)
        {
            WriteRepeats();
            CloseFile();
            _fileFailed = false;
            _lastText = null;
        }
    }

    /// <summary>Closes the file when it lies in the folder (about to be removed); the rest of the run logs to standard error.</summary>
    internal static void Detach(string folder)
    {
        lock (Gate)
        {
            if (_filePath != null && _filePath.StartsWith(System.IO.Path.TrimEndingDirectorySeparator(folder) + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                WriteRepeats();
                CloseFile();
                _fileFailed = true;
            }
        }
    }

    private static string Stamp(DateTime time) => time.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);

    // Under Gate.
    private static void WriteRepeats()
    {
        if (_repeats == 0)
        {
            return;
        }

        string times = _repeats == 1 ? "once more" : _repeats.ToString(CultureInfo.InvariantCulture) + " more times";
        Emit(Stamp(Clock.SystemNow) + " " + Tag(_lastLevel) + " (the line above came " + times + ", the last at " + Stamp(_lastRepeat) + ")");
        _repeats = 0;
    }

    // Under Gate: one line to standard error and to the file, up to the file's cap.
    private static void Emit(string line)
    {
        if (EchoToStderr)
        {
            WriteStderr(line);
        }

        if (_file == null || _fileCapped)
        {
            return;
        }

        try
        {
            long bytes = System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            if (_fileBytes + bytes > FileCap)
            {
                _fileCapped = true;
                _file.WriteLine(Stamp(Clock.SystemNow) + " [W] (the log reached " + (FileCap / 1024).ToString(CultureInfo.InvariantCulture)
                    + " KiB for this run; further lines go to standard error only)");
                return;
            }

            _file.WriteLine(line);
            _fileBytes += bytes;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            CloseFile();
            _fileFailed = true;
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
            // The last run's log becomes the previous one; a link or pipe in its place is moved
            // as itself (never followed) and a folder set aside, so the new log is a file of its own.
            // What holds the previous one's name and cannot be replaced is set aside in turn.
            string path = System.IO.Path.Combine(folder, FileName);
            DataFile.EntryKind kind = DataFile.Kind(path);
            string? moved = null;
            string? inTheWay = null;
            if (kind == DataFile.EntryKind.Folder)
            {
                moved = "a folder; set aside as " + System.IO.Path.GetFileName(DataFile.SetAside(path));
            }
            else if (kind != DataFile.EntryKind.Missing)
            {
                inTheWay = PreviousFile.Keep(path, PreviousFileName, out _);
                if (kind != DataFile.EntryKind.File)
                {
                    moved = (kind == DataFile.EntryKind.Link ? "a link" : "no regular file") + "; moved to " + PreviousFileName + ", not followed";
                }
            }
            FileStream stream = DataFile.CreateNew(path);
            _file = new StreamWriter(stream) { AutoFlush = true };
            _filePath = path;
            _fileBytes = 0;
            _fileCapped = false;
            if (moved != null)
            {
                Emit(Stamp(Clock.SystemNow) + " [W] log: " + path + " was " + moved);
            }

            if (inTheWay != null)
            {
                Emit(Stamp(Clock.SystemNow) + " [W] log: " + System.IO.Path.Combine(folder, PreviousFileName) + " " + inTheWay);
            }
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
