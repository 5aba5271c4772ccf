namespace SoundSynth;

/// <summary>The one-shot effects. Each is built, mixed and given a level target here; mastering levels it.</summary>
public static class Effects
{
    private const int Rate = 44100;

    public static Clip[] All() =>
    [
        ButtonClick(), Land(), Warn(), Fall(), Jump(), Launch(),
        StarTouch(), StarGain(), Win(), Fireworks(), CoinsOut(), CoinsIn(),
    ];

    /// <summary>A small plastic-wood tock; its pitch dips from a short blip into the body tone.</summary>
    public static Clip ButtonClick()
    {
        var rng = new Rng(101);
        double[] x = new double[(int)(0.062 * Rate)];
        var click = new Svf(Rate);
        click.Set(3400, 0.9);
        double ph = 0;
        double wHollow = Dsp.TwoPi * 390 / Rate;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Rate;
            ph += Dsp.TwoPi * 1180 * (1 + 0.4 * Math.Exp(-t / 0.0035)) / Rate;
            double body = Math.Sin(ph) * Dsp.AttackDecay(t, 0.0007, 0.0095);
            double upper = 0.22 * Math.Sin(ph * 2.61) * Dsp.AttackDecay(t, 0.0007, 0.0035);
            double hollow = 0.5 * Math.Sin(wHollow * i) * Dsp.AttackDecay(t, 0.0012, 0.013);
            click.Process(rng.Bipolar());
            double tick = 0.3 * click.BandNorm * Dsp.AttackDecay(t, 0.0003, 0.0012);
            x[i] = body + upper + hollow + tick;
        }
        Dsp.Lowpass(x, Rate, 6000);
        Dsp.Saturate(x, 1.4);
        Dsp.AddReverb(x, Rate, room: 0.2, damp: 0.7, wet: 0.07, preDelay: 0.004);
        return new Clip("button_click", Rate, x, LoudnessDb: -20, FadeOutMs: 14, FadeInMs: 0.5);
    }

    /// <summary>
    /// The box settling on a tile: a low pitched-down thump, a few short wooden body modes and a
    /// dark contact noise. Nothing above a few kHz, so it can play on every roll without tiring.
    /// </summary>
    public static Clip Land()
    {
        var rng = new Rng(202);
        double[] x = new double[(int)(0.15 * Rate)];
        Mode[] wood = [new(1, 0.5, 0.030), new(2.27, 0.26, 0.019), new(3.8, 0.11, 0.011), new(5.6, 0.045, 0.007)];
        const double woodBase = 300;
        var contact = new Svf(Rate);
        contact.Set(1300, 0.7);
        double ph = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Rate;
            ph += Dsp.TwoPi * (96 + 80 * Math.Exp(-t / 0.010)) / Rate;
            double v = 0.6 * Math.Sin(ph) * Dsp.AttackDecay(t, 0.0016, 0.040);
            foreach (Mode m in wood)
            {
                v += m.Amp * Math.Sin(Dsp.TwoPi * woodBase * m.Ratio * t) * Dsp.AttackDecay(t, 0.0009, m.Tau);
            }
            contact.Process(rng.Bipolar());
            v += 0.35 * contact.Low * Dsp.AttackDecay(t, 0.0005, 0.005);
            x[i] = v;
        }
        Dsp.Lowpass(x, Rate, 2800);
        Dsp.Saturate(x, 1.6);
        Dsp.AddReverb(x, Rate, room: 0.3, damp: 0.75, wet: 0.09, preDelay: 0.006);
        return new Clip("land", Rate, x, LoudnessDb: -22, FadeOutMs: 30);
    }

    /// <summary>A refused move: a dull, slightly sagging "bonk" with a small rebound, low-passed hard.</summary>
    public static Clip Warn()
    {
        var rng = new Rng(303);
        double[] x = new double[(int)(0.18 * Rate)];
        Bonk(x, 0, 1.0, rng);
        Bonk(x, 0.078, 0.32, rng);
        Dsp.Lowpass(x, Rate, 1100, 0.6);
        Dsp.Saturate(x, 1.8);
        Dsp.AddReverb(x, Rate, room: 0.3, damp: 0.8, wet: 0.08, preDelay: 0.006);
        return new Clip("warn", Rate, x, LoudnessDb: -22, FadeOutMs: 30);
    }

    private static void Bonk(double[] x, double start, double amp, Rng rng)
    {
        int s0 = (int)(start * Rate);
        var contact = new Svf(Rate);
        contact.Set(520, 0.7);
        double ph = 0, sub = 0;
        for (int i = 0; s0 + i < x.Length; i++)
        {
            double t = (double)i / Rate;
            double f = 150 * (1 + 0.3 * Math.Exp(-t / 0.007)) * (1 - 0.6 * t);
            ph += Dsp.TwoPi * f / Rate;
            sub += Dsp.TwoPi * 72 / Rate;
            double v = Math.Sin(ph) * Dsp.AttackDecay(t, 0.002, 0.048)
                       + 0.45 * Math.Sin(2.02 * ph) * Dsp.AttackDecay(t, 0.002, 0.02)
                       + 0.15 * Math.Sin(sub) * Dsp.AttackDecay(t, 0.003, 0.055);
            contact.Process(rng.Bipolar());
            v += 0.3 * contact.Low * Dsp.AttackDecay(t, 0.0006, 0.006);
            x[s0 + i] += amp * v;
        }
    }

    /// <summary>
    /// Off the edge: band-passed noise sweeping down with a soft sliding tone, then a small thud
    /// far below, mostly heard through its reverb.
    /// </summary>
    public static Clip Fall()
    {
        var rng = new Rng(404);
        double[] x = new double[(int)(1.2 * Rate)];
        var bp = new Svf(Rate);
        var toneLp = new Svf(Rate);
        toneLp.Set(1800, 0.7);
        // Slow random flutter on the air so it sounds like rushing wind, not static.
        var flutter = new Svf(Rate);
        flutter.Set(9, 0.7);
        double ph = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Rate;
            double sweep = Math.Clamp(t / 0.9, 0, 1);
            bp.Set(Dsp.Glide(2400, 260, sweep), 1.4);
            bp.Process(rng.Bipolar());
            flutter.Process(rng.Bipolar());
            double gust = 1 + 6 * flutter.Low;
            double whoosh = bp.BandNorm * Dsp.Plateau(t, 0, 0.16, 0.5, 0.9) * 0.5 * Math.Clamp(gust, 0.5, 1.5);

            double f = Dsp.Glide(700, 150, Math.Pow(sweep, 0.85)) * (1 + 0.012 * Math.Sin(Dsp.TwoPi * 6 * t));
            ph += Dsp.TwoPi * f / Rate;
            toneLp.Process(Math.Sin(ph) + 0.25 * Math.Sin(2 * ph) + 0.08 * Math.Sin(3 * ph));
            double tone = 0.32 * toneLp.Low * Dsp.Plateau(t, 0, 0.04, 0.55, 0.88);
            x[i] = whoosh + tone;
        }

        // The landing far away: quiet, dark, and wet.
        var thud = new double[x.Length];
        const double hit = 0.9;
        double phThud = 0;
        for (int i = (int)(hit * Rate); i < thud.Length; i++)
        {
            double t = (double)i / Rate - hit;
            phThud += Dsp.TwoPi * (62 + 40 * Math.Exp(-t / 0.015)) / Rate;
            thud[i] = 0.55 * Math.Sin(phThud) * Dsp.AttackDecay(t, 0.003, 0.06);
        }
        var thudTrack = new Track(Rate, thud.Length);
        Instruments.Thump(thudTrack, hit, 0.4, 500, 0.01, rng);
        thudTrack.MixInto(thud, 1);
        Dsp.Lowpass(thud, Rate, 450);
        double[] thudWet = Dsp.ReverbSend(thud, Rate, 0.55, 0.7, 0.02, cyclic: false);
        for (int i = 0; i < x.Length; i++) x[i] += thud[i] * 0.4 + thudWet[i] * 0.4;

        Dsp.AddReverb(x, Rate, room: 0.5, damp: 0.6, wet: 0.15);
        return new Clip("fall", Rate, x, LoudnessDb: -17, FadeOutMs: 120);
    }

    /// <summary>A springy hop: a rounded FM tone rising a fifth and a bit, with a decaying spring wobble.</summary>
    public static Clip Jump()
    {
        var rng = new Rng(505);
        double[] x = new double[(int)(0.25 * Rate)];
        double ph = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Rate;
            double rise = 1 - Math.Exp(-t / 0.045);
            double wobble = 1 + 0.05 * Math.Sin(Dsp.TwoPi * 17 * t) * Math.Exp(-t / 0.09);
            double f = Dsp.Glide(300, 640, rise) * wobble;
            ph += Dsp.TwoPi * f / Rate;
            double index = 0.9 * Math.Exp(-t / 0.06) + 0.2;
            double v = Math.Sin(ph + index * Math.Sin(2 * ph));
            x[i] = v * Dsp.AttackDecay(t, 0.004, 0.075);
        }
        var push = new Track(Rate, x.Length);
        Instruments.Thump(push, 0, 0.35, 1800, 0.003, rng);
        push.MixInto(x, 1);
        Dsp.Saturate(x, 1.3);
        Dsp.AddReverb(x, Rate, room: 0.35, damp: 0.6, wet: 0.12, preDelay: 0.008);
        return new Clip("jump", Rate, x, LoudnessDb: -15, FadeOutMs: 40, FadeInMs: 0.6);
    }

    /// <summary>Out of the level: an airy band-passed rush rising in pitch, a rising glide and sprinkled sparkles.</summary>
    public static Clip Launch()
    {
        var rng = new Rng(606);
        double[] x = new double[(int)(1.0 * Rate)];
        var bp = new Svf(Rate);
        var air = new Svf(Rate);
        double ph = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Rate;
            double sweep = Math.Clamp(t / 0.8, 0, 1);
            double noise = rng.Bipolar();
            bp.Set(Dsp.Glide(320, 5200, Math.Pow(sweep, 1.3)), 1.1);
            bp.Process(noise);
            air.Set(Dsp.Glide(2000, 9000, sweep), 0.7);
            air.Process(noise);
            double level = Dsp.Swell(t, 0, 0.55, 0.98, 1.5, 1.3);
            double whoosh = (0.75 * bp.BandNorm + 0.1 * air.High) * level;

            ph += Dsp.TwoPi * Dsp.Glide(230, 920, Math.Pow(sweep, 0.9)) / Rate;
            double glide = 0.22 * Math.Sin(ph + 0.4 * Math.Sin(2 * ph)) * Dsp.Swell(t, 0, 0.3, 0.8, 1, 1.2);
            x[i] = whoosh + glide;
        }

        // Sparkles pick up as it climbs, on a major pentatonic so they never clash with the music.
        var sparkle = new Track(Rate, x.Length);
        int[] scale = [0, 2, 4, 7, 9];
        double at = 0.22;
        while (at < 0.86)
        {
            double progress = (at - 0.22) / 0.64;
            int step = (int)(progress * 6 + rng.Range(0, 4));
            double note = 84 + 12 * (step / 5) + scale[step % 5];
            Instruments.Bell(sparkle, at, Dsp.MidiHz(note), rng.Range(0.10, 0.2) * (0.6 + 0.6 * progress), rng.Range(0.25, 0.45));
            at += rng.Range(0.025, 0.07) * (1.2 - 0.6 * progress);
        }
        sparkle.MixInto(x, 1);
        Dsp.AddReverb(x, Rate, room: 0.55, damp: 0.5, wet: 0.25, preDelay: 0.015);
        return new Clip("launch", Rate, x, LoudnessDb: -15, FadeOutMs: 120);
    }

    /// <summary>A star: three quick rising chime notes (B5, E6, B6) with a breath of high air.</summary>
    public static Clip StarTouch()
    {
        var rng = new Rng(707);
        var t = Track.OfSeconds(Rate, 0.4);
        Instruments.Bell(t, 0.000, Dsp.MidiHz(83), 0.55, 0.55);
        Instruments.Bell(t, 0.055, Dsp.MidiHz(88), 0.6, 0.7);
        Instruments.Bell(t, 0.11, Dsp.MidiHz(95), 0.5, 0.9);
        double[] x = t.Samples;
        var hp = new Svf(Rate);
        hp.Set(7000, 0.7);
        for (int i = 0; i < x.Length; i++)
        {
            hp.Process(rng.Bipolar());
            x[i] += 0.05 * hp.High * Dsp.Swell((double)i / Rate, 0, 0.03, 0.3, 1, 2);
        }
        Dsp.Lowpass(x, Rate, 12000);
        Dsp.AddReverb(x, Rate, room: 0.5, damp: 0.45, wet: 0.22, preDelay: 0.01);
        return new Clip("star_touch", Rate, x, LoudnessDb: -17, FadeOutMs: 70);
    }

    /// <summary>Coin-like "ding": a short grace note a fifth below into a ringing metal tone.</summary>
    public static Clip StarGain()
    {
        var t = Track.OfSeconds(Rate, 0.25);
        Instruments.Ting(t, 0.000, Dsp.MidiHz(86), 0.45, 0.35);
        Instruments.Bell(t, 0.000, Dsp.MidiHz(86), 0.2, 0.2);
        Instruments.Ting(t, 0.055, Dsp.MidiHz(93), 0.8, 0.9);
        Instruments.Bell(t, 0.055, Dsp.MidiHz(93), 0.35, 0.5);
        double[] x = t.Samples;
        Dsp.Lowpass(x, Rate, 9000);
        Dsp.AddReverb(x, Rate, room: 0.4, damp: 0.5, wet: 0.15, preDelay: 0.008);
        return new Clip("star_gain", Rate, x, LoudnessDb: -17, FadeOutMs: 50);
    }

    /// <summary>
    /// Level passed: C major arpeggio on marimba doubled by a bell an octave up, landing on a held
    /// C with a soft pad chord and a small bass note, in a roomy tail.
    /// </summary>
    public static Clip Win()
    {
        var rng = new Rng(808);
        var t = Track.OfSeconds(Rate, 1.5);
        (double at, int note, double vel)[] notes = [(0, 72, 0.7), (0.1, 76, 0.72), (0.2, 79, 0.75), (0.32, 84, 0.95)];
        foreach (var (at, note, vel) in notes)
        {
            Instruments.Marimba(t, at, Dsp.MidiHz(note), vel, ring: note == 84 ? 2.2 : 1.2, mallet: rng);
            Instruments.Bell(t, at, Dsp.MidiHz(note + 12), vel * 0.22, ring: note == 84 ? 2.0 : 0.8);
        }
        Instruments.Bell(t, 0.44, Dsp.MidiHz(88), 0.18, 1.6);
        Instruments.Bell(t, 0.5, Dsp.MidiHz(91), 0.14, 1.6);

        var pad = new Track(Rate, t.Length);
        foreach (int note in new[] { 60, 64, 67, 72 })
        {
            Instruments.Pad(pad, 0.3, Dsp.MidiHz(note), 0.35, 0.45, rng, attack: 0.25, release: 0.3, brightness: 1400);
        }
        Instruments.Bass(pad, 0.32, Dsp.MidiHz(48), 0.35, 0.5);
        pad.MixInto(t.Samples, 1);

        double[] x = t.Samples;
        Dsp.Saturate(x, 1.2);
        Dsp.AddReverb(x, Rate, room: 0.65, damp: 0.5, wet: 0.28, preDelay: 0.018);
        return new Clip("win", Rate, x, LoudnessDb: -12, FadeOutMs: 250);
    }

    /// <summary>A soft pop (low thump and dark noise puff) followed by thinning crackle and glitter grains.</summary>
    public static Clip Fireworks()
    {
        var rng = new Rng(909);
        double[] x = new double[(int)(1.2 * Rate)];
        var puff = new Svf(Rate);
        puff.Set(1100, 0.7);
        double ph = 0;
        for (int i = 0; i < (int)(0.4 * Rate); i++)
        {
            double t = (double)i / Rate;
            ph += Dsp.TwoPi * (70 + 70 * Math.Exp(-t / 0.02)) / Rate;
            puff.Process(rng.Bipolar());
            x[i] += 0.35 * Math.Sin(ph) * Dsp.AttackDecay(t, 0.002, 0.05)
                    + 0.9 * puff.Low * Dsp.AttackDecay(t, 0.0015, 0.03);
        }

        // Crackle as a thinning random stream of tiny band-passed noise grains.
        var crackle = new Track(Rate, x.Length);
        double at = 0.1;
        while (at < 1.08)
        {
            double age = at - 0.1;
            double level = Math.Exp(-age / 0.38);
            var grain = new Svf(Rate);
            grain.Set(rng.Range(1800, 6500), 1.6);
            double tau = rng.Range(0.0004, 0.0014);
            double amp = rng.Range(0.25, 1.0) * level;
            int s0 = crackle.Index(at);
            for (int i = 0; i < (int)(tau * 8 * Rate); i++)
            {
                grain.Process(rng.Bipolar());
                crackle.Add(s0 + i, amp * grain.BandNorm * Dsp.AttackDecay((double)i / Rate, 0.0002, tau));
            }
            if (rng.Next() < 0.12)
            {
                Instruments.Bell(crackle, at, rng.Range(2400, 4200), 0.08 * level, 0.12);
            }
            double rate = 30 + 190 * Math.Exp(-age / 0.3);
            at += -Math.Log(1 - rng.Next()) / rate;
        }
        Dsp.AddReverb(x, Rate, room: 0.45, damp: 0.7, wet: 0.1, preDelay: 0.02);
        Dsp.AddReverb(crackle.Samples, Rate, room: 0.7, damp: 0.5, wet: 0.3, preDelay: 0.02);
        crackle.MixInto(x, 2.0);

        // A faint fizz behind the crackle.
        var fizz = new Svf(Rate);
        fizz.Set(4500, 0.7);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Rate;
            fizz.Process(rng.Bipolar());
            x[i] += 0.035 * fizz.High * Dsp.Swell(t, 0.05, 0.2, 1.1, 1, 2);
        }

        Dsp.Lowpass(x, Rate, 9000);
        return new Clip("fireworks", Rate, x, LoudnessDb: -15, FadeOutMs: 150);
    }

    /// <summary>Coins spraying out: a front-loaded scatter of tings of random pitch and level.</summary>
    public static Clip CoinsOut()
    {
        var rng = new Rng(1010);
        var t = Track.OfSeconds(Rate, 0.6);
        const int count = 11;
        for (int k = 0; k < count; k++)
        {
            double u = (k + rng.Range(0, 0.8)) / count;
            double at = 0.42 * Math.Pow(u, 1.5);
            double vel = rng.Range(0.45, 0.85) * (1 - 0.45 * u);
            Instruments.Ting(t, at, rng.Range(1900, 3100), vel, rng.Range(0.7, 1.2));
        }
        Instruments.Thump(t, 0, 0.25, 900, 0.01, rng);
        double[] x = t.Samples;
        Dsp.Lowpass(x, Rate, 10000);
        Dsp.AddReverb(x, Rate, room: 0.45, damp: 0.5, wet: 0.18, preDelay: 0.01);
        return new Clip("coins_out", Rate, x, LoudnessDb: -17, FadeOutMs: 80);
    }

    /// <summary>Coins landing in the counter: tings climbing a major pentatonic, getting a little quicker.</summary>
    public static Clip CoinsIn()
    {
        var rng = new Rng(1111);
        var t = Track.OfSeconds(Rate, 0.6);
        int[] notes = [84, 86, 88, 91, 93, 96, 98];
        double at = 0;
        for (int k = 0; k < notes.Length; k++)
        {
            double vel = 0.55 + 0.05 * k + rng.Range(-0.04, 0.04);
            Instruments.Ting(t, at, Dsp.MidiHz(notes[k]), vel, k == notes.Length - 1 ? 1.4 : 0.6);
            Instruments.Bell(t, at, Dsp.MidiHz(notes[k]), vel * 0.25, 0.35);
            at += 0.075 - 0.005 * k;
        }
        double[] x = t.Samples;
        Dsp.Lowpass(x, Rate, 10000);
        Dsp.AddReverb(x, Rate, room: 0.4, damp: 0.5, wet: 0.16, preDelay: 0.01);
        return new Clip("coins_in", Rate, x, LoudnessDb: -17, FadeOutMs: 80);
    }
}
