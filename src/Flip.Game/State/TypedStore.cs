using Flip.Engine;

namespace Flip.Game.State;

/// <summary>The part that <see cref="Prefs"/> and <see cref="SaveStore"/> share: rows of key, type and value. A row
/// written with another of the store's types reads as the default (the key holds a value of that other type). A row
/// of the right type whose value is held in another form is converted; one that cannot be converted reads as the
/// default, is named once in the log and is left as it is until the key is written again.</summary>
internal sealed class TypedStore
{
    private readonly StorageDatabase _db;
    private readonly StoreTable _table;
    private readonly string _noun;
    private readonly string[] _types;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public TypedStore(StorageDatabase db, StoreTable table, string noun, params string[] types)
    {
        _db = db;
        _table = table;
        _noun = noun;
        _types = types;
    }

    /// <summary>The value under <paramref name="key"/> read by <paramref name="convert"/>, or <paramref name="def"/>.</summary>
    public T Read<T>(string key, string type, T def, TryConvert<T> convert, string expected)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_db.Get(_table, key, Describe(key)) is not { } row) return def;
        string? storedType = row[0] as string;
        // Written as another of our types: a value of that type, not ours to read.
        if (storedType != type && storedType is not null && _types.Contains(storedType))
        {
            // Said once: a damaged type column would otherwise hide a stored value without a word.
            lock (_reported)
            {
                if (_reported.Add(key + "\n" + storedType))
                    Log.Warning($"{Describe(key)} is stored as {storedType}, not {type}; reading its default and keeping the stored value until the key is written again");
            }
            return def;
        }
        if (convert(row[1], out T value)) return value;
        string shown = StoredValue.Show(row[1]);
        lock (_reported)
        {
            if (_reported.Add(key + "\n" + storedType + "\n" + shown))
                Log.Warning($"{Describe(key)} = {shown} (stored as {storedType ?? "no type"}) is not {expected}; " +
                            "reading its default and keeping the stored value until the key is written again");
        }
        return def;
    }

    public bool Has(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _db.Get(_table, key, Describe(key)) is not null;
    }

    public bool Write(string key, string type, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _db.Put(_table, key, [type, value], Describe(key));
    }

    /// <summary>As <see cref="Write"/>, but a larger number already in the file stays.</summary>
    public bool Raise(string key, string type, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _db.Raise(_table, key, [type, value], Describe(key));
    }

    public bool Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _db.Delete(_table, key, "deleting " + Describe(key));
    }

    private string Describe(string key) => $"{_noun} \"{key}\"";

    public delegate bool TryConvert<T>(object? stored, out T value);
}
