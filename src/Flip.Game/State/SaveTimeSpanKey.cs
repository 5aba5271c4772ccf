/*
 * Binds a named time span to the save store, which keeps it as ticks; the text form here serves
 * only for display and typed input through the generic base.
 */
using System.Globalization;

namespace Flip.Game.State;

/// <summary>A time-span key in <see cref="SaveStore"/>.</summary>
public sealed class SaveTimeSpanKey : SavedKey<TimeSpan>
{
    internal SaveTimeSpanKey(string name, TimeSpan defaultValue)
        : this(name, () => defaultValue)
    {
    }

    internal SaveTimeSpanKey(string name, Func<TimeSpan> defaultValue)
        : base(name, StoreKind.SaveStore, defaultValue)
    {
    }

    public override string TypeName => "time-span";

    private protected override TimeSpan Read(GameStorage storage, TimeSpan def) => storage.SaveStore.LoadTimeSpan(Name, def);

    private protected override bool Write(GameStorage storage, TimeSpan value) => storage.SaveStore.SaveTimeSpan(Name, value);

    private protected override bool ExistsIn(GameStorage storage) => storage.SaveStore.Exists(Name);

    private protected override bool DeleteIn(GameStorage storage) => storage.SaveStore.Delete(Name);

    private protected override bool TryParse(string text, out TimeSpan value, out string expected)
    {
        expected = "a time span such as 1.02:03:04.5 (days.hours:minutes:seconds)";
        // A bare number counts as days, so "5" means five days, not five seconds; five seconds is
        // "0:0:5".
        return TimeSpan.TryParse(text.Trim(), CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// The constant format does not vary with culture and parses back above: 26 hours becomes
    /// "1.02:00:00".
    /// </summary>
    private protected override string Format(TimeSpan value) => value.ToString("c", CultureInfo.InvariantCulture);
}
