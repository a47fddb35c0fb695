namespace Platform;

/// <summary>
/// One copy of the game per data folder: an exclusive lock on a file in the folder, held while the
/// copy runs. The system releases it with the process, so a copy that crashed leaves no stale lock.
/// The lock file is never opened through a link; a folder, link or pipe in its place is set aside
/// and a lock file made, and one that cannot be opened for writing is locked all the same.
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
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                FileStream? file = DataFile.OpenLocked(path);
                if (file == null)
                {
                    inUse = true;
                    reason = path + " is locked by another copy";
                    return null;
                }

                return new DataFolderLock(folder, file);
            }
            catch (RefusedFileException e) when (attempt == 0 && SetAside(path, e.Reason))
            {
                // Tried once more with the name free.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                reason = e.Message;
                return null;
            }
        }
    }

    /// <summary>Moves what stands in the lock file's place aside (the link itself, never its target).</summary>
    private static bool SetAside(string path, string why)
    {
        try
        {
            string aside = DataFile.SetAside(path);
            Log.Warning("The lock file " + path + " " + why + "; set aside as " + Path.GetFileName(aside));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The lock file " + path + " " + why + " and cannot be set aside: " + e.Message);
            return false;
        }
    }

    public void Dispose() => _file.Dispose();
}
