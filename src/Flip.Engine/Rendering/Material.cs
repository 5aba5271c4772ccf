namespace Flip.Engine;

/// <summary>A surface: colour and main texture. Each renderer owns its own instance so tints stay per object.</summary>
public sealed class Material
{
    public Material(Color color, string? mainTexture = null)
    {
        this.color = color;
        this.mainTexture = mainTexture;
    }

    public Color color { get; set; }

    /// <summary>Name of a texture the renderer knows (procedural or loaded from content).</summary>
    public string? mainTexture { get; set; }

    /// <summary>Glow added on top of lighting (0 none).</summary>
    public float emission { get; set; }

    /// <summary>The object whose renderer owns this instance; animations die with it.</summary>
    public GameObject? Owner { get; internal set; }

    public Material Clone() => new(color, mainTexture) { emission = emission };
}
