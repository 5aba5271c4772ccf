using System.Numerics;
using Flip.Engine;

namespace Flip.Game.Platform;

/// <summary>Shakes the camera on its object through <see cref="Camera.shakeOffset"/>, dying away to nothing.
/// A weaker shake that arrives while a stronger one still runs is absorbed by it.</summary>
public sealed class CameraShake : Component
{
    private Camera? _camera;
    private bool _shaking;
    private float _strength, _seconds, _elapsed;

    /// <summary>The size of the offset right now, in world units.</summary>
    public float Amplitude => _seconds <= 0 || _elapsed >= _seconds ? 0 : _strength * Decay(_elapsed / _seconds);

    public bool IsShaking => _shaking;

    protected override void Awake() => _camera = GetComponent<Camera>();

    public void Shake(float strength, float seconds)
    {
        // A player who asked for less motion gets none of it; the haptic itself still plays.
        if (strength <= 0 || seconds <= 0 || !isActiveAndEnabled || State.Accessibility.ReducedMotion) return;
        if (Amplitude >= strength) return;
        _strength = strength;
        _seconds = seconds;
        _elapsed = 0;
        _shaking = true;
        Apply();
    }

    // Driven by the frame rather than a routine: a shake comes with every landing and must not allocate.
    protected override void Update()
    {
        if (!_shaking) return;
        // Real time, so a shake still dies away while the game is paused.
        _elapsed += Time.unscaledDeltaTime;
        if (_elapsed < _seconds)
        {
            Apply();
            return;
        }
        _shaking = false;
        SetOffset(Vector3.Zero);
    }

    private void Apply()
    {
        float a = Amplitude;
        // Two unrelated frequencies across the ground plane read as a rattle rather than a sway.
        float x = a * MathF.Cos(_elapsed * 2 * MathF.PI * 23f);
        float z = a * 0.7f * MathF.Sin(_elapsed * 2 * MathF.PI * 17f + 0.9f);
        SetOffset(new Vector3(x, 0, z));
    }

    private static float Decay(float t) => (1 - t) * (1 - t);

    private void SetOffset(Vector3 offset)
    {
        if (_camera != null) _camera.shakeOffset = offset;
    }

    protected override void OnDisable()
    {
        _shaking = false;
        _elapsed = _seconds;
        SetOffset(Vector3.Zero);
    }
}
