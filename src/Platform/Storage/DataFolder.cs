namespace Platform;

/// <summary>
/// The app's persistent data folder: the store, the user's settings file, the debug log, the
/// screenshot and caches live here. Chosen in this order: <see cref="Override"/>, the
/// environment variable CHESS_DATA_DIR, the shipped setting "data_dir", then
/// $XDG_DATA_HOME/chess or ~/.local/share/chess (a variable set empty counts as unset).
/// </summary>
public static class DataFolder
{
    private static readonly object Gate = new();
    private static string? _override;
    private static string? _resolved;
    private static int _version;

    // The temporary folders made in place of one that could not be used; they live for this run only.
    private static readonly List<string> Fallbacks = [];

    /// <summary>The folder, created when missing.</summary>
    public static string Path
    {
        get
        {
            string? over;
            int version;
            lock (Gate)
            {
                if (_resolved != null)
                {
                    return _resolved;
                }
                over = _override;
                version = _version;
            }
            // Chosen outside the lock: the choice reads settings, which take locks of their own.
            string folder = Resolve(over);
            lock (Gate)
            {
                if (_version == version)
                {
                    _resolved ??= folder;
                    return _resolved;
                }
                return folder;
            }
        }
    }

    /// <summary>The folder that could not be used when <see cref="Path"/> fell back to a temporary one; else null.</summary>
    public static string? Unusable { get; private set; }

    /// <summary>Lists the folder, throwing when it cannot be read (tests replace it: root reads every folder).</summary>
    internal static Action<string> CheckReadable { get; set; } = folder =>
    {
        using IEnumerator<string> entries = Directory.EnumerateFileSystemEntries(folder).GetEnumerator();
        entries.MoveNext();
    };

    /// <summary>Full path of a file in the data folder.</summary>
    public static string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>The folder given to <see cref="Override"/>, null when none (to put it back later).</summary>
    internal static string? Overridden
    {
        get
        {
            lock (Gate)
            {
                return _override;
            }
        }
    }

    /// <summary>
    /// Uses the given folder from now on (tests and scripted runs pass a fresh temporary one);
    /// null returns to the normal choice. The store (finished first, bounded, as at the end of a
    /// run), the user settings and the log follow.
    /// </summary>
    public static void Override(string? folder)
    {
        lock (Gate)
        {
            _override = string.IsNullOrEmpty(folder) ? null : System.IO.Path.GetFullPath(folder);
            _resolved = null;
            _version++;
            Unusable = null;
        }
        Store.Reset();
        Settings.ReloadUserFile();
        Log.Reopen();
    }

    private static string Resolve(string? over)
    {
        string folder = over ?? Choose();
        try
        {
            Directory.CreateDirectory(folder);

            // A folder that cannot be listed hides the store in it: the game would start empty and keep nothing.
            CheckReadable(folder);
            Unusable = null;
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A read-only home must not stop the game; it runs without keeping anything across launches.
            // A fresh folder only this user can enter: a fixed name in the shared temporary folder
            // could be made beforehand by someone else.
            string fallback = Directory.CreateTempSubdirectory("chess-data-").FullName;
            ErrorOutput.Tell("[data] cannot use " + folder + " (" + e.Message + "); using " + fallback);
            Unusable = folder;
            lock (Gate)
            {
                Fallbacks.Add(fallback);
            }

            // Removed by the end of the run, or at the process's exit, whichever comes.
            RunEnd.HookProcessExit();
            return fallback;
        }
    }

    /// <summary>
    /// The run ends: the temporary folder used in place of the data folder is removed, with the
    /// store and the log that were kept in it (nothing in it outlives the run). The end of a window
    /// run calls it, and the process's exit.
    /// </summary>
    public static void RemoveFallback()
    {
        string[] fallbacks;
        lock (Gate)
        {
            fallbacks = [.. Fallbacks];
        }

        foreach (string fallback in fallbacks)
        {
            Store.Discard(fallback);
            Log.Detach(fallback);
            try
            {
                if (Directory.Exists(fallback))
                {
                    Directory.Delete(fallback, recursive: true);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ErrorOutput.Tell("[data] cannot remove the temporary folder " + fallback + ": " + e.Message);
            }
        }
    }

    private static string Choose()
    {
        string fromSettings = Settings.GetWithoutUserFile(Settings.DataDirKey);
        if (fromSettings.Length > 0)
        {
            return System.IO.Path.GetFullPath(ExpandHome(fromSettings));
        }
        string? xdg = EnvironmentVariable.Get("XDG_DATA_HOME");
        if (xdg != null && System.IO.Path.IsPathRooted(xdg))
        {
            return System.IO.Path.Combine(xdg, "chess");
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            home = System.IO.Path.GetTempPath();
        }
        return System.IO.Path.Combine(home, ".local", "share", "chess");
    }

    private static string ExpandHome(string path)
    {
        if (path == "~" || path.StartsWith("~/", StringComparison.Ordinal))
        {
            return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) + path[1..];
        }
        return path;
    }
}
