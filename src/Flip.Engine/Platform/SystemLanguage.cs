/*
 * Names the languages a device can report and works out the current one from a .NET culture.
 * CultureLanguageSource reads the UI culture afresh at each call and passes it to FromCulture,
 * which settles Chinese by script or region and looks up other languages by their two-letter code.
 * FixedLanguageSource answers with whatever it was last given.
 */
namespace Flip.Engine;

/// <summary>Languages a device can report.</summary>
public enum SystemLanguage
{
    /// <summary>
    /// The values follow from position, so inserting or reordering names changes the number of
    /// those after it.
    /// </summary>
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch, English, Estonian,
    Faroese, Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic, Indonesian, Italian, Japanese, Korean,
    Latvian, Lithuanian, Norwegian, Polish, Portuguese, Romanian, Russian, SerboCroatian, Slovak, Slovenian,
    Spanish, Swedish, Thai, Turkish, Ukrainian, Vietnamese, ChineseSimplified, ChineseTraditional, Hindi, Unknown,
}

public interface ISystemLanguageSource
{
    SystemLanguage Language { get; }
}

/// <summary>Reads the language from the process's UI culture (on Linux LC_ALL, then LC_MESSAGES, then LANG).</summary>
public sealed class CultureLanguageSource : ISystemLanguageSource
{
    public SystemLanguage Language => FromCulture(System.Globalization.CultureInfo.CurrentUICulture);

    public static SystemLanguage FromCulture(System.Globalization.CultureInfo culture)
    {
        var name = culture.Name;
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            // The script decides; a region implies one. Plain "zh" names no script.
            var parts = name.Split('-');
            // Tested before the simplified case, so an explicit traditional script outranks the
            // region: "zh-Hant-CN" ends here, as does "zh-TW", which names only a region.
            if (parts.Any(p => p.Equals("Hant", StringComparison.OrdinalIgnoreCase)
                    || p is "TW" or "HK" or "MO"))
                return SystemLanguage.ChineseTraditional;
            if (parts.Any(p => p.Equals("Hans", StringComparison.OrdinalIgnoreCase) || p is "CN" or "SG" or "MY"))
                return SystemLanguage.ChineseSimplified;
            return SystemLanguage.Chinese;
        }
        // The region plays no part here: "en-GB" and "en-US" both arrive as "en". The invariant
        // culture reports "iv" and counts as English, while a code not listed gives Unknown.
        return culture.TwoLetterISOLanguageName switch
        {
            "en" => SystemLanguage.English, "ar" => SystemLanguage.Arabic, "de" => SystemLanguage.German,
            "fr" => SystemLanguage.French, "es" => SystemLanguage.Spanish, "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese, "ko" => SystemLanguage.Korean, "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian, "th" => SystemLanguage.Thai, "tr" => SystemLanguage.Turkish,
            "vi" => SystemLanguage.Vietnamese, "id" => SystemLanguage.Indonesian, "hi" => SystemLanguage.Hindi,
            "nl" => SystemLanguage.Dutch, "pl" => SystemLanguage.Polish, "uk" => SystemLanguage.Ukrainian,
            "sv" => SystemLanguage.Swedish, "he" => SystemLanguage.Hebrew, "el" => SystemLanguage.Greek,
            "cs" => SystemLanguage.Czech, "da" => SystemLanguage.Danish, "fi" => SystemLanguage.Finnish,
            "hu" => SystemLanguage.Hungarian, "ro" => SystemLanguage.Romanian, "nb" or "no" or "nn" => SystemLanguage.Norwegian,
            "iv" or "" => SystemLanguage.English,
            _ => SystemLanguage.Unknown,
        };
    }
}

/// <summary>
/// The language can be replaced at any time, and the next read returns the new one.
/// </summary>
public sealed class FixedLanguageSource(SystemLanguage language) : ISystemLanguageSource
{
    public SystemLanguage Language { get; set; } = language;
}
