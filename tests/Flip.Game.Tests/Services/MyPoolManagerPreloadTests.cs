/*
 * Checks how MyPoolManager fills pools ahead of use and which templates it keeps out of them. An
 * entry can be preloaded directly through CreatePoolObj, or the manager's list can be run by an
 * explicit call. Filling takes place as frames pass, so the tests advance the host before looking
 * at objectsInPoolDic, which maps an object name to its parked objects.
 */
using Flip.Engine;
using Flip.Game.Services;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Services;

[Collection(StorageCollection.Name)]
public sealed class MyPoolManagerPreloadTests
{
    private static readonly Prefab Coin = new("Coin", go => go.AddComponent<PlaceRecorder>());

    [Fact]
    public void A_preload_fills_a_new_pool_after_its_delay_and_never_tops_up_an_existing_one()
    {
        using var host = new HeadlessHost();
        var manager = new GameObject("MyPoolManager").AddComponent<MyPoolManager>();
        var entry = new MyPoolManager.MyPreloadPrefab { Prefab = Coin, Amount = 3, delay = 1 };

        MyPoolManager.CreatePoolObj(entry);
        host.RunSeconds(0.9);
        // 0.9 s is short of the one-second delay, and 0.2 s more passes it.
        Assert.False(manager.objectsInPoolDic.ContainsKey("Coin"));
        host.RunSeconds(0.2);
        var parked = manager.objectsInPoolDic["Coin"];
        Assert.Equal(3, parked.Count);
        Assert.All(parked, o =>
        {
            Assert.Equal("Coin", o.name);
            Assert.False(o.activeSelf);
            Assert.Same(manager.transform, o.transform.parent);
        });

        // The Coin pool exists by now, so this second request must leave its count at 3. The wait
        // after it is longer than the entry's own delay, to give a late top-up time to show.
        MyPoolManager.CreatePoolObj(entry, 2);
        host.RunSeconds(1.2);
        Assert.Equal(3, manager.objectsInPoolDic["Coin"].Count);
    }

    [Fact]
    public void The_lists_preload_their_entries_and_ignored_templates_are_never_pooled()
    {
        using var host = new HeadlessHost();
        var manager = new GameObject("MyPoolManager").AddComponent<MyPoolManager>();
        var flare = new Prefab("Flare", _ => { });
        manager.PreloadPrefabsList.Add(new MyPoolManager.MyPreloadPrefab { Prefab = Coin, Amount = 2 });
        // An entry without a template must be skipped and open no pool, which the single-pool
        // check below confirms.
        manager.PreloadPrefabsList.Add(new MyPoolManager.MyPreloadPrefab());
        manager.IgnoredPrefabsList.Add(flare);

        // The manager does not run its lists by itself.
        host.Step(3);
        Assert.Empty(manager.objectsInPoolDic);

        manager.CreatePoolObjFromPreloadPrefabsList();
        host.Step();
        Assert.Equal(2, manager.objectsInPoolDic["Coin"].Count);
        Assert.Single(manager.objectsInPoolDic);

        var first = MyPoolManager.Spawn(flare)!;
        Assert.Equal("Flare", first.name);
        // With no pool for Flare, the despawn destroys the object instead of parking it.
        MyPoolManager.Despawn(first);
        host.Step(2);
        Assert.False(GameObject.IsAlive(first));
        Assert.False(manager.objectsInPoolDic.ContainsKey("Flare"));
        // Destroying the first one does not stop the template from being spawned again.
        Assert.True(GameObject.IsAlive(MyPoolManager.Spawn(flare)));
    }
}
