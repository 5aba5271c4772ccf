/*
 * Binds a named boolean to the typed save store rather than the preferences; the generic base
 * supplies the default and calls these overrides for storage and text.
 */
namespace Flip.Game.State;

/// <summary>A boolean key in <see cref="SaveStore"/>.</summary>
public sealed class SaveBoolKey : SavedKey<bool>
{
    internal SaveBoolKey(string name, bool defaultValue)
        : this(name, () => defaultValue)
    {
    }

    internal SaveBoolKey(string name, Func<bool> defaultValue)
        : base(name, StoreKind.SaveStore, defaultValue)
    {
    }

    public override string TypeName => "bool";

    private protected override bool Read(GameStorage storage, bool def) => storage.SaveStore.LoadBool(Name, def);

    private protected override bool Write(GameStorage storage, bool value) => storage.SaveStore.SaveBool(Name, value);

    private protected override bool ExistsIn(GameStorage storage) => storage.SaveStore.Exists(Name);

    private protected override bool DeleteIn(GameStorage storage) => storage.SaveStore.Delete(Name);

    private protected override bool TryParse(string text, out bool value, out string expected)
    {
        expected = "true or false";
        // Letter case is ignored, so "TRUE" passes, but "1" and "yes" are refused even though the
        // store itself keeps booleans as 1 and 0.
        return bool.TryParse(text.Trim(), out value);
    }

    /// <summary>
    /// Spelled out because bool.ToString would give "True"; the lower-case form matches the
    /// expected text above.
    /// </summary>
    private protected override string Format(bool value) => value ? "true" : "false";
}
