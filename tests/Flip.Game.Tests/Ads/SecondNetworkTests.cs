using Flip.Game.Platform;
using Flip.Game.Scenes;
using Flip.Game.State;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Advertising;

[Collection(StorageCollection.Name)]
public sealed class SecondNetworkTests
{
    // AdMob starts but never fills, so every video comes from the second network.
    private static AdScene AdMobEmpty() => new(new Dictionary<string, string?> { ["AdMob:FillRate"] = "0" });

    [Fact]
    public void Before_AdMob_has_started_the_second_network_loads_nothing()
    {
        using var scene = AdMobEmpty();
        scene.Unity.LoadRewardAd();
        scene.Unity.LoadInterstitialAd();
        scene.Run(2);
        Assert.Equal(0, scene.Events.Count(x => x.e.Network == AdEvents.Unity));
        Assert.False(scene.Unity.hasRewardAdLoaded);
        Assert.False(AdPlatform.UnityAds.IsInitialized);
    }

    [Theory]
    [InlineData(5.2, 1, 180)]
    [InlineData(2.0, 0, 105)]
    public void A_second_network_video_rewards_only_when_watched_to_the_end(double closeAfter, int completed, int interval)
    {
        using var scene = AdMobEmpty();
        using var log = new LogCapture();
        var ads = scene.Ads;
        scene.UntilAdmobStarted();
        scene.Unity.LoadRewardAd();
        scene.RunUntil(() => ads.HasRewardAd(), 3, "the second network's video");
        int admobRequests = scene.Count(AdEvents.Rewarded, AdEvents.AdMob, AdEvents.Request);

        ads.ShowRewardAd();
        scene.Host.Step(2);
        Assert.True(scene.ShowsRewarded);
        Assert.False(MyData.CanTouch);
        Assert.False(ads.HasRewardAd(), "a shown placement is used up");
        scene.Run(closeAfter);
        Assert.True(scene.Host.Click(AdScreens.CloseButton));
        scene.Run(0.1);

        Assert.True(MyData.CanTouch);
        Assert.Equal(completed, scene.Completed);
        Assert.Equal(completed, scene.Count(AdEvents.Rewarded, AdEvents.Unity, AdEvents.Reward));
        Assert.Equal(interval, ads.AdsRate());
        // A completed video asks AdMob for the next one; a skipped one asks for nothing.
        Assert.Equal(admobRequests + completed, scene.Count(AdEvents.Rewarded, AdEvents.AdMob, AdEvents.Request));
        Assert.Single(log.Containing("gameid = " + MyGameConfig.UnityGameId));
        Assert.Single(log.Containing("Ad Loaded: " + MyGameConfig.UnityRewardAdId));
    }

    [Fact]
    public void A_placement_that_fails_to_show_hands_the_format_back_to_AdMob()
    {
        using var scene = new AdScene(new Dictionary<string, string?>
        {
            ["AdMob:FillRate"] = "0",
            [$"UnityAds:Placements:{MyGameConfig.UnityRewardAdId}:ShowFailureRate"] = "1",
        });
        using var log = new LogCapture();
        var ads = scene.Ads;
        scene.UntilAdmobStarted();
        scene.Unity.LoadRewardAd();
        scene.RunUntil(() => ads.HasRewardAd(), 3, "the second network's video");
        int admobRequests = scene.Count(AdEvents.Rewarded, AdEvents.AdMob, AdEvents.Request);

        ads.ShowRewardAd();
        scene.Host.Step(2);

        Assert.False(scene.ShowsRewarded);
        Assert.False(ads.HasRewardAd());
        Assert.Equal(admobRequests + 1, scene.Count(AdEvents.Rewarded, AdEvents.AdMob, AdEvents.Request));
        Assert.Single(log.Containing($"=====Error showing Ad Unit {MyGameConfig.UnityRewardAdId}: VideoPlayerError - "));
        Assert.Equal(0, scene.Completed);
    }

    [Fact]
    public void A_placement_that_does_not_fill_clears_its_flag_and_says_so()
    {
        using var scene = new AdScene(new Dictionary<string, string?> { ["AdMob:FillRate"] = "0", ["UnityAds:FillRate"] = "0" });
        using var log = new LogCapture();
        scene.UntilAdmobStarted();
        scene.Unity.LoadInterstitialAd();
        scene.Run(1.5);

        Assert.False(scene.Unity.hasInterstitialAdLoaded);
        Assert.Equal(1, scene.Count(AdEvents.Interstitial, AdEvents.Unity, AdEvents.Fail));
        Assert.Single(log.Containing($"=====Error loading Ad Unit {MyGameConfig.UnityInterstitialAdId}: NoFill - "));
    }
}
