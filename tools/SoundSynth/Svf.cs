namespace SoundSynth;

/// <summary>
/// Trapezoidal state-variable filter. Its cutoff can move every sample without zipper noise or
/// blowing up, which the whooshes need.
/// </summary>
public sealed class Svf(int rate)
{
    private double ic1, ic2, a1, a2, a3, k = 1;

    public double Low { get; private set; }
    public double Band { get; private set; }
    public double High { get; private set; }

    /// <summary>Band output scaled to unity gain at the centre frequency.</summary>
    public double BandNorm => Band * k;

    public void Set(double cutoff, double q)
    {
        double g = Math.Tan(Math.PI * Math.Clamp(cutoff, 5, rate * 0.49) / rate);
        k = 1 / q;
        a1 = 1 / (1 + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public void Process(double v0)
    {
        double v3 = v0 - ic2;
        double v1 = a1 * ic1 + a2 * v3;
        double v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        Low = v2;
        Band = v1;
        High = v0 - k * v1 - v2;
    }
}
