/*
 * Keeps leaderboard scores and achievement progress in SQLite for a simulated game service. The
 * public methods only supply SQL, parameters or a reader callback; Write and Read run them, taking
 * a connection from Open and handing it back through Release. With a file path each call opens and
 * disposes its own connection, while without one all calls share a single in-memory connection
 * until Dispose. Open also creates the tables on first use, so callers need no set-up step.
 * Failures surface only as a log line plus false or a short or empty list.
 */
using Flip.Engine;
using Flip.Game.State;
using Microsoft.Data.Sqlite;

namespace Flip.Game.Sdk;

/// <summary>What the simulated game services keep between runs: reported scores and achievement progress, in two
/// tables of their own in the game's database file. Every write is its own committed transaction; a failure or a
/// damaged row is logged and skipped, never thrown.</summary>
public sealed class GameServicesStore : IDisposable
{
    /// <summary>
    /// Runs once per store object, often against a file that already has these tables, hence IF NOT
    /// EXISTS; an existing table is not altered. SQLite column types are only preferences, so an
    /// INTEGER column can still hold text, which is why the queries below test typeof.
    /// </summary>
    private static readonly string[] Schema =
    [
        "CREATE TABLE IF NOT EXISTS leaderboard_scores (id INTEGER PRIMARY KEY AUTOINCREMENT, board TEXT NOT NULL, player TEXT NOT NULL, score INTEGER NOT NULL, reported_at TEXT NOT NULL)",
        "CREATE INDEX IF NOT EXISTS leaderboard_scores_board ON leaderboard_scores (board, score)",
        "CREATE TABLE IF NOT EXISTS achievement_progress (id TEXT PRIMARY KEY NOT NULL, progress INTEGER NOT NULL, updated_at TEXT NOT NULL)",
    ];

    private readonly string? _path;
    // Without a file the tables live in one private in-memory database, which lasts as long as its connection.
    private readonly SqliteConnection? _memory;
    /// <summary>
    /// Set only after the schema transaction commits, so a failed first attempt is repeated by the
    /// next call.
    /// </summary>
    private bool _schemaReady;

    /// <summary>Uses the database file at <paramref name="databasePath"/>; null keeps everything in memory for this object's life.</summary>
    public GameServicesStore(string? databasePath)
    {
        _path = databasePath;
        if (_path == null) _memory = new SqliteConnection("Data Source=:memory:;Pooling=False");
    }

    /// <summary>
    /// Adds a row per call, so one player can appear on a board several times. True means the row
    /// is committed.
    /// </summary>
    public bool AddScore(string board, string player, long score, DateTime reportedAtUtc) =>
        Write($"the score {score} for {board}",
            "INSERT INTO leaderboard_scores (board, player, score, reported_at) VALUES ($board, $player, $score, $at)",
            ("$board", board), ("$player", player), ("$score", score), ("$at", IsoDateTime.Format(reportedAtUtc)));

    /// <summary>Keeps the highest progress reported for the achievement.</summary>
    public bool SetProgress(string achievementId, int progress, DateTime updatedAtUtc) =>
        Write($"the progress of {achievementId}",
            "INSERT INTO achievement_progress (id, progress, updated_at) VALUES ($id, $progress, $at) " +
            "ON CONFLICT (id) DO UPDATE SET " +
            "progress = CASE WHEN typeof(progress) = 'integer' AND progress > excluded.progress THEN progress ELSE excluded.progress END, " +
            "updated_at = excluded.updated_at",
            ("$id", achievementId), ("$progress", progress), ("$at", IsoDateTime.Format(updatedAtUtc)));

    /// <summary>The best <paramref name="count"/> scores of a board, highest first (the earlier report first on a tie).</summary>
    public IReadOnlyList<LeaderboardEntry> TopScores(string board, int count)
    {
        // The callback fills this list, so a read that fails midway still returns the rows
        // gathered before the failure.
        var entries = new List<LeaderboardEntry>();
        // SQLite treats a negative LIMIT as no limit, so -1 would otherwise return the whole
        // board.
        if (count <= 0) return entries;
        Read("the leaderboard " + board, connection =>
        {
            using (var command = connection.CreateCommand())
            {
                // Damaged rows are filtered before LIMIT and so take up no places. With scores 50
                // (id 3), 50 (id 7) and 80 (id 9), a count of 2 gives ids 9 and 3.
                command.CommandText = "SELECT player, score, reported_at FROM leaderboard_scores " +
                    "WHERE board = $board AND typeof(score) = 'integer' AND typeof(player) = 'text' " +
                    "ORDER BY score DESC, id ASC LIMIT $count";
                command.Parameters.AddWithValue("$board", board);
                command.Parameters.AddWithValue("$count", count);
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    // The time is not part of the filter: an unreadable one costs only the time,
                    // and the score is still listed.
                    DateTime? at = IsoDateTime.TryParse(reader.GetValue(2) as string, out var t) ? t : null;
                    entries.Add(new LeaderboardEntry(reader.GetString(0), reader.GetInt64(1), at));
                }
            }
            // This condition must stay the exact opposite of the query's filter, or the warning
            // miscounts. typeof gives 'null' for NULL, so such rows are counted too.
            ReportDamaged(connection, "leaderboard_scores",
                "board = $board AND NOT (typeof(score) = 'integer' AND typeof(player) = 'text')", ("$board", board));
        });
        return entries;
    }

    /// <summary>Every achievement with reported progress, by id.</summary>
    public IReadOnlyList<AchievementEntry> Achievements()
    {
        var entries = new List<AchievementEntry>();
        Read("the achievements", connection =>
        {
            using (var command = connection.CreateCommand())
            {
                command.CommandText = "SELECT id, progress FROM achievement_progress " +
                    "WHERE typeof(id) = 'text' AND typeof(progress) = 'integer' ORDER BY id";
                using var reader = command.ExecuteReader();
                // Clamping comes before the cast, so a stored 250 reads as 100 and a huge 64-bit
                // value cannot wrap around.
                while (reader.Read())
                    entries.Add(new AchievementEntry(reader.GetString(0), (int)Math.Clamp(reader.GetInt64(1), 0, 100)));
            }
            ReportDamaged(connection, "achievement_progress", "NOT (typeof(id) = 'text' AND typeof(progress) = 'integer')");
        });
        return entries;
    }

    /// <summary>
    /// Table and condition go into the SQL text itself, so pass only fixed text from this class and
    /// bind values as parameters.
    /// </summary>
    private static void ReportDamaged(SqliteConnection connection, string table, string where, params (string Name, object Value)[] parameters)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT count(*) FROM {table} WHERE {where}";
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        long damaged = Convert.ToInt64(command.ExecuteScalar() ?? 0L);
        if (damaged > 0) Log.Warning($"game services: skipped {damaged} unreadable row(s) in {table}");
    }

    private bool Write(string what, string sql, params (string Name, object Value)[] parameters)
    {
        try
        {
            var connection = Open();
            try
            {
                // Leaving this block before Commit disposes the transaction, which rolls the write
                // back.
                using var tx = connection.BeginTransaction();
                using var command = connection.CreateCommand();
                command.Transaction = tx;
                command.CommandText = sql;
                foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
                command.ExecuteNonQuery();
                tx.Commit();
                return true;
            }
            finally { Release(connection); }
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"game services: {what} was not saved: {e.Message}");
            return false;
        }
    }

    private void Read(string what, Action<SqliteConnection> read)
    {
        try
        {
            var connection = Open();
            try { read(connection); }
            finally { Release(connection); }
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"game services: {what} could not be read: {e.Message}");
        }
    }

    // The game's own stores hold their connection to the same file; a short busy wait covers their writes.
    private SqliteConnection Open()
    {
        var connection = _memory ?? new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());
        try
        {
            // The in-memory connection is already open after the first call; a file connection is
            // new each time.
            if (connection.State != System.Data.ConnectionState.Open) connection.Open();
            if (_schemaReady) return connection;
            // One transaction makes the tables and the index appear together or not at all.
            using var tx = connection.BeginTransaction();
            foreach (string sql in Schema)
            {
                using var command = connection.CreateCommand();
                command.Transaction = tx;
                command.CommandText = sql;
                command.ExecuteNonQuery();
            }
            tx.Commit();
            _schemaReady = true;
            return connection;
        }
        catch
        {
            // The caller never receives this connection, so its own finally cannot release it.
            Release(connection);
            throw;
        }
    }

    private void Release(SqliteConnection connection)
    {
        // Closing the in-memory connection would erase its data, so only file connections end
        // here.
        if (!ReferenceEquals(connection, _memory)) connection.Dispose();
    }

    public void Dispose() => _memory?.Dispose();
}
