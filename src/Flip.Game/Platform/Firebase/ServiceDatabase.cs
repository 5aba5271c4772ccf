using Flip.Engine;
using Microsoft.Data.Sqlite;

namespace Flip.Game.Platform;

/// <summary>The tables the embedded remote configuration and analytics keep in the game's database "flip.db", reached
/// through connections of their own so the stores' connection stays as it is. Without a database file they live in a
/// private in-memory database for the run. Every failure is logged and turned into "nothing read" or "not written".</summary>
public sealed class ServiceDatabase : IDisposable
{
    private static readonly string[] Schema =
    [
        "CREATE TABLE IF NOT EXISTS remote_config (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS service_state (name TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL)",
        // The send queue: a row leaves it only after the endpoint has taken it.
        "CREATE TABLE IF NOT EXISTS analytics_events (id INTEGER PRIMARY KEY AUTOINCREMENT, name TEXT NOT NULL, params TEXT NOT NULL, time_us INTEGER NOT NULL, session INTEGER NOT NULL)",
        // Everything recorded on this installation, for the maker's report.
        "CREATE TABLE IF NOT EXISTS analytics_history (id INTEGER PRIMARY KEY AUTOINCREMENT, name TEXT NOT NULL, params TEXT NOT NULL, time_us INTEGER NOT NULL, session INTEGER NOT NULL)",
    ];

    // The frame loop's connection gives up on a locked database after a second (the write then waits in memory);
    // a worker's waits longer.
    private const int MainTimeoutSeconds = 1;
    private const int WorkerTimeoutSeconds = 5;

    private readonly string _connectionString;
    private readonly object _gate = new();
    private SqliteConnection? _main;
    private bool _disposed;

    private ServiceDatabase(string connectionString, string? path, bool readOnly)
    {
        _connectionString = connectionString;
        Path = path;
        ReadOnly = readOnly;
    }

    /// <summary>The database file, or null for the in-memory database of this run.</summary>
    public string? Path { get; }

    public bool ReadOnly { get; }

    /// <summary>The tables in the database file at <paramref name="path"/>, which must exist; read-only for tools that only
    /// look. Null (logged) when the file cannot be used.</summary>
    public static ServiceDatabase? OpenFile(string path, bool readOnly = false)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWrite,
            // A pooled handle would keep the file open after the game has closed it.
            Pooling = false,
            DefaultTimeout = WorkerTimeoutSeconds,
        }.ToString();
        var db = new ServiceDatabase(cs, path, readOnly);
        return db.Prepare() ? db : null;
    }

    /// <summary>Tables in memory for this run only (no database file).</summary>
    public static ServiceDatabase InMemory()
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = "flip-services-" + Guid.NewGuid().ToString("N"),
            Mode = SqliteOpenMode.Memory,
            Cache = SqliteCacheMode.Shared,
            DefaultTimeout = WorkerTimeoutSeconds,
        }.ToString();
        var db = new ServiceDatabase(cs, null, readOnly: false);
        db.Prepare();
        return db;
    }

    private bool Prepare()
    {
        try
        {
            lock (_gate)
            {
                _main = Connect(MainTimeoutSeconds);
                if (ReadOnly) return true;
                using var tx = _main.BeginTransaction();
                foreach (string sql in Schema) Execute(_main, sql, tx);
                tx.Commit();
                return true;
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            Log.Error($"services: the tables in {Path ?? "memory"} could not be opened: {e.Message}");
            _main?.Dispose();
            _main = null;
            return false;
        }
    }

    /// <summary>A connection of its own for a worker thread; the caller disposes it.</summary>
    public SqliteConnection Connect() => Connect(WorkerTimeoutSeconds);

    private SqliteConnection Connect(int timeoutSeconds)
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        connection.DefaultTimeout = timeoutSeconds;
        // SQLite waits for another connection's lock in short steps; the client library alone would retry
        // only every 150 ms, which is a stalled frame on the main connection.
        Execute(connection, $"PRAGMA busy_timeout={timeoutSeconds * 1000}");
        // The file is in write-ahead mode: a commit survives a killed process without a sync of its own, as the
        // game's stores do; only a power cut may lose the last events.
        Execute(connection, "PRAGMA synchronous=NORMAL");
        return connection;
    }

    /// <summary>Runs <paramref name="work"/> on the main connection; <paramref name="fallback"/> when it failed (logged).</summary>
    public T Use<T>(string what, Func<SqliteConnection, T> work, T fallback)
    {
        lock (_gate)
        {
            if (_disposed || _main == null) return fallback;
            try
            {
                return work(_main);
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException)
            {
                Log.Error($"services: {what} failed: {e.Message}");
                return fallback;
            }
        }
    }

    public static void Execute(SqliteConnection connection, string sql, SqliteTransaction? tx = null, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(connection, sql, tx, parameters);
        command.ExecuteNonQuery();
    }

    public static SqliteCommand Command(SqliteConnection connection, string sql, SqliteTransaction? tx, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = tx;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    /// <summary>The value stored under <paramref name="name"/> in the state table, or null.</summary>
    public static string? ReadState(SqliteConnection connection, string name)
    {
        using var command = Command(connection, "SELECT value FROM service_state WHERE name = $name", null, ("$name", name));
        return command.ExecuteScalar() as string;
    }

    public static void WriteState(SqliteConnection connection, string name, string value, SqliteTransaction? tx = null) =>
        Execute(connection, "INSERT INTO service_state (name, value) VALUES ($name, $value) ON CONFLICT(name) DO UPDATE SET value = excluded.value",
            tx, ("$name", name), ("$value", value));

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _main?.Dispose();
            _main = null;
        }
    }
}
