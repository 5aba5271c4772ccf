using Flip.Engine;
using Microsoft.Data.Sqlite;

namespace Flip.Game.State;

/// <summary>The three persistent stores in one SQLite database "flip.db" in the data folder.
/// Game code reaches them through <see cref="Current"/>.</summary>
public sealed class GameStorage : IDisposable
{
    /// <summary>File name of the database in the data folder.</summary>
    public const string DatabaseFileName = "flip.db";

    // SQLite result codes that mean the file is not a sound database (as opposed to, say, no permission).
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly StorageDatabase _db;

    private GameStorage(StorageDatabase db, Func<byte[]?> secureKey)
    {
        _db = db;
        Prefs = new Prefs(db);
        SecurePrefs = new SecurePrefs(db, secureKey);
        SaveStore = new SaveStore(db);
    }

    /// <summary>The storage the game reads and writes; null before start-up (keys then read as their defaults).</summary>
    public static GameStorage? Current { get; set; }

    /// <summary>Integer, float and text preferences.</summary>
    public Prefs Prefs { get; }

    /// <summary>Enciphered integer, boolean and text preferences.</summary>
    public SecurePrefs SecurePrefs { get; }

    /// <summary>Booleans, date-times and time spans.</summary>
    public SaveStore SaveStore { get; }

    /// <summary>The database file, or null when nothing is written to disk (in-memory storage).</summary>
    public string? DatabasePath => _db.Path;

    /// <summary>Opens "flip.db" in <paramref name="dataDir"/>, creating it if need be. A file that is not a sound
    /// database is moved aside (flip.db.broken-yyyyMMddTHHmmss) and a new one started. When no file can be used
    /// at all the game runs on in-memory storage and says so; this never throws.</summary>
    public static GameStorage Open(string dataDir, GameSettings settings)
    {
        string path = Path.GetFullPath(Path.Combine(dataDir, DatabaseFileName));
        Func<byte[]?> key = () => SecureKeySource.Load(settings, dataDir);
        try
        {
            Directory.CreateDirectory(dataDir);
            return new GameStorage(OpenOrReplace(path), key);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"database {path} could not be opened ({e.Message}); progress is kept in memory only and will not be saved");
            // The file stays as it is, so nothing on disk is overwritten by this run; secure values use a
            // throw-away key for the same reason.
            return OpenInMemory();
        }
    }

    /// <summary>Storage in memory only, for tests and tools: nothing touches the disk. The secure key is the
    /// "Storage:SecureKey" setting when <paramref name="settings"/> gives one, else random for this instance.</summary>
    public static GameStorage OpenInMemory(GameSettings? settings = null)
    {
        settings ??= GameSettings.FromValues(new Dictionary<string, string?>());
        return new GameStorage(StorageDatabase.OpenMemory(), () => SecureKeySource.Load(settings, dataDir: null));
    }

    private static StorageDatabase OpenOrReplace(string path)
    {
        try
        {
            return StorageDatabase.OpenFile(path);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            string aside = BrokenFile.AsideName(path);
            MoveAside(path, aside);
            Log.Warning($"database {path} is damaged ({e.Message}); moved it to {aside} and started a new one");
            return StorageDatabase.OpenFile(path);
        }
    }

    private static void MoveAside(string path, string aside)
    {
        File.Move(path, aside);
        // A leftover journal belongs to the damaged file; it must not be replayed into the new one.
        foreach (string suffix in new[] { "-journal", "-wal", "-shm" })
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        }
    }

    /// <summary>Closes the database; if this is <see cref="Current"/>, Current becomes null.</summary>
    public void Dispose()
    {
        if (ReferenceEquals(Current, this)) Current = null;
        SecurePrefs.Dispose();
        _db.Dispose();
    }
}
