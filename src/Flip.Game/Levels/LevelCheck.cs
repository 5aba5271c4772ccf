using System.Text.Json;

namespace Flip.Game.Levels;

/// <summary>Checks a level text as the game reads it: per level solvable or not, the minimum rolls and one shortest solution.</summary>
public static class LevelCheck
{
    public sealed record Entry(int Level, bool Solvable, int? Rolls, string? Solution, IReadOnlyList<LevelIssue> Issues);

    public static List<Entry> Check(LevelText text)
    {
        var entries = new List<Entry>(text.Count);
        for (int level = 1; level <= text.Count; level++)
        {
            var board = text.Board(level);
            // StartTile and GoalTile are -1 when the line sets none; such a board skips the solver
            // and counts as unsolvable.
            var solution = board.StartTile >= 0 && board.GoalTile >= 0 ? LevelSolver.Solve(board) : null;
            entries.Add(new Entry(level, solution != null, solution?.Rolls, solution?.Text, board.Issues));
        }
        return entries;
    }

    /// <summary>Levels per line of the summary of rolls.</summary>
    public const int BandSize = 30;

    /// <summary>Writes the report; returns 1 when a level is unsolvable or a line is malformed, else 0. Every
    /// <paramref name="specialEvery"/>-th level is special (0 for none): the summary of rolls gives those apart.</summary>
    public static int Report(LevelText text, bool json, TextWriter output, int specialEvery = 0)
    {
        var entries = Check(text);
        bool bad = text.Issues.Count > 0 || entries.Exists(e => !e.Solvable);
        if (json)
        {
            using var stream = new MemoryStream();
            using (var w = new Utf8JsonWriter(stream))
            {
                w.WriteStartArray();
                foreach (var e in entries)
                {
                    w.WriteStartObject();
                    w.WriteNumber("level", e.Level);
                    w.WriteBoolean("solvable", e.Solvable);
                    if (e.Rolls is { } r) w.WriteNumber("rolls", r); else w.WriteNull("rolls");
                    if (e.Solution != null) w.WriteString("solution", e.Solution); else w.WriteNull("solution");
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            output.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
            return bad ? 1 : 0;
        }
        foreach (var e in entries)
            output.WriteLine(e.Solvable ? $"level {e.Level}: {e.Rolls} rolls: {e.Solution}" : $"level {e.Level}: unsolvable");
        foreach (var issue in text.Issues) output.WriteLine($"malformed: {issue}");
        foreach (var line in Bands(entries, specialEvery)) output.WriteLine(line);
        int unsolvable = entries.Count(e => !e.Solvable);
        int malformed = text.Issues.Select(i => i.Line).Distinct().Count();
        output.WriteLine($"{entries.Count} levels, {unsolvable} unsolvable, {malformed} malformed lines");
        return bad ? 1 : 0;
    }

    /// <summary>Per band of <see cref="BandSize"/> levels the fewest, the median and the most rolls of its solvable
    /// normal levels (and the most of its special ones), then the hardest level.</summary>
    public static List<string> Bands(IReadOnlyList<Entry> entries, int specialEvery = 0)
    {
        var lines = new List<string>();
        bool Special(Entry e) => specialEvery > 0 && e.Level % specialEvery == 0;
        for (int from = 0; from < entries.Count; from += BandSize)
        {
            var band = entries.Skip(from).Take(BandSize).ToList();
            var rolls = band.Where(e => e.Rolls != null && !Special(e)).Select(e => e.Rolls!.Value).Order().ToList();
            var special = band.Where(e => e.Rolls != null && Special(e)).Select(e => e.Rolls!.Value).ToList();
            string line = $"levels {band[0].Level}-{band[^1].Level}: " +
                          (rolls.Count == 0 ? "none solvable" : $"{rolls[0]} to {rolls[^1]} rolls, median {rolls[rolls.Count / 2]}");
            if (special.Count > 0) line += $"; special levels at most {special.Max()}";
            lines.Add(line);
        }
        if (entries.Where(e => e.Rolls != null).MaxBy(e => e.Rolls) is { } hardest)
            lines.Add($"hardest: level {hardest.Level}, {hardest.Rolls} rolls");
        return lines;
    }
}
