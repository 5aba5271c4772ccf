/*
 * Checks the editor's model of a board by making edits on shipped level 1 and on a board of plain
 * tiles. An edit answers null when done, or a message when refused, and the tests then look at the
 * start, the goal, the verdict and the saved codes.
 */
using Flip.Game.Levels;

namespace Flip.Game.Tests.Levels;

/// <summary>The board as the editor holds it: edits that keep it a level, and the codes it saves.</summary>
public sealed class LevelEditTests
{
    // Level 1 of the shipped text: start on 25, goal on 28, rows 3 to 5 from column 1 to 4.
    private static LevelEdit Level1() => LevelEdit.From(LevelText.ParseLine(
        "0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,1,1,1,1,0,0,2,1,1,3,0,0,1,1,1,1,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0", 1, "t"));

    [Theory]
    [InlineData("start", 28, null, 28, -1)]      // onto the goal: the goal goes
    [InlineData("start", 0, null, 0, 28)]
    [InlineData("goal", 25, "the box starts there: place the start elsewhere first", 25, 28)]
    [InlineData("goal", 19, null, 25, 19)]
    [InlineData("tile", 25, "the box starts there: place the start elsewhere first", 25, 28)]
    [InlineData("tile", 28, "that is the goal: place the goal elsewhere first", 25, 28)]
    [InlineData("tile", 54, "tile 54 is not on the board", 25, 28)]
    public void Edits_keep_one_start_and_one_goal(string tool, int tile, string? refused, int start, int goal)
    {
        var edit = Level1();
        var said = tool switch { "start" => edit.PlaceStart(tile), "goal" => edit.PlaceGoal(tile), _ => edit.ToggleTile(tile) };
        // A refused edit must also leave start and goal unchanged, which the next two checks
        // cover. A goal of -1 means the board has none.
        Assert.Equal(refused, said);
        Assert.Equal(start, edit.Start);
        Assert.Equal(goal, edit.Goal);
    }

    [Fact]
    public void The_codes_are_the_board_as_shown_and_moving_the_goal_leaves_ground_behind()
    {
        var edit = Level1();
        Assert.Equal("solvable in 2 rolls", edit.Verdict());
        edit.PlaceGoal(22);
        Assert.True(edit.IsShown(28));
        // The goal's tile is present but not shown, while the old goal on 28 turns into ordinary
        // shown ground.
        Assert.False(edit.IsShown(22));
        Assert.True(edit.IsPresent(22));
        edit.ToggleTile(0);
        var codes = edit.Codes();
        Assert.Equal(("1", "2", "3", "1"), (codes[0], codes[25], codes[22], codes[28]));
        Assert.Equal(54, codes.Count);
        var back = LevelEdit.From(LevelText.ParseLine(edit.Line(), 1, "t"));
        Assert.Equal(edit.Line(), back.Line());
        edit.ResetTiles();
        // The reset shows the whole board except the goal on 22, which stays hidden.
        Assert.All(Enumerable.Range(0, 54).Where(t => t != 22), t => Assert.True(edit.IsShown(t)));
        var bare = LevelEdit.From(LevelText.ParseLine(string.Join(",", Enumerable.Repeat("1", 54)), 1, "t"));
        // Both are missing here, and the start is named first; the goal is named only once a start
        // is placed.
        Assert.Equal("no solution (no start)", bare.Verdict());
        bare.PlaceStart(0);
        Assert.Equal("no solution (no goal)", bare.Verdict());
    }
}
