/*
 * Swipes the board six times and prints, for each swipe, the bytes the current thread allocated in
 * each of the 30 steps that follow.
 */
using Flip.Engine;
using Flip.Game.Board;

namespace Flip.Benchmarks;

/// <summary>Bytes allocated in each frame of a few rolls, for finding what allocates.</summary>
public static class RollProbe
{
    public static void Run(HeadlessHost host)
    {
        foreach (var d in new[] { Swipe.Right, Swipe.Down, Swipe.Left, Swipe.Up, Swipe.Right, Swipe.Right })
        {
            host.Swipe(d);
            var line = new List<long>();
            for (int i = 0; i < 30; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                // The difference is taken before Add runs, so growth of this list stays out of the
                // figures.
                line.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            }
            Console.WriteLine($"{d}: {string.Join(" ", line)}  state {PlayerControl.instance!.currentPlayState}");
        }
    }
}
