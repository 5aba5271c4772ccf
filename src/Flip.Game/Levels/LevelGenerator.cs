using System.Text;
using Flip.Game.Board;

namespace Flip.Game.Levels;

/// <summary>
/// Makes a level text: the two guided levels, then boards whose shortest solutions follow a rising curve. Each
/// board starts as a designed shape of some style and is tuned by simulated annealing over tile edits (keeping
/// its symmetry) until some start and goal on it are the target number of rolls apart, while penalties keep it
/// connected, chunky and free of tiles the box can never touch. Boards alike to an earlier one, mirrors and
/// shifts included, are not used twice. The same options always give the same text.
/// </summary>
/// <example><c>File.WriteAllText(path, LevelGenerator.Generate(GeneratorOptions.Shipped).Text)</c> writes the shipped
/// text again, byte for byte (with the same .NET runtime). Options that cannot be used raise an
/// <see cref="ArgumentException"/> saying which one and why; check <see cref="GeneratorOptions.Problem"/> first to
/// report it without an exception.</example>
public static class LevelGenerator
{
    // Level 1 takes only rolls to the right; level 2 exactly right, right, down, down.
    private const string GuidedLevel1 =
        "0,0,0,0,0,0," +
        "0,0,0,0,0,0," +
        "0,0,0,0,0,0," +
        "0,1,1,1,1,0," +
        "0,2,1,1,3,0," +
        "0,1,1,1,1,0," +
        "0,0,0,0,0,0," +
        "0,0,0,0,0,0," +
        "0,0,0,0,0,0";

    private const string GuidedLevel2 =
        "0,0,0,0,0,0," +
        "0,0,0,0,0,0," +
        "1,2,1,1,1,0," +
        "1,1,1,1,1,0," +
        "0,0,0,1,1,1," +
        "0,0,0,1,3,1," +
        "0,0,0,1,1,1," +
        "0,0,0,0,0,0," +
        "0,0,0,0,0,0";

    private static readonly LevelStyle[] Styles =
    [
        LevelStyle.Islands, LevelStyle.Ring, LevelStyle.Corridor, LevelStyle.Mirror, LevelStyle.Twin,
        LevelStyle.Comb, LevelStyle.Slab, LevelStyle.Stairs, LevelStyle.Letter,
    ];

    public static GeneratorResult Generate(GeneratorOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Problem() is { } problem) throw new ArgumentException(problem, nameof(options));

        var levels = new List<GeneratedLevel>(options.LevelCount);
        var seen = new HashSet<ulong>();
        var text = new StringBuilder();
        void Add(GeneratedLevel level)
        {
            levels.Add(level);
            text.Append(level.Line).Append('\n');
            options.Progress?.Invoke(level);
        }

        foreach (var (line, number) in new[] { (GuidedLevel1, 1), (GuidedLevel2, 2) })
        {
            var board = LevelText.ParseLine(line, number, "guided");
            var shape = ShapeMask.FromTiles(board.PresentTiles());
            seen.Add(ShapeMask.Canonical(shape));
            var solution = number == 1 ? "R R" : "R R D D";
            Add(new GeneratedLevel(number, line, LevelStyle.Guided, number * 2, number * 2, solution, ShapeMask.Count(shape), false));
        }

        var styleRng = new Random(Mix(options.Seed, 0, 0, 0));
        var order = new List<LevelStyle>();
        for (int level = 3; level <= options.LevelCount; level++)
        {
            if (order.Count == 0)
            {
                order.AddRange(Styles);
                Shuffle(order, styleRng);
                // No style twice in a row across the shuffles.
                if (levels.Count > 2 && order[0] == levels[^1].Style) (order[0], order[^1]) = (order[^1], order[0]);
            }
            var style = order[0];
            order.RemoveAt(0);
            Add(MakeLevel(options, level, style, seen));
        }
        return new GeneratorResult(text.ToString(), levels, options);
    }

    /// <summary>The rising curve of target rolls, before a level's own variation.</summary>
    public static double Curve(GeneratorOptions options, int level)
    {
        ArgumentNullException.ThrowIfNull(options);
        double x = options.LevelCount <= 3 ? 1 : Math.Clamp((level - 3) / (double)(options.LevelCount - 3), 0, 1);
        return options.EasiestRolls + (options.HardestRolls - options.EasiestRolls) * x;
    }

    public static bool IsSpecial(GeneratorOptions options, int level)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.SpecialEvery > 0 && level % options.SpecialEvery == 0;
    }

    private static int Target(GeneratorOptions o, int level, Random rng)
    {
        double curve = Curve(o, level);
        if (IsSpecial(o, level))
            return (int)Math.Clamp(Math.Round(curve * 0.55) + 2, o.EasiestRolls, o.SpecialMaxRolls);
        int spread = o.Variation + (int)(curve / 14);
        int noise = rng.Next(-spread, spread + 1);
        // The last levels only ever go up, so the text ends on its hardest boards.
        if (level > o.LevelCount - 6) noise = Math.Abs(noise);
        if (level == o.LevelCount) noise = 0;
        int target = (int)Math.Round(curve) + noise;
        return Math.Max(3, level <= 10 ? Math.Min(target, 10) : target);
    }

    private sealed record Candidate(ulong Shape, int Start, int Goal, int Rolls, double Score, LevelStyle Style);

    private static GeneratedLevel MakeLevel(GeneratorOptions o, int level, LevelStyle style, HashSet<ulong> seen)
    {
        var targetRng = new Random(Mix(o.Seed, level, 0, 1));
        int target = Target(o, level, targetRng);
        bool special = IsSpecial(o, level);
        for (int attempt = 0; attempt < MaxAttempts; attempt++)
        {
            // After a few poor rounds, let other styles try as well.
            var tryStyle = attempt < 3 ? style : Styles[(Array.IndexOf(Styles, style) + attempt) % Styles.Length];
            var found = new Candidate?[Math.Max(1, o.CandidatesPerLevel)];
            void Run(int i)
            {
                var rng = new Random(Mix(o.Seed, level, attempt, i + 2));
                found[i] = Tune(o, rng, tryStyle, target, special);
            }
            if (o.Parallel) System.Threading.Tasks.Parallel.For(0, found.Length, Run);
            else for (int i = 0; i < found.Length; i++) Run(i);

            Candidate? best = null;
            foreach (var c in found)
            {
                if (c is null || seen.Contains(ShapeMask.Canonical(c.Shape))) continue;
                if (best is null || c.Score > best.Score) best = c;
            }
            // Accept a round only when it hits the target closely enough; the tolerance widens if it keeps missing.
            if (best is null || Math.Abs(best.Rolls - target) > attempt / 3 || (special && best.Rolls > o.SpecialMaxRolls)) continue;

            seen.Add(ShapeMask.Canonical(best.Shape));
            var evaluator = new ShapeEvaluator();
            var solution = LevelSolver.ToText(evaluator.Solution(best.Shape, best.Start, best.Goal));
            return new GeneratedLevel(level, Line(best.Shape, best.Start, best.Goal), best.Style, target, best.Rolls,
                solution, ShapeMask.Count(best.Shape), special);
        }
        throw new InvalidOperationException(
            $"level {level}: no new board needs about {target} rolls after {MaxAttempts} rounds; try another seed or more tuning steps");
    }

    // Rounds of candidates per level before giving up; the tolerance has grown to several rolls by then.
    private const int MaxAttempts = 30;

    /// <summary>Draws one board of the style and anneals it towards the target.</summary>
    private static Candidate? Tune(GeneratorOptions o, Random rng, LevelStyle style, int target, bool special)
    {
        int ideal = Math.Clamp(8 + (int)(target * 0.7), 10, 36);
        int minTiles = special ? o.SpecialMinStarTiles + 2 : 10;
        int maxTiles = Math.Max(ideal + 6, minTiles + 4);
        var ev = new ShapeEvaluator();
        ulong baseShape = ShapeBuilder.Build(style, rng, ideal, out var symmetry);
        var limits = new Limits(style, target, ideal, baseShape, 3 + target / 5);

        ulong current = baseShape;
        double currentScore = Score(ev, current, limits);
        ulong best = current;
        double bestScore = currentScore;
        int steps = o.TuningSteps;
        for (int step = 0; step < steps; step++)
        {
            double temperature = 1.5 * (1 - step / (double)steps) + 0.05;
            int tile = ShapeBuilder.Pick(current | ShapeMask.Border(current), rng);
            if (tile < 0) break;
            ulong flip = ShapeBuilder.Symmetrise(ShapeMask.Bit(tile), symmetry);
            ulong next = current ^ flip;
            int count = ShapeMask.Count(next);
            if (count < minTiles || count > maxTiles || !ShapeMask.Connected(next)) continue;
            double score = Score(ev, next, limits);
            if (score >= currentScore || rng.NextDouble() < Math.Exp((score - currentScore) / temperature))
            {
                current = next;
                currentScore = score;
                if (score > bestScore) { best = next; bestScore = score; }
            }
        }

        if (!ShapeMask.Connected(best)) return null;
        return ChoosePair(ev, best, limits, bestScore, rng, o, special);
    }

    private sealed record Limits(LevelStyle Style, int Target, int Ideal, ulong Base, int EditBudget);

    private static double Score(ShapeEvaluator ev, ulong shape, Limits l)
    {
        var (closest, _) = ev.Measure(shape, l.Target);
        if (closest < 0) return -1000;
        double score = -3.0 * Math.Abs(closest - l.Target);
        return score - Untidiness(shape, l) - 2.0 * ev.ClosestDead;
    }

    /// <summary>Penalties for the looks of random boards: chequered corners, pinholes, many dead ends, ragged
    /// outlines, too many tiles, and drifting far from the drawn shape.</summary>
    private static double Untidiness(ulong shape, Limits l)
    {
        int count = ShapeMask.Count(shape);
        bool pathLike = l.Style is LevelStyle.Corridor or LevelStyle.Comb;
        double p = 0;
        p += 1.5 * ShapeMask.Diagonals(shape);
        p += 1.0 * Math.Max(0, ShapeMask.Pits(shape) - (l.Style == LevelStyle.Slab ? 4 : 1));
        p += 0.7 * Math.Max(0, ShapeMask.WithNeighbours(shape, 1) - (pathLike ? 4 : 2));
        p += 0.6 * Math.Max(0, ShapeMask.Slits(shape) - (l.Style == LevelStyle.Slab ? 4 : 2));
        p += 0.3 * Math.Max(0, count - l.Ideal);
        p += 0.25 * Math.Max(0, ShapeMask.Count(shape ^ l.Base) - l.EditBudget);
        return p;
    }

    private static Candidate? ChoosePair(ShapeEvaluator ev, ulong shape, Limits l, double score, Random rng,
        GeneratorOptions o, bool special)
    {
        var (closest, _) = ev.Measure(shape, l.Target);
        if (closest < 0) return null;
        if (special && ShapeMask.Count(shape) - 2 < o.SpecialMinStarTiles) return null;
        // Every start and goal at the closest distance whose start lets the box reach every tile.
        var pairs = new List<(int s, int g)>();
        for (int s = 0; s < BoardGeometry.TileCount; s++)
        {
            if (!ShapeMask.Has(shape, s)) continue;
            for (int g = 0; g < BoardGeometry.TileCount; g++)
                if (ShapeMask.Has(shape, g) && ev.Rolls(s, g) == closest) pairs.Add((s, g));
        }
        Shuffle(pairs, rng);
        foreach (var (s, g) in pairs)
        {
            if (ev.DeadTiles(shape, s, g) > 0) continue;
            return new Candidate(shape, s, g, closest, score, l.Style);
        }
        return null;
    }

    /// <summary>The line of codes of a board: 0 hidden, 1 shown, 2 start, 3 goal.</summary>
    internal static string Line(ulong shape, int start, int goal)
    {
        var sb = new StringBuilder(2 * BoardGeometry.TileCount);
        for (int t = 0; t < BoardGeometry.TileCount; t++)
        {
            if (t > 0) sb.Append(',');
            sb.Append(t == start ? '2' : t == goal ? '3' : ShapeMask.Has(shape, t) ? '1' : '0');
        }
        return sb.ToString();
    }

    private static void Shuffle<T>(IList<T> list, Random rng)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    // A fixed mix of the seed and the level's coordinates, so each board's random numbers are its own and do not
    // depend on thread timing or on the process (unlike string or HashCode hashing).
    private static int Mix(int seed, int level, int attempt, int index)
    {
        ulong z = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ (ulong)level << 20 ^ (ulong)attempt << 40 ^ (ulong)index << 52;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z & 0x7FFFFFFF);
    }
}
