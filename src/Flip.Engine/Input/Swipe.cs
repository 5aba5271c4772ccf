namespace Flip.Engine;

/// <summary>Direction of the current swipe gesture.</summary>
public enum Swipe
{
    None = 0,
    Left = 1,
    Right = 2,
    Up = 3,
    Down = 4,
}
