namespace SoundSynth;

/// <summary>
/// A rendered clip before mastering. Loudness is the loudest 50 ms window (A-weighted RMS, dBFS) it is brought to,
/// unless the peak ceiling is hit first.
/// </summary>
public sealed record Clip(
    string Name,
    int Rate,
    double[] Samples,
    double LoudnessDb,
    double FadeOutMs,
    double FadeInMs = 1.0,
    double PeakCeilingDb = -3.0,
    bool Loop = false);
