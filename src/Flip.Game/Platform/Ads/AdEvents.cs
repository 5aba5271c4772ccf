using Flip.Engine;

namespace Flip.Game.Platform;

/// <summary>Every ad moment the adapters see, for the headless runner and tests to follow.</summary>
public static class AdEvents
{
    public const string Interstitial = "interstitial";
    public const string Rewarded = "rewarded";
    public const string Banner = "banner";

    public const string AdMob = "admob";
    public const string Unity = "unity";

    public const string Request = "request";
    public const string Load = "load";
    public const string Fail = "fail";
    public const string Show = "show";
    public const string Close = "close";
    public const string Reward = "reward";

    public static event Action<AdEvent>? Raised;

    public static void Raise(string kind, string network, string action)
    {
        var handlers = Raised;
        if (handlers == null) return;
        var e = new AdEvent(kind, network, action);
        foreach (Action<AdEvent> handler in handlers.GetInvocationList())
        {
            // A listener that throws must not stop the ad flow that raised the event.
            try { handler(e); }
            catch (Exception ex) { Log.Error($"ad event listener failed: {ex}"); }
        }
    }
}
