/*
 * Checks the command line in the test's own process, without a window or a game. Bad usage goes
 * through the full run call, which returns an exit code and writes its message to the given
 * writer. Valid usage is only parsed, and the tests then read the converted option values from the
 * parse result.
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
    public void Bad_usage_exits_2_and_says_what_is_wrong(string commandLine, string mentioned)
    {
        // The error text goes to this writer rather than the console, so cases can run without
        // sharing any captured output.
        var error = new StringWriter();

        // Splitting at single spaces means no case can hold an argument that itself contains a
        // space.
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
        // The parsed value is the language's own name, whichever form was typed: fa-IR is read
        // back as Persian.
        Assert.Equal(language, result.GetValue<string?>("--language"));
    }

    [Fact]
    public void Prefs_are_split_at_the_first_equals_sign_and_repeat()
    {
        // The second value has an equals sign of its own. Splitting at the first one gives the key
        // url and leaves the later q=2 inside the value; both pairs stay in the order given.
        var result = Cli.Build().Parse(["play", "--pref", "a=1", "--pref", "url=http://x/?q=2"]);

        Assert.Empty(result.Errors);
        var prefs = result.GetValue<KeyValuePair<string, string>[]>("--pref");
        Assert.Equal(new KeyValuePair<string, string>[] { new("a", "1"), new("url", "http://x/?q=2") }, prefs);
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
        // The value is brought to one spelling, so GOLD is read back as Gold, and without the
        // option it is Flip. The third case also shows that the option works with no command word
        // before it.
        Assert.Equal(scene, result.GetValue<string>("--scene"));
    }
}
