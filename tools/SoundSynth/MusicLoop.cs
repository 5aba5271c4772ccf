namespace SoundSynth;

/// <summary>
/// The background loop: 16 bars in F major at 100 bpm (38.4 s). Every part is written into wrapping
/// tracks and every effect runs cyclically, so the last bar's tails ring into the first bar and the
/// file loops without a seam.
/// </summary>
public static class MusicLoop
{
    private const int Rate = 22050;
    private const double Bpm = 100;
    private const int Bars = 16;
    private const double Beat = 60 / Bpm;

    // Per bar of the eight-bar progression: bass root, pad voicing, and the voicing for the bar's
    // second half (only the turnaround changes mid-bar).
    // Fmaj7 | Dm7 | Bbmaj7 | Cadd9 | Am7 | Dm7 | Gm7 | C7sus4 -> C7
    private static readonly (int Bass, int[] Pad, int[] SecondHalf)[] Progression =
    [
        (41, [53, 57, 60, 64], [53, 57, 60, 64]),
        (38, [53, 57, 60, 62], [53, 57, 60, 62]),
        (34, [53, 58, 62, 69], [53, 58, 62, 69]),
        (36, [52, 55, 60, 62], [52, 55, 60, 64]),
        (45, [52, 55, 57, 60], [52, 55, 57, 60]),
        (38, [53, 57, 60, 62], [53, 57, 60, 62]),
        (43, [53, 55, 58, 62], [53, 55, 58, 62]),
        (36, [53, 55, 58, 60], [52, 55, 58, 60]),
    ];

    // Melody as (beat within the loop, MIDI note, length in beats): a first phrase, then its answer.
    private static readonly (double Beat, int Note, double Length)[] Melody =
    [
        (0, 81, 1.5), (1.5, 79, 0.5), (2, 76, 1), (3, 72, 1),
        (4, 74, 1.5), (5.5, 76, 0.5), (6, 77, 1), (7, 81, 1),
        (8, 74, 1), (9, 77, 1), (10, 81, 1.5), (11.5, 79, 0.5),
        (12, 79, 2), (14, 76, 1), (15, 72, 1),
        (16, 76, 1.5), (17.5, 79, 0.5), (18, 81, 1), (19, 84, 1),
        (20, 81, 2), (22, 77, 1), (23, 74, 1),
        (24, 74, 1), (25, 77, 1), (26, 79, 1), (27, 82, 1),
        (28, 81, 2), (30, 79, 2),
        (32, 84, 1.5), (33.5, 81, 0.5), (34, 79, 1), (35, 77, 1),
        (36, 81, 1), (37, 77, 1), (38, 76, 1), (39, 74, 1),
        (40, 77, 1.5), (41.5, 81, 0.5), (42, 86, 1), (43, 84, 1),
        (44, 79, 3),
        (48, 76, 1), (49, 81, 1), (50, 84, 1.5), (51.5, 81, 0.5),
        (52, 77, 1), (53, 81, 1), (54, 86, 1), (55, 84, 1),
        (56, 82, 1.5), (57.5, 81, 0.5), (58, 79, 1), (59, 77, 1),
        (60, 79, 2), (62, 76, 1), (63, 72, 1),
    ];

    public static Clip Render()
    {
        int length = (int)Math.Round(Bars * 4 * Beat * Rate);
        var rng = new Rng(2024);
        var pad = new Track(Rate, length, wrap: true);
        var marimba = new Track(Rate, length, wrap: true);
        var keys = new Track(Rate, length, wrap: true);
        var pluck = new Track(Rate, length, wrap: true);
        var bass = new Track(Rate, length, wrap: true);
        var kick = new Track(Rate, length, wrap: true);
        var perc = new Track(Rate, length, wrap: true);

        for (int bar = 0; bar < Bars; bar++)
        {
            var (root, voicing, second) = Progression[bar % Progression.Length];
            double bar0 = bar * 4 * Beat;
            bool answer = bar >= 8;

            // Pad: one long chord per bar (two in the turnaround), overlapping through its release.
            bool split = !voicing.SequenceEqual(second);
            foreach (int n in voicing) Instruments.Pad(pad, bar0, Dsp.MidiHz(n), 0.5, (split ? 2 : 4) * Beat, rng);
            if (split)
            {
                foreach (int n in second) Instruments.Pad(pad, bar0 + 2 * Beat, Dsp.MidiHz(n), 0.5, 2 * Beat, rng, attack: 0.3);
            }

            // Marimba: eighth-note arpeggio over the chord, rising then falling; the answer half turns it.
            int[] pattern = answer ? [0, 2, 1, 3, 4, 3, 2, 1] : [0, 1, 2, 3, 4, 3, 2, 1];
            for (int e = 0; e < 8; e++)
            {
                int[] chord = e < 4 ? voicing : second;
                int idx = pattern[e];
                int note = idx < 4 ? chord[idx] : chord[0] + 12;
                double vel = (e % 2 == 0 ? 0.62 : 0.45) + (e == 0 ? 0.12 : 0) + rng.Range(-0.05, 0.05);
                Instruments.Marimba(marimba, bar0 + e * 0.5 * Beat, Dsp.MidiHz(note + 12), vel, mallet: rng);
            }

            // Bass: root, a fifth on three, a soft root pickup on four.
            Instruments.Bass(bass, bar0, Dsp.MidiHz(root), 0.9, 1.8 * Beat);
            Instruments.Bass(bass, bar0 + 2 * Beat, Dsp.MidiHz(root + 7), 0.7, 0.9 * Beat);
            Instruments.Bass(bass, bar0 + 3 * Beat, Dsp.MidiHz(root), 0.6, 0.45 * Beat);
            Instruments.Bass(bass, bar0 + 3.5 * Beat, Dsp.MidiHz(root + 12), 0.45, 0.4 * Beat);

            // Offbeat plucks from bar 5 on, to lift the second half of each phrase.
            if (bar >= 4)
            {
                foreach (double off in new[] { 1.5, 3.5 })
                {
                    int[] chord = off < 2 ? voicing : second;
                    foreach (int n in chord.Skip(2)) Instruments.Pluck(pluck, bar0 + off * Beat, Dsp.MidiHz(n + 12), 0.4, 0.35 * Beat);
                }
            }

            // Light kit: kick on one and three, snaps on two and four, shaker eighths leaning on the offbeat.
            Instruments.Kick(kick, bar0, 0.9);
            Instruments.Kick(kick, bar0 + 2 * Beat, 0.65);
            if (bar % 4 == 3) Instruments.Kick(kick, bar0 + 3.5 * Beat, 0.45);
            Instruments.Snap(perc, bar0 + Beat, 0.5, rng);
            Instruments.Snap(perc, bar0 + 3 * Beat, 0.55, rng);
            for (int e = 0; e < 8; e++)
            {
                double vel = (e % 2 == 1 ? 0.5 : 0.28) + rng.Range(-0.05, 0.05);
                Instruments.Shaker(perc, bar0 + e * 0.5 * Beat, vel, rng);
            }
        }

        // Melody on keys, with a faint glockenspiel an octave up for sparkle.
        var glock = new Track(Rate, length, wrap: true);
        foreach (var (beat, note, len) in Melody)
        {
            Instruments.Keys(keys, beat * Beat, Dsp.MidiHz(note), 0.55, len * Beat * 0.92);
            Instruments.Bell(glock, beat * Beat, Dsp.MidiHz(note + 12), 0.5, 0.8);
        }

        // Keys through a dotted-eighth echo for a soft shimmer.
        Dsp.AddEcho(keys.Samples, Rate, 0.75 * Beat, 0.3, 0.22, tone: 2500, cyclic: true);

        double[] dry = new double[length];
        double[] send = new double[length];
        (Track track, double gain, double room)[] parts =
        [
            (pad, 0.16, 0.6), (marimba, 0.24, 0.35), (keys, 0.5, 0.35), (glock, 0.14, 0.6), (pluck, 0.22, 0.4),
            (bass, 0.45, 0), (kick, 0.4, 0.05), (perc, 0.5, 0.3),
        ];
        foreach (var (track, gain, room) in parts)
        {
            track.MixInto(dry, gain);
            track.MixInto(send, gain * room);
        }
        double[] wet = Dsp.ReverbSend(send, Rate, room: 0.7, damp: 0.55, preDelay: 0.025, cyclic: true);
        double[] mix = new double[length];
        for (int i = 0; i < length; i++) mix[i] = dry[i] + 0.45 * wet[i];

        Dsp.DcBlock(mix, Rate, 18, cyclic: true);
        Dsp.Lowpass(mix, Rate, 8500, cyclic: true);
        Dsp.Saturate(mix, 1.15);
        return new Clip("music", Rate, mix, LoudnessDb: -18, FadeOutMs: 0, FadeInMs: 0, PeakCeilingDb: -3, Loop: true);
    }
}
