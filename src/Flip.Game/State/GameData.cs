namespace Flip.Game.State;

/// <summary>Process-wide game values: build-variant switches, the pending rewarded-video placement and a few
/// game-wide flags. Initialised once per process; a scene reload does not reset them.</summary>
public static class GameData
{
    /// <summary>Interface language of the localized-object switcher.</summary>
    public enum Language
    {
        Default = 0,
        ChineseSimplified = 1,
        English = 2,
    }

    /// <summary>Distribution channel a build is made for.</summary>
    public enum Channel
    {
        GooglePlay = 0,
        TapTap = 1,
        HYKB = 2,
        Meta = 3,
        CiMi = 4,
        Record = 5,
    }

    /// <summary>Purpose of the rewarded video being shown; the names are what analytics sends.</summary>
    public enum AdPlacement
    {
        none = 0,
        skip_level = 1,
        unlock = 2,
        get_gift = 3,
        home_remove_ads = 4,
        hint = 5,
    }

    public static int adsRemoved = 0;
    public static int totalScores = 0;
    public static int showRemoveAdsUICount = 0;
    public static int showRewardedAdCount = 0;
    public static int showUnityVideoCount = 0;
    public static int showAdmobVideoCount = 0;
    public static int showUnityRewardedCount = 0;
    public static int showAdmobRewardedCount = 0;
    public static Language language = Language.Default;
    public static bool isWorld = false;
    public static bool isRecordPackage = false;
    public static bool isNoAdPackage = false;
    public static AdPlacement RwdPlacement = AdPlacement.none;
    public static bool isFirstLogin = true;
    public static bool startLevel = false;
}
