using System.Numerics;

namespace Flip.Engine;

/// <summary>A fading ribbon behind a moving object. Records points while emitting; the renderer draws them.</summary>
public sealed class TrailRenderer : Component
{
    private readonly Queue<(Vector3 point, double time)> _points = new();

    public float time { get; set; } = 0.5f;
    public float startWidth { get; set; } = 0.6f;
    public float endWidth { get; set; }
    public Color color { get; set; } = Color.white;
    public bool emitting { get; set; } = true;

    /// <summary>The recorded points, oldest first; a queue so the renderer can walk it without allocating.</summary>
    public Queue<(Vector3 point, double time)> Points => _points;

    public void Clear() => _points.Clear();

    protected internal override void OnDisable() => _points.Clear();

    protected internal override void LateUpdate()
    {
        double now = Time.timeAsDouble;
        if (emitting) _points.Enqueue((transform.position, now));
        while (_points.Count > 0 && now - _points.Peek().time > time) _points.Dequeue();
    }
}
