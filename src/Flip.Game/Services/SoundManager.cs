using System.Numerics;
using Flip.Engine;

namespace Flip.Game.Services;

/// <summary>
/// The game's one-shot sounds. Each play takes an emitter from the game pool, plays the clip on it and
/// parks it again once the clip's length has passed.
/// </summary>
public sealed class SoundManager : Component
{
    public AudioClip? btnSound;
    /// <summary>The emitter template; it must carry an <see cref="AudioSource"/>.</summary>
    public Prefab? audioSourcePrefab;

    /// <summary>Volume of the overloads that take none: 1 with sound on, 0 with sound off.</summary>
    public static float soundVolume = 1f;
    /// <summary>When set, nothing is played.</summary>
    public static bool isMute = false;

    private static SoundManager? _instance;

    /// <summary>The single instance; nothing once its object has been destroyed.</summary>
    public static SoundManager? Instance
    {
        get => _instance != null && GameObject.IsAlive(_instance.gameObject) ? _instance : null;
        private set => _instance = value;
    }

    protected override void Awake()
    {
        // Sounds and pooled objects outlive the level that asked for them: a load must not strand them.
        gameObject.scope ??= Scope.None;
        if (Instance != null && Instance != this) Destroy(gameObject);
        else Instance = this;
    }

    public static void PlayBtnSound()
    {
        var player = Instance;
        if (player == null || player.gameObject.World?.UI.TakePressSound() == false) return;
        PlaySound(player.btnSound);
    }

    public static void PlaySound(AudioClip? clip) => Instance?.PlaySoundInternal(clip, soundVolume, null, 0f);

    public static void PlaySound(AudioClip? clip, float volume) => Instance?.PlaySoundInternal(clip, volume, null, 0f);

    public static void PlaySound(AudioClip? clip, float volume, float delay) => Instance?.PlaySoundInternal(clip, volume, null, delay);

    public static void PlaySound(AudioClip? clip, GameObject? posObj) => Instance?.PlaySoundInternal(clip, soundVolume, posObj, 0f);

    public static void PlaySound(AudioClip? clip, float volume, GameObject? posObj) => Instance?.PlaySoundInternal(clip, volume, posObj, 0f);

    public static void PlaySound(AudioClip? clip, GameObject? posObj, float delay) => Instance?.PlaySoundInternal(clip, soundVolume, posObj, delay);

    public static void PlaySound(AudioClip? clip, float volume, GameObject? posObj, float delay) => Instance?.PlaySoundInternal(clip, volume, posObj, delay);

    /// <summary>
    /// Without a position object the sound is flat (2D) at the pool; with one it is a 3D sound at the
    /// object's position when the play starts (it does not follow the object).
    /// </summary>
    public void PlaySoundInternal(AudioClip? clip, float volume, GameObject? posObj, float delay)
    {
        volume *= State.Accessibility.EffectsLevel;
        if (clip != null) SoundEvents.Raise(clip, volume);
        if (volume <= 0 || isMute || clip == null) return;
        var pool = MyPoolManager.Instance;
        // Without the pool, the template, or the object to sound from, there is nowhere to play.
        if (pool == null || audioSourcePrefab == null) return;
        bool at3D = posObj != null;
        if (at3D && !GameObject.IsAlive(posObj)) return;
        var place = at3D ? posObj!.transform.position : pool.transform.position;
        var emitter = MyPoolManager.Spawn(audioSourcePrefab, place, Quaternion.Identity, pool.transform);
        if (emitter == null) return;
        SoundEmitter.Play(this, emitter, clip, volume, at3D, delay, static e => MyPoolManager.Despawn(e), static (e, t) => MyPoolManager.Despawn(e, t));
    }
}
