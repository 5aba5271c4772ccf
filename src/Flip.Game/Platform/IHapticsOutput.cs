using Flip.Game.Sdk;

namespace Flip.Game.Platform;

/// <summary>The device's vibration and haptic presets.</summary>
public interface IHapticsOutput
{
    /// <summary>Gets the haptics ready; some devices need this before the first effect.</summary>
    void Initialize();

    /// <summary>Gives one effect of the kind; returns at once.</summary>
    void Play(HapticKind kind);
}
