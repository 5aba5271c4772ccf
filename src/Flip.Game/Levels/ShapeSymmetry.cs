namespace Flip.Game.Levels;

/// <summary>Which symmetry the generator keeps while it edits a board.</summary>
internal enum ShapeSymmetry
{
    None,
    /// <summary>Column c matches column 5 - c.</summary>
    LeftRight,
    /// <summary>Tile (c, row) matches (5 - c, 8 - row).</summary>
    HalfTurn,
}
