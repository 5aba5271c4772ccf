using Flip.Game.Sdk;

namespace Flip.Game;

// Temporary while the facade lands; removed when Ads has these members.
internal static class AdsShim
{
    public static void ShowInterstitialAd(this Ads ads) { }
    public static bool HasRewardAd(this Ads ads) => false;
    public static void ShowRewardAd(this Ads ads) { }
}
