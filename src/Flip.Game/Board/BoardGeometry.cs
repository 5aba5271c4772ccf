using System.Numerics;

namespace Flip.Game.Board;

/// <summary>
/// The fixed board: 6 columns by 9 rows, one world unit per cell. Tile i stands in column i mod 6
/// (left to right, -x to +x) and row i div 6 (top to bottom, +z to -z).
/// </summary>
public static class BoardGeometry
{
    public const int Columns = 6;
    public const int Rows = 9;
    public const int TileCount = Columns * Rows;

    /// <summary>Height of the tile centres.</summary>
    public const float TileY = 0f;

    public static int Column(int tile) => tile % Columns;
    public static int Row(int tile) => tile / Columns;

    /// <summary>Grid cell of a tile with up = +z: c = column, r counted from the bottom row.</summary>
    public static (int c, int r) Cell(int tile) => (tile % Columns, Rows - 1 - tile / Columns);

    public static int TileAt(int c, int r) =>
        c < 0 || c >= Columns || r < 0 || r >= Rows ? -1 : (Rows - 1 - r) * Columns + c;

    /// <summary>Local position of a tile's centre under the board root (the board is centred on the origin).</summary>
    public static Vector3 TilePosition(int tile)
    {
        var (c, r) = Cell(tile);
        return CellPosition(c, r);
    }

    public static Vector3 CellPosition(int c, int r) =>
        new(c - (Columns - 1) / 2f, TileY, r - (Rows - 1) / 2f);
}
