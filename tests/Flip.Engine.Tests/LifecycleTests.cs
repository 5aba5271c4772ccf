using Flip.Engine;

namespace Flip.Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly World _world = new World().MakeCurrent();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Callbacks_run_in_lifecycle_order()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        Assert.Equal(["Awake", "OnEnable"], r.Calls);

        _world.Tick(0.02f);
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], r.Calls);

        r.Calls.Clear();
        go.SetActive(false);
        Assert.Equal(["OnDisable"], r.Calls);
        go.SetActive(true);
        GameObject.Destroy(go);
        Assert.True(GameObject.IsAlive(go)); // destruction waits for the end of the frame
        _world.Tick(0.02f);
        Assert.Equal(["OnDisable", "OnEnable", "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"], r.Calls);
        Assert.False(GameObject.IsAlive(go));
    }

    [Fact]
    public void Activation_runs_through_the_children_and_waits_for_an_active_parent()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child", parent.transform);
        var r = child.AddComponent<Recorder>();
        Assert.Empty(r.Calls); // nothing wakes under an inactive parent

        parent.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], r.Calls);
        parent.SetActive(false);
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], r.Calls);
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);
    }

    [Fact]
    public void A_component_hidden_before_its_start_starts_in_the_first_frame_after_it_shows_again()
    {
        var go = new GameObject("late");
        var r = go.AddComponent<Recorder>();
        go.SetActive(false);
        for (int i = 0; i < 3; i++) _world.Tick(1 / 60f);
        Assert.DoesNotContain("Start", r.Calls);

        go.SetActive(true);
        _world.Tick(1 / 60f);
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnEnable", "Start"], r.Calls.Take(5));
    }

    [Fact]
    public void Objects_are_found_by_type_in_creation_order_while_they_come_and_go()
    {
        var first = new GameObject("first").AddComponent<Recorder>();
        var found = new List<Recorder>();
        _world.FindObjectsOfType(found);
        Assert.Equal([first], found);

        // Made, hidden and destroyed after the type was first looked for.
        var second = new GameObject("second").AddComponent<Recorder>();
        var hidden = new GameObject("hidden").AddComponent<Recorder>();
        hidden.gameObject.SetActive(false);
        var third = new GameObject("third").AddComponent<Recorder>();
        found.Clear();
        _world.FindObjectsOfType(found);
        Assert.Equal([first, second, third], found);

        GameObject.Destroy(first.gameObject);
        _world.Tick(1 / 60f);
        hidden.gameObject.SetActive(true);
        found.Clear();
        _world.FindObjectsOfType(found);
        Assert.Equal([second, hidden, third], found);
        Assert.Same(second, _world.FindObjectOfType<Recorder>());
        // A base type finds them too.
        Assert.Same(second, _world.FindObjectOfType<Component>());
    }

    [Fact]
    public void Physics_steps_follow_elapsed_time_and_frames_at_sixty_hertz()
    {
        var r = new GameObject("a").AddComponent<Recorder>();
        for (int i = 0; i < 60; i++) _world.Tick(1f / 60f);
        Assert.Equal(60, r.Calls.Count(c => c == "Update"));
        Assert.Equal(50, r.Calls.Count(c => c == "FixedUpdate")); // one second of 0.02 s steps
    }

    [Fact]
    public void A_failing_component_does_not_stop_the_others()
    {
        var before = World.ErrorCount;
        new GameObject("bad").AddComponent<Throws>();
        var r = new GameObject("good").AddComponent<Recorder>();
        _world.Tick(0.02f);
        Assert.Contains("Update", r.Calls);
        Assert.True(World.ErrorCount > before);
    }

    [Fact]
    public void Scene_load_keeps_only_survivors()
    {
        _world.RegisterScene("S", w => new GameObject("fresh"));
        var keep = new GameObject("keep");
        Component.DontDestroyOnLoad(keep);
        var drop = new GameObject("drop");
        _world.LoadScene("S");
        Assert.True(GameObject.IsAlive(drop)); // the load happens at the end of the frame
        _world.Tick(0.02f);
        Assert.False(GameObject.IsAlive(drop));
        Assert.True(GameObject.IsAlive(keep));
        Assert.NotNull(_world.Find("fresh"));
        Assert.Equal("S", _world.ActiveSceneName);
    }

    [Fact]
    public void Focus_changes_reach_every_active_component()
    {
        var r = new GameObject("a").AddComponent<Recorder>();
        _world.SetApplicationFocus(false);
        _world.SetApplicationFocus(true);
        Assert.Equal(["Awake", "OnEnable", "Focus:False", "Focus:True"], r.Calls);
    }

    private sealed class Throws : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
