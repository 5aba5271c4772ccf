/*
 * Checks that the connectivity probe reports online only for a web address that answers with a
 * success status, and offline without an exception for everything else tried here. Loopback
 * servers play the good, failing, silent and closed cases in real time. Tests that change the
 * static SdkSettings put it back with Use(null) in a finally block, so later tests do not inherit
 * their address or time-out.
 */
using System.Diagnostics;
using Flip.Game.Sdk;
using Flip.Game.State;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Sdk;

[Collection(StorageCollection.Name)]
public sealed class ConnectivityProbeTests
{
    [Theory]
    [InlineData(204, true)]
    [InlineData(200, true)]
    [InlineData(404, false)]
    [InlineData(503, false)]
    public void A_page_that_answers_is_online_only_with_a_success_status(int status, bool online)
    {
        using var server = new LoopbackServer(status);

        Assert.Equal(online, ConnectivityProbe.Check(server.Url, TimeSpan.FromSeconds(5)));
        // One request per check: a failing status is taken as the answer and not retried.
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void Both_probes_read_the_address_and_time_out_from_the_settings()
    {
        using var server = new LoopbackServer(204);
        SdkSettings.Use(GameSettings.FromValues(new Dictionary<string, string?>
        {
            [SdkSettings.ProbeUrlKey] = server.Url,
            [SdkSettings.ProbeTimeoutKey] = "2.5",
        }));
        try
        {
            Assert.Equal(TimeSpan.FromSeconds(2.5), SdkSettings.ProbeTimeout);
            Assert.True(Vorel.IsInternetConnected());
            Assert.True(MyTools.CheckForInternetConnection());
            // One request from each of the two probes, which proves that both really asked the
            // configured address.
            Assert.Equal(2, server.Requests);
        }
        finally { SdkSettings.Use(null); }
    }

    [Fact]
    public void A_closed_port_is_offline_without_throwing()
    {
        Assert.False(ConnectivityProbe.Check(LoopbackServer.ClosedUrl(), TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void A_server_that_never_answers_is_offline_once_the_time_out_has_passed()
    {
        // With a null status the server takes the request but never replies, so only the time-out
        // can end the check.
        using var server = new LoopbackServer(status: null);
        var watch = Stopwatch.StartNew();

        bool online = ConnectivityProbe.Check(server.Url, TimeSpan.FromSeconds(0.5));

        Assert.False(online);
        // The lower bound leaves a little room for timer error below 0.5 s; the upper one shows
        // that the given time-out ended the wait, even on a slow machine.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.4, 4);
    }

    [Theory]
    [InlineData("file:///home/player/notes.txt")]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/")]
    public void Anything_but_a_web_address_is_offline_with_a_log_line(string url)
    {
        using var log = new LogCapture();

        Assert.False(ConnectivityProbe.Check(url, TimeSpan.FromSeconds(1)));
        Assert.NotEmpty(log.Containing($"\"{url}\" is not an http or https address"));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-2")]
    [InlineData("soon")]
    [InlineData("1000")]
    public void A_bad_time_out_setting_falls_back_to_three_seconds(string value)
    {
        // "0" and "-2" are not positive, "soon" is not a number and "1000" is more than the
        // setting accepts. The 2.5 used above shows that a fraction is fine.
        SdkSettings.Use(GameSettings.FromValues(new Dictionary<string, string?> { [SdkSettings.ProbeTimeoutKey] = value }));
        try
        {
            Assert.Equal(TimeSpan.FromSeconds(3), SdkSettings.ProbeTimeout);
        }
        finally { SdkSettings.Use(null); }
    }
}
