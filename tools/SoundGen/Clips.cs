using static SoundGen.Synth;

namespace SoundGen;

/// <summary>The thirteen clips the game plays, by the name it loads them under.</summary>
public static class Clips
{
    // Peak levels: interface sounds sit lower than the game's own cues.
    private const double UiPeak = 0.55;
    private const double CuePeak = 0.7;
    private const double MusicPeak = 0.8;

    public static readonly IReadOnlyList<(string Name, Func<SampleBuffer> Make)> All =
    [
        ("click", Click),
        ("item", Item),
        ("play", Play),
        ("getItem", GetItem),
        ("victory", Victory),
        ("defeat", Defeat),
        ("draw", Draw),
        ("promote", Promote),
        ("move", Move),
        ("check", Check),
        ("castling", Castling),
        ("wheel", Wheel),
        ("wheelBonus", WheelBonus),
    ];

    private static readonly double[] Soft = [1.0, 0.35, 0.12, 0.05];
    private static readonly double[] Square = [1.0, 0, 0.33, 0, 0.2, 0, 0.12, 0, 0.07];
    private static readonly double[] Pad = [1.0, 0.5, 0.25, 0.12, 0.06];

    private static SampleBuffer Finish(SampleBuffer b, double peak, double fadeOut = 0.015)
    {
        b.RemoveDc();
        b.Fade(0.002, fadeOut);
        b.Normalize(peak);
        return b;
    }

    // A dry, short tap for buttons.
    private static SampleBuffer Click()
    {
        var b = new SampleBuffer(0.06);
        Tick(b, new Noise(1), 0.003, 1.0, 1.0);
        return Finish(b, UiPeak, 0.01);
    }

    // A rounded pop with an upward glide: picking an item in a list.
    private static SampleBuffer Item()
    {
        var b = new SampleBuffer(0.13);
        b.Add(0.003, 0.12, t =>
        {
            double f0 = 520, f1 = 1150, glide = 0.045;
            double phase = t < glide
                ? 2 * Math.PI * ((f0 * t) + ((f1 - f0) * t * t / (2 * glide)))
                : 2 * Math.PI * ((f0 * glide) + ((f1 - f0) * glide / 2) + (f1 * (t - glide)));
            return Attack(t, 0.003) * Math.Exp(-t / 0.03) * (Math.Sin(phase) + (0.2 * Math.Sin(2 * phase)));
        });
        return Finish(b, UiPeak);
    }

    // Two rising chime notes: start or go on.
    private static SampleBuffer Play()
    {
        var b = new SampleBuffer(0.42);
        b.Add(0.003, 0.25, Tone(Note(76), Soft, 0.004, 0.07));
        b.Add(0.075, 0.34, Tone(Note(83), Soft, 0.004, 0.11));
        return Finish(b, UiPeak);
    }

    // A coin: a short note and a ringing fifth above it.
    private static SampleBuffer GetItem()
    {
        var b = new SampleBuffer(0.45);
        b.Add(0.003, 0.08, Tone(Note(83), Square, 0.002, 0.05));
        b.Add(0.07, 0.38, Tone(Note(88), Square, 0.002, 0.11));
        b.Add(0.07, 0.38, Bell(Note(100), 0.08));
        return Finish(b, UiPeak);
    }

    // A rising brass fanfare that lands on a held major chord.
    private static SampleBuffer Victory()
    {
        var b = new SampleBuffer(1.75);
        int[] run = [60, 64, 67];
        for (int i = 0; i < run.Length; i++)
        {
            b.Add(i * 0.13, 0.3, Brass(Note(run[i]), 0.08, 0.05));
        }

        double t0 = 0.39;
        b.Add(t0, 1.36, Brass(Note(72), 0.75, 0.18, 0.004));
        b.Add(t0 + 0.01, 1.35, Gain(0.55, Brass(Note(67), 0.74, 0.18)));
        b.Add(t0 + 0.02, 1.34, Gain(0.5, Brass(Note(64), 0.73, 0.18)));
        b.Add(t0 + 0.02, 1.34, Gain(0.45, Brass(Note(48), 0.73, 0.2)));
        b.Add(t0, 0.9, Gain(0.15, Bell(Note(84), 0.25)));
        return Finish(b, MusicPeak, 0.05);
    }

    // A falling, muted figure that sags at its end.
    private static SampleBuffer Defeat()
    {
        var b = new SampleBuffer(1.9);
        int[] fall = [67, 66, 65];
        for (int i = 0; i < fall.Length; i++)
        {
            b.Add(i * 0.32, 0.4, Muted(Note(fall[i]), 0.22, 0.06, 0));
        }

        b.Add(0.96, 0.94, Muted(Note(64), 0.55, 0.2, 1));
        b.Add(0.96, 0.94, Gain(0.4, Muted(Note(52), 0.55, 0.2, 1)));
        return Finish(b, 0.45, 0.05);
    }

    // Dark, closed tone; on the last note the pitch sinks a little and wavers.
    private static Func<double, double> Muted(double freq, double hold, double release, double sag)
    {
        return t =>
        {
            double env = Attack(t, 0.03) * (t < hold ? 1 : Math.Exp(-(t - hold) / release));
            double f = freq * (1 - (sag * 0.03 * Math.Clamp((t - 0.15) / 0.5, 0, 1)));
            f *= 1 + (sag * 0.008 * Math.Sin(2 * Math.PI * 4.5 * t));
            double p = 2 * Math.PI * f * t;
            return env * (Math.Sin(p) + (0.35 * Math.Sin(2 * p)) + (0.15 * Math.Sin(3 * p)) + (0.05 * Math.Sin(4 * p)));
        };
    }

    // An open chord, neither major nor minor, gently strummed.
    private static SampleBuffer Draw()
    {
        var b = new SampleBuffer(1.3);
        int[] chord = [55, 62, 67, 69];
        for (int i = 0; i < chord.Length; i++)
        {
            b.Add(i * 0.018, 1.28, Tone(Note(chord[i]), Pad, 0.02, 0.45));
        }

        return Finish(b, MusicPeak * 0.85, 0.05);
    }

    // A quick upward run of bells with a glitter of high pings.
    private static SampleBuffer Promote()
    {
        var b = new SampleBuffer(1.0);
        int[] run = [84, 88, 91, 96, 100];
        for (int i = 0; i < run.Length; i++)
        {
            b.Add(i * 0.055, 1.0 - (i * 0.055), Bell(Note(run[i]), 0.35));
        }

        var noise = new Noise(7);
        for (int i = 0; i < 9; i++)
        {
            double at = 0.2 + (i * 0.06) + (0.02 * noise.Next());
            double f = Note(100) * (1.2 + (0.5 * (noise.Next() + 1)));
            double amp = 0.25 * (1 - (i / 10.0));
            b.Add(at, 0.15, Mode(f, 0.03, amp));
        }

        return Finish(b, CuePeak, 0.04);
    }

    // A wooden piece set down on the board.
    private static SampleBuffer Move()
    {
        var b = new SampleBuffer(0.14);
        Knock(b, new Noise(3), 0.003, 1.0, 1.0);
        return Finish(b, CuePeak);
    }

    // Two knocks, brighter: king and rook.
    private static SampleBuffer Castling()
    {
        var b = new SampleBuffer(0.27);
        var noise = new Noise(5);
        Knock(b, noise, 0.003, 1.3, 0.9);
        Knock(b, noise, 0.115, 1.45, 1.0);
        return Finish(b, CuePeak);
    }

    // Two sharp, bright beeps: the king is attacked.
    private static SampleBuffer Check()
    {
        var b = new SampleBuffer(0.4);
        b.Add(0.003, 0.13, Beep(Note(86), 0.1));
        b.Add(0.15, 0.2, Beep(Note(91), 0.15));
        return Finish(b, 0.3);
    }

    private static Func<double, double> Beep(double freq, double hold)
    {
        var tone = Tone(freq, Square, 0.004, 10);
        return t => tone(t) * (t < hold ? 1 : Math.Exp(-(t - hold) / 0.012));
    }

    // The ratchet of the wheel: one tick per segment passed, following the wheel's eased turn
    // (two seconds, more than ten turns, eight segments), thinned where it would blur.
    private static SampleBuffer Wheel()
    {
        const double turn = 2.0;
        const double degrees = 3600 + 200;
        var b = new SampleBuffer(turn + 0.1);
        var noise = new Noise(11);
        double last = -1;
        int passed = 0;
        for (int i = 0; i <= SampleBuffer.At(turn); i++)
        {
            double t = (double)i / SampleBuffer.Rate;
            int segment = (int)(degrees * EaseInOutCirc(t / turn) / 45);
            if (segment == passed)
            {
                continue;
            }

            passed = segment;
            if (t - last < 0.045)
            {
                continue;
            }

            last = t;
            double jitter = 1 + (0.03 * noise.Next());
            Tick(b, noise, t + 0.003, 0.8 * jitter, 1.0);
        }

        return Finish(b, UiPeak, 0.03);
    }

    private static double EaseInOutCirc(double x) =>
        x < 0.5
            ? (1 - Math.Sqrt(1 - Math.Pow(2 * x, 2))) / 2
            : (Math.Sqrt(1 - Math.Pow((-2 * x) + 2, 2)) + 1) / 2;

    // A cheerful bell jingle: up the chord, then the chord shimmering.
    private static SampleBuffer WheelBonus()
    {
        var b = new SampleBuffer(1.4);
        int[] run = [79, 84, 88, 91];
        for (int i = 0; i < run.Length; i++)
        {
            b.Add(i * 0.09, 0.5, Bell(Note(run[i]), 0.2));
        }

        double t0 = 0.4;
        int[] chord = [84, 88, 91, 96];
        for (int r = 0; r < 3; r++)
        {
            for (int i = 0; i < chord.Length; i++)
            {
                double amp = 0.6 - (r * 0.15);
                b.Add(t0 + (r * 0.12) + (i * 0.012), 1.0 - (r * 0.12), Gain(amp, Bell(Note(chord[i]), 0.3)));
            }
        }

        b.Add(t0, 1.0, Gain(0.5, Tone(Note(60), Pad, 0.01, 0.3)));
        return Finish(b, MusicPeak * 0.85, 0.05);
    }
}
