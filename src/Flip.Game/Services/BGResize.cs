using System.Numerics;
using Flip.Engine;

namespace Flip.Game.Services;

/// <summary>Sizes its background picture to cover the canvas rectangle, keeping the picture's shape: the overflow
/// runs past two opposite edges.</summary>
public sealed class BGResize : Component
{
    /// <summary>The rectangle to cover.</summary>
    public RectTransform? canvas;

    /// <summary>Pixel size of the picture the image on this object shows (the engine's image knows the picture by name only).</summary>
    public Vector2 pictureSize;

    public float canvasW, canvasH, imgW, imgH;

    protected override void Start()
    {
        var own = GetComponent<RectTransform>();
        if (canvas == null || own == null)
        {
            Log.Warning($"BGResize on {name}: no canvas rectangle or no own rectangle; left as it is");
            return;
        }
        var size = RectSize.Of(canvas);
        canvasW = size.X;
        canvasH = size.Y;
        imgW = pictureSize.X;
        imgH = pictureSize.Y;
        if (imgW <= 0 || imgH <= 0 || canvasW <= 0 || canvasH <= 0)
        {
            Log.Warning($"BGResize on {name}: picture {imgW} x {imgH} or canvas {canvasW} x {canvasH} has no area; left as it is");
            return;
        }
        RectSize.Set(own, CoverSize(canvasW, canvasH, imgW, imgH));
    }

    /// <summary>The smallest size of the picture's shape that covers the canvas.</summary>
    public static Vector2 CoverSize(float canvasW, float canvasH, float imgW, float imgH)
    {
        float a = imgW / imgH, c = canvasW / canvasH;
        if (a == c) return new Vector2(canvasW, canvasH);
        return a > c ? new Vector2(a * canvasH, canvasH) : new Vector2(canvasW, canvasW / a);
    }
}
