/*
 * Ties a whole-number key to the encrypted store, where a value is sealed together with a type
 * tag, so one written as a boolean or text under the same name reads here as the default.
 */
using System.Globalization;

namespace Flip.Game.State;

/// <summary>A whole-number key in <see cref="SecurePrefs"/>.</summary>
public sealed class SecureIntKey : SavedKey<int>
{
    internal SecureIntKey(string name, int defaultValue)
        : this(name, () => defaultValue)
    {
    }

    internal SecureIntKey(string name, Func<int> defaultValue)
        : base(name, StoreKind.SecurePrefs, defaultValue)
    {
    }

    public override string TypeName => "int";

    private protected override int Read(GameStorage storage, int def) => storage.SecurePrefs.GetInt(Name, def);

    /// <summary>
    /// False means the value was not committed, though it may still read back during this run.
    /// </summary>
    private protected override bool Write(GameStorage storage, int value) => storage.SecurePrefs.SetInt(Name, value);

    private protected override bool ExistsIn(GameStorage storage) => storage.SecurePrefs.HasKey(Name);

    private protected override bool DeleteIn(GameStorage storage) => storage.SecurePrefs.DeleteKey(Name);

    private protected override bool TryParse(string text, out int value, out string expected)
    {
        expected = "a whole number";
        // A leading sign is accepted; "1,000", "1.5" and "2147483648" (one above the int maximum)
        // are refused.
        return int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    private protected override string Format(int value) => value.ToString(CultureInfo.InvariantCulture);
}
