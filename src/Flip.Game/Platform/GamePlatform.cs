namespace Flip.Game.Platform;

/// <summary>Where the game reaches the outside services. Each starts as its simulation; a host or a test may swap one.</summary>
public static class GamePlatform
{
    public static IHapticsOutput Haptics { get; set; } = new CameraShakeHaptics();

    /// <summary>Makes a review client; every review request takes a new one.</summary>
    public static Func<IStoreReview> ReviewClientFactory { get; set; } = static () => new SimulatedStoreReview();

    public static IGameServices GameServices { get; set; } = new SimulatedGameServices();

    public static INotchScreen Notch { get; set; } = new SimulatedNotchScreen();

    /// <summary>Back to fresh simulations (a signed-in player is signed out again).</summary>
    public static void Reset()
    {
        Haptics = new CameraShakeHaptics();
        ReviewClientFactory = static () => new SimulatedStoreReview();
        GameServices = new SimulatedGameServices();
        Notch = new SimulatedNotchScreen();
    }
}
