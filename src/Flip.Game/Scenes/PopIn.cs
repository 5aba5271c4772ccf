using System.Numerics;
using Flip.Engine;

namespace Flip.Game.Scenes;

/// <summary>Each time its card is shown it grows from a little smaller than its size, overshooting a touch.</summary>
public sealed class PopIn : Component
{
    public float from = 0.82f;
    public float duration = 0.28f;

    private Tween? _tween;

    protected override void OnEnable()
    {
        if (World.Current == null) return;
        _tween?.Kill();
        transform.localScale = new Vector3(from);
        _tween = Tweener.Scale(transform, 1f, duration).SetEase(Ease.OutBack);
    }

    protected override void OnDisable()
    {
        _tween?.Kill();
        _tween = null;
        transform.localScale = Vector3.One;
    }
}
