namespace Flip.Game.Platform;

/// <summary>How the simulated networks answer: on the main thread, after a delay of game time and never in the
/// frame the call was made in, as an SDK callback marshalled to the main thread would arrive.</summary>
public static class AdCallbacks
{
    public static void Later(float seconds, Action action) => MainThread.Later(seconds, action);
}
