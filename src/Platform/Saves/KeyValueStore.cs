using System.Diagnostics;
using System.Globalization;
using System.Text;
using Platform.Logging;
using Platform.UI;
using Waits;

namespace Platform.Saves;

/// <summary>
/// A persistent key-value store of integers, floats and texts in one file. Writes stay in memory
/// until a flush: <see cref="FlushIfDirty"/> writes on the calling thread, <see cref="FlushInBackground"/>
/// hands the state to the writer thread (<see cref="StoreWriter"/>), so a frame never waits for the
/// disk, and <see cref="FinishWrites"/> ends a run: what changed written, the writer drained and the
/// store closed, within <see cref="DrainTimeout"/> whatever the disk does. No caller waits on a
/// write in hand for longer than a bound: the file lock is only ever tried with a time-out. The
/// files, their generations and what is set aside are <see cref="StoreFiles"/>'s, the file's text
/// <see cref="StoreFormat"/>'s.
/// </summary>
public sealed class KeyValueStore
{
    /// <summary>The largest store file read: a store with a long saved game is tens of kilobytes.</summary>
    public const long MaxFileBytes = 16L << 20;

    /// <summary>
    /// How long the end of a run gives the store, all told: a write takes milliseconds (a tenth of a
    /// second on a loaded disk), so one not done by then is a disk that stopped answering, and the
    /// end (the folder's lock, a temporary folder, the exit) must not wait on it.
    /// </summary>
    public static readonly TimeSpan DrainTimeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The longest a flush on the calling thread waits for a write in hand (the writer thread's)
    /// before it hands its state to the writer instead: a frame held longer is a game that stopped answering.
    /// </summary>
    public static readonly TimeSpan FileWait = TimeSpan.FromMilliseconds(250);

    // How often the writer thread, waiting for the file, looks whether the store closed meanwhile.
    private static readonly TimeSpan WriterFileSlice = TimeSpan.FromMilliseconds(100);

    // _gate guards the entries and the versions and is never held over a file; _fileGate lets one
    // write at a time at the files and is only ever tried with a time-out.
    private readonly object _gate = new();
    private readonly object _fileGate = new();
    private readonly Dictionary<string, StoreEntry> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _setAside = [];
    private readonly StoreFiles _files;
    private readonly StoreWriter _writer;
    private readonly WriteTimes _times = new();

    // Every change counts up _version; _written is the version on disk, _handedOff the newest
    // given to the writer thread.
    private long _version;
    private long _written;
    private long _handedOff;
    private bool _toldChangeAfterClose;

    // Under _fileGate: the last write failed, or was kept beside a file that cannot be replaced
    // (told once per run of them).
    private bool _lastWriteFailed;

    // The end: the first FinishWrites or Close runs it (from _endStarted, a time stamp); a later
    // one waits for it within the same bound.
    private long _endStarted;
    private bool _endResult;

    // The version in memory when the end ran: on disk once _written reaches it.
    private long _versionAtEnd;
    private readonly ManualResetEventSlim _ended = new(false);

    /// <summary>Opens the store kept in the given file (which need not exist yet).</summary>
    public KeyValueStore(string filePath)
        : this(filePath, null)
    {
    }

    /// <summary>
    /// As the public constructor; <paramref name="beforeRename"/> runs before every rename of its
    /// files, <paramref name="read"/> reads them and <paramref name="syncFolder"/> flushes their
    /// folder in place of the system's calls (tests).
    /// </summary>
    internal KeyValueStore(string filePath, Action<string, string>? beforeRename, Func<string, byte[]>? read = null, Func<string, string?>? syncFolder = null)
    {
        FilePath = Path.GetFullPath(filePath);
        _files = new StoreFiles(FilePath, NoteSetAside) { BeforeRename = beforeRename };
        if (read != null)
        {
            _files.ReadBytes = read;
        }

        if (syncFolder != null)
        {
            _files.SyncFolder = syncFolder;
        }

        _writer = new StoreWriter(WriteHanded, FilePath);
        if (_files.Load(_entries))
        {
            // Written as the file at the next flush.
            _version++;
        }
    }

    public string FilePath { get; }

    /// <summary>The generation before the file's current one, kept for a file damaged as a whole.</summary>
    public string PreviousPath => _files.PreviousPath;

    /// <summary>Something was written since the file was last replaced.</summary>
    public bool IsDirty
    {
        get
        {
            lock (_gate)
            {
                return _version != _written;
            }
        }
    }

    /// <summary>The files this store set aside as damaged since it was opened (paths of the originals).</summary>
    public IReadOnlyList<string> SetAsideFiles
    {
        get
        {
            lock (_setAside)
            {
                return [.. _setAside];
            }
        }
    }

    /// <summary>Raised with the original's path when a damaged file is set aside; a handler only takes note.</summary>
    public event Action<string>? FileSetAside;

    /// <summary>How long the writes took and what the frame thread spent handing them off.</summary>
    public WriteTimes Times => _times;

    /// <summary>
    /// Raised (with the reason) when a write fails, or is kept only as the .tmp beside a file that
    /// cannot be replaced, after the last one went in place: once per run of them, as the log line. Raised on the thread that writes (the writer thread for
    /// <see cref="FlushInBackground"/>), under the store's file lock; a handler only takes note.
    /// </summary>
    public event Action<string>? WriteFailed;

    /// <summary>Runs with the temporary file's path just before the rename (tests simulate a crash there).</summary>
    internal Action<string>? BeforeReplace
    {
        get => _files.BeforeReplace;
        set => _files.BeforeReplace = value;
    }

    /// <summary>Runs on the writer thread once it took a state to write, before it waits for the file (tests hold it there).</summary>
    internal Action? WriterTook
    {
        get => _writer.Took;
        set => _writer.Took = value;
    }

    /// <summary>The bound of <see cref="FinishWrites"/> (tests shorten it).</summary>
    internal TimeSpan FinishTimeout { get; set; } = DrainTimeout;

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _entries.ContainsKey(key);
        }
    }

    /// <summary>The integer under the key; the fallback when the key is absent or holds another type.</summary>
    public int GetInt(string key, int fallback = 0)
    {
        lock (_gate)
        {
            return _entries.TryGetValue(key, out StoreEntry e) && e.Kind == StoreValueKind.Int ? e.Int : fallback;
        }
    }

    /// <summary>The float under the key; the fallback when the key is absent or holds another type.</summary>
    public float GetFloat(string key, float fallback = 0f)
    {
        lock (_gate)
        {
            return _entries.TryGetValue(key, out StoreEntry e) && e.Kind == StoreValueKind.Float ? e.Float : fallback;
        }
    }

    /// <summary>The text under the key; the fallback when the key is absent or holds another type.</summary>
    public string GetString(string key, string fallback = "")
    {
        lock (_gate)
        {
            return _entries.TryGetValue(key, out StoreEntry e) && e.Kind == StoreValueKind.Text ? e.Text! : fallback;
        }
    }

    public void SetInt(string key, int value) => Put(key, StoreEntry.Of(value));

    public void SetFloat(string key, float value) => Put(key, StoreEntry.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, StoreEntry.Of(value));
    }

    public void DeleteKey(string key)
    {
        bool tell = false;
        lock (_gate)
        {
            if (_entries.Remove(key))
            {
                tell = ChangedLocked();
            }
        }

        TellChangeAfterClose(tell);
    }

    public void DeleteAll()
    {
        bool tell = false;
        lock (_gate)
        {
            if (_entries.Count > 0)
            {
                _entries.Clear();
                tell = ChangedLocked();
            }
        }

        TellChangeAfterClose(tell);
    }

    /// <summary>
    /// Replaces the file when anything was written; answers whether the file is up to date. A
    /// write in hand (the writer thread's) is waited for at most <see cref="FileWait"/>: then the
    /// state goes to the writer thread, to be written after it, and the answer is false.
    /// </summary>
    public bool FlushIfDirty() => Flush(always: false);

    /// <summary>Replaces the file now, written or not; answers whether it succeeded (a write in hand is waited for as by <see cref="FlushIfDirty"/>).</summary>
    public bool Save() => Flush(always: true);

    /// <summary>
    /// Hands the state as it stands to a writer thread when anything changed, and returns at once:
    /// the frame pays for a copy of the entries, never for the disk. The frame's writes go out
    /// together (a result and its statistics are in one file or in neither); while one write runs
    /// the newer states wait as one, so the file follows with the newest. A failed write is
    /// tried again at the next hand-off.
    /// </summary>
    public void FlushInBackground()
    {
        long start = Stopwatch.GetTimestamp();
        if (HandOff())
        {
            _times.AddHandOff(Stopwatch.GetElapsedTime(start));
        }
    }

    /// <summary>Makes the writer thread ahead of the first hand-off (a window about to run its frames).</summary>
    public void StartWriter()
    {
        if (!_files.Closed)
        {
            _writer.Start();
        }
    }

    /// <summary>
    /// Waits until the writer thread has written what it was handed, at most <see cref="DrainTimeout"/>.
    /// False (and a log line) when the writer is still busy then: a disk that hangs must not hang the caller.
    /// </summary>
    public bool WaitForBackgroundWrites() => WaitForBackgroundWrites(DrainTimeout);

    /// <summary>As <see cref="WaitForBackgroundWrites()"/>, at most <paramref name="timeout"/>.</summary>
    public bool WaitForBackgroundWrites(TimeSpan timeout)
    {
        if (_writer.WaitIdle(timeout))
        {
            return true;
        }

        Log.Warning("store: the writer of " + FilePath + " is still writing after "
            + timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s; going on without waiting for it");
        return false;
    }

    /// <summary>
    /// The run's last write: what changed is handed to the writer thread, the writer drained, and the
    /// store closed. Nothing reaches the disk after it: later changes stay in memory (told once), a
    /// flush writes nothing. It returns within <see cref="DrainTimeout"/> whatever the disk does (a
    /// write that hangs, a flush on another thread stuck inside one), saying what it could not write;
    /// true when everything is on disk. Any thread may call it; a second call waits for the first
    /// within the same bound and answers as it did.
    /// </summary>
    public bool FinishWrites() => End(write: true);

    /// <summary>Closes the store without writing what changed (its folder is about to go): as <see cref="FinishWrites"/> otherwise.</summary>
    internal bool Close() => End(write: false);

    private bool End(bool write)
    {
        long started = Stopwatch.GetTimestamp();
        long first = Interlocked.CompareExchange(ref _endStarted, started, 0);
        if (first != 0)
        {
            BoundedWait.Signal(_ended, BoundedWait.Left(FinishTimeout, first));
            return Volatile.Read(ref _endResult);
        }

        if (write)
        {
            HandOff();
        }

        // The writer goes first (the state just handed included), never the calling thread: the disk may not answer.
        bool drained = _writer.WaitIdle(BoundedWait.Left(FinishTimeout, started));
        _files.Closed = true;
        _writer.Stop();

        // Once the file lock was free after the close, nothing writes again: a write that takes it later finds the store closed.
        bool quiet = BoundedWait.Enter(_fileGate, BoundedWait.Left(FinishTimeout, started));
        if (quiet)
        {
            Monitor.Exit(_fileGate);
        }

        long unwritten;
        lock (_gate)
        {
            _versionAtEnd = _version;
            unwritten = _version - _written;
        }

        bool lost = write && unwritten > 0;
        if (!drained || !quiet)
        {
            Log.Warning("store: a write of " + FilePath + " did not end within "
                + FinishTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s; the store is closed without waiting for it"
                + (lost ? ", and the run's last changes are not on disk" : string.Empty));
        }
        else if (lost)
        {
            Log.Warning("store: the run's last changes could not be written to " + FilePath + "; the store is closed without them");
        }

        if (write && _times.HandOffCount > 0 && _times.Summary() is { } figures)
        {
            Log.Info("store: " + figures);
        }

        Volatile.Write(ref _endResult, quiet && !lost);
        _ended.Set();
        return quiet && !lost;
    }

    /// <summary>
    /// Whether what had changed when <see cref="FinishWrites"/> ran is on disk by now: false where
    /// it said it was not, until a write that outlived its wait lands (the next start loads it then).
    /// </summary>
    public bool EndWritesLanded
    {
        get
        {
            lock (_gate)
            {
                return _written >= _versionAtEnd;
            }
        }
    }

    /// <summary>
    /// Waits at most <paramref name="timeout"/> for a write that outlived <see cref="FinishWrites"/>
    /// to end (a disk that answers again), then answers <see cref="EndWritesLanded"/>.
    /// </summary>
    public bool AwaitEndWrites(TimeSpan timeout)
    {
        long started = Stopwatch.GetTimestamp();
        if (!EndWritesLanded && _writer.WaitIdle(timeout) && BoundedWait.Enter(_fileGate, BoundedWait.Left(timeout, started)))
        {
            Monitor.Exit(_fileGate);
        }

        return EndWritesLanded;
    }

    private bool Flush(bool always)
    {
        lock (_gate)
        {
            if (_files.Closed || (!always && _version == _written))
            {
                return _version == _written;
            }
        }

        if (!BoundedWait.Enter(_fileGate, FileWait))
        {
            // A write in hand that takes this long: the writer thread takes this state after it.
            HandOff();
            return false;
        }

        try
        {
            StoreSnapshot snapshot;
            lock (_gate)
            {
                snapshot = TakeSnapshot();
            }

            return WriteLocked(snapshot, always);
        }
        finally
        {
            Monitor.Exit(_fileGate);
        }
    }

    /// <summary>Gives the state to the writer thread when it is newer than what the writer has or wrote; false when there was nothing to give.</summary>
    private bool HandOff()
    {
        lock (_gate)
        {
            if (_files.Closed || _version == _written || _version == _handedOff)
            {
                return false;
            }

            _handedOff = _version;

            // Under the lock, so the writer is never handed an older state after a newer one.
            _writer.Hand(TakeSnapshot());
            return true;
        }
    }

    /// <summary>On the writer thread: waits for the file a slice at a time, so a store closed meanwhile writes nothing more.</summary>
    private void WriteHanded(StoreSnapshot snapshot)
    {
        while (!BoundedWait.Enter(_fileGate, WriterFileSlice))
        {
            if (_files.Closed)
            {
                return;
            }
        }

        bool written;
        try
        {
            written = WriteLocked(snapshot, always: false);
        }
        finally
        {
            Monitor.Exit(_fileGate);
        }

        if (!written)
        {
            lock (_gate)
            {
                // Handed off again by the next frame.
                _handedOff = _written;
            }
        }
    }

    // Under _fileGate. A state no newer than the file (a flush got there first) is not written
    // unless asked for: the run's last write may be on disk already, and its folder gone with it.
    private bool WriteLocked(StoreSnapshot snapshot, bool always)
    {
        lock (_gate)
        {
            if (_files.Closed)
            {
                return false;
            }

            if (snapshot.Version <= _written && !always)
            {
                return true;
            }
        }

        long start = Stopwatch.GetTimestamp();
        string? trouble;
        bool onDisk;
        try
        {
            trouble = _files.Write(snapshot, out onDisk);
        }
        catch (Exception e)
        {
            // Whatever a write throws, the game goes on in memory and the player is told.
            trouble = e.GetType().Name + ": " + e.Message;
            onDisk = false;
        }

        // One line per run of failures, and one notice. A write stopped by the close is no
        // failure: the end says what it could not write.
        if (trouble != null && !_lastWriteFailed && !_files.Closed)
        {
            if (onDisk)
            {
                Log.Warning("store: " + trouble);
            }
            else
            {
                Log.Error("store: cannot write " + FilePath + ": " + trouble);
            }

            _lastWriteFailed = true;
            WriteFailed?.Invoke(trouble);
        }

        if (!onDisk)
        {
            // Stays dirty, so the next flush tries again.
            return false;
        }

        _times.AddWrite(Stopwatch.GetElapsedTime(start));
        lock (_gate)
        {
            _written = Math.Max(_written, snapshot.Version);
        }

        if (trouble == null && _lastWriteFailed)
        {
            Log.Info("store: " + FilePath + " written again");
            _lastWriteFailed = false;
        }

        return true;
    }

    // Under _gate: the entries as they stand, for a write outside it.
    private StoreSnapshot TakeSnapshot()
    {
        var entries = new KeyValuePair<string, StoreEntry>[_entries.Count];
        int i = 0;
        foreach (KeyValuePair<string, StoreEntry> pair in _entries)
        {
            entries[i++] = pair;
        }

        return new StoreSnapshot(entries, _version);
    }

    private void Put(string key, StoreEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool tell;
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out StoreEntry old) && old.Equals(entry))
            {
                return;
            }

            _entries[key] = entry;
            tell = ChangedLocked();
        }

        TellChangeAfterClose(tell);
    }

    // Under _gate: counts the change; true for the first one after the close, which is told.
    private bool ChangedLocked()
    {
        _version++;
        if (!_files.Closed || _toldChangeAfterClose)
        {
            return false;
        }

        _toldChangeAfterClose = true;
        return true;
    }

    private void TellChangeAfterClose(bool tell)
    {
        if (tell)
        {
            Log.Warning("store: " + FilePath + " changed after the run's last write; the change stays in memory, it is not kept");
        }
    }

    private void NoteSetAside(string path)
    {
        lock (_setAside)
        {
            _setAside.Add(path);
        }

        FileSetAside?.Invoke(path);
    }

    /// <summary>The file's text as it would be written now, without its lines (for diagnostics).</summary>
    internal string ToJson()
    {
        StoreSnapshot snapshot;
        lock (_gate)
        {
            snapshot = TakeSnapshot();
        }

        using var stream = new MemoryStream();
        StoreFormat.WriteJson(stream, snapshot.Entries);
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
