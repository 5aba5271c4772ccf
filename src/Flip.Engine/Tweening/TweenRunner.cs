/*
 * Holds the running tweens of a world and steps them. Add settles which scope owns a tween and
 * lists it; Advance moves it until it reports that it is done, then lets go of it. Tweens added
 * during a pass wait in _added and first move on the next one.
 */
namespace Flip.Engine;

/// <summary>Advances every value animation of a world once per frame, after the routines.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();
    private bool _advancing;

    internal TweenRunner(World world) { }

    public int Count => _tweens.Count + _added.Count;

    internal T Add<T>(T tween) where T : Tween
    {
        // Still listed, as when replayed before a pass has dropped it; a second entry would
        // advance it twice per frame.
        if (tween.InRunner) return tween;
        tween.InRunner = true;
        var owner = World.TweenScopeFor(tween.Target);
        if (owner != null) owner.Adopt(tween);
        else tween.Owner?.Release(tween);
        if (_advancing) _added.Add(tween); else _tweens.Add(tween);
        return tween;
    }

    internal void Advance(float dt)
    {
        _advancing = true;
        try
        {
            for (int i = 0; i < _tweens.Count; i++)
                if (!_tweens[i].Advance(dt))
                {
                    _tweens[i].InRunner = false;
                    _tweens[i].Owner?.Release(_tweens[i]);
                    // Emptied rather than removed to keep the indices steady; a later completion
                    // in this pass may call KillTarget, hence its null check.
                    _tweens[i] = null!;
                }
            _tweens.RemoveAll(static t => t == null);
        }
        finally { _advancing = false; }
        if (_added.Count > 0)
        {
            _tweens.AddRange(_added);
            _added.Clear();
        }
    }

    public void KillTarget(GameObject target, bool complete = false)
    {
        foreach (var t in _tweens) if (t != null && t.Target == target) t.Kill(complete);
        foreach (var t in _added) if (t.Target == target) t.Kill(complete);
    }
}
