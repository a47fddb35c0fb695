namespace Platform;

/// <summary>
/// One copy of the game per data folder: an exclusive lock on a file in the folder, held while the
/// copy runs. The system releases it with the process, so a copy that crashed leaves no stale lock.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "chess.lock";

    private readonly FileStream _file;

    private DataFolderLock(string folder, FileStream file)
    {
        Folder = folder;
        _file = file;
    }

    public string Folder { get; }

    /// <summary>
    /// Takes the folder's lock. Null when another copy holds it (<paramref name="inUse"/>) or when
    /// the lock file cannot be made at all (a folder that cannot be written: the reason).
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool inUse, out string reason)
    {
        string path = Path.Combine(folder, FileName);
        inUse = false;
        reason = string.Empty;
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix, a share lock on Windows.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(folder, file);
        }
        catch (IOException e)
        {
            // The file is there but will not open: its lock is held.
            inUse = File.Exists(path);
            reason = e.Message;
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            reason = e.Message;
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
