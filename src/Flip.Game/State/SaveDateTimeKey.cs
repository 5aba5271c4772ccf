/*
 * Binds a named date-time to the save store; the generic base picks the default and calls these
 * overrides, which leave all text conversion to IsoDateTime.
 */
namespace Flip.Game.State;

/// <summary>A date-time key in <see cref="SaveStore"/>.</summary>
public sealed class SaveDateTimeKey : SavedKey<DateTime>
{
    internal SaveDateTimeKey(string name, DateTime defaultValue)
        : this(name, () => defaultValue)
    {
    }

    internal SaveDateTimeKey(string name, Func<DateTime> defaultValue)
        : base(name, StoreKind.SaveStore, defaultValue)
    {
    }

    public override string TypeName => "date-time";

    private protected override DateTime Read(GameStorage storage, DateTime def) => storage.SaveStore.LoadDateTime(Name, def);

    private protected override bool Write(GameStorage storage, DateTime value) => storage.SaveStore.SaveDateTime(Name, value);

    private protected override bool ExistsIn(GameStorage storage) => storage.SaveStore.Exists(Name);

    private protected override bool DeleteIn(GameStorage storage) => storage.SaveStore.Delete(Name);

    private protected override bool TryParse(string text, out DateTime value, out string expected)
    {
        expected = "ISO date-time text such as 2026-12-23T08:30:00.0000000+01:00";
        // Unlike the number keys, the text goes on untrimmed, so IsoDateTime alone decides what is
        // accepted.
        return IsoDateTime.TryParse(text, out value);
    }

    /// <summary>
    /// SaveStore formats with the same IsoDateTime.Format when saving, so the text shown for a
    /// value is the text written for it. Changing one side alone would break that match.
    /// </summary>
    private protected override string Format(DateTime value) => IsoDateTime.Format(value);
}
