using System.Runtime.InteropServices;
using Platform.UI;
using Raylib_cs;

namespace Platform.Rendering;

/// <summary>
/// The smaller levels of an RGBA texture, made here instead of by the driver. The software driver
/// makes each level by a filtered draw from the one above, and the first such draw of a kind of
/// texture costs it a shader compile of 70–100 ms, twice at start-up. The levels made here are the
/// driver's very texels: each from the level above, sampled bilinearly at the level's texel centres
/// with weights in 256ths, each row blended first and the result rounded at every step.
/// </summary>
internal static class TextureMipmaps
{
    /// <summary>Levels of a texture, down to 1 × 1 (each halves its sides, rounding down, to at least 1).</summary>
    public static int LevelCount(int width, int height) => 1 + System.Numerics.BitOperations.Log2((uint)Math.Max(width, height));

    /// <summary>
    /// The whole chain, level 0 first, laid out one level after the other; null where a weight of
    /// an odd-sized level falls so near a rounding edge that the driver's own arithmetic decides it
    /// (the driver then makes the levels).
    /// </summary>
    public static byte[]? Chain(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4 || !AllDecided(width, height))
        {
            return null;
        }

        long total = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (long)w * h * 4;
            if (w == 1 && h == 1)
            {
                break;
            }
        }

        var chain = new byte[total];
        rgba[..(width * height * 4)].CopyTo(chain);
        var at = 0;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            int dw = Math.Max(1, w / 2), dh = Math.Max(1, h / 2);
            var next = at + (w * h * 4);
            var src = MemoryMarshal.Cast<byte, uint>(chain.AsSpan(at, w * h * 4));
            var dst = MemoryMarshal.Cast<byte, uint>(chain.AsSpan(next, dw * dh * 4));
            if (w == dw * 2 && h == dh * 2)
            {
                Halve(src, w, dst, dw, dh);
            }
            else
            {
                Sample(chain.AsSpan(at, w * h * 4), w, h, chain.AsSpan(next, dw * dh * 4), dw, dh);
            }

            at = next;
            (w, h) = (dw, dh);
        }

        return chain;
    }

    // Where the source coordinate of a texel centre falls (in source texels, less half a texel).
    private static float Source(int x, int size, int half) => ((x + 0.5f) / half * size) - 0.5f;

    private static int Weight(float u) => (int)MathF.Round((u - MathF.Floor(u)) * 256f);

    /// <summary>False when a weight of some odd-sized level is within two float steps of half a 256th.</summary>
    private static bool AllDecided(int w, int h)
    {
        while (w > 1 || h > 1)
        {
            int dw = Math.Max(1, w / 2), dh = Math.Max(1, h / 2);
            if ((w != dw * 2 && !SideDecided(w, dw)) || (h != dh * 2 && !SideDecided(h, dh)))
            {
                return false;
            }

            (w, h) = (dw, dh);
        }

        return true;
    }

    private static bool SideDecided(int size, int half)
    {
        for (var x = 0; x < half; x++)
        {
            var u = Source(x, size, half);
            var f = (u - MathF.Floor(u)) * 256f;
            var step = 256f * (MathF.BitIncrement(MathF.Abs(u)) - MathF.Abs(u));
            if (MathF.Abs(f - MathF.Floor(f) - 0.5f) <= 2f * step)
            {
                return false;
            }
        }

        return true;
    }

    // Even sides: every weight is a half, and a rounded blend of two bytes is the rounded-up mean,
    // done for the four channels at once.
    private static void Halve(ReadOnlySpan<uint> src, int w, Span<uint> dst, int dw, int dh)
    {
        for (var y = 0; y < dh; y++)
        {
            var top = src.Slice(y * 2 * w, w);
            var bottom = src.Slice(((y * 2) + 1) * w, w);
            var row = dst.Slice(y * dw, dw);
            for (var x = 0; x < dw; x++)
            {
                var upper = Mean(top[2 * x], top[(2 * x) + 1]);
                var lower = Mean(bottom[2 * x], bottom[(2 * x) + 1]);
                row[x] = Mean(upper, lower);
            }
        }
    }

    private static uint Mean(uint a, uint b) => (a | b) - (((a ^ b) >> 1) & 0x7F7F7F7Fu);

    private static void Sample(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int dw, int dh)
    {
        Span<int> x0 = dw <= 1024 ? stackalloc int[dw] : new int[dw];
        Span<int> x1 = dw <= 1024 ? stackalloc int[dw] : new int[dw];
        Span<int> wx = dw <= 1024 ? stackalloc int[dw] : new int[dw];
        for (var x = 0; x < dw; x++)
        {
            (x0[x], x1[x], wx[x]) = Taps(x, w, dw);
        }

        for (var y = 0; y < dh; y++)
        {
            var (y0, y1, wy) = Taps(y, h, dh);
            var top = src.Slice(y0 * w * 4, w * 4);
            var bottom = src.Slice(y1 * w * 4, w * 4);
            var row = dst.Slice(y * dw * 4, dw * 4);
            for (var x = 0; x < dw; x++)
            {
                int a = x0[x] * 4, b = x1[x] * 4, weight = wx[x];
                for (var c = 0; c < 4; c++)
                {
                    var upper = Blend(top[a + c], top[b + c], weight);
                    var lower = Blend(bottom[a + c], bottom[b + c], weight);
                    row[(x * 4) + c] = (byte)Blend(upper, lower, wy);
                }
            }
        }
    }

    private static (int First, int Second, int Weight) Taps(int x, int size, int half)
    {
        if (size == half)
        {
            return (x, x, 0);
        }

        var u = Source(x, size, half);
        var first = (int)MathF.Floor(u);
        return (Math.Clamp(first, 0, size - 1), Math.Clamp(first + 1, 0, size - 1), Weight(u));
    }

    private static int Blend(int a, int b, int weight) => a + ((((b - a) * weight) + 128) >> 8);

    /// <summary>The chain as the driver makes it, read back level by level (to compare with <see cref="Chain"/>).</summary>
    internal static unsafe byte[] FromDriver(ReadOnlySpan<byte> rgba, int width, int height)
    {
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            tex = Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }

        try
        {
            Raylib.GenTextureMipmaps(ref tex);
            var levels = new List<byte>();
            glPixelStorei(PackAlignment, 1);
            glBindTexture(Texture2DTarget, tex.Id);
            for (int level = 0, w = width, h = height; ; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            {
                var bytes = new byte[w * h * 4];
                fixed (byte* p = bytes)
                {
                    glGetTexImage(Texture2DTarget, level, Rgba, UnsignedByte, p);
                }

                levels.AddRange(bytes);
                if (w == 1 && h == 1)
                {
                    return [.. levels];
                }
            }
        }
        finally
        {
            glBindTexture(Texture2DTarget, 0);
            Raylib.UnloadTexture(tex);
        }
    }

    private const int Texture2DTarget = 0x0DE1;
    private const int Rgba = 0x1908;
    private const int UnsignedByte = 0x1401;
    private const int PackAlignment = 0x0D05;

    [DllImport("libGL.so.1")]
    private static extern unsafe void glGetTexImage(int target, int level, int format, int type, void* pixels);

    [DllImport("libGL.so.1")]
    private static extern void glBindTexture(int target, uint texture);

    [DllImport("libGL.so.1")]
    private static extern void glPixelStorei(int name, int value);
}
