/*
 * Checks hints from places in the middle of a level, not just from the start. A plain search lists
 * the places the box can get to on a shipped board and measures how far each is from the goal; the
 * solver's distance and its next roll are then held against those figures, following the hints to
 * the end. A small drawn board covers places that have no hint.
 */
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Levels;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Levels;

/// <summary>The next roll of a shortest way from wherever the box rests, as a hint gives it.</summary>
public sealed class NextRollTests
{
    private static readonly Swipe[] Directions = [Swipe.Right, Swipe.Left, Swipe.Up, Swipe.Down];

    private static readonly Lazy<LevelText> Shipped = new(() =>
        LevelText.Parse(File.ReadAllText(Path.Combine(ContentFolder.Path, "Resources", "LevelData.txt")), "LevelData.txt"));

    /// <summary>
    /// The box upright on a tile, the posture it has at the start and must have on the goal.
    /// </summary>
    private static BoxPlace Standing(int tile) => new(PlayerState.Stand, BoardGeometry.Cell(tile).c, BoardGeometry.Cell(tile).r);

    // Every place the box reaches from the start by rolls, never going on from standing on the goal, with a plain
    // search's distance from there to the goal.
    private static Dictionary<BoxPlace, int> Reachable(LevelBoard board)
    {
        // The goal itself stays in the result, with distance 0, because places are recorded when
        // found and only their onward rolls are skipped.
        var goal = Standing(board.GoalTile);
        var seen = new HashSet<BoxPlace> { Standing(board.StartTile) };
        var queue = new Queue<BoxPlace>(seen);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            if (at == goal) continue;
            foreach (var d in Directions)
                if (MoveRule.Try(at, d, board.IsPresent, out var to) == MoveOutcome.Lands && seen.Add(to)) queue.Enqueue(to);
        }
        // Runs one more search for every place found. That is slow but shares no code with the
        // solver under test.
        return seen.ToDictionary(p => p, p => PlainDistance(board, p, goal));
    }

    /// <summary>
    /// Breadth-first, so the first time the goal leaves the queue its distance is the smallest.
    /// Starting on the goal gives 0, and -1 means it cannot be reached.
    /// </summary>
    private static int PlainDistance(LevelBoard board, BoxPlace from, BoxPlace goal)
    {
        var dist = new Dictionary<BoxPlace, int> { [from] = 0 };
        var queue = new Queue<BoxPlace>(dist.Keys);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            if (at == goal) return dist[at];
            foreach (var d in Directions)
                if (MoveRule.Try(at, d, board.IsPresent, out var to) == MoveOutcome.Lands && dist.TryAdd(to, dist[at] + 1)) queue.Enqueue(to);
        }
        return -1;
    }

    /// <summary>
    /// A spread over the text; 60 and 180 are multiples of 6, the levels that have to be short.
    /// </summary>
    public static TheoryData<int> Levels => new() { 2, 3, 17, 60, 121, 180, 238, 275, 299 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void From_every_reachable_place_the_hint_is_one_roll_nearer_and_following_it_passes_in_the_fewest_rolls(int level)
    {
        var board = Shipped.Value.Board(level);
        var goal = Standing(board.GoalTile);
        var places = Reachable(board);
        // Keeps the loop below from passing on a board where the box hardly moves.
        Assert.True(places.Count > 5);
        foreach (var (place, distance) in places)
        {
            var way = LevelSolver.SolveFrom(board, place);
            Assert.NotNull(way);
            Assert.Equal(distance, way.Rolls);
            if (place == goal)
            {
                // On the goal there is still a solution, of zero rolls, but no roll left to hint
                // at.
                Assert.Equal(Swipe.None, LevelSolver.NextRoll(board, place));
                continue;
            }
            var at = place;
            // Counts the rolls still needed. From distance 4 the places after each hint must lie
            // at 3, 2, 1 and 0, so a hint that lands but leads sideways fails at once.
            for (int left = distance; left > 0; left--)
            {
                var hint = LevelSolver.NextRoll(board, at);
                Assert.True(MoveRule.Try(at, hint, board.IsPresent, out var next) == MoveOutcome.Lands, $"level {level}: {hint} from {at} does not land");
                // The known distances are used where possible; a place missing from them is
                // measured afresh.
                Assert.Equal(left - 1, places.TryGetValue(next, out int d) ? d : PlainDistance(board, next, goal));
                at = next;
            }
            Assert.Equal(goal, at);
        }
        // Ties the plain search to the ordinary solver: the distance from the start is the level's
        // fewest rolls.
        Assert.Equal(LevelSolver.Solve(board)!.Rolls, places[Standing(board.StartTile)]);
    }

    [Fact]
    public void Where_the_box_cannot_rest_or_the_goal_cannot_be_reached_there_is_no_hint()
    {
        // S##G with a tile at the top edge and an island the box can stand on but never leave.
        var board = LevelText.ParseLine(BoardSketch.Line("#", "", "##", "", "S##G"), 1, "x");
        // Box rows count up from the bottom while the sketch lists rows from the top, so the
        // island in the third sketch row is row 6. The S##G row is the middle one and is row 4
        // either way.
        var cases = new[]
        {
            new BoxPlace(PlayerState.Stand, 5, 0),         // no ground there
            new BoxPlace(PlayerState.LieLeftRight, 3, 4),  // half over the edge
            new BoxPlace(PlayerState.LieUpDown, 0, 8),     // half off the board
            new BoxPlace(PlayerState.Stand, 0, 6),         // on the island
            new BoxPlace(PlayerState.NotSure, 0, 4),       // no posture
        };
        foreach (var place in cases)
        {
            Assert.Null(LevelSolver.SolveFrom(board, place));
            Assert.Equal(Swipe.None, LevelSolver.NextRoll(board, place));
        }
        // The same board does give a hint from its start, so the refusals above come from the
        // places and not from the board.
        Assert.Equal(Swipe.Right, LevelSolver.NextRoll(board, Standing(board.StartTile)));
    }
}
