using System.Numerics;
using Flip.Engine;

namespace Flip.Game.Services;

/// <summary>A quick grow-and-settle pulse, restarted whenever the counter it sits on changes.</summary>
public sealed class PulseAnimation : Component
{
    public float scale = 1.35f;
    public float duration = 0.3f;

    public void Restart()
    {
        if (!gameObject.activeInHierarchy) return;
        Tweener.Kill(gameObject);
        transform.localScale = Vector3.One;
        Tweener.Scale(transform, scale, duration * 0.4f).SetEase(Ease.OutQuad).OnComplete(() =>
            Tweener.Scale(transform, 1f, duration * 0.6f).SetEase(Ease.OutBack));
    }
}
