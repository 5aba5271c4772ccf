namespace Flip.Engine;

/// <summary>A filled rectangle, optionally with a picture and rounded corners.</summary>
public sealed class Image : Graphic
{
    /// <summary>Name of a picture the renderer knows; empty draws a plain fill.</summary>
    public string? sprite { get; set; }
    /// <summary>A decoded picture (a promoted icon, a video frame) drawn over the fill.</summary>
    public Sprite? picture { get; set; }
    /// <summary>Fits the picture inside the rectangle at its own shape instead of stretching it.</summary>
    public bool preserveAspect { get; set; }
    public float cornerRadius { get; set; }
    /// <summary>Share of the image shown from the left (progress bars), 0..1.</summary>
    public float fillAmount { get; set; } = 1f;
    /// <summary>Optional second colour for a vertical gradient (top colour is <see cref="Graphic.color"/>).</summary>
    public Color? gradientBottom { get; set; }
    public float outlineWidth { get; set; }
    public Color outlineColor { get; set; } = Color.black;
}
