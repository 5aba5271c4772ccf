using Flip.Engine;
using Flip.Game.Platform;

namespace Flip.Game.Sdk;

/// <summary>Haptic feedback of nine kinds through the device's haptics (on the desktop a short camera shake).
/// No trigger checks the player's haptics switch: the caller decides.</summary>
public sealed class MyShake : Component
{
    /// <summary>Raised for every request, before the device plays it (tests and the headless runner listen).</summary>
    public static event Action<HapticKind>? Triggered;

    protected override void Start() => GamePlatform.Haptics.Initialize();

    /// <summary>The device's plain vibration.</summary>
    public void TriggerDefault() => Play(HapticKind.Default);
    public void TriggerVibrate() => Play(HapticKind.Vibrate);
    public void TriggerSelection() => Play(HapticKind.Selection);
    public void TriggerSuccess() => Play(HapticKind.Success);
    public void TriggerWarning() => Play(HapticKind.Warning);
    public void TriggerFailure() => Play(HapticKind.Failure);
    public void TriggerLightImpact() => Play(HapticKind.LightImpact);
    public void TriggerMediumImpact() => Play(HapticKind.MediumImpact);
    public void TriggerHeavyImpact() => Play(HapticKind.HeavyImpact);

    internal static void Play(HapticKind kind)
    {
        try { Triggered?.Invoke(kind); }
        catch (Exception e) { Log.Error($"haptics listener failed: {e}"); }
        GamePlatform.Haptics.Play(kind);
    }
}
