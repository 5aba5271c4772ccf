using System.Numerics;
using Flip.Engine;

namespace Flip.Game.Services;

/// <summary>
/// The SDK's object pool, kept across scene loads. Same design as the game pool, but objects are parked
/// at once and are always activated before they are placed.
/// </summary>
public sealed class MyPool : Component
{
    /// <summary>A preload entry of the SDK pool (the pool has no preload operations).</summary>
    public sealed class MyPreloadPrefab : Services.MyPreloadPrefab { }

    public List<MyPreloadPrefab> PreloadPrefabsList = new();
    public Dictionary<string, List<GameObject>> objectsInPoolDic = new();
    public List<Prefab> IgnoredPrefabsList = new();
    /// <summary>Templates (or objects) never taken from or given to a pool; only the keys matter.</summary>
    public Dictionary<object, bool> ignoredPrefabsDic = new(ReferenceEqualityComparer.Instance);
    public Transform? myTransform;
    /// <summary>The single instance. It is kept after its object is destroyed; a destroyed pool counts as none.</summary>
    public static MyPool? Instance;

    private Transform Parking => myTransform ?? transform;

    private static MyPool? Live => Instance != null && GameObject.IsAlive(Instance.gameObject) ? Instance : null;

    protected override void Awake()
    {
        if (Live == null)
        {
            Instance = this;
            DontDestroyOnLoad(gameObject);
        }
        else if (Instance != this) Destroy(gameObject);
        myTransform = transform;
    }

    // ---- spawn ---------------------------------------------------------------------------------

    public static GameObject? Spawn(Prefab? prefab) => Spawn(prefab, Vector3.Zero, Quaternion.Identity, null);

    public static GameObject? Spawn(Prefab? prefab, Vector3 pos) => Spawn(prefab, pos, Quaternion.Identity, null);

    public static GameObject? Spawn(Prefab? prefab, Vector3 pos, Quaternion rot) => Spawn(prefab, pos, rot, null);

    /// <summary>Nothing when there is no SDK pool, as for the game pool.</summary>
    public static GameObject? Spawn(Prefab? prefab, Vector3 pos, Quaternion rot, Transform? parent) =>
        Live?.SpawnInternal(prefab, pos, rot, parent);

    public GameObject? SpawnInternal(Prefab? prefab, Vector3 pos, Quaternion rot, Transform? parent)
    {
        if (prefab == null) return null;
        bool ignored = ignoredPrefabsDic.ContainsKey(prefab);
        if (!ignored && objectsInPoolDic.TryGetValue(prefab.Name, out var list))
        {
            while (list.Count > 0)
            {
                var obj = list[0];
                list.RemoveAt(0);
                if (!GameObject.IsAlive(obj)) continue;
                obj.SetActive(true);
                obj.transform.position = pos;
                obj.transform.rotation = rot;
                obj.transform.SetParent(parent, true);
                return obj;
            }
        }
        var made = MyPoolManager.Create(prefab, pos, rot, parent);
        if (!ignored && !objectsInPoolDic.ContainsKey(prefab.Name)) objectsInPoolDic[prefab.Name] = new List<GameObject>();
        return made;
    }

    // ---- despawn -------------------------------------------------------------------------------

    /// <summary>Parks the object at once.</summary>
    public static void Despawn(GameObject? obj) => Live?.DespawnInternal(obj);

    /// <summary>Parks the object at once, then moves it to the position.</summary>
    public static void Despawn(GameObject? obj, Vector3 pos)
    {
        var pool = Live;
        if (pool == null) return;
        pool.DespawnInternal(obj);
        if (GameObject.IsAlive(obj)) obj!.transform.position = pos;
    }

    /// <summary>Parks the object after the delay in seconds of game time.</summary>
    public static void Despawn(GameObject? obj, float delay)
    {
        var pool = Live;
        if (pool == null) return;
        if (!GameObject.IsAlive(obj) || pool.gameObject.World == null) return;
        pool._delayed.Add(pool.gameObject.World, obj!, delay);
    }

    /// <summary>Parks the object at once, inactive under the given parent at the position.</summary>
    public static void Despawn(GameObject? obj, Vector3 pos, Transform? parent) => Live?.DespawnInternal(obj, pos, parent);

    public void DespawnInternal(GameObject? obj)
        => PoolParking.Park(obj, ignoredPrefabsDic, objectsInPoolDic, Parking);

    private readonly DelayedReturns _delayed = new();
    private Action<GameObject>? _park;

    protected override void Update() => _delayed.Run(gameObject.World!, _park ??= DespawnInternal);

    public void DespawnInternal(GameObject? obj, Vector3 pos, Transform? parent)
        => PoolParking.Park(obj, ignoredPrefabsDic, objectsInPoolDic, parent, pos);
}
