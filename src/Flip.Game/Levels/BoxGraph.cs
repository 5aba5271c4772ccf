using Flip.Engine;
using Flip.Game.Board;

namespace Flip.Game.Levels;

/// <summary>
/// Every place the box can rest on one board and where each swipe takes it, worked out once with the move rule
/// so that many searches from different starts can share it. A place is numbered posture * 54 + tile of its
/// lower-left cell; only places whose cells are on the board get a number.
/// </summary>
internal sealed class BoxGraph
{
    public const int PlaceCount = 3 * BoardGeometry.TileCount;
    public const int DirectionCount = 4;

    /// <summary>Swipes in the order of the transition table.</summary>
    public static readonly Swipe[] Directions = [Swipe.Right, Swipe.Left, Swipe.Up, Swipe.Down];

    // next[place * 4 + d]: the place the swipe lands on, or -1 when it is blocked or the box falls.
    private readonly short[] _next = new short[PlaceCount * DirectionCount];
    private readonly bool[] _present = new bool[BoardGeometry.TileCount];
    private readonly Func<int, int, bool> _isPresent;

    // Search buffers, reused so a search allocates nothing.
    private readonly short[] _queue = new short[PlaceCount];
    private readonly short[] _dist = new short[PlaceCount];
    private readonly short[] _from = new short[PlaceCount];

    public BoxGraph()
    {
        _isPresent = (c, r) =>
        {
            int tile = BoardGeometry.TileAt(c, r);
            return tile >= 0 && _present[tile];
        };
    }

    public ReadOnlySpan<short> Distances => _dist;

    public bool IsPresent(int tile) => _present[tile];

    /// <summary>Rebuilds the transitions for a board given as one present flag per tile.</summary>
    public void Build(ReadOnlySpan<bool> present)
    {
        present[..BoardGeometry.TileCount].CopyTo(_present);
        BuildTransitions();
    }

    /// <summary>Rebuilds the transitions for a board given as a shape mask (bit i for tile i).</summary>
    public void Build(ulong shape)
    {
        for (int t = 0; t < _present.Length; t++) _present[t] = (shape >> t & 1) != 0;
        BuildTransitions();
    }

    // Where each swipe from each place probes and lands, worked out once with the move rule on an open board; a
    // board then only decides which of those cells it has. -1 stands for a cell off the board (never ground).
    private readonly record struct Step(bool Probes, short ProbeA, short ProbeB, short LandA, short LandB, short To);

    private static readonly Step[] Steps = MakeSteps();

    private static Step[] MakeSteps()
    {
        var steps = new Step[PlaceCount * DirectionCount];
        for (int place = 0; place < PlaceCount; place++)
        {
            var from = PlaceOf(place);
            for (int d = 0; d < DirectionCount; d++)
            {
                bool probes = MoveRule.TryGetProbes(from, Directions[d], out var a, out var b);
                var to = MoveRule.After(from, Directions[d]);
                steps[place * DirectionCount + d] = new Step(probes, TileOf(a), TileOf(b), TileOf(to.First), TileOf(to.Second), (short)NumberOf(to));
            }
        }
        return steps;
    }

    private static short TileOf((int c, int r) cell) => (short)(cell.c == int.MinValue ? -1 : BoardGeometry.TileAt(cell.c, cell.r));

    private bool Ground(short tile) => tile >= 0 && _present[tile];

    // For the searches by whole sets of places: per posture and swipe, the posture it lands in and how far the tile
    // number of its lower-left cell moves (the same for every place, by the move rule's geometry).
    private static readonly (int Posture, int Shift)[] Moves = MakeMoves();

    private static (int, int)[] MakeMoves()
    {
        var moves = new (int, int)[3 * DirectionCount];
        for (int posture = 0; posture < 3; posture++)
        {
            // A place in the middle of the board, so every swipe lands on it.
            int place = posture * BoardGeometry.TileCount + BoardGeometry.TileAt(2, 4);
            for (int d = 0; d < DirectionCount; d++)
            {
                int to = Steps[place * DirectionCount + d].To;
                moves[posture * DirectionCount + d] = (to / BoardGeometry.TileCount, to % BoardGeometry.TileCount - place % BoardGeometry.TileCount);
            }
        }
        return moves;
    }

    // _rolls[posture * 4 + d]: the tiles whose place in that posture rolls and lands by that swipe, as a mask.
    private readonly ulong[] _rolls = new ulong[3 * DirectionCount];

    // The move rule's outcome for every place and swipe on this board: a roll is refused when exactly one probed cell
    // is ground, and lands when a cell it lands on is.
    private void BuildTransitions()
    {
        for (int place = 0; place < PlaceCount; place++)
        {
            int slot = place * DirectionCount;
            var from = PlaceOf(place);
            bool standsOnGround = _present[place % BoardGeometry.TileCount] && (from.State == PlayerState.Stand || IsPresent(from.Second));
            for (int d = 0; d < DirectionCount; d++)
            {
                _next[slot + d] = -1;
                if (!standsOnGround) continue;
                var step = Steps[slot + d];
                if (step.Probes && Ground(step.ProbeA) != Ground(step.ProbeB)) continue;
                if (Ground(step.LandA) || Ground(step.LandB)) _next[slot + d] = step.To;
            }
        }
        Array.Clear(_rolls);
        for (int place = 0; place < PlaceCount; place++)
            for (int d = 0; d < DirectionCount; d++)
                if (_next[place * DirectionCount + d] >= 0)
                    _rolls[place / BoardGeometry.TileCount * DirectionCount + d] |= 1UL << (place % BoardGeometry.TileCount);
    }

    /// <summary>Rolls from standing on <paramref name="startTile"/> to standing on every tile (-1 where it never
    /// stands, 0 on the start), into <paramref name="rolls"/> by tile; returns the tiles covered by any place reached.
    /// The same distances as <see cref="Search"/> without a goal, found a whole ring of places at a time.</summary>
    public ulong StandDistances(int startTile, Span<short> rolls)
    {
        rolls[..BoardGeometry.TileCount].Fill(-1);
        if (startTile < 0 || startTile >= BoardGeometry.TileCount || !_present[startTile]) return 0;
        ulong s0 = 1UL << startTile, s1 = 0, s2 = 0; // the ring: standing, lying left-right, lying up-down
        ulong v0 = s0, v1 = 0, v2 = 0;               // every place reached
        rolls[startTile] = 0;
        var r = _rolls;
        for (short depth = 1; (s0 | s1 | s2) != 0; depth++)
        {
            ulong n0 = 0, n1 = 0, n2 = 0;
            for (int i = 0; i < 3 * DirectionCount; i++)
            {
                ulong ring = (i / DirectionCount) switch { 0 => s0, 1 => s1, _ => s2 } & r[i];
                if (ring == 0) continue;
                var (posture, shift) = Moves[i];
                ulong moved = shift >= 0 ? ring << shift : ring >> -shift;
                if (posture == 0) n0 |= moved; else if (posture == 1) n1 |= moved; else n2 |= moved;
            }
            s0 = n0 & ~v0; s1 = n1 & ~v1; s2 = n2 & ~v2;
            v0 |= s0; v1 |= s1; v2 |= s2;
            for (ulong rest = s0; rest != 0; rest &= rest - 1) rolls[System.Numerics.BitOperations.TrailingZeroCount(rest)] = depth;
        }
        // A box lying left-right also covers the tile to the right, one lying up-down the tile above.
        return v0 | v1 | v1 << 1 | v2 | v2 >> BoardGeometry.Columns;
    }

    private bool IsPresent((int c, int r) cell) => _isPresent(cell.c, cell.r);

    public int Next(int place, int direction) => _next[place * DirectionCount + direction];

    /// <summary>Breadth-first search from the box standing on <paramref name="startTile"/>; fills <see cref="Distances"/>
    /// (-1 for places never reached). The box never moves on from standing on <paramref name="goalTile"/> (the level
    /// is passed there). With <paramref name="stopAtGoal"/> it returns the rolls to the goal (-1 when unreachable);
    /// otherwise it searches everything and returns the number of places reached.</summary>
    public int Search(int startTile, int goalTile = -1, bool stopAtGoal = true)
    {
        if (startTile < 0 || startTile >= BoardGeometry.TileCount || !_present[startTile])
        {
            Array.Fill(_dist, (short)-1);
            return stopAtGoal && goalTile >= 0 ? -1 : 0;
        }
        return SearchFrom(startTile, goalTile, stopAtGoal);
    }

    /// <summary>True when the box can rest at <paramref name="place"/>: both its cells are on the board.</summary>
    public bool CanRest(int place)
    {
        if (place < 0 || place >= PlaceCount) return false;
        var p = PlaceOf(place);
        int second = BoardGeometry.TileAt(p.Second.c, p.Second.r);
        return _present[place % BoardGeometry.TileCount] && second >= 0 && _present[second];
    }

    /// <summary>As <see cref="Search"/>, from the box resting at any place (see <see cref="CanRest"/>). From the goal
    /// itself the distance to it is 0.</summary>
    public int SearchFrom(int startPlace, int goalTile = -1, bool stopAtGoal = true)
    {
        Array.Fill(_dist, (short)-1);
        bool toGoal = stopAtGoal && goalTile >= 0;
        if (!CanRest(startPlace)) return toGoal ? -1 : 0;
        int head = 0, tail = 0;
        _dist[startPlace] = 0;
        _from[startPlace] = -1;
        if (startPlace == goalTile) return toGoal ? 0 : 1;
        _queue[tail++] = (short)startPlace;
        while (head < tail)
        {
            int place = _queue[head++];
            int slot = place * DirectionCount;
            short nd = (short)(_dist[place] + 1);
            for (int d = 0; d < DirectionCount; d++)
            {
                int to = _next[slot + d];
                if (to < 0 || _dist[to] >= 0) continue;
                _dist[to] = nd;
                _from[to] = (short)(slot + d);
                if (to == goalTile)
                {
                    if (toGoal) return nd;
                    continue;
                }
                _queue[tail++] = (short)to;
            }
        }
        return toGoal ? -1 : tail + (goalTile >= 0 && _dist[goalTile] >= 0 ? 1 : 0);
    }

    /// <summary>The tiles covered by any place the last search reached.</summary>
    public ulong TouchedTiles()
    {
        ulong touched = 0;
        for (int place = 0; place < PlaceCount; place++)
        {
            if (_dist[place] < 0) continue;
            var p = PlaceOf(place);
            touched |= 1UL << (place % BoardGeometry.TileCount);
            var (c, r) = p.Second;
            touched |= 1UL << BoardGeometry.TileAt(c, r);
        }
        return touched;
    }

    /// <summary>The swipes of the path found by the last search to a place it reached.</summary>
    public Swipe[] PathTo(int place)
    {
        int n = _dist[place];
        if (n < 0) return [];
        var path = new Swipe[n];
        for (int at = place; _from[at] >= 0; at = _from[at] / DirectionCount)
            path[--n] = Directions[_from[at] % DirectionCount];
        return path;
    }

    public static BoxPlace PlaceOf(int place)
    {
        var (c, r) = BoardGeometry.Cell(place % BoardGeometry.TileCount);
        return new BoxPlace((PlayerState)(place / BoardGeometry.TileCount + 1), c, r);
    }

    public static int NumberOf(BoxPlace place)
    {
        int tile = BoardGeometry.TileAt(place.C, place.R);
        if (tile < 0 || place.State is < PlayerState.Stand or > PlayerState.LieUpDown) return -1;
        return ((int)place.State - 1) * BoardGeometry.TileCount + tile;
    }
}
