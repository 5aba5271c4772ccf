/*
 * Checks when interstitials may be shown and when the next one is requested. Two clocks matter:
 * the interval since AdsDate1, 120 s at first and changed by rewarded videos, and the wait before
 * a new request, which is the interval less 30 s. Tests build an AdScene on simulated networks,
 * run game time forward or set AdsDate1 back, then read the cards on screen and the recorded event
 * times. Ranges such as 89.98 to 90.05 leave room for the frame on which a timer fires.
 */
using Flip.Engine;
using Flip.Game.Platform;
using Flip.Game.Scenes;
using Flip.Game.State;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Advertising;

/// <summary>
/// xUnit does not run the classes of one collection in parallel. These tests share static state
/// such as the saved keys and the device clock.
/// </summary>
[Collection(StorageCollection.Name)]
public sealed class PacingTests
{
    /// <summary>
    /// The defaults describe a case in which the ad is allowed: 130 s have passed and AdMob has one
    /// loaded. A case then names just what differs from that. A null StoredRate leaves the saved
    /// interval unset, so the starting 120 s apply.
    /// </summary>
    public sealed record RuleCase(string Name, bool VideoRemoved = false, bool AdsRemoved = false, bool Blocked = false,
        bool AdmobLoaded = true, bool UnityLoaded = false, int? StoredRate = null, double SecondsSinceLast = 130, bool Expected = true)
    {
        /// <summary>
        /// Gives the case a readable name in the test results.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<RuleCase> RuleCases => new()
    {
        new("interval passed, AdMob loaded"),
        new("exactly the interval", SecondsSinceLast: 120),
        new("a second short of the interval", SecondsSinceLast: 119, Expected: false),
        new("only the second network loaded", AdmobLoaded: false, UnityLoaded: true),
        new("nothing loaded anywhere", AdmobLoaded: false, Expected: false),
        new("timed removal running", VideoRemoved: true, Expected: false),
        new("ads removed for good", AdsRemoved: true, Expected: false),
        new("blocked after a rewarded video", Blocked: true, Expected: false),
        new("longer stored interval not yet passed", StoredRate: 180, SecondsSinceLast: 170, Expected: false),
        new("shorter stored interval passed", StoredRate: 60, SecondsSinceLast: 61),
    };

    [Theory]
    [MemberData(nameof(RuleCases))]
    public void The_pacing_rule_allows_an_interstitial_only_when_every_test_passes(RuleCase c)
    {
        using var scene = new AdScene();
        var ads = scene.Ads;
        SavedKeys.VideoRemovedAds.Set(c.VideoRemoved);
        SavedKeys.AdsRemoved.Set(c.AdsRemoved);
        if (c.StoredRate is { } rate) SavedKeys.adsRate.Set(rate);
        // The flag means that showing is allowed, so the case's Blocked goes in negated.
        ads.interstitialAdNeedShow = !c.Blocked;
        // Both loaded flags are set by hand, so the rule is tested without a request or a wait for
        // a network.
        scene.Admob.hasInterstitialAdLoaded = c.AdmobLoaded;
        scene.Unity.hasInterstitialAdLoaded = c.UnityLoaded;
        // Puts the last show the given time back from now. Exactly 120 s counts as passed, 119 s
        // does not.
        ads.AdsDate1 = Device.Clock.Now - TimeSpan.FromSeconds(c.SecondsSinceLast);

        Assert.Equal(c.Expected, ads.CanShowInterstitialAd());
    }

    [Fact]
    public void Fresh_install_no_interstitial_before_120_s_the_next_120_s_after_it_and_the_re_request_90_s_after_it_closes()
    {
        using var scene = new AdScene();
        var ads = scene.Ads;
        // On a fresh install nothing has been shown yet, so the first interval counts from this
        // starting value.
        var started = ads.AdsDate1;
        Assert.Equal(120, ads.AdsRate());

        scene.UntilInterstitialReady();
        // The first rewarded request marks the moment AdMob is up; the first interstitial request
        // follows 120 - 30 = 90 s later.
        double admobUp = scene.Times(AdEvents.Rewarded, AdEvents.AdMob, AdEvents.Request).Single();
        double firstRequest = scene.Times(AdEvents.Interstitial, AdEvents.AdMob, AdEvents.Request).Single();
        Assert.InRange(firstRequest - admobUp, 89.98, 90.05);

        // Loading has already used up part of the interval, so the rest is worked out from the
        // device clock, to stop 0.1 s short of 120 s.
        scene.Run((started.AddSeconds(119.9) - Device.Clock.Now).TotalSeconds);
        ads.ShowInterstitialAd();
        scene.Host.Step();
        Assert.False(scene.ShowsInterstitial);
        // A refused call must not move the time, or repeated attempts would keep pushing the next
        // ad away.
        Assert.Equal(started, ads.AdsDate1);

        scene.Run(0.15);
        ads.ShowInterstitialAd();
        // The time moves within ShowInterstitialAd, while the card is looked for one step later.
        var shownAt = ads.AdsDate1;
        Assert.True(shownAt > started);
        scene.Host.Step();
        Assert.True(scene.ShowsInterstitial);
        Assert.Equal(1, scene.Count(AdEvents.Interstitial, AdEvents.AdMob, AdEvents.Show));

        // The card can only be closed after 2 s.
        Assert.False(scene.Host.Click(AdScreens.CloseButton));
        scene.Run(1.9);
        Assert.False(scene.Host.Click(AdScreens.CloseButton));
        scene.Run(0.1);
        Assert.True(scene.Host.Click(AdScreens.CloseButton));
        scene.Run(0.1);
        Assert.False(scene.ShowsInterstitial);
        double closed = scene.Times(AdEvents.Interstitial, AdEvents.AdMob, AdEvents.Close).Single();

        scene.RunUntil(() => scene.Count(AdEvents.Interstitial, AdEvents.AdMob, AdEvents.Request) == 2, 100, "the re-request");
        double reRequest = scene.Times(AdEvents.Interstitial, AdEvents.AdMob, AdEvents.Request)[1];
        Assert.InRange(reRequest - closed, 89.98, 90.05);
        scene.UntilInterstitialReady();

        // The second interval counts from the moment of showing, not of closing. The re-request
        // came about 92 s after the show, so the new ad is already loaded here.
        scene.Run((shownAt.AddSeconds(119.9) - Device.Clock.Now).TotalSeconds);
        ads.ShowInterstitialAd();
        scene.Host.Step();
        Assert.False(scene.ShowsInterstitial);
        scene.Run(0.15);
        ads.ShowInterstitialAd();
        scene.Host.Step();
        Assert.True(scene.ShowsInterstitial);
    }

    [Fact]
    public void A_completed_rewarded_video_lengthens_the_interval_to_180_s_and_blocks_interstitials_for_30_s()
    {
        using var scene = new AdScene();
        var ads = scene.Ads;
        scene.UntilRewardedReady();
        // Asked for by hand, as the first automatic request would come only 90 s after start-up.
        // The ad must be loaded so that only the block can hold it back below.
        scene.Admob.RequestInterstitialAd();
        scene.UntilInterstitialReady();

        ads.ShowRewardAd();
        scene.RunUntil(() => scene.Completed == 1, 6, "the reward");
        // The 30 s block is measured from the reward.
        double rewarded = scene.Now;
        Assert.True(scene.Host.Click(AdScreens.CloseButton));
        scene.Run(0.1);
        // 120 + 60 = 180. The new interval is both in use and saved.
        Assert.Equal(180, ads.AdsRate());
        Assert.Equal(180, SavedKeys.adsRate.Get());

        // Long past the interval, yet still inside the 30 s block.
        ads.AdsDate1 = Device.Clock.Now - TimeSpan.FromSeconds(500);
        scene.Run(rewarded + 29.9 - scene.Now);
        Assert.False(ads.CanShowInterstitialAd());
        ads.ShowInterstitialAd();
        scene.Host.Step();
        Assert.False(scene.ShowsInterstitial);

        // Passes the 30 s mark: 29.9 + 0.2 is 30.1 s after the reward.
        scene.Run(0.2);
        Assert.True(ads.interstitialAdNeedShow);
        ads.ShowInterstitialAd();
        scene.Host.Step();
        Assert.True(scene.ShowsInterstitial);
    }

    /// <summary>
    /// A completed video adds 60 up to the maximum, and a skipped one takes 15 off down to 60: 120
    /// becomes 180 or 105, while 70 - 15 = 55 is raised to 60. A stored value outside the bounds is
    /// brought back inside, so 400 gives 300 and 30 gives 60. The two int limits show that the sum
    /// does not overflow past the bounds.
    /// </summary>
    [Theory]
    [InlineData(null, 300, true, 180)]
    [InlineData(180, 300, true, 240)]
    [InlineData(240, 300, true, 300)]
    [InlineData(300, 300, true, 300)]
    [InlineData(300, 240, true, 240)]
    [InlineData(400, 300, true, 300)]
    [InlineData(int.MaxValue, 300, true, 300)]
    [InlineData(120, 300, false, 105)]
    [InlineData(70, 300, false, 60)]
    [InlineData(60, 300, false, 60)]
    [InlineData(30, 300, false, 60)]
    [InlineData(int.MinValue, 300, false, 60)]
    public void Interval_updates_stay_within_their_bounds(int? stored, int max, bool completed, int expected)
    {
        using var scene = new AdScene();
        var ads = scene.Ads;
        ads.adsRateMax = max;
        if (stored is { } s) SavedKeys.adsRate.Set(s);

        // The handlers are called directly; no video has to load or play.
        if (completed) ads.OnRewardVideoCompleted();
        else ads.OnRewardVideoSkipped();

        Assert.Equal(expected, SavedKeys.adsRate.Get());
    }

    [Fact]
    public void The_saved_interval_defaults_to_the_facades_starting_value()
    {
        using var scene = new AdScene();
        scene.Ads.adsRateStart = 150;
        Assert.Equal(150, SavedKeys.adsRate.Get());
        // Reading the default must not store it, so a later change of the starting value still
        // takes effect.
        Assert.False(SavedKeys.adsRate.Exists());
    }

    [Fact]
    public void With_ads_removed_by_the_timed_removal_the_re_request_waits_in_the_pending_flag()
    {
        using var scene = new AdScene();
        scene.UntilRewardedReady();
        // Set after start-up, when the first 90 s wait is already running, so the wait ends while
        // ads are removed.
        SavedKeys.VideoRemovedAds.Set(true);

        scene.Run(90.1);

        // The wait has run out, but the request is only noted in the flag and not sent.
        Assert.True(scene.Ads.interstitialAdNeedRequest);
        Assert.Equal(0, scene.Count(AdEvents.Interstitial, AdEvents.AdMob, AdEvents.Request));
    }

    [Fact]
    public void Only_the_second_network_holding_an_interstitial_shows_it_and_moves_the_last_shown_time()
    {
        // With a fill rate of 0 AdMob starts but gets no ad, which leaves the second network as
        // the only source.
        using var scene = new AdScene(new Dictionary<string, string?> { ["AdMob:FillRate"] = "0" });
        var ads = scene.Ads;
        scene.UntilAdmobStarted();
        scene.Unity.LoadInterstitialAd();
        scene.RunUntil(() => scene.Unity.hasInterstitialAdLoaded, 3, "the second network's interstitial");
        ads.AdsDate1 = Device.Clock.Now - TimeSpan.FromSeconds(121);
        var before = ads.AdsDate1;

        ads.ShowInterstitialAd();
        scene.Run(0.1);

        Assert.True(scene.ShowsInterstitial);
        Assert.True(ads.AdsDate1 > before);
        Assert.Equal(1, scene.Count(AdEvents.Interstitial, AdEvents.Unity, AdEvents.Show));
        scene.Run(2);
        Assert.True(scene.Host.Click(AdScreens.CloseButton));
        scene.Run(0.1);
        double closed = scene.Times(AdEvents.Interstitial, AdEvents.Unity, AdEvents.Close).Single();
        // Completed: the next AdMob request comes one interval less 30 s later.
        scene.Run(91);
        // The list may hold other AdMob requests, so this looks for one at the right distance from
        // the close.
        Assert.Contains(scene.Times(AdEvents.Interstitial, AdEvents.AdMob, AdEvents.Request), t => t - closed is > 89.98 and < 90.05);
    }

    [Fact]
    public void An_interstitial_that_fails_to_show_still_schedules_the_next_request()
    {
        var unit = MyGameConfig.InterstitialAdId_High;
        // Only the show fails for this unit; loading still works, so the ad is ready before the
        // attempt.
        using var scene = new AdScene(new Dictionary<string, string?> { [$"AdMob:Units:{unit}:ShowFailureRate"] = "1" });
        var ads = scene.Ads;
        scene.UntilInterstitialReady();
        ads.AdsDate1 = Device.Clock.Now - TimeSpan.FromSeconds(121);

        ads.ShowInterstitialAd();
        scene.Run(0.1);

        Assert.False(scene.ShowsInterstitial);
        // The failed ad is used up and not offered again. The 90 s to the next request count from
        // the failure, since there is no close.
        Assert.False(scene.Admob.HasInterstitialAd());
        double failed = scene.Times(AdEvents.Interstitial, AdEvents.AdMob, AdEvents.Fail).Single();
        scene.RunUntil(() => scene.Count(AdEvents.Interstitial, AdEvents.AdMob, AdEvents.Request) == 2, 100, "the next request");
        Assert.InRange(scene.Times(AdEvents.Interstitial, AdEvents.AdMob, AdEvents.Request)[1] - failed, 89.98, 90.05);
    }

    [Fact]
    public void Early_closed_videos_leave_the_interval_and_a_shown_interstitial_is_never_offered_again_and_one_re_request_waits()
    {
        using var scene = new AdScene();
        var ads = scene.Ads;
        scene.UntilInterstitialReady();
        ads.AdsDate1 = Device.Clock.Now - TimeSpan.FromSeconds(121);
        ads.ShowInterstitialAd();
        var shownAt = ads.AdsDate1;
        scene.Run(2.1);
        Assert.True(scene.Host.Click(AdScreens.CloseButton));
        scene.Host.Step();
        double closed = scene.Times(AdEvents.Interstitial, AdEvents.AdMob, AdEvents.Close).Single();

        // Videos closed at once are no reason to show interstitials sooner: the interval stays at 120 s.
        for (int i = 0; i < 4; i++)
        {
            scene.UntilRewardedReady();
            ads.ShowRewardAd();
            // Two steps are far too short to earn the reward, and unlike the interstitial this
            // card can be closed at once.
            scene.Host.Step(2);
            Assert.True(scene.Host.Click(AdScreens.CloseButton));
            scene.Host.Step(2);
        }
        // Four skips of 15 s would have brought the interval down to 60 s. That is why the next
        // check is made 60.5 s after the show: it would pass if the interval had shrunk.
        Assert.Equal(120, ads.AdsRate());

        scene.Run((shownAt.AddSeconds(60.5) - Device.Clock.Now).TotalSeconds);
        Assert.False(ads.CanShowInterstitialAd());
        ads.ShowInterstitialAd();
        scene.Run(0.5);

        // The rule refused the call before it reached the network, so there is no failed show
        // either.
        Assert.Equal(0, scene.Count(AdEvents.Interstitial, AdEvents.AdMob, AdEvents.Fail));
        Assert.Equal(shownAt, ads.AdsDate1);
        scene.Run(closed + 200 - scene.Now);
        var requests = scene.Times(AdEvents.Interstitial, AdEvents.AdMob, AdEvents.Request);
        // The first request and one re-request: by 200 s after the close no further one has been
        // made.
        Assert.Equal(2, requests.Count);
        Assert.InRange(requests[1] - closed, 89.98, 90.05);

        // A wait started while another runs takes its place.
        ads.StartWaitRequestInterstitialAd(scene.Admob);
        scene.Run(10);
        double second = scene.Now;
        ads.StartWaitRequestInterstitialAd(scene.Admob);
        scene.Run(100);
        requests = scene.Times(AdEvents.Interstitial, AdEvents.AdMob, AdEvents.Request);
        // The first wait would have ended 80 s into this last run and the second after 90 s. Three
        // requests in all, the last one 90 s after the second start, show that only the second
        // wait was left.
        Assert.Equal(3, requests.Count);
        Assert.InRange(requests[2] - second, 89.98, 90.05);
    }

    /// <summary>
    /// Null stands for focus gained without having been lost, which asks for nothing. Exactly 60
    /// minutes already counts as an hour.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(59, false)]
    [InlineData(60, true)]
    [InlineData(61, true)]
    public void Coming_back_after_an_hour_or_more_asks_for_fresh_ads(int? minutesAway, bool requests)
    {
        using var scene = new AdScene();
        scene.UntilRewardedReady();
        int interstitials = scene.Count(AdEvents.Interstitial, AdEvents.AdMob, AdEvents.Request);
        int rewarded = scene.Count(AdEvents.Rewarded, AdEvents.AdMob, AdEvents.Request);

        if (minutesAway is { } m)
        {
            scene.Host.Focus(false);
            // Losing focus saves the time, and the return needs it to tell how long the player was
            // away.
            Assert.True(SavedKeys.LoseFocusTime.Exists());
            scene.Host.AdvanceClock(TimeSpan.FromMinutes(m));
        }
        scene.Host.Focus(true);
        scene.Host.Step();

        // One more of both kinds. The automatic interstitial request is still far off, so a new
        // one here can only come from the return.
        int more = requests ? 1 : 0;
        Assert.Equal(interstitials + more, scene.Count(AdEvents.Interstitial, AdEvents.AdMob, AdEvents.Request));
        Assert.Equal(rewarded + more, scene.Count(AdEvents.Rewarded, AdEvents.AdMob, AdEvents.Request));
    }
}
