/*
 * Checks the encrypted store behind SecurePrefs: values keep their type, neither names nor values
 * are readable on disk, altered or moved values read as the default, and the key comes from a
 * setting or a key file. Tests of plain reads and writes use an in-memory storage. Those about
 * stored bytes open a temp folder, close it, inspect or change secure_prefs through RawDatabase,
 * and open it again. StoredNameOf links a readable key name to its row, because the name column
 * does not hold the name in clear.
 */
using System.Security.Cryptography;
using System.Text;
using Flip.Game.State;

namespace Flip.Game.Tests.State;

public class SecurePrefsTests
{
    private static GameSettings NoSettings => GameSettings.FromValues(new Dictionary<string, string?>());

    /// <summary>
    /// The setting holds the key itself as base64 text. The tests use 32 random bytes as a good
    /// key; text that decodes to 3 bytes is refused.
    /// </summary>
    private static GameSettings WithKey(string? base64) =>
        GameSettings.FromValues(new Dictionary<string, string?> { ["Storage:SecureKey"] = base64 });

    /// <summary>
    /// Covers both ends of the int range, both bools, an empty string, which must differ from a
    /// missing one, and text with non-ASCII characters and an embedded NUL.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "int", 0 }, { "int", -1 }, { "int", int.MaxValue }, { "int", int.MinValue },
        { "bool", true }, { "bool", false },
        { "string", "" }, { "string", "2026-12-23T08:30:00.0000000+01:00" }, { "string", "中文 ñ \0" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_round_trip_and_other_types_read_the_default(string type, object value)
    {
        using var storage = GameStorage.OpenInMemory();
        SecurePrefs prefs = storage.SecurePrefs;
        Assert.True(type switch
        {
            "int" => prefs.SetInt("k", (int)value),
            "bool" => prefs.SetBool("k", (bool)value),
            _ => prefs.SetString("k", (string)value),
        });

        // Each fallback differs from the stored value, so a lost write cannot pass. For a bool it
        // is the opposite: a stored true is read with the fallback false.
        Assert.Equal(value, type switch
        {
            "int" => prefs.GetInt("k", 99),
            "bool" => prefs.GetBool("k", !(value is true)),
            _ => (object)prefs.GetString("k", "default"),
        });
        // The type is kept with the value, so a stored true read as an int gives the fallback 99
        // and not 1.
        if (type != "int") Assert.Equal(99, prefs.GetInt("k", 99));
        if (type != "string") Assert.Equal("default", prefs.GetString("k", "default"));
        Assert.True(prefs.HasKey("k"));
        Assert.True(prefs.DeleteKey("k"));
        Assert.False(prefs.HasKey("k"));
    }

    [Fact]
    public void A_value_read_before_follows_every_later_write_and_delete()
    {
        // Reads are kept opened in memory; each way of changing the value must still show at once.
        using var storage = GameStorage.OpenInMemory();
        // The storage is passed to Get and Set explicitly, so this test leaves GameStorage.Current
        // alone and need not join the collection of process-wide tests.
        var key = SavedKeys.VideoRemovedAds;
        // Reading before anything is stored matters here: the remembered "missing" must also give
        // way to the write that follows.
        Assert.False(key.Get(storage));
        Assert.True(key.Set(storage, true));
        Assert.True(key.Get(storage));
        // Writes by name, past the SavedKey, to show that both routes see the same state.
        Assert.True(storage.SecurePrefs.SetBool(key.Name, false));
        Assert.False(key.Get(storage));
        storage.SecurePrefs.SetBool(key.Name, true);
        Assert.True(storage.SecurePrefs.GetBool(key.Name));
        Assert.True(storage.SecurePrefs.DeleteKey(key.Name));
        Assert.False(key.Get(storage));
        storage.SecurePrefs.SetInt(key.Name, 1);
        Assert.False(key.Get(storage)); // another type under the name reads as the default
        Assert.Equal(1, storage.SecurePrefs.GetInt(key.Name));
    }

    [Fact]
    public void Neither_key_names_nor_values_appear_in_clear_in_the_files()
    {
        using var temp = new TempFolder();
        const string keyName = "SecretKeyName-3c2e91";
        const string value = "SecretValue-8d1f07";
        using (var storage = GameStorage.Open(temp.Path, NoSettings))
        {
            storage.SecurePrefs.SetString(keyName, value);
            // The second text starts with the first, so one search for the value covers both the
            // replaced text and the current one.
            storage.SecurePrefs.SetString(keyName, value + "-again");
            // All four bytes are equal, so the search below does not depend on byte order.
            storage.SecurePrefs.SetInt("SecretIntKey-77aa", 0x5A5A5A5A);
            Assert.Equal(value + "-again", storage.SecurePrefs.GetString(keyName));
        }

        // Read after the storage is closed. The wildcard takes in any side files SQLite keeps next
        // to the database, such as its write-ahead log, where older content could remain.
        byte[] all = Directory.GetFiles(temp.Path, "flip.db*").SelectMany(File.ReadAllBytes).ToArray();
        Assert.NotEmpty(all);
        foreach (string clear in new[] { keyName, value, "SecretIntKey-77aa" })
            Assert.Equal(-1, all.AsSpan().IndexOf(Encoding.UTF8.GetBytes(clear)));
        // Covers the raw number, which a search for text would miss.
        Assert.Equal(-1, all.AsSpan().IndexOf(BitConverter.GetBytes(0x5A5A5A5A)));
    }

    [Fact]
    public void Writing_the_same_value_twice_seals_it_under_a_fresh_nonce()
    {
        using var temp = new TempFolder();
        string db = temp.File("flip.db");
        byte[] first, second;
        // Both sessions use the same key file, name and number, so the key cannot be what makes
        // the stored bytes differ. Closing the storage each time lets the raw read see the
        // finished write.
        using (var storage = GameStorage.Open(temp.Path, NoSettings)) storage.SecurePrefs.SetInt("RemoveAdsLevel", 2);
        // The first row is enough, since one key name has been written and the second write
        // replaces its value.
        first = (byte[])RawDatabase.Rows(db, "SELECT value FROM secure_prefs")[0][0]!;
        using (var storage = GameStorage.Open(temp.Path, NoSettings)) storage.SecurePrefs.SetInt("RemoveAdsLevel", 2);
        second = (byte[])RawDatabase.Rows(db, "SELECT value FROM secure_prefs")[0][0]!;

        Assert.NotEqual(first, second);
    }

    // Every byte of the sealed value matters: version, nonce, tag and cipher text.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(13)]
    [InlineData(20)]
    [InlineData(-1)]
    public void A_tampered_value_reads_as_its_default_is_logged_and_is_kept(int byteIndex)
    {
        using var temp = new TempFolder();
        string db = temp.File("flip.db");
        using (var storage = GameStorage.Open(temp.Path, NoSettings))
        {
            storage.SecurePrefs.SetInt("RemoveAdsLevel", 3);
            storage.SecurePrefs.SetBool("VideoRemovedAds", true);
        }
        // The row has to be found by its stored name bytes, because the readable name is not in
        // the table.
        byte[] levelName = StoredNameOf(temp, "RemoveAdsLevel");
        // The query is plain text here, so the binary name is written as an SQLite blob literal,
        // x'...' in hex.
        byte[] sealedValue = (byte[])RawDatabase.Rows(db, "SELECT value FROM secure_prefs WHERE name = x'" + Convert.ToHexString(levelName) + "'")[0][0]!;
        // A negative index counts from the end: -1 becomes Length - 1, the last byte. XOR with 1
        // flips a single bit, so the byte is sure to change.
        sealedValue[byteIndex < 0 ? sealedValue.Length + byteIndex : byteIndex] ^= 0x01;
        RawDatabase.Execute(db, "UPDATE secure_prefs SET value = $v WHERE name = $n", ("$v", sealedValue), ("$n", levelName));

        using var log = new LogCapture();
        using var reopened = GameStorage.Open(temp.Path, NoSettings);
        // Gives the fallback 1, not the 3 that was sealed.
        Assert.Equal(1, reopened.SecurePrefs.GetInt("RemoveAdsLevel", 1));
        Assert.Single(log.Containing("\"RemoveAdsLevel\""));
        // The key still counts as present: a value that fails to open is neither deleted nor
        // overwritten by the read.
        Assert.True(reopened.SecurePrefs.HasKey("RemoveAdsLevel"));
        Assert.True(reopened.SecurePrefs.GetBool("VideoRemovedAds")); // the other value is untouched
    }

    [Fact]
    public void A_value_copied_to_another_key_does_not_open_there()
    {
        using var temp = new TempFolder();
        string db = temp.File("flip.db");
        using (var storage = GameStorage.Open(temp.Path, NoSettings))
        {
            // The two values differ on purpose. If the copied one opened under this name,
            // AdsRemoved would read true.
            storage.SecurePrefs.SetBool("AdsRemoved", false);
            storage.SecurePrefs.SetBool("VideoRemovedAds", true);
        }
        var rows = RawDatabase.Rows(db, "SELECT name, value FROM secure_prefs");
        byte[] adsRemovedName = StoredNameOf(temp, "AdsRemoved");
        // The table has just two rows, so the one whose name is not AdsRemoved belongs to
        // VideoRemovedAds.
        byte[] videoValue = (byte[])rows.Single(r => !((byte[])r[0]!).SequenceEqual(adsRemovedName))[1]!;
        RawDatabase.Execute(db, "UPDATE secure_prefs SET value = $v WHERE name = $n", ("$v", videoValue), ("$n", adsRemovedName));

        using var log = new LogCapture();
        using var reopened = GameStorage.Open(temp.Path, NoSettings);
        Assert.False(reopened.SecurePrefs.GetBool("AdsRemoved"));
        // The sealed value is bound to its key name, so it fails here although the encryption key
        // is right and the bytes are intact.
        Assert.Single(log.Containing("\"AdsRemoved\" failed authentication"));
        Assert.True(reopened.SecurePrefs.GetBool("VideoRemovedAds"));
    }

    [Fact]
    public void Values_written_under_one_key_read_as_defaults_under_another()
    {
        using var temp = new TempFolder();
        string keyA = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        string keyB = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        using (var storage = GameStorage.Open(temp.Path, WithKey(keyA))) storage.SecurePrefs.SetString("RemoveAdsStartTime", "x");

        using (var other = GameStorage.Open(temp.Path, WithKey(keyB)))
        {
            // Neither read under the other key may disturb the row, which the reopening under the
            // first key confirms.
            Assert.Equal("", other.SecurePrefs.GetString("RemoveAdsStartTime"));
            Assert.False(other.SecurePrefs.HasKey("RemoveAdsStartTime")); // names are keyed too
        }
        using var same = GameStorage.Open(temp.Path, WithKey(keyA));
        Assert.Equal("x", same.SecurePrefs.GetString("RemoveAdsStartTime"));
        Assert.False(File.Exists(temp.File("secure.key"))); // a configured key makes no key file
    }

    [Theory]
    [InlineData("not base64!")]
    [InlineData("AAAA")] // base64, but 3 bytes
    public void A_malformed_key_setting_is_logged_and_saves_nothing_over_stored_values(string badKey)
    {
        using var temp = new TempFolder();
        string goodKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        using (var storage = GameStorage.Open(temp.Path, WithKey(goodKey))) storage.SecurePrefs.SetInt("RemoveAdsLevel", 3);

        using (var log = new LogCapture())
        using (var storage = GameStorage.Open(temp.Path, WithKey(badKey)))
        {
            Assert.Equal(1, storage.SecurePrefs.GetInt("RemoveAdsLevel", 1));
            // Reporting failure is the point: without a usable key the write must not reach the
            // database, where the 3 sealed under the good key still lies.
            Assert.False(storage.SecurePrefs.SetInt("RemoveAdsLevel", 2));
            Assert.NotEmpty(log.Containing("Storage:SecureKey"));
        }
        using var good = GameStorage.Open(temp.Path, WithKey(goodKey));
        Assert.Equal(3, good.SecurePrefs.GetInt("RemoveAdsLevel"));
    }

    [Fact]
    public void The_key_file_is_made_on_first_use_owner_only_and_reused()
    {
        using var temp = new TempFolder();
        string keyFile = temp.File("secure.key");
        using (var storage = GameStorage.Open(temp.Path, NoSettings))
        {
            // Opening a storage is not enough to create the key file; the first secure write does
            // it.
            Assert.False(File.Exists(keyFile));
            storage.SecurePrefs.SetInt("RemoveAdsLevel", 2);
        }

        Assert.Equal(32, new FileInfo(keyFile).Length);
        // Unix file modes cannot be read on Windows, where the call throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        // One match means that creating the key left no temporary file beside it.
        Assert.Single(Directory.GetFiles(temp.Path, "secure.key*"));
        byte[] key = File.ReadAllBytes(keyFile);

        using var reopened = GameStorage.Open(temp.Path, NoSettings);
        Assert.Equal(2, reopened.SecurePrefs.GetInt("RemoveAdsLevel"));
        // The bytes must not change on reopening, or everything sealed earlier would be lost to
        // the game.
        Assert.Equal(key, File.ReadAllBytes(keyFile));
    }

    [Fact]
    public void A_key_file_path_setting_is_used_relative_to_the_data_folder()
    {
        using var temp = new TempFolder();
        // The test does not create the "keys" folder, so the store has to make it. That is done
        // inside the data folder; a missing folder outside it makes the key unusable.
        var settings = GameSettings.FromValues(new Dictionary<string, string?> { ["Storage:SecureKeyFile"] = "keys/mine.key" });
        using (var storage = GameStorage.Open(temp.Path, settings)) storage.SecurePrefs.SetBool("AdsRemoved", true);

        Assert.True(File.Exists(Path.Combine(temp.Path, "keys", "mine.key")));
        Assert.False(File.Exists(temp.File("secure.key")));
    }

    // The stored name of a key, found by writing it alone into a scratch copy under the same key file.
    private static byte[] StoredNameOf(TempFolder temp, string key)
    {
        // A separate folder keeps the probe write out of the database under test.
        using var scratch = new TempFolder();
        // The same key file gives the same stored name for a key each time, unlike values, which
        // get a fresh nonce. The key file must already exist, so a secure value has to be written
        // before this is called.
        File.Copy(temp.File("secure.key"), scratch.File("secure.key"));
        using (var storage = GameStorage.Open(scratch.Path, NoSettings)) storage.SecurePrefs.SetInt(key, 0);
        // The scratch database holds the one key just written, so its only row is the answer; the
        // 0 stored with it plays no part.
        return (byte[])RawDatabase.Rows(scratch.File("flip.db"), "SELECT name FROM secure_prefs").Single()[0]!;
    }
}
