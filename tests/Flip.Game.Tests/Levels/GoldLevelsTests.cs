/*
 * Checks the gold game's shipped levels as data, without starting the game. The file is read,
 * parsed and solved at most once each, through lazy fields that build on one another and are
 * shared by the tests. The tests cover the form of the text, the fixed opening levels, distinct
 * shapes, solvability and the rise in difficulty.
 */
using Flip.Game.Levels;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Levels;

/// <summary>The gold game's shipped level text.</summary>
public sealed class GoldLevelsTests
{
    private static readonly string FilePath = Path.Combine(ContentFolder.Path, "Resources", "GoldLevels.txt");
    private static readonly Lazy<string> Raw = new(() => File.ReadAllText(FilePath));
    private static readonly Lazy<LevelText> Text = new(() => IndexLevelFormat.Parse(Raw.Value, "GoldLevels.txt"));
    /// <summary>
    /// Solves each level once. Levels count from 1 and the array from 0, so level 1 is at index 0;
    /// a level without a solution is held as -1.
    /// </summary>
    private static readonly Lazy<int[]> Rolls = new(() =>
        Enumerable.Range(1, Text.Value.Count).Select(l => LevelSolver.Solve(Text.Value.Board(l))?.Rolls ?? -1).ToArray());

    [Fact]
    public void At_least_sixty_clean_levels_after_the_heading_and_no_final_line_feed()
    {
        Assert.False(Raw.Value.EndsWith('\n'), "every line after line 0 counts as a level");
        Assert.DoesNotContain('\r', Raw.Value);
        Assert.Equal(IndexLevelFormat.Heading, Raw.Value.Split('\n')[0]);
        Assert.True(Text.Value.Count >= 60, $"{Text.Value.Count} levels");
        Assert.Empty(Text.Value.Issues);
    }

    [Fact]
    public void The_first_72_levels_stay_as_they_were_and_more_follow_each_of_its_own_shape()
    {
        // 73 lines are the heading and 72 levels. Any change to them, even a space, changes the
        // hash.
        string first = string.Join('\n', Raw.Value.Split('\n').Take(73));
        Assert.Equal("f8ab286c43cb0756001c4ece6df657de21401807ce6c72e44c10f5b487a32092",
            Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(first))));
        Assert.True(Text.Value.Count >= 100, $"{Text.Value.Count} levels");
        var firstWith = new Dictionary<string, int>();
        for (int level = 1; level <= Text.Value.Count; level++)
        {
            // Maps each shape to the level that had it first, so a failure can name both levels.
            string key = LevelDataTests.ShapeKey(Text.Value.Board(level));
            Assert.False(firstWith.TryGetValue(key, out int earlier), $"level {level} has the shape of level {earlier}");
            firstWith[key] = level;
        }
        var rolls = Rolls.Value;
        // Skipping 42 and taking 30 gives levels 43 to 72, which are compared with everything from
        // level 73 on.
        Assert.True(rolls.Skip(72).Average() > rolls.Skip(42).Take(30).Average(), "the added levels are harder than the last ones before them");
    }

    [Fact]
    public void Every_level_is_solvable_and_the_first_two_fit_their_tips()
    {
        Assert.All(Rolls.Value, (r, i) => Assert.True(r > 0, $"level {i + 1} has no solution"));
        Assert.True(LevelSolver.Replays(Text.Value.Board(1), [Engine.Swipe.Right, Engine.Swipe.Right]));
        Assert.True(LevelSolver.Replays(Text.Value.Board(2), [Engine.Swipe.Right, Engine.Swipe.Right, Engine.Swipe.Down, Engine.Swipe.Down]));
    }

    [Fact]
    public void Difficulty_rises()
    {
        var rolls = Rolls.Value;
        // The chunk size is a third rounded up, so there are never more than three chunks: 100
        // levels give 34, 34 and 32.
        var thirds = rolls.Chunk((rolls.Length + 2) / 3).Select(c => c.Average()).ToArray();
        Assert.True(thirds[0] < thirds[1] && thirds[1] < thirds[2], string.Join(", ", thirds.Select(t => t.ToString("F1"))));
        Assert.InRange(rolls.Take(10).Max(), 2, 10);
        Assert.True(rolls.TakeLast(10).Min() >= 20, "the last levels are the hard ones");
    }
}
