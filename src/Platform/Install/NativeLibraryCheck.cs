using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Platform.Host.Start;
using Platform.Storage;
using Waits;

namespace Platform.Install;

/// <summary>
/// Whether a native library of the game is the file it was built with and loads as its managed
/// library would load it; if not, where it is and why. A library damaged inside (its tables or its
/// code) or another one in its place would be mapped and run as if whole, and kill the process
/// at its first touch: the file is compared with the build's list before it is first loaded.
/// </summary>
internal static class NativeLibraryCheck
{
    // The comparisons begun ahead, by file, each taken once where the start needs it.
    private static readonly ConcurrentDictionary<string, Task<StartProblem?>> Ahead = new(StringComparer.Ordinal);

    // The runtime's message for a function a library lacks (looked at only then).
    private const string MissingEntry = "entry point named '([^']+)' in shared library '([^']+)'";

    /// <summary>How long the start waits for a comparison begun ahead: reading a few megabytes takes milliseconds, a disk that does not answer for good.</summary>
    internal static TimeSpan AheadTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Null when <paramref name="name"/> (as the managed library <paramref name="owner"/> names it; the file <paramref name="file"/>) is as built and loads.</summary>
    public static StartProblem? Problem(string name, string file, Assembly owner)
    {
        if (NotAsBuilt(file) is { } unlike)
        {
            return unlike;
        }

        try
        {
            NativeLibrary.Free(NativeLibrary.Load(name, owner, null));
            return null;
        }
        catch (DllNotFoundException e)
        {
            // The loader lists every place it tried with its reason: the one where the file is.
            foreach (var line in e.Message.Split('\n'))
            {
                var end = line.IndexOf(".so: ", StringComparison.Ordinal);
                var path = end > 0 ? line[..(end + 3)].Trim() : string.Empty;
                if (path.Length > 0 && Path.GetFileName(path) == file && File.Exists(path))
                {
                    return StartProblem.Library(file, Path.GetDirectoryName(path)!, line[(end + 5)..].Trim());
                }
            }

            return StartProblem.Library(file, Folder(SearchFolders(), AppContext.BaseDirectory), "not found");
        }
    }

    /// <summary>
    /// Begins comparing each of <paramref name="files"/> with the build's list on a thread of its
    /// own, one after the other in the order given, beside what the start does before it loads
    /// them; <see cref="NotAsBuilt(string)"/> takes each verdict. The first use of the hash and the
    /// reading of the list are most of the cost, so the first library's verdict comes soonest alone.
    /// </summary>
    public static void CompareAhead(IEnumerable<string> files)
    {
        List<(string File, TaskCompletionSource<StartProblem?> Verdict)> pending = [];
        foreach (var file in files)
        {
            var verdict = new TaskCompletionSource<StartProblem?>(TaskCreationOptions.RunContinuationsAsynchronously);
            if (Ahead.TryAdd(file, verdict.Task))
            {
                pending.Add((file, verdict));
            }
        }

        _ = Task.Run(() =>
        {
            foreach (var (file, verdict) in pending)
            {
                try
                {
                    verdict.SetResult(NotAsBuilt(file, SearchFolders(), AppContext.BaseDirectory, LibraryList.Shipped));
                }
                catch (Exception e)
                {
                    verdict.SetException(e);
                }
            }
        });
    }

    /// <summary>
    /// The problem of the game's copy of the native library <paramref name="file"/> (the one the
    /// loader would take) when it is not the file the game was built with: missing, not a regular
    /// file, or of another size or contents than its line of <see cref="LibraryList"/>. Null
    /// when it matches. A comparison begun ahead is waited for (at most <see cref="AheadTimeout"/>) and taken once.
    /// </summary>
    public static StartProblem? NotAsBuilt(string file)
    {
        if (!Ahead.TryRemove(file, out var begun))
        {
            return NotAsBuilt(file, SearchFolders(), AppContext.BaseDirectory, LibraryList.Shipped);
        }

        return BoundedWait.Result(begun, AheadTimeout, out var found)
            ? found
            : StartProblem.Library(file, Folder(SearchFolders(), AppContext.BaseDirectory), "it could not be read within " + (int)AheadTimeout.TotalSeconds + " s");
    }

    /// <inheritdoc cref="NotAsBuilt(string)"/>
    internal static StartProblem? NotAsBuilt(string file, IReadOnlyList<string> folders, string programFolder, LibraryList list)
    {
        foreach (var dir in folders)
        {
            var path = Path.Combine(dir, file);

            // Only looked up here, without following a link: whatever stands there is the game's copy.
            if (DataFile.Kind(path) == DataFile.EntryKind.Missing)
            {
                continue;
            }

            var relative = Path.GetRelativePath(programFolder, path).Replace('\\', '/');
            return list.Unlike(path, relative) is { } why ? StartProblem.Library(file, dir, why) : null;
        }

        // Not looked for elsewhere: a library of the system under that name is not the game's.
        return StartProblem.Library(file, Folder(folders, programFolder), "not found");
    }

    /// <summary>
    /// The problem of a call into a native library of the game that lacks the function called
    /// (another library in its place, or a build of another version): the library named; null
    /// when the call was into a library of the system.
    /// </summary>
    public static StartProblem? MissingFunction(EntryPointNotFoundException e)
    {
        // The call's own import, or the import its generated stub was made from; where the call was
        // compiled into its caller ahead of time, only the runtime's message names them.
        string? library = null, function = null;
        if (e.TargetSite is { } site)
        {
            if (site.GetCustomAttribute<DllImportAttribute>() is { } import)
            {
                (library, function) = (import.Value, import.EntryPoint ?? site.Name);
            }
            else if (site.GetCustomAttribute<LibraryImportAttribute>() is { } generated)
            {
                (library, function) = (generated.LibraryName, generated.EntryPoint ?? site.Name);
            }
        }

        if (library == null && Regex.Match(e.Message, MissingEntry, RegexOptions.CultureInvariant) is { Success: true } named)
        {
            (library, function) = (named.Groups[2].Value, named.Groups[1].Value);
        }

        return string.IsNullOrEmpty(library) ? null : Named(FileOf(library), "it has no function " + function);
    }

    /// <summary>The problem of the game's copy of the native library <paramref name="file"/>, for <paramref name="why"/>; null when the game's folders hold no such file.</summary>
    public static StartProblem? Named(string file, string why)
    {
        foreach (var dir in SearchFolders())
        {
            if (dir.StartsWith(AppContext.BaseDirectory, StringComparison.Ordinal) && DataFile.Kind(Path.Combine(dir, file)) != DataFile.EntryKind.Missing)
            {
                return StartProblem.Library(file, dir, why);
            }
        }

        return null;
    }

    /// <summary>The file the loader looks for under a library's name ("raylib": libraylib.so).</summary>
    private static string FileOf(string name)
    {
        if (name.EndsWith(".so", StringComparison.Ordinal) || name.Contains(".so.", StringComparison.Ordinal))
        {
            return name;
        }

        return (name.StartsWith("lib", StringComparison.Ordinal) ? name : "lib" + name) + ".so";
    }

    /// <summary>Where the game's own native libraries are looked for first.</summary>
    private static string Folder(IReadOnlyList<string> folders, string programFolder)
    {
        foreach (var dir in folders)
        {
            if (dir.StartsWith(programFolder, StringComparison.Ordinal))
            {
                return dir;
            }
        }

        return programFolder;
    }

    /// <summary>The folders the runtime looks in for a native library of the game, in its order; the game's own folder last.</summary>
    private static List<string> SearchFolders()
    {
        var dirs = AppContext.GetData("NATIVE_DLL_SEARCH_DIRECTORIES") as string ?? string.Empty;
        List<string> found = [.. dirs.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)];
        found.Add(AppContext.BaseDirectory);
        return found;
    }
}
