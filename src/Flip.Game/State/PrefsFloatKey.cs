/*
 * Binds a named float to the preferences store. The generic base handles defaults, missing storage
 * and messages, and calls these overrides to read, write and convert text.
 */
using System.Globalization;

namespace Flip.Game.State;

/// <summary>A float key in <see cref="Prefs"/>.</summary>
public sealed class PrefsFloatKey : SavedKey<float>
{
    internal PrefsFloatKey(string name, float defaultValue)
        : this(name, () => defaultValue)
    {
    }

    /// <summary>
    /// The delegate runs on each read of the default, even when the key is present, so it should
    /// stay cheap.
    /// </summary>
    internal PrefsFloatKey(string name, Func<float> defaultValue)
        : base(name, StoreKind.Prefs, defaultValue)
    {
    }

    public override string TypeName => "float";

    private protected override float Read(GameStorage storage, float def) => storage.Prefs.GetFloat(Name, def);

    private protected override bool Write(GameStorage storage, float value) => storage.Prefs.SetFloat(Name, value);

    private protected override bool ExistsIn(GameStorage storage) => storage.Prefs.HasKey(Name);

    private protected override bool DeleteIn(GameStorage storage) => storage.Prefs.DeleteKey(Name);

    private protected override bool TryParse(string text, out float value, out string expected)
    {
        expected = "a finite number (\".\" as decimal point)";
        // Text such as "NaN" parses as a float, so the finite test is what refuses it; "1e3" gives
        // 1000. Values set from code skip this check.
        return float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }

    private protected override string Format(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
