using Flip.Engine;

namespace Flip.Game.State;

/// <summary>Typed save store: booleans, date-times (ISO text) and time spans (ticks) with a key-exists test.
/// Reading a key as another type than it was saved with gives the default.</summary>
public sealed class SaveStore
{
    private const string BoolType = "bool";
    private const string DateTimeType = "datetime";
    private const string TimeSpanType = "timespan";

    private readonly StorageDatabase _db;

    internal SaveStore(StorageDatabase db)
    {
        _db = db;
    }

    /// <summary>Saves a boolean; true once committed.</summary>
    public bool SaveBool(string key, bool value) => Write(key, BoolType, value ? 1L : 0L);

    /// <summary>The boolean under <paramref name="key"/>, or <paramref name="def"/>.</summary>
    public bool LoadBool(string key, bool def = false) => Read(key, BoolType) is long n ? n != 0 : def;

    /// <summary>Saves a date-time as ISO text (its kind, and for local times the offset, kept); true once committed.</summary>
    public bool SaveDateTime(string key, DateTime value) => Write(key, DateTimeType, IsoDateTime.Format(value));

    /// <summary>The date-time under <paramref name="key"/>, or <paramref name="def"/> (also when the text is unreadable, logged).</summary>
    public DateTime LoadDateTime(string key, DateTime def = default)
    {
        if (Read(key, DateTimeType) is not string text) return def;
        if (IsoDateTime.TryParse(text, out DateTime value)) return value;
        Log.Warning($"saved date-time \"{key}\" = \"{text}\" is not ISO date-time text; using its default");
        return def;
    }

    /// <summary>Saves a time span as ticks; true once committed.</summary>
    public bool SaveTimeSpan(string key, TimeSpan value) => Write(key, TimeSpanType, value.Ticks);

    /// <summary>The time span under <paramref name="key"/>, or <paramref name="def"/>.</summary>
    public TimeSpan LoadTimeSpan(string key, TimeSpan def = default) =>
        Read(key, TimeSpanType) is long ticks ? TimeSpan.FromTicks(ticks) : def;

    /// <summary>True when <paramref name="key"/> holds a value of any type.</summary>
    public bool Exists(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _db.ReadRow($"saved value \"{key}\"", "SELECT 1 FROM save_store WHERE key = $key", ("$key", key)) is not null;
    }

    /// <summary>Removes <paramref name="key"/>; true once committed (also when it was absent).</summary>
    public bool Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _db.Write($"deleting saved value \"{key}\"", "DELETE FROM save_store WHERE key = $key", ("$key", key));
    }

    private object? Read(string key, string type)
    {
        ArgumentNullException.ThrowIfNull(key);
        var row = _db.ReadRow($"saved value \"{key}\"", "SELECT type, value FROM save_store WHERE key = $key", ("$key", key));
        return row is not null && row[0] as string == type ? row[1] : null;
    }

    private bool Write(string key, string type, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _db.Write($"saved value \"{key}\"",
            "INSERT INTO save_store (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value",
            ("$key", key), ("$type", type), ("$value", value));
    }
}
