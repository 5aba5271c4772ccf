namespace Flip.Engine;

/// <summary>The kind of device a player last used, for hints that name its buttons.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Pad,
}
