using System.Collections;

namespace Flip.Engine;

/// <summary>
/// An owner of work that must end together: routines, value animations and delayed actions, and clean-up actions.
/// <see cref="End"/> stops all of it at once; the scope is ready for new work right after.
/// A routine belongs to a scope when it is started through it, when its host lies under an object given the scope
/// (<see cref="GameObject.scope"/>), or else when it is started while the scope is current — during a step of one of
/// its routines, a completion of one of its animations, a callback into one of its objects or an <see cref="Enter"/>
/// block. A value animation belongs to the scope of the object it animates. Objects that survive scene loads never
/// take a scope from the moment (a service outlives any level), and objects given <see cref="None"/> keep their
/// work free of every scope (the game's sound player and pools, the interface that stays between levels).
/// </summary>
public sealed class Scope
{
    private readonly List<Routine> _routines = new();
    private readonly List<Tween> _tweens = new();
    private readonly List<Action> _onEnd = new();
    private readonly World _world;

    public Scope(string name, World? world = null)
    {
        Name = name;
        _world = world ?? World.Current ?? throw new InvalidOperationException("no world is running");
    }

    private Scope()
    {
        Name = "none";
        _world = null!;
        IsNone = true;
    }

    /// <summary>Given to an object, keeps the work it hosts or animates out of every scope.</summary>
    public static Scope None { get; } = new();

    public bool IsNone { get; }

    /// <summary>The scope work on an object with this chain scope belongs to; <see cref="None"/> means none.</summary>
    internal static Scope? Resolve(Scope? chain) => chain is { IsNone: true } ? null : chain;

    public string Name { get; }

    /// <summary>Counts the ends so far; a callback that outlives its scope can compare it to know it is stale.</summary>
    public int Generation { get; private set; }

    /// <summary>True while <see cref="End"/> runs.</summary>
    public bool IsEnding { get; private set; }

    public int RoutineCount => _routines.Count;
    public int TweenCount => _tweens.Count;

    /// <summary>Runs the action once at the next end (a flag a routine would have cleared, a contact to let go).</summary>
    public void OnEnd(Action action) { if (!IsNone) _onEnd.Add(action); }

    /// <summary>Starts a routine on <paramref name="host"/> owned by this scope (by none for <see cref="None"/>,
    /// whatever scope is current).</summary>
    public Routine Start(Component host, IEnumerator body) =>
        World.Require(host.gameObject).Routines.Start(host, body, null, this);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time unless the scope ends first.</summary>
    public Routine Delay(Component host, Action action, float seconds) => Start(host, DelayThen(action, seconds));

    private static IEnumerator DelayThen(Action action, float seconds)
    {
        if (seconds > 0) yield return new WaitForSeconds(seconds);
        else yield return null;
        action();
    }

    /// <summary>Makes this scope current for a block: what the block starts belongs to it.</summary>
    public World.ScopeEntry Enter() => IsNone ? default : _world.EnterScope(this);

    /// <summary>Stops every routine (running their clean-up), kills every animation where it stands and runs the
    /// end actions. New work may be started under the scope straight away, even from the end actions.</summary>
    public void End()
    {
        if (IsEnding || IsNone) return;
        IsEnding = true;
        try
        {
            while (_routines.Count > 0)
            {
                var r = _routines[^1];
                _routines.RemoveAt(_routines.Count - 1);
                r.Owner = null;
                _world.Routines.Stop(r);
            }
            while (_tweens.Count > 0)
            {
                var t = _tweens[^1];
                _tweens.RemoveAt(_tweens.Count - 1);
                t.Owner = null;
                t.Kill();
            }
            Generation++;
            var actions = _onEnd.ToArray();
            _onEnd.Clear();
            foreach (var a in actions)
            {
                try { a(); }
                catch (Exception e) { Log.Error($"end action of scope {Name} failed: {e}"); }
            }
        }
        finally { IsEnding = false; }
    }

    internal void Adopt(Routine r)
    {
        if (IsNone) return;
        r.Owner = this;
        _routines.Add(r);
    }

    internal void Release(Routine r)
    {
        if (r.Owner != this) return;
        r.Owner = null;
        RemoveSwap(_routines, r);
    }

    internal void Adopt(Tween t)
    {
        if (t.Owner == this || IsNone) return;
        t.Owner?.Release(t);
        t.Owner = this;
        _tweens.Add(t);
    }

    internal void Release(Tween t)
    {
        if (t.Owner != this) return;
        t.Owner = null;
        RemoveSwap(_tweens, t);
    }

    private static void RemoveSwap<T>(List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list[i] = list[^1];
            list.RemoveAt(list.Count - 1);
            return;
        }
    }

    public override string ToString() => $"scope {Name} #{Generation}";
}
