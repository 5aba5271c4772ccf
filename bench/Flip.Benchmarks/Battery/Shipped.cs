using Flip.Game;
using Flip.Game.Levels;

namespace Flip.Benchmarks.Battery;

/// <summary>The shipped level text and the shortest solution of each level, worked out once.</summary>
public static class Shipped
{
    private static readonly Dictionary<int, string> Solutions = new();

    public static string TextPath { get; } = Path.Combine(GameStartup.FindContentDir(), "Resources", "LevelData.txt");
    public static string Text { get; } = File.ReadAllText(TextPath);
    public static LevelText Levels { get; } = LevelText.Parse(Text, TextPath);

    /// <summary>"R R D ..." for the line that level <paramref name="level"/> loads (levels up to the end of the text).</summary>
    public static string Solution(int level)
    {
        lock (Solutions)
        {
            if (!Solutions.TryGetValue(level, out string? moves))
                Solutions[level] = moves = LevelSolver.Solve(Levels.Board(level))?.Text ?? "";
            return moves;
        }
    }
}
