using System.Collections;
using System.Numerics;
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Levels;
using Flip.Game.Services;
using Flip.Game.State;
using Color = Flip.Engine.Color;

namespace Flip.Game;

/// <summary>
/// The game controller: the level text and the board, the progression it reads at start, and the level load.
/// The home screen and the completion flow build on it.
/// </summary>
public sealed partial class Game : Component
{
    public static Game? instance;

    // Level text and board.
    public string? LocalLevelDataText;
    public string LevelConfigString = "";
    public List<string> Levels = new();
    public int maxLevelCount;
    public Text? maxLevelText;
    public string LevelConfigURL = "";
    public string configCachedPathURL = "";
    public bool hasDownloadLevelConfig;
    public bool isNewLevelConfig;
    public int CurrentloadLevelCount;
    public List<string> GroundIDs = Enumerable.Repeat("", BoardGeometry.TileCount).ToList();
    public GameObject? GroundRoot;
    public List<CubeSet> Grounds = new();
    public List<CubeSet> ShowGrounds = new();
    public GameObject? passLevelTriggerObj;
    public List<GameObject> OutGrounds = new();
    public Prefab? StarObjInLevel;
    public GameObject? StarsRoot;
    public PlayerControl? playerControl;

    // Progress (saved).
    public int UIShowLevelCount = 1;
    public int playTimes;
    public int starCount;
    public int hasClickRate;
    public int hasSkin;
    public int hasIQ;
    public int IQCount = 10;
    public int canHaptic = 1;
    public int specialLevelIsReward = 1;
    public int task1CompleteLevelCount;
    public int task2CompleteStepCount;

    // Level completion and challenge.
    public bool isSpecialLevel;
    public int timeLimit = 20;

    public bool isInEditorMode;

    // Interface objects the level load switches.
    public GameObject? BlackScreen;
    public Text? LevelCount, StarCount;
    public GameObject? TipsUI, LeftRightTips, UpDownTips;
    public GameObject? NormalLevelRootObj, SpecialLevelRootObj;
    public List<Image> ProgressImages = new();
    public GameObject? RewardObjInNormalLevel, RewardObjInSepecialLevel, ChallengeObjInNormalLevel, ChallengeObjInSpecialLevel;
    public GameObject? ChallengeLevelTimeObj;
    public Text? TimeCountText;
    public GameObject? SkinBtn, SkinTipsUI, IQBtn, IQTipsUI;
    public GameObject? ShakeBtn, SoundBtn, HomeUIRateBtn, HomeUIShareBtn, HomeUISkipBtn;
    public GameObject? StarCountRoot;
    public AudioSource? BGAudioSource;

    /// <summary>The music plays at half the sound volume, times the player's music level.</summary>
    internal static float MusicVolume => SoundManager.soundVolume / 2 * State.Accessibility.MusicLevel;

    // Promotion spots.
    public Promo.MyIconAd? myIconAd;
    public Promo.MyVideoAd? myVideoAd;

    /// <summary>Raised after a level was laid out, with the level number and the line loaded.</summary>
    public event Action<int, int>? LevelLoaded;

    /// <summary>The rolls of this attempt and the level's best.</summary>
    public AttemptRolls Attempt { get; } = new();

    /// <summary>Owner of everything a level starts: the box's moves, the rise, the clocks and checks, the panel
    /// sequences and the stars. Every load ends it before the new layout is applied, and so does going home.</summary>
    public Scope Level { get; private set; } = null!;

    /// <summary>The box reached the goal in this load: the clock has stopped and nothing may pass or skip it again.</summary>
    public bool levelPassing { get; private set; }

    /// <summary>The challenge clock ran out in this load: reaching the goal now passes nothing.</summary>
    public bool challengeTimeUp { get; private set; }

    private LevelText? _levelText;
    private static readonly Color ProgressYellow = new(1f, 235f / 255f, 4f / 255f, 1f);

    protected override void Awake()
    {
        // 1. The controller in charge.
        if (instance == null || !GameObject.IsAlive(instance.gameObject)) instance = this;
        isInEditorMode = LaunchOptions.Editor;
        // What the board, the stars and the level's panels start dies with the level.
        Level = new Scope("level", gameObject.World);
        foreach (var owned in new[] { GroundRoot?.transform.parent?.gameObject ?? GroundRoot, StarsRoot, playerControl?.OutGroundRoot,
                     PassLevelUI, ChallengeSuccessUI, ChallengeLossUI, UnlockIQUI })
            if (owned != null) owned.scope = Level;
        // What shows over the board goes on the panel stack, which closes the input gate while anything is shown:
        // the home screen (cards open over it without hiding it) and the notes beside new buttons. The short notice
        // is no panel: it covers nothing and goes by itself.
        Panel.Register(homeUI, PanelKind.Screen);
        Panel.Register(SkinTipsUI, PanelKind.Note);
        Panel.Register(IQTipsUI, PanelKind.Note);
        // 3, 4. The home screen with input closed, its title by language.
        MyData.BoardReady = false;
        homeUI?.SetActive(true);
        nameCN?.SetActive(IsChinese);
        nameEN?.SetActive(!IsChinese);
        // 5. Level files and the level text.
        LevelConfigURL = LaunchOptions.Settings?.GetString("Levels:LevelConfigURL", "") ?? "";
        // The editor's development copy lives in the data folder; the installed levels are never written.
        fileName = Path.Combine(LaunchOptions.DataDir, "Resources", "LevelData.txt");
        configCachedPathURL = Path.Combine(LaunchOptions.DataDir, "Config", "LevelConfig.txt");
        ReadLevelsData();
        // 6. Saved progress.
        hasSkin = SavedKeys.hasSkin.Get();
        hasIQ = SavedKeys.hasIQ.Get();
        IQCount = SavedKeys.IQCount.Get();
        playTimes = SavedKeys.playTimes.Get();
        starCount = SavedKeys.starCount.Get();
        hasClickRate = SavedKeys.hasClickRate.Get();
        // A level from the command line is for the first start only; a reset reads the stored one.
        UIShowLevelCount = LaunchOptions.StartLevel ?? SavedKeys.UIShowLevelCount.Get();
        LaunchOptions.StartLevel = null;
        if (UIShowLevelCount < 1)
        {
            Log.Warning($"stored level {UIShowLevelCount} is below 1; starting at level 1 and storing it");
            UIShowLevelCount = 1;
            SavedKeys.UIShowLevelCount.Set(1);
        }
        canHaptic = SavedKeys.canHaptic.Get();
        float volume = SavedKeys.soundVolume.Get();
        if (!(volume is >= 0f and <= 1f))
        {
            // A damaged value (NaN, out of range) would reach every sound; the stored one is left as it is.
            Log.Warning($"stored soundVolume {volume.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not from 0 to 1; playing at 1");
            volume = 1f;
        }
        SoundManager.soundVolume = volume;
        AccessibilitySettings.ApplyInterfaceScale(gameObject.World);
        specialLevelIsReward = SavedKeys.specialLevelIsReward.Get();
        task1CompleteLevelCount = SavedKeys.task1CompleteLevelCount.Get();
        task2CompleteStepCount = SavedKeys.task2CompleteStepCount.Get();
        ReadIQ();
        // 7. The music plays at half the sound volume.
        BGAudioSource = GetComponent<AudioSource>();
        if (BGAudioSource != null) BGAudioSource.volume = MusicVolume;
        // 9. Off marks.
        ShakeLockObj?.SetActive(canHaptic != 1);
        SoundLockObj?.SetActive(SoundManager.soundVolume == 0);
        // 8. Skins; 10. buttons.
        ReadSkins();
        WireHomeButtons();
        WireCompletionButtons();
        WireEditorButtons();
        WireGiftButtons();
        WireReplayButtons();
        if (StarCount != null) StarCount.text = starCount.ToString();
    }

    protected override void OnEnable()
    {
        if (playerControl != null)
        {
            playerControl.PassLevelEvent += OnPassLevel;
            playerControl.Moved += CountRoll;
        }
        var ads = Sdk.Vorel.Instance?.ads;
        if (ads != null) ads.OnRewardVideoCompletedEvent += OnRewardVideoCompleted;
        playBtn?.gameObject.SetActive(!Sdk.RemoteConfig.GetBool("fka"));
    }

    protected override void OnDisable()
    {
        if (playerControl != null)
        {
            playerControl.PassLevelEvent -= OnPassLevel;
            playerControl.Moved -= CountRoll;
        }
        var ads = Sdk.Vorel.Instance?.ads;
        if (ads != null) ads.OnRewardVideoCompletedEvent -= OnRewardVideoCompleted;
    }

    private void CountRoll(string what, Swipe direction, PlayerState posture)
    {
        Attempt.OnMoved(what);
        OnBoxMovedForReplay(what);
    }

    protected override void Start()
    {
        // The home screen stands over the board of the current level.
        LoadLevel(UIShowLevelCount);
        if (isInEditorMode) StartEditor();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---- the level text ----------------------------------------------------------------------------

    /// <summary>Chooses the level text and splits it into levels.</summary>
    public void ReadLevelsData()
    {
        SettingLevelConfigString();
        // The text is read at every load; it is parsed again only when it changed.
        if (_levelText == null || !string.Equals(_parsedText, LevelConfigString, StringComparison.Ordinal) || _parsedSource != _levelSource)
        {
            _levelText = LevelText.Parse(LevelConfigString, _levelSource);
            _parsedText = LevelConfigString;
            _parsedSource = _levelSource;
            foreach (var issue in _levelText.Issues) Log.Warning($"level text: {issue}");
            Levels = LevelConfigString.Split('\n').ToList();
        }
        maxLevelCount = Levels.Count - 1;
        if (maxLevelText != null) maxLevelText.text = maxLevelCount.ToString();
    }

    private string _levelSource = "LevelData.txt";
    private string? _parsedText, _parsedSource;

    /// <summary>The cached download wins over the shipped text; an unreadable or unusable cache falls back to the shipped one.</summary>
    public void SettingLevelConfigString()
    {
        if (isInEditorMode && ReadDevelopmentLevels()) return;
        if (LevelCache.TryRead(configCachedPathURL, out var cached))
        {
            LevelConfigString = cached;
            _levelSource = configCachedPathURL;
            isNewLevelConfig = hasDownloadLevelConfig;
            return;
        }
        LevelConfigString = LocalLevelDataText ?? "";
        _levelSource = LaunchOptions.LevelsSourceName;
    }

    /// <summary>Downloads the level text from <see cref="LevelConfigURL"/> into the cache; the next load reads it.</summary>
    public void DownloadLevelConfigTxt() => StartCoroutine(LevelConfigDownload.Run(LevelConfigURL, configCachedPathURL, ok =>
    {
        if (ok) hasDownloadLevelConfig = true;
    }));

    // ---- loading a level ---------------------------------------------------------------------------

    public void LoadLevel(int level)
    {
        // Nothing of the previous layout may outlive it: its moves, rise, clocks, checks and panel sequences end
        // here, and what this load starts belongs to the new one.
        Level.End();
        levelPassing = false;
        challengeTimeUp = false;
        using var owned = Level.Enter();
        if (backBtn != null) backBtn.interactable = true;
        myVideoAd?.HideMyVideoAd();
        myIconAd?.HideMyIconAd();
        if (!isNewLevelConfig) ReadLevelsData();
        if (BGAudioSource != null && SoundManager.soundVolume > 0)
        {
            BGAudioSource.Stop();
            BGAudioSource.volume = MusicVolume;
            BGAudioSource.Play();
        }
        var board = GroundRoot?.transform.parent?.gameObject;
        board?.SetActive(false);

        CurrentloadLevelCount = ChooseLine(level);
        Attempt.Start(level);
        OnReplayLoad(level);
        BlackScreen?.SetActive(true);
        if (!ApplyEditedBoard(CurrentloadLevelCount)) ApplyLine(CurrentloadLevelCount);

        board?.SetActive(true);
        ShowGrounds.Clear();
        foreach (var g in Grounds)
            if (g.gameObject.activeInHierarchy) ShowGrounds.Add(g);

        if (LevelCount != null) Localization.LocalizedText.Set(LevelCount, "Level.Label", level);
        if (StarCount != null) StarCount.text = starCount.ToString();
        ShowRandomOutGround();

        if (UIShowLevelCount is 1 or 2 && !isInEditorMode)
        {
            TipsUI?.SetActive(true);
            LeftRightTips?.SetActive(true);
            UpDownTips?.SetActive(false);
        }

        if (specialLevelIsReward == 1)
        {
            RewardObjInNormalLevel?.SetActive(true);
            RewardObjInSepecialLevel?.SetActive(true);
            ChallengeObjInNormalLevel?.SetActive(false);
            ChallengeObjInSpecialLevel?.SetActive(false);
        }
        else
        {
            RewardObjInNormalLevel?.SetActive(false);
            RewardObjInSepecialLevel?.SetActive(false);
            ChallengeObjInNormalLevel?.SetActive(true);
            ChallengeObjInSpecialLevel?.SetActive(true);
            timeLimit = 20;
            if (playerControl != null) playerControl.isFirstTurn = true;
            ChallengeLevelTimeObj?.SetActive(true);
            if (TimeCountText != null) TimeCountText.text = "20";
        }

        int inCycle = level % 6;
        // The editor shows every level as a plain board: no stars to pick up, no clock running out.
        if (inCycle != 0 || isInEditorMode)
        {
            isSpecialLevel = false;
            NormalLevelRootObj?.SetActive(true);
            SpecialLevelRootObj?.SetActive(false);
            for (int i = 0; i < ProgressImages.Count; i++)
                ProgressImages[i].color = inCycle >= i + 1 ? ProgressYellow : Color.white;
        }
        else
        {
            isSpecialLevel = true;
            NormalLevelRootObj?.SetActive(false);
            SpecialLevelRootObj?.SetActive(true);
        }

        TrySettingSepecialLevel();
        // An offer of the previous layout is gone; the check of this one starts from a hidden button.
        HomeUISkipBtn?.SetActive(false);
        if (UIShowLevelCount > 3 && !GameData.isRecordPackage) StartSkipCheck();
        TryShowHomeBtns();

        if (GameData.isRecordPackage)
        {
            hasSkin = 1;
            hasIQ = 1;
            foreach (var go in new[] { ShakeBtn, SoundBtn, SkinBtn, IQBtn, StarCount?.transform.parent?.gameObject, HomeUIRateBtn,
                         HomeUIShareBtn, HomeUISkipBtn, LevelCount?.transform.parent?.gameObject, NormalLevelRootObj, SpecialLevelRootObj })
                go?.SetActive(false);
            ReportLevelStart(level);
            LevelLoaded?.Invoke(level, CurrentloadLevelCount);
            return;
        }

        ShowFeatureButton(hasSkin, SkinBtn, SkinTipsUI);
        ShowFeatureButton(hasIQ, IQBtn, IQTipsUI);
        // A shown feature button may open its panel any moment: its texts and models can be made ready meanwhile.
        if (hasSkin > 0) SayShownSoon(SkinUI);
        if (hasIQ > 0) SayShownSoon(IQUI);
        ReportLevelStart(level);
        LevelLoaded?.Invoke(level, CurrentloadLevelCount);
    }

    /// <summary>Only a level the player plays is a level start: the board behind the home screen is a preview (Play
    /// reports it), and the editor's boards are no player's levels.</summary>
    internal void ReportLevelStart(int level)
    {
        if (isInEditorMode || (homeUI != null && homeUI.activeSelf)) return;
        Sdk.MyEvents.LogLevelStartEvent(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Going home ends what the level started; a box caught moving is put back on its start tile, so the
    /// board behind the home screen stands at rest.</summary>
    private void EndLevelWork()
    {
        var box = playerControl;
        bool moving = box != null && (box.isTurning || box.isPlayerDie || box.IsLeavingLevel);
        Level.End();
        if (!moving) return;
        var board = GroundRoot?.transform.parent?.gameObject;
        board?.SetActive(false);
        using var owned = Level.Enter();
        ApplyLine(CurrentloadLevelCount);
        board?.SetActive(true);
        TrySettingSepecialLevel();
    }

    /// <summary>The line to load: the level itself, or past the end a random line from 10 on (the last line is never drawn).</summary>
    private int ChooseLine(int level) => LevelLines.For(level, maxLevelCount);

    private void ApplyLine(int line)
    {
        if (_levelText == null || line < 1 || line > _levelText.Count)
        {
            Log.Warning($"level line {line} does not exist in {_levelSource}; the board stays as it was");
            return;
        }
        var parsed = _levelText.Board(line);
        var raw = _levelText.Line(line).Split(',');
        for (int i = 0; i < GroundIDs.Count; i++) GroundIDs[i] = i < raw.Length ? raw[i].Trim() : "";
        for (int i = 0; i < Grounds.Count && i < parsed.Tiles.Count; i++)
        {
            var tile = Grounds[i].gameObject;
            switch (parsed.Tiles[i])
            {
                case LevelTile.Hidden: tile.SetActive(false); break;
                case LevelTile.Shown: tile.SetActive(true); break;
                case LevelTile.Start: tile.SetActive(true); break;
                case LevelTile.Goal: tile.SetActive(false); break;
            }
        }
        if (parsed.GoalTile >= 0 && parsed.GoalTile < Grounds.Count && passLevelTriggerObj != null)
        {
            passLevelTriggerObj.transform.localPosition = Grounds[parsed.GoalTile].transform.localPosition;
            passLevelTriggerObj.SetActive(true);
        }
        // The box hangs under the board root, so the centring that follows moves it with the tiles.
        if (parsed.StartTile >= 0 && parsed.StartTile < Grounds.Count && playerControl != null)
            playerControl.SettingPlayerPosAndState(Grounds[parsed.StartTile].transform.position + new Vector3(0, 1.5f, 0));
    }

    internal static bool IsChinese => Device.systemLanguage is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;

    private readonly HashSet<GameObject> _saidSoon = new();

    /// <summary>Once a game for each panel: made ready, it stays ready.</summary>
    private void SayShownSoon(GameObject? panel)
    {
        if (panel != null && _saidSoon.Add(panel)) gameObject.World?.UI.ShowSoon(panel);
    }

    private static void ShowFeatureButton(int state, GameObject? button, GameObject? tip)
    {
        switch (state)
        {
            case 0:
                button?.SetActive(false);
                tip?.SetActive(false);
                break;
            case 1:
                // The note is a panel of its own: it holds the board until its button is pressed.
                tip?.SetActive(true);
                button?.SetActive(true);
                break;
            default:
                tip?.SetActive(false);
                button?.SetActive(true);
                break;
        }
    }

    /// <summary>Shows one of the sceneries around the board, chosen at random.</summary>
    public void ShowRandomOutGround()
    {
        if (OutGrounds.Count == 0) return;
        int pick = Device.Random.Range(0, OutGrounds.Count);
        for (int i = 0; i < OutGrounds.Count; i++) OutGrounds[i].SetActive(i == pick);
    }

    /// <summary>On a reward level a star stands above every shown tile without the box; elsewhere the stars go.</summary>
    public void TrySettingSepecialLevel()
    {
        if (StarsRoot == null) return;
        // Stars of an earlier load of the same level go first, or they would be counted twice.
        foreach (var child in StarsRoot.transform.Children.ToArray()) Destroy(child.gameObject);
        if (isSpecialLevel && specialLevelIsReward == 1)
        {
            if (StarObjInLevel == null) return;
            foreach (var tile in ShowGrounds)
            {
                if (tile.HasPlayerUp()) continue;
                var star = StarObjInLevel.Instantiate(StarsRoot.transform);
                star.transform.position = tile.transform.position + new Vector3(0, 1, 0);
            }
            _starTexts.Prepare(starCount + 1, StarsRoot.transform.Children.Count);
        }
    }

    /// <summary>The editor's writer: inserts or appends the board as a line of the development level file.</summary>
    public void SaveLevelData(int level)
    {
        EnsureDevelopmentFile();
        string[] lines;
        try { lines = File.Exists(fileName) ? File.ReadAllLines(fileName) : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"level file {fileName} could not be read ({e.Message}); nothing saved");
            return;
        }
        var newLine = string.Join(",", GroundIDs);
        Log.Info("lines = " + lines.Length + "  newLines : " + (lines.Length + 1));
        Log.Info("new Line = " + newLine);
        var result = new List<string>(lines);
        if (level >= 1 && level <= maxLevelCount) result.Insert(Math.Min(level - 1, result.Count), newLine);
        else result.Add(newLine);
        try
        {
            // Written next to the file and moved over it, so a failed write never leaves half a file.
            var temp = fileName + ".tmp";
            File.WriteAllText(temp, string.Concat(result.Select(l => l + Environment.NewLine)));
            File.Move(temp, fileName, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"level file {fileName} could not be written ({e.Message})");
            return;
        }
        ReadLevelsData();
    }

}
