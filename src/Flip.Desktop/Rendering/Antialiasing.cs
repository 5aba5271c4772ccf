namespace Flip.Desktop.Rendering;

/// <summary>How the window smooths the edges of the 3D view.</summary>
public enum Antialiasing
{
    Off,
    /// <summary>Four samples a pixel, resolved when the frame is presented.</summary>
    Multisample,
}
