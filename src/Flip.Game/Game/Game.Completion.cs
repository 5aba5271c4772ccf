using System.Collections;
using Flip.Engine;
using Flip.Game.Scenes;
using Flip.Game.Sdk;
using Flip.Game.Services;
using Flip.Game.State;

namespace Flip.Game;

/// <summary>Level completion: the pass celebration and its stars, special levels, the challenge clock, skips and video rewards.</summary>
public sealed partial class Game
{
    public int replayTimes;
    public int playSeconds;
    public int goldMultiple = 1;
    public int currentReward;
    public GameObject? PassLevelUI, PassLevelFX1, PassLevelFX2;
    public Text? RewardCountText;
    public Button? NextLevelBtn, ReplayBtn, VideoSkipBtn, OpenGiftBtn;
    public GameObject? ChallengeSuccessUI, ChallengeSuccessIQShowObj, UnlockIQUI, ChallengeLossUI;
    public Text? ChallengeSuccessTitleText, ChallengeSuccessIQCountText;
    public PulseAnimation? starTweenAni;
    public CurrencyCollect? uICurrencyCollect;
    public AudioClip? GoldOutClip, GoldInClip, BombClip, WinClip, GetStarClip;

    private static readonly WaitForSeconds OneSecond = new(1f);

    /// <summary>The review is asked for once the pass reward has been collected, not over the panel.</summary>
    private bool _reviewAfterCollect;

    private void WireCompletionButtons()
    {
        Wire(NextLevelBtn, OnClickNextLevelBtn);
        Wire(ReplayBtn, OnClickReplayBtn);
        Wire(VideoSkipBtn, OnClickVideoSkipBtn);
        Wire(OpenGiftBtn, OnClickOpenGiftBtn);
        Wire(CloseUnlockIQBtn, OnClickCloseUnlockIQBtn);
    }

    private void OnPassLevel()
    {
        if (PassedTriedLevel()) return;
        // The editor's boards are not the levels; past the end of the text a random line stands in.
        Attempt.Passed(keep: !isInEditorMode && CurrentloadLevelCount == Attempt.Level);
        BGAudioSource?.Stop();
        playTimes++;
        SavedKeys.playTimes.Set(playTimes);
        UIShowLevelCount = LevelProgress.Pass(UIShowLevelCount);
        StartCoroutine(isSpecialLevel ? SpecialLevelSuccess() : PassCelebration());
        HideHomeOffers();
        task1CompleteLevelCount++;
        SavedKeys.task1CompleteLevelCount.Set(task1CompleteLevelCount);
    }

    /// <summary>A pause of the pass celebration: half as long for a player who asked for less motion, with every
    /// step of it still taken in the same order.</summary>
    private static WaitForSeconds CelebrationBeat(float seconds) =>
        new(Accessibility.ReducedMotion ? seconds * ReducedMotionPace : seconds);

    internal const float ReducedMotionPace = 0.5f;

    private void HideHomeOffers()
    {
        HomeUIRateBtn?.SetActive(false);
        HomeUIShareBtn?.SetActive(false);
        HomeUISkipBtn?.SetActive(false);
    }

    private IEnumerator PassCelebration()
    {
        if (RemoteConfig.GetBool("fka")) yield break;
        yield return CelebrationBeat(0.2f);
        currentReward = Device.Random.Range(10, 20);
        if (RewardCountText != null) RewardCountText.text = (currentReward * goldMultiple).ToString();
        Show(PassLevelUI, true);
        Show(PassLevelFX1, true);
        SoundManager.PlaySound(BombClip);
        yield return CelebrationBeat(0.3f);
        Show(PassLevelFX2, true);
        SoundManager.PlaySound(BombClip);
        yield return CelebrationBeat(0.5f);
        SoundManager.PlaySound(WinClip);
        if (UIShowLevelCount is 3 or 7) _reviewAfterCollect = true;
        Facade?.ShowInterstitialAd();
        if (UIShowLevelCount > 3)
        {
            Log.Info("Should show icon = " + (Vorel.Instance?.myAds?.showIconAd == true ? "True" : "False") + " Start show!");
            myIconAd?.ShowMyIconAd();
            myVideoAd?.ShowMyVideoAd();
        }
    }

    public void OnClickNextLevelBtn()
    {
        SoundManager.PlayBtnSound();
        Show(PassLevelFX1, false);
        Show(PassLevelFX2, false);
        StartCoroutine(CollectPassReward());
    }

    private IEnumerator CollectPassReward()
    {
        SoundManager.PlaySound(GoldOutClip);
        NextLevelBtn?.gameObject.SetActive(false);
        // The counter counts up as each star lands; the balance itself is added and stored once, as before.
        int shown = starCount;
        void Landed(int _)
        {
            shown += goldMultiple;
            if (StarCount != null) StarCount.text = shown.ToString();
            starTweenAni?.Restart();
        }
        var burst = uICurrencyCollect;
        if (burst != null) burst.IconLanded += Landed;
        try
        {
            burst?.Burst(currentReward);
            // The stars are what the player follows now: the card makes way as they leave it.
            CardLeaves(PassLevelUI, CurrencyCollect.FirstFlightAt);
            yield return new WaitForSeconds(1f);
        }
        finally
        {
            if (burst != null) burst.IconLanded -= Landed;
        }
        SoundManager.PlaySound(GoldInClip);
        starTweenAni?.Restart();
        starCount += currentReward * goldMultiple;
        if (StarCount != null) StarCount.text = starCount.ToString();
        SavedKeys.starCount.Set(starCount);
        yield return new WaitForSeconds(0.5f);
        Show(PassLevelUI, false);
        NextLevelBtn?.gameObject.SetActive(true);
        bool review = _reviewAfterCollect;
        _reviewAfterCollect = false;
        LoadLevel(UIShowLevelCount);
        if (review) Vorel.Instance?.myReview.ShowReviewsUI();
    }

    /// <summary>The card of a panel shrinks away after a delay while the panel (its dim) stays: a card with nothing
    /// left to do never stands empty while its stars fly.</summary>
    internal static void CardLeaves(GameObject? panel, float delay) =>
        panel?.transform.Find(panel.name + "Card")?.gameObject.GetComponent<PopIn>()?.Leave(delay);

    /// <summary>The box reached the goal: the level is decided, so its clock stops and its offers close.</summary>
    public void OnGoalReached()
    {
        levelPassing = true;
        // The panel comes in a second or two: its texts can be made ready meanwhile.
        var ui = gameObject.World?.UI;
        ui?.ShowSoon(isSpecialLevel ? ChallengeSuccessUI : PassLevelUI);
        HomeUISkipBtn?.SetActive(false);
        // Going home now would throw away the pass that is on its way.
        if (backBtn != null) backBtn.interactable = false;
    }

    private IEnumerator SpecialLevelSuccess()
    {
        GiftPanelReset();
        OpenGiftBtn?.gameObject.SetActive(false);
        yield return CelebrationBeat(0.2f);
        if (ChallengeSuccessTitleText != null)
            Localization.LocalizedText.Set(ChallengeSuccessTitleText, specialLevelIsReward == 1 ? "Challenge.GetRewards" : "Challenge.Success");
        ChallengeSuccessIQShowObj?.SetActive(false);
        Show(ChallengeSuccessUI, true);
        Show(PassLevelFX1, true);
        SoundManager.PlaySound(BombClip);
        yield return CelebrationBeat(0.3f);
        Show(PassLevelFX2, true);
        SoundManager.PlaySound(BombClip);
        yield return CelebrationBeat(0.5f);
        SoundManager.PlaySound(WinClip);
        Facade?.ShowInterstitialAd();
        if (specialLevelIsReward == 0 && hasIQ == 2)
        {
            ChallengeSuccessIQShowObj?.SetActive(true);
            if (ChallengeSuccessIQCountText != null) ChallengeSuccessIQCountText.text = IQCount.ToString();
            StartAddIQInChallengeSuccessUI(Device.Random.Range(5, 10));
        }
        specialLevelIsReward = specialLevelIsReward == 0 ? 1 : 0;
        SavedKeys.specialLevelIsReward.Set(specialLevelIsReward);
        if (hasSciBox > 0 && hasIQ == 0)
        {
            Show(UnlockIQUI, true);
            hasIQ = 1;
            SavedKeys.hasIQ.Set(1);
            yield break;
        }
        OpenGiftBtn?.gameObject.SetActive(true);
        Show(UnlockIQUI, false);
    }

    /// <summary>The 20-second clock of a challenge level, started by the box's first roll.</summary>
    public IEnumerator StartTimeCounter()
    {
        // Owned by the level: a reload or going home ends it; reaching the goal stops it.
        while (true)
        {
            if (timeLimit <= 0 || levelPassing || (ChallengeSuccessUI != null && ChallengeSuccessUI.activeSelf)) yield break;
            yield return OneSecond;
            if (levelPassing) yield break;
            timeLimit--;
            if (TimeCountText != null) TimeCountText.text = timeLimit.ToString();
            if (timeLimit <= 0)
            {
                challengeTimeUp = true;
                MyData.BoardReady = false;
                HomeUISkipBtn?.SetActive(false);
                StartCoroutine(ChallengeLoss());
                yield break;
            }
        }
    }

    private IEnumerator ChallengeLoss()
    {
        VideoSkipBtn?.gameObject.SetActive(false);
        Show(ChallengeLossUI, true);
        yield return new WaitForSeconds(1f);
        if (replayTimes > 0 && Facade != null && Facade.HasRewardAd()) VideoSkipBtn?.gameObject.SetActive(true);
        HideHomeOffers();
        myVideoAd?.ShowMyVideoAd();
        myIconAd?.ShowMyIconAd();
    }

    public void OnClickReplayBtn()
    {
        SoundManager.PlayBtnSound();
        Show(ChallengeLossUI, false);
        replayTimes++;
        LoadLevel(UIShowLevelCount);
    }

    public void OnClickVideoSkipBtn()
    {
        var ads = Facade;
        if (ads != null && ads.HasRewardAd())
        {
            SoundManager.PlayBtnSound();
            GameData.RwdPlacement = GameData.AdPlacement.skip_level;
            ads.ShowRewardAd();
        }
        else ShowVideoTips();
    }

    /// <summary>From level 4 on: after 30 s on a level, offer the skip button when a video is ready.</summary>
    private void StartSkipCheck()
    {
        // The editor's levels are not the player's: nothing to skip there.
        if (isInEditorMode) return;
        // Checks of earlier loads stop: several sharing one counter would offer the skip long before 30 s.
        StopCoroutine(nameof(SkipButtonCheck));
        StartCoroutine(nameof(SkipButtonCheck));
    }

    private IEnumerator SkipButtonCheck()
    {
        playSeconds = 0;
        while (true)
        {
            if (HomeUISkipBtn != null && HomeUISkipBtn.activeSelf) yield break;
            yield return OneSecond;
            // Seconds count only while the player can play: not on the home screen, a panel or the rise.
            if (!PlayerCanPlay) continue;
            playSeconds++;
            if (playSeconds < 30) continue;
            if (Facade != null && Facade.HasRewardAd() && PlayerCanPlay)
            {
                HomeUIRateBtn?.SetActive(false);
                HomeUIShareBtn?.SetActive(false);
                HomeUISkipBtn?.SetActive(true);
                StopCoroutine(nameof(SkipButtonCheck));
                yield break;
            }
            playSeconds -= 10;
        }
    }

    /// <summary>The input gate is open on a level that is still being played.</summary>
    private bool PlayerCanPlay => MyData.CanTouch && !levelPassing && !challengeTimeUp && !(homeUI != null && homeUI.activeSelf);

    private void OnRewardVideoCompleted() => StartCoroutine(GrantVideoReward());

    private IEnumerator GrantVideoReward()
    {
        yield return new WaitForSeconds(1f);
        switch (GameData.RwdPlacement)
        {
            case GameData.AdPlacement.skip_level:
                // A level already passed has nothing left to skip: advancing again would jump one unplayed.
                if (levelPassing)
                {
                    Log.Info("skip reward arrived after the level was passed; nothing to skip");
                    break;
                }
                playTimes++;
                SavedKeys.playTimes.Set(playTimes);
                UIShowLevelCount = LevelProgress.Pass(UIShowLevelCount);
                // The loss panel has nothing else to close it once the level is skipped.
                Show(ChallengeLossUI, false);
                LoadLevel(UIShowLevelCount);
                break;
            case GameData.AdPlacement.unlock:
                RandomUnlockPlayerType();
                break;
            case GameData.AdPlacement.get_gift:
                GrantGiftSkin();
                break;
        }
    }

    public void AddStar()
    {
        SoundManager.PlaySound(GetStarClip, SoundManager.soundVolume == 0 ? 0 : 0.5f);
        starTweenAni?.Restart();
        starCount++;
        if (StarCount != null) StarCount.text = _starTexts.Of(starCount);
    }

    // The counts the stars of this level can bring, made when they are laid out.
    private readonly NumberTexts _starTexts = new();

    public void FlipingGrounds()
    {
        foreach (var g in Grounds) g.FlipGround();
    }
}
