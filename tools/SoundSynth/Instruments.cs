namespace SoundSynth;

/// <summary>The voices both the effects and the music are built from. Each adds one note into a track.</summary>
public static class Instruments
{
    /// <summary>Sum of exponentially ringing partials: the core of every struck sound here.</summary>
    public static void Modal(Track t, double start, double freq, double vel, Mode[] modes, double attack = 0.001, double maxHz = 12000)
    {
        int sr = t.Rate;
        int s0 = t.Index(start);
        foreach (Mode m in modes)
        {
            double f = freq * m.Ratio;
            // Partials near Nyquist would fold back as harsh aliases; very high ones only add hiss.
            if (f > Math.Min(sr * 0.45, maxHz) || m.Amp == 0) continue;
            int n = (int)((m.Tau * 7 + attack) * sr);
            double w = Dsp.TwoPi * f / sr;
            for (int i = 0; i < n && t.Has(s0 + i); i++)
            {
                double env = Dsp.AttackDecay((double)i / sr, attack, m.Tau);
                t.Add(s0 + i, vel * m.Amp * env * Math.Sin(w * i));
            }
        }
    }

    /// <summary>Soft-mallet marimba: the bar's 1 : 3.9 : 9.2 overtones die fast, leaving a round wooden tone.</summary>
    public static void Marimba(Track t, double start, double freq, double vel, double ring = 1, Rng? mallet = null)
    {
        double tau = Math.Clamp(0.55 * Math.Pow(330 / freq, 0.7), 0.14, 0.9) * ring;
        Modal(t, start, freq, vel,
        [
            new Mode(1, 1, tau),
            new Mode(3.93, 0.2, tau * 0.16),
            new Mode(9.2, 0.045, tau * 0.05),
        ], attack: 0.0012);
        if (mallet != null) Thump(t, start, vel * 0.12, Math.Min(freq * 5, t.Rate * 0.4), 0.0015, mallet);
    }

    /// <summary>Glockenspiel-like chime with a slightly detuned twin fundamental for shimmer.</summary>
    public static void Bell(Track t, double start, double freq, double vel, double ring = 1)
    {
        double tau = 0.32 * ring;
        Modal(t, start, freq, vel,
        [
            new Mode(1, 0.7, tau),
            new Mode(1.0035, 0.4, tau * 0.9),
            new Mode(2.0, 0.16, tau * 0.5),
            new Mode(2.76, 0.3, tau * 0.4),
            new Mode(5.40, 0.1, tau * 0.2),
            new Mode(8.93, 0.04, tau * 0.1),
        ], attack: 0.0008);
    }

    /// <summary>Small coin: thin-disc modes (1, 1.73, 2.33, 3.91, 4.11) with a short bright ring.</summary>
    public static void Ting(Track t, double start, double freq, double vel, double ring = 1)
    {
        double tau = 0.085 * ring;
        Modal(t, start, freq, vel,
        [
            new Mode(1, 0.8, tau),
            new Mode(1.006, 0.35, tau),
            new Mode(1.73, 0.18, tau * 0.6),
            new Mode(2.33, 0.4, tau * 0.55),
            new Mode(3.91, 0.14, tau * 0.3),
            new Mode(4.11, 0.1, tau * 0.25),
        ], attack: 0.0009);
    }

    /// <summary>Short filtered-noise burst: mallet contact, surface hits.</summary>
    public static void Thump(Track t, double start, double vel, double cutoff, double tau, Rng rng)
    {
        int sr = t.Rate;
        int s0 = t.Index(start);
        var lp = new Svf(sr);
        lp.Set(cutoff, 0.7);
        int n = (int)(tau * 8 * sr) + 8;
        for (int i = 0; i < n && t.Has(s0 + i); i++)
        {
            lp.Process(rng.Bipolar());
            t.Add(s0 + i, vel * lp.Low * Dsp.AttackDecay((double)i / sr, 0.0004, tau));
        }
    }

    /// <summary>Two-operator FM electric piano: a 1:1 modulator whose index dies away, warm and bell-tipped.</summary>
    public static void Keys(Track t, double start, double freq, double vel, double duration)
    {
        int sr = t.Rate;
        int s0 = t.Index(start);
        double decay = Math.Clamp(1.8 * 330 / freq, 0.6, 2.5);
        const double release = 0.12;
        int n = (int)((duration + release * 7) * sr);
        double w = Dsp.TwoPi * freq / sr;
        bool tine = freq * 7 < sr * 0.45;
        for (int i = 0; i < n && t.Has(s0 + i); i++)
        {
            double tt = (double)i / sr;
            double env = Dsp.AttackDecay(tt, 0.003, decay);
            if (tt > duration) env *= Math.Exp(-(tt - duration) / release);
            double index = 1.4 * Math.Exp(-tt / 0.22) + 0.35;
            double v = Math.Sin(w * i + index * Math.Sin(w * i));
            if (tine) v += 0.07 * Math.Sin(w * 7 * i) * Math.Exp(-tt / 0.03);
            t.Add(s0 + i, vel * env * v);
        }
    }

    /// <summary>
    /// Warm pad: three detuned band-limited saws with a gentle low-pass roll-off per harmonic,
    /// slow attack and release so chords blend into each other.
    /// </summary>
    public static void Pad(Track t, double start, double freq, double vel, double duration, Rng rng,
        double attack = 0.8, double release = 0.5, double brightness = 1100)
    {
        int sr = t.Rate;
        int s0 = t.Index(start);
        int n = (int)((duration + release * 7) * sr);
        double[] detune = [-7, 0, 6.5];
        double[] env = new double[n];
        for (int i = 0; i < n; i++)
        {
            double tt = (double)i / sr;
            double e = Dsp.Smooth(tt / attack);
            if (tt > duration) e *= Math.Exp(-(tt - duration) / release);
            env[i] = e;
        }
        foreach (double cents in detune)
        {
            double f = freq * Math.Pow(2, cents / 1200);
            for (int h = 1; h * f < Math.Min(sr * 0.45, brightness * 4); h++)
            {
                double amp = 1.0 / h / (1 + Math.Pow(h * f / brightness, 2));
                double w = Dsp.TwoPi * f * h / sr;
                double phase = rng.Range(0, Dsp.TwoPi);
                for (int i = 0; i < n && t.Has(s0 + i); i++)
                {
                    t.Add(s0 + i, vel * 0.33 * amp * env[i] * Math.Sin(w * i + phase));
                }
            }
        }
    }

    /// <summary>Plucked string by additive partials: pluck-point spectrum, higher partials die faster.</summary>
    public static void Pluck(Track t, double start, double freq, double vel, double duration)
    {
        int sr = t.Rate;
        int s0 = t.Index(start);
        const double pluckPoint = 0.2;
        double tau = Math.Clamp(0.7 * 220 / freq, 0.2, 0.9);
        const double release = 0.07;
        int n = (int)((Math.Min(duration, tau * 5) + release * 7) * sr);
        for (int h = 1; h <= 20 && h * freq < sr * 0.45; h++)
        {
            double amp = Math.Abs(Math.Sin(h * Math.PI * pluckPoint)) / (h * h) * 2.2;
            double hTau = tau / (1 + 0.35 * Math.Pow(h - 1, 1.4));
            double w = Dsp.TwoPi * freq * h / sr;
            for (int i = 0; i < n && t.Has(s0 + i); i++)
            {
                double tt = (double)i / sr;
                double env = Dsp.AttackDecay(tt, 0.002, hTau);
                if (tt > duration) env *= Math.Exp(-(tt - duration) / release);
                t.Add(s0 + i, vel * amp * env * Math.Sin(w * i));
            }
        }
    }

    /// <summary>Round sine bass with a touch of second and third harmonic so small speakers still show it.</summary>
    public static void Bass(Track t, double start, double freq, double vel, double duration)
    {
        int sr = t.Rate;
        int s0 = t.Index(start);
        const double release = 0.06;
        int n = (int)((duration + release * 7) * sr);
        double w = Dsp.TwoPi * freq / sr;
        for (int i = 0; i < n && t.Has(s0 + i); i++)
        {
            double tt = (double)i / sr;
            double env = Dsp.Smooth(tt / 0.008) * (0.65 + 0.35 * Math.Exp(-tt / 0.25));
            if (tt > duration) env *= Math.Exp(-(tt - duration) / release);
            double ph = w * i;
            double v = Math.Sin(ph) + 0.38 * Math.Sin(2 * ph) * Math.Exp(-tt / 0.4) + 0.1 * Math.Sin(3 * ph);
            t.Add(s0 + i, vel * env * Dsp.Saturate(v * 0.8, 1.3));
        }
    }

    /// <summary>Soft kick: a sine dropping from about 120 Hz to 48 Hz.</summary>
    public static void Kick(Track t, double start, double vel)
    {
        int sr = t.Rate;
        int s0 = t.Index(start);
        int n = (int)(0.5 * sr);
        double ph = 0;
        for (int i = 0; i < n && t.Has(s0 + i); i++)
        {
            double tt = (double)i / sr;
            ph += Dsp.TwoPi * (48 + 72 * Math.Exp(-tt / 0.028)) / sr;
            t.Add(s0 + i, vel * Dsp.AttackDecay(tt, 0.002, 0.13) * Math.Sin(ph));
        }
    }

    /// <summary>Muted finger-snap/rim: band-passed noise with a short woody tone under it.</summary>
    public static void Snap(Track t, double start, double vel, Rng rng)
    {
        int sr = t.Rate;
        int s0 = t.Index(start);
        int n = (int)(0.3 * sr);
        var bp = new Svf(sr);
        bp.Set(1900, 1.3);
        double w = Dsp.TwoPi * 820 / sr;
        for (int i = 0; i < n && t.Has(s0 + i); i++)
        {
            double tt = (double)i / sr;
            bp.Process(rng.Bipolar());
            double v = bp.BandNorm * Dsp.AttackDecay(tt, 0.001, 0.04)
                       + 0.35 * Math.Sin(w * i) * Dsp.AttackDecay(tt, 0.001, 0.018);
            t.Add(s0 + i, vel * v);
        }
    }

    /// <summary>Shaker grain: high-passed noise with a soft onset, like seeds in a gourd.</summary>
    public static void Shaker(Track t, double start, double vel, Rng rng)
    {
        int sr = t.Rate;
        int s0 = t.Index(start);
        int n = (int)(0.16 * sr);
        var hp = new Svf(sr);
        hp.Set(Math.Min(6500, sr * 0.3), 0.8);
        for (int i = 0; i < n && t.Has(s0 + i); i++)
        {
            double tt = (double)i / sr;
            hp.Process(rng.Bipolar());
            t.Add(s0 + i, vel * hp.High * Dsp.AttackDecay(tt, 0.007, 0.028));
        }
    }
}
