namespace Platform;

/// <summary>
/// The app's key-value store: "store.json" in the data folder, opened on first use. The frame
/// runner's after-frame hook calls <see cref="FlushIfDirty"/>, so every frame that wrote ends
/// with the file replaced.
/// </summary>
public static class Store
{
    public const string FileName = "store.json";

    private static readonly object Gate = new();
    private static KeyValueStore? _default;
    private static bool _exitHooked;

    /// <summary>
    /// Raised with the file's path and the reason when the store's writes start failing (once per
    /// run of failures; the game tells the player its progress is not being kept). It may come on
    /// any thread that flushes; a handler only takes note.
    /// </summary>
    public static event Action<string, string>? WriteFailed;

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
                    if (!_exitHooked)
                    {
                        // The frame hook flushes normally; this keeps a last frame's writes when the process ends between frames.
                        AppDomain.CurrentDomain.ProcessExit += (_, _) => FlushIfDirty();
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

    /// <summary>Writes the file if anything changed; a store never opened has nothing to write.</summary>
    public static void FlushIfDirty() => Volatile.Read(ref _default)?.FlushIfDirty();

    /// <summary>Forgets the open store (after the data folder changed); unsaved writes are flushed first.</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            _default?.FlushIfDirty();
            _default = null;
        }
    }
}
