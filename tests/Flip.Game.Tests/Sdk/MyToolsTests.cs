/*
 * Runs the MyTools helpers for rounding, delayed actions, icon bursts and button pops. Apart from
 * rounding, the tests create a HeadlessHost first and move time on with Step, at 60 frames to the
 * second, so durations turn into exact frame numbers. A test starts an effect, steps to a moment
 * inside it to check the state on the way, then steps past its end to check that it finished, and
 * finished only once.
 */
using System.Numerics;
using Flip.Engine;
using Flip.Game.Sdk;
using Flip.Game.Services;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Sdk;

[Collection(StorageCollection.Name)]
public sealed class MyToolsTests
{
    /// <summary>
    /// Negative rows tell cutting from flooring: -1.239 gives -1.23, not -1.24. The quotient rows
    /// have long tails: 44/2340 is about 0.0188 and becomes 0.01, 44/1920 is about 0.0229 and
    /// becomes 0.02. Floats near 12345678 are a whole unit apart, so that value has no decimals to
    /// lose.
    /// </summary>
    [Theory]
    [InlineData(3.147f, 3.14f)]
    [InlineData(2.999f, 2.99f)]
    [InlineData(-1.239f, -1.23f)]
    [InlineData(0.129f, 0.12f)]
    [InlineData(5.0f, 5.0f)]
    [InlineData(-0.555f, -0.55f)]
    [InlineData(2.3f, 2.3f)] // 2.2999999 as a float: cut as the decimal it stands for, not to 2.29
    [InlineData(1.15f, 1.15f)]
    [InlineData(44f / 2340f, 0.01f)]
    [InlineData(44f / 1920f, 0.02f)]
    [InlineData(12345678f, 12345678f)]
    public void Round_cuts_toward_zero_to_two_decimals(float f, float expected)
    {
        Assert.Equal(expected, MyTools.Round(f));
    }

    /// <summary>
    /// A wait of 0.5 s ends at frame 30. A wait of zero still ends at frame 1, so the action does
    /// not run inside the StartCoroutine call.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 30)]
    public void A_delayed_action_runs_once_after_its_wait_and_only_once_started(float delay, int frame)
    {
        using var host = new HeadlessHost();
        var hostObj = new GameObject("Host").AddComponent<MyTips>();
        int runs = 0, at = -1;
        // Adds 100 rather than 1, so a run of this unstarted routine could not be mistaken for the
        // started one in the final count.
        _ = MyTools.DelayToDo(() => runs += 100, delay); // made, never started
        hostObj.StartCoroutine(MyTools.DelayToDo(() => { runs++; at = host.Frame; }, delay));

        // Goes 30 frames past the due frame, so that a second run would show up in the count.
        host.Step(frame + 30);

        Assert.Equal(1, runs);
        Assert.Equal(frame, at);
    }

    [Fact]
    public void A_delayed_action_dies_with_the_component_that_runs_it()
    {
        using var host = new HeadlessHost();
        var hostObj = new GameObject("Host").AddComponent<MyTips>();
        bool ran = false;
        hostObj.StartCoroutine(MyTools.DelayToDo(() => ran = true, 0.5f));
        host.Step(10);
        // Destroyed at frame 10, while the action is due at frame 30; the 40 frames that follow
        // reach frame 50, well past it.
        GameObject.Destroy(hostObj.gameObject);
        host.Step(40);

        Assert.False(ran);
    }

    /// <summary>
    /// With a count of 0 the Assert.All checks pass on an empty list, so that row rests on the
    /// number of copies and of sounds, both zero.
    /// </summary>
    [Theory]
    [InlineData(5, 100)]
    [InlineData(3, 0)]
    [InlineData(0, 100)]
    public void Icon_copies_jump_by_whole_offsets_then_fly_together_and_are_gone_after_one_second(int count, int range)
    {
        using var host = new HeadlessHost();
        SoundResources.RegisterTemplates();
        // The pool and the sound component are set up here, where a clip is passed; the interface
        // test passes null for the clip and goes without both.
        new GameObject("MyPool").AddComponent<MyPool>();
        new GameObject("MySound").AddComponent<MySound>();
        var icon = new GameObject("Coin");
        icon.transform.position = new Vector3(2, 0, 1);
        var parent = new GameObject("Burst");
        parent.transform.position = new Vector3(10, 0, 0);
        var target = new GameObject("Wallet");
        target.transform.position = new Vector3(0, 5, 0);
        var clip = new AudioClip("coins_in", 0.3f);

        MyTools.BombIcon(parent.transform, icon, target.transform, count, range, clip);
        // The list is a snapshot, so the copies can still be examined after they are destroyed.
        var copies = parent.transform.Children.Select(c => c.gameObject).ToList();
        Assert.Equal(count, copies.Count);
        Assert.All(copies, c => Assert.Equal(icon.transform.position, c.transform.position));

        host.Step(13); // past the 0.2 s jump
        foreach (var c in copies)
        {
            var jump = c.transform.position - icon.transform.position;
            // Offsets run from -range up to range - 1, so a range of 100 allows -100 to 99.
            // Math.Max keeps the upper bound at 0 for a range of 0, where range - 1 would fall
            // below the lower bound.
            Assert.InRange(jump.X, -range, Math.Max(0, range - 1));
            Assert.InRange(jump.Y, -range, Math.Max(0, range - 1));
            // Equal to its own rounding to three decimals means the offset is a whole number, and
            // that the flight to the target has not begun to move the copy.
            Assert.Equal(MathF.Round(jump.X), jump.X, 3);
            Assert.Equal(MathF.Round(jump.Y), jump.Y, 3);
            Assert.Equal(0, jump.Z, 3);
        }

        host.Step(44); // 0.95 s after the call: still on the way
        Assert.All(copies, c => Assert.True(GameObject.IsAlive(c)));
        Assert.Empty(host.Audio.Played);
        host.Step(3); // 1.0 s
        Assert.All(copies, c => Assert.False(GameObject.IsAlive(c)));
        // Each copy plays the clip once as it arrives; the check three frames earlier found no
        // sound at all.
        Assert.Equal(count, host.Audio.Played.Count(p => p.clip == "coins_in"));
        Assert.True(GameObject.IsAlive(icon));
    }

    [Fact]
    public void Interface_icons_burst_in_canvas_units_and_reach_the_target()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        RectTransform Place(string name, Transform parent, Vector2 anchor, Vector2 size)
        {
            var go = new GameObject(name, parent);
            var rt = go.AddComponent<RectTransform>();
            // With both anchors at one point the rectangle does not stretch with its parent, so
            // sizeDelta is its full size.
            rt.anchorMin = rt.anchorMax = anchor;
            rt.sizeDelta = size;
            go.AddComponent<Image>();
            return rt;
        }
        var panel = Place("Panel", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        var gem = Place("Gem", panel.transform, new Vector2(0.25f, 0.25f), new Vector2(40, 40));
        var layer = new GameObject("Burst", canvas.transform);
        layer.AddComponent<RectTransform>().Stretch();
        var wallet = Place("Wallet", canvas.transform, new Vector2(0.9f, 0.95f), new Vector2(60, 60));

        MyTools.BombIcon(layer.transform, gem.gameObject, wallet.transform, 4, 50, null);
        var copies = layer.transform.Children.Select(c => c.gameObject.GetComponent<RectTransform>()!).ToList();
        // Gem and copies have different parents, so positions are compared as world rectangles
        // rather than local ones.
        Assert.All(copies, c => Assert.Equal(gem.WorldRect.center, c.WorldRect.center));

        host.Step(13);
        foreach (var c in copies)
        {
            var jump = c.WorldRect.center - gem.WorldRect.center;
            Assert.InRange(jump.X, -50, 49);
            Assert.InRange(jump.Y, -50, 49);
            Assert.Equal(MathF.Round(jump.X), jump.X, 3);
        }
        // Reaches frame 59, the last before the copies go at frame 60, when they must be almost on
        // the wallet.
        host.Step(46);
        Assert.All(copies, c => Assert.True(Vector2.Distance(c.WorldRect.center, wallet.WorldRect.center) < 5));
        host.Step();
        Assert.All(copies, c => Assert.False(GameObject.IsAlive(c.gameObject)));
    }

    [Fact]
    public void A_pop_grows_to_one_and_a_half_shrinks_back_then_acts_once()
    {
        using var host = new HeadlessHost();
        var button = new GameObject("GiftBtn");
        int acted = 0, actedAt = 0;

        MyTools.ShakeObjDoAction(button, () => { acted++; actedAt = host.Frame; });
        // Frame 12, or 0.2 s, is the peak of the pop; the action must wait until the button is
        // back to its size at frame 30.
        host.Step(12);
        Assert.Equal(1.5f, button.transform.localScale.X, 4);
        Assert.Equal(0, acted);
        host.Step(18);
        host.Step(30);

        Assert.Equal(Vector3.One, button.transform.localScale);
        Assert.Equal(1, acted);
        Assert.Equal(30, actedAt);
    }
}
