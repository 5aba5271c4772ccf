namespace Flip.Engine;

/// <summary>What a key or a pad button asks of the interface, whichever device gave it.</summary>
public enum UiKey
{
    /// <summary>Escape, the pad's B: one step back.</summary>
    Back,
    /// <summary>Enter, Space, the pad's A: the focused button, else the main one.</summary>
    Press,
    /// <summary>Tab: the next button.</summary>
    Next,
    /// <summary>Shift+Tab: the button before.</summary>
    Previous,
    Up,
    Down,
    Left,
    Right,
    /// <summary>R: the level again.</summary>
    Restart,
    /// <summary>The pad's Start: the settings.</summary>
    Settings,
}
