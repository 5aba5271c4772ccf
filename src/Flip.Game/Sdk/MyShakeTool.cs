using Flip.Engine;

namespace Flip.Game.Sdk;

/// <summary>The game scene's haptics component: the same nine triggers as <see cref="MyShake"/>, for controls
/// that the scene wires to it.</summary>
public sealed class MyShakeTool : Component
{
    public void TriggerDefault() => MyShake.Play(HapticKind.Default);
    public void TriggerVibrate() => MyShake.Play(HapticKind.Vibrate);
    public void TriggerSelection() => MyShake.Play(HapticKind.Selection);
    public void TriggerSuccess() => MyShake.Play(HapticKind.Success);
    public void TriggerWarning() => MyShake.Play(HapticKind.Warning);
    public void TriggerFailure() => MyShake.Play(HapticKind.Failure);
    public void TriggerLightImpact() => MyShake.Play(HapticKind.LightImpact);
    public void TriggerMediumImpact() => MyShake.Play(HapticKind.MediumImpact);
    public void TriggerHeavyImpact() => MyShake.Play(HapticKind.HeavyImpact);
}
