/*
 * Checks the embedded analytics: what is recorded, how sessions are counted, how waiting events
 * are sent and what the report derives from them. Game events go into two tables,
 * analytics_history, which keeps them, and analytics_events, which holds those still to be sent.
 * With an endpoint configured, batches are posted to a LoopbackServer and rows leave the waiting
 * table after a 2xx answer. Recorded reads the tables, Sending supplies the endpoint settings,
 * Until waits for the sender, and Taken reads the events out of the accepted requests. Tests that
 * span two starts dispose the first scene before opening the next on the same data folder.
 */
using System.Text.Json;
using Flip.Engine;
using Flip.Game.Platform;
using Flip.Game.Scenes;
using Flip.Game.Sdk;
using Flip.Game.State;
using Flip.Game.Tests.Advertising;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Sdk;

/// <summary>
/// FirebasePlatform.Analytics, GameData and MyEvents are reached statically, so two scenes must not
/// run at once. Sharing the collection makes xUnit run these classes in turn.
/// </summary>
[Collection(StorageCollection.Name)]
public sealed class AnalyticsTests
{
    /// <summary>The events recorded in the database, as "name p1=v1,p2=v2".</summary>
    private static List<string> Recorded(string databasePath, string table = "analytics_history") =>
        RawDatabase.Rows(databasePath, $"SELECT name, params FROM {table} ORDER BY id").Select(r =>
        {
            using var doc = JsonDocument.Parse((string)r[1]!);
            // The event id differs for each event, so it is left out to allow comparison with
            // fixed text. GetString throws on a value that is not a JSON string or null, so the
            // parameters have to be stored as text.
            return r[0] + " " + string.Join(",", doc.RootElement.EnumerateObject()
                .Where(p => p.Name != EmbeddedAnalytics.EventIdParameter).Select(p => p.Name + "=" + p.Value.GetString()));
        }).ToList();

    [Theory]
    [InlineData(GameData.AdPlacement.skip_level)]
    [InlineData(GameData.AdPlacement.get_gift)]
    [InlineData(GameData.AdPlacement.home_remove_ads)]
    public void An_AdMob_video_is_recorded_as_an_impression_and_a_reward_for_its_placement(GameData.AdPlacement placement)
    {
        using var scene = new AdScene();

        scene.WatchRewardedFor(placement);

        var events = Recorded(scene.Scene.Storage!.DatabasePath!);
        Assert.Contains("my_ad_impression my_ad_is_reward=True,my_ad_source=admob", events);
        Assert.Contains($"my_ad_reward my_ad_source=admob,my_ad_placement={placement}", events);
        // Nothing has been sent, so the waiting table must still hold the same rows in the same
        // order as the history.
        Assert.Equal(events, Recorded(scene.Scene.Storage!.DatabasePath!, "analytics_events"));
    }

    [Fact]
    public void An_interstitial_impression_says_False_and_a_video_closed_early_records_no_reward()
    {
        using var scene = new AdScene();
        scene.UntilRewardedReady();
        scene.Ads.ShowRewardAd();
        scene.Host.Step(2);
        // Closing the video here, before it has run to its end, is what must keep the reward event
        // from being recorded.
        Assert.True(scene.Host.Click(AdScreens.CloseButton));
        scene.Host.Step(2);
        scene.UntilInterstitialReady();
        scene.Ads.AdsDate1 = Device.Clock.Now.AddMinutes(-5);
        scene.Ads.ShowInterstitialAd();
        scene.Host.Step(2);

        var events = Recorded(scene.Scene.Storage!.DatabasePath!);
        Assert.Contains("my_ad_impression my_ad_is_reward=False,my_ad_source=admob", events);
        Assert.DoesNotContain(events, e => e.StartsWith("my_ad_reward", StringComparison.Ordinal));
    }

    [Fact]
    public void Set_up_records_the_app_sets_the_sign_up_method_and_every_start_is_a_new_session()
    {
        // Declared before the scenes so that it is disposed after them; the second start needs the
        // database that the first one left behind.
        using var data = new TempFolder();
        string client;
        using (var first = new SdkScene(storage: true, dataPath: data.Path))
        {
            first.Host.Step(3);
            client = FirebasePlatform.Analytics.ClientId;
            Assert.Equal(1, FirebasePlatform.Analytics.Session);
            Assert.Contains($"my_app my_app_identifier={Device.Package.Identifier}", Recorded(first.Storage!.DatabasePath!));
        }
        using var next = new SdkScene(storage: true, dataPath: data.Path);
        var analytics = FirebasePlatform.Analytics;
        // The client id is read back from the stored data, so a restart keeps the same client
        // while the session number rises from 1 to 2.
        Assert.Equal(client, analytics.ClientId);
        Assert.Equal(2, analytics.Session);
        next.Host.Focus(false);
        // These two absences mark the limit: 29 minutes away continues session 2, while exactly 30
        // minutes already starts session 3.
        next.Host.AdvanceClock(TimeSpan.FromMinutes(29));
        next.Host.Focus(true);
        Assert.Equal(2, analytics.Session);
        next.Host.Focus(false);
        next.Host.AdvanceClock(TimeSpan.FromMinutes(30));
        next.Host.Focus(true);
        Assert.Equal(3, analytics.Session);
        Assert.Equal("Google", RawDatabase.Rows(next.Storage!.DatabasePath!,
            "SELECT value FROM service_state WHERE name = 'analytics.user.sign_up_method'").Single()[0]);
    }

    /// <summary>
    /// The short retry values let several failed sends and their repeats fit well within the ten
    /// seconds of Until. A batch size of 4 forces the six or ten events of a test into more than
    /// one request.
    /// </summary>
    private static Dictionary<string, string?> Sending(LoopbackServer server) => new()
    {
        [SdkSettings.AnalyticsEndpointKey] = server.At("/collect"),
        [SdkSettings.AnalyticsRetryKey] = "0.05",
        [SdkSettings.AnalyticsMaxRetryKey] = "0.2",
        [SdkSettings.AnalyticsBatchSizeKey] = "4",
    };

    /// <summary>
    /// Polls in real time, since the sender works on its own while the test steps no frames. After
    /// ten seconds it fails the test and names what was awaited, so a stuck sender cannot hang the
    /// run.
    /// </summary>
    private static void Until(Func<bool> condition, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10)) throw new Xunit.Sdk.XunitException("not within 10 s: " + what);
            Thread.Sleep(5);
        }
    }

    /// <summary>Every event the server took, as "name level" from the measurement-protocol bodies it answered 2xx.</summary>
    private static List<string> Taken(IEnumerable<(LoopbackServer.Request Request, int Status)> answered, string? clientId = null) =>
        answered.Where(a => a.Status / 100 == 2).SelectMany(a =>
        {
            using var doc = JsonDocument.Parse(a.Request.Body);
            var root = doc.RootElement;
            if (clientId != null)
            {
                Assert.Equal(clientId, root.GetProperty("client_id").GetString());
                Assert.Equal("Google", root.GetProperty("user_properties").GetProperty("sign_up_method").GetProperty("value").GetString());
            }
            // The inner ToList is needed because doc is disposed when this lambda returns; a lazy
            // query would read the elements after that and throw.
            return root.GetProperty("events").EnumerateArray().Select(e =>
            {
                Assert.True(e.GetProperty("timestamp_micros").GetInt64() > 0);
                Assert.True(e.GetProperty("params").GetProperty("session_id").GetInt64() >= 1);
                // Events without a level, such as my_app, give an empty level, so callers filter
                // by the event name.
                string level = e.GetProperty("params").TryGetProperty("my_level_name", out var l) ? l.GetString()! : "";
                return e.GetProperty("name").GetString() + " " + level;
            }).ToList();
        }).ToList();

    [Fact]
    public void Events_are_sent_in_batches_and_leave_the_table_only_after_a_2xx_and_a_500_loses_none_and_sends_none_twice()
    {
        var answered = new System.Collections.Concurrent.ConcurrentQueue<(LoopbackServer.Request, int)>();
        int posts = 0;
        using var server = new LoopbackServer(r =>
        {
            // Every second answer is an error.
            int status = Interlocked.Increment(ref posts) % 2 == 1 ? 500 : 204;
            // Queued before the reply goes out, so once the game has removed its last event the
            // queue already holds the request that carried it.
            answered.Enqueue((r, status));
            return new LoopbackServer.Reply(status);
        });
        using var scene = new SdkScene(Sending(server), storage: true);
        scene.Host.Step(3);
        for (int level = 1; level <= 10; level++) MyEvents.LogLevelStartEvent(level.ToString());

        Until(() => FirebasePlatform.Analytics.WaitingCount == 0, "every event sent");

        var sent = Taken(answered.ToArray(), FirebasePlatform.Analytics.ClientId).Where(e => e.StartsWith("level_start", StringComparison.Ordinal)).ToList();
        // Comparing the whole sequence covers three things at once: a lost event would leave a
        // gap, one accepted twice would repeat, and a batch out of turn would break the order.
        Assert.Equal(Enumerable.Range(1, 10).Select(l => $"level_start {l}"), sent);
        Assert.All(answered, a => Assert.Equal(("POST", "/collect"), (a.Item1.Method, a.Item1.Path)));
        Assert.All(answered, a => Assert.InRange(JsonDocument.Parse(a.Item1.Body).RootElement.GetProperty("events").GetArrayLength(), 1, 4));
        Assert.Contains(answered, a => a.Item2 == 500);
        // The history keeps sent events: ten level starts and the my_app event from set-up make
        // 11. COUNT arrives as a long, and a result of another type becomes -1 and fails.
        Assert.Equal(11, RawDatabase.Rows(scene.Storage!.DatabasePath!, "SELECT COUNT(*) FROM analytics_history").Single()[0] is long n ? (int)n : -1);
    }

    [Fact]
    public void Events_kept_while_the_endpoint_is_down_are_sent_once_each_by_the_next_start()
    {
        using var data = new TempFolder();
        var answered = new System.Collections.Concurrent.ConcurrentQueue<(LoopbackServer.Request, int)>();
        bool up = false;
        using var server = new LoopbackServer(r =>
        {
            // The handler may run on another thread than the test, so the flag is read and written
            // through Volatile to make the change visible.
            int status = Volatile.Read(ref up) ? 200 : 503;
            answered.Enqueue((r, status));
            return new LoopbackServer.Reply(status);
        });
        using (var down = new SdkScene(Sending(server), dataPath: data.Path))
        {
            down.Host.Step(3);
            for (int level = 1; level <= 6; level++) MyEvents.LogLevelStartEvent(level.ToString());
            // Waiting for three refusals shows that the sender has really tried and retried before
            // the count is checked.
            Until(() => answered.Count >= 3, "a few failed sends");
            // The my_app event and six level starts are all still there, as a 503 removes nothing.
            Assert.Equal(7, FirebasePlatform.Analytics.WaitingCount);
        }
        // Switched after the first scene is disposed, so the deliveries that follow can come only
        // from the second start.
        Volatile.Write(ref up, true);
        using var next = new SdkScene(Sending(server), dataPath: data.Path);

        Until(() => FirebasePlatform.Analytics.WaitingCount == 0, "the waiting events sent");

        var sent = Taken(answered.ToArray()).Where(e => e.StartsWith("level_start", StringComparison.Ordinal)).ToList();
        Assert.Equal(Enumerable.Range(1, 6).Select(l => $"level_start {l}"), sent);
    }

    [Fact]
    public void The_report_counts_events_level_starts_with_their_drop_off_impressions_rewards_and_what_waits()
    {
        using var scene = new SdkScene(storage: true);
        var analytics = FirebasePlatform.Analytics;
        // Session 1 plays levels 1, 2, 2, 3; after a long absence session 2 plays 3 and 4.
        foreach (var level in new[] { "1", "2", "2", "3" }) MyEvents.LogLevelStartEvent(level);
        scene.Host.Focus(false);
        // One hour is beyond the 30-minute limit, so the return to focus starts session 2.
        scene.Host.AdvanceClock(TimeSpan.FromHours(1));
        scene.Host.Focus(true);
        foreach (var level in new[] { "3", "4" }) MyEvents.LogLevelStartEvent(level);
        MyEvents.LogAdImpressionEvent(true, MyEvents.AdSource.unity);
        MyEvents.LogAdImpressionEvent(false, MyEvents.AdSource.admob);
        MyEvents.LogAdImpressionEvent(false, MyEvents.AdSource.admob);
        // The reward event takes its placement from this static field and not from an argument, so
        // it has to be set before the call.
        GameData.RwdPlacement = GameData.AdPlacement.skip_level;
        MyEvents.LogRewardVideoCompleteEvent(MyEvents.AdSource.unity);

        var report = AnalyticsReport.ReadFile(scene.Storage!.DatabasePath!, out _)!;

        // No endpoint is configured, so whatever was recorded is still waiting.
        Assert.Equal(report.Recorded, report.Waiting);
        Assert.Equal(6, report.Events.Single(e => e.Name == "level_start").Value);
        // Each row holds the level, its starts, the sessions that started it and the share of
        // those that went no further. Level 3 was started in both sessions; session 1 ended there
        // and session 2 went on to level 4, which gives 1 / 2 = 0.5. Level 4 is the last one
        // reached, so its share is 1.
        Assert.Equal(
            [new(1, 1, 1, 0), new(2, 2, 1, 0), new(3, 2, 2, 0.5), new(4, 1, 1, 1)],
            report.Levels);
        Assert.Equal([new("admob", "interstitial", 2), new("unity", "rewarded", 1)], report.Impressions);
        Assert.Equal([new AnalyticsReport.Count("skip_level", 1)], report.Rewards);
        var json = new StringWriter();
        report.WriteJson(json);
        // Index 2 is level 3, the one row with a fraction, so it also shows that the JSON keeps
        // the value as a number.
        Assert.Equal(0.5, JsonDocument.Parse(json.ToString()).RootElement.GetProperty("levels")[2].GetProperty("dropOff").GetDouble());
    }

    [Fact]
    public void Each_event_carries_an_id_of_its_own_and_a_batch_sent_again_carries_the_same_ids()
    {
        var bodies = new System.Collections.Concurrent.ConcurrentQueue<(string Body, int Status)>();
        int posts = 0;
        using var server = new LoopbackServer(r =>
        {
            // The first answer is lost for the game (an error), as when a kill falls between answer and removal.
            int status = Interlocked.Increment(ref posts) == 1 ? 500 : 204;
            bodies.Enqueue((r.Body, status));
            return new LoopbackServer.Reply(status);
        });
        using var scene = new SdkScene(Sending(server), storage: true);
        for (int level = 1; level <= 6; level++) MyEvents.LogLevelStartEvent(level.ToString());

        Until(() => FirebasePlatform.Analytics.WaitingCount == 0, "every event sent");

        static List<string> Ids(string body) => JsonDocument.Parse(body).RootElement.GetProperty("events").EnumerateArray()
            .Select(e => e.GetProperty("params").GetProperty(EmbeddedAnalytics.EventIdParameter).GetString()!).ToList();
        var all = bodies.ToArray();
        var failed = Ids(all[0].Body);
        Assert.Equal(500, all[0].Status);
        // The repeated request may have room for events recorded since the failure, so only its
        // first ids are compared. They match because an id stays with its event and is not made
        // anew for each send.
        Assert.Equal(failed, Ids(all[1].Body).Take(failed.Count));
        var taken = all.Where(b => b.Status == 204).SelectMany(b => Ids(b.Body)).ToList();
        // An id occurring twice among accepted requests would mean an event sent twice or an id
        // given to two events.
        Assert.Equal(taken.Count, taken.Distinct().Count());
        Assert.All(taken, id => Assert.Matches("^[0-9a-f]{32}$", id));
    }

    [Fact]
    public void A_waiting_row_whose_parameters_are_not_an_object_is_set_aside_with_one_line_and_the_rest_are_sent()
    {
        using var data = new TempFolder();
        string db;
        using (var first = new SdkScene(dataPath: data.Path))
        {
            MyEvents.LogLevelStartEvent("1");
            db = first.Storage!.DatabasePath!;
        }
        // The first text is not JSON at all, while the other two are valid JSON but an array and a
        // string. Each damaged row is followed by a good one, so a sender that stopped at the
        // damage would leave readable events behind.
        foreach (string bad in new[] { "{not json", "[1,2]", "\"text\"" })
        {
            RawDatabase.Execute(db, "INSERT INTO analytics_events (name, params, time_us, session) VALUES ('damaged', $p, 1, 1)", ("$p", bad));
            RawDatabase.Execute(db, "INSERT INTO analytics_events (name, params, time_us, session) VALUES ('level_start', '{\"my_level_name\":\"x\"}', 1, 1)");
        }
        var answered = new System.Collections.Concurrent.ConcurrentQueue<(LoopbackServer.Request, int)>();
        using var server = new LoopbackServer(r =>
        {
            answered.Enqueue((r, 200));
            return new LoopbackServer.Reply(200);
        });
        // Capturing starts before the scene does, as the damaged rows may be met as soon as
        // sending begins.
        using var log = new LogCapture();
        using var next = new SdkScene(Sending(server), dataPath: data.Path);
        MyEvents.LogLevelStartEvent("2");

        // Damaged rows must not hold this count above zero, or the wait would run out.
        Until(() => FirebasePlatform.Analytics.WaitingCount == 0, "every readable event sent");

        var sent = Taken(answered.ToArray()).Where(e => e.StartsWith("level_start", StringComparison.Ordinal)).ToList();
        // The order follows the row ids: the event from the first start, the three inserted good
        // rows, then the one logged by this start.
        Assert.Equal(["level_start 1", "level_start x", "level_start x", "level_start x", "level_start 2"], sent);
        Assert.DoesNotContain(answered, a => a.Item1.Body.Contains("damaged", StringComparison.Ordinal));
        Assert.Equal(3, log.Containing("(damaged) has parameters that are not a JSON object").Count);
    }
}
