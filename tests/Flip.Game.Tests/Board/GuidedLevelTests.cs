/*
 * Drives the real game scene through levels one and two, where the guide decides which swipe is
 * accepted. OpenBoard lays the full grid, so a refused swipe must come from the guide and not from
 * a missing tile. The tests then swipe, wait with Settle and read the completed roll count, the
 * box's posture and level2Step. The scene writes static game state, so the class belongs to the
 * shared storage collection, whose tests do not run in parallel.
 */
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.State;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Board;

[Collection(StorageCollection.Name)]
public sealed class GuidedLevelTests
{
    private static PlayingScene OpenBoard(int level, bool editor = false)
    {
        var scene = new PlayingScene(level, editor);
        // A wide open board so that every direction would be allowed by the rule.
        var all = new List<(int, int)>();
        for (int c = 0; c < BoardGeometry.Columns; c++)
            for (int r = 0; r < BoardGeometry.Rows; r++) all.Add((c, r));
        scene.LayOut(all);
        scene.Place(new BoxPlace(PlayerState.Stand, 0, 4));
        return scene;
    }

    [Theory]
    [InlineData(Swipe.Left)]
    [InlineData(Swipe.Up)]
    [InlineData(Swipe.Down)]
    public void Level_one_takes_only_right_swipes(Swipe ignored)
    {
        using var scene = OpenBoard(1);
        scene.Swipe(ignored);
        scene.Settle();
        // A roll wrongly started by the refused swipe would have finished during Settle and been
        // counted here.
        Assert.Equal(0, scene.Game.task2CompleteStepCount);
        scene.Swipe(Swipe.Right);
        scene.Settle();
        Assert.Equal(1, scene.Game.task2CompleteStepCount);
        Assert.Equal(PlayerState.LieLeftRight, scene.Box.currentPlayState);
    }

    [Fact]
    public void Level_two_takes_right_right_down_down_each_after_the_last_roll_and_nothing_more()
    {
        using var scene = OpenBoard(2);
        scene.Swipe(Swipe.Down); // not the expected first move
        Assert.Equal(1, scene.Box.level2Step);

        // A second Right while the first roll runs is ignored.
        scene.Host.Swipe(Swipe.Right);
        // Host.Swipe is used directly because scene.Swipe would step three frames between the two
        // swipes.
        scene.Host.Swipe(Swipe.Right);
        scene.Host.Step(3);
        scene.Settle();
        Assert.Equal(1, scene.Game.task2CompleteStepCount);
        Assert.Equal(2, scene.Box.level2Step);

        scene.Swipe(Swipe.Right);
        scene.Settle();
        Assert.True(scene.Game.UpDownTips!.activeSelf);
        Assert.False(scene.Game.LeftRightTips!.activeSelf);
        scene.Swipe(Swipe.Down);
        scene.Settle();
        scene.Swipe(Swipe.Down);
        scene.Settle();
        Assert.Equal(4, scene.Game.task2CompleteStepCount);
        // level2Step starts at 1 and rises with each accepted roll, so four rolls leave it at 5.
        Assert.Equal(5, scene.Box.level2Step);

        foreach (var d in new[] { Swipe.Right, Swipe.Left, Swipe.Up, Swipe.Down })
        {
            scene.Swipe(d);
            scene.Settle();
        }
        Assert.Equal(4, scene.Game.task2CompleteStepCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void In_the_editor_mode_the_guided_levels_take_every_direction(int level)
    {
        using var scene = OpenBoard(level, editor: true);
        // Up is refused on both levels in normal play, so lying up-down proves the guide is
        // lifted.
        scene.Swipe(Swipe.Up);
        scene.Settle();
        Assert.Equal(PlayerState.LieUpDown, scene.Box.currentPlayState);
    }
}
