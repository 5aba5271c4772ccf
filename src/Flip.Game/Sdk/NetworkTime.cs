using System.Collections;
using System.Globalization;
using Flip.Engine;
using Flip.Game.State;

namespace Flip.Game.Sdk;

/// <summary>
/// The time a web server gives: a plain GET to the time-source address, whose answer's Date header is read as a
/// local time of the device's zone. The address ("Time:SourceURL"; empty means no request, the device clock serves)
/// and the time-out of each request ("Time:TimeoutSeconds", 5) are settings every user of network time shares.
/// </summary>
public sealed class NetworkTime
{
    /// <summary>The timed ad removal's way in: the shared address and time-out, the caller's retry budget, and the
    /// outcome in one answer (no address, failed, no Date header, answered).</summary>
    public static IEnumerator Fetch(Func<bool> mayRetry, Action<NetworkTimeAnswer> done)
    {
        var source = new NetworkTime(SdkSettings.TimeSourceUrl, SdkSettings.TimeTimeout);
        if (!source.HasAddress)
        {
            done(new NetworkTimeAnswer(NetworkTimeOutcome.NoAddress, source.Url, null));
            yield break;
        }
        NetworkTimeAnswer? answer = null;
        yield return source.Fetch(mayRetry,
            header => answer = header != null && !IsBelievable(header, source.Url)
                ? new NetworkTimeAnswer(NetworkTimeOutcome.Failed, source.Url, null)
                : new NetworkTimeAnswer(header == null ? NetworkTimeOutcome.NoDateHeader : NetworkTimeOutcome.Answered, source.Url, header),
            () => answer = new NetworkTimeAnswer(NetworkTimeOutcome.Failed, source.Url, null));
        done(answer ?? new NetworkTimeAnswer(NetworkTimeOutcome.Failed, source.Url, null));
    }

    /// <summary>A Date header as a local time of the device's zone (the earliest date-time when it does not parse).</summary>
    public static DateTime GMT2Local(string gmt) =>
        DateTime.SpecifyKind(GMT2Local(gmt, Device.Clock.TimeZone, DateTime.MinValue), DateTimeKind.Local);

    /// <summary>How far a network time may be from the device clock and still be believed. A server a year off is
    /// wrong, not the device: an offset taken from it would hold for good.</summary>
    public static readonly TimeSpan MaxSkew = TimeSpan.FromDays(366);

    /// <summary>True when <paramref name="local"/> is within <see cref="MaxSkew"/> of <paramref name="deviceNow"/>.</summary>
    public static bool IsBelievable(DateTime local, DateTime deviceNow) =>
        // Both are representable, so their difference is too.
        (local - deviceNow).Duration() <= MaxSkew;

    /// <summary>False, with one line, for a Date header that reads as a time further than <see cref="MaxSkew"/> from the
    /// device clock; a header that does not read at all is left to the caller.</summary>
    public static bool IsBelievable(string header, string url)
    {
        var local = GMT2Local(header, Device.Clock.TimeZone, DateTime.MinValue);
        if (local == DateTime.MinValue || IsBelievable(local, Device.Clock.Now)) return true;
        Log.Warning($"network time: the date \"{header}\" from {url} is more than {MaxSkew.TotalDays:0} days from the device clock; it is not believed and the device clock serves");
        return false;
    }

    public const string SourceUrlKey = "Time:SourceURL";
    public const string TimeoutKey = "Time:TimeoutSeconds";
    public const double DefaultTimeoutSeconds = 5;

    /// <summary>Only the Date header counts; a body longer than this ends the request unread.</summary>
    public const long MaxAnswerBytes = 64 * 1024;

    private const string NumericZonePattern = "ddd, dd MMM yyyy HH':'mm':'ss zzz";
    private const string GmtPattern = "ddd, dd MMM yyyy HH':'mm':'ss 'GMT'";

    public NetworkTime(string? url, TimeSpan timeout)
    {
        Url = url?.Trim() ?? "";
        Timeout = timeout > TimeSpan.Zero ? timeout : TimeSpan.FromSeconds(DefaultTimeoutSeconds);
    }

    /// <summary>The address and time-out from the game's settings (the defaults without settings).</summary>
    public static NetworkTime FromSettings(GameSettings? settings)
    {
        string url = settings?.GetString(SourceUrlKey, "") ?? "";
        double seconds = settings?.GetDouble(TimeoutKey, DefaultTimeoutSeconds) ?? DefaultTimeoutSeconds;
        if (!(seconds > 0) || seconds > 300)
        {
            Log.Warning($"{TimeoutKey} {seconds} is not between 0 and 300 seconds; using {DefaultTimeoutSeconds}");
            seconds = DefaultTimeoutSeconds;
        }
        return new NetworkTime(url, TimeSpan.FromSeconds(seconds));
    }

    public string Url { get; }

    public TimeSpan Timeout { get; }

    /// <summary>False when no address is set: nothing is asked and the device clock serves.</summary>
    public bool HasAddress => Url.Length > 0;

    /// <summary>Requests sent by this instance so far.</summary>
    public int Requests { get; private set; }

    /// <summary>
    /// A routine that GETs the address until a request ends without a connection or protocol error. After each
    /// failed one <paramref name="retry"/> is asked whether another may go out at once (it keeps its own count);
    /// when it says no, <paramref name="gaveUp"/> runs. An answer gives <paramref name="answered"/> the text of its
    /// Date header (the name compared without regard to case), or null when it has none.
    /// </summary>
    public IEnumerator Fetch(Func<bool> retry, Action<string?> answered, Action? gaveUp = null)
    {
        if (!HasAddress)
        {
            gaveUp?.Invoke();
            yield break;
        }
        while (true)
        {
            Requests++;
            var request = Device.Web.Get(Url, Timeout, MaxAnswerBytes);
            yield return request;
            if (request.Result is not (WebResult.ConnectionError or WebResult.ProtocolError))
            {
                answered(request.GetResponseHeader("DATE"));
                yield break;
            }
            Log.Info($"network time from {Url} failed: {request.Result} {request.ResponseCode} {request.Error}");
            if (!retry())
            {
                gaveUp?.Invoke();
                yield break;
            }
        }
    }

    /// <summary>
    /// A Date header as a time of <paramref name="zone"/>. A numeric offset ("+0800") or the letters GMT are read
    /// exactly, with English names whatever the device's language; other text goes to the general parser of the
    /// device's culture and comes back as it reads. Text that does not parse gives <paramref name="fallback"/>
    /// (the earliest date-time unless a caller has a better one).
    /// </summary>
    public static DateTime GMT2Local(string? gmt, TimeZoneInfo zone, DateTime fallback = default)
    {
        var result = fallback;
        if (string.IsNullOrWhiteSpace(gmt)) return result;
        string text = gmt.Trim();
        string? pattern = null;
        if (text.Contains("+0", StringComparison.Ordinal))
        {
            text = text.Replace("GMT", "", StringComparison.Ordinal).Trim();
            pattern = NumericZonePattern;
        }
        if (text.ToUpperInvariant().Contains("GMT", StringComparison.Ordinal)) pattern = GmtPattern;
        if (pattern == null)
            return DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var general) ? general : result;
        if (!DateTime.TryParseExact(text, pattern, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var utc))
            return result;
        try
        {
            return DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone), DateTimeKind.Unspecified);
        }
        catch (ArgumentException)
        {
            return result; // past the last representable time in this zone
        }
    }
}
