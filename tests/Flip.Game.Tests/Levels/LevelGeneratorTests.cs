/*
 * Runs the level generator on small option sets and holds its text against the parser and the
 * solver. One result is generated lazily and shared by the tests that only read it; the others
 * derive their options from the same base set using with, so a single changed option explains a
 * difference. Options that cannot work must be refused both by their own check and by the
 * generator.
 */
using Flip.Game.Levels;

namespace Flip.Game.Tests.Levels;

public sealed class LevelGeneratorTests
{
    /// <summary>
    /// Changing these values changes the shared result and the text that the follow-on test builds
    /// upon; that test also counts on there being 14 levels.
    /// </summary>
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
        // Only the Parallel option differs, so equal text shows that the order in which work
        // finishes does not leak into the result. The other seed below shows that the seed really
        // matters.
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
            // The roll count reported by the generator must be the fewest the solver finds on the
            // board read back from the text, not merely the length of some way that works.
            Assert.Equal(level.Rolls, solution.Rolls);
            Assert.Equal(level.Line, text.Line(level.Level));
            // The solution is a text of letters with single spaces between them, turned back into
            // swipes and replayed on the parsed board.
            Assert.True(LevelSolver.Replays(board, level.Solution.Split(' ').Select(Swipe)), $"level {level.Level}: {level.Solution}");
            if (level.IsSpecial)
                Assert.True(level.Rolls <= Small.SpecialMaxRolls && board.StarTileCount() >= Small.SpecialMinStarTiles);
        }
    }

    [Fact]
    public void A_text_that_follows_on_keeps_the_earlier_text_as_it_stands_and_rises_on_from_it()
    {
        // LevelCount counts the whole text, the 14 earlier levels included, so this adds levels 15
        // to 20.
        var more = Small with { LevelCount = 20, EasiestRolls = 15, HardestRolls = 18, Variation = 1, StrictLooks = true, Continues = Small };
        var result = LevelGenerator.Generate(more);

        Assert.StartsWith(SmallResult.Value.Text, result.Text);
        Assert.Equal(20, result.Levels.Count);
        var text = LevelText.Parse(result.Text, "more");
        // The first five normal levels are skipped so that the easy opening does not pull down the
        // average the added levels must beat.
        var earlier = SmallResult.Value.Levels.Where(l => !l.IsSpecial).Skip(5).Average(l => l.Rolls);
        var added = result.Levels.Skip(14).Where(l => !l.IsSpecial).ToList();
        Assert.True(added.Average(l => l.Rolls) > earlier, $"{added.Average(l => l.Rolls):F1} after {earlier:F1}");
        foreach (var level in result.Levels.Skip(14))
        {
            Assert.Equal(level.Rolls, LevelSolver.Solve(text.Board(level.Level))!.Rolls);
            if (level.IsSpecial) Assert.InRange(level.Rolls, 3, Small.SpecialMaxRolls);
        }
    }

    /// <summary>
    /// Only the options check runs, with null meaning usable; nothing is generated, so large counts
    /// cost no time here.
    /// </summary>
    [Fact]
    public void The_count_has_no_cap_below_what_the_boards_allow()
    {
        Assert.Null((Small with { LevelCount = 5000 }).Problem());
        Assert.Null((Small with { LevelCount = 100_000, HardestRolls = GeneratorOptions.MaxHardestRolls }).Problem());
    }

    /// <summary>
    /// Pairs options with the name their refusal must start with. Following on must add levels, so
    /// 30 after 30 is refused under LevelCount, while unusable earlier options are reported under
    /// Continues.
    /// </summary>
    public static TheoryData<GeneratorOptions, string> BadOptions => new()
    {
        { new GeneratorOptions { LevelCount = 1 }, "LevelCount" },
        { new GeneratorOptions { EasiestRolls = 20, HardestRolls = 10 }, "HardestRolls" },
        { new GeneratorOptions { SpecialMaxRolls = 2 }, "SpecialMaxRolls" },
        { new GeneratorOptions { CandidatesPerLevel = 0 }, "CandidatesPerLevel" },
        { new GeneratorOptions { HardestRolls = GeneratorOptions.MaxHardestRolls + 1 }, "HardestRolls" },
        { new GeneratorOptions { LevelCount = 30, Continues = new GeneratorOptions { LevelCount = 30 } }, "LevelCount" },
        { new GeneratorOptions { LevelCount = 40, Continues = new GeneratorOptions { LevelCount = 1 } }, "Continues" },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void Unusable_options_are_refused_with_the_option_named(GeneratorOptions options, string name)
    {
        Assert.StartsWith(name, options.Problem());
        Assert.Contains(name, Assert.Throws<ArgumentException>(() => LevelGenerator.Generate(options)).Message);
    }

    /// <summary>
    /// Reads back one letter of a solution text. The type is written Engine.Swipe because this
    /// method takes the plain name inside the class.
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
