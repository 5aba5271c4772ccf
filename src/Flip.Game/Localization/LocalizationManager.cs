using System.Globalization;
using Flip.Engine;

namespace Flip.Game.Localization;

/// <summary>
/// The localization-table reader: holds the table read from the resource "Localization" and the current
/// language, looks keys up in it and announces a change of language, which the scene's keyed texts follow.
/// A key missing in the current language shows the English text; each missing key is logged once.
/// </summary>
public static class LocalizationManager
{
    public const string ResourceName = "Localization";

    private static LocalizationTable _table = LocalizationTable.Empty;
    private static LanguageInfo _current = LanguageInfo.All[0];
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    /// <summary>Raised after the current language changed.</summary>
    public static event Action? OnLocalizeEvent;

    public static LocalizationTable Table => _table;

    /// <summary>The current language's table name ("English", "Thai", ...).</summary>
    public static string CurrentLanguage
    {
        get => _current.Name;
        set
        {
            var language = LanguageInfo.Find(value);
            if (language == null)
            {
                Log.Warning($"localization: \"{value}\" is not a language of the game; staying with {_current.Name}");
                return;
            }
            if (language == _current) return;
            _current = language;
            Raise();
        }
    }

    public static LanguageInfo Current => _current;

    /// <summary>Reads the tables from a text resource; a missing or unreadable one leaves an empty table
    /// (keyed texts keep what they show) and a log line.</summary>
    public static void Read(string resource = ResourceName)
    {
        var text = Resources.LoadText(resource) ?? ReadShipped(resource);
        if (text == null)
        {
            Log.Warning($"localization: no resource \"{resource}\"; texts stay as built");
            Use(LocalizationTable.Empty);
            return;
        }
        Use(LocalizationTable.Parse(text, resource));
    }

    /// <summary>The path of a table in an installed content folder.</summary>
    public static string PathIn(string contentDir, string resource = ResourceName) =>
        System.IO.Path.Combine(contentDir, "Localization", resource + ".csv");

    // Before the game registers its content (an SDK root made on its own), the table shipped with the program.
    private static string? ReadShipped(string resource)
    {
        var path = PathIn(GameStartup.FindContentDir(), resource);
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"localization: {path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Puts a table in place and refreshes the keyed texts.</summary>
    public static void Use(LocalizationTable table)
    {
        _table = table;
        lock (Reported) Reported.Clear();
        Raise();
    }

    /// <summary>The text of a key in the current language, else in English (the gap is logged once); false
    /// when not even English has it.</summary>
    public static bool TryGetTranslation(string key, out string text)
    {
        if (_table.TryGet(key, _current.Name, out text)) return true;
        if (_table.TryGet(key, LanguageInfo.EnglishName, out text))
        {
            ReportOnce(_current.Name + "\n" + key, $"localization: \"{key}\" has no {_current.Name} text; showing the English one");
            return true;
        }
        ReportOnce("\n" + key, $"localization: no text for the key \"{key}\"");
        return false;
    }

    /// <summary>The text of a key, or the key itself when the table has none.</summary>
    public static string GetTranslation(string key) => TryGetTranslation(key, out var text) ? text : key;

    /// <summary>The text of a key with its {0}, {1}... filled in; numbers are written in the language's digits.</summary>
    public static string Format(string key, params object?[] args) =>
        TryGetTranslation(key, out var text) ? Fill(text, args) : key;

    /// <summary>Fills a text's {0}, {1}... with the arguments; a text whose braces do not match is shown as it is.</summary>
    public static string Fill(string text, IReadOnlyList<object?> args)
    {
        if (args.Count == 0) return text;
        var values = new object?[args.Count];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = args[i] switch
            {
                null => "",
                LocalizedKey nested => GetTranslation(nested.Key),
                IFormattable number and (int or long or short or byte or uint or ulong or float or double or decimal) =>
                    _current.LocalDigits(number.ToString(null, CultureInfo.InvariantCulture)),
                var other => other.ToString(),
            };
        }
        try { return string.Format(CultureInfo.InvariantCulture, text, values); }
        catch (FormatException)
        {
            ReportOnce("format\n" + text, $"localization: the text \"{text}\" has a placeholder its arguments do not fill");
            return text;
        }
    }

    private static void ReportOnce(string id, string message)
    {
        lock (Reported)
        {
            if (!Reported.Add(id)) return;
        }
        Log.Warning(message);
    }

    private static void Raise()
    {
        var handlers = OnLocalizeEvent;
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action)handler)(); }
            catch (Exception e) { Log.Error($"localization: a text failed to follow the language: {e}"); }
        }
    }
}
