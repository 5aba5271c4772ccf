using System.Globalization;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text.Json;
using Flip.Engine;
using Microsoft.Data.Sqlite;

namespace Flip.Game.Platform;

/// <summary>The analytics service inside the game. Every event (name, text parameters, time, session number) is first
/// written to the events table of the database, so a crash or a kill loses none. With an endpoint, a worker thread sends
/// the waiting events in batches by POST in the measurement-protocol form
/// <c>{"client_id": ..., "user_properties": {...}, "events": [{"name": ..., "params": {...}, "timestamp_micros": ...}]}</c>,
/// removes a batch only after a 2xx answer and tries again later, waiting longer after each failure. The frame loop
/// only writes rows; it never waits for the network.</summary>
public sealed class EmbeddedAnalytics : IAnalytics, IDisposable
{
    /// <summary>
    /// These names are keys of stored rows: changing one cuts existing installations off from their
    /// saved id, session count or properties.
    /// </summary>
    private const string ClientIdState = "analytics.client_id";
    private const string SessionState = "analytics.session";
    private const string UserPropertyState = "analytics.user.";

    /// <summary>The parameter that carries each event's own id: a batch whose answer was lost (a kill, a reset) is sent
    /// again, and a receiver drops what it has already seen by it.</summary>
    public const string EventIdParameter = "event_id";

    private readonly ServiceDatabase _db;
    /// <summary>
    /// Rows whose insert failed, oldest first. It has no lock, so LogEvent, WaitingCount and
    /// Dispose must be called from one thread; the sender does not touch it.
    /// </summary>
    private readonly Queue<Row> _unwritten = new();
    /// <summary>
    /// Shared with the sender thread, so it is read and written only under a lock on itself.
    /// </summary>
    private readonly Dictionary<string, string> _userProperties = new(StringComparer.Ordinal);
    /// <summary>
    /// Null when there is no endpoint or the database is read-only.
    /// </summary>
    private readonly Sender? _sender;
    private bool _enabled = true;
    private TimeSpan _sessionTimeout = TimeSpan.FromMinutes(30);
    private DateTime? _focusLostAt;

    /// <param name="sending">Where and how to send; null keeps every event waiting in the table.</param>
    public EmbeddedAnalytics(ServiceDatabase db, AnalyticsSending? sending)
    {
        _db = db;
        ClientId = db.Use("reading the analytics client id", c => ServiceDatabase.ReadState(c, ClientIdState), null) ?? NewClientId();
        // Missing or unreadable text counts as 0, so the first session is number 1.
        long stored = db.Use("reading the analytics session", c => long.TryParse(ServiceDatabase.ReadState(c, SessionState), out long s) ? s : 0, 0L);
        db.Use("reading the analytics user properties", c =>
        {
            // The pattern repeats the text of UserPropertyState and must change along with it; the
            // prefix is cut off below, so "analytics.user.theme" becomes "theme".
            using var command = ServiceDatabase.Command(c, "SELECT name, value FROM service_state WHERE name LIKE 'analytics.user.%'", null);
            using var reader = command.ExecuteReader();
            lock (_userProperties)
                while (reader.Read()) _userProperties[reader.GetString(0)[UserPropertyState.Length..]] = reader.GetString(1);
            return true;
        }, false);
        Session = stored + 1;
        if (!db.ReadOnly)
        {
            db.Use("storing the analytics client id", c => { ServiceDatabase.WriteState(c, ClientIdState, ClientId); return true; }, false);
            StoreSession();
        }
        // Comes last because the new thread starts at once and reads the client id and properties
        // through this object. A read-only database gets no sender, since sent rows could not be
        // deleted and would go out again.
        if (sending != null && !db.ReadOnly) _sender = new Sender(this, sending);
    }

    /// <summary>This installation's id, the same in every run.</summary>
    public string ClientId { get; }

    /// <summary>The session number: one more at every start and after a long enough absence.</summary>
    public long Session { get; private set; }

    public bool CollectionEnabled => _enabled;

    /// <summary>Events written to the table that the endpoint has not taken yet.</summary>
    public int WaitingCount => _db.Use("counting the waiting analytics events", c =>
    {
        // The rows still held in memory are added to this count, so events that have not reached
        // the table are included.
        using var command = ServiceDatabase.Command(c, "SELECT COUNT(*) FROM analytics_events", null);
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }, 0) + _unwritten.Count;

    /// <summary>
    /// Stops only new events; rows already queued are still sent.
    /// </summary>
    public void SetAnalyticsCollectionEnabled(bool enabled) => _enabled = enabled;

    /// <summary>
    /// Properties are attached when a batch is sent, not when an event is logged, so events still
    /// waiting go out with the newest value.
    /// </summary>
    public void SetUserProperty(string name, string value)
    {
        lock (_userProperties) _userProperties[name] = value;
        _db.Use($"storing the user property {name}", c => { ServiceDatabase.WriteState(c, UserPropertyState + name, value); return true; }, false);
    }

    public void SetSessionTimeoutDuration(TimeSpan timeout) => _sessionTimeout = timeout;

    /// <summary>
    /// The absence runs from the latest loss of focus to the return, and reaching the timeout
    /// exactly is enough. With 30 minutes, a return after 29 keeps session 5 and a return after 30
    /// starts session 6. Gaining focus with no recorded loss changes nothing.
    /// </summary>
    public void OnFocusChanged(bool hasFocus)
    {
        var now = Device.Clock.UtcNow;
        if (!hasFocus)
        {
            _focusLostAt = now;
            return;
        }
        if (_focusLostAt is { } lost && now - lost >= _sessionTimeout)
        {
            Session++;
            StoreSession();
        }
        _focusLostAt = null;
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (!_enabled) return;
        // Time and session are fixed now, so a row written late still tells when it happened. The
        // id 0 is only a filler: the insert leaves it out and the table assigns the real one.
        var row = new Row(0, name, ParametersJson(parameters), TimeMicros(Device.Clock.UtcNow), Session);
        // Rows that could not be written wait in memory and go first, so the order holds.
        while (_unwritten.Count > 0 && Write(_unwritten.Peek())) _unwritten.Dequeue();
        // While older rows are stuck the new one is queued without being tried, as writing it
        // first would give it a lower id than theirs.
        if (_unwritten.Count > 0 || !Write(row)) _unwritten.Enqueue(row);
        _sender?.Wake();
    }

    /// <summary>Stops sending (an answer in flight is given up and its batch sent again next time).</summary>
    public void Dispose()
    {
        while (_unwritten.Count > 0 && Write(_unwritten.Peek())) _unwritten.Dequeue();
        // These rows exist only in memory, whereas rows that are written but unsent stay in the
        // table for the next run.
        if (_unwritten.Count > 0) Log.Error($"analytics: {_unwritten.Count} events could not be written to the database and are lost");
        _sender?.Dispose();
    }

    /// <summary>
    /// Both inserts share one transaction, so an event lands in both tables or in neither.
    /// Otherwise retrying a half-written row would duplicate it in one of them. The result is true
    /// only after the commit.
    /// </summary>
    private bool Write(Row row) => _db.Use($"writing the analytics event {row.Name}", c =>
    {
        using var tx = c.BeginTransaction();
        foreach (string table in new[] { "analytics_events", "analytics_history" })
            ServiceDatabase.Execute(c, $"INSERT INTO {table} (name, params, time_us, session) VALUES ($name, $params, $time, $session)", tx,
                ("$name", row.Name), ("$params", row.Params), ("$time", row.TimeMicros), ("$session", row.Session));
        tx.Commit();
        return true;
    }, false);

    private void StoreSession() =>
        _db.Use("storing the analytics session", c =>
        {
            ServiceDatabase.WriteState(c, SessionState, Session.ToString(CultureInfo.InvariantCulture));
            return true;
        }, false);

    private static string NewClientId() =>
        // Its own random numbers: the game's seeded ones must not move because analytics started.
        RandomNumberGenerator.GetInt32(int.MaxValue).ToString(CultureInfo.InvariantCulture) + "." +
        DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A tick is 100 nanoseconds, so ten make a microsecond: one second is 10,000,000 ticks and
    /// gives 1,000,000. The argument must be in UTC, because no conversion is done.
    /// </summary>
    private static long TimeMicros(DateTime utc) => (utc - DateTime.UnixEpoch).Ticks / 10;

    private static string ParametersJson(AnalyticsParameter[] parameters)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            foreach (var p in parameters)
                if (p.Name != EventIdParameter) w.WriteString(p.Name, p.Value);
            // Its own random numbers, as the client id: the game's seeded ones must not move.
            w.WriteString(EventIdParameter, Guid.NewGuid().ToString("N"));
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Returns a copy, so the sender can walk through it while the game changes a property, without
    /// holding the lock meanwhile.
    /// </summary>
    private Dictionary<string, string> UserProperties()
    {
        lock (_userProperties) return new Dictionary<string, string>(_userProperties, StringComparer.Ordinal);
    }

    private readonly record struct Row(long Id, string Name, string Params, long TimeMicros, long Session);

    /// <summary>The worker that sends. It has its own database connection and HTTP client and touches nothing of the game.</summary>
    private sealed class Sender : IDisposable
    {
        private readonly EmbeddedAnalytics _owner;
        private readonly AnalyticsSending _how;
        private readonly AutoResetEvent _wake = new(true);
        private readonly CancellationTokenSource _stop = new();
        private readonly Thread _thread;

        public Sender(EmbeddedAnalytics owner, AnalyticsSending how)
        {
            _owner = owner;
            _how = how;
            // A background thread does not keep the process alive. The fields above are set before
            // the start because Run uses them immediately.
            _thread = new Thread(Run) { IsBackground = true, Name = "analytics sender", Priority = ThreadPriority.BelowNormal };
            _thread.Start();
        }

        public void Wake() => _wake.Set();

        public void Dispose()
        {
            // Cancelling ends a pause, an idle wait or a request in flight, which lets the join
            // below finish early.
            _stop.Cancel();
            _wake.Set();
            if (!_thread.Join(TimeSpan.FromSeconds(5))) Log.Warning("analytics: the sender did not stop within 5 s");
            _stop.Dispose();
            _wake.Dispose();
        }

        private void Run()
        {
            using var http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };
            SqliteConnection? connection = null;
            var wait = _how.Retry;
            bool failing = false;
            try
            {
                while (!_stop.IsCancellationRequested)
                {
                    List<Row> batch;
                    try
                    {
                        connection ??= _owner._db.Connect();
                        var read = ReadBatch(connection);
                        batch = SetAsideUnreadable(connection, read);
                        if (batch.Count == 0 && read.Count > 0) continue;
                    }
                    catch (Exception e) when (e is SqliteException or InvalidOperationException)
                    {
                        Log.Error($"analytics: the waiting events could not be read: {e.Message}");
                        connection?.Dispose();
                        connection = null;
                        Pause(ref wait);
                        continue;
                    }
                    if (batch.Count == 0)
                    {
                        WaitHandle.WaitAny([_wake, _stop.Token.WaitHandle]);
                        continue;
                    }
                    string? problem = Post(http, batch);
                    if (problem == null)
                    {
                        if (failing) Log.Info($"analytics: {UrlText.ForLog(_how.Endpoint)} takes events again");
                        failing = false;
                        wait = _how.Retry;
                        // Sent but still queued: it goes again later, which is better than losing it.
                        if (!Remove(connection, batch)) Pause(ref wait);
                        continue;
                    }
                    if (!failing)
                        Log.Warning($"analytics: sending {batch.Count} events to {UrlText.ForLog(_how.Endpoint)} failed ({problem}); they wait and are sent again later");
                    failing = true;
                    Pause(ref wait);
                }
            }
            finally
            {
                connection?.Dispose();
            }
        }

        /// <summary>
        /// Waits on the stop signal only, so Dispose cuts the pause short but new events do not.
        /// The delay then doubles up to MaxRetry: a retry of 5 s with a maximum of 60 s gives 5,
        /// 10, 20, 40, 60, 60.
        /// </summary>
        private void Pause(ref TimeSpan wait)
        {
            _stop.Token.WaitHandle.WaitOne(wait);
            wait = TimeSpan.FromTicks(Math.Min(wait.Ticks * 2, _how.MaxRetry.Ticks));
        }

        /// <summary>
        /// Takes the oldest rows first, at most BatchSize of them; Remove relies on this order by
        /// id.
        /// </summary>
        private List<Row> ReadBatch(SqliteConnection connection)
        {
            var rows = new List<Row>(_how.BatchSize);
            using var command = ServiceDatabase.Command(connection,
                "SELECT id, name, params, time_us, session FROM analytics_events ORDER BY id LIMIT $n", null, ("$n", _how.BatchSize));
            using var reader = command.ExecuteReader();
            while (reader.Read())
                rows.Add(new Row(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3), reader.GetInt64(4)));
            return rows;
        }

        // A row whose parameters are not a JSON object (damaged on disk) would fail its batch for ever and hold up every
        // later event: it leaves the queue with one line (the history keeps it) and the rest go on.
        private List<Row> SetAsideUnreadable(SqliteConnection connection, List<Row> batch)
        {
            var usable = new List<Row>(batch.Count);
            foreach (var row in batch)
            {
                if (ParametersReadable(row.Params))
                {
                    usable.Add(row);
                    continue;
                }
                string shown = row.Params.Length > 40 ? row.Params[..40] + "..." : row.Params;
                Log.Warning($"analytics: the waiting event {row.Id} ({row.Name}) has parameters that are not a JSON object ({shown}); it is set aside and not sent");
                try
                {
                    ServiceDatabase.Execute(connection, "DELETE FROM analytics_events WHERE id = $id", null, ("$id", row.Id));
                }
                catch (SqliteException e)
                {
                    // Not sent either way; the sender pauses and the next read tries again.
                    throw new InvalidOperationException($"the unreadable event {row.Id} could not be taken off the queue: {e.Message}", e);
                }
            }
            // The set-aside rows are gone from the queue, so the rest is still one range of its ids.
            return usable;
        }

        private static bool ParametersReadable(string text)
        {
            try
            {
                using var doc = JsonDocument.Parse(text);
                return doc.RootElement.ValueKind == JsonValueKind.Object;
            }
            catch (JsonException)
            {
                return false;
            }
        }

        // The batch is the lowest ids of the queue and new rows only get higher ones, so the range is exactly the batch.
        private bool Remove(SqliteConnection connection, List<Row> batch)
        {
            // Makes up to three attempts in a row, fewer when stopping. The batch must not be
            // empty, which Run ensures before posting.
            for (int attempt = 0; attempt < 3 && !_stop.IsCancellationRequested; attempt++)
            {
                try
                {
                    ServiceDatabase.Execute(connection, "DELETE FROM analytics_events WHERE id BETWEEN $first AND $last", null,
                        ("$first", batch[0].Id), ("$last", batch[^1].Id));
                    return true;
                }
                catch (SqliteException e)
                {
                    Log.Error($"analytics: sent events could not be taken off the queue: {e.Message}");
                }
            }
            return false;
        }

        /// <summary>Null when the endpoint took the batch, else what went wrong.</summary>
        private string? Post(HttpClient http, List<Row> batch)
        {
            try
            {
                using var cancel = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                cancel.CancelAfter(_how.Timeout);
                using var content = new ByteArrayContent(Body(batch));
                content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                using var request = new HttpRequestMessage(HttpMethod.Post, _how.Endpoint) { Content = content };
                // Only the status counts: the body of the answer is never read, however long it is.
                using var response = http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).GetAwaiter().GetResult();
                int code = (int)response.StatusCode;
                return code is >= 200 and < 300 ? null : $"answer {code}";
            }
            catch (OperationCanceledException)
            {
                return _stop.IsCancellationRequested ? "stopped" : $"no answer within {_how.Timeout.TotalSeconds:0.#} s";
            }
            catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
            {
                return e.Message;
            }
        }

        private byte[] Body(List<Row> batch)
        {
            using var stream = new MemoryStream();
            using (var w = new Utf8JsonWriter(stream))
            {
                w.WriteStartObject();
                w.WriteString("client_id", _owner.ClientId);
                var properties = _owner.UserProperties();
                // The section is left out when there are no properties; otherwise each is written
                // as an object of the form {"theme": {"value": "dark"}}.
                if (properties.Count > 0)
                {
                    w.WriteStartObject("user_properties");
                    foreach (var (name, value) in properties)
                    {
                        w.WriteStartObject(name);
                        w.WriteString("value", value);
                        w.WriteEndObject();
                    }
                    w.WriteEndObject();
                }
                w.WriteStartArray("events");
                foreach (var row in batch)
                {
                    w.WriteStartObject();
                    w.WriteString("name", row.Name);
                    w.WriteStartObject("params");
                    // The stored parameters are parsed and copied one by one, so that session_id
                    // can be added inside the same object.
                    using (var stored = JsonDocument.Parse(row.Params))
                        foreach (var p in stored.RootElement.EnumerateObject()) p.WriteTo(w);
                    w.WriteNumber("session_id", row.Session);
                    w.WriteEndObject();
                    // This is the time of logging, so events sent after a long outage keep their
                    // real moment.
                    w.WriteNumber("timestamp_micros", row.TimeMicros);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            return stream.ToArray();
        }
    }
}
