namespace Flip.Game.Platform;

/// <summary>A full-screen video that grants its reward when watched to the end.</summary>
public interface IRewardedAd
{
    string AdUnitId { get; }

    event Action? OnAdLoaded;
    event Action<AdError>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action<AdError>? OnAdFailedToShow;
    event Action? OnAdClosed;
    event Action<Reward>? OnUserEarnedReward;

    void LoadAd(AdRequest request);
    void Show();
    void Destroy();
}
