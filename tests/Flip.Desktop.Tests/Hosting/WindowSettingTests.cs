using System.Collections;
using Flip.Desktop.Hosting;

namespace Flip.Desktop.Tests.Hosting;

public sealed class WindowSettingTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("flip-window-setting-").FullName;
    private string Content => Path.Combine(_root, "content");
    private string Data => Path.Combine(_root, "data");

    public WindowSettingTests()
    {
        Directory.CreateDirectory(Content);
        Directory.CreateDirectory(Data);
    }

    public void Dispose() => Directory.Delete(_root, true);

    // shipped file, user file (null: none), environment variable (name=value, null: none), expected
    public static TheoryData<string, string?, string?, string?> Layers => new()
    {
        { """{ "Display": { "Antialiasing": "auto" } }""", null, null, "auto" },
        // The user's file over the shipped one, the environment over both; names in any case.
        { """{ "Display": { "Antialiasing": "auto" } }""", """{ "display": { "ANTIALIASING": "off" } }""", null, "off" },
        { """{ "Display": { "Antialiasing": "auto" } }""", """{ "Display": { "Antialiasing": "off" } }""", "FLIP_Display__Antialiasing=msaa4x", "msaa4x" },
        { """{ "Display": { "Antialiasing": "auto" } }""", null, "flip_display:antialiasing=off", "off" },
        // Comments and trailing commas, as the settings take them; the last of equal keys wins.
        { "// shipped\n{ \"Display\": { \"Antialiasing\": \"off\", \"Antialiasing\": \"msaa4x\", }, }", null, null, "msaa4x" },
        // A user file that does not read leaves the shipped value; another prefix or key is not this setting.
        { """{ "Display": { "Antialiasing": "off" } }""", "{ not json", "FLIPX_Display__Antialiasing=msaa4x", "off" },
        { """{ "Display": { "InterfaceCache": false } }""", """{ "Display": "off" }""", "FLIP_Display__Antialiasing2=off", null },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void The_window_reads_its_setting_in_the_settings_order(string shipped, string? user, string? variable, string? expected)
    {
        File.WriteAllText(Path.Combine(Content, "settings.json"), shipped);
        if (user != null) File.WriteAllText(Path.Combine(Data, "settings.json"), user);
        var env = new Hashtable { ["PATH"] = "/bin" };
        if (variable?.Split('=', 2) is [var name, var value]) env[name] = value;
        Assert.Equal(expected, WindowSetting.Read("Display:Antialiasing", Content, Data, env));
    }

    [Fact]
    public void A_user_file_that_is_a_link_no_regular_file_or_too_large_is_passed_over()
    {
        // A link in the data folder is not followed out of it.
        File.WriteAllText(Path.Combine(_root, "elsewhere.json"), """{ "Display": { "Antialiasing": "msaa4x" } }""");
        File.CreateSymbolicLink(Path.Combine(Data, "settings.json"), Path.Combine(_root, "elsewhere.json"));
        File.WriteAllText(Path.Combine(Content, "settings.json"), """{ "Display": { "Antialiasing": "off" } }""");
        Assert.Equal("off", WindowSetting.Read("Display:Antialiasing", Content, Data, new Hashtable()));
        File.Delete(Path.Combine(Data, "settings.json"));

        Directory.CreateDirectory(Path.Combine(Data, "settings.json"));
        Assert.Equal("off", WindowSetting.Read("Display:Antialiasing", Content, Data, new Hashtable()));

        Directory.Delete(Path.Combine(Data, "settings.json"));
        File.WriteAllText(Path.Combine(Data, "settings.json"), """{ "Display": { "Antialiasing": "msaa4x" } }""" + new string(' ', 1024 * 1024));
        Assert.Equal("off", WindowSetting.Read("Display:Antialiasing", Content, Data, new Hashtable()));
    }
}
