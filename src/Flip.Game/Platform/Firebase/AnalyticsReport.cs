/*
 * Turns the stored analytics tables into totals and prints them as text or JSON. ReadFile opens
 * the database, checks that both tables exist and passes the connection to Read. Read walks
 * analytics_history once, tallying into dictionaries, then counts analytics_events for the waiting
 * figure. The resulting record holds lists already sorted, so WriteText and WriteJson only format
 * them and need no database.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Flip.Game.Platform;

/// <summary>What a game's maker looks at in the analytics of one installation: events per name, level starts per
/// level with the drop-off to the next level, ad impressions per network and kind, rewards per placement, and how many
/// events still wait to be sent. Drop-off is the share of the sessions that started a level in which the next level
/// was never started.</summary>
public sealed record AnalyticsReport(
    int Recorded,
    int Waiting,
    IReadOnlyList<AnalyticsReport.Count> Events,
    IReadOnlyList<AnalyticsReport.LevelRow> Levels,
    IReadOnlyList<AnalyticsReport.Impression> Impressions,
    IReadOnlyList<AnalyticsReport.Count> Rewards)
{
    public sealed record Count(string Name, int Value);

    /// <summary>
    /// Starts counts events while Sessions counts distinct session numbers: a level started three
    /// times in one session gives 3 and 1. DropOff is a fraction from 0 to 1, not a percentage.
    /// </summary>
    public sealed record LevelRow(int Level, int Starts, int Sessions, double DropOff);

    public sealed record Impression(string Network, string Kind, int Value);

    /// <summary>The report of the database file at <paramref name="path"/>, opened read-only; null with the reason when
    /// there is none. A database from before analytics was kept reads as empty.</summary>
    public static AnalyticsReport? ReadFile(string path, out string problem)
    {
        problem = "";
        if (!File.Exists(path))
        {
            problem = $"there is no game database at {path}";
            return null;
        }
        try
        {
            // Without pooling, disposing the connection really closes the file instead of keeping
            // a handle open for reuse.
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
                DefaultTimeout = 5,
            }.ToString());
            connection.Open();
            using var tables = ServiceDatabase.Command(connection,
                "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name IN ('analytics_events', 'analytics_history')", null);
            // Both tables must be there, so a count of 0 or 1 gives an empty report. The problem
            // text stays empty in that case, which lets callers tell "no analytics yet" from a
            // failure, where the result is null.
            if (Convert.ToInt32(tables.ExecuteScalar(), CultureInfo.InvariantCulture) < 2) return new AnalyticsReport(0, 0, [], [], [], []);
            return Read(connection);
        }
        catch (SqliteException e)
        {
            // Covers opening as well as the queries inside Read, since both run within this try.
            // Exceptions of other types pass on to the caller.
            problem = $"the game database {path} could not be read: {e.Message}";
            return null;
        }
    }

    /// <summary>Reads the report from the analytics tables of an open database.</summary>
    public static AnalyticsReport Read(SqliteConnection connection)
    {
        var events = new Dictionary<string, int>(StringComparer.Ordinal);
        var starts = new Dictionary<int, int>();
        // Session numbers per level, kept as sets so that repeated starts in one session count
        // once and two levels can be compared session by session.
        var sessions = new Dictionary<int, HashSet<long>>();
        var impressions = new Dictionary<(string, string), int>();
        var rewards = new Dictionary<string, int>(StringComparer.Ordinal);
        int recorded = 0;
        using (var command = ServiceDatabase.Command(connection, "SELECT name, params, session FROM analytics_history ORDER BY id", null))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                recorded++;
                string name = reader.GetString(0);
                events[name] = events.GetValueOrDefault(name) + 1;
                var p = Parameters(reader.GetString(1));
                switch (name)
                {
                    // A level start whose level is missing or not a whole number matches no case:
                    // it still counts in the recorded total and under its name, but adds no level
                    // row.
                    case AnalyticsNames.EventLevelStart when int.TryParse(p.GetValueOrDefault("my_level_name"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int level):
                        starts[level] = starts.GetValueOrDefault(level) + 1;
                        // Starts and sessions gain their keys together here, which is why the
                        // level rows below can index sessions directly.
                        if (!sessions.TryGetValue(level, out var set)) sessions[level] = set = new HashSet<long>();
                        set.Add(reader.GetInt64(2));
                        break;
                    case "my_ad_impression":
                        // The comparison is exact: "True" is the text .NET gives for a true bool,
                        // and anything else, a missing value included, counts as interstitial. A
                        // missing network is grouped under "?".
                        var key = (p.GetValueOrDefault("my_ad_source") ?? "?", p.GetValueOrDefault("my_ad_is_reward") == "True" ? "rewarded" : "interstitial");
                        impressions[key] = impressions.GetValueOrDefault(key) + 1;
                        break;
                    case "my_ad_reward":
                        string placement = p.GetValueOrDefault("my_ad_placement") ?? "?";
                        rewards[placement] = rewards.GetValueOrDefault(placement) + 1;
                        break;
                }
            }
        }
        int waiting;
        using (var count = ServiceDatabase.Command(connection, "SELECT COUNT(*) FROM analytics_events", null))
            waiting = Convert.ToInt32(count.ExecuteScalar(), CultureInfo.InvariantCulture);

        var levels = starts.Keys.Order().Select(level =>
        {
            var here = sessions[level];
            var next = sessions.GetValueOrDefault(level + 1);
            // Counts the sessions that did not also start the next level number. If level 3 ran in
            // sessions 1, 2, 3 and 4, and level 4 in sessions 2 and 5, then 1, 3 and 4 left, and
            // the drop-off is 3 / 4 = 0.75. When nobody started the next level, next is null and
            // the drop-off is 1, as it is for the highest level.
            int left = here.Count(s => next == null || !next.Contains(s));
            return new LevelRow(level, starts[level], here.Count, here.Count == 0 ? 0 : (double)left / here.Count);
        }).ToList();
        // Names with equal counts are ordered by ordinal comparison, so the same data gives the
        // same report on each run and under each culture.
        return new AnalyticsReport(recorded, waiting,
            events.OrderByDescending(e => e.Value).ThenBy(e => e.Key, StringComparer.Ordinal).Select(e => new Count(e.Key, e.Value)).ToList(),
            levels,
            impressions.OrderBy(i => i.Key.Item1, StringComparer.Ordinal).ThenBy(i => i.Key.Item2, StringComparer.Ordinal)
                .Select(i => new Impression(i.Key.Item1, i.Key.Item2, i.Value)).ToList(),
            rewards.OrderByDescending(r => r.Value).ThenBy(r => r.Key, StringComparer.Ordinal).Select(r => new Count(r.Key, r.Value)).ToList());
    }

    public void WriteText(TextWriter output)
    {
        // The invariant culture keeps the number format independent of the machine's language
        // settings.
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(c, "{0} events recorded, {1} waiting to be sent", Recorded, Waiting));
        output.WriteLine();
        output.WriteLine("Events per name");
        if (Events.Count == 0) output.WriteLine("  (none)");
        foreach (var e in Events) output.WriteLine(string.Format(c, "  {0,-24} {1,7}", e.Name, e.Value));
        output.WriteLine();
        output.WriteLine("Level starts (drop-off: sessions that started the level and not the next)");
        if (Levels.Count == 0) output.WriteLine("  (none)");
        else output.WriteLine("  level   starts  sessions  drop-off");
        foreach (var l in Levels)
            output.WriteLine(string.Format(c, "  {0,5} {1,8} {2,9} {3,8:0}%", l.Level, l.Starts, l.Sessions, l.DropOff * 100));
        output.WriteLine();
        output.WriteLine("Ad impressions");
        if (Impressions.Count == 0) output.WriteLine("  (none)");
        foreach (var i in Impressions) output.WriteLine(string.Format(c, "  {0,-8} {1,-14} {2,7}", i.Network, i.Kind, i.Value));
        output.WriteLine();
        output.WriteLine("Rewards per placement");
        if (Rewards.Count == 0) output.WriteLine("  (none)");
        foreach (var r in Rewards) output.WriteLine(string.Format(c, "  {0,-18} {1,7}", r.Name, r.Value));
    }

    /// <summary>
    /// Builds the document in memory first, because Utf8JsonWriter writes bytes and cannot write to
    /// a TextWriter.
    /// </summary>
    public void WriteJson(TextWriter output)
    {
        using var stream = new MemoryStream();
        // This inner using must end before the stream is read: disposing the writer flushes its
        // last bytes, and without that the JSON would be cut short.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("recorded", Recorded);
            w.WriteNumber("waiting", Waiting);
            w.WriteStartObject("events");
            // Event names serve as property names here; they come from dictionary keys, so none
            // appears twice.
            foreach (var e in Events) w.WriteNumber(e.Name, e.Value);
            w.WriteEndObject();
            w.WriteStartArray("levels");
            foreach (var l in Levels)
            {
                w.WriteStartObject();
                w.WriteNumber("level", l.Level);
                w.WriteNumber("starts", l.Starts);
                w.WriteNumber("sessions", l.Sessions);
                // Stays a fraction, unlike the percentage in the text report: one session in three
                // is written as 0.3333.
                w.WriteNumber("dropOff", Math.Round(l.DropOff, 4));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("impressions");
            foreach (var i in Impressions)
            {
                w.WriteStartObject();
                w.WriteString("network", i.Network);
                w.WriteString("kind", i.Kind);
                w.WriteNumber("count", i.Value);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartObject("rewards");
            foreach (var r in Rewards) w.WriteNumber(r.Name, r.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        output.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }

    /// <summary>
    /// Keeps only text values; numbers, nested objects and nulls are passed over, and a repeated
    /// name keeps its last value. The whole text is parsed before the first value is taken, so
    /// malformed JSON yields an empty dictionary, not a partial one.
    /// </summary>
    private static Dictionary<string, string> Parameters(string json)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return values;
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString()!;
        }
        catch (JsonException)
        {
            // A damaged row counts under its name only.
        }
        return values;
    }
}
