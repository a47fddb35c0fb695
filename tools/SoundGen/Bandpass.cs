/*
 * Filters a signal sample by sample; Step depends on the two previous inputs and outputs, so each
 * signal needs its own instance, fed in order.
 */
namespace SoundGen;

/// <summary>A constant-peak band-pass biquad (RBJ form), used to colour noise bursts.</summary>
public sealed class Bandpass
{
    private readonly double _b0, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    public Bandpass(double centre, double q)
    {
        double w = 2 * Math.PI * centre / SampleBuffer.Rate;
        double alpha = Math.Sin(w) / (2 * q);
        double a0 = 1 + alpha;
        _b0 = alpha / a0;
        _b2 = -alpha / a0;
        _a1 = -2 * Math.Cos(w) / a0;
        _a2 = (1 - alpha) / a0;
    }

    public double Step(double x)
    {
        // The coefficient for _x1 is zero in this form, so that term is absent.
        double y = (_b0 * x) + (_b2 * _x2) - (_a1 * _y1) - (_a2 * _y2);
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}
