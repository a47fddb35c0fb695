namespace Platform;

/// <summary>
/// A store's files on disk: the file, the write in progress (<c>file.tmp</c>) and the previous
/// generation (<c>file.prev</c>). Every write carries a generation number above any seen, so the
/// newest of them is known by its number, never by the files' times (a clock set back would lie):
/// opening reads each of the three once and loads the newest one that is whole. A write goes to
/// <c>.tmp</c>, flushed to disk, and is then put in place (<see cref="PutInPlace"/>). What stands in
/// a file's place and is no regular file, and a file that is damaged, is set aside as
/// <c>.damaged-&lt;time&gt;</c> and told; a <c>.tmp</c> that is not whole (or has no checksum to show
/// it is) is what a crash before its flush leaves: no damage, it is dropped. The file holding the
/// only copy of the generation loaded is never deleted. Not thread-safe: the store calls it under
/// its file lock, and opens it before any other thread knows it.
/// </summary>
internal sealed class StoreFiles
{
    // Among files of one generation the .tmp counts as the newest (every write drops a leftover
    // .tmp first, so a whole one is the last write tried), then the file, then .prev.
    private enum Role
    {
        Temp,
        File,
        Previous,
    }

    private enum Placed
    {
        File,
        Previous,
        Held,
    }

    private sealed record Candidate(Role Role, string Path, StoreFormat.Contents Contents);

    private readonly Action<string> _setAside;
    private readonly MemoryStream _body = new();

    // The highest generation seen on disk or written: the next write is one above.
    private long _generation;

    // The .tmp holds the newest generation on disk and could not be put in place.
    private bool _tempHeld;

    // .prev holds a newer generation than the file in place (the file could not be replaced):
    // the next write replaces the file and keeps .prev.
    private bool _previousNewer;
    private bool _toldRotate;
    private bool _toldReplace;
    private int _setAsideCount;
    private volatile bool _closed;

    /// <param name="filePath">The store's file (a full path).</param>
    /// <param name="setAside">Told the original's path of every file set aside.</param>
    public StoreFiles(string filePath, Action<string> setAside)
    {
        FilePath = filePath;
        TempPath = filePath + ".tmp";
        PreviousPath = filePath + ".prev";
        _setAside = setAside;
    }

    public string FilePath { get; }

    public string TempPath { get; }

    public string PreviousPath { get; }

    /// <summary>
    /// The store is closed: no write is made after it, and one under way stops before it touches
    /// the files in place (they may be the next run's, or their folder gone).
    /// </summary>
    public bool Closed
    {
        get => _closed;
        set => _closed = value;
    }

    /// <summary>Runs with the temporary file's path just before it is put in place (tests simulate a crash there).</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>Runs before every rename of the store's files (tests make one fail, as on a file that cannot be replaced).</summary>
    internal Action<string, string>? BeforeRename { get; set; }

    /// <summary>
    /// Fills the entries from the newest whole generation on disk; answers whether they must be
    /// written (the file in place does not hold them, or held damaged entries).
    /// </summary>
    public bool Load(Dictionary<string, StoreEntry> entries)
    {
        Candidate? temp = Read(Role.Temp);
        Candidate? file = Read(Role.File);
        Candidate? previous = Read(Role.Previous);
        Candidate? newest = null;
        foreach (Candidate? candidate in (ReadOnlySpan<Candidate?>)[temp, file, previous])
        {
            if (candidate != null)
            {
                _generation = Math.Max(_generation, candidate.Contents.Generation);
                if (newest == null || candidate.Contents.Generation > newest.Contents.Generation)
                {
                    newest = candidate;
                }
            }
        }

        _previousNewer = previous != null && file != null && previous.Contents.Generation > file.Contents.Generation;
        if (newest?.Role != Role.Temp && DataFile.Kind(TempPath) == DataFile.EntryKind.File)
        {
            Log.Info("store: dropping an unfinished or older write " + TempPath);
            TryDelete(TempPath);
        }

        if (newest == null)
        {
            if (_setAsideCount > 0)
            {
                Log.Info("store: no whole generation of " + FilePath + " is left; starting empty");
            }

            return false;
        }

        foreach ((string key, StoreEntry entry) in newest.Contents.Entries)
        {
            entries[key] = entry;
        }

        bool write = newest.Contents.Skipped > 0;
        if (write)
        {
            // A copy of the original for inspection; the good entries are written back.
            CopyAside(newest.Path, newest.Contents.Skipped + " damaged entries were dropped");
        }

        if (newest.Role == Role.Previous)
        {
            string why = file == null ? " is missing or damaged" : " holds an older generation (it could not be replaced)";
            Log.Warning("store: " + FilePath + why + "; the previous generation " + Path.GetFileName(PreviousPath) + " is loaded");
            return true;
        }

        if (newest.Role == Role.Temp)
        {
            // A crash after the write was flushed and before it was put in place: it is finished now.
            string what = "store: a complete newer write was left " + (file == null ? "where " + FilePath + " is missing or damaged" : "beside " + FilePath)
                + "; " + Path.GetFileName(TempPath) + " is loaded";
            Placed placed = PutInPlace(out string? why);
            if (placed == Placed.File)
            {
                Log.Info(what + " and put in its place");
                return write;
            }

            Log.Warning(what + " but cannot be put in its place" + (placed == Placed.Previous ? "; kept as " + Path.GetFileName(PreviousPath) : ": " + why));
            return true;
        }

        return write;
    }

    /// <summary>Writes the entries as a new generation and puts it in place; null once it is on disk, else why not.</summary>
    public string? Write(StoreSnapshot snapshot)
    {
        // The .tmp left holding the newest generation goes in place first: it is never dropped.
        if (_tempHeld && PutInPlace(out string? held) == Placed.Held)
        {
            return "the newest generation stays in " + Path.GetFileName(TempPath) + ": " + held;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);

            // A file left by a write that failed is dropped; the new one is made afresh, never through a link.
            if (ClearForeign(TempPath) == DataFile.EntryKind.File)
            {
                File.Delete(TempPath);
            }

            using (FileStream stream = DataFile.CreateNew(TempPath))
            {
                StoreFormat.Write(stream, _body, snapshot.Entries, _generation + 1);
                stream.Flush(flushToDisk: true);
            }

            _generation++;
            BeforeReplace?.Invoke(TempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not flushed whole, so nothing to keep; a folder under the name is set aside by the next write, never deleted.
            if (DataFile.Kind(TempPath) == DataFile.EntryKind.File)
            {
                TryDelete(TempPath);
            }

            return e.Message;
        }

        // A write that outlived the close: the .tmp is whole, and the next opening finds it by its number.
        if (_closed)
        {
            return "the store was closed during the write";
        }

        return PutInPlace(out string? why) == Placed.Held ? why : null;
    }

    /// <summary>
    /// Puts the whole .tmp in place: the file becomes the previous generation and the .tmp the file
    /// (unless .prev is the newer of the two: then the .tmp replaces the file). When the previous
    /// generation's place cannot take the file (a folder, a locked file), the .tmp replaces the file
    /// in one rename: kept, only without a previous generation. When the file cannot be replaced
    /// (immutable), the .tmp becomes the previous generation, loaded by its number at the next
    /// opening. Else it stays the .tmp, put in place before the next write.
    /// </summary>
    private Placed PutInPlace(out string? why)
    {
        bool inPlace = ClearForeign(FilePath) == DataFile.EntryKind.File;
        bool rotated = false;
        if (inPlace && !_previousNewer)
        {
            string? failed = TryRename(FilePath, PreviousPath);
            rotated = failed == null;
            if (failed != null && !_toldRotate)
            {
                Log.Warning("store: cannot keep the previous generation " + PreviousPath + ": " + failed);
                _toldRotate = true;
            }
        }

        why = TryRename(TempPath, FilePath);
        if (why == null)
        {
            _tempHeld = false;
            _previousNewer = false;
            FolderSync.Flush(Path.GetDirectoryName(FilePath)!);
            return Placed.File;
        }

        if (TryRename(TempPath, PreviousPath) == null)
        {
            if (!_toldReplace)
            {
                Log.Warning("store: cannot replace " + FilePath + " (" + why + "); the newest generation is kept as " + Path.GetFileName(PreviousPath));
                _toldReplace = true;
            }

            _tempHeld = false;
            _previousNewer = inPlace && !rotated;
            FolderSync.Flush(Path.GetDirectoryName(FilePath)!);
            return Placed.Previous;
        }

        _tempHeld = true;
        return Placed.Held;
    }

    /// <summary>One of the three files, read and checked once; null when it holds no whole generation (set aside or dropped).</summary>
    private Candidate? Read(Role role)
    {
        string path = role switch
        {
            Role.Temp => TempPath,
            Role.File => FilePath,
            _ => PreviousPath,
        };
        if (ClearForeign(path) != DataFile.EntryKind.File)
        {
            return null;
        }

        string damage;
        try
        {
            if (StoreFormat.TryRead(DataFile.ReadAllBytes(path, KeyValueStore.MaxFileBytes), out StoreFormat.Contents contents, out damage)
                && (role != Role.Temp || contents.Checked))
            {
                return new Candidate(role, path, contents);
            }

            damage = "is damaged (" + damage + ")";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            damage = e is RefusedFileException refused ? refused.Reason : "cannot be read (" + e.Message + ")";
        }

        // A .tmp not shown whole is an unfinished write, no damage: it is dropped.
        if (role != Role.Temp)
        {
            SetAside(path, damage);
        }

        return null;
    }

    /// <summary>Sets aside what stands under the name and is no regular file (a folder, a link, a pipe, a device); answers what stands there then.</summary>
    private DataFile.EntryKind ClearForeign(string path)
    {
        DataFile.EntryKind kind = DataFile.Kind(path);
        if (kind is DataFile.EntryKind.Missing or DataFile.EntryKind.File)
        {
            return kind;
        }

        string what = kind switch
        {
            DataFile.EntryKind.Folder => "a folder",
            DataFile.EntryKind.Link => "a link",
            _ => "no regular file",
        };
        return SetAside(path, "is " + what + " where the store's file goes") ? DataFile.EntryKind.Missing : kind;
    }

    private bool SetAside(string path, string reason)
    {
        string target = DataFile.AsideName(path);
        if (TryRename(path, target) is { } failed)
        {
            Log.Error("store: " + path + " " + reason + " and cannot be set aside: " + failed);
            return false;
        }

        Log.Warning("store: " + path + " " + reason + "; set aside as " + Path.GetFileName(target));
        _setAsideCount++;
        _setAside(path);
        return true;
    }

    private void CopyAside(string path, string reason)
    {
        string target = DataFile.AsideName(path);
        if (Try(static s => File.Copy(s.path, s.target), (path, target)) is { } failed)
        {
            Log.Error("store: " + path + " " + reason + " and cannot be copied aside: " + failed);
            return;
        }

        Log.Warning("store: " + path + " " + reason + "; the original is copied aside as " + Path.GetFileName(target));
        _setAside(path);
    }

    /// <summary>Renames the entry itself (a link as itself), replacing what stands at the target; null when done, else why not.</summary>
    private string? TryRename(string from, string to) => Try(static s =>
    {
        s.self.BeforeRename?.Invoke(s.from, s.to);
        DataFile.Rename(s.from, s.to);
    }, (self: this, from, to));

    private static void TryDelete(string path) => Try(static p => File.Delete(p), path);

    /// <summary>A step on the files that may fail; null when done, else the reason.</summary>
    private static string? Try<T>(Action<T> step, T state)
    {
        try
        {
            step(state);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
