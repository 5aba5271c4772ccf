/*
 * Holds the store, privacy, share and ad-unit values as mutable static fields, so code anywhere
 * reads them without an instance. The initialisers give the starting values, and Apply overwrites
 * most of them in place from the settings. Code that copies a field before Apply runs keeps the
 * built-in value, so Apply belongs ahead of the first use.
 */
namespace Flip.Game.State;

/// <summary>Store, privacy, share and ad-unit settings. The addresses, ad-unit ids and the second network's game id
/// come from the settings (<see cref="Apply"/>); the built-in values below are the same placeholders as the shipped file.</summary>
public static class MyGameConfig
{
    /// <summary>Settings section the configurable fields are read from, e.g. "MyGameConfig:StoreURL".</summary>
    public const string Section = "MyGameConfig";

    /// <summary>
    /// These four switches are not read by Apply, so they hold the values given here unless other
    /// code assigns them.
    /// </summary>
    public static bool ShowRank = false;
    public static bool ShowRateShare = true;
    public static bool IsHorizontalScreen = false;
    public static bool HasIAP = false;

    public static string StoreURL = "https://www.tumbleworks.example/games/flip/";
    public static string PrivacyURL = "https://www.tumbleworks.example/privacy-policy/";
    public static string TermsURL = "https://www.tumbleworks.example/terms-conditions/";
    public static string ShareText = "Hi, Try this box puzzle game, it's worth experiencing.";

    public static string BannerAdId_High = "ca-app-pub-7301946285531764/2841093756";
    public static string BannerAdId_Mid = "ca-app-pub-7301946285531764/5193027468";
    public static string BannerAdId_All = "ca-app-pub-7301946285531764/8402716395";
    public static string InterstitialAdId_High = "ca-app-pub-7301946285531764/1637495028";
    public static string InterstitialAdId_Mid = "ca-app-pub-7301946285531764/4928361750";
    public static string InterstitialAdId_All = "ca-app-pub-7301946285531764/7059183246";
    public static string RewardAdId_High = "ca-app-pub-7301946285531764/3816274059";
    public static string RewardAdId_Mid = "ca-app-pub-7301946285531764/6274905183";
    public static string RewardAdId_All = "ca-app-pub-7301946285531764/9531846207";

    public static string UnityGameId = "4817263";
    /// <summary>
    /// Apply reads the game id above but not these two names; a settings entry for either has no
    /// effect.
    /// </summary>
    public static string UnityInterstitialAdId = "video";
    public static string UnityRewardAdId = "rewardedVideo";

    /// <summary>Reads every configurable field from <paramref name="settings"/>; a field that is not set keeps its value.</summary>
    public static void Apply(GameSettings settings)
    {
        // Each line passes the field's present value as the fallback, so a second Apply falls back
        // to what the first one loaded, not to the initialiser. A new configurable field needs its
        // own line here.
        StoreURL = Read(settings, nameof(StoreURL), StoreURL);
        PrivacyURL = Read(settings, nameof(PrivacyURL), PrivacyURL);
        TermsURL = Read(settings, nameof(TermsURL), TermsURL);
        ShareText = Read(settings, nameof(ShareText), ShareText);
        BannerAdId_High = Read(settings, nameof(BannerAdId_High), BannerAdId_High);
        BannerAdId_Mid = Read(settings, nameof(BannerAdId_Mid), BannerAdId_Mid);
        BannerAdId_All = Read(settings, nameof(BannerAdId_All), BannerAdId_All);
        InterstitialAdId_High = Read(settings, nameof(InterstitialAdId_High), InterstitialAdId_High);
        InterstitialAdId_Mid = Read(settings, nameof(InterstitialAdId_Mid), InterstitialAdId_Mid);
        InterstitialAdId_All = Read(settings, nameof(InterstitialAdId_All), InterstitialAdId_All);
        RewardAdId_High = Read(settings, nameof(RewardAdId_High), RewardAdId_High);
        RewardAdId_Mid = Read(settings, nameof(RewardAdId_Mid), RewardAdId_Mid);
        RewardAdId_All = Read(settings, nameof(RewardAdId_All), RewardAdId_All);
        UnityGameId = Read(settings, nameof(UnityGameId), UnityGameId);
    }

    /// <summary>
    /// The key is the section, a colon and the field name, so StoreURL is looked up as
    /// "MyGameConfig:StoreURL". Because callers pass nameof, renaming a field also renames its
    /// settings key, and existing settings would stop matching.
    /// </summary>
    private static string Read(GameSettings settings, string field, string current) =>
        settings.GetString(Section + ":" + field, current);
}
