/*
 * Checks that level generation is repeatable, that its text and figures agree with the parser and
 * solver, and that unusable options are refused. Two tests share one lazily generated result from
 * a small set of options, so that text is generated once.
 */
using Flip.Game.Levels;

namespace Flip.Game.Tests.Levels;

public sealed class LevelGeneratorTests
{
    private static readonly GeneratorOptions Small = new()
    {
        Seed = 5,
        LevelCount = 14,
        HardestRolls = 16,
        CandidatesPerLevel = 3,
        TuningSteps = 300,
    };

    private static readonly Lazy<GeneratorResult> SmallResult = new(() => LevelGenerator.Generate(Small));

    [Fact]
    public void The_same_options_give_the_same_text_on_one_thread_or_many()
    {
        // Only the threading differs from the shared result, so the text must not depend on the
        // order in which work finishes. Another seed must change it.
        var again = LevelGenerator.Generate(Small with { Parallel = false });
        Assert.Equal(SmallResult.Value.Text, again.Text);
        Assert.NotEqual(SmallResult.Value.Text, LevelGenerator.Generate(Small with { Seed = 6 }).Text);
    }

    [Fact]
    public void The_text_reads_back_and_its_figures_match_the_solver()
    {
        var result = SmallResult.Value;
        var text = LevelText.Parse(result.Text, "generated");

        Assert.Empty(text.Issues);
        Assert.Equal(Small.LevelCount, text.Count);
        Assert.Equal(Small.LevelCount, result.Levels.Count);
        foreach (var level in result.Levels)
        {
            var board = text.Board(level.Level);
            var solution = LevelSolver.Solve(board);
            Assert.NotNull(solution);
            // The generator's figure must equal the solver's minimum, and its own solution must
            // also replay to the goal, though the moves may differ from the solver's.
            Assert.Equal(level.Rolls, solution.Rolls);
            Assert.Equal(level.Line, text.Line(level.Level));
            Assert.True(LevelSolver.Replays(board, level.Solution.Split(' ').Select(Swipe)), $"level {level.Level}: {level.Solution}");
            if (level.IsSpecial)
                Assert.True(level.Rolls <= Small.SpecialMaxRolls && board.StarTileCount() >= Small.SpecialMinStarTiles);
        }
    }

    public static TheoryData<GeneratorOptions, string> BadOptions => new()
    {
        { new GeneratorOptions { LevelCount = 1 }, "LevelCount" },
        { new GeneratorOptions { EasiestRolls = 20, HardestRolls = 10 }, "HardestRolls" },
        { new GeneratorOptions { SpecialMaxRolls = 2 }, "SpecialMaxRolls" },
        { new GeneratorOptions { CandidatesPerLevel = 0 }, "CandidatesPerLevel" },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void Unusable_options_are_refused_with_the_option_named(GeneratorOptions options, string name)
    {
        // Problem begins with the option's name, and Generate must refuse the same options by
        // throwing. For easiest 20 and hardest 10, the hardest is the one named.
        Assert.StartsWith(name, options.Problem());
        Assert.Contains(name, Assert.Throws<ArgumentException>(() => LevelGenerator.Generate(options)).Message);
    }

    /// <summary>
    /// Turns the letters of a written solution back into swipes. The type is written Engine.Swipe
    /// because a plain Swipe in an expression would mean this method.
    /// </summary>
    private static Engine.Swipe Swipe(string letter) => letter switch
    {
        "R" => Engine.Swipe.Right,
        "L" => Engine.Swipe.Left,
        "U" => Engine.Swipe.Up,
        "D" => Engine.Swipe.Down,
        _ => Engine.Swipe.None,
    };
}
