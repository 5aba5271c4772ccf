/*
 * Pins down three behaviours that differ between MyPoolManager, the game pool, and MyPool, the SDK
 * pool: when a plain despawn parks, whether a reused object is activated before or after it is
 * placed, and whether the pool outlives a scene load. PoolUnderTest.Of picks the pool by name so
 * that one test body serves both, with the expected difference given in the test data.
 */
using System.Numerics;
using Flip.Engine;
using Flip.Game.Services;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Services;

/// <summary>Where the game pool and the SDK pool part ways.</summary>
[Collection(StorageCollection.Name)]
public sealed class PoolDifferenceTests
{
    /// <summary>
    /// Carries a PlaceRecorder, which shows where the object stood at the moment of activation.
    /// </summary>
    private static readonly Prefab Coin = new("Coin", go => go.AddComponent<PlaceRecorder>());

    [Theory]
    [InlineData("game", false, true)]
    [InlineData("game", true, true)]
    [InlineData("sdk", false, false)]
    [InlineData("sdk", true, false)]
    public void A_plain_despawn_parks_at_the_next_frame_on_the_game_pool_and_at_once_on_the_sdk_pool(string kind, bool withPosition, bool activeUntilNextFrame)
    {
        var k = PoolUnderTest.Of(kind);
        using var host = new HeadlessHost();
        var pool = k.Create();
        var coin = k.Spawn(Coin)!;
        var target = new Vector3(7, 1, 7);

        if (withPosition) k.Despawn(coin, target);
        else k.Despawn(coin);
        Assert.Equal(activeUntilNextFrame, coin.activeSelf);
        // Before the frame runs, the game pool's Coin list is still empty and the SDK pool's
        // already holds the coin.
        Assert.Equal(activeUntilNextFrame ? 0 : 1, k.Pools(pool)["Coin"].Count);
        // The move happens at once on both pools, even where parking waits for the next frame.
        if (withPosition) Assert.Equal(target, coin.transform.position);

        host.Step();
        Assert.False(coin.activeSelf);
        Assert.Equal([coin], k.Pools(pool)["Coin"]);
        if (withPosition) Assert.Equal(target, coin.transform.position);
    }

    [Theory]
    [InlineData("game", false, true)]
    [InlineData("game", true, false)]
    [InlineData("sdk", false, false)]
    public void Taking_from_a_pool_activates_after_placing_only_on_the_game_pool_without_the_flag(string kind, bool isSpawnBullet, bool seesNewPlace)
    {
        var k = PoolUnderTest.Of(kind);
        using var host = new HeadlessHost();
        k.Create();
        var coin = k.Spawn(Coin, new Vector3(1, 0, 0), Quaternion.Identity, null)!;
        k.Despawn(coin);
        // The game pool parks on this frame; without it the coin would not be in the pool to be
        // handed out again.
        host.Step();

        var newPlace = new Vector3(9, 0, 9);
        // Called directly because only the game pool's Spawn takes the isSpawnBullet flag.
        var again = k.IsGame
            ? MyPoolManager.Spawn(Coin, newPlace, Quaternion.Identity, null, isSpawnBullet)
            : MyPool.Spawn(Coin, newPlace, Quaternion.Identity, null);
        Assert.Same(coin, again);
        Assert.Equal(newPlace, coin.transform.position);
        // The last recorded place is that of the reuse. Seeing (1, 0, 0) there means OnEnable ran
        // before the coin was moved to (9, 0, 9), which matters to components that read their
        // position on activation.
        Assert.Equal(seesNewPlace ? newPlace : new Vector3(1, 0, 0), coin.GetComponent<PlaceRecorder>()!.SeenAt[^1]);
    }

    [Theory]
    [InlineData("game", false)]
    [InlineData("sdk", true)]
    public void Only_the_sdk_pool_and_what_it_parks_survive_a_scene_load(string kind, bool survives)
    {
        var k = PoolUnderTest.Of(kind);
        using var host = new HeadlessHost();
        host.World.RegisterScene("Next", _ => { });
        var pool = k.Create();
        var coin = k.Spawn(Coin)!;
        k.Despawn(coin);
        host.Step();

        host.World.LoadSceneNow("Next");
        Assert.Equal(survives, GameObject.IsAlive(pool.gameObject));
        Assert.Equal(survives, GameObject.IsAlive(coin));
        Assert.Equal(survives, k.Instance != null);
        // Only meaningful with a surviving pool: the coin parked before the load is the one handed
        // out after it.
        if (survives) Assert.Same(coin, k.Spawn(Coin));
    }
}
