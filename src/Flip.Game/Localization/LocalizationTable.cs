using System.Text;
using Flip.Engine;

namespace Flip.Game.Localization;

/// <summary>
/// The texts of the interface: one row per key, one column per language, read from a CSV file that
/// spreadsheet programs and translation tools open (UTF-8, comma-separated, quoted cells may hold commas,
/// quotes and line breaks). The first row names the columns: "Key", an optional "Context" for translators,
/// then one column per language, named as the <c>Languages</c> values are.
/// </summary>
public sealed class LocalizationTable
{
    public const string KeyColumn = "Key";
    public const string ContextColumn = "Context";

    private readonly Dictionary<string, Dictionary<string, string>> _texts = new(StringComparer.Ordinal);
    private readonly List<string> _keys = [];
    private readonly List<string> _languages = [];
    private readonly Dictionary<string, string> _contexts = new(StringComparer.Ordinal);

    public static LocalizationTable Empty { get; } = new();

    /// <summary>Keys in the order of the file.</summary>
    public IReadOnlyList<string> Keys => _keys;

    /// <summary>Language columns in the order of the file.</summary>
    public IReadOnlyList<string> Languages => _languages;

    public bool HasLanguage(string language) => _languages.Contains(language, StringComparer.Ordinal);

    public bool HasKey(string key) => _texts.ContainsKey(key);

    /// <summary>The text of a key in a language; false when the key or its cell is missing or empty.</summary>
    public bool TryGet(string key, string language, out string text)
    {
        text = "";
        if (!_texts.TryGetValue(key, out var row) || !row.TryGetValue(language, out var value) || value.Length == 0) return false;
        text = value;
        return true;
    }

    public string Context(string key) => _contexts.TryGetValue(key, out var c) ? c : "";

    /// <summary>Reads a table. Problems (no key column, a repeated key, a short row) are logged with their line;
    /// what can be read is kept. <paramref name="source"/> names the table in those lines.</summary>
    public static LocalizationTable Parse(string csv, string source = "Localization")
    {
        var table = new LocalizationTable();
        var parser = new CsvRows(csv.Length > 0 && csv[0] == '\uFEFF' ? csv[1..] : csv);
        if (!parser.Read())
        {
            Log.Warning($"localization: {source} is empty");
            return table;
        }

        var header = parser.Record;
        int keyColumn = Array.FindIndex(header, h => h.Trim() == KeyColumn);
        if (keyColumn < 0)
        {
            Log.Warning($"localization: {source} has no \"{KeyColumn}\" column in its first row; no texts read");
            return table;
        }

        int contextColumn = Array.FindIndex(header, h => h.Trim() == ContextColumn);
        var columns = new List<(int index, string language)>();
        for (int i = 0; i < header.Length; i++)
        {
            var name = header[i].Trim();
            if (i == keyColumn || i == contextColumn || name.Length == 0) continue;
            if (table._languages.Contains(name))
            {
                Log.Warning($"localization: {source} names the language \"{name}\" twice; the first column is used");
                continue;
            }
            table._languages.Add(name);
            columns.Add((i, name));
        }

        while (parser.Read())
        {
            var record = parser.Record;
            int line = parser.Row; // the row a spreadsheet shows it in
            var key = keyColumn < record.Length ? record[keyColumn].Trim() : "";
            if (key.Length == 0)
            {
                if (record.Any(cell => cell.Trim().Length > 0)) Log.Warning($"localization: {source} row {line} has texts but no key; skipped");
                continue;
            }
            if (table._texts.ContainsKey(key))
            {
                Log.Warning($"localization: {source} row {line} repeats the key \"{key}\"; the first row is used");
                continue;
            }
            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (index, language) in columns)
            {
                if (index < record.Length && record[index].Length > 0) row[language] = Normalise(record[index]);
            }
            table._texts[key] = row;
            table._keys.Add(key);
            if (contextColumn >= 0 && contextColumn < record.Length) table._contexts[key] = record[contextColumn];
        }
        return table;
    }

    // Spreadsheets save line breaks as CR LF; the interface wants LF.
    private static string Normalise(string cell) => cell.Contains('\r') ? cell.Replace("\r\n", "\n").Replace('\r', '\n') : cell;

    /// <summary>The records of a comma-separated text, one at a time. A quoted cell may hold commas, line breaks and
    /// doubled quotes; a quote inside an unquoted cell, or after a cell's closing quote, is kept as it stands. A blank
    /// line is a row of its own but no record. Read by hand, not by a CSV library: one format, no reflection.</summary>
    private sealed class CsvRows(string text)
    {
        private int _pos;
        private readonly StringBuilder _cell = new();
        private readonly List<string> _cells = [];

        public string[] Record { get; private set; } = [];

        /// <summary>Rows read so far, blank ones and the header included.</summary>
        public int Row { get; private set; }

        public bool Read()
        {
            while (_pos < text.Length && (text[_pos] == '\r' || text[_pos] == '\n'))
            {
                Row++;
                SkipLineEnd();
            }
            if (_pos >= text.Length) return false;
            Row++;
            _cells.Clear();
            while (true)
            {
                _cell.Clear();
                if (text[_pos] == '"')
                {
                    _pos++;
                    while (_pos < text.Length)
                    {
                        char c = text[_pos++];
                        if (c != '"') _cell.Append(c);
                        else if (_pos < text.Length && text[_pos] == '"') { _cell.Append('"'); _pos++; }
                        else break;
                    }
                }
                while (_pos < text.Length && text[_pos] is not (',' or '\r' or '\n')) _cell.Append(text[_pos++]);
                _cells.Add(_cell.ToString());
                if (_pos >= text.Length) break;
                if (text[_pos] == ',')
                {
                    _pos++;
                    if (_pos >= text.Length) { _cells.Add(""); break; }
                    continue;
                }
                SkipLineEnd();
                break;
            }
            Record = _cells.ToArray();
            return true;
        }

        private void SkipLineEnd()
        {
            if (text[_pos] == '\r' && _pos + 1 < text.Length && text[_pos + 1] == '\n') _pos++;
            _pos++;
        }
    }
}
