namespace Flip.Engine;

/// <summary>Publishes finished web requests on the main thread, once per frame.</summary>
public static class WebPump
{
    private static readonly List<WebRequest> Pending = new();

    internal static void Track(WebRequest r)
    {
        lock (Pending) Pending.Add(r);
    }

    /// <summary>Blocks until every request in flight has its answer (or <paramref name="limit"/> passed); false on the
    /// limit. Headless runs call it between frames so a request always completes on the frame after it was made.</summary>
    public static bool WaitForPending(TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (true)
        {
            lock (Pending)
            {
                bool all = true;
                foreach (var r in Pending)
                    if (!r.Finished) { all = false; break; }
                if (all) return true;
            }
            if (DateTime.UtcNow >= until) return false;
            Thread.Sleep(1);
        }
    }

    /// <summary>Called by the world at the start of each frame.</summary>
    internal static void Pump()
    {
        lock (Pending)
        {
            if (Pending.Count == 0) return;
            for (int i = Pending.Count - 1; i >= 0; i--)
                if (Pending[i].TryPublish()) Pending.RemoveAt(i);
        }
    }
}
