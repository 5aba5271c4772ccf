using System.Buffers.Binary;
using Flip.Engine;
using Microsoft.Data.Sqlite;

namespace Flip.Game.State;

/// <summary>The one SQLite connection behind the three stores. Every write is its own committed
/// transaction; every failure is logged and turned into "no value" or "not written", never thrown.</summary>
internal sealed class StorageDatabase : IDisposable
{
    private const int SchemaVersion = 1;
    private const int SqliteCorrupt = 11;

    private static readonly string[] Schema =
    [
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value)",
        "CREATE TABLE IF NOT EXISTS secure_prefs (name BLOB PRIMARY KEY NOT NULL, value BLOB NOT NULL)",
        "CREATE TABLE IF NOT EXISTS save_store (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value)",
    ];

    private readonly object _gate = new();
    private readonly SqliteConnection _connection;
    private bool _disposed;

    private StorageDatabase(SqliteConnection connection, string? path)
    {
        _connection = connection;
        Path = path;
    }

    /// <summary>The database file, or null for an in-memory database.</summary>
    public string? Path { get; }

    /// <summary>Opens (creating if need be) the database file and checks it. Throws
    /// <see cref="SqliteException"/> when the file cannot be opened or is not a sound database.</summary>
    public static StorageDatabase OpenFile(string path)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled handle would keep the file open after Dispose and block moving a broken file aside.
            Pooling = false,
        }.ToString();
        return OpenChecked(new SqliteConnection(connectionString), path);
    }

    public static StorageDatabase OpenMemory() =>
        OpenChecked(new SqliteConnection("Data Source=:memory:;Pooling=False"), null);

    private static StorageDatabase OpenChecked(SqliteConnection connection, string? path)
    {
        try
        {
            connection.Open();
            // The rollback journal keeps the whole store in one file; FULL makes every commit durable.
            Run(connection, "PRAGMA journal_mode=DELETE");
            Run(connection, "PRAGMA synchronous=FULL");
            // Other connections (the services' tables) write too: wait for them inside SQLite in short steps, not
            // in the client library's 150 ms retries, so a frame never stalls on a brief lock.
            Run(connection, "PRAGMA busy_timeout=1000");
            string check = Convert.ToString(Scalar(connection, "PRAGMA quick_check")) ?? "";
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new SqliteException($"database check failed: {check}", SqliteCorrupt);
            if (path is not null) CheckLength(path);
            using (var tx = connection.BeginTransaction())
            {
                foreach (string sql in Schema) Run(connection, sql, tx);
                Run(connection, $"PRAGMA user_version={SchemaVersion}", tx);
                tx.Commit();
            }
            return new StorageDatabase(connection, path);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // The structure check does not notice a file cut short inside its last pages, and SQLite reads the
    // missing bytes as zeros. The header records the size the file should have; it is checked after
    // the first read, by which time a journal left by a crash has been rolled back.
    private static void CheckLength(string path)
    {
        Span<byte> header = stackalloc byte[100];
        long length;
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            length = file.Length;
            if (length < header.Length) return; // a new, still empty database
            file.ReadExactly(header);
        }
        int pageSize = BinaryPrimitives.ReadUInt16BigEndian(header[16..]);
        if (pageSize == 1) pageSize = 65536;
        uint changeCounter = BinaryPrimitives.ReadUInt32BigEndian(header[24..]);
        uint pageCount = BinaryPrimitives.ReadUInt32BigEndian(header[28..]);
        uint validFor = BinaryPrimitives.ReadUInt32BigEndian(header[92..]);
        long expected = (long)pageCount * pageSize;
        if (changeCounter == validFor && pageCount > 0 && length < expected)
            throw new SqliteException($"database file is cut short: {length} of {expected} bytes", SqliteCorrupt);
    }

    /// <summary>Runs one write statement in its own transaction. False (and logged) when it failed.</summary>
    public bool Write(string what, string sql, params (string Name, object? Value)[] parameters)
    {
        lock (_gate)
        {
            if (_disposed)
            {
                Log.Error($"storage: {what} was not saved: the storage is closed");
                return false;
            }
            try
            {
                using var tx = _connection.BeginTransaction();
                using var command = Command(sql, parameters);
                command.Transaction = tx;
                command.ExecuteNonQuery();
                tx.Commit();
                return true;
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException)
            {
                Log.Error($"storage: {what} was not saved: {e.Message}");
                return false;
            }
        }
    }

    /// <summary>Reads the first row's columns; null when there is no row or the read failed (logged).</summary>
    public object?[]? ReadRow(string what, string sql, params (string Name, object? Value)[] parameters)
    {
        lock (_gate)
        {
            if (_disposed)
            {
                Log.Error($"storage: {what} could not be read: the storage is closed");
                return null;
            }
            try
            {
                using var command = Command(sql, parameters);
                using var reader = command.ExecuteReader();
                if (!reader.Read()) return null;
                var row = new object?[reader.FieldCount];
                for (int i = 0; i < row.Length; i++) row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
                return row;
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException)
            {
                Log.Error($"storage: {what} could not be read: {e.Message}");
                return null;
            }
        }
    }

    private SqliteCommand Command(string sql, (string Name, object? Value)[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    private static void Run(SqliteConnection connection, string sql, SqliteTransaction? tx = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = tx;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _connection.Dispose();
        }
    }
}
