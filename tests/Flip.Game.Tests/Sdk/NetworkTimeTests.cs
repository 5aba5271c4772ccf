/*
 * Checks how the game turns the Date header of a server's answer into its own time, and what it
 * uses when no believable answer comes. Apart from the parsing test, the tests build an ad scene
 * against loopback servers, one for the connection probe and one for the time, and run it until
 * curNetDateTime leaves DateTime.MinValue, the sign that IEGetNetTime has settled on a time.
 * Request counts on the servers then show which path was taken. The clock and the saved keys are
 * shared static state, so the class joins the storage collection and does not run beside its other
 * tests.
 */
using Flip.Engine;
using Flip.Game.Sdk;
using Flip.Game.Tests.Advertising;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Sdk;

[Collection(StorageCollection.Name)]
public sealed class NetworkTimeTests
{
    /// <summary>
    /// Sun 08:49:37 GMT plus eight hours is 16:49:37, while a header already at +0800 keeps its
    /// 08:49:37. Hour 25 and free text cannot be parsed and give DateTime.MinValue.
    /// </summary>
    [Theory]
    [InlineData("Sun, 06 Nov 1994 08:49:37 GMT", "1994-11-06 16:49:37")]
    [InlineData("Sun, 06 Nov 1994 08:49:37 +0000", "1994-11-06 16:49:37")]
    [InlineData("Sun, 06 Nov 1994 08:49:37 +0800", "1994-11-06 08:49:37")]
    [InlineData("Sun, 06 Nov 1994 25:49:37 GMT", "0001-01-01 00:00:00")]
    [InlineData("yesterday at noon", "0001-01-01 00:00:00")]
    public void A_date_header_becomes_the_local_time_of_a_device_at_UTC_plus_8(string header, string local)
    {
        // Device.Clock is static, so the finally block must put it back or later tests would run
        // on this clock.
        var before = Device.Clock;
        Device.Clock = new ManualClock(new DateTime(2026, 1, 1), TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8"));
        try
        {
            var time = NetworkTime.GMT2Local(header);
            Assert.Equal(local, time.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        }
        finally { Device.Clock = before; }
    }

    private static AdScene Timed(LoopbackServer probe, LoopbackServer time) => new(new Dictionary<string, string?>
    {
        [SdkSettings.ProbeUrlKey] = probe.Url,
        [SdkSettings.TimeSourceUrlKey] = time.Url,
    }, web: true);

    /// <summary>
    /// Four requests are the first one plus three retries. When they are used up the routine
    /// settles on the device clock, so curNetDateTime is set even though no answer was good.
    /// </summary>
    [Fact]
    public void Failed_time_requests_are_sent_again_at_once_and_the_budget_of_three_retries_lasts_the_whole_run()
    {
        using var probe = new LoopbackServer(204);
        using var time = new LoopbackServer(500);
        using var scene = Timed(probe, time);
        var removal = scene.Scene.Vorel.myRemoveAds;

        Assert.True(scene.Scene.RunUntilAnswered(() => removal.curNetDateTime != DateTime.MinValue));
        Assert.Equal(4, time.Requests);
        Assert.Equal(3, removal.connectrionRetries);
        Assert.Equal(Device.Clock.Now, removal.curNetDateTime, TimeSpan.FromSeconds(1));

        // A second run of the routine has no retry left: one request.
        bool done = false;
        // curNetDateTime already holds a value here and cannot signal the end of the second run,
        // so the wrapper sets a flag instead.
        removal.StartCoroutine(Then(removal.IEGetNetTime(), () => done = true));
        Assert.True(scene.Scene.RunUntilAnswered(() => done));
        Assert.Equal(5, time.Requests);
        // Two runs made two probes although they sent four and one time requests: a retry does not
        // probe again.
        Assert.Equal(2, probe.Requests);
    }

    [Fact]
    public void Offline_or_without_a_time_source_the_device_clock_serves_and_no_time_request_is_sent()
    {
        using var offline = new LoopbackServer(503);
        using var time = new LoopbackServer(200);
        using (var scene = Timed(offline, time))
        {
            var removal = scene.Scene.Vorel.myRemoveAds;
            Assert.True(scene.Scene.RunUntilAnswered(() => removal.curNetDateTime != DateTime.MinValue));
            Assert.Equal(1, offline.Requests);
        }
        // With no time source set, even the probe is skipped, so a single step is enough for the
        // device clock to be taken.
        using var probe = new LoopbackServer(204);
        using (var scene = new AdScene(new Dictionary<string, string?> { [SdkSettings.ProbeUrlKey] = probe.Url }, web: true))
        {
            var removal = scene.Scene.Vorel.myRemoveAds;
            scene.Host.Step();
            Assert.Equal(Device.Clock.Now, removal.curNetDateTime, TimeSpan.FromSeconds(0.1));
            Assert.Equal(0, probe.Requests);
        }
        Assert.Equal(0, time.Requests);
    }

    /// <summary>
    /// The test device stands at 23 Dec 2026 09:00 UTC, so the dates lie far ahead, two years ahead
    /// and two years behind: the limit holds in both directions.
    /// </summary>
    [Theory]
    [InlineData("Fri, 31 Dec 9999 23:59:59 GMT")]
    [InlineData("Sat, 23 Dec 2028 09:00:00 GMT")]
    [InlineData("Mon, 23 Dec 2024 09:00:00 GMT")]
    public void A_date_more_than_a_year_from_the_device_clock_is_not_believed_and_keeps_no_offset(string header)
    {
        using var log = new LogCapture();
        using var probe = new LoopbackServer(204);
        using var time = new LoopbackServer(200, "Date: " + header);
        using var scene = Timed(probe, time);
        var removal = scene.Scene.Vorel.myRemoveAds;

        Assert.True(scene.Scene.RunUntilAnswered(() => removal.curNetDateTime != DateTime.MinValue));

        Assert.Equal(Device.Clock.Now, removal.curNetDateTime, TimeSpan.FromSeconds(1));
        Assert.Equal(Device.Clock.Now, removal.CorrectedNow, TimeSpan.FromSeconds(1));
        // A missing FirstLogin key shows that the refused answer left no trace in storage that a
        // later start could build on.
        Assert.False(Flip.Game.State.SavedKeys.FirstLogin.Exists());
        Assert.Single(log.Containing($"the date \"{header}\" from {time.Url} is more than"));
    }

    [Fact]
    public void An_offset_kept_from_a_lying_server_by_an_older_run_is_taken_again_from_a_believable_answer()
    {
        using var probe = new LoopbackServer(204);
        // Device time in the tests: 2026-12-23 09:00 UTC; this server is an hour ahead.
        using var time = new LoopbackServer(200, "Date: Wed, 23 Dec 2026 10:00:00 GMT");
        using var scene = Timed(probe, time);
        var removal = scene.Scene.Vorel.myRemoveAds;
        Assert.True(scene.Scene.RunUntilAnswered(() => removal.curNetDateTime != DateTime.MinValue));
        // The bad offset, thousands of years long, is planted after the first run has finished, so
        // it is the second run that must replace it.
        Flip.Game.State.SavedKeys.FirstLogin.Set(true);
        Flip.Game.State.SavedKeys.DateTimeOffset.Set(DateTime.MaxValue - Device.Clock.Now);
        // Going back to MinValue makes the wait below start afresh; otherwise its condition would
        // hold at once.
        removal.curNetDateTime = DateTime.MinValue;
        removal.StartCoroutine(removal.IEGetNetTime());

        Assert.True(scene.Scene.RunUntilAnswered(() => removal.curNetDateTime != DateTime.MinValue));

        Assert.Equal(Device.Clock.Now.AddHours(1), removal.CorrectedNow, TimeSpan.FromMinutes(1));
        // The server says 10:00 when the device says 09:00, so the stored offset must be about 60
        // minutes.
        Assert.InRange(Flip.Game.State.SavedKeys.DateTimeOffset.Get(), TimeSpan.FromMinutes(59), TimeSpan.FromMinutes(61));
    }

    /// <summary>
    /// Yielding the inner routine makes the coroutine runner finish it before this one goes on, so
    /// done is called after its last step.
    /// </summary>
    private static System.Collections.IEnumerator Then(System.Collections.IEnumerator routine, Action done)
    {
        yield return routine;
        done();
    }
}
