using System.Numerics;
using Flip.Engine;

namespace Flip.Engine.Tests;

public sealed class PhysicsTests : IDisposable
{
    private readonly World _world = new World().MakeCurrent();

    public void Dispose() => _world.Dispose();

    private static GameObject Block(string name, Vector3 at, string layer, bool trigger = false)
    {
        var go = new GameObject(name) { layer = Layers.NameToLayer(layer) };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().isTrigger = trigger;
        return go;
    }

    [Theory]
    [InlineData(0f, 1.5f, true)]    // straight above the tile
    [InlineData(0.49f, 1.5f, true)] // near its edge
    [InlineData(0.51f, 1.5f, false)]// past its edge
    [InlineData(0f, 2.6f, false)]   // the ray is too short
    public void Down_probes_meet_tiles_within_reach(float x, float height, bool hit)
    {
        Block("tile", Vector3.Zero, "Ground");
        Assert.Equal(hit, Physics.Raycast(new Vector3(x, height, 0), -Vector3.UnitY, 2f, Layers.GetMask("Ground")));
    }

    [Fact]
    public void Probes_see_only_the_layers_in_the_mask_and_only_active_colliders()
    {
        var tile = Block("tile", Vector3.Zero, "Ground");
        Block("box", new Vector3(0, 1.5f, 0), "Player");
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitY, out var hit, 2f, Layers.GetMask("Player")));
        Assert.Equal("box", hit.collider.gameObject.name);
        Assert.Equal(1f, hit.distance, 4);
        tile.SetActive(false);
        Assert.False(Physics.Raycast(new Vector3(0, 1.5f, 0), -Vector3.UnitY, 2f, Layers.GetMask("Ground")));
    }

    [Fact]
    public void Trigger_volumes_report_enter_and_leave_once_per_crossing()
    {
        var volume = Block("volume", Vector3.Zero, "Ground", trigger: true);
        var log = volume.AddComponent<Recorder>();
        var body = Block("Player", new Vector3(3, 0, 0), "Player");
        body.AddComponent<Rigidbody>();
        var bodyLog = body.AddComponent<Recorder>();

        _world.Tick(0.02f);
        body.transform.position = new Vector3(0.5f, 0, 0);
        _world.Tick(0.02f);
        _world.Tick(0.02f); // still inside: no second enter
        body.transform.position = new Vector3(1.0f, 0, 0); // faces touching only: outside
        _world.Tick(0.02f);

        Assert.Equal(["Enter:Player", "Exit:Player"], log.Calls.Where(c => c.Contains(':')).ToList());
        Assert.Equal(["Enter:volume", "Exit:volume"], bodyLog.Calls.Where(c => c.Contains(':')).ToList());
    }

    [Fact]
    public void A_turned_body_overlaps_by_its_true_shape()
    {
        var volume = Block("volume", new Vector3(1.3f, 0, 0), "Ground", trigger: true);
        var body = Block("Player", Vector3.Zero, "Player");
        body.AddComponent<Rigidbody>();
        // Turned 45 degrees the body's corner reaches x = 0.707, short of the volume's face at 0.8.
        body.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        Assert.False(PhysicsWorld.Overlap(volume.GetComponent<BoxCollider>()!, body.GetComponent<BoxCollider>()!));
        body.transform.position = new Vector3(0.2f, 0, 0);
        Assert.True(PhysicsWorld.Overlap(volume.GetComponent<BoxCollider>()!, body.GetComponent<BoxCollider>()!));
    }

    [Fact]
    public void Deactivating_a_volume_tells_the_body_it_left()
    {
        var volume = Block("volume", Vector3.Zero, "Ground", trigger: true);
        var body = Block("Player", Vector3.Zero, "Player");
        body.AddComponent<Rigidbody>();
        var bodyLog = body.AddComponent<Recorder>();
        _world.Tick(0.02f);
        volume.SetActive(false);
        Assert.Equal(["Enter:volume", "Exit:volume"], bodyLog.Calls.Where(c => c.Contains(':')).ToList());
    }

    [Fact]
    public void Switching_both_sides_off_together_ends_the_contact_for_both()
    {
        // A board switched off with the box and the goal on it: neither may keep believing it is inside.
        var board = new GameObject("board");
        var volume = Block("volume", Vector3.Zero, "Ground", trigger: true);
        volume.transform.SetParent(board.transform, false);
        var volumeLog = volume.AddComponent<Recorder>();
        var body = Block("Player", Vector3.Zero, "Player");
        body.transform.SetParent(board.transform, false);
        body.AddComponent<Rigidbody>();
        var bodyLog = body.AddComponent<Recorder>();
        _world.Tick(0.02f);
        Assert.Equal(1, _world.Physics.ContactCount);

        board.SetActive(false);

        Assert.Equal(0, _world.Physics.ContactCount);
        Assert.Equal(["Enter:volume", "Exit:volume"], bodyLog.Calls.Where(c => c.Contains(':')).ToList());
        Assert.Equal(["Enter:Player", "Exit:Player"], volumeLog.Calls.Where(c => c.Contains(':')).ToList());
        board.SetActive(true);
        _world.Tick(0.02f);
        Assert.Equal("Enter:volume", bodyLog.Calls.Last(c => c.Contains(':')));
    }
}
