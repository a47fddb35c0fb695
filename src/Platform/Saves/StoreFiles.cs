using System.Globalization;
using Platform.Logging;
using Platform.Storage;

namespace Platform.Saves;

/// <summary>
/// A store's files on disk: the file, the write in progress (<c>file.tmp</c>) and the previous
/// generation (<c>file.prev</c>). Every write carries a generation number one above the one loaded
/// or last written (at the end of the count, the same: see <see cref="StoreLoad"/>). The file in
/// place is the truth whenever it is whole, whatever its number says against <c>.prev</c> (a backup
/// put back, a file of an earlier release, which counts as generation 0; a newer <c>.prev</c> is
/// then kept under a name of its own, its generation in it, <c>file.newer-49</c>, never replacing
/// one kept before, <c>file.newer-prev</c> of an earlier release included); a whole <c>.tmp</c> (or
/// <c>.next</c>) numbered at least as high is the last write, cut short before it was put in place,
/// and is put in place; <c>.prev</c> serves only where the file is missing or not whole. Numbers,
/// never the files' times (a clock set back would lie), say which is newer. A start reads every
/// file once, changing nothing; <see cref="StoreLoad.Decide"/> decides from what they held; then
/// the decision is carried out, each step on a name only while it stands for the entry that was
/// read (its device and inode): one that changed meanwhile is left as it is, as is everything
/// after it, and no write follows. A write goes to <c>.tmp</c>, flushed to disk, and is then put in
/// place (<see cref="PutInPlace"/>); where the file cannot be replaced, the newest write stays the
/// <c>.tmp</c> (loaded by its number at the next opening), later writes replacing it through
/// <c>file.next</c> in one rename. What stands in a file's place and is no regular file, and a file
/// that is damaged, is set aside as <c>.damaged-&lt;time&gt;</c> and told; a <c>.tmp</c> that is
/// not whole (or has no checksum to show it is) is what a crash before its flush leaves: no damage,
/// it is dropped. A file whose read fails is neither: it is left as it is and no write follows, as
/// where a newer <c>.prev</c> cannot be kept. The file holding the only copy of the generation
/// loaded is never deleted. Not thread-safe: the store calls it under its file lock, and opens it
/// before any other thread knows it.
/// </summary>
internal sealed class StoreFiles
{
    /// <summary>What one file held (the entry read, looked at before its read): its contents when whole, else why not.</summary>
    private sealed record Candidate(string Path, DataFile.Entry Entry, StoreLoad.Seen Seen, StoreFormat.Contents? Contents, string Why);

    private readonly Action<string> _setAside;
    private readonly MemoryStream _body = new();

    // The generation loaded or last written: the next write is one above.
    private long _generation;

    // The .tmp holds the newest generation on disk and could not be put in place.
    private bool _tempHeld;

    // Why no write may be made (a store file stands that could not be read); null when writes go on.
    private string? _blocked;

    // While a start carries out its decision: the entry each of the store's names stood for when
    // it was read, moved along by the start's own steps. Null after the start.
    private Dictionary<string, DataFile.Entry>? _seen;

    // The first name found standing for another entry than the one read: the start acts no more.
    private string? _changed;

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

    /// <summary>Reads a store file whole (tests make a read fail, as without the right to read it or on an I/O error).</summary>
    internal Func<string, byte[]> ReadBytes { get; set; } = static path => DataFile.ReadAllBytes(path, KeyValueStore.MaxFileBytes);

    /// <summary>Flushes the folder's entries to disk: null when done, else why not (tests make it fail).</summary>
    internal Func<string, string?> SyncFolder { get; set; } = FolderSync.Flush;

    /// <summary>
    /// Fills the entries from the file in place, or the write or generation that stands for it
    /// (decided by <see cref="StoreLoad.Decide"/> from what each file held, then carried out here);
    /// answers whether they must be written (the file in place does not hold them, or held damaged entries).
    /// </summary>
    public bool Load(Dictionary<string, StoreEntry> entries)
    {
        var read = new Dictionary<StoreLoad.Slot, Candidate>();
        foreach (StoreLoad.Slot slot in (ReadOnlySpan<StoreLoad.Slot>)[StoreLoad.Slot.Next, StoreLoad.Slot.Temp, StoreLoad.Slot.File, StoreLoad.Slot.Previous])
        {
            read[slot] = Read(slot);
        }

        StoreLoad plan = StoreLoad.Decide(read[StoreLoad.Slot.Next].Seen, read[StoreLoad.Slot.Temp].Seen, read[StoreLoad.Slot.File].Seen, read[StoreLoad.Slot.Previous].Seen);
        _generation = plan.Generation;
        Candidate? loaded = plan.Loads == StoreLoad.Slot.None ? null : read[plan.Loads];
        foreach ((string key, StoreEntry entry) in loaded?.Contents!.Entries ?? [])
        {
            entries[key] = entry;
        }

        if (plan.Blocked)
        {
            // Left as they are, so that the player can mend the rights and start again with nothing lost.
            string what = string.Join("; ", plan.Unreadable.Select(slot => read[slot].Path + " " + read[slot].Why));
            Hold(what + ": a store file that cannot be read is left as it is, and nothing is saved while it stands", "mend it and start again", loaded);
            return false;
        }

        _seen = read.Values.ToDictionary(candidate => candidate.Path, candidate => candidate.Entry);
        try
        {
            bool write = CarryOut(plan, read, loaded);
            if (_changed != null)
            {
                Hold(_changed + " is no longer the entry read there (another program replaced it meanwhile); it is left as it is, and nothing is saved while it stands",
                    "start again", loaded);
                return false;
            }

            return _blocked == null && write;
        }
        finally
        {
            _seen = null;
        }
    }

    /// <summary>No write is made this run: the line says why, what to do about it, and what loaded.</summary>
    private void Hold(string why, string remedy, Candidate? loaded)
    {
        _blocked = why;
        Log.Error("store: " + why + " (" + remedy + "); " + (loaded == null ? "the game starts empty" : Path.GetFileName(loaded.Path) + " is loaded"));
    }

    /// <summary>The start's decision carried out, step by step; it stops at a name that changed since it was read (<see cref="_changed"/>).</summary>
    private bool CarryOut(StoreLoad plan, Dictionary<StoreLoad.Slot, Candidate> read, Candidate? loaded)
    {
        // Nothing is acted on when a name changed while the files were read; each step looks again.
        foreach (Candidate candidate in read.Values)
        {
            Still(candidate.Path);
        }

        if (_changed != null)
        {
            return false;
        }

        foreach (StoreLoad.Slot slot in plan.SetAside)
        {
            SetAside(read[slot].Path, read[slot].Why);
        }

        foreach (StoreLoad.Slot slot in plan.Drop)
        {
            if (_changed == null)
            {
                Log.Info("store: dropping an unfinished or older write " + read[slot].Path);
                TryDelete(read[slot].Path);
            }
        }

        if (_changed != null)
        {
            return false;
        }

        if (loaded == null)
        {
            if (_setAsideCount > 0)
            {
                Log.Info("store: no whole generation of " + FilePath + " is left; starting empty");
            }

            return false;
        }

        bool write = loaded.Contents!.Skipped > 0;
        if (write && Still(loaded.Path))
        {
            // A copy of the original for inspection; the good entries are written back.
            CopyAside(loaded.Path, loaded.Contents.Skipped + " damaged entries were dropped");
        }

        // Before anything replaces it: a newer .prev is no older generation.
        if (_changed != null || (plan.KeepPrevious && !KeepNewerPrevious(loaded, read[StoreLoad.Slot.Previous])))
        {
            return false;
        }

        if (plan.PutInPlace)
        {
            // A crash after the write was flushed and before it was put in place: it is finished now.
            Candidate file = read[StoreLoad.Slot.File];
            string what = "store: a complete newer write was left " + (file.Seen.IsWhole ? "beside " + FilePath : "where " + FilePath + " is missing or damaged")
                + "; " + Path.GetFileName(loaded.Path) + " is loaded";
            bool placed = PutInPlace(loaded.Path, out string? why);
            string? notHeld = placed || plan.Loads != StoreLoad.Slot.Next || _changed != null ? null : TryRename(NextPath, TempPath);
            if (_changed != null)
            {
                return false;
            }

            if (SyncFolder(Folder) is { } unsynced)
            {
                Log.Warning("store: " + NotFlushed(unsynced));
            }

            if (placed)
            {
                Log.Info(what + " and put in its place");
                return write;
            }

            if (notHeld != null)
            {
                // Neither place takes it: it stays where it is, and no write replaces it.
                Hold("the newest write " + NextPath + " can be put neither in " + FilePath + "'s place (" + why + ") nor in " + TempPath + "'s (" + notHeld + ")"
                    + "; it stays, loaded by its number at the next start, and nothing is saved while it stands", "start again", loaded);
                return false;
            }

            _tempHeld = true;
            Log.Warning(what + " but cannot be put in its place (" + why + "); it stays, loaded by its number at the next start");
            return true;
        }

        if (plan.Loads == StoreLoad.Slot.Previous)
        {
            Log.Warning("store: " + FilePath + " is missing or damaged; the previous generation " + Path.GetFileName(PreviousPath) + " is loaded");
            return true;
        }

        return write;
    }

    /// <summary>
    /// Writes the entries as a new generation and puts it in place. Null once it is in place;
    /// else what went wrong, with <paramref name="onDisk"/> true where the write is kept all the
    /// same (as the .tmp, loaded by its number at the next opening).
    /// </summary>
    public string? Write(StoreSnapshot snapshot, out bool onDisk)
    {
        onDisk = false;
        if (_blocked != null)
        {
            return _blocked;
        }

        // The .tmp left holding the newest generation goes in place first: it is never dropped.
        if (_tempHeld && !PutInPlace(TempPath, out string? held))
        {
            return WriteBeside(snapshot, held, out onDisk);
        }

        if (WriteNew(TempPath, snapshot) is { } failed)
        {
            return failed;
        }

        if (_closed)
        {
            return Outlived(out onDisk);
        }

        bool placed = PutInPlace(TempPath, out string? why);
        string? unsynced = SyncFolder(Folder);
        onDisk = unsynced == null;
        return unsynced != null ? NotFlushed(unsynced) : placed ? null : Held(why);
    }

    private string Folder => Path.GetDirectoryName(FilePath)!;

    /// <summary>One above the last; at the end of the count the same, the newer of equal numbers being the write (see <see cref="StoreLoad"/>).</summary>
    private long NextGeneration => _generation < StoreFormat.MaxGeneration ? _generation + 1 : StoreFormat.MaxGeneration;

    /// <summary>
    /// A write that outlived the close: whole and flushed, it is what the next opening loads by its
    /// number, on disk once the folder's entries are.
    /// </summary>
    private string Outlived(out bool onDisk)
    {
        onDisk = SyncFolder(Folder) == null;
        return "the store was closed during the write";
    }

    private string NotFlushed(string why) => "the entries of " + Folder + " could not be flushed to disk (" + why + "); the write may not be kept";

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
            return Outlived(out onDisk);
        }

        if (TryRename(NextPath, TempPath) is { } notRenamed)
        {
            TryDelete(NextPath);
            return notRenamed;
        }

        string? unsynced = SyncFolder(Folder);
        onDisk = unsynced == null;
        return unsynced != null ? NotFlushed(unsynced) : Held(why);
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
                StoreFormat.Write(stream, _body, snapshot.Entries, NextGeneration);
                stream.Flush(flushToDisk: true);
            }

            _generation = NextGeneration;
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
    /// Puts a whole write (the .tmp, or a .next left by a kill) in place: the file becomes the
    /// previous generation and the write the file. When the previous generation's place cannot take
    /// the file (a folder, a locked file), the write replaces the file in one rename: kept, only
    /// without a previous generation. When the file cannot be replaced (immutable), the write stays
    /// where it is, holding the newest generation: false then, as when a name changed since the
    /// start read it. The caller flushes the folder's entries.
    /// </summary>
    private bool PutInPlace(string from, out string? why)
    {
        if (ClearForeign(FilePath) == DataFile.EntryKind.File && TryRename(FilePath, PreviousPath) is { } failed && _changed == null && !_toldRotate)
        {
            Log.Warning("store: cannot keep the previous generation " + PreviousPath + ": " + failed);
            _toldRotate = true;
        }

        why = _changed != null ? Moved : TryRename(from, FilePath);
        _tempHeld = why != null && from == TempPath && _changed == null;
        return why == null;
    }

    /// <summary>
    /// Moves a .prev newer than what loaded to a name of its own before anything replaces it; false
    /// when it cannot (then nothing is saved this run: writing would replace it).
    /// </summary>
    private bool KeepNewerPrevious(Candidate loaded, Candidate previous)
    {
        string kept = KeptName(previous.Seen.Generation);
        string newer = "the newer " + PreviousPath + " (" + Numbered(previous) + ")";
        if (TryRename(PreviousPath, kept) is { } failed)
        {
            if (_changed == null)
            {
                Hold(newer + " cannot be kept as " + Path.GetFileName(kept) + " (" + failed + "): it is left as it is, and nothing is saved while it stands",
                    "mend it and start again", loaded);
            }

            return false;
        }

        // Not a write that failed: a file put there from outside, which the player meant.
        Log.Info("store: " + newer + " is kept as " + Path.GetFileName(kept) + ": " + Path.GetFileName(loaded.Path) + " (" + Numbered(loaded)
            + ") is older, as a backup put back or an earlier release leaves it, and is loaded");
        return true;
    }

    /// <summary>
    /// A free name for a kept newer generation, its number in it (file.newer-49, then file.newer-49-2
    /// and on): never one kept before, nor an earlier release's file.newer-prev. The folder's lock
    /// keeps another copy of the game from taking it meanwhile.
    /// </summary>
    private string KeptName(long generation) =>
        DataFile.FreeName(FilePath + ".newer-" + generation.ToString(CultureInfo.InvariantCulture));

    private static string Numbered(Candidate candidate) =>
        candidate.Contents is { Checked: true } && candidate.Seen.Generation > 0 ? "generation " + candidate.Seen.Generation : "no generation number";

    /// <summary>One of the files, looked at and read once, with nothing changed.</summary>
    private Candidate Read(StoreLoad.Slot slot)
    {
        string path = slot switch
        {
            StoreLoad.Slot.Temp => TempPath,
            StoreLoad.Slot.File => FilePath,
            StoreLoad.Slot.Next => NextPath,
            _ => PreviousPath,
        };
        DataFile.Entry entry = DataFile.Look(path);
        if (entry.Kind == DataFile.EntryKind.Missing)
        {
            return new Candidate(path, entry, StoreLoad.Seen.Missing, null, string.Empty);
        }

        if (entry.Kind != DataFile.EntryKind.File)
        {
            return new Candidate(path, entry, new StoreLoad.Seen(StoreLoad.Held.Foreign), null, "is " + Foreign(entry.Kind) + " where the store's file goes");
        }

        try
        {
            bool write = slot is StoreLoad.Slot.Temp or StoreLoad.Slot.Next;
            if (StoreFormat.TryRead(ReadBytes(path), out StoreFormat.Contents contents, out string damage) && (!write || contents.Checked))
            {
                return new Candidate(path, entry, new StoreLoad.Seen(StoreLoad.Held.Whole, contents.Generation), contents, string.Empty);
            }

            // For a write, no damage: what a crash before its flush leaves.
            return new Candidate(path, entry, new StoreLoad.Seen(StoreLoad.Held.NotWhole), null, "is damaged (" + (damage.Length > 0 ? damage : "it has no checksum") + ")");
        }
        catch (FileNotFoundException)
        {
            return new Candidate(path, DataFile.Entry.Missing, StoreLoad.Seen.Missing, null, string.Empty);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not damage: what it holds is not known.
            string why = e is RefusedFileException refused ? refused.Reason
                : "cannot be read (" + (e.Message.StartsWith(path + ": ", StringComparison.Ordinal) ? e.Message[(path.Length + 2)..] : e.Message) + ")";
            return new Candidate(path, entry, new StoreLoad.Seen(StoreLoad.Held.Unreadable), null, why);
        }
    }

    private static string Foreign(DataFile.EntryKind kind) => kind switch
    {
        DataFile.EntryKind.Folder => "a folder",
        DataFile.EntryKind.Link => "a link",
        _ => "no regular file",
    };

    /// <summary>
    /// At a write, sets aside what stands under the name and is no regular file (a folder, a link, a
    /// pipe, a device); answers what stands there then. At a start its decision does that.
    /// </summary>
    private DataFile.EntryKind ClearForeign(string path)
    {
        DataFile.EntryKind kind = DataFile.Kind(path);
        if (_seen != null || kind is DataFile.EntryKind.Missing or DataFile.EntryKind.File)
        {
            return kind;
        }

        return SetAside(path, "is " + Foreign(kind) + " where the store's file goes") ? DataFile.EntryKind.Missing : kind;
    }

    private bool SetAside(string path, string reason)
    {
        string target = DataFile.AsideName(path);
        if (TryRename(path, target) is { } failed)
        {
            if (_changed == null)
            {
                Log.Error("store: " + path + " " + reason + " and cannot be set aside: " + failed);
            }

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

    private const string Moved = "it changed since it was read";

    /// <summary>
    /// Whether the name stands for the entry the start read there (always, after the start); the
    /// first one found not to is <see cref="_changed"/>, and no name is acted on after it.
    /// </summary>
    private bool Still(string path)
    {
        if (_seen == null || !_seen.TryGetValue(path, out DataFile.Entry seen))
        {
            return true;
        }

        if (_changed == null && DataFile.Look(path).Is(seen))
        {
            return true;
        }

        _changed ??= path;
        return false;
    }

    /// <summary>
    /// Renames the entry itself (a link as itself), replacing what stands at the target; null when
    /// done, else why not. At a start, only while both names stand for what was read there.
    /// </summary>
    private string? TryRename(string from, string to)
    {
        if (!Still(from) || !Still(to))
        {
            return Moved;
        }

        string? failed = Try(static s =>
        {
            s.self.BeforeRename?.Invoke(s.from, s.to);
            DataFile.Rename(s.from, s.to);
        }, (self: this, from, to));
        if (failed == null && _seen != null)
        {
            _seen[to] = _seen.TryGetValue(from, out DataFile.Entry moved) ? moved : DataFile.Entry.Missing;
            _seen[from] = DataFile.Entry.Missing;
        }

        return failed;
    }

    /// <summary>Deletes the file; at a start, only while the name stands for what was read there.</summary>
    private void TryDelete(string path)
    {
        if (Still(path) && Try(static p => File.Delete(p), path) == null && _seen != null)
        {
            _seen[path] = DataFile.Entry.Missing;
        }
    }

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
