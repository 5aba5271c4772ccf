namespace Flip.Engine;

/// <summary>A sound the audio output can play, by name.</summary>
public sealed record AudioClip(string name, float length = 0.5f);

/// <summary>Where sounds go. Without a device the game uses <see cref="SilentAudioOutput"/>.</summary>
public interface IAudioOutput
{
    void Play(AudioClip clip, float volume, bool loop = false);
    void Stop(AudioClip clip);
}

/// <summary>No device: plays nothing, remembers what it was asked (tests read it).</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    /// <summary>The most recent plays (a long session keeps only the last few thousand).</summary>
    public List<(string clip, float volume)> Played { get; } = new(Kept);

    // Room for all of them from the start: a list that grows allocates at every sound for a while.
    private const int Kept = 4096;

    public void Play(AudioClip clip, float volume, bool loop = false)
    {
        if (Played.Count >= Kept) Played.RemoveRange(0, Kept / 4);
        Played.Add((clip.name, volume));
    }
    public void Stop(AudioClip clip) { }
}
