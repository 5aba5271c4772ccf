/*
 * Binds a named text to the preferences store; the generic base calls these overrides, and
 * conversion to and from text is the identity.
 */
namespace Flip.Game.State;

/// <summary>A text key in <see cref="Prefs"/>.</summary>
public sealed class PrefsStringKey : SavedKey<string>
{
    internal PrefsStringKey(string name, string defaultValue)
        : this(name, () => defaultValue)
    {
    }

    internal PrefsStringKey(string name, Func<string> defaultValue)
        : base(name, StoreKind.Prefs, defaultValue)
    {
    }

    public override string TypeName => "string";

    private protected override string Read(GameStorage storage, string def) => storage.Prefs.GetString(Name, def);

    private protected override bool Write(GameStorage storage, string value) => storage.Prefs.SetString(Name, value);

    private protected override bool ExistsIn(GameStorage storage) => storage.Prefs.HasKey(Name);

    private protected override bool DeleteIn(GameStorage storage) => storage.Prefs.DeleteKey(Name);

    private protected override bool TryParse(string text, out string value, out string expected)
    {
        expected = "a text";
        // The text is kept exactly, without the trimming the numeric keys do, so " a " keeps its
        // blanks and empty text is a valid value. The base has already turned null into empty
        // text, and parsing cannot fail here.
        value = text;
        return true;
    }

    private protected override string Format(string value) => value;
}
