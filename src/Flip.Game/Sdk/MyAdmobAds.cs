using Flip.Engine;
using Flip.Game.Platform;
using Flip.Game.State;

namespace Flip.Game.Sdk;

/// <summary>Connects the ad facade to AdMob: the banner at the bottom, interstitials and rewarded videos. The SDK's
/// callbacks only raise this adapter's events; the handlers keep the loaded flags, raise the facade's reward events
/// and start the facade's interstitial wait again after each interstitial.</summary>
public sealed class MyAdmobAds : Component
{
    private const string Prefix = "==============Admob Ads: ";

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

    private bool _rewardEarned;
    private bool _bannerLoaded;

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
            RequestAndLoadRewardAd();
            if (Facade is { } ads) StartCoroutine(ads.WaitRequestInterstitialAd());
        });
        ScheduleInitializationCheck();
    }

    // ---- banner -----------------------------------------------------------------------------------

    /// <summary>Shows the existing banner, or requests one when there is none.</summary>
    public void ShowBannerAd()
    {
        if (!hasInitAdmobAds) return;
        if (bannerView != null)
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

    public void RequestBannerAd()
    {
        // The timed ad removal's flag, read from its saved key as the facade does.
        if (!hasInitAdmobAds || SavedKeys.VideoRemovedAds.Get()) return;
        string unit = BannerUnit();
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

    /// <summary>Requests a rewarded video (once AdMob is up).</summary>
    public void RequestAndLoadRewardAd()
    {
        if (!hasInitAdmobAds) return;
        string unit = RewardedUnit();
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
        _rewardEarned = false;
        rewardedAd.Show();
    }

    // ---- interstitial -----------------------------------------------------------------------------

    public bool HasInterstitialAd() => hasInterstitialAdLoaded;

    public void ShowInterstitialAd()
    {
        if (hasInterstitialAdLoaded) interstitialAd?.Show();
    }

    /// <summary>Requests an interstitial, replacing the previous one. It does not wait for AdMob's start-up.</summary>
    public void RequestInterstitialAd()
    {
        string unit = InterstitialUnit();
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
        OnBannerLoadFailed();
    }

    private void HandleRewardedLoaded()
    {
        Log.Info(Prefix + "Rewarded Ad loaded");
        hasRewardAdLoaded = true;
        requestRewardAdTime = 0;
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
        OnRewardedLoadFailed();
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
        // Closed before the countdown ended: the player skipped it, which shortens the interval.
        if (!_rewardEarned) ads?.OnRewardVideoSkipped();
        _rewardEarned = false;
        hasRewardAdLoaded = false;
        requestRewardAdTime = 0;
        RequestAndLoadRewardAd();
    }

    private void HandleUserEarnedReward()
    {
        _rewardEarned = true;
        AdEvents.Raise(AdEvents.Rewarded, AdEvents.AdMob, AdEvents.Reward);
        Facade?.RaiseRewardVideoCompleted();
        Log.Info(Prefix + "Rewarded ad completed!");
        ReportReward();
    }

    private void HandleInterstitialLoaded()
    {
        Log.Info(Prefix + "video ad loaded");
        requestInterstitialAdTime = 0;
        hasInterstitialAdLoaded = true;
        AdEvents.Raise(AdEvents.Interstitial, AdEvents.AdMob, AdEvents.Load);
    }

    private void HandleInterstitialFailedToLoad()
    {
        Log.Info(Prefix + "video ad failed to load");
        hasInterstitialAdLoaded = false;
        AdEvents.Raise(AdEvents.Interstitial, AdEvents.AdMob, AdEvents.Fail);
        OnInterstitialLoadFailed();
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
        AdEvents.Raise(AdEvents.Interstitial, AdEvents.AdMob, AdEvents.Close);
        if (Facade is { } ads) StartCoroutine(ads.WaitRequestInterstitialAd());
    }

    private void HandleInterstitialFailedToShow(AdError error)
    {
        Log.Info(Prefix + "video ad failed to show: " + error.Message);
        hasInterstitialAdLoaded = false;
        AdEvents.Raise(AdEvents.Interstitial, AdEvents.AdMob, AdEvents.Fail);
        if (Facade is { } ads) StartCoroutine(ads.WaitRequestInterstitialAd());
    }

    // ---- the places the price layers, retries, hand-over and analytics fill in ----------------------

    // The price-layer walk picks High, Mid or All by requestBannerTime here; every request uses All until then.
    private string BannerUnit() => bannerAdId_All;

    // The price-layer walk picks High, Mid or All by requestRewardAdTime here; every request uses All until then.
    private string RewardedUnit() => rewardedAdId_All;

    // The price-layer walk picks High, Mid or All by requestInterstitialAdTime here; every request uses All until then.
    private string InterstitialUnit() => interstitialAdId_All;

    // The next banner layer is requested here after a failed load.
    private void OnBannerLoadFailed() { }

    // The next rewarded layer after 1 s, or the hand-over to the second network after the last, goes here.
    private void OnRewardedLoadFailed() { }

    // The next interstitial layer after 1 s, or the hand-over to the second network after the last, goes here.
    private void OnInterstitialLoadFailed() { }

    // The ten-second check that hands both formats to the second network when AdMob never starts goes here.
    private void ScheduleInitializationCheck() { }

    // The "my_ad_impression" analytics event is sent here.
    private static void ReportImpression(bool rewarded) { }

    // The "my_ad_reward" analytics event is sent here.
    private static void ReportReward() { }

    private static AdRequest NewRequest() => new() { Keywords = [RequestKeyword] };
}
