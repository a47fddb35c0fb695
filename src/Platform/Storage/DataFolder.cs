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
/// $XDG_DATA_HOME/chess or ~/.local/share/chess (a variable set empty counts as unset). A folder
/// that cannot be used, a home folder that cannot (HOME relative, not UTF-8, no such folder) among
/// them, gives way to a fresh temporary one for the run, said in one line.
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
            string folder = Resolve(over, out string? logged);
            string chosen;
            lock (Gate)
            {
                chosen = _version == version ? _resolved ??= folder : folder;
            }

            // Logged once the folder is known: the log's file goes in it.
            if (logged != null)
            {
                Log.Warning(logged);
            }

            return chosen;
        }
    }

    /// <summary>The folder that could not be used when <see cref="Path"/> fell back to a temporary one; else null.</summary>
    public static string? Unusable { get; private set; }

    /// <summary>The environment as the choice reads it (tests give a home of their own).</summary>
    internal static Func<string, string?> Variable { get; set; } = EnvironmentVariable.Get;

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

    // The folder to use; logged, the line that says it falls back, with its paths whole.
    private static string Resolve(string? over, out string? logged)
    {
        logged = null;
        (string folder, string? why) = over != null ? (over, null) : Choose();
        bool homeless = why != null;
        if (why == null)
        {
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
                why = e.Message;
            }
        }

        // A read-only or unusable home must not stop the game; it runs without keeping anything across launches.
        // A fresh folder only this user can enter: a fixed name in the shared temporary folder
        // could be made beforehand by someone else.
        if (MakeTemporary("chess-data-") is not { } fallback)
        {
            // Nowhere else to go: the game runs on the folder, and the store tells what it cannot save.
            ErrorOutput.Tell("[data] cannot use " + PathText.Shown(folder) + " (" + PathText.InMessage(why) + "), and no temporary folder can be made in its place");
            logged = "[data] cannot use " + folder + " (" + why + "), and no temporary folder can be made in its place";
            Unusable = null;

            // Never beneath a relative home (wherever the game started), nor at a fixed name in a
            // shared folder, which someone else could have made: a folder no one can make, so the
            // run keeps nothing and the store says so.
            return homeless && !System.IO.Path.IsPathRooted(folder) ? NowhereFolder : folder;
        }

        ErrorOutput.Tell("[data] cannot use " + PathText.Shown(folder) + " (" + PathText.InMessage(why) + "); using " + PathText.Shown(fallback));
        logged = "[data] cannot use " + folder + " (" + why + "); using " + fallback;
        Unusable = folder;
        lock (Gate)
        {
            Fallbacks.Add(fallback);
        }

        // Removed by the end of the run, or at the process's exit, whichever comes.
        RunEnd.HookProcessExit();
        return fallback;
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

        string shown = PathText.Shown(first) + (first == named ? " (" + TemporaryVariable + ")" : string.Empty);
        why = PathText.InMessage(why);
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

        say("No temporary folder can be made: " + shown + " cannot be used (" + why + "), nor " + SystemTemporary + " (" + PathText.InMessage(whyNot) + ").");
        return null;
    }

    private const string TemporaryVariable = "TMPDIR";

    // A name beneath a device, which no one can make a folder at.
    private const string NowhereFolder = "/dev/null/chess";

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
                ErrorOutput.Tell("[data] cannot remove the temporary folder " + PathText.Shown(fallback) + ": " + PathText.InMessage(e.Message));
            }
        }
    }

    /// <summary>
    /// The folder the settings and the environment choose, or where it is the home folder's and
    /// the home folder cannot be used, the folder it would be and why (the run then falls back).
    /// </summary>
    private static (string Folder, string? Why) Choose()
    {
        string fromSettings = Settings.GetWithoutUserFile(Settings.DataDirKey);
        if (fromSettings.Length > 0)
        {
            if (fromSettings != "~" && !fromSettings.StartsWith("~/", StringComparison.Ordinal))
            {
                return (System.IO.Path.GetFullPath(fromSettings), null);
            }

            (string home, string? why) = Home();
            return (why == null ? System.IO.Path.GetFullPath(home + fromSettings[1..]) : home + fromSettings[1..], why);
        }

        string? xdg = Variable("XDG_DATA_HOME");
        if (xdg != null && System.IO.Path.IsPathRooted(xdg))
        {
            return (System.IO.Path.Combine(xdg, "chess"), null);
        }

        (string user, string? refused) = Home();
        return (System.IO.Path.Combine(user, ".local", "share", "chess"), refused);
    }

    /// <summary>
    /// The home folder: HOME, else the user's entry in the system's list of users; why it cannot
    /// be used where it cannot. A relative one would put the data wherever the game was started
    /// from, and one not written in UTF-8 reads as another folder's name.
    /// </summary>
    private static (string Home, string? Why) Home()
    {
        string? named = Variable("HOME");
        string home = named ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        string which = named != null ? "HOME" : "the user's home folder";
        if (home.Length == 0)
        {
            return ("~", "HOME is not set, and the user has no home folder");
        }

        if (home.Contains('\uFFFD', StringComparison.Ordinal))
        {
            return (home, which + " is not written in UTF-8");
        }

        if (!System.IO.Path.IsPathRooted(home))
        {
            return (home, which + " is not an absolute path");
        }

        try
        {
            if (!System.IO.File.GetAttributes(home).HasFlag(FileAttributes.Directory))
            {
                return (home, which + " is not a folder");
            }
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return (home, which + " names no folder");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (home, which + " cannot be used: " + e.Message);
        }

        return (home, null);
    }
}
