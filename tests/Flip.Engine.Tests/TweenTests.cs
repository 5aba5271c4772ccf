/*
 * Checks tweens by ticking a private world at 60 frames a second and reading the object's state
 * between stretches of time. Tweener calls create the tweens, the world's ticks advance them, and
 * completion callbacks set local flags or counters that the tests read. No real time passes, so
 * results depend only on the number of ticks.
 */
using System.Numerics;
using Flip.Engine;

namespace Flip.Engine.Tests;

public sealed class TweenTests : IDisposable
{
    private readonly World _world = new World().MakeCurrent();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Rounds to whole ticks, so 0.25 s is 15; a plain cast could lose a tick when the product
    /// falls just under a whole number.
    /// </summary>
    private void Seconds(float s) { for (int i = 0; i < (int)MathF.Round(s * 60); i++) _world.Tick(1f / 60f); }

    [Fact]
    public void Move_with_delay_ease_and_completion()
    {
        var go = new GameObject("a");
        bool done = false;
        Tweener.Move(go.transform, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => done = true);
        Seconds(0.5f);
        Assert.Equal(0f, go.transform.position.X, 3);
        Seconds(0.5f);
        // One second in, the 0.5 s delay has used half the time, so the linear move is halfway: 5
        // of 10, compared to one decimal.
        Assert.Equal(5f, go.transform.position.X, 1);
        Seconds(0.5f);
        Assert.Equal(10f, go.transform.position.X);
        Assert.True(done);
    }

    [Fact]
    public void A_held_animation_waits_for_its_replay_and_each_replay_runs_the_completion_again()
    {
        var go = new GameObject("star");
        int done = 0;
        var flight = Tweener.Held(Tweener.Move(go.transform, new Vector3(0, 2, 0), 0.5f).SetRelative().OnComplete(() => done++));
        // Twice the tween's duration passes, yet a held tween neither moves the object nor
        // completes.
        Seconds(1f);
        Assert.Equal(Vector3.Zero, go.transform.position);
        Assert.Equal(0, done);
        Tweener.Replay(flight);
        Seconds(0.6f);
        Assert.Equal(new Vector3(0, 2, 0), go.transform.position);
        Assert.Equal(1, done);
        // Replayed while it runs: it starts again from where the object is, and completes once.
        Tweener.Replay(flight);
        Seconds(0.25f);
        Tweener.Replay(flight);
        Seconds(0.6f);
        Assert.Equal(2, done);
        // The first replay ended at 2, the interrupted one climbed somewhat above that, and the
        // last adds a full 2 from there, so the end lies above 4. The interrupted run adds nothing
        // to the completion count.
        Assert.True(go.transform.position.Y > 4);
    }

    /// <summary>
    /// OutQuad at half time gives 1 - (1 - 0.5)² = 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.Default, 0.75f)] // the game's default is OutQuad
    public void Eases_shape_the_progress(Ease ease, float atHalf) => Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 4);

    [Fact]
    public void Relative_moves_add_to_the_start_and_local_moves_follow_the_parent()
    {
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(0, 5, 0);
        var go = new GameObject("a", parent.transform);
        // The relative target is added to the local start, giving local Y 2; the parent at Y 5
        // makes that 7 in the world.
        Tweener.LocalMove(go.transform, new Vector3(0, 2, 0), 0.1f).SetRelative();
        Seconds(0.2f);
        Assert.Equal(new Vector3(0, 7, 0), go.transform.position);
    }

    [Fact]
    public void Rotate_by_takes_the_whole_amount_not_the_short_way()
    {
        var go = new GameObject("tile");
        Tweener.RotateBy(go.transform, new Vector3(0, 0, -180), 1f).SetEase(Ease.Linear);
        // Halfway is -90 degrees about Z, which turns the x axis to (0, -1, 0). Turning the other
        // way would also end at 180 degrees, so only this midpoint tells the directions apart.
        Seconds(0.5f);
        var right = Vector3.Transform(Vector3.UnitX, go.transform.rotation);
        Assert.True(Vector3.Distance(right, new Vector3(0, -1, 0)) < 1e-3f, $"halfway the x axis points down, got {right}");
        Seconds(0.6f);
        right = Vector3.Transform(Vector3.UnitX, go.transform.rotation);
        Assert.True(Vector3.Distance(right, new Vector3(-1, 0, 0)) < 1e-5f);
    }

    [Fact]
    public void Colour_and_scale_reach_their_targets()
    {
        var go = new GameObject("a");
        var mat = go.AddComponent<MeshRenderer>().material;
        mat.color = Color.red;
        Tweener.Color(mat, Color.white, 0.5f).SetDelay(0.2f);
        Tweener.Scale(go.transform, 2f, 0.3f);
        // 0.15 s is still inside the colour's 0.2 s delay. The next 0.6 s reach 0.75 s, past the
        // colour's end at 0.7 s and the scale's at 0.3 s.
        Seconds(0.15f);
        Assert.Equal(Color.red, mat.color);
        Seconds(0.6f);
        Assert.Equal(Color.white, mat.color);
        Assert.Equal(new Vector3(2), go.transform.localScale);
    }

    [Fact]
    public void Killed_and_orphaned_tweens_stop_without_completing()
    {
        var go = new GameObject("a");
        bool done = false;
        var t = Tweener.Move(go.transform, new Vector3(10, 0, 0), 1f).OnComplete(() => done = true);
        Seconds(0.2f);
        t.Kill();
        var x = go.transform.position.X;
        Seconds(1f);
        // Killing leaves the object where it was, without a jump to the target.
        Assert.Equal(x, go.transform.position.X);
        Assert.False(done);

        var doomed = new GameObject("b");
        Tweener.Move(doomed.transform, Vector3.One, 1f).OnComplete(() => done = true);
        GameObject.Destroy(doomed);
        Seconds(1.2f);
        Assert.False(done);
        // Both the killed tween and the one whose object was destroyed must also have left the
        // world's list.
        Assert.Equal(0, _world.Tweens.Count);
    }
}
