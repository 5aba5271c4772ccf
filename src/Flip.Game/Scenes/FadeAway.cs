using Flip.Engine;
using Color = Flip.Engine.Color;

namespace Flip.Game.Scenes;

/// <summary>Each time it is shown the cover starts opaque, fades out and hides itself.</summary>
public sealed class FadeAway : Component
{
    public float duration = 0.35f;

    protected override void OnEnable()
    {
        var img = GetComponent<Image>();
        if (img == null) return;
        var c = img.color;
        img.color = c with { a = 1f };
        Tweener.Kill(gameObject);
        // The cover's fade is its own: a load that ends the level's work right after showing it must not freeze it.
        using var own = gameObject.World?.EnterScope(null);
        Tweener.Float(gameObject, () => img.color.a, a => img.color = img.color with { a = a }, 0f, duration)
            .SetEase(Ease.InQuad)
            .OnComplete(() => gameObject.SetActive(false));
    }
}
