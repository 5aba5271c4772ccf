using Flip.Engine;

namespace Flip.Game.Services;

/// <summary>The sound emitter template: one object with one audio source, looping off.</summary>
public static class SoundResources
{
    public const string AudioSourcePath = "AudioSource";

    /// <summary>The emitter template both sound players use.</summary>
    public static Prefab AudioSourceTemplate { get; } = new(AudioSourcePath, go => go.AddComponent<AudioSource>());

    /// <summary>Registers the emitter template under "AudioSource"; safe to call again.</summary>
    public static void RegisterTemplates() => Resources.Register(AudioSourcePath, AudioSourceTemplate);
}
