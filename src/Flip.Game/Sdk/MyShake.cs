using Flip.Engine;

namespace Flip.Game.Sdk;

/// <summary>Haptic kinds the game asks for.</summary>
public enum HapticKind { Vibrate, Warning, HeavyImpact, LightImpact, MediumImpact, Success, Failure, Selection }

/// <summary>Haptics. On the desktop each kind becomes a short camera shake of its own strength.</summary>
public sealed class MyShake : Component
{
    /// <summary>Raised for every request (the renderer's shake and tests listen).</summary>
    public static event Action<HapticKind>? Triggered;

    public void TriggerVibrate() => Raise(HapticKind.Vibrate);
    public void TriggerWarning() => Raise(HapticKind.Warning);
    public void TriggerHeavyImpact() => Raise(HapticKind.HeavyImpact);

    private static void Raise(HapticKind kind) => Triggered?.Invoke(kind);
}
