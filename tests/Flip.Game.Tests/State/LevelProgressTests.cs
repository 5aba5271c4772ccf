/*
 * Checks that passing a level moves play forward while the stored level never drops through a pass
 * and never overflows. The first theory plays whole levels headlessly, using solver output as
 * moves and the final JSON dump as evidence. The others call the progress logic directly, one of
 * them against a database that is changed by raw SQL in the middle of the run.
 */
using System.Text.Json;
using Flip.Game.Headless;
using Flip.Game.Levels;
using Flip.Game.State;

namespace Flip.Game.Tests.State;

/// <summary>A level chosen at launch is played, but the stored progress never goes down, and never wraps.</summary>
[Collection(StorageCollection.Name)]
public sealed class LevelProgressTests
{
    private static readonly LevelText Shipped = LevelText.Parse(
        File.ReadAllText(System.IO.Path.Combine(ContentFolder.Path, "Resources", "LevelData.txt")), "LevelData.txt");

    // Plays whatever line the launch level loads, with its shortest solution; returns the last dump.
    private static JsonElement PassLaunchLevel(TempFolder data, int launchLevel, int? stored)
    {
        var output = new StringWriter();
        var options = new StartupOptions(ContentFolder.Path, data.Path, Level: launchLevel,
            Prefs: stored is { } s ? [new("UIShowLevelCount", s.ToString(System.Globalization.CultureInfo.InvariantCulture))] : null);
        using (var run = new HeadlessRun(options, output))
        {
            Assert.True(run.RunScript("click playBtn"));
            // The line to solve is read from the running game after the click, because it need not
            // equal the launch level, which can be as large as int.MaxValue.
            int line = Flip.Game.Game.instance!.CurrentloadLevelCount;
            var solution = LevelSolver.Solve(Shipped.Board(line))!;
            // Play has already begun with the click above, so the moves must not start it again.
            Assert.True(run.RunMoves(solution.Text, startPlay: false));
        }
        string last = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        // Clone detaches the element from its JsonDocument, so it stays valid independently of the
        // document.
        return JsonDocument.Parse(last).RootElement.Clone();
    }

    [Theory]
    [InlineData(3, 100, 4, "100")]
    [InlineData(100, 3, 101, "101")]
    [InlineData(3, null, 4, "4")]
    [InlineData(int.MaxValue, 5, int.MaxValue, "2147483647")]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, "2147483647")]
    public void Passing_a_launch_level_moves_on_but_never_lowers_or_wraps_the_stored_level(int launch, int? stored, int next, string storedAfter)
    {
        using var data = new TempFolder();

        var dump = PassLaunchLevel(data, launch, stored);

        // Play and storage are compared apart: launching 3 with 100 stored goes on to 4 but keeps
        // 100, while launching 100 with 3 stored raises both to 101.
        Assert.Equal(next, dump.GetProperty("level").GetInt32());
        Assert.Equal(storedAfter, dump.GetProperty("prefs").GetProperty("UIShowLevelCount").GetString());
    }

    /// <summary>
    /// Anything below 1 leads to level 1, and int.MaxValue stays put instead of wrapping to a
    /// negative number.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(0, 1)]
    [InlineData(int.MinValue, 1)]
    public void The_next_level_stops_at_the_largest_number(int level, int next) => Assert.Equal(next, LevelProgress.Next(level));

    [Theory]
    [InlineData("int", 29L)]
    [InlineData("float", 29L)]
    [InlineData("int", 29.0)]
    public void A_pass_never_lowers_a_larger_level_another_writer_put_in_the_file_and_this_run_goes_on_from_it(string type, object theirs)
    {
        using var data = new TempFolder();
        var settings = GameSettings.FromValues(new Dictionary<string, string?>());
        using var storage = GameStorage.Open(data.Path, settings);
        var before = GameStorage.Current;
        // The current storage is shared static state, so the previous one is put back in the
        // finally block.
        GameStorage.Current = storage;
        try
        {
            SavedKeys.UIShowLevelCount.Set(26);
            // Another writer raises it in the file meanwhile (the type column possibly damaged).
            RawDatabase.Execute(storage.DatabasePath!, "UPDATE prefs SET type = $t, value = $v WHERE key = 'UIShowLevelCount'", ("$t", type), ("$v", theirs));

            // Passing 26 would by itself store 27, which is below the 29 now in the file and so
            // must not be written.
            LevelProgress.Pass(26);

            var stored = RawDatabase.Rows(storage.DatabasePath!, "SELECT type, value FROM prefs WHERE key = 'UIShowLevelCount'").Single();
            // The value may come back as an integer or a real, 29 or 29.0, so both sides are
            // compared as doubles.
            Assert.Equal(Convert.ToDouble(theirs), Convert.ToDouble(stored[1]));
            Assert.Equal(type, stored[0]);
            if (type == "int") Assert.Equal(29, SavedKeys.UIShowLevelCount.Get());

            // Starting again from level 1 is asked for and lowers it.
            SavedKeys.UIShowLevelCount.Set(1);
            // Set, unlike Pass, is allowed to lower the level, here from 29 to 1.
            Assert.Equal(1L, RawDatabase.Rows(storage.DatabasePath!, "SELECT value FROM prefs WHERE key = 'UIShowLevelCount'").Single()[0]);
        }
        finally
        {
            GameStorage.Current = before;
        }
    }
}
