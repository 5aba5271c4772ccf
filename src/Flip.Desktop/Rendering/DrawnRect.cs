using Raylib_cs;

namespace Flip.Desktop.Rendering;

/// <summary>How an interface rectangle was put on its target.</summary>
public enum DrawnBlend : byte
{
    /// <summary>Written without blending (the composed sky).</summary>
    Opaque,
    /// <summary>Blended by its alpha (plates, texts, icons).</summary>
    Alpha,
    /// <summary>Blended as premultiplied colour (the kept interface picture, model views).</summary>
    Premultiplied,
}

/// <summary>A rectangle of the interface as drawn in one frame, in window pixels, with the part of it left out
/// (<paramref name="Hole"/>, empty for none); <paramref name="Kept"/> when it was drawn into the kept picture rather
/// than onto the window, <paramref name="Behind"/> when it lies behind the 3D view.</summary>
public readonly record struct DrawnRect(Rectangle Rect, Rectangle Hole, DrawnBlend Blend, bool Behind, bool Kept);
