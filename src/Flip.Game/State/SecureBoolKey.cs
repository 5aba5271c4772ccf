/*
 * Ties a boolean key to the encrypted store: the constructors give the base class the name, store
 * kind and default, and the overrides pass reads, writes, lookups and deletes to SecurePrefs under
 * Name.
 */
namespace Flip.Game.State;

/// <summary>A boolean key in <see cref="SecurePrefs"/>.</summary>
public sealed class SecureBoolKey : SavedKey<bool>
{
    internal SecureBoolKey(string name, bool defaultValue)
        : this(name, () => defaultValue)
    {
    }

    internal SecureBoolKey(string name, Func<bool> defaultValue)
        : base(name, StoreKind.SecurePrefs, defaultValue)
    {
    }

    public override string TypeName => "bool";

    private protected override bool Read(GameStorage storage, bool def) => storage.SecurePrefs.GetBool(Name, def);

    private protected override bool Write(GameStorage storage, bool value) => storage.SecurePrefs.SetBool(Name, value);

    /// <summary>
    /// True even for a value that cannot be opened, so a key can exist while Read returns the
    /// default.
    /// </summary>
    private protected override bool ExistsIn(GameStorage storage) => storage.SecurePrefs.HasKey(Name);

    private protected override bool DeleteIn(GameStorage storage) => storage.SecurePrefs.DeleteKey(Name);

    private protected override bool TryParse(string text, out bool value, out string expected)
    {
        expected = "true or false";
        // Case is ignored: " TRUE " parses as true, but "1" is refused.
        return bool.TryParse(text.Trim(), out value);
    }

    private protected override string Format(bool value) => value ? "true" : "false";
}
