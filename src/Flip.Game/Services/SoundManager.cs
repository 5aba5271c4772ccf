using Flip.Engine;
using Flip.Game.State;

namespace Flip.Game.Services;

/// <summary>One-shot sounds at the game's stored volume.</summary>
public static class SoundManager
{
    /// <summary>Plays at the game's sound volume; a missing clip plays nothing.</summary>
    public static void PlaySound(AudioClip? clip) => PlaySound(clip, SavedKeys.soundVolume.Get());

    public static void PlaySound(AudioClip? clip, float volume)
    {
        if (clip == null) return;
        // Requests at volume 0 still go out: sound off is silence, not a missing request.
        Device.Audio.Play(clip, Math.Clamp(volume, 0f, 1f));
    }
}
