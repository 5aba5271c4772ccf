namespace Flip.Engine;

/// <summary>The gesture recognizer of the current world.</summary>
public static class Gestures
{
    public static Swipe CurrentSwipe => World.Current?.Input.Current ?? Swipe.None;
}
