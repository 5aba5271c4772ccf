/*
 * Checks how settings are layered, parsed and defaulted. Most tests write small settings files
 * into temporary content and data folders, load them under a log capture, and compare both the
 * value obtained and the number of log lines. Others build settings straight from a dictionary to
 * test the typed getters alone, and the last one runs the whole game startup. The log count
 * matters as much as the value: a bad setting should be reported once, and a merely absent one not
 * at all, except for the shipped file.
 */
using System.Globalization;
using Flip.Game.State;

namespace Flip.Game.Tests.State;

[Collection(StorageCollection.Name)]
public class GameSettingsTests
{
    [Fact]
    public void User_file_beats_shipped_environment_beats_user_file_and_overrides_win()
    {
        using var content = new TempFolder();
        using var data = new TempFolder();
        // Environment variables belong to the whole process, so a random section name keeps this
        // test clear of real settings and of other tests.
        string section = "T" + Guid.NewGuid().ToString("N");
        // Each key is named after the highest layer that sets it. Cli is set in all four layers
        // and must end as "cli", while Shipped is set in one and must come through untouched.
        File.WriteAllText(content.File("settings.json"),
            $$"""{ "{{section}}": { "Shipped": "shipped", "User": "shipped", "Env": "shipped", "Cli": "shipped" } }""");
        File.WriteAllText(data.File("settings.json"),
            $$"""{ "{{section}}": { "User": "user", "Env": "user", "Cli": "user" } }""");
        // A double underscore in a variable name stands for the colon between section and key,
        // since a colon is not portable there.
        Environment.SetEnvironmentVariable($"FLIP_{section}__Env", "env");
        Environment.SetEnvironmentVariable($"FLIP_{section}__Cli", "env");
        try
        {
            var settings = GameSettings.Load(content.Path, data.Path,
                new Dictionary<string, string?> { [$"{section}:Cli"] = "cli" });

            Assert.Equal("shipped", settings.GetString($"{section}:Shipped"));
            Assert.Equal("user", settings.GetString($"{section}:User"));
            Assert.Equal("env", settings.GetString($"{section}:Env"));
            Assert.Equal("cli", settings.GetString($"{section}:Cli"));
            // The raw configuration must agree with the getter, so code reading through either
            // sees the same winner.
            Assert.Equal("cli", settings.Configuration.GetSection(section)["Cli"]);
        }
        finally
        {
            // Setting a variable to null removes it from the process.
            Environment.SetEnvironmentVariable($"FLIP_{section}__Env", null);
            Environment.SetEnvironmentVariable($"FLIP_{section}__Cli", null);
        }
    }

    /// <summary>
    /// The repeated key is included because many JSON readers accept it and quietly keep the last
    /// value; here the whole user file is dropped, so neither x nor y shows up.
    /// </summary>
    [Theory]
    [InlineData("{ \"A\": { \"Value\": \"user\" ")] // cut short
    [InlineData("not json at all")]
    [InlineData("{ \"A\": { \"Value\": \"x\", \"Value\": \"y\" } }")] // duplicate key
    public void A_malformed_user_file_is_logged_once_and_the_other_layers_still_apply(string userText)
    {
        using var content = new TempFolder();
        using var data = new TempFolder();
        File.WriteAllText(content.File("settings.json"), """{ "A": { "Value": "shipped", "Other": "shipped" } }""");
        File.WriteAllText(data.File("settings.json"), userText);

        using var log = new LogCapture();
        // The override reaches a different key than the broken file, which shows that layers both
        // below and above it survive.
        var settings = GameSettings.Load(content.Path, data.Path, new Dictionary<string, string?> { ["A:Other"] = "cli" });

        Assert.Equal("shipped", settings.GetString("A:Value"));
        Assert.Equal("cli", settings.GetString("A:Other"));
        Assert.Single(log.Containing(data.File("settings.json")));
    }

    // A FIFO would block the start for ever; a folder or a huge file is no settings file either.
    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("huge")]
    public async Task A_user_settings_file_that_is_no_small_regular_file_is_skipped_with_one_line(string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var content = new TempFolder();
        using var data = new TempFolder();
        File.WriteAllText(content.File("settings.json"), """{ "A": { "Value": "shipped" } }""");
        string user = data.File("settings.json");
        switch (what)
        {
            // Opening a pipe for reading waits until a writer appears, and none does here.
            case "fifo": System.Diagnostics.Process.Start("mkfifo", [user])!.WaitForExit(); break;
            case "folder": Directory.CreateDirectory(user); break;
            // The text is valid JSON of about 2 MB, so its size is the sole reason to reject it.
            default: File.WriteAllText(user, "{ \"A\": { \"Value\": \"" + new string('u', 2_000_000) + "\" } }"); break;
        }

        using var log = new LogCapture();
        // The load runs on another thread with a 20-second limit; called directly, a blocked read
        // would hang the test run instead of failing it.
        var settings = await Task.Run(() => GameSettings.Load(content.Path, data.Path)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal("shipped", settings.GetString("A:Value"));
        Assert.Single(log.Containing(user));
    }

    [Fact]
    public void Missing_files_leave_the_fallbacks()
    {
        using var content = new TempFolder();
        using var data = new TempFolder();
        using var log = new LogCapture();

        var settings = GameSettings.Load(content.Path, data.Path);

        Assert.Equal("fallback", settings.GetString("Nope:Missing", "fallback"));
        Assert.Single(log.Containing(content.File("settings.json"))); // the shipped file is expected
        Assert.Empty(log.Containing(data.File("settings.json"))); // the user file is optional
    }

    [Theory]
    [InlineData("int", "42", "42", false)]
    [InlineData("int", " -7 ", "-7", false)]
    [InlineData("int", "4.5", "99", true)]
    [InlineData("int", "lots", "99", true)]
    [InlineData("int", "99999999999", "99", true)]
    [InlineData("int", null, "99", false)]
    [InlineData("double", "1.5", "1.5", false)]
    [InlineData("double", "1e3", "1000", false)]
    [InlineData("double", "1,5", "99", true)]
    [InlineData("double", null, "99", false)]
    [InlineData("bool", "true", "True", false)]
    [InlineData("bool", "FALSE", "False", false)]
    [InlineData("bool", "yes", "True", true)]
    [InlineData("bool", null, "True", false)]
    public void Typed_getters_parse_invariantly_and_fall_back_on_malformed_values(string type, string? text, string expected, bool logged)
    {
        // A null text stands for a key without a value: the getter falls back silently, whereas
        // "4.5" or 99999999999, which is beyond the int range, falls back with a log line.
        var settings = GameSettings.FromValues(new Dictionary<string, string?> { ["Game:Value"] = text });
        CultureInfo saved = CultureInfo.CurrentCulture;
        using var log = new LogCapture();
        try
        {
            // Under German rules "1,5" would be one and a half; read invariantly it is malformed
            // and gives 99.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE"); // decimal comma must not matter
            // The fallbacks are 99 and true, so "yes" yields True through the fallback and not by
            // being understood; the logged flag tells the two apart.
            string actual = type switch
            {
                "int" => settings.GetInt("Game:Value", 99).ToString(CultureInfo.InvariantCulture),
                "double" => settings.GetDouble("Game:Value", 99).ToString(CultureInfo.InvariantCulture),
                _ => settings.GetBool("Game:Value", true).ToString(),
            };
            Assert.Equal(expected, actual);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
        Assert.Equal(logged ? 1 : 0, log.Containing("setting Game:Value").Count);
    }

    [Fact]
    public void A_malformed_value_is_logged_once_however_often_it_is_read()
    {
        var settings = GameSettings.FromValues(new Dictionary<string, string?> { ["Ads:Interval"] = "soon" });
        using var log = new LogCapture();
        // Every read still returns the fallback of 120; what must not repeat is the log line.
        for (int i = 0; i < 3; i++) Assert.Equal(120, settings.GetInt("Ads:Interval", 120));
        Assert.Single(log.Containing("Ads:Interval"));
    }

    // Values once taken without a word: each is said at the start in one line, with the value it gets instead.
    [Theory]
    [InlineData("UnityAds:FillRate", "NaN", "using 1")]
    [InlineData("UnityAds:FillRate", "2", "using 1")]
    [InlineData("Review:FailureRate", "2", "using 0")]
    [InlineData("Review:FailureRate", "-1", "using 0")]
    [InlineData("Review:FailureRate", "NaN", "using 0")]
    [InlineData("GameServices:SignInSeconds", "-1", "using 0.8")]
    [InlineData("GameServices:SignInSeconds", "NaN", "using 0.8")]
    [InlineData("GameServices:SignInSeconds", "1e309", "using 0.8")]
    [InlineData("Notch:HasNotch", "maybe", "using false")]
    [InlineData("Levels:MaxDownloadBytes", "-1", "using 4194304")]
    [InlineData("Levels:MaxDownloadBytes", "0", "using 4194304")]
    public void A_setting_out_of_range_is_said_once_at_the_start_and_gets_its_default(string key, string value, string used)
    {
        using var data = new TempFolder();
        using var log = new LogCapture();
        // No getter is called here, so the line has to come from startup itself. The run is
        // disposed at once, as the log is all that is examined.
        using (GameStartup.Prepare(new StartupOptions(ContentFolder.Path, data.Path, SettingOverrides: new Dictionary<string, string?> { [key] = value })))
        {
        }

        string line = Assert.Single(log.Containing($"setting {key} = "));
        // The line must end with the value used instead, so 1e309, too large for a finite double,
        // has to report 0.8.
        Assert.EndsWith(used, line);
    }
}
