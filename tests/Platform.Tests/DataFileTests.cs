/*
 * Tries DataFile and DataFolderLock against real entries on disk: regular files, and links, pipes
 * and folders that PlantedFiles puts where a file is expected. Each test checks what the call
 * returns or throws, and where a link is involved also that its target was left alone. The lock
 * test for an unwritable file first has to make one, which its helpers do with permissions and,
 * where those do not stop the user, with chattr.
 */
using System.Diagnostics;
using Platform.Storage;
using Waits;

namespace Platform.Tests;

/// <summary>The data folder's files opened without following links, without waiting on pipes, regular files only.</summary>
public sealed class DataFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so both folders start fresh. One plays the data
    /// folder, the other holds what links lead to.
    /// </summary>
    private readonly TempFolder _dir = new();
    private readonly TempFolder _outside = new();

    public void Dispose()
    {
        _dir.Dispose();
        _outside.Dispose();
    }

    [Theory]
    [InlineData("link-outside", "read")]
    [InlineData("link-outside", "append")]
    [InlineData("link-outside", "create")]
    [InlineData("link-missing", "create")]
    [InlineData("link-zero", "read")]
    [InlineData("fifo", "read")]
    [InlineData("fifo", "append")]
    [InlineData("fifo", "create")]
    [InlineData("folder", "create")]
    public void A_name_that_is_no_regular_file_is_refused_at_once(string kind, string use)
    {
        string path = _dir.File("analytics.log");
        string? target = PlantedFiles.Plant(path, kind, _outside.Path);

        // On Unix a plain open of a pipe waits for its other end, so an open that lost its guard
        // would not come back with the refusal.
        var refused = PlantedFiles.Returns(() => Record.Exception(() =>
        {
            using FileStream stream = use switch
            {
                "read" => DataFile.OpenRead(path, 1 << 20),
                "append" => DataFile.Append(path),
                _ => DataFile.Create(path),
            };
            // Reached only if the open was not refused: it would then change the link's target, or
            // throw another exception on a read-only stream. Either way the test fails.
            stream.Write("{\"event\":\"x\"}\n"u8);
        }));

        Assert.IsType<RefusedFileException>(refused);
        if (kind == "link-outside")
        {
            // Unchanged text shows that the link was neither written through nor emptied.
            Assert.Equal(PlantedFiles.OutsideText, File.ReadAllText(target!));
        }
        else if (kind == "link-missing")
        {
            // Creating through a dangling link would have made its target.
            Assert.False(File.Exists(target));
        }
    }

    [Fact]
    public void A_regular_file_reads_writes_and_appends_and_a_read_is_capped()
    {
        string path = _dir.File("analytics.log");
        DataFile.WriteAllText(path, "one\n");
        using (FileStream stream = DataFile.Append(path))
        {
            stream.Write("two\n"u8);
        }

        // The two lines are 4 bytes each, so a cap of 8 just lets the file through and 7 refuses
        // it. A byte order mark would already exceed the cap.
        Assert.Equal("one\ntwo\n", DataFile.ReadAllText(path, 8));
        Assert.IsType<RefusedFileException>(Record.Exception(() => DataFile.ReadAllBytes(path, 7)));
        Assert.Throws<IOException>(() => DataFile.CreateNew(path).Dispose());
        Assert.Throws<FileNotFoundException>(() => DataFile.OpenRead(_dir.File("missing"), 8).Dispose());
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("link-missing")]
    [InlineData("link-outside")]
    [InlineData("link-folder")]
    [InlineData("fifo")]
    public void Something_in_the_lock_file_s_place_is_set_aside_and_the_folder_locked(string kind)
    {
        string path = _dir.File(DataFolderLock.FileName);
        string? target = PlantedFiles.Plant(path, kind, _outside.Path);

        using DataFolderLock? held = PlantedFiles.Returns(() => DataFolderLock.TryTake(_dir.Path, out _, out _));
        Assert.NotNull(held);
        Assert.Equal(DataFile.EntryKind.File, DataFile.Kind(path));
        Assert.Single(Directory.GetFileSystemEntries(_dir.Path, DataFolderLock.FileName + ".damaged-*"));
        // A second take while the first is held shows that the new file is really locked, not just
        // present.
        Assert.Null(DataFolderLock.TryTake(_dir.Path, out var refusal, out _));
        Assert.Equal(DataFolderLock.Refusal.InUse, refusal);
        PlantedFiles.Untouched(kind, target);
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_lock_file_that_cannot_be_opened_for_writing_still_locks_the_folder()
    {
        string path = _dir.File(DataFolderLock.FileName);
        File.WriteAllText(path, "");
        if (!MakeUnwritable(path))
        {
            // Neither permissions nor the immutable flag hold here: nothing to try.
            return;
        }

        // The flag has to come off even when an assertion fails: an immutable file cannot be
        // deleted, and the folder is cleaned up afterwards.
        try
        {
            using DataFolderLock? first = DataFolderLock.TryTake(_dir.Path, out _, out string why);
            Assert.True(first != null, why);
            Assert.Null(DataFolderLock.TryTake(_dir.Path, out var refusal, out _));
            Assert.Equal(DataFolderLock.Refusal.InUse, refusal);
        }
        finally
        {
            MakeWritable(path);
        }
    }

    /// <summary>Read-only for this user; for root (whom permissions do not stop) immutable as well.</summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static bool MakeUnwritable(string path)
    {
        File.SetUnixFileMode(path, UnixFileMode.UserRead);
        // Decided by trying to open the file, not by asking who the user is.
        if (!Writable(path))
        {
            return true;
        }

        Chattr("+i", path);
        return !Writable(path);
    }

    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static void MakeWritable(string path)
    {
        // The flag goes first, since the mode of an immutable file cannot be changed.
        Chattr("-i", path);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    private static bool Writable(string path)
    {
        try
        {
            // FileMode.Open neither creates nor empties the file, so the probe leaves it as it
            // was.
            new FileStream(path, FileMode.Open, FileAccess.Write).Dispose();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void Chattr(string flag, string path)
    {
        try
        {
            using Process? chattr = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true });
            // The outcome is dropped on purpose, as is a missing chattr below: MakeUnwritable
            // tests the file again and goes by that.
            _ = chattr != null && BoundedWait.Exit(chattr, TimeSpan.FromSeconds(30));
        }
        catch (System.ComponentModel.Win32Exception)
        {
        }
    }
}
