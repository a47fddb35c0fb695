using System.Text;
using ICSharpCode.SharpZipLib.Checksum;
using ICSharpCode.SharpZipLib.Zip;

namespace Platform.Data;

/// <summary>
/// Protected text resources: a zip archive under the traditional (PKWARE) password encryption
/// whose first entry is UTF-8 text. The entry is read to its end; a single read of a stream can
/// return fewer bytes than asked for.
/// </summary>
public static class PasswordZip
{
    /// <summary>Largest entry read; more is a damaged or hostile archive.</summary>
    public const int MaxEntryBytes = 64 * 1024 * 1024;

    /// <summary>
    /// Reads the archive's first entry as text. True with the text; true with the empty text for
    /// an archive without entries; false with the reason for an entry without a name, a wrong
    /// password, a damaged archive or an absent stream. Only the first entry is read.
    /// </summary>
    public static bool TryReadFirstEntryText(Stream? stream, string password, out string text, out string error)
    {
        text = string.Empty;
        if (stream == null)
        {
            error = "no archive";
            return false;
        }
        try
        {
            Stream source = Rewound(stream);
            if (!StartsLikeZip(source))
            {
                error = "not a zip archive";
                return false;
            }
            using var zip = new ZipInputStream(source) { IsStreamOwner = false, Password = password };
            ZipEntry? entry = zip.GetNextEntry();
            if (entry == null)
            {
                error = string.Empty;
                return true;
            }
            if (string.IsNullOrEmpty(entry.Name))
            {
                error = "the first entry has no name";
                return false;
            }
            if (entry.Size > MaxEntryBytes)
            {
                error = "the first entry is too large (" + entry.Size + " bytes)";
                return false;
            }
            byte[] bytes = ReadToEnd(zip, entry.Size);
            text = Decode(bytes);
            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is ICSharpCode.SharpZipLib.SharpZipBaseException or IOException or InvalidDataException
            or NotSupportedException or ObjectDisposedException or IndexOutOfRangeException or ArgumentException)
        {
            text = string.Empty;
            error = e.Message;
            return false;
        }
    }

    /// <summary>The same for an archive held in memory.</summary>
    public static bool TryReadFirstEntryText(byte[]? archive, string password, out string text, out string error)
    {
        if (archive == null)
        {
            text = string.Empty;
            error = "no archive";
            return false;
        }
        using var stream = new MemoryStream(archive, writable: false);
        return TryReadFirstEntryText(stream, password, out text, out error);
    }

    /// <summary>
    /// An archive of one deflated entry holding the text in UTF-8, under the traditional
    /// encryption, with its sizes and checksum in the local header (no trailing data descriptor),
    /// as the reader's callers require.
    /// </summary>
    public static byte[] WriteText(string entryName, string text, string password)
    {
        ArgumentException.ThrowIfNullOrEmpty(entryName);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentException.ThrowIfNullOrEmpty(password);
        byte[] data = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text);
        var crc = new Crc32();
        crc.Update(data);
        using var output = new MemoryStream();
        // A seekable output lets the writer go back and put the compressed size into the header.
        using (var zip = new ZipOutputStream(output) { IsStreamOwner = false, Password = password, UseZip64 = UseZip64.Off })
        {
            zip.SetLevel(9);
            var entry = new ZipEntry(entryName)
            {
                Size = data.Length,
                Crc = crc.Value,
                CompressionMethod = CompressionMethod.Deflated,
                DateTime = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Local),
                AESKeySize = 0,
            };
            zip.PutNextEntry(entry);
            zip.Write(data, 0, data.Length);
            zip.CloseEntry();
            zip.Finish();
        }
        return output.ToArray();
    }

    // The reader starts at the archive's first byte; a stream that cannot seek is read into memory.
    private static Stream Rewound(Stream stream)
    {
        if (stream.CanSeek)
        {
            stream.Position = 0;
            return stream;
        }
        var copy = new MemoryStream();
        byte[] chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (copy.Length + read > MaxEntryBytes)
            {
                throw new InvalidDataException("the archive is larger than " + MaxEntryBytes + " bytes");
            }
            copy.Write(chunk, 0, read);
        }
        copy.Position = 0;
        return copy;
    }

    // An archive begins with a local entry header, or with the end record when it has no entries.
    // Anything else would read as an archive without entries, which is not what it is.
    private static bool StartsLikeZip(Stream stream)
    {
        Span<byte> head = stackalloc byte[4];
        int got = stream.ReadAtLeast(head, 4, throwOnEndOfStream: false);
        stream.Position = 0;
        if (got < 4 || head[0] != 'P' || head[1] != 'K')
        {
            return false;
        }
        return (head[2] == 3 && head[3] == 4) || (head[2] == 5 && head[3] == 6);
    }

    private static byte[] ReadToEnd(ZipInputStream zip, long declaredSize)
    {
        int capacity = declaredSize > 0 ? (int)declaredSize : 4096;
        using var buffer = new MemoryStream(capacity);
        byte[] chunk = new byte[Math.Min(Math.Max(capacity, 1), 81920)];
        int read;
        while ((read = zip.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > MaxEntryBytes)
            {
                throw new InvalidDataException("the first entry is larger than " + MaxEntryBytes + " bytes");
            }
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static string Decode(byte[] bytes)
    {
        // A byte-order mark is not part of the text (and would break a JSON parse).
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }
}
