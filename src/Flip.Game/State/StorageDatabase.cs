using System.Buffers.Binary;
using Flip.Engine;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Flip.Game.State;

/// <summary>The one SQLite database behind the three stores. Every row is also held in memory: a read never waits
/// for the file, and a write is seen at once by the next read. A write is committed on the spot when the file takes
/// it; when another program holds the database locked (or the disk is full) it waits in a queue that a background
/// thread retries, so no frame waits on the file, nothing is lost while the game runs and nothing is reported as
/// committed before it is. Nothing here throws once the database is open; failures are logged.</summary>
internal sealed class StorageDatabase : IDisposable
{
    private const int SchemaVersion = 1;
    internal const int SqliteBusy = 5;
    internal const int SqliteLocked = 6;
    internal const int SqliteReadOnly = 8;
    internal const int SqliteCorrupt = 11;
    internal const int SqliteCantOpen = 14;
    internal const int SqliteConstraint = 19;
    internal const int SqliteNotADatabase = 26;
    private const int SqlitePerm = 3;
    internal const int SqliteIoErr = 10;
    internal const int SqliteFull = 13;

    private readonly object _gate = new();
    private readonly Dictionary<StoreTable, Dictionary<string, StoredRow>> _rows;
    private readonly List<Change> _pending = new();
    private readonly HashSet<(StoreTable Table, string Id)> _written = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Dictionary<StoreTable, long> _versions = StoreTable.All.ToDictionary(t => t, _ => 0L);
    private SqliteConnection? _connection;
    private FileFacts _identity;
    private bool _retrying;
    private bool _untilWritable;
    private bool _disposed;

    private sealed record Change(StoreTable Table, string Id, object Key, StoredRow? Row, string What, bool Raise = false);

    private sealed record Opened(SqliteConnection Connection, Dictionary<StoreTable, Dictionary<string, StoredRow>> Rows, bool ReadOnly, FileFacts Identity)
    {
        /// <summary>Opened for reading only because the file could not be written just now (a full disk): writes wait
        /// and the file is opened for writing again as soon as it takes them.</summary>
        public bool UntilWritable { get; init; }
    }

    private StorageDatabase(Opened opened, string? path)
    {
        _connection = opened.Connection;
        _rows = opened.Rows;
        _identity = opened.Identity;
        IsReadOnly = opened.ReadOnly && !opened.UntilWritable;
        _untilWritable = opened.UntilWritable;
        Path = path;
    }

    /// <summary>How long opening waits for a database that another program holds locked, before giving up.</summary>
    internal static TimeSpan StartupWait { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>How long closing goes on trying to save values that still wait.</summary>
    internal static TimeSpan CloseWait { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>The database file, or null for an in-memory database.</summary>
    public string? Path { get; }

    /// <summary>True when the file could only be opened for reading: values read as stored, nothing new is saved.</summary>
    public bool IsReadOnly { get; }

    /// <summary>Changes made in this run that are not committed to the file yet.</summary>
    public int PendingCount
    {
        get { lock (_gate) return _pending.Count; }
    }

    /// <summary>Opens (creating if need be) the database file. A file that is not a sound database, or whose tables are
    /// laid out otherwise than ours, is moved aside (flip.db.broken-...) and a new one started; damaged indexes are
    /// rebuilt; a file that can only be read is opened read-only. Throws <see cref="SqliteException"/>,
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when no file can be used.</summary>
    public static StorageDatabase OpenFile(string path) => new(OpenOrReplace(path), path);

    /// <summary>Opens the database file for reading only, changing nothing in its folder.</summary>
    public static StorageDatabase OpenFileReadOnly(string path) => new(ConnectReadOnly(path, why: null), path);

    public static StorageDatabase OpenMemory()
    {
        var connection = new SqliteConnection("Data Source=:memory:;Pooling=False");
        try
        {
            connection.Open();
            CheckLayout(connection, readOnly: false, out _);
            raw.sqlite3_busy_timeout(connection.Handle, 0);
            return new StorageDatabase(new Opened(connection, EmptyRows(), false, default), null);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // ---- reading and writing --------------------------------------------------------------------------

    /// <summary>The row under <paramref name="key"/>, as last written in this run or as read from the file; null when absent.</summary>
    public StoredRow? Get(StoreTable table, object key, string what)
    {
        lock (_gate)
        {
            if (_disposed)
            {
                Log.Error($"storage: {what} could not be read: the storage is closed");
                return null;
            }
            return _rows[table].GetValueOrDefault(StoreTable.Id(key));
        }
    }

    /// <summary>Counts the changes of <paramref name="table"/>'s rows in memory (each write or delete, the file read
    /// again); -1 once closed. A reader that keeps what it made of a row compares it to know the row still stands.</summary>
    public long Version(StoreTable table)
    {
        lock (_gate) return _disposed ? -1 : _versions[table];
    }

    /// <summary>Every row of <paramref name="table"/>.</summary>
    public IReadOnlyList<StoredRow> Rows(StoreTable table)
    {
        lock (_gate) return _disposed ? [] : _rows[table].Values.ToArray();
    }

    /// <summary>Stores a row. True once it is committed to the file; false when it was not (yet): it still reads
    /// back in this run, and unless the file is read-only it is retried until it is committed.</summary>
    public bool Put(StoreTable table, object key, object?[] values, string what) => Apply(table, key, new StoredRow(key, values), what);

    /// <summary>As <see cref="Put"/> for a number that only goes up: a larger number already in the file (another
    /// writer's) stays there, and this run reads it from then on.</summary>
    public bool Raise(StoreTable table, object key, object?[] values, string what) => Apply(table, key, new StoredRow(key, values), what, raise: true);

    /// <summary>Removes a row; committed like <see cref="Put"/>.</summary>
    public bool Delete(StoreTable table, object key, string what) => Apply(table, key, null, what);

    private bool Apply(StoreTable table, object key, StoredRow? row, string what, bool raise = false)
    {
        lock (_gate)
        {
            if (_disposed)
            {
                Log.Error($"storage: {what} was not saved: the storage is closed");
                return false;
            }
            string id = StoreTable.Id(key);
            if (row is null) _rows[table].Remove(id);
            else _rows[table][id] = row;
            _versions[table]++;
            _written.Add((table, id));
            Enqueue(new Change(table, id, key, row, what, raise));
            if (IsReadOnly) return false; // said once, when the file was opened
            if (Drain(out string failure)) return true;
            ReportOnce(failure, $"storage: {what} is not saved yet ({failure}); it is kept and saved as soon as the database takes it");
            StartRetrying();
            return false;
        }
    }

    // The newest change of a key replaces an older one that still waits.
    private void Enqueue(Change change)
    {
        _pending.RemoveAll(c => c.Table == change.Table && c.Id == change.Id);
        _pending.Add(change);
    }

    /// <summary>Commits every waiting change in one transaction, without waiting for a lock. Call under the gate.</summary>
    private bool Drain(out string failure)
    {
        failure = "";
        if (_pending.Count == 0) return true;
        if (!EnsureSameFile(out failure)) return false;
        sqlite3 db = _connection!.Handle!;
        int rc = raw.sqlite3_exec(db, "BEGIN IMMEDIATE");
        if (rc != raw.SQLITE_OK)
        {
            failure = Describe(db, rc);
            return false;
        }
        try
        {
            foreach (var change in _pending)
            {
                rc = Step(db, change);
                if (rc != raw.SQLITE_DONE)
                {
                    failure = Describe(db, rc);
                    raw.sqlite3_exec(db, "ROLLBACK");
                    return false;
                }
            }
            rc = raw.sqlite3_exec(db, "COMMIT");
            if (rc != raw.SQLITE_OK)
            {
                failure = Describe(db, rc);
                raw.sqlite3_exec(db, "ROLLBACK");
                return false;
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or ObjectDisposedException)
        {
            failure = e.Message;
            raw.sqlite3_exec(db, "ROLLBACK");
            return false;
        }
        var raised = _pending.Where(c => c.Raise && c.Row is not null).ToList();
        _pending.Clear();
        foreach (var change in raised) ReadBack(change);
        if (_reported.Count > 0)
        {
            _reported.Clear();
            Log.Info($"storage: the values that waited are saved in {Path ?? "memory"}");
        }
        return true;
    }

    // A raise may have kept another writer's larger number: this run goes on from what the file holds.
    private void ReadBack(Change change)
    {
        try
        {
            using var command = _connection!.CreateCommand();
            command.CommandText = change.Table.SelectAllSql + $" WHERE {change.Table.Columns[0]} = $key";
            command.Parameters.AddWithValue("$key", change.Key);
            using var reader = command.ExecuteReader();
            if (!reader.Read()) return;
            var values = new object?[reader.FieldCount - 1];
            for (int i = 0; i < values.Length; i++) values[i] = reader.IsDBNull(i + 1) ? null : reader.GetValue(i + 1);
            if (values.SequenceEqual(change.Row!.Values)) return;
            Log.Warning($"storage: {change.What} is larger in the file than this run's value; keeping the file's");
            _rows[change.Table][change.Id] = new StoredRow(change.Key, values);
            _versions[change.Table]++;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            Log.Warning($"storage: {change.What} could not be read back: {e.Message}");
        }
    }

    private static int Step(sqlite3 db, Change change)
    {
        string sql = change.Row is null ? change.Table.DeleteSql : change.Raise ? change.Table.RaiseSql : change.Table.UpsertSql;
        int rc = raw.sqlite3_prepare_v2(db, sql, out sqlite3_stmt statement);
        if (rc != raw.SQLITE_OK) return rc;
        using (statement)
        {
            Bind(statement, 1, change.Key);
            if (change.Row is { } row)
                for (int i = 0; i < change.Table.Columns.Count - 1; i++) Bind(statement, i + 2, row[i]);
            return raw.sqlite3_step(statement);
        }
    }

    private static void Bind(sqlite3_stmt statement, int index, object? value)
    {
        switch (value)
        {
            case null: raw.sqlite3_bind_null(statement, index); break;
            case long n: raw.sqlite3_bind_int64(statement, index, n); break;
            case int n: raw.sqlite3_bind_int64(statement, index, n); break;
            case double d: raw.sqlite3_bind_double(statement, index, d); break;
            case string s: raw.sqlite3_bind_text(statement, index, s); break;
            case byte[] b: raw.sqlite3_bind_blob(statement, index, b); break;
            default: throw new InvalidOperationException($"cannot store a {value.GetType().Name}");
        }
    }

    private static string Describe(sqlite3 db, int rc) =>
        rc is SqliteBusy or SqliteLocked
            ? "the database is locked by another program"
            : $"{raw.sqlite3_errmsg(db).utf8_to_string()} (SQLite error {rc})";

    private void ReportOnce(string reason, string line)
    {
        if (_reported.Add(reason)) Log.Warning(line);
    }

    // Off the frame: retries the waiting changes, sooner at first and then about once a second.
    private void StartRetrying()
    {
        if (_retrying) return;
        _retrying = true;
        var thread = new Thread(Retry) { IsBackground = true, Name = "storage retry" };
        thread.Start();
    }

    private void Retry()
    {
        int delay = 20;
        while (true)
        {
            Thread.Sleep(delay);
            lock (_gate)
            {
                if (_disposed || _pending.Count == 0 || Drain(out _))
                {
                    _retrying = false;
                    return;
                }
            }
            delay = Math.Min(delay * 2, 1000);
        }
    }

    // ---- the file under us ----------------------------------------------------------------------------

    // A file renamed, deleted or replaced while the game runs would take every later write with it into a file that
    // is no longer there. Before writing, the path is checked; if it names another file (or none), that file is
    // opened (or a new one made) and this run's changes are written into it.
    private bool EnsureSameFile(out string failure)
    {
        failure = "";
        if (Path is null || _identity.Inode == 0) return _connection is not null || Fail("no database is open", out failure);
        bool same = FileFacts.Of(Path).SameFileAs(_identity);
        if (_connection is not null && same && !_untilWritable) return true;

        if (_untilWritable && same)
        {
            // Read-only until the disk had room again: the same file, opened for writing now if it can be.
            _connection?.Dispose();
            _connection = null;
        }
        else
        {
            Log.Warning($"storage: {Path} was moved, replaced or removed while the game ran; opening the file now at that path and saving this run's values into it");
            LetGoOfMovedFile();
        }
        Opened opened;
        try
        {
            opened = OpenOrReplace(Path, reopening: true);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            return Fail($"{Path} could not be opened again: {e.Message}", out failure);
        }
        if (opened.ReadOnly)
        {
            opened.Connection.Dispose();
            return Fail(opened.UntilWritable ? $"{Path} cannot be written yet" : $"{Path} can only be read now", out failure);
        }
        if (_untilWritable) Log.Info($"storage: {Path} can be written again");
        _untilWritable = false;
        _connection = opened.Connection;
        _identity = opened.Identity;
        // The file's values, with everything this run wrote on top.
        foreach (var table in StoreTable.All)
        {
            var ours = _rows[table];
            var theirs = opened.Rows[table];
            foreach (var (t, id) in _written)
            {
                if (t != table) continue;
                if (ours.TryGetValue(id, out var row)) theirs[id] = row;
                else theirs.Remove(id);
            }
            _rows[table] = theirs;
            _versions[table]++;
        }
        foreach (var (table, id) in _written.ToArray())
        {
            if (_pending.Any(c => c.Table == table && c.Id == id)) continue;
            StoredRow? row = _rows[table].GetValueOrDefault(id);
            object key = row?.Key ?? KeyOfId(id);
            _pending.Add(new Change(table, id, key, row, $"{table.Name} row"));
        }
        return true;
    }

    // The write-ahead log is found by name, beside whatever file now has the path: it must not be replayed into a file
    // it does not belong to. Its content goes into the old file first, then anything left of it is set aside.
    private void LetGoOfMovedFile()
    {
        if (_connection is not null)
        {
            try
            {
                raw.sqlite3_exec(_connection.Handle, "PRAGMA wal_checkpoint(TRUNCATE)");
            }
            finally
            {
                _connection.Dispose();
                _connection = null;
            }
        }
        try
        {
            if (new FileInfo(Path + "-wal") is { Exists: true, Length: > 0 })
            {
                string aside = BrokenFile.AsideName(Path!);
                File.Move(Path + "-wal", aside + "-wal");
                if (File.Exists(Path + "-shm")) File.Move(Path + "-shm", aside + "-shm");
                Log.Warning($"storage: the write-ahead log of the file that was at {Path} is kept as {aside}-wal");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"storage: the write-ahead log beside {Path} could not be set aside: {e.Message}");
        }
    }

    private static object KeyOfId(string id) => id.StartsWith("b:", StringComparison.Ordinal) ? Convert.FromHexString(id[2..]) : id[2..];

    private static bool Fail(string message, out string failure)
    {
        failure = message;
        return false;
    }

    // ---- opening ----------------------------------------------------------------------------------------

    private static Opened OpenOrReplace(string path, bool reopening = false)
    {
        ClearTheWay(path);
        try
        {
            return Connect(path, reopening);
        }
        catch (StorageLayoutException e)
        {
            string aside = MoveAside(path);
            Opened fresh = Connect(path);
            int kept = Carry(fresh, e.Readable);
            Log.Warning($"database {path} is not laid out as the game's ({e.Message}); moved it to {aside}, started a new one and kept the {kept} value(s) that could be read");
            return fresh;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            string aside = MoveAside(path);
            Log.Warning($"database {path} is damaged ({e.Message}); moved it to {aside} and started a new one");
            return Connect(path);
        }
    }

    private static Opened Connect(string path, bool reopening = false)
    {
        try
        {
            return ConnectReadWrite(path);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteReadOnly or SqliteCantOpen or SqlitePerm && File.Exists(path))
        {
            return ConnectReadOnly(path, e.Message);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteIoErr or SqliteFull && !reopening && File.Exists(path))
        {
            // Reading needs no room: the stored values show, and what changes waits until the file takes it.
            var opened = ConnectReadOnly(path, why: null) with { UntilWritable = true };
            Log.Warning($"progress cannot be saved now: {path} cannot be written ({e.Message}); the stored progress is shown, and what changes waits in memory and is saved as soon as the disk takes it");
            return opened;
        }
    }

    // What stands at the database's name or beside it and is no file of ours (a folder, a link, a device, a FIFO)
    // would make every open fail, or lead out of the data folder: it is moved aside, and an intact database is used.
    private static void ClearTheWay(string path)
    {
        foreach (string suffix in new[] { "", "-journal", "-wal", "-shm" })
        {
            string name = path + suffix;
            FileFacts facts = FileFacts.Of(name);
            if (facts.Kind is FileKind.Missing or FileKind.Regular) continue;
            string aside = BrokenFile.AsideName(name);
            string what = facts.Kind switch
            {
                FileKind.Directory => "a folder",
                FileKind.SymbolicLink => "a link",
                _ => "not a regular file",
            };
            try
            {
                FileFacts.Rename(name, aside);
                Log.Warning($"database {name} is {what}; moved it to {aside}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"database {name} is {what} and could not be moved aside: {e.Message}");
            }
        }
    }

    private static Opened ConnectReadWrite(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled handle would keep the file open after Dispose and block moving a broken file aside.
            Pooling = false,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(StartupWait.TotalSeconds)),
        }.ToString());
        try
        {
            connection.Open();
            if (raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                throw new SqliteException("the database file is read-only", SqliteReadOnly);
            // Write-ahead logging: a commit is appended to the log without a sync of its own, and survives a killed
            // process the moment it returns; only a power cut can lose the last commits, never the file's soundness.
            string mode = Convert.ToString(Scalar(connection, "PRAGMA journal_mode=WAL")) ?? "";
            Run(connection, mode.Equals("wal", StringComparison.OrdinalIgnoreCase) ? "PRAGMA synchronous=NORMAL" : "PRAGMA synchronous=FULL");
            CheckIntegrity(connection, path, canRepair: true);
            CheckLength(path);
            string? foreign = CheckLayout(connection, readOnly: false, out var foreignTables);
            var rows = LoadRows(connection, foreignTables);
            if (foreign is not null) throw new StorageLayoutException(foreign, rows);
            raw.sqlite3_busy_timeout(connection.Handle, 0);
            return new Opened(connection, rows, false, FileFacts.Of(path));
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // A file or folder we may not write to: read what is there. A database in write-ahead mode needs its index file,
    // which a read-only folder may lack; then the file is read as it stands ("immutable").
    private static Opened ConnectReadOnly(string path, string? why)
    {
        SqliteException? last = null;
        foreach (bool immutable in new[] { false, true })
        {
            string source = immutable ? $"file:{Uri.EscapeDataString(path).Replace("%2F", "/")}?immutable=1" : path;
            var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = source,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
                DefaultTimeout = Math.Max(1, (int)Math.Ceiling(StartupWait.TotalSeconds)),
            }.ToString());
            try
            {
                connection.Open();
                CheckIntegrity(connection, path, canRepair: false);
                CheckLayout(connection, readOnly: true, out var foreignTables);
                var rows = LoadRows(connection, foreignTables);
                if (immutable && new FileInfo(path + "-wal") is { Exists: true, Length: > 0 })
                    Log.Warning($"database {path}: its write-ahead log cannot be read in this folder; the last values saved before a crash may not show");
                if (why is not null)
                    Log.Warning($"progress cannot be saved: {path} can only be read ({why}); the stored progress is shown, and what changes is kept only until the game closes");
                return new Opened(connection, rows, true, FileFacts.Of(path));
            }
            catch (SqliteException e) when (!immutable && e.SqliteErrorCode is SqliteReadOnly or SqliteCantOpen or SqlitePerm or SqliteIoErr or SqliteFull)
            {
                connection.Dispose();
                last = e;
            }
            catch
            {
                connection.Dispose();
                throw;
            }
        }
        throw last!;
    }

    // The full check reads every page and compares every index with its table; on a database this small it takes
    // milliseconds. An index that disagrees with its table is rebuilt from the table: the values are in the table.
    private static void CheckIntegrity(SqliteConnection connection, string path, bool canRepair)
    {
        List<string> problems = Column(connection, "PRAGMA integrity_check");
        if (problems is ["ok"]) return;
        bool indexOnly = problems.Count > 0 && problems.All(p => p.Contains(" index ", StringComparison.Ordinal));
        if (!indexOnly)
            throw new SqliteException($"database check failed: {string.Join("; ", problems.Take(3))}", SqliteCorrupt);
        if (!canRepair)
        {
            Log.Warning($"database {path} has damaged indexes ({problems[0]}); reading its values from the tables");
            return;
        }
        try
        {
            Run(connection, "REINDEX");
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteConstraint)
        {
            // A damaged key index let a key in twice: keep the later row of each key.
            foreach (var table in StoreTable.All)
                Run(connection, $"DELETE FROM {table.Name} WHERE rowid NOT IN (SELECT max(rowid) FROM {table.Name} GROUP BY {table.Columns[0]})");
            Run(connection, "REINDEX");
        }
        List<string> after = Column(connection, "PRAGMA integrity_check");
        if (after is not ["ok"])
            throw new SqliteException($"database check failed after rebuilding the indexes: {after[0]}", SqliteCorrupt);
        Log.Warning($"database {path}: damaged indexes were rebuilt ({problems.Count} problem(s), first: {problems[0]}); every value is kept");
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

    /// <summary>Creates missing tables (unless read-only or a table is foreign) and returns why a table is not ours, or
    /// null; <paramref name="foreignTables"/> are read as they stand.</summary>
    private static string? CheckLayout(SqliteConnection connection, bool readOnly, out HashSet<StoreTable> foreignTables)
    {
        foreignTables = new();
        string? foreign = null;
        var missing = new List<StoreTable>();
        foreach (var table in StoreTable.All)
        {
            string? kind = Convert.ToString(Scalar(connection, $"SELECT type FROM sqlite_master WHERE name = '{table.Name}' COLLATE NOCASE"));
            if (string.IsNullOrEmpty(kind))
            {
                missing.Add(table);
                continue;
            }
            string? problem = kind != "table" ? $"{table.Name} is a {kind}" : ColumnProblem(connection, table);
            if (problem is null) continue;
            foreignTables.Add(table);
            foreign ??= problem;
        }
        if (missing.Count > 0 && !readOnly && foreign is null)
        {
            using var tx = connection.BeginTransaction();
            foreach (var table in missing) Run(connection, table.CreateSql, tx);
            if (Convert.ToInt64(Scalar(connection, "PRAGMA user_version", tx)) == 0) Run(connection, $"PRAGMA user_version={SchemaVersion}", tx);
            tx.Commit();
        }
        return foreign;
    }

    private static string? ColumnProblem(SqliteConnection connection, StoreTable table)
    {
        var names = new List<string>();
        var keys = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = $"PRAGMA table_info({table.Name})";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                names.Add(reader.GetString(1));
                if (reader.GetInt64(5) != 0) keys.Add(reader.GetString(1));
            }
        }
        if (!names.SequenceEqual(table.Columns, StringComparer.OrdinalIgnoreCase))
            return $"{table.Name} has the columns ({string.Join(", ", names)}) instead of ({string.Join(", ", table.Columns)})";
        if (keys.Count != 1 || !keys[0].Equals(table.Columns[0], StringComparison.OrdinalIgnoreCase))
            return $"{table.Name} has no primary key on {table.Columns[0]}";
        if (Convert.ToString(Scalar(connection, $"SELECT sql FROM sqlite_master WHERE name = '{table.Name}' COLLATE NOCASE")) is { } sql &&
            sql.Contains("WITHOUT ROWID", StringComparison.OrdinalIgnoreCase))
            return $"{table.Name} is a table without row ids";
        return null;
    }

    private static Dictionary<StoreTable, Dictionary<string, StoredRow>> LoadRows(SqliteConnection connection, HashSet<StoreTable> foreignTables)
    {
        var rows = EmptyRows();
        foreach (var table in StoreTable.All)
            if (TryLoad(connection, table, asIs: foreignTables.Contains(table)) is { } loaded) rows[table] = loaded;
        return rows;
    }

    // Rows come from the table itself, never through an index that may be damaged, later rows winning over earlier
    // ones of the same key. A foreign table (a view, one without its key) is read as it stands, if it can be.
    private static Dictionary<string, StoredRow>? TryLoad(SqliteConnection connection, StoreTable table, bool asIs)
    {
        var rows = new Dictionary<string, StoredRow>(StringComparer.Ordinal);
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = table.SelectAllSql + (asIs ? "" : " NOT INDEXED ORDER BY rowid");
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                if (reader.IsDBNull(0)) continue;
                var values = new object?[reader.FieldCount - 1];
                for (int i = 0; i < values.Length; i++) values[i] = reader.IsDBNull(i + 1) ? null : reader.GetValue(i + 1);
                object key = reader.GetValue(0);
                if (key is not (string or byte[])) key = Convert.ToString(key, System.Globalization.CultureInfo.InvariantCulture) ?? "";
                rows[StoreTable.Id(key)] = new StoredRow(key, values);
            }
            return rows;
        }
        catch (SqliteException) when (asIs)
        {
            return null; // not readable in our layout: nothing to keep
        }
        catch (SqliteException e) when (e.Message.Contains("no such table", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
    }

    private static int Carry(Opened fresh, Dictionary<StoreTable, Dictionary<string, StoredRow>> readable)
    {
        int kept = 0;
        using var tx = fresh.Connection.BeginTransaction();
        foreach (var (table, rows) in readable)
        {
            foreach (var (id, row) in rows)
            {
                using var command = fresh.Connection.CreateCommand();
                command.Transaction = tx;
                command.CommandText = table.UpsertSql;
                command.Parameters.AddWithValue("?1", row.Key);
                for (int i = 0; i < table.Columns.Count - 1; i++) command.Parameters.AddWithValue("?" + (i + 2), row[i] ?? DBNull.Value);
                try
                {
                    command.ExecuteNonQuery();
                    fresh.Rows[table][id] = row;
                    kept++;
                }
                catch (SqliteException)
                {
                    // A value the new table refuses (a null where one is required) stays in the file moved aside.
                }
            }
        }
        tx.Commit();
        return kept;
    }

    private static string MoveAside(string path)
    {
        string aside = BrokenFile.AsideName(path);
        File.Move(path, aside);
        // A leftover journal belongs to the damaged file; it must not be replayed into the new one.
        foreach (string suffix in new[] { "-journal", "-wal", "-shm" })
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        }
        return aside;
    }

    private static Dictionary<StoreTable, Dictionary<string, StoredRow>> EmptyRows() =>
        StoreTable.All.ToDictionary(t => t, _ => new Dictionary<string, StoredRow>(StringComparer.Ordinal));

    private static void Run(SqliteConnection connection, string sql, SqliteTransaction? tx = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = tx;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql, SqliteTransaction? tx = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = tx;
        return command.ExecuteScalar();
    }

    private static List<string> Column(SqliteConnection connection, string sql)
    {
        var values = new List<string>();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        while (reader.Read()) values.Add(Convert.ToString(reader.GetValue(0)) ?? "");
        return values;
    }

    /// <summary>Commits what still waits (trying for a short while) and closes the file. Values that could not be
    /// saved are named in one log line.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            if (!IsReadOnly && _pending.Count > 0)
            {
                var until = DateTime.UtcNow + CloseWait;
                string failure;
                while (!Drain(out failure) && DateTime.UtcNow < until) Thread.Sleep(20);
                if (_pending.Count > 0)
                    Log.Error($"storage: {_pending.Count} value(s) could not be saved before closing ({failure}): " +
                              string.Join(", ", _pending.Select(c => c.What)));
            }
            _disposed = true;
            _connection?.Dispose();
            _connection = null;
        }
    }
}
