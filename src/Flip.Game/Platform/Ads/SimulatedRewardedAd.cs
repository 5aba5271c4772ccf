using Flip.Game.Scenes;

namespace Flip.Game.Platform;

/// <summary>A rewarded ad of the simulated mobile-ads SDK: a full-screen card that grants its reward after a 5 s
/// countdown; closing it before then skips the reward.</summary>
public sealed class SimulatedRewardedAd : SimulatedFullScreenAd, IRewardedAd
{
    public static readonly Reward UnitReward = new("reward", 1);

    internal SimulatedRewardedAd(SimulatedMobileAds sdk, string adUnitId)
        : base(sdk, "Rewarded", adUnitId)
    {
    }

    public event Action<Reward>? OnUserEarnedReward;

    private protected override AdCard? OpenCard(bool testAd) => AdScreens.ShowRewarded("AdMob", testAd);

    private protected override void OnCardOpened(AdCard card) =>
        card.Earned += () => AdCallbacks.Later(0, () => { if (!IsDestroyed) OnUserEarnedReward?.Invoke(UnitReward); });
}
