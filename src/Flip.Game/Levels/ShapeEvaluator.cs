using Flip.Game.Board;

namespace Flip.Game.Levels;

/// <summary>Shortest solutions between every start and goal of one shape, for the generator's tuning.</summary>
internal sealed class ShapeEvaluator
{
    private readonly BoxGraph _graph = new();
    private readonly short[] _pairs = new short[BoardGeometry.TileCount * BoardGeometry.TileCount];
    private ulong _shape;

    /// <summary>The shape of the last <see cref="Measure"/>.</summary>
    public ulong Shape => _shape;

    /// <summary>Rolls from standing on one tile to standing on another, -1 when there is no way (after <see cref="Measure"/>).</summary>
    public int Rolls(int start, int goal) => _pairs[start * BoardGeometry.TileCount + goal];

    /// <summary>Searches from every tile of the shape; returns the pair whose distance is closest to <paramref name="target"/>
    /// (ties go to the longer), and the longest distance of all.</summary>
    public (int closest, int longest) Measure(ulong shape, int target)
    {
        _shape = shape;
        _graph.Build(shape);
        int closest = -1, longest = -1;
        ClosestStart = ClosestGoal = -1;
        ClosestDead = 0;
        Array.Fill(_pairs, (short)-1);
        Span<short> dist = stackalloc short[BoardGeometry.TileCount];
        for (ulong rest = shape; rest != 0; rest &= rest - 1)
        {
            int s = System.Numerics.BitOperations.TrailingZeroCount(rest);
            ulong touched = _graph.StandDistances(s, dist);
            int row = s * BoardGeometry.TileCount;
            bool improved = false;
            for (ulong gs = shape; gs != 0; gs &= gs - 1)
            {
                int g = System.Numerics.BitOperations.TrailingZeroCount(gs);
                int d = dist[g];
                _pairs[row + g] = (short)d;
                if (d <= 0) continue;
                if (d > longest) longest = d;
                if (closest < 0 || Math.Abs(d - target) < Math.Abs(closest - target) ||
                    (Math.Abs(d - target) == Math.Abs(closest - target) && d > closest))
                {
                    closest = d;
                    ClosestStart = s;
                    ClosestGoal = g;
                    improved = true;
                }
            }
            if (improved) ClosestDead = ShapeMask.Count(shape & ~touched);
        }
        return (closest, longest);
    }

    /// <summary>The start and goal of the closest pair of the last <see cref="Measure"/>, and the tiles the box cannot
    /// touch from that start.</summary>
    public int ClosestStart { get; private set; }
    public int ClosestGoal { get; private set; }
    public int ClosestDead { get; private set; }

    /// <summary>Tiles of the shape the box can never touch when it starts on <paramref name="start"/> and stops on
    /// <paramref name="goal"/>: decoration that only looks random.</summary>
    public int DeadTiles(ulong shape, int start, int goal)
    {
        _graph.Build(shape);
        _graph.Search(start, goal, stopAtGoal: false);
        return ShapeMask.Count(shape & ~_graph.TouchedTiles());
    }

    /// <summary>One shortest solution from start to goal on the shape, or no moves when there is none.</summary>
    public Engine.Swipe[] Solution(ulong shape, int start, int goal)
    {
        _graph.Build(shape);
        return _graph.Search(start, goal) < 0 ? [] : _graph.PathTo(goal);
    }
}
