using System.Buffers.Binary;
using System.IO.Compression;
using Platform.Assets;

namespace Platform.Rendering;

/// <summary>
/// Whether a PNG file is whole: its signature, an image header a decoder takes (of a size within
/// <see cref="PngHeader.Fits"/>), every chunk complete with a matching checksum, image data that
/// inflates to just the rows the header promises, and the end chunk. A file cut short keeps its
/// header, so the size read when a sprite is loaded says nothing about the rest of it; and the
/// decoder sizes its buffers from the header and grows them for data beyond it, so neither may lie.
/// </summary>
internal static class PngCheck
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// True when the file reads as a whole PNG image; false when it is damaged or cannot be read
    /// (a pipe or a device in its place among them: read through the resources' reader, never waited on).
    /// </summary>
    public static bool IsWhole(string path) => ResourceFile.Read(path, out _) is { } bytes && IsWhole(bytes);

    public static bool IsWhole(byte[] file)
    {
        if (file.Length < Signature.Length || !file.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            return false;
        }

        var header = default(Header);
        var data = new List<(int Offset, int Length)>();
        var pos = Signature.Length;
        var ended = false;
        while (!ended)
        {
            if (file.Length - pos < 12)
            {
                return false;
            }

            var length = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos));
            if (length > (uint)(file.Length - pos - 12))
            {
                return false;
            }

            var body = (int)length;
            var typed = file.AsSpan(pos + 4, 4 + body);
            if (Crc(typed) != BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + body)))
            {
                return false;
            }

            var type = typed[..4];
            if (pos == Signature.Length)
            {
                // The image header comes first.
                if (!type.SequenceEqual("IHDR"u8) || !Header.TryRead(typed[4..], out header))
                {
                    return false;
                }
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                data.Add((pos + 8, body));
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                ended = true;
            }

            pos += 12 + body;
        }

        return data.Count > 0 && Inflates(file, data, header.RawLength());
    }

    /// <summary>Whether the image data inflates to <paramref name="expected"/> bytes, no fewer and no more.</summary>
    private static bool Inflates(byte[] file, List<(int Offset, int Length)> data, long expected)
    {
        if (expected <= 0)
        {
            return false;
        }

        var total = 0;
        foreach (var (_, length) in data)
        {
            total += length;
        }

        var joined = new byte[total];
        var at = 0;
        foreach (var (offset, length) in data)
        {
            Buffer.BlockCopy(file, offset, joined, at, length);
            at += length;
        }

        try
        {
            using var inflater = new ZLibStream(new MemoryStream(joined), CompressionMode.Decompress);
            var buffer = new byte[64 * 1024];
            long inflated = 0;
            int read;
            while (inflated <= expected && (read = inflater.Read(buffer, 0, buffer.Length)) > 0)
            {
                inflated += read;
            }

            return inflated == expected;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }

    private readonly record struct Header(int Width, int Height, int BitsPerPixel, bool Interlaced)
    {
        public static bool TryRead(ReadOnlySpan<byte> body, out Header header)
        {
            header = default;
            if (body.Length != 13)
            {
                return false;
            }

            var width = BinaryPrimitives.ReadUInt32BigEndian(body);
            var height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
            int depth = body[8];
            int samples = body[9] switch
            {
                0 => 1,
                2 => 3,
                3 => 1,
                4 => 2,
                6 => 4,
                _ => 0,
            };
            var depthFits = body[9] switch
            {
                0 => depth is 1 or 2 or 4 or 8 or 16,
                3 => depth is 1 or 2 or 4 or 8,
                _ => depth is 8 or 16,
            };
            if (!PngHeader.Fits(width, height) || samples == 0 || !depthFits
                || body[10] != 0 || body[11] != 0 || body[12] > 1)
            {
                return false;
            }

            header = new Header((int)width, (int)height, samples * depth, body[12] == 1);
            return true;
        }

        /// <summary>The filtered rows' size: each row its filter byte and its pixels, per pass when interlaced.</summary>
        public long RawLength()
        {
            if (!Interlaced)
            {
                return Rows(Width, Height);
            }

            // The seven passes: start and step, across and down.
            ReadOnlySpan<int> passes = [0, 8, 0, 8, 4, 8, 0, 8, 0, 4, 4, 8, 2, 4, 0, 4, 0, 2, 2, 4, 1, 2, 0, 2, 0, 1, 1, 2];
            long total = 0;
            for (var p = 0; p < passes.Length; p += 4)
            {
                var w = (Width - passes[p] + passes[p + 1] - 1) / passes[p + 1];
                var h = (Height - passes[p + 2] + passes[p + 3] - 1) / passes[p + 3];
                if (w > 0 && h > 0)
                {
                    total += Rows(w, h);
                }
            }

            return total;
        }

        private long Rows(int width, int height) => height * (1 + (((long)width * BitsPerPixel) + 7) / 8);
    }
}
