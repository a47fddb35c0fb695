using System.Buffers.Binary;
using System.Globalization;

namespace Platform.Assets;

/// <summary>Reads a PNG's pixel size from its header (signature, then the IHDR chunk) without decoding it.</summary>
internal static class PngHeader
{
    /// <summary>
    /// The widest or tallest image decoded. The decoder takes the size from the header alone and
    /// holds the image several times over as it is uploaded (its data, pixels, smaller levels), so a
    /// header that lies must not reach it; the largest shipped image is 1080 by 1920.
    /// </summary>
    public const int MaxSide = 8192;

    /// <summary>The most pixels an image decoded holds (64 MiB as RGBA).</summary>
    public const long MaxPixels = 16L << 20;

    /// <summary>Whether an image of this size is one the game decodes.</summary>
    public static bool Fits(long width, long height) =>
        width is > 0 and <= MaxSide && height is > 0 and <= MaxSide && width * height <= MaxPixels;

    /// <summary>The bound said in a line: "8192 pixels a side, 16777216 in all".</summary>
    public static string Bound => MaxSide.ToString(CultureInfo.InvariantCulture) + " pixels a side, "
        + MaxPixels.ToString(CultureInfo.InvariantCulture) + " in all";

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
