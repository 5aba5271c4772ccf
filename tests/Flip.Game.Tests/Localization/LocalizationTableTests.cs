/*
 * Pins down how a localization CSV is parsed and how the manager looks texts up in it. The parsing
 * tests work on a LocalizationTable alone; the lookup tests hand one to the static
 * LocalizationManager with Use, pick a language and ask for texts. Bad input is expected to give a
 * usable result plus a log line, which LogCapture collects. Since table and language outlive a
 * test, Dispose resets both after each one.
 */
using Flip.Game.Localization;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Localization;

/// <summary>
/// Sharing the collection keeps these tests from running in parallel with other classes in it,
/// which matters because the manager's language and table are static.
/// </summary>
[Collection(StorageCollection.Name)]
public sealed class LocalizationTableTests : IDisposable
{
    /// <summary>
    /// Each row is one case: a byte order mark before the header, a comma inside quotes, an empty
    /// context, a cell with a line break and doubled quotes, a repeated key, and a text without a
    /// key.
    /// </summary>
    private const string Csv =
        "\uFEFFKey,Context,English,Thai,Persian\r\n" +
        "Home.Play,\"Play button, big\",PLAY,เล่น,بازی\r\n" +
        "Level.Label,,Level {0},ด่าน {0},مرحلهٔ {0}\r\n" +
        "Tips.Two,,\"Line one, with a comma\r\nand \"\"quotes\"\"\",,\r\n" +
        "Home.Play,,again,,\r\n" +
        ",,stray,,\r\n";

    public void Dispose()
    {
        // Runs after failed tests too, so neither the small test table nor Thai or Persian leaks
        // into the next test.
        LocalizationManager.CurrentLanguage = "English";
        LocalizationManager.Read();
    }

    [Fact]
    public void A_table_reads_quoted_cells_with_commas_quotes_and_line_breaks_and_keeps_the_first_of_a_repeated_key()
    {
        using var log = new LogCapture();
        var table = LocalizationTable.Parse(Csv, "test table");

        Assert.Equal(["Home.Play", "Level.Label", "Tips.Two"], table.Keys);
        Assert.Equal(["English", "Thai", "Persian"], table.Languages);
        Assert.True(table.TryGet("Tips.Two", "English", out var two));
        // The CRLF inside the quoted cell comes out as a single \n, and each doubled quote as one.
        Assert.Equal("Line one, with a comma\nand \"quotes\"", two);
        Assert.True(table.TryGet("Home.Play", "English", out var play));
        Assert.Equal("PLAY", play);
        Assert.Equal("Play button, big", table.Context("Home.Play"));
        // An empty cell counts as no text, which is what lets the manager fall back to English.
        Assert.False(table.TryGet("Tips.Two", "Thai", out _));
        // The header is row 1 and the two-line Tips.Two cell is one row, so the second Home.Play
        // is row 5 and the stray text row 6.
        Assert.Single(log.Containing("test table row 5 repeats the key \"Home.Play\""));
        Assert.Single(log.Containing("test table row 6 has texts but no key"));
    }

    // Cells as spreadsheet programs write them, with each kind of line end and the odd quotes they leave.
    [Theory]
    [InlineData("Key,English\nA,one\nB,two", "one", "two")]
    [InlineData("Key,English\rA,one\rB,two\r", "one", "two")]
    [InlineData("Key,English\r\nA,say \"hi\"\r\nB,\"x\"y\r\n", "say \"hi\"", "xy")]
    [InlineData("Key,English,Thai\nA,,\nB,\"\",", "", "")]
    [InlineData("Key,English\nA,\"open\r\nB,two", "open\nB,two", null)]
    public void Cells_are_read_across_line_ends_and_stray_quotes(string csv, string a, string? b)
    {
        var table = LocalizationTable.Parse(csv);
        // A lookup that finds nothing is turned into "", so the case with empty cells passes
        // whether they read as missing or as empty.
        Assert.Equal(a, table.TryGet("A", "English", out var ta) ? ta : "");
        // A null expectation means the row must not exist: the quote left open in A runs to the
        // end of the input and swallows the line that would have been B.
        if (b == null) Assert.False(table.HasKey("B"));
        else Assert.Equal(b, table.TryGet("B", "English", out var tb) ? tb : "");
    }

    [Fact]
    public void Row_numbers_count_blank_lines_and_not_the_breaks_inside_a_cell()
    {
        using var log = new LogCapture();
        LocalizationTable.Parse("Key,English\n\nA,\"two\nlines\"\nA,again\n", "rows");
        Assert.Single(log.Containing("rows row 4 repeats the key \"A\""));
    }

    [Fact]
    public void A_table_without_a_key_column_reads_as_empty_with_a_line()
    {
        using var log = new LogCapture();
        var table = LocalizationTable.Parse("English,Thai\r\nPLAY,เล่น\r\n", "keyless");
        Assert.Empty(table.Keys);
        Assert.Single(log.Containing("keyless has no \"Key\" column"));
    }

    [Fact]
    public void A_key_missing_in_the_language_shows_the_English_text_and_is_logged_once()
    {
        using var log = new LogCapture();
        LocalizationManager.Use(LocalizationTable.Parse(Csv));
        LocalizationManager.CurrentLanguage = "Thai";

        Assert.Equal("เล่น", LocalizationManager.GetTranslation("Home.Play"));
        Assert.Equal("Line one, with a comma\nand \"quotes\"", LocalizationManager.GetTranslation("Tips.Two"));
        // Both the untranslated and the unknown key are asked for twice, so the single log lines
        // below prove that repeats stay quiet.
        Assert.Equal("Line one, with a comma\nand \"quotes\"", LocalizationManager.GetTranslation("Tips.Two"));
        Assert.Equal("No.Such.Key", LocalizationManager.GetTranslation("No.Such.Key"));
        LocalizationManager.GetTranslation("No.Such.Key");

        Assert.Single(log.Containing("\"Tips.Two\" has no Thai text"));
        Assert.Single(log.Containing("no text for the key \"No.Such.Key\""));
    }

    [Theory]
    [InlineData("English", "Level 12")]
    [InlineData("Thai", "ด่าน 12")]
    [InlineData("Persian", "مرحلهٔ ۱۲")]
    public void Numbers_fill_a_text_in_the_language_s_digits(string language, string expected)
    {
        LocalizationManager.Use(LocalizationTable.Parse(Csv));
        LocalizationManager.CurrentLanguage = language;
        // The digits follow the language, not the script of the text: 12 becomes ۱۲ in Persian but
        // stays 12 in Thai.
        Assert.Equal(expected, LocalizationManager.Format("Level.Label", 12));
    }

    [Fact]
    public void A_text_whose_placeholder_has_no_argument_is_shown_as_it_is()
    {
        using var log = new LogCapture();
        // One argument fills only {0}, so {1} has nothing to take; the text must come back
        // unchanged with a log line instead of an exception.
        Assert.Equal("Reward {1}", LocalizationManager.Fill("Reward {1}", [5]));
        Assert.Single(log.Containing("\"Reward {1}\" has a placeholder"));
    }

    [Fact]
    public void An_unknown_language_name_keeps_the_current_one()
    {
        using var log = new LogCapture();
        LocalizationManager.CurrentLanguage = "Thai";
        // Thai is set first because it isn't the language other tests return to, so falling back
        // to English would be noticed here.
        LocalizationManager.CurrentLanguage = "Klingon";
        Assert.Equal("Thai", LocalizationManager.CurrentLanguage);
        Assert.Single(log.Containing("\"Klingon\" is not a language of the game"));
    }
}
