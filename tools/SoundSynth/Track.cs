namespace SoundSynth;

/// <summary>
/// A mono mix buffer. A wrapping track folds anything written past its end back to the start,
/// so the music's tails ring on into its first bars and the loop has no seam.
/// </summary>
public sealed class Track(int rate, int length, bool wrap = false)
{
    public int Rate { get; } = rate;
    public double[] Samples { get; } = new double[length];
    public bool Wrap { get; } = wrap;
    public int Length => Samples.Length;

    public static Track OfSeconds(int rate, double seconds) => new(rate, (int)Math.Ceiling(rate * seconds));

    public int Index(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>False once a voice has run off the end of a non-wrapping track, so it can stop early.</summary>
    public bool Has(int i) => Wrap || i < Length;

    public void Add(int i, double value)
    {
        if (Wrap)
        {
            i %= Length;
            if (i < 0) i += Length;
            Samples[i] += value;
        }
        else if ((uint)i < (uint)Length)
        {
            Samples[i] += value;
        }
    }

    public void MixInto(double[] target, double gain)
    {
        for (int i = 0; i < target.Length && i < Length; i++) target[i] += Samples[i] * gain;
    }
}
