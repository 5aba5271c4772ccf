namespace SoundSynth;

/// <summary>Final clean-up and levelling of a clip into 16-bit samples.</summary>
public static class Mastering
{
    public static short[] Finish(Clip clip)
    {
        var x = (double[])clip.Samples.Clone();
        if (!clip.Loop)
        {
            Dsp.DcBlock(x, clip.Rate);
            Dsp.FadeIn(x, (int)(clip.FadeInMs * 0.001 * clip.Rate));
            Dsp.FadeOut(x, (int)(clip.FadeOutMs * 0.001 * clip.Rate));
            Dsp.RemoveOffset(x, keepEnds: true);
        }
        else
        {
            Dsp.RemoveOffset(x, keepEnds: false);
        }

        // Level by felt loudness so effects sit together, but never past the peak ceiling.
        double peak = Dsp.Peak(x);
        double loud = Dsp.MaxWindowRms(Dsp.Weighted(x, clip.Rate), clip.Rate);
        double gain = Math.Min(Dsp.FromDb(clip.PeakCeilingDb) / peak, Dsp.FromDb(clip.LoudnessDb) / loud);
        Dsp.Scale(x, gain);

        var pcm = new short[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(Math.Round(x[i] * 32767.0), -32767, 32767);
        }
        return pcm;
    }
}
