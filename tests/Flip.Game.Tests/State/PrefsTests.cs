/*
 * Exercises the typed key-value store reached as GameStorage.Prefs: ints, floats and strings come
 * back exactly, an absent or differently typed key gives the caller's default, and writes reach
 * flip.db. The value and type tests open an in-memory storage of their own, so they share no keys.
 * The persistence tests work in a TempFolder and either reopen the storage there or read its
 * tables through RawDatabase, which shows what the file holds and not what the storage object
 * remembers.
 */
using Flip.Game.State;

namespace Flip.Game.Tests.State;

public class PrefsTests
{
    private static GameSettings NoSettings => GameSettings.FromValues(new Dictionary<string, string?>());

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Int_round_trips(int value)
    {
        using var storage = GameStorage.OpenInMemory();
        Assert.True(storage.Prefs.SetInt("k", value));
        // The default, 42, is none of the inline values, so a write that got lost cannot pass for
        // a round trip.
        Assert.Equal(value, storage.Prefs.GetInt("k", 42));
    }

    public static TheoryData<float> Floats =>
    [
        0f, -0f, 0.1f, 1f, -123.456f, float.Epsilon, float.MaxValue, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    ];

    [Theory]
    [MemberData(nameof(Floats))]
    public void Float_round_trips_bit_for_bit(float value)
    {
        using var storage = GameStorage.OpenInMemory();
        storage.Prefs.SetFloat("k", value);
        // Bits are compared because float equality treats 0f and -0f as equal. As ints they
        // differ: 0 against int.MinValue, so a lost sign shows up here.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(storage.Prefs.GetFloat("k", 42f)));
    }

    /// <summary>
    /// The prefs value column holds numbers as well as text, so text that looks numeric must not be
    /// converted: "0012" must not come back as 12, nor "1e5" as 100000. The other rows cover an
    /// empty text, a NUL in the middle that could cut the value short, and a quote that would break
    /// SQL built by joining strings.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Default")]
    [InlineData("0012")]
    [InlineData("1e5")]
    [InlineData("中文 العربية ñ")]
    [InlineData("line\nbreak\ttab\0nul")]
    [InlineData("'; DROP TABLE prefs; --")]
    public void String_round_trips_unchanged(string value)
    {
        using var storage = GameStorage.OpenInMemory();
        storage.Prefs.SetString("k", value);
        Assert.Equal(value, storage.Prefs.GetString("k", "default"));
    }

    [Fact]
    public void Absent_key_reads_the_given_default_and_delete_makes_a_key_absent()
    {
        using var storage = GameStorage.OpenInMemory();
        Prefs prefs = storage.Prefs;
        Assert.Equal(7, prefs.GetInt("missing", 7));
        Assert.Equal(0, prefs.GetInt("missing"));
        Assert.Equal(2.5f, prefs.GetFloat("missing", 2.5f));
        Assert.Equal("", prefs.GetString("missing"));
        Assert.False(prefs.HasKey("missing"));

        prefs.SetInt("k", 3);
        Assert.True(prefs.HasKey("k"));
        // DeleteKey reports success, not whether a row was there: it is true here and again for
        // the key that is already gone.
        Assert.True(prefs.DeleteKey("k"));
        Assert.False(prefs.HasKey("k"));
        Assert.Equal(9, prefs.GetInt("k", 9));
        Assert.True(prefs.DeleteKey("k")); // deleting an absent key is not an error
    }

    // A value keeps the type it was written with; reading it as another type gives the default.
    [Theory]
    [InlineData("int", "float")]
    [InlineData("int", "string")]
    [InlineData("float", "int")]
    [InlineData("float", "string")]
    [InlineData("string", "int")]
    [InlineData("string", "float")]
    public void Reading_as_another_type_gives_the_default_and_keeps_the_value(string written, string read)
    {
        using var storage = GameStorage.OpenInMemory();
        Prefs prefs = storage.Prefs;
        _ = written switch
        {
            "int" => prefs.SetInt("k", 5),
            "float" => prefs.SetFloat("k", 5f),
            _ => prefs.SetString("k", "5"),
        };

        // The arms have no common type, so each result is boxed to object with its own type. With
        // an int written and a float read, value is a boxed -1f, although the stored 5 would
        // convert to a float exactly.
        object value = read switch
        {
            "int" => prefs.GetInt("k", -1),
            "float" => prefs.GetFloat("k", -1f),
            _ => prefs.GetString("k", "-1"),
        };

        // The cast to object keeps -1 and -1f from being widened to one type; a boxed int never
        // equals a boxed float, so the type is checked along with the number.
        Assert.Equal(read switch { "int" => -1, "float" => -1f, _ => (object)"-1" }, value);
        Assert.True(prefs.HasKey("k"));
        // Reading with the original type must still give the 5 that was written, which shows that
        // the mismatched read neither converted nor replaced the row.
        Assert.Equal(written switch { "int" => 5, "float" => 5f, _ => (object)"5" },
            written switch { "int" => prefs.GetInt("k"), "float" => prefs.GetFloat("k"), _ => (object)prefs.GetString("k") });
    }

    [Fact]
    public void Values_survive_closing_and_reopening_the_file()
    {
        using var temp = new TempFolder();
        using (var storage = GameStorage.Open(temp.Path, NoSettings))
        {
            storage.Prefs.SetInt("level", 12);
            storage.Prefs.SetFloat("volume", 0.5f);
            storage.Prefs.SetString("skin", "IronBox");
            // A second write to the same key must replace the first, so 13 and not 12 is expected
            // after reopening.
            storage.Prefs.SetInt("level", 13);
        }

        using var reopened = GameStorage.Open(temp.Path, NoSettings);
        // Confirms that the storage runs on the file in the temp folder, so the values below come
        // from disk.
        Assert.Equal(temp.File("flip.db"), reopened.DatabasePath);
        Assert.Equal(13, reopened.Prefs.GetInt("level"));
        Assert.Equal(0.5f, reopened.Prefs.GetFloat("volume"));
        Assert.Equal("IronBox", reopened.Prefs.GetString("skin"));
    }

    [Fact]
    public void Each_write_is_committed_at_once_and_seen_by_another_connection_while_the_game_runs()
    {
        using var temp = new TempFolder();
        using var storage = GameStorage.Open(temp.Path, NoSettings);
        storage.Prefs.SetInt("starCount", 40);
        storage.SaveStore.SaveBool("HasShowRemoveAdsUI", true);

        // The storage is still open at this point. Rows held back until Dispose, or left in an
        // open transaction, would be missing from these results.
        var prefs = RawDatabase.Rows(temp.File("flip.db"), "SELECT key, value FROM prefs");
        var saved = RawDatabase.Rows(temp.File("flip.db"), "SELECT key FROM save_store");
        // SQLite integers arrive as boxed longs, so the unboxing must be to long; a cast to int
        // would throw.
        Assert.Contains(prefs, r => (string)r[0]! == "starCount" && (long)r[1]! == 40);
        Assert.Contains(saved, r => (string)r[0]! == "HasShowRemoveAdsUI");
    }

    [Fact]
    public void A_huge_stored_text_reads_as_the_default_in_one_short_line_and_is_kept()
    {
        using var temp = new TempFolder();
        // One character over the limit, while the "short" text below is exactly at it, so the two
        // keys test both sides of the boundary. Both writes return true: the limit acts on
        // reading.
        string huge = new string('Z', Prefs.MaxTextChars + 1);
        using (var storage = GameStorage.Open(temp.Path, NoSettings))
        {
            Assert.True(storage.Prefs.SetString("currentPlayerTypeID", huge));
            Assert.True(storage.Prefs.SetString("short", new string('y', Prefs.MaxTextChars)));
        }

        using var log = new LogCapture();
        using (var storage = GameStorage.Open(temp.Path, NoSettings))
        {
            Assert.Equal("Default", storage.Prefs.GetString("currentPlayerTypeID", "Default"));
            Assert.Equal(Prefs.MaxTextChars, storage.Prefs.GetString("short").Length);
        }

        string line = Assert.Single(log.Containing("\"currentPlayerTypeID\""));
        Assert.True(line.Length < 400, $"{line.Length} characters");
        // The row still has its full length, so the refused read neither shortened the text nor
        // stored "Default" over it.
        Assert.Equal(huge.Length, ((string)RawDatabase.Rows(temp.File("flip.db"), "SELECT value FROM prefs WHERE key = 'currentPlayerTypeID'").Single()[0]!).Length);
    }
}
