using Flip.Engine;

namespace Flip.Game.Platform;

/// <summary>How outside services answer the game: on the main thread, in a later frame than the call, as a callback
/// marshalled to the main thread would arrive.</summary>
public static class MainThread
{
    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time, never in the frame of the
    /// call; with no world running it runs at once.</summary>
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

    /// <summary>Runs <paramref name="action"/> in the first frame after <paramref name="operation"/> is done.</summary>
    public static void When(IPendingOperation operation, Action action)
    {
        if (World.Current == null)
        {
            // Nothing pumps web requests without a world: such an answer would never come.
            Log.Error("services: an answer was awaited with no world running; it is dropped");
            return;
        }
        if (operation.IsDone) Later(0, action);
        else Later(0, () => When(operation, action));
    }
}
