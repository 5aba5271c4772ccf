using System.Text.Json;
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Headless;
using Flip.Game.Levels;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Headless;

/// <summary>The rolls of an attempt and a level's best, as the dump tells them across falls, passes and restarts.</summary>
[Collection(StorageCollection.Name)]
public sealed class RollCountTests
{
    private static readonly Lazy<LevelText> Shipped = new(() =>
        LevelText.Parse(File.ReadAllText(Path.Combine(ContentFolder.Path, "Resources", "LevelData.txt")), "LevelData.txt"));

    private static List<JsonElement> Dumps(string data, string script, int level, string? scene)
    {
        var output = new StringWriter();
        var options = new StartupOptions(ContentFolder.Path, data, Level: level, Scene: scene);
        using (var run = new HeadlessRun(options, output)) Assert.True(run.RunScript(script), output.ToString());
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .Where(e => e.GetProperty("event").GetString() == "dump").ToList();
    }

    private static string Moves(IEnumerable<Swipe> moves) => string.Concat(moves.Select(d => $"swipe {d}\nsettle\n"));

    private static (int Rolls, int? Best) Of(JsonElement dump) =>
        (dump.GetProperty("rolls").GetInt32(), dump.GetProperty("best").ValueKind == JsonValueKind.Null ? null : dump.GetProperty("best").GetInt32());

    // A roll from the start that lands, the one that undoes it, and one from where the first lands that falls.
    private static (Swipe There, Swipe Back, Swipe Off) Detour(LevelBoard board)
    {
        var (c, r) = BoardGeometry.Cell(board.StartTile);
        var start = new BoxPlace(PlayerState.Stand, c, r);
        Swipe[] all = [Swipe.Right, Swipe.Left, Swipe.Up, Swipe.Down];
        foreach (var there in all)
        {
            if (MoveRule.Try(start, there, board.IsPresent, out var after) != MoveOutcome.Lands) continue;
            var back = all.First(d => MoveRule.Try(after, d, board.IsPresent, out var to) == MoveOutcome.Lands && to == start);
            foreach (var off in all)
                if (MoveRule.Try(after, off, board.IsPresent, out _) == MoveOutcome.Falls) return (there, back, off);
        }
        throw new InvalidOperationException("no roll from the start leads to a fall");
    }

    [Theory]
    [InlineData(null, 4)]
    [InlineData("Gold", 5)]
    public void A_fall_starts_the_count_again_and_the_best_is_kept_across_restarts_and_never_worsened(string? scene, int level)
    {
        var text = scene == "Gold"
            ? IndexLevelFormat.Parse(File.ReadAllText(Path.Combine(ContentFolder.Path, "Resources", "GoldLevels.txt")), "gold")
            : Shipped.Value;
        var board = text.Board(level);
        var shortest = LevelSolver.Solve(board)!.Moves;
        var (there, back, off) = Detour(board);
        const string play = "click playBtn\n";
        using var data = new TempFolder();

        // A roll, a fall, then a pass two rolls longer than the shortest.
        var first = Dumps(data.Path, play + "dump\n" + Moves([there]) + "dump\n" + Moves([off]) + "dump\n" +
            Moves([there, back, .. shortest]) + "dump\n", level, scene);
        Assert.Equal([(0, null), (1, null), (0, null), (shortest.Count + 2, shortest.Count + 2)], first.Select(Of));

        // Started again: a new attempt, the best as it was; a pass in the fewest rolls beats it.
        var second = Dumps(data.Path, play + "dump\n" + Moves(shortest) + "dump\n", level, scene);
        Assert.Equal([(0, shortest.Count + 2), (shortest.Count, shortest.Count)], second.Select(Of));

        // A longer pass leaves the best alone.
        var third = Dumps(data.Path, play + Moves([there, back, there, back, .. shortest]) + "dump\n", level, scene);
        Assert.Equal([(shortest.Count + 4, shortest.Count)], third.Select(Of));
    }
}
