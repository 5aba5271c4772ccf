using System.Globalization;
using System.Text;

namespace Flip.Game.State;

/// <summary>Reads a stored value as the type its key is declared with, also when the file holds it in another form
/// (the number 12 as the text "12", as the real 12.0, as a blob of digits). What cannot be read so is reported by
/// the caller and left in the file as it is.</summary>
internal static class StoredValue
{
    private static readonly Encoding StrictUtf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static bool TryWhole(object? value, out long number)
    {
        number = 0;
        switch (value)
        {
            case long n:
                number = n;
                return true;
            case double d when double.IsFinite(d) && Math.Floor(d) == d && d >= long.MinValue && d < 9.2233720368547758E18:
                number = (long)d;
                return true;
            case string or byte[] when TryText(value, out string text):
                text = text.Trim();
                if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number)) return true;
                return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed) && TryWhole(parsed, out number);
            default:
                return false;
        }
    }

    public static bool TryNumber(object? value, out double number)
    {
        number = 0;
        switch (value)
        {
            case double d:
                number = d;
                return true;
            case long n:
                number = n;
                return true;
            case string or byte[] when TryText(value, out string text):
                return double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out number);
            default:
                return false;
        }
    }

    public static bool TryText(object? value, out string text)
    {
        switch (value)
        {
            case string s:
                text = s;
                return true;
            case long n:
                text = n.ToString(CultureInfo.InvariantCulture);
                return true;
            case double d:
                text = d.ToString("R", CultureInfo.InvariantCulture);
                return true;
            case byte[] b:
                try
                {
                    text = StrictUtf8.GetString(b);
                    return true;
                }
                catch (DecoderFallbackException)
                {
                    text = "";
                    return false;
                }
            default:
                text = "";
                return false;
        }
    }

    /// <summary>The value as a short text for a log line.</summary>
    public static string Show(object? value) => value switch
    {
        null => "NULL",
        string s => "\"" + (s.Length > 40 ? s[..40] + "…" : s) + "\"",
        byte[] b => "x'" + Convert.ToHexString(b.AsSpan(0, Math.Min(b.Length, 20))) + (b.Length > 20 ? "…'" : "'"),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };
}
