namespace Flip.Game.Platform;

/// <summary>The AdMob mobile-ads SDK as the adapter uses it. Every callback arrives on the main thread in a later frame.</summary>
public interface IMobileAds
{
    /// <summary>iOS only: pause the app while a full-screen ad is displayed.</summary>
    void SetiOSAppPauseOnBackground(bool pause);

    void SetRequestConfiguration(RequestConfiguration configuration);

    /// <summary>Starts the SDK; <paramref name="initComplete"/> runs once it is ready.</summary>
    void Initialize(Action initComplete);

    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitialAd(string adUnitId);

    IRewardedAd CreateRewardedAd(string adUnitId);

    /// <summary>Opens the ad inspector; <paramref name="closed"/> gets an error when it could not open, else null once it is closed.</summary>
    void OpenAdInspector(Action<AdError?> closed);
}
