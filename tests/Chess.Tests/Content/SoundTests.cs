/*
 * Checks each named clip in the AudioClip folder against one sound format, 16-bit mono PCM at
 * 44100 Hz. The test goes from the RIFF header through the chunk list to the samples, later reads
 * relying on bounds proved earlier. A new clip is covered only once it is added to Names.
 */
using System.Buffers.Binary;

namespace Chess.Tests.Content;

public class SoundTests
{
    public static TheoryData<string> Names =>
    [
        "click", "item", "play", "getItem", "victory", "defeat", "draw",
        "promote", "move", "check", "castling", "wheel", "wheelBonus",
    ];

    [Theory]
    [MemberData(nameof(Names))]
    public void ClipIsShortCleanMonoPcm(string name)
    {
        string path = ResourceFiles.PathOf(Path.Combine("AudioClip", name + ".wav"));
        Assert.True(File.Exists(path), path + " is missing");
        byte[] b = File.ReadAllBytes(path);
        var s = b.AsSpan();

        Assert.True(b.Length > 44);
        Assert.True(s[..4].SequenceEqual("RIFF"u8));
        Assert.True(s[8..12].SequenceEqual("WAVE"u8));
        // The RIFF size leaves out the eight bytes of the tag and the size field itself.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));

        // Walk the chunks rather than assume a fixed header.
        short format = 0, channels = 0, bits = 0;
        int rate = 0;
        ReadOnlySpan<byte> data = default;
        for (int at = 12; at + 8 <= b.Length;)
        {
            var id = s.Slice(at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(s[(at + 4)..]);
            // Keeps the slice below inside the file, and a negative size from moving the walk
            // backwards.
            Assert.InRange(size, 0, b.Length - at - 8);
            var body = s.Slice(at + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = body;
            }

            // Chunk bodies are padded to an even length: a size of 5 moves on by 8 + 5 + 1 = 14.
            at += 8 + size + (size & 1);
        }

        Assert.Equal(1, format);
        Assert.Equal(1, channels);
        Assert.Equal(44100, rate);
        Assert.Equal(16, bits);
        Assert.Equal(0, data.Length % 2);

        int samples = data.Length / 2;
        double seconds = samples / 44100.0;
        // The lower limit means at least 1323 samples, so the first and last samples read below
        // exist.
        Assert.InRange(seconds, 0.03, 2.5);

        int peak = 0;
        for (int i = 0; i < samples; i++)
        {
            // Widened to int first, since Math.Abs throws on a short of -32768.
            peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..])));
        }

        // Audible, with headroom (no clipping), and starting and ending at rest (no clicks).
        Assert.InRange(peak, 3000, 32000);
        Assert.InRange(BinaryPrimitives.ReadInt16LittleEndian(data), -200, 200);
        Assert.InRange(BinaryPrimitives.ReadInt16LittleEndian(data[^2..]), -200, 200);
    }
}
