/*
 * Checks how level text becomes boards: what counts as a line, how codes turn into tiles, and what
 * is reported when a line is wrong. A bad line still yields a board, with an issue naming source
 * and line, so the numbers of later levels do not shift. Most tests build lines with BoardSketch,
 * change one thing and look at the tiles and issues. The last one feeds in random text and checks
 * the rules that hold for any input.
 */
using Flip.Game.Levels;

namespace Flip.Game.Tests.Levels;

public sealed class LevelTextTests
{
    private static readonly string Plain = BoardSketch.Line("S##G");

    [Theory]
    [InlineData(300, true, 300)]
    [InlineData(300, false, 299)]
    [InlineData(1, true, 1)]
    [InlineData(1, false, 0)]
    public void The_level_count_is_the_number_of_line_feeds(int lines, bool finalLineFeed, int expected)
    {
        // Join puts a line feed between lines only, so 300 lines have 299 until the final one is
        // added. A single line without it gives no level at all.
        var text = string.Join("\n", Enumerable.Repeat(Plain, lines)) + (finalLineFeed ? "\n" : "");
        var levels = LevelText.Parse(text, "levels.txt");
        Assert.Equal(expected, levels.Count);
        // The unterminated last line is reported, not loaded.
        Assert.Equal(!finalLineFeed, levels.Issues.Any(i => i.Message.Contains("after the last line feed")));
    }

    [Fact]
    public void Lines_ending_in_carriage_return_and_line_feed_load_like_plain_ones()
    {
        var other = BoardSketch.Line("G", "#", "#", "S");
        var crlf = LevelText.Parse(Plain + "\r\n" + other + "\r\n", "crlf.txt");
        var lf = LevelText.Parse(Plain + "\n" + other + "\n", "lf.txt");

        Assert.Equal(2, crlf.Count);
        Assert.Empty(crlf.Issues);
        // The carriage return stays in the raw line. It does no harm to the board because it
        // belongs to the last code, which is read with white space ignored.
        Assert.EndsWith("\r", crlf.Line(1));
        for (int level = 1; level <= 2; level++)
        {
            Assert.Equal(lf.Board(level).Tiles, crlf.Board(level).Tiles);
            Assert.Equal(lf.Board(level).StartTile, crlf.Board(level).StartTile);
            Assert.Equal(lf.Board(level).GoalTile, crlf.Board(level).GoalTile);
        }
    }

    [Fact]
    public void Several_starts_put_the_box_on_the_last_and_several_goals_hide_them_all()
    {
        // Each tile is plain ground except those listed by number: starts on 3, 10 and 53, goals
        // on 20 and 30.
        var line = string.Join(",", BoardSketch.Codes("1", (3, "2"), (10, "2"), (20, "3"), (30, "3"), (53, "2")));
        var board = LevelText.ParseLine(line, 1, "x");

        Assert.Equal(53, board.StartTile);
        Assert.Equal(LevelTile.Start, board[53]);
        // A start replaced by a later one becomes ordinary ground, whereas a replaced goal stays
        // hidden, as tile 20 shows. Neither case is reported as an issue.
        Assert.Equal(LevelTile.Shown, board[3]);
        Assert.Equal(LevelTile.Shown, board[10]);
        Assert.Equal(30, board.GoalTile);
        Assert.Equal(LevelTile.Goal, board[30]);
        Assert.Equal(LevelTile.Hidden, board[20]);
        Assert.Empty(board.Issues);
    }

    [Fact]
    public void A_short_line_applies_its_codes_and_leaves_the_rest_as_they_were()
    {
        // 50 codes: the 50th is the last one, read as a number with the white space around it ignored.
        var codes = BoardSketch.Codes("0", (0, "2"), (1, "3"))[..50];
        codes[49] = " 1 ";
        var board = LevelText.ParseLine(string.Join(",", codes), 7, "short.txt");

        Assert.Equal(LevelTile.Shown, board[49]);
        // Tiles 50 to 53 got no code. They are marked unchanged rather than hidden, so that a
        // missing code can be told from a 0.
        Assert.All(Enumerable.Range(50, 4), t => Assert.Equal(LevelTile.Unchanged, board[t]));
        var issue = Assert.Single(board.Issues);
        Assert.Equal(("short.txt", 7), (issue.SourceName, issue.Line));
        Assert.Contains("50 codes", issue.Message);
    }

    [Fact]
    public void A_long_line_ignores_the_codes_past_the_board()
    {
        // The extra codes would sit at 54 to 57. If they were applied, the 2 and the 3 among them
        // would move the start and the goal.
        var codes = BoardSketch.Codes("1", (0, "2"), (1, "3")).Concat(["2", "3", "0", "1"]).ToArray();
        var board = LevelText.ParseLine(string.Join(",", codes), 2, "long.txt");

        Assert.Equal(0, board.StartTile);
        Assert.Equal(1, board.GoalTile);
        Assert.Equal(LevelTile.Shown, board[53]);
        Assert.Contains("58 codes", Assert.Single(board.Issues).Message);
    }

    // Every code but the last must be exactly one of the four; the last one is a number.
    [Theory]
    [InlineData(5, "x", "not 0, 1, 2 or 3")]
    [InlineData(5, " 1", "not 0, 1, 2 or 3")]
    [InlineData(5, "1\r", "not 0, 1, 2 or 3")]
    [InlineData(5, "01", "not 0, 1, 2 or 3")]
    [InlineData(5, "", "not 0, 1, 2 or 3")]
    [InlineData(53, "7", "not 0, 1, 2 or 3")]
    [InlineData(53, "-1", "not 0, 1, 2 or 3")]
    [InlineData(53, "1.0", "not an integer")]
    [InlineData(53, "one", "not an integer")]
    [InlineData(53, "\r", "not an integer")]
    [InlineData(53, "99999999999", "not an integer")]
    public void A_bad_code_leaves_its_tile_as_it_was_and_is_reported(int tile, string code, string message)
    {
        var line = string.Join(",", BoardSketch.Codes("1", (0, "2"), (1, "3"), (tile, code)));
        var text = LevelText.Parse(Plain + "\n" + line + "\n", "bad.txt");
        var board = text.Board(2);

        Assert.Equal(LevelTile.Unchanged, board[tile]);
        // A neighbour of the bad tile is still read, 6 beside 5 or 52 beside 53, so one bad code
        // does not spoil the rest of the line.
        Assert.Equal(LevelTile.Shown, board[tile == 5 ? 6 : 52]);
        var issue = Assert.Single(text.Issues);
        Assert.Equal(("bad.txt", 2), (issue.SourceName, issue.Line));
        Assert.Contains(message, issue.Message);
        Assert.Contains($"tile {tile}", issue.Message);
    }

    [Theory]
    [InlineData(" 3 ", LevelTile.Goal)]
    [InlineData("2\r", LevelTile.Start)]
    [InlineData("\t0\r", LevelTile.Hidden)]
    [InlineData("+1", LevelTile.Shown)]
    public void The_last_code_is_read_as_a_number(string code, LevelTile expected)
    {
        // Only tile 53 gets this lenient reading. The same code with a space or carriage return is
        // refused on tile 5 in the test above.
        var line = string.Join(",", BoardSketch.Codes("1", (0, "2"), (1, "3"), (53, code)));
        Assert.Equal(expected, LevelText.ParseLine(line, 1, "x")[53]);
    }

    [Fact]
    public void Lines_without_a_start_or_a_goal_are_reported()
    {
        var text = LevelText.Parse(BoardSketch.Line("###G") + "\n" + BoardSketch.Line("S###") + "\n\n", "missing.txt");

        // The empty third line counts as a level too, since the count follows the line feeds.
        Assert.Equal(3, text.Count);
        Assert.Equal(-1, text.Board(1).StartTile);
        Assert.Equal(-1, text.Board(2).GoalTile);
        Assert.Collection(text.Issues,
            i => Assert.Equal((1, true), (i.Line, i.Message.StartsWith("no start"))),
            i => Assert.Equal((2, true), (i.Line, i.Message.StartsWith("no goal"))),
            i => Assert.Equal((3, true), (i.Line, i.Message.StartsWith("empty line"))));
        Assert.All(text.Board(3).Tiles, t => Assert.Equal(LevelTile.Unchanged, t));
        // A board without a start gives null from the solver, not an exception.
        Assert.Null(LevelSolver.Solve(text.Board(1)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Levels_outside_the_text_are_refused(int level)
    {
        var text = LevelText.Parse(Plain + "\n" + Plain + "\n", "x");
        Assert.Throws<ArgumentOutOfRangeException>(() => text.Board(level));
    }

    [Fact]
    public void Any_text_parses_without_throwing()
    {
        var rng = new Random(12345);
        // Four of the 17 characters are commas, so many of the random lines split into several
        // codes.
        const string palette = "0123,,,,\n\r \t-+.x9";
        for (int round = 0; round < 400; round++)
        {
            // Even rounds draw from the palette and stay close to real level text. Odd rounds
            // decode random bytes, where invalid UTF-8 turns into replacement characters.
            string text = round % 2 == 0
                ? new string(Enumerable.Range(0, rng.Next(0, 400)).Select(_ => palette[rng.Next(palette.Length)]).ToArray())
                : System.Text.Encoding.UTF8.GetString(RandomBytes(rng, rng.Next(0, 400)));
            var levels = LevelText.Parse(text, "fuzz.txt");

            Assert.Equal(text.Count(ch => ch == '\n'), levels.Count);
            for (int level = 1; level <= levels.Count; level++)
            {
                var board = levels.Board(level);
                Assert.Equal(54, board.Tiles.Count);
                // The start is either absent, as a negative number, or points at a tile marked as
                // start; the goal follows the same rule.
                Assert.True(board.StartTile < 0 || board[board.StartTile] == LevelTile.Start);
                Assert.True(board.GoalTile < 0 || board[board.GoalTile] == LevelTile.Goal);
                // The result does not matter here: solving a malformed board must simply not
                // throw.
                LevelSolver.Solve(board);
            }
            // The upper bound is one past the count because text after the last line feed is
            // reported but is not a level.
            Assert.All(levels.Issues, i => Assert.InRange(i.Line, 0, levels.Count + 1));
        }
        Assert.Equal(0, LevelText.Parse(null, "none").Count);
    }

    private static byte[] RandomBytes(Random rng, int n)
    {
        var bytes = new byte[n];
        rng.NextBytes(bytes);
        return bytes;
    }
}
