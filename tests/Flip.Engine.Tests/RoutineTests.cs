/*
 * Checks when routines resume, and what stops them, by counting frames of exactly 1/60 s. xUnit
 * builds a new instance for each test case, so each gets its own world and host. A test starts a
 * routine on the host, moves time on with Frames, and reads what the routine left in a list, a
 * flag or a counter. No real time passes, so the limits can be tested to the frame.
 */
using System.Collections;
using Flip.Engine;

namespace Flip.Engine.Tests;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world is already current when the
    /// host object, which is given no world, is created.
    /// </summary>
    private readonly World _world = new World().MakeCurrent();
    private readonly Host _host;

    public RoutineTests() { _host = new GameObject("host").AddComponent<Host>(); }

    public void Dispose() => _world.Dispose();

    private void Frames(int n) { for (int i = 0; i < n; i++) _world.Tick(1f / 60f); }

    /// <summary>
    /// Logs before it waits, so the count is one more than the number of waits completed.
    /// </summary>
    private static IEnumerator Counting(List<int> log, float wait)
    {
        for (int i = 0; ; i++)
        {
            log.Add(i);
            yield return new WaitForSeconds(wait);
        }
    }

    [Fact]
    public void A_short_wait_resumes_at_most_once_per_frame()
    {
        var log = new List<int>();
        _host.StartCoroutine(Counting(log, 0.01f));
        Assert.Single(log); // the first step runs at once
        Frames(10);
        // One step at the start and one per frame make 11. Ten frames last 167 ms, so a routine
        // that caught up on its 10 ms waits would have logged more.
        Assert.Equal(11, log.Count);
    }

    [Theory]
    [InlineData(0.5f, 30)]  // exactly 30 frames of 1/60 s
    [InlineData(0.1f, 6)]
    [InlineData(0f, 1)]     // a zero wait is the next frame
    public void Second_waits_resume_on_the_frame_the_time_is_reached(float seconds, int frames)
    {
        bool done = false;
        _host.StartCoroutine(Then(new WaitForSeconds(seconds), () => done = true));
        // For 0.5 s this runs 29 frames, or 0.483 s. For the zero wait it runs none, which shows
        // that the action is not called within StartCoroutine.
        Frames(frames - 1);
        Assert.False(done);
        Frames(1);
        Assert.True(done);
    }

    [Fact]
    public void Next_frame_end_of_frame_and_condition_waits()
    {
        var order = new List<string>();
        bool flag = false;
        _host.StartCoroutine(Then(null, () => order.Add("next")));
        _host.StartCoroutine(Then(WaitForEndOfFrame.Instance, () => order.Add("end")));
        _host.StartCoroutine(Then(new WaitUntil(() => flag), () => order.Add("until")));
        Frames(1);
        // Sorted, because the order of the two is not part of the rule. The exact list also shows
        // that "until" is still waiting.
        Assert.Equal(["end", "next"], order.OrderBy(x => x).ToList());
        flag = true;
        Frames(1);
        Assert.Contains("until", order);
    }

    [Fact]
    public void Waiting_on_an_operation_resumes_when_it_completes()
    {
        var op = new Pending();
        bool done = false;
        _host.StartCoroutine(Then(op, () => done = true));
        Frames(3);
        Assert.False(done);
        op.IsDone = true;
        Frames(1);
        Assert.True(done);
    }

    [Fact]
    public void Stop_by_reference_by_name_and_with_the_host()
    {
        var log = new List<int>();
        // With a zero wait it would log on each frame, so the single entry below is the step made
        // inside StartCoroutine.
        var r = _host.StartCoroutine(Counting(log, 0));
        _host.StopCoroutine(r);
        Frames(2);
        Assert.Single(log);

        var named = new GameObject("named").AddComponent<NamedRoutine>();
        named.StartCoroutine(nameof(NamedRoutine.Tick));
        Frames(2);
        named.StopCoroutine(nameof(NamedRoutine.Tick));
        int ticks = named.Ticks;
        Frames(2);
        Assert.Equal(ticks, named.Ticks);

        named.StartCoroutine(nameof(NamedRoutine.Tick));
        named.gameObject.SetActive(false); // deactivation ends the host's routines
        named.gameObject.SetActive(true);
        // Read after the object is active again, so the check below shows that reactivation does
        // not resume the routine.
        ticks = named.Ticks;
        Frames(2);
        Assert.Equal(ticks, named.Ticks);
    }

    [Fact]
    public void A_nested_routine_runs_before_its_caller_goes_on()
    {
        var order = new List<string>();
        IEnumerator Inner() { order.Add("inner1"); yield return null; order.Add("inner2"); }
        IEnumerator Outer() { order.Add("outer1"); yield return Inner(); order.Add("outer2"); }
        _host.StartCoroutine(Outer());
        Frames(2);
        Assert.Equal(["outer1", "inner1", "inner2", "outer2"], order);
    }

    [Fact]
    public void Waits_use_scaled_game_time()
    {
        // At half speed a frame adds 1/120 s of game time: 59 frames give 0.492 s and 60 give the
        // full 0.5 s.
        _world.TimeScale = 0.5f;
        bool done = false;
        _host.StartCoroutine(Then(new WaitForSeconds(0.5f), () => done = true));
        Frames(59);
        Assert.False(done);
        Frames(1);
        Assert.True(done);
    }

    /// <summary>
    /// Waits once on the given value, then calls the action; null waits for the next frame.
    /// </summary>
    private static IEnumerator Then(object? wait, Action action)
    {
        yield return wait;
        action();
    }

    private sealed class Pending : IPendingOperation
    {
        public bool IsDone { get; set; }
    }

    public sealed class NamedRoutine : Component
    {
        public int Ticks;

        public IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }
}
