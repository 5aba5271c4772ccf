/*
 * Plays the levels of LevelData.txt in one scene with the moves LevelSolver finds, so the solver's
 * rules and the scene's movement have to agree; levels that do not pass are gathered and reported
 * together.
 */
using Flip.Engine;
using Flip.Game.Levels;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Levels;

[Collection(StorageCollection.Name)]
public sealed class ShippedLevelsPlayTests
{
    [Fact]
    public void The_solvers_shortest_solution_passes_every_shipped_level_when_played_in_the_scene()
    {
        var path = Path.Combine(ContentFolder.Path, "Resources", "LevelData.txt");
        var text = LevelText.Parse(File.ReadAllText(path), path);
        using var scene = new PlayingScene(level: 1);
        var failures = new List<string>();
        for (int level = 1; level <= text.Count; level++)
        {
            var solution = LevelSolver.Solve(text.Board(level));
            Assert.NotNull(solution);
            // Passing is recognised by this number reaching level + 1, so it must equal the level
            // before the moves begin.
            scene.Game.UIShowLevelCount = level;
            scene.Game.LoadLevel(level);
            scene.Host.Step();
            foreach (var move in solution!.Moves)
            {
                scene.Host.Swipe(move);
                scene.Settle();
            }
            // The wait gives the pass time to register after the last move has settled.
            if (!scene.Host.RunUntil(() => scene.Game.UIShowLevelCount == level + 1, 4))
                failures.Add($"level {level} ({solution.Text}): not passed, box {scene.Box.currentPlayState} at {scene.Box.transform.position}");
        }
        Assert.Empty(failures);
    }
}
