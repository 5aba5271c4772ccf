using System.Numerics;

namespace Flip.Engine;

/// <summary>
/// Turns drags and direction keys into swipes. A recognised swipe is reported as current for exactly one physics step.
/// Pointer positions are in window pixels with y growing downwards.
/// </summary>
public sealed class SwipeRecognizer
{
    private readonly Queue<Swipe> _pending = new();
    private Vector2 _downAt;
    private bool _down, _swipedThisDrag;

    /// <summary>Drag length, in pixels, past which a drag counts as a swipe.</summary>
    public float Threshold { get; set; } = 40f;

    /// <summary>The swipe of the current physics step, or None.</summary>
    public Swipe Current { get; private set; }

    /// <summary>True between pointer down and up once the drag became a swipe (so it is not also a click).</summary>
    public bool DragIsSwipe => _swipedThisDrag;

    public event Action<Swipe>? Recognized;

    /// <summary>Swipes recognised but not yet handed to a physics step.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Reports a swipe from a key press or a test; it becomes current at the next physics step.</summary>
    public void Inject(Swipe swipe)
    {
        if (swipe == Swipe.None) return;
        // Keep a short queue so a burst of key presses is not replayed for seconds.
        if (_pending.Count >= 2) return;
        _pending.Enqueue(swipe);
        Recognized?.Invoke(swipe);
    }

    public void PointerDown(Vector2 pos)
    {
        _down = true;
        _swipedThisDrag = false;
        _downAt = pos;
    }

    public void PointerMove(Vector2 pos)
    {
        if (!_down || _swipedThisDrag) return;
        var d = pos - _downAt;
        if (d.Length() < Threshold) return;
        _swipedThisDrag = true;
        Inject(Classify(d));
    }

    /// <returns>true when the drag was a swipe (the release is then not a click).</returns>
    public bool PointerUp(Vector2 pos)
    {
        if (!_down) return false;
        PointerMove(pos);
        _down = false;
        return _swipedThisDrag;
    }

    /// <summary>Screen drag to board direction: right is Right, up the screen is Up.</summary>
    public static Swipe Classify(Vector2 delta)
    {
        if (MathF.Abs(delta.X) >= MathF.Abs(delta.Y)) return delta.X >= 0 ? Swipe.Right : Swipe.Left;
        return delta.Y < 0 ? Swipe.Up : Swipe.Down;
    }

    internal void BeginPhysicsStep() => Current = _pending.Count > 0 ? _pending.Dequeue() : Swipe.None;

    internal void EndPhysicsStep() => Current = Swipe.None;

    public void Clear()
    {
        _pending.Clear();
        Current = Swipe.None;
        _down = false;
    }
}
