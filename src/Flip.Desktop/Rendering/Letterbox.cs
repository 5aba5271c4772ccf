using System.Numerics;

namespace Flip.Desktop.Rendering;

/// <summary>
/// Where the interface's reference rectangle sits in the window: scaled to fit, centred, bars on the long side.
/// Canvas points have their origin bottom-left with y up; window points top-left with y down.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float ReferenceWidth, float ReferenceHeight)
{
    public static Letterbox Fit(float windowWidth, float windowHeight, Vector2 reference)
    {
        float scale = MathF.Min(windowWidth / reference.X, windowHeight / reference.Y);
        if (!(scale > 0)) scale = 1e-6f;
        return new Letterbox(scale,
            (windowWidth - reference.X * scale) / 2,
            (windowHeight - reference.Y * scale) / 2,
            reference.X, reference.Y);
    }

    /// <summary>The interface as fitted, then scaled by <paramref name="factor"/> around the window's centre; never
    /// larger than the window holds, so nothing of it leaves the window.</summary>
    public static Letterbox Fit(float windowWidth, float windowHeight, Vector2 reference, float factor)
    {
        var fitted = Fit(windowWidth, windowHeight, reference);
        if (factor == 1f || !(factor > 0)) return fitted;
        float most = MathF.Min(windowWidth / reference.X, windowHeight / reference.Y);
        float scale = MathF.Min(fitted.Scale * factor, most);
        if (!(scale > 0)) return fitted;
        return new Letterbox(scale, (windowWidth - reference.X * scale) / 2, (windowHeight - reference.Y * scale) / 2, reference.X, reference.Y);
    }

    public float Width => ReferenceWidth * Scale;
    public float Height => ReferenceHeight * Scale;

    public Vector2 ToWindow(Vector2 canvas) =>
        new(OffsetX + canvas.X * Scale, OffsetY + (ReferenceHeight - canvas.Y) * Scale);

    public Vector2 ToCanvas(Vector2 window) =>
        new((window.X - OffsetX) / Scale, ReferenceHeight - (window.Y - OffsetY) / Scale);

    /// <summary>A canvas rectangle in window pixels: x, y of the top-left corner, width, height.</summary>
    public Raylib_cs.Rectangle ToWindow(Flip.Engine.Rect r) =>
        new(OffsetX + r.x * Scale, OffsetY + (ReferenceHeight - r.yMax) * Scale, r.width * Scale, r.height * Scale);
}
