using System.Numerics;
using Flip.Game.Board;

namespace Flip.Game.Levels;

/// <summary>
/// Board shapes as 54-bit masks, bit i for tile i (row i / 6 from the top, column i % 6 from the left), with the
/// measures the generator uses to keep boards looking built rather than random.
/// </summary>
internal static class ShapeMask
{
    public const int Columns = BoardGeometry.Columns;
    public const int Rows = BoardGeometry.Rows;
    public const ulong Full = (1UL << BoardGeometry.TileCount) - 1;

    private static readonly ulong LeftColumn = ColumnMask(0);
    private static readonly ulong RightColumn = ColumnMask(Columns - 1);

    private static ulong ColumnMask(int column)
    {
        ulong m = 0;
        for (int r = 0; r < Rows; r++) m |= 1UL << (r * Columns + column);
        return m;
    }

    public static ulong Bit(int tile) => 1UL << tile;

    public static ulong Bit(int column, int row) =>
        column < 0 || column >= Columns || row < 0 || row >= Rows ? 0 : 1UL << (row * Columns + column);

    public static bool Has(ulong m, int tile) => (m >> tile & 1) != 0;

    public static int Count(ulong m) => BitOperations.PopCount(m);

    /// <summary>Tiles whose right-hand neighbour is in the shape, and so on for the other three sides.</summary>
    public static ulong RightIn(ulong m) => (m >> 1) & ~RightColumn;
    public static ulong LeftIn(ulong m) => (m << 1) & ~LeftColumn & Full;
    public static ulong BelowIn(ulong m) => m >> Columns;
    public static ulong AboveIn(ulong m) => (m << Columns) & Full;

    /// <summary>The tiles next to the shape (sharing a side) that are not in it.</summary>
    public static ulong Border(ulong m) => (RightIn(m) | LeftIn(m) | BelowIn(m) | AboveIn(m)) & ~m;

    public static bool Connected(ulong m)
    {
        if (m == 0) return true;
        ulong seen = m & (~m + 1);
        while (true)
        {
            ulong grown = (seen | RightIn(seen) | LeftIn(seen) | BelowIn(seen) | AboveIn(seen)) & m;
            if (grown == seen) return seen == m;
            seen = grown;
        }
    }

    /// <summary>Number of tiles of the shape with exactly <paramref name="n"/> neighbours in it.</summary>
    public static int WithNeighbours(ulong m, int n)
    {
        ulong a = RightIn(m) & m, b = LeftIn(m) & m, c = BelowIn(m) & m, d = AboveIn(m) & m;
        int count = 0;
        for (ulong rest = m; rest != 0; rest &= rest - 1)
        {
            ulong bit = rest & (~rest + 1);
            int k = ((a & bit) != 0 ? 1 : 0) + ((b & bit) != 0 ? 1 : 0) + ((c & bit) != 0 ? 1 : 0) + ((d & bit) != 0 ? 1 : 0);
            if (k == n) count++;
        }
        return count;
    }

    /// <summary>Missing tiles with shape on at least three sides: pinholes and notches.</summary>
    public static int Pits(ulong m)
    {
        ulong hole = ~m & Full;
        ulong a = RightIn(m), b = LeftIn(m), c = BelowIn(m), d = AboveIn(m);
        // At least three of four: any two-way product combined with a third.
        ulong three = (a & b & (c | d)) | (c & d & (a | b));
        return Count(three & hole);
    }

    /// <summary>Missing tiles with shape on both sides along a row or a column: one-tile slits.</summary>
    public static int Slits(ulong m)
    {
        ulong hole = ~m & Full;
        return Count(((RightIn(m) & LeftIn(m)) | (BelowIn(m) & AboveIn(m))) & hole);
    }

    /// <summary>2 x 2 windows holding only a diagonal pair: the chequered look of random boards.</summary>
    public static int Diagonals(ulong m)
    {
        int count = 0;
        for (int r = 0; r + 1 < Rows; r++)
            for (int c = 0; c + 1 < Columns; c++)
            {
                bool tl = (m & Bit(c, r)) != 0, tr = (m & Bit(c + 1, r)) != 0;
                bool bl = (m & Bit(c, r + 1)) != 0, br = (m & Bit(c + 1, r + 1)) != 0;
                if (tl == br && tr == bl && tl != tr) count++;
            }
        return count;
    }

    /// <summary>True when some tile has shape on two opposite sides and none on the other two: a one-tile bridge.</summary>
    public static bool HasBridge(ulong m)
    {
        ulong r = RightIn(m), l = LeftIn(m), b = BelowIn(m), a = AboveIn(m);
        return (((r & l & ~b & ~a) | (b & a & ~r & ~l)) & m) != 0;
    }

    /// <summary>True when the shape is its own mirror image left to right or top to bottom, or its own half turn.</summary>
    public static bool IsSymmetric(ulong m)
    {
        ulong n = Normalise(m), lr = MirrorLeftRight(m);
        return n == Normalise(lr) || n == Normalise(MirrorTopBottom(m)) || n == Normalise(MirrorTopBottom(lr));
    }

    public static ulong MirrorLeftRight(ulong m)
    {
        ulong result = 0;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
                if ((m & Bit(c, r)) != 0) result |= Bit(Columns - 1 - c, r);
        return result;
    }

    public static ulong MirrorTopBottom(ulong m)
    {
        ulong result = 0;
        ulong row = (1UL << Columns) - 1;
        for (int r = 0; r < Rows; r++)
            result |= ((m >> (r * Columns)) & row) << ((Rows - 1 - r) * Columns);
        return result;
    }

    /// <summary>The shape moved up and left until it touches the top row and the left column.</summary>
    public static ulong Normalise(ulong m)
    {
        if (m == 0) return 0;
        int top = BitOperations.TrailingZeroCount(m) / Columns;
        m >>= top * Columns;
        int left = Columns;
        for (int c = 0; c < Columns; c++)
            if ((m & ColumnMask(c)) != 0) { left = c; break; }
        return m >> left;
    }

    /// <summary>One key for a shape, its mirror images and every shift of them.</summary>
    public static ulong Canonical(ulong m)
    {
        ulong lr = MirrorLeftRight(m), tb = MirrorTopBottom(m), both = MirrorTopBottom(lr);
        return Math.Min(Math.Min(Normalise(m), Normalise(lr)), Math.Min(Normalise(tb), Normalise(both)));
    }

    /// <summary>The shape turned a quarter and mirrored (rows become columns), moved to the corner; 0 when it is
    /// taller than the board is wide and so does not fit turned.</summary>
    public static ulong Transpose(ulong m)
    {
        m = Normalise(m);
        if (m == 0 || Extent(m).height > Columns) return 0;
        ulong result = 0;
        for (ulong rest = m; rest != 0; rest &= rest - 1)
        {
            int t = BitOperations.TrailingZeroCount(rest);
            result |= Bit(t / Columns, t % Columns);
        }
        return result;
    }

    /// <summary>True when <paramref name="seen"/> holds the <see cref="Canonical"/> key of the shape or of the shape
    /// turned a quarter: a board seen before under any turn or mirror.</summary>
    public static bool SeenTurned(HashSet<ulong> seen, ulong m) =>
        seen.Contains(Canonical(m)) || (Transpose(m) is var turned and not 0 && seen.Contains(Canonical(turned)));

    public static (int width, int height) Extent(ulong m)
    {
        if (m == 0) return (0, 0);
        int minR = Rows, maxR = -1, minC = Columns, maxC = -1;
        for (int t = 0; t < BoardGeometry.TileCount; t++)
        {
            if (!Has(m, t)) continue;
            int r = t / Columns, c = t % Columns;
            minR = Math.Min(minR, r); maxR = Math.Max(maxR, r);
            minC = Math.Min(minC, c); maxC = Math.Max(maxC, c);
        }
        return (maxC - minC + 1, maxR - minR + 1);
    }

    public static bool[] ToTiles(ulong m)
    {
        var tiles = new bool[BoardGeometry.TileCount];
        for (int t = 0; t < tiles.Length; t++) tiles[t] = Has(m, t);
        return tiles;
    }

    public static ulong FromTiles(ReadOnlySpan<bool> tiles)
    {
        ulong m = 0;
        for (int t = 0; t < BoardGeometry.TileCount && t < tiles.Length; t++)
            if (tiles[t]) m |= Bit(t);
        return m;
    }
}
