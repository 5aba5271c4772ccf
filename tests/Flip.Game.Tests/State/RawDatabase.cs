/*
 * Runs SQL directly on a SQLite file for the storage tests, going round GameStorage: Execute
 * changes rows and Rows reads them. Both open a connection of their own and close it before they
 * return, so nothing is shared between calls.
 */
using Microsoft.Data.Sqlite;

namespace Flip.Game.Tests.State;

/// <summary>Direct access to a closed storage file, to tamper with it as an attacker or a bad disk would.</summary>
public static class RawDatabase
{
    public static void Execute(string path, string sql, params (string Name, object Value)[] parameters)
    {
        // Without pooling, Dispose really closes the file. A pooled connection would hold it open
        // and could keep a temporary folder from being deleted on Windows.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        // Each name has to match a parameter marker in the SQL.
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        command.ExecuteNonQuery();
    }

    public static List<object?[]> Rows(string path, string sql)
    {
        // ReadOnly also makes a missing file an error, where the default mode would create an
        // empty database.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False;Mode=ReadOnly");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<object?[]>();
        while (reader.Read())
        {
            var row = new object?[reader.FieldCount];
            // DBNull becomes a plain null; other values keep the type the reader gives them.
            for (int i = 0; i < row.Length; i++) row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }
}
