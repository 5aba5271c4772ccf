using System.Numerics;

namespace Flip.Engine;

/// <summary>A displayable picture: the whole texture with its pivot (the centre unless said otherwise).</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Vector2? pivot = null)
    {
        this.texture = texture;
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public Texture texture { get; }
    public Vector2 pivot { get; }
    public Rect rect => new(0, 0, texture.width, texture.height);
}
