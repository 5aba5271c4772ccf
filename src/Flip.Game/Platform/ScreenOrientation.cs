namespace Flip.Game.Platform;

/// <summary>How the device is held.</summary>
public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    /// <summary>Landscape with the device's top, and so any notch, on the left.</summary>
    LandscapeLeft,
    /// <summary>Landscape with the device's top on the right.</summary>
    LandscapeRight,
}
