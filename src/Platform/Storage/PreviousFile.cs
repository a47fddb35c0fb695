namespace Platform.Storage;

/// <summary>
/// The last run's copy of a log of the data folder, kept beside it under a second name
/// (debug.prev.log, analytics.prev.log) and made at a run's start from the log itself. An entry
/// that holds that name and cannot be replaced (a folder, an immutable file) is set aside as the
/// folder's other odd entries are; where even that fails, the last run's log is dropped. Either way
/// the run begins a log of its own, so a log's cap per run holds across runs.
/// </summary>
public static class PreviousFile
{
    /// <summary>
    /// Makes the file at <paramref name="path"/> the previous one, <paramref name="previousName"/>
    /// beside it. Null when nothing was in the way; else what the entry there was and what was done
    /// about it, to follow its path in the log, with <paramref name="setAside"/> naming where it
    /// went (null when it stayed).
    /// Throws the I/O error when the log itself cannot be moved nor removed.
    /// </summary>
    public static string? Keep(string path, string previousName, out string? setAside)
    {
        setAside = null;
        var previous = Path.Combine(Path.GetDirectoryName(path)!, previousName);
        try
        {
            DataFile.Rename(path, previous);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (DataFile.Kind(previous) == DataFile.EntryKind.Missing)
            {
                // Nothing in the way: it is the log itself that cannot be moved.
                throw;
            }
        }

        var what = DataFile.Kind(previous) switch
        {
            DataFile.EntryKind.Folder => "a folder",
            DataFile.EntryKind.File => "a file that cannot be replaced",
            _ => "an entry that cannot be replaced",
        };
        string aside;
        try
        {
            aside = DataFile.SetAside(previous);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // It cannot be moved either (immutable): the last run's log goes instead.
            File.Delete(path);
            return "is " + what + " and cannot be set aside (" + e.Message + "); the last run's " + Path.GetFileName(path) + " is not kept";
        }

        try
        {
            DataFile.Rename(path, previous);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The log itself was what could not be moved: what stood there goes back.
            DataFile.Rename(aside, previous);
            throw;
        }

        setAside = aside;
        return "was " + what + "; set aside as " + Path.GetFileName(aside);
    }
}
