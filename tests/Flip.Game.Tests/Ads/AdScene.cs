using Flip.Engine;
using Flip.Game.Platform;
using Flip.Game.Scenes;
using Flip.Game.Sdk;
using Flip.Game.State;
using Flip.Game.Tests.Sdk;

namespace Flip.Game.Tests.Advertising;

/// <summary>The SDK root in a headless host on fresh simulated ad networks and a fresh data folder, recording every
/// ad event with the game time it came at and every completed rewarded video.</summary>
public sealed class AdScene : IDisposable
{
    private readonly SdkScene _scene;

    public AdScene(IDictionary<string, string?>? settings = null, bool web = false, string? dataPath = null, DateTime? startUtc = null)
    {
        AdPlatform.Reset();
        MyData.BoardReady = true;
        AdEvents.Raised += Record;
        _scene = new SdkScene(settings, storage: true, web: web, dataPath: dataPath, startUtc: startUtc);
        Ads.OnRewardVideoCompletedEvent += () => Completed++;
        Ads.OnRewardVideoClosedEvent += () => Closed++;
    }

    public HeadlessHost Host => _scene.Host;
    public SdkScene Scene => _scene;
    public GameObject Root => _scene.Root;
    public Flip.Game.Sdk.Ads Ads => _scene.Vorel.ads;
    public MyAdmobAds Admob => Ads.myAdmobAds;
    public MyUnityAds Unity => Ads.myUnityAds;

    public List<(AdEvent e, double at)> Events { get; } = new();

    /// <summary>The ad unit of every AdMob request, by format, with the game time it was made at.</summary>
    public List<(string kind, string unit, double at)> Units { get; } = new();

    public List<string> UnitsOf(string kind) => Units.Where(u => u.kind == kind).Select(u => u.unit).ToList();
    public int Completed { get; private set; }
    public int Closed { get; private set; }

    public double Now => Host.World.GameTime;

    /// <summary>Game times of the events of one kind, network and action.</summary>
    public List<double> Times(string kind, string network, string action) =>
        Events.Where(x => x.e == new AdEvent(kind, network, action)).Select(x => x.at).ToList();

    public int Count(string kind, string network, string action) => Times(kind, network, action).Count;

    public GameObject? Find(string name) => Host.World.Find(name);

    public void Run(double seconds) => Host.RunSeconds(seconds);

    public void RunUntil(Func<bool> condition, double maxSeconds, string what)
    {
        if (!Host.RunUntil(condition, maxSeconds)) throw new Xunit.Sdk.XunitException($"not within {maxSeconds} s: {what}");
    }

    public void UntilAdmobStarted() => RunUntil(() => Admob.hasInitAdmobAds, 5, "AdMob's start-up");

    /// <summary>Runs until AdMob has started and its first rewarded video has loaded.</summary>
    public void UntilRewardedReady() => RunUntil(() => Admob.HasRewardedAd(), 5, "a loaded rewarded video");

    /// <summary>Runs until AdMob's first interstitial has loaded (requested one interval less 30 s after start-up).</summary>
    public void UntilInterstitialReady() => RunUntil(() => Admob.HasInterstitialAd(), 100, "a loaded interstitial");

    /// <summary>Waits for a video, shows it for <paramref name="placement"/> and runs until it has earned its reward.</summary>
    public void WatchRewardedFor(GameData.AdPlacement placement)
    {
        UntilRewardedReady();
        int completed = Completed;
        GameData.RwdPlacement = placement;
        Ads.ShowRewardAd();
        RunUntil(() => Completed > completed, 7, "the reward");
    }

    public bool ShowsInterstitial => Find(AdScreens.InterstitialName) != null;
    public bool ShowsRewarded => Find(AdScreens.RewardedName) != null;

    public void Dispose()
    {
        AdEvents.Raised -= Record;
        _scene.Dispose();
        AdPlatform.Reset();
        MyData.BoardReady = true;
    }

    private void Record(AdEvent e)
    {
        if (_scene == null) return;
        Events.Add((e, Host.World.GameTime));
        if (e.Network != AdEvents.AdMob || e.Action != AdEvents.Request) return;
        string? unit = e.Kind switch
        {
            AdEvents.Rewarded => Admob.rewardedAd?.AdUnitId,
            AdEvents.Interstitial => Admob.interstitialAd?.AdUnitId,
            _ => Admob.bannerView?.AdUnitId,
        };
        Units.Add((e.Kind, unit ?? "", Host.World.GameTime));
    }
}
