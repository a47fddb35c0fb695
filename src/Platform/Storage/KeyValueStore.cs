using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Waits;

namespace Platform;

/// <summary>
/// A persistent key-value store of integers, floats and texts in one JSON file. Writes stay in
/// memory until <see cref="FlushIfDirty"/> (called once at the end of every frame) replaces the
/// file atomically: a temporary file is written and flushed to disk, the file it replaces is
/// renamed to the previous generation (".prev"), the temporary file is renamed into place and
/// the folder is flushed, so a crash leaves the old or the new file, never half of one. A file
/// that cannot be read is set aside under a new name and the previous generation is loaded in
/// its place (the store starts empty only when there is none), so damage to the whole file loses
/// at most the last write; a crash after a write was flushed and before its renames ended leaves
/// the complete new file as ".tmp", and that is loaded. The first line of the file is a comment with the checksum of the rest,
/// so damage inside a value (a flipped byte that still parses) is found too; a file without that
/// line, as older versions wrote, loads unchecked. Its files are opened through
/// <see cref="DataFile"/>: a link, a pipe, a device or a folder in their place, or a file larger
/// than <see cref="MaxFileBytes"/>, is set aside like a damaged file. <see cref="FlushInBackground"/>
/// hands the frame's state to a writer thread, so a frame never waits for the disk.
/// </summary>
public sealed class KeyValueStore
{
    private enum Kind : byte
    {
        Int,
        Float,
        Text,
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    private const string IntMember = "int";
    private const string FloatMember = "float";
    private const string TextMember = "text";

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    // "// sha256 " + 64 hex digits + "\n".
    private static readonly byte[] ChecksumPrefix = "// sha256 "u8.ToArray();
    private const int ChecksumHexLength = 64;
    private static readonly int ChecksumLineLength = ChecksumPrefix.Length + ChecksumHexLength + 1;

    /// <summary>The largest store file read: a store with a long saved game is tens of kilobytes.</summary>
    public const long MaxFileBytes = 16L << 20;

    // _gate guards the entries and the versions; _fileGate the files, one write at a time.
    private readonly object _gate = new();
    private readonly object _fileGate = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _setAside = [];

    // Every change counts up _version; _written is the version on disk, _handedOff the newest
    // given to the writer thread, _pending what it is to write next.
    private long _version;
    private long _written;
    private long _handedOff;
    private Snapshot? _pending;
    private bool _writerQueued;

    // Set while the writer thread has nothing in hand (with _writerQueued, under _gate).
    private readonly ManualResetEventSlim _writerIdle = new(true);

    /// <summary>How long the end of a run waits for the writer thread's write in hand.</summary>
    public static readonly TimeSpan DrainTimeout = TimeSpan.FromSeconds(10);

    // The writer thread, made on the first hand-off and ended after a minute without one: waking
    // a waiting thread costs the frame microseconds, where a pool thread may first have to be made.
    private Thread? _writer;
    private readonly SemaphoreSlim _wake = new(0);
    private static readonly TimeSpan WriterIdle = TimeSpan.FromMinutes(1);
    private bool _lastWriteFailed;
    private bool _lastRotateFailed;
    private readonly WriteTimes _times = new();
    private readonly MemoryStream _body = new();

    private sealed record Snapshot(KeyValuePair<string, Entry>[] Entries, long Version);

    /// <summary>Opens the store kept in the given file (which need not exist yet).</summary>
    public KeyValueStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    public string FilePath { get; }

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
    /// Raised (with the reason) when a write fails after the last one succeeded: once per run of
    /// failures, as the log line. Raised on the thread that writes (the writer thread for
    /// <see cref="FlushInBackground"/>), under the store's file lock; a handler only takes note.
    /// </summary>
    public event Action<string>? WriteFailed;

    /// <summary>Runs with the temporary file's path just before the rename (tests simulate a crash there).</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>Runs on the writer thread once it took a state to write, before it waits for the file (tests hold it there).</summary>
    internal Action? WriterTook { get; set; }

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
            return _entries.TryGetValue(key, out Entry e) && e.Kind == Kind.Int ? e.Int : fallback;
        }
    }

    /// <summary>The float under the key; the fallback when the key is absent or holds another type.</summary>
    public float GetFloat(string key, float fallback = 0f)
    {
        lock (_gate)
        {
            return _entries.TryGetValue(key, out Entry e) && e.Kind == Kind.Float ? e.Float : fallback;
        }
    }

    /// <summary>The text under the key; the fallback when the key is absent or holds another type.</summary>
    public string GetString(string key, string fallback = "")
    {
        lock (_gate)
        {
            return _entries.TryGetValue(key, out Entry e) && e.Kind == Kind.Text ? e.Text! : fallback;
        }
    }

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Entry(Kind.Text, 0, 0f, value));
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_entries.Remove(key))
            {
                _version++;
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_entries.Count > 0)
            {
                _entries.Clear();
                _version++;
            }
        }
    }

    /// <summary>
    /// Replaces the file when anything was written, waiting for a write the writer thread has in
    /// hand; answers whether the file is up to date.
    /// </summary>
    public bool FlushIfDirty()
    {
        lock (_fileGate)
        {
            Snapshot snapshot;
            lock (_gate)
            {
                if (_version == _written)
                {
                    return true;
                }

                snapshot = TakeSnapshot();
            }

            return WriteSnapshot(snapshot);
        }
    }

    /// <summary>Replaces the file now, written or not; answers whether it succeeded.</summary>
    public bool Save()
    {
        lock (_fileGate)
        {
            Snapshot snapshot;
            lock (_gate)
            {
                snapshot = TakeSnapshot();
            }

            return WriteSnapshot(snapshot, always: true);
        }
    }

    /// <summary>
    /// Hands the state as it stands to a writer thread when anything changed, and returns at once:
    /// the frame pays for a copy of the entries, never for the disk. The frame's writes go out
    /// together (a result and its statistics are in one file or in neither); while one write runs
    /// the newer states wait as one, so the file follows with the newest. A failed write is
    /// tried again at the next hand-off.
    /// </summary>
    public void FlushInBackground()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        lock (_gate)
        {
            if (_version == _written || _version == _handedOff)
            {
                return;
            }

            _pending = TakeSnapshot();
            _handedOff = _version;
            if (_writerQueued)
            {
                _times.AddHandOff(System.Diagnostics.Stopwatch.GetElapsedTime(start));
                return;
            }

            _writerQueued = true;
            _writerIdle.Reset();
            StartWriterLocked();
        }

        _wake.Release();
        _times.AddHandOff(System.Diagnostics.Stopwatch.GetElapsedTime(start));
    }

    /// <summary>Makes the writer thread ahead of the first hand-off (a window about to run its frames).</summary>
    public void StartWriter()
    {
        lock (_gate)
        {
            StartWriterLocked();
        }
    }

    private void StartWriterLocked()
    {
        if (_writer == null)
        {
            _writer = new Thread(WriterLoop) { IsBackground = true, Name = "store writer" };
            _writer.Start();
        }
    }

    private void WriterLoop()
    {
        while (true)
        {
            if (!BoundedWait.Signal(_wake, WriterIdle))
            {
                lock (_gate)
                {
                    if (_wake.CurrentCount == 0 && !_writerQueued)
                    {
                        _writer = null;
                        return;
                    }
                }

                continue;
            }

            WritePending();
        }
    }

    /// <summary>
    /// Waits until the writer thread has written what it was handed, at most <see cref="DrainTimeout"/>:
    /// the end of a run, before the folder's lock goes or its temporary folder is removed. False
    /// (and a log line) when the writer is still busy then: a disk that hangs must not hang the end.
    /// </summary>
    public bool WaitForBackgroundWrites() => WaitForBackgroundWrites(DrainTimeout);

    /// <summary>As <see cref="WaitForBackgroundWrites()"/>, at most <paramref name="timeout"/>.</summary>
    public bool WaitForBackgroundWrites(TimeSpan timeout)
    {
        // The writer sets the event when it has nothing in hand; the time-out is logged.
        if (BoundedWait.Signal(_writerIdle, timeout))
        {
            return true;
        }

        Log.Warning("store: the writer of " + FilePath + " is still writing after "
            + timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s; the run ends without waiting for it");
        return false;
    }

    private void WritePending()
    {
        while (true)
        {
            Snapshot? snapshot;
            lock (_gate)
            {
                snapshot = _pending;
                _pending = null;
                if (snapshot == null)
                {
                    _writerQueued = false;
                    _writerIdle.Set();
                    return;
                }
            }

            WriterTook?.Invoke();
            bool written;
            lock (_fileGate)
            {
                try
                {
                    written = WriteSnapshot(snapshot);
                }
                catch (Exception e)
                {
                    // Nothing may end the writer thread: on the frame thread the frame runner would
                    // have caught this; here it is logged, and the write tried again.
                    Log.Error("store: writing " + FilePath + " failed", e);
                    written = false;
                }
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
    }

    // Under _gate: the entries as they stand, for a write outside it.
    private Snapshot TakeSnapshot()
    {
        var entries = new KeyValuePair<string, Entry>[_entries.Count];
        int i = 0;
        foreach (KeyValuePair<string, Entry> pair in _entries)
        {
            entries[i++] = pair;
        }

        return new Snapshot(entries, _version);
    }

    // Under _fileGate. A snapshot no newer than the file (a flush got there first) is not written
    // unless asked for: the run's last write may be on disk already, and its folder gone with it.
    private bool WriteSnapshot(Snapshot snapshot, bool always = false)
    {
        lock (_gate)
        {
            if (snapshot.Version <= _written && !always)
            {
                return true;
            }
        }

        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        bool ok = WriteFile(snapshot);
        if (ok)
        {
            _times.AddWrite(System.Diagnostics.Stopwatch.GetElapsedTime(start));
            lock (_gate)
            {
                _written = Math.Max(_written, snapshot.Version);
            }
        }

        return ok;
    }

    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out Entry old) && old.Equals(entry))
            {
                return;
            }
            _entries[key] = entry;
            _version++;
        }
    }

    private string TempPath => FilePath + ".tmp";

    /// <summary>The generation before the file's current one, kept for a file damaged as a whole.</summary>
    public string PreviousPath => FilePath + ".prev";

    private bool WriteFile(Snapshot snapshot)
    {
        // A folder in the place of a file fails every write until it is moved; one try after that.
        return TryWrite(snapshot, out Exception? failed) || (SetAsideForeign(FilePath, TempPath) && TryWrite(snapshot, out failed)) || Failed(failed!);
    }

    private bool TryWrite(Snapshot snapshot, out Exception? failed)
    {
        string temp = TempPath;
        failed = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);

            // A file left by a write that failed is dropped; the new one is made afresh, never through a link.
            if (DataFile.Kind(temp) is DataFile.EntryKind.File or DataFile.EntryKind.Link or DataFile.EntryKind.Other)
            {
                File.Delete(temp);
            }
            using (FileStream stream = DataFile.CreateNew(temp))
            {
                WriteChecked(stream, snapshot);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp);

            // What stands in the file's place and is no file of the store's goes aside, not into the previous generation.
            DataFile.EntryKind current = DataFile.Kind(FilePath);
            if (current is DataFile.EntryKind.Link or DataFile.EntryKind.Other)
            {
                SetAsideForeign(FilePath);
                current = DataFile.Kind(FilePath);
            }

            // Only a complete, flushed new file turns the current one into the previous generation.
            bool rotated = current == DataFile.EntryKind.Missing || Rotate();
            File.Move(temp, FilePath, overwrite: !rotated);
            FolderSync.Flush(Path.GetDirectoryName(FilePath)!);
            if (_lastWriteFailed)
            {
                Log.Info("store: " + FilePath + " written again");
                _lastWriteFailed = false;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder under the name is set aside by the caller, never deleted.
            if (!Directory.Exists(temp))
            {
                TryDelete(temp);
            }
            failed = e;
            return false;
        }
    }

    private bool Failed(Exception e)
    {
        // Stays dirty, so the next frame tries again; one line per run of failures.
        if (!_lastWriteFailed)
        {
            Log.Error("store: cannot write " + FilePath + ": " + e.Message);
            _lastWriteFailed = true;
            WriteFailed?.Invoke(e.Message);
        }
        return false;
    }

    /// <summary>
    /// Moves what stands where the store's files go and is no regular file (a folder, a link, a
    /// pipe, a device) aside; answers whether one was moved.
    /// </summary>
    private bool SetAsideForeign(params ReadOnlySpan<string> paths)
    {
        bool moved = false;
        foreach (string path in paths)
        {
            DataFile.EntryKind kind = DataFile.Kind(path);
            if (kind is DataFile.EntryKind.Missing or DataFile.EntryKind.File)
            {
                continue;
            }
            string what = kind switch
            {
                DataFile.EntryKind.Folder => "a folder",
                DataFile.EntryKind.Link => "a link",
                _ => "no regular file",
            };
            try
            {
                string target = DataFile.SetAside(path);
                Log.Warning("store: " + path + " is " + what + " where the store's file goes; set aside as " + Path.GetFileName(target));
                NoteSetAside(path);
                moved = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("store: " + path + " is " + what + " where the store's file goes and cannot be set aside: " + e.Message);
            }
        }
        return moved;
    }

    private void NoteSetAside(string path)
    {
        lock (_setAside)
        {
            _setAside.Add(path);
        }
        FileSetAside?.Invoke(path);
    }

    /// <summary>
    /// Turns the current file into the previous generation. When that cannot be done (its place
    /// taken by a folder or a locked file) the new file still replaces the current one in a single
    /// rename, so the settings are kept, only without a previous generation.
    /// </summary>
    private bool Rotate()
    {
        try
        {
            // A link in the previous generation's place is replaced as itself, never followed.
            DataFile.Rename(FilePath, PreviousPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_lastRotateFailed)
            {
                Log.Warning("store: cannot keep the previous generation " + PreviousPath + ": " + e.Message);
                _lastRotateFailed = true;
            }
            return false;
        }
    }

    /// <summary>The checksum line, then the JSON it covers.</summary>
    private void WriteChecked(Stream stream, Snapshot snapshot)
    {
        // One buffer for every write (under the file lock): a write leaves little for the
        // collector, whose pauses would stop the frame thread too.
        _body.SetLength(0);
        WriteJson(_body, snapshot.Entries);
        ReadOnlySpan<byte> json = _body.GetBuffer().AsSpan(0, (int)_body.Length);
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(json, hash);
        Span<byte> line = stackalloc byte[ChecksumLineLength];
        ChecksumPrefix.CopyTo(line);
        for (int i = 0; i < hash.Length; i++)
        {
            line[ChecksumPrefix.Length + (2 * i)] = (byte)"0123456789abcdef"[hash[i] >> 4];
            line[ChecksumPrefix.Length + (2 * i) + 1] = (byte)"0123456789abcdef"[hash[i] & 0xF];
        }
        line[^1] = (byte)'\n';
        stream.Write(line);
        stream.Write(json);

        // A store that once held a very large value does not keep its buffer.
        if (_body.Capacity > 1 << 20)
        {
            _body.SetLength(0);
            _body.Capacity = 0;
        }
    }

    private static void WriteJson(Stream stream, KeyValuePair<string, Entry>[] entries)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        Array.Sort(entries, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        foreach ((string key, Entry e) in entries)
        {
            writer.WriteStartObject(key);
            switch (e.Kind)
            {
                case Kind.Int:
                    writer.WriteNumber(IntMember, e.Int);
                    break;
                case Kind.Float when float.IsFinite(e.Float):
                    writer.WriteNumber(FloatMember, e.Float);
                    break;
                case Kind.Float:
                    // JSON has no NaN or infinity; they are kept as their names.
                    writer.WriteString(FloatMember, e.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    writer.WriteString(TextMember, e.Text);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }

    private void Load()
    {
        // The file whose place a folder, link or pipe took is lost, but its previous generation can serve.
        SetAsideForeign(FilePath, TempPath, PreviousPath);
        if (FinishInterruptedWrite())
        {
            return;
        }

        // A temporary file is what a crash before the renames leaves; the files in place are intact.
        if (DataFile.Kind(TempPath) == DataFile.EntryKind.File)
        {
            Log.Info("store: dropping an unfinished write " + TempPath);
            TryDelete(TempPath);
        }
        if (DataFile.Kind(FilePath) == DataFile.EntryKind.Missing)
        {
            // A crash between the two renames leaves only the previous generation.
            if (DataFile.Kind(PreviousPath) == DataFile.EntryKind.File && LoadPrevious())
            {
                Log.Warning("store: " + FilePath + " is missing; the previous generation is loaded");
            }
            return;
        }
        byte[] bytes;
        try
        {
            bytes = DataFile.ReadAllBytes(FilePath, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string why = e is RefusedFileException refused ? refused.Reason : "cannot be read (" + e.Message + ")";
            SetAside(why, move: true);
            LoadPreviousAfterDamage();
            return;
        }
        int skipped;
        try
        {
            skipped = Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: a key that is not UTF-8.
            _entries.Clear();
            SetAside("is damaged (" + e.Message + ")", move: true);
            LoadPreviousAfterDamage();
            return;
        }
        if (skipped > 0)
        {
            // Keep a copy of the original for inspection; the good entries are written back.
            SetAside(skipped + " damaged entries were dropped", move: false);
            _version++;
        }
    }

    /// <summary>
    /// A crash after a write was flushed but before its renames ended leaves a complete temporary
    /// file: the newest generation, which the files in place lack. Every write first drops a
    /// leftover temporary file, so one still there is the last write tried. It is loaded and put in
    /// place, as the write would have done (the file in place, if any, becoming the previous
    /// generation), when it passes its checksum and is not older than what it would replace (the
    /// file, else the previous generation); anything less (no checksum line, a part, damage, an
    /// older one) is no known complete write and goes. Written in the same clock tick, two files
    /// carry the same time: only a temporary file written before counts as older.
    /// </summary>
    private bool FinishInterruptedWrite()
    {
        DataFile.EntryKind current = DataFile.Kind(FilePath);
        if (current is not (DataFile.EntryKind.Missing or DataFile.EntryKind.File) || DataFile.Kind(TempPath) != DataFile.EntryKind.File)
        {
            return false;
        }

        bool inPlace = current == DataFile.EntryKind.File;
        try
        {
            DateTime written = File.GetLastWriteTimeUtc(TempPath);
            string replaced = inPlace ? FilePath : PreviousPath;
            if (DataFile.Kind(replaced) != DataFile.EntryKind.Missing && File.GetLastWriteTimeUtc(replaced) > written)
            {
                return false;
            }

            byte[] bytes = DataFile.ReadAllBytes(TempPath, MaxFileBytes);
            if (!bytes.AsSpan().StartsWith(ChecksumPrefix) || Parse(bytes) > 0)
            {
                _entries.Clear();
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            _entries.Clear();
            return false;
        }

        string what = (inPlace ? "a complete newer write was left beside " : "a complete newer write was left where ") + FilePath
            + (inPlace ? "; " : " is missing; ") + Path.GetFileName(TempPath) + " is loaded";
        try
        {
            if (inPlace)
            {
                DataFile.Rename(FilePath, PreviousPath);
            }

            File.Move(TempPath, FilePath);
            FolderSync.Flush(Path.GetDirectoryName(FilePath)!);
            Log.Info("store: " + what + " and put in its place");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Loaded all the same; written as the file at the next flush.
            _version++;
            Log.Warning("store: " + what + " but cannot be put in its place: " + e.Message);
        }

        return true;
    }

    private void LoadPreviousAfterDamage()
    {
        if (DataFile.Kind(PreviousPath) == DataFile.EntryKind.File && LoadPrevious())
        {
            Log.Warning("store: the previous generation " + Path.GetFileName(PreviousPath) + " is loaded in its place");
        }
    }

    /// <summary>Fills the entries from the previous generation; false (and empty) when it cannot be read whole.</summary>
    private bool LoadPrevious()
    {
        try
        {
            int skipped = Parse(DataFile.ReadAllBytes(PreviousPath, MaxFileBytes));
            if (skipped > 0)
            {
                Log.Warning("store: " + skipped + " damaged entries of " + PreviousPath + " were dropped");
            }
            // Written as the current file at the next flush.
            _version++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            _entries.Clear();
            Log.Warning("store: the previous generation " + PreviousPath + " cannot be read either (" + e.Message + "); starting empty");
            return false;
        }
    }

    /// <summary>Fills the entries; answers how many malformed ones were skipped.</summary>
    private int Parse(byte[] bytes)
    {
        // A byte-order mark, as some editors write, is no damage.
        ReadOnlyMemory<byte> text = bytes.AsSpan().StartsWith(Utf8Bom) ? bytes.AsMemory(Utf8Bom.Length) : bytes;
        text = Checked(text);
        using JsonDocument doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the file is not a JSON object");
        }
        int skipped = 0;
        foreach (JsonProperty member in doc.RootElement.EnumerateObject())
        {
            bool read;
            Entry entry;
            try
            {
                read = TryReadEntry(member.Value, out entry);
            }
            catch (InvalidOperationException)
            {
                // A text of bytes that are not UTF-8.
                read = false;
                entry = default;
            }
            if (read)
            {
                _entries[member.Name] = entry;
            }
            else
            {
                skipped++;
            }
        }
        return skipped;
    }

    /// <summary>
    /// The JSON after the checksum line, checked against it; a file without the line is taken as
    /// it stands. A comment opening the file is always the checksum line, so one damaged or
    /// cut short is damage, never an unchecked file.
    /// </summary>
    private static ReadOnlyMemory<byte> Checked(ReadOnlyMemory<byte> text)
    {
        ReadOnlySpan<byte> span = text.Span;
        if (!span.StartsWith("//"u8))
        {
            return text;
        }
        if (span.Length < ChecksumLineLength || !span.StartsWith(ChecksumPrefix) || span[ChecksumLineLength - 1] != (byte)'\n')
        {
            throw new JsonException("the checksum line is damaged");
        }
        Span<byte> expected = stackalloc byte[SHA256.HashSizeInBytes];
        if (Convert.FromHexString(span.Slice(ChecksumPrefix.Length, ChecksumHexLength), expected, out _, out int written) != System.Buffers.OperationStatus.Done
            || written != expected.Length)
        {
            throw new JsonException("the checksum line is damaged");
        }
        ReadOnlyMemory<byte> json = text[ChecksumLineLength..];
        Span<byte> actual = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(json.Span, actual);
        if (!actual.SequenceEqual(expected))
        {
            throw new JsonException("the checksum does not match the content");
        }
        return json;
    }

    private static bool TryReadEntry(JsonElement value, out Entry entry)
    {
        entry = default;
        if (value.ValueKind != JsonValueKind.Object)
        {
            return false;
        }
        int count = 0;
        foreach (JsonProperty p in value.EnumerateObject())
        {
            count++;
            JsonElement v = p.Value;
            switch (p.Name)
            {
                case IntMember when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                    entry = new Entry(Kind.Int, i, 0f, null);
                    break;
                case FloatMember when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f):
                    entry = new Entry(Kind.Float, 0, f, null);
                    break;
                case FloatMember when v.ValueKind == JsonValueKind.String
                    && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float named):
                    entry = new Entry(Kind.Float, 0, named, null);
                    break;
                case TextMember when v.ValueKind == JsonValueKind.String:
                    entry = new Entry(Kind.Text, 0, 0f, v.GetString());
                    break;
                default:
                    return false;
            }
        }
        return count == 1;
    }

    private void SetAside(string reason, bool move) => SetAside(FilePath, reason, move);

    private void SetAside(string path, string reason, bool move)
    {
        // A store set aside when it opened starts empty; a copy leaves it as it is.
        try
        {
            string target;
            if (move)
            {
                target = DataFile.SetAside(path);
            }
            else
            {
                target = DataFile.AsideName(path);
                File.Copy(path, target);
            }
            Log.Warning("store: " + path + " " + reason + "; set aside as " + Path.GetFileName(target)
                + (move && path == FilePath ? ", starting empty" : string.Empty));
            NoteSetAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("store: " + path + " " + reason + " and cannot be set aside: " + e.Message);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The file's text as it would be written now (for diagnostics).</summary>
    internal string ToJson()
    {
        Snapshot snapshot;
        lock (_gate)
        {
            snapshot = TakeSnapshot();
        }
        using var stream = new MemoryStream();
        WriteJson(stream, snapshot.Entries);
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
