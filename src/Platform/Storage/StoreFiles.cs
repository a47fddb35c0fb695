namespace Platform;

/// <summary>
/// A store's files on disk: the file, the write in progress (<c>file.tmp</c>) and the previous
/// generation (<c>file.prev</c>). Every write carries a generation number above any seen. The file
/// in place is the truth whenever it is whole, whatever its number says against <c>.prev</c> (a
/// backup put back, a file of an earlier release, which counts as generation 0); a whole
/// <c>.tmp</c> numbered at least as high is the last write, cut short before it was put in place,
/// and is put in place; <c>.prev</c> serves only where the file is missing or not whole. Numbers, never
/// the files' times (a clock set back would lie), say which is newer. A write goes to <c>.tmp</c>,
/// flushed to disk, and is then put in place (<see cref="PutInPlace"/>); where the file cannot be
/// replaced, the newest write stays the <c>.tmp</c> (loaded by its number at the next opening),
/// later writes replacing it through <c>file.next</c> in one rename. What stands in a file's
/// place and is no regular file, and a file that is damaged, is set aside as
/// <c>.damaged-&lt;time&gt;</c> and told; a <c>.tmp</c> that is not whole (or has no checksum to
/// show it is) is what a crash before its flush leaves: no damage, it is dropped. The file holding
/// the only copy of the generation loaded is never deleted. Not thread-safe: the store calls it
/// under its file lock, and opens it before any other thread knows it.
/// </summary>
internal sealed class StoreFiles
{
    private enum Role
    {
        Temp,
        File,
        Previous,
        Next,
    }

    private sealed record Candidate(Role Role, string Path, StoreFormat.Contents Contents)
    {
        public long Generation => Contents.Generation;
    }

    private readonly Action<string> _setAside;
    private readonly MemoryStream _body = new();

    // The highest generation seen on disk or written: the next write is one above.
    private long _generation;

    // The .tmp holds the newest generation on disk and could not be put in place.
    private bool _tempHeld;
    private bool _toldRotate;
    private int _setAsideCount;
    private volatile bool _closed;

    /// <param name="filePath">The store's file (a full path).</param>
    /// <param name="setAside">Told the original's path of every file set aside.</param>
    public StoreFiles(string filePath, Action<string> setAside)
    {
        FilePath = filePath;
        TempPath = filePath + ".tmp";
        PreviousPath = filePath + ".prev";
        NextPath = filePath + ".next";
        _setAside = setAside;
    }

    public string FilePath { get; }

    public string TempPath { get; }

    public string PreviousPath { get; }

    /// <summary>Where a write goes while the .tmp holds the newest generation (the file cannot be replaced): it replaces the .tmp once whole.</summary>
    public string NextPath { get; }

    /// <summary>
    /// The store is closed: no write is made after it, and one under way stops before it touches
    /// the files in place (they may be the next run's, or their folder gone).
    /// </summary>
    public bool Closed
    {
        get => _closed;
        set => _closed = value;
    }

    /// <summary>Runs with the path written just before it is put in place (tests simulate a crash or a failure there).</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>Runs before every rename of the store's files (tests make one fail, as on a file that cannot be replaced).</summary>
    internal Action<string, string>? BeforeRename { get; set; }

    /// <summary>
    /// Fills the entries from the file in place, or the write or generation that stands for it;
    /// answers whether they must be written (the file in place does not hold them, or held damaged entries).
    /// </summary>
    public bool Load(Dictionary<string, StoreEntry> entries)
    {
        Candidate? next = Read(Role.Next);
        Candidate? temp = AdoptNext(next, Read(Role.Temp));
        Candidate? file = Read(Role.File);
        Candidate? previous = Read(Role.Previous);
        foreach (Candidate? seen in (ReadOnlySpan<Candidate?>)[next, temp, file, previous])
        {
            _generation = Math.Max(_generation, seen?.Generation ?? 0);
        }

        // Among equal numbers (an earlier release's files, all 0) the .tmp is the last write tried:
        // every write drops a leftover .tmp first.
        Candidate? loaded = file != null
            ? (temp != null && temp.Generation >= file.Generation ? temp : file)
            : (temp != null && (previous == null || temp.Generation >= previous.Generation) ? temp : previous);
        if (loaded?.Role != Role.Temp && DataFile.Kind(TempPath) == DataFile.EntryKind.File)
        {
            Log.Info("store: dropping an unfinished or older write " + TempPath);
            TryDelete(TempPath);
        }

        if (loaded == null)
        {
            if (_setAsideCount > 0)
            {
                Log.Info("store: no whole generation of " + FilePath + " is left; starting empty");
            }

            return false;
        }

        foreach ((string key, StoreEntry entry) in loaded.Contents.Entries)
        {
            entries[key] = entry;
        }

        bool write = loaded.Contents.Skipped > 0;
        if (write)
        {
            // A copy of the original for inspection; the good entries are written back.
            CopyAside(loaded.Path, loaded.Contents.Skipped + " damaged entries were dropped");
        }

        switch (loaded.Role)
        {
            case Role.Previous:
                Log.Warning("store: " + FilePath + " is missing or damaged; the previous generation " + Path.GetFileName(PreviousPath) + " is loaded");
                return true;
            case Role.Temp:
                // A crash after the write was flushed and before it was put in place: it is finished now.
                string what = "store: a complete newer write was left " + (file == null ? "where " + FilePath + " is missing or damaged" : "beside " + FilePath)
                    + "; " + Path.GetFileName(TempPath) + " is loaded";
                if (PutInPlace(out string? why))
                {
                    Log.Info(what + " and put in its place");
                    return write;
                }

                Log.Warning(what + " but cannot be put in its place (" + why + "); it stays, loaded by its number at the next start");
                return true;
            default:
                if (previous != null && previous.Generation > file!.Generation)
                {
                    // Not a write that failed: a file put there from outside, which the player meant.
                    Log.Info("store: " + FilePath + " (" + Numbered(file) + ") is older than " + Path.GetFileName(PreviousPath) + " (" + Numbered(previous)
                        + "), as a backup put back or an earlier release leaves it; the file in place is loaded and the next write is numbered above both");
                }

                return write;
        }
    }

    /// <summary>
    /// Writes the entries as a new generation and puts it in place. Null once it is in place;
    /// else what went wrong, with <paramref name="onDisk"/> true where the write is kept all the
    /// same (as the .tmp, loaded by its number at the next opening).
    /// </summary>
    public string? Write(StoreSnapshot snapshot, out bool onDisk)
    {
        onDisk = false;
        if (_generation >= StoreFormat.MaxGeneration)
        {
            return "the generation count of " + Path.GetFileName(FilePath) + " is at its end";
        }

        // The .tmp left holding the newest generation goes in place first: it is never dropped.
        if (_tempHeld && !PutInPlace(out string? held))
        {
            return WriteBeside(snapshot, held, out onDisk);
        }

        if (WriteNew(TempPath, snapshot) is { } failed)
        {
            return failed;
        }

        // A write that outlived the close: the .tmp is whole, and the next opening finds it by its number.
        if (_closed)
        {
            return "the store was closed during the write";
        }

        onDisk = true;
        return PutInPlace(out string? why) ? null : Held(why);
    }

    /// <summary>The file cannot be replaced and the .tmp holds the newest generation: the new one replaces the .tmp, whole or not at all.</summary>
    private string WriteBeside(StoreSnapshot snapshot, string? why, out bool onDisk)
    {
        onDisk = false;
        if (WriteNew(NextPath, snapshot) is { } failed)
        {
            return failed;
        }

        if (_closed)
        {
            return "the store was closed during the write";
        }

        if (TryRename(NextPath, TempPath) is { } notRenamed)
        {
            TryDelete(NextPath);
            return notRenamed;
        }

        FolderSync.Flush(Path.GetDirectoryName(FilePath)!);
        onDisk = true;
        return Held(why);
    }

    private string Held(string? why) =>
        FilePath + " cannot be replaced (" + why + "); the newest generation is kept as " + Path.GetFileName(TempPath) + ", loaded at the next start";

    /// <summary>Writes the next generation to a fresh file at the path, flushed to disk; null when done, else why not (nothing is left there then).</summary>
    private string? WriteNew(string path, StoreSnapshot snapshot)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);

            // A file left by a write that failed is dropped; the new one is made afresh, never through a link.
            if (ClearForeign(path) == DataFile.EntryKind.File)
            {
                File.Delete(path);
            }

            using (FileStream stream = DataFile.CreateNew(path))
            {
                StoreFormat.Write(stream, _body, snapshot.Entries, _generation + 1);
                stream.Flush(flushToDisk: true);
            }

            _generation++;
            BeforeReplace?.Invoke(path);
            return null;
        }
        catch (Exception e)
        {
            // Whatever it was, it is told; a file not flushed whole holds nothing to keep. A folder
            // under the name is set aside by the next write, never deleted.
            if (DataFile.Kind(path) == DataFile.EntryKind.File)
            {
                TryDelete(path);
            }

            return e is IOException or UnauthorizedAccessException ? e.Message : e.GetType().Name + ": " + e.Message;
        }
    }

    /// <summary>
    /// Puts the whole .tmp in place: the file becomes the previous generation and the .tmp the
    /// file. When the previous generation's place cannot take the file (a folder, a locked file),
    /// the .tmp replaces the file in one rename: kept, only without a previous generation. When the
    /// file cannot be replaced (immutable), the .tmp stays, holding the newest generation: false then.
    /// </summary>
    private bool PutInPlace(out string? why)
    {
        string folder = Path.GetDirectoryName(FilePath)!;
        if (ClearForeign(FilePath) == DataFile.EntryKind.File && TryRename(FilePath, PreviousPath) is { } failed && !_toldRotate)
        {
            Log.Warning("store: cannot keep the previous generation " + PreviousPath + ": " + failed);
            _toldRotate = true;
        }

        why = TryRename(TempPath, FilePath);
        _tempHeld = why != null;

        // Either way the folder's entries are flushed: a .tmp that stays holds the newest generation.
        FolderSync.Flush(folder);
        return why == null;
    }

    /// <summary>
    /// A write beside a held .tmp cut short before it replaced it: whole and newer than the .tmp,
    /// it is the .tmp now; else it is dropped. Answers the .tmp's candidate then.
    /// </summary>
    private Candidate? AdoptNext(Candidate? next, Candidate? temp)
    {
        if (next != null && (temp == null || next.Generation > temp.Generation))
        {
            if (TryRename(NextPath, TempPath) is { } failed)
            {
                Log.Warning("store: a complete newer write " + NextPath + " cannot be made the " + Path.GetFileName(TempPath) + ": " + failed);
                return temp;
            }

            return next with { Role = Role.Temp, Path = TempPath };
        }

        if (DataFile.Kind(NextPath) == DataFile.EntryKind.File)
        {
            Log.Info("store: dropping an unfinished or older write " + NextPath);
            TryDelete(NextPath);
        }

        return temp;
    }

    private static string Numbered(Candidate candidate) =>
        candidate.Contents.Checked && candidate.Generation > 0 ? "generation " + candidate.Generation : "no generation number";

    /// <summary>One of the files, read and checked once; null when it holds no whole generation (set aside or dropped).</summary>
    private Candidate? Read(Role role)
    {
        string path = role switch
        {
            Role.Temp => TempPath,
            Role.File => FilePath,
            Role.Next => NextPath,
            _ => PreviousPath,
        };
        bool write = role is Role.Temp or Role.Next;
        if (ClearForeign(path) != DataFile.EntryKind.File)
        {
            return null;
        }

        string damage;
        try
        {
            if (StoreFormat.TryRead(DataFile.ReadAllBytes(path, KeyValueStore.MaxFileBytes), out StoreFormat.Contents contents, out damage)
                && (!write || contents.Checked))
            {
                return new Candidate(role, path, contents);
            }

            damage = "is damaged (" + damage + ")";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            damage = e is RefusedFileException refused ? refused.Reason : "cannot be read (" + e.Message + ")";
        }

        // A write not shown whole is an unfinished one, no damage: it is dropped.
        if (!write)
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
