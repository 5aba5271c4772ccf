/*
 * Ties a text key to the encrypted store, with parsing and formatting that hand the text through
 * unchanged.
 */
namespace Flip.Game.State;

/// <summary>A text key in <see cref="SecurePrefs"/>.</summary>
public sealed class SecureStringKey : SavedKey<string>
{
    internal SecureStringKey(string name, string defaultValue)
        : this(name, () => defaultValue)
    {
    }

    internal SecureStringKey(string name, Func<string> defaultValue)
        : base(name, StoreKind.SecurePrefs, defaultValue)
    {
    }

    public override string TypeName => "string";

    /// <summary>
    /// A stored empty text comes back as empty; def is for a value that is absent, unreadable or of
    /// another type.
    /// </summary>
    private protected override string Read(GameStorage storage, string def) => storage.SecurePrefs.GetString(Name, def);

    private protected override bool Write(GameStorage storage, string value) => storage.SecurePrefs.SetString(Name, value);

    private protected override bool ExistsIn(GameStorage storage) => storage.SecurePrefs.HasKey(Name);

    /// <summary>
    /// Without a secure key this drops only the value held in memory and returns false.
    /// </summary>
    private protected override bool DeleteIn(GameStorage storage) => storage.SecurePrefs.DeleteKey(Name);

    private protected override bool TryParse(string text, out string value, out string expected)
    {
        expected = "a text";
        // Not trimmed: " a " keeps both spaces, and empty text is accepted.
        value = text;
        return true;
    }

    private protected override string Format(string value) => value;
}
