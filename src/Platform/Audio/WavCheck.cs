using System.Buffers.Binary;
using System.Globalization;

namespace Platform.Audio;

/// <summary>
/// Whether a WAV file's header holds against the file's bytes, looked at before the sound library
/// sees them: the library sizes its buffers from the header alone, so a data size that lies makes
/// it take gigabytes (and crash) from a file of a few kilobytes. The file must be RIFF/WAVE, every
/// chunk inside it, a format chunk before the data (PCM or floating point, a channel count, sample
/// size and rate in range, a block size that fits them), and data that holds samples and lasts at
/// most <see cref="MaxSeconds"/>: the device holds a sound converted to its own rate and format,
/// so a long one at a low rate takes many times its file's size.
/// </summary>
internal static class WavCheck
{
    public const int MaxChannels = 8;
    public const int MinRate = 8000;
    public const int MaxRate = 192000;

    /// <summary>The longest sound played; the game's own last two seconds at most.</summary>
    public const int MaxSeconds = 60;

    private const ushort Pcm = 1;
    private const ushort Float = 3;
    private const ushort Extensible = 0xFFFE;

    // The rest of the sub-format GUID of the extensible format, after its two-byte format tag.
    private static ReadOnlySpan<byte> SubFormatTail => [0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];

    /// <summary>Null when the file is a sound that can be played; else what is wrong with it, as "its … ".</summary>
    public static string? Fault(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return "it is not a RIFF WAVE file";
        }

        // The RIFF chunk holds the rest; bytes after it are left alone, as readers do.
        var riff = BinaryPrimitives.ReadUInt32LittleEndian(file[4..]);
        if (riff < 4 || riff > (uint)(file.Length - 8))
        {
            return "its RIFF size (" + Number(riff) + " bytes) runs past the end of the file (" + Number(file.Length) + " bytes)";
        }

        var end = 8 + (int)riff;
        var format = default(Format);
        var haveFormat = false;
        long data = -1;
        var pos = 12;
        while (end - pos >= 8)
        {
            var id = file.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file[(pos + 4)..]);
            if (size > (uint)(end - pos - 8))
            {
                return "its chunk " + Name(id) + " (" + Number(size) + " bytes) runs past the end of the file";
            }

            var body = file.Slice(pos + 8, (int)size);
            if (id.SequenceEqual("fmt "u8) && !haveFormat)
            {
                if (data >= 0)
                {
                    return "its data comes before its format";
                }

                if (Format.Read(body, out format) is { } fault)
                {
                    return fault;
                }

                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8) && data < 0)
            {
                data = size;
            }

            // A chunk of odd size is padded to an even one; a last one may lack its pad byte.
            pos = (int)Math.Min(end, pos + 8L + size + (size & 1));
        }

        if (!haveFormat)
        {
            return "it has no format chunk";
        }

        if (data < 0)
        {
            return "it has no data chunk";
        }

        var frames = data / format.BlockAlign;
        if (frames == 0)
        {
            return "its data holds no samples";
        }

        if (frames > (long)MaxSeconds * format.Rate)
        {
            return "it lasts " + Number(frames / format.Rate) + " s, longer than the " + Number(MaxSeconds) + " s a sound may";
        }

        return null;
    }

    private static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A chunk's four-letter name, quoted; in hexadecimal when it is not plain letters.</summary>
    private static string Name(ReadOnlySpan<byte> id)
    {
        foreach (var b in id)
        {
            if (b is < 0x20 or > 0x7E)
            {
                return "0x" + Convert.ToHexString(id);
            }
        }

        return "\"" + System.Text.Encoding.ASCII.GetString(id) + "\"";
    }

    private readonly record struct Format(int Channels, int Rate, int BlockAlign)
    {
        /// <summary>Null and the format, or what is wrong with it.</summary>
        public static string? Read(ReadOnlySpan<byte> body, out Format format)
        {
            format = default;
            if (body.Length < 16)
            {
                return "its format chunk is " + Number(body.Length) + " bytes, fewer than 16";
            }

            var tag = BinaryPrimitives.ReadUInt16LittleEndian(body);
            int channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
            var rate = BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
            int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(body[12..]);
            int bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
            if (tag == Extensible)
            {
                // The sample format is the sub-format's: its tag, then the tail every standard one shares.
                if (body.Length < 40 || BinaryPrimitives.ReadUInt16LittleEndian(body[16..]) < 22 || !body.Slice(26, 14).SequenceEqual(SubFormatTail))
                {
                    return "its extensible format names no sample format";
                }

                tag = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
            }

            if (tag is not (Pcm or Float))
            {
                return "its sample format (" + Number(tag) + ") is neither PCM (1) nor floating point (3)";
            }

            if (channels is < 1 or > MaxChannels)
            {
                return "it has " + Number(channels) + " channels (1 to " + Number(MaxChannels) + " are played)";
            }

            if (tag == Pcm ? bits is not (8 or 16 or 24 or 32) : bits is not (32 or 64))
            {
                return "its samples are " + Number(bits) + " bits (" + (tag == Pcm ? "PCM: 8, 16, 24 or 32" : "floating point: 32 or 64") + ")";
            }

            if (rate is < MinRate or > MaxRate)
            {
                return "its rate is " + Number(rate) + " Hz (" + Number(MinRate) + " to " + Number(MaxRate) + " are played)";
            }

            if (blockAlign != channels * bits / 8)
            {
                return "its block size (" + Number(blockAlign) + " bytes) does not fit " + Number(channels) + " channels of " + Number(bits) + " bits";
            }

            format = new Format(channels, (int)rate, blockAlign);
            return null;
        }
    }
}
