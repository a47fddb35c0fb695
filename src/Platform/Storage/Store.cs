namespace Platform;

/// <summary>
/// The app's key-value store: "store.json" in the data folder, opened on first use. The frame
/// runner's after-frame hook calls <see cref="FlushAfterFrame"/>, so every frame that wrote ends
/// with the file replaced, written by a writer thread while a window runs
/// (<see cref="WritesInBackground"/>) and at once otherwise; <see cref="FlushIfDirty"/> always
/// writes before it returns (the last write of a run).
/// </summary>
public static class Store
{
    public const string FileName = "store.json";

    private static readonly object Gate = new();
    private static readonly List<string> OthersSetAside = [];
    private static KeyValueStore? _default;
    private static bool _exitHooked;

    // Set by FinishWrites: the run's store is closed, nothing more is written (until a new folder's store opens).
    private static bool _finished;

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

    public static KeyValueStore Default
    {
        get
        {
            KeyValueStore? store = Volatile.Read(ref _default);
            if (store != null)
            {
                return store;
            }
            // The path is found outside the lock: finding the data folder reads settings.
            string path = DataFolder.File(FileName);
            lock (Gate)
            {
                if (_default == null)
                {
                    _default = new KeyValueStore(path);
                    _default.WriteFailed += reason => WriteFailed?.Invoke(path, reason);
                    _default.FileSetAside += file => FileSetAside?.Invoke(file);
                    if (WritesInBackground)
                    {
                        _default.StartWriter();
                    }

                    // What the store set aside as it opened, before the forwarding above.
                    foreach (string file in _default.SetAsideFiles)
                    {
                        FileSetAside?.Invoke(file);
                    }
                    if (!_exitHooked)
                    {
                        // The frame hook flushes normally; this keeps a last frame's writes when the process ends between frames.
                        AppDomain.CurrentDomain.ProcessExit += (_, _) => Close();
                        _exitHooked = true;
                    }
                }
                return _default;
            }
        }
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

    /// <summary>Writes the file if anything changed, before it returns; a store never opened has nothing to write.</summary>
    public static void FlushIfDirty()
    {
        if (!Volatile.Read(ref _finished))
        {
            Volatile.Read(ref _default)?.FlushIfDirty();
        }
    }

    /// <summary>The after-frame flush: handed to the writer thread while <see cref="WritesInBackground"/>, else written at once.</summary>
    public static void FlushAfterFrame()
    {
        KeyValueStore? store = Volatile.Read(ref _default);
        if (store == null || Volatile.Read(ref _finished))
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
    /// The run's last write: the file written if anything changed, then the writer thread's write
    /// in hand waited for (at most <see cref="KeyValueStore.DrainTimeout"/>), and the store closed:
    /// nothing of the run is written after it. Called before the data folder's lock goes or a
    /// temporary folder is removed; a second call does nothing.
    /// </summary>
    public static void FinishWrites()
    {
        lock (Gate)
        {
            if (!_finished)
            {
                _finished = true;
                Finish(_default);
            }
        }
    }

    /// <summary>Forgets the open store (after the data folder changed); unsaved writes are flushed first.</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            if (!_finished)
            {
                Finish(_default);
            }

            _default = null;
            _finished = false;
        }

        // They were the old folder's.
        lock (OthersSetAside)
        {
            OthersSetAside.Clear();
        }
    }

    /// <summary>Drops the open store without writing it when its file lies in the folder (a folder about to be removed).</summary>
    internal static void Discard(string folder)
    {
        lock (Gate)
        {
            if (_default != null && _default.FilePath.StartsWith(System.IO.Path.TrimEndingDirectorySeparator(folder) + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                // A finished store was drained already, within its bound.
                if (!_finished)
                {
                    _default.WaitForBackgroundWrites();
                }

                _default = null;
            }
        }
    }

    /// <summary>The process ends: the last writes, and the run's figures when the writer thread wrote.</summary>
    private static void Close()
    {
        lock (Gate)
        {
            if (!_finished)
            {
                Finish(_default);
            }
        }
    }

    private static void Finish(KeyValueStore? store)
    {
        if (store == null)
        {
            return;
        }

        // A store forgotten writes nothing after: its folder may be removed, or the next copy's.
        store.FlushIfDirty();
        store.WaitForBackgroundWrites();
        if (store.Times.HandOffCount > 0 && store.Times.Summary() is { } figures)
        {
            Log.Info("store: " + figures);
        }
    }
}
