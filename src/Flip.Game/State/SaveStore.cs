namespace Flip.Game.State;

/// <summary>Typed save store: booleans, date-times (ISO text) and time spans (ticks) with a key-exists test.
/// Reading a key as another type than it was saved with gives the default.</summary>
public sealed class SaveStore
{
    private const string BoolType = "bool";
    private const string DateTimeType = "datetime";
    private const string TimeSpanType = "timespan";

    private readonly TypedStore _store;

    internal SaveStore(StorageDatabase db)
    {
        _store = new TypedStore(db, StoreTable.Save, "saved value", BoolType, DateTimeType, TimeSpanType);
    }

    /// <summary>Saves a boolean; true once committed.</summary>
    public bool SaveBool(string key, bool value) => _store.Write(key, BoolType, value ? 1L : 0L);

    /// <summary>The boolean under <paramref name="key"/>, or <paramref name="def"/>.</summary>
    public bool LoadBool(string key, bool def = false) => _store.Read(key, BoolType, def, ToBool, "a whole number");

    /// <summary>Saves a date-time as ISO text (its kind, and for local times the offset, kept); true once committed.</summary>
    public bool SaveDateTime(string key, DateTime value) => _store.Write(key, DateTimeType, IsoDateTime.Format(value));

    /// <summary>The date-time under <paramref name="key"/>, or <paramref name="def"/> (also when the text is unreadable, logged).</summary>
    public DateTime LoadDateTime(string key, DateTime def = default) =>
        _store.Read(key, DateTimeType, def, ToDateTime, "ISO date-time text");

    /// <summary>Saves a time span as ticks; true once committed.</summary>
    public bool SaveTimeSpan(string key, TimeSpan value) => _store.Write(key, TimeSpanType, value.Ticks);

    /// <summary>The time span under <paramref name="key"/>, or <paramref name="def"/>.</summary>
    public TimeSpan LoadTimeSpan(string key, TimeSpan def = default) =>
        _store.Read(key, TimeSpanType, def, ToTimeSpan, "a whole number of ticks");

    /// <summary>True when <paramref name="key"/> holds a value of any type.</summary>
    public bool Exists(string key) => _store.Has(key);

    /// <summary>Removes <paramref name="key"/>; true once committed (also when it was absent).</summary>
    public bool Delete(string key) => _store.Delete(key);

    private static bool ToBool(object? stored, out bool value)
    {
        bool ok = StoredValue.TryWhole(stored, out long n);
        value = ok && n != 0;
        return ok;
    }

    private static bool ToDateTime(object? stored, out DateTime value)
    {
        value = default;
        return StoredValue.TryText(stored, out string text) && IsoDateTime.TryParse(text, out value);
    }

    private static bool ToTimeSpan(object? stored, out TimeSpan value)
    {
        bool ok = StoredValue.TryWhole(stored, out long ticks);
        value = ok ? TimeSpan.FromTicks(ticks) : default;
        return ok;
    }
}
