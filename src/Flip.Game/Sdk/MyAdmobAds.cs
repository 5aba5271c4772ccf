using Flip.Engine;
using Flip.Game.Platform;
using Flip.Game.State;

namespace Flip.Game.Sdk;

/// <summary>Connects the ad facade to AdMob: the banner at the bottom, interstitials and rewarded videos. Each format
/// has three ad units, the price layers High, Mid and All; a request walks them one step per failed load (1 s apart,
/// the banner at once), and after All the interstitial and the rewarded video go to the second network. The SDK's
/// callbacks only raise this adapter's events; the handlers keep the loaded flags and the attempt counters, report
/// impressions and rewards to analytics, raise the facade's reward events and start the facade's interstitial wait
/// again after each interstitial.</summary>
public sealed class MyAdmobAds : Component
{
    private const string Prefix = "==============Admob Ads: ";

    /// <summary>The last price layer: the counter's value when All has been asked.</summary>
    public const int LastLayer = 3;

    /// <summary>Wait before the next layer is asked after a failed load (rewarded and interstitial).</summary>
    public const float NextLayerSeconds = 1.0f;

    /// <summary>If AdMob has not started by then, the second network starts and loads instead.</summary>
    public const float InitializationCheckSeconds = 10.0f;

    /// <summary>Every ad request carries this one keyword.</summary>
    public const string RequestKeyword = "game";

    public string bannerAdId_High = "";
    public string bannerAdId_Mid = "";
    public string bannerAdId_All = "";
    public string rewardedAdId_High = "";
    public string rewardedAdId_Mid = "";
    public string rewardedAdId_All = "";
    public string interstitialAdId_High = "";
    public string interstitialAdId_Mid = "";
    public string interstitialAdId_All = "";

    public IBannerView? bannerView;
    public IRewardedAd? rewardedAd;
    public IInterstitialAd? interstitialAd;

    public bool hasInitAdmobAds = false;
    public bool hasInterstitialAdLoaded = false;
    public bool hasRewardAdLoaded = false;
    public int requestBannerTime = 0;
    public int requestRewardAdTime = 0;
    public int requestInterstitialAdTime = 0;

    private bool _bannerLoaded;
    // A walk whose last layer failed is over: the next request of that format starts again at High.
    private bool _rewardWalkOver;
    private bool _interstitialWalkOver;
    private bool _bannerWalkOver;
    // AdMob did not start within the check's time: the second network serves meanwhile.
    private bool _admobLate;

    public event Action? OnAdLoadedEvent_Banner;
    public event Action? OnAdFailedToLoadEvent_Banner;
    public event Action? OnAdOpeningEvent_Banner;
    public event Action? OnAdClosedEvent_Banner;

    public event Action? OnAdLoadedEvent_RewardedAd;
    public event Action? OnAdOpeningEvent_RewardedAd;
    public event Action? OnAdFailedToLoadEvent_RewardedAd;
    public event Action? OnAdFailedToShowEvent_Rewarded;
    public event Action? OnAdClosedEvent_RewardedAd;
    public event Action? OnUserEarnedRewardEvent;

    public event Action? OnAdLoadedEvent_InterstitialAd;
    public event Action? OnAdFailedToLoadEvent_InterstitialAd;
    public event Action? OnAdClosedEvent_InterstitialAd;
    public event Action? OnAdOpeningEvent_InterstitialAd;

    private static IMobileAds Sdk => AdPlatform.MobileAds;

    private Ads? Facade => GetComponent<Ads>();

    private MyUnityAds? SecondNetwork => GetComponent<MyUnityAds>();

    private bool UsePriceLayer => Facade?.usePriceLayer ?? true;

    protected override void Awake()
    {
        OnAdLoadedEvent_Banner += HandleBannerLoaded;
        OnAdFailedToLoadEvent_Banner += HandleBannerFailedToLoad;

        OnAdLoadedEvent_RewardedAd += HandleRewardedLoaded;
        OnAdOpeningEvent_RewardedAd += HandleRewardedOpening;
        OnAdFailedToLoadEvent_RewardedAd += HandleRewardedFailedToLoad;
        OnAdFailedToShowEvent_Rewarded += HandleRewardedFailedToShow;
        OnAdClosedEvent_RewardedAd += HandleRewardedClosed;
        OnUserEarnedRewardEvent += HandleUserEarnedReward;

        OnAdLoadedEvent_InterstitialAd += HandleInterstitialLoaded;
        OnAdFailedToLoadEvent_InterstitialAd += HandleInterstitialFailedToLoad;
        OnAdClosedEvent_InterstitialAd += HandleInterstitialClosed;
        OnAdOpeningEvent_InterstitialAd += HandleInterstitialOpening;
    }

    /// <summary>Configures and starts the SDK; once it is up the first rewarded video is requested and the
    /// interstitial wait starts.</summary>
    public void InitializeAds()
    {
        bannerAdId_High = MyGameConfig.BannerAdId_High;
        bannerAdId_Mid = MyGameConfig.BannerAdId_Mid;
        bannerAdId_All = MyGameConfig.BannerAdId_All;
        interstitialAdId_High = MyGameConfig.InterstitialAdId_High;
        interstitialAdId_Mid = MyGameConfig.InterstitialAdId_Mid;
        interstitialAdId_All = MyGameConfig.InterstitialAdId_All;
        rewardedAdId_High = MyGameConfig.RewardAdId_High;
        rewardedAdId_Mid = MyGameConfig.RewardAdId_Mid;
        rewardedAdId_All = MyGameConfig.RewardAdId_All;

        Sdk.SetiOSAppPauseOnBackground(true);
        var testDevices = new List<string> { RequestConfiguration.Simulator };
        testDevices.AddRange(AdNetworkSettings.TestDeviceIds);
        Sdk.SetRequestConfiguration(new RequestConfiguration
        {
            TagForChildDirectedTreatment = TagForChildDirectedTreatment.Unspecified,
            TestDeviceIds = testDevices,
        });
        Sdk.Initialize(() =>
        {
            if (!GameObject.IsAlive(gameObject)) return;
            Log.Info(Prefix + "Initialization complete");
            hasInitAdmobAds = true;
            _admobLate = false;
            RequestAndLoadRewardAd();
            Facade?.StartWaitRequestInterstitialAd(this);
        });
        StartCoroutine(MyTools.DelayToDo(CheckInitialization, InitializationCheckSeconds));
    }

    // ---- banner -----------------------------------------------------------------------------------

    /// <summary>Shows the existing banner, or requests one when there is none.</summary>
    public void ShowBannerAd()
    {
        if (!hasInitAdmobAds) return;
        if (bannerView != null && !_bannerWalkOver)
        {
            bannerView.Show();
            // A banner still loading shows itself when it arrives.
            if (_bannerLoaded) AdEvents.Raise(AdEvents.Banner, AdEvents.AdMob, AdEvents.Show);
        }
        else RequestBannerAd();
    }

    public void HideBannerAd()
    {
        if (!hasInitAdmobAds || bannerView == null) return;
        bannerView.Hide();
        if (_bannerLoaded) AdEvents.Raise(AdEvents.Banner, AdEvents.AdMob, AdEvents.Close);
    }

    public void RemoveBannerAd()
    {
        bannerView?.Destroy();
        bannerView = null;
        _bannerLoaded = false;
    }

    /// <summary>The next step of the banner walk (it always walks the layers).</summary>
    public void RequestBannerAd()
    {
        if (!hasInitAdmobAds || AdsRemovedForAWhile()) return;
        if (!NextLayer(ref requestBannerTime, ref _bannerWalkOver, bannerAdId_High, bannerAdId_Mid, bannerAdId_All, out string unit)) return;
        bannerView?.Destroy();
        _bannerLoaded = false;
        Log.Info(Prefix + "Requesting banner ad.");
        var size = AdSize.GetLandscapeAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth);
        var banner = Sdk.CreateBannerView(unit, size, AdPosition.Bottom);
        bannerView = banner;
        banner.OnBannerAdLoaded += () => { if (bannerView == banner) OnAdLoadedEvent_Banner?.Invoke(); };
        banner.OnBannerAdLoadFailed += _ => { if (bannerView == banner) OnAdFailedToLoadEvent_Banner?.Invoke(); };
        banner.OnAdOpening += () => { if (bannerView == banner) OnAdOpeningEvent_Banner?.Invoke(); };
        banner.OnAdClosed += () => { if (bannerView == banner) OnAdClosedEvent_Banner?.Invoke(); };
        banner.LoadAd(NewRequest());
        AdEvents.Raise(AdEvents.Banner, AdEvents.AdMob, AdEvents.Request);
    }

    // ---- rewarded ---------------------------------------------------------------------------------

    public bool HasRewardedAd() => hasRewardAdLoaded;

    /// <summary>The next step of the rewarded walk (once AdMob is up). With price layers off every request takes All.
    /// While AdMob is late to start, the second network is asked instead.</summary>
    public void RequestAndLoadRewardAd()
    {
        if (!hasInitAdmobAds)
        {
            if (_admobLate) SecondNetwork?.LoadWithoutAdmob(rewarded: true);
            return;
        }
        string unit = rewardedAdId_All;
        if (UsePriceLayer && !NextLayer(ref requestRewardAdTime, ref _rewardWalkOver, rewardedAdId_High, rewardedAdId_Mid, rewardedAdId_All, out unit)) return;
        Log.Info(Prefix + "Requesting rewarded ad.");
        rewardedAd?.Destroy();
        var ad = Sdk.CreateRewardedAd(unit);
        rewardedAd = ad;
        // The loaded flag speaks of the current object; the new one has not loaded yet.
        hasRewardAdLoaded = false;
        if (string.IsNullOrWhiteSpace(unit))
        {
            Log.Warning(Prefix + "no rewarded ad unit id is set; nothing is loaded");
            return;
        }
        ad.OnAdLoaded += () => { if (rewardedAd == ad) OnAdLoadedEvent_RewardedAd?.Invoke(); };
        ad.OnAdFailedToLoad += _ => { if (rewardedAd == ad) OnAdFailedToLoadEvent_RewardedAd?.Invoke(); };
        ad.OnAdOpening += () => { if (rewardedAd == ad) OnAdOpeningEvent_RewardedAd?.Invoke(); };
        ad.OnAdFailedToShow += _ => { if (rewardedAd == ad) OnAdFailedToShowEvent_Rewarded?.Invoke(); };
        ad.OnAdClosed += () => { if (rewardedAd == ad) OnAdClosedEvent_RewardedAd?.Invoke(); };
        ad.OnUserEarnedReward += _ => { if (rewardedAd == ad) OnUserEarnedRewardEvent?.Invoke(); };
        ad.LoadAd(NewRequest());
        AdEvents.Raise(AdEvents.Rewarded, AdEvents.AdMob, AdEvents.Request);
    }

    public void ShowRewardedAd()
    {
        if (!hasInitAdmobAds) return;
        if (rewardedAd == null)
        {
            Log.Info("===Rewarded ad is not ready yet,rewardAd == null");
            return;
        }
        rewardedAd.Show();
    }

    // ---- interstitial -----------------------------------------------------------------------------

    public bool HasInterstitialAd() => hasInterstitialAdLoaded;

    /// <summary>Shows the loaded interstitial. An interstitial shows once, so from here on it is no longer loaded and
    /// the pacing cannot offer it again.</summary>
    public void ShowInterstitialAd()
    {
        if (!hasInterstitialAdLoaded) return;
        hasInterstitialAdLoaded = false;
        interstitialAd?.Show();
    }

    /// <summary>The next step of the interstitial walk, replacing the previous interstitial. It does not wait for AdMob's
    /// start-up. With price layers off every request takes All.</summary>
    public void RequestInterstitialAd()
    {
        string unit = interstitialAdId_All;
        if (UsePriceLayer && !NextLayer(ref requestInterstitialAdTime, ref _interstitialWalkOver, interstitialAdId_High, interstitialAdId_Mid, interstitialAdId_All, out unit)) return;
        Log.Info(Prefix + "Requesting video Ad.");
        interstitialAd?.Destroy();
        hasInterstitialAdLoaded = false;
        var ad = Sdk.CreateInterstitialAd(unit);
        interstitialAd = ad;
        ad.OnAdLoaded += () => { if (interstitialAd == ad) OnAdLoadedEvent_InterstitialAd?.Invoke(); };
        ad.OnAdFailedToLoad += _ => { if (interstitialAd == ad) OnAdFailedToLoadEvent_InterstitialAd?.Invoke(); };
        ad.OnAdClosed += () => { if (interstitialAd == ad) OnAdClosedEvent_InterstitialAd?.Invoke(); };
        ad.OnAdOpening += () => { if (interstitialAd == ad) OnAdOpeningEvent_InterstitialAd?.Invoke(); };
        // A show that fails would otherwise leave no one to ask for the next interstitial.
        ad.OnAdFailedToShow += error => { if (interstitialAd == ad) HandleInterstitialFailedToShow(error); };
        ad.LoadAd(NewRequest());
        AdEvents.Raise(AdEvents.Interstitial, AdEvents.AdMob, AdEvents.Request);
    }

    /// <summary>Opens the SDK's ad inspector; an inspector that cannot open says why in the log.</summary>
    public void OpenAdInspector()
    {
        Sdk.OpenAdInspector(error =>
        {
            if (error != null) Log.Info("Ad Inspector failed to open, error: " + error.Message);
        });
    }

    // ---- handlers ---------------------------------------------------------------------------------

    private void HandleBannerLoaded()
    {
        requestBannerTime = 0;
        _bannerWalkOver = false;
        _bannerLoaded = true;
        AdEvents.Raise(AdEvents.Banner, AdEvents.AdMob, AdEvents.Load);
        if (Facade is { bannerNeedShow: false } && hasInitAdmobAds)
        {
            bannerView?.Hide();
            return;
        }
        AdEvents.Raise(AdEvents.Banner, AdEvents.AdMob, AdEvents.Show);
    }

    private void HandleBannerFailedToLoad()
    {
        AdEvents.Raise(AdEvents.Banner, AdEvents.AdMob, AdEvents.Fail);
        // The next layer at once; after All the banner stops (the second network has none).
        if (requestBannerTime < LastLayer) RequestBannerAd();
        else _bannerWalkOver = true;
    }

    private void HandleRewardedLoaded()
    {
        Log.Info(Prefix + "Rewarded Ad loaded");
        hasRewardAdLoaded = true;
        requestRewardAdTime = 0;
        _rewardWalkOver = false;
        AdEvents.Raise(AdEvents.Rewarded, AdEvents.AdMob, AdEvents.Load);
    }

    private void HandleRewardedOpening()
    {
        hasRewardAdLoaded = false;
        AdEvents.Raise(AdEvents.Rewarded, AdEvents.AdMob, AdEvents.Show);
        ReportImpression(rewarded: true);
    }

    private void HandleRewardedFailedToLoad()
    {
        Log.Info(Prefix + "Failed to load rewarded ad");
        hasRewardAdLoaded = false;
        AdEvents.Raise(AdEvents.Rewarded, AdEvents.AdMob, AdEvents.Fail);
        if (UsePriceLayer && requestRewardAdTime < LastLayer)
        {
            StartCoroutine(MyTools.DelayToDo(RequestAndLoadRewardAd, NextLayerSeconds));
            return;
        }
        _rewardWalkOver = UsePriceLayer;
        SecondNetwork?.LoadRewardAd();
    }

    private void HandleRewardedFailedToShow()
    {
        hasRewardAdLoaded = false;
        AdEvents.Raise(AdEvents.Rewarded, AdEvents.AdMob, AdEvents.Fail);
        StartCoroutine(MyTools.DelayToDo(RequestAndLoadRewardAd, 1.0f));
    }

    private void HandleRewardedClosed()
    {
        var ads = Facade;
        ads?.RaiseRewardVideoClosed();
        AdEvents.Raise(AdEvents.Rewarded, AdEvents.AdMob, AdEvents.Close);
        hasRewardAdLoaded = false;
        requestRewardAdTime = 0;
        _rewardWalkOver = false;
        RequestAndLoadRewardAd();
    }

    private void HandleUserEarnedReward()
    {
        AdEvents.Raise(AdEvents.Rewarded, AdEvents.AdMob, AdEvents.Reward);
        Facade?.RaiseRewardVideoCompleted();
        Log.Info(Prefix + "Rewarded ad completed!");
        ReportReward();
    }

    private void HandleInterstitialLoaded()
    {
        Log.Info(Prefix + "video ad loaded");
        requestInterstitialAdTime = 0;
        _interstitialWalkOver = false;
        hasInterstitialAdLoaded = true;
        AdEvents.Raise(AdEvents.Interstitial, AdEvents.AdMob, AdEvents.Load);
    }

    private void HandleInterstitialFailedToLoad()
    {
        Log.Info(Prefix + "video ad failed to load");
        hasInterstitialAdLoaded = false;
        AdEvents.Raise(AdEvents.Interstitial, AdEvents.AdMob, AdEvents.Fail);
        if (UsePriceLayer && requestInterstitialAdTime < LastLayer)
        {
            StartCoroutine(MyTools.DelayToDo(RequestInterstitialAd, NextLayerSeconds));
            return;
        }
        _interstitialWalkOver = UsePriceLayer;
        SecondNetwork?.LoadInterstitialAd();
    }

    private void HandleInterstitialOpening()
    {
        AdEvents.Raise(AdEvents.Interstitial, AdEvents.AdMob, AdEvents.Show);
        ReportImpression(rewarded: false);
    }

    private void HandleInterstitialClosed()
    {
        Log.Info(Prefix + "video ad closed");
        requestInterstitialAdTime = 0;
        _interstitialWalkOver = false;
        AdEvents.Raise(AdEvents.Interstitial, AdEvents.AdMob, AdEvents.Close);
        Facade?.StartWaitRequestInterstitialAd(this);
    }

    private void HandleInterstitialFailedToShow(AdError error)
    {
        Log.Info(Prefix + "video ad failed to show: " + error.Message);
        hasInterstitialAdLoaded = false;
        AdEvents.Raise(AdEvents.Interstitial, AdEvents.AdMob, AdEvents.Fail);
        Facade?.StartWaitRequestInterstitialAd(this);
    }

    // ---- helpers ----------------------------------------------------------------------------------

    /// <summary>Counts the next attempt of a walk and gives its layer's unit (attempt 1 High, 2 Mid, 3 All). A walk
    /// whose All failed starts again at High; false while All is still being asked.</summary>
    private static bool NextLayer(ref int attempt, ref bool walkOver, string high, string mid, string all, out string unit)
    {
        if (walkOver)
        {
            walkOver = false;
            attempt = 0;
        }
        unit = "";
        if (++attempt > LastLayer) return false;
        unit = attempt switch { 1 => high, 2 => mid, _ => all };
        return true;
    }

    // The timed ad removal's flag.
    private bool AdsRemovedForAWhile() =>
        GetComponent<MyRemoveAds>() is { } removal ? removal.HasVideoRemovedAds() : SavedKeys.VideoRemovedAds.Get();

    // AdMob has not started in time: the second network starts itself and loads, so the game still has ads.
    private void CheckInitialization()
    {
        if (hasInitAdmobAds) return;
        _admobLate = true;
        Log.Info(Prefix + "not initialised after 10 s; the second network loads instead");
        var second = SecondNetwork;
        if (second == null) return;
        second.LoadWithoutAdmob(rewarded: false);
        second.LoadWithoutAdmob(rewarded: true);
    }

    private static void ReportImpression(bool rewarded) => MyEvents.LogAdImpressionEvent(rewarded, MyEvents.AdSource.admob);

    private static void ReportReward() => MyEvents.LogRewardVideoCompleteEvent(MyEvents.AdSource.admob);

    private static AdRequest NewRequest() => new() { Keywords = [RequestKeyword] };
}
