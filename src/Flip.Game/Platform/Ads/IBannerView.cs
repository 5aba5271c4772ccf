namespace Flip.Game.Platform;

/// <summary>A banner: once loaded it shows until hidden.</summary>
public interface IBannerView
{
    string AdUnitId { get; }

    event Action? OnBannerAdLoaded;
    event Action<AdError>? OnBannerAdLoadFailed;
    event Action? OnAdOpening;
    event Action? OnAdClosed;

    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}
