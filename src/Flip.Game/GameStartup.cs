using Flip.Engine;
using Flip.Game.Scenes;
using Flip.Game.State;

namespace Flip.Game;

/// <summary>How the game is started: where content and data live, settings from the command line, test seeds.
/// <see cref="Settings"/> are the settings already read (the window reads them before it opens); without them the
/// start reads them itself.</summary>
public sealed record StartupOptions(
    string ContentDir,
    string? DataDir = null,
    IDictionary<string, string?>? SettingOverrides = null,
    int? Seed = null,
    int? Level = null,
    bool Editor = false,
    string? LevelsFile = null,
    IReadOnlyList<KeyValuePair<string, string>>? Prefs = null,
    string? Language = null,
    string? Scene = null,
    bool SdkTestPanel = false,
    IReadOnlyList<KeyValuePair<string, string>>? Remote = null,
    bool ReadOnly = false,
    GameSettings? Settings = null);

/// <summary>A started game: its settings and stores. Disposing closes the database, the log file and lets go of
/// the data folder.</summary>
public sealed class GameSession : IDisposable
{
    private readonly DataFolderLock? _lock;

    internal GameSession(GameSettings settings, GameStorage storage, string dataDir, string contentDir, DataFolderLock? folderLock)
    {
        Settings = settings;
        Storage = storage;
        DataDir = dataDir;
        ContentDir = contentDir;
        _lock = folderLock;
    }

    public GameSettings Settings { get; }
    public GameStorage Storage { get; }
    public string DataDir { get; }
    public string ContentDir { get; }

    private GameStorage? _goldStorage;

    /// <summary>The gold game's own database in the "gold" folder of the data folder, opened on first use: both games
    /// keep "UIShowLevelCount" and "soundVolume", and playing one must not move the other.</summary>
    public GameStorage GoldStorage => _goldStorage ??= GameStorage.Open(Path.Combine(DataDir, GoldScene.DataFolderName), Settings);

    /// <summary>The stores a scene reads and writes.</summary>
    public GameStorage StorageFor(string? scene) => scene == GoldScene.Name ? GoldStorage : Storage;

    public void Dispose()
    {
        Platform.FirebasePlatform.Close();
        if (GameStorage.Current == Storage || (_goldStorage != null && GameStorage.Current == _goldStorage)) GameStorage.Current = null;
        _goldStorage?.Dispose();
        Storage.Dispose();
        Log.CloseFile();
        _lock?.Dispose();
    }
}

public static class GameStartup
{
    /// <summary>Opens settings and stores, registers the game's scenes and loads the game scene.</summary>
    public static GameSession Start(World world, StartupOptions options)
    {
        var session = Prepare(options);
        // Remote configuration and analytics keep their tables in the game's database.
        Platform.FirebasePlatform.Open(session.Storage.DatabasePath);
        foreach (var (key, value) in options.Remote ?? [])
        {
            if (string.IsNullOrWhiteSpace(key)) Log.Warning($"--remote {key}={value} ignored: empty key");
            else Platform.FirebasePlatform.RemoteConfig.SetActivatedValue(key.Trim(), value);
        }
        world.MakeCurrent();
        RegisterScenes(world, session);
        world.LoadSceneNow(options.Scene ?? FlipScene.Name);
        return session;
    }

    /// <summary>Takes the data folder for this process (resolved as <see cref="DataFolder.Resolve"/> does); throws
    /// <see cref="GameStartupException"/> when another process has it. Several takers in one process share it.</summary>
    public static DataFolderLock TakeDataFolder(string? dataDir)
    {
        string folder = DataFolder.Resolve(dataDir);
        return DataFolderLock.TryTake(folder) ?? throw new GameStartupException(DataFolderLock.InUseMessage(folder));
    }

    /// <summary>Throws <see cref="GameStartupException"/> when a level file given on the command line cannot be read
    /// (missing, not a regular file, larger than the level text limit).</summary>
    public static void CheckLevelsFile(string? file, GameSettings? settings)
    {
        if (file is null) return;
        if (!Levels.LevelTextFile.TryRead(file, Levels.LevelTextFile.MaxBytes(settings), out _, out string problem))
            throw new GameStartupException($"flip: cannot read level text {file}: it {problem}");
    }

    /// <summary>Settings, stores and launch options without a scene (command-line tools use this). Unless
    /// <see cref="StartupOptions.ReadOnly"/>, the data folder is taken for this process; throws
    /// <see cref="GameStartupException"/> when another process has it or the level file cannot be read.</summary>
    public static GameSession Prepare(StartupOptions options)
    {
        var dataDir = DataFolder.Resolve(options.DataDir);
        DataFolderLock? folderLock = options.ReadOnly ? null : TakeDataFolder(dataDir);
        try
        {
            return Prepare(options, dataDir, folderLock);
        }
        catch
        {
            folderLock?.Dispose();
            throw;
        }
    }

    private static GameSession Prepare(StartupOptions options, string dataDir, DataFolderLock? folderLock)
    {
        Log.OpenFile(Path.Combine(dataDir, "flip.log"));
        if (!options.ReadOnly) DataFolder.SetAsideStrays(dataDir);
        var settings = options.Settings ?? GameSettings.Load(options.ContentDir, dataDir, options.SettingOverrides);
        CheckLevelsFile(options.LevelsFile, settings);
        var storage = options.ReadOnly ? GameStorage.OpenReadOnly(dataDir, settings) : GameStorage.Open(dataDir, settings);
        GameStorage.Current = storage;
        // The secure key is loaded and the flag read every second is opened while the game starts (off the frame loop
        // in the window), not at its first read a second into play.
        SavedKeys.VideoRemovedAds.Get(storage);
        MyGameConfig.Apply(settings);
        Sdk.SdkSettings.Use(settings);
        Sdk.SdkSettings.CheckAll();
        _ = Levels.LevelTextFile.MaxBytes(settings);
        if (options.Seed is { } seed) Device.Random = new SeededRandom(seed);
        LaunchOptions.StartLevel = options.Level;
        LaunchOptions.Editor = options.Editor;
        LaunchOptions.SdkTestPanel = options.SdkTestPanel;
        LaunchOptions.Settings = settings;
        LaunchOptions.ContentDir = options.ContentDir;
        LaunchOptions.DataDir = dataDir;
        LaunchOptions.LevelsFile = options.LevelsFile;
        Localization.LanguageChoice.Override = options.Language;
        var table = Localization.LocalizationManager.PathIn(options.ContentDir);
        Resources.RegisterText(Localization.LocalizationManager.ResourceName, () => File.ReadAllText(table));
        var session = new GameSession(settings, storage, dataDir, options.ContentDir, folderLock);
        // Values given on the command line go to the stores of the scene that starts.
        GameStorage.Current = session.StorageFor(options.Scene);
        foreach (var (key, value) in options.Prefs ?? [])
        {
            // Keys of the key table take their declared type; any other key is stored as text.
            if (!SavedKeys.CheckAssignment(key, value, out var problem))
                Log.Warning($"--pref {key}={value} ignored: {problem}");
            else if (!SavedKeys.TryFind(key, out _))
                GameStorage.Current.Prefs.SetString(key, value);
            else if (!SavedKeys.TryWriteText(key, value, out var message))
                Log.Warning($"--pref {key}={value}: {message}");
        }
        return session;
    }

    /// <summary>Each scene works on its own stores: loading it makes them the current ones.</summary>
    public static void RegisterScenes(World world, GameSession session)
    {
        world.RegisterScene(FlipScene.Name, w =>
        {
            GameStorage.Current = session.Storage;
            FlipScene.Build(w);
        });
        world.RegisterScene(GoldScene.Name, w =>
        {
            GameStorage.Current = session.GoldStorage;
            GoldScene.Build(w);
        });
    }

    /// <summary>The installed content folder: beside the program, or the repository's while developing.</summary>
    public static string FindContentDir()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "settings.json"))) return candidate;
        }
        return beside;
    }
}
