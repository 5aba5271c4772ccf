/*
 * Helpers the trials use to make and remove temporary folders and to read or alter the game's
 * database directly through SQLite. Connections are unpooled, so disposing one releases the file
 * before a folder is deleted or another process opens it.
 */
using Microsoft.Data.Sqlite;

namespace Flip.Benchmarks.Battery;

/// <summary>Looks into a data folder from outside the game, as another program would: the stored level and the
/// file's integrity.</summary>
public static class Stored
{
    /// <summary>
    /// Level is null if there is no row, the value is not an integer, or reading failed. Integrity
    /// is SQLite's answer, "no file", or the error message.
    /// </summary>
    public sealed record Look(long? Level, string Integrity, int LevelRows);

    public static Look Read(string dataDir)
    {
        string db = Path.Combine(dataDir, "flip.db");
        if (!File.Exists(db)) return new Look(null, "no file", 0);
        try
        {
            using var connection = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
            connection.Open();
            string integrity = Scalar(connection, "PRAGMA integrity_check") as string ?? "";
            var rows = new List<object?>();
            using (var command = connection.CreateCommand())
            {
                command.CommandText = "SELECT value FROM prefs WHERE key = 'UIShowLevelCount'";
                using var reader = command.ExecuteReader();
                while (reader.Read()) rows.Add(reader.IsDBNull(0) ? null : reader.GetValue(0));
            }
            // The last row gives the level, and the count is passed on so that a caller can detect
            // duplicates.
            return new Look(rows.Count > 0 ? rows[^1] as long? : null, integrity, rows.Count);
        }
        catch (SqliteException e)
        {
            return new Look(null, e.Message, 0);
        }
    }

    public static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    public static void Execute(string db, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={db};Pooling=False");
        connection.Open();
        // Splits at each semicolon, so the SQL must not have one inside a literal.
        foreach (string statement in sql.Split(";", StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            using var command = connection.CreateCommand();
            command.CommandText = statement;
            command.ExecuteNonQuery();
        }
    }

    public static string NewFolder(string what)
    {
        string path = Path.Combine(Path.GetTempPath(), $"flip-battery-{what}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(path);
        return path;
    }

    public static void Remove(string path)
    {
        // Cleaning up is best effort: an I/O or access error is swallowed and the folder may stay
        // behind, so that it does not replace a trial's result.
        try
        {
            // Gives the owner full rights on the folders again, since entries cannot be deleted
            // from a folder that is not writable.
            if (!OperatingSystem.IsWindows())
                foreach (string d in Directory.EnumerateDirectories(path, "*", SearchOption.AllDirectories).Prepend(path))
                    File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
