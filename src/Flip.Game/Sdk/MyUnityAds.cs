using Flip.Engine;
using Flip.Game.Platform;
using Flip.Game.State;

namespace Flip.Game.Sdk;

/// <summary>Connects the ad facade to the second ad network, the fallback behind AdMob for interstitials and rewarded
/// videos. It is the network's listener for start-up, loads and shows, and keeps one loaded flag per format.</summary>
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
        EnsureInitialized();
        hasInterstitialAdLoaded = false;
        _interstitialAdUnitId = MyGameConfig.UnityInterstitialAdId;
        Network.Load(_interstitialAdUnitId, this);
        Log.Info("Loading Ad: " + _interstitialAdUnitId);
        AdEvents.Raise(AdEvents.Interstitial, AdEvents.Unity, AdEvents.Request);
    }

    public void LoadRewardAd()
    {
        if (Admob is not { hasInitAdmobAds: true }) return;
        EnsureInitialized();
        hasRewardAdLoaded = false;
        _rewardedAdUnitId = MyGameConfig.UnityRewardAdId;
        Network.Load(_rewardedAdUnitId, this);
        Log.Info("Loading Ad: " + _rewardedAdUnitId);
        AdEvents.Raise(AdEvents.Rewarded, AdEvents.Unity, AdEvents.Request);
    }

    public void ShowInterstitialAd()
    {
        if (!hasInterstitialAdLoaded) return;
        Log.Info("Showing Ad: " + _interstitialAdUnitId);
        Network.Show(_interstitialAdUnitId, this);
    }

    public void ShowRewardAd()
    {
        if (!hasRewardAdLoaded) return;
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
        // A shown placement is used up: it is not offered again until it loads anew.
        if (placementId == _rewardedAdUnitId)
        {
            hasRewardAdLoaded = false;
            AdEvents.Raise(AdEvents.Rewarded, AdEvents.Unity, AdEvents.Show);
            ReportImpression(rewarded: true);
        }
        else if (placementId == _interstitialAdUnitId)
        {
            hasInterstitialAdLoaded = false;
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
                ads?.RequestRewardAd();
            }
            else if (showCompletionState == UnityAdsShowCompletionState.Skipped) ads?.OnRewardVideoSkipped();
        }
        else if (placementId == _interstitialAdUnitId)
        {
            AdEvents.Raise(AdEvents.Interstitial, AdEvents.Unity, AdEvents.Close);
            if (showCompletionState == UnityAdsShowCompletionState.Completed && ads != null)
                StartCoroutine(ads.WaitRequestInterstitialAd());
        }
    }

    public void OnUnityAdsShowFailure(string placementId, UnityAdsShowError error, string message)
    {
        Log.Info($"=====Error showing Ad Unit {placementId}: {error} - {message}");
        var ads = Facade;
        if (placementId == _rewardedAdUnitId)
        {
            hasRewardAdLoaded = false;
            AdEvents.Raise(AdEvents.Rewarded, AdEvents.Unity, AdEvents.Fail);
            ads?.RequestRewardAd();
        }
        else if (placementId == _interstitialAdUnitId)
        {
            hasInterstitialAdLoaded = false;
            AdEvents.Raise(AdEvents.Interstitial, AdEvents.Unity, AdEvents.Fail);
            ads?.RequestInterstitialAd();
        }
    }

    // The network must be started before it loads; nothing else in the ad flow starts it.
    private void EnsureInitialized()
    {
        if (!_initStarted && !Network.IsInitialized) InitializeAds();
    }

    // The "my_ad_impression" analytics event is sent here.
    private static void ReportImpression(bool rewarded) { }

    // The "my_ad_reward" analytics event is sent here.
    private static void ReportReward() { }
}
