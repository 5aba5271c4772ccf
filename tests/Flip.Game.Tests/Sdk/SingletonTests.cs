/*
 * Runs the same three checks against two singleton base classes, one in Flip.Game.Sdk and one in
 * Flip.Game, so a difference between them shows as a failure. The facts pass a lambda that reads
 * Instance, and a generic helper decides when that first read happens inside its own HeadlessHost.
 * The helpers cover creation on demand, adoption of a loaded component, and refusal after
 * teardown.
 */
using Flip.Engine;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Sdk;

// Each case needs its own component types: a singleton's state is per type and lasts for the process.
public sealed class SdkMade : Flip.Game.Sdk.Singleton<SdkMade> { }
public sealed class GameMade : Flip.Game.Singleton<GameMade> { }
public sealed class SdkTwice : Flip.Game.Sdk.Singleton<SdkTwice> { }
public sealed class GameTwice : Flip.Game.Singleton<GameTwice> { }
public sealed class SdkTorn : Flip.Game.Sdk.Singleton<SdkTorn> { }
public sealed class GameTorn : Flip.Game.Singleton<GameTorn> { }

[Collection(StorageCollection.Name)]
public sealed class SingletonTests
{
    [Fact]
    public void With_none_loaded_exactly_one_is_made_on_a_named_object_that_survives_scene_loads()
    {
        MadeOnce(() => SdkMade.Instance);
        MadeOnce(() => GameMade.Instance);
    }

    [Fact]
    public void With_two_loaded_the_first_is_used_and_nothing_is_made()
    {
        FirstOfTwo(() => SdkTwice.Instance);
        FirstOfTwo(() => GameTwice.Instance);
    }

    [Fact]
    public void Once_the_instance_is_torn_down_no_new_one_is_made()
    {
        NoneAfterTeardown(() => SdkTorn.Instance);
        NoneAfterTeardown(() => GameTorn.Instance);
    }

    private static void MadeOnce<T>(Func<T?> instance) where T : Component
    {
        using var host = new HeadlessHost();
        var made = instance();

        Assert.NotNull(made);
        Assert.Same(made, instance());
        Assert.Equal("(singleton) " + typeof(T).FullName, made!.gameObject.name);
        Assert.True(made.gameObject.SurvivesSceneLoad);
        // Searches the world as well as comparing references, so a stray second object made by the
        // repeated read would be caught.
        Assert.Single(host.World.Objects, o => o.GetComponent<T>() != null);
    }

    private static void FirstOfTwo<T>(Func<T?> instance) where T : Component, new()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("first").AddComponent<T>();
        new GameObject("second").AddComponent<T>();
        // Counted after both components exist, so an object made by reading Instance would raise
        // it from here.
        int objects = host.World.Objects.Count;

        Assert.Same(first, instance());
        Assert.Equal(objects, host.World.Objects.Count);
    }

    private static void NoneAfterTeardown<T>(Func<T?> instance) where T : Component
    {
        // Leaving this block disposes the first host and tears the instance down, while the type's
        // static state carries on into the next host.
        using (var host = new HeadlessHost())
            Assert.NotNull(instance());

        using var next = new HeadlessHost();
        Assert.Null(instance());
        // A null result alone would not rule out an object made and left behind.
        Assert.Empty(next.World.Objects);
    }
}
