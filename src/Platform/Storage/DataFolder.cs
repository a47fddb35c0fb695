using Platform.Configuration;
using Platform.Host.End;
using Platform.Logging;
using Platform.Native;
using Platform.Saves;
using Platform.UI;

namespace Platform.Storage;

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
            if (MakeTemporary("chess-data-") is not { } fallback)
            {
                // Nowhere else to go: the game runs on the folder, and the store tells what it cannot save.
                ErrorOutput.Tell("[data] cannot use " + folder + " (" + e.Message + "), and no temporary folder can be made in its place");
                Unusable = null;
                return folder;
            }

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
    /// A fresh folder only this user can enter, <paramref name="prefix"/> and six random characters,
    /// in the system's temporary folder (TMPDIR, else /tmp). Where TMPDIR cannot take it (a file, a
    /// pipe, an immutable folder, a name too long, no such folder) that is said in one line, naming
    /// the folder made in /tmp instead; null, said in one line, where neither can.
    /// </summary>
    public static string? MakeTemporary(string prefix) =>
        MakeTemporary(prefix, EnvironmentVariable.Get(TemporaryVariable), line => ErrorOutput.Tell(line));

    /// <summary>As <see cref="MakeTemporary(string)"/>, with TMPDIR's value (null: unset) and where the line goes given (tests).</summary>
    internal static string? MakeTemporary(string prefix, string? named, Action<string> say)
    {
        string first = string.IsNullOrEmpty(named) ? SystemTemporary : named;
        if (MakeIn(first, prefix, out string why) is { } made)
        {
            return made;
        }

        string shown = Shown(first) + (first == named ? " (" + TemporaryVariable + ")" : string.Empty);
        if (first == SystemTemporary)
        {
            say("No temporary folder can be made in " + shown + ": " + why + ".");
            return null;
        }

        if (MakeIn(SystemTemporary, prefix, out string whyNot) is { } instead)
        {
            say("The temporary folder " + shown + " cannot be used (" + why + "); " + instead + " is used instead.");
            return instead;
        }

        say("No temporary folder can be made: " + shown + " cannot be used (" + why + "), nor " + SystemTemporary + " (" + whyNot + ").");
        return null;
    }

    private const string TemporaryVariable = "TMPDIR";

    // Where temporary folders go when TMPDIR cannot take one.
    private const string SystemTemporary = "/tmp";

    /// <summary>The folder made in <paramref name="root"/>; null with why when it cannot be.</summary>
    private static unsafe string? MakeIn(string root, string prefix, out string why)
    {
        why = string.Empty;
        try
        {
            string template = System.IO.Path.Combine(System.IO.Path.GetFullPath(root), prefix + "XXXXXX");
            if (!OperatingSystem.IsLinux())
            {
                // Without mkdtemp: a random name of the same length.
                return Directory.CreateDirectory(template[..^6] + Guid.NewGuid().ToString("N")[..6]).FullName;
            }

            byte[] bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(template) + 1];
            System.Text.Encoding.UTF8.GetBytes(template, bytes);
            fixed (byte* chars = bytes)
            {
                if (LibC.MakeTemporaryFolder(chars) == null)
                {
                    why = System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(System.Runtime.InteropServices.Marshal.GetLastPInvokeError());
                    return null;
                }
            }

            return System.Text.Encoding.UTF8.GetString(bytes, 0, bytes.Length - 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>A folder's name for a line: one of thousands of characters by its start and its length.</summary>
    private static string Shown(string folder) => folder.Length <= 120
        ? folder
        : folder[..40] + "… (" + folder.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters)";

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
