using System.Numerics;
using Flip.Engine;

namespace Flip.Game.Services;

/// <summary>How both pools take an object back: parked inactive in its template's list, or destroyed when it has none.</summary>
internal static class PoolParking
{
    public static void Park(GameObject? obj, Dictionary<object, bool> ignored, Dictionary<string, List<GameObject>> pools,
        Transform? parent, Vector3? position = null)
    {
        if (!GameObject.IsAlive(obj)) return;
        if (ignored.ContainsKey(obj!) || !pools.TryGetValue(obj!.name, out var list))
        {
            GameObject.Destroy(obj);
            return;
        }
        if (position is { } p)
        {
            // Placed first, then parked: the object leaves its last place before it goes out of sight.
            obj.transform.position = p;
            obj.transform.SetParent(parent, true);
            obj.SetActive(false);
        }
        else
        {
            obj.SetActive(false);
            obj.transform.SetParent(parent, true);
        }
        list.Add(obj);
    }
}
