using System.Collections;
using System.Numerics;
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Levels;
using Flip.Game.Scenes;
using Flip.Game.Services;
using Flip.Game.State;

namespace Flip.Game;

/// <summary>Replaying: the attempt's rolls and the fewest possible, the level map that plays a passed level again
/// without lowering the progress, and the hint that shows the next roll of a shortest way.</summary>
public sealed partial class Game
{
    public Text? RollsCountText, PassRollsText, PassNewBestText;
    public GameObject? HintBtn, PassParMark, LevelMapUI;
    public HintArrow? hintArrow;
    public Button? MapReturnBtn, LevelMapBtn, CloseLevelMapBtn;
    public LevelMap? levelMap;

    /// <summary>What a hint costs when the player has the stars; with fewer a rewarded video pays for it.</summary>
    public const int HintCost = 10;

    /// <summary>Falls on a level, and seconds of play on it, after which the hint is offered.</summary>
    public const int HintFalls = 3;
    public const float HintSeconds = 90;

    /// <summary>Raised when a hint is shown, with the way of the roll.</summary>
    public event Action<Swipe>? HintShown;

    /// <summary>The level played from the map while it lies below the stored level; 0 while the game plays on.</summary>
    public int ReplayLevel { get; private set; }

    public bool Replaying => ReplayLevel > 0;

    /// <summary>Falls and seconds of play on <see cref="_hintLevel"/>: they add up across the reloads of a fall.</summary>
    public int FallsOnLevel { get; private set; }
    public float SecondsOnLevel { get; private set; }

    private int _hintLevel;
    private bool _toMapAfterCollect, _hintWaiting;
    private LevelText? _parText;
    private readonly Dictionary<int, int> _par = new();

    private void WireReplayButtons()
    {
        Wire(LevelMapBtn, OnClickLevelMapBtn);
        Wire(CloseLevelMapBtn, OnClickCloseLevelMapBtn);
        Wire(MapReturnBtn, OnClickMapReturnBtn);
        Wire(HintBtn, OnClickHintBtn);
        if (levelMap != null)
        {
            levelMap.Chosen += PlayFromMap;
            levelMap.Refused += _ => ShowTip("Map.Locked");
        }
    }

    /// <summary>The fewest rolls of the level text's line <paramref name="line"/>; -1 when it has no way.</summary>
    public int ParOfLine(int line)
    {
        if (_levelText == null || line < 1 || line > _levelText.Count) return -1;
        if (!ReferenceEquals(_parText, _levelText))
        {
            _par.Clear();
            _parText = _levelText;
        }
        if (_par.TryGetValue(line, out int known)) return known;
        int rolls = LevelSolver.Solve(_levelText.Board(line))?.Rolls ?? -1;
        _par[line] = rolls;
        return rolls;
    }

    /// <summary>The fewest rolls of level <paramref name="level"/>; -1 past the text's end, where a random line stands in.</summary>
    public int ParOfLevel(int level) => level >= 1 && level <= maxLevelCount ? ParOfLine(level) : -1;

    /// <summary>The fewest rolls of the board laid out now; -1 for the editor's boards or a random line.</summary>
    public int Par => isInEditorMode || CurrentloadLevelCount != Attempt.Level ? -1 : ParOfLine(CurrentloadLevelCount);

    /// <summary>Each load: a new count on the HUD; a new level starts the hint's falls and clock again.</summary>
    private void OnReplayLoad(int level)
    {
        if (Replaying && level >= SavedKeys.UIShowLevelCount.Get()) EndReplay();
        if (Replaying)
        {
            ReplayLevel = level;
            ApplyReplayKind(level);
        }
        if (level != _hintLevel)
        {
            _hintLevel = level;
            FallsOnLevel = 0;
            SecondsOnLevel = 0;
        }
        _hintWaiting = false;
        hintArrow?.Hide();
        HintBtn?.SetActive(false);
        ShowRolls();
    }

    private void ShowRolls()
    {
        if (RollsCountText != null) RollsCountText.text = Attempt.Rolls.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void OnBoxMovedForReplay(string what)
    {
        if (what == "roll")
        {
            ShowRolls();
            hintArrow?.Hide();
        }
        else if (what == "fall") FallsOnLevel++;
    }

    /// <summary>The hint is for the player's levels past the guided two, in play; not for the editor's boards.</summary>
    public bool HintAllowed => !isInEditorMode && !GameData.isRecordPackage && Attempt.Level > 2 && CurrentloadLevelCount == Attempt.Level;

    protected override void Update()
    {
        if (PlayerCanPlay) SecondsOnLevel += Time.deltaTime;
        bool offer = HintAllowed && PlayerCanPlay && (FallsOnLevel >= HintFalls || SecondsOnLevel >= HintSeconds);
        if (HintBtn != null && HintBtn.activeSelf != offer) HintBtn.SetActive(offer);
    }

    public void OnClickHintBtn()
    {
        // A hint on its way or on the board is not paid for twice.
        if (!HintAllowed || _hintWaiting || hintArrow?.Shown is { } shown && shown != Swipe.None) return;
        SoundManager.PlayBtnSound();
        if (starCount >= HintCost)
        {
            starCount -= HintCost;
            SavedKeys.starCount.Set(starCount);
            if (StarCount != null) StarCount.text = starCount.ToString();
            GiveHint();
            return;
        }
        TryShowRewardVideo(GameData.AdPlacement.hint);
    }

    /// <summary>The hint the player paid for: shown once the box rests (a roll under way ends first).</summary>
    private void GiveHint()
    {
        _hintWaiting = true;
        StartCoroutine(HintWhenAtRest());
    }

    private IEnumerator HintWhenAtRest()
    {
        // Owned by the level: a load ends it, and with it the hint of a board that is gone.
        var box = playerControl;
        while (box != null && (box.isTurning || box.isPlayerDie || box.IsLeavingLevel)) yield return null;
        _hintWaiting = false;
        if (box == null || _levelText == null) yield break;
        var place = PlaceOfBox();
        var d = place is { } at ? LevelSolver.NextRoll(_levelText.Board(CurrentloadLevelCount), at) : Swipe.None;
        if (d == Swipe.None)
        {
            Log.Warning($"hint: no way to the goal from {(place?.ToString() ?? "where the box stands")} on level {Attempt.Level}");
            yield break;
        }
        hintArrow?.Show(d, box.transform.position, box.currentPlayState);
        HintShown?.Invoke(d);
    }

    /// <summary>Where the box rests on the board, worked out from where it stands over the tiles; null when it
    /// stands over no cell of the board.</summary>
    public BoxPlace? PlaceOfBox()
    {
        var box = playerControl;
        if (box == null || Grounds.Count < BoardGeometry.TileCount) return null;
        // Tile 0 is the top-left cell (0, Rows - 1); one world unit per cell, columns along +x, rows along +z.
        var origin = Grounds[0].transform.position;
        var p = box.transform.position;
        float x = p.X - origin.X, z = p.Z - origin.Z + (BoardGeometry.Rows - 1);
        var state = box.currentPlayState;
        int c = (int)MathF.Round(state == PlayerState.LieLeftRight ? x - 0.5f : x);
        int r = (int)MathF.Round(state == PlayerState.LieUpDown ? z - 0.5f : z);
        var place = new BoxPlace(state, c, r);
        if (BoardGeometry.TileAt(place.First.c, place.First.r) < 0 || BoardGeometry.TileAt(place.Second.c, place.Second.r) < 0) return null;
        return place;
    }

    /// <summary>The pass card's rolls line: "N rolls" with the fewest possible, the star when equal, a new best.</summary>
    private void ShowPassRolls()
    {
        int rolls = Attempt.Rolls, par = Par;
        if (PassRollsText != null)
        {
            if (par > 0) Localization.LocalizedText.Set(PassRollsText, "Pass.RollsPar", rolls, par);
            else Localization.LocalizedText.Set(PassRollsText, "Pass.Rolls", rolls);
        }
        PassParMark?.SetActive(par > 0 && rolls == par);
        // The title says a new best: a pass that beat the level's fewest rolls so far.
        if (PassNewBestText != null)
            Localization.LocalizedText.Set(PassNewBestText, Attempt.LastPass is { Improved: true, Previous: not null } ? "Pass.NewBest" : "Pass.Title");
        MapReturnBtn?.gameObject.SetActive(Replaying);
    }

    // ---- the level map ----------------------------------------------------------------------------

    public void OnClickLevelMapBtn()
    {
        SoundManager.PlayBtnSound();
        OpenLevelMap();
    }

    private void OpenLevelMap()
    {
        if (levelMap == null) return;
        // One card at a time: a card still up (the shop opened during the rise, say) keeps the map away; the home
        // screen shows and its button opens the map once that card is closed.
        if (AnotherCardShown)
        {
            Log.Info("level map: not opened over another card");
            return;
        }
        var bests = GameStorage.Current?.BestRolls;
        levelMap.Fill(SavedKeys.UIShowLevelCount.Get(), maxLevelCount, level => bests?.Get(level), ParOfLevel);
        Show(LevelMapUI, true);
    }

    public void OnClickCloseLevelMapBtn()
    {
        SoundManager.PlayBtnSound();
        Show(LevelMapUI, false);
    }

    /// <summary>Plays a level chosen on the map: a passed one as a replay, the current one as Play does.</summary>
    public void PlayFromMap(int level)
    {
        int stored = SavedKeys.UIShowLevelCount.Get();
        if (level < 1 || level > stored) return;
        SoundManager.PlayBtnSound();
        Show(LevelMapUI, false);
        if (level < stored)
        {
            ReplayLevel = level;
            UIShowLevelCount = level;
            ApplyReplayKind(level);
        }
        else EndReplay();
        Show(homeUI, false);
        LoadLevel(UIShowLevelCount);
        ReportLevelStart(UIShowLevelCount);
        MyData.BoardReady = !Sdk.RemoteConfig.GetBool("fka");
        GameData.startLevel = true;
    }

    /// <summary>A special level keeps its kind when played again: the cycle alternates from a reward level at 6.</summary>
    private void ApplyReplayKind(int level)
    {
        if (level % 6 == 0) specialLevelIsReward = level / 6 % 2 == 1 ? 1 : 0;
    }

    /// <summary>Back to the game's own progress: the stored level and the stored kind of the next special level.</summary>
    private void EndReplay()
    {
        if (!Replaying) return;
        ReplayLevel = 0;
        UIShowLevelCount = Math.Max(1, SavedKeys.UIShowLevelCount.Get());
        specialLevelIsReward = SavedKeys.specialLevelIsReward.Get();
    }

    /// <summary>A replayed level's pass: the next level is the one after it, and nothing stored moves.</summary>
    private void PassReplayed() => UIShowLevelCount = LevelProgress.Next(ReplayLevel);

    public void OnClickMapReturnBtn()
    {
        _toMapAfterCollect = true;
        OnClickNextLevelBtn();
    }

    private bool AnotherCardShown => gameObject.World?.Panels.Shown.Any(p => p.kind == PanelKind.Card) == true;

    /// <summary>After the pass reward of a replay: back to the home screen with the map open over it.</summary>
    private bool TakeReturnToMap()
    {
        if (!_toMapAfterCollect) return false;
        _toMapAfterCollect = false;
        // A card still up (the shop opened during the rise, say) stays the one card shown: the replay goes on to
        // the next level under it, as Collect does.
        if (AnotherCardShown) return false;
        EndReplay();
        Show(homeUI, true);
        MyData.BoardReady = false;
        GameData.startLevel = false;
        LoadLevel(UIShowLevelCount);
        OpenLevelMap();
        return true;
    }
}
