using Flip.Engine;

namespace Flip.Game;

/// <summary>A component of which the game has one: <see cref="Instance"/> finds it in the loaded scenes or, when there
/// is none, makes it on a new object that survives scene loads. Once the instance is destroyed (the game is shutting
/// down) no new one is made. Kept identical to the SDK's copy.</summary>
public class Singleton<T> : Component where T : Component, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting) return null;
            lock (_lock)
            {
                if (_instance == null)
                {
                    var world = World.Current;
                    if (world == null)
                    {
                        Log.Warning($"singleton {typeof(T)}: no world is running");
                        return null;
                    }
                    _instance = world.FindObjectOfType<T>();
                    var all = new List<T>();
                    world.FindObjectsOfType(all);
                    if (all.Count > 1)
                    {
                        Log.Warning($"singleton {typeof(T)}: {all.Count} of them are loaded; using the first");
                    }
                    else if (_instance == null)
                    {
                        var go = new GameObject("(singleton) " + typeof(T), null, world);
                        _instance = go.AddComponent<T>();
                        DontDestroyOnLoad(go);
                    }
                }
                return _instance;
            }
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) applicationIsQuitting = true;
    }
}
