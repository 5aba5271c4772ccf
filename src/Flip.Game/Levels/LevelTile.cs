namespace Flip.Game.Levels;

/// <summary>What a level's code does to one tile when the level is loaded.</summary>
public enum LevelTile
{
    /// <summary>No usable code: the tile keeps whatever the previous level left on it.</summary>
    Unchanged = 0,
    Hidden = 1,
    Shown = 2,
    /// <summary>Shown, and the box is placed on it.</summary>
    Start = 3,
    /// <summary>Hidden, and the goal marker stands in its place.</summary>
    Goal = 4,
}
