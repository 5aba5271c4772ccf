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

    public AdScene(IDictionary<string, string?>? settings = null)
    {
        AdPlatform.Reset();
        MyData.CanTouch = true;
        AdEvents.Raised += Record;
        _scene = new SdkScene(settings, storage: true);
        Ads.OnRewardVideoCompletedEvent += () => Completed++;
        Ads.OnRewardVideoClosedEvent += () => Closed++;
    }

    public HeadlessHost Host => _scene.Host;
    public GameObject Root => _scene.Root;
    public Flip.Game.Sdk.Ads Ads => _scene.Vorel.ads;
    public MyAdmobAds Admob => Ads.myAdmobAds;
    public MyUnityAds Unity => Ads.myUnityAds;

    public List<(AdEvent e, double at)> Events { get; } = new();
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

    public bool ShowsInterstitial => Find(AdScreens.InterstitialName) != null;
    public bool ShowsRewarded => Find(AdScreens.RewardedName) != null;

    public void Dispose()
    {
        AdEvents.Raised -= Record;
        _scene.Dispose();
        AdPlatform.Reset();
        MyData.CanTouch = true;
    }

    private void Record(AdEvent e) => Events.Add((e, Host.World.GameTime));
}
