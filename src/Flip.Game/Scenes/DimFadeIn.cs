using Flip.Engine;

namespace Flip.Game.Scenes;

/// <summary>Each time its panel is shown, the panel's dim comes up over a moment after a short beat instead of at
/// once, so what lies under it (the flipped board of a passed level) is still seen as the card arrives. The dim
/// takes clicks all along; only its look fades.</summary>
/// <remarks>Driven by its own frame update, like the card's pop: whatever ends the panel's work, the dim never stays
/// half faded.</remarks>
public sealed class DimFadeIn : Component
{
    public float delay = 0.25f;
    public float duration = 0.6f;

    // Clear to the eye, but still a hit: a dim with no alpha at all would let clicks through to the HUD.
    private const float Least = 0.01f;

    private Image? _dim;
    private float _alpha;
    private float _elapsed = -1;

    protected override void Awake()
    {
        _dim = GetComponent<Image>();
        if (_dim != null) _alpha = _dim.color.a;
    }

    protected override void OnEnable()
    {
        if (_dim == null) return;
        _elapsed = 0;
        _dim.color = _dim.color with { a = Least };
    }

    protected override void OnDisable()
    {
        _elapsed = -1;
        if (_dim != null) _dim.color = _dim.color with { a = _alpha };
    }

    protected override void Update()
    {
        if (_elapsed < 0 || _dim == null) return;
        _elapsed += Time.unscaledDeltaTime;
        float k = Math.Clamp((_elapsed - delay) / duration, 0, 1);
        _dim.color = _dim.color with { a = MathF.Max(Least, _alpha * Easing.Evaluate(Ease.OutQuad, k)) };
        if (k >= 1) _elapsed = -1;
    }
}
