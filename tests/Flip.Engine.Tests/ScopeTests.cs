/*
 * Checks which routines, delays and tweens a scope owns, and that ending the scope stops those and
 * no others. The constructor builds three kinds of host: one below an object that carries the
 * scope, a controller without a scope, and a service that survives loads. Tests start work on them
 * directly, through the scope, or while the scope is entered, then call End and run more frames.
 * Counters that stand still belong to stopped work, and counters that go on belong to work the
 * scope did not own.
 */
using System.Collections;
using System.Numerics;
using Flip.Engine;

namespace Flip.Engine.Tests;

public sealed class ScopeTests : IDisposable
{
    private readonly World _world = new World().MakeCurrent();
    private readonly Scope _level;
    private readonly GameObject _board;
    private readonly Host _boardHost, _controller, _service;

    public ScopeTests()
    {
        _level = new Scope("level", _world);
        _board = new GameObject("board") { scope = _level };
        // The box gets no scope of its own; it belongs to the level through its parent, the board.
        _boardHost = new GameObject("box", _board.transform).AddComponent<Host>();
        _controller = new GameObject("controller").AddComponent<Host>();
        var sdk = new GameObject("sdk");
        Component.DontDestroyOnLoad(sdk);
        _service = sdk.AddComponent<Host>();
    }

    public void Dispose() => _world.Dispose();

    private void Frames(int n) { for (int i = 0; i < n; i++) _world.Tick(1f / 60f); }

    /// <summary>
    /// Calls the action before the first yield, so a counter is already at 1 when StartCoroutine
    /// returns.
    /// </summary>
    private static IEnumerator Forever(Action each)
    {
        while (true) { each(); yield return null; }
    }

    [Fact]
    public void Ending_stops_work_of_every_kind_the_scope_owns_and_leaves_the_rest()
    {
        int onBoard = 0, explicitOwned = 0, inherited = 0, unowned = 0, service = 0;
        bool delayed = false;
        _boardHost.StartCoroutine(Forever(() => onBoard++));               // host under a scoped object
        _level.Start(_controller, Forever(() => explicitOwned++));          // explicitly through the scope
        // Due after 0.5 s. The scope ends after two frames, and the 60 frames that follow would
        // have fired it.
        _level.Delay(_controller, () => delayed = true, 0.5f);
        using (_level.Enter())
        {
            _controller.StartCoroutine(Forever(() => inherited++));         // started while the scope is current
            _service.StartCoroutine(Forever(() => service++));              // a surviving service is never adopted
        }
        _controller.StartCoroutine(Forever(() => unowned++));
        // Needs 60 frames to reach x = 10 and gets two before the end, so a position short of 10
        // shows that it was stopped and not completed.
        var move = Tweener.Move(_boardHost.transform, new Vector3(10, 0, 0), 1f);
        Frames(2);

        _level.End();
        // Taken after End and before more frames, so a single further step of an owned routine
        // would show.
        int[] before = [onBoard, explicitOwned, inherited];
        Frames(60);

        Assert.Equal(before, new[] { onBoard, explicitOwned, inherited });
        Assert.False(delayed);
        Assert.False(move.IsActive);
        Assert.True(_boardHost.transform.position.X < 10);
        // One call at the start, two frames before the end and 60 after it make 63.
        Assert.True(unowned > 60 && service > 60);
        Assert.Equal(0, _level.RoutineCount);
        Assert.Equal(0, _level.TweenCount);
    }

    [Fact]
    public void Work_started_by_owned_work_is_owned_too()
    {
        int child = 0;
        bool completionStarted = false;
        IEnumerator Parent()
        {
            // Ends the step made inside Start. What follows runs in a later frame, so ownership
            // has to come from the running routine and not from the call that started it.
            yield return null;
            _controller.StartCoroutine(Forever(() => child++));
            // Lasts 0.05 s, about three frames, so it completes well within the ten frames below.
            // Its callback must pass the ownership on too.
            Tweener.Float(_boardHost.gameObject, () => 0, _ => { }, 1, 0.05f).OnComplete(() =>
                _controller.StartCoroutine(Forever(() => completionStarted = true)));
        }
        _level.Start(_controller, Parent());
        Frames(10);
        Assert.True(child > 0 && completionStarted);
        // A routine that was still alive would set this again on its next step.
        completionStarted = false;
        int was = child;

        _level.End();
        Frames(5);

        Assert.Equal(was, child);
        Assert.False(completionStarted);
    }

    [Fact]
    public void A_stopped_routine_runs_its_clean_up()
    {
        bool busy = false;
        IEnumerator Roll()
        {
            busy = true;
            try { while (true) yield return null; }
            finally { busy = false; }
        }
        _boardHost.StartCoroutine(Roll());
        Frames(3);
        Assert.True(busy);
        _level.End();
        // No frame runs after End, so the finally block must have run inside that call.
        Assert.False(busy);

        // The same holds when the host's object is switched off.
        _boardHost.StartCoroutine(Roll());
        _board.SetActive(false);
        Assert.False(busy);
    }

    [Fact]
    public void A_routine_that_ends_its_own_scope_lets_the_new_work_run()
    {
        int next = 0;
        var cleanUps = new List<string>();
        IEnumerator Collect()
        {
            try
            {
                yield return null;
                // The routine ends the scope that owns it while it is running. Its current step
                // still goes on to the last line, and the finally block runs once, after that.
                _level.End(); // the load at the end of a panel sequence
                // Started after End but from a routine of the scope, so it belongs to the scope
                // again, and the second End below stops it.
                _controller.StartCoroutine(Forever(() => next++));
                cleanUps.Add("after end");
            }
            finally { cleanUps.Add("finally"); }
        }
        _level.Start(_controller, Collect());
        Frames(10);
        Assert.Equal(["after end", "finally"], cleanUps);
        Assert.True(next >= 8);
        Assert.Equal(1, _level.RoutineCount);
        _level.End();
        int was = next;
        Frames(3);
        Assert.Equal(was, next);
    }

    [Fact]
    public void Services_and_objects_given_none_keep_their_work_whatever_is_current()
    {
        var sounds = new GameObject("sounds") { scope = Scope.None }.AddComponent<Host>();
        var hud = new GameObject("hud") { scope = Scope.None };
        // Has no scope of its own and takes None from its parent, so the tween on it stays outside
        // the level.
        var label = new GameObject("label", hud.transform);
        int played = 0;
        Tween pulse;
        using (_level.Enter())
        {
            sounds.StartCoroutine(Forever(() => played++));
            pulse = Tweener.Scale(label.transform, 2f, 1f);
            Tweener.Float(null, () => 0, _ => { }, 1, 1f); // a target-less animation belongs to nobody
        }
        _level.End();
        Frames(3);
        // One call at the start and three frames make four.
        Assert.True(played > 3);
        Assert.True(pulse.IsActive);
        Assert.Equal(0, _level.TweenCount);
    }

    [Fact]
    public void End_actions_run_once_and_the_generation_advances()
    {
        int cleared = 0;
        _level.OnEnd(() => cleared++);
        Assert.Equal(0, _level.Generation);
        _level.End();
        // The second End has no action left to run but still raises the generation: cleared stays
        // 1, Generation goes from 0 to 2.
        _level.End();
        Assert.Equal(1, cleared);
        Assert.Equal(2, _level.Generation);
    }
}
