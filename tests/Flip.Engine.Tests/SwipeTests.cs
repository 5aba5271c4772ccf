/*
 * Feeds pointer events straight into a world's input and checks which drags become swipes. Each
 * test runs on its own world, made current before any GameObject is created and disposed
 * afterwards. A Watcher component notes the swipe in force at each physics step, so its list is
 * the evidence.
 */
using System.Numerics;
using Flip.Engine;

namespace Flip.Engine.Tests;

public sealed class SwipeTests : IDisposable
{
    private readonly World _world = new World().MakeCurrent();

    public void Dispose() => _world.Dispose();

    private sealed class Watcher : Component
    {
        public List<Swipe> Seen = new();
        protected internal override void FixedUpdate() => Seen.Add(Gestures.CurrentSwipe);
    }

    [Theory]
    [InlineData(60f, 5f, Swipe.Right)]
    [InlineData(-60f, 10f, Swipe.Left)]
    [InlineData(5f, -60f, Swipe.Up)]   // window y grows downwards
    [InlineData(-5f, 60f, Swipe.Down)]
    public void A_drag_past_the_threshold_is_current_for_exactly_one_physics_step(float dx, float dy, Swipe expected)
    {
        var w = new GameObject("w").AddComponent<Watcher>();
        var input = _world.Input;
        input.PointerDown(new Vector2(100, 100));
        input.PointerMove(new Vector2(100 + dx / 4, 100 + dy / 4)); // not yet past the threshold
        input.PointerMove(new Vector2(100 + dx, 100 + dy));
        input.PointerMove(new Vector2(100 + dx * 2, 100 + dy * 2)); // the same drag never swipes twice
        Assert.True(input.PointerUp(new Vector2(100 + dx * 2, 100 + dy * 2)));
        // Four ticks of 0.02 s give four physics steps, so the swipe must show in the first and be
        // gone from the other three.
        for (int i = 0; i < 4; i++) _world.Tick(0.02f);
        Assert.Equal([expected, Swipe.None, Swipe.None, Swipe.None], w.Seen);
    }

    [Fact]
    public void A_short_drag_is_a_click_not_a_swipe()
    {
        var input = _world.Input;
        input.PointerDown(new Vector2(10, 10));
        // The pointer moved only 10 by 5 pixels, so PointerUp reports false where it reports true
        // after a swipe.
        Assert.False(input.PointerUp(new Vector2(20, 15)));
    }
}
