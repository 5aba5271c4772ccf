namespace Flip.Game.Platform;

/// <summary>A full-screen ad shown once after it has loaded.</summary>
public interface IInterstitialAd
{
    string AdUnitId { get; }

    event Action? OnAdLoaded;
    event Action<AdError>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdClosed;
    event Action<AdError>? OnAdFailedToShow;

    void LoadAd(AdRequest request);
    void Show();
    void Destroy();
}
