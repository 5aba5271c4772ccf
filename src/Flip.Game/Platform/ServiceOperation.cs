using Flip.Engine;

namespace Flip.Game.Platform;

/// <summary>The answer of an outside service that arrives later, on the main thread. A routine can wait for it.</summary>
public class ServiceOperation : IPendingOperation
{
    private Action<ServiceOperation>? _completed;

    public bool IsDone { get; private set; }

    /// <summary>True once done without an error.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>What went wrong; empty on success.</summary>
    public string Error { get; private set; } = "";

    /// <summary>Settles the operation; later calls are ignored so a service cannot answer twice.</summary>
    public void Complete(bool succeeded, string error = "")
    {
        if (IsDone) return;
        Succeeded = succeeded;
        Error = succeeded ? "" : error;
        IsDone = true;
        var done = _completed;
        _completed = null;
        if (done == null) return;
        foreach (Action<ServiceOperation> handler in done.GetInvocationList())
        {
            try { handler(this); }
            catch (Exception e) { Log.Error($"service callback failed: {e}"); }
        }
    }

    /// <summary>Runs <paramref name="handler"/> when the operation settles (at once if it already has).</summary>
    public ServiceOperation OnCompleted(Action<ServiceOperation> handler)
    {
        if (IsDone)
        {
            try { handler(this); }
            catch (Exception e) { Log.Error($"service callback failed: {e}"); }
        }
        else _completed += handler;
        return this;
    }

    /// <summary>An operation that is already settled.</summary>
    public static ServiceOperation Done(bool succeeded, string error = "")
    {
        var op = new ServiceOperation();
        op.Complete(succeeded, error);
        return op;
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time in the running world,
    /// on the main thread; with no world running it runs at once. Simulated services answer through this.</summary>
    public static void After(float seconds, Action action)
    {
        if (World.Current == null)
        {
            action();
            return;
        }
        // A value animation of nothing is a timer that belongs to no object, so no scene load cuts it short.
        float unused = 0;
        Tweener.Float(null, () => unused, v => unused = v, 1f, 0f).SetDelay(Math.Max(0f, seconds)).OnComplete(action);
    }
}
