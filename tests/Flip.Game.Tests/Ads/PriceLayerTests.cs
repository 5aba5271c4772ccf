/*
 * Checks the order in which AdMob's units are asked, from High through Mid to All, and when a
 * format passes to the second network, Unity. Each test builds an AdScene whose settings make
 * chosen units fail, runs simulated time, then reads the recorded units, events and request
 * counters. Rewarded and interstitial walks pause a second between layers and end in a hand-over,
 * while the banner walks without a pause and simply ends. AdMob's start sets off the rewarded walk
 * by itself, so settings and switches have to be in place before it.
 */
using Flip.Game.Platform;
using Flip.Game.Scenes;
using Flip.Game.State;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Advertising;

[Collection(StorageCollection.Name)]
public sealed class PriceLayerTests
{
    /// <summary>
    /// A kind that is neither rewarded nor interstitial falls to the last arm and gets the banner's
    /// ids, without an error.
    /// </summary>
    private static (string High, string Mid, string All) Units(string kind) => kind switch
    {
        AdEvents.Rewarded => (MyGameConfig.RewardAdId_High, MyGameConfig.RewardAdId_Mid, MyGameConfig.RewardAdId_All),
        AdEvents.Interstitial => (MyGameConfig.InterstitialAdId_High, MyGameConfig.InterstitialAdId_Mid, MyGameConfig.InterstitialAdId_All),
        _ => (MyGameConfig.BannerAdId_High, MyGameConfig.BannerAdId_Mid, MyGameConfig.BannerAdId_All),
    };

    /// <summary>
    /// A fill rate of 0 under a unit's own key makes its loads fail, while units left out keep the
    /// default rate. ToDictionary throws on a repeated key, so the ids passed in must differ from
    /// one another.
    /// </summary>
    private static Dictionary<string, string?> Failing(params string[] units) =>
        units.ToDictionary(u => $"AdMob:Units:{u}:FillRate", _ => (string?)"0");

    /// <summary>
    /// Any kind but rewarded goes to the interstitial request, so a banner must not be passed here.
    /// </summary>
    private static void Request(AdScene scene, string kind)
    {
        if (kind == AdEvents.Rewarded) scene.Admob.RequestAndLoadRewardAd();
        else scene.Admob.RequestInterstitialAd();
    }

    private static int Counter(AdScene scene, string kind) =>
        kind == AdEvents.Rewarded ? scene.Admob.requestRewardAdTime : scene.Admob.requestInterstitialAdTime;

    [Theory]
    [InlineData(AdEvents.Rewarded)]
    [InlineData(AdEvents.Interstitial)]
    public void When_every_layer_fails_each_is_asked_a_second_after_the_last_then_the_second_network_then_High_again(string kind)
    {
        var (high, mid, all) = Units(kind);
        using var scene = new AdScene(Failing(high, mid, all));
        scene.UntilAdmobStarted();
        // The rewarded walk starts with AdMob; the interstitial one when it is asked for.
        if (kind == AdEvents.Interstitial) Request(scene, kind);

        scene.RunUntil(() => scene.Count(kind, AdEvents.Unity, AdEvents.Request) == 1, 8, "the hand-over");

        Assert.Equal([high, mid, all], scene.UnitsOf(kind));
        var asked = scene.Units.Where(u => u.kind == kind).Select(u => u.at).ToList();
        var failed = scene.Times(kind, AdEvents.AdMob, AdEvents.Fail);
        Assert.Equal(3, failed.Count);
        // asked[1] is Mid's request and failed[0] is High's failure, so the gap is the one-second
        // pause, with some room for the frame in which it falls due.
        Assert.InRange(asked[1] - failed[0], 0.98, 1.05);
        Assert.InRange(asked[2] - failed[1], 0.98, 1.05);
        // The hand-over has no such pause: Unity is asked within 0.02 s of All's failure.
        Assert.InRange(scene.Times(kind, AdEvents.Unity, AdEvents.Request).Single() - failed[2], 0, 0.02);
        Assert.Equal(3, Counter(scene, kind));

        // A later request does not find the walk stuck at its end: AdMob is asked again, from High.
        scene.Run(2);
        Request(scene, kind);
        Assert.Equal(high, scene.UnitsOf(kind)[^1]);
        // The counter stood at 3, past the last layer; the new request starts over and counts as
        // 1, not 4.
        Assert.Equal(1, Counter(scene, kind));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_video_that_loads_at_a_lower_layer_resets_the_counter_so_the_next_walk_starts_at_High(int failingLayers)
    {
        var (high, mid, all) = Units(AdEvents.Rewarded);
        string[] layers = [high, mid, all];
        using var scene = new AdScene(Failing(layers[..failingLayers]));

        scene.UntilRewardedReady();

        // The layer that loads is asked too, so the expected slice is one longer than the failing
        // one: for failingLayers 1, High fails, Mid loads and the list is [high, mid].
        Assert.Equal(layers[..(failingLayers + 1)], scene.UnitsOf(AdEvents.Rewarded));
        Assert.Equal(0, scene.Count(AdEvents.Rewarded, AdEvents.Unity, AdEvents.Request));
        Assert.Equal(0, scene.Admob.requestRewardAdTime);
        scene.Ads.ShowRewardAd();
        scene.Run(0.5);
        Assert.True(scene.Host.Click(AdScreens.CloseButton));
        // Closing the ad sets off the next request by itself, so the test makes none; these steps
        // give it time to happen.
        scene.Host.Step(2);
        Assert.Equal(high, scene.UnitsOf(AdEvents.Rewarded)[^1]);
    }

    [Fact]
    public void With_price_layers_off_every_request_takes_All_and_one_failure_goes_to_the_second_network()
    {
        var rewarded = Units(AdEvents.Rewarded).All;
        var interstitial = Units(AdEvents.Interstitial).All;
        using var scene = new AdScene(Failing(rewarded, interstitial));
        // Set before AdMob starts, because the start requests a rewarded video at once and would
        // otherwise ask High.
        scene.Ads.usePriceLayer = false;
        scene.UntilAdmobStarted();
        scene.Admob.RequestInterstitialAd();

        scene.RunUntil(() => scene.Count(AdEvents.Rewarded, AdEvents.Unity, AdEvents.Request) == 1
            && scene.Count(AdEvents.Interstitial, AdEvents.Unity, AdEvents.Request) == 1, 3, "both hand-overs");

        Assert.Equal([rewarded], scene.UnitsOf(AdEvents.Rewarded));
        Assert.Equal([interstitial], scene.UnitsOf(AdEvents.Interstitial));
        Assert.Equal(0, scene.Admob.requestRewardAdTime);
        Assert.Equal(0, scene.Admob.requestInterstitialAdTime);
        scene.Admob.RequestAndLoadRewardAd();
        Assert.Equal(rewarded, scene.UnitsOf(AdEvents.Rewarded)[^1]);
    }

    [Fact]
    public void The_banner_walks_its_layers_at_once_and_stops_after_All_and_showing_it_again_walks_anew()
    {
        var (high, mid, all) = Units(AdEvents.Banner);
        using var scene = new AdScene(Failing(high, mid, all));
        scene.UntilAdmobStarted();

        scene.Ads.ShowBannerAd();
        scene.Run(3);

        Assert.Equal([high, mid, all], scene.UnitsOf(AdEvents.Banner));
        // Select keeps positions, so index i of the times belongs to entry i of scene.Units and
        // its kind can be looked up there.
        var asked = scene.Units.Select(u => u.at).Where((_, i) => scene.Units[i].kind == AdEvents.Banner).ToList();
        var failed = scene.Times(AdEvents.Banner, AdEvents.AdMob, AdEvents.Fail);
        // Exact equality holds because the next banner layer is asked at the same simulated
        // instant as the failure before it.
        Assert.Equal(asked[1], failed[0]);
        Assert.Equal(asked[2], failed[1]);
        Assert.Equal(3, scene.Admob.requestBannerTime);
        Assert.Equal(0, scene.Events.Count(x => x.e.Network == AdEvents.Unity));

        // While ads are removed for a while a request does nothing, and leaves the counter as it is.
        SavedKeys.VideoRemovedAds.Set(true);
        scene.Admob.RequestBannerAd();
        Assert.Equal(3, scene.UnitsOf(AdEvents.Banner).Count);
        Assert.Equal(3, scene.Admob.requestBannerTime);

        // Showing the banner starts from High again even though the counter was left at 3.
        SavedKeys.VideoRemovedAds.Set(false);
        scene.Ads.ShowBannerAd();
        Assert.Equal(high, scene.UnitsOf(AdEvents.Banner)[^1]);
    }

    [Fact]
    public void An_empty_High_rewarded_unit_makes_the_ad_object_but_loads_nothing_and_hears_nothing()
    {
        // The id is static and shared with other tests, so it is kept here and put back in the
        // finally block even when an assertion fails.
        string high = MyGameConfig.RewardAdId_High;
        MyGameConfig.RewardAdId_High = "";
        try
        {
            using var scene = new AdScene();
            scene.UntilAdmobStarted();
            scene.Run(3);

            Assert.Equal("", scene.Admob.rewardedAd!.AdUnitId);
            // The request was counted, but with no failure event nothing moves the walk on to Mid.
            Assert.Equal(1, scene.Admob.requestRewardAdTime);
            Assert.DoesNotContain(scene.Events, x => x.e.Kind == AdEvents.Rewarded);
            Assert.False(scene.Ads.HasRewardAd());
        }
        finally { MyGameConfig.RewardAdId_High = high; }
    }

    [Fact]
    public void When_AdMob_has_not_started_after_ten_seconds_the_second_network_starts_and_keeps_the_game_in_videos()
    {
        using var scene = new AdScene(new Dictionary<string, string?> { ["AdMob:InitSeconds"] = "600" });
        var ads = scene.Ads;

        // 9.9 s and then 0.2 s more put the two checks on either side of the ten-second limit.
        scene.Run(9.9);
        Assert.Empty(scene.Events);
        Assert.False(AdPlatform.UnityAds.IsInitialized);
        scene.Run(0.2);
        Assert.Equal(1, scene.Count(AdEvents.Rewarded, AdEvents.Unity, AdEvents.Request));
        Assert.Equal(1, scene.Count(AdEvents.Interstitial, AdEvents.Unity, AdEvents.Request));

        scene.RunUntil(() => ads.HasRewardAd(), 2, "the second network's video");
        Assert.False(scene.Admob.hasInitAdmobAds);
        ads.ShowRewardAd();
        scene.Run(5.3);
        Assert.True(scene.Host.Click(AdScreens.CloseButton));
        scene.RunUntil(() => scene.Completed == 1, 1, "the reward");
        // AdMob is still down, so the next video is asked of the second network too.
        scene.RunUntil(() => ads.HasRewardAd(), 2, "the next video");
        // One request came from the ten-second limit and one from the completed video.
        Assert.Equal(2, scene.Count(AdEvents.Rewarded, AdEvents.Unity, AdEvents.Request));
        Assert.Equal(0, scene.Count(AdEvents.Rewarded, AdEvents.AdMob, AdEvents.Request));
    }
}
