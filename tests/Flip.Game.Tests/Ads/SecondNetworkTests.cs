/*
 * Covers the hand-over between AdMob and the second network, with AdMob's fill rate at 0 so that
 * its walk ends empty. `scene.Ads` decides whether a video is on offer, while `scene.Unity` is
 * called directly where a test has to get past that decision. A close or a failed show sends the
 * format back to AdMob, so several tests note the AdMob request count and then expect exactly one
 * more. That count must be read once the video is ready, or the requests of the first walk would
 * be mixed in.
 */
using Flip.Game.Platform;
using Flip.Game.Sdk;
using Flip.Game.Scenes;
using Flip.Game.State;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Advertising;

[Collection(StorageCollection.Name)]
public sealed class SecondNetworkTests
{
    // AdMob starts but never fills, so every video comes from the second network.
    private static AdScene AdMobEmpty() => new(new Dictionary<string, string?> { ["AdMob:FillRate"] = "0" });

    /// <summary>
    /// The loads are called without waiting for AdMob to start. The count takes in every kind of
    /// event from this network, so the calls must leave no trace at all, not even a failure.
    /// </summary>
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

    /// <summary>
    /// The two closing times lie on either side of the end of the video: 5.2 s earns the reward and
    /// the interval of 180, 2.0 s leaves the count at 0 and the interval at 120.
    /// </summary>
    [Theory]
    [InlineData(5.2, 1, 180)]
    [InlineData(2.0, 0, 120)]
    public void A_second_network_video_rewards_only_when_watched_to_the_end(double closeAfter, int completed, int interval)
    {
        using var scene = AdMobEmpty();
        using var log = new LogCapture();
        var ads = scene.Ads;
        // AdMob's walk over its three layers fails and hands the video over.
        scene.RunUntil(() => ads.HasRewardAd(), 8, "the second network's video");
        int admobRequests = scene.Count(AdEvents.Rewarded, AdEvents.AdMob, AdEvents.Request);
        Assert.Equal(3, admobRequests);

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
        // Watched or closed early, the next video is asked for at once, and it comes (here from the second network again).
        Assert.Equal(admobRequests + 1, scene.Count(AdEvents.Rewarded, AdEvents.AdMob, AdEvents.Request));
        // One start of the network and one load have been logged by now. The new request has gone
        // to AdMob only 0.1 s ago and has not come round to this network yet, so waiting before
        // these checks could add a second load line.
        Assert.Single(log.Containing("gameid = " + MyGameConfig.UnityGameId));
        Assert.Single(log.Containing("Ad Loaded: " + MyGameConfig.UnityRewardAdId));
        scene.RunUntil(() => ads.HasRewardAd(), 8, "the next video");
    }

    [Fact]
    public void A_placement_that_fails_to_show_hands_the_format_back_to_AdMob()
    {
        // Only the show is set to fail. The placement still loads, which is what lets
        // `HasRewardAd` become true first.
        using var scene = new AdScene(new Dictionary<string, string?>
        {
            ["AdMob:FillRate"] = "0",
            [$"UnityAds:Placements:{MyGameConfig.UnityRewardAdId}:ShowFailureRate"] = "1",
        });
        using var log = new LogCapture();
        var ads = scene.Ads;
        scene.RunUntil(() => ads.HasRewardAd(), 8, "the second network's video");
        int admobRequests = scene.Count(AdEvents.Rewarded, AdEvents.AdMob, AdEvents.Request);

        ads.ShowRewardAd();
        scene.Host.Step(2);

        Assert.False(scene.ShowsRewarded);
        Assert.False(ads.HasRewardAd());
        Assert.Equal(admobRequests + 1, scene.Count(AdEvents.Rewarded, AdEvents.AdMob, AdEvents.Request));
        // The text ends before the message, so the check fixes the placement and the error code
        // but not the wording after them.
        Assert.Single(log.Containing($"=====Error showing Ad Unit {MyGameConfig.UnityRewardAdId}: VideoPlayerError - "));
        Assert.Equal(0, scene.Completed);
    }

    /// <summary>
    /// `hasRewardAdLoaded` alone does not prove that a video can be shown: after a watched video it
    /// is still true while `HasRewardAd` is false. Calling the network directly skips that check
    /// and ends in one Fail event and one more AdMob request, with no second reward.
    /// </summary>
    [Fact]
    public void A_completed_video_stays_flagged_but_is_not_offered_again_and_showing_it_anyway_fails_and_asks_AdMob()
    {
        using var scene = AdMobEmpty();
        var ads = scene.Ads;
        var logged = new List<(string, string)>();
        // Flattens the parameters into one string in the order they were sent, so the checks below
        // fix names, values and order together.
        Action<string, IReadOnlyList<AnalyticsParameter>> listen = (name, p) => logged.Add((name, string.Join(",", p.Select(x => x.Name + "=" + x.Value))));
        // `MyEvents` is static, so a handler left on it would outlive this test. Keeping the
        // delegate in a local lets the finally block remove the same one.
        MyEvents.Logged += listen;
        try
        {
            scene.RunUntil(() => ads.HasRewardAd(), 8, "the second network's video");
            // Set before the show, because the reward event reports it as `my_ad_placement`.
            GameData.RwdPlacement = GameData.AdPlacement.get_gift;
            ads.ShowRewardAd();
            scene.Run(5.3);
            Assert.True(scene.Host.Click(AdScreens.CloseButton));
            scene.Run(0.1);
            Assert.Equal(1, scene.Completed);
            Assert.Contains(("my_ad_impression", "my_ad_is_reward=True,my_ad_source=unity"), logged);
            Assert.Contains(("my_ad_reward", "my_ad_source=unity,my_ad_placement=get_gift"), logged);

            Assert.True(scene.Unity.hasRewardAdLoaded);
            Assert.False(ads.HasRewardAd());
            // Read after the close, which has already made a request of its own, so the one more
            // expected below comes from the failed show.
            int admobRequests = scene.Count(AdEvents.Rewarded, AdEvents.AdMob, AdEvents.Request);
            scene.Unity.ShowRewardAd();
            scene.Host.Step(2);
            Assert.Equal(1, scene.Count(AdEvents.Rewarded, AdEvents.Unity, AdEvents.Fail));
            Assert.Equal(admobRequests + 1, scene.Count(AdEvents.Rewarded, AdEvents.AdMob, AdEvents.Request));
            Assert.False(scene.ShowsRewarded);
            Assert.Equal(1, scene.Completed);
        }
        finally { MyEvents.Logged -= listen; }
    }

    /// <summary>
    /// The answers are delivered by hand with a foreign id. Taking the first one without comparing
    /// ids would set a flag with no video behind it, and `ShowRewardAd` would then have nothing to
    /// play.
    /// </summary>
    [Fact]
    public void A_load_answer_for_a_placement_it_did_not_ask_for_changes_nothing()
    {
        using var scene = AdMobEmpty();
        scene.Unity.OnUnityAdsAdLoaded("someOtherPlacement");
        scene.Unity.OnUnityAdsFailedToLoad("someOtherPlacement", UnityAdsLoadError.NoFill, "no");
        Assert.False(scene.Unity.hasRewardAdLoaded);
        Assert.False(scene.Unity.hasInterstitialAdLoaded);
        Assert.DoesNotContain(scene.Events, x => x.e.Network == AdEvents.Unity);
    }

    [Fact]
    public void A_placement_that_does_not_fill_clears_its_flag_and_says_so()
    {
        using var scene = new AdScene(new Dictionary<string, string?> { ["AdMob:FillRate"] = "0", ["UnityAds:FillRate"] = "0" });
        using var log = new LogCapture();
        // A load asked for before AdMob has started does nothing, so without this wait there would
        // be no failure to count.
        scene.UntilAdmobStarted();
        scene.Unity.LoadInterstitialAd();
        scene.Run(1.5);

        Assert.False(scene.Unity.hasInterstitialAdLoaded);
        Assert.Equal(1, scene.Count(AdEvents.Interstitial, AdEvents.Unity, AdEvents.Fail));
        Assert.Single(log.Containing($"=====Error loading Ad Unit {MyGameConfig.UnityInterstitialAdId}: NoFill - "));
    }
}
