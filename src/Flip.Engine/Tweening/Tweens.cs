/*
 * Supplies the concrete animations, which differ in the value they read and write. The base Tween
 * calls Capture once per run, after the delay or when a kill completes it early, then Apply with
 * eased progress, ending on exactly 1. Apply works from the captured values and not from the last
 * frame's result, so rounding does not build up over a run.
 */
using System.Numerics;

namespace Flip.Engine;

internal sealed class MoveTween : Tween
{
    private readonly Transform _t;
    private readonly Vec3D _end;
    private readonly bool _local;
    private Vec3D _from, _to;

    public MoveTween(Transform t, Vector3 end, float duration, bool local) : base(t.gameObject, duration)
    {
        _t = t; _end = Vec3D.From(end); _local = local;
    }

    protected override void Capture()
    {
        // Read here and not in the constructor, so movement during the delay counts. From x = 2,
        // an end of 3 leads to 3, or to 5 when relative.
        _from = _local ? _t.LocalPositionD : _t.PositionD;
        _to = IsRelative ? _from + _end : _end;
    }

    protected override void Apply(float k)
    {
        // Progress may leave 0..1 with the Back eases: going from 0 to 10, k = 1.09 lands on 10.9
        // before returning.
        var p = _from + (_to - _from) * k;
        if (_local) _t.LocalPositionD = p; else _t.PositionD = p;
    }
}

/// <summary>Turns by the given Euler amount from the start rotation, the long way if asked.</summary>
internal sealed class RotateByTween : Tween
{
    private readonly Transform _t;
    private readonly Vector3 _amount;
    private QuatD _from;

    public RotateByTween(Transform t, Vector3 eulerAmount, float duration) : base(t.gameObject, duration)
    {
        _t = t; _amount = eulerAmount;
    }

    protected override void Capture() => _from = _t.LocalRotationD;

    /// <summary>
    /// Scales the angles instead of blending two rotations, so a 360 degree turn passes through 180
    /// at k = 0.5 rather than standing still. The amount is an offset with or without IsRelative.
    /// </summary>
    protected override void Apply(float k) =>
        _t.LocalRotationD = _from * QuatD.Euler(_amount.X * k, _amount.Y * k, _amount.Z * k);
}

internal sealed class ScaleTween : Tween
{
    private readonly Transform _t;
    private readonly Vec3D _end;
    private Vec3D _from, _to;

    public ScaleTween(Transform t, Vector3 end, float duration) : base(t.gameObject, duration)
    {
        _t = t; _end = Vec3D.From(end);
    }

    protected override void Capture()
    {
        _from = _t.LocalScaleD;
        // A relative scale is added, not multiplied: 1 with an end of 0.5 grows to 1.5.
        _to = IsRelative ? _from + _end : _end;
    }

    protected override void Apply(float k) => _t.LocalScaleD = _from + (_to - _from) * k;
}

internal sealed class ColorTween : Tween
{
    private readonly Func<Color> _get;
    private readonly Action<Color> _set;
    private readonly Color _end;
    private Color _from, _to;

    /// <summary>
    /// With a null owner, neither an object's destruction nor KillTarget stops the tween; it runs
    /// until it finishes or is killed directly.
    /// </summary>
    public ColorTween(GameObject? owner, Func<Color> get, Action<Color> set, Color end, float duration) : base(owner, duration)
    {
        _get = get; _set = set; _end = end;
    }

    protected override void Capture()
    {
        _from = _get();
        _to = IsRelative ? _from + _end : _end;
    }

    protected override void Apply(float k) => _set(Color.Lerp(_from, _to, k));
}

internal sealed class FloatTween : Tween
{
    private readonly Func<float> _get;
    private readonly Action<float> _set;
    private readonly float _end;
    private float _from, _to;

    public FloatTween(GameObject? owner, Func<float> get, Action<float> set, float end, float duration) : base(owner, duration)
    {
        _get = get; _set = set; _end = end;
    }

    protected override void Capture()
    {
        // The getter is asked once per run, so a change made elsewhere meanwhile is overwritten by
        // the next Apply.
        _from = _get();
        _to = IsRelative ? _from + _end : _end;
    }

    protected override void Apply(float k) => _set(_from + (_to - _from) * k);
}

/// <summary>Recolours a material; no delegates, since tiles start one at every touch.</summary>
internal sealed class MaterialColorTween : Tween
{
    private readonly Material _m;
    private readonly Color _end;
    private Color _from, _to;

    public MaterialColorTween(Material m, Color end, float duration) : base(m.Owner, duration)
    {
        _m = m; _end = end;
    }

    protected override void Capture()
    {
        // A replay captures again, so it starts from the colour the material has by then.
        _from = _m.color;
        _to = IsRelative ? _from + _end : _end;
    }

    protected override void Apply(float k) => _m.color = Color.Lerp(_from, _to, k);
}
