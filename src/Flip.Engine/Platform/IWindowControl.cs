namespace Flip.Engine;

/// <summary>The game's window as the game's own keys change it (F11, Alt+Enter).</summary>
public interface IWindowControl
{
    bool Fullscreen { get; }
    /// <summary>Borderless fullscreen on the monitor the window is on, or back to the window it was.</summary>
    void ToggleFullscreen();
    /// <summary>Raised after each change of <see cref="Fullscreen"/>.</summary>
    event Action<bool>? FullscreenChanged;
}

/// <summary>No window: keeps the state a window would have, so scripts and tests see the key's effect.</summary>
public sealed class HeadlessWindow : IWindowControl
{
    public bool Fullscreen { get; private set; }
    public event Action<bool>? FullscreenChanged;

    public void ToggleFullscreen()
    {
        Fullscreen = !Fullscreen;
        FullscreenChanged?.Invoke(Fullscreen);
    }
}
