/*
 * Compares MoveRule, which works on grid cells alone, with what the box does in a running scene.
 * Cases yields a posture, a direction and a bit mask, and the test turns the mask back into tiles,
 * swipes, and checks step count, position, posture and isPlayerDie against MoveRule.Try. Only the
 * mask passes between the two, so RelevantCells must give the same cells in the same order both
 * times.
 */
using System.Numerics;
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.State;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Board;

/// <summary>Every posture, direction and ground combination, played through the box's probes in the real scene,
/// must end the way the grid rule says.</summary>
[Collection(StorageCollection.Name)]
public sealed class MoveRuleAgreementTests
{
    /// <summary>
    /// One start for each posture: the test looks its start up by State alone, so a second entry
    /// with the same posture would never be picked.
    /// </summary>
    private static readonly BoxPlace[] Starts =
    [
        new(PlayerState.Stand, 2, 4),
        new(PlayerState.LieLeftRight, 2, 4),
        new(PlayerState.LieUpDown, 2, 4),
    ];

    private static readonly Swipe[] Directions = [Swipe.Right, Swipe.Left, Swipe.Up, Swipe.Down];

    public static IEnumerable<object[]> Cases()
    {
        foreach (var start in Starts)
            foreach (var d in Directions)
            {
                var cells = RelevantCells(start, d);
                // Every subset of the cells the try looks at or lands on; the goal counts as ground too.
                for (int mask = 0; mask < 1 << cells.Count; mask++)
                {
                    yield return [start.State, d, mask, false];
                    // This variant puts the goal on the first cell, so it needs bit 0 set. With
                    // two cells, masks 0 to 3 give four cases and masks 1 and 3 add a goal case
                    // each, six in all.
                    if ((mask & 1) != 0) yield return [start.State, d, mask, true];
                }
            }
    }

    /// <summary>
    /// Probed cells come first, then landing cells not listed yet. A cell listed twice would own
    /// two bits, and masks that differ would describe the same board.
    /// </summary>
    private static List<(int c, int r)> RelevantCells(BoxPlace start, Swipe d)
    {
        var list = new List<(int c, int r)>();
        if (MoveRule.TryGetProbes(start, d, out var a, out var b)) { list.Add(a); list.Add(b); }
        var after = MoveRule.After(start, d);
        foreach (var cell in new[] { after.First, after.Second })
            if (!list.Contains(cell)) list.Add(cell);
        return list;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Probes_agree_with_the_grid_rule(PlayerState state, Swipe d, int mask, bool firstIsGoal)
    {
        var start = Starts.First(s => s.State == state);
        var cells = RelevantCells(start, d);
        var present = new HashSet<(int, int)> { start.First, start.Second };
        for (int i = 0; i < cells.Count; i++)
            if ((mask & (1 << i)) != 0) present.Add(cells[i]);

        using var scene = new PlayingScene(level: 5);
        // The goal cell stays in present, so the rule sees ground there while LayOut hides the
        // tile and puts the goal in its place.
        scene.LayOut(present, firstIsGoal ? cells[0] : null);
        scene.Place(start);
        int stepsBefore = scene.Game.task2CompleteStepCount;

        var expected = MoveRule.Try(start, d, (c, r) => present.Contains((c, r)), out var to);

        scene.Swipe(d);
        scene.Settle();

        switch (expected)
        {
            case MoveOutcome.Blocked:
                Assert.Equal(stepsBefore, scene.Game.task2CompleteStepCount);
                AssertNear(PlayingScene.CentreOf(start), scene.Box.transform.position);
                Assert.Equal(state, scene.Box.currentPlayState);
                break;
            case MoveOutcome.Lands:
                Assert.Equal(stepsBefore + 1, scene.Game.task2CompleteStepCount);
                Assert.False(scene.Box.isPlayerDie);
                Assert.Equal(to.State, scene.Box.currentPlayState);
                AssertNear(PlayingScene.CentreOf(to), scene.Box.transform.position);
                break;
            // A fall counts as a step, but there is no resting place to compare because Settle
            // returns once isPlayerDie is set.
            case MoveOutcome.Falls:
                Assert.Equal(stepsBefore + 1, scene.Game.task2CompleteStepCount);
                Assert.True(scene.Box.isPlayerDie);
                break;
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, box at {actual}");
}
