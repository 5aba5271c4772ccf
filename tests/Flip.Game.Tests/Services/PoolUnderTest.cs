/*
 * Runs one set of pool calls against either MyPoolManager or MyPool, chosen by the kind string
 * given to Of. Create puts the matching component on a new object. Spawn, Despawn and Instance
 * then go to the static members of that same class, so a test written once covers both.
 */
using System.Numerics;
using Flip.Engine;
using Flip.Game.Services;

namespace Flip.Game.Tests.Services;

/// <summary>One of the two pools behind the same calls, so their shared behaviour is tested once for both.</summary>
public sealed class PoolUnderTest
{
    private PoolUnderTest(string kind) { Kind = kind; }

    public string Kind { get; }
    /// <summary>
    /// Only "game" selects MyPoolManager; any other string, not just "sdk", falls through to
    /// MyPool, because Of checks nothing.
    /// </summary>
    public bool IsGame => Kind == "game";

    public static readonly TheoryData<string> Kinds = new() { "game", "sdk" };

    public static PoolUnderTest Of(string kind) => new(kind);

    /// <summary>Adds the pool component to a fresh object at the given place.</summary>
    public Component Create(Vector3 at = default)
    {
        var go = new GameObject(IsGame ? "MyPoolManager" : "MyPool");
        // The object is placed before the component is added, so the pool starts life at its final
        // position.
        go.transform.position = at;
        return IsGame ? go.AddComponent<MyPoolManager>() : go.AddComponent<MyPool>();
    }

    public Component? Instance => IsGame ? MyPoolManager.Instance : MyPool.Instance;

    /// <summary>
    /// Chooses by the component's own type rather than by Kind; a component that is neither pool
    /// fails the cast with an exception.
    /// </summary>
    public Dictionary<string, List<GameObject>> Pools(Component pool) =>
        pool is MyPoolManager m ? m.objectsInPoolDic : ((MyPool)pool).objectsInPoolDic;

    public GameObject? Spawn(Prefab? p) => IsGame ? MyPoolManager.Spawn(p) : MyPool.Spawn(p);

    public GameObject? Spawn(Prefab? p, Vector3 pos, Quaternion rot, Transform? parent) =>
        IsGame ? MyPoolManager.Spawn(p, pos, rot, parent) : MyPool.Spawn(p, pos, rot, parent);

    public void Despawn(GameObject? o) { if (IsGame) MyPoolManager.Despawn(o); else MyPool.Despawn(o); }

    public void Despawn(GameObject? o, Vector3 pos) { if (IsGame) MyPoolManager.Despawn(o, pos); else MyPool.Despawn(o, pos); }

    public void Despawn(GameObject? o, float delay) { if (IsGame) MyPoolManager.Despawn(o, delay); else MyPool.Despawn(o, delay); }

    public void Despawn(GameObject? o, Vector3 pos, Transform? parent)
    {
        if (IsGame) MyPoolManager.Despawn(o, pos, parent); else MyPool.Despawn(o, pos, parent);
    }

    public override string ToString() => Kind;
}
