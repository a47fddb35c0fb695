using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Platform;

/// <summary>
/// A persistent key-value store of integers, floats and texts in one JSON file. Writes stay in
/// memory until <see cref="FlushIfDirty"/> (called once at the end of every frame) replaces the
/// file atomically: a temporary file is written and flushed to disk, the file it replaces is
/// renamed to the previous generation (".prev"), the temporary file is renamed into place and
/// the folder is flushed, so a crash leaves the old or the new file, never half of one. A file
/// that cannot be read is set aside under a new name and the previous generation is loaded in
/// its place (the store starts empty only when there is none), so damage to the whole file loses
/// at most the last write. The first line of the file is a comment with the checksum of the rest,
/// so damage inside a value (a flipped byte that still parses) is found too; a file without that
/// line, as older versions wrote, loads unchecked.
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

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private bool _dirty;
    private bool _lastWriteFailed;
    private bool _lastRotateFailed;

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
                return _dirty;
            }
        }
    }

    /// <summary>
    /// Raised (with the reason) when a write fails after the last one succeeded: once per run of
    /// failures, as the log line. Raised under the store's lock; a handler only takes note.
    /// </summary>
    public event Action<string>? WriteFailed;

    /// <summary>Runs with the temporary file's path just before the rename (tests simulate a crash there).</summary>
    internal Action<string>? BeforeReplace { get; set; }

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
                _dirty = true;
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
                _dirty = true;
            }
        }
    }

    /// <summary>Replaces the file when anything was written; answers whether the file is up to date.</summary>
    public bool FlushIfDirty()
    {
        lock (_gate)
        {
            return !_dirty || WriteFile();
        }
    }

    /// <summary>Replaces the file now, written or not; answers whether it succeeded.</summary>
    public bool Save()
    {
        lock (_gate)
        {
            return WriteFile();
        }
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
            _dirty = true;
        }
    }

    private string TempPath => FilePath + ".tmp";

    /// <summary>The generation before the file's current one, kept for a file damaged as a whole.</summary>
    public string PreviousPath => FilePath + ".prev";

    private bool WriteFile()
    {
        // A folder in the place of a file fails every write until it is moved; one try after that.
        return TryWrite(out Exception? failed) || (SetAsideBlockingFolders() && TryWrite(out failed)) || Failed(failed!);
    }

    private bool TryWrite(out Exception? failed)
    {
        string temp = TempPath;
        failed = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                WriteChecked(stream);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp);

            // Only a complete, flushed new file turns the current one into the previous generation.
            bool rotated = !File.Exists(FilePath) || Rotate();
            File.Move(temp, FilePath, overwrite: !rotated);
            FolderSync.Flush(Path.GetDirectoryName(FilePath)!);
            _dirty = false;
            if (_lastWriteFailed)
            {
                Log.Info("store: " + FilePath + " written again");
                _lastWriteFailed = false;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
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

    /// <summary>Moves folders standing where the file or its temporary file go; answers whether one was moved.</summary>
    private bool SetAsideBlockingFolders()
    {
        bool moved = false;
        foreach (string path in (ReadOnlySpan<string>)[FilePath, TempPath])
        {
            if (!Directory.Exists(path))
            {
                continue;
            }
            string target = AsideName(path);
            try
            {
                Directory.Move(path, target);
                Log.Warning("store: the folder " + path + " stood where the store's file goes; set aside as " + Path.GetFileName(target));
                moved = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("store: the folder " + path + " stands where the store's file goes and cannot be set aside: " + e.Message);
            }
        }
        return moved;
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
            File.Move(FilePath, PreviousPath, overwrite: true);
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
    private void WriteChecked(Stream stream)
    {
        using var body = new MemoryStream();
        WriteJson(body);
        ReadOnlySpan<byte> json = body.GetBuffer().AsSpan(0, (int)body.Length);
        stream.Write(ChecksumPrefix);
        stream.Write(Encoding.ASCII.GetBytes(Convert.ToHexStringLower(SHA256.HashData(json))));
        stream.WriteByte((byte)'\n');
        stream.Write(json);
    }

    private void WriteJson(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        var keys = new List<string>(_entries.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (string key in keys)
        {
            Entry e = _entries[key];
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
        // The file whose place a folder took is lost, but its previous generation can serve.
        SetAsideBlockingFolders();
        // A temporary file is what a crash before the renames leaves; the files in place are intact.
        if (File.Exists(TempPath))
        {
            Log.Info("store: dropping an unfinished write " + TempPath);
            TryDelete(TempPath);
        }
        if (!File.Exists(FilePath))
        {
            // A crash between the two renames leaves only the previous generation.
            if (File.Exists(PreviousPath) && LoadPrevious())
            {
                Log.Warning("store: " + FilePath + " is missing; the previous generation is loaded");
            }
            return;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside("cannot be read (" + e.Message + ")", move: true);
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
            _dirty = true;
        }
    }

    private void LoadPreviousAfterDamage()
    {
        if (File.Exists(PreviousPath) && LoadPrevious())
        {
            Log.Warning("store: the previous generation " + Path.GetFileName(PreviousPath) + " is loaded in its place");
        }
    }

    /// <summary>Fills the entries from the previous generation; false (and empty) when it cannot be read whole.</summary>
    private bool LoadPrevious()
    {
        try
        {
            int skipped = Parse(File.ReadAllBytes(PreviousPath));
            if (skipped > 0)
            {
                Log.Warning("store: " + skipped + " damaged entries of " + PreviousPath + " were dropped");
            }
            // Written as the current file at the next flush.
            _dirty = true;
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

    private void SetAside(string reason, bool move)
    {
        string target = AsideName(FilePath);
        try
        {
            if (move)
            {
                File.Move(FilePath, target);
            }
            else
            {
                File.Copy(FilePath, target);
            }
            Log.Warning("store: " + FilePath + " " + reason + "; set aside as " + Path.GetFileName(target)
                + (move ? ", starting empty" : string.Empty));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("store: " + FilePath + " " + reason + " and cannot be set aside: " + e.Message);
        }
    }

    /// <summary>A free name beside the file for a damaged copy: ".damaged-" and the time.</summary>
    private static string AsideName(string path)
    {
        string stamp = Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + ".damaged-" + stamp;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        return target;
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
        lock (_gate)
        {
            using var stream = new MemoryStream();
            WriteJson(stream);
            return Encoding.UTF8.GetString(stream.ToArray());
        }
    }
}
