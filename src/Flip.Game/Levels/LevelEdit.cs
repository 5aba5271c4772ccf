using Flip.Game.Board;

namespace Flip.Game.Levels;

/// <summary>
/// The board a level designer is editing: which tiles are shown, the start and the goal. Its codes are what the
/// editor saves (0 hidden, 1 shown, 2 start, 3 goal). Every edit either happens or says why not.
/// </summary>
public sealed class LevelEdit
{
    private readonly bool[] _shown = new bool[BoardGeometry.TileCount];

    /// <summary>The start tile, or -1.</summary>
    public int Start { get; private set; } = -1;

    /// <summary>The goal's cell, or -1 for no goal.</summary>
    public int Goal { get; private set; } = -1;

    /// <summary>The board a loaded line lays out; tiles the line leaves unchanged count as hidden.</summary>
    public static LevelEdit From(LevelBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var edit = new LevelEdit { Start = board.StartTile, Goal = board.GoalTile };
        for (int t = 0; t < BoardGeometry.TileCount; t++)
            edit._shown[t] = board[t] is LevelTile.Shown or LevelTile.Start;
        return edit;
    }

    public LevelEdit Copy()
    {
        var copy = new LevelEdit { Start = Start, Goal = Goal };
        _shown.CopyTo(copy._shown, 0);
        return copy;
    }

    /// <summary>A tile object is shown (the goal's own tile is not: the marker stands in its place).</summary>
    public bool IsShown(int tile) => _shown[tile];

    /// <summary>Ground the box can rest on: shown tiles and the goal.</summary>
    public bool IsPresent(int tile) => _shown[tile] || tile == Goal;

    /// <summary>The box starts on the tile, which is shown; a goal there goes.</summary>
    public string? PlaceStart(int tile)
    {
        if (!Valid(tile)) return OffBoard(tile);
        if (tile == Goal) Goal = -1;
        _shown[tile] = true;
        Start = tile;
        return null;
    }

    /// <summary>The goal moves to the cell; the cell it leaves keeps ground as a shown tile.</summary>
    public string? PlaceGoal(int tile)
    {
        if (!Valid(tile)) return OffBoard(tile);
        if (tile == Start) return "the box starts there: place the start elsewhere first";
        if (Goal >= 0) _shown[Goal] = true;
        _shown[tile] = false;
        Goal = tile;
        return null;
    }

    /// <summary>Shows a hidden tile or hides a shown one; the start and the goal stay.</summary>
    public string? ToggleTile(int tile)
    {
        if (!Valid(tile)) return OffBoard(tile);
        if (tile == Start) return "the box starts there: place the start elsewhere first";
        if (tile == Goal) return "that is the goal: place the goal elsewhere first";
        _shown[tile] = !_shown[tile];
        return null;
    }

    /// <summary>Every tile shown again; the start and the goal stay where they are.</summary>
    public void ResetTiles()
    {
        for (int t = 0; t < _shown.Length; t++) _shown[t] = t != Goal;
    }

    /// <summary>The codes of the board, one per tile, as the level text holds them.</summary>
    public List<string> Codes()
    {
        var codes = new List<string>(BoardGeometry.TileCount);
        for (int t = 0; t < BoardGeometry.TileCount; t++)
            codes.Add(t == Start ? "2" : t == Goal ? "3" : _shown[t] ? "1" : "0");
        return codes;
    }

    public string Line() => string.Join(",", Codes());

    /// <summary>A shortest solution, or null (no start, no goal, or no way there).</summary>
    public LevelSolution? Solve()
    {
        if (Start < 0 || Goal < 0) return null;
        var present = new bool[BoardGeometry.TileCount];
        for (int t = 0; t < present.Length; t++) present[t] = IsPresent(t);
        return LevelSolver.Solve(present, Start, Goal);
    }

    /// <summary>What a designer reads about the board: "solvable in N rolls" or "no solution" and why.</summary>
    public string Verdict()
    {
        if (Start < 0) return "no solution (no start)";
        if (Goal < 0) return "no solution (no goal)";
        var solution = Solve();
        return solution == null ? "no solution" : $"solvable in {solution.Rolls} rolls";
    }

    private static bool Valid(int tile) => tile >= 0 && tile < BoardGeometry.TileCount;

    private static string OffBoard(int tile) => $"tile {tile} is not on the board";
}
