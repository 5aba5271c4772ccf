/*
 * Exercises the store of fewest rolls per level through real database files and an in-memory one.
 * Storage is closed and reopened between steps, so values are read back from disk rather than from
 * a live object. Raw SQL is used to look at the table directly and to damage it in ways the
 * store's own methods would not.
 */
using Flip.Game.State;

namespace Flip.Game.Tests.State;

public sealed class BestRollsTests
{
    private static GameSettings NoSettings => GameSettings.FromValues(new Dictionary<string, string?>());

    [Fact]
    public void A_best_survives_a_restart_and_only_a_pass_in_fewer_rolls_replaces_it()
    {
        using var temp = new TempFolder();
        using (var storage = GameStorage.Open(temp.Path, NoSettings))
        {
            Assert.Null(storage.BestRolls.Get(7));
            // Record returns the best before the call and whether this pass replaced it: 20 on an
            // empty level gives (null, true), then 25 and an equal 20 both give (20, false).
            Assert.Equal((null, true), storage.BestRolls.Record(7, 20));
            Assert.Equal((20, false), storage.BestRolls.Record(7, 25));
            Assert.Equal((20, false), storage.BestRolls.Record(7, 20));
            storage.BestRolls.Record(9, 12);
        }
        using (var storage = GameStorage.Open(temp.Path, NoSettings))
        {
            Assert.Equal(20, storage.BestRolls.Get(7));
            Assert.Equal((20, false), storage.BestRolls.Record(7, 31));
            Assert.Equal((20, true), storage.BestRolls.Record(7, 18));
        }
        using (var storage = GameStorage.Open(temp.Path, NoSettings))
        {
            Assert.Equal([(7, 18), (9, 12)], storage.BestRolls.All());
            // The table is its own: the other stores do not see it.
            Assert.False(storage.Prefs.HasKey("7"));
        }
        // Levels come back as text and rolls as 64-bit integers, hence "7" beside 18L.
        Assert.Equal([["7", 18L], ["9", 12L]], RawDatabase.Rows(temp.File(GameStorage.DatabaseFileName), "SELECT level, rolls FROM best_rolls ORDER BY level"));
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(-3, 5)]
    [InlineData(4, 0)]
    [InlineData(4, -1)]
    public void A_pass_that_is_no_result_changes_nothing(int level, int rolls)
    {
        using var storage = GameStorage.OpenInMemory();
        storage.BestRolls.Record(4, 9);
        // Level 4 already holds 9, so accepting 0 or -1 as a smaller count would wipe out a real
        // best.
        Assert.False(storage.BestRolls.Record(level, rolls).Improved);
        Assert.Equal(9, storage.BestRolls.Get(4));
    }

    [Theory]
    [InlineData("'many'")]
    [InlineData("-4")]
    [InlineData("0")]
    [InlineData("x'00'")]
    public void A_damaged_row_reads_as_never_passed_with_a_line_and_a_real_pass_replaces_it(string stored)
    {
        using var temp = new TempFolder();
        using (var storage = GameStorage.Open(temp.Path, NoSettings)) storage.BestRolls.Record(3, 10);
        // The row is damaged while the storage is closed, so the reopened one meets it fresh.
        RawDatabase.Execute(temp.File(GameStorage.DatabaseFileName), $"UPDATE best_rolls SET rolls = {stored} WHERE level = '3'");
        using var log = new LogCapture();
        using var reopened = GameStorage.Open(temp.Path, NoSettings);
        Assert.Null(reopened.BestRolls.Get(3));
        Assert.NotEmpty(log.Containing("best rolls of level 3"));
        // The old best of 10 is gone: 14 is worse, yet it counts as a first pass.
        Assert.Equal((null, true), reopened.BestRolls.Record(3, 14));
        Assert.Equal(14, reopened.BestRolls.Get(3));
    }
}
