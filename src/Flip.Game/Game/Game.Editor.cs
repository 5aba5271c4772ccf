using System.Collections;
using System.Globalization;
using System.Numerics;
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Levels;
using Flip.Game.Services;
using Flip.Game.State;
using Color = Flip.Engine.Color;

namespace Flip.Game;

/// <summary>
/// The level editor: a panel of tools over the board, tile picks by a ray from the pointer, the level-number field,
/// the solver's verdict before saving into the development level file, and a try of the edited board in play.
/// While the editor is on, the board as edited is the level: a fall or a try lays it out again.
/// </summary>
public sealed partial class Game
{
    public string fileName = "";
    public int currentEditedLevel = 1;
    public InputField? EditedLevelInput;
    public Camera? mainCamera;
    public GameObject? player;
    public Button? SetPlayerPosBtn, SetPassLevelTriggerBtn, SetGroundBtn, ShowHidePlayerBtn, ResetGroundsBtn,
        LoadPreLevelBtn, LoadNextLevelBtn, EditorOpenCloseBtn, SaveLevelBtn, LoadLevelBtn;
    public bool isSettingPlayerPos, isSettingPassLevelTriggerPos, isSettingGroundShow;

    // The panel: its tools (hidden when the editor is closed), the confirmation, the try button, the board marks.
    public GameObject? EditorUI, EditorTools, EditorConfirmUI, EditorHover;
    public Button? EditedLevelInputBtn, PlayEditedLevelBtn, SaveAnywayBtn, CancelSaveBtn;
    public Text? EditorStatusText, EditorConfirmText, PlayEditedLevelText, EditorOpenCloseText;
    public List<GameObject> EditorGhosts = new();

    /// <summary>The edited board is being played as a player would: rolls pass instead of marking.</summary>
    public bool isTryingLevel;

    /// <summary>Raised with every line the editor shows (the headless runner reports it).</summary>
    public event Action<string>? EditorStatusChanged;

    /// <summary>The line the editor shows last.</summary>
    public string EditorStatus { get; private set; } = "";

    /// <summary>The board as edited; null until the editor lays out a level.</summary>
    public LevelEdit? EditedBoard => _edit;

    private LevelEdit? _edit;
    private int _pendingSaveLevel;
    private int _hoverTile = -1;
    private int _tryRolls;
    // Counts each start and end of a try, so a queued press can tell it outlived its moment.
    private int _tryNumber;
    private readonly Queue<Action> _waiting = new();
    private bool _waitingRoutine;

    private static readonly int GroundLayerMask = Layers.GetMask("Ground");
    private static readonly Color ToolOn = new(1f, 0.8f, 0.2f), ToolOff = new(0.32f, 0.6f, 1f);

    /// <summary>Tile picks reach the board: the editor is open and nothing covers it.</summary>
    public bool EditorPicking => isInEditorMode && !isTryingLevel && EditorTools != null && EditorTools.activeInHierarchy &&
        (EditorConfirmUI == null || !EditorConfirmUI.activeSelf);

    private void WireEditorButtons()
    {
        Wire(SetPlayerPosBtn, () => ChooseTool(ref isSettingPlayerPos, "Start: click the tile the box starts on"));
        Wire(SetPassLevelTriggerBtn, () => ChooseTool(ref isSettingPassLevelTriggerPos, "Goal: click the cell of the goal"));
        Wire(SetGroundBtn, () => ChooseTool(ref isSettingGroundShow, "Tiles: click a tile to hide it or an empty cell to show one"));
        Wire(ShowHidePlayerBtn, OnClickShowHidePlayerBtn);
        Wire(ResetGroundsBtn, OnClickResetGroundsBtn);
        Wire(LoadPreLevelBtn, OnClickLoadPreLevelBtn);
        Wire(LoadNextLevelBtn, OnClickLoadNextLevelBtn);
        Wire(EditorOpenCloseBtn, OnClickEditorOpenCloseBtn);
        Wire(SaveLevelBtn, OnClickSaveLevelBtn);
        Wire(LoadLevelBtn, OnClickLoadLevelBtn);
        Wire(PlayEditedLevelBtn, OnClickPlayEditedLevelBtn);
        Wire(SaveAnywayBtn, OnClickSaveAnywayBtn);
        Wire(CancelSaveBtn, OnClickCancelSaveBtn);
        Wire(EditedLevelInputBtn, () => EditedLevelInput?.ActivateInputField());
        EditedLevelInput?.onEndEdit.Add(_ => OnClickLoadLevelBtn());
        // A number let go is no order: the field shows the level being edited again.
        EditedLevelInput?.onCancel.Add(_ =>
        {
            EditedLevelInput.text = currentEditedLevel.ToString(CultureInfo.InvariantCulture);
            EditorSay($"level {currentEditedLevel} of {maxLevelCount}: {_edit?.Verdict() ?? "no level"}");
        });
        if (playerControl != null) playerControl.Tried += (_, allowed) => { if (isTryingLevel && allowed) _tryRolls++; };
    }

    /// <summary>Opens the editor over the level the game started on: no home screen, input on.</summary>
    private void StartEditor()
    {
        Show(homeUI, false);
        backBtn?.gameObject.SetActive(false);
        GameData.startLevel = true;
        MyData.BoardReady = true;
        Show(EditorUI, true);
        Show(EditorTools, true);
        if (EditorOpenCloseText != null) EditorOpenCloseText.text = "Close";
        currentEditedLevel = UIShowLevelCount;
        // A player past the end of the text edits the last level, not a line drawn at random.
        if (currentEditedLevel > maxLevelCount && maxLevelCount > 0)
        {
            EditorLoad(maxLevelCount);
            return;
        }
        if (EditedLevelInput != null) EditedLevelInput.text = currentEditedLevel.ToString(CultureInfo.InvariantCulture);
        RefreshEditorMarks();
        EditorSay($"level {currentEditedLevel} of {maxLevelCount}: {_edit?.Verdict() ?? "no level"}");
    }

    // ---- the development level file ---------------------------------------------------------------

    /// <summary>The development file starts as a copy of the shipped levels the first time it is needed.</summary>
    private bool EnsureDevelopmentFile()
    {
        if (File.Exists(fileName)) return true;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(fileName)!);
            var temp = fileName + ".tmp";
            File.WriteAllText(temp, LocalLevelDataText ?? "");
            File.Move(temp, fileName, overwrite: false);
            Log.Info($"level editor: started {fileName} as a copy of the shipped levels");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"level file {fileName} could not be started ({e.Message})");
            return File.Exists(fileName);
        }
    }

    /// <summary>In the editor the development file is the level text; false when it cannot be read.</summary>
    private bool ReadDevelopmentLevels()
    {
        if (!EnsureDevelopmentFile()) return false;
        try
        {
            LevelConfigString = File.ReadAllText(fileName);
            _levelSource = fileName;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"level file {fileName} could not be read ({e.Message}); editing the shipped levels");
            return false;
        }
    }

    // ---- laying out the edited board ---------------------------------------------------------------

    /// <summary>In the editor the board as edited is laid out, taken from the line the first time. False outside it.</summary>
    private bool ApplyEditedBoard(int line)
    {
        if (!isInEditorMode) return false;
        if (_edit == null)
        {
            if (_levelText == null || line < 1 || line > _levelText.Count) return false;
            _edit = LevelEdit.From(_levelText.Board(line));
        }
        if (isTryingLevel) _tryRolls = 0;
        ShowEditedTiles();
        if (_edit.Start >= 0 && _edit.Start < Grounds.Count && playerControl != null)
            playerControl.SettingPlayerPosAndState(Grounds[_edit.Start].transform.position + new Vector3(0, 1.5f, 0));
        return true;
    }

    private void ShowEditedTiles()
    {
        if (_edit == null) return;
        for (int i = 0; i < Grounds.Count; i++) Grounds[i].gameObject.SetActive(_edit.IsShown(i));
        if (passLevelTriggerObj != null)
        {
            passLevelTriggerObj.SetActive(_edit.Goal >= 0 && _edit.Goal < Grounds.Count);
            if (_edit.Goal >= 0 && _edit.Goal < Grounds.Count)
                passLevelTriggerObj.transform.localPosition = Grounds[_edit.Goal].transform.localPosition;
        }
        RefreshEditorMarks();
    }

    /// <summary>The faint cells where tiles are hidden and the highlight under the pointer, while picks reach the board.</summary>
    private void RefreshEditorMarks()
    {
        bool picking = EditorPicking && _edit != null;
        for (int i = 0; i < EditorGhosts.Count; i++)
            EditorGhosts[i].SetActive(picking && !_edit!.IsShown(i) && i != _edit.Goal);
        if (EditorHover == null) return;
        EditorHover.SetActive(picking && _hoverTile >= 0);
        if (!EditorHover.activeSelf) return;
        EditorHover.transform.localPosition = BoardGeometry.TilePosition(_hoverTile) + new Vector3(0, 0.54f, 0);
        var look = EditorHover.GetComponent<MeshRenderer>();
        if (look != null)
            look.material.color = isSettingPlayerPos ? new Color(1f, 0.3f, 0.25f, 0.6f)
                : isSettingPassLevelTriggerPos ? new Color(0.3f, 1f, 0.45f, 0.6f)
                : isSettingGroundShow ? new Color(1f, 0.88f, 0.2f, 0.6f)
                : new Color(1f, 1f, 1f, 0.35f);
    }

    // ---- picking tiles -----------------------------------------------------------------------------

    /// <summary>The board cell a ray from the pointer meets. Where it crosses the tiles' top face over an empty cell,
    /// that cell (its faint mark is drawn there); otherwise the tile or goal it hits. -1 off the board.</summary>
    public int TileUnderRay(Vector3 origin, Vector3 direction)
    {
        if (GroundRoot == null || gameObject.World == null || direction.LengthSquared() < 1e-12f) return -1;
        var root = GroundRoot.transform;
        var d = Vector3.Normalize(direction);
        int crossed = -1;
        if (d.Y < -1e-6f)
        {
            float t = (root.position.Y + BoardGeometry.TileY + 0.5f - origin.Y) / d.Y;
            if (t > 0) crossed = CellAt(root, origin + d * t);
        }
        if (crossed >= 0 && !CellHasGround(crossed)) return crossed;
        if (gameObject.World.Physics.Raycast(origin, d, out var hit, 500f, GroundLayerMask))
            return CellAt(root, hit.collider.transform.position);
        return crossed;
    }

    private static int CellAt(Transform root, Vector3 world)
    {
        var local = root.InverseTransformPointD(Vec3D.From(world)).ToVector3();
        int c = (int)MathF.Round(local.X + (BoardGeometry.Columns - 1) / 2f);
        int r = (int)MathF.Round(local.Z + (BoardGeometry.Rows - 1) / 2f);
        return BoardGeometry.TileAt(c, r);
    }

    private bool CellHasGround(int tile) =>
        (tile < Grounds.Count && Grounds[tile].gameObject.activeInHierarchy) ||
        (passLevelTriggerObj != null && passLevelTriggerObj.activeInHierarchy && GroundRoot != null &&
         CellAt(GroundRoot.transform, passLevelTriggerObj.transform.position) == tile);

    /// <summary>The pointer is over a tile (or over nothing, -1); it is highlighted while picks reach the board.</summary>
    public void EditorHoverTile(int tile)
    {
        if (tile == _hoverTile && (EditorHover == null || EditorHover.activeSelf == (EditorPicking && tile >= 0))) return;
        _hoverTile = tile;
        RefreshEditorMarks();
    }

    public void EditorHoverRay(Vector3 origin, Vector3 direction) => EditorHoverTile(EditorPicking ? TileUnderRay(origin, direction) : -1);

    /// <summary>A click on the board; true when the editor took it.</summary>
    public bool EditorPickRay(Vector3 origin, Vector3 direction)
    {
        if (!EditorPicking) return false;
        int tile = TileUnderRay(origin, direction);
        return tile >= 0 && PickTile(tile);
    }

    /// <summary>A click on a tile by its object name ("Ground17", or "PassLevel" for the goal's cell), as scripts give it.</summary>
    public bool PickTileByName(string objectName)
    {
        if (!EditorPicking) return false;
        if (objectName == passLevelTriggerObj?.name && _edit is { Goal: >= 0 }) return PickTile(_edit.Goal);
        int tile = TileNamed(objectName);
        return tile >= 0 && PickTile(tile);
    }

    /// <summary>The index of the tile object of that name, or -1.</summary>
    public int TileNamed(string objectName)
    {
        for (int i = 0; i < Grounds.Count; i++)
            if (Grounds[i].gameObject.name == objectName) return i;
        return -1;
    }

    /// <summary>Applies the chosen tool to a tile once the box rests.</summary>
    public bool PickTile(int tile)
    {
        if (!EditorPicking || tile < 0 || tile >= Grounds.Count) return false;
        _hoverTile = tile;
        WhenResting(() =>
        {
            if (_edit == null) return;
            string? refused;
            if (isSettingPlayerPos)
            {
                refused = _edit.PlaceStart(tile);
                if (refused == null)
                {
                    ShowEditedTiles();
                    if (player != null && !player.activeSelf) player.SetActive(true);
                    playerControl?.SettingPlayerPosAndState(Grounds[tile].transform.position + new Vector3(0, 1.5f, 0));
                }
            }
            else if (isSettingPassLevelTriggerPos)
            {
                refused = _edit.PlaceGoal(tile);
                if (refused == null) ShowEditedTiles();
            }
            else if (isSettingGroundShow)
            {
                bool underBox = tile != _edit.Start && tile != _edit.Goal && _edit.IsShown(tile) && Grounds[tile].HasPlayerUp();
                refused = underBox ? "the box stands there: roll it away first" : _edit.ToggleTile(tile);
                if (refused == null) ShowEditedTiles();
            }
            else refused = "choose a tool first: Start, Goal or Tiles";
            EditorSay(refused ?? _edit.Verdict());
        });
        return true;
    }

    /// <summary>Editing waits for the box to rest: a change under a rolling or falling box would spoil its landing.</summary>
    private void WhenResting(Action action)
    {
        if (!BoxBusy)
        {
            action();
            return;
        }
        _waiting.Enqueue(action);
        if (_waitingRoutine) return;
        _waitingRoutine = true;
        EditorSay("the box is moving: that follows when it rests");
        StartCoroutine(RunWhenResting());
    }

    private bool BoxBusy => playerControl != null && player != null && player.activeInHierarchy &&
        (playerControl.isTurning || playerControl.isPlayerDie || playerControl.IsLeavingLevel);

    private IEnumerator RunWhenResting()
    {
        try
        {
            while (_waiting.Count > 0)
            {
                while (BoxBusy) yield return null;
                _waiting.Dequeue()();
            }
        }
        finally { _waitingRoutine = false; }
    }

    // ---- the controls -------------------------------------------------------------------------------

    private void ChooseTool(ref bool flag, string hint)
    {
        SoundManager.PlayBtnSound();
        bool on = !flag;
        isSettingPlayerPos = isSettingPassLevelTriggerPos = isSettingGroundShow = false;
        flag = on;
        PaintTool(SetPlayerPosBtn, isSettingPlayerPos);
        PaintTool(SetPassLevelTriggerBtn, isSettingPassLevelTriggerPos);
        PaintTool(SetGroundBtn, isSettingGroundShow);
        RefreshEditorMarks();
        EditorSay(on ? hint : "no tool: rolls mark the tiles they land on");
    }

    private static void PaintTool(Button? button, bool on)
    {
        var img = button?.GetComponent<Image>();
        if (img == null) return;
        img.color = on ? ToolOn : ToolOff;
        img.outlineWidth = on ? 6 : 3;
    }

    public void OnClickShowHidePlayerBtn()
    {
        SoundManager.PlayBtnSound();
        WhenResting(() =>
        {
            if (player == null) return;
            if (player.activeSelf)
            {
                player.SetActive(false);
                EditorSay("box hidden: the tiles under it can be picked");
                return;
            }
            player.SetActive(true);
            MyData.BoardReady = true;
            // Shown again it stands on the start, its default state.
            if (_edit is { Start: >= 0 } && playerControl != null)
                playerControl.SettingPlayerPosAndState(Grounds[_edit.Start].transform.position + new Vector3(0, 1.5f, 0));
            EditorSay("box back on the start");
        });
    }

    public void OnClickResetGroundsBtn()
    {
        SoundManager.PlayBtnSound();
        WhenResting(() =>
        {
            if (_edit == null) return;
            _edit.ResetTiles();
            ShowEditedTiles();
            foreach (var g in Grounds)
            {
                g.SetID(1);
                g.ResetLook();
            }
            EditorSay("every tile shown: " + _edit.Verdict());
        });
    }

    public void OnClickLoadPreLevelBtn()
    {
        SoundManager.PlayBtnSound();
        WhenResting(() =>
        {
            if (currentEditedLevel <= 1) EditorSay("level 1 is the first level");
            else EditorLoad(Math.Min(currentEditedLevel - 1, maxLevelCount));
        });
    }

    public void OnClickLoadNextLevelBtn()
    {
        SoundManager.PlayBtnSound();
        WhenResting(() =>
        {
            if (currentEditedLevel >= maxLevelCount) EditorSay($"level {maxLevelCount} is the last: save as {maxLevelCount + 1} to add one");
            else EditorLoad(currentEditedLevel + 1);
        });
    }

    public void OnClickLoadLevelBtn()
    {
        SoundManager.PlayBtnSound();
        WhenResting(() =>
        {
            if (ReadLevelField(out int level, forSaving: false)) EditorLoad(level);
        });
    }

    public void OnClickEditorOpenCloseBtn()
    {
        SoundManager.PlayBtnSound();
        if (EditorTools == null) return;
        bool open = !EditorTools.activeSelf;
        Show(EditorTools, open);
        if (EditorOpenCloseText != null) EditorOpenCloseText.text = open ? "Close" : "Editor";
        RefreshEditorMarks();
    }

    public void OnClickSaveLevelBtn()
    {
        SoundManager.PlayBtnSound();
        WhenResting(() =>
        {
            if (_edit == null || !ReadLevelField(out int level, forSaving: true)) return;
            if (level <= maxLevelCount && level <= Levels.Count && Levels[level - 1].TrimEnd('\r') == _edit.Line())
            {
                EditorSay($"level {level} already holds this board: nothing saved");
                return;
            }
            if (_edit.Solve() == null)
            {
                _pendingSaveLevel = level;
                if (EditorConfirmText != null) EditorConfirmText.text = WhyUnsolvable() + $"\nSave it as level {level} anyway?";
                Show(EditorConfirmUI, true);
                RefreshEditorMarks();
                EditorSay($"{_edit.Verdict()}: confirm to save anyway");
                return;
            }
            WriteEditedBoard(level);
        });
    }

    public void OnClickSaveAnywayBtn()
    {
        SoundManager.PlayBtnSound();
        Show(EditorConfirmUI, false);
        RefreshEditorMarks();
        if (_pendingSaveLevel > 0) WriteEditedBoard(_pendingSaveLevel);
        _pendingSaveLevel = 0;
    }

    public void OnClickCancelSaveBtn()
    {
        SoundManager.PlayBtnSound();
        Show(EditorConfirmUI, false);
        _pendingSaveLevel = 0;
        RefreshEditorMarks();
        EditorSay("not saved");
    }

    private string WhyUnsolvable() => _edit switch
    {
        { Start: < 0 } => "The box has no start.",
        { Goal: < 0 } => "The board has no goal.",
        _ => "No rolls lead onto the goal.",
    };

    /// <summary>The board as edited becomes the level's codes and goes into the file; it is then that level.</summary>
    private void WriteEditedBoard(int level)
    {
        if (_edit == null) return;
        int before = maxLevelCount;
        int savedAs = level <= before ? level : before + 1;
        var codes = _edit.Codes();
        for (int i = 0; i < GroundIDs.Count; i++) GroundIDs[i] = i < codes.Count ? codes[i] : "";
        SaveLevelData(level);
        if (maxLevelCount != before + 1)
        {
            EditorSay($"level {level} was not saved (see the log)");
            return;
        }
        currentEditedLevel = savedAs;
        UIShowLevelCount = savedAs;
        if (LevelCount != null) Localization.LocalizedText.Set(LevelCount, "Level.Label", savedAs);
        if (EditedLevelInput != null) EditedLevelInput.text = savedAs.ToString(CultureInfo.InvariantCulture);
        // Saving inserts: the old level of that number and all after it move down one.
        var moved = savedAs < maxLevelCount ? $" (the old {savedAs} is now {savedAs + 1})" : "";
        EditorSay($"saved as level {savedAs} of {maxLevelCount}{moved}: {_edit.Verdict()}");
    }

    /// <summary>The number in the level field: loading takes 1 to the last level, saving any level from 1 (past the
    /// end it is added after the last). False with the reason shown otherwise.</summary>
    private bool ReadLevelField(out int level, bool forSaving)
    {
        level = 0;
        var text = EditedLevelInput?.text.Trim() ?? "";
        if (text.Length == 0)
        {
            EditorSay("type a level number first");
            return false;
        }
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out level) || level < 1)
        {
            EditorSay($"\"{text}\" is not a level number");
            return false;
        }
        if (!forSaving && level > maxLevelCount)
        {
            EditorSay($"there is no level {level}: the file has levels 1 to {maxLevelCount}");
            return false;
        }
        return true;
    }

    /// <summary>Lays out a level of the file for editing; the level number shown follows it and is never stored.</summary>
    private void EditorLoad(int level)
    {
        if (isTryingLevel) EndTryState();
        currentEditedLevel = level;
        UIShowLevelCount = level;
        _edit = null;
        LoadLevel(level);
        if (player != null && !player.activeSelf) player.SetActive(true);
        MyData.BoardReady = true;
        if (EditedLevelInput != null) EditedLevelInput.text = level.ToString(CultureInfo.InvariantCulture);
        RefreshEditorMarks();
        EditorSay($"level {level} of {maxLevelCount}: {_edit?.Verdict() ?? "no level"}");
    }

    // ---- trying the edited board --------------------------------------------------------------------

    public void OnClickPlayEditedLevelBtn()
    {
        SoundManager.PlayBtnSound();
        // A press waiting for the box belongs to the try (or the editing) it was made in: once that has ended it is void.
        int pressedIn = _tryNumber;
        WhenResting(() =>
        {
            if (pressedIn != _tryNumber)
            {
                EditorSay(isTryingLevel ? $"trying level {currentEditedLevel}" : "the try had already ended: back to editing");
                return;
            }
            if (isTryingLevel)
            {
                EndTry("stopped: back to editing");
                return;
            }
            if (_edit is not { Start: >= 0 })
            {
                EditorSay("place the start first");
                return;
            }
            isTryingLevel = true;
            _tryNumber++;
            Show(EditorTools, false);
            EditorOpenCloseBtn?.gameObject.SetActive(false);
            PaintPlay(trying: true);
            if (player != null && !player.activeSelf) player.SetActive(true);
            LoadLevel(currentEditedLevel);
            MyData.BoardReady = true;
            RefreshEditorMarks();
            EditorSay($"trying level {currentEditedLevel}: roll the box onto the goal");
        });
    }

    /// <summary>Back to editing the same board, laid out afresh.</summary>
    private void EndTry(string message)
    {
        EndTryState();
        LoadLevel(currentEditedLevel);
        MyData.BoardReady = true;
        RefreshEditorMarks();
        EditorSay(message);
    }

    private void EndTryState()
    {
        if (isTryingLevel) _tryNumber++;
        isTryingLevel = false;
        EditorOpenCloseBtn?.gameObject.SetActive(true);
        PaintPlay(trying: false);
        if (EditorOpenCloseText == null || EditorOpenCloseText.text == "Close") Show(EditorTools, true);
    }

    private void PaintPlay(bool trying)
    {
        if (PlayEditedLevelText != null) PlayEditedLevelText.text = trying ? "Stop" : "Play";
        var img = PlayEditedLevelBtn?.GetComponent<Image>();
        if (img != null) img.color = trying ? Scenes.Panels.Red : Scenes.Panels.Green;
    }

    /// <summary>A pass while trying returns to the editor; true when it was one.</summary>
    private bool PassedTriedLevel()
    {
        if (!isTryingLevel) return false;
        EndTry($"passed in {_tryRolls} rolls");
        return true;
    }

    private void EditorSay(string status)
    {
        EditorStatus = status;
        if (EditorStatusText != null) EditorStatusText.text = status;
        EditorStatusChanged?.Invoke(status);
    }
}
