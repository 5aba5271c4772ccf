using Flip.Engine;

namespace Flip.Game.Localization;

/// <summary>What both start-up choosers share: the system-language table and the language asked for on the
/// command line. Generic over their two identical <c>Languages</c> enumerations.</summary>
public static class LanguageChoice
{
    /// <summary>The language given with --language for this run (a table name), or null.</summary>
    public static string? Override { get; set; }

    public static T FromSystem<T>(SystemLanguage system) where T : struct, Enum
    {
        string name = system switch
        {
            SystemLanguage.Arabic => "Arabic",
            SystemLanguage.French => "French",
            SystemLanguage.German => "German",
            SystemLanguage.Indonesian => "Indonesian",
            SystemLanguage.Japanese => "Japanese",
            SystemLanguage.Korean => "Korean",
            SystemLanguage.Portuguese => "Portuguese",
            SystemLanguage.Russian => "Russian",
            SystemLanguage.Spanish => "Spanish",
            SystemLanguage.Thai => "Thai",
            SystemLanguage.Turkish => "Turkish",
            SystemLanguage.Ukrainian => "Ukrainian",
            SystemLanguage.Vietnamese => "Vietnamese",
            SystemLanguage.ChineseSimplified => "ChineseSimplified",
            SystemLanguage.ChineseTraditional => "ChineseTraditional",
            _ => "English",
        };
        return Enum.Parse<T>(name);
    }

    /// <summary>The language the command line asked for, or null (a name that is no language is logged).</summary>
    public static T? Requested<T>() where T : struct, Enum
    {
        if (Override == null) return null;
        var language = LanguageInfo.Resolve(Override);
        if (language != null && Enum.TryParse<T>(language.Name, out var value)) return value;
        Log.Warning($"localization: --language \"{Override}\" is not a language of the game; following the system language");
        return null;
    }
}
