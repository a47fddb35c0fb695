namespace SoundGen;

/// <summary>The voices the clips are built from; each is a function of time since its start.</summary>
public static class Synth
{
    /// <summary>One mode of a struck body: a sine that starts at full level and dies away.</summary>
    public static Func<double, double> Mode(double freq, double decay, double amp = 1, double phase = 0) =>
        t => amp * Attack(t, 0.0005) * Math.Exp(-t / decay) * Math.Sin((2 * Math.PI * freq * t) + phase);

    /// <summary>A tone of harmonic partials with an attack and an exponential decay.</summary>
    public static Func<double, double> Tone(double freq, double[] partials, double attack, double decay,
        double vibratoDepth = 0, double vibratoRate = 5.5)
    {
        return t =>
        {
            double env = Attack(t, attack) * Math.Exp(-t / decay);
            double f = freq * (1 + (vibratoDepth * Math.Sin(2 * Math.PI * vibratoRate * t) * Math.Min(1, t / 0.25)));
            double phase = 2 * Math.PI * f * t;
            double s = 0;
            for (int k = 0; k < partials.Length; k++)
            {
                s += partials[k] * Math.Sin((k + 1) * phase);
            }

            return env * s;
        };
    }

    /// <summary>A note held for <paramref name="hold"/> seconds and then released, with partials
    /// whose brightness grows with the attack (a brass-like swell).</summary>
    public static Func<double, double> Brass(double freq, double hold, double release, double vibrato = 0)
    {
        return t =>
        {
            double env = Attack(t, 0.025) * (t < hold ? 1 - (0.25 * t / Math.Max(hold, 1e-3)) : 0.75 * Math.Exp(-(t - hold) / release));
            double bright = 0.35 + (0.65 * Attack(t, 0.06));
            double f = freq * (1 + (vibrato * Math.Sin(2 * Math.PI * 5.2 * t) * Math.Clamp((t - 0.15) / 0.3, 0, 1)));
            double phase = 2 * Math.PI * f * t;
            double s = 0;
            for (int k = 1; k <= 8; k++)
            {
                s += Math.Pow(bright, k - 1) / k * Math.Sin(k * phase);
            }

            return env * s;
        };
    }

    /// <summary>A bell: inharmonic partials, the higher ones dying faster.</summary>
    public static Func<double, double> Bell(double freq, double decay)
    {
        double[] ratios = [1.0, 2.0, 2.76, 4.07, 5.4];
        double[] amps = [1.0, 0.45, 0.3, 0.15, 0.08];
        return t =>
        {
            double s = 0;
            for (int k = 0; k < ratios.Length; k++)
            {
                s += amps[k] * Math.Exp(-t * (1 + (k * 1.5)) / decay) * Math.Sin(2 * Math.PI * freq * ratios[k] * t);
            }

            return Attack(t, 0.002) * s;
        };
    }

    /// <summary>A short burst of band-passed noise: the contact transient of a knock or a tick.</summary>
    public static Func<double, double> Burst(Noise noise, double centre, double q, double decay, double amp = 1)
    {
        var filter = new Bandpass(centre, q);
        return t => amp * filter.Step(noise.Next()) * Math.Exp(-t / decay);
    }

    /// <summary>A wooden knock: a few body modes of a hard wooden piece on a board, and the contact.</summary>
    public static void Knock(SampleBuffer b, Noise noise, double start, double pitch, double amp)
    {
        b.Add(start, 0.12, Mode(180 * pitch, 0.030, 0.55 * amp));
        b.Add(start, 0.12, Mode(610 * pitch, 0.022, 0.9 * amp, 0.4));
        b.Add(start, 0.10, Mode(1240 * pitch, 0.012, 0.55 * amp, 1.1));
        b.Add(start, 0.08, Mode(2230 * pitch, 0.007, 0.35 * amp, 2.0));
        b.Add(start, 0.06, Mode(3610 * pitch, 0.004, 0.2 * amp, 0.7));
        b.Add(start, 0.02, Burst(noise, 2600 * pitch, 1.2, 0.0025, 3.0 * amp));
    }

    /// <summary>A small hard tick, the building block of clicks and the ratchet.</summary>
    public static void Tick(SampleBuffer b, Noise noise, double start, double pitch, double amp)
    {
        b.Add(start, 0.04, Mode(2400 * pitch, 0.006, 0.8 * amp));
        b.Add(start, 0.03, Mode(4100 * pitch, 0.0035, 0.4 * amp, 0.9));
        b.Add(start, 0.02, Burst(noise, 5000 * pitch, 1.5, 0.0015, 2.0 * amp));
    }

    public static Func<double, double> Gain(double amp, Func<double, double> voice) => t => amp * voice(t);

    public static double Attack(double t, double seconds) =>
        t >= seconds ? 1 : Math.Sin(0.5 * Math.PI * t / seconds);

    /// <summary>Frequency of a MIDI note number (A4 = 69 = 440 Hz).</summary>
    public static double Note(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}
