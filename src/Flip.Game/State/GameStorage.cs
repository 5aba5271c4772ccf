using Flip.Engine;
using Microsoft.Data.Sqlite;

namespace Flip.Game.State;

/// <summary>The three persistent stores, and the table of each level's best rolls, in one SQLite database "flip.db"
/// in the data folder.
/// Game code reaches them through <see cref="Current"/>.</summary>
public sealed class GameStorage : IDisposable
{
    /// <summary>File name of the database in the data folder.</summary>
    public const string DatabaseFileName = "flip.db";

    private readonly StorageDatabase _db;

    private GameStorage(StorageDatabase db, Func<SecureKeySource.Found> secureKey)
    {
        _db = db;
        Prefs = new Prefs(db);
        SecurePrefs = new SecurePrefs(db, secureKey);
        SaveStore = new SaveStore(db);
        BestRolls = new BestRolls(db);
    }

    /// <summary>The storage the game reads and writes; null before start-up (keys then read as their defaults).</summary>
    public static GameStorage? Current { get; set; }

    /// <summary>Integer, float and text preferences.</summary>
    public Prefs Prefs { get; }

    /// <summary>Enciphered integer, boolean and text preferences.</summary>
    public SecurePrefs SecurePrefs { get; }

    /// <summary>Booleans, date-times and time spans.</summary>
    public SaveStore SaveStore { get; }

    /// <summary>The fewest rolls each level was passed in.</summary>
    public BestRolls BestRolls { get; }

    /// <summary>The database file, or null when nothing is written to disk (in-memory storage).</summary>
    public string? DatabasePath => _db.Path;

    /// <summary>True when the database could only be opened for reading: the stored values show, nothing is saved.</summary>
    public bool IsReadOnly => _db.IsReadOnly;

    /// <summary>Values changed in this run that are not yet committed to the file (another program holds it locked,
    /// the disk is full, or the file is read-only); they read back all the same.</summary>
    public int UnsavedCount => _db.PendingCount;

    /// <summary>Opens "flip.db" in <paramref name="dataDir"/>, creating it if need be. A file that is not a sound
    /// database, or whose tables are not ours, is moved aside (flip.db.broken-yyyyMMddTHHmmss) and a new one started;
    /// damaged indexes are rebuilt; a file that can only be read is opened read-only. When no file can be used at all
    /// the game runs on in-memory storage and says so; this never throws.</summary>
    public static GameStorage Open(string dataDir, GameSettings settings)
    {
        string path = Path.GetFullPath(Path.Combine(dataDir, DatabaseFileName));
        Func<SecureKeySource.Found> key = () => SecureKeySource.Load(settings, dataDir);
        try
        {
            DataFolder.Create(dataDir);
            return new GameStorage(StorageDatabase.OpenFile(path), key);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            string why = e is SqliteException { SqliteErrorCode: StorageDatabase.SqliteBusy or StorageDatabase.SqliteLocked }
                ? $"another program holds it locked for more than {StorageDatabase.StartupWait.TotalSeconds:0.#} s"
                : e.Message;
            Log.Error($"database {path} could not be opened ({why}); progress is kept in memory only and will not be saved");
            // The file stays as it is, so nothing on disk is overwritten by this run; secure values use a
            // throw-away key for the same reason.
            return OpenInMemory();
        }
    }

    /// <summary>Opens "flip.db" in <paramref name="dataDir"/> for reading only (for tools that run beside the game): nothing
    /// in the data folder is created or changed. Without a usable file the storage is in memory.</summary>
    public static GameStorage OpenReadOnly(string dataDir, GameSettings settings)
    {
        string path = Path.GetFullPath(Path.Combine(dataDir, DatabaseFileName));
        try
        {
            if (File.Exists(path)) return new GameStorage(StorageDatabase.OpenFileReadOnly(path), () => SecureKeySource.Load(settings, dataDir));
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"database {path} could not be read ({e.Message}); its values are not shown");
        }
        return OpenInMemory(settings);
    }

    /// <summary>Storage in memory only, for tests and tools: nothing touches the disk. The secure key is the
    /// "Storage:SecureKey" setting when <paramref name="settings"/> gives one, else random for this instance.</summary>
    public static GameStorage OpenInMemory(GameSettings? settings = null)
    {
        settings ??= GameSettings.FromValues(new Dictionary<string, string?>());
        return new GameStorage(StorageDatabase.OpenMemory(), () => SecureKeySource.Load(settings, dataDir: null));
    }

    /// <summary>Closes the database; if this is <see cref="Current"/>, Current becomes null.</summary>
    public void Dispose()
    {
        if (ReferenceEquals(Current, this)) Current = null;
        SecurePrefs.Dispose();
        _db.Dispose();
    }
}
