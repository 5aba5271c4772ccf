/*
 * Checks the command line inside the test process. Refused lines go through Cli.Run, which gives
 * the exit code and the message, while accepted ones are only parsed with Cli.Build, so that
 * option values can be read without starting a game. Expected values are the converted ones, not
 * the text as typed.
 */
using Flip.Desktop.Commands;

namespace Flip.Desktop.Tests.Commands;

public sealed class CliTests
{
    // Bad usage is refused before anything starts (no window, no data folder), so these run anywhere.
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("play --level x", "x")]
    [InlineData("play --level 0", "--level")]
    [InlineData("--frames -3", "--frames")]
    [InlineData("play --pref novalue", "KEY=VALUE")]
    [InlineData("play --pref =1", "KEY=VALUE")]
    [InlineData("run --headless --remote fka", "--remote expects KEY=VALUE")]
    [InlineData("play --width wide", "wide")]
    [InlineData("play --height 10", "--height")]
    [InlineData("play extra", "extra")]
    [InlineData("play --language klingon", "klingon")]
    [InlineData("run --headless --moves R --language it-IT", "it-IT")]
    [InlineData("play --scene space", "--scene")]
    [InlineData("play --editor --scene gold", "--editor")]
    [InlineData("run --headless --editor --scene gold --moves R", "--editor")]
    [InlineData("levels check --format table", "--format")]
    [InlineData("play --width 100000 --height 100000", "16384")]
    [InlineData("play --pref UIShowLevelCount=abc", "abc")]
    [InlineData("run --headless --moves R --pref soundVolume=1e39", "1e39")]
    [InlineData("play --pref uishowlevelcount=5", "\"UIShowLevelCount\"")]
    [InlineData("play --pref playtimes=5", "\"playTimes\" or \"PlayTimes\"")]
    [InlineData("play --clock tomorrow", "tomorrow")]
    [InlineData("run --headless --moves R --clock 2026-13-01T00:00:00Z", "--clock expects an ISO 8601 time")]
    [InlineData("play --clock 31/12/2026", "31/12/2026")]
    public void Bad_usage_exits_2_and_says_what_is_wrong(string commandLine, string mentioned)
    {
        // Passing a writer lets the test read the message without redirecting the console, which
        // is shared by the whole process.
        var error = new StringWriter();

        // Splitting at single spaces means no case above can hold a value with a space in it;
        // "--frames -3" arrives as two arguments.
        int code = Cli.Run(commandLine.Split(' '), error);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains(mentioned, error.ToString());
        Assert.StartsWith("flip: ", error.ToString());
    }

    [Theory]
    [InlineData("Thai", "Thai")]
    [InlineData("fa-IR", "Persian")]
    [InlineData("zh-Hant-TW", "ChineseTraditional")]
    public void A_language_is_given_by_its_name_or_a_culture_name(string given, string language)
    {
        var result = Cli.Build().Parse(["play", "--language", given]);

        Assert.Empty(result.Errors);
        // The option yields the language's name whichever form was given, so "fa-IR" reads as
        // "Persian".
        Assert.Equal(language, result.GetValue<string?>("--language"));
    }

    [Fact]
    public void Prefs_are_split_at_the_first_equals_sign_and_repeat()
    {
        var result = Cli.Build().Parse(["play", "--pref", "a=1", "--pref", "url=http://x/?q=2"]);

        Assert.Empty(result.Errors);
        var prefs = result.GetValue<KeyValuePair<string, string>[]>("--pref");
        Assert.Equal(new KeyValuePair<string, string>[] { new("a", "1"), new("url", "http://x/?q=2") }, prefs);
    }

    [Theory]
    [InlineData("2026-12-31T23:59:00Z", "2026-12-31T23:59:00")]
    [InlineData("2026-12-31T23:59:30.25", "2026-12-31T23:59:30.25")]
    [InlineData("2027-01-01T01:00:00+02:00", "2026-12-31T23:00:00")]
    [InlineData("2026-12-31 08:15", "2026-12-31T08:15:00")]
    [InlineData("2026-12-31", "2026-12-31T00:00:00")]
    public void The_clock_option_reads_ISO_times_as_UTC_whatever_the_locale(string given, string utc)
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // The default calendar of ar-SA is not Gregorian, so a parse that followed the current
        // culture would misread a year such as 2026. The finally block puts the old culture back
        // for whatever runs next on this thread.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ar-SA");
        try
        {
            // The same text is tried on both commands, as each must accept the option and read it
            // alike.
            foreach (var command in new[] { new[] { "play" }, ["run", "--headless", "--moves", "R"] })
            {
                var result = Cli.Build().Parse([.. command, "--clock", given]);
                Assert.Empty(result.Errors);
                var clock = result.GetValue<DateTime?>("--clock");
                // An offset is converted, not dropped: 01:00 at +02:00 on 1 January becomes 23:00
                // on 31 December. A time without an offset is taken as UTC already.
                Assert.Equal(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), clock);
                // Checked separately because DateTime equality compares only the ticks and ignores
                // the kind.
                Assert.Equal(DateTimeKind.Utc, clock!.Value.Kind);
            }
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }

    [Theory]
    [InlineData("play", "Flip")]
    [InlineData("play --scene gold", "Gold")]
    [InlineData("--scene GOLD", "Gold")]
    [InlineData("run --headless --scene flip --moves R", "Flip")]
    public void The_scene_option_names_the_game_to_start(string commandLine, string scene)
    {
        var result = Cli.Build().Parse(commandLine.Split(' '));
        Assert.Empty(result.Errors);
        // Case is ignored on input and the result has one spelling: "GOLD" and "gold" both give
        // "Gold". Without the option, "play" gives "Flip", and the option also works with no
        // command before it.
        Assert.Equal(scene, result.GetValue<string>("--scene"));
    }
}
