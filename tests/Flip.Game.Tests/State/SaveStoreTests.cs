/*
 * Checks the dates, time spans and flags kept in SaveStore. The round trips use an in-memory
 * storage, while the last test closes a real file, alters a row through RawDatabase and opens it
 * again. Loading falls back to the caller's default when a key is absent, holds another type or
 * cannot be read.
 */
using Flip.Game.State;

namespace Flip.Game.Tests.State;

public class SaveStoreTests
{
    /// <summary>
    /// One tick and 9,999,999 ticks are the smallest and largest parts of a second, so storing only
    /// milliseconds would fail. All three kinds occur, because the kind has to survive as well.
    /// </summary>
    public static TheoryData<DateTime> DateTimes => new()
    {
        DateTime.MinValue,
        DateTime.MaxValue,
        new DateTime(2026, 12, 23, 8, 30, 0, DateTimeKind.Utc).AddTicks(1),
        new DateTime(2026, 12, 23, 8, 30, 0, DateTimeKind.Local).AddTicks(9_999_999),
        new DateTime(2026, 12, 23, 8, 30, 0, DateTimeKind.Unspecified),
    };

    [Theory]
    [MemberData(nameof(DateTimes))]
    public void Date_time_round_trips_with_its_kind(DateTime value)
    {
        using var storage = GameStorage.OpenInMemory();
        Assert.True(storage.SaveStore.SaveDateTime("t", value));
        // The default is a date that is not among the cases, so falling back to it fails the test.
        DateTime back = storage.SaveStore.LoadDateTime("t", new DateTime(1999, 1, 1));
        Assert.Equal(value.Ticks, back.Ticks);
        Assert.Equal(value.Kind, back.Kind);
    }

    /// <summary>
    /// -36,000,000,000 ticks are minus one hour. At the ends of the range a double cannot hold
    /// every tick, so a detour through seconds would change the value.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(1L)]
    [InlineData(-36_000_000_000L)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    public void Time_span_round_trips_to_the_tick(long ticks)
    {
        using var storage = GameStorage.OpenInMemory();
        storage.SaveStore.SaveTimeSpan("span", TimeSpan.FromTicks(ticks));
        Assert.Equal(ticks, storage.SaveStore.LoadTimeSpan("span", TimeSpan.FromDays(9)).Ticks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bool_round_trips_and_exists(bool value)
    {
        using var storage = GameStorage.OpenInMemory();
        Assert.False(storage.SaveStore.Exists("b"));
        storage.SaveStore.SaveBool("b", value);
        Assert.True(storage.SaveStore.Exists("b"));
        // The default is the opposite of the stored value, so the assert holds only if the stored
        // one is read.
        Assert.Equal(value, storage.SaveStore.LoadBool("b", !value));
    }

    [Fact]
    public void Absent_deleted_or_other_typed_keys_read_their_default()
    {
        using var storage = GameStorage.OpenInMemory();
        SaveStore store = storage.SaveStore;
        var def = new DateTime(2000, 1, 1);
        Assert.Equal(def, store.LoadDateTime("absent", def));
        Assert.Equal(TimeSpan.Zero, store.LoadTimeSpan("absent"));

        store.SaveBool("FirstLogin", true);
        // The key holds a bool, so the other two loads give their defaults, and the bool is still
        // there afterwards.
        Assert.Equal(TimeSpan.FromSeconds(3), store.LoadTimeSpan("FirstLogin", TimeSpan.FromSeconds(3)));
        Assert.Equal(def, store.LoadDateTime("FirstLogin", def));
        Assert.True(store.LoadBool("FirstLogin"));

        Assert.True(store.Delete("FirstLogin"));
        Assert.False(store.Exists("FirstLogin"));
        Assert.False(store.LoadBool("FirstLogin"));
    }

    [Fact]
    public void Unreadable_date_text_reads_the_default_with_a_log_line_and_stays_stored()
    {
        using var temp = new TempFolder();
        var settings = GameSettings.FromValues(new Dictionary<string, string?>());
        // The storage is closed again on this line, so the row is altered in a closed file and the
        // reopened storage has to read it afresh.
        using (var storage = GameStorage.Open(temp.Path, settings)) storage.SaveStore.SaveDateTime("LoseFocusTime", DateTime.UtcNow);
        RawDatabase.Execute(temp.File("flip.db"), "UPDATE save_store SET value = 'last tuesday' WHERE key = 'LoseFocusTime'");

        using var log = new LogCapture();
        using var reopened = GameStorage.Open(temp.Path, settings);
        Assert.Equal(DateTime.MinValue, reopened.SaveStore.LoadDateTime("LoseFocusTime", DateTime.MinValue));
        // The line has to name both the key and the unreadable text, which also tells it apart
        // from lines logged by other tests.
        Assert.Single(log.Containing("\"LoseFocusTime\" = \"last tuesday\""));
        Assert.True(reopened.SaveStore.Exists("LoseFocusTime"));
    }
}
