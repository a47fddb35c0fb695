using Chess.Rewards;
using Platform.Install;
using Waits;

namespace Chess.Foundation;

/// <summary>
/// Whether each managed library of the game (one the runtime takes from the program's folder, the
/// program's own among them) is the file it was built with, compared with the build's list before
/// it is first loaded: a pipe in its place would hold the start for good with nothing said, and
/// damaged code would fail wherever it first runs, as a crash or a black window. Here rather than
/// in the platform, as the platform's own library is among the first compared. The program's own
/// file the runtime has loaded already; of its code only the start of this check has run by then.
/// </summary>
internal static class ManagedLibraryCheck
{
    // The comparisons of this start begun ahead, by file. The start's thread alone uses it (a
    // concurrent map's first use costs the start milliseconds of compiling).
    private static readonly Dictionary<string, System.Threading.Tasks.Task<string?>> Begun = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>How long the start waits for a comparison begun ahead: reading a megabyte takes a millisecond, a disk that does not answer for good.</summary>
    internal static TimeSpan AheadTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Begins comparing the game's managed libraries with the list, but the program's own (which
    /// the start compares itself meanwhile), on a thread of the pool beside the rest of the start:
    /// those of <paramref name="soonest"/> first, in that order, then the others.
    /// </summary>
    public static void CompareAhead(IReadOnlyList<string> soonest)
    {
        Begun.Clear();
        var own = Path.GetFileName(typeof(ManagedLibraryCheck).Assembly.Location);
        List<(int Order, TaskCompletionSource<string?> Verdict, string Path)> pending = [];
        foreach (var (file, path) in Libraries())
        {
            if (!string.Equals(file, own, StringComparison.OrdinalIgnoreCase))
            {
                var verdict = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
                Begun[file] = verdict.Task;
                var order = IndexOf(soonest, file);
                pending.Add((order < 0 ? soonest.Count : order, verdict, path));
            }
        }

        pending.Sort((a, b) => a.Order.CompareTo(b.Order));
        _ = System.Threading.Tasks.Task.Run(() =>
        {
            // The hash's library loads here while the start reads the list.
            LibraryDigest.Prepare();
            foreach (var (_, verdict, path) in pending)
            {
                try
                {
                    verdict.SetResult(Unlike(path));
                }
                catch (Exception e)
                {
                    verdict.SetException(e);
                }
            }
        });
    }

    private static int IndexOf(IReadOnlyList<string> files, string file)
    {
        for (var i = 0; i < files.Count; i++)
        {
            if (string.Equals(files[i], file, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Why the game's copy of the managed library <paramref name="file"/> ("Engine.dll") is not the
    /// one it was built with (missing, not a regular file, of another size or contents, not listed);
    /// null when it is. A comparison begun ahead is waited for, at most <see cref="AheadTimeout"/>.
    /// </summary>
    public static string? NotAsBuilt(string file)
    {
        if (!Begun.TryGetValue(file, out var begun))
        {
            return Unlike(PathOf(file));
        }

        return BoundedWait.Result(begun, AheadTimeout, out var why)
            ? why
            : "it could not be read within " + (int)AheadTimeout.TotalSeconds + " s";
    }

    private static string? Unlike(string path) =>
        LibraryList.Shipped.Unlike(path, Path.GetRelativePath(AppContext.BaseDirectory, path).Replace('\\', '/'));

    /// <summary>Where the runtime takes <paramref name="file"/> from: its line among the trusted libraries, or beside the program.</summary>
    private static string PathOf(string file)
    {
        foreach (var (name, path) in Libraries())
        {
            if (string.Equals(name, file, StringComparison.OrdinalIgnoreCase))
            {
                return path;
            }
        }

        return Path.Combine(AppContext.BaseDirectory, file);
    }

    /// <summary>The libraries the runtime was given to load from the program's folder: each file's name and path.</summary>
    private static List<(string File, string Path)> Libraries()
    {
        var folder = Path.GetFullPath(AppContext.BaseDirectory);
        List<(string, string)> found = [];
        var trusted = AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") as string ?? string.Empty;
        foreach (var path in trusted.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (path.StartsWith(folder, StringComparison.Ordinal))
            {
                found.Add((Path.GetFileName(path), path));
            }
        }

        return found;
    }
}
