using Flip.Engine;
using Flip.Game.Scenes;
using Flip.Game.State;

namespace Flip.Game;

/// <summary>How the game is started: where content and data live, settings from the command line, test seeds.</summary>
public sealed record StartupOptions(
    string ContentDir,
    string? DataDir = null,
    IDictionary<string, string?>? SettingOverrides = null,
    int? Seed = null,
    int? Level = null,
    bool Editor = false,
    string? LevelsFile = null,
    IReadOnlyList<KeyValuePair<string, string>>? Prefs = null,
    bool SdkTestPanel = false);

/// <summary>A started game: its settings and stores. Disposing closes the database and the log file.</summary>
public sealed class GameSession : IDisposable
{
    internal GameSession(GameSettings settings, GameStorage storage, string dataDir, string contentDir)
    {
        Settings = settings;
        Storage = storage;
        DataDir = dataDir;
        ContentDir = contentDir;
    }

    public GameSettings Settings { get; }
    public GameStorage Storage { get; }
    public string DataDir { get; }
    public string ContentDir { get; }

    public void Dispose()
    {
        if (GameStorage.Current == Storage) GameStorage.Current = null;
        Storage.Dispose();
        Log.CloseFile();
    }
}

public static class GameStartup
{
    /// <summary>Opens settings and stores, registers the game's scenes and loads the game scene.</summary>
    public static GameSession Start(World world, StartupOptions options)
    {
        var session = Prepare(options);
        world.MakeCurrent();
        RegisterScenes(world);
        world.LoadSceneNow(FlipScene.Name);
        return session;
    }

    /// <summary>Settings, stores and launch options without a scene (command-line tools use this).</summary>
    public static GameSession Prepare(StartupOptions options)
    {
        var dataDir = DataFolder.Resolve(options.DataDir);
        Log.OpenFile(Path.Combine(dataDir, "flip.log"));
        var settings = GameSettings.Load(options.ContentDir, dataDir, options.SettingOverrides);
        var storage = GameStorage.Open(dataDir, settings);
        GameStorage.Current = storage;
        MyGameConfig.Apply(settings);
        Sdk.SdkSettings.Use(settings);
        if (options.Seed is { } seed) Device.Random = new SeededRandom(seed);
        LaunchOptions.StartLevel = options.Level;
        LaunchOptions.Editor = options.Editor;
        LaunchOptions.SdkTestPanel = options.SdkTestPanel;
        LaunchOptions.Settings = settings;
        LaunchOptions.ContentDir = options.ContentDir;
        LaunchOptions.DataDir = dataDir;
        LaunchOptions.LevelsFile = options.LevelsFile;
        foreach (var (key, value) in options.Prefs ?? [])
        {
            // Keys of the key table take their declared type; any other key is stored as text.
            if (!SavedKeys.TryFind(key, out _))
            {
                if (string.IsNullOrWhiteSpace(key)) Log.Warning($"--pref {key}={value} ignored: empty key");
                else storage.Prefs.SetString(key, value);
            }
            else if (!SavedKeys.TryWriteText(key, value, out var message))
                Log.Warning($"--pref {key}={value} ignored: {message}");
        }
        return new GameSession(settings, storage, dataDir, options.ContentDir);
    }

    public static void RegisterScenes(World world) => FlipScene.Register(world);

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
