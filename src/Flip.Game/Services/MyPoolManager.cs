using System.Numerics;
using Flip.Engine;

namespace Flip.Game.Services;

/// <summary>
/// The game's object pool. Objects are pooled by their template's name: spawning takes the oldest parked
/// object, despawning parks it (inactive) at the back. Lives with the game scene.
/// </summary>
public sealed class MyPoolManager : Component
{
    /// <summary>A preload entry of the game pool.</summary>
    public sealed class MyPreloadPrefab : Services.MyPreloadPrefab { }

    public MyPreloadPrefab audioSource = new();
    public List<MyPreloadPrefab> PreloadPrefabsList = new();
    public Dictionary<string, List<GameObject>> objectsInPoolDic = new();
    public List<Prefab> IgnoredPrefabsList = new();
    /// <summary>Templates (or objects) never taken from or given to a pool; only the keys matter.</summary>
    public Dictionary<object, bool> ignoredPrefabsDic = new(ReferenceEqualityComparer.Instance);
    public Transform? myTransform;
    public bool hasPool;
    private static MyPoolManager? instance;

    /// <summary>The single instance; nothing once its object has been destroyed.</summary>
    public static MyPoolManager? Instance => Exists(instance) ? instance : null;

    private Transform Parking => myTransform ?? transform;

    protected override void Awake()
    {
        // Sounds and pooled objects outlive the level that asked for them: a load must not strand them.
        gameObject.scope ??= Scope.None;
        if (Exists(instance) && instance != this) Destroy(gameObject);
        else instance = this;
        myTransform = transform;
    }

    // ---- spawn ---------------------------------------------------------------------------------

    public static GameObject? Spawn(Prefab? prefab) => Spawn(prefab, Vector3.Zero, Quaternion.Identity, null, false);

    public static GameObject? Spawn(Prefab? prefab, Vector3 pos) => Spawn(prefab, pos, Quaternion.Identity, null, false);

    public static GameObject? Spawn(Prefab? prefab, Vector3 pos, Quaternion rot) => Spawn(prefab, pos, rot, null, false);

    public static GameObject? Spawn(Prefab? prefab, Vector3 pos, Quaternion rot, Transform? parent) => Spawn(prefab, pos, rot, parent, false);

    public static GameObject? Spawn(Prefab? prefab, Vector3 pos, Quaternion rot, Transform? parent, bool isSpawnBullet) =>
        Instance?.SpawnInternal(prefab, pos, rot, parent, isSpawnBullet);

    /// <summary>Takes the oldest live parked object of the template's name, or makes a new one named exactly like the template.</summary>
    public GameObject? SpawnInternal(Prefab? prefab, Vector3 pos, Quaternion rot, Transform? parent, bool isSpawnBullet)
    {
        // No template, nothing to make.
        if (prefab == null) return null;
        bool ignored = ignoredPrefabsDic.ContainsKey(prefab);
        if (!ignored && objectsInPoolDic.TryGetValue(prefab.Name, out var list))
        {
            while (list.Count > 0)
            {
                var obj = list[0];
                list.RemoveAt(0);
                // Someone destroyed it while it was parked.
                if (!GameObject.IsAlive(obj)) continue;
                if (isSpawnBullet) obj.SetActive(true);
                obj.transform.position = pos;
                obj.transform.rotation = rot;
                obj.transform.SetParent(parent, true);
                if (!isSpawnBullet) obj.SetActive(true);
                return obj;
            }
        }
        var made = Create(prefab, pos, rot, parent);
        if (!ignored && !objectsInPoolDic.ContainsKey(prefab.Name)) objectsInPoolDic[prefab.Name] = new List<GameObject>();
        return made;
    }

    // ---- despawn -------------------------------------------------------------------------------

    /// <summary>Parks the object at the next frame.</summary>
    public static void Despawn(GameObject? obj) => Instance?.DespawnInternal(obj, 0f);

    /// <summary>Parks the object at the next frame and moves it to the position now.</summary>
    public static void Despawn(GameObject? obj, Vector3 pos)
    {
        var manager = Instance;
        if (manager == null) return;
        manager.DespawnInternal(obj, 0f);
        if (GameObject.IsAlive(obj)) obj!.transform.position = pos;
    }

    /// <summary>Parks the object after the delay in seconds of game time.</summary>
    public static void Despawn(GameObject? obj, float delay) => Instance?.DespawnInternal(obj, delay);

    /// <summary>Parks the object at once, inactive under the given parent at the position.</summary>
    public static void Despawn(GameObject? obj, Vector3 pos, Transform? parent) => Instance?.DespawnInternal(obj, pos, parent);

    public void DespawnInternal(GameObject? obj, float delay)
    {
        if (!GameObject.IsAlive(obj) || gameObject.World == null) return;
        _delayed.Add(gameObject.World, obj!, delay);
    }

    private readonly DelayedReturns _delayed = new();

    protected override void Update() => _delayed.Run(gameObject.World!, _doDespawn ??= DoDespawnInternal);

    private Action<GameObject>? _doDespawn;

    public void DoDespawnInternal(GameObject? obj)
        => PoolParking.Park(obj, ignoredPrefabsDic, objectsInPoolDic, Parking);

    public void DespawnInternal(GameObject? obj, Vector3 pos, Transform? parent)
        => PoolParking.Park(obj, ignoredPrefabsDic, objectsInPoolDic, parent, pos);

    // ---- preload -------------------------------------------------------------------------------

    public static void CreatePoolObj(MyPreloadPrefab? preloadPrefab)
    {
        if (preloadPrefab == null) return;
        Instance?.CreatePoolObj(preloadPrefab, preloadPrefab.Amount, preloadPrefab.delay);
    }

    public static void CreatePoolObj(MyPreloadPrefab? preloadPrefab, int amount)
    {
        if (preloadPrefab == null) return;
        Instance?.CreatePoolObj(preloadPrefab, amount, preloadPrefab.delay);
    }

    /// <summary>After the delay, pre-creates the objects at the origin (only if no pool of that name exists by then).</summary>
    public void CreatePoolObj(MyPreloadPrefab? preloadPrefab, int amount, float delay)
    {
        var prefab = preloadPrefab?.Prefab;
        if (prefab == null) return;
        StartCoroutine(DelayToInvoke.DelayToInvokeDo(
            () => Instance?.CreateObjAddToPool(prefab, Vector3.Zero, Quaternion.Identity, amount), delay));
    }

    /// <summary>Fills a new pool with inactive copies; an existing pool is never topped up.</summary>
    public void CreateObjAddToPool(Prefab? prefab, Vector3 pos, Quaternion rot, int amount)
    {
        if (prefab == null || objectsInPoolDic.ContainsKey(prefab.Name)) return;
        var list = new List<GameObject>();
        objectsInPoolDic[prefab.Name] = list;
        for (int i = 0; i < amount; i++)
        {
            var obj = Create(prefab, pos, rot, null);
            obj.SetActive(false);
            obj.transform.SetParent(Parking, true);
            list.Add(obj);
        }
    }

    /// <summary>Copies the ignored templates into the ignored set and schedules every preload entry.</summary>
    public void CreatePoolObjFromPreloadPrefabsList()
    {
        foreach (var prefab in IgnoredPrefabsList)
            if (prefab != null && !ignoredPrefabsDic.ContainsKey(prefab)) ignoredPrefabsDic[prefab] = false;
        foreach (var entry in PreloadPrefabsList)
        {
            var prefab = entry?.Prefab;
            if (prefab == null) continue;
            int amount = entry!.Amount;
            StartCoroutine(DelayToInvoke.DelayToInvokeDo(
                () => CreateObjAddToPool(prefab, Vector3.Zero, Quaternion.Identity, amount), entry.delay));
        }
    }

    // ---- helpers -------------------------------------------------------------------------------

    internal static GameObject Create(Prefab prefab, Vector3 pos, Quaternion rot, Transform? parent)
    {
        var obj = prefab.Instantiate();
        obj.transform.position = pos;
        obj.transform.rotation = rot;
        obj.transform.SetParent(parent, true);
        // A returning object finds its pool by this name.
        obj.name = prefab.Name;
        return obj;
    }

    private static bool Exists(Component? c) => c != null && GameObject.IsAlive(c.gameObject);
}
