using Platform.Host.Windowing;
using Platform.Rendering;

namespace Platform.Tests;

/// <summary>
/// The smaller levels of a texture made without the driver are the driver's own: the same bytes,
/// level by level, for even and odd sides; where the driver's arithmetic alone decides a weight, the
/// driver makes them.
/// </summary>
[Collection("Runtime")]
public sealed class TextureMipmapsTests
{
    [Theory]
    // Each row is blended first and every blend is rounded: not the plain mean of the four.
    [InlineData(0, 0, 0, 17, 5)]
    [InlineData(77, 58, 59, 58, 64)]
    [InlineData(0, 59, 59, 58, 45)]
    [InlineData(255, 255, 255, 255, 255)]
    [InlineData(0, 0, 0, 0, 0)]
    public void TwoByTwoIsBlendedRowFirstWithRounding(byte a, byte b, byte c, byte d, byte expected)
    {
        var rgba = new byte[16];
        foreach (var (texel, value) in new[] { (0, a), (1, b), (2, c), (3, d) })
        {
            for (var ch = 0; ch < 4; ch++)
            {
                rgba[(texel * 4) + ch] = value;
            }
        }

        var chain = TextureMipmaps.Chain(rgba, 2, 2)!;
        Assert.Equal(20, chain.Length);
        Assert.All(chain[16..], v => Assert.Equal(expected, v));
    }

    [Fact]
    public void OddSidesKeepEveryLevelDownToOneTexel()
    {
        // 5 × 3 → 2 × 1 → 1 × 1; a row of three halves to its middle texel.
        var rgba = Enumerable.Range(0, 5 * 3 * 4).Select(i => (byte)(i * 7)).ToArray();
        Assert.Equal(3, TextureMipmaps.LevelCount(5, 3));
        Assert.Equal((15 + 2 + 1) * 4, TextureMipmaps.Chain(rgba, 5, 3)!.Length);

        var row = new byte[] { 10, 10, 10, 10, 200, 100, 50, 255, 30, 30, 30, 30 };
        Assert.Equal(new byte[] { 200, 100, 50, 255 }, TextureMipmaps.Chain(row, 3, 1)![12..]);
        Assert.Equal(11, TextureMipmaps.LevelCount(1920, 1080));
    }

    [Fact]
    public void AWeightOnARoundingEdgeLeavesTheLevelsToTheDriver()
    {
        // 485 → 242 puts a texel centre at 219.5 / 256 between two texels.
        Assert.Null(TextureMipmaps.Chain(new byte[485 * 96 * 4], 485, 96));
        Assert.NotNull(TextureMipmaps.Chain(new byte[1920 * 1080 * 4], 1920, 1080));
        Assert.Null(TextureMipmaps.Chain(new byte[8], 2, 2));
    }

    [WindowFact]
    public void LevelsAreTheDriversOwn()
    {
        var sizes = new[] { (64, 64), (100, 60), (37, 23), (1, 7), (125, 125), (280, 640), (96, 56) };
        var mismatches = new List<string>();
        var compared = 0;
        var code = WindowHost.Run(new WindowOptions { ScriptLines = ["wait 1", "quit"], Width = 200, Height = 200 }, () =>
        {
            var random = new Random(7);
            foreach (var (w, h) in sizes)
            {
                // Noise with a see-through band, as sprites have soft and clear parts.
                var rgba = new byte[w * h * 4];
                for (var i = 0; i < rgba.Length; i++)
                {
                    rgba[i] = (byte)((i % 4 == 3 && (i / 4) % w < w / 3) ? 0 : random.Next(256));
                }

                if (TextureMipmaps.Chain(rgba, w, h) is not { } chain)
                {
                    continue;
                }

                var driver = TextureMipmaps.FromDriver(rgba, w, h);
                var differ = driver.Length == chain.Length ? driver.Where((v, i) => v != chain[i]).Count() : -1;
                if (differ != 0)
                {
                    mismatches.Add($"{w}x{h}: {differ} bytes differ");
                }

                compared++;
            }
        });

        Assert.Equal(0, code);
        Assert.True(compared >= 6, $"compared {compared}");
        Assert.Empty(mismatches);
    }
}
