using System.Collections;
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Levels;
using Flip.Game.Sdk;
using Flip.Game.Services;
using Flip.Game.State;

namespace Flip.Game;

/// <summary>
/// The gold game's controller: levels laid out by <see cref="SetLevels"/> follow one another, each pass pays gold,
/// and rate, share and skip are offered between levels. Its values live in the gold game's own database.
/// </summary>
public sealed class GameControl : Component
{
    public static GameControl? instance;

    /// <summary>Raised at each level load; the scene resets the tiles' colours on it.</summary>
    public event Action? ResetColorEvent;

    public GameObject? passLevelFX1, passLevelFX2;
    public List<GameObject> OutGrounds = new();
    public GameObject? TipsUI, leftRightTips, upDownTips;
    public GameObject? PassLevelUI, BlackScreen;
    public Text? GoldCount, LevelCount;
    public int UIShowLevelCount = 1;
    public int GoldMultiple = 10;
    public GameObject? HomeUIRateBtn, HomeUIShareBtn, HomeUISkipBtn;
    public GameObject? SoundBtn, ShakeBtn, RankBtn, SoundLockObj, ShakeLockObj;
    public int playSeconds;
    public GameObject? NextLevelBtn;
    public Text? RewardGold;
    public int CurrentReward;
    public GameObject? GoldObj, RateBtn, CloseRateBtn, SetLevelBtn;
    public AudioClip? ButtonClip, GoldOutClip, GoldInClip, BombClip, WinClip;
    public CurrencyCollect? uICurrencyCollect;

    // The scene's home screen, settings and tips buttons.
    public GameObject? homeUI, playBtn, settingBtn, tipsBtn, tipsCloseBtn;
    public PlayerControl? playerControl;

    /// <summary>Raised after a level was laid out, with the level number and the line laid out.</summary>
    public event Action<int, int>? LevelLoaded;

    /// <summary>The rolls of this attempt and the level's best, kept in the gold game's database.</summary>
    public AttemptRolls Attempt { get; } = new();

    private AudioSource? _audio;
    private static readonly WaitForSeconds OneSecond = new(1f);

    /// <summary>Owner of what a gold level starts (the box's moves and rise, the skip check, the pass panel's
    /// sequence); every load ends it.</summary>
    public Scope Level { get; private set; } = null!;

    /// <summary>The box reached the goal in this load: nothing may advance the level a second time.</summary>
    private bool _levelPassing;

    protected override void Awake()
    {
        if (instance == null || !GameObject.IsAlive(instance.gameObject)) instance = this;
        _audio = GetComponent<AudioSource>();
        Level = new Scope("gold level", gameObject.World);
        // The home screen covers the board; the pass and rate cards are panels of their own.
        Panel.Register(homeUI, PanelKind.Screen);
        if (playerControl != null) playerControl.gold = this;
        // The gold board, its box and its goal stand side by side at the scene's root.
        foreach (var owned in new[] { SetLevels.instance?.gameObject, playerControl?.gameObject, playerControl?.passLevelTrigger?.gameObject,
                     playerControl?.OutGroundRoot, PassLevelUI })
            if (owned != null) owned.scope = Level;
        Wire(ShakeBtn, OnClickShakeBtn);
        Wire(SoundBtn, OnClickSoundBtn);
        Wire(RankBtn, Click);
        Wire(HomeUIRateBtn, OnClickHomeUIRateBtn);
        Wire(HomeUIShareBtn, OnClickHomeUIShareBtn);
        Wire(HomeUISkipBtn, OnClickHomeUISkipBtn);
        Wire(NextLevelBtn, OnClickNextLevelBtn);
        Wire(RateBtn, OnClickRateBtn);
        Wire(CloseRateBtn, OnClickCloseRateBtn);
        Wire(playBtn, OnClickPlayBtn);
        Wire(settingBtn, OnClickSettingBtn);
        Wire(tipsBtn, TryShowTips);
        Wire(tipsCloseBtn, HideTips);
    }

    protected override void OnEnable()
    {
        if (playerControl != null)
        {
            playerControl.PassLevelEvent += OnPassLevel;
            playerControl.RestartEvent += LoadLevel;
            playerControl.Moved += OnBoxMoved;
        }
        var ads = Vorel.Instance?.ads;
        if (ads != null) ads.OnRewardVideoCompletedEvent += OnSuccessRewarded;
    }

    protected override void OnDisable()
    {
        if (playerControl != null)
        {
            playerControl.PassLevelEvent -= OnPassLevel;
            playerControl.RestartEvent -= LoadLevel;
            playerControl.Moved -= OnBoxMoved;
        }
        var ads = Vorel.Instance?.ads;
        if (ads != null) ads.OnRewardVideoCompletedEvent -= OnSuccessRewarded;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        LoadValues();
        // A level from the command line is for the first start only.
        if (LaunchOptions.StartLevel is { } level) UIShowLevelCount = level;
        LaunchOptions.StartLevel = null;
        if (UIShowLevelCount < 1) UIShowLevelCount = 1;
        RefreshLabels();
        if (_audio != null)
        {
            _audio.volume = Game.MusicVolume;
            if (SoundManager.soundVolume > 0) _audio.Play();
        }
        // The home screen stands over the board of the current level, with input closed.
        LoadLevel();
        if (homeUI != null && homeUI.activeSelf)
        {
            MyData.BoardReady = false;
            // The tips belong to the level; they show once play starts.
            HideTips();
        }
    }

    private static void Wire(GameObject? button, Action handler) => button?.GetComponent<Button>()?.onClick.AddListener(handler);

    private void Click() => SoundManager.PlaySound(ButtonClip);

    // ---- saved values ------------------------------------------------------------------------------

    private void LoadValues()
    {
        UIShowLevelCount = SavedKeys.UIShowLevelCount.Exists() ? SavedKeys.UIShowLevelCount.Get() : UIShowLevelCount;
        MyData.GoldCount = SavedKeys.GoldCount.Get();
        if (SavedKeys.soundVolume.Exists()) SoundManager.soundVolume = SavedKeys.soundVolume.Get();
        MyData.ClickRateBtnTimes = SavedKeys.ClickRateBtnTimes.Get();
        MyData.PlayTimes = SavedKeys.PlayTimes.Get();
        GameData.totalScores = SavedKeys.totalScores.Get();
        ShakeLockObj?.SetActive(true);
        SoundLockObj?.SetActive(SoundManager.soundVolume == 0);
    }

    /// <summary>The six values of the gold game, written together. The stored level only rises: a level chosen at
    /// launch plays without lowering the progress made.</summary>
    private void SaveValues()
    {
        if (UIShowLevelCount > SavedKeys.UIShowLevelCount.Get()) SavedKeys.UIShowLevelCount.Raise(UIShowLevelCount);
        SavedKeys.GoldCount.Set(MyData.GoldCount);
        SavedKeys.soundVolume.Set(SoundManager.soundVolume);
        SavedKeys.ClickRateBtnTimes.Set(MyData.ClickRateBtnTimes);
        SavedKeys.PlayTimes.Set(MyData.PlayTimes);
        SavedKeys.totalScores.Set(GameData.totalScores);
    }

    private void RefreshLabels()
    {
        if (LevelCount != null) Localization.LocalizedText.Set(LevelCount, "Level.Label", UIShowLevelCount);
        if (GoldCount != null) GoldCount.text = MyData.GoldCount.ToString();
    }

    // ---- levels ------------------------------------------------------------------------------------

    /// <summary>Lays out the current level.</summary>
    public void LoadLevel()
    {
        // Nothing of the previous layout outlives it; what this load starts belongs to the new one.
        Level.End();
        _levelPassing = false;
        using var owned = Level.Enter();
        if (OutGrounds.Count > 0)
        {
            int pick = Device.Random.Range(0, OutGrounds.Count);
            for (int i = 0; i < OutGrounds.Count; i++) OutGrounds[i].SetActive(i == pick);
        }
        MyData.CurrentLevelCount = ChooseLine(UIShowLevelCount);
        Attempt.Start(UIShowLevelCount);
        BlackScreen?.SetActive(true);
        SetLevels.instance?.SettingLevels();
        ResetColorEvent?.Invoke();
        MyData.BoardReady = true;
        if (UIShowLevelCount < MyData.AllLevelsCount)
        {
            // One check at a time: several sharing one counter would offer the skip long before 30 s.
            StopCoroutine(nameof(SkipButtonCheck));
            StartCoroutine(nameof(SkipButtonCheck));
        }
        if (UIShowLevelCount is 1 or 2) ShowTips();
        // The tips button has tips to show on the first two levels only.
        tipsBtn?.SetActive(UIShowLevelCount is 1 or 2);
        LevelLoaded?.Invoke(UIShowLevelCount, MyData.CurrentLevelCount);
    }

    /// <summary>The line to lay out: the level itself, or past the end a random line from 10 on (the last never drawn).</summary>
    /// <summary>At the goal the level is decided: the skip offer closes with the input.</summary>
    private void OnBoxMoved(string what, Swipe direction, PlayerState posture)
    {
        Attempt.OnMoved(what);
        if (what != "goal") return;
        _levelPassing = true;
        HomeUISkipBtn?.SetActive(false);
    }

    private bool PlayerCanPlay => MyData.CanTouch && !_levelPassing && !(homeUI != null && homeUI.activeSelf) &&
        !(PassLevelUI != null && PassLevelUI.activeSelf);

    private static int ChooseLine(int level) => Math.Max(LevelLines.For(level, MyData.AllLevelsCount), 1);

    private IEnumerator SkipButtonCheck()
    {
        playSeconds = 0;
        while (true)
        {
            if (HomeUISkipBtn != null && HomeUISkipBtn.activeSelf) yield break;
            yield return OneSecond;
            // Seconds count only while the level can be played: not on the home screen, a panel or the rise.
            if (!PlayerCanPlay) continue;
            playSeconds++;
            if (playSeconds < 30) continue;
            HomeUIRateBtn?.SetActive(false);
            HomeUIShareBtn?.SetActive(false);
            HomeUISkipBtn?.SetActive(true);
            StopCoroutine(nameof(SkipButtonCheck));
            yield break;
        }
    }

    private void ShowTips()
    {
        Game.Show(TipsUI, true);
        leftRightTips?.SetActive(true);
        upDownTips?.SetActive(false);
    }

    /// <summary>On level 1 or 2 the tips show again.</summary>
    public void TryShowTips()
    {
        if (UIShowLevelCount is 1 or 2) ShowTips();
    }

    public void HideTips() => Game.Show(TipsUI, false);

    // ---- passing and collecting --------------------------------------------------------------------

    private void OnPassLevel()
    {
        HideTips();
        // Past the end of the text a random line stands in for the level: no best is kept for it.
        Attempt.Passed(keep: MyData.CurrentLevelCount == Attempt.Level);
        UIShowLevelCount++;
        MyData.CurrentLevelCount = ChooseLine(UIShowLevelCount);
        MyData.PlayTimes++;
        SaveValues();
        StartCoroutine(PassPanel());
    }

    private IEnumerator PassPanel()
    {
        yield return new WaitForSeconds(0.2f);
        CurrentReward = Device.Random.Range(10, 20);
        if (RewardGold != null) RewardGold.text = (CurrentReward * MyData.GoldMultiple).ToString();
        Game.Show(PassLevelUI, true);
        Game.Show(passLevelFX1, true);
        SoundManager.PlaySound(BombClip);
        yield return new WaitForSeconds(0.3f);
        Game.Show(passLevelFX2, true);
        SoundManager.PlaySound(BombClip);
        yield return new WaitForSeconds(0.5f);
        SoundManager.PlaySound(WinClip);
    }

    public void OnClickNextLevelBtn()
    {
        Click();
        Game.Show(passLevelFX1, false);
        Game.Show(passLevelFX2, false);
        StartCoroutine(Collect());
    }

    private IEnumerator Collect()
    {
        SoundManager.PlaySound(GoldOutClip);
        NextLevelBtn?.SetActive(false);
        uICurrencyCollect?.Burst(CurrentReward);
        // The coins are what the player follows now: the card makes way as they leave it.
        Game.CardLeaves(PassLevelUI, CurrencyCollect.FirstFlightAt);
        yield return new WaitForSeconds(1.5f);
        SoundManager.PlaySound(GoldInClip);
        MyData.GoldCount += CurrentReward * MyData.GoldMultiple;
        GameData.totalScores += CurrentReward * MyData.GoldMultiple;
        if (GoldCount != null) GoldCount.text = MyData.GoldCount.ToString();
        yield return new WaitForSeconds(0.5f);
        Game.Show(PassLevelUI, false);
        OfferRateOrShare();
        NextLevelBtn?.SetActive(true);
        RefreshLabels();
        LoadLevel();
        SaveValues();
    }

    /// <summary>The reward of a rewarded video: only a skip is the gold game's, and it passes the level.</summary>
    public void OnSuccessRewarded()
    {
        if (GameData.RwdPlacement != GameData.AdPlacement.skip_level) return;
        // A level already passed has nothing left to skip.
        if (_levelPassing) return;
        UIShowLevelCount++;
        MyData.CurrentLevelCount = ChooseLine(UIShowLevelCount);
        RefreshLabels();
        MyData.PlayTimes++;
        OfferRateOrShare();
        LoadLevel();
        SaveValues();
    }

    private void OfferRateOrShare()
    {
        bool share = Device.Random.Value < 0.5f;
        HomeUIShareBtn?.SetActive(share);
        HomeUIRateBtn?.SetActive(!share);
        HomeUISkipBtn?.SetActive(false);
    }

    private void HideHomeButtons()
    {
        HomeUIRateBtn?.SetActive(false);
        HomeUIShareBtn?.SetActive(false);
        HomeUISkipBtn?.SetActive(false);
    }

    // ---- buttons -----------------------------------------------------------------------------------

    public void OnClickPlayBtn()
    {
        Click();
        Game.Show(homeUI, false);
        LoadLevel();
    }

    public void OnClickShakeBtn()
    {
        Click();
        ShakeLockObj?.SetActive(!(ShakeLockObj?.activeSelf ?? true));
        SaveValues();
    }

    public void OnClickSoundBtn()
    {
        Click();
        if (SoundLockObj != null && SoundLockObj.activeSelf)
        {
            SoundLockObj.SetActive(false);
            SoundManager.soundVolume = 1;
            if (_audio != null) { _audio.volume = Game.MusicVolume; _audio.Play(); }
        }
        else
        {
            SoundLockObj?.SetActive(true);
            SoundManager.soundVolume = 0;
            _audio?.Stop();
        }
        SaveValues();
    }

    public void OnClickSettingBtn()
    {
        Click();
        ShakeLockObj?.SetActive(true);
        if (SoundManager.soundVolume == 0) SoundLockObj?.SetActive(true);
        ShakeBtn?.SetActive(true);
        SoundBtn?.SetActive(true);
    }

    public void OnClickHomeUIRateBtn()
    {
        Click();
        Game.OpenAddress(MyGameConfig.StoreURL);
        HideHomeButtons();
    }

    public void OnClickHomeUIShareBtn()
    {
        Click();
        Device.Share.Share(MyGameConfig.ShareText, MyGameConfig.StoreURL);
        HideHomeButtons();
    }

    public void OnClickHomeUISkipBtn()
    {
        Click();
        GameData.RwdPlacement = GameData.AdPlacement.skip_level;
        var ads = Vorel.Instance?.ads;
        if (ads == null || !ads.HasRewardAd())
        {
            Log.Info("skip: no rewarded video is ready");
            return;
        }
        ads.ShowRewardAd();
        HideHomeButtons();
    }

    public void OnClickRateBtn()
    {
        Click();
        Game.OpenAddress(MyGameConfig.StoreURL);
        StartCoroutine(PassPanel());
    }

    public void OnClickCloseRateBtn()
    {
        Click();
        StartCoroutine(PassPanel());
    }
}
