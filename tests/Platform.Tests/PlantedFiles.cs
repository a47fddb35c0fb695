using System.Runtime.InteropServices;
using Platform.Saves;
using Waits;

namespace Platform.Tests;

/// <summary>Things put in the place of a data folder's file: a pipe, links, a folder, a huge file.</summary>
internal static partial class PlantedFiles
{
    /// <summary>A file outside the folder that a followed link would read or write.</summary>
    public const string OutsideText = "{\"Hint\":{\"int\":99}}";

    /// <summary>The file inside the folder a "link-folder" names.</summary>
    public const string InsideName = "inside.txt";

    /// <summary>Fails unless what a planted link named is as it was planted: the file's text, the folder's one file.</summary>
    public static void Untouched(string kind, string? target)
    {
        switch (kind)
        {
            case "link-outside":
                Assert.Equal(OutsideText, File.ReadAllText(target!));
                break;
            case "link-missing":
                Assert.False(Path.Exists(target));
                break;
            case "link-folder":
                Assert.Equal([Path.Combine(target!, InsideName)], Directory.GetFileSystemEntries(target!));
                Assert.Equal(OutsideText, File.ReadAllText(Path.Combine(target!, InsideName)));
                break;
        }
    }

    /// <summary>
    /// Puts <paramref name="kind"/> at <paramref name="path"/> (what stood there removed first):
    /// "fifo", "link-zero" (a link to /dev/zero), "link-outside" (a link to a file in
    /// <paramref name="outside"/>, which is answered), "link-missing" (a link to a name there that
    /// does not exist yet), "link-folder" (a link to a folder there holding a file of
    /// <see cref="OutsideText"/>; the folder is answered), "folder", "large" (a regular file far
    /// over any cap).
    /// </summary>
    public static string? Plant(string path, string kind, string outside)
    {
        if (Directory.Exists(path))
        {
            Directory.Delete(path, true);
        }
        else if (File.Exists(path) || new FileInfo(path).LinkTarget != null)
        {
            File.Delete(path);
        }

        string target = Path.Combine(outside, "target-" + Path.GetFileName(path));
        switch (kind)
        {
            case "fifo":
                Assert.Equal(0, MakeFifo(path, 0x1B6));
                return null;
            case "link-zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                return null;
            case "link-outside":
                File.WriteAllText(target, OutsideText);
                File.CreateSymbolicLink(path, target);
                return target;
            case "link-missing":
                File.CreateSymbolicLink(path, target);
                return target;
            case "link-folder":
                Directory.CreateDirectory(target);
                File.WriteAllText(Path.Combine(target, InsideName), OutsideText);
                File.CreateSymbolicLink(path, target);
                return target;
            case "folder":
                Directory.CreateDirectory(path);
                return null;
            case "large":
                using (var file = new FileStream(path, FileMode.CreateNew))
                {
                    file.SetLength(KeyValueStore.MaxFileBytes + 1);
                }

                return null;
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>Runs <paramref name="action"/> and fails when it does not come back (a read from a pipe waits forever).</summary>
    public static T Returns<T>(Func<T> action)
    {
        Assert.True(BoundedWait.Result(Task.Run(action), TimeSpan.FromSeconds(60), out var result), "it did not come back");
        return result;
    }

    public static void Returns(Action action) => Returns(() =>
    {
        action();
        return 0;
    });

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MakeFifo(string path, int mode);
}
