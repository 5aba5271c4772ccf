/*
 * Drives the level editor in a headless scene, a frame after each click, and checks its status
 * text, its board and the level file on disk. EditorTests covers saving, loading, placing and
 * trying a board; EditorEdgeTests covers presses at awkward moments, stored values and the label's
 * language. The scenes start from ten levels, and saves go to a file under the scene's own data
 * path. Level numbers count from 1 but the lines read back count from 0, so level 3 is saved[2].
 */
using System.Numerics;
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Levels;
using Flip.Game.State;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Game;

/// <summary>The level editor used as a level designer uses it: clicks on its controls and on tiles, typing, saving.</summary>
[Collection(StorageCollection.Name)]
public sealed class EditorTests
{
    private static readonly string[] Shipped = File.ReadAllLines(Path.Combine(ContentFolder.Path, "Resources", "LevelData.txt"));

    /// <summary>The first ten shipped levels as the levels the editor starts from.</summary>
    private static readonly string TenLevels = string.Concat(Shipped.Take(10).Select(l => l + "\n"));

    private static PlayingScene Open(int level, string? levels = null) => new(level, editor: true, levels: levels ?? TenLevels);

    /// <summary>
    /// The file is there before the first save, so a test can compare its text from before and
    /// after one.
    /// </summary>
    private static string DevFile(PlayingScene scene) => Path.Combine(scene.DataPath, "Resources", "LevelData.txt");

    /// <summary>
    /// The frame after each click lets it take effect before the next: "SetGroundBtn" has chosen
    /// the tool by the time "Ground0" is pressed. A name that cannot be clicked fails the test and
    /// is named in the message.
    /// </summary>
    private static void Click(PlayingScene scene, params string[] names)
    {
        foreach (var n in names)
        {
            Assert.True(Flip.Game.Headless.ScriptCommand.Click(scene.Host.World, n), $"nothing to click named {n}");
            scene.Host.Step();
        }
    }

    /// <summary>
    /// Clicks the field first, since typing goes to the focused field. Type gives null even when
    /// the field drops the letters. The number is not confirmed here; a save or Enter must follow.
    /// </summary>
    private static void TypeLevel(PlayingScene scene, string text)
    {
        Click(scene, "EditedLevelInput");
        Assert.Null(Flip.Game.Headless.ScriptCommand.Type(scene.Host.World, text));
    }

    /// <summary>
    /// With 10 levels, typing 3 puts the board at index 2 and moves old level 3 to index 3 and old
    /// level 10 to index 10. 12 lies past the end, so the board becomes level 11 and old level 10
    /// stays at index 9.
    /// </summary>
    [Theory]
    [InlineData("3", 3, 11)]
    [InlineData("12", 11, 11)]
    public void Saving_inserts_the_board_before_the_old_line_of_that_number_or_appends_it_past_the_end(string typed, int line, int lines)
    {
        using var scene = Open(3);
        Assert.Equal(10, scene.Game.maxLevelCount);
        Click(scene, "SetGroundBtn", "Ground0");
        var edited = scene.Game.EditedBoard!.Line();
        // Makes sure the click changed level 3, as an unchanged board would not be written.
        Assert.NotEqual(Shipped[2], edited);
        TypeLevel(scene, typed);
        Click(scene, "SaveLevelBtn");

        var saved = File.ReadAllLines(DevFile(scene));
        Assert.Equal(lines, saved.Length);
        Assert.Equal(edited, saved[line - 1]);
        if (line == 3) Assert.Equal(Shipped[2], saved[3]);
        Assert.Equal(Shipped[9], saved[line == 3 ? 10 : 9]);
        Assert.Equal(11, scene.Game.maxLevelCount);
        Assert.Equal(line, scene.Game.currentEditedLevel);
        Assert.StartsWith($"saved as level {line} of 11", scene.Game.EditorStatus);
    }

    /// <summary>
    /// Takes one board through the file twice: reloaded by the editor, then parsed apart from it.
    /// The same line must come out both times, so a start or goal lost in writing or reading shows.
    /// </summary>
    [Fact]
    public void The_saved_board_reads_back_as_the_same_board_with_its_start_and_goal()
    {
        using var scene = Open(4);
        // A new start and goal in the row of the old start, and a tile between them: two rolls right.
        Click(scene, "SetPlayerPosBtn", "Ground24", "SetPassLevelTriggerBtn", "Ground27", "SetGroundBtn", "Ground26");
        var edit = scene.Game.EditedBoard!;
        Assert.Equal(24, edit.Start);
        Assert.Equal(27, edit.Goal);
        // The box stands on 24, lies over 25 and 26 after one roll and stands on 27 after the
        // second.
        Assert.Equal("solvable in 2 rolls", scene.Game.EditorStatus);
        var line = edit.Line();
        TypeLevel(scene, "4");
        Click(scene, "SaveLevelBtn");

        // Away and back: the level the file holds now is the board as it was edited.
        Click(scene, "LoadNextLevelBtn", "LoadPreLevelBtn");
        Assert.Equal(4, scene.Game.currentEditedLevel);
        Assert.Equal(line, scene.Game.EditedBoard!.Line());
        var read = LevelText.Parse(File.ReadAllText(DevFile(scene)), "dev").Board(4);
        Assert.Empty(read.Issues);
        Assert.Equal(24, read.StartTile);
        Assert.Equal(27, read.GoalTile);
        Assert.Equal(line, LevelEdit.From(read).Line());
        // A standing box has its centre 1.5 above the position of its tile.
        Assert.Equal(scene.Game.Grounds[24].transform.position + new Vector3(0, 1.5f, 0), scene.Box.transform.position);
        Assert.Equal(scene.Game.Grounds[27].transform.position, scene.Game.passLevelTriggerObj!.transform.position);
        // The installed levels are never written.
        Assert.Equal(300, File.ReadAllLines(Path.Combine(ContentFolder.Path, "Resources", "LevelData.txt")).Length);
    }

    /// <summary>
    /// With no solution, the first press on save opens a question and leaves the file alone; Cancel
    /// then drops the save and Save anyway carries it out. The file is compared after the question
    /// and after the cancel, so a write that comes too early shows.
    /// </summary>
    [Fact]
    public void An_unsolvable_board_is_saved_only_when_the_designer_confirms()
    {
        using var scene = Open(1);
        // Level 1 with the two tiles right of the start gone: every roll from the start falls or is blocked.
        Click(scene, "SetGroundBtn", "Ground26", "Ground27");
        Assert.Equal("no solution", scene.Game.EditorStatus);
        var before = File.ReadAllText(DevFile(scene));

        Click(scene, "SaveLevelBtn");
        Assert.True(scene.Game.EditorConfirmUI!.activeSelf);
        Assert.Equal(before, File.ReadAllText(DevFile(scene)));
        Click(scene, "CancelSaveBtn");
        Assert.False(scene.Game.EditorConfirmUI.activeSelf);
        Assert.Equal(before, File.ReadAllText(DevFile(scene)));
        Assert.Equal(10, scene.Game.maxLevelCount);

        Click(scene, "SaveLevelBtn", "SaveAnywayBtn");
        Assert.Equal(11, File.ReadAllLines(DevFile(scene)).Length);
        Assert.Equal(scene.Game.EditedBoard!.Line(), File.ReadAllLines(DevFile(scene))[0]);
    }

    /// <summary>
    /// After the first save the editor is on the line it wrote, so the second press finds the same
    /// board there and writes nothing. Without that check the file would grow to 12 lines.
    /// </summary>
    [Fact]
    public void Saving_twice_saves_once()
    {
        using var scene = Open(2);
        Click(scene, "SetGroundBtn", "Ground0", "SaveLevelBtn", "SaveLevelBtn");
        Assert.Equal(11, File.ReadAllLines(DevFile(scene)).Length);
        Assert.Equal("level 2 already holds this board: nothing saved", scene.Game.EditorStatus);
    }

    /// <summary>
    /// The press is kept while the box rolls: the status says so and the level stays 3. Once the
    /// box rests, level 4 loads and the box must stand upright on its new start, with no turn left
    /// over from the roll.
    /// </summary>
    [Fact]
    public void A_control_pressed_while_the_box_rolls_acts_once_it_rests()
    {
        using var scene = Open(3);
        // Goes to the host without settling, so that two frames later the box is in mid-roll.
        scene.Host.Swipe(Swipe.Up);
        scene.Host.Step(2);
        Assert.True(scene.Box.isTurning);
        Click(scene, "LoadNextLevelBtn");
        Assert.Equal(3, scene.Game.currentEditedLevel);
        Assert.Contains("when it rests", scene.Game.EditorStatus);
        // Waits out a fall as well as the roll; the extra frame afterwards lets the kept press
        // act.
        Assert.True(scene.Host.RunUntil(() => !scene.Box.isTurning && !scene.Box.isPlayerDie, 5));
        scene.Host.Step();
        Assert.Equal(4, scene.Game.currentEditedLevel);
        Assert.Equal("4", scene.Game.EditedLevelInput!.text);
        // Read from the level text and not from the scene, so a wrong start in the scene cannot
        // confirm itself.
        var start = LevelText.Parse(TenLevels, "t").Board(4).StartTile;
        Assert.Equal(scene.Game.Grounds[start].transform.position + new Vector3(0, 1.5f, 0), scene.Box.transform.position);
        Assert.Equal(PlayerState.Stand, scene.Box.currentPlayState);
        Assert.Equal(Quaternion.Identity, scene.Box.transform.rotation);
    }

    /// <summary>
    /// Three refusals: 11 is past the ten levels, 0 is no level number, and an empty field holds
    /// nothing to read. The level stays 5 and the unsaved change to Ground0 survives.
    /// </summary>
    [Theory]
    [InlineData("11", "there is no level 11: the file has levels 1 to 10")]
    [InlineData("0", "\"0\" is not a level number")]
    [InlineData("", "type a level number first")]
    public void Loading_a_level_number_out_of_range_says_so_and_keeps_the_board(string typed, string said)
    {
        using var scene = Open(5);
        Click(scene, "SetGroundBtn", "Ground0");
        var board = scene.Game.EditedBoard!.Line();
        Click(scene, "EditedLevelInput");
        // Empties the field, which holds "5"; the last case then confirms it empty.
        Flip.Game.Headless.ScriptCommand.Key(scene.Host.World, "backspace");
        if (typed.Length > 0) Flip.Game.Headless.ScriptCommand.Type(scene.Host.World, typed);
        Flip.Game.Headless.ScriptCommand.Key(scene.Host.World, "enter");
        scene.Host.Step();
        Assert.Equal(said, scene.Game.EditorStatus);
        Assert.Equal(5, scene.Game.currentEditedLevel);
        Assert.Equal(board, scene.Game.EditedBoard!.Line());
    }

    /// <summary>
    /// Letters alone leave the old "5" in place, while the first digit accepted replaces it: "x7y"
    /// gives "7", not "57". Enter loads the level and lets the field go.
    /// </summary>
    [Fact]
    public void Letters_typed_into_the_level_field_are_dropped_and_digits_load_the_level()
    {
        using var scene = Open(5);
        TypeLevel(scene, "abc");
        Assert.Equal("5", scene.Game.EditedLevelInput!.text);
        Flip.Game.Headless.ScriptCommand.Type(scene.Host.World, "x7y");
        Assert.Equal("7", scene.Game.EditedLevelInput.text);
        Flip.Game.Headless.ScriptCommand.Key(scene.Host.World, "enter");
        scene.Host.Step();
        Assert.Equal(7, scene.Game.currentEditedLevel);
        Assert.Equal("Level 7", scene.Game.LevelCount!.text);
        Assert.Null(InputField.Focused(scene.Host.World));
    }

    /// <summary>
    /// Tile 19 is taken out as a mark. The saved level 1 still has it, so finding it hidden after
    /// the fall and after the pass shows that the edited board was laid out both times.
    /// </summary>
    [Fact]
    public void Play_tries_the_edited_board_as_in_play_and_a_pass_returns_to_the_editor()
    {
        using var scene = Open(1);
        Click(scene, "SetGroundBtn", "Ground19");
        var edited = scene.Game.EditedBoard!.Line();
        Click(scene, "PlayEditedLevelBtn");
        Assert.True(scene.Game.isTryingLevel);
        Assert.False(scene.Game.EditorTools!.activeSelf);
        // A fall lays the edited board out again, not the saved one.
        scene.Swipe(Swipe.Left);
        Assert.True(scene.Host.RunUntil(() => scene.Box.isPlayerDie, 2));
        Assert.True(scene.Host.RunUntil(() => !scene.Box.isPlayerDie, 4));
        Assert.False(scene.Game.Grounds[19].gameObject.activeSelf);
        bool passed = false;
        // Waits for this event instead of settling, because the second roll ends in the pass. The
        // roll that fell is not counted, so the status says 2 rolls.
        scene.Box.PassLevelEvent += () => passed = true;
        scene.Swipe(Swipe.Right);
        scene.Settle();
        scene.Swipe(Swipe.Right);
        Assert.True(scene.Host.RunUntil(() => passed, 5));
        scene.Host.Step();
        Assert.False(scene.Game.isTryingLevel);
        Assert.True(scene.Game.EditorTools.activeSelf);
        Assert.Equal("passed in 2 rolls", scene.Game.EditorStatus);
        Assert.Equal(edited, scene.Game.EditedBoard!.Line());
        Assert.False(scene.Game.Grounds[19].gameObject.activeSelf);
        Assert.False(scene.Game.PassLevelUI!.activeSelf);
        // Trying is not playing: the player's progress stays where it was.
        Assert.Equal(1, SavedKeys.UIShowLevelCount.Get());
        Assert.Equal(0, SavedKeys.playTimes.Get());
    }

    /// <summary>
    /// Aims from the camera at a point half a unit above each tile's position, hidden tiles
    /// included, since a designer must be able to click an empty cell. The direction need not have
    /// length 1. A ray going up or off to the side gives -1.
    /// </summary>
    [Fact]
    public void A_ray_picks_the_cell_it_points_at_shown_or_hidden()
    {
        using var scene = Open(5);
        var eye = Flip.Engine.Camera.main!.transform.position;
        for (int tile = 0; tile < BoardGeometry.TileCount; tile++)
        {
            var top = scene.Game.Grounds[tile].transform.position + new Vector3(0, 0.5f, 0);
            Assert.Equal(tile, scene.Game.TileUnderRay(eye, top - eye));
        }
        Assert.Equal(-1, scene.Game.TileUnderRay(eye, new Vector3(0, 1, 0)));
        Assert.Equal(-1, scene.Game.TileUnderRay(eye, new Vector3(1, -0.2f, 0)));
    }

    /// <summary>
    /// The order of the steps matters: a refused click leaves the tool chosen, so Ground33 is still
    /// a goal click. Once the start is on tile 20, that tile can neither be removed nor take the
    /// goal.
    /// </summary>
    [Fact]
    public void The_tools_place_the_start_and_the_goal_and_refuse_what_would_break_the_board()
    {
        using var scene = Open(5);
        Click(scene, "Ground20");
        Assert.Equal("choose a tool first: Start, Goal or Tiles", scene.Game.EditorStatus);
        Click(scene, "SetPlayerPosBtn", "Ground20");
        Assert.Equal(scene.Game.Grounds[20].transform.position + new Vector3(0, 1.5f, 0), scene.Box.transform.position);
        Click(scene, "SetGroundBtn", "Ground20");
        Assert.Equal("the box starts there: place the start elsewhere first", scene.Game.EditorStatus);
        Click(scene, "SetPassLevelTriggerBtn", "Ground20");
        Assert.Equal("the box starts there: place the start elsewhere first", scene.Game.EditorStatus);
        Click(scene, "Ground33");
        // The goal's cell shows no ground tile; the goal object stands at its position instead.
        Assert.False(scene.Game.Grounds[33].gameObject.activeSelf);
        Assert.Equal(scene.Game.Grounds[33].transform.position, scene.Game.passLevelTriggerObj!.transform.position);
        // Hover highlights the cell under the pointer in the tool's colour; the ghosts mark hidden cells.
        scene.Game.EditorHoverTile(0);
        Assert.True(scene.Game.EditorHover!.activeSelf);
        Assert.Equal(scene.Game.Grounds[0].transform.localPosition.X, scene.Game.EditorHover.transform.localPosition.X);
        Assert.Equal(!scene.Game.Grounds[0].gameObject.activeSelf, scene.Game.EditorGhosts[0].activeSelf);
        // Cell 33 is hidden too, but the goal already marks it, so it gets no ghost.
        Assert.False(scene.Game.EditorGhosts[33].activeSelf);
        Click(scene, "EditorOpenCloseBtn");
        Assert.False(scene.Game.EditorHover.activeSelf);
        // Calls the command directly because the click must fail here, which the helper would
        // report as an error.
        Assert.False(Flip.Game.Headless.ScriptCommand.Click(scene.Host.World, "Ground0"));
    }
}

/// <summary>The editor's edges: a field let go, presses queued across a try, the player's progress, the label's language.</summary>
[Collection(StorageCollection.Name)]
public sealed class EditorEdgeTests
{
    private static readonly string TenLevels = string.Concat(File.ReadAllLines(Path.Combine(ContentFolder.Path, "Resources", "LevelData.txt"))
        .Take(10).Select(l => l + "\n"));

    private static void Click(PlayingScene scene, params string[] names)
    {
        foreach (var n in names)
        {
            Assert.True(Flip.Game.Headless.ScriptCommand.Click(scene.Host.World, n), $"nothing to click named {n}");
            scene.Host.Step();
        }
    }

    private static string DevFile(PlayingScene scene) => Path.Combine(scene.DataPath, "Resources", "LevelData.txt");

    /// <summary>
    /// Escape puts the level's own number back, so the save goes to level 4. Had the 7 stayed, the
    /// edited board would be at index 6 and not at index 3.
    /// </summary>
    [Fact]
    public void A_number_typed_and_let_go_with_escape_is_not_the_level_saved()
    {
        using var scene = new PlayingScene(4, editor: true, levels: TenLevels);
        Click(scene, "SetGroundBtn", "Ground0");
        var edited = scene.Game.EditedBoard!.Line();
        Click(scene, "EditedLevelInput");
        Assert.Null(Flip.Game.Headless.ScriptCommand.Type(scene.Host.World, "7"));
        Assert.Null(Flip.Game.Headless.ScriptCommand.Key(scene.Host.World, "escape"));
        Assert.Equal("4", scene.Game.EditedLevelInput!.text);
        Click(scene, "SaveLevelBtn");
        var saved = File.ReadAllLines(DevFile(scene));
        Assert.Equal(edited, saved[3]);
        Assert.NotEqual(edited, saved[6]);
        Assert.Equal(4, scene.Game.currentEditedLevel);
    }

    /// <summary>
    /// During a try the play button means Stop. The pass ends the try by itself, so a press kept
    /// until after it would mean Play and start a second one; the 120 frames leave time for that to
    /// show.
    /// </summary>
    [Fact]
    public void Stop_pressed_while_a_passed_try_rises_does_not_start_another_try()
    {
        using var scene = new PlayingScene(1, editor: true, levels: TenLevels);
        Click(scene, "PlayEditedLevelBtn");
        Assert.True(scene.Game.isTryingLevel);
        bool passed = false;
        scene.Box.PassLevelEvent += () => passed = true;
        scene.Swipe(Swipe.Right);
        scene.Settle();
        scene.Swipe(Swipe.Right);
        Assert.True(scene.Host.RunUntil(() => scene.Box.IsLeavingLevel, 5));
        Click(scene, "PlayEditedLevelBtn");
        Assert.True(scene.Host.RunUntil(() => passed, 5));
        scene.Host.Step(120);
        Assert.False(scene.Game.isTryingLevel);
        Assert.Equal("Play", scene.Game.PlayEditedLevelText!.text);
        Assert.True(scene.Game.EditorTools!.activeSelf);
    }

    /// <summary>
    /// Goes through SavedKeys.All, so a key added there is covered without a change here.
    /// </summary>
    [Fact]
    public void Nothing_done_in_the_editor_changes_a_stored_value()
    {
        using var scene = new PlayingScene(1, editor: true, levels: TenLevels);
        string Snapshot() => string.Join("\n", SavedKeys.All.Select(k => k.Name + "=" + k.CurrentText));
        var before = Snapshot();
        // Rolls that mark tiles, a fall, and a try played to its pass.
        scene.Swipe(Swipe.Right);
        scene.Settle();
        // Rolling left brings the box back to its start, so the roll down leaves from there.
        scene.Swipe(Swipe.Left);
        scene.Settle();
        scene.Swipe(Swipe.Down);
        Assert.True(scene.Host.RunUntil(() => !scene.Box.isTurning && !scene.Box.isPlayerDie, 6));
        Click(scene, "PlayEditedLevelBtn");
        bool passed = false;
        scene.Box.PassLevelEvent += () => passed = true;
        scene.Swipe(Swipe.Right);
        scene.Settle();
        scene.Swipe(Swipe.Right);
        Assert.True(scene.Host.RunUntil(() => passed, 5));
        Assert.True(scene.Host.RunUntil(() => !scene.Game.isTryingLevel, 5));
        scene.Host.Step(30);
        Assert.Equal(before, Snapshot());
        Assert.Equal(0, scene.Game.task2CompleteStepCount);
    }

    /// <summary>
    /// The label follows the game language, while the status line stays English in all three cases.
    /// </summary>
    [Theory]
    [InlineData("Russian", "Уровень 3")]
    [InlineData("English", "Level 3")]
    [InlineData("ChineseSimplified", "关卡 3")]
    public void The_level_label_after_a_save_is_in_the_game_language(string language, string label)
    {
        using var scene = new PlayingScene(3, editor: true, levels: TenLevels, language: language);
        Click(scene, "SetGroundBtn", "Ground0", "SaveLevelBtn");
        Assert.StartsWith("saved as level 3", scene.Game.EditorStatus);
        Assert.Equal(label, scene.Game.LevelCount!.text);
    }
}
