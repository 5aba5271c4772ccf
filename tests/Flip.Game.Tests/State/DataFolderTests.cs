using Flip.Game.State;

namespace Flip.Game.Tests.State;

public class DataFolderTests
{
    [Theory]
    [InlineData("/cli", "/env", "/xdg", "/cli")]
    [InlineData(null, "/env", "/xdg", "/env")]
    [InlineData("", "/env", "/xdg", "/env")]
    [InlineData(null, null, "/xdg", "/xdg/flip")]
    [InlineData(null, "", "/xdg", "/xdg/flip")]
    [InlineData(null, null, null, "/home/player/.local/share/flip")]
    [InlineData(null, null, "relative/xdg", "/home/player/.local/share/flip")]
    public void Command_line_beats_environment_beats_xdg_beats_home(string? cli, string? env, string? xdg, string expected)
    {
        var vars = new Dictionary<string, string?> { ["FLIP_DATA_DIR"] = env, ["XDG_DATA_HOME"] = xdg };
        string chosen = DataFolder.Choose(cli, name => vars.GetValueOrDefault(name), "/home/player");
        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(chosen));
    }

    [Fact]
    public void Resolve_creates_the_folder()
    {
        using var temp = new TempFolder();
        string wanted = Path.Combine(temp.Path, "a", "b");

        string resolved = DataFolder.Resolve(wanted);

        Assert.Equal(wanted, resolved);
        Assert.True(Directory.Exists(wanted));
    }
}
