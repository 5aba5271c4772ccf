/*
 * Checks that transforms rotate about a pivot without gathering rounding error and keep parent and
 * child placements consistent. Positions are compared for exact equality, so RotateAround has to
 * land on the clean value and not merely near it. Each test builds its objects in a fresh current
 * world, which Dispose tears down.
 */
using System.Numerics;
using Flip.Engine;

namespace Flip.Engine.Tests;

public sealed class TransformTests : IDisposable
{
    private readonly World _world = new World().MakeCurrent();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Rows hold pivot, axis, degrees and expected centre. In the first, the centre lies (-0.5, 1)
    /// from the pivot; -90 degrees about Z turns that into (1, 0.5), and adding the pivot gives
    /// (1.5, 1, 0).
    /// </summary>
    public static IEnumerable<object[]> QuarterTurns() =>
    [
        // A 1x2x1 box standing at (0, 1.5, 0) tips over its bottom edge on each side.
        [new Vector3(0.5f, 0.5f, 0), Vector3.UnitZ, -90f, new Vector3(1.5f, 1f, 0)],
        [new Vector3(-0.5f, 0.5f, 0), Vector3.UnitZ, 90f, new Vector3(-1.5f, 1f, 0)],
        [new Vector3(0, 0.5f, 0.5f), Vector3.UnitX, 90f, new Vector3(0, 1f, 1.5f)],
        [new Vector3(0, 0.5f, -0.5f), Vector3.UnitX, -90f, new Vector3(0, 1f, -1.5f)],
    ];

    [Theory]
    [MemberData(nameof(QuarterTurns))]
    public void A_quarter_turn_about_an_edge_ends_exactly_on_the_grid(Vector3 pivot, Vector3 axis, float degrees, Vector3 expected)
    {
        var inOne = new GameObject("one");
        inOne.transform.position = new Vector3(0, 1.5f, 0);
        inOne.transform.RotateAround(pivot, axis, degrees);

        // The same turn in the small steps a roll takes.
        var inSteps = new GameObject("steps");
        inSteps.transform.position = new Vector3(0, 1.5f, 0);
        // Nine turns of 10 degrees must end exactly where the single turn of 90 does.
        for (int i = 0; i < 9; i++) inSteps.transform.RotateAround(pivot, axis, degrees / 9);

        Assert.Equal(expected, inOne.transform.position);
        Assert.Equal(expected, inSteps.transform.position);
        var up = Vector3.Transform(Vector3.UnitY, inSteps.transform.rotation);
        Assert.True(MathF.Abs(up.Y) < 1e-6f, $"box should lie flat, up is {up}");
    }

    [Fact]
    public void Many_rolls_forward_and_back_do_not_drift()
    {
        var box = new GameObject("box");
        box.transform.position = new Vector3(0, 1.5f, 0);
        for (int n = 0; n < 500; n++)
        {
            // Rock over and back as a wobble does, with odd angles.
            var pivot = box.transform.position + new Vector3(0.5f, -1f, 0);
            // Seven turns of 3 degrees tilt the box by 21 and the next seven undo it. The pivot is
            // taken from the box's current position each round, so a leftover error would feed
            // into the next.
            for (int i = 0; i < 7; i++) box.transform.RotateAround(pivot, Vector3.UnitZ, -3f);
            for (int i = 0; i < 7; i++) box.transform.RotateAround(pivot, Vector3.UnitZ, 3f);
        }
        Assert.Equal(new Vector3(0, 1.5f, 0), box.transform.position);
        Assert.Equal(Quaternion.Identity, box.transform.rotation);
    }

    [Fact]
    public void Children_follow_the_parent_and_reparenting_keeps_the_world_placement()
    {
        var root = new GameObject("root");
        root.transform.position = new Vector3(1, 0, 2);
        var child = new GameObject("child", root.transform);
        child.transform.localPosition = new Vector3(0, 1, 0);
        Assert.Equal(new Vector3(1, 1, 2), child.transform.position);

        root.transform.RotateAround(new Vector3(1, 0, 2), Vector3.UnitZ, 90);
        // The child sat one unit above the pivot; 90 degrees about Z swings it to one unit along
        // negative X, from (1, 1, 2) to (0, 0, 2).
        Assert.Equal(new Vector3(0, 0, 2), child.transform.position);

        var other = new GameObject("other");
        other.transform.position = new Vector3(5, 5, 5);
        child.transform.SetParent(other.transform);
        Assert.Equal(new Vector3(0, 0, 2), child.transform.position);
        // The new parent is neither rotated nor scaled, so the local position is the plain
        // difference (0, 0, 2) - (5, 5, 5).
        Assert.Equal(new Vector3(-5, -5, -3), child.transform.localPosition);
    }
}
