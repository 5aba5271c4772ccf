using System.Globalization;

namespace Flip.Game.Platform;

/// <summary>A remote-configuration value as text, with typed readings that throw <see cref="FormatException"/> when the
/// text is not of that type (a key that is nowhere set reads as empty text, 0 or false).</summary>
public readonly record struct ConfigValue(string StringValue, ValueSource Source)
{
    private static readonly string[] Truthy = ["1", "true", "t", "yes", "y", "on"];
    private static readonly string[] Falsy = ["0", "false", "f", "no", "n", "off", ""];

    /// <summary>The value as a 64-bit whole number.</summary>
    public long LongValue
    {
        get
        {
            if (Source == ValueSource.StaticValue && StringValue.Length == 0) return 0;
            if (long.TryParse(StringValue.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value)) return value;
            throw new FormatException($"\"{StringValue}\" is not a whole number");
        }
    }

    public bool BooleanValue
    {
        get
        {
            string text = StringValue.Trim();
            if (Truthy.Contains(text, StringComparer.OrdinalIgnoreCase)) return true;
            if (Falsy.Contains(text, StringComparer.OrdinalIgnoreCase)) return false;
            throw new FormatException($"\"{StringValue}\" is not true or false");
        }
    }
}
