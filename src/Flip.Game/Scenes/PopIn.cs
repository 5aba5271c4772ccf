using System.Numerics;
using Flip.Engine;

namespace Flip.Game.Scenes;

/// <summary>Each time its card is shown it grows from a little smaller than its size, overshooting a touch.</summary>
/// <remarks>Driven by its own frame update, not a value animation: whatever ends the work of a level while the card
/// shows, the card never stays half grown.</remarks>
public sealed class PopIn : Component
{
    public float from = 0.82f;
    public float duration = 0.28f;

    private float _elapsed = -1;

    protected override void OnEnable()
    {
        _elapsed = 0;
        transform.localScale = new Vector3(from);
    }

    protected override void OnDisable()
    {
        _elapsed = -1;
        transform.localScale = Vector3.One;
    }

    protected override void Update()
    {
        if (_elapsed < 0) return;
        _elapsed += Time.unscaledDeltaTime;
        float k = Math.Clamp(_elapsed / duration, 0, 1);
        transform.localScale = new Vector3(from + (1 - from) * Easing.Evaluate(Ease.OutBack, k));
        if (k >= 1) _elapsed = -1;
    }
}
