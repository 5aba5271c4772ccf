/*
 * Checks the red flash that marks where a refused roll would have ended. The first test takes the
 * landing area straight from BlockedRollFlash.Landing for several postures and directions; the
 * second plays a level and watches the slab appear and vanish.
 */
using System.Numerics;
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Board;

[Collection(StorageCollection.Name)]
public sealed class BlockedRollFlashTests
{
    [Theory]
    // From standing, a roll takes two cells beyond the edge; from lying, one cell beside it.
    [InlineData(PlayerState.Stand, Swipe.Right, 1.5f, 0f, 2f, 1f)]
    [InlineData(PlayerState.Stand, Swipe.Down, 0f, -1.5f, 1f, 2f)]
    [InlineData(PlayerState.LieLeftRight, Swipe.Left, -1.5f, 0f, 1f, 1f)]
    [InlineData(PlayerState.LieLeftRight, Swipe.Up, 0f, 1f, 2f, 1f)]
    [InlineData(PlayerState.LieUpDown, Swipe.Right, 1f, 0f, 1f, 2f)]
    [InlineData(PlayerState.LieUpDown, Swipe.Up, 0f, 1.5f, 1f, 1f)]
    public void The_flash_covers_where_the_refused_roll_would_have_landed(PlayerState posture, Swipe d, float x, float z, float width, float depth)
    {
        // The box's centre is 1.5 high standing and 1 high lying, which puts its underside at 0.5
        // in both cases, the height expected of the flash. Standing and rolling right, a centre at
        // x 1.5 with width 2 covers 0.5 to 2.5, starting at the box's edge.
        float height = posture == PlayerState.Stand ? 1.5f : 1f;
        var (centre, size) = BlockedRollFlash.Landing(new Vector3(0, height, 0), d, posture);
        Assert.Equal(new Vector3(x, 0.5f, z), centre);
        Assert.Equal(new Vector2(width, depth), size);
    }

    [Fact]
    public void A_wobble_flashes_red_beside_the_box_and_the_flash_is_gone_before_the_next_try()
    {
        using var scene = new PlayingScene(level: 3);
        // The slab is inactive until a roll is refused, so an ordinary search could miss it.
        var slab = scene.Host.World.FindIncludingInactive("BlockedRollFlash")!;
        scene.Host.Swipe(Swipe.Down);
        scene.Settle();
        Assert.False(slab.activeSelf); // a roll that goes is no cue
        var box = scene.Box.transform.position;

        scene.Host.Swipe(Swipe.Right); // half over the edge: refused
        scene.Host.Step(6);
        Assert.True(slab.activeSelf);
        var color = slab.GetComponent<MeshRenderer>()!.material.color;
        Assert.True(color.r > 0.9f && color.g < 0.3f && color.a > 0.5f, $"the flash is {color}");
        // The first roll laid the box along z, so this is the LieUpDown, Right case above: one
        // unit to the side, same z.
        Assert.Equal(box.X + 1, slab.transform.position.X, 3);
        Assert.Equal(box.Z, slab.transform.position.Z, 3);

        scene.Settle();
        scene.Host.RunSeconds(0.5);
        Assert.False(slab.activeSelf);
    }
}
