using Flip.Engine;
using Color = Flip.Engine.Color;

namespace Flip.Game.Services;

/// <summary>A two-colour gradient across the image on its object, turned by <see cref="angle"/> degrees
/// (0: <see cref="color1"/> on the left; 90: at the bottom). The image's top and bottom colours follow the turn.</summary>
public sealed class UIGradient : Component
{
    public Color color1 = Color.white;
    public Color color2 = new(0.4f, 0.6f, 1f, 1f);
    public float angle;

    protected override void LateUpdate()
    {
        var image = GetComponent<Image>();
        if (image == null) return;
        // Colour at a point is the blend along the turned direction; the image draws top and bottom only.
        float s = MathF.Sin(angle * MathF.PI / 180f);
        image.color = Color.Lerp(color1, color2, 0.5f + 0.5f * s);
        image.gradientBottom = Color.Lerp(color1, color2, 0.5f - 0.5f * s);
    }
}
