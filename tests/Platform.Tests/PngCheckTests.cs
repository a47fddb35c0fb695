using System.Buffers.Binary;
using System.IO.Compression;
using Platform.Assets;
using Platform.Audio;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests;

/// <summary>
/// A sprite file cut short or spoilt keeps its header: only reading it whole tells it from a good
/// one. The decoder sizes its buffers from the header and grows them for data past it: an image
/// larger than the game decodes, or data for more rows than the header's, is damaged too.
/// </summary>
public sealed class PngCheckTests
{
    public static TheoryData<string, bool> Files => new()
    {
        { "whole", true },
        { "whole, interlaced", true },
        { "cut at half", false },
        { "cut one byte short", false },
        { "no end chunk", false },
        { "a data byte changed", false },
        { "fewer rows than the header", false },
        { "fewer rows, interlaced", false },
        { "not a PNG", false },
        { "a row more than the header", false },
        { "a row more, interlaced", false },
        { "8192 wide", true },
        { "8193 wide", false },
        { "8193 tall", false },
        { "4097 by 4096, its header alone", false },
        { "4097 by 4096, every row", false },
        { "2147483647 wide, its header alone", false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void OnlyAWholeImageCounts(string file, bool whole)
    {
        byte[] bytes = file switch
        {
            "whole" => TinyPng(5, 4, interlaced: false),
            "whole, interlaced" => TinyPng(5, 4, interlaced: true),
            "cut at half" => TinyPng(5, 4, false)[..(TinyPng(5, 4, false).Length / 2)],
            "cut one byte short" => TinyPng(5, 4, false)[..^1],
            "no end chunk" => TinyPng(5, 4, false)[..^12],
            "a data byte changed" => Changed(TinyPng(5, 4, false)),
            "fewer rows than the header" => TinyPng(5, 4, false, rows: 3),
            "fewer rows, interlaced" => TinyPng(5, 4, true, rows: 3),
            "a row more than the header" => TinyPng(5, 4, false, rows: 5),
            "a row more, interlaced" => TinyPng(5, 4, true, rows: 5),
            "8192 wide" => TinyPng(8192, 1, false),
            "8193 wide" => TinyPng(8193, 1, false),
            "8193 tall" => TinyPng(1, 8193, false),
            "4097 by 4096, its header alone" => TinyPng(4097, 4096, false, rows: 0),
            "4097 by 4096, every row" => TinyPng(4097, 4096, false),
            "2147483647 wide, its header alone" => TinyPng(int.MaxValue, 1, false, rows: 0),
            _ => "GIF89a, not a PNG at all"u8.ToArray(),
        };

        Assert.Equal(whole, PngCheck.IsWhole(bytes));
    }

    [Fact]
    public void AShippedPieceIsWholeAndItsFirstHalfIsNot()
    {
        string piece = Path.Combine(Resources.Root, "Sprite/Art/Pieces/2D_Boxwood/WKing.png");
        byte[] bytes = File.ReadAllBytes(piece);
        Assert.True(PngCheck.IsWhole(piece));
        Assert.False(PngCheck.IsWhole(bytes[..(bytes.Length / 2)]));
        Assert.False(PngCheck.IsWhole(Path.Combine(Resources.Root, "no such file.png")));
    }

    [Fact]
    public void EveryShippedImageIsWhole()
    {
        string[] files = Directory.GetFiles(Resources.Root, "*.png", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        Assert.All(files, f => Assert.True(PngCheck.IsWhole(File.ReadAllBytes(f)), f));
    }

    /// <summary>
    /// A pipe or a device in a sprite file's place, or a file far over the cap: not whole (the
    /// sprite is drawn plain), and looked at without waiting for the pipe's writer or reading the
    /// device without end. The sound device refuses the same files before its library reads them.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("link-zero")]
    [InlineData("large")]
    public void AFileThatIsNotARegularOneOfASaneSizeIsNotWholeAndNotWaitedOn(string kind)
    {
        using var folder = new TempFolder();
        string path = folder.File("piece.png");
        PlantedFiles.Plant(path, kind, folder.Path);
        Assert.False(PlantedFiles.Returns(() => PngCheck.IsWhole(path)));
        Assert.False(PlantedFiles.Returns(() => TextureStore.Decodes(new Sprite("piece", path, 4, 4))));
        Assert.Null(PlantedFiles.Returns(() => SoundFile.Read(path)));
    }

    /// <summary>The file with one byte of its image data changed (its checksum left as it was).</summary>
    private static byte[] Changed(byte[] png)
    {
        // Signature (8), the image header chunk (25), then the data chunk's length and type (8).
        png[8 + 25 + 8 + 2] ^= 0x55;
        return png;
    }

    /// <summary>
    /// A small RGBA image: the header says <paramref name="height"/> rows, the data holds
    /// <paramref name="rows"/> (all of them unless told).
    /// </summary>
    internal static byte[] TinyPng(int width, int height, bool interlaced, int? rows = null)
    {
        // The filtered rows (for an interlaced image, those of the passes of a picture <rows>
        // high), each its filter byte (none) and its pixels.
        int made = rows ?? height;
        List<(int Width, int Rows)> parts = [];
        if (!interlaced)
        {
            if (made > 0)
            {
                parts.Add((width, made));
            }
        }
        else
        {
            int[] passes = [0, 8, 0, 8, 4, 8, 0, 8, 0, 4, 4, 8, 2, 4, 0, 4, 0, 2, 2, 4, 1, 2, 0, 2, 0, 1, 1, 2];
            for (int p = 0; p < passes.Length; p += 4)
            {
                int w = (width - passes[p] + passes[p + 1] - 1) / passes[p + 1];
                int h = (made - passes[p + 2] + passes[p + 3] - 1) / passes[p + 3];
                if (w > 0 && h > 0)
                {
                    parts.Add((w, h));
                }
            }
        }

        using MemoryStream filtered = new();
        foreach ((int w, int h) in parts)
        {
            byte[] row = new byte[1 + (w * 4)];
            for (int y = 0; y < h; y++)
            {
                for (int i = 1; i < row.Length; i++)
                {
                    row[i] = (byte)((i + y) * 7);
                }

                filtered.Write(row);
            }
        }

        byte[] pixels = filtered.ToArray();
        using MemoryStream compressed = new();
        using (ZLibStream z = new(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(pixels);
        }

        byte[] header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        header[8] = 8;
        header[9] = 6;
        header[12] = (byte)(interlaced ? 1 : 0);

        using MemoryStream png = new();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(MemoryStream png, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)body.Length);
        png.Write(word);
        byte[] typed = [.. System.Text.Encoding.ASCII.GetBytes(type), .. body];
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        png.Write(word);
    }

    private static uint Crc(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
            }
        }

        return ~crc;
    }
}
