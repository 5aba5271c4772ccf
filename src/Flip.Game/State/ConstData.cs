/*
 * Holds compile-time strings only, with no state or logic: an ad app id, ad unit ids for banner,
 * interstitial and reward ads in three tiers each, and a privacy page address. Being const, the
 * values are copied into assemblies that use them, so those must be rebuilt after a change.
 */
namespace Flip.Game.State;

/// <summary>An earlier set of ad constants, kept for reference; the live values are in <see cref="MyGameConfig"/>.</summary>
public static class ConstData
{
    /// <summary>
    /// The app id has "~" before its last number, where the ad unit ids have "/".
    /// </summary>
    public const string AdmobAppId = "ca-app-pub-7301946285531764~5928160347";

    public const string BannerAdId_High = "ca-app-pub-7301946285531764/1204958376";
    public const string BannerAdId_Mid = "ca-app-pub-7301946285531764/3390417625";
    public const string BannerAdId_All = "ca-app-pub-7301946285531764/6659023184";
    public const string InterstitialAdId_High = "ca-app-pub-7301946285531764/2075319846";
    public const string InterstitialAdId_Mid = "ca-app-pub-7301946285531764/4481762093";
    public const string InterstitialAdId_All = "ca-app-pub-7301946285531764/7912604358";
    public const string RewardAdId_High = "ca-app-pub-7301946285531764/3348570192";
    public const string RewardAdId_Mid = "ca-app-pub-7301946285531764/5726193048";
    public const string RewardAdId_All = "ca-app-pub-7301946285531764/8163047259";

    public const string PrivacyURL = "https://www.tumbleworks.example/privacy-policy/";
}
