namespace Flip.Game.Sdk;

/// <summary>A dictionary of dictionaries: <c>d[k1][k2]</c>. Reading an outer key that is missing adds an empty
/// inner dictionary for it, so <c>d[k1][k2] = v</c> always works.</summary>
public class MultiKeyDictionary<T1, T2, T3> : Dictionary<T1, Dictionary<T2, T3>>
    where T1 : notnull
    where T2 : notnull
{
    public new Dictionary<T2, T3> this[T1 key]
    {
        get
        {
            if (!TryGetValue(key, out var inner))
            {
                inner = new Dictionary<T2, T3>();
                Add(key, inner);
            }
            return inner;
        }
        set => base[key] = value;
    }

    /// <summary>True when there is an inner dictionary for <paramref name="key1"/> holding <paramref name="key2"/>; adds nothing.</summary>
    public bool ContainsKey(T1 key1, T2 key2) => TryGetValue(key1, out var inner) && inner.ContainsKey(key2);
}
