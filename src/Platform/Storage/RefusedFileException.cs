namespace Platform.Storage;

/// <summary>
/// A file of the data folder that is not opened: a link, a pipe, a device or a folder in its
/// place, or a file far larger than any the game writes.
/// </summary>
public sealed class RefusedFileException : IOException
{
    public RefusedFileException(string path, string reason)
        : base(path + " " + reason)
    {
        FilePath = path;
        Reason = reason;
    }

    public string FilePath { get; }

    /// <summary>Why it was refused ("is a link", "is not a regular file", ...).</summary>
    public string Reason { get; }
}
