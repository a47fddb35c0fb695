using Platform.Storage;

namespace Platform.Host.Scripts;

/// <summary>
/// Reads a script named on the command line. Only a regular file of at most <see cref="MaxBytes"/>
/// is read: a device reads without end and a pipe without a writer blocks before any window
/// opens. A link the user named is followed, to a regular file only.
/// </summary>
internal static class ScriptFile
{
    /// <summary>The largest script read; a script of thousands of lines is a few tens of kilobytes.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>The script's lines; an <see cref="IOException"/> saying why when it cannot be used.</summary>
    public static string[] ReadLines(string path)
    {
        byte[] bytes;
        try
        {
            bytes = DataFile.ReadAllNamedBytes(path, MaxBytes);
        }
        catch (RefusedFileException e)
        {
            // The caller names the script; the reason reads on from there.
            throw new IOException("it " + e.Reason, e);
        }

        using var reader = new StreamReader(new MemoryStream(bytes), detectEncodingFromByteOrderMarks: true);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            lines.Add(line);
        }

        return [.. lines];
    }
}
