using System.Numerics;
using Flip.Engine;

namespace Flip.Game.Services;

/// <summary>A quick grow-and-settle pulse, restarted whenever the counter it sits on changes.</summary>
public sealed class PulseAnimation : Component
{
    public float scale = 1.35f;
    public float duration = 0.3f;

    // Made at the first pulse and replayed after: a counter pulses at every star picked up.
    private Tween? _grow, _settle;

    public void Restart()
    {
        if (!gameObject.activeInHierarchy) return;
        Tweener.Kill(gameObject);
        transform.localScale = Vector3.One;
        if (_grow == null)
        {
            _grow = Tweener.Scale(transform, scale, duration * 0.4f).SetEase(Ease.OutQuad).OnComplete(Settle);
            return;
        }
        Tweener.Replay(_grow);
    }

    private void Settle()
    {
        if (_settle == null) _settle = Tweener.Scale(transform, 1f, duration * 0.6f).SetEase(Ease.OutBack);
        else Tweener.Replay(_settle);
    }
}
