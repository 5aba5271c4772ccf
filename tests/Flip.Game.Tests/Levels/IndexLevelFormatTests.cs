using System.Text.Json;
using Flip.Game.Levels;

namespace Flip.Game.Tests.Levels;

/// <summary>The gold game's level text: start, hidden tiles, goal, as tile numbers row by row from the top.</summary>
public sealed class IndexLevelFormatTests
{
    [Fact]
    public void A_line_starts_the_box_hides_the_middle_numbers_and_puts_the_goal_last()
    {
        // The example of the format: start on 8, row 1 hidden, goal where tile 50 is.
        var board = IndexLevelFormat.ParseLine("8,1,2,3,4,5,6,50", 1, "t");
        Assert.Empty(board.Issues);
        Assert.Equal(7, board.StartTile);
        Assert.Equal(49, board.GoalTile);
        Assert.All(Enumerable.Range(0, 6), t => Assert.Equal(LevelTile.Hidden, board[t]));
        Assert.Equal(LevelTile.Goal, board[49]);
        // The start and the goal count as present, so just the six middle numbers are missing,
        // which leaves 48.
        Assert.Equal(54 - 6, Enumerable.Range(0, 54).Count(board.IsPresent));
        Assert.Equal("8,1,2,3,4,5,6,50", IndexLevelFormat.ToLine(board));
    }

    [Fact]
    public void One_number_places_the_box_and_hides_nothing()
    {
        var board = IndexLevelFormat.ParseLine("20", 1, "t");
        Assert.Empty(board.Issues);
        Assert.Equal(19, board.StartTile);
        // A lone number is read as the start, not the goal. The line is valid, yet without a goal
        // the solver returns null.
        Assert.Equal(-1, board.GoalTile);
        Assert.All(Enumerable.Range(0, 54), t => Assert.True(board.IsPresent(t)));
        Assert.Null(LevelSolver.Solve(board));
    }

    [Theory]
    [InlineData("8,1,x,50", "item 3")]
    [InlineData("8,0,50", "not a tile from 1 to 54")]
    [InlineData("8,55", "not a tile from 1 to 54")]
    [InlineData("8,,50", "item 2")]
    [InlineData("   ", "empty line")]
    [InlineData("8;1;50", "item 1")]
    public void A_line_that_is_not_tile_numbers_is_reported_with_its_line_number_and_skipped(string line, string problem)
    {
        var text = IndexLevelFormat.Parse("heading\n26,29\n" + line + "\n26,29", "gold.txt");
        Assert.Equal(3, text.Count);
        var issue = Assert.Single(text.Issues);
        Assert.Equal(2, issue.Line);
        Assert.Contains(problem, issue.Message);
        Assert.Contains("skipped", issue.Message);
        // A skipped line keeps its place as a board with no start. That is why the count is 3 and
        // the level after it is still number 3.
        Assert.Equal(-1, text.Board(2).StartTile);
        Assert.Equal(25, text.Board(3).StartTile);
    }

    [Fact]
    public void Line_zero_is_a_heading_and_a_final_line_feed_adds_no_level()
    {
        // The heading is passed over whatever it holds, even when it would read as a valid level,
        // as here.
        var text = IndexLevelFormat.Parse("1,2,3\n26,29\n27,30\n", "gold.txt");
        Assert.Equal(2, text.Count);
        Assert.Empty(text.Issues);
        Assert.Equal(25, text.Board(1).StartTile);
        Assert.Equal("27,30", text.Line(2));
        // A heading with no level after it is reported as an issue.
        Assert.NotEmpty(IndexLevelFormat.Parse("only a heading", "gold.txt").Issues);
    }

    [Fact]
    public void The_check_reads_the_index_form_and_prints_the_same_array()
    {
        // Level 1: a full board, start 26, goal 29: the box stands up on it after two rolls right. Level 2 hides its
        // own start; level 3 has no goal.
        var text = IndexLevelFormat.Parse(IndexLevelFormat.Heading + "\n26,29\n26,26,29\n26", "gold.txt");
        var output = new StringWriter();
        // The report returns 1 here, with two of the three levels unsolvable, but still prints an
        // entry for each level.
        Assert.Equal(1, LevelCheck.Report(text, json: true, output));
        var array = JsonDocument.Parse(output.ToString()).RootElement;
        Assert.Equal(3, array.GetArrayLength());
        Assert.Equal(1, array[0].GetProperty("level").GetInt32());
        Assert.Equal(2, array[0].GetProperty("rolls").GetInt32());
        Assert.Equal("R R", array[0].GetProperty("solution").GetString());
        Assert.False(array[1].GetProperty("solvable").GetBoolean());
        Assert.False(array[2].GetProperty("solvable").GetBoolean());
    }
}
