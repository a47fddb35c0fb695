using System.Buffers.Binary;

namespace Platform.Assets;

/// <summary>Reads a PNG's pixel size from its header (signature, then the IHDR chunk) without decoding it.</summary>
internal static class PngHeader
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The size from the start of an opened file (read from where it stands).</summary>
    public static bool TryReadSize(Stream stream, out int width, out int height)
    {
        width = height = 0;
        Span<byte> header = stackalloc byte[24];
        if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
        {
            return false;
        }
        return TryReadSize(header, out width, out height);
    }

    public static bool TryReadSize(ReadOnlySpan<byte> header, out int width, out int height)
    {
        width = height = 0;
        // Signature (8), IHDR length (4, always 13), type "IHDR" (4), width (4), height (4), big-endian.
        if (header.Length < 24 || !header[..8].SequenceEqual(Signature)
            || BinaryPrimitives.ReadUInt32BigEndian(header[8..]) != 13
            || header[12] != 'I' || header[13] != 'H' || header[14] != 'D' || header[15] != 'R')
        {
            return false;
        }
        uint w = BinaryPrimitives.ReadUInt32BigEndian(header[16..]);
        uint h = BinaryPrimitives.ReadUInt32BigEndian(header[20..]);
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue)
        {
            return false;
        }
        width = (int)w;
        height = (int)h;
        return true;
    }
}
