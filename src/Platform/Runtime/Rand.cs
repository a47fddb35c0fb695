namespace Platform.Runtime;

/// <summary>
/// The game's seedable pseudo-random source (xoshiro128**). One shared stream, so a test that
/// fixes the seed gets the same draws every run.
/// </summary>
public static class Rand
{
    static uint s0, s1, s2, s3;

    static Rand() => Seed(Environment.TickCount);

    public static void Seed(int seed)
    {
        // SplitMix32 spreads the seed over the four state words; an all-zero state is impossible.
        var x = (uint)seed;
        s0 = Mix(ref x);
        s1 = Mix(ref x);
        s2 = Mix(ref x);
        s3 = Mix(ref x);
        if ((s0 | s1 | s2 | s3) == 0)
        {
            s0 = 1;
        }
    }

    /// <summary>A uniform 32-bit value.</summary>
    public static uint NextUInt()
    {
        var result = RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 11);
        return result;
    }

    /// <summary>An integer in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        var span = (ulong)((long)max - min);
        // Rejection keeps the draw unbiased for spans that do not divide 2^32.
        var limit = (0x1_0000_0000UL / span) * span;
        ulong v;
        do
        {
            v = NextUInt();
        }
        while (v >= limit);
        return (int)(min + (long)(v % span));
    }

    /// <summary>A fraction in [min, max] (both ends reachable).</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A fraction in [0, 1].</summary>
    public static float Value => (NextUInt() >> 8) / (float)((1 << 24) - 1);

    /// <summary>A fraction in [0, 1).</summary>
    public static double NextDouble()
    {
        // 53 random bits, the full precision of a double.
        ulong hi = NextUInt() >> 5, lo = NextUInt() >> 6;
        return (hi * 67108864.0 + lo) / 9007199254740992.0;
    }

    static uint Mix(ref uint x)
    {
        x += 0x9E3779B9;
        var z = x;
        z = (z ^ (z >> 16)) * 0x85EBCA6B;
        z = (z ^ (z >> 13)) * 0xC2B2AE35;
        return z ^ (z >> 16);
    }

    static uint RotateLeft(uint v, int k) => (v << k) | (v >> (32 - k));
}
