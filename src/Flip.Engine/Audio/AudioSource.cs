using System.Numerics;

namespace Flip.Engine;

/// <summary>Plays a clip from an object: 2D (spatial blend 0) or at the object's position (1).</summary>
public sealed class AudioSource : Component
{
    private double _startedAt = double.NegativeInfinity;

    public AudioClip? clip { get; set; }
    public float volume { get; set; } = 1f;
    /// <summary>0 plays flat, 1 plays from the object's position.</summary>
    public float spatialBlend { get; set; }
    public float minDistance { get; set; } = 1f;
    public float maxDistance { get; set; } = 500f;
    public bool loop { get; set; }
    public bool playOnAwake { get; set; }

    public bool isPlaying => clip != null && (loop ? _startedAt > double.NegativeInfinity : Time.timeAsDouble - _startedAt < clip.length);

    /// <summary>Where the listener would hear it from (the renderer's audio ignores distance for now).</summary>
    public Vector3 Position => transform.position;

    public void Play()
    {
        if (clip == null) return;
        _startedAt = gameObject.World?.GameTime ?? 0;
        Device.Audio.Play(clip, System.Math.Clamp(volume, 0f, 1f), loop);
    }

    public void Stop()
    {
        if (clip != null && _startedAt > double.NegativeInfinity) Device.Audio.Stop(clip);
        _startedAt = double.NegativeInfinity;
    }

    protected internal override void Start()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        if (loop) Stop();
    }
}
