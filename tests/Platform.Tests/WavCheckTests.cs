/*
 * Checks that WavCheck.Fault accepts sound files whose header agrees with their bytes and names
 * the fault of those that do not. A case is a name in Files, which Make turns into bytes, either
 * by altering the shipped "play" sound or by building a file from Riff, Chunk, Fmt and Data. The
 * builders write consistent sizes unless told otherwise, so a case differs from a good file in the
 * detail under test. A last check runs over the shipped sounds themselves.
 */
using System.Buffers.Binary;
using System.Text;
using Platform.Assets;
using Platform.Audio;

namespace Platform.Tests;

/// <summary>
/// A sound's header is held against its bytes before the sound library reads it: the library sizes
/// its buffers from the header alone, so a data size that lies took the game to gigabytes.
/// </summary>
public sealed class WavCheckTests
{
    /// <summary>The case, and a part of the fault it is named with (null: the sound holds).</summary>
    public static TheoryData<string, string?> Files => new()
    {
        { "shipped, as it is", null },
        { "shipped, data size 0xFFFFFFF0", "its chunk \"data\" (4294967280 bytes) runs past the end of the file" },
        { "shipped, data size one byte past the end", "its chunk \"data\"" },
        { "shipped, RIFF size past the end", "its RIFF size" },
        { "shipped, RIFF size of a stream (0xFFFFFFFF)", "its RIFF size" },
        { "shipped, cut one byte short", "its RIFF size" },
        { "shipped, cut inside its header", "its RIFF size" },
        { "shipped, RIFX", "not a RIFF WAVE file" },
        { "shipped, no format chunk", "no format chunk" },
        { "a chunk of 0xFFFFFFFF bytes before the format", "its chunk \"junk\" (4294967295 bytes) runs past" },
        { "a chunk name of control bytes past the end", "its chunk 0x00010203" },
        { "format after data", "its data comes before its format" },
        { "format chunk of 14 bytes", "fewer than 16" },
        { "no data chunk", "no data chunk" },
        { "empty data", "holds no samples" },
        { "data shorter than one frame", "holds no samples" },
        { "0 channels", "it has 0 channels" },
        { "9 channels", "it has 9 channels" },
        { "65535 channels", "it has 65535 channels" },
        { "0 bits", "its samples are 0 bits" },
        { "12 bits", "its samples are 12 bits" },
        { "16-bit floating point", "floating point: 32 or 64" },
        { "rate 0", "its rate is 0 Hz" },
        { "rate 7999", "its rate is 7999 Hz" },
        { "rate 4294967295", "its rate is 4294967295 Hz" },
        { "block size 0", "its block size (0 bytes)" },
        { "block size of two frames", "its block size (4 bytes)" },
        { "ADPCM", "its sample format (2)" },
        { "extensible of no known sample format", "names no sample format" },
        { "61 s at 8000 Hz", "it lasts 61 s, longer than the 60 s" },
        { "60 s at 8000 Hz", null },
        { "8-bit mono", null },
        { "24-bit stereo", null },
        { "32-bit floating point", null },
        { "extensible PCM", null },
        { "odd data without its pad byte", null },
        { "a list chunk first, bytes after the RIFF chunk", null },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void AHeaderThatDoesNotHoldAgainstTheBytesIsDamagedAndSaysWhy(string file, string? fault)
    {
        // Fault reports by its return value: null for a sound that holds, otherwise the reason as
        // text.
        string? found = WavCheck.Fault(Make(file));
        if (fault == null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.NotNull(found);
            Assert.Contains(fault, found, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void EveryShippedSoundHolds()
    {
        string[] sounds = Directory.GetFiles(Path.Combine(Resources.Root, "AudioClip"), "*.wav");
        // Assert.All passes on an empty list, so without this line a wrong folder would look like
        // success.
        Assert.NotEmpty(sounds);
        Assert.All(sounds, s => Assert.Null(WavCheck.Fault(File.ReadAllBytes(s))));
    }

    /// <summary>The shipped "play" sound, its bytes as shipped.</summary>
    internal static byte[] Shipped() => File.ReadAllBytes(Path.Combine(Resources.Root, "AudioClip/play.wav"));

    /// <summary>The shipped sound with its data chunk's size set to <paramref name="size"/> (the chunk follows a 16-byte format).</summary>
    internal static byte[] WithDataSize(uint size)
    {
        byte[] wav = Shipped();
        // The name must stand at 36: 12 bytes of RIFF header, 8 of chunk header and 16 of format.
        // The size is then at 40 and the samples start at 44. If the shipped sound had another
        // layout, this would fail here rather than patch the wrong bytes.
        Assert.Equal("data"u8.ToArray(), wav[36..40]);
        BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(40), size);
        return wav;
    }

    private static byte[] Make(string file)
    {
        byte[] shipped = Shipped();
        // The RIFF size at offset 4 does not count the first 8 bytes of the file, so setting it to
        // the whole length claims 8 bytes too many. In the cases built by Riff that size is true,
        // which leaves the lie in a chunk to be found by the chunk's own check. With 65535
        // channels the block size is given, since 65535 * 16 / 8 = 131070 does not fit its 16
        // bits. At 8000 Hz, 8-bit mono takes 8000 bytes a second, so 60 * 8000 bytes is exactly
        // the longest length allowed.
        return file switch
        {
            "shipped, as it is" => shipped,
            "shipped, data size 0xFFFFFFF0" => WithDataSize(0xFFFFFFF0),
            "shipped, data size one byte past the end" => WithDataSize((uint)(shipped.Length - 44 + 1)),
            "shipped, RIFF size past the end" => Patched(shipped, 4, (uint)shipped.Length),
            "shipped, RIFF size of a stream (0xFFFFFFFF)" => Patched(shipped, 4, 0xFFFFFFFF),
            "shipped, cut one byte short" => shipped[..^1],
            "shipped, cut inside its header" => shipped[..30],
            "shipped, RIFX" => [.. "RIFX"u8, .. shipped[4..]],
            "shipped, no format chunk" => [.. shipped[..12], .. "junk"u8, .. shipped[16..]],
            "a chunk of 0xFFFFFFFF bytes before the format" => Riff(Chunk("junk", new byte[8], size: 0xFFFFFFFF), Fmt(), Data(100)),
            "a chunk name of control bytes past the end" => Riff(Fmt(), Data(100), Chunk("\0\u0001\u0002\u0003", new byte[8], size: 9)),
            "format after data" => Riff(Data(100), Fmt()),
            "format chunk of 14 bytes" => Riff(Fmt(length: 14), Data(100)),
            "no data chunk" => Riff(Fmt()),
            "empty data" => Riff(Fmt(), Data(0)),
            "data shorter than one frame" => Riff(Fmt(channels: 2), Data(3)),
            "0 channels" => Riff(Fmt(channels: 0), Data(100)),
            "9 channels" => Riff(Fmt(channels: 9), Data(100)),
            "65535 channels" => Riff(Fmt(channels: 65535, block: 2), Data(100)),
            "0 bits" => Riff(Fmt(bits: 0), Data(100)),
            "12 bits" => Riff(Fmt(bits: 12), Data(100)),
            "16-bit floating point" => Riff(Fmt(tag: 3, bits: 16), Data(100)),
            "rate 0" => Riff(Fmt(rate: 0), Data(100)),
            "rate 7999" => Riff(Fmt(rate: 7999), Data(100)),
            "rate 4294967295" => Riff(Fmt(rate: 0xFFFFFFFF), Data(100)),
            "block size 0" => Riff(Fmt(block: 0), Data(100)),
            "block size of two frames" => Riff(Fmt(block: 4), Data(100)),
            "ADPCM" => Riff(Fmt(tag: 2, bits: 4, block: 256), Data(512)),
            "extensible of no known sample format" => Riff(Fmt(tag: 0xFFFE, length: 40, subFormat: 0x55, tail: false), Data(100)),
            "61 s at 8000 Hz" => Riff(Fmt(rate: 8000, bits: 8), Data(61 * 8000)),
            "60 s at 8000 Hz" => Riff(Fmt(rate: 8000, bits: 8), Data(60 * 8000)),
            "8-bit mono" => Riff(Fmt(bits: 8), Data(101)),
            "24-bit stereo" => Riff(Fmt(channels: 2, rate: 48000, bits: 24), Data(600)),
            "32-bit floating point" => Riff(Fmt(tag: 3, rate: 22050, bits: 32), Data(400)),
            "extensible PCM" => Riff(Fmt(tag: 0xFFFE, length: 40, subFormat: 1), Data(100)),
            "odd data without its pad byte" => Riff(Fmt(bits: 8), Data(101)[..^1]),
            "a list chunk first, bytes after the RIFF chunk" => [.. Riff(Chunk("LIST", "INFOISFT\u0003\0\0\0ab\0\0"u8.ToArray()), Fmt(), Data(100)), 0, 0, 0],
            _ => throw new ArgumentException(file),
        };
    }

    /// <summary>
    /// Overwrites four bytes of the given array and hands the same array back, so that it can be
    /// used inside an expression.
    /// </summary>
    private static byte[] Patched(byte[] wav, int at, uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(at), value);
        return wav;
    }

    /// <summary>A RIFF WAVE file of these chunks, its RIFF size what they take.</summary>
    private static byte[] Riff(params byte[][] chunks)
    {
        // The size covers "WAVE" and the chunks, with their headers and pad bytes, but neither
        // "RIFF" nor the size field itself.
        byte[] body = [.. "WAVE"u8, .. chunks.SelectMany(c => c)];
        byte[] size = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)body.Length);
        return [.. "RIFF"u8, .. size, .. body];
    }

    /// <summary>A chunk: its name, size (the body's unless told) and body, padded to an even length.</summary>
    private static byte[] Chunk(string id, byte[] body, uint? size = null)
    {
        byte[] head = new byte[8];
        // Latin-1 gives one byte per character, control characters included, so a name must be
        // four characters long to fill its field exactly. A given size changes what the header
        // says and leaves the body as it is.
        Encoding.Latin1.GetBytes(id).CopyTo(head, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(head.AsSpan(4), size ?? (uint)body.Length);
        // The pad byte is not counted in the chunk's size: 101 bytes of data are written as 102
        // with a size of 101.
        return [.. head, .. body, .. body.Length % 2 == 1 ? new byte[1] : []];
    }

    /// <summary>
    /// The samples follow a repeating pattern, with the product cut to a byte: index 20 gives 260,
    /// stored as 4.
    /// </summary>
    private static byte[] Data(int bytes) => Chunk("data", [.. Enumerable.Range(0, bytes).Select(i => (byte)(i * 13))]);

    /// <summary>A format chunk; its block size is what the channels and bits take unless told.</summary>
    private static byte[] Fmt(
        ushort tag = 1, ushort channels = 1, uint rate = 44100, ushort bits = 16, ushort? block = null, int length = 16, ushort subFormat = 1, bool tail = true)
    {
        // The first 16 bytes are filled even for a shorter chunk, which is cut at the end; a
        // smaller array would make the writes below throw.
        byte[] body = new byte[Math.Max(length, 16)];
        // For 24-bit stereo this is 2 * 24 / 8 = 6 bytes a frame. Giving a block size makes the
        // field disagree with the channels and bits.
        ushort align = block ?? (ushort)(channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(body, tag);
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(2), channels);
        BinaryPrimitives.WriteUInt32LittleEndian(body.AsSpan(4), rate);
        // Bytes per second, worked out from the block size actually written. The product wraps in
        // 32 bits for the largest rate, whose case is about the rate field.
        BinaryPrimitives.WriteUInt32LittleEndian(body.AsSpan(8), rate * align);
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(12), align);
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(14), bits);
        // The extensible form takes 40 bytes: the 16 common ones, 2 for the extension's size and
        // the 22 that this size announces.
        if (length >= 40)
        {
            // The extension: its size, the valid bits, the speaker mask, the sub-format GUID.
            BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(16), 22);
            BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(18), bits);
            BinaryPrimitives.WriteUInt32LittleEndian(body.AsSpan(20), 4);
            BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(24), subFormat);
            // These 14 bytes complete the 16-byte sub-format GUID begun by the two at 24. Left
            // out, they stay zero, and the GUID is not that of a known sample format.
            if (tail)
            {
                new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 }.CopyTo(body, 26);
            }
        }

        return Chunk("fmt ", length < 16 ? body[..length] : body);
    }
}
