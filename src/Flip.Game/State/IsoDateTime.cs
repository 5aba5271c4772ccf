using System.Globalization;

namespace Flip.Game.State;

/// <summary>The ISO 8601 date-time text used for every stored time, the same whatever the device's locale.</summary>
public static class IsoDateTime
{
    // "o" writes seven fraction digits, the offset for local times, "Z" for UTC and nothing for
    // unspecified times; it always uses the Gregorian calendar, whatever the current culture.
    private const string WriteFormat = "o";

    // Reads what we write, plus the same form with fewer (or no) fraction digits from hand-edited values.
    private static readonly string[] ReadFormats =
    [
        "yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fffffffK",
        "yyyy'-'MM'-'dd'T'HH':'mm':'ss.FFFFFFFK",
    ];

    /// <summary>Writes <paramref name="value"/> as ISO text, e.g. "2026-12-23T08:30:00.0000000+01:00".</summary>
    public static string Format(DateTime value) => value.ToString(WriteFormat, CultureInfo.InvariantCulture);

    /// <summary>Reads ISO text written by <see cref="Format"/>; false on anything else, never throws.
    /// A time with an offset comes back as local time, "Z" as UTC, no zone as unspecified.</summary>
    public static bool TryParse(string? text, out DateTime value)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            value = default;
            return false;
        }
        return DateTime.TryParseExact(text.Trim(), ReadFormats, CultureInfo.InvariantCulture,
            DateTimeStyles.RoundtripKind, out value);
    }
}
