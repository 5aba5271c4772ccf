using Flip.Engine;
using Flip.Game.Platform;
using Flip.Game.State;

namespace Flip.Game.Sdk;

/// <summary>Connects the ad facade to the second ad network, the fallback behind AdMob for interstitials and rewarded
/// videos. It is the network's listener for start-up, loads and shows, and keeps one loaded flag per format; a flag is
/// cleared only when a new load starts or a load fails, so a shown placement stays flagged (showing it again fails and
/// hands the format back to AdMob). The facade asks <see cref="HasRewardAdToShow"/> and
/// <see cref="HasInterstitialAdToShow"/>, which leave out a placement shown since its load.</summary>
public sealed class MyUnityAds : Component, IUnityAdsInitializationListener, IUnityAdsLoadListener, IUnityAdsShowListener
{
    /// <summary>Start the network in test mode; the scene sets it from the "UnityAds:TestMode" setting.</summary>
    public bool _testMode = false;

    public string _gameId = "";
    public string _interstitialAdUnitId = "";
    public string _rewardedAdUnitId = "";

    public bool hasInterstitialAdLoaded = false;
    public bool hasRewardAdLoaded = false;

    private bool _initStarted;
    private bool _rewardShown;
    private bool _interstitialShown;

    private static IUnityAdsNetwork Network => AdPlatform.UnityAds;

    private Ads? Facade => GetComponent<Ads>();

    private MyAdmobAds? Admob => GetComponent<MyAdmobAds>();

    public void InitializeAds()
    {
        _initStarted = true;
        _gameId = MyGameConfig.UnityGameId;
        Network.Initialize(_gameId, _testMode, this);
        Log.Info("gameid = " + _gameId);
    }

    public void LoadInterstitialAd()
    {
        if (Admob is not { hasInitAdmobAds: true }) return;
        StartInterstitialLoad();
    }

    public void LoadRewardAd()
    {
        if (Admob is not { hasInitAdmobAds: true }) return;
        StartRewardLoad();
    }

    /// <summary>Loads a format even though AdMob has not started: AdMob is late, so this network stands in.</summary>
    public void LoadWithoutAdmob(bool rewarded)
    {
        if (rewarded) StartRewardLoad();
        else StartInterstitialLoad();
    }

    /// <summary>A rewarded video is loaded and has not been shown since.</summary>
    public bool HasRewardAdToShow() => hasRewardAdLoaded && !_rewardShown;

    /// <summary>An interstitial is loaded and has not been shown since.</summary>
    public bool HasInterstitialAdToShow() => hasInterstitialAdLoaded && !_interstitialShown;

    private void StartInterstitialLoad()
    {
        EnsureInitialized();
        hasInterstitialAdLoaded = false;
        _interstitialShown = false;
        _interstitialAdUnitId = MyGameConfig.UnityInterstitialAdId;
        Network.Load(_interstitialAdUnitId, this);
        Log.Info("Loading Ad: " + _interstitialAdUnitId);
        AdEvents.Raise(AdEvents.Interstitial, AdEvents.Unity, AdEvents.Request);
    }

    private void StartRewardLoad()
    {
        EnsureInitialized();
        hasRewardAdLoaded = false;
        _rewardShown = false;
        _rewardedAdUnitId = MyGameConfig.UnityRewardAdId;
        Network.Load(_rewardedAdUnitId, this);
        Log.Info("Loading Ad: " + _rewardedAdUnitId);
        AdEvents.Raise(AdEvents.Rewarded, AdEvents.Unity, AdEvents.Request);
    }

    public void ShowInterstitialAd()
    {
        if (!hasInterstitialAdLoaded) return;
        _interstitialShown = true;
        Log.Info("Showing Ad: " + _interstitialAdUnitId);
        Network.Show(_interstitialAdUnitId, this);
    }

    public void ShowRewardAd()
    {
        if (!hasRewardAdLoaded) return;
        _rewardShown = true;
        Log.Info("Showing Ad: " + _rewardedAdUnitId);
        Network.Show(_rewardedAdUnitId, this);
    }

    // ---- initialisation listener ------------------------------------------------------------------

    public void OnInitializationComplete() => Log.Info("Unity Ads initialization complete.");

    public void OnInitializationFailed(UnityAdsInitializationError error, string message) =>
        Log.Info($"Unity Ads Initialization Failed: {error} - {message}");

    // ---- load listener ----------------------------------------------------------------------------

    public void OnUnityAdsAdLoaded(string placementId)
    {
        Log.Info("Ad Loaded: " + placementId);
        if (placementId == _rewardedAdUnitId)
        {
            hasRewardAdLoaded = true;
            AdEvents.Raise(AdEvents.Rewarded, AdEvents.Unity, AdEvents.Load);
        }
        else if (placementId == _interstitialAdUnitId)
        {
            hasInterstitialAdLoaded = true;
            AdEvents.Raise(AdEvents.Interstitial, AdEvents.Unity, AdEvents.Load);
        }
    }

    public void OnUnityAdsFailedToLoad(string placementId, UnityAdsLoadError error, string message)
    {
        Log.Info($"=====Error loading Ad Unit {placementId}: {error} - {message}");
        if (placementId == _rewardedAdUnitId)
        {
            hasRewardAdLoaded = false;
            AdEvents.Raise(AdEvents.Rewarded, AdEvents.Unity, AdEvents.Fail);
        }
        else if (placementId == _interstitialAdUnitId)
        {
            hasInterstitialAdLoaded = false;
            AdEvents.Raise(AdEvents.Interstitial, AdEvents.Unity, AdEvents.Fail);
        }
    }

    // ---- show listener ----------------------------------------------------------------------------

    public void OnUnityAdsShowStart(string placementId)
    {
        if (placementId == _rewardedAdUnitId)
        {
            AdEvents.Raise(AdEvents.Rewarded, AdEvents.Unity, AdEvents.Show);
            ReportImpression(rewarded: true);
        }
        else if (placementId == _interstitialAdUnitId)
        {
            AdEvents.Raise(AdEvents.Interstitial, AdEvents.Unity, AdEvents.Show);
            ReportImpression(rewarded: false);
        }
    }

    public void OnUnityAdsShowClick(string placementId) { }

    public void OnUnityAdsShowComplete(string placementId, UnityAdsShowCompletionState showCompletionState)
    {
        var ads = Facade;
        if (placementId == _rewardedAdUnitId)
        {
            AdEvents.Raise(AdEvents.Rewarded, AdEvents.Unity, AdEvents.Close);
            if (showCompletionState == UnityAdsShowCompletionState.Completed)
            {
                Log.Info("Unity Ads Rewarded Ad Completed");
                AdEvents.Raise(AdEvents.Rewarded, AdEvents.Unity, AdEvents.Reward);
                ads?.RaiseRewardVideoCompleted();
                ReportReward();
            }
            // Watched or closed early, the next video is asked for: a skip must not leave the game without videos.
            ads?.RequestRewardAd();
        }
        else if (placementId == _interstitialAdUnitId)
        {
            AdEvents.Raise(AdEvents.Interstitial, AdEvents.Unity, AdEvents.Close);
            if (showCompletionState == UnityAdsShowCompletionState.Completed) ads?.StartWaitRequestInterstitialAd(this);
        }
    }

    public void OnUnityAdsShowFailure(string placementId, UnityAdsShowError error, string message)
    {
        Log.Info($"=====Error showing Ad Unit {placementId}: {error} - {message}");
        var ads = Facade;
        if (placementId == _rewardedAdUnitId)
        {
            AdEvents.Raise(AdEvents.Rewarded, AdEvents.Unity, AdEvents.Fail);
            ads?.RequestRewardAd();
        }
        else if (placementId == _interstitialAdUnitId)
        {
            AdEvents.Raise(AdEvents.Interstitial, AdEvents.Unity, AdEvents.Fail);
            ads?.RequestInterstitialAd();
        }
    }

    // The network must be started before it loads; nothing else in the ad flow starts it.
    private void EnsureInitialized()
    {
        if (!_initStarted && !Network.IsInitialized) InitializeAds();
    }

    private static void ReportImpression(bool rewarded) => MyEvents.LogAdImpressionEvent(rewarded, MyEvents.AdSource.unity);

    private static void ReportReward() => MyEvents.LogRewardVideoCompleteEvent(MyEvents.AdSource.unity);
}
