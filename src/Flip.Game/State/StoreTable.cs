namespace Flip.Game.State;

/// <summary>One table of the stores: a key column and the value columns, with the statements that read and
/// write it. The layout is checked at open, so a table of the same name that is laid out otherwise is noticed.</summary>
internal sealed class StoreTable
{
    public static readonly StoreTable Prefs = new("prefs", "key TEXT PRIMARY KEY NOT NULL", "type TEXT NOT NULL", "value");
    public static readonly StoreTable Secure = new("secure_prefs", "name BLOB PRIMARY KEY NOT NULL", "value BLOB NOT NULL");
    public static readonly StoreTable Save = new("save_store", "key TEXT PRIMARY KEY NOT NULL", "type TEXT NOT NULL", "value");
    // Which secure keys have sealed values here (an id derived from each key), so a lost or replaced key is noticed.
    public static readonly StoreTable SecureKeyIds = new("secure_key_ids", "id BLOB PRIMARY KEY NOT NULL");

    // The fewest rolls each level was passed in, by level number.
    public static readonly StoreTable BestRolls = new("best_rolls", "level TEXT PRIMARY KEY NOT NULL", "rolls INTEGER NOT NULL");

    public static readonly IReadOnlyList<StoreTable> All = [Prefs, Secure, Save, SecureKeyIds, BestRolls];

    private StoreTable(string name, string keyColumn, params string[] valueColumns)
    {
        Name = name;
        Columns = [Word(keyColumn), .. valueColumns.Select(Word)];
        CreateSql = $"CREATE TABLE {name} ({string.Join(", ", [keyColumn, .. valueColumns])})";
        string columns = string.Join(", ", Columns);
        string parameters = string.Join(", ", Columns.Select((_, i) => "?" + (i + 1)));
        string updates = string.Join(", ", Columns.Skip(1).Select(c => $"{c} = excluded.{c}"));
        UpsertSql = $"INSERT INTO {name} ({columns}) VALUES ({parameters}) ON CONFLICT({Columns[0]}) " +
                    (Columns.Count > 1 ? $"DO UPDATE SET {updates}" : "DO NOTHING");
        // A raise keeps a larger number already in the file, whoever wrote it: the value only goes up in the file itself.
        RaiseSql = Columns.Count == 3
            ? $"INSERT INTO {name} ({columns}) VALUES ({parameters}) ON CONFLICT({Columns[0]}) DO UPDATE SET " +
              $"{Columns[1]} = CASE WHEN typeof({name}.{Columns[2]}) IN ('integer', 'real') AND {name}.{Columns[2]} > excluded.{Columns[2]} THEN {name}.{Columns[1]} ELSE excluded.{Columns[1]} END, " +
              $"{Columns[2]} = CASE WHEN typeof({name}.{Columns[2]}) IN ('integer', 'real') AND {name}.{Columns[2]} > excluded.{Columns[2]} THEN {name}.{Columns[2]} ELSE excluded.{Columns[2]} END"
            : UpsertSql;
        DeleteSql = $"DELETE FROM {name} WHERE {Columns[0]} = ?1";
        SelectAllSql = $"SELECT {columns} FROM {name}";
    }

    public string Name { get; }

    /// <summary>The key column first, then the value columns.</summary>
    public IReadOnlyList<string> Columns { get; }

    public string CreateSql { get; }
    public string UpsertSql { get; }
    public string RaiseSql { get; }
    public string DeleteSql { get; }
    public string SelectAllSql { get; }

    /// <summary>The text a key is known by in memory (blob keys by their hex digits).</summary>
    public static string Id(object key) => key switch
    {
        string s => "s:" + s,
        byte[] b => "b:" + Convert.ToHexString(b),
        _ => "?:" + key,
    };

    private static string Word(string column) => column.Split(' ')[0];

    public override string ToString() => Name;
}
