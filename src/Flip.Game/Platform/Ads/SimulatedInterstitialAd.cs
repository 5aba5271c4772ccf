using Flip.Game.Scenes;

namespace Flip.Game.Platform;

/// <summary>An interstitial of the simulated mobile-ads SDK: a full-screen card that can be closed after 2 s.</summary>
public sealed class SimulatedInterstitialAd : SimulatedFullScreenAd, IInterstitialAd
{
    internal SimulatedInterstitialAd(SimulatedMobileAds sdk, string adUnitId)
        : base(sdk, "Interstitial", adUnitId)
    {
    }

    private protected override AdCard? OpenCard(bool testAd) => AdScreens.ShowInterstitial("AdMob", testAd);
}
