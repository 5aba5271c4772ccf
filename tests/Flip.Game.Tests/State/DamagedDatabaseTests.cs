/*
 * Checks that GameStorage.Open always leaves the game with working storage when flip.db is
 * unusable. Each test damages or blocks the file in a temporary folder, opens storage on it, and
 * looks at the values, the files left behind and the log. A damaged file is renamed with a
 * "broken-" suffix and replaced by a new database, whereas a path that cannot be opened is left
 * alone and storage runs in memory.
 */
using Flip.Game.State;

namespace Flip.Game.Tests.State;

public class DamagedDatabaseTests
{
    private static GameSettings NoSettings => GameSettings.FromValues(new Dictionary<string, string?>());

    [Fact]
    public void A_garbage_file_is_moved_aside_with_a_log_line_and_a_new_database_works()
    {
        using var temp = new TempFolder();
        string db = temp.File("flip.db");
        byte[] garbage = new byte[10_000];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(db, garbage);

        using var log = new LogCapture();
        using (var storage = GameStorage.Open(temp.Path, NoSettings))
        {
            Assert.Equal(db, storage.DatabasePath);
            // The default comes back because the replacement starts empty; the 4 written next must
            // survive the reopening below.
            Assert.Equal(1, storage.Prefs.GetInt("UIShowLevelCount", 1));
            Assert.True(storage.Prefs.SetInt("UIShowLevelCount", 4));
        }

        string aside = Assert.Single(Directory.GetFiles(temp.Path, "flip.db.broken-*"));
        Assert.Matches(@"flip\.db\.broken-\d{8}T\d{6}$", aside);
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        // The space after the path matters: the aside name begins with the same path, so without
        // it that name alone would satisfy the first condition.
        Assert.Single(log.Lines, l => l.Contains(db + " ") && l.Contains(aside));
        using var reopened = GameStorage.Open(temp.Path, NoSettings);
        Assert.Equal(4, reopened.Prefs.GetInt("UIShowLevelCount"));
    }

    // Cut a real database (several pages: one per table and more for a long value) at various points.
    [Theory]
    [InlineData(50)]
    [InlineData(4096)]
    [InlineData(4096 * 2 + 100)]
    [InlineData(4096 * 4)]
    [InlineData(-1)]
    public void A_truncated_database_is_moved_aside_and_the_game_starts(int length)
    {
        using var temp = new TempFolder();
        string db = temp.File("flip.db");
        using (var storage = GameStorage.Open(temp.Path, NoSettings))
        {
            // 20,000 characters make the file longer than the largest cut, 16,384 bytes; otherwise
            // SetLength would extend the file instead of shortening it.
            storage.Prefs.SetString("long", new string('x', 20_000));
            storage.Prefs.SetInt("starCount", 5);
            storage.SecurePrefs.SetInt("RemoveAdsLevel", 2);
            storage.SaveStore.SaveBool("FirstLogin", true);
        }
        long full = new FileInfo(db).Length;
        // A length of -1 stands for the full size less one byte, the smallest possible cut.
        using (var stream = new FileStream(db, FileMode.Open)) stream.SetLength(length < 0 ? full - 1 : length);

        using var log = new LogCapture();
        using (var storage = GameStorage.Open(temp.Path, NoSettings))
        {
            Assert.Equal(db, storage.DatabasePath);
            // Nothing is recovered from a truncated file: the 5 saved above is gone and the
            // default 0 is read.
            Assert.Equal(0, storage.Prefs.GetInt("starCount"));
            Assert.True(storage.Prefs.SetInt("starCount", 6));
        }

        string aside = Assert.Single(Directory.GetFiles(temp.Path, "flip.db.broken-*"));
        Assert.Single(log.Lines, l => l.Contains(db + " ") && l.Contains(aside));
        using var reopened = GameStorage.Open(temp.Path, NoSettings);
        Assert.Equal(6, reopened.Prefs.GetInt("starCount"));
    }

    [Fact]
    public void A_second_damaged_file_gets_its_own_aside_name()
    {
        using var temp = new TempFolder();
        string db = temp.File("flip.db");
        // Both rounds can fall within the same second, and the time in the aside name has only
        // whole seconds, so the second file needs a name that does not collide with the first.
        for (int i = 0; i < 2; i++)
        {
            File.WriteAllText(db, "this is not a database, it is text number " + i + new string('.', 600));
            GameStorage.Open(temp.Path, NoSettings).Dispose();
        }

        Assert.Equal(2, Directory.GetFiles(temp.Path, "flip.db.broken-*").Length);
    }

    [Fact]
    public void A_database_path_that_cannot_be_opened_is_left_alone_and_the_game_runs_in_memory()
    {
        using var temp = new TempFolder();
        string db = temp.File("flip.db");
        Directory.CreateDirectory(db); // something that is not a file sits where the database goes
        File.WriteAllText(Path.Combine(db, "keep.txt"), "mine");

        using var log = new LogCapture();
        using var storage = GameStorage.Open(temp.Path, NoSettings);

        // A null path is how storage shows that it holds its values in memory only; reads and
        // writes still work for the session.
        Assert.Null(storage.DatabasePath);
        Assert.True(storage.Prefs.SetInt("starCount", 3));
        Assert.Equal(3, storage.Prefs.GetInt("starCount"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(db, "keep.txt")));
        Assert.Empty(Directory.GetFiles(temp.Path, "flip.db.broken-*"));
        Assert.Single(log.Containing(db));
    }
}
