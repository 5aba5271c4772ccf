namespace Flip.Engine;

/// <summary>One running value animation. Configure it fluently right after creating it.</summary>
public abstract class Tween
{
    private Action? _onComplete;
    // The completion as set, given back by a replay: the one run clears it so that it runs once.
    private Action? _completion;

    protected Tween(GameObject? target, float duration)
    {
        Target = target;
        Duration = duration < 0 ? 0 : duration;
    }

    public GameObject? Target { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.Default;
    public bool IsRelative { get; private set; }
    public bool IsActive { get; internal set; } = true;
    public bool IsComplete { get; private set; }
    public double Elapsed { get; private set; }
    internal bool StartedValues;
    internal bool InRunner;

    /// <summary>The scope that ends it, if any; its completion runs under that scope.</summary>
    public Scope? Owner { get; internal set; }

    /// <summary>Back to its start with its completion action: the same animation can run again (a repeated fade need
    /// not make a new one).</summary>
    internal void Rewind()
    {
        Elapsed = 0;
        StartedValues = false;
        IsComplete = false;
        IsActive = true;
        _onComplete = _completion;
    }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = seconds < 0 ? 0 : seconds; return this; }
    /// <summary>The end value is taken as an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true) { IsRelative = relative; return this; }
    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        _completion += action;
        return this;
    }

    /// <summary>Stops the animation where it is; with <paramref name="complete"/> it jumps to the end and runs the completion action.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Finish();
        IsActive = false;
    }

    /// <returns>true while the tween still runs.</returns>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (Target != null && Target.IsDestroyed) { IsActive = false; return false; }
        Elapsed += dt;
        if (Elapsed < Delay) return true;
        if (!StartedValues) { StartedValues = true; Capture(); }
        float t = Duration <= 0 ? 1 : (float)((Elapsed - Delay) / Duration);
        // Frame times summed in floating point land a hair short of the end; that is the end.
        if (t >= 1 - 1e-6f)
        {
            Finish();
            IsActive = false;
            return false;
        }
        Apply(Easing.Evaluate(Ease, t));
        return true;
    }

    private void Finish()
    {
        if (IsComplete) return;
        if (!StartedValues) { StartedValues = true; Capture(); }
        Apply(1);
        IsComplete = true;
        var done = _onComplete;
        _onComplete = null;
        if (done == null) return;
        using var scope = Target?.World?.EnterScope(Owner) ?? World.Current?.EnterScope(Owner) ?? default;
        try { done(); }
        catch (Exception e) { Log.Error($"tween completion on {Target?.name ?? "(none)"} failed: {e}"); }
    }

    /// <summary>Takes the start value; called when the delay has passed.</summary>
    protected abstract void Capture();

    /// <summary>Sets the value for eased progress <paramref name="k"/> in 0..1.</summary>
    protected abstract void Apply(float k);
}
