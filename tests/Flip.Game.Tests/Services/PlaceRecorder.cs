using System.Numerics;
using Flip.Engine;

namespace Flip.Game.Tests.Services;

/// <summary>Notes where its object stands each time it becomes active.</summary>
public sealed class PlaceRecorder : Component
{
    public List<Vector3> SeenAt { get; } = new();

    protected override void OnEnable() => SeenAt.Add(transform.position);
}
