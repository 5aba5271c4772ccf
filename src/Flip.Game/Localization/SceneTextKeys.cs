using Flip.Engine;

namespace Flip.Game.Localization;

/// <summary>
/// Which key each built text of the interface shows, by the name of its object (and, where a name is used on
/// several panels, the name of the panel it sits in). Builders call <see cref="Apply"/> on what they built;
/// a text set in code keys itself with <see cref="LocalizedText.Set"/> instead.
/// To key a new text: add its row to content/Localization/Localization.csv and its line here.
/// </summary>
public static class SceneTextKeys
{
    /// <summary>A text object's name, the panel it must be inside (null: anywhere), its key and the values for
    /// its {0}, {1}... until code sets them.</summary>
    public sealed record Entry(string? Within, string Name, string Key, params object?[] Args);

    public static readonly IReadOnlyList<Entry> Entries =
    [
        // Home screen and its settings panel.
        new(null, "TitleCN", "Home.Title"),
        new(null, "SubtitleEN", "Home.Subtitle"),
        new(null, "SubtitleCN", "Home.Subtitle"),
        new(null, "playBtnText", "Home.Play"),
        new(null, "HomeUISkipBtnLabel", "Home.Skip"),
        new(null, "SettingTitle", "Settings.Title"),
        new(null, "SoundLabel", "Settings.Sound"),
        new(null, "ShakeLabel", "Settings.Vibration"),
        new(null, "UpdateBtnText", "Settings.RateUpdate"),
        new(null, "privacyBtnText", "Settings.Privacy"),
        new(null, "termsBtnText", "Settings.Terms"),
        new(null, "resetLevelBtnText", "Settings.Reset"),
        new(null, "ResetConfirmTitle", "Settings.ResetQuestion"),
        new(null, "ResetConfirmText", "Settings.ResetExplain"),
        new(null, "ConfirmResetBtnText", "Settings.ResetConfirm"),
        new(null, "CancelResetBtnText", "Settings.ResetCancel"),
        new(null, "HomeLevelText", "Level.Label", 1),
        new(null, "VideoTipsText", "Tips.VideoNotReady"),
        new(null, "LanguageTitle", "Language.Title"),
        new(null, "AccessibilityLabel", "Settings.Accessibility"),
        new(null, "AccessibilityTitle", "Accessibility.Title"),
        new(null, "ReducedMotionLabel", "Accessibility.ReducedMotion"),
        new(null, "ColorBlindLabel", "Accessibility.ColorBlind"),
        new(null, "InterfaceSizeLabel", "Accessibility.InterfaceSize"),
        new(null, "MusicLabel", "Accessibility.Music"),
        new(null, "EffectsLabel", "Accessibility.Effects"),
        new(null, "reducedMotionBtnText", "Accessibility.Off"),
        new(null, "colorBlindBtnText", "Accessibility.Off"),
        new(null, "ScaleValue", "Accessibility.Percent", 100),
        new(null, "MusicValue", "Accessibility.Percent", 100),
        new(null, "EffectsValue", "Accessibility.Percent", 100),
        new(null, "KeysTitle", "Keys.Title"),
        new(null, "KeysLabel", "Keys.Title"),
        new(null, "KeysRollText", "Keys.Roll"),
        new(null, "KeysBackText", "Keys.Back"),
        new(null, "KeysPressText", "Keys.Press"),
        new(null, "KeysFocusText", "Keys.Focus"),
        new(null, "KeysRestartText", "Keys.Restart"),
        new(null, "KeysFullscreenText", "Keys.Fullscreen"),
        new(null, "KeysPadRollCapsText", "Keys.PadStick"),
        new(null, "KeysPadRollText", "Keys.Roll"),
        new(null, "KeysPadPressText", "Keys.Press"),
        new(null, "KeysPadBackText", "Keys.Back"),
        new(null, "KeysPadStartText", "Keys.Settings"),
        // The promotion spots.
        new(null, "myIconAdBadgeText", "Ads.Badge"),
        new(null, "HPAdGetText", "Promo.PlayNow"),
        new(null, "SPAdGetText", "Promo.PlayNow"),

        // In the level.
        new(null, "LevelCount", "Level.Label", 1),
        new(null, "RewardLevelText", "Level.RewardHint"),
        new(null, "ChallengeLevelText", "Level.ChallengeHint"),
        new(null, "LeftRightTipsText", "Tips.SwipeRight"),
        new(null, "UpDownTipsText", "Tips.SwipeDown"),

        // Pass, challenge and loss panels.
        new(null, "PassLevelTitle", "Pass.Title"),
        new(null, "NextLevelBtnText", "Pass.Collect"),
        new(null, "ChallengeSuccessTitleText", "Challenge.GetRewards"),
        new(null, "IQLabel", "Common.IQ"),
        new(null, "OpenGiftBtnText", "Challenge.OpenGift"),
        new(null, "UnlockIQTitle", "IQ.Unlocked"),
        new(null, "CloseUnlockIQBtnText", "IQ.Great"),
        new(null, "ChallengeLossTitle", "Loss.Title"),
        new(null, "ReplayBtnText", "Loss.Replay"),
        new(null, "VideoSkipBtnText", "Loss.SkipLevel"),

        // Skins shop, gifts and the IQ panel.
        new(null, "SkinTipsNoteText", "Skin.Tip"),
        new(null, "IQTipsNoteText", "IQ.Tip"),
        new(null, "GiftSciBoxFreeTextText", "Gift.Free"),
        new(null, "GiftSpeakerBoxTextText", "Gift.SpeakerSkin"),
        new(null, "GiftColorBoxTextText", "Gift.RainbowSkin"),
        new(null, "GiftIronBoxTextText", "Gift.IronSkin"),
        new(null, "GiftMoneyBoxTextText", "Gift.GoldSkin"),
        new(null, "GiftStoneBoxTextText", "Gift.StoneSkin"),
        new(null, "GiftWoodBoxTextText", "Gift.WoodSkin"),
        new(null, "GiftGrassBoxTextText", "Gift.GrassSkin"),
        new(null, "GiftStarTextText", "Gift.Stars"),
        new(null, "UseSciBoxBtnText", "Gift.UseIt"),
        new(null, "VideoGetGiftBtnText", "Gift.GetIt"),
        new(null, "NoThanksBtnText", "Gift.NoThanks"),
        new(null, "GetStarGiftBtnText", "Pass.Collect"),
        new(null, "SkinTitle", "Shop.Title"),
        new(null, "DefaultName", "Skin.Classic"),
        new(null, "SciBoxName", "Skin.SciFi"),
        new(null, "SpeakerBoxName", "Skin.Speaker"),
        new(null, "ColorBoxName", "Skin.Rainbow"),
        new(null, "IronBoxName", "Skin.Iron"),
        new(null, "MoneyBoxName", "Skin.Gold"),
        new(null, "StoneBoxName", "Skin.Stone"),
        new(null, "WoodBoxName", "Skin.Wood"),
        new(null, "GrassBoxName", "Skin.Grass"),
        new(null, "VideoUnlockBtnText", "Shop.UnlockVideo"),
        new(null, "IQTitle", "IQ.Title"),
        new(null, "Task1Title", "IQ.Task1", Flip.Game.Game.Task1Target),
        new(null, "Task2Title", "IQ.Task2", Flip.Game.Game.Task2Target),
        new(null, "IQTask1ClaimText", "IQ.Claim"),
        new(null, "IQTask2ClaimText", "IQ.Claim"),
        new(null, "Task1RewardNote", "IQ.DayNote"),
        new(null, "Task2RewardNote", "IQ.DayNote"),

        // The gold game.
        new(null, "GoldSubtitle", "Gold.Subtitle"),
        new(null, "leftRightTipsText", "Gold.TipRoll"),
        new(null, "upDownTipsText", "Gold.TipStand"),
        new(null, "RateTitle", "Gold.RateTitle"),
        new(null, "RateBtnText", "Gold.Rate"),
        new(null, "CloseRateBtnText", "Gold.Later"),

        // The SDK's notices.
        new("VideoNotReadyUI", "TitleText", "Tips.VideoNotReadyTitle"),
        new("VideoNotReadyUI", "TipsText", "Tips.TryAgainLater"),
        new("NotEnoughCoinsUI", "TitleText", "Tips.NotEnoughCoins"),
        new("NotEnoughCoinsUI", "TipsText", "Tips.EarnCoins"),
        new("NotEnoughDiamondsUI", "TitleText", "Tips.NotEnoughDiamonds"),
        new("NotEnoughDiamondsUI", "TipsText", "Tips.EarnDiamonds"),
        new("VideoNotReadyUI", "CloseBtnText", "Common.OK"),
        new("NotEnoughCoinsUI", "CloseBtnText", "Common.OK"),
        new("NotEnoughDiamondsUI", "CloseBtnText", "Common.OK"),
        new("CustomTipsUI", "CloseBtnText", "Common.OK"),

        // The store's review card.
        new("ReviewUI", "Title", "Review.Title"),
        new("ReviewUI", "Subtitle", "Review.Subtitle"),
        new("ReviewUI", "SubmitBtnText", "Review.Submit"),
        new("ReviewUI", "CloseBtnText", "Review.NotNow"),

        // The game services' views.
        new("LeaderboardUI", "Title", "Scores.Leaderboard"),
        new("LeaderboardUI", "Subtitle", "Common.IQ"),
        new("LeaderboardUI", "Empty", "Scores.NoScores"),
        new("LeaderboardUI", "CloseBtnText", "Common.Close"),
        new("AchievementsUI", "Title", "Scores.Achievements"),
        new("AchievementsUI", "Empty", "Scores.NoAchievements"),
        new("AchievementsUI", "CloseBtnText", "Common.Close"),

        // The ad-removal panel (the countdown line is written by the panel itself).
        new("RemoveAdsUI", "RemoveAdsTitle", "RemoveAds.Title"),
        new("RemoveAdsUI", "RemoveAdsMessage", "RemoveAds.Message"),
        new("RemoveAdsUI", "TierAUnit", "RemoveAds.Minutes"),
        new("RemoveAdsUI", "TierBUnit", "RemoveAds.Minutes"),
        new("RemoveAdsUI", "TierCUnit", "RemoveAds.Minutes"),
        new("RemoveAdsUI", "TierACaption", "RemoveAds.Video", 1),
        new("RemoveAdsUI", "TierBCaption", "RemoveAds.Video", 2),
        new("RemoveAdsUI", "TierCCaption", "RemoveAds.Video", 3),
        new("RemoveAdsUI", "RemoveAdsHint", "RemoveAds.Hint"),
        new("RemoveAdsUI", "watchBtnText", "RemoveAds.Watch"),
        new("RemoveAdsUI", "RemovedAdsTitle", "RemoveAds.Running"),
        new("RemoveAdsUI", "RemovedAdsMessage", "RemoveAds.Enjoy"),
        new("RemoveAdsUI", "RemovedAdsHint", "RemoveAds.ComeBack"),
        new("RemoveAdsUI", "okBtnText", "Common.OK"),

        // The simulated ads.
        new(null, "AdBadgeText", "Ads.Badge"),
        new(null, "AdTestLabel", "Ads.TestAd"),
        new(null, "AdInstallBtnText", "Ads.Install"),
        new(null, "AdInstallText", "Ads.Install"),
        new(null, "AdInspectorTitle", "Ads.Inspector"),
        new(null, "AdInspectorCloseBtnText", "Common.Close"),
    ];

    private static readonly Dictionary<string, Entry[]> ByName =
        Entries.GroupBy(e => e.Name).ToDictionary(g => g.Key, g => g.ToArray());

    private static readonly List<Text> Scratch = [];

    /// <summary>Keys every text under <paramref name="root"/> (itself included, inactive ones too) that the
    /// list names and that has no key yet.</summary>
    public static void Apply(GameObject root)
    {
        Scratch.Clear();
        root.GetComponentsInChildren(Scratch, includeInactive: true);
        var texts = Scratch.ToArray();
        Scratch.Clear();
        foreach (var text in texts)
        {
            if (text.gameObject.GetComponent<LocalizedText>() != null) continue;
            var entry = Find(text.gameObject);
            if (entry != null) LocalizedText.Keep(text, entry.Key, entry.Args);
            // What code writes into the rest (scores, counts, clocks) is a number a player reads in the language's
            // digits; a text with a language of its own, or one the player types, keeps its characters.
            else if (text.language == null && !Typed(text.gameObject) && text.gameObject.GetComponent<LocalNumber>() == null)
                text.gameObject.AddComponent<LocalNumber>();
        }
    }

    /// <summary>The entry for a text object, or null when the list has none.</summary>
    public static Entry? Find(GameObject textObject)
    {
        if (!ByName.TryGetValue(textObject.name, out var candidates)) return null;
        Entry? anywhere = null;
        foreach (var entry in candidates)
        {
            if (entry.Within == null) anywhere ??= entry;
            else if (Inside(textObject, entry.Within)) return entry;
        }
        return anywhere;
    }

    private static bool Typed(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<InputField>() != null) return true;
        return false;
    }

    private static bool Inside(GameObject go, string panel)
    {
        for (var t = go.transform.parent; t != null; t = t.parent)
            if (t.gameObject.name == panel) return true;
        return false;
    }
}
