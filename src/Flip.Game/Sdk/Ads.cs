using System.Collections;
using Flip.Engine;
using Flip.Game.State;

namespace Flip.Game.Sdk;

/// <summary>The one place the game asks for ads. It hides AdMob (<see cref="MyAdmobAds"/>: banner, interstitials,
/// rewarded videos) and the second network (<see cref="MyUnityAds"/>: interstitials and rewarded videos when AdMob
/// has none) behind one set of calls, paces interstitials by the interval "adsRate" and announces each earned
/// rewarded video through <see cref="OnRewardVideoCompletedEvent"/>. Wall-clock times come from the device clock;
/// waits run on game time.</summary>
public class Ads : Component
{
    public const int DefaultAdsRateStart = 120;

    /// <summary>Interstitials are blocked this long after a completed rewarded video.</summary>
    public const float AfterRewardBlockSeconds = 30f;

    /// <summary>The re-request comes this long before the next interstitial is allowed, so a fresh one is loaded.</summary>
    public const int RequestAheadSeconds = 30;

    /// <summary>An absence at least this long asks for fresh ads on return.</summary>
    public static readonly TimeSpan StaleAdsAbsence = TimeSpan.FromHours(1.0);

    private MyAdmobAds? _myAdmobAds;
    private MyUnityAds? _myUnityAds;
    private MyFirebase? _myFirebase;

    /// <summary>Starting interstitial interval in seconds; the default of the saved interval.</summary>
    public int adsRateStart = DefaultAdsRateStart;
    public int adsRateMax = 300;
    public int adsRateMin = 60;

    /// <summary>Ad-free minutes of the three removal tiers.</summary>
    public int noAdsTimeA = 5;
    public int noAdsTimeB = 10;
    public int noAdsTimeC = 15;

    /// <summary>Interval decrease, in seconds, when a rewarded video is skipped.</summary>
    public int skipRwdAdValue = 15;

    /// <summary>Interval increase, in seconds, when a rewarded video is completed.</summary>
    public int completeRwdAdValue = 60;

    /// <summary>Reward multiplier from remote configuration; nothing reads it.</summary>
    public int rwdMulti = 2;

    /// <summary>AdMob requests walk the three price layers.</summary>
    public bool usePriceLayer = true;

    /// <summary>The banner should be visible; a banner that loads while this is false is hidden at once.</summary>
    public bool bannerNeedShow = true;

    /// <summary>Interstitials are allowed (false for 30 s after a completed rewarded video).</summary>
    public bool interstitialAdNeedShow = true;

    /// <summary>An interstitial re-request fell due while ads were removed; the removal's end makes it.</summary>
    public bool interstitialAdNeedRequest = false;

    /// <summary>When the last interstitial was handed to a network, or when the facade started.</summary>
    public DateTime AdsDate1 = DateTime.MinValue;

    /// <summary>When the pacing rule last got as far as comparing times; nothing reads it.</summary>
    public DateTime AdsData2 = DateTime.MinValue;

    /// <summary>False from the start of a rewarded video until it earns its reward.</summary>
    public bool shouldGetReward = false;

    public bool hasInitServices = false;

    private Func<int>? _rateDefault;
    private Routine? _interstitialWait;

    /// <summary>Raised when a rewarded video has earned its reward. The game grants the reward stored in
    /// <c>GameData.RwdPlacement</c>.</summary>
    public event Action? OnRewardVideoCompletedEvent;

    /// <summary>Raised when an AdMob rewarded video is closed, earned or not.</summary>
    public event Action? OnRewardVideoClosedEvent;

    public MyAdmobAds myAdmobAds => Find(ref _myAdmobAds);

    public MyUnityAds myUnityAds => Find(ref _myUnityAds);

    public MyFirebase myFirebase => Find(ref _myFirebase);

    /// <summary>The wall-clock time the pacing and the focus handling use.</summary>
    private static DateTime Now => Device.Clock.Now;

    protected override void Awake()
    {
        // Only the live root's facade gives the saved interval its default; a second root is on its way out.
        var root = GetComponent<Vorel>();
        if (root != null && root != Vorel.Instance) return;
        _rateDefault = () => adsRateStart;
        SavedKeys.AdsRateDefault = _rateDefault;
    }

    protected override void Start()
    {
        InitServices();
        AdsDate1 = Now;
        OnRewardVideoCompletedEvent += OnRewardVideoCompleted;
    }

    protected override void OnDestroy()
    {
        OnRewardVideoCompletedEvent -= OnRewardVideoCompleted;
        if (_rateDefault != null && SavedKeys.AdsRateDefault == _rateDefault)
            SavedKeys.AdsRateDefault = static () => DefaultAdsRateStart;
    }

    /// <summary>Starts AdMob and the remote configuration, once. The second network starts when it is first asked to load.</summary>
    public void InitServices()
    {
        if (hasInitServices) return;
        myAdmobAds?.InitializeAds();
        StartRemoteConfig();
        hasInitServices = true;
    }

    /// <summary>The permanent ad-free flag "AdsRemoved".</summary>
    public bool HasAdsRemoved() => SavedKeys.AdsRemoved.Get();

    /// <summary>The current interstitial interval in seconds, read afresh from "adsRate".</summary>
    public int AdsRate() => SavedKeys.adsRate.Get();

    // ---- banner -----------------------------------------------------------------------------------

    /// <summary>Makes the banner visible, requesting one if there is none; nothing while ads are removed.</summary>
    public void ShowBannerAd()
    {
        if (HasVideoRemovedAds() || HasAdsRemoved()) return;
        bannerNeedShow = true;
        myAdmobAds?.ShowBannerAd();
    }

    public void HideBannerAd()
    {
        bannerNeedShow = false;
        var admob = myAdmobAds;
        if (admob != null && admob.hasInitAdmobAds && admob.bannerView != null) admob.HideBannerAd();
    }

    // ---- interstitials ----------------------------------------------------------------------------

    /// <summary>Asks AdMob for an interstitial unless "AdsRemoved" is set.</summary>
    public void RequestInterstitialAd()
    {
        if (HasAdsRemoved()) return;
        myAdmobAds?.RequestInterstitialAd();
    }

    /// <summary>Starts <see cref="WaitRequestInterstitialAd"/> on <paramref name="host"/> in place of a wait already
    /// running: one re-request is pending at a time, timed from the latest interstitial.</summary>
    public void StartWaitRequestInterstitialAd(Component host)
    {
        if (_interstitialWait is { IsRunning: true } running) running.Host.StopCoroutine(running);
        _interstitialWait = host.isActiveAndEnabled ? host.StartCoroutine(WaitRequestInterstitialAd()) : null;
    }

    /// <summary>Waits the interval less 30 s, then requests an interstitial; while ads are removed the request is
    /// left pending in <see cref="interstitialAdNeedRequest"/>. The adapters start it (through
    /// <see cref="StartWaitRequestInterstitialAd"/>) after AdMob's start-up and after each interstitial.</summary>
    public IEnumerator WaitRequestInterstitialAd()
    {
        float wait = AdsRate() - RequestAheadSeconds;
        if (wait > 0) yield return new WaitForSeconds(wait);
        else yield return null;
        interstitialAdNeedRequest = true;
        if (HasVideoRemovedAds()) yield break;
        RequestInterstitialAd();
        interstitialAdNeedRequest = false;
    }

    /// <summary>The pacing rule: not while ads are removed or blocked after a reward, only with an interstitial
    /// loaded somewhere, and only once the interval has passed since the last one.</summary>
    public bool CanShowInterstitialAd()
    {
        if (HasVideoRemovedAds()) return false;
        if (HasAdsRemoved()) return false;
        if (!interstitialAdNeedShow) return false;
        if (!AdMobHasInterstitial() && !UnityHasInterstitial()) return false;
        var now = Now;
        AdsData2 = now;
        return (now - AdsDate1).TotalSeconds >= AdsRate();
    }

    /// <summary>Called at every natural break; shows an interstitial only when the pacing rule allows one.</summary>
    public void ShowInterstitialAd()
    {
        if (!CanShowInterstitialAd()) return;
        if (AdMobHasInterstitial()) myAdmobAds.ShowInterstitialAd();
        else if (UnityHasInterstitial()) myUnityAds.ShowInterstitialAd();
        else return;
        AdsDate1 = Now;
    }

    // ---- rewarded videos --------------------------------------------------------------------------

    public void RequestRewardAd() => myAdmobAds?.RequestAndLoadRewardAd();

    /// <summary>A rewarded video is ready on either network. Test it before <see cref="ShowRewardAd"/>.</summary>
    public bool HasRewardAd() => AdMobHasRewarded() || UnityHasRewarded();

    /// <summary>Shows a rewarded video, AdMob's first; nothing when neither network has one.</summary>
    public void ShowRewardAd()
    {
        shouldGetReward = false;
        if (AdMobHasRewarded()) myAdmobAds.ShowRewardedAd();
        else if (UnityHasRewarded()) myUnityAds.ShowRewardAd();
    }

    /// <summary>Shows the video-not-ready notice for one second on the SDK canvas.</summary>
    public void ShowVideoNotReadyUI()
    {
        var tips = GetComponent<MyTips>();
        if (tips != null) tips.ShowVideoNotReadyTips();
        else Log.Warning($"ads: no tips on the SDK root to show \"{TipsPanels.VideoNotReady}\" with");
    }

    /// <summary>The facade's own listener on <see cref="OnRewardVideoCompletedEvent"/>: blocks interstitials for 30 s
    /// and lengthens the interval up to <see cref="adsRateMax"/>.</summary>
    public void OnRewardVideoCompleted()
    {
        interstitialAdNeedShow = false;
        StartCoroutine(MyTools.DelayToDo(() => interstitialAdNeedShow = true, AfterRewardBlockSeconds));
        shouldGetReward = true;
        // Summed wide: a hand-edited huge interval must not wrap round to a negative one.
        long sum = (long)AdsRate() + completeRwdAdValue;
        SavedKeys.adsRate.Set(sum < adsRateMax ? (int)sum : adsRateMax);
    }

    /// <summary>A rewarded video closed before its reward: shortens the interval down to <see cref="adsRateMin"/>.</summary>
    public void OnRewardVideoSkipped()
    {
        long difference = (long)AdsRate() - skipRwdAdValue;
        SavedKeys.adsRate.Set(difference > adsRateMin ? (int)difference : adsRateMin);
    }

    /// <summary>Raises <see cref="OnRewardVideoCompletedEvent"/> (the adapters report an earned reward here).</summary>
    public void RaiseRewardVideoCompleted() => Raise(OnRewardVideoCompletedEvent, nameof(OnRewardVideoCompletedEvent));

    /// <summary>Raises <see cref="OnRewardVideoClosedEvent"/>.</summary>
    public void RaiseRewardVideoClosed() => Raise(OnRewardVideoClosedEvent, nameof(OnRewardVideoClosedEvent));

    // ---- focus ------------------------------------------------------------------------------------

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            SavedKeys.LoseFocusTime.Set(Now);
            return;
        }
        if (!SavedKeys.LoseFocusTime.Exists()) return;
        if (Now - SavedKeys.LoseFocusTime.Get() < StaleAdsAbsence) return;
        // Ads loaded an hour or more ago may have expired: ask for fresh ones.
        RequestInterstitialAd();
        myAdmobAds?.RequestAndLoadRewardAd();
    }

    // ---- helpers ----------------------------------------------------------------------------------

    // The timed ad removal's flag.
    private bool HasVideoRemovedAds() =>
        GetComponent<MyRemoveAds>() is { } removal ? removal.HasVideoRemovedAds() : SavedKeys.VideoRemovedAds.Get();

    private void StartRemoteConfig() => myFirebase?.InitFirebase();

    private bool AdMobHasInterstitial() => myAdmobAds is { } a && a.HasInterstitialAd();

    // A placement of the second network stays flagged loaded after it was shown; it is not offered again.
    private bool UnityHasInterstitial() => myUnityAds is { } u && u.HasInterstitialAdToShow();

    private bool AdMobHasRewarded() => myAdmobAds is { } a && a.HasRewardedAd();

    private bool UnityHasRewarded() => myUnityAds is { } u && u.HasRewardAdToShow();

    private static void Raise(Action? handlers, string name)
    {
        if (handlers == null) return;
        // One failing listener (the game, the timed removal) must not keep the others from their reward.
        foreach (Action handler in handlers.GetInvocationList())
        {
            try { handler(); }
            catch (Exception e) { Log.Error($"ads: a listener of {name} failed: {e}"); }
        }
    }

    private T Find<T>(ref T? cache) where T : Component
    {
        if (cache != null && GameObject.IsAlive(cache.gameObject)) return cache;
        cache = GetComponent<T>();
        if (cache == null) Log.Error($"ads: the facade's object carries no {typeof(T).Name}");
        return cache!;
    }
}
