using System.Numerics;

namespace Flip.Engine;

/// <summary>Root of an interface layer drawn over the 3D view at a reference resolution.</summary>
public sealed class Canvas : Component
{
    /// <summary>Reference resolution every canvas lays out in unless told otherwise.</summary>
    public static Vector2 DefaultReferenceResolution { get; set; } = new(640, 1136);

    private Vector2 _reference = DefaultReferenceResolution;

    /// <summary>The resolution this canvas lays out in. A canvas at the default (portrait) resolution follows its
    /// world's <see cref="UiSystem.Frame"/>, so every such canvas shares one frame and one pointer space.</summary>
    public Vector2 referenceResolution
    {
        get => _reference == DefaultReferenceResolution && gameObject?.World is { } w ? w.UI.Frame : _reference;
        set => _reference = value;
    }
    public int sortingOrder { get; set; }

    internal static Rect ReferenceRect(Canvas? c)
    {
        var r = c?.referenceResolution ?? DefaultReferenceResolution;
        return new Rect(0, 0, r.X, r.Y);
    }
}
