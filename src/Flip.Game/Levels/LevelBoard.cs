using Flip.Game.Board;

namespace Flip.Game.Levels;

/// <summary>One line of a level text, read the way the game lays it out: an effect per tile, the start and the goal.</summary>
public sealed class LevelBoard
{
    private readonly LevelTile[] _tiles;

    internal LevelBoard(int line, LevelTile[] tiles, int startTile, int goalTile, IReadOnlyList<LevelIssue> issues)
    {
        Line = line;
        _tiles = tiles;
        StartTile = startTile;
        GoalTile = goalTile;
        Issues = issues;
    }

    /// <summary>The line number (1-based), which is also the level number.</summary>
    public int Line { get; }

    /// <summary>One entry per board tile, in tile order.</summary>
    public IReadOnlyList<LevelTile> Tiles => _tiles;

    public LevelTile this[int tile] => _tiles[tile];

    /// <summary>The tile the box is placed on, or -1 when the line has no start (the box stays where it was).</summary>
    public int StartTile { get; }

    /// <summary>The tile under the goal marker, or -1 when the line has no goal (the marker stays where it was).</summary>
    public int GoalTile { get; }

    public IReadOnlyList<LevelIssue> Issues { get; }

    public bool HasIssues => Issues.Count > 0;

    /// <summary>Ground the box can rest on: shown tiles, the start and the goal. Unchanged tiles count as absent.</summary>
    public bool IsPresent(int tile) => _tiles[tile] is LevelTile.Shown or LevelTile.Start or LevelTile.Goal;

    public bool IsPresent(int c, int r)
    {
        int tile = BoardGeometry.TileAt(c, r);
        return tile >= 0 && IsPresent(tile);
    }

    /// <summary>The present cells as one flag per tile.</summary>
    public bool[] PresentTiles()
    {
        var present = new bool[_tiles.Length];
        for (int i = 0; i < present.Length; i++) present[i] = IsPresent(i);
        return present;
    }

    /// <summary>Shown tiles other than the start: where the stars of a reward level go.</summary>
    public int StarTileCount()
    {
        int n = 0;
        foreach (var t in _tiles) if (t == LevelTile.Shown) n++;
        return n;
    }
}
