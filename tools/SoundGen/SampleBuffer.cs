namespace SoundGen;

/// <summary>A mono float sample buffer that clips are mixed into.</summary>
public sealed class SampleBuffer
{
    public const int Rate = 44100;

    public SampleBuffer(double seconds)
    {
        Samples = new double[(int)Math.Ceiling(seconds * Rate)];
    }

    public double[] Samples { get; }

    public int Length => Samples.Length;

    public static int At(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Adds a voice starting at <paramref name="start"/> seconds; the voice is sampled per
    /// sample index relative to its start, and anything past the buffer end is dropped.
    /// The voice function is called once per sample, in order (noise filters keep state).</summary>
    public void Add(double start, double seconds, Func<double, double> voice)
    {
        int first = At(start);
        int count = At(seconds);
        int tail = Math.Min(count, At(0.006));
        for (int i = 0; i < count; i++)
        {
            int j = first + i;
            if (j < 0 || j >= Samples.Length)
            {
                continue;
            }

            // Every voice is faded over its last few milliseconds, so cutting it off never steps.
            double v = voice((double)i / Rate);
            int left = count - i;
            Samples[j] += left < tail ? v * left / tail : v;
        }
    }

    /// <summary>Short linear fades at both ends, so no clip starts or stops with a click.</summary>
    public void Fade(double inSeconds, double outSeconds)
    {
        int fi = Math.Max(1, At(inSeconds));
        int fo = Math.Max(1, At(outSeconds));
        for (int i = 0; i < fi && i < Samples.Length; i++)
        {
            Samples[i] *= (double)i / fi;
        }

        for (int i = 0; i < fo && i < Samples.Length; i++)
        {
            Samples[Samples.Length - 1 - i] *= (double)i / fo;
        }
    }

    /// <summary>Removes any DC offset (run before the fades, so the ends stay at zero).</summary>
    public void RemoveDc()
    {
        double mean = 0;
        foreach (double s in Samples)
        {
            mean += s;
        }

        mean /= Samples.Length;
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] -= mean;
        }
    }

    /// <summary>Scales the peak to <paramref name="peak"/> (full scale 1).</summary>
    public void Normalize(double peak)
    {
        double max = 0;
        foreach (double s in Samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        if (max <= 0)
        {
            return;
        }

        double k = peak / max;
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= k;
        }
    }

    /// <summary>16-bit PCM, rounded and saturated.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[Samples.Length];
        for (int i = 0; i < Samples.Length; i++)
        {
            double v = Math.Round(Samples[i] * 32767.0);
            pcm[i] = (short)Math.Clamp(v, -32768, 32767);
        }

        return pcm;
    }
}
