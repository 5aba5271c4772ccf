using System.Numerics;
using Flip.Engine;

namespace Flip.Game.Scenes;

/// <summary>Each time its card is shown it grows from a little smaller than its size, overshooting a touch; asked
/// to, it shrinks away while its panel stays (the stars that fly from it go on over the dim).</summary>
/// <remarks>Driven by its own frame update, not a value animation: whatever ends the work of a level while the card
/// shows, the card never stays half grown.</remarks>
public sealed class PopIn : Component
{
    public float from = 0.82f;
    public float duration = 0.28f;

    public float leaveSeconds = 0.25f;

    private float _elapsed = -1;
    private bool _leaving;
    // Counts up through the delay (negative), then through the shrink.
    private float _leave;

    /// <summary>Shrinks the card away after <paramref name="delay"/> seconds; shown again, it grows in as ever.</summary>
    public void Leave(float delay)
    {
        _leaving = true;
        _leave = -delay;
    }

    /// <summary>The card has shrunk away.</summary>
    public bool Gone => _leaving && _leave >= leaveSeconds;

    protected override void OnEnable()
    {
        _elapsed = 0;
        _leaving = false;
        transform.localScale = new Vector3(from);
    }

    protected override void OnDisable()
    {
        _elapsed = -1;
        _leaving = false;
        transform.localScale = Vector3.One;
    }

    protected override void Update()
    {
        if (_leaving)
        {
            _leave = MathF.Min(_leave + Time.unscaledDeltaTime, leaveSeconds);
            if (_leave >= 0)
            {
                _elapsed = -1;
                float shrink = _leave / leaveSeconds;
                transform.localScale = new Vector3(MathF.Max(0, 1 - Easing.Evaluate(Ease.InBack, shrink)));
                return;
            }
        }
        if (_elapsed < 0) return;
        _elapsed += Time.unscaledDeltaTime;
        float k = Math.Clamp(_elapsed / duration, 0, 1);
        transform.localScale = new Vector3(from + (1 - from) * Easing.Evaluate(Ease.OutBack, k));
        if (k >= 1) _elapsed = -1;
    }
}
