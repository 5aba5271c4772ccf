using System.Numerics;

namespace Flip.Engine;

/// <summary>Root of an interface layer drawn over the 3D view at a reference resolution.</summary>
public sealed class Canvas : Component
{
    /// <summary>Reference resolution every canvas lays out in unless told otherwise.</summary>
    public static Vector2 DefaultReferenceResolution { get; set; } = new(640, 1136);

    public Vector2 referenceResolution { get; set; } = DefaultReferenceResolution;
    public int sortingOrder { get; set; }

    internal static Rect ReferenceRect(Canvas? c)
    {
        var r = c?.referenceResolution ?? DefaultReferenceResolution;
        return new Rect(0, 0, r.X, r.Y);
    }
}
