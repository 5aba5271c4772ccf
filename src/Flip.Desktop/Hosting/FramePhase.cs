namespace Flip.Desktop.Hosting;

/// <summary>The parts of a window frame, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>Input, the script's step, the world's tick and the audio.</summary>
    Tick,
    /// <summary>Gathering and submitting the 3D view.</summary>
    Scene,
    /// <summary>Collecting and submitting the interface layers, the background included.</summary>
    Interface,
    /// <summary>Ending the frame: the renderer finishes the frame's pixels and presents them.</summary>
    EndOfFrame,
}
