/*
 * Checks the ad-free period that a rewarded video from the remove-ads panel starts: 5, 10 or 15
 * minutes by tier, its countdown, its end and its effect on banners and interstitials. A typical
 * test builds an AdScene, puts a level, a start time and a flag into SavedKeys, opens the panel
 * with StartShowRemoveAdsUI and steps frames before it reads the panel and the keys. Run plays
 * game time and AdvanceClock jumps the clock, so minutes pass at once; RunUntilAnswered also lets
 * real time pass, which the answers of local servers need.
 */
using System.Globalization;
using Flip.Engine;
using Flip.Game.Platform;
using Flip.Game.Scenes;
using Flip.Game.Sdk;
using Flip.Game.State;
using Flip.Game.Tests.Advertising;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Sdk;

/// <summary>
/// xUnit runs the tests of one collection one after another. These need that, because SavedKeys,
/// Device and the Vorel instance are static and two scenes alive at once would change each other's
/// state.
/// </summary>
[Collection(StorageCollection.Name)]
public sealed class RemoveAdsTests
{
    /// <summary>
    /// Goes through the static Vorel instance at each call, so it is valid only while the scene is
    /// alive.
    /// </summary>
    private static MyRemoveAds Removal(AdScene scene) => scene.Scene.Vorel.myRemoveAds;

    /// <summary>
    /// Panel is null while the panel is closed; throwing here gives a failure that says so instead
    /// of a null reference further on.
    /// </summary>
    private static RemoveAdsUI Panel(AdScene scene) => Removal(scene).Panel ?? throw new Xunit.Sdk.XunitException("the panel is not open");

    private static string TimeLeft(AdScene scene) => Panel(scene).removedAdsLeftTimeText!.text;

    /// <summary>The tier whose minutes are lit green, 0 when none is.</summary>
    private static int Lit(RemoveAdsUI panel)
    {
        // Pairs each label with its tier (index + 1) and keeps the tiers whose colour is Chosen.
        var lit = new[] { panel.removeAdsTimeAText, panel.removeAdsTimeBText, panel.removeAdsTimeCText }
            .Select((t, i) => (t!.color == RemoveAdsUI.Chosen, i + 1)).Where(x => x.Item1).Select(x => x.Item2).ToList();
        // Two or three lit labels also give 0, so a check for a tier proves at the same time that
        // the other two are not lit.
        return lit.Count == 1 ? lit[0] : 0;
    }

    /// <summary>Watches a video from the open panel to its end and closes the ad; the period is stamped then.</summary>
    private static void WatchFromPanel(AdScene scene)
    {
        scene.UntilRewardedReady();
        int completed = scene.Completed;
        // Kept from before the click, because the stamp is recognised only by the saved start time
        // having changed.
        string before = SavedKeys.RemoveAdsStartTime.Get();
        Assert.True(scene.Host.Click("watchBtn"));
        scene.RunUntil(() => scene.Completed > completed, 7, "the reward");
        // The stamp may come some frames after the reward, so this waits for it; going on at once
        // could read the old period.
        Assert.True(scene.Scene.RunUntilAnswered(() => SavedKeys.RemoveAdsStartTime.Get() != before));
        // Half a second after the reward the panel turns to the running period.
        scene.Run(0.6);
        Assert.True(scene.Host.Click(AdScreens.CloseButton));
        scene.Host.Step(2);
    }

    /// <summary>
    /// Saves a period as an earlier run would have left it. A negative minutesAgo puts the start
    /// ahead of the clock: -3 is three minutes in the future.
    /// </summary>
    private static void Store(int level, double minutesAgo, bool running)
    {
        SavedKeys.RemoveAdsLevel.Set(level);
        SavedKeys.RemoveAdsStartTime.Set(IsoDateTime.Format(Device.Clock.Now.AddMinutes(-minutesAgo)));
        SavedKeys.VideoRemovedAds.Set(running);
    }

    [Fact]
    public void The_first_opening_ever_clears_the_flag_stores_tier_1_and_offers_it()
    {
        using var scene = new AdScene();
        // Set on purpose, so that finding it false below proves that the first opening cleared it.
        SavedKeys.VideoRemovedAds.Set(true);
        Assert.False(SavedKeys.HasShowRemoveAdsUI.Exists());

        Removal(scene).StartShowRemoveAdsUI();
        scene.Host.Step();

        var panel = Panel(scene);
        Assert.Same(scene.Root.transform, panel.transform.parent);
        Assert.True(panel.removeAdsPanel!.activeSelf);
        Assert.False(panel.removedAdsPanel!.activeSelf);
        Assert.False(SavedKeys.VideoRemovedAds.Get());
        Assert.Equal(1, SavedKeys.RemoveAdsLevel.Get());
        Assert.True(SavedKeys.RemoveAdsLevel.Exists());
        Assert.Equal(1, Lit(panel));
        // The label texts are the tier lengths in minutes, on which the seconds in the other tests
        // rest: 300, 600 and 900.
        Assert.Equal(["5", "10", "15"], new[] { panel.removeAdsTimeAText, panel.removeAdsTimeBText, panel.removeAdsTimeCText }.Select(t => t!.text));
        Assert.Equal(RemoveAdsUI.Chosen, panel.pointA!.color);
        Assert.Equal(RemoveAdsUI.NotChosen, panel.pointB!.color);
        Assert.True(SavedKeys.HasShowRemoveAdsUI.Get());

        Assert.True(scene.Host.Click("closeBtn"));
        // The panel is gone only after a frame has run, so closing is checked after a step.
        scene.Host.Step();
        Assert.Null(Removal(scene).Panel);
        Assert.Null(scene.Find(RemoveAdsPanel.Name));
    }

    /// <summary>
    /// One case: what is saved before the opening and what must hold after it. Tier is the level in
    /// memory afterwards, and SecondsLeft is compared only when ShowsCountdown is true.
    /// </summary>
    public sealed record Opening(string Name, int StoredLevel, double MinutesAgo, bool Running, bool ShowsCountdown, int Tier, int SecondsLeft = 0)
    {
        /// <summary>
        /// Gives each theory case a readable name in the test results.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Tier 1 two minutes in leaves 300 - 120 = 180 s. An ended period moves the ladder up one
    /// tier, and from 3 back to 1; a day after the start it falls back to tier 1 whatever was
    /// stored. A start too far ahead ends the period but leaves the tier where it was: tier 2 lasts
    /// 10 minutes, so 11 ahead is too far.
    /// </summary>
    public static TheoryData<Opening> Openings => new()
    {
        new("tier 1 two minutes in", 1, 2, true, true, 1, 180),
        new("tier 1 six minutes in", 1, 6, true, false, 2),
        new("tier 2 nine minutes in", 2, 9, true, true, 2, 60),
        new("tier 3 ended", 3, 16, true, false, 1),
        new("tier 2 ended long ago", 2, 11, false, false, 3),
        new("a day after a tier 2 start", 2, 24 * 60, false, false, 1),
        new("a day after a running tier 3 start", 3, 24 * 60 + 1, true, false, 1),
        // A start ahead of the clock within the tier's length counts from now; further ahead it is no period.
        new("device clock moved back three minutes", 1, -3, true, true, 1, 300),
        new("a start a day ahead", 1, -24 * 60, true, false, 1),
        new("a tier 2 start eleven minutes ahead", 2, -11, true, false, 2),
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void Opening_the_panel_ends_the_period_moves_the_ladder_or_counts_down(Opening c)
    {
        using var scene = new AdScene();
        Store(c.StoredLevel, c.MinutesAgo, c.Running);

        Removal(scene).StartShowRemoveAdsUI();
        scene.Host.Step(2);

        var panel = Panel(scene);
        Assert.Equal(c.ShowsCountdown, panel.removedAdsPanel!.activeSelf);
        Assert.Equal(!c.ShowsCountdown, panel.removeAdsPanel!.activeSelf);
        Assert.Equal(c.ShowsCountdown, SavedKeys.VideoRemovedAds.Get());
        // curRemoveAdsLevel is the tier in memory; it may differ from the saved one until a video
        // has been watched.
        Assert.Equal(c.Tier, Removal(scene).curRemoveAdsLevel);
        // The tier reached by opening is stored by the next period, not now.
        Assert.Equal(c.StoredLevel, SavedKeys.RemoveAdsLevel.Get());
        if (c.ShowsCountdown) Assert.Equal(RemoveAdsUI.TimeLeftLabel() + RemoveAdsUI.CountdownText(c.SecondsLeft), TimeLeft(scene));
        else Assert.Equal(c.Tier, Lit(panel));
    }

    /// <summary>
    /// Minutes do not roll over into hours: 6000 s is 100 minutes and shows as 100:00, while 9 s is
    /// padded to 00:09.
    /// </summary>
    [Theory]
    [InlineData(601, "10:01")]
    [InlineData(600, "10:00")]
    [InlineData(599, "09:59")]
    [InlineData(60, "01:00")]
    [InlineData(9, "00:09")]
    [InlineData(6000, "100:00")]
    public void The_countdown_shows_minutes_and_seconds_with_at_least_two_digits(int seconds, string text)
    {
        Assert.Equal(text, RemoveAdsUI.CountdownText(seconds));
    }

    [Fact]
    public void The_countdown_ticks_once_a_second_and_at_zero_ends_the_period()
    {
        using var scene = new AdScene();
        // Tier 3 (15 minutes) started 299 s ago: 601 s left.
        Store(3, 299 / 60.0, true);
        Removal(scene).StartShowRemoveAdsUI();
        var panel = Panel(scene);
        scene.Host.Step();
        Assert.Equal(RemoveAdsUI.TimeLeftLabel() + "10:01", TimeLeft(scene));
        scene.Run(1);
        Assert.Equal(RemoveAdsUI.TimeLeftLabel() + "10:00", TimeLeft(scene));
        scene.Run(1);
        Assert.Equal(RemoveAdsUI.TimeLeftLabel() + "09:59", TimeLeft(scene));

        // 599 s are left here, so the jump leaves about 2. After 1.5 s more the period must still
        // run, and after another second it must be over.
        scene.Host.AdvanceClock(TimeSpan.FromSeconds(597));
        scene.Run(1.5);
        Assert.True(SavedKeys.VideoRemovedAds.Get());
        scene.Run(1);
        Assert.False(SavedKeys.VideoRemovedAds.Get());
        // The open panel stays on the countdown at zero; it does not go below 00:00.
        Assert.Equal(RemoveAdsUI.TimeLeftLabel() + "00:00", TimeLeft(scene));
        Assert.Equal("00:00", panel.removeAdsTimeLeftString);
    }

    [Fact]
    public void A_video_from_the_panel_starts_tier_1_then_after_it_tier_2_gives_ten_minutes()
    {
        using var scene = new AdScene();
        var removal = Removal(scene);
        removal.StartShowRemoveAdsUI();
        scene.Host.Step();

        WatchFromPanel(scene);
        Assert.True(SavedKeys.VideoRemovedAds.Get());
        Assert.Equal(1, SavedKeys.RemoveAdsLevel.Get());
        Assert.True(Panel(scene).removedAdsPanel!.activeSelf);
        Assert.False(Panel(scene).removeAdsPanel!.activeSelf);
        Assert.True(scene.Host.Click("okBtn"));
        scene.Host.Step();
        Assert.Null(removal.Panel);

        IsoDateTime.TryParse(SavedKeys.RemoveAdsStartTime.Get(), out var started);
        // Sets the clock to exactly two minutes after the saved start, however long the ad took,
        // so that the countdown can be compared with 03:00 to the second.
        scene.Host.AdvanceClock(started.AddMinutes(2) - removal.CorrectedNow);
        removal.StartShowRemoveAdsUI();
        scene.Host.Step(2);
        Assert.Equal(RemoveAdsUI.TimeLeftLabel() + "03:00", TimeLeft(scene));
        Assert.True(scene.Host.Click("okBtn"));

        // Two minutes had passed already; with four more the start is six minutes old, past tier
        // 1's five, so this opening offers tier 2.
        scene.Host.AdvanceClock(TimeSpan.FromMinutes(4));
        removal.StartShowRemoveAdsUI();
        scene.Host.Step();
        Assert.False(SavedKeys.VideoRemovedAds.Get());
        Assert.Equal(2, Lit(Panel(scene)));

        WatchFromPanel(scene);
        Assert.Equal(2, SavedKeys.RemoveAdsLevel.Get());
        // The full length of tier 2, 10 * 60. SecondsLeftNow has already lost the few seconds
        // played since the stamp, hence the range below.
        Assert.Equal(600, removal.removeAdsLeftTimeSeconds);
        Assert.InRange(removal.SecondsLeftNow(), 595, 600);
    }

    [Theory]
    [InlineData(GameData.AdPlacement.skip_level)]
    [InlineData(GameData.AdPlacement.get_gift)]
    [InlineData(GameData.AdPlacement.unlock)]
    public void A_video_for_anything_else_starts_no_period(GameData.AdPlacement placement)
    {
        using var scene = new AdScene();

        scene.WatchRewardedFor(placement);
        // Gives a stamp that should not come the time to show up before the keys are checked.
        scene.Run(2);

        Assert.False(SavedKeys.VideoRemovedAds.Get());
        Assert.False(SavedKeys.RemoveAdsStartTime.Exists());
        Assert.False(SavedKeys.RemoveAdsLevel.Exists());
    }

    /// <summary>
    /// Both servers are local, so web is on. The probe answers 204, and the other server's Date
    /// header supplies the time.
    /// </summary>
    [Fact]
    public void With_a_device_clock_set_wrong_and_the_network_time_available_the_period_is_measured_in_network_time()
    {
        using var probe = new LoopbackServer(204);
        // The network says 10:02; the device clock says 07:00.
        using var time = new LoopbackServer(_ => new LoopbackServer.Reply(204,
            Headers: new Dictionary<string, string> { ["Date"] = "Wed, 23 Dec 2026 10:02:00 GMT" }));
        using var scene = new AdScene(new Dictionary<string, string?>
        {
            [SdkSettings.ProbeUrlKey] = probe.Url,
            [SdkSettings.TimeSourceUrlKey] = time.Url,
        }, web: true, startUtc: new DateTime(2026, 12, 23, 7, 0, 0, DateTimeKind.Utc));
        var removal = Removal(scene);
        SavedKeys.RemoveAdsLevel.Set(1);
        // Two minutes before the network's time but three hours ahead of the device clock. Read by
        // the device clock it would be too far ahead for tier 1 and count as no period.
        var started = new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Local);
        SavedKeys.RemoveAdsStartTime.Set(IsoDateTime.Format(started));
        SavedKeys.VideoRemovedAds.Set(true);

        // The panel must not be opened before the network time is in, or the countdown could be
        // measured with the uncorrected clock.
        Assert.True(scene.Scene.RunUntilAnswered(() => removal.curNetDateTime != DateTime.MinValue));
        Assert.True(SavedKeys.FirstLogin.Get());
        // From 07:00 to 10:02 is 3 h 2 min, or 3.033 hours.
        Assert.InRange(SavedKeys.DateTimeOffset.Get().TotalHours, 3.03, 3.04);
        removal.StartShowRemoveAdsUI();
        scene.Host.Step(2);

        // Worked out from the same corrected clock that the panel uses: 300 - 120 = 180, less the
        // few seconds the test has run.
        int left = 300 - (int)Math.Round((removal.CorrectedNow - started).TotalSeconds);
        Assert.InRange(left, 175, 180);
        Assert.True(SavedKeys.VideoRemovedAds.Get());
        Assert.Equal(RemoveAdsUI.TimeLeftLabel() + RemoveAdsUI.CountdownText(left), TimeLeft(scene));
    }

    [Fact]
    public void While_a_period_runs_no_banner_or_interstitial_shows_and_when_it_ends_the_waiting_interstitial_is_requested()
    {
        using var scene = new AdScene();
        var ads = scene.Ads;
        scene.UntilRewardedReady();
        Removal(scene).StartShowRemoveAdsUI();
        WatchFromPanel(scene);
        Assert.True(scene.Host.Click("okBtn"));
        scene.Host.Step();
        Assert.False(ads.bannerNeedShow);

        // Asks for a banner both through the ads manager and from AdMob directly; neither way may
        // lead to a request while the period runs.
        ads.ShowBannerAd();
        scene.Admob.RequestBannerAd();
        // An interstitial marked as loaded and a date an hour back leave the running period as the
        // reason for the refusal.
        scene.Admob.hasInterstitialAdLoaded = true;
        ads.AdsDate1 = Device.Clock.Now.AddHours(-1);
        Assert.False(ads.CanShowInterstitialAd());
        scene.Run(91);
        // The wish for an interstitial is remembered while the request itself is held back, as the
        // zero counts below show.
        Assert.True(ads.interstitialAdNeedRequest);
        Assert.Equal(0, scene.Count(AdEvents.Banner, AdEvents.AdMob, AdEvents.Request));
        Assert.Equal(0, scene.Count(AdEvents.Interstitial, AdEvents.AdMob, AdEvents.Request));

        // Five minutes in, the period ends though the panel is closed.
        scene.Host.AdvanceClock(TimeSpan.FromMinutes(4));
        scene.Run(1.1);

        Assert.False(SavedKeys.VideoRemovedAds.Get());
        // The end of the period turns the remembered wish into exactly one request and clears it.
        Assert.False(ads.interstitialAdNeedRequest);
        Assert.Equal(1, scene.Count(AdEvents.Interstitial, AdEvents.AdMob, AdEvents.Request));
        ads.ShowBannerAd();
        scene.Host.Step();
        Assert.Equal(1, scene.Count(AdEvents.Banner, AdEvents.AdMob, AdEvents.Request));
    }

    [Fact]
    public void The_home_screen_opens_the_panel_by_itself_once_after_the_third_level_and_its_button_opens_it_any_time()
    {
        // Level 3 has not been passed yet, so the panel must stay shut until the button is
        // clicked.
        using (var early = new PlayingScene(level: 3, play: false, prefs: [new("UIShowLevelCount", "3")]))
        {
            early.Host.Step(3);
            Assert.Null(early.Host.World.Find(RemoveAdsPanel.Name));
            Assert.True(early.Host.Click("noAdsBtn"));
            early.Host.Step();
            Assert.NotNull(early.Host.World.Find(RemoveAdsPanel.Name));
            var title = early.Host.World.Find("RemoveAdsTitle")!.GetComponent<Text>()!;
            Assert.Equal(Flip.Game.Localization.LocalizationManager.GetTranslation("RemoveAds.Title"), title.text);
            // The literal texts hold for English only; in other languages just the match with the
            // translation table is checked.
            if (Flip.Game.Localization.LocalizationManager.CurrentLanguage == "English")
            {
                Assert.Equal("No Ads", title.text);
                Assert.Equal("Time left: ", RemoveAdsUI.TimeLeftLabel());
            }
        }
        using var data = new TempFolder();
        // The third level is passed and the panel has not been shown, so the home screen opens it
        // without a click.
        using (var passed = new PlayingScene(level: 4, play: false, prefs: [new("UIShowLevelCount", "4"), new("HasShowRemoveAdsUI", "false")]))
        {
            passed.Host.Step(3);
            Assert.NotNull(passed.Host.World.Find(RemoveAdsPanel.Name));
            Assert.True(passed.Host.Click("closeBtn"));
            passed.Host.Step();
            Assert.Null(passed.Host.World.Find(RemoveAdsPanel.Name));
            // Back home later in the run: it has been shown, so it stays shut.
            Assert.True(passed.Host.Click("playBtn"));
            passed.Host.Step();
            Assert.True(passed.Host.Click("backBtn"));
            // As many frames as the first opening was given, so a second one would be visible by
            // now.
            passed.Host.Step(3);
            Assert.Null(passed.Host.World.Find(RemoveAdsPanel.Name));
        }
    }

    [Fact]
    public void A_headless_dump_reports_the_flag_the_tier_and_the_seconds_left()
    {
        using var data = new TempFolder();
        var output = new StringWriter();
        var options = new StartupOptions(ContentFolder.Path, data.Path, Prefs: [new("RemoveAdsLevel", "2"), new("VideoRemovedAds", "true")]);
        using (var run = new Flip.Game.Headless.HeadlessRun(options, output))
        {
            // Written once the run exists, from the clock as it then stands; the tier and the flag
            // come from the prefs above.
            SavedKeys.RemoveAdsStartTime.Set(IsoDateTime.Format(Device.Clock.Now));
            // Tier 2 has 600 s: the first dump finds 600 - 120 = 480. With 481 more the period is
            // 601 s old, and the wait lets the check made once a second end it before the second
            // dump.
            run.RunScript("clock +120\ndump\nclock +481\nwait 1.1\ndump");
        }
        // The output holds one JSON object per line; only the dump events are kept.
        var dumps = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "dump").Select(e => e.GetProperty("removeAds")).ToList();
        Assert.Equal(2, dumps.Count);
        Assert.True(dumps[0].GetProperty("flag").GetBoolean());
        Assert.Equal(2, dumps[0].GetProperty("tier").GetInt32());
        Assert.Equal(480, dumps[0].GetProperty("secondsLeft").GetInt32());
        Assert.False(dumps[1].GetProperty("flag").GetBoolean());
        // Past the end the dump reports 0, not a negative number.
        Assert.Equal(0, dumps[1].GetProperty("secondsLeft").GetInt32());
    }

    /// <summary>
    /// Forward by 120 s, plus about 2 s played, leaves 178 s, or 02:58. Back by 60 s puts the start
    /// ahead of the clock but within tier 1's length, so the five minutes begin anew. Forward by
    /// 320 s passes the end.
    /// </summary>
    [Theory]
    [InlineData(120, "02:58", true)]
    [InlineData(-60, "05:00", true)]
    [InlineData(320, "00:00", false)]
    public void The_countdown_shown_follows_a_jump_of_the_device_clock(int jumpSeconds, string shown, bool running)
    {
        using var scene = new AdScene();
        Store(1, 0, true);
        Removal(scene).StartShowRemoveAdsUI();
        scene.Host.Step();
        Assert.Equal(RemoveAdsUI.TimeLeftLabel() + "05:00", TimeLeft(scene));
        scene.Run(1);
        scene.Host.AdvanceClock(TimeSpan.FromSeconds(jumpSeconds));
        // A little over a second, so that the countdown refreshes at least once after the jump.
        scene.Run(1.1);
        Assert.Equal(RemoveAdsUI.TimeLeftLabel() + shown, TimeLeft(scene));
        Assert.Equal(running, SavedKeys.VideoRemovedAds.Get());
    }

    [Fact]
    public void A_start_far_ahead_of_the_clock_ends_the_period_without_the_panel_and_one_near_counts_from_now()
    {
        using var scene = new AdScene();
        // Two days ahead, far beyond tier 2's ten minutes. No panel is opened in this test, so the
        // check made while frames run must end the period.
        Store(2, -2 * 24 * 60, true);
        scene.Run(1.1);
        Assert.False(SavedKeys.VideoRemovedAds.Get());
        scene.Run(3);

        Store(1, -2, true);
        scene.Run(1.1);
        Assert.True(SavedKeys.VideoRemovedAds.Get());
        Assert.True(IsoDateTime.TryParse(SavedKeys.RemoveAdsStartTime.Get(), out var started));
        // The saved start, two minutes ahead at first, has been rewritten to a time no later than
        // now.
        Assert.True(started <= Removal(scene).CorrectedNow);
        Assert.InRange(Removal(scene).SecondsLeftNow(), 297, 300);
        // Five minutes end the period only because the start was rewritten; with the old one about
        // two minutes would still be left.
        scene.Host.AdvanceClock(TimeSpan.FromMinutes(5));
        scene.Run(1.1);
        Assert.False(SavedKeys.VideoRemovedAds.Get());
    }

    [Fact]
    public void A_period_whose_network_time_is_still_on_its_way_is_kept_by_a_panel_opened_meanwhile_and_corrected_when_it_comes()
    {
        using var probe = new LoopbackServer(204);
        var device = new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);
        // Holds back the second answer. Declared before the server, it is disposed after it, so a
        // handler still waiting does not lose it.
        using var gate = new ManualResetEventSlim(false);
        int asked = 0;
        // The first answer agrees with the device; the next waits, then says the device is an hour behind.
        using var time = new LoopbackServer(_ =>
        {
            // Handlers run outside the test's thread, hence the interlocked count here and the
            // volatile reads below.
            bool first = Interlocked.Increment(ref asked) == 1;
            // The limit lets the handler finish even if the test fails before it opens the gate.
            // It is shorter than the client's timeout of 30, so the client does not give up first.
            if (!first) gate.Wait(TimeSpan.FromSeconds(20));
            var date = first ? device : device.AddHours(1);
            return new LoopbackServer.Reply(204, Headers: new Dictionary<string, string> { ["Date"] = date.ToString("R", CultureInfo.InvariantCulture) });
        });
        using var scene = new AdScene(new Dictionary<string, string?>
        {
            [SdkSettings.ProbeUrlKey] = probe.Url,
            [SdkSettings.TimeSourceUrlKey] = time.Url,
            [NetworkTime.TimeoutKey] = "30",
        }, web: true, startUtc: device);
        var removal = Removal(scene);
        // The first answer must have been taken in before the video; otherwise the held-back
        // request would not be the one for this period.
        Assert.True(scene.Scene.RunUntilAnswered(() => SavedKeys.FirstLogin.Exists()));
        removal.StartShowRemoveAdsUI();
        scene.UntilRewardedReady();
        int completed = scene.Completed;
        Assert.True(scene.Host.Click("watchBtn"));
        scene.RunUntil(() => scene.Completed > completed, 7, "the reward");
        scene.Run(0.6);
        Assert.True(scene.Host.Click(AdScreens.CloseButton));
        scene.Host.Step(2);

        // The time request has not been answered: the period is stamped all the same and a new panel finds it.
        Assert.True(Volatile.Read(ref asked) >= 2 || scene.Scene.RunUntilAnswered(() => Volatile.Read(ref asked) >= 2));
        removal.StartShowRemoveAdsUI();
        scene.Host.Step(2);
        Assert.True(SavedKeys.VideoRemovedAds.Get());
        Assert.True(Panel(scene).removedAdsPanel!.activeSelf);
        Assert.InRange(removal.SecondsLeftNow(), 290, 300);

        var stamped = SavedKeys.RemoveAdsStartTime.Get();
        gate.Set();
        // The late answer shows itself by rewriting the saved start.
        Assert.True(scene.Scene.RunUntilAnswered(() => SavedKeys.RemoveAdsStartTime.Get() != stamped));
        // An hour later by the network, and the period still has its minutes.
        Assert.True(IsoDateTime.TryParse(SavedKeys.RemoveAdsStartTime.Get(), out var corrected));
        Assert.True(IsoDateTime.TryParse(stamped, out var first));
        // The answer carries a fixed date, one hour after the scene's start, while some seconds
        // have been played since, so the shift can fall a little short of 60 minutes.
        Assert.InRange((corrected - first).TotalMinutes, 59, 60.5);
        Assert.True(SavedKeys.VideoRemovedAds.Get());
        // Start and clock have moved together. Had only the clock moved, the hour would have used
        // up tier 1's 300 s.
        Assert.InRange(removal.SecondsLeftNow(), 280, 300);
    }
}
