using System.Globalization;

namespace Flip.Game.State;

/// <summary>Persistent preferences: whole numbers, floats and text by key. A value keeps the type it was
/// written with: reading it as another type gives the default, as if the key were absent.</summary>
public sealed class Prefs
{
    private const string IntType = "int";
    private const string FloatType = "float";
    private const string StringType = "string";

    private readonly TypedStore _store;

    internal Prefs(StorageDatabase db)
    {
        _store = new TypedStore(db, StoreTable.Prefs, "preference", IntType, FloatType, StringType);
    }

    /// <summary>The whole number under <paramref name="key"/>, or <paramref name="def"/>.</summary>
    public int GetInt(string key, int def = 0) => _store.Read(key, IntType, def, ToInt, "a 32-bit whole number");

    /// <summary>Stores a whole number; true once it is committed.</summary>
    public bool SetInt(string key, int value) => _store.Write(key, IntType, (long)value);

    /// <summary>Stores a whole number that only goes up: a larger one already in the file (another writer's) stays,
    /// and reads back from then on. True once committed.</summary>
    public bool RaiseInt(string key, int value) => _store.Raise(key, IntType, (long)value);

    /// <summary>The float under <paramref name="key"/>, or <paramref name="def"/>.</summary>
    public float GetFloat(string key, float def = 0f) => _store.Read(key, FloatType, def, ToFloat, "a number");

    /// <summary>Stores a float exactly (kept as round-trip text, so NaN and infinities survive too); true once committed.</summary>
    public bool SetFloat(string key, float value) =>
        _store.Write(key, FloatType, value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>The text under <paramref name="key"/>, or <paramref name="def"/>.</summary>
    public string GetString(string key, string def = "") => _store.Read(key, StringType, def, BoundedText, $"text of at most {MaxTextChars} characters");

    /// <summary>A stored text longer than this reads as the default (one line; the value is kept): no text of ours is
    /// nearly as long, and a huge one would otherwise go into every log line and dump that shows it.</summary>
    public const int MaxTextChars = 1 << 20;

    private static bool BoundedText(object? stored, out string text) =>
        StoredValue.TryText(stored, out text) && text.Length <= MaxTextChars || Refuse(out text);

    private static bool Refuse(out string text)
    {
        text = "";
        return false;
    }

    /// <summary>Stores a text (null is stored as empty text); true once committed.</summary>
    public bool SetString(string key, string value) => _store.Write(key, StringType, value ?? "");

    /// <summary>True when <paramref name="key"/> holds a value of any type.</summary>
    public bool HasKey(string key) => _store.Has(key);

    /// <summary>Removes <paramref name="key"/>; true once committed (also when it was absent).</summary>
    public bool DeleteKey(string key) => _store.Delete(key);

    private static bool ToInt(object? stored, out int value)
    {
        bool ok = StoredValue.TryWhole(stored, out long n) && n is >= int.MinValue and <= int.MaxValue;
        value = ok ? (int)n : 0;
        return ok;
    }

    private static bool ToFloat(object? stored, out float value)
    {
        // The round-trip text first: it also holds NaN and the infinities.
        if (stored is string s && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value)) return true;
        bool ok = StoredValue.TryNumber(stored, out double d);
        value = ok ? (float)d : 0f;
        return ok;
    }
}
