namespace Flip.Engine;

/// <summary>Publishes finished web requests on the main thread, once per frame.</summary>
public static class WebPump
{
    private static readonly List<WebRequest> Pending = new();

    internal static void Track(WebRequest r)
    {
        lock (Pending) Pending.Add(r);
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
