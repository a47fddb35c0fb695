using Platform.Host.End;
using Platform.Storage;
using Waits;

namespace Platform.Saves;

/// <summary>
/// The app's key-value store: "store.json" in the data folder, opened on first use. The frame
/// runner's after-frame hook calls <see cref="FlushAfterFrame"/>, so every frame that wrote ends
/// with the file replaced, written by a writer thread while a window runs
/// (<see cref="WritesInBackground"/>) and at once otherwise. <see cref="FinishWrites"/> is the run's
/// last store step: after it the store takes no write until the data folder is chosen again.
/// </summary>
public static class Store
{
    public const string FileName = "store.json";

    private static readonly object Gate = new();
    private static readonly List<string> OthersSetAside = [];
    private static KeyValueStore? _default;

    // The store FinishWrites last finished: its late writes are looked at after it.
    private static KeyValueStore? _finished;

    // FinishWrites ran: a store opened after it opens closed, until the data folder is chosen again.
    private static bool _closed;

    // Under Gate: counts the resets, so an opening that found its path before one finds it again.
    private static int _resets;

    // Under itself: the folders discarded since the last reset; a store opened on one opens closed.
    private static readonly List<string> Discarded = [];

    /// <summary>
    /// Raised with the file's path and the reason when the store's writes start failing (once per
    /// run of failures; the game tells the player its progress is not being kept). It may come on
    /// any thread that flushes; a handler only takes note.
    /// </summary>
    public static event Action<string, string>? WriteFailed;

    /// <summary>
    /// Raised with the file's path when the store sets a damaged file aside (a file that does not
    /// read, or a link, pipe or folder in its place). It may come on any thread; a handler only takes note.
    /// </summary>
    public static event Action<string>? FileSetAside;

    /// <summary>The after-frame flush hands the write to a writer thread (the window host turns it on for its run).</summary>
    public static bool WritesInBackground
    {
        get => Volatile.Read(ref _writesInBackground);
        set
        {
            Volatile.Write(ref _writesInBackground, value);
            if (value)
            {
                Volatile.Read(ref _default)?.StartWriter();
            }
        }
    }

    private static bool _writesInBackground;

    /// <summary>Runs with the store's path once it is found, before the store is opened (tests choose the folder again there).</summary>
    internal static Action<string>? BeforeOpen { get; set; }

    /// <summary>Runs under the store's lock once the store is opened, before it is published (tests reset it there from another thread).</summary>
    internal static Action? Opened { get; set; }

    /// <summary>
    /// How long <see cref="Discard"/> waits for a store being opened (its files read from a disk
    /// that may not answer) before it goes on without the lock; tests shorten it.
    /// </summary>
    internal static TimeSpan DiscardWait { get; set; } = TimeSpan.FromSeconds(2);

    public static KeyValueStore Default
    {
        get
        {
            while (true)
            {
                KeyValueStore? store = Volatile.Read(ref _default);
                if (store != null)
                {
                    return store;
                }

                int resets = Volatile.Read(ref _resets);

                // The path is found outside the lock: finding the data folder reads settings.
                string path = DataFolder.File(FileName);
                BeforeOpen?.Invoke(path);
                lock (Gate)
                {
                    if (_default != null)
                    {
                        return _default;
                    }

                    // The folder was chosen again meanwhile: the path may be the old folder's.
                    if (_resets == resets)
                    {
                        return Open(path);
                    }
                }
            }
        }
    }

    // Under Gate: opens the store and publishes it (unless its folder is being discarded).
    private static KeyValueStore Open(string path)
    {
        var opened = new KeyValueStore(path);
        opened.WriteFailed += reason => WriteFailed?.Invoke(path, reason);
        opened.FileSetAside += file => FileSetAside?.Invoke(file);
        Opened?.Invoke();

        // A store opened as the run ends (see FinishWrites) opens closed; one on a folder about to
        // be removed (a discard that did not wait for this opening) is closed and never published.
        // The look and the publishing are one step under the discard's list: a discard either comes
        // first and is seen here, or comes after and finds the store published.
        lock (Discarded)
        {
            bool discarded = IsDiscarded(opened.FilePath);
            if (discarded || Volatile.Read(ref _closed))
            {
                opened.Close();
            }
            else if (WritesInBackground)
            {
                opened.StartWriter();
            }

            if (!discarded)
            {
                Volatile.Write(ref _default, opened);
            }
        }

        // What the store set aside as it opened, before the forwarding above.
        foreach (string file in opened.SetAsideFiles)
        {
            FileSetAside?.Invoke(file);
        }

        // The frame hook flushes normally; the process's one exit hook keeps a last frame's writes (its store step).
        RunEnd.HookProcessExit();
        return opened;
    }

    public static bool HasKey(string key) => Default.HasKey(key);

    public static int GetInt(string key, int fallback = 0) => Default.GetInt(key, fallback);

    public static float GetFloat(string key, float fallback = 0f) => Default.GetFloat(key, fallback);

    public static string GetString(string key, string fallback = "") => Default.GetString(key, fallback);

    public static void SetInt(string key, int value) => Default.SetInt(key, value);

    public static void SetFloat(string key, float value) => Default.SetFloat(key, value);

    public static void SetString(string key, string value) => Default.SetString(key, value);

    public static void DeleteKey(string key) => Default.DeleteKey(key);

    public static void DeleteAll() => Default.DeleteAll();

    /// <summary>
    /// The files the open store set aside as damaged, and the data folder's other files noted by
    /// <see cref="NoteSetAside"/> (empty when none).
    /// </summary>
    public static IReadOnlyList<string> SetAsideFiles
    {
        get
        {
            List<string> files;
            lock (OthersSetAside)
            {
                files = [.. OthersSetAside];
            }

            files.AddRange(Volatile.Read(ref _default)?.SetAsideFiles ?? []);
            return files;
        }
    }

    /// <summary>
    /// Another file of the data folder (the user's settings, the analytics log) was set aside as
    /// damaged: told as the store's own files are, through <see cref="FileSetAside"/> and <see cref="SetAsideFiles"/>.
    /// </summary>
    public static void NoteSetAside(string file)
    {
        lock (OthersSetAside)
        {
            OthersSetAside.Add(file);
        }

        FileSetAside?.Invoke(file);
    }

    /// <summary>
    /// Writes the file if anything changed, before it returns (a write the writer thread has in hand
    /// is waited for a moment only, <see cref="KeyValueStore.FileWait"/>); a store never opened has nothing to write.
    /// </summary>
    public static void FlushIfDirty() => Volatile.Read(ref _default)?.FlushIfDirty();

    /// <summary>The after-frame flush: handed to the writer thread while <see cref="WritesInBackground"/>, else written at once.</summary>
    public static void FlushAfterFrame()
    {
        KeyValueStore? store = Volatile.Read(ref _default);
        if (store == null)
        {
            return;
        }

        if (WritesInBackground)
        {
            store.FlushInBackground();
        }
        else
        {
            store.FlushIfDirty();
        }
    }

    /// <summary>
    /// The run's last store step: what changed written, the writer thread drained, and the store
    /// closed, all within <see cref="KeyValueStore.DrainTimeout"/> whatever the disk does (what could
    /// not be written is logged). Nothing reaches the disk after it, the process-exit hook included,
    /// until the data folder is chosen again (<see cref="DataFolder.Override"/>: a new run). Called
    /// before the data folder's lock goes or a temporary folder is removed; any thread may call it,
    /// a second call answers as the first. True when everything is on disk.
    /// </summary>
    public static bool FinishWrites()
    {
        // Without the lock, which a store being opened holds over its files: the end must not wait on a disk.
        Volatile.Write(ref _closed, true);
        Interlocked.MemoryBarrier();
        KeyValueStore? store = Volatile.Read(ref _default);
        Volatile.Write(ref _finished, store);
        return store?.FinishWrites() ?? true;
    }

    /// <summary>
    /// Whether what the run had changed when <see cref="FinishWrites"/> ran is on disk, a write that
    /// outlived its wait given at most <paramref name="wait"/> more to land (true when nothing was left unwritten).
    /// </summary>
    public static bool FinishedWritesLanded(TimeSpan wait) => Volatile.Read(ref _finished)?.AwaitEndWrites(wait) ?? true;

    /// <summary>
    /// Forgets the open store (the data folder changed): it is finished first, as at the end of a
    /// run. Under the store's lock, so a store being opened meanwhile is either forgotten with it or
    /// opened again on the new folder, never published for the old one.
    /// </summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            _default?.FinishWrites();
            Volatile.Write(ref _default, null);
            Volatile.Write(ref _closed, false);
            _resets++;
        }

        // They were the old folder's.
        lock (OthersSetAside)
        {
            OthersSetAside.Clear();
        }

        lock (Discarded)
        {
            Discarded.Clear();
        }
    }

    /// <summary>
    /// Closes and drops the open store without writing it when its file lies in the folder (a
    /// folder about to be removed). Under the store's lock, as <see cref="Reset"/>: a store being
    /// opened on the folder meanwhile is published first and dropped here, never left open on it.
    /// The lock is waited for at most <see cref="DiscardWait"/> (an opening reads a disk that may
    /// not answer): past it the discard goes on without it, and the opening, once it is done,
    /// hands its caller the store closed and publishes nothing.
    /// </summary>
    internal static void Discard(string folder)
    {
        string inside = System.IO.Path.TrimEndingDirectorySeparator(folder) + System.IO.Path.DirectorySeparatorChar;
        lock (Discarded)
        {
            Discarded.Add(inside);
        }

        bool locked = BoundedWait.Enter(Gate, DiscardWait);
        try
        {
            KeyValueStore? store = Volatile.Read(ref _default);
            if (store == null || !store.FilePath.StartsWith(inside, StringComparison.Ordinal))
            {
                return;
            }

            store.Close();
            Interlocked.CompareExchange(ref _default, null, store);
        }
        finally
        {
            if (locked)
            {
                Monitor.Exit(Gate);
            }
        }
    }

    private static bool IsDiscarded(string file)
    {
        lock (Discarded)
        {
            return Discarded.Exists(inside => file.StartsWith(inside, StringComparison.Ordinal));
        }
    }
}
