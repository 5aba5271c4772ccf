using System.Text;
using Flip.Game.Board;

namespace Flip.Game.Levels;

/// <summary>
/// Makes a level text: the two guided levels, then boards whose shortest solutions follow a rising curve. Each
/// board starts as a designed shape of some style and is tuned by simulated annealing over tile edits (keeping
/// its symmetry) until some start and goal on it are the target number of rolls apart, while penalties keep it
/// connected, chunky and free of tiles the box can never touch. Boards alike to an earlier one, turns, mirrors
/// and shifts included, are not used twice. The same options always give the same text.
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
        var made = new Made(Math.Min(options.LevelCount, 4096));
        Make(options, made);
        return new GeneratorResult(made.Text.ToString(), made.Levels, options);
    }

    /// <summary>What has been made so far, and what the levels after it must keep to.</summary>
    private sealed class Made(int capacity)
    {
        public readonly List<GeneratedLevel> Levels = new(capacity);
        public readonly List<ulong> Shapes = new(capacity);
        public readonly HashSet<ulong> Seen = new();
        public readonly StringBuilder Text = new();
        public readonly List<LevelStyle> Order = new();
        // First rounds of coming levels, tuned ahead.
        public readonly Dictionary<int, Candidate?[]> Ready = new();
        public Random? StyleRng;
    }

    private static void Make(GeneratorOptions options, Made made)
    {
        void Add(GeneratedLevel level)
        {
            made.Levels.Add(level);
            made.Shapes.Add(ShapeMask.FromTiles(LevelText.ParseLine(level.Line, level.Level, "generated").PresentTiles()));
            made.Text.Append(level.Line).Append('\n');
            options.Progress?.Invoke(level);
        }

        int first;
        if (options.Continues is { } earlier)
        {
            // The earlier text is made exactly as its own options make it; these levels follow on.
            Make(earlier with { Progress = options.Progress, Parallel = options.Parallel }, made);
            first = earlier.LevelCount + 1;
        }
        else
        {
            foreach (var (line, number) in new[] { (GuidedLevel1, 1), (GuidedLevel2, 2) })
            {
                var board = LevelText.ParseLine(line, number, "guided");
                var shape = ShapeMask.FromTiles(board.PresentTiles());
                made.Seen.Add(ShapeMask.Canonical(shape));
                var solution = number == 1 ? "R R" : "R R D D";
                Add(new GeneratedLevel(number, line, LevelStyle.Guided, number * 2, number * 2, solution, ShapeMask.Count(shape), false));
            }
            made.StyleRng = new Random(Mix(options.Seed, 0, 0, 0));
            first = 3;
        }

        var order = made.Order;
        for (int level = first; level <= options.LevelCount; level++)
        {
            if (order.Count == 0)
            {
                order.AddRange(Styles);
                Shuffle(order, made.StyleRng!);
                // No style twice in a row across the shuffles.
                if (made.Levels.Count > 2 && order[0] == made.Levels[^1].Style) (order[0], order[^1]) = (order[^1], order[0]);
            }
            var style = order[0];
            order.RemoveAt(0);
            // The styles of the next levels, as far as this shuffle goes.
            Add(MakeLevel(options, level, style, made, order.Take(Lookahead).ToList()));
        }
    }

    /// <summary>The rising curve of target rolls, before a level's own variation.</summary>
    public static double Curve(GeneratorOptions options, int level)
    {
        ArgumentNullException.ThrowIfNull(options);
        // A text that follows on from another rises over its own levels only.
        int first = options.Continues is { } earlier ? earlier.LevelCount + 1 : 3;
        double x = options.LevelCount <= first ? 1 : Math.Clamp((level - first) / (double)(options.LevelCount - first), 0, 1);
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
            return (int)Math.Clamp(Math.Round(curve * 0.55) + 2, Math.Min(o.EasiestRolls, o.SpecialMaxRolls), o.SpecialMaxRolls);
        int spread = o.Variation + (int)(curve / 14);
        int noise = rng.Next(-spread, spread + 1);
        // The last levels only ever go up, so the text ends on its hardest boards.
        if (level > o.LevelCount - 6) noise = Math.Abs(noise);
        if (level == o.LevelCount) noise = 0;
        int target = (int)Math.Round(curve) + noise;
        return Math.Max(3, level <= 10 ? Math.Min(target, 10) : target);
    }

    private sealed record Candidate(ulong Shape, int Start, int Goal, int Rolls, double Score, LevelStyle Style);

    private static GeneratedLevel MakeLevel(GeneratorOptions o, int level, LevelStyle style, Made made, IReadOnlyList<LevelStyle> next)
    {
        var seen = made.Seen;
        int target = TargetOf(o, level);
        bool special = IsSpecial(o, level);
        for (int attempt = 0; attempt < MaxAttempts; attempt++)
        {
            // After a few poor rounds, let other styles try as well.
            var tryStyle = attempt < 3 ? style : Styles[(Array.IndexOf(Styles, style) + attempt) % Styles.Length];
            Candidate?[] found;
            if (attempt > 0) found = TuneAll(o, [(level, attempt, tryStyle)])[0];
            else if (!made.Ready.Remove(level, out found!))
            {
                // Every level's first round is tuned whatever came before it, so the first rounds of the next levels
                // (whose styles are known) are tuned beside this one: more boards at once, the same text.
                var rounds = new List<(int, int, LevelStyle)> { (level, 0, style) };
                for (int k = 0; k < next.Count && k < Lookahead && level + 1 + k <= o.LevelCount; k++) rounds.Add((level + 1 + k, 0, next[k]));
                var all = TuneAll(o, rounds);
                found = all[0];
                for (int k = 1; k < all.Length; k++) made.Ready[level + k] = all[k];
            }

            Candidate? best = null;
            foreach (var c in found)
            {
                if (c is null || ShapeMask.SeenTurned(seen, c.Shape) || (o.StrictLooks && !LooksFit(c.Shape, special, made.Shapes))) continue;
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

    // Levels after the current one whose first round is tuned beside it.
    private const int Lookahead = 2;

    private static int TargetOf(GeneratorOptions o, int level) => Target(o, level, new Random(Mix(o.Seed, level, 0, 1)));

    /// <summary>Tunes the candidates of several rounds (level, attempt, style) at once; each candidate's random
    /// numbers are its own, so the result does not depend on which run together or on threads.</summary>
    private static Candidate?[][] TuneAll(GeneratorOptions o, IReadOnlyList<(int Level, int Attempt, LevelStyle Style)> rounds)
    {
        int n = Math.Max(1, o.CandidatesPerLevel);
        var found = rounds.Select(_ => new Candidate?[n]).ToArray();
        var targets = rounds.Select(r => TargetOf(o, r.Level)).ToArray();
        void Run(int job)
        {
            int round = job / n, i = job % n;
            var (level, attempt, style) = rounds[round];
            var rng = new Random(Mix(o.Seed, level, attempt, i + 2));
            found[round][i] = Tune(o, rng, style, targets[round], IsSpecial(o, level));
        }
        if (o.Parallel) System.Threading.Tasks.Parallel.For(0, rounds.Count * n, Run);
        else for (int job = 0; job < rounds.Count * n; job++) Run(job);
        return found;
    }

    /// <summary>The looks the tuning's penalties only lean towards, held to: no chequered corners, at most four dead
    /// ends and 45 tiles, and after eleven boards in a row that all have (or all lack) a one-tile bridge or a
    /// symmetry, one that breaks the run. Long solutions need narrow ways, so the short special levels are the
    /// boards without a one-tile bridge.</summary>
    private static bool LooksFit(ulong shape, bool special, List<ulong> before)
    {
        if (ShapeMask.Diagonals(shape) > 0 || ShapeMask.WithNeighbours(shape, 1) > 4 || ShapeMask.Count(shape) > 45) return false;
        if (special && ShapeMask.HasBridge(shape)) return false;
        const int run = 11;
        if (before.Count < run + 2) return true;
        var last = before.Skip(before.Count - run).ToList();
        bool bridged = ShapeMask.HasBridge(shape), symmetric = ShapeMask.IsSymmetric(shape);
        // Twelve in a row alike, this one included, is one too many.
        bool Breaks(Func<ulong, bool> look, bool mine) => last.Exists(s => look(s) != mine);
        if (!Breaks(ShapeMask.HasBridge, bridged) || !Breaks(ShapeMask.IsSymmetric, symmetric)) return false;
        return true;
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
