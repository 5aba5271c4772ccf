/*
 * Runs iterators as routines that pause at each yielded wait. Start steps a routine at once; after
 * that ResumeFrame and ResumeEndOfFrame go through the list and step those whose wait is over.
 * Step advances the innermost iterator until SetWait records a wait, a nested iterator being
 * pushed and run without a pause. Ending, failing and being stopped all remove the routine from
 * the list, release it from its scope and dispose its iterators, but never while one of its steps
 * is still executing.
 */
using System.Collections;

namespace Flip.Engine;

/// <summary>Hosts every routine of a world. Routines run at once until their first wait, then at frame boundaries.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();
    /// <summary>
    /// Reused from frame to frame, so a pass allocates only when the list has outgrown it.
    /// </summary>
    private Routine[] _snapshot = new Routine[16];

    internal RoutineRunner(World world) { _world = world; }

    public int Count => _routines.Count;

    internal Routine Start(Component host, IEnumerator body, string? name, Scope? owner = null)
    {
        var r = new Routine(host, name);
        if (!host.isActiveAndEnabled)
        {
            // The caller still gets a routine, already ended, so waiting on its IsDone does not
            // hang.
            Log.Warning($"routine {name ?? body.GetType().Name} not started: {host.gameObject.name} is inactive");
            r.IsRunning = false;
            return r;
        }
        r.Push(body);
        (owner ?? _world.RoutineScopeFor(host.gameObject))?.Adopt(r);
        // Listed before the first step, because a body that finishes without waiting is taken off
        // again by Stop inside Step.
        _routines.Add(r);
        Step(r);
        return r;
    }

    /// <summary>Stops the routine; its iterators are disposed, so their finally blocks put back what they changed.</summary>
    public void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        // Cleared before clean-up, so a second Stop from a finally block returns at once and a
        // Resume pass in progress skips the routine.
        r.IsRunning = false;
        _routines.Remove(r);
        Finish(r);
    }

    public void StopByName(Component host, string name)
    {
        // Walks backwards, so removing an entry does not shift those still to be visited.
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            var r = _routines[i];
            if (r.Host == host && r.MethodName == name) { r.IsRunning = false; _routines.RemoveAt(i); Finish(r); }
        }
    }

    public void StopAll(Component host)
    {
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            var r = _routines[i];
            if (r.Host == host) { r.IsRunning = false; _routines.RemoveAt(i); Finish(r); }
        }
    }

    private static void Finish(Routine r)
    {
        r.Owner?.Release(r);
        // A routine stopped from inside its own step is cleaned up when that step returns.
        if (r.Executing) r.NeedsDispose = true;
        else DisposeStack(r);
    }

    private static void DisposeStack(Routine r)
    {
        r.NeedsDispose = false;
        // Disposes the innermost iterator first, as nested finally blocks would unwind. Each has
        // its own try, so one failing does not keep the outer ones from cleaning up.
        while (r.Depth > 0)
        {
            var it = r.Pop();
            try { (it as IDisposable)?.Dispose(); }
            catch (Exception e) { Log.Error($"clean-up of routine {r.MethodName ?? it.GetType().Name} on {r.Host.gameObject.name} failed: {e}"); }
        }
    }

    internal void ResumeFrame() => Resume(endOfFrame: false);

    internal void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        int n = _routines.Count;
        if (n == 0) return;
        if (_snapshot.Length < n) _snapshot = new Routine[n * 2];
        // Steps can start and stop routines, which changes the list, so the pass walks a copy.
        // Routines started meanwhile are not in it and wait for a later pass.
        _routines.CopyTo(_snapshot);
        int frame = _world.FrameCount;
        for (int i = 0; i < n; i++)
        {
            var r = _snapshot[i];
            // Drops the reference so the reused array does not keep ended routines alive.
            _snapshot[i] = null!;
            if (!r.IsRunning) continue;
            if (endOfFrame != (r.Wait == Routine.WaitKind.EndOfFrame)) continue;
            if (ShouldResume(r, frame)) Step(r);
        }
    }

    private bool ShouldResume(Routine r, int frame)
    {
        // A wait issued during this frame's callbacks resumes on a later frame at the earliest,
        // except the end-of-frame wait, which belongs to the frame it was issued in.
        if (r.Wait != Routine.WaitKind.EndOfFrame && r.IssuedFrame >= frame) return false;
        switch (r.Wait)
        {
            case Routine.WaitKind.NextFrame:
            case Routine.WaitKind.EndOfFrame:
                return true;
            case Routine.WaitKind.Seconds:
                // The small tolerance absorbs rounding in summed frame times: for a ResumeAt of
                // 1.0, a clock at 0.9999999999999999 counts as reached.
                return _world.GameTime >= r.ResumeAt - 1e-9;
            case Routine.WaitKind.RealSeconds:
                return _world.UnscaledTime >= r.ResumeAt - 1e-9;
            case Routine.WaitKind.Until:
                return ((WaitUntil)r.WaitObject!).Condition();
            case Routine.WaitKind.While:
                return !((WaitWhile)r.WaitObject!).Condition();
            case Routine.WaitKind.Operation:
                // A Routine is itself a pending operation, so yielding one waits until it has
                // ended.
                return ((IPendingOperation)r.WaitObject!).IsDone;
            default:
                return true;
        }
    }

    private void Step(Routine r)
    {
        // Steps can nest, since a body may start another routine, so the previous world is kept
        // and put back in the finally below.
        var previous = World.Current;
        World.Current = _world;
        using var scope = _world.EnterScope(r.Owner);
        try
        {
            while (r.IsRunning)
            {
                // Checked before every advance: a routine whose host has become inactive is ended,
                // not paused.
                if (!r.Host.isActiveAndEnabled) { Stop(r); return; }
                var top = r.Peek();
                bool moved;
                r.Executing = true;
                try { moved = top.MoveNext(); }
                catch (Exception e)
                {
                    // Cleared before Stop so that Finish disposes at once. If the body had already
                    // stopped its own routine before throwing, Stop does nothing and the
                    // NeedsDispose check does the clean-up.
                    r.Executing = false;
                    Log.Error($"routine {r.MethodName ?? top.GetType().Name} on {r.Host.gameObject.name} failed: {e}");
                    Stop(r);
                    if (r.NeedsDispose) DisposeStack(r);
                    return;
                }
                r.Executing = false;
                // The body stopped its own routine during this step, so whatever it yielded is
                // ignored.
                if (r.NeedsDispose) { DisposeStack(r); return; }
                if (!moved)
                {
                    (top as IDisposable)?.Dispose();
                    r.Pop();
                    // With an outer iterator left, the loop goes on with it in the same frame;
                    // otherwise the routine is over.
                    if (r.Depth == 0) { Stop(r); return; }
                    continue;
                }
                if (SetWait(r, top.Current)) return;
            }
        }
        finally { World.Current = previous; }
    }

    /// <summary>Records what the routine waits for; false when it yielded a nested iterator to run at once.</summary>
    private bool SetWait(Routine r, object? yielded)
    {
        r.IssuedFrame = _world.FrameCount;
        r.WaitObject = yielded;
        switch (yielded)
        {
            case null:
                r.Wait = Routine.WaitKind.NextFrame;
                return true;
            case WaitForSeconds s:
                r.Wait = Routine.WaitKind.Seconds;
                // With GameTime at 2.0 and a wait of 0.5, the routine is due at 2.5. A wait of
                // zero still lasts until a later frame, because of the IssuedFrame check.
                r.ResumeAt = _world.GameTime + s.Seconds;
                return true;
            case WaitForSecondsRealtime rs:
                r.Wait = Routine.WaitKind.RealSeconds;
                r.ResumeAt = _world.UnscaledTime + rs.Seconds;
                return true;
            case WaitForEndOfFrame:
                r.Wait = Routine.WaitKind.EndOfFrame;
                return true;
            case WaitUntil:
                r.Wait = Routine.WaitKind.Until;
                return true;
            case WaitWhile:
                r.Wait = Routine.WaitKind.While;
                return true;
            case IPendingOperation:
                r.Wait = Routine.WaitKind.Operation;
                return true;
            // Comes after the wait types, so an object that is both a pending operation and an
            // iterator is waited for, not run.
            case IEnumerator nested:
                r.Push(nested);
                return false;
            // A yielded value of any other type counts as a wait for the next frame, like null.
            default:
                r.Wait = Routine.WaitKind.NextFrame;
                return true;
        }
    }
}
