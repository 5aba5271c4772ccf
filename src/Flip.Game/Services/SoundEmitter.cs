using Flip.Engine;

namespace Flip.Game.Services;

/// <summary>The emitter setup both sound players share: clip, 2D or 3D, volume, a delay, then back to its pool.</summary>
internal static class SoundEmitter
{
    public static void Play(Component host, GameObject emitter, AudioClip clip, float volume, bool spatial, float delay,
        Action<GameObject> despawnNow, Action<GameObject, float> despawnAfter)
    {
        var source = emitter.GetComponent<AudioSource>();
        if (source == null)
        {
            despawnNow(emitter);
            return;
        }
        source.clip = clip;
        if (spatial)
        {
            source.spatialBlend = 1f;
            source.minDistance = 5f;
            source.maxDistance = 15f;
        }
        else source.spatialBlend = 0f;
        source.volume = volume;

        if (delay != 0) PlayLater(host, emitter, source, clip, despawnAfter, delay);
        else PlayAndReturn(emitter, source, clip, despawnAfter);
    }

    // Apart, so that the closure is made only for a delayed sound: a landing sound comes with every roll.
    private static void PlayLater(Component host, GameObject emitter, AudioSource source, AudioClip clip,
        Action<GameObject, float> despawnAfter, float delay) =>
        host.StartCoroutine(DelayToInvoke.DelayToInvokeDo(() => PlayAndReturn(emitter, source, clip, despawnAfter), delay));

    private static void PlayAndReturn(GameObject emitter, AudioSource source, AudioClip clip, Action<GameObject, float> despawnAfter)
    {
        if (!GameObject.IsAlive(emitter)) return;
        source.Play();
        despawnAfter(emitter, clip.length);
    }
}
