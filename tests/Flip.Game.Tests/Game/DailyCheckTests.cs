/*
 * Tests how the daily check picks its clock: the time in a web server's Date header when that can
 * be read, otherwise the device clock. WithWeb installs a real HTTP client for the run, Asking
 * starts a scene pointed at a loopback server, and WaitFor steps frames until the answer, or the
 * last failure, has reached the game. The tests then compare the server's request count with the
 * day, the stored keys and the panel. Device.Web is static, so the tests that replace it put the
 * former client back.
 */
using System.Diagnostics;
using Flip.Engine;
using Flip.Game.Sdk;
using Flip.Game.State;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.Sdk;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Game;

/// <summary>The day check against a web server's time, with servers of our own on the loopback address.</summary>
[Collection(StorageCollection.Name)]
public sealed class DailyCheckTests
{
    /// <summary>
    /// A fixed zone without daylight saving keeps the expected times the same on whatever machine
    /// runs the tests.
    /// </summary>
    private static readonly TimeZoneInfo UtcPlus8 = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");

    /// <summary>
    /// The expected value is the header's instant moved to UTC+8: 08:49:37 GMT becomes 16:49:37,
    /// while 08:49:37 +0800 is already local and stays. A header that cannot be read, such as one
    /// with hour 25, gives DateTime.MinValue.
    /// </summary>
    public static TheoryData<string, DateTime> Headers => new()
    {
        { "Sun, 06 Nov 1994 08:49:37 GMT", new DateTime(1994, 11, 6, 16, 49, 37) },
        { "Sun, 06 Nov 1994 08:49:37 +0000", new DateTime(1994, 11, 6, 16, 49, 37) },
        { "Sun, 06 Nov 1994 08:49:37 +0800", new DateTime(1994, 11, 6, 8, 49, 37) },
        { "Sun, 06 Nov 1994 08:49:37 GMT+0800", new DateTime(1994, 11, 6, 8, 49, 37) },
        { "Sun, 06 Nov 1994 25:49:37 GMT", DateTime.MinValue },
        { "yesterday at noon", DateTime.MinValue },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void A_date_header_reads_as_the_time_of_a_device_at_UTC_plus_8(string header, DateTime local)
    {
        Assert.Equal(local, NetworkTime.GMT2Local(header, UtcPlus8));
    }

    /// <summary>A scene whose day check asks <paramref name="url"/>, over real HTTP.</summary>
    private static PlayingScene Asking(string url, double timeoutSeconds = 5, params KeyValuePair<string, string>[] prefs) =>
        new(level: 5, zone: UtcPlus8, prefs: [new("hasIQ", "2"), .. prefs],
            settings: new Dictionary<string, string?> { [NetworkTime.SourceUrlKey] = url, [NetworkTime.TimeoutKey] = timeoutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) });

    /// <summary>Steps frames while the requests run on other threads.</summary>
    private static bool WaitFor(PlayingScene scene, Func<bool> condition, double seconds = 10)
    {
        // Measures real time, because the sockets do not follow the host's simulated clock. Some
        // tests pass a condition that is never true, to keep frames running for a set while.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            scene.Host.Step();
            Thread.Sleep(2);
        }
        // One last look, in case the condition came true during the final step or sleep.
        return condition();
    }

    /// <summary>
    /// The run disposes its own scene and server before the old client returns, and the HTTP client
    /// is disposed last. The result type is there to satisfy Func; the tests just return 0.
    /// </summary>
    private static T WithWeb<T>(Func<T> run)
    {
        var before = Device.Web;
        using var http = new HttpWebClient();
        Device.Web = http;
        try { return run(); }
        finally { Device.Web = before; }
    }

    /// <summary>
    /// At UTC+8 the first date is 00:01 on the 25th, two minutes after the stored check and a new
    /// day. The second is 23:58 on the 24th, a minute before that check but still the same day.
    /// </summary>
    [Theory]
    [InlineData("Thu, 24 Dec 2026 16:01:00 GMT", true)]
    [InlineData("Thu, 24 Dec 2026 15:58:00 GMT", false)]
    public void The_check_made_when_the_network_time_arrives_sees_the_day_change_past_midnight(string date, bool newDay) => WithWeb(() =>
    {
        using var server = new LoopbackServer(200, "Date: " + date);
        // Last checked at 23:59 on the 24th at UTC+8; the device's own clock is wrong by days.
        using var scene = Asking(server.Url, prefs: [new("LastLoginTime", "2026-12-24T23:59:00.0000000+08:00"),
            new("task1CompleteLevelCount", "7"), new("todayTask1HasClaimIQ", "1")]);
        var daily = scene.Game.myDailyCheck!;
        Assert.True(WaitFor(scene, () => daily.HasNetworkTime));
        Assert.Equal(newDay, daily.IsNewDay);
        Assert.Equal(newDay ? 0 : 7, SavedKeys.task1CompleteLevelCount.Get());
        Assert.Equal(newDay ? 0 : 1, SavedKeys.todayTask1HasClaimIQ.Get());
        // The network's time is stored in both cases, even when it lies a minute before the
        // earlier value.
        Assert.Equal(newDay ? "2026-12-25T00:01:00.0000000+08:00" : "2026-12-24T23:58:00.0000000+08:00", SavedKeys.LastLoginTime.Get());
        Assert.Equal(1, server.Requests);
        // The panel judges the day by the network's time carried forward, not by the device's clock.
        scene.Press("IQBtn");
        Assert.Equal(newDay ? 25 : 24, daily.NowDateTime.Day);
        Assert.Equal(newDay ? "( 0/12 )" : "( 7/12 )", scene.Game.Task1ProgressText!.text);
        return 0;
    });

    [Fact]
    public void Four_failed_requests_and_no_fifth_in_the_run_even_after_a_reset_and_the_device_clock_serves() => WithWeb(() =>
    {
        using var server = new LoopbackServer(503);
        using var scene = Asking(server.Url);
        var daily = scene.Game.myDailyCheck!;
        Assert.True(WaitFor(scene, () => !daily.FetchPending));
        // One first request and three retries make four, which is why the retry counter below
        // stands at 3.
        Assert.Equal(4, server.Requests);
        Assert.Equal(3, daily.connectrionRetries);
        Assert.False(daily.HasNetworkTime);
        scene.Press("backBtn");
        scene.Press("settingBtn");
        scene.Press("resetLevelBtn");
        scene.Press("ConfirmResetBtn");
        scene.Host.Step(3);
        // Half a second of real time gives a fifth request the chance to show up before the count
        // is read again.
        WaitFor(scene, () => false, 0.5);
        Assert.Equal(4, server.Requests);
        scene.Press("playBtn");
        scene.Press("IQBtn");
        // The check is fetched again through scene.Game, since daily was taken before the reset.
        Assert.Equal(1, scene.Game.myDailyCheck!.CurrentRewardDayNum);
        // Reward days count from 1 and the images from 0, so day 1 is image 0.
        Assert.Equal(scene.Game.TodayColor, scene.Game.Task1DaysImageA[0].color);
        Assert.Equal(new DateTime(2026, 12, 23), scene.Game.myDailyCheck.NowDateTime.Date);
        return 0;
    });

    [Fact]
    public void A_server_that_never_answers_is_given_up_after_four_time_outs() => WithWeb(() =>
    {
        // With null for a status the server accepts requests but sends no answer, so the client's
        // time-out has to end them.
        using var server = new LoopbackServer((int?)null);
        var clock = Stopwatch.StartNew();
        using var scene = Asking(server.Url, timeoutSeconds: 0.3);
        var daily = scene.Game.myDailyCheck!;
        Assert.True(WaitFor(scene, () => !daily.FetchPending, 10));
        // Four time-outs of 0.3 s need at least 1.2 s. The clock starts before the scene does, so
        // the first request is fully inside the measured time.
        Assert.True(clock.Elapsed.TotalSeconds >= 1.2, $"gave up after {clock.Elapsed.TotalSeconds:0.00} s");
        Assert.Equal(4, server.Requests);
        Assert.False(daily.HasNetworkTime);
        // Judged by the device clock: the start-up's day counts as checked.
        Assert.StartsWith("2026-12-23T17:00:", SavedKeys.LastLoginTime.Get());
        return 0;
    });

    [Fact]
    public void A_date_that_does_not_read_keeps_the_device_clock_and_is_not_asked_again() => WithWeb(() =>
    {
        using var server = new LoopbackServer(200, "Date: not a date");
        using var scene = Asking(server.Url);
        var daily = scene.Game.myDailyCheck!;
        Assert.True(WaitFor(scene, () => !daily.FetchPending));
        // Unlike a 503, a completed answer with an unreadable date must not lead to a retry; the
        // pause gives one time to appear.
        WaitFor(scene, () => false, 0.3);
        Assert.Equal(1, server.Requests);
        Assert.False(daily.HasNetworkTime);
        // Refreshes NowDateTime, which is then cut to the whole minute so that the seconds run
        // since start-up do not matter.
        daily.UpdateNow();
        Assert.Equal(new DateTime(2026, 12, 23, 17, 0, 0), daily.NowDateTime.AddTicks(-(daily.NowDateTime.Ticks % TimeSpan.TicksPerMinute)));
        return 0;
    });

    [Fact]
    public void Without_an_address_nothing_is_asked_and_the_device_clock_serves()
    {
        var before = Device.Web;
        var web = new CountingWeb();
        Device.Web = web;
        try
        {
            // No source address is set here, so the check has to finish initialising without a
            // request.
            using var scene = new PlayingScene(level: 5, zone: UtcPlus8, prefs: [new("hasIQ", "2")]);
            scene.Host.RunSeconds(1);
            Assert.Empty(web.Requests);
            var daily = scene.Game.myDailyCheck!;
            Assert.True(daily.isInitialized);
            Assert.False(daily.FetchPending);
            scene.Press("IQBtn");
            Assert.Equal(1, daily.CurrentRewardDayNum);
            Assert.Equal(new DateTime(2026, 12, 23, 17, 0, 0), new DateTime(daily.NowDateTime.Ticks - daily.NowDateTime.Ticks % TimeSpan.TicksPerMinute));
        }
        finally { Device.Web = before; }
    }

    [Fact]
    public void Times_are_stored_with_the_device_zone_and_read_back_as_written()
    {
        // The host is created for its zone alone: the formatter takes the +08:00 offset from the
        // current device.
        using var host = new HeadlessHost(zone: UtcPlus8);
        var wall = new DateTime(2026, 12, 24, 23, 59, 0);
        string text = MyDailyCheck.FormatWallClock(wall);
        Assert.Equal("2026-12-24T23:59:00.0000000+08:00", text);
        Assert.True(MyDailyCheck.TryParseWallClock(text, out var back));
        Assert.Equal(wall, back);
        // The earliest time is written without an offset; at +08:00 its UTC instant would fall
        // before year 1, which DateTimeOffset cannot hold.
        Assert.Equal("0001-01-01T00:00:00.0000000", MyDailyCheck.FormatWallClock(DateTime.MinValue));
        Assert.True(MyDailyCheck.TryParseWallClock("0001-01-01T00:00:00.0000000", out var earliest));
        Assert.Equal(DateTime.MinValue, earliest);
        Assert.False(MyDailyCheck.TryParseWallClock("24/12/2026", out _));
    }

    /// <summary>Records every address asked for and answers none.</summary>
    private sealed class CountingWeb : IWebClient
    {
        public List<string> Requests { get; } = new();

        public WebRequest Get(string url, TimeSpan timeout)
        {
            Requests.Add(url);
            // Hands the call on so that the caller still gets a proper request object to wait on.
            return new OfflineWebClient().Get(url, timeout);
        }
    }
}
