namespace Flip.Game.Platform;

/// <summary>The two ad networks the adapters talk to. Each starts as its simulation; a host or a test may swap one.</summary>
public static class AdPlatform
{
    public static IMobileAds MobileAds { get; set; } = new SimulatedMobileAds();

    public static IUnityAdsNetwork UnityAds { get; set; } = new SimulatedUnityAds();

    /// <summary>Back to fresh simulations: nothing initialised, nothing loaded.</summary>
    public static void Reset()
    {
        MobileAds = new SimulatedMobileAds();
        UnityAds = new SimulatedUnityAds();
    }
}
