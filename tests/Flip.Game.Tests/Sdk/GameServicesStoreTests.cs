/*
 * Checks the local store of leaderboard scores and achievement progress: its order, its handling
 * of damaged rows or files, and its use without a file. The tests write through the store, or past
 * it with raw SQL to plant damage, then read back and compare both the result and the log.
 * Failures are expected as false or empty results with a log line, not as exceptions.
 */
using Flip.Game.Sdk;
using Flip.Game.Tests.State;
using Microsoft.Data.Sqlite;

namespace Flip.Game.Tests.Sdk;

[Collection(StorageCollection.Name)]
public sealed class GameServicesStoreTests
{
    /// <summary>
    /// A fixed UTC time, so entries read back can be compared for equality, time included.
    /// </summary>
    private static readonly DateTime At = new(2026, 12, 23, 9, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Scores_come_back_best_first_per_board_with_the_earlier_report_first_on_a_tie()
    {
        using var data = new TempFolder();
        var store = new GameServicesStore(data.File("flip.db"));
        store.AddScore("iq", "Ada", 100, At);
        store.AddScore("iq", "Bo", 130, At.AddMinutes(1));
        store.AddScore("speed", "Cy", 999, At);
        store.AddScore("iq", "Cy", 100, At.AddMinutes(2));

        // A second store on the same path must find the scores, so they come from the file and not
        // from the first store's memory.
        var top = new GameServicesStore(data.File("flip.db")).TopScores("iq", 2);

        // Ada and Cy tie at 100 and Ada reported first, so she takes the second place and the
        // limit of 2 cuts Cy. The 999 on the other board must not appear.
        Assert.Equal([new LeaderboardEntry("Bo", 130, At.AddMinutes(1)), new LeaderboardEntry("Ada", 100, At)], top);
    }

    [Fact]
    public void Damaged_rows_are_skipped_with_a_log_line()
    {
        using var data = new TempFolder();
        string path = data.File("flip.db");
        var store = new GameServicesStore(path);
        store.AddScore("iq", "Ada", 100, At);
        store.SetProgress("first_pass", 50, At);
        // The store has already created the tables by writing to them above. Without pooling,
        // disposing the connection really closes the file before the store reads it again.
        using (var raw = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            raw.Open();
            using var command = raw.CreateCommand();
            // Two score rows are unreadable: Bo's score is text and one player is a blob. Cy's row
            // has only a bad date, so it is kept and its time becomes null.
            command.CommandText =
                "INSERT INTO leaderboard_scores (board, player, score, reported_at) VALUES ('iq', 'Bo', 'lots', 'x'), ('iq', X'00', 500, 'x'), ('iq', 'Cy', 90, 'yesterday');" +
                "INSERT INTO achievement_progress (id, progress, updated_at) VALUES ('broken', 'half', 'x');";
            command.ExecuteNonQuery();
        }
        // Opened before the reads, because the skipped rows are noticed and logged only then.
        using var log = new LogCapture();

        var top = store.TopScores("iq", 10);
        var achievements = store.Achievements();

        Assert.Equal([("Ada", 100L), ("Cy", 90L)], top.Select(e => (e.Player, e.Score)));
        Assert.Null(top[1].ReportedAt);
        Assert.Equal([new AchievementEntry("first_pass", 50)], achievements);
        Assert.NotEmpty(log.Containing("skipped 2 unreadable row(s) in leaderboard_scores"));
        Assert.NotEmpty(log.Containing("skipped 1 unreadable row(s) in achievement_progress"));

        // A damaged progress row is mended by the next report rather than kept forever.
        Assert.True(store.SetProgress("broken", 10, At));
        Assert.Contains(new AchievementEntry("broken", 10), store.Achievements());
    }

    [Fact]
    public void A_file_that_is_not_a_database_fails_each_call_with_a_log_line_and_is_left_as_it_was()
    {
        using var data = new TempFolder();
        string path = data.File("flip.db");
        File.WriteAllText(path, "this is not a database, just some words that fill more than one header of bytes........................................");
        byte[] before = File.ReadAllBytes(path);
        using var log = new LogCapture();
        var store = new GameServicesStore(path);

        Assert.False(store.AddScore("iq", "Ada", 1, At));
        Assert.Empty(store.TopScores("iq", 5));
        Assert.NotEmpty(log.Containing("game services: the score 1 for iq was not saved"));
        Assert.NotEmpty(log.Containing("game services: the leaderboard iq could not be read"));
        // The file may belong to something else or be worth rescuing, so a failed call must not
        // replace or empty it.
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Fact]
    public void Without_a_file_scores_last_as_long_as_the_store()
    {
        // A null path keeps the scores only within this store, so the same instance has to be used
        // for writing and reading.
        using var store = new GameServicesStore(null);
        store.AddScore("iq", "Ada", 7, At);

        Assert.Equal(7, Assert.Single(store.TopScores("iq", 3)).Score);
    }
}
