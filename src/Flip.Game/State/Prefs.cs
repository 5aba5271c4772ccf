using System.Globalization;

namespace Flip.Game.State;

/// <summary>Persistent preferences: whole numbers, floats and text by key. A value keeps the type it was
/// written with: reading it as another type gives the default, as if the key were absent.</summary>
public sealed class Prefs
{
    private const string IntType = "int";
    private const string FloatType = "float";
    private const string StringType = "string";

    private readonly StorageDatabase _db;

    internal Prefs(StorageDatabase db)
    {
        _db = db;
    }

    /// <summary>The whole number under <paramref name="key"/>, or <paramref name="def"/>.</summary>
    public int GetInt(string key, int def = 0) =>
        Read(key, IntType) is long n && n is >= int.MinValue and <= int.MaxValue ? (int)n : def;

    /// <summary>Stores a whole number; true once it is committed.</summary>
    public bool SetInt(string key, int value) => Write(key, IntType, (long)value);

    /// <summary>The float under <paramref name="key"/>, or <paramref name="def"/>.</summary>
    public float GetFloat(string key, float def = 0f) =>
        Read(key, FloatType) is string s && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
            ? f
            : def;

    /// <summary>Stores a float exactly (kept as round-trip text, so NaN and infinities survive too); true once committed.</summary>
    public bool SetFloat(string key, float value) =>
        Write(key, FloatType, value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>The text under <paramref name="key"/>, or <paramref name="def"/>.</summary>
    public string GetString(string key, string def = "") => Read(key, StringType) as string ?? def;

    /// <summary>Stores a text (null is stored as empty text); true once committed.</summary>
    public bool SetString(string key, string value) => Write(key, StringType, value ?? "");

    /// <summary>True when <paramref name="key"/> holds a value of any type.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _db.ReadRow($"preference \"{key}\"", "SELECT 1 FROM prefs WHERE key = $key", ("$key", key)) is not null;
    }

    /// <summary>Removes <paramref name="key"/>; true once committed (also when it was absent).</summary>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _db.Write($"deleting preference \"{key}\"", "DELETE FROM prefs WHERE key = $key", ("$key", key));
    }

    private object? Read(string key, string type)
    {
        ArgumentNullException.ThrowIfNull(key);
        var row = _db.ReadRow($"preference \"{key}\"", "SELECT type, value FROM prefs WHERE key = $key", ("$key", key));
        return row is not null && row[0] as string == type ? row[1] : null;
    }

    private bool Write(string key, string type, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _db.Write($"preference \"{key}\"",
            "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value",
            ("$key", key), ("$type", type), ("$value", value));
    }
}
