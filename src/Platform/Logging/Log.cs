using System.Globalization;
using Platform.Host.End;
using Platform.Runtime;
using Platform.Storage;
using Platform.UI;

namespace Platform.Logging;

/// <summary>
/// The debug log: plain text lines to standard error and to "debug.log" in the data folder.
/// Safe to call from any thread, and it never waits on a disk or a pipe: a caller masks the line,
/// folds a repeat and queues it (all in memory); a writer thread per output (the file, the error
/// output) writes it. A queue that is full, or an error output that does not take a line within
/// <see cref="OutputWait"/>, drops lines, and the count is written when the output takes lines
/// again; <see cref="Flush"/> waits, within a bound, for what was queued. A line repeated (an
/// error raised every frame) is written once, and a count line follows when another line comes or
/// the run ends; the file stops growing at <see cref="MaxFileBytes"/> per run. A log that cannot
/// be written never takes the app down.
/// </summary>
public static class Log
{
    /// <summary>Name of the log file in the data folder; the previous run's log is kept beside it.</summary>
    public const string FileName = "debug.log";
    public const string PreviousFileName = "debug.prev.log";

    /// <summary>The most a run writes to the file; a run's real log is a few kilobytes.</summary>
    public const long MaxFileBytes = 8L << 20;

    /// <summary>How long a line may wait for the error output to take it (a pipe nobody reads does not).</summary>
    public static readonly TimeSpan OutputWait = TimeSpan.FromMilliseconds(200);

    // How long the removal of a folder waits for the log's file in it to be closed.
    private static readonly TimeSpan DetachWait = TimeSpan.FromSeconds(1);

    private static readonly object Gate = new();
    private static readonly List<string> Secrets = [];
    private static readonly LogWriter FileWriter = new("log file writer", WriteFile, count => DroppedLine(count, "the log file"));
    private static readonly LogWriter OutputWriter = new("log output writer", WriteOutput, count => DroppedLine(count, "standard error"));

    // The caller's side, under Gate: the folder whose file the lines go to (null until a line
    // finds one), and whether this folder's run has no file (the folder is being removed).
    private static string? _target;
    private static bool _noFile;

    // The file writer thread's own.
    private static StreamWriter? _file;
    private static string? _filePath;
    private static long _fileBytes;
    private static bool _fileCapped;

    // The output writer thread's own: the last line was not taken in time.
    private static bool _outputStalled;

    /// <summary>The cap in force (tests lower it).</summary>
    internal static long FileCap { get; set; } = MaxFileBytes;

    /// <summary>Runs on the file's writer thread before each line (tests hold the writer there, as a disk that stops answering does).</summary>
    internal static Action? BeforeFileLine { get; set; }

    // The last line written and how often it came again since, unwritten.
    private static string? _lastText;
    private static LogLevel _lastLevel;
    private static int _repeats;
    private static DateTime _lastRepeat;

    // The end of the process flushes what is queued (RunEnd's last step).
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
            Target(folder);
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

    /// <summary>A line for the log's file alone: a native library's, kept off the error output (the sound libraries' at the device's opening).</summary>
    internal static void ToFile(string message)
    {
        string? folder = NeedsFile() ? FolderForFile() : null;
        lock (Gate)
        {
            Target(folder);
            if (_target != null)
            {
                // A count of repeats belongs under its own line; a repeat after this one is a line of its own.
                WriteRepeats();
                _lastText = null;
                FileWriter.Line(Stamp(Clock.SystemNow) + " " + Tag(LogLevel.Info) + " native: " + Mask(message ?? string.Empty));
            }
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

    /// <summary>
    /// Waits until the lines logged before the call are written (or dropped), at most
    /// <paramref name="timeout"/>; false when they were not (a disk or an output that does not answer).
    /// </summary>
    public static bool Flush(TimeSpan timeout)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();

        // Side by side, each within the bound: a disk that does not answer holds the file's
        // writer, never the error output's last lines (nor the other way round).
        var file = 0;
        var flushing = new Thread(() => Volatile.Write(ref file, FileWriter.Flush(timeout) ? 1 : 2)) { IsBackground = true, Name = "log file flush" };
        flushing.Start();
        bool output = OutputWriter.Flush(timeout);
        bool fileDone = Waits.BoundedWait.Join(flushing, Waits.BoundedWait.Left(timeout, started)) && Volatile.Read(ref file) == 1;

        // What the file's writer queued for the error output meanwhile (a log set aside), within what is left.
        if (fileDone && output)
        {
            output = OutputWriter.Flush(Waits.BoundedWait.Left(timeout, started));
        }

        return output && fileDone;
    }

    /// <summary>Flushes waiting on the file's writer and on the error output's (tests look).</summary>
    internal static (int File, int Output) FlushesWaiting => (FileWriter.Waiting, OutputWriter.Waiting);

    /// <summary>The same for the file's writer alone (tests look at the file while the error output is held).</summary>
    internal static bool FlushFile(TimeSpan timeout) => FileWriter.Flush(timeout);

    /// <summary>The same for the error output's writer alone (tests look at it while the file is held).</summary>
    internal static bool FlushOutput(TimeSpan timeout) => OutputWriter.Flush(timeout);

    /// <summary>Closes the file so the next line opens it in the current data folder.</summary>
    internal static void Reopen()
    {
        lock (Gate)
        {
            WriteRepeats();
            if (_target != null)
            {
                FileWriter.Run(CloseFile);
            }

            _target = null;
            _noFile = false;
            _lastText = null;
        }
    }

    /// <summary>
    /// Closes the file when it lies in the folder (about to be removed), waiting a moment for it;
    /// the rest of the run logs to standard error.
    /// </summary>
    internal static void Detach(string folder)
    {
        lock (Gate)
        {
            if (_target == null || !Within(_target, folder))
            {
                return;
            }

            WriteRepeats();
            FileWriter.Run(CloseFile);
            _target = null;
            _noFile = true;
        }

        FileWriter.Flush(DetachWait);
    }

    private static bool Within(string path, string folder) =>
        (System.IO.Path.TrimEndingDirectorySeparator(path) + System.IO.Path.DirectorySeparatorChar).StartsWith(
            System.IO.Path.TrimEndingDirectorySeparator(folder) + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal);

    // Under Gate: the first line that found a folder opens its file (on the writer thread).
    private static void Target(string? folder)
    {
        if (_target != null || _noFile || folder == null)
        {
            return;
        }

        _target = folder;
        FileWriter.Run(() => OpenFile(folder));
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

    // Under Gate: one line queued for standard error and for the file.
    private static void Emit(string line)
    {
        if (EchoToStderr)
        {
            OutputWriter.Line(line);
        }

        if (_target != null)
        {
            FileWriter.Line(line);
        }
    }

    // On the file writer thread: one line to the file, up to its cap.
    private static bool WriteFile(string line)
    {
        BeforeFileLine?.Invoke();
        if (_file == null || _fileCapped)
        {
            // No file (none could be opened, or it is capped): standard error has the line.
            return true;
        }

        try
        {
            long bytes = System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            if (_fileBytes + bytes > FileCap)
            {
                _fileCapped = true;
                _file.WriteLine(Stamp(Clock.SystemNow) + " [W] (the log reached " + (FileCap / 1024).ToString(CultureInfo.InvariantCulture)
                    + " KiB for this run; further lines go to standard error only)");
                return true;
            }

            _file.WriteLine(line);
            _fileBytes += bytes;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            CloseFile();
        }

        return true;
    }

    // On the output writer thread. After a line the output did not take in time, the next ones
    // are only offered until it takes one again: a reader that stopped costs no wait per line.
    // The error output's writer counts and tells what the output did not take; this writer's
    // count is of what its own queue could not hold, so no line is counted twice.
    private static bool WriteOutput(string line)
    {
        _outputStalled = !ErrorOutput.TryWriteLine(line, _outputStalled ? TimeSpan.Zero : OutputWait);
        return true;
    }

    private static string DroppedLine(int count, string output) =>
        Stamp(Clock.SystemNow) + " [W] (" + count.ToString(CultureInfo.InvariantCulture)
        + (count == 1 ? " line was" : " lines were") + " dropped: " + output + " did not take them in time)";

    /// <summary>Path of the log file in use, or null while none is open (after a <see cref="Flush"/>, that of the lines before it).</summary>
    internal static string? CurrentFile => Volatile.Read(ref _filePath);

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
            return _target == null && !_noFile && !_opening;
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
            OutputWriter.Line("[log] no data folder for the log file: " + e.Message);
            return null;
        }
        finally
        {
            _opening = false;
        }
    }

    // On the file writer thread.
    private static void OpenFile(string folder)
    {
        CloseFile();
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
            Volatile.Write(ref _filePath, path);
            _fileBytes = 0;
            _fileCapped = false;
            if (moved != null)
            {
                Told(Stamp(Clock.SystemNow) + " [W] log: " + path + " was " + moved);
            }

            if (inTheWay != null)
            {
                Told(Stamp(Clock.SystemNow) + " [W] log: " + System.IO.Path.Combine(folder, PreviousFileName) + " " + inTheWay);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            CloseFile();
            OutputWriter.Line("[log] cannot open the log file: " + e.Message);
        }
    }

    // On the file writer thread: a line of the log's own, to the file and standard error.
    private static void Told(string line)
    {
        if (EchoToStderr)
        {
            OutputWriter.Line(line);
        }

        WriteFile(line);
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
        Volatile.Write(ref _filePath, null);
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "[W]",
        LogLevel.Error => "[E]",
        _ => "[I]",
    };
}
