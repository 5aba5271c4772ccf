using Flip.Engine;
using Flip.Game.Platform;
using Flip.Game.Scenes;
using Flip.Game.Sdk;
using Flip.Game.State;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Sdk;

/// <summary>A headless world with a main camera and the SDK root, on fresh simulated services and the given settings.
/// With <c>storage</c> the game's database lives in a temporary data folder (or in <c>dataPath</c>, kept afterwards,
/// so a second scene on it is the next start), and remote configuration and analytics keep their tables there. With
/// <c>web</c> requests go out for real (to the tests' own local servers).</summary>
public sealed class SdkScene : IDisposable
{
    private readonly TempFolder? _data;
    private readonly HttpWebClient? _web;
    private readonly bool _showRank = MyGameConfig.ShowRank;

    public SdkScene(IDictionary<string, string?>? settings = null, bool storage = false, bool camera = true, bool showRank = false,
        string? dataPath = null, bool web = false, DateTime? startUtc = null)
    {
        GamePlatform.Reset();
        Settings = GameSettings.FromValues(settings ?? new Dictionary<string, string?>());
        SdkSettings.Use(Settings);
        MyGameConfig.ShowRank = showRank;
        if (web) Device.Web = _web = new HttpWebClient();
        if (storage || dataPath != null)
        {
            if (dataPath == null) _data = new TempFolder();
            DataPath = dataPath ?? _data!.Path;
            Storage = GameStorage.Open(DataPath, Settings);
            GameStorage.Current = Storage;
            FirebasePlatform.Open(Storage.DatabasePath);
        }
        Host = new HeadlessHost(startUtc: startUtc);
        if (camera) Camera = new GameObject("Main Camera").AddComponent<Camera>();
        Root = SdkRoot.Build(Host.World);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public GameSettings Settings { get; }
    public GameStorage? Storage { get; private set; }
    public string? DataPath { get; }
    public Camera? Camera { get; }
    public GameObject Root { get; }
    public Vorel Vorel => Vorel.Instance!;

    /// <summary>Steps frames while real time passes (for answers of local servers) until the condition holds; false
    /// when it did not within <paramref name="seconds"/> of real time.</summary>
    public bool RunUntilAnswered(Func<bool> condition, double seconds = 10)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>The live object of that name, shown or not.</summary>
    public GameObject? Find(string name) => Host.World.FindIncludingInactive(name);

    public int Count(string name) => Host.World.Objects.Count(o => o.name == name && !o.IsDestroyed);

    /// <summary>Closes the database and opens it again, as the next run would.</summary>
    public void ReopenStorage()
    {
        FirebasePlatform.Close();
        Storage!.Dispose();
        Storage = GameStorage.Open(DataPath!, Settings);
        GameStorage.Current = Storage;
        FirebasePlatform.Open(Storage.DatabasePath);
    }

    public void Dispose()
    {
        Host.Dispose();
        FirebasePlatform.Close();
        if (GameStorage.Current == Storage) GameStorage.Current = null;
        Storage?.Dispose();
        if (_web != null)
        {
            Device.Web = new OfflineWebClient();
            _web.Dispose();
        }
        _data?.Dispose();
        SdkSettings.Use(null);
        GamePlatform.Reset();
        MyGameConfig.ShowRank = _showRank;
    }
}
