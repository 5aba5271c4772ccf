using Flip.Engine;
using Flip.Game.Board;

namespace Flip.Game.Levels;

/// <summary>
/// Finds the fewest rolls from the box standing on the start to the box standing on the goal, by breadth-first
/// search over the places the box can rest (54 cells times 3 postures). Rolls that fall off end a path.
/// </summary>
public static class LevelSolver
{
    [ThreadStatic] private static BoxGraph? _graph;

    private static BoxGraph Graph => _graph ??= new BoxGraph();

    /// <summary>A shortest solution of a loaded line, or null when it has no start, no goal or no way there.</summary>
    public static LevelSolution? Solve(LevelBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (board.StartTile < 0 || board.GoalTile < 0) return null;
        return Solve(board.PresentTiles(), board.StartTile, board.GoalTile);
    }

    /// <summary>A shortest solution on a board of one present flag per tile (shown tiles, the start and the goal).</summary>
    public static LevelSolution? Solve(ReadOnlySpan<bool> present, int startTile, int goalTile)
    {
        if (!Valid(present, startTile, goalTile)) return null;
        var graph = Graph;
        graph.Build(present);
        return graph.Search(startTile, goalTile) < 0 ? null : new LevelSolution(graph.PathTo(goalTile));
    }

    /// <summary>A shortest way from the box resting at <paramref name="from"/> to standing on the goal: no moves when it
    /// stands there already; null when the box cannot rest there or the goal cannot be reached from there.</summary>
    public static LevelSolution? SolveFrom(LevelBoard board, BoxPlace from)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (board.GoalTile < 0) return null;
        var graph = Graph;
        graph.Build(board.PresentTiles());
        int place = BoxGraph.NumberOf(from);
        if (place < 0 || !graph.CanRest(place) || graph.SearchFrom(place, board.GoalTile) < 0) return null;
        return new LevelSolution(graph.PathTo(board.GoalTile));
    }

    /// <summary>The next roll of a shortest way from the box resting at <paramref name="from"/> to the goal;
    /// <see cref="Swipe.None"/> when it stands on the goal or there is no way.</summary>
    public static Swipe NextRoll(LevelBoard board, BoxPlace from) =>
        SolveFrom(board, from) is { Rolls: > 0 } way ? way.Moves[0] : Swipe.None;

    /// <summary>Just the minimum number of rolls, or -1 when the goal cannot be reached.</summary>
    public static int MinRolls(ReadOnlySpan<bool> present, int startTile, int goalTile)
    {
        if (!Valid(present, startTile, goalTile)) return -1;
        var graph = Graph;
        graph.Build(present);
        return graph.Search(startTile, goalTile);
    }

    private static bool Valid(ReadOnlySpan<bool> present, int startTile, int goalTile) =>
        present.Length >= BoardGeometry.TileCount &&
        startTile >= 0 && startTile < BoardGeometry.TileCount && present[startTile] &&
        goalTile >= 0 && goalTile < BoardGeometry.TileCount && present[goalTile] && startTile != goalTile;

    /// <summary>Plays swipes from the box standing on the start; true when every one of them rolls onto ground and the
    /// last, and no earlier one, leaves the box standing on the goal.</summary>
    public static bool Replays(LevelBoard board, IEnumerable<Swipe> moves)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(moves);
        if (board.StartTile < 0 || board.GoalTile < 0) return false;
        var (c, r) = BoardGeometry.Cell(board.StartTile);
        var place = new BoxPlace(PlayerState.Stand, c, r);
        var goal = new BoxPlace(PlayerState.Stand, BoardGeometry.Cell(board.GoalTile).c, BoardGeometry.Cell(board.GoalTile).r);
        bool passed = false;
        foreach (var d in moves)
        {
            if (passed || MoveRule.Try(place, d, board.IsPresent, out place) != MoveOutcome.Lands) return false;
            passed = place == goal;
        }
        return passed;
    }

    public static string ToText(IEnumerable<Swipe> moves)
    {
        ArgumentNullException.ThrowIfNull(moves);
        return string.Join(' ', moves.Select(Letter));
    }

    public static char Letter(Swipe d) => d switch
    {
        Swipe.Right => 'R',
        Swipe.Left => 'L',
        Swipe.Up => 'U',
        Swipe.Down => 'D',
        _ => '?',
    };
}
