using System.Reflection;
using System.Runtime.InteropServices;

namespace Platform;

/// <summary>Whether a native library of the game loads as its managed library would load it; if not, where it is and why.</summary>
internal static class NativeLibraryCheck
{
    /// <summary>Null when <paramref name="name"/> (as the managed library <paramref name="owner"/> names it; the file <paramref name="file"/>) loads.</summary>
    public static StartProblem? Problem(string name, string file, Assembly owner)
    {
        if (Damaged(file) is { } damaged)
        {
            return damaged;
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

            return StartProblem.Library(file, Folder(), "not found");
        }
    }

    /// <summary>
    /// The problem of the game's copy of the native library <paramref name="file"/> (the one the
    /// loader would take) when its headers show it damaged; null otherwise. Asked before the
    /// library is first loaded: the loader maps a file cut short as if it were whole, and the
    /// process dies at the first touch of what is missing.
    /// </summary>
    public static StartProblem? Damaged(string file)
    {
        foreach (var dir in SearchFolders())
        {
            var path = Path.Combine(dir, file);
            if (File.Exists(path))
            {
                ElfImage.Read(path, out var damage);
                return damage == null ? null : StartProblem.Library(file, dir, damage);
            }
        }

        return null;
    }

    /// <summary>Where the game's own native libraries are looked for first.</summary>
    private static string Folder()
    {
        foreach (var dir in SearchFolders())
        {
            if (dir.StartsWith(AppContext.BaseDirectory, StringComparison.Ordinal))
            {
                return dir;
            }
        }

        return AppContext.BaseDirectory;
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
