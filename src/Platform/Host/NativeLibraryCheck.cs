using System.Reflection;
using System.Runtime.InteropServices;

namespace Platform;

/// <summary>Whether a native library of the game loads as its managed library would load it; if not, where it is and why.</summary>
internal static class NativeLibraryCheck
{
    /// <summary>Null when <paramref name="name"/> (as the managed library <paramref name="owner"/> names it; the file <paramref name="file"/>) loads.</summary>
    public static StartProblem? Problem(string name, string file, Assembly owner)
    {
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

    /// <summary>Where the game's own native libraries are looked for first.</summary>
    private static string Folder()
    {
        var dirs = AppContext.GetData("NATIVE_DLL_SEARCH_DIRECTORIES") as string ?? string.Empty;
        foreach (var dir in dirs.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (dir.StartsWith(AppContext.BaseDirectory, StringComparison.Ordinal))
            {
                return dir;
            }
        }

        return AppContext.BaseDirectory;
    }
}
