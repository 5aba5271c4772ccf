namespace Flip.Game.Platform;

/// <summary>One moment in an ad's life: which format, which network, what happened.</summary>
/// <param name="Kind">"interstitial", "rewarded" or "banner".</param>
/// <param name="Network">"admob" or "unity".</param>
/// <param name="Action">"request", "load", "fail", "show", "close" or "reward".</param>
public readonly record struct AdEvent(string Kind, string Network, string Action);
