using Platform.Host.Windowing;
using Platform.Logging;
using Platform.Storage;

namespace Platform.Tests;

/// <summary>
/// Two copies taking one folder's lock at once, with something odd in the lock's place or the name
/// changed under the lock: never both hold it, and never one without it on a folder it can write.
/// The other copy is let in at the moment that decides, through the lock's test hooks.
/// </summary>
[Collection("Runtime")]
public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly TempFolder _outside = new();

    private string LockPath => _dir.File(DataFolderLock.FileName);

    public void Dispose()
    {
        DataFolderLock.BeforeSetAside = null;
        DataFolderLock.AfterLocked = null;
        DataFolderLock.BeforeOpen = null;
        _dir.Dispose();
        _outside.Dispose();
    }

    public static TheoryData<string, bool> Races
    {
        get
        {
            TheoryData<string, bool> races = [];
            foreach (string kind in (string[])["folder", "link-missing", "link-outside", "link-folder", "fifo"])
            {
                // The other copy has set the entry aside and not yet made its file, or holds its new file already.
                races.Add(kind, false);
                races.Add(kind, true);
            }

            return races;
        }
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void AnOddEntryTheOtherCopySetAsideFirstLeavesOneCopyHoldingTheLock(string kind, bool otherHolds)
    {
        PlantedFiles.Plant(LockPath, kind, _outside.Path);
        DataFolderLock? other = null;
        DataFolderLock.BeforeSetAside = path =>
        {
            if (path != LockPath || DataFolderLock.BeforeSetAside == null)
            {
                return;
            }

            DataFolderLock.BeforeSetAside = null;
            if (otherHolds)
            {
                other = DataFolderLock.TryTake(_dir.Path, out _, out _);
                Assert.NotNull(other);
            }
            else
            {
                DataFile.SetAside(path);
            }
        };

        try
        {
            using var mine = PlantedFiles.Returns(() => DataFolderLock.TryTake(_dir.Path, out _, out _));
            // One of the two holds it, whoever came first: a third take finds it in use.
            Assert.Equal(otherHolds, mine == null);
            Assert.Equal(DataFolderLock.Refusal.InUse, TakeAgain());

            // The one file set aside is the odd entry, never the other copy's lock.
            string aside = Assert.Single(Directory.GetFileSystemEntries(_dir.Path, DataFolderLock.FileName + ".damaged-*"));
            Assert.NotEqual(DataFile.EntryKind.File, DataFile.Kind(aside));
            Assert.Equal(DataFile.EntryKind.File, DataFile.Kind(LockPath));
        }
        finally
        {
            other?.Dispose();
        }
    }

    [Fact]
    public void ALockFileReplacedUnderTheLockIsTakenAgainUnderItsName()
    {
        string moved = _dir.File("moved.lock");
        DataFolderLock.AfterLocked = path =>
        {
            if (path != LockPath || DataFolderLock.AfterLocked == null)
            {
                return;
            }

            // Someone moved the file as it was being locked and made another in its place.
            DataFolderLock.AfterLocked = null;
            File.Move(path, moved);
            File.WriteAllText(path, string.Empty);
        };

        using var mine = DataFolderLock.TryTake(_dir.Path, out var refusal, out string why);
        Assert.True(mine != null, why);
        Assert.Equal(DataFolderLock.Refusal.None, refusal);
        Assert.Equal(DataFolderLock.Refusal.InUse, TakeAgain());
    }

    [Fact]
    public void AFolderWhoseLockKeepsChangingEndsTheRunWithTheInUseCodeAndALine()
    {
        int replaced = 0;
        DataFolderLock.AfterLocked = path =>
        {
            if (path == LockPath)
            {
                replaced++;
                File.Delete(path);
                File.WriteAllText(path, string.Empty);
            }
        };

        var open = WindowHost.OpenWindow;
        var saved = ErrorOutput.Capture;
        var error = new StringWriter();
        var opened = false;
        WindowHost.OpenWindow = _ =>
        {
            opened = true;
            return false;
        };
        try
        {
            ErrorOutput.Capture = error;
            Assert.Equal(4, WindowHost.Run(new WindowOptions { DataDir = _dir.Path }, () => { }));
        }
        finally
        {
            ErrorOutput.Capture = saved;
            WindowHost.OpenWindow = open;
        }

        Assert.False(opened);
        Assert.Equal(DataFolderLock.Tries, replaced);
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("cannot be locked", StringComparison.Ordinal));
    }

    public static TheoryData<string, bool> FolderFailures => new()
    {
        // what the system says, a scripted run
        { "No space left on device", false },
        { "No space left on device", true },
        { "No locks available", false },
        { "No locks available", true },
        { "Input/output error", false },
    };

    [Theory]
    [MemberData(nameof(FolderFailures))]
    public void ALockTheFolderItselfCannotTakeIsToldInOneLineAndTheGameRunsOnTheFolder(string error, bool scripted)
    {
        int tries = 0;
        DataFolderLock.BeforeOpen = path =>
        {
            if (path == LockPath)
            {
                tries++;
                throw new IOException(path + ": " + error);
            }
        };

        // Tried once: no other copy is behind it, and trying again changes nothing.
        Assert.Null(DataFolderLock.TryTake(_dir.Path, out var refusal, out string why));
        Assert.Equal(DataFolderLock.Refusal.Unguarded, refusal);
        Assert.Contains(error, why, StringComparison.Ordinal);
        Assert.Equal(1, tries);

        var open = WindowHost.OpenWindow;
        var saved = ErrorOutput.Capture;
        var said = new StringWriter();
        string? folder = null;
        WindowHost.OpenWindow = _ =>
        {
            folder = DataFolder.Path;
            return false;
        };
        try
        {
            ErrorOutput.Capture = said;
            var options = new WindowOptions { DataDir = _dir.Path, ScriptLines = scripted ? ["quit"] : null };
            Assert.NotEqual(4, WindowHost.Run(options, () => { }));
        }
        finally
        {
            ErrorOutput.Capture = saved;
            WindowHost.OpenWindow = open;
        }

        // The run went on to its window, on the folder it was given.
        Assert.Equal(_dir.Path, folder);
        string[] lines = said.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string line = Assert.Single(lines, l => l.Contains("cannot be locked", StringComparison.Ordinal));
        Assert.Contains(error, line, StringComparison.Ordinal);
        Assert.Contains("not guarded against a second copy", line, StringComparison.Ordinal);
        Assert.DoesNotContain(lines, l => l.Contains("this run uses", StringComparison.Ordinal));
    }

    /// <summary>Another take of the folder's lock, let go at once; why it was refused.</summary>
    private DataFolderLock.Refusal TakeAgain()
    {
        using var again = DataFolderLock.TryTake(_dir.Path, out var refusal, out _);
        return refusal;
    }
}
