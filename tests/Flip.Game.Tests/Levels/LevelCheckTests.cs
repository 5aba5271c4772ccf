/*
 * Checks the level report in both its forms, JSON and plain text, along with the code it returns:
 * 1 when a level is unsolvable or malformed, 0 when all is well. The texts are small and parsed by
 * LevelText first, as the report works on parsed levels.
 */
using System.Text.Json;
using Flip.Game.Levels;

namespace Flip.Game.Tests.Levels;

public sealed class LevelCheckTests
{
    /// <summary>
    /// Puts 48 empty tiles before the six given codes, which become tiles 48 to 53 and complete the
    /// 54 of a board.
    /// </summary>
    private static string Row(string codes) => string.Join(",", Enumerable.Repeat("0", 48)) + "," + codes;

    [Fact]
    public void The_report_gives_each_level_and_fails_on_an_unsolvable_or_malformed_line()
    {
        // Level 1: start, tile, tile, goal in the bottom row (two rolls right). Level 2: no goal. Level 3: too short.
        var text = Row("2,1,1,3,0,0") + "\n" + Row("2,1,1,1,0,0") + "\n" + "1,1\n";
        var parsed = LevelText.Parse(text, "t.txt");
        var output = new StringWriter();
        Assert.Equal(1, LevelCheck.Report(parsed, json: true, output));
        var array = JsonDocument.Parse(output.ToString()).RootElement;
        Assert.Equal(3, array.GetArrayLength());
        Assert.True(array[0].GetProperty("solvable").GetBoolean());
        Assert.Equal(2, array[0].GetProperty("rolls").GetInt32());
        Assert.Equal("R R", array[0].GetProperty("solution").GetString());
        Assert.False(array[1].GetProperty("solvable").GetBoolean());
        Assert.Equal(JsonValueKind.Null, array[1].GetProperty("rolls").ValueKind);

        var plain = new StringWriter();
        LevelCheck.Report(parsed, json: false, plain);
        Assert.Contains("t.txt line 3", plain.ToString());
        Assert.EndsWith("3 levels, 2 unsolvable, 2 malformed lines", plain.ToString().TrimEnd());
    }

    [Fact]
    public void A_good_text_reports_success()
    {
        var parsed = LevelText.Parse(Row("2,1,1,3,0,0") + "\n", "t.txt");
        Assert.Equal(0, LevelCheck.Report(parsed, json: false, new StringWriter()));
    }
}
