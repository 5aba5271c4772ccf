/*
 * Turns a level style and a rough tile count into a board mask. Build settles the symmetry, then
 * calls the drawing method of that style again and again until a mask is connected and has at
 * least six tiles. The drawing methods join Rect and Path masks with OR and cut with AND NOT, and
 * they lean on ShapeMask.Bit giving zero off the board, so a rectangle may hang over an edge. No
 * state is kept between calls: the result follows from the arguments and the Random passed in, so
 * adding or reordering a draw changes what later draws give.
 */
namespace Flip.Game.Levels;

/// <summary>
/// Draws the first board of each style: shapes a level designer would sketch (blocks, bridges, loops, paths,
/// symmetric figures), which the generator then tunes with a few tile edits. Coordinates are (column, row from
/// the top) as in <see cref="ShapeMask"/>.
/// </summary>
internal static class ShapeBuilder
{
    private const int W = ShapeMask.Columns;
    private const int H = ShapeMask.Rows;

    /// <summary>A shape of the style sized roughly for <paramref name="size"/> tiles, and the symmetry its edits keep.</summary>
    public static ulong Build(LevelStyle style, Random rng, int size, out ShapeSymmetry symmetry)
    {
        // Chosen once, before the attempts, so that a Slab keeps one symmetry through its retries
        // and the caller gets the one it was drawn with.
        symmetry = style switch
        {
            LevelStyle.Mirror => ShapeSymmetry.LeftRight,
            LevelStyle.Twin => ShapeSymmetry.HalfTurn,
            LevelStyle.Slab => rng.Next(2) == 0 ? ShapeSymmetry.LeftRight : ShapeSymmetry.HalfTurn,
            _ => ShapeSymmetry.None,
        };
        var sym = symmetry;
        for (int attempt = 0; attempt < 50; attempt++)
        {
            // Each attempt draws further numbers from rng, so a rejected shape is followed by a
            // different one.
            ulong m = style switch
            {
                LevelStyle.Islands => Islands(rng, size),
                LevelStyle.Ring => Ring(rng, size),
                LevelStyle.Corridor => Corridor(rng, size),
                LevelStyle.Mirror => SymmetricBlob(rng, size, ShapeSymmetry.LeftRight),
                LevelStyle.Twin => SymmetricBlob(rng, size, ShapeSymmetry.HalfTurn),
                LevelStyle.Comb => Comb(rng, size),
                LevelStyle.Slab => Slab(rng, size, sym),
                LevelStyle.Stairs => Stairs(rng, size),
                LevelStyle.Letter => Letter(rng, size),
                _ => Rect(1, 3, 4, 3),
            };
            // Connected is true for an empty mask, so emptiness is tested apart. Islands returns 0
            // when it fails, and the holes of a Slab can split it or cut off a corner.
            if (m != 0 && ShapeMask.Connected(m) && ShapeMask.Count(m) >= 6) return m;
        }
        // Columns 1 to 4 and rows 2 to 6, 20 tiles. It is centred on the board, so it satisfies
        // whichever symmetry was reported.
        return Rect(1, 2, 4, 5);
    }

    public static ulong Rect(int c0, int r0, int w, int h)
    {
        // Cells off the board add no bits, and a width or height of zero or less gives an empty
        // mask.
        ulong m = 0;
        for (int r = r0; r < r0 + h; r++)
            for (int c = c0; c < c0 + w; c++)
                m |= ShapeMask.Bit(c, r);
        return m;
    }

    /// <summary>A one-tile-wide path between two cells, going one way first and then the other.</summary>
    public static ulong Path(int c0, int r0, int c1, int r1, bool horizontalFirst)
    {
        // The corner tile belongs to both legs, so the path is connected by sides. From (0, 0) to
        // (2, 1), horizontal first, it takes (0, 0), (1, 0), (2, 0), (2, 1); equal ends give one
        // tile.
        ulong m = 0;
        int c = c0, r = r0;
        m |= ShapeMask.Bit(c, r);
        if (horizontalFirst)
        {
            while (c != c1) { c += Math.Sign(c1 - c); m |= ShapeMask.Bit(c, r); }
            while (r != r1) { r += Math.Sign(r1 - r); m |= ShapeMask.Bit(c, r); }
        }
        else
        {
            while (r != r1) { r += Math.Sign(r1 - r); m |= ShapeMask.Bit(c, r); }
            while (c != c1) { c += Math.Sign(c1 - c); m |= ShapeMask.Bit(c, r); }
        }
        return m;
    }

    /// <summary>Adds the partner tiles so the shape has the symmetry.</summary>
    public static ulong Symmetrise(ulong m, ShapeSymmetry symmetry) => symmetry switch
    {
        ShapeSymmetry.LeftRight => m | ShapeMask.MirrorLeftRight(m),
        ShapeSymmetry.HalfTurn => m | ShapeMask.MirrorTopBottom(ShapeMask.MirrorLeftRight(m)),
        _ => m,
    };

    private static ulong Islands(Random rng, int size)
    {
        int count = size >= 22 ? 3 : 2;
        var blocks = new List<(int c, int r, int w, int h)>();
        ulong m = 0, reserved = 0;
        // The tries are bounded because early blocks can leave no room for the next. Two of three
        // wanted blocks are still accepted.
        for (int tries = 0; tries < 200 && blocks.Count < count; tries++)
        {
            int w = rng.Next(2, 4), h = rng.Next(2, size >= 26 ? 5 : 4);
            int c = rng.Next(0, W - w + 1), r = rng.Next(0, H - h + 1);
            ulong block = Rect(c, r, w, h);
            // Keep a gap of at least one tile so that a bridge is needed.
            if ((block & reserved) != 0) continue;
            blocks.Add((c, r, w, h));
            m |= block;
            // Reserves the block and a one-tile frame, corners included. A 2 x 2 block at (0, 0)
            // reserves columns 0 to 2 and rows 0 to 2, as the rest of the frame is off the board.
            reserved |= Rect(c - 1, r - 1, w + 2, h + 2);
        }
        if (blocks.Count < 2) return 0;
        // Linking each block to the next makes a chain, and each path starts and ends inside its
        // blocks, so all of them are joined.
        for (int i = 0; i + 1 < blocks.Count; i++)
        {
            var a = blocks[i];
            var b = blocks[i + 1];
            int ca = a.c + rng.Next(a.w), ra = a.r + rng.Next(a.h);
            int cb = b.c + rng.Next(b.w), rb = b.r + rng.Next(b.h);
            m |= Path(ca, ra, cb, rb, rng.Next(2) == 0);
        }
        return m;
    }

    private static ulong Ring(Random rng, int size)
    {
        int w = rng.Next(4, W + 1), h = rng.Next(size >= 20 ? 6 : 4, H + 1);
        int c = rng.Next(0, W - w + 1), r = rng.Next(0, H - h + 1);
        ulong outer = Rect(c, r, w, h);
        int tl = rng.Next(1, 3), tr = rng.Next(1, 3), tt = rng.Next(1, 3), tb = rng.Next(1, 3);
        // Keeps a hole of at least one tile. With w = 4 and both sides 2 thick nothing would be
        // left, so both become 1 and the hole is 2 wide.
        if (w - tl - tr < 1) tl = tr = 1;
        if (h - tt - tb < 1) tt = tb = 1;
        ulong ring = outer & ~Rect(c + tl, r + tt, w - tl - tr, h - tt - tb);
        // A cut through one side and a spur somewhere make the loop less plain.
        if (rng.Next(2) == 0)
        {
            // The cut goes through the full thickness of one side, near its middle. Only one side
            // is opened, so the rest stays in one piece.
            int side = rng.Next(4);
            ulong cut = side switch
            {
                0 => Rect(c, r + h / 2, tl, 1),
                1 => Rect(c + w - tr, r + h / 2, tr, 1),
                2 => Rect(c + w / 2, r, 1, tt),
                _ => Rect(c + w / 2, r + h - tb, 1, tb),
            };
            ring &= ~cut;
        }
        return ring;
    }

    private static ulong Corridor(Random rng, int size)
    {
        int c = rng.Next(W), r = rng.Next(H);
        ulong m = ShapeMask.Bit(c, r);
        // 0 is right, 1 down, 2 left and 3 up, so adding 1 or 3 modulo 4 is a quarter turn, never
        // straight on or back.
        int dir = rng.Next(4);
        int target = Math.Max(8, size);
        for (int step = 0; step < 40 && ShapeMask.Count(m) < target; step++)
        {
            // Turn at the end of each straight run; runs of two to four tiles read as deliberate corridors.
            dir = (dir + (rng.Next(2) == 0 ? 1 : 3)) % 4;
            int len = rng.Next(2, 5);
            for (int i = 0; i < len; i++)
            {
                int nc = c + (dir == 0 ? 1 : dir == 2 ? -1 : 0), nr = r + (dir == 1 ? 1 : dir == 3 ? -1 : 0);
                // A run that meets the edge ends early, perhaps without a step, and the next turn
                // starts from the last tile on the board.
                if (nc < 0 || nc >= W || nr < 0 || nr >= H) break;
                c = nc; r = nr;
                m |= ShapeMask.Bit(c, r);
            }
            // Now and then adds a 2 x 2 room. The clamp keeps it whole and still over the current
            // tile: at column 5 it covers columns 4 and 5.
            if (rng.Next(5) == 0)
                m |= Rect(Math.Min(c, W - 2), Math.Min(r, H - 2), 2, 2);
        }
        return m;
    }

    private static ulong SymmetricBlob(Random rng, int size, ShapeSymmetry symmetry)
    {
        // Both seeds touch their own mirror image, so the start is connected. For the half turn,
        // columns 1 and 2 of rows 3 to 5 map to columns 4 and 3 of the same rows.
        ulong m = symmetry == ShapeSymmetry.LeftRight
            ? Rect(2, rng.Next(2, 6), 2, rng.Next(2, 4))
            : Rect(rng.Next(1, 4), 3, 2, 3);
        m = Symmetrise(m, symmetry);
        for (int guard = 0; guard < 200 && ShapeMask.Count(m) < size; guard++)
        {
            // Grow by small blocks so the outline stays chunky.
            ulong border = ShapeMask.Border(m);
            int pick = Pick(border, rng);
            // No border is left only when the shape fills the board.
            if (pick < 0) break;
            int pc = pick % W, pr = pick / W;
            int bw = rng.Next(1, 3), bh = rng.Next(1, 3);
            // The block is shifted in from the edge but still covers the picked tile, so it
            // touches the shape: tile 17 is column 5, row 2, and a block two wide starts at column
            // 4. The partner is added in the same step, so the count can pass size by up to seven.
            m = Symmetrise(m | Rect(Math.Min(pc, W - bw), Math.Min(pr, H - bh), bw, bh), symmetry);
        }
        return m;
    }

    private static ulong Comb(Random rng, int size)
    {
        bool spineLeft = rng.Next(2) == 0;
        int spine = spineLeft ? rng.Next(0, 2) : rng.Next(W - 2, W);
        int top = rng.Next(0, 2), bottom = H - 1 - rng.Next(0, 2);
        ulong m = Rect(spine, top, 1, bottom - top + 1);
        int gap = rng.Next(2, 4);
        for (int r = top + rng.Next(0, 2); r <= bottom; r += gap)
        {
            // Teeth of two to four tiles fit beside either spine: from column 4, a length of 4
            // covers columns 0 to 3.
            int len = rng.Next(2, W - 1);
            int from = spineLeft ? spine + 1 : spine - len;
            // The gap is counted between the tops of teeth, so a tooth two thick with a gap of 2
            // reaches the next one.
            int thick = size >= 24 && rng.Next(3) == 0 ? 2 : 1;
            m |= Rect(Math.Max(0, from), r, len, Math.Min(thick, H - r));
        }
        return m;
    }

    private static ulong Slab(Random rng, int size, ShapeSymmetry symmetry)
    {
        // One row more than the whole division gives, before holes are cut: size 20 and width 5
        // make 5 rows, 25 tiles.
        int w = rng.Next(4, W + 1), h = Math.Clamp(size / w + 1, 4, H);
        // Centred along the mirrored axis. An odd remainder is evened out by Symmetrise: width 5
        // starts at column 0 and gains column 5.
        int c = symmetry == ShapeSymmetry.LeftRight ? (W - w) / 2 : rng.Next(0, W - w + 1);
        int r = symmetry == ShapeSymmetry.HalfTurn ? (H - h) / 2 : rng.Next(0, H - h + 1);
        ulong m = Symmetrise(Rect(c, r, w, h), symmetry);
        int holes = rng.Next(2, 5);
        for (int i = 0; i < holes; i++)
        {
            int hc = rng.Next(W), hr = rng.Next(H);
            ulong hole = rng.Next(2) == 0 ? Rect(hc, hr, 1, 1) : rng.Next(2) == 0 ? Rect(hc, hr, 2, 1) : Rect(hc, hr, 1, 2);
            // The hole is made symmetric before it is removed; applying Symmetrise to the cut
            // shape would fill one-sided holes again. A hole outside the slab removes nothing.
            m &= ~Symmetrise(hole, symmetry);
        }
        return m;
    }

    private static ulong Stairs(Random rng, int size)
    {
        int bw = rng.Next(2, 4), bh = rng.Next(2, 4);
        // Steps are smaller than the block both ways, so neighbouring blocks share at least one
        // tile. Blocks of 3 x 2 with steps 2 and 1 stand at columns 0 and 2 and make 11 tiles.
        int stepC = rng.Next(1, bw), stepR = rng.Next(1, bh);
        bool right = rng.Next(2) == 0;
        int c = right ? 0 : W - bw, r = rng.Next(0, 2);
        ulong m = 0;
        while (r + bh <= H && c >= 0 && c + bw <= W)
        {
            m |= Rect(c, r, bw, bh);
            c += right ? stepC : -stepC;
            r += stepR;
            if (ShapeMask.Count(m) >= size + 4) break;
        }
        return m;
    }

    private static ulong Letter(Random rng, int size)
    {
        int w = rng.Next(4, W + 1), h = rng.Next(6, H + 1);
        int c = rng.Next(0, W - w + 1), r = rng.Next(0, H - h + 1);
        int t = rng.Next(1, 3);
        // Top row of the middle bar. The S and Z-like strokes run through this bar, which joins
        // their halves; at h = 6 and t = 2 the three bars meet and fill the whole rectangle.
        int mid = r + (h - t) / 2;
        ulong m = rng.Next(6) switch
        {
            0 => Rect(c, r, t, h) | Rect(c, r + h - t, w, t),                                   // L
            1 => Rect(c, r, w, t) | Rect(c + (w - t) / 2, r, t, h),                             // T
            2 => Rect(c, r, t, h) | Rect(c + w - t, r, t, h) | Rect(c, r + h - t, w, t),        // U
            3 => Rect(c, r, t, h) | Rect(c + w - t, r, t, h) | Rect(c, mid, w, t),              // H
            4 => Rect(c, r, w, t) | Rect(c, r, t, mid - r + t) | Rect(c, mid, w, t)
                 | Rect(c + w - t, mid, t, r + h - mid) | Rect(c, r + h - t, w, t),            // S
            _ => Rect(c, r, w, t) | Rect(c + w - t, r, t, mid - r + t) | Rect(c, mid, w, t)
                 | Rect(c, mid, t, r + h - mid) | Rect(c, r + h - t, w, t),                    // Z-like
        };
        return m;
    }

    /// <summary>A random set bit of the mask, or -1.</summary>
    public static int Pick(ulong m, Random rng)
    {
        int n = ShapeMask.Count(m);
        if (n == 0) return -1;
        int k = rng.Next(n);
        // Each pass drops the lowest set bit, so k bits are skipped: with bits 1, 2 and 4 set and
        // k = 1, the result is 2.
        for (ulong rest = m; rest != 0; rest &= rest - 1)
            if (k-- == 0) return System.Numerics.BitOperations.TrailingZeroCount(rest);
        return -1;
    }
}
