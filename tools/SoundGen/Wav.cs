/*
 * Builds the complete file in memory, header fields at fixed offsets and then the samples, so
 * equal input gives equal bytes and --check can compare files directly.
 */
using System.Buffers.Binary;

namespace SoundGen;

/// <summary>Writes canonical 44-byte-header RIFF/WAVE files, 16-bit PCM mono.</summary>
public static class Wav
{
    public static byte[] Encode(short[] pcm, int rate)
    {
        int dataBytes = pcm.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // Counts what follows this field, the 44-byte header less 8, plus the data: one sample
        // gives 38.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        // Bytes per second at 2 bytes a sample: 44100 gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < pcm.Length; i++)
        {
            // Sample 0 lands at byte 44, sample 1 at 46.
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + (i * 2))..], pcm[i]);
        }

        return b;
    }
}
