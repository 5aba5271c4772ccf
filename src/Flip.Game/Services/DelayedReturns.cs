using Flip.Engine;

namespace Flip.Game.Services;

/// <summary>
/// Objects a pool takes back after a delay, kept in a list its owner walks each frame: a sound emitter goes back
/// after every play, and a routine per emitter would allocate on every landing of the box.
/// </summary>
internal sealed class DelayedReturns
{
    private readonly List<(GameObject obj, double due, int frame)> _items = new();
    private readonly List<GameObject> _due = new();

    public int Count => _items.Count;

    /// <summary>Due after <paramref name="delay"/> seconds of game time, on a later frame at the earliest (as a routine's wait).</summary>
    public void Add(World world, GameObject obj, float delay) =>
        _items.Add((obj, world.GameTime + System.Math.Max(0f, delay), world.FrameCount));

    /// <summary>Hands every due object to <paramref name="park"/>, in the order they were added.</summary>
    public void Run(World world, Action<GameObject> park)
    {
        if (_items.Count == 0) return;
        int keep = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.frame < world.FrameCount && world.GameTime >= item.due - 1e-9) _due.Add(item.obj);
            else _items[keep++] = item;
        }
        _items.RemoveRange(keep, _items.Count - keep);
        for (int i = 0; i < _due.Count; i++) park(_due[i]);
        _due.Clear();
    }
}
