/*
 * Plays the game without a window through HeadlessRun and checks the JSON lines it writes, one
 * object with an "event" name per line. Most tests hand Run a callback that sends moves or a
 * script, then read the list of events it returns together with the success flag. Two tests build
 * the run themselves, because they need a data folder prepared beforehand or a web client and
 * settings in place before the start. Some state is static, such as Device.Web and the gold
 * values, so the tests that touch it put it back in a finally block.
 */
using System.Text.Json;
using Flip.Game.Headless;
using Flip.Game.State;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Headless;

/// <summary>
/// Tests of one xunit collection do not run in parallel with each other, which the static state and
/// the storage used here depend on.
/// </summary>
[Collection(StorageCollection.Name)]
public sealed class HeadlessRunTests
{
    /// <summary>
    /// Starts a run on a fresh data folder, lets drive play it and returns what was written, with
    /// drive's own result in ok. prefs takes a single key=value pair: "hasIQ=2" becomes key hasIQ
    /// with value 2, text without '=' throws, and anything after a second '=' is dropped.
    /// </summary>
    private static List<JsonElement> Run(Func<HeadlessRun, bool> drive, out bool ok, int level = 1, string? prefs = null,
        string? scene = null, bool editor = false)
    {
        using var data = new TempFolder();
        var output = new StringWriter();
        var options = new StartupOptions(ContentFolder.Path, data.Path, Level: level,
            Prefs: prefs == null ? null : [new(prefs.Split('=')[0], prefs.Split('=')[1])], Scene: scene, Editor: editor);
        // The run is disposed before the output is read, so the list also holds whatever is
        // written up to its end.
        using (var run = new HeadlessRun(options, output)) ok = drive(run);
        // Dropping empty entries removes the piece after the last line feed, which would not parse
        // as JSON. Clone detaches each element from its document, so the tests can keep it freely.
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    private static IEnumerable<string> Names(List<JsonElement> events) => events.Select(e => e.GetProperty("event").GetString()!);

    [Fact]
    public void Moves_play_level_one_from_the_home_screen_and_dump_the_next_level()
    {
        // The move string names neither the play button nor a dump; RunMoves adds both. Two rolls
        // Right solve level 1, so the expected order is the click, roll and landed twice, the
        // goal, the pass and the dump.
        var events = Run(r => r.RunMoves("R R"), out bool ok);
        Assert.True(ok);
        Assert.Equal(["click", "roll", "landed", "roll", "landed", "goal", "levelPassed", "dump"],
            Names(events).Where(n => n is not ("sound" or "haptic" or "load" or "panel" or "ad" or "analytics" or "remote")).ToArray());
        // Taken from the unfiltered list, so the dump must be the very last line written.
        var dump = events[^1];
        Assert.Equal(2, dump.GetProperty("level").GetInt32());
        Assert.Equal("2", dump.GetProperty("prefs").GetProperty("UIShowLevelCount").GetString());
        Assert.All(events, e => Assert.True(e.TryGetProperty("t", out _) && e.TryGetProperty("frame", out _)));
    }

    [Fact]
    public void A_script_reports_a_bad_line_and_a_hidden_button_as_errors_and_goes_on()
    {
        // Just two lines are meant to fail, the click on NoSuchBtn and the jump. The errors are
        // counted below, so the line starting with # and the swipe Up must pass without one.
        const string script = """
            # the first level only takes Right
            click playBtn
            swipe Up
            settle
            click NoSuchBtn
            jump high
            dump
            """;
        var events = Run(r => r.RunScript(script), out bool ok, level: 3);
        Assert.False(ok);
        var errors = events.Where(e => e.GetProperty("event").GetString() == "error").Select(e => e.GetProperty("message").GetString()).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("NoSuchBtn", errors[0]);
        Assert.Contains("jump", errors[1]);
        // The dump stands after both bad lines, so finding it shows that the script went on.
        var dump = events.Last(e => e.GetProperty("event").GetString() == "dump");
        Assert.True(dump.GetProperty("canTouch").GetBoolean());
        Assert.Contains("LevelCount", dump.GetProperty("shown").EnumerateArray().Select(x => x.GetString()));
    }

    [Fact]
    public void A_dump_tells_the_skin_worn_and_owned_the_IQ_and_the_tasks_and_the_panels_answer_to_their_names()
    {
        const string script = """
            click playBtn
            swipe Right
            settle
            click IQBtn
            click CloseIQUIBtn
            dump
            """;
        // hasIQ is stored before the start and comes back in the dump as iqState 2.
        var events = Run(r => r.RunScript(script), out bool ok, level: 3, prefs: "hasIQ=2");
        Assert.True(ok);
        var dump = events.Last(e => e.GetProperty("event").GetString() == "dump");
        Assert.Equal("Default", dump.GetProperty("skin").GetString());
        Assert.Equal(["Default"], dump.GetProperty("owned").EnumerateArray().Select(x => x.GetString()));
        Assert.Equal(2, dump.GetProperty("iqState").GetInt32());
        Assert.Equal(10, dump.GetProperty("iq").GetInt32());
        var tasks = dump.GetProperty("tasks");
        // The script swipes once and passes no level, hence one roll and zero levels.
        Assert.Equal(1, tasks.GetProperty("rolls").GetInt32());
        Assert.Equal(0, tasks.GetProperty("levels").GetInt32());
        Assert.Equal(1, tasks.GetProperty("day").GetInt32());
        Assert.Contains(events, e => e.GetProperty("event").GetString() == "panel" && e.GetProperty("name").GetString() == "IQUI");
    }

    [Fact]
    public void With_sound_off_sound_events_still_report_their_requests_at_volume_zero()
    {
        var events = Run(r => r.RunMoves("R R"), out _, prefs: "soundVolume=0");
        var sounds = events.Where(e => e.GetProperty("event").GetString() == "sound").ToList();
        // Assert.All passes on an empty list, so this check is what proves that sounds are still
        // reported.
        Assert.NotEmpty(sounds);
        Assert.All(sounds, s => Assert.Equal(0, s.GetProperty("volume").GetDouble()));
    }

    /// <summary>
    /// The cases are NaN, infinity, a number above 1 and a number below 0.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(7f)]
    [InlineData(-1f)]
    public void A_damaged_stored_sound_volume_plays_at_full_volume_with_one_line_and_is_left_as_stored(float stored)
    {
        using var data = new TempFolder();
        // The value is written through the storage itself, as a float, and the storage is closed
        // before the run opens the same folder. Run would not do here: it makes its own folder and
        // takes prefs as text.
        using (var storage = GameStorage.Open(data.Path, GameSettings.FromValues(new Dictionary<string, string?>())))
            storage.Prefs.SetFloat("soundVolume", stored);
        var output = new StringWriter();
        // Capturing starts after the folder is prepared, so only log lines from the run and later
        // are counted.
        using var log = new LogCapture();
        bool ok;
        using (var run = new HeadlessRun(new StartupOptions(ContentFolder.Path, data.Path), output)) ok = run.RunMoves("R R");

        Assert.True(ok);
        var sounds = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .Where(e => e.GetProperty("event").GetString() == "sound").ToList();
        Assert.NotEmpty(sounds);
        // Some clips play at a share of the volume; at full volume the button's click is at 1.
        Assert.All(sounds, s => Assert.InRange(s.GetProperty("volume").GetDouble(), 0.1, 1));
        Assert.Contains(sounds, s => s.GetProperty("volume").GetDouble() == 1);
        // One line for the whole run, however many sounds were played.
        Assert.Single(log.Containing("stored soundVolume "));
        // The folder is opened again after the run to read what is really stored. Assert.Equal
        // compares with Equals, under which NaN equals NaN, so the NaN case can pass; == would be
        // false.
        using var after = GameStorage.Open(data.Path, GameSettings.FromValues(new Dictionary<string, string?>()));
        Assert.Equal(stored, after.Prefs.GetFloat("soundVolume"));
    }

    [Fact]
    public void In_the_gold_scene_a_dump_shows_the_gold_and_the_level()
    {
        // Reset before the run and again in the finally, so no gold comes in from an earlier test
        // or leaks into a later one, even when the run throws.
        Game.GoldGameTests.ResetGoldValues();
        // Two rolls Right pass level 1. A click on a button that is not shown is an error and
        // would make ok false, so the first wait must last until NextLevelBtn is there; the second
        // lets level 2 load before the dump.
        const string script = """
            click playBtn
            swipe Right
            settle
            swipe Right
            settle
            wait 1.5
            click NextLevelBtn
            wait 2.5
            dump
            """;
        List<JsonElement> events;
        bool ok;
        try { events = Run(r => r.RunScript(script), out ok, scene: Flip.Game.Scenes.GoldScene.Name); }
        finally { Game.GoldGameTests.ResetGoldValues(); }
        Assert.True(ok);
        var dump = events.Last(e => e.GetProperty("event").GetString() == "dump");
        Assert.Equal(2, dump.GetProperty("level").GetInt32());
        // The gold is held to a range, not to one number. The next check then ties the exact
        // figure to the stored GoldCount, which is text.
        Assert.InRange(dump.GetProperty("gold").GetInt32(), 100, 190);
        Assert.Equal(dump.GetProperty("gold").GetInt32().ToString(), dump.GetProperty("prefs").GetProperty("GoldCount").GetString());
        Assert.Contains(events, e => e.GetProperty("event").GetString() == "load" && e.GetProperty("level").GetInt32() == 2);
    }

    [Fact]
    public void Key_f11_toggles_fullscreen_as_the_window_does_even_while_a_field_has_the_keys()
    {
        // The first key turns fullscreen on and the first dump sees it. The second, written in
        // upper case, falls between typing 1 and 2 and turns it off again, so the last dump must
        // show a window and a field reading 12.
        const string script = """
            key f11
            dump
            click EditedLevelInput
            type 1
            key F11
            type 2
            dump
            """;
        var events = Run(r => r.RunScript(script), out bool ok, level: 5, editor: true);
        Assert.True(ok);
        var toggles = events.Where(e => e.GetProperty("event").GetString() == "window").Select(e => e.GetProperty("fullscreen").GetBoolean());
        Assert.Equal([true, false], toggles);
        var dumps = events.Where(e => e.GetProperty("event").GetString() == "dump").ToList();
        Assert.Equal([true, false], dumps.Select(d => d.GetProperty("window").GetProperty("fullscreen").GetBoolean()));
        // The key is the window's: the field typed on around it, and took nothing of it.
        Assert.Equal("12", dumps[1].GetProperty("editor").GetProperty("field").GetString());
    }

    [Fact]
    public void Editor_scripts_pick_tiles_by_name_type_into_the_level_field_and_dump_the_board()
    {
        // Each of the first steps leads to one status line: the tile tool is chosen, Ground17 is
        // changed, and level 3 is opened with Enter in place of the starting level 5. The type 4
        // after the dump is the one line meant to fail, and it alone makes ok false.
        const string script = """
            click SetGroundBtn
            click Ground17
            click EditedLevelInput
            type 3
            key enter
            dump
            type 4
            hover Ground5
            """;
        var events = Run(r => r.RunScript(script), out bool ok, level: 5, editor: true);
        Assert.False(ok);
        var said = events.Where(e => e.GetProperty("event").GetString() == "editor").Select(e => e.GetProperty("status").GetString()).ToList();
        Assert.Equal(["Tiles: click a tile to hide it or an empty cell to show one", "solvable in 4 rolls", "level 3 of 300: solvable in 3 rolls"], said);
        var editor = events.Single(e => e.GetProperty("event").GetString() == "dump").GetProperty("editor");
        Assert.Equal(3, editor.GetProperty("level").GetInt32());
        Assert.Equal("3", editor.GetProperty("field").GetString());
        // The board is dumped as one comma-separated code per tile, 54 in all.
        Assert.Equal(54, editor.GetProperty("board").GetString()!.Split(',').Length);
        // After Enter the field has let the keys go: typing again is an error until it is clicked.
        var error = events.Single(e => e.GetProperty("event").GetString() == "error");
        Assert.Contains("no input field is focused", error.GetProperty("message").GetString());
    }

    [Fact]
    public void Remote_values_given_before_start_are_active_and_each_copied_key_and_each_analytics_event_is_reported()
    {
        // The server answers with no parameters, so none of the values checked below can come from
        // it.
        using var server = new Flip.Game.Tests.Sdk.LoopbackServer(_ => new Flip.Game.Tests.Sdk.LoopbackServer.Reply(200, "{\"parameters\": {}}"));
        using var data = new TempFolder();
        using var web = new Flip.Engine.HttpWebClient();
        // Set before the run is created, so that the start already finds a client that can reach
        // the loopback server.
        Flip.Engine.Device.Web = web;
        var output = new StringWriter();
        try
        {
            var options = new StartupOptions(ContentFolder.Path, data.Path,
                SettingOverrides: new Dictionary<string, string?> { ["RemoteConfig:URL"] = server.At("/config") },
                Remote: [new("fka", "true"), new("adsRate", "75")]);
            using var run = new HeadlessRun(options, output);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // The answer arrives in real time while the game moves only when told to. Each pass
            // therefore plays 0.05 seconds of game time and sleeps 2 ms. After ten real seconds
            // the loop gives up, and the checks on the remote events fail.
            while (!output.ToString().Contains("\"event\":\"remote\"") && watch.Elapsed < TimeSpan.FromSeconds(10))
            {
                run.RunScript("wait 0.05");
                Thread.Sleep(2);
            }
            // The loop ends at the first remote event; this wait plays some more frames before the
            // final dump.
            run.RunScript("wait 0.1\ndump");
        }
        finally { Flip.Engine.Device.Web = new Flip.Engine.OfflineWebClient(); }

        var events = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        var remote = events.Where(e => e.GetProperty("event").GetString() == "remote").ToList();
        // The comparison is exact: each key is reported once and in this order. The given fka is
        // not among them.
        Assert.Equal(["adsRate", "adsRateMax", "adsRateMin", "skipRwdAdValue", "completeRwdAdValue", "noAdsTimeA", "noAdsTimeB",
            "noAdsTimeC", "rwdMulti", "usePriceLayer", "showIconAd", "showVideoAd", "iconAdConfigURL", "videoAdConfigURL"],
            remote.Select(e => e.GetProperty("key").GetString()));
        // 75 was given in the options. 240 for adsRateMax appears neither there nor in the
        // server's answer, so it is the value the game has of its own.
        Assert.Equal("75", remote[0].GetProperty("value").GetString());
        Assert.Equal("240", remote[1].GetProperty("value").GetString());
        var analytics = events.Where(e => e.GetProperty("event").GetString() == "analytics").ToList();
        // The board behind the home screen is not played (here there is not even a play button): no level start.
        Assert.DoesNotContain(analytics, e => e.GetProperty("name").GetString() == "level_start");
        Assert.Contains(analytics, e => e.GetProperty("name").GetString() == "my_app");
        var dump = events.Last(e => e.GetProperty("event").GetString() == "dump");
        Assert.DoesNotContain("playBtn", dump.GetProperty("shown").EnumerateArray().Select(x => x.GetString()));
        Assert.False(dump.GetProperty("removeAds").GetProperty("flag").GetBoolean());
    }

    // NaN slips through every range test; none of these may reach the clock.
    [Theory]
    [InlineData("wait NaN")]
    [InlineData("wait -NaN")]
    [InlineData("wait Infinity")]
    [InlineData("wait 1e400")]
    [InlineData("clock +NaN")]
    [InlineData("clock +Infinity")]
    [InlineData("clock +1e400")]
    public void A_wait_or_clock_jump_that_is_not_a_finite_number_is_an_error_line_and_the_script_goes_on(string line)
    {
        // 1e400 looks like an ordinary number but is too large for a double and parses to
        // infinity, so it belongs with the other cases.
        var events = Run(r => r.RunScript(line + "\ndump"), out bool ok);

        Assert.False(ok);
        Assert.Equal(["error", "dump"], Names(events).Where(n => n is "error" or "dump").ToArray());
        // The dump still stands at time 0, so the refused line has not moved the clock at all.
        Assert.Equal(0, events[^1].GetProperty("t").GetDouble());
    }
}
