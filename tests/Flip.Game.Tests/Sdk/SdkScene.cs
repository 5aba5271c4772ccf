using Flip.Engine;
using Flip.Game.Platform;
using Flip.Game.Scenes;
using Flip.Game.Sdk;
using Flip.Game.State;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Sdk;

/// <summary>A headless world with a main camera and the SDK root, on fresh simulated services and the given settings.
/// With <c>storage</c> the game's database lives in a temporary data folder.</summary>
public sealed class SdkScene : IDisposable
{
    private readonly TempFolder? _data;
    private readonly bool _showRank = MyGameConfig.ShowRank;

    public SdkScene(IDictionary<string, string?>? settings = null, bool storage = false, bool camera = true, bool showRank = false)
    {
        GamePlatform.Reset();
        Settings = GameSettings.FromValues(settings ?? new Dictionary<string, string?>());
        SdkSettings.Use(Settings);
        MyGameConfig.ShowRank = showRank;
        if (storage)
        {
            _data = new TempFolder();
            Storage = GameStorage.Open(_data.Path, Settings);
            GameStorage.Current = Storage;
        }
        Host = new HeadlessHost();
        if (camera) Camera = new GameObject("Main Camera").AddComponent<Camera>();
        Root = SdkRoot.Build(Host.World);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public GameSettings Settings { get; }
    public GameStorage? Storage { get; private set; }
    public string? DataPath => _data?.Path;
    public Camera? Camera { get; }
    public GameObject Root { get; }
    public Vorel Vorel => Vorel.Instance!;

    /// <summary>The live object of that name, shown or not.</summary>
    public GameObject? Find(string name) => Host.World.FindIncludingInactive(name);

    public int Count(string name) => Host.World.Objects.Count(o => o.name == name && !o.IsDestroyed);

    /// <summary>Closes the database and opens it again, as the next run would.</summary>
    public void ReopenStorage()
    {
        Storage!.Dispose();
        Storage = GameStorage.Open(_data!.Path, Settings);
        GameStorage.Current = Storage;
    }

    public void Dispose()
    {
        Host.Dispose();
        Storage?.Dispose();
        _data?.Dispose();
        SdkSettings.Use(null);
        GamePlatform.Reset();
        MyGameConfig.ShowRank = _showRank;
    }
}
