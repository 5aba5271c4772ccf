namespace Flip.Game.Platform;

/// <summary>The screen as the notch fitting sees it: its pixel size, how it is held and whether it has a notch.</summary>
public interface INotchScreen
{
    bool HasNotch { get; }

    /// <summary>Width in pixels as currently held.</summary>
    int Width { get; }

    /// <summary>Height in pixels as currently held.</summary>
    int Height { get; }

    ScreenOrientation Orientation { get; }
}
