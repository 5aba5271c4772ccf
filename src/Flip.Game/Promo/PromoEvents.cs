using Flip.Engine;

namespace Flip.Game.Promo;

/// <summary>Every promotion moment, for the headless runner and tests to follow.</summary>
public static class PromoEvents
{
    public const string Icon = "icon";
    public const string Video = "video";

    public const string Download = "download";
    public const string Show = "show";
    public const string Tap = "tap";
    public const string Close = "close";

    public static event Action<PromoEvent>? Raised;

    public static void Raise(PromoEvent e)
    {
        var handlers = Raised;
        if (handlers == null) return;
        foreach (Action<PromoEvent> handler in handlers.GetInvocationList())
        {
            // A listener that throws must not stop the promotion that raised the event.
            try { handler(e); }
            catch (Exception ex) { Log.Error($"promotion event listener failed: {ex}"); }
        }
    }
}
