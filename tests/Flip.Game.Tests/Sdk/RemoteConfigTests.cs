/*
 * Follows remote config from the fetch through the copy into the ads fields to the key listing,
 * and tests the template parser directly. A typical test starts a scene against a loopback server,
 * puts activated values in place before stepping it, and waits with UntilLogged for a line that
 * marks the stage reached. The order of log lines then proves the order of steps. A fetched
 * template takes effect at the following start, so tests of its values run two scenes over one
 * data folder. Device, FirebasePlatform and MyEvents are static, which is why the class belongs to
 * the storage collection.
 */
using System.Text.Json;
using Flip.Engine;
using Flip.Game.Platform;
using Flip.Game.Sdk;
using Flip.Game.State;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Sdk;

[Collection(StorageCollection.Name)]
public sealed class RemoteConfigTests
{
    /// <summary>
    /// Builds the smallest template the parser accepts, for example
    /// {"parameters":{"adsRate":{"defaultValue":{"value":"200"}}}}. Without arguments the
    /// parameters object is empty, so the fetch succeeds and changes nothing. A key given twice
    /// throws in ToDictionary.
    /// </summary>
    private static string Template(params (string Key, string Value)[] values) =>
        JsonSerializer.Serialize(new
        {
            parameters = values.ToDictionary(v => v.Key, v => new { defaultValue = new { value = v.Value } }),
        });

    /// <summary>
    /// Paths other than "/config" get a plain 200, so the icon and video lists can be downloaded
    /// from the same server.
    /// </summary>
    private static LoopbackServer Serving(string template) =>
        new(r => r.Path == "/config" ? new LoopbackServer.Reply(200, template) : new LoopbackServer.Reply(200, "list"));

    /// <summary>
    /// Entries in more are applied last and win over the address set here. Passing the same
    /// dataPath to two scenes lets the second one find what the first one saved.
    /// </summary>
    private static SdkScene Start(LoopbackServer? server, string? dataPath = null, IDictionary<string, string?>? more = null)
    {
        var settings = new Dictionary<string, string?> { [SdkSettings.RemoteConfigUrlKey] = server?.At("/config") ?? "" };
        foreach (var (k, v) in more ?? new Dictionary<string, string?>()) settings[k] = v;
        return new SdkScene(settings, storage: true, web: true, dataPath: dataPath);
    }

    /// <summary>
    /// Steps the scene until the line turns up, so whatever the test sets between Start and this
    /// call is in place for the stages that follow. On a timeout the exception names the missing
    /// line, which a bare Assert.True would not.
    /// </summary>
    private static void UntilLogged(SdkScene scene, LogCapture log, string line, double seconds = 10)
    {
        if (!scene.RunUntilAnswered(() => log.Containing(line).Count > 0, seconds))
            throw new Xunit.Sdk.XunitException($"\"{line}\" was not logged within {seconds} s");
    }

    /// <summary>
    /// Gives the first line that begins with the text, or -1 if there is none. An index equals the
    /// number of lines logged before it, so it can be compared with the counts the recorders below
    /// take.
    /// </summary>
    private static int IndexOf(LogCapture log, string start) => log.Lines.ToList().FindIndex(l => l.StartsWith(start, StringComparison.Ordinal));

    [Fact]
    public void The_first_successful_fetch_copies_the_built_in_defaults_not_the_construction_values_and_logs_each_step()
    {
        using var server = Serving(Template());
        using var log = new LogCapture();
        using var scene = Start(server);
        var ads = scene.Vorel.ads;
        // The field has three possible sources, told apart by value: 300 from construction, 240
        // from the built-in defaults, or a fetched number. Going from 300 to 240 shows that the
        // copy ran and used the defaults.
        Assert.Equal(300, ads.adsRateMax);

        UntilLogged(scene, log, "Remote data loaded and ready (last fetch time ");

        Assert.Equal(240, ads.adsRateMax);
        string[] steps =
        [
            "Initializing Firebase", "Initializing Firebase RemoteConfig", "RemoteConfig configured and ready!", "Fetching data...",
            "Fetch completed successfully!", "===>show icon Ad = False", "Current Keys:", "    adsRate = 120", "    fka = false",
            "Remote data loaded and ready (last fetch time ",
        ];
        var at = steps.Select(s => IndexOf(log, s)).ToList();
        // A missing line has index -1 and could still pass the sorting check below, so presence is
        // checked first.
        Assert.All(at, i => Assert.True(i >= 0));
        Assert.Equal(at.Order(), at);
        // The key listing is recognised by its four-space indent and " = "; it must hold 15 keys,
        // so adding or removing a key changes this number.
        Assert.Equal(15, log.Lines.Count(l => l.StartsWith("    ", StringComparison.Ordinal) && l.Contains(" = ")));
        Assert.Equal(1, server.Received.Count(r => r.Method == "GET" && r.Path == "/config"));
    }

    [Fact]
    public void A_fetched_template_changes_the_pacing_at_the_next_start()
    {
        // The folder is declared outside both scenes and so outlives them; it carries the
        // activated template from the first run to the second.
        using var data = new TempFolder();
        using var server = Serving(Template(("adsRate", "200"), ("completeRwdAdValue", "30"), ("noAdsTimeA", "7")));
        using (var log = new LogCapture())
        using (var first = Start(server, data.Path))
        {
            UntilLogged(first, log, "Remote data loaded and ready");
            // The copy ran before the activation finished: this run keeps the built-in values.
            Assert.Equal(120, first.Vorel.ads.adsRateStart);
            Assert.Equal(120, first.Vorel.ads.AdsRate());
        }
        using (var log = new LogCapture())
        using (var next = Start(server, data.Path))
        {
            var ads = next.Vorel.ads;
            // Read before the scene is stepped any further: the 200 comes from what the first run
            // stored, not from this run's own fetch.
            Assert.Equal("200", FirebasePlatform.RemoteConfig.GetValue("adsRate").StringValue);
            UntilLogged(next, log, "Current Keys:");
            Assert.Equal(200, ads.adsRateStart);
            Assert.Equal(200, ads.AdsRate());
            Assert.Equal(30, ads.completeRwdAdValue);
            Assert.Equal(7, ads.noAdsTimeA);
            Assert.Single(log.Containing("    adsRate = 200"));
        }
    }

    [Fact]
    public void With_both_promotion_switches_on_the_icon_list_downloads_before_the_video_list_and_both_before_the_switch_is_logged()
    {
        using var server = Serving(Template());
        using var log = new LogCapture();
        using var scene = Start(server);
        // Wraps the client the scene has just installed, so it must come after Start and before
        // the scene is stepped to the list downloads. Requests still reach the server.
        var asked = new RecordingWebClient(Device.Web, log);
        Device.Web = asked;
        var rc = FirebasePlatform.RemoteConfig;
        rc.SetActivatedValue("showIconAd", "true");
        rc.SetActivatedValue("showVideoAd", "true");
        rc.SetActivatedValue("iconAdConfigURL", server.At("/icons.txt"));
        rc.SetActivatedValue("videoAdConfigURL", server.At("/videos.txt"));

        // This line is logged after the switch line, so once it is there both downloads and the
        // switch can be compared.
        UntilLogged(scene, log, "Current Keys:");

        int icon = asked.LinesBefore(server.At("/icons.txt"));
        int video = asked.LinesBefore(server.At("/videos.txt"));
        int shown = IndexOf(log, "===>show icon Ad = True");
        // Two requests may have the same number of log lines before them, so the counts alone
        // cannot rank them and Order settles which came first. A request made with 12 lines logged
        // precedes the switch line if that line has index 12 or more. The check for icon >= 0
        // rules out an icon list that was not asked for.
        Assert.True(icon >= 0 && icon <= video && asked.Order(server.At("/icons.txt")) < asked.Order(server.At("/videos.txt")) && video <= shown,
            $"icon {icon}, video {video}, switch {shown}");
        var myAds = scene.Vorel.myAds;
        Assert.True(myAds.showIconAd && myAds.showVideoAd);
        Assert.Equal(server.At("/videos.txt"), myAds.videoAdConfigURL);
    }

    /// <summary>Passes every request on and notes, for each address, its turn and how many log lines came before it.</summary>
    private sealed class RecordingWebClient(IWebClient inner, LogCapture log) : IWebClient
    {
        /// <summary>
        /// One entry for each call, in call order, holding the log's length at that moment.
        /// </summary>
        private readonly List<(string Url, int Lines)> _asked = new();

        public WebRequest Get(string url, TimeSpan timeout)
        {
            _asked.Add((url, log.Lines.Count));
            return inner.Get(url, timeout);
        }

        /// <summary>
        /// Both overloads take notes, so a request is seen whether or not the caller sets a size
        /// limit.
        /// </summary>
        public WebRequest Get(string url, TimeSpan timeout, long maxBytes)
        {
            _asked.Add((url, log.Lines.Count));
            return inner.Get(url, timeout, maxBytes);
        }

        public int Order(string url) => _asked.FindIndex(a => a.Url == url);

        /// <summary>
        /// The -1 for an address not asked for keeps it apart from 0, a request made before
        /// anything was logged.
        /// </summary>
        public int LinesBefore(string url) => _asked.Where(a => a.Url == url).Select(a => a.Lines).DefaultIfEmpty(-1).First();
    }

    /// <summary>
    /// Stands in for the quit service so that a quit request is noted and the test goes on.
    /// LinesBeforeQuit stays -1 until then; a repeated request would overwrite it with the later
    /// count.
    /// </summary>
    private sealed class LoggedQuit(LogCapture log) : IQuitService
    {
        public int LinesBeforeQuit { get; private set; } = -1;
        public bool QuitRequested { get; private set; }

        public void Quit()
        {
            QuitRequested = true;
            LinesBeforeQuit = log.Lines.Count;
        }
    }

    [Fact]
    public void With_fka_on_the_quit_is_asked_for_after_the_copy_and_before_the_key_listing()
    {
        using var server = Serving(Template());
        using var log = new LogCapture();
        using var scene = Start(server);
        var quit = new LoggedQuit(log);
        Device.Quit = quit;
        FirebasePlatform.RemoteConfig.SetActivatedValue("fka", "true");

        UntilLogged(scene, log, "Current Keys:");

        Assert.True(quit.QuitRequested);
        // If 20 lines were logged at the quit, they have indexes 0 to 19: the switch line, logged
        // at the end of the copy, must be among them, and the key listing must start at 20 or
        // later.
        Assert.True(IndexOf(log, "===>show icon Ad = ") < quit.LinesBeforeQuit);
        Assert.True(IndexOf(log, "Current Keys:") >= quit.LinesBeforeQuit);
        Assert.True(RemoteConfig.GetBool("fka"));
    }

    /// <summary>
    /// Retry-After is 120 seconds, and the range of 118 to 121 leaves room for the time that passes
    /// between the answer and the check.
    /// </summary>
    [Fact]
    public void A_server_that_answers_429_throttles_the_fetch_until_its_wait_is_over_and_no_field_changes()
    {
        using var server = new LoopbackServer(_ => new LoopbackServer.Reply(429, Headers: new Dictionary<string, string> { ["Retry-After"] = "120" }));
        using var log = new LogCapture();
        using var scene = Start(server);
        var ads = scene.Vorel.ads;
        // A marker: had the copy run in spite of the throttling, adsRateMax would have become 500
        // instead of keeping its construction value 300.
        FirebasePlatform.RemoteConfig.SetActivatedValue("adsRateMax", "500");

        UntilLogged(scene, log, "Fetch throttled until ");
        var end = FirebasePlatform.RemoteConfig.Info.ThrottledEndTime;
        Assert.InRange((end - Device.Clock.Now).TotalSeconds, 118, 121);
        Assert.Single(log.Containing("Fetch throttled until " + IsoDateTime.Format(end)));
        Assert.Single(log.Containing("Fetch encountered an error."));
        Assert.Equal(300, ads.adsRateMax);
        Assert.Empty(log.Containing("===>show icon Ad"));

        // Asking again before the end makes no request.
        scene.Vorel.ads.myFirebase.FetchDataAsync();
        scene.Host.Step(3);
        // The second call logs the same end time again, so the wait is not prolonged by asking,
        // and the server's count stays at one.
        Assert.Equal(2, log.Containing("Fetch throttled until " + IsoDateTime.Format(end)).Count);
        Assert.Equal(1, server.Requests);
    }

    /// <summary>
    /// The first scene fetches without an interval and its fetch time is kept in the data folder.
    /// The second has an interval of 3600 seconds, so it must wait until that time plus one hour
    /// and sends no request.
    /// </summary>
    [Fact]
    public void A_minimum_fetch_interval_throttles_the_next_start_until_the_interval_has_passed()
    {
        using var data = new TempFolder();
        using var server = Serving(Template());
        DateTime fetched;
        using (var log = new LogCapture())
        using (var first = Start(server, data.Path))
        {
            UntilLogged(first, log, "Current Keys:");
            fetched = FirebasePlatform.RemoteConfig.Info.FetchTime;
        }
        using (var log = new LogCapture())
        using (var next = Start(server, data.Path, new Dictionary<string, string?> { [SdkSettings.RemoteConfigMinimumFetchIntervalKey] = "3600" }))
        {
            UntilLogged(next, log, "Fetch throttled until ");
            Assert.Single(log.Containing("Fetch throttled until " + IsoDateTime.Format(fetched.AddHours(1))));
            // A throttled start does not reach the copy, so not even the built-in 240 replaces the
            // construction value.
            Assert.Equal(300, next.Vorel.ads.adsRateMax);
        }
        Assert.Equal(1, server.Requests);
    }

    /// <summary>
    /// 4294967296 is 2 to the power of 32, one more than 32 bits can hold; "sixty" is no number and
    /// "maybe" no boolean. The copy takes adsRate and adsRateMax before adsRateMin, then
    /// skipRwdAdValue, and usePriceLayer after that, so the fields show how far it came.
    /// </summary>
    [Theory]
    [InlineData("adsRateMin", "4294967296")]
    [InlineData("adsRateMin", "sixty")]
    [InlineData("usePriceLayer", "maybe")]
    public void A_value_that_is_not_of_its_keys_type_stops_the_copy_at_that_key(string key, string value)
    {
        using var server = Serving(Template());
        using var log = new LogCapture();
        using var scene = Start(server);
        var ads = scene.Vorel.ads;
        var rc = FirebasePlatform.RemoteConfig;
        rc.SetActivatedValue("adsRate", "90");
        rc.SetActivatedValue("adsRateMax", "200");
        rc.SetActivatedValue(key, value);
        rc.SetActivatedValue("skipRwdAdValue", "5");
        // In the adsRateMin cases this valid "false" is a marker: usePriceLayer staying true shows
        // that the copy did not go on past the bad key.
        rc.SetActivatedValue("usePriceLayer", key == "usePriceLayer" ? value : "false");

        UntilLogged(scene, log, $"remote config: \"{key}\" = \"{value}\" is not");
        scene.Host.Step(3);

        Assert.Equal(90, ads.adsRateStart);
        Assert.Equal(200, ads.adsRateMax);
        Assert.Equal(60, ads.adsRateMin);
        // With adsRateMin bad the copy stops before skipRwdAdValue, which keeps 15; with
        // usePriceLayer bad it has already passed it and taken the 5.
        if (key == "adsRateMin") Assert.Equal(15, ads.skipRwdAdValue);
        else Assert.Equal(5, ads.skipRwdAdValue);
        Assert.True(ads.usePriceLayer);
        // The switch line and the key listing come after the copy, so a copy cut short must leave
        // both out.
        Assert.Empty(log.Containing("===>show icon Ad"));
        Assert.Empty(log.Containing("Current Keys:"));
    }

    /// <summary>
    /// A fetch that fails also skips the copy: adsRateMax stays at 300 rather than going to the
    /// built-in 240.
    /// </summary>
    [Fact]
    public void Without_an_address_the_fetch_fails_with_the_error_reason_and_the_construction_values_stand()
    {
        using var log = new LogCapture();
        using var scene = Start(server: null);

        UntilLogged(scene, log, "Fetch failed for unknown reason");

        Assert.Single(log.Containing("Fetch encountered an error."));
        Assert.Equal(300, scene.Vorel.ads.adsRateMax);
        Assert.Equal(LastFetchStatus.Failure, FirebasePlatform.RemoteConfig.Info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Error, FirebasePlatform.RemoteConfig.Info.LastFetchFailureReason);
    }

    [Fact]
    public void When_the_dependencies_are_not_available_nothing_is_set_up_or_fetched()
    {
        using var server = Serving(Template());
        using var log = new LogCapture();
        var events = new List<string>();
        Action<string, IReadOnlyList<AnalyticsParameter>> logged = (name, _) => events.Add(name);
        // The event is static, so the handler is taken off in the finally block; otherwise it
        // would go on collecting events from later tests.
        MyEvents.Logged += logged;
        try
        {
            using var scene = Start(server, more: new Dictionary<string, string?> { [SdkSettings.DependencyStatusKey] = "UnavailableOther" });
            UntilLogged(scene, log, "Could not resolve all Firebase dependencies: UnavailableOther");
            // The extra steps give a set-up or fetch that was wrongly started time to show itself
            // before the absence checks.
            scene.Host.Step(30);

            Assert.Empty(log.Containing("Initializing Firebase"));
            Assert.DoesNotContain("my_app", events);
            Assert.Equal(0, server.Requests);
            Assert.Equal(300, scene.Vorel.ads.adsRateMax);
        }
        finally { MyEvents.Logged -= logged; }
    }

    /// <summary>
    /// Pairs a template with the joined result, where null means the whole template is refused and
    /// an empty result means it is accepted but sends nothing. An unquoted 90 or true is taken as
    /// its text. A missing parameters object is fine, but an array in place of an object is
    /// refused, also inside a group. In-app defaults and parameters with nothing but conditional
    /// values yield no entry.
    /// </summary>
    public static TheoryData<string, string?> Templates => new()
    {
        { """{"parameters": {"adsRate": {"defaultValue": {"value": "90"}}}}""", "adsRate=90" },
        { """{"parameters": {"adsRate": {"defaultValue": {"value": 90}}, "fka": {"defaultValue": {"value": true}}}}""", "adsRate=90 fka=true" },
        { """{"parameters": {"adsRate": {"defaultValue": {"useInAppDefault": true}}}}""", "" },
        { """{"version": {"versionNumber": "3"}}""", "" },
        { """{"parameters": []}""", null },
        { """{"parameterGroups": {"Pacing": {"parameters": {"adsRateMin": {"defaultValue": {"value": "45"}}}}}}""", "adsRateMin=45" },
        { """{"parameterGroups": {"Pacing": {"description": "no parameters yet"}}}""", "" },
        { """{"parameterGroups": []}""", null },
        { """{"parameterGroups": {"Pacing": {"parameters": [1]}}}""", null },
        { """{"parameters": {"adsRate": {"conditionalValues": {"c": {"value": "9"}}}}}""", "" },
        { """["adsRate"]""", null },
        { "<html>not json</html>", null },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_template_gives_the_default_values_of_its_parameters(string json, string? expected)
    {
        // On refusal the parser returns null and explains itself in problem, so a caller has to
        // test for null before using the values.
        var values = EmbeddedRemoteConfig.ParseTemplate(json, out string problem);
        if (expected == null)
        {
            Assert.Null(values);
            Assert.NotEmpty(problem);
            return;
        }
        // Joining the pairs makes the order count too: adsRate has to come before fka, as in the
        // template.
        Assert.Equal(expected, string.Join(" ", values!.Select(v => v.Key + "=" + v.Value)));
    }

    /// <summary>
    /// The body has no announced length and no end, so the client can find out that it is too long
    /// just by counting what it reads. The timeout of 60 seconds is longer than the 20 seconds
    /// waited here, so the size limit and not the timeout must end the fetch.
    /// </summary>
    [Fact]
    public void An_endless_template_is_read_to_its_limit_only_and_the_fetch_fails()
    {
        using var server = new EndlessServer();
        using var log = new LogCapture();
        using var scene = new SdkScene(new Dictionary<string, string?>
        {
            [SdkSettings.RemoteConfigUrlKey] = server.Url,
            [SdkSettings.RemoteConfigTimeoutKey] = "60",
        }, storage: true, web: true);

        UntilLogged(scene, log, "remote config: the fetch from ", seconds: 20);

        Assert.Contains(log.Containing("remote config: the fetch from "), l => l.Contains("longer than", StringComparison.Ordinal));
        // The server notices the closed connection when a write fails, which can be a little after
        // the client logged its failure, hence the second wait.
        Assert.True(scene.RunUntilAnswered(() => server.Closed > 0));
        // What the server wrote beyond the limit sat in the socket buffers, unread.
        Assert.InRange(server.Sent, 0, EmbeddedRemoteConfig.MaxTemplateBytes + (16 << 20));
        // The construction values stand.
        Assert.Equal(300, scene.Vorel.ads.adsRateMax);
    }

    /// <summary>
    /// Reads from the test's output folder, so the fixture has to be copied there by the build.
    /// </summary>
    private static string Exported() => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Sdk", "Fixtures", "exported-remote-config.json"));

    [Fact]
    public void An_exported_template_gives_the_defaults_of_its_top_level_and_grouped_parameters_and_names_the_conditional_ones()
    {
        var values = EmbeddedRemoteConfig.ParseTemplate(Exported(), out string problem, out var conditional);
        Assert.Equal("", problem);
        // Defaults over conditional values; in-app defaults and parameters without a default send nothing.
        Assert.Equal(new Dictionary<string, string>
        {
            ["adsRate"] = "100", ["fka"] = "false", ["adsRateMin"] = "45", ["adsRateMax"] = "200", ["noAdsTimeA"] = "6",
            ["noAdsTimeB"] = "12", ["usePriceLayer"] = "false", ["showVideoAd"] = "false", ["videoAdConfigURL"] = "",
        }, values);
        // The names come in a fixed order, top-level and grouped together. A parameter can be
        // listed here without sending a value: winterEvent is missing from the defaults above.
        Assert.Equal(["adsRate", "winterEvent", "adsRateMax", "usePriceLayer"], conditional);
    }

    /// <summary>
    /// The first start fetches and stores the template, the second one copies its values. The
    /// grouped adsRateMin and adsRateMax must arrive as 45 and 200, just like top-level parameters.
    /// </summary>
    [Fact]
    public void An_exported_template_sets_the_grouped_pacing_at_the_next_start_and_says_once_that_conditions_were_ignored()
    {
        using var data = new TempFolder();
        using var server = Serving(Exported());
        using (var log = new LogCapture())
        using (var first = Start(server, data.Path))
        {
            UntilLogged(first, log, "Remote data loaded and ready");
            // Ten more steps after the fetch give a repeated message the chance to appear before
            // it is counted.
            first.Host.Step(10);
            var ignored = log.Containing("conditional values");
            Assert.Single(ignored);
            Assert.Contains("adsRateMax", ignored[0]);
        }
        using (var log = new LogCapture())
        using (var next = Start(server, data.Path))
        {
            UntilLogged(next, log, "Current Keys:");
            var ads = next.Vorel.ads;
            Assert.Equal(100, ads.adsRateStart);
            Assert.Equal(45, ads.adsRateMin);
            Assert.Equal(200, ads.adsRateMax);
            Assert.Equal(6, ads.noAdsTimeA);
            Assert.Equal(12, ads.noAdsTimeB);
            // Kept at the game's own values: an in-app default and a key the template does not name.
            Assert.Equal(15, ads.skipRwdAdValue);
            Assert.Equal(15, ads.noAdsTimeC);
        }
    }
}
