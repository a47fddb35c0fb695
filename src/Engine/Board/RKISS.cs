/*
 * Produces repeatable pseudo-random numbers by mixing four 64-bit words on every rand64 call. The
 * constructor runs one round per seed unit, so a large seed costs time, and zero or a negative one
 * runs none.
 */
namespace TarrowickPortApp_5._0;

/// <summary>Small fast pseudo-random generator; deterministic for a given seed.</summary>
public sealed class RKISS
{
    private ulong a, b, c, d;

    public RKISS(int seed)
    {
        a = 0xF1EA5EED;
        b = c = d = 0xD4E12C77;
        for (int i = 0; i < seed; i++)
        {
            rand64();
        }
    }

    public static ulong rotate_L(ulong x, int k) => (x << (k & 63)) | (x >> ((64 - k) & 63));

    public ulong rand64()
    {
        ulong e = a - rotate_L(b, 7);
        a = b ^ rotate_L(c, 13);
        b = c + rotate_L(d, 37);
        c = d + e;
        d = e + a;
        return d;
    }

    public uint rand32() => (uint)rand64();

    public ulong magic_rand(int s)
    {
        // ANDing three draws leaves roughly one bit in eight set.
        ulong r1 = rand64(), r2 = rand64(), r3 = rand64();
        return rotate_L(rotate_L(r1, s & 63) & r2, (s >> 6) & 63) & r3;
    }
}
