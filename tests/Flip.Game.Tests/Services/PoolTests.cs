/*
 * Holds the rules shared by the game pool and the SDK pool, with each theory run once per kind in
 * PoolUnderTest.Kinds. The value from PoolUnderTest.Of forwards Create, Spawn and Despawn to the
 * chosen pool and exposes its lists of parked objects by name. An object moves from Spawn to use,
 * then through Despawn back into the list for its name. Because one kind parks a plain despawn
 * only on the next frame, the tests step the host before looking at the lists.
 */
using System.Numerics;
using Flip.Engine;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Services;

/// <summary>What the game pool and the SDK pool do alike.</summary>
[Collection(StorageCollection.Name)]
public sealed class PoolTests
{
    private static readonly Prefab Coin = new("Coin", go => go.AddComponent<PlaceRecorder>());

    [Theory]
    [MemberData(nameof(PoolUnderTest.Kinds), MemberType = typeof(PoolUnderTest))]
    public void Spawning_hands_out_the_earliest_parked_object_first(string kind)
    {
        var k = PoolUnderTest.Of(kind);
        using var host = new HeadlessHost();
        var pool = k.Create();
        var a = k.Spawn(Coin)!;
        var b = k.Spawn(Coin)!;
        var c = k.Spawn(Coin)!;
        // Nothing has been parked yet, so three spawns must make three separate objects.
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());
        k.Despawn(a);
        k.Despawn(b);
        k.Despawn(c);
        host.Step();
        // Parked in the order of despawning, which is the order in which they are handed out
        // again.
        Assert.Equal([a, b, c], k.Pools(pool)["Coin"]);

        Assert.Same(a, k.Spawn(Coin));
        Assert.Equal([b, c], k.Pools(pool)["Coin"]);
        Assert.Same(b, k.Spawn(Coin));
        // Reuse has to switch the object back on, since parking switched it off.
        Assert.True(a.activeSelf);
    }

    [Theory]
    [MemberData(nameof(PoolUnderTest.Kinds), MemberType = typeof(PoolUnderTest))]
    public void A_first_spawn_opens_an_empty_pool_under_the_template_name_and_despawn_parks_it_there(string kind)
    {
        var k = PoolUnderTest.Of(kind);
        using var host = new HeadlessHost();
        // Placed away from the origin so that a parked object shifted by its new parent's position
        // would show.
        var pool = k.Create(new Vector3(4, 0, 0));
        var parent = new GameObject("Parent").transform;
        var made = k.Spawn(Coin, new Vector3(1, 2, 3), Quaternion.Identity, parent)!;

        // The copy bears the bare template name, which is the key that finds its pool on despawn.
        Assert.Equal("Coin", made.name);
        Assert.Same(parent, made.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), made.transform.position);
        // The entry exists but is empty: an object in use is not listed, yet its name is already
        // known to the pool.
        Assert.Empty(k.Pools(pool)["Coin"]);

        k.Despawn(made);
        host.Step();
        Assert.False(made.activeSelf);
        Assert.Same(pool.transform, made.transform.parent);
        // Parked keeping its world placement.
        Assert.Equal(new Vector3(1, 2, 3), made.transform.position);
        Assert.Equal([made], k.Pools(pool)["Coin"]);
    }

    [Theory]
    [MemberData(nameof(PoolUnderTest.Kinds), MemberType = typeof(PoolUnderTest))]
    public void Objects_are_pooled_by_name_whatever_made_them(string kind)
    {
        var k = PoolUnderTest.Of(kind);
        using var host = new HeadlessHost();
        var pool = k.Create();
        // Same name, different contents: the name alone decides, so the coin made by the first
        // template is handed out for this one.
        var otherCoin = new Prefab("Coin", _ => { });
        var fromFirst = k.Spawn(Coin)!;
        k.Despawn(fromFirst);
        host.Step();
        Assert.Same(fromFirst, k.Spawn(otherCoin));

        // Never spawned by the pool, but parked all the same because a Coin pool is already open.
        var stranger = new GameObject("Coin");
        k.Despawn(stranger);
        host.Step();
        Assert.Equal([stranger], k.Pools(pool)["Coin"]);
        Assert.Same(stranger, k.Spawn(Coin));
    }

    [Theory]
    [MemberData(nameof(PoolUnderTest.Kinds), MemberType = typeof(PoolUnderTest))]
    public void An_object_whose_name_has_no_pool_is_destroyed_on_despawn(string kind)
    {
        var k = PoolUnderTest.Of(kind);
        using var host = new HeadlessHost();
        var pool = k.Create();
        var loose = new GameObject("Loose");
        k.Despawn(loose);
        // Gives both the despawn and the destruction time to take effect.
        host.Step(2);
        Assert.False(GameObject.IsAlive(loose));
        // Despawning an unknown name must not open a pool for it.
        Assert.False(k.Pools(pool).ContainsKey("Loose"));
    }

    [Theory]
    [MemberData(nameof(PoolUnderTest.Kinds), MemberType = typeof(PoolUnderTest))]
    public void A_delayed_despawn_parks_after_the_delay_and_skips_an_object_destroyed_meanwhile(string kind)
    {
        var k = PoolUnderTest.Of(kind);
        using var host = new HeadlessHost();
        var pool = k.Create();
        var kept = k.Spawn(Coin)!;
        var doomed = k.Spawn(Coin)!;
        k.Despawn(kept, 2f);
        // Both delays run side by side, so one object can vanish while the other's wait goes on.
        k.Despawn(doomed, 2f);

        host.RunSeconds(1);
        // Destroyed halfway through its wait; when the delay ends it must be neither parked nor
        // allowed to disturb the other.
        GameObject.Destroy(doomed);
        // This makes 1.9 s, just short of the 2 s delay, so the kept coin is still in use; the
        // later 0.2 s brings it to 2.1 s.
        host.RunSeconds(0.9);
        Assert.True(kept.activeSelf);
        Assert.Empty(k.Pools(pool)["Coin"]);

        host.RunSeconds(0.2);
        Assert.False(kept.activeSelf);
        // Exactly one entry, so the destroyed object left no dead reference in the pool.
        Assert.Equal([kept], k.Pools(pool)["Coin"]);
    }

    [Theory]
    [MemberData(nameof(PoolUnderTest.Kinds), MemberType = typeof(PoolUnderTest))]
    public void A_despawn_with_a_parent_parks_under_that_parent_and_a_later_spawn_takes_it_from_there(string kind)
    {
        var k = PoolUnderTest.Of(kind);
        using var host = new HeadlessHost();
        var pool = k.Create();
        var shelf = new GameObject("Shelf").transform;
        var coin = k.Spawn(Coin)!;

        k.Despawn(coin, new Vector3(5, 0, 5), shelf);
        // Checked without a frame in between: a despawn that names a parent parks at once on both
        // pools.
        Assert.False(coin.activeSelf);
        Assert.Same(shelf, coin.transform.parent);
        Assert.Equal(new Vector3(5, 0, 5), coin.transform.position);
        // The coin hangs under the shelf but is still listed in its pool, so the list and not the
        // parent decides what can be spawned.
        Assert.Equal([coin], k.Pools(pool)["Coin"]);

        var hand = new GameObject("Hand").transform;
        var again = k.Spawn(Coin, new Vector3(-1, 0, 0), Quaternion.Identity, hand);
        Assert.Same(coin, again);
        // Stricter than activeSelf: the new parent has to be active as well.
        Assert.True(coin.activeInHierarchy);
        Assert.Same(hand, coin.transform.parent);
        Assert.Equal(new Vector3(-1, 0, 0), coin.transform.position);
    }

    [Theory]
    [MemberData(nameof(PoolUnderTest.Kinds), MemberType = typeof(PoolUnderTest))]
    public void A_parked_object_destroyed_by_someone_else_is_dropped_at_the_next_spawn(string kind)
    {
        var k = PoolUnderTest.Of(kind);
        using var host = new HeadlessHost();
        var pool = k.Create();
        var a = k.Spawn(Coin)!;
        var b = k.Spawn(Coin)!;
        k.Despawn(a);
        k.Despawn(b);
        host.Step();
        // Leaves a dead reference at the front of the list, ahead of b.
        GameObject.Destroy(a);
        host.Step();

        Assert.Same(b, k.Spawn(Coin));
        // Taking b also removed the dead entry before it, so nothing is left and the next spawn
        // has to make a new object.
        Assert.Empty(k.Pools(pool)["Coin"]);
        var fresh = k.Spawn(Coin)!;
        Assert.NotSame(a, fresh);
        Assert.True(GameObject.IsAlive(fresh));
    }

    [Theory]
    [MemberData(nameof(PoolUnderTest.Kinds), MemberType = typeof(PoolUnderTest))]
    public void A_second_pool_component_destroys_its_own_object_and_the_first_serves(string kind)
    {
        var k = PoolUnderTest.Of(kind);
        using var host = new HeadlessHost();
        var first = k.Create();
        var second = k.Create();
        host.Step();
        // The later component gives way and takes its whole object with it, so a pool should not
        // share an object with anything that must stay.
        Assert.False(GameObject.IsAlive(second.gameObject));
        Assert.Same(first, k.Instance);

        var coin = k.Spawn(Coin)!;
        k.Despawn(coin);
        host.Step();
        // Parking under the first pool shows that the losing one left no trace in where despawns
        // go.
        Assert.Same(first.transform, coin.transform.parent);
    }

    [Theory]
    [MemberData(nameof(PoolUnderTest.Kinds), MemberType = typeof(PoolUnderTest))]
    public void With_its_pool_destroyed_spawn_gives_nothing_and_despawn_leaves_the_object_alone(string kind)
    {
        var k = PoolUnderTest.Of(kind);
        using var host = new HeadlessHost();
        var pool = k.Create();
        var coin = k.Spawn(Coin)!;
        GameObject.Destroy(pool.gameObject);
        host.Step();

        Assert.Null(k.Spawn(Coin));
        // Tries the delayed and the immediate despawn, then waits past the 0.5 s, so neither may
        // deactivate or destroy the coin later on.
        k.Despawn(coin, 0.5f);
        k.Despawn(coin);
        host.RunSeconds(1);
        Assert.True(GameObject.IsAlive(coin));
        Assert.True(coin.activeSelf);

        // A new pool takes over from the destroyed one.
        var next = k.Create();
        // The destroyed pool must not block its successor, or spawning would stay dead for the
        // rest of the process.
        Assert.Same(next, k.Instance);
        Assert.NotNull(k.Spawn(Coin));
    }

    [Theory]
    [MemberData(nameof(PoolUnderTest.Kinds), MemberType = typeof(PoolUnderTest))]
    public void A_missing_template_gives_nothing(string kind)
    {
        var k = PoolUnderTest.Of(kind);
        using var host = new HeadlessHost();
        var pool = k.Create();
        Assert.Null(k.Spawn(null));
        // A null template must not open a pool either.
        Assert.Empty(k.Pools(pool));
    }
}
