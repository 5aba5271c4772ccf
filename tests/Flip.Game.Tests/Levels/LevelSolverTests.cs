/*
 * Checks the solver on hand-drawn boards with known answers and on seeded random boards against
 * slower, simpler searches. The drawn boards go through the same line parser as real level text.
 * Besides the fewest rolls, the tests cover the exact moves, the replay check and the bit-based
 * graph, whose two ways of searching must agree. The random generators have fixed seeds, so a
 * failure comes back on the next run.
 */
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Levels;

namespace Flip.Game.Tests.Levels;

public sealed class LevelSolverTests
{
    /// <summary>
    /// Sketches use S for the start, G for the goal, # for ground and . for a gap; -1 stands for no
    /// solution. In S##G the first roll lays the box over the two middle tiles and the second
    /// stands it on the goal, so 2.
    /// </summary>
    public static TheoryData<string, string[], int> Boards => new()
    {
        { "straight", ["", "", "", "", "S##G"], 2 },
        { "corner", ["", "", "S###", "...#", "...#", "...G"], 4 },
        // The corridor along row 4 only lets the box stand on columns 0 and 3; a stand-up in the block above
        // shifts it to column 1 so that it stands at the corner: U R D, then R R D D.
        { "stand-lie shift", ["", "", "##", "##", "S####", "....#", "....#", "....G"], 7 },
        // The goal is two cells away: the box can only lie across it, never stand on it.
        { "lies across only", ["", "", "", "", "S#G"], -1 },
        // Standing next to a single tile the roll is refused (one half over the edge), so the far goal is unreachable.
        { "half over the edge", ["", "", "", "", "S#.#G"], -1 },
        { "island", ["S##", "", "..G##"], -1 },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void Finds_the_fewest_rolls(string name, string[] rows, int expected)
    {
        var board = LevelText.ParseLine(BoardSketch.Line(rows), 1, name);
        var solution = LevelSolver.Solve(board);

        if (expected < 0)
        {
            Assert.Null(solution);
            return;
        }
        Assert.NotNull(solution);
        Assert.Equal(expected, solution.Rolls);
        Assert.True(LevelSolver.Replays(board, solution.Moves));
        // The count-only search must agree with the full solver, which also has to produce the
        // moves.
        Assert.Equal(expected, LevelSolver.MinRolls(board.PresentTiles(), board.StartTile, board.GoalTile));
    }

    /// <summary>
    /// Pins the moves, not just their number. Up lays the box on the left column of the block,
    /// right rolls it sideways to the next column, and down stands it in the corridor one column
    /// further on than before.
    /// </summary>
    [Fact]
    public void The_shift_board_is_solved_by_up_right_down_first()
    {
        var board = LevelText.ParseLine(BoardSketch.Line("", "", "##", "##", "S####", "....#", "....#", "....G"), 1, "x");
        Assert.Equal("U R D R R D D", LevelSolver.Solve(board)!.Text);
    }

    /// <summary>
    /// After right, right, down the box still lies short of the goal, so that way is incomplete. Up
    /// from the start meets no ground, and a swipe after standing on the goal is refused as well.
    /// </summary>
    [Fact]
    public void Replays_refuses_falls_refused_rolls_and_moves_past_the_goal()
    {
        var board = LevelText.ParseLine(BoardSketch.Line("", "", "S###", "...#", "...#", "...G"), 1, "x");

        Assert.True(LevelSolver.Replays(board, [Swipe.Right, Swipe.Right, Swipe.Down, Swipe.Down]));
        Assert.False(LevelSolver.Replays(board, [Swipe.Right, Swipe.Right, Swipe.Down]));
        Assert.False(LevelSolver.Replays(board, [Swipe.Up, Swipe.Right]));
        Assert.False(LevelSolver.Replays(board, [Swipe.Right, Swipe.Right, Swipe.Down, Swipe.Down, Swipe.Up]));
    }

    [Fact]
    public void The_search_by_rings_of_places_gives_the_distances_and_covered_tiles_of_the_search_place_by_place()
    {
        var rng = new Random(11);
        var graph = new BoxGraph();
        Span<short> rings = stackalloc short[BoardGeometry.TileCount];
        for (int round = 0; round < 200; round++)
        {
            ulong shape = 0;
            double density = 0.4 + rng.NextDouble() * 0.6;
            // Bit t stands for tile t. The constant must be 64 bits wide: a plain 1 shifted by 32
            // would wrap around to bit 0.
            for (int t = 0; t < BoardGeometry.TileCount; t++)
                if (rng.NextDouble() < density) shape |= 1UL << t;
            graph.Build(shape);
            // Every tile is tried as the start, gaps included, so both searches must also agree
            // where there is no ground to stand on.
            for (int start = 0; start < BoardGeometry.TileCount; start++)
            {
                // The graph is built once per shape and searched twice. This call returns the
                // covered tiles and fills the caller's buffer, so its results stay apart from what
                // Search then leaves in the graph.
                ulong covered = graph.StandDistances(start, rings);
                graph.Search(start);
                Assert.Equal(graph.TouchedTiles(), covered);
                for (int tile = 0; tile < BoardGeometry.TileCount; tile++) Assert.Equal(graph.Distances[tile], rings[tile]);
            }
        }
    }

    [Fact]
    public void Agrees_with_a_plain_search_on_random_boards()
    {
        var rng = new Random(7);
        int solved = 0;
        for (int round = 0; round < 300; round++)
        {
            var present = new bool[BoardGeometry.TileCount];
            double density = 0.45 + rng.NextDouble() * 0.5;
            for (int t = 0; t < present.Length; t++) present[t] = rng.NextDouble() < density;
            int start = rng.Next(present.Length), goal = rng.Next(present.Length);
            if (start == goal) continue;
            // Start and goal are made ground after the random fill, since either may have landed
            // on a gap. Equal picks were skipped just before, because one tile cannot carry both
            // codes.
            present[start] = present[goal] = true;

            int expected = PlainSearch(present, start, goal);
            var solution = LevelSolver.Solve(present, start, goal);
            Assert.Equal(expected, solution?.Rolls ?? -1);
            if (solution is null) continue;
            solved++;
            // Writes the board as level text, 2 for the start, 3 for the goal, 1 for ground and 0
            // for a gap, because Replays takes a parsed board.
            var line = string.Join(",", Enumerable.Range(0, present.Length)
                .Select(t => t == start ? "2" : t == goal ? "3" : present[t] ? "1" : "0"));
            Assert.True(LevelSolver.Replays(LevelText.ParseLine(line, 1, "x"), solution.Moves));
        }
        // Guards against a test that passes by comparing -1 with -1: at least 50 boards must have
        // been solvable.
        Assert.InRange(solved, 50, 300);
    }

    // A search over box places kept in a dictionary, straight from the move rule.
    private static int PlainSearch(bool[] present, int start, int goal)
    {
        // A negative tile index counts as no ground, which keeps the array from being read out of
        // range.
        bool Present(int c, int r) => BoardGeometry.TileAt(c, r) is var t and >= 0 && present[t];
        var (sc, sr) = BoardGeometry.Cell(start);
        var (gc, gr) = BoardGeometry.Cell(goal);
        var target = new BoxPlace(PlayerState.Stand, gc, gr);
        // The dictionary is both the distance table and the visited set. Start and goal must
        // differ, because only newly found places are compared with the target.
        var dist = new Dictionary<BoxPlace, int> { [new BoxPlace(PlayerState.Stand, sc, sr)] = 0 };
        var queue = new Queue<BoxPlace>(dist.Keys);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            foreach (var d in new[] { Swipe.Right, Swipe.Left, Swipe.Up, Swipe.Down })
            {
                if (MoveRule.Try(at, d, Present, out var to) != MoveOutcome.Lands || dist.ContainsKey(to)) continue;
                dist[to] = dist[at] + 1;
                // The queue hands out places in order of distance, so the first time the target is
                // found is by a shortest way.
                if (to == target) return dist[to];
                queue.Enqueue(to);
            }
        }
        return -1;
    }

    [Theory]
    [InlineData(new[] { Swipe.Right, Swipe.Left, Swipe.Up, Swipe.Down }, "R L U D")]
    [InlineData(new Swipe[0], "")]
    public void Writes_moves_as_letters(Swipe[] moves, string expected) =>
        Assert.Equal(expected, LevelSolver.ToText(moves));
}
