/*
 * Checks the simulated ad SDK itself: the card it draws, the configuration it receives, its
 * inspector, and its fill and load settings. Settings enter through the `AdScene` constructor, and
 * a complaint about a bad one can be logged during construction, so the `LogCapture` has to be
 * created first where such a line is expected. `CountingRandom` stands between the SDK and the
 * device's random source to show when a load depends on chance.
 */
using Flip.Engine;
using Flip.Game.Platform;
using Flip.Game.Scenes;
using Flip.Game.State;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Advertising;

[Collection(StorageCollection.Name)]
public sealed class SimulatedNetworkTests
{
    [Fact]
    public void An_ad_card_covers_the_whole_window_above_every_canvas_and_looks_like_an_ad()
    {
        using var scene = new AdScene();
        scene.UntilRewardedReady();
        scene.Ads.ShowRewardAd();
        scene.Host.Step();

        var card = scene.Find(AdScreens.RewardedName)!;
        var canvas = card.transform.parent!.gameObject.GetComponent<Canvas>()!;
        Assert.Equal(AdScreens.SortingOrder, canvas.sortingOrder);
        // Compares with the game's own canvas as well, so lowering the constant to that level
        // fails here although the check above would still pass.
        Assert.True(canvas.sortingOrder > scene.Root.GetComponent<Canvas>()!.sortingOrder);
        // The rectangle equals the full 640 x 1136 window, so no strip of the game is left
        // uncovered at an edge.
        Assert.Equal(new Rect(0, 0, 640, 1136), card.GetComponent<RectTransform>()!.WorldRect);
        Assert.Equal("Ad", card.transform.FindDeep("AdBadgeText")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal("Test Ad", card.transform.FindDeep("AdTestLabel")!.gameObject.GetComponent<Text>()!.text);
        Assert.NotNull(card.transform.FindDeep(AdScreens.InstallButton));
        Assert.True(scene.Host.Click(AdScreens.InstallButton));
        Assert.True(scene.ShowsRewarded, "the install button leaves the ad up");
    }

    [Fact]
    public void Admob_is_configured_with_the_simulator_and_the_two_test_devices_and_pauses_the_app_on_iOS()
    {
        using var log = new LogCapture();
        // This id is not 16 hexadecimal digits, so it is reported and adds no entry of its own:
        // the list below holds only the simulator and the first default device.
        using var scene = new AdScene(new Dictionary<string, string?> { ["AdMob:TestDeviceId2"] = "not-a-device" });
        var sdk = (SimulatedMobileAds)AdPlatform.MobileAds;

        Assert.True(sdk.PausesAppDuringFullScreenAds);
        Assert.Equal(TagForChildDirectedTreatment.Unspecified, sdk.RequestConfiguration.TagForChildDirectedTreatment);
        Assert.Equal(["SIMULATOR", AdNetworkSettings.DefaultTestDeviceId1], sdk.RequestConfiguration.TestDeviceIds);
        Assert.Single(log.Containing("setting AdMob:TestDeviceId2 = \"not-a-device\" is not 16 hexadecimal digits"));
        Assert.Equal(MyGameConfig.RewardAdId_All, scene.Admob.rewardedAdId_All);
        Assert.Equal(MyGameConfig.InterstitialAdId_High, scene.Admob.interstitialAdId_High);
    }

    [Fact]
    public void The_ad_inspector_lists_each_unit_with_its_state_and_closes_with_its_button()
    {
        using var scene = new AdScene();
        using var log = new LogCapture();
        // Opened before the SDK is ready on purpose: the refusal must arrive as a log line, not as
        // an exception.
        scene.Admob.OpenAdInspector();
        scene.Host.Step(2);
        Assert.Single(log.Containing("Ad Inspector failed to open, error: the mobile ads SDK is not initialised"));

        scene.UntilRewardedReady();
        // The order produces two different states: the rewarded video has loaded, while the
        // interstitial is requested only now. A load takes 0.5 s by default, so one frame later it
        // still reads as loading; a longer wait here would break the check on that row.
        scene.Admob.RequestInterstitialAd();
        scene.Admob.OpenAdInspector();
        scene.Host.Step();

        var panel = scene.Find(AdScreens.InspectorName)!;
        // A developer's panel over the game covers the board like any card.
        Assert.False(MyData.CanTouch);
        var rows = new List<Text>();
        panel.GetComponentsInChildren(rows);
        var lines = rows.Select(t => t.text).ToList();
        // Each walk starts at the High layer.
        Assert.Contains($"Rewarded   {MyGameConfig.RewardAdId_High}   loaded", lines);
        Assert.Contains($"Interstitial   {MyGameConfig.InterstitialAdId_High}   loading", lines);
        Assert.True(scene.Host.Click(AdScreens.InspectorCloseButton));
        scene.Host.Step();
        Assert.Null(scene.Find(AdScreens.InspectorName));
        Assert.True(MyData.CanTouch);
    }

    /// <summary>
    /// Rates of 1 and 0 settle the result without a draw, while 0.5 costs two draws in this run.
    /// What loads at 0.5 depends on chance, so `loaded` is null there and the last check is
    /// skipped.
    /// </summary>
    [Theory]
    [InlineData("1", 0, true)]
    [InlineData("0", 0, false)]
    [InlineData("0.5", 2, null)]
    public void Fill_rates_draw_random_numbers_only_strictly_between_0_and_1(string fillRate, int draws, bool? loaded)
    {
        using var scene = new AdScene(new Dictionary<string, string?> { ["AdMob:FillRate"] = fillRate });
        // Wraps the current source, so the values drawn stay the same and are only counted. It has
        // to be in place before AdMob starts, or the first draws could be missed.
        var random = new CountingRandom(Device.Random);
        Device.Random = random;
        scene.UntilAdmobStarted();
        scene.Admob.RequestInterstitialAd();
        scene.Run(1);

        Assert.Equal(draws, random.Draws);
        if (loaded is { } l) Assert.Equal(l, scene.Admob.HasInterstitialAd() && scene.Admob.HasRewardedAd());
    }

    /// <summary>
    /// A bad value falls back to the default and is not moved to the nearest bound: -2 becomes 0.5,
    /// not 0. For 1.5 the default and the upper bound are both 1, so only the load time tells the
    /// two rules apart.
    /// </summary>
    [Fact]
    public void An_out_of_range_setting_is_logged_and_the_default_holds()
    {
        using var log = new LogCapture();
        using var scene = new AdScene(new Dictionary<string, string?> { ["AdMob:FillRate"] = "1.5", ["AdMob:LoadSeconds"] = "-2" });
        scene.UntilRewardedReady();
        Assert.Single(log.Containing("setting AdMob:FillRate = \"1.5\" must be from 0 to 1; using 1"));
        Assert.Single(log.Containing("setting AdMob:LoadSeconds = \"-2\" must be from 0 to 600; using 0.5"));
    }

    /// <summary>
    /// Each call adds one to `Draws` before it is passed on, so a call on which `inner` throws is
    /// counted too.
    /// </summary>
    private sealed class CountingRandom(IRandomSource inner) : IRandomSource
    {
        public int Draws { get; private set; }

        public int Range(int minInclusive, int maxExclusive) { Draws++; return inner.Range(minInclusive, maxExclusive); }

        public float Range(float min, float max) { Draws++; return inner.Range(min, max); }

        /// <summary>
        /// Reading this property is a draw, so even looking at it in a debugger changes the count.
        /// </summary>
        public float Value { get { Draws++; return inner.Value; } }
    }
}
