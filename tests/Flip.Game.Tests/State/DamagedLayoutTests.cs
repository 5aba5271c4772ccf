/*
 * Covers flip.db files that SQLite can open but whose contents GameStorage cannot use as they are.
 * Each test seeds a normal store, closes it, alters the file through RawDatabase or byte by byte,
 * and opens it again. A bad index is rebuilt in place, a foreign table layout is moved aside with
 * its rows copied to a new database, and an odd value is read as a number if possible or else left
 * untouched and logged. Raw queries afterwards show what is really on disk.
 */
using Flip.Game.State;

namespace Flip.Game.Tests.State;

/// <summary>Databases that are sound files but not sound stores: a damaged index, tables laid out otherwise, values
/// of another type. The values must survive and the game must save again.</summary>
public class DamagedLayoutTests
{
    private static GameSettings NoSettings => GameSettings.FromValues(new Dictionary<string, string?>());

    /// <summary>
    /// Storage is disposed on return, so the file is closed before a test changes it from outside.
    /// </summary>
    private static void Seed(TempFolder temp)
    {
        using var storage = GameStorage.Open(temp.Path, NoSettings);
        storage.Prefs.SetInt("starCount", 5);
        storage.Prefs.SetInt("UIShowLevelCount", 51);
        storage.Prefs.SetInt("playTimes", 50);
    }

    // One byte of the key text inside the primary-key index: the structure is sound, the index no longer finds the row.
    private static void FlipByteInKeyIndex(string db, string key)
    {
        long root = (long)RawDatabase.Rows(db, "SELECT rootpage FROM sqlite_master WHERE name = 'sqlite_autoindex_prefs_1'")[0][0]!;
        byte[] bytes = File.ReadAllBytes(db);
        // The SQLite header keeps the page size in bytes 16 and 17, high byte first: 0x10 and 0x00
        // give 4096. Pages are numbered from 1, so root page 3 would start at byte 8192.
        int pageSize = (bytes[16] << 8) | bytes[17];
        var page = bytes.AsSpan((int)(root - 1) * pageSize, pageSize);
        // Works only while the index fits in its root page, as it does with the few seeded keys;
        // otherwise the key may lie in another page and the assertion below stops the test.
        int at = page.IndexOf(System.Text.Encoding.ASCII.GetBytes(key));
        Assert.True(at >= 0, "the key is in its index page");
        // Flipping the lowest bit of the third letter turns "UIShowLevelCount" into
        // "UIRhowLevelCount" in the index only; the table row keeps the right key, so the two
        // disagree.
        page[at + 2] ^= 0x01;
        File.WriteAllBytes(db, bytes);
    }

    [Fact]
    public void A_changed_byte_in_the_key_index_is_rebuilt_at_start_and_the_level_is_kept_in_one_row()
    {
        using var temp = new TempFolder();
        string db = temp.File("flip.db");
        Seed(temp);
        FlipByteInKeyIndex(db, "UIShowLevelCount");

        using var log = new LogCapture();
        using (var storage = GameStorage.Open(temp.Path, NoSettings))
        {
            Assert.Equal(51, storage.Prefs.GetInt("UIShowLevelCount", 1));
            // With an index that misses the existing row, this write could add a second one for
            // the same key; the single row checked below rules that out.
            Assert.True(storage.Prefs.SetInt("UIShowLevelCount", 52));
        }

        Assert.Single(log.Containing(db), l => l.Contains("rebuilt"));
        Assert.Equal("ok", RawDatabase.Rows(db, "PRAGMA integrity_check")[0][0]);
        var rows = RawDatabase.Rows(db, "SELECT value FROM prefs WHERE key = 'UIShowLevelCount'");
        Assert.Equal(52L, Assert.Single(rows)[0]);
        Assert.Empty(Directory.GetFiles(temp.Path, "flip.db.broken-*"));
    }

    // Each replaces the prefs table by one laid out otherwise, holding the same rows.
    public static TheoryData<string, string> ForeignLayouts => new()
    {
        { "no key", "CREATE TABLE prefs (key TEXT, type TEXT, value)" },
        { "a view", "CREATE TABLE kept (key TEXT, type TEXT, value); CREATE VIEW prefs AS SELECT key, type, value FROM kept" },
        { "other columns", "CREATE TABLE prefs (key TEXT PRIMARY KEY, type TEXT, value, note TEXT)" },
    };

    [Theory]
    [MemberData(nameof(ForeignLayouts))]
    public void A_foreign_prefs_layout_is_moved_aside_its_values_are_kept_and_the_game_saves_again(string what, string create)
    {
        using var temp = new TempFolder();
        string db = temp.File("flip.db");
        Seed(temp);
        // Taken before the table is altered, to compare the number of rows after the move.
        var before = RawDatabase.Rows(db, "SELECT key, type, value FROM prefs");
        RawDatabase.Execute(db, "ALTER TABLE prefs RENAME TO old_prefs");
        foreach (string sql in create.Split("; ")) RawDatabase.Execute(db, sql);
        // SQLite does not accept inserts into a plain view, so in that case the rows go into the
        // table beneath it.
        string target = what == "a view" ? "kept" : "prefs";
        RawDatabase.Execute(db, $"INSERT INTO {target} (key, type, value) SELECT key, type, value FROM old_prefs");
        RawDatabase.Execute(db, "DROP TABLE old_prefs");

        using var log = new LogCapture();
        using (var storage = GameStorage.Open(temp.Path, NoSettings))
        {
            Assert.Equal(51, storage.Prefs.GetInt("UIShowLevelCount", 1));
            Assert.Equal(5, storage.Prefs.GetInt("starCount"));
            Assert.True(storage.Prefs.SetInt("UIShowLevelCount", 52));
        }

        string aside = Assert.Single(Directory.GetFiles(temp.Path, "flip.db.broken-*"));
        Assert.Single(log.Containing(aside));
        // Equal counts mean that the copy carried over the rows the test never reads by name as
        // well.
        Assert.Equal(before.Count, RawDatabase.Rows(db, "SELECT key FROM prefs").Count);
        Assert.Equal(52L, Assert.Single(RawDatabase.Rows(db, "SELECT value FROM prefs WHERE key = 'UIShowLevelCount'"))[0]);
        using var reopened = GameStorage.Open(temp.Path, NoSettings);
        Assert.Equal(52, reopened.Prefs.GetInt("UIShowLevelCount", 1));
        // Still one aside file after another opening, so the new layout is accepted and not moved
        // again on each start.
        Assert.Single(Directory.GetFiles(temp.Path, "flip.db.broken-*"));
    }

    // What a damaged or hand-edited file may hold in the value column of a whole-number key.
    [Theory]
    [InlineData("'12'", 12, false)]
    [InlineData("' 12 '", 12, false)]
    [InlineData("12.0", 12, false)]
    [InlineData("x'3132'", 12, false)]
    [InlineData("12.5", 1, true)]
    [InlineData("5000000000", 1, true)]
    [InlineData("x'00ff'", 1, true)]
    [InlineData("'twelve'", 1, true)]
    [InlineData("NULL", 1, true)]
    public void A_level_held_in_another_form_reads_as_its_number_or_is_kept_and_logged_once(string stored, int read, bool logged)
    {
        using var temp = new TempFolder();
        string db = temp.File("flip.db");
        Seed(temp);
        // The stored text is pasted in as an SQL literal, so its form decides the type SQLite
        // holds: quoted text, a real, a blob or NULL.
        RawDatabase.Execute(db, $"UPDATE prefs SET value = {stored} WHERE key = 'UIShowLevelCount'");
        // Reads back what SQLite actually stored, to be compared at the end; reading a level must
        // not rewrite it.
        object? raw = RawDatabase.Rows(db, "SELECT value FROM prefs WHERE key = 'UIShowLevelCount'")[0][0];

        using var log = new LogCapture();
        using (var storage = GameStorage.Open(temp.Path, NoSettings))
        {
            // An unusable value gives the caller's default 1, not the seeded 51. 12.0 is accepted
            // as whole but 12.5 is not, and 5000000000 exceeds the int limit of 2147483647.
            Assert.Equal(read, storage.Prefs.GetInt("UIShowLevelCount", 1));
            // The repeated read must give the same answer without a second log line.
            Assert.Equal(read, storage.Prefs.GetInt("UIShowLevelCount", 1));
            Assert.Equal(5, storage.Prefs.GetInt("starCount"));
        }

        Assert.Equal(logged ? 1 : 0, log.Containing("\"UIShowLevelCount\"").Count);
        Assert.Equal(raw, RawDatabase.Rows(db, "SELECT value FROM prefs WHERE key = 'UIShowLevelCount'")[0][0]);
    }
}
