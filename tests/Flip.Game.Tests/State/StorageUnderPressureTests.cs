/*
 * Runs GameStorage on a real database file while something interferes: another connection holds
 * the write lock, the file is moved, deleted or replaced, or the disk is full. The tests compare
 * what a write returned, what the running game reads back, and what the file holds according to
 * RawDatabase or a reopened storage. A write that fails stays readable and counts in UnsavedCount
 * until the storage manages to save it on its own, which the tests await with WaitUntil. They also
 * check that the log names the trouble in one line.
 */
using Flip.Game.State;
using Microsoft.Data.Sqlite;

namespace Flip.Game.Tests.State;

/// <summary>The moments that matter while the game runs: another program holding the database locked, the file
/// moved, removed or replaced under the game.</summary>
public class StorageUnderPressureTests
{
    private static GameSettings NoSettings => GameSettings.FromValues(new Dictionary<string, string?>());

    // Another program's write transaction, held until disposed.
    private sealed class ExternalLock : IDisposable
    {
        private readonly SqliteConnection _connection;

        public ExternalLock(string db)
        {
            // Without pooling, Dispose really closes the connection; a pooled one would keep the
            // database file open after the test had let go of it.
            _connection = new SqliteConnection($"Data Source={db};Pooling=False");
            _connection.Open();
            using var command = _connection.CreateCommand();
            // IMMEDIATE takes the write lock at once, while a plain BEGIN would wait for the first
            // write. Other connections can still read, which the tests rely on when they look at
            // stored values under the lock.
            command.CommandText = "BEGIN IMMEDIATE";
            command.ExecuteNonQuery();
        }

        public void Dispose()
        {
            using (var command = _connection.CreateCommand())
            {
                // Ends the transaction without changing the database, so the lock is the one
                // effect this class has on the storage under test.
                command.CommandText = "ROLLBACK";
                command.ExecuteNonQuery();
            }
            _connection.Dispose();
        }
    }

    private static void WaitUntil(Func<bool> condition)
    {
        // Waits about 10 seconds at most, 500 rounds of 20 ms, and stops as soon as the condition
        // holds. The condition is evaluated once more in the assertion, so it must stay true once
        // reached.
        for (int i = 0; i < 500 && !condition(); i++) Thread.Sleep(20);
        Assert.True(condition());
    }

    /// <summary>
    /// Reads the level from the file and not from the running storage. A missing row, or a value
    /// that is not an integer, gives null.
    /// </summary>
    private static long? StoredLevel(string db) =>
        RawDatabase.Rows(db, "SELECT value FROM prefs WHERE key = 'UIShowLevelCount'").FirstOrDefault()?[0] as long?;

    [Fact]
    public void A_write_while_another_program_holds_the_lock_reads_back_is_not_called_saved_and_is_saved_when_the_lock_goes()
    {
        using var temp = new TempFolder();
        string db = temp.File("flip.db");
        using var storage = GameStorage.Open(temp.Path, NoSettings);
        // Saved before the lock is taken, so that the file holds a known 6 to compare with the
        // waiting 7.
        Assert.True(storage.Prefs.SetInt("UIShowLevelCount", 6));

        using var log = new LogCapture();
        // Not a using declaration, because the lock has to be released in the middle of the test.
        var held = new ExternalLock(db);
        Assert.False(storage.Prefs.SetInt("UIShowLevelCount", 7));
        Assert.False(storage.Prefs.SetInt("starCount", 3));

        // The game reads its own newest values even though the file still has the old level.
        Assert.Equal(7, storage.Prefs.GetInt("UIShowLevelCount"));
        Assert.Equal(3, storage.Prefs.GetInt("starCount"));
        Assert.Equal(2, storage.UnsavedCount);
        Assert.Equal(6L, StoredLevel(db));
        // Two failed writes, one line.
        Assert.Single(log.Containing("not saved yet"));

        held.Dispose();
        // No further write is made after the release, so the count can reach zero only if the
        // storage retries by itself.
        WaitUntil(() => storage.UnsavedCount == 0);
        Assert.Equal(7L, StoredLevel(db));
        Assert.True(storage.Prefs.SetInt("UIShowLevelCount", 8));
    }

    [Fact]
    public void A_database_held_locked_at_start_still_opens_with_its_values()
    {
        using var temp = new TempFolder();
        string db = temp.File("flip.db");
        using (var first = GameStorage.Open(temp.Path, NoSettings)) first.Prefs.SetInt("UIShowLevelCount", 40);

        // Using declarations are disposed in reverse order, so the storage below both opens and
        // closes while this lock is held.
        using var held = new ExternalLock(db);
        using var storage = GameStorage.Open(temp.Path, NoSettings);

        // The storage must stay on the real file and not fall back to another database, or later
        // progress would go elsewhere.
        Assert.Equal(db, storage.DatabasePath);
        Assert.Equal(40, storage.Prefs.GetInt("UIShowLevelCount", 1));
    }

    [Fact]
    public void Closing_while_a_write_still_waits_names_what_was_not_saved()
    {
        using var temp = new TempFolder();
        string db = temp.File("flip.db");
        var storage = GameStorage.Open(temp.Path, NoSettings);
        using var held = new ExternalLock(db);
        storage.Prefs.SetInt("starCount", 9);

        // Starts after the failed write, so the captured lines belong to the closing.
        using var log = new LogCapture();
        storage.Dispose();

        Assert.Single(log.Containing("could not be saved"), l => l.Contains("\"starCount\""));
    }

    public enum Mishap { Moved, Deleted, Replaced }

    [Theory]
    [InlineData(Mishap.Moved)]
    [InlineData(Mishap.Deleted)]
    [InlineData(Mishap.Replaced)]
    public void Writes_after_the_file_is_moved_removed_or_replaced_land_in_the_file_at_the_path(Mishap mishap)
    {
        using var temp = new TempFolder();
        using var other = new TempFolder();
        string db = temp.File("flip.db");
        // Prepares a valid game database with a value of its own, so the Replaced case can tell
        // whether the storage overwrote the newcomer or added to it.
        using (var theirs = GameStorage.Open(other.Path, NoSettings)) theirs.Prefs.SetInt("hasSkin", 2);

        using var log = new LogCapture();
        using (var storage = GameStorage.Open(temp.Path, NoSettings))
        {
            storage.Prefs.SetInt("UIShowLevelCount", 5);
            storage.Prefs.SetInt("starCount", 3);
            switch (mishap)
            {
                case Mishap.Moved: File.Move(db, temp.File("elsewhere.db")); break;
                case Mishap.Deleted: File.Delete(db); break;
                case Mishap.Replaced: File.Move(other.File("flip.db"), db, overwrite: true); break;
            }

            // The first write after the mishap must be reported as saved, which means in the file
            // now expected at the path and not in the one that was moved or removed.
            Assert.True(storage.Prefs.SetInt("UIShowLevelCount", 6));
            Assert.Equal(6, storage.Prefs.GetInt("UIShowLevelCount"));
        }

        Assert.Single(log.Containing(db), l => l.Contains("while the game ran"));
        using var reopened = GameStorage.Open(temp.Path, NoSettings);
        Assert.Equal(6, reopened.Prefs.GetInt("UIShowLevelCount", 1));
        // starCount was written before the mishap and not since, so the storage must carry over
        // its earlier values too and not just the latest write.
        Assert.Equal(3, reopened.Prefs.GetInt("starCount"));
        // In the Replaced case the other file's hasSkin of 2 survives beside the game's values;
        // after a move or delete the key is absent and reads 0.
        Assert.Equal(mishap == Mishap.Replaced ? 2 : 0, reopened.Prefs.GetInt("hasSkin"));
    }

    [Fact]
    public void On_a_full_disk_the_stored_progress_shows_with_one_line_and_changes_are_saved_once_there_is_room()
    {
        using var disk = SmallDisk.TryMount("400k");
        if (disk is null) return; // no privilege to mount a small disk here
        string data = Path.Combine(disk.Path, "data");
        string db = Path.Combine(data, "flip.db");
        // The database is created while there is still room, so the next session meets a full disk
        // with progress already stored on it.
        using (var first = GameStorage.Open(data, NoSettings)) Assert.True(first.Prefs.SetInt("UIShowLevelCount", 40));
        string filler = disk.Fill();

        using var log = new LogCapture();
        using (var storage = GameStorage.Open(data, NoSettings))
        {
            Assert.Equal(db, storage.DatabasePath);
            Assert.Equal(40, storage.Prefs.GetInt("UIShowLevelCount", 1));
            Assert.Single(log.Containing("progress cannot be saved now: " + db));
            Assert.False(storage.Prefs.SetInt("starCount", 5));
            Assert.Equal(5, storage.Prefs.GetInt("starCount"));

            // Makes room while the storage is open; the waiting write must then go through without
            // another call to SetInt.
            File.Delete(filler);
            WaitUntil(() => storage.UnsavedCount == 0);
        }

        // Declared after disk and so disposed before it, which closes the database before its file
        // system is unmounted.
        using var reopened = GameStorage.Open(data, NoSettings);
        Assert.Equal(5, reopened.Prefs.GetInt("starCount"));
        Assert.Equal(40, reopened.Prefs.GetInt("UIShowLevelCount", 1));
    }
}
