using System.Numerics;
using Flip.Engine;

namespace Flip.Game.Services;

/// <summary>
/// The SDK's one-shot sounds, kept across scene loads. Emitters come from the SDK pool, hang under this
/// object while they play and go back to the pool when the clip's length has passed.
/// </summary>
public sealed class MySound : Component
{
    /// <summary>The emitter template, loaded from the resource "AudioSource".</summary>
    public Prefab? audioSourcePrefab;
    /// <summary>Volume of the overloads that take none.</summary>
    public static float SoundVolume = 1f;
    /// <summary>When set, nothing is played.</summary>
    public static bool isMute = false;
    public Transform? myTransform;
    public AudioClip? buttonSound;

    private static MySound? _instance;

    /// <summary>The single instance; nothing once its object has been destroyed.</summary>
    public static MySound? Instance
    {
        get => _instance != null && GameObject.IsAlive(_instance.gameObject) ? _instance : null;
        private set => _instance = value;
    }

    protected override void Awake()
    {
        if (Instance == null)
        {
            Instance = this;
            DontDestroyOnLoad(gameObject);
        }
        else if (Instance != this) Destroy(gameObject);
        audioSourcePrefab = Resources.Load("AudioSource");
        myTransform = transform;
    }

    public static void PlayBtnSound()
    {
        var player = Instance;
        if (player == null || player.gameObject.World?.UI.TakePressSound() == false) return;
        Play2DSound(player.buttonSound);
    }

    public static void Play2DSound(AudioClip? clip) => Instance?.Play2DSoundInternal(clip, SoundVolume, 0f);

    public static void Play2DSound(AudioClip? clip, float volume) => Instance?.Play2DSoundInternal(clip, volume, 0f);

    public static void Play2DSound(AudioClip? clip, float volume, float delay) => Instance?.Play2DSoundInternal(clip, volume, delay);

    public static void Play3DSound(Vector3 point, AudioClip? clip) => Instance?.Play3DSoundInternal(point, clip, SoundVolume, 0f);

    public static void Play3DSound(Vector3 point, AudioClip? clip, float volume) => Instance?.Play3DSoundInternal(point, clip, volume, 0f);

    public static void Play3DSound(Vector3 point, AudioClip? clip, float volume, float delay) => Instance?.Play3DSoundInternal(point, clip, volume, delay);

    public void Play2DSoundInternal(AudioClip? clip, float volume, float delay)
    {
        var pool = MyPool.Instance;
        if (pool == null || !GameObject.IsAlive(pool.gameObject)) return;
        PlayAt(pool.transform.position, spatial: false, clip, volume, delay);
    }

    public void Play3DSoundInternal(Vector3 point, AudioClip? clip, float volume, float delay) =>
        PlayAt(point, spatial: true, clip, volume, delay);

    private void PlayAt(Vector3 place, bool spatial, AudioClip? clip, float volume, float delay)
    {
        // One sound switch for everything the game plays: the player's volume scales the SDK's sounds too.
        volume *= Math.Clamp(SoundManager.soundVolume, 0f, 1f) * State.Accessibility.EffectsLevel;
        if (clip != null) SoundEvents.Raise(clip, volume);
        if (volume <= 0 || isMute || clip == null || audioSourcePrefab == null) return;
        var emitter = MyPool.Spawn(audioSourcePrefab, place, Quaternion.Identity, myTransform ?? transform);
        if (emitter == null) return;
        SoundEmitter.Play(this, emitter, clip, volume, spatial, delay, static e => MyPool.Despawn(e), static (e, t) => MyPool.Despawn(e, t));
    }
}
