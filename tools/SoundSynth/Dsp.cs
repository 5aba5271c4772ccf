namespace SoundSynth;

/// <summary>Envelopes, filters and level helpers shared by every clip.</summary>
public static class Dsp
{
    public const double TwoPi = 2 * Math.PI;

    public static double MidiHz(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    public static double Db(double linear) => 20 * Math.Log10(Math.Max(linear, 1e-12));

    public static double FromDb(double db) => Math.Pow(10, db / 20);

    /// <summary>0..1 with zero slope at both ends.</summary>
    public static double Smooth(double x) => x <= 0 ? 0 : x >= 1 ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * x);

    /// <summary>Raised-cosine attack then exponential decay; the rounded onset keeps strikes click-free.</summary>
    public static double AttackDecay(double t, double attack, double tau)
    {
        if (t < 0) return 0;
        if (t < attack) return Smooth(t / attack);
        return Math.Exp(-(t - attack) / tau);
    }

    /// <summary>A swell that rises over [start, peak] and falls smoothly to zero at end.</summary>
    public static double Swell(double t, double start, double peak, double end, double riseCurve = 1, double fallCurve = 1)
    {
        if (t <= start || t >= end) return 0;
        if (t < peak) return Math.Pow(Smooth((t - start) / (peak - start)), riseCurve);
        return Math.Pow(Smooth((end - t) / (end - peak)), fallCurve);
    }

    /// <summary>Rises over [start, top], holds until hold, falls smoothly to zero at end.</summary>
    public static double Plateau(double t, double start, double top, double hold, double end)
    {
        if (t <= start || t >= end) return 0;
        if (t < top) return Smooth((t - start) / (top - start));
        if (t < hold) return 1;
        return Smooth((end - t) / (end - hold));
    }

    /// <summary>Exponential glide from a to b as x goes 0..1: even steps in pitch.</summary>
    public static double Glide(double a, double b, double x) => a * Math.Pow(b / a, Math.Clamp(x, 0, 1));

    /// <summary>Soft clip normalised so full scale stays full scale: warmth without hard edges.</summary>
    public static double Saturate(double x, double drive) => Math.Tanh(x * drive) / Math.Tanh(drive);

    public static void Saturate(double[] x, double drive)
    {
        double peak = Peak(x);
        if (peak <= 0) return;
        for (int i = 0; i < x.Length; i++) x[i] = Saturate(x[i] / peak, drive) * peak;
    }

    public static void Scale(double[] x, double gain)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= gain;
    }

    /// <summary>
    /// Runs a per-sample process over the buffer. Cyclic runs it over the buffer twice and keeps the
    /// second pass, so filter and echo state at the start is what the end leaves behind: a seamless loop.
    /// </summary>
    public static void Process(double[] x, Func<double, double> step, bool cyclic)
    {
        if (cyclic)
        {
            for (int i = 0; i < x.Length; i++) step(x[i]);
        }
        for (int i = 0; i < x.Length; i++) x[i] = step(x[i]);
    }

    public static void DcBlock(double[] x, int rate, double cutoff = 12, bool cyclic = false)
    {
        double r = Math.Exp(-TwoPi * cutoff / rate);
        double prevIn = 0, prevOut = 0;
        Process(x, v =>
        {
            double y = v - prevIn + r * prevOut;
            prevIn = v;
            prevOut = y;
            return y;
        }, cyclic);
    }

    public static void Lowpass(double[] x, int rate, double cutoff, double q = 0.707, bool cyclic = false)
    {
        var f = new Svf(rate);
        f.Set(cutoff, q);
        Process(x, v => { f.Process(v); return f.Low; }, cyclic);
    }

    /// <summary>Adds a room tail on top of the dry signal.</summary>
    public static void AddReverb(double[] x, int rate, double room, double damp, double wet, double preDelay = 0.012, bool cyclic = false)
    {
        var reverb = new Reverb(rate, room, damp, preDelay);
        Process(x, v => v + wet * reverb.Process(v), cyclic);
    }

    /// <summary>Returns the wet signal of a send bus, for mixes where only some parts go to the room.</summary>
    public static double[] ReverbSend(double[] send, int rate, double room, double damp, double preDelay, bool cyclic)
    {
        var wet = (double[])send.Clone();
        var reverb = new Reverb(rate, room, damp, preDelay);
        Process(wet, reverb.Process, cyclic);
        return wet;
    }

    /// <summary>Feedback echo, darker on every repeat.</summary>
    public static void AddEcho(double[] x, int rate, double delaySeconds, double feedback, double wet, double tone = 3000, bool cyclic = false)
    {
        var line = new double[Math.Max(1, (int)(delaySeconds * rate))];
        int pos = 0;
        var lp = new Svf(rate);
        lp.Set(tone, 0.6);
        Process(x, v =>
        {
            double echoed = line[pos];
            lp.Process(v + echoed * feedback);
            line[pos] = lp.Low;
            pos = (pos + 1) % line.Length;
            return v + wet * echoed;
        }, cyclic);
    }

    /// <summary>
    /// Takes out what DC the high-pass leaves in a short clip. Keeping the ends, the offset is taken out
    /// as a clip-long raised-cosine bump (far below hearing), so the silent first and last samples stay.
    /// </summary>
    public static void RemoveOffset(double[] x, bool keepEnds)
    {
        double mean = x.Average();
        if (!keepEnds)
        {
            for (int i = 0; i < x.Length; i++) x[i] -= mean;
            return;
        }
        double[] bump = new double[x.Length];
        for (int i = 0; i < x.Length; i++) bump[i] = 0.5 - 0.5 * Math.Cos(TwoPi * i / (x.Length - 1));
        double scale = mean / bump.Average();
        for (int i = 0; i < x.Length; i++) x[i] -= scale * bump[i];
    }

    /// <summary>Raised-cosine fade that reaches exactly zero at the first sample.</summary>
    public static void FadeIn(double[] x, int samples)
    {
        samples = Math.Min(samples, x.Length);
        for (int i = 0; i < samples; i++) x[i] *= Smooth((double)i / samples);
    }

    /// <summary>Raised-cosine fade that reaches exactly zero at the last sample.</summary>
    public static void FadeOut(double[] x, int samples)
    {
        samples = Math.Min(samples, x.Length);
        int n = x.Length;
        for (int i = 0; i < samples; i++) x[n - 1 - i] *= Smooth((double)i / samples);
    }

    public static double Peak(double[] x)
    {
        double p = 0;
        foreach (double v in x) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    public static double Rms(double[] x)
    {
        double s = 0;
        foreach (double v in x) s += v * v;
        return Math.Sqrt(s / Math.Max(1, x.Length));
    }

    /// <summary>
    /// A copy shaped like the A-weighting curve, for measuring loudness only: ears (and small speakers)
    /// hardly hear low thumps and are keenest around 2-4 kHz, so a level by plain RMS would make
    /// thuds too loud and chimes too sharp.
    /// </summary>
    public static double[] Weighted(double[] x, int rate)
    {
        var y = (double[])x.Clone();
        double dt = 1.0 / rate;
        foreach (double fc in new[] { 20.6, 20.6, 107.7, 737.9 })
        {
            double rc = 1 / (TwoPi * fc), a = rc / (rc + dt), prevIn = 0, prevOut = 0;
            for (int i = 0; i < y.Length; i++)
            {
                double v = y[i];
                prevOut = a * (prevOut + v - prevIn);
                prevIn = v;
                y[i] = prevOut;
            }
        }
        foreach (double fc in new[] { 12194.0, 12194.0 })
        {
            double rc = 1 / (TwoPi * fc), b = dt / (rc + dt), state = 0;
            for (int i = 0; i < y.Length; i++)
            {
                state += b * (y[i] - state);
                y[i] = state;
            }
        }
        // The curve is 0 dB at 1 kHz; the poles above leave it about 2 dB low there.
        Scale(y, FromDb(2.0));
        return y;
    }

    /// <summary>RMS of the loudest window: how loud a short effect feels, independent of its tail length.</summary>
    public static double MaxWindowRms(double[] x, int rate, double windowSeconds = 0.05)
    {
        int w = Math.Max(1, (int)(windowSeconds * rate));
        if (x.Length <= w) return Rms(x);
        double sum = 0, best = 0;
        for (int i = 0; i < x.Length; i++)
        {
            sum += x[i] * x[i];
            if (i >= w) sum -= x[i - w] * x[i - w];
            if (i >= w - 1) best = Math.Max(best, sum);
        }
        return Math.Sqrt(Math.Max(best, 0) / w);
    }
}
