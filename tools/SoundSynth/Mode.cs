namespace SoundSynth;

/// <summary>One ringing partial of a struck body: frequency ratio to the note, level and decay time constant (s).</summary>
public readonly record struct Mode(double Ratio, double Amp, double Tau);
