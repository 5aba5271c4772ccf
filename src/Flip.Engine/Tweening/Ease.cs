/*
 * Turns an animation's linear progress into eased progress. Tween.Advance gives Easing.Evaluate
 * the elapsed share of the duration and passes the result to Apply. Ease.Default is looked up in
 * DefaultEase at call time, so changing that setting also bends tweens already running without a
 * named ease.
 */
namespace Flip.Engine;

/// <summary>Named easing curves. <see cref="Default"/> stands for the game's default ease.</summary>
public enum Ease
{
    Default,
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    OutBack,
    InBack,
    OutBounce,
}

public static class Easing
{
    /// <summary>The ease used wherever none is named.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    public static float Evaluate(Ease ease, float t)
    {
        // Pins both ends, so rounding inside a curve cannot miss 0 or 1.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        switch (ease == Ease.Default ? DefaultEase : ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1; return u * u * u + 1; }
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : (t - 1) * (2 * t - 2) * (2 * t - 2) + 1;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            // Overshoots before settling: t = 0.5 gives about 1.09, so Apply must cope with
            // progress above 1.
            case Ease.OutBack: { const float c1 = 1.70158f, c3 = c1 + 1; float u = t - 1; return 1 + c3 * u * u * u + c1 * u * u; }
            case Ease.InBack: { const float c1 = 1.70158f, c3 = c1 + 1; return c3 * t * t * t - c1 * t * t; }
            case Ease.OutBounce: return Bounce(t);
            default: return t;
        }
    }

    private static float Bounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        // The first arc reaches 1 at t = 1/2.75, since 7.5625 / 2.75² = 1; the next is shifted to
        // dip only to 0.75.
        if (t < 1 / d1) return n1 * t * t;
        if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5 / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
