/*
 * Checks the shipped level text for its format, the fixed fingerprint of its first 240 lines, the
 * rise in difficulty and the look of the boards. The text is read and parsed once through lazies,
 * and the boards are solved once into a shared array of fewest rolls, so the tests can run in any
 * order. Level numbers start at 1 and arrays at 0, hence the many l - 1 indexes. The shape tests
 * turn a board into a set of (column, row) cells and pass it to small set and graph helpers
 * further down.
 */
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Levels;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Levels;

/// <summary>The shipped level text, read the way the game reads it.</summary>
public sealed class LevelDataTests
{
    private static readonly string FilePath = Path.Combine(ContentFolder.Path, "Resources", "LevelData.txt");
    private static readonly Lazy<string> Raw = new(() => File.ReadAllText(FilePath));
    /// <summary>
    /// Built on first use, so a failing read or parse shows up in the tests that ask for the text.
    /// The lazy then hands the same exception to later callers.
    /// </summary>
    private static readonly Lazy<LevelText> Text = new(() => LevelText.Parse(Raw.Value, "LevelData.txt"));
    /// <summary>
    /// Fewest rolls for level l at index l - 1. An unsolvable board is stored as -1, so the array
    /// keeps one entry per level and a failure can name its level.
    /// </summary>
    private static readonly Lazy<int[]> Rolls = new(() =>
        Enumerable.Range(1, Text.Value.Count).Select(l => LevelSolver.Solve(Text.Value.Board(l))?.Rolls ?? -1).ToArray());

    private static IEnumerable<int> Levels => Enumerable.Range(1, Text.Value.Count);
    /// <summary>
    /// Levels 6, 12, 18 and so on. They must stay short, so the difficulty tests leave them out of
    /// their averages and steps.
    /// </summary>
    private static bool IsSpecial(int level) => level % 6 == 0;

    [Fact]
    public void Every_line_is_a_clean_level_of_54_codes_ending_in_a_line_feed()
    {
        // Line endings are checked on the raw text because the fingerprint test splits on the line
        // feed alone and would hash a carriage return as part of its line.
        Assert.EndsWith("\n", Raw.Value);
        Assert.DoesNotContain('\r', Raw.Value);
        Assert.InRange(Text.Value.Count, 200, 300);
        Assert.Empty(Text.Value.Issues);
        Assert.All(Levels, l => Assert.Equal(54, Text.Value.Line(l).Split(',').Length));
    }

    [Fact]
    public void The_first_240_lines_stay_as_they_were_and_sixty_more_follow()
    {
        // Stored progress and downloaded copies name levels by line: the lines already shipped never change.
        var lines = Raw.Value.Split('\n');
        string first = string.Concat(lines.Take(240).Select(l => l + "\n"));
        Assert.Equal("e7d3a1c7ee1113ea759ccb8915683651239a744404cd3765d6b1aab12812d27a",
            Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(first))));
        Assert.True(Text.Value.Count >= 300, $"{Text.Value.Count} levels");
    }

    [Fact]
    public void The_added_levels_rise_on_from_the_last_ones_to_at_least_45_rolls()
    {
        var rolls = Rolls.Value;
        // Both ends are included and special levels are left out: 241 to 300 holds 60 levels, ten
        // of them multiples of 6, so 50 are averaged.
        double Average(int from, int to) => Enumerable.Range(from, to - from + 1).Where(l => !IsSpecial(l)).Average(l => rolls[l - 1]);
        Assert.True(Average(241, 300) > Average(181, 240) + 2, $"{Average(241, 300):F1} after {Average(181, 240):F1}");
        Assert.True(Average(271, 300) > Average(241, 270), $"{Average(271, 300):F1} after {Average(241, 270):F1}");
        Assert.True(rolls.Skip(240).Max() >= 45, $"the hardest added level needs {rolls.Skip(240).Max()} rolls");
    }

    /// <summary>
    /// An unsolvable level is -1 in the array and fails here, as would a level that needs no roll
    /// at all.
    /// </summary>
    [Fact]
    public void Every_level_is_solvable() =>
        Assert.All(Levels, l => Assert.True(Rolls.Value[l - 1] > 0, $"level {l} has no solution"));

    /// <summary>
    /// Replays exactly as many right swipes as the solver's fewest, so passing means that right
    /// alone is also a shortest way. An unsolved level would give -1, which Enumerable.Repeat
    /// rejects with an exception.
    /// </summary>
    [Fact]
    public void Level_one_is_solved_by_right_swipes_alone()
    {
        var board = Text.Value.Board(1);
        int rolls = Rolls.Value[0];
        Assert.True(LevelSolver.Replays(board, Enumerable.Repeat(Swipe.Right, rolls)), "level 1 needs more than right swipes");
    }

    [Fact]
    public void Level_two_is_solved_by_right_right_down_down()
    {
        var board = Text.Value.Board(2);
        Assert.True(LevelSolver.Replays(board, [Swipe.Right, Swipe.Right, Swipe.Down, Swipe.Down]));
        // The replay proves that the four swipes work; this proves that no shorter way exists.
        Assert.Equal(4, Rolls.Value[1]);
    }

    [Fact]
    public void Difficulty_rises_through_the_text()
    {
        var rolls = Rolls.Value;
        // Range takes a start and a count, so the gentle stretch checked next is levels 3 to 10,
        // special level 6 included.
        int count = rolls.Length;
        // The first levels after the guided ones are gentle.
        Assert.All(Enumerable.Range(3, 8), l => Assert.InRange(rolls[l - 1], 3, 10));

        var normal = Levels.Where(l => l > 2 && !IsSpecial(l)).ToArray();
        // Compares the order of the levels with the order of their roll counts, so a few very hard
        // levels cannot dominate. A value of 1 would mean that the rolls never fall out of order.
        Assert.True(RankCorrelation(normal.Select(l => (double)l).ToArray(), normal.Select(l => (double)rolls[l - 1]).ToArray()) > 0.85);

        // Every block of twenty normal levels is harder on average than the one before, give or take a roll.
        var blocks = normal.Chunk(20).Where(b => b.Length == 20).Select(b => b.Average(l => rolls[l - 1])).ToArray();
        // An average of 14.2 after 15.0 passes and 13.9 fails. An unfinished last block was
        // dropped above: 300 levels give 248 normal ones, so twelve blocks are compared and eight
        // levels are left over.
        for (int i = 1; i < blocks.Length; i++) Assert.True(blocks[i] > blocks[i - 1] - 1, $"block {i}: {blocks[i]:F1} after {blocks[i - 1]:F1}");

        // The hardest level is among the last ones, and the steps from level to level stay moderate.
        int hardest = Array.IndexOf(rolls, rolls.Max()) + 1;
        // IndexOf finds the first level with the highest count, so an equally hard level early in
        // the text fails too. With 300 levels it must come after level 270.
        Assert.True(hardest > count * 0.9, $"the hardest level is {hardest} of {count}");
        // Neighbours are taken from the filtered list, so level 7 is compared with level 5. Drops
        // are limited as well as rises.
        for (int i = 1; i < normal.Length; i++)
            Assert.InRange(rolls[normal[i] - 1] - rolls[normal[i - 1] - 1], -10, 10);
    }

    [Fact]
    public void The_hardest_levels_need_thirty_rolls_or_more()
    {
        int hard = Rolls.Value.Count(r => r >= 30);
        Assert.True(hard >= 10, $"only {hard} levels need 30 rolls or more");
    }

    [Fact]
    public void Every_sixth_level_is_short_enough_for_the_clock_and_has_room_for_stars()
    {
        foreach (var level in Levels.Where(IsSpecial))
        {
            // The lower bound also rejects an unsolved level, stored as -1.
            Assert.InRange(Rolls.Value[level - 1], 1, 20);
            Assert.True(Text.Value.Board(level).StarTileCount() >= 8, $"level {level} has too few tiles for stars");
        }
    }

    [Fact]
    public void No_two_levels_have_the_same_shape_even_turned_or_mirrored()
    {
        // Maps each shape to the level that showed it, so a repeat can name both. Start and goal
        // are not part of the key: the same ground with other ends still counts as a repeat.
        var firstWith = new Dictionary<string, int>();
        foreach (var level in Levels)
        {
            string key = ShapeKey(Text.Value.Board(level));
            Assert.False(firstWith.TryGetValue(key, out int earlier), $"level {level} has the shape of level {earlier}");
            firstWith[key] = level;
        }
    }

    [Fact]
    public void Boards_are_built_shapes_not_noise()
    {
        foreach (var level in Levels)
        {
            var board = Text.Value.Board(level);
            var cells = Cells(board);
            string where = $"level {level}";
            // Connectivity looks at side neighbours only; tiles that meet just at a corner count
            // as apart.
            Assert.True(IsConnected(cells), $"{where} falls apart");
            Assert.InRange(cells.Count, 10, 45);
            // Tiles the box can never touch are decoration only, and chequered corners and many dead ends are
            // what random boards look like.
            Assert.True(Untouchable(board, cells) == 0, $"{where} has tiles the box never reaches");
            Assert.True(Chequers(cells) == 0, $"{where} has chequered corners");
            Assert.True(DeadEnds(cells) <= 4, $"{where} has {DeadEnds(cells)} dead ends");
        }
    }

    [Fact]
    public void The_style_varies_from_level_to_level()
    {
        // In every run of twelve levels there are symmetric and lopsided boards, and boards with narrow
        // one-tile bridges as well as ones without.
        var cells = Levels.Select(l => Cells(Text.Value.Board(l))).ToArray();
        var symmetric = cells.Select(IsSymmetric).ToArray();
        var bridged = cells.Select(HasBridge).ToArray();
        // Index i is level i + 1, so the first run is levels 3 to 14 and the two guided levels are
        // left out. With 300 levels the last run is 289 to 300.
        for (int i = 2; i + 12 <= cells.Length; i++)
        {
            var run = Enumerable.Range(i, 12).ToArray();
            string where = $"levels {i + 1} to {i + 12}";
            Assert.True(run.Any(k => symmetric[k]) && run.Any(k => !symmetric[k]), $"{where}: symmetry never changes");
            Assert.True(run.Any(k => bridged[k]) && run.Any(k => !bridged[k]), $"{where}: bridges never change");
        }
    }

    /// <summary>
    /// True for a left-right mirror, an up-down mirror or a half turn; mirrors along a diagonal do
    /// not count. Lowest plus highest column, minus a column, gives its mirror: for columns 1 to 4
    /// the sum is 5, so 1 pairs with 4 and 2 with 3.
    /// </summary>
    private static bool IsSymmetric(HashSet<(int c, int r)> cells)
    {
        int cMax = cells.Max(x => x.c) + cells.Min(x => x.c), rMax = cells.Max(x => x.r) + cells.Min(x => x.r);
        return cells.All(x => cells.Contains((cMax - x.c, x.r))) ||
               cells.All(x => cells.Contains((x.c, rMax - x.r))) ||
               cells.All(x => cells.Contains((cMax - x.c, rMax - x.r)));
    }

    // A bridge tile has ground on two opposite sides and none on the other two.
    private static bool HasBridge(HashSet<(int c, int r)> cells) =>
        cells.Any(x =>
        {
            bool l = cells.Contains((x.c - 1, x.r)), r = cells.Contains((x.c + 1, x.r));
            bool u = cells.Contains((x.c, x.r + 1)), d = cells.Contains((x.c, x.r - 1));
            return (l && r && !u && !d) || (u && d && !l && !r);
        });

    /// <summary>
    /// Working with a set means that a neighbour off the board is simply absent, so the helpers
    /// need no bounds checks.
    /// </summary>
    private static HashSet<(int c, int r)> Cells(LevelBoard board) =>
        Enumerable.Range(0, BoardGeometry.TileCount).Where(t => board.IsPresent(t)).Select(BoardGeometry.Cell).ToHashSet();

    private static readonly (int dc, int dr)[] Sides = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    /// <summary>
    /// Flood fill from any one cell; the ground is connected when the fill reaches as many cells as
    /// there are. The set must not be empty, since First would throw.
    /// </summary>
    private static bool IsConnected(HashSet<(int c, int r)> cells)
    {
        var seen = new HashSet<(int, int)> { cells.First() };
        var stack = new Stack<(int c, int r)>(seen);
        while (stack.Count > 0)
        {
            var (c, r) = stack.Pop();
            foreach (var (dc, dr) in Sides)
                if (cells.Contains((c + dc, r + dr)) && seen.Add((c + dc, r + dr))) stack.Push((c + dc, r + dr));
        }
        return seen.Count == cells.Count;
    }

    /// <summary>
    /// Counts tiles with exactly one side neighbour. A tile with none is not a dead end here.
    /// </summary>
    private static int DeadEnds(HashSet<(int c, int r)> cells) =>
        cells.Count(x => Sides.Count(s => cells.Contains((x.c + s.dc, x.r + s.dr))) == 1);

    /// <summary>
    /// Slides a two by two window over the board and counts those where just one diagonal is
    /// filled, such as tiles at (0, 0) and (1, 1) with gaps at (1, 0) and (0, 1).
    /// </summary>
    private static int Chequers(HashSet<(int c, int r)> cells)
    {
        int n = 0;
        for (int c = 0; c + 1 < BoardGeometry.Columns; c++)
            for (int r = 0; r + 1 < BoardGeometry.Rows; r++)
            {
                bool a = cells.Contains((c, r)), b = cells.Contains((c + 1, r)), d = cells.Contains((c, r + 1)), e = cells.Contains((c + 1, r + 1));
                if (a == e && b == d && a != b) n++;
            }
        return n;
    }

    // Cells covered by any place the box reaches from the start, never going on from standing on the goal.
    private static int Untouchable(LevelBoard board, HashSet<(int c, int r)> cells)
    {
        var start = new BoxPlace(PlayerState.Stand, BoardGeometry.Cell(board.StartTile).c, BoardGeometry.Cell(board.StartTile).r);
        var goal = new BoxPlace(PlayerState.Stand, BoardGeometry.Cell(board.GoalTile).c, BoardGeometry.Cell(board.GoalTile).r);
        var seen = new HashSet<BoxPlace> { start };
        var queue = new Queue<BoxPlace>(seen);
        var touched = new HashSet<(int, int)>();
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            // Both cells are recorded before the goal check, so the goal tile counts as touched
            // although the search stops there. Tiles that could only be reached by rolling on from
            // the goal count as untouched.
            touched.Add(at.First);
            touched.Add(at.Second);
            if (at == goal) continue;
            foreach (var d in new[] { Swipe.Right, Swipe.Left, Swipe.Up, Swipe.Down })
                if (MoveRule.Try(at, d, board.IsPresent, out var to) == MoveOutcome.Lands && seen.Add(to)) queue.Enqueue(to);
        }
        return cells.Count(x => !touched.Contains(x));
    }

    private static (int w, int h) Extent(HashSet<(int c, int r)> cells) =>
        (cells.Max(x => x.c) - cells.Min(x => x.c) + 1, cells.Max(x => x.r) - cells.Min(x => x.r) + 1);

    // The shape moved to the corner, under each turn and mirror; the smallest drawing of the eight is its key.
    internal static string ShapeKey(LevelBoard board)
    {
        var cells = Cells(board);
        var drawings = new List<string>();
        foreach (bool turned in new[] { false, true })
            foreach (var (fx, fy) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) })
            {
                // Turning swaps column and row, and the signs mirror either axis: two times four
                // gives the eight ways. Mirroring makes coordinates negative, so the lowest ones
                // are subtracted next.
                var moved = cells.Select(x => turned ? (c: x.r * fx, r: x.c * fy) : (c: x.c * fx, r: x.r * fy)).ToList();
                int c0 = moved.Min(x => x.c), r0 = moved.Min(x => x.r);
                // Sorting the cells makes the drawing independent of the set's order. Tiles (2, 3)
                // and (3, 3) draw as "(0, 0);(1, 0)" unturned and "(0, 0);(0, 1)" turned; the
                // second is smaller and becomes the key.
                drawings.Add(string.Join(";", moved.Select(x => (x.c - c0, x.r - r0)).Order()));
            }
        return drawings.Order(StringComparer.Ordinal).First();
    }

    /// <summary>
    /// Ordinary correlation taken over ranks instead of values. Both arrays need the same length.
    /// If all values of one are equal the result is not a number, which fails a greater-than check.
    /// </summary>
    private static double RankCorrelation(double[] x, double[] y)
    {
        double[] rx = Ranks(x), ry = Ranks(y);
        double mx = rx.Average(), my = ry.Average();
        double sxy = 0, sxx = 0, syy = 0;
        for (int i = 0; i < x.Length; i++)
        {
            sxy += (rx[i] - mx) * (ry[i] - my);
            sxx += (rx[i] - mx) * (rx[i] - mx);
            syy += (ry[i] - my) * (ry[i] - my);
        }
        return sxy / Math.Sqrt(sxx * syy);
    }

    /// <summary>
    /// Ranks start at 0 and equal values share the mean of their positions: 5, 3, 5 gives 1.5, 0,
    /// 1.5. Without sharing, the rank of ties would depend on where they stand in the input.
    /// </summary>
    private static double[] Ranks(double[] v)
    {
        var order = Enumerable.Range(0, v.Length).OrderBy(i => v[i]).ToArray();
        var ranks = new double[v.Length];
        for (int i = 0; i < order.Length;)
        {
            int j = i;
            while (j + 1 < order.Length && v[order[j + 1]] == v[order[i]]) j++;
            // Positions i to j hold one run of equal values, so each gets the middle of the run;
            // dividing by 2.0 keeps the half.
            for (int k = i; k <= j; k++) ranks[order[k]] = (i + j) / 2.0;
            i = j + 1;
        }
        return ranks;
    }
}
