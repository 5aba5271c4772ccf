using System.Numerics;

namespace Flip.Engine;

/// <summary>The value-animation facility: move, rotate, scale and recolour over a duration.</summary>
public static class Tweener
{
    private static TweenRunner Runner => (World.Current ?? throw new InvalidOperationException("no world is running")).Tweens;

    public static Tween Move(Transform t, Vector3 target, float duration) => Runner.Add(new MoveTween(t, target, duration, local: false));

    public static Tween LocalMove(Transform t, Vector3 target, float duration) => Runner.Add(new MoveTween(t, target, duration, local: true));

    /// <summary>Rotates by <paramref name="eulerDegrees"/> relative to the current local rotation, the full amount.</summary>
    public static Tween RotateBy(Transform t, Vector3 eulerDegrees, float duration) => Runner.Add(new RotateByTween(t, eulerDegrees, duration));

    public static Tween Scale(Transform t, Vector3 target, float duration) => Runner.Add(new ScaleTween(t, target, duration));

    public static Tween Scale(Transform t, float target, float duration) => Scale(t, new Vector3(target), duration);

    public static Tween Color(Material m, Color target, float duration) => Runner.Add(new MaterialColorTween(m, target, duration));

    public static Tween Color(GameObject? owner, Func<Color> get, Action<Color> set, Color target, float duration) =>
        Runner.Add(new ColorTween(owner, get, set, target, duration));

    public static Tween Float(GameObject? owner, Func<float> get, Action<float> set, float target, float duration) =>
        Runner.Add(new FloatTween(owner, get, set, target, duration));

    /// <summary>An animation made now and run later by <see cref="Replay"/>: what animates at a moment of play (a touch,
    /// a pickup) makes its animation beforehand, so that the moment itself allocates nothing.</summary>
    public static Tween Held(Tween tween)
    {
        tween.Kill();
        return tween;
    }

    /// <summary>Runs an animation again from its start with the same settings (kept by objects that repeat one often).</summary>
    public static Tween Replay(Tween tween)
    {
        tween.Rewind();
        return Runner.Add(tween);
    }

    /// <summary>Kills every animation of the object.</summary>
    public static void Kill(GameObject target, bool complete = false) => Runner.KillTarget(target, complete);
}
