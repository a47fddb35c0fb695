using System.Globalization;
using Platform.Install;

namespace Platform.Assets;

/// <summary>
/// Opens a file of the game's resources (or a sprite's or a sound's file) through the one reader
/// of files named from outside (<see cref="LibraryFile"/>): a link is followed to a regular file
/// only, nothing waits for a pipe's writer or reads a device, and a file is read up to
/// <see cref="MaxBytes"/>. A name that stands for nothing, or for a folder, is no file (as the
/// loader always took it); anything else that cannot be read is refused with the reason.
/// </summary>
internal static class ResourceFile
{
    /// <summary>The largest resource file read; the largest shipped is a few hundred kilobytes.</summary>
    public const long MaxBytes = 16L << 20;

    private const string Folder = "is a folder";

    /// <summary>
    /// The file opened for reading; null when there is none (<paramref name="refusal"/> null) or
    /// when it cannot be read (<paramref name="refusal"/> says why: "is not a regular file", …).
    /// </summary>
    public static FileStream? Open(string path, out string? refusal)
    {
        FileStream? stream = LibraryFile.Open(path, out refusal);
        if (stream == null)
        {
            if (refusal is LibraryFile.Missing or Folder)
            {
                refusal = null;
            }

            return null;
        }

        if (stream.Length > MaxBytes)
        {
            stream.Dispose();
            refusal = TooLarge;
            return null;
        }

        return stream;
    }

    /// <summary>The file's bytes, as <see cref="Open"/> answers it.</summary>
    public static byte[]? Read(string path, out string? refusal)
    {
        using FileStream? stream = Open(path, out refusal);
        if (stream == null)
        {
            return null;
        }

        try
        {
            var bytes = new MemoryStream((int)Math.Min(stream.Length, MaxBytes));
            var chunk = new byte[64 * 1024];
            int n;
            while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                bytes.Write(chunk, 0, n);

                // The size looked up may be stale: the file can grow as it is read.
                if (bytes.Length > MaxBytes)
                {
                    refusal = TooLarge;
                    return null;
                }
            }

            return bytes.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = "cannot be read: " + e.Message;
            return null;
        }
    }

    private static string TooLarge => "is larger than " + (MaxBytes >> 20).ToString(CultureInfo.InvariantCulture) + " MiB";
}
