namespace SoundGen;

/// <summary>A seeded xorshift generator, so every run writes the same bytes.</summary>
public sealed class Noise(ulong seed)
{
    private ulong _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    /// <summary>Uniform in [-1, 1).</summary>
    public double Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 7;
        _state ^= _state << 17;
        return ((_state >> 11) * (1.0 / (1UL << 53)) * 2.0) - 1.0;
    }
}
