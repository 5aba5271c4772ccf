using Flip.Engine;

namespace Flip.Game.Services;

/// <summary>Every sound the game asks for, with its volume, including requests at volume 0 (the headless runner reports them).</summary>
public static class SoundEvents
{
    public static event Action<AudioClip, float>? Requested;

    internal static void Raise(AudioClip clip, float volume) => Requested?.Invoke(clip, volume);
}
