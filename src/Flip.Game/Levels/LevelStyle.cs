namespace Flip.Game.Levels;

/// <summary>The kinds of board the generator draws before it tunes them.</summary>
public enum LevelStyle
{
    /// <summary>A hand-laid board of the guided first levels.</summary>
    Guided,
    /// <summary>Two or three blocks joined by one-tile bridges.</summary>
    Islands,
    /// <summary>A loop around a hole, with spurs.</summary>
    Ring,
    /// <summary>A winding path, mostly one tile wide, with a few rooms.</summary>
    Corridor,
    /// <summary>A blob that is the same mirrored left to right.</summary>
    Mirror,
    /// <summary>A shape that is the same turned half round.</summary>
    Twin,
    /// <summary>A spine with teeth.</summary>
    Comb,
    /// <summary>A solid slab with a symmetric pattern of holes and slots.</summary>
    Slab,
    /// <summary>Blocks stepping across the board.</summary>
    Stairs,
    /// <summary>A letter-like figure of two-wide arms: L, T, U, H, S, Z.</summary>
    Letter,
}
