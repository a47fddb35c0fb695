using Platform.Logging;

namespace Platform.Storage;

/// <summary>
/// One copy of the game per data folder: an exclusive lock on a file in the folder, held while the
/// copy runs. The system releases it with the process, so a copy that crashed leaves no stale lock.
/// The lock file is never opened through a link; a folder, link or pipe in its place is set aside
/// and a lock file made, and one that cannot be opened for writing is locked all the same. A lock
/// holds only while its name still names the file locked: a name that changed under the lock, or
/// an odd entry another copy set aside first, starts the take again. Any other failure (no free
/// inodes for the lock file, a file system without locks) is the folder's own, not another copy's:
/// no lock, and the copy may run unguarded.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "chess.lock";

    /// <summary>How often the take starts again before the folder counts as one that cannot be locked.</summary>
    public const int Tries = 5;

    private readonly FileStream _file;

    private DataFolderLock(string folder, FileStream file)
    {
        Folder = folder;
        _file = file;
    }

    /// <summary>Why no lock was taken.</summary>
    public enum Refusal
    {
        None,

        /// <summary>Another copy holds it.</summary>
        InUse,

        /// <summary>The lock's place kept changing over every try: another copy may be on the folder.</summary>
        Unsettled,

        /// <summary>The folder cannot be written: no lock file can be made, nor anything else kept there.</summary>
        CannotWrite,

        /// <summary>The lock cannot be taken for a reason of the folder's own (no free inodes, no locks on its file system): nothing says another copy is there.</summary>
        Unguarded,
    }

    public string Folder { get; }

    /// <summary>Runs as a take has locked a file, before it looks whether the name still names it (tests change the name there).</summary>
    internal static Action<string>? AfterLocked { get; set; }

    /// <summary>Runs as a take found an odd entry in the lock's place, before it sets it aside (tests let another copy in there).</summary>
    internal static Action<string>? BeforeSetAside { get; set; }

    /// <summary>Runs before each try opens the lock file (tests throw there what a full or lockless file system would).</summary>
    internal static Action<string>? BeforeOpen { get; set; }

    /// <summary>
    /// Takes the folder's lock; null with the <paramref name="refusal"/> and its
    /// <paramref name="reason"/> when it is not taken.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out Refusal refusal, out string reason)
    {
        string path = Path.Combine(folder, FileName);
        refusal = Refusal.Unsettled;
        reason = string.Empty;
        for (int attempt = 0; attempt < Tries; attempt++)
        {
            try
            {
                BeforeOpen?.Invoke(path);
                FileStream? file = DataFile.OpenLocked(path);
                if (file == null)
                {
                    refusal = Refusal.InUse;
                    reason = path + " is locked by another copy";
                    return null;
                }

                AfterLocked?.Invoke(path);
                if (DataFile.StillNames(file, path))
                {
                    refusal = Refusal.None;
                    return new DataFolderLock(folder, file);
                }

                // Moved or replaced between the open and the lock: what was locked is not the folder's lock.
                file.Dispose();
                reason = path + " was replaced while it was locked";
            }
            catch (RefusedFileException e)
            {
                reason = path + " " + e.Reason;
                BeforeSetAside?.Invoke(path);
                if (!SetAside(path, e.Reason, ref reason))
                {
                    refusal = Refusal.CannotWrite;
                    return null;
                }
            }
            catch (UnauthorizedAccessException e)
            {
                refusal = Refusal.CannotWrite;
                reason = e.Message;
                return null;
            }
            catch (FileNotFoundException e)
            {
                // A name that went between the look and the open: looked at afresh.
                reason = e.Message;
            }
            catch (IOException e)
            {
                // No free inodes, no locks on the file system: trying again changes nothing.
                refusal = Refusal.Unguarded;
                reason = e.Message;
                return null;
            }
        }

        reason += " (" + Tries + " tries)";
        return null;
    }

    /// <summary>
    /// Moves what stands in the lock file's place aside (the link itself, never its target; never a
    /// regular file, which another copy may hold). False when the folder cannot be written; an
    /// entry gone by then (another copy set it aside first) or any other failure starts the take again.
    /// </summary>
    private static bool SetAside(string path, string why, ref string reason)
    {
        try
        {
            if (DataFile.SetAsideOdd(path) is { } aside)
            {
                Log.Warning("The lock file " + path + " " + why + "; set aside as " + Path.GetFileName(aside));
            }

            return true;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error("The lock file " + path + " " + why + " and cannot be set aside: " + e.Message);
            reason = e.Message;
            return false;
        }
        catch (IOException e)
        {
            reason = path + " " + why + " and cannot be set aside: " + e.Message;
            return true;
        }
    }

    public void Dispose() => _file.Dispose();
}
