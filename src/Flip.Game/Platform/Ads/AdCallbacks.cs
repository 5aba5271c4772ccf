using Flip.Engine;

namespace Flip.Game.Platform;

/// <summary>How the simulated networks answer: on the main thread, after a delay of game time and never in the
/// frame the call was made in, as an SDK callback marshalled to the main thread would arrive.</summary>
public static class AdCallbacks
{
    public static void Later(float seconds, Action action)
    {
        var world = World.Current;
        if (world == null)
        {
            action();
            return;
        }
        int frame = world.FrameCount;
        ServiceOperation.After(seconds, () =>
        {
            // A timer created during a frame can end in that same frame; push such an answer to the next one.
            if (world.FrameCount == frame) ServiceOperation.After(0, action);
            else action();
        });
    }
}
