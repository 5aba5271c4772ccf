using Flip.Engine;
using Flip.Game.Promo;
using Flip.Game.Scenes;
using Flip.Game.Sdk;
using Flip.Game.Tests.Sdk;
using Flip.Game.Tests.State;
using SkiaSharp;

namespace Flip.Game.Tests.Promo;

/// <summary>The SDK root with its promotion spots in a headless world, over a fresh data folder and real web
/// requests that complete on the frame after they were made; a local server answers them.</summary>
public sealed class PromoScene : IDisposable
{
    public const string Self = "com.flip.boxpuzzle";

    private readonly TempFolder _data = new();
    private readonly string _dataDir = LaunchOptions.DataDir;
    private readonly IWebClient _web = Device.Web;
    private readonly IPackageInfo _package = Device.Package;
    private readonly HttpWebClient _http = new();
    private readonly List<PromoEvent> _events = new();

    public PromoScene(IDictionary<string, string?>? settings = null, Action<string>? beforeStart = null)
    {
        LaunchOptions.DataDir = _data.Path;
        beforeStart?.Invoke(Cache);
        Device.Web = _http;
        Device.Package = new FixedPackageInfo(Self);
        var all = new Dictionary<string, string?> { [PromotionSettings.TimeoutKey] = "2" };
        foreach (var (k, v) in settings ?? new Dictionary<string, string?>()) all[k] = v;
        PromoEvents.Raised += _events.Add;
        Sdk = new SdkScene(all);
        Sdk.Host.WaitForWork = true;
    }

    public SdkScene Sdk { get; }
    public HeadlessHost Host => Sdk.Host;
    public MyAds Ads => Sdk.Vorel.myAds;
    public MyIconAd Icon => Sdk.Root.GetComponentInChildren<MyIconAd>(includeInactive: true)!;
    public MyVideoAd Video => Sdk.Root.GetComponentInChildren<MyVideoAd>(includeInactive: true)!;
    public PromoServer Server { get; } = new();
    public string Cache => Path.Combine(_data.Path, AdCacheNames.FolderName);
    public IReadOnlyList<PromoEvent> Events => _events;

    /// <summary>Steps frames (pausing a moment each, for work off the frame loop) until <paramref name="done"/> holds.</summary>
    public bool RunUntil(Func<bool> done, double realSeconds = 15)
    {
        var until = DateTime.UtcNow.AddSeconds(realSeconds);
        while (DateTime.UtcNow < until)
        {
            Host.Step();
            if (done()) return true;
            Thread.Sleep(1);
        }
        return done();
    }

    /// <summary>Until no list download or chain runs.</summary>
    public bool Settle(double realSeconds = 15)
    {
        Host.Step();
        return RunUntil(() => !Ads.IsBusy, realSeconds);
    }

    /// <summary>Serves the icon list and downloads it, as the remote configuration would, then waits for the chain.</summary>
    public void LoadIcons(string listText)
    {
        Server.Map("/icons.txt", listText);
        Ads.showIconAd = true;
        Ads.iconAdConfigURL = Server.Url("/icons.txt");
        Ads.DownloadIconAdConfigTxt();
        Assert.True(Settle(), "the icon chain did not end");
    }

    public void LoadVideos(string listText)
    {
        Server.Map("/videos.txt", listText);
        Ads.showVideoAd = true;
        Ads.videoAdConfigURL = Server.Url("/videos.txt");
        Ads.DownloadVideoAdConfigTxt();
        Assert.True(Settle(), "the video chain did not end");
    }

    /// <summary>Paths of asset downloads the server saw, in order (lists left out).</summary>
    public IReadOnlyList<string> AssetRequests => Server.Requests.Where(p => !p.EndsWith(".txt", StringComparison.Ordinal)).ToArray();

    public string[] CacheFiles() => Directory.Exists(Cache) ? Directory.GetFiles(Cache).Select(f => Path.GetFileName(f)).ToArray() : [];

    /// <summary>An icon line: name, app, priority, picture path on the server, store page.</summary>
    public string IconLine(string name, string app, string priority, string picture, string? store = null) =>
        string.Join('\t', "GP", name, app, priority, Server.Url(picture), store ?? $"https://store.example/{name}", "-");

    /// <summary>A video line: name, app, priority, video path, style, title.</summary>
    public string VideoLine(string name, string app, string priority, string video, string style, string title = "A title", string? store = null) =>
        string.Join('\t', "GP", name, app, priority, Server.Url(video), store ?? $"https://store.example/{name}", style, title, "-");

    public static string List(params string[] entries) => string.Join('\n', ["#\theader", .. entries]);

    /// <summary>A small PNG of one colour.</summary>
    public static byte[] Png(SKColor colour, int size = 16)
    {
        using var bitmap = new SKBitmap(size, size);
        bitmap.Erase(colour);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Serves a PNG of its own colour at each path.</summary>
    public void ServePictures(params string[] paths)
    {
        byte i = 0;
        foreach (var p in paths) Server.Map(p, Png(new SKColor((byte)(40 * ++i), 90, 200)));
    }

    public void Dispose()
    {
        PromoEvents.Raised -= _events.Add;
        Sdk.Dispose();
        Server.Dispose();
        _http.Dispose();
        Device.Web = _web;
        Device.Package = _package;
        LaunchOptions.DataDir = _dataDir;
        _data.Dispose();
    }
}
