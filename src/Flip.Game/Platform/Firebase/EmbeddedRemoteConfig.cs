/*
 * Keeps three layers of configuration text: registered defaults, a fetched template waiting to be
 * activated, and the active values that reads prefer. FetchAsync checks the waiting time and the
 * address, then hands the answer to Finish, which parses it into _fetched without touching what
 * GetValue returns. ActivateAsync later moves _fetched into _active and into the remote_config
 * table, which the next instance reads in its constructor. The time of the last good fetch and the
 * end of a 429 wait are stored too, so both limits outlast a restart. The fields have no lock of
 * their own; deferred steps run through MainThread.
 */
using System.Globalization;
using System.Text.Json;
using Flip.Engine;
using Flip.Game.Sdk;
using Flip.Game.State;

namespace Flip.Game.Platform;

/// <summary>The remote configuration service inside the game. A fetch is a GET of the "RemoteConfig:URL" setting that
/// reads a template <c>{"parameters": {"KEY": {"defaultValue": {"value": "TEXT"}}}}</c> (parameter groups too, as
/// a console exports it); activated values are kept in
/// the database and are the active configuration of the next start. An answer 429, or a fetch sooner than
/// "RemoteConfig:MinimumFetchIntervalSeconds" after the last one, fails as throttled with its end time. Every answer
/// comes on the main thread in a later frame.</summary>
public sealed class EmbeddedRemoteConfig : IRemoteConfig
{
    /// <summary>A template larger than this is refused.</summary>
    public const int MaxTemplateBytes = 1 << 20;

    /// <summary>
    /// Row names in the service_state table. Renaming one makes the stored time unreadable, which
    /// ReadTime treats as no time at all, so the wait it carried is lost.
    /// </summary>
    private const string LastFetchState = "remote_config.last_fetch";
    private const string ThrottledUntilState = "remote_config.throttled_until";

    /// <summary>
    /// Borrowed, not owned: FirebasePlatform disposes the database when it closes the services.
    /// </summary>
    private readonly ServiceDatabase _db;
    /// <summary>
    /// Holds each key of _defaults once, in order of first registration; the two must change
    /// together, since Keys lists from here but tests membership there.
    /// </summary>
    private readonly List<string> _defaultOrder = new();
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _active;
    /// <summary>
    /// Null when nothing waits for activation. An empty dictionary is different: it is a fetched
    /// template without values, and activating it removes the active ones.
    /// </summary>
    private Dictionary<string, string>? _fetched;
    /// <summary>
    /// Kept apart from _active so that FirebasePlatform.Open can replay these values when it
    /// replaces an in-memory database.
    /// </summary>
    private readonly Dictionary<string, string> _directlySet = new(StringComparer.Ordinal);
    /// <summary>
    /// End of the wait set by the last 429 only. The minimum interval is worked out afresh in
    /// FetchAsync and never stored here.
    /// </summary>
    private DateTime _throttledUntil;
    private DateTime _lastFetch;
    private bool _saidConditional;

    public EmbeddedRemoteConfig(ServiceDatabase db)
    {
        _db = db;
        // If the table can't be read, the empty fallback leaves the defaults to answer.
        _active = db.Use("reading the active remote configuration", ReadActive, new Dictionary<string, string>(StringComparer.Ordinal));
        _lastFetch = ReadTime(LastFetchState);
        _throttledUntil = ReadTime(ThrottledUntilState);
        // DateTime.MinValue means no successful fetch is on record, hence Pending; a stored time
        // can only come from a success. Invalid serves as the reason when nothing has failed.
        Info = new ConfigInfo(_lastFetch == DateTime.MinValue ? LastFetchStatus.Pending : LastFetchStatus.Success,
            FetchFailureReason.Invalid, _lastFetch, _throttledUntil);
    }

    public ConfigInfo Info { get; private set; }

    /// <summary>The values activated through <see cref="SetActivatedValue"/> since this service opened.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> DirectlySet => [.. _directlySet];

    /// <summary>
    /// Keys known only from the remote side are sorted ordinally, so their order does not depend on
    /// the dictionary's internals.
    /// </summary>
    public IReadOnlyList<string> Keys =>
        [.. _defaultOrder, .. _active.Keys.Where(k => !_defaults.ContainsKey(k)).Order(StringComparer.Ordinal)];

    public ServiceOperation SetDefaultsAsync(IEnumerable<KeyValuePair<string, object>> defaults)
    {
        foreach (var (key, value) in defaults)
        {
            // A key registered again keeps its place and takes the new text: A=1, B=2, then A=3
            // lists A, B and reads A as 3. The values count at once; only the completion waits for
            // a later frame.
            if (!_defaults.ContainsKey(key)) _defaultOrder.Add(key);
            _defaults[key] = Text(value);
        }
        var done = new ServiceOperation();
        MainThread.Later(0, () => done.Complete(true));
        return done;
    }

    public ConfigValue GetValue(string key)
    {
        // Presence of the key decides, not its text, so an activated value that is empty still
        // hides the default.
        if (_active.TryGetValue(key, out var remote)) return new ConfigValue(remote, ValueSource.RemoteValue);
        if (_defaults.TryGetValue(key, out var fallback)) return new ConfigValue(fallback, ValueSource.DefaultValue);
        return new ConfigValue("", ValueSource.StaticValue);
    }

    public FetchTask FetchAsync(TimeSpan cacheExpiration)
    {
        var task = new FetchTask();
        var now = Device.Clock.Now;
        var wait = SdkSettings.RemoteConfigMinimumFetchInterval;
        var throttledUntil = _throttledUntil;
        // The later of the two limits holds. With a 3600-second interval, a last success at 10:00
        // and a 429 wait until 10:20, the next fetch may start at 11:00. An interval of zero
        // leaves only the 429 wait.
        if (wait > TimeSpan.Zero && _lastFetch != DateTime.MinValue && _lastFetch + wait > throttledUntil) throttledUntil = _lastFetch + wait;
        if (now < throttledUntil)
        {
            Fail(task, FetchFailureReason.Throttled, throttledUntil);
            return task;
        }
        string url = SdkSettings.RemoteConfigUrl;
        if (url.Length == 0)
        {
            Log.Info("remote config: no address is set (RemoteConfig:URL); the fetch fails and the built-in values stand");
            // Passes the stored 429 end rather than the local one, so Info does not report the
            // minimum interval as the cause of a settings error.
            Fail(task, FetchFailureReason.Error, _throttledUntil);
            return task;
        }
        // An absolute address may have another scheme, such as file, so parsing alone is not
        // enough.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"remote config: RemoteConfig:URL \"{UrlText.ForLog(url)}\" is not an http or https address; the fetch fails");
            Fail(task, FetchFailureReason.Error, _throttledUntil);
            return task;
        }
        Info = Info with { LastFetchStatus = LastFetchStatus.Pending };
        // At most one byte past the limit is read: an endless answer must not fill the memory first.
        var request = Device.Web.Get(url, SdkSettings.RemoteConfigTimeout, MaxTemplateBytes);
        // Finish runs after the request has ended, so it completes the task directly instead of
        // deferring once more.
        MainThread.When(request, () => Finish(task, request));
        return task;
    }

    public ServiceOperation ActivateAsync()
    {
        var done = new ServiceOperation();
        MainThread.Later(0, () =>
        {
            // Taken when the callback runs, not at the call, so a fetch that finishes in between
            // is included. Clearing the field makes a second activation without a new fetch fail.
            var fetched = _fetched;
            _fetched = null;
            if (fetched == null)
            {
                done.Complete(false, "nothing fetched to activate");
                return;
            }
            // The template replaces the whole set: a key missing from it falls back to its
            // default.
            _active.Clear();
            foreach (var (key, value) in fetched) _active[key] = value;
            // Delete and inserts share one transaction, so a failure midway leaves the previous
            // rows for the next start. The result of Use is not consulted: the new values are
            // active in memory for this run and the operation succeeds even when storing failed.
            _db.Use("storing the activated remote configuration", c =>
            {
                using var tx = c.BeginTransaction();
                ServiceDatabase.Execute(c, "DELETE FROM remote_config", tx);
                foreach (var (key, value) in fetched)
                    ServiceDatabase.Execute(c, "INSERT INTO remote_config (key, value) VALUES ($key, $value)", tx, ("$key", key), ("$value", value));
                tx.Commit();
                return true;
            }, false);
            done.Complete(true);
        });
        return done;
    }

    public void SetActivatedValue(string key, string value)
    {
        // Changes one key and leaves the rest, unlike an activation. The upsert is needed because
        // key is the table's primary key.
        _active[key] = value;
        _directlySet[key] = value;
        _db.Use($"storing the remote value {key}", c =>
        {
            ServiceDatabase.Execute(c, "INSERT INTO remote_config (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value",
                null, ("$key", key), ("$value", value));
            return true;
        }, false);
    }

    /// <summary>Forgets every activated value, here and in the database (tests).</summary>
    public void ClearActivated()
    {
        // The defaults, the last fetch time and any 429 wait stay, so a fetch right after this can
        // still be throttled.
        _active.Clear();
        _directlySet.Clear();
        _fetched = null;
        _db.Use("clearing the remote configuration", c => { ServiceDatabase.Execute(c, "DELETE FROM remote_config"); return true; }, false);
    }

    private void Finish(FetchTask task, WebRequest request)
    {
        var now = Device.Clock.Now;
        if (request.Result == WebResult.ProtocolError && request.ResponseCode == 429)
        {
            // Kept in the field for this run and in the database for the next, so restarting the
            // game does not shorten the wait.
            var until = now + RetryAfter(request, now);
            _throttledUntil = until;
            WriteTime(ThrottledUntilState, until);
            Log.Warning($"remote config: {UrlText.ForLog(request.Url)} answered 429 (too many requests); no fetch before {IsoDateTime.Format(until)}");
            Fail(task, FetchFailureReason.Throttled, until, later: false);
            return;
        }
        if (request.Result != WebResult.Success)
        {
            string why = request.Result == WebResult.ProtocolError ? $"answered {request.ResponseCode}" : request.Error;
            Log.Warning($"remote config: the fetch from {UrlText.ForLog(request.Url)} failed: {why}");
            Fail(task, FetchFailureReason.Error, _throttledUntil, later: false);
            return;
        }
        // Set beforehand because an oversized answer skips ParseTemplate, which would otherwise
        // fill both.
        string problem = "";
        List<string> conditional = new();
        // A template of exactly MaxTemplateBytes passes; one byte more is refused before any
        // parsing.
        var values = request.Bytes.Length > MaxTemplateBytes ? null : ParseTemplate(request.Text, out problem, out conditional);
        if (values == null)
        {
            Log.Warning(request.Bytes.Length > MaxTemplateBytes
                ? $"remote config: the template from {UrlText.ForLog(request.Url)} is over {MaxTemplateBytes} bytes; it is not used"
                : $"remote config: the template from {UrlText.ForLog(request.Url)} is not usable: {problem}");
            Fail(task, FetchFailureReason.Error, _throttledUntil, later: false);
            return;
        }
        // Logged once per service instance, not on each fetch.
        if (conditional.Count > 0 && !_saidConditional)
        {
            _saidConditional = true;
            Log.Info($"remote config: the conditional values of {string.Join(", ", conditional)} were ignored (conditions cannot be evaluated on a template); their default values apply");
        }
        // Replaces an earlier fetch that was never activated. Only this path moves _lastFetch, so
        // a failed fetch does not start the minimum interval.
        _fetched = values;
        _lastFetch = now;
        WriteTime(LastFetchState, now);
        // Set before the task completes, so code that sees the task done finds the matching Info.
        Info = new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, now, _throttledUntil);
        task.Complete(true);
    }

    /// <summary>
    /// Info changes at once in both modes. Failures found inside FetchAsync defer the completion so
    /// the caller holds the task before it ends; Finish already runs later and passes false.
    /// </summary>
    private void Fail(FetchTask task, FetchFailureReason reason, DateTime throttledUntil, bool later = true)
    {
        Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = reason, ThrottledEndTime = throttledUntil };
        if (later) MainThread.Later(0, () => task.Complete(false, reason.ToString()));
        else task.Complete(false, reason.ToString());
    }

    /// <summary>The template's parameters as key and text; null, with the reason, when it is not a template.</summary>
    public static Dictionary<string, string>? ParseTemplate(string json, out string problem) => ParseTemplate(json, out problem, out _);

    /// <summary>The default values of a template as a console or its REST API exports it: the parameters at the top
    /// level and those of every parameter group. A default of <c>{"useInAppDefault": true}</c>, or none, sends nothing
    /// (the built-in value stays). Conditions cannot be evaluated on a static file, so the default applies;
    /// <paramref name="conditional"/> names the parameters whose conditional values were passed over.</summary>
    public static Dictionary<string, string>? ParseTemplate(string json, out string problem, out List<string> conditional)
    {
        problem = "";
        conditional = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            // TryGetProperty throws InvalidOperationException on anything but an object, and only
            // JsonException is caught below, so each level's kind is checked first.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "it is not a JSON object";
                return null;
            }
            // An object with neither "parameters" nor "parameterGroups" is valid and gives an
            // empty dictionary, not null.
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            // The top level is read before the groups, which gives it precedence: A=1 here and A=2
            // in a group yields 1.
            if (doc.RootElement.TryGetProperty("parameters", out var parameters) &&
                !ReadParameters(parameters, "\"parameters\"", values, conditional, ref problem))
                return null;
            if (doc.RootElement.TryGetProperty("parameterGroups", out var groups))
            {
                if (groups.ValueKind != JsonValueKind.Object)
                {
                    problem = "\"parameterGroups\" is not an object";
                    return null;
                }
                foreach (var group in groups.EnumerateObject())
                {
                    if (group.Value.ValueKind != JsonValueKind.Object)
                    {
                        problem = $"the parameter group \"{group.Name}\" is not an object";
                        return null;
                    }
                    if (group.Value.TryGetProperty("parameters", out var grouped) &&
                        !ReadParameters(grouped, $"the parameters of the group \"{group.Name}\"", values, conditional, ref problem))
                        return null;
                }
            }
            return values;
        }
        catch (JsonException e)
        {
            problem = "it is not JSON (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>
    /// Adds to values and conditional, and returns false only when the container itself is no
    /// object. A malformed single parameter is skipped, so it does not cost the rest of the
    /// template.
    /// </summary>
    private static bool ReadParameters(JsonElement parameters, string what, Dictionary<string, string> values, List<string> conditional,
        ref string problem)
    {
        if (parameters.ValueKind != JsonValueKind.Object)
        {
            problem = what + " is not an object";
            return false;
        }
        foreach (var p in parameters.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Object) continue;
            // Noted before the default is looked at, so a parameter that ends up sending no value
            // can still be named. The Contains test keeps a name found in several groups from
            // being listed twice.
            if (p.Value.TryGetProperty("conditionalValues", out var cv) && cv.ValueKind == JsonValueKind.Object &&
                cv.EnumerateObject().Any() && !conditional.Contains(p.Name))
                conditional.Add(p.Name);
            // A parameter that keeps the in-app default (or has no default) sends no value.
            if (!p.Value.TryGetProperty("defaultValue", out var dv) || dv.ValueKind != JsonValueKind.Object) continue;
            if (!dv.TryGetProperty("value", out var v)) continue;
            // Numbers and booleans keep their JSON spelling: 1.50 stays "1.50" and true becomes
            // "true". Null, arrays and objects give no text, which leaves the key open for a later
            // group.
            string? text = v.ValueKind switch
            {
                JsonValueKind.String => v.GetString(),
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
                _ => null,
            };
            // A key is one parameter of the template: the first place that names it holds.
            if (text != null) values.TryAdd(p.Name, text);
        }
        return true;
    }

    private static TimeSpan RetryAfter(WebRequest request, DateTime now)
    {
        string? header = request.GetResponseHeader("Retry-After");
        if (header != null)
        {
            // Only plain digits count as seconds, capped at one day: "120" waits two minutes,
            // "100000" waits 86400 seconds. Signs, fractions or a number too large for an int move
            // on to the date form.
            if (int.TryParse(header.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int seconds)) return TimeSpan.FromSeconds(Math.Min(seconds, 24 * 3600));
            if (DateTimeOffset.TryParse(header, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at))
            {
                // The date is turned into a duration against the UTC clock, since the caller adds
                // it to Clock.Now. At 12:00 UTC, a header of 12:05 GMT gives five minutes; a date
                // already past, or a day or more ahead, yields to the configured throttle.
                var wait = at.UtcDateTime - Device.Clock.UtcNow;
                if (wait > TimeSpan.Zero && wait < TimeSpan.FromDays(1)) return wait;
            }
        }
        return SdkSettings.RemoteConfigThrottle;
    }

    private static Dictionary<string, string> ReadActive(Microsoft.Data.Sqlite.SqliteConnection c)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        using var command = ServiceDatabase.Command(c, "SELECT key, value FROM remote_config", null);
        using var reader = command.ExecuteReader();
        while (reader.Read()) values[reader.GetString(0)] = reader.GetString(1);
        return values;
    }

    /// <summary>
    /// Falls back to DateTime.MinValue when no stored text parses, which FetchAsync reads as no
    /// wait.
    /// </summary>
    private DateTime ReadTime(string name)
    {
        string? text = _db.Use($"reading {name}", c => ServiceDatabase.ReadState(c, name), null);
        return IsoDateTime.TryParse(text, out var value) ? value : DateTime.MinValue;
    }

    /// <summary>
    /// A failed write is logged by Use and otherwise ignored; the field set by the caller still
    /// holds for this run.
    /// </summary>
    private void WriteTime(string name, DateTime value) =>
        _db.Use($"storing {name}", c => { ServiceDatabase.WriteState(c, name, IsoDateTime.Format(value)); return true; }, false);

    /// <summary>
    /// Gives defaults the spelling template values have. Booleans need their own case because
    /// bool.ToString() gives "True", and the invariant culture writes 1.5 with a point on every
    /// device. Null becomes empty text.
    /// </summary>
    private static string Text(object value) => value switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "",
    };
}
