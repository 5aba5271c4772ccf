namespace Flip.Game.State;

/// <summary>The one table of every saved key: its name, store, type and default. Every reader and writer
/// of a saved value takes its key from here.</summary>
public static class SavedKeys
{
    /// <summary>The nine box skins, by the names used in the "has" keys and in "currentPlayerTypeID".</summary>
    public static IReadOnlyList<string> SkinNames => Skins;

    private static readonly string[] Skins =
        ["Default", "SciBox", "SpeakerBox", "ColorBox", "IronBox", "MoneyBox", "StoneBox", "WoodBox", "GrassBox"];

    /// <summary>Default of "adsRate": the ad facade points this at its starting interval.</summary>
    public static Func<int> AdsRateDefault { get; set; } = () => 120;

    // Progress and home screen.
    public static readonly PrefsIntKey UIShowLevelCount = new("UIShowLevelCount", 1);
    public static readonly PrefsIntKey playTimes = new("playTimes", 0);
    public static readonly PrefsIntKey starCount = new("starCount", 0);
    public static readonly PrefsIntKey hasClickRate = new("hasClickRate", 0);
    public static readonly PrefsIntKey hasSkin = new("hasSkin", 0);
    public static readonly PrefsIntKey hasIQ = new("hasIQ", 0);
    public static readonly PrefsIntKey IQCount = new("IQCount", 10);
    public static readonly PrefsIntKey canHaptic = new("canHaptic", 1);
    public static readonly PrefsFloatKey soundVolume = new("soundVolume", 1f);
    public static readonly PrefsIntKey specialLevelIsReward = new("specialLevelIsReward", 1);

    // Accessibility: "soundVolume" stays the master switch; these scale under it.
    public static readonly PrefsIntKey reducedMotion = new("reducedMotion", 0);
    public static readonly PrefsIntKey colorBlindLook = new("colorBlindLook", 0);
    public static readonly PrefsIntKey interfaceScale = new("interfaceScale", 100);
    public static readonly PrefsFloatKey musicVolume = new("musicVolume", 1f);
    public static readonly PrefsFloatKey effectsVolume = new("effectsVolume", 1f);

    // Skins.
    public static readonly PrefsStringKey currentPlayerTypeID = new("currentPlayerTypeID", "Default");
    public static readonly PrefsIntKey hasDefault = new("hasDefault", 1);
    public static readonly PrefsIntKey hasSciBox = new("hasSciBox", 0);
    public static readonly PrefsIntKey hasSpeakerBox = new("hasSpeakerBox", 0);
    public static readonly PrefsIntKey hasColorBox = new("hasColorBox", 0);
    public static readonly PrefsIntKey hasIronBox = new("hasIronBox", 0);
    public static readonly PrefsIntKey hasMoneyBox = new("hasMoneyBox", 0);
    public static readonly PrefsIntKey hasStoneBox = new("hasStoneBox", 0);
    public static readonly PrefsIntKey hasWoodBox = new("hasWoodBox", 0);
    public static readonly PrefsIntKey hasGrassBox = new("hasGrassBox", 0);

    // Daily tasks and daily reward; the times are ISO date-time text.
    public static readonly PrefsIntKey task1CompleteLevelCount = new("task1CompleteLevelCount", 0);
    public static readonly PrefsIntKey task2CompleteStepCount = new("task2CompleteStepCount", 0);
    public static readonly PrefsIntKey todayTask1HasClaimIQ = new("todayTask1HasClaimIQ", 0);
    public static readonly PrefsIntKey todayTask2HasClaimIQ = new("todayTask2HasClaimIQ", 0);
    public static readonly PrefsStringKey LastLoginTime = new("LastLoginTime", "");
    public static readonly PrefsStringKey LastRewardTime = new("LastRewardTime", "");
    public static readonly PrefsIntKey LastRewardDayNum = new("LastRewardDayNum", 0);

    // Gold-based controller: an absent key keeps the field's current value.
    public static readonly PrefsIntKey GoldCount = new("GoldCount", () => MyData.GoldCount);
    public static readonly PrefsIntKey ClickRateBtnTimes = new("ClickRateBtnTimes", () => MyData.ClickRateBtnTimes);
    public static readonly PrefsIntKey PlayTimes = new("PlayTimes", () => MyData.PlayTimes);
    public static readonly PrefsIntKey totalScores = new("totalScores", () => GameData.totalScores);

    // Ads.
    public static readonly PrefsIntKey adsRate = new("adsRate", () => AdsRateDefault());
    public static readonly SecureBoolKey AdsRemoved = new(MyConsts.AdsRemoved, false);
    public static readonly SecureStringKey RemoveAdsStartTime = new("RemoveAdsStartTime", "");
    public static readonly SecureBoolKey VideoRemovedAds = new("VideoRemovedAds", false);
    public static readonly SecureIntKey RemoveAdsLevel = new("RemoveAdsLevel", 1);
    public static readonly SaveDateTimeKey LoseFocusTime = new(MyConsts.LoseFocusTime, DateTime.MinValue);
    public static readonly SaveBoolKey HasShowRemoveAdsUI = new("HasShowRemoveAdsUI", false);
    public static readonly SaveBoolKey FirstLogin = new("FirstLogin", false);
    public static readonly SaveTimeSpanKey DateTimeOffset = new("DateTimeOffset", TimeSpan.Zero);

    private static readonly PrefsIntKey[] SkinKeys =
        [hasDefault, hasSciBox, hasSpeakerBox, hasColorBox, hasIronBox, hasMoneyBox, hasStoneBox, hasWoodBox, hasGrassBox];

    /// <summary>Every saved key, in table order.</summary>
    public static readonly IReadOnlyList<SavedKey> All =
    [
        UIShowLevelCount, playTimes, starCount, hasClickRate, hasSkin, hasIQ, IQCount, canHaptic, soundVolume,
        specialLevelIsReward, reducedMotion, colorBlindLook, interfaceScale, musicVolume, effectsVolume,
        currentPlayerTypeID, .. SkinKeys,
        task1CompleteLevelCount, task2CompleteStepCount, todayTask1HasClaimIQ, todayTask2HasClaimIQ,
        LastLoginTime, LastRewardTime, LastRewardDayNum,
        GoldCount, ClickRateBtnTimes, PlayTimes, totalScores,
        adsRate, AdsRemoved, RemoveAdsStartTime, VideoRemovedAds, RemoveAdsLevel,
        LoseFocusTime, HasShowRemoveAdsUI, FirstLogin, DateTimeOffset,
    ];

    // Key names are case-sensitive: "playTimes" and "PlayTimes" are two keys.
    private static readonly Dictionary<string, SavedKey> ByName = All.ToDictionary(k => k.Name, StringComparer.Ordinal);

    /// <summary>The "has" key of a skin, e.g. "hasSciBox" for "SciBox". Throws on a name that is not a skin.</summary>
    public static PrefsIntKey HasSkin(string typeName)
    {
        int index = Array.IndexOf(Skins, typeName);
        if (index < 0) throw new ArgumentException($"\"{typeName}\" is not a skin name", nameof(typeName));
        return SkinKeys[index];
    }

    /// <summary>True when <paramref name="typeName"/> is one of the nine skin names (case-sensitive).</summary>
    public static bool IsSkinName(string? typeName) => typeName is not null && Array.IndexOf(Skins, typeName) >= 0;

    /// <summary>The key named <paramref name="name"/> (exact spelling).</summary>
    public static bool TryFind(string name, out SavedKey key) => ByName.TryGetValue(name, out key!);

    /// <summary>Whether "<paramref name="name"/>=<paramref name="text"/>" may be written: a key of the table with a value of
    /// its type, or a key that is not in the table at all (kept as text). A name that matches a key of the table only
    /// when letter case is ignored is refused, since it would be stored as a key that nothing reads.</summary>
    public static bool CheckAssignment(string name, string text, out string message)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            message = "the key is empty";
            return false;
        }
        if (TryFind(name, out SavedKey key)) return key.CanParse(text, out message);
        var alike = All.Where(k => string.Equals(k.Name, name, StringComparison.OrdinalIgnoreCase)).Select(k => $"\"{k.Name}\"").ToArray();
        if (alike.Length > 0)
        {
            message = $"\"{name}\" is not a saved key (names are case-sensitive); did you mean {string.Join(" or ", alike)}?";
            return false;
        }
        message = "";
        return true;
    }

    /// <summary>Writes <paramref name="text"/> under the key <paramref name="name"/> with its declared type (for a
    /// command-line "KEY=VALUE"). False, with the reason in <paramref name="message"/>, for an unknown key, a value
    /// that does not parse or a value that was not saved; nothing is changed then.</summary>
    public static bool TryWriteText(string name, string text, out string message)
    {
        if (!TryFind(name, out SavedKey key))
        {
            message = $"\"{name}\" is not a saved key";
            return false;
        }
        return key.TrySetText(text, out message);
    }

    /// <summary>As <see cref="TryWriteText(string, string, out string)"/> for "KEY=VALUE" text.</summary>
    public static bool TryWriteAssignment(string assignment, out string message)
    {
        int eq = assignment.IndexOf('=');
        if (eq <= 0)
        {
            message = $"\"{assignment}\" is not KEY=VALUE";
            return false;
        }
        return TryWriteText(assignment[..eq].Trim(), assignment[(eq + 1)..], out message);
    }
}
