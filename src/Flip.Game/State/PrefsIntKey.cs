/*
 * Binds one named whole-number setting to the Prefs store by filling in the read, write, delete
 * and text-conversion steps that the SavedKey base declares.
 */
using System.Globalization;

namespace Flip.Game.State;

/// <summary>A whole-number key in <see cref="Prefs"/>.</summary>
public sealed class PrefsIntKey : SavedKey<int>
{
    internal PrefsIntKey(string name, int defaultValue)
        : this(name, () => defaultValue)
    {
    }

    internal PrefsIntKey(string name, Func<int> defaultValue)
        : base(name, StoreKind.Prefs, defaultValue)
    {
    }

    public override string TypeName => "int";

    private protected override int Read(GameStorage storage, int def) => storage.Prefs.GetInt(Name, def);

    private protected override bool Write(GameStorage storage, int value) => storage.Prefs.SetInt(Name, value);

    /// <summary>Stores <paramref name="value"/> unless the file already holds a larger number under this key.</summary>
    public void Raise(int value)
    {
        // Without storage the value is dropped; the commit result is not passed on either, so
        // callers such as LevelProgress.Pass can't tell.
        if (StorageFor("saved") is { } storage) storage.Prefs.RaiseInt(Name, value);
    }

    /// <summary>
    /// True for a value of any type, so a key holding text exists here while Read still gives the
    /// default.
    /// </summary>
    private protected override bool ExistsIn(GameStorage storage) => storage.Prefs.HasKey(Name);

    private protected override bool DeleteIn(GameStorage storage) => storage.Prefs.DeleteKey(Name);

    private protected override bool TryParse(string text, out int value, out string expected)
    {
        expected = "a whole number";
        // " 12 " gives 12; "1.5" and "2147483648" (past the int range) fail and leave 0.
        return int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    private protected override string Format(int value) => value.ToString(CultureInfo.InvariantCulture);
}
