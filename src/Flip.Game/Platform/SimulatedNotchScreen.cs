using Flip.Game.Sdk;

namespace Flip.Game.Platform;

/// <summary>A desktop window has no notch; the "Notch:HasNotch" setting pretends one for trying layouts.
/// The host (or a test) sets the size and the orientation.</summary>
public sealed class SimulatedNotchScreen : INotchScreen
{
    /// <summary>When set, wins over the setting.</summary>
    public bool? NotchOverride { get; set; }

    public bool HasNotch => NotchOverride ?? SdkSettings.HasNotch;

    public int Width { get; set; } = 640;

    public int Height { get; set; } = 1136;

    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;
}
