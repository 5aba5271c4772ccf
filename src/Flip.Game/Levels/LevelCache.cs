using Flip.Engine;

namespace Flip.Game.Levels;

/// <summary>The downloaded level text kept in the data folder ("Config/LevelConfig.txt"). It is used in place of the
/// shipped text only when it reads as levels, as a download is checked before it is kept: an empty, cut-short or
/// garbled cache falls back to the shipped text with one log line.</summary>
public static class LevelCache
{
    private static readonly object Gate = new();
    // Per cache path: the last text looked at (or why it could not be read) and the verdict, so a text is parsed
    // and reported once, not at every level load.
    private static readonly Dictionary<string, (string Text, string ReadProblem, bool Usable)> Checked = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Told = new(StringComparer.Ordinal);

    /// <summary>The cached text when the cache exists and is usable; false (logged once) otherwise.</summary>
    public static bool TryRead(string cachePath, out string text)
    {
        text = "";
        if (FileFacts.Of(cachePath).Kind == FileKind.Missing) return false;
        if (!LevelTextFile.TryRead(cachePath, LevelTextFile.MaxBytes(LaunchOptions.Settings), out string read, out string readProblem))
            read = "";
        bool usable;
        lock (Gate)
        {
            if (Checked.TryGetValue(cachePath, out var seen) && seen.ReadProblem == readProblem && string.Equals(seen.Text, read, StringComparison.Ordinal))
            {
                usable = seen.Usable;
            }
            else
            {
                string? problem = readProblem.Length > 0 ? readProblem : LevelTextFile.Unusable(LevelText.Parse(read, cachePath));
                usable = problem is null;
                if (problem is not null) Log.Warning($"level cache {cachePath} {Describe(problem)}; using the shipped levels");
                Checked[cachePath] = (read, readProblem, usable);
            }
            if (usable && LaunchOptions.LevelsFile is { } file && Told.Add(cachePath + "\n" + file))
                Log.Info($"level text: the downloaded levels in {cachePath} are used; --levels {file} applies only when there is no usable download");
        }
        if (usable) text = read;
        return usable;
    }

    private static string Describe(string problem) =>
        problem.StartsWith("is ", StringComparison.Ordinal) || problem.StartsWith("does ", StringComparison.Ordinal)
            ? problem
            : $"is not a usable level text ({problem})";
}
