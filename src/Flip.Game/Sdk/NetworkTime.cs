using System.Collections;
using System.Globalization;
using Flip.Engine;

namespace Flip.Game.Sdk;

/// <summary>The network time: a GET of the time source "Time:SourceURL" whose "Date" answer header gives the current
/// time, and the conversion of that header to the device's local time. The daily check and the timed ad removal share
/// it; each keeps its own retry budget.</summary>
public static class NetworkTime
{
    /// <summary>Sends the request and waits; after a connection or protocol error it sends again at once while
    /// <paramref name="mayRetry"/> (which spends one retry of the caller's budget) says yes. An empty address sends
    /// nothing and answers <see cref="NetworkTimeOutcome.NoAddress"/>.</summary>
    public static IEnumerator Fetch(Func<bool> mayRetry, Action<NetworkTimeAnswer> done)
    {
        string url = SdkSettings.TimeSourceUrl;
        if (url.Length == 0)
        {
            done(new NetworkTimeAnswer(NetworkTimeOutcome.NoAddress, url, null));
            yield break;
        }
        while (true)
        {
            var request = Device.Web.Get(url, SdkSettings.TimeTimeout);
            yield return request;
            if (request.Result is WebResult.ConnectionError or WebResult.ProtocolError)
            {
                if (mayRetry()) continue;
                done(new NetworkTimeAnswer(NetworkTimeOutcome.Failed, url, null));
                yield break;
            }
            string? header = request.GetResponseHeader("DATE");
            done(new NetworkTimeAnswer(header == null ? NetworkTimeOutcome.NoDateHeader : NetworkTimeOutcome.Answered, url, header));
            yield break;
        }
    }

    /// <summary>A "Date" header as a local time of the device: a header with "GMT" is read as UTC, one with a numeric
    /// offset ("+0800") by that offset, anything else by the device's locale as it stands. Text that does not parse gives
    /// the earliest date-time.</summary>
    public static DateTime GMT2Local(string gmt)
    {
        var result = DateTime.MinValue;
        if (gmt == null) return result;
        string? pattern = null;
        if (gmt.Contains("+0", StringComparison.Ordinal))
        {
            gmt = gmt.Replace("GMT", "", StringComparison.Ordinal);
            pattern = "ddd, dd MMM yyyy HH':'mm':'ss zzz";
        }
        if (gmt.ToUpperInvariant().Contains("GMT", StringComparison.Ordinal)) pattern = "ddd, dd MMM yyyy HH':'mm':'ss 'GMT'";
        if (pattern == null)
            return DateTime.TryParse(gmt, CultureInfo.CurrentCulture, DateTimeStyles.None, out var plain) ? plain : result;
        if (!DateTime.TryParseExact(gmt.Trim(), pattern, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var utc))
            return result;
        var zone = Device.Clock.TimeZone;
        return DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone), DateTimeKind.Local);
    }
}
