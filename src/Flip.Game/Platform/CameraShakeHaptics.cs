using Flip.Engine;
using Flip.Game.Sdk;

namespace Flip.Game.Platform;

/// <summary>Haptics on a machine that cannot vibrate: every kind becomes a short shake of the main camera,
/// stronger and longer for the heavier kinds.</summary>
public sealed class CameraShakeHaptics : IHapticsOutput
{
    public void Initialize() { }

    public void Play(HapticKind kind)
    {
        var camera = Camera.main;
        if (camera == null) return; // nothing to shake, as on a phone lying on the table
        var shake = camera.GetComponent<CameraShake>() ?? camera.gameObject.AddComponent<CameraShake>();
        var (strength, seconds) = PresetFor(kind);
        shake.Shake(strength, seconds);
    }

    /// <summary>Peak offset in world units and length in seconds of each kind's shake.</summary>
    public static (float Strength, float Seconds) PresetFor(HapticKind kind) => kind switch
    {
        HapticKind.Selection => (0.025f, 0.08f),
        HapticKind.LightImpact => (0.04f, 0.10f),
        HapticKind.Vibrate => (0.06f, 0.12f),
        HapticKind.MediumImpact => (0.08f, 0.15f),
        HapticKind.Success => (0.07f, 0.20f),
        HapticKind.Warning => (0.10f, 0.20f),
        HapticKind.Default => (0.12f, 0.30f),
        HapticKind.Failure => (0.15f, 0.30f),
        HapticKind.HeavyImpact => (0.20f, 0.35f),
        _ => (0.06f, 0.12f),
    };
}
