namespace Flip.Game.Localization;

/// <summary>One of the interface's languages: its name in the tables, its own name as its speakers write it,
/// its language tag (for fonts, glyph forms and culture names) and the digits its texts use.</summary>
public sealed record LanguageInfo(string Name, string OwnName, string Tag, char ZeroDigit = '0')
{
    /// <summary>The eighteen, in the order of the <c>Languages</c> values.</summary>
    public static readonly IReadOnlyList<LanguageInfo> All =
    [
        new("English", "English", "en"),
        new("Russian", "Русский", "ru"),
        new("Spanish", "Español", "es"),
        new("Turkish", "Türkçe", "tr"),
        new("Arabic", "العربية", "ar"),
        new("French", "Français", "fr"),
        new("Indonesian", "Bahasa Indonesia", "id"),
        new("Ukrainian", "Українська", "uk"),
        new("Vietnamese", "Tiếng Việt", "vi"),
        new("Thai", "ไทย", "th"),
        new("Portuguese", "Português", "pt"),
        new("Japanese", "日本語", "ja"),
        new("Korean", "한국어", "ko"),
        new("ChineseSimplified", "简体中文", "zh-Hans"),
        new("ChineseTraditional", "繁體中文", "zh-Hant"),
        // Persian writes numbers with its own digits.
        new("Persian", "فارسی", "fa", '\u06F0'),
        new("Uzbek", "Oʻzbekcha", "uz-Latn"),
        new("German", "Deutsch", "de"),
    ];

    public const string EnglishName = "English";

    private static readonly Dictionary<string, LanguageInfo> ByName = All.ToDictionary(l => l.Name, StringComparer.OrdinalIgnoreCase);

    /// <summary>The language of a table name ("Thai"), any case; null when it is none of the eighteen.</summary>
    public static LanguageInfo? Find(string? name) => name != null && ByName.TryGetValue(name, out var l) ? l : null;

    /// <summary>
    /// The language a name asks for: one of the eighteen table names ("Persian") or a culture name ("fa-IR",
    /// "zh-Hant-TW", "pt_BR.UTF-8"). Null when it names none of them.
    /// </summary>
    public static LanguageInfo? Resolve(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        name = name.Trim();
        if (Find(name) is { } byName) return byName;
        // Locale names as the environment writes them: "pt_BR.UTF-8", "sr_RS@latin".
        var culture = name.Split('.', '@')[0].Replace('_', '-');
        var parts = culture.Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        var language = parts[0].ToLowerInvariant();
        if (language == "zh")
        {
            bool traditional = parts.Skip(1).Any(p => p.Equals("Hant", StringComparison.OrdinalIgnoreCase)
                || p.Equals("TW", StringComparison.OrdinalIgnoreCase) || p.Equals("HK", StringComparison.OrdinalIgnoreCase)
                || p.Equals("MO", StringComparison.OrdinalIgnoreCase));
            return Find(traditional ? "ChineseTraditional" : "ChineseSimplified");
        }
        // "in" is the old code for Indonesian, still given by some systems.
        if (language == "in") language = "id";
        return All.FirstOrDefault(l => l.Tag.Split('-')[0] == language);
    }

    /// <summary>Writes the ASCII digits of <paramref name="text"/> in this language's digits.</summary>
    public string LocalDigits(string text)
    {
        if (ZeroDigit == '0') return text;
        return string.Create(text.Length, (text, ZeroDigit), static (span, state) =>
        {
            for (int i = 0; i < span.Length; i++)
            {
                char c = state.text[i];
                span[i] = c is >= '0' and <= '9' ? (char)(state.ZeroDigit + (c - '0')) : c;
            }
        });
    }

    /// <summary>Writes every digit of <paramref name="text"/>, ASCII or another language's, in this language's
    /// digits: a number shown before the language changed follows it.</summary>
    public string OwnDigits(string text)
    {
        bool change = false;
        foreach (char c in text)
            if (DigitValue(c) is int d && c != (char)(ZeroDigit + d)) { change = true; break; }
        if (!change) return text;
        return string.Create(text.Length, (text, ZeroDigit), static (span, state) =>
        {
            for (int i = 0; i < span.Length; i++)
            {
                char c = state.text[i];
                span[i] = DigitValue(c) is int d ? (char)(state.ZeroDigit + d) : c;
            }
        });
    }

    private static int? DigitValue(char c)
    {
        foreach (var l in All)
            if (c >= l.ZeroDigit && c <= l.ZeroDigit + 9) return c - l.ZeroDigit;
        return null;
    }

    /// <summary>Right-to-left scripts.</summary>
    public bool RightToLeft => Tag is "ar" or "fa";
}
