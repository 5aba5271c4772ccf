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
        // The fixed seed makes the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(db, garbage);

        using var log = new LogCapture();
        using (var storage = GameStorage.Open(temp.Path, NoSettings))
        {
            Assert.Equal(db, storage.DatabasePath);
            // Nothing can be read from garbage, so the caller's default of 1 comes back.
            Assert.Equal(1, storage.Prefs.GetInt("UIShowLevelCount", 1));
            Assert.True(storage.Prefs.SetInt("UIShowLevelCount", 4));
        }

        string aside = Assert.Single(Directory.GetFiles(temp.Path, "flip.db.broken-*"));
        Assert.Matches(@"flip\.db\.broken-\d{8}T\d{6}$", aside);
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        // The space after the path matters: the aside name starts with the same path, so without
        // it a line naming just the moved file would match too.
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
            // A value of 20,000 characters makes the file longer than the largest cut, 4096 * 4 =
            // 16,384 bytes, so SetLength shortens the file in each case.
            storage.Prefs.SetString("long", new string('x', 20_000));
            storage.Prefs.SetInt("starCount", 5);
            storage.SecurePrefs.SetInt("RemoveAdsLevel", 2);
            storage.SaveStore.SaveBool("FirstLogin", true);
        }
        long full = new FileInfo(db).Length;
        // A length of -1 stands for the full size less one byte, the smallest possible cut, which
        // must be noticed as well.
        using (var stream = new FileStream(db, FileMode.Open)) stream.SetLength(length < 0 ? full - 1 : length);

        using var log = new LogCapture();
        using (var storage = GameStorage.Open(temp.Path, NoSettings))
        {
            Assert.Equal(db, storage.DatabasePath);
            // The 5 stored before the cut is not salvaged; the new database starts empty and reads
            // 0.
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
        for (int i = 0; i < 2; i++)
        {
            // The number makes the two texts differ, and the dots bring each file to over 600
            // bytes.
            File.WriteAllText(db, "this is not a database, it is text number " + i + new string('.', 600));
            GameStorage.Open(temp.Path, NoSettings).Dispose();
        }

        // Aside names carry a time in whole seconds, and both rounds can fall within the same
        // second, so the time alone would not keep the names apart.
        Assert.Equal(2, Directory.GetFiles(temp.Path, "flip.db.broken-*").Length);
    }

    // What stands at the database's name or beside it: (name, what to make there, whether the stored level survives).
    public static TheoryData<string, string, bool> InTheWay => new()
    {
        { "flip.db-journal", "folder", true },
        { "flip.db-wal", "folder", true },
        { "flip.db-shm", "dangling link", true },
        { "flip.db", "folder", false },
        { "flip.db", "dangling link", false },
        { "flip.db", "link to a device", false },
    };

    [Theory]
    [MemberData(nameof(InTheWay))]
    public void What_stands_in_the_database_s_place_is_moved_aside_and_an_intact_database_is_used(string name, string what, bool kept)
    {
        if (OperatingSystem.IsWindows()) return;
        using var temp = new TempFolder();
        using (var storage = GameStorage.Open(temp.Path, NoSettings)) storage.Prefs.SetInt("UIShowLevelCount", 10);
        string target = temp.File(name);
        // Where the level is lost, the target is flip.db itself and must go before a folder or
        // link can take its name. The other names lie beside the database, which stays intact.
        if (!kept) File.Delete(target);
        switch (what)
        {
            case "folder":
                Directory.CreateDirectory(target);
                File.WriteAllText(Path.Combine(target, "inside"), "x");
                break;
            case "dangling link":
                File.CreateSymbolicLink(target, temp.File("nowhere"));
                break;
            default:
                File.CreateSymbolicLink(target, "/dev/null");
                break;
        }

        using var log = new LogCapture();
        using (var storage = GameStorage.Open(temp.Path, NoSettings))
        {
            Assert.Equal(temp.File("flip.db"), storage.DatabasePath);
            Assert.False(storage.IsReadOnly);
            // An intact database still gives the stored 10; a replaced one gives the default 1.
            Assert.Equal(kept ? 10 : 1, storage.Prefs.GetInt("UIShowLevelCount", 1));
            Assert.True(storage.Prefs.SetInt("starCount", 3));
        }

        // File system entries are listed rather than files because the thing moved may be a
        // folder.
        string aside = Assert.Single(Directory.GetFileSystemEntries(temp.Path, name + ".broken-*"));
        Assert.Single(log.Lines, l => l.Contains(target + " is ") && l.Contains(aside));
        // Directory.Exists follows links, so it is false for a dangling link and for one to a
        // device; a folder must arrive as a folder with its content.
        Assert.Equal(what == "folder", Directory.Exists(aside));
        if (what == "folder") Assert.True(File.Exists(Path.Combine(aside, "inside")));
        using var reopened = GameStorage.Open(temp.Path, NoSettings);
        Assert.Equal(3, reopened.Prefs.GetInt("starCount"));
        Assert.Equal(kept ? 10 : 1, reopened.Prefs.GetInt("UIShowLevelCount", 1));
    }
}
