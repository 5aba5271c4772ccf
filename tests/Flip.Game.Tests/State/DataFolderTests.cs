/*
 * Covers how the data folder is chosen, created and kept free of links and special files. The
 * choice is tested as a pure function of its arguments, with a lambda in place of the environment,
 * while the other tests work on real folders under a temporary root. Where something is planted, a
 * second folder named elsewhere serves as the link target, and the tests check that its content is
 * unchanged afterwards. Several tests return early on systems that lack the needed file types or
 * permissions.
 */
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
        // An empty value counts as unset, and a relative XDG path is passed over: "relative/xdg"
        // leads to the folder under the home, not to one under the current folder.
        var vars = new Dictionary<string, string?> { ["FLIP_DATA_DIR"] = env, ["XDG_DATA_HOME"] = xdg };
        string chosen = DataFolder.Choose(cli, name => vars.GetValueOrDefault(name), "/home/player");
        // Both sides go through GetFullPath so that separators and drive roots do not decide the
        // result.
        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(chosen));
    }

    // No HOME, an empty one or a relative one must not put the data into whatever the current folder is.
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("player")]
    [InlineData("./home")]
    public void Without_a_usable_home_the_folder_is_a_per_user_one_under_the_system_temporary_folder(string? home)
    {
        string chosen = DataFolder.Choose(null, _ => null, home);

        Assert.True(Path.IsPathRooted(chosen));
        Assert.StartsWith(Path.GetTempPath(), chosen);
        Assert.Contains("flip-", Path.GetFileName(chosen));
    }

    [Fact]
    public void A_new_data_folder_is_readable_by_its_owner_only()
    {
        using var temp = new TempFolder();
        string wanted = Path.Combine(temp.Path, "fresh");

        DataFolder.Resolve(wanted);

        // Read, write and execute for the owner with nothing for group or others is mode 0700;
        // Windows has no such mode bits to compare.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(wanted));
    }

    [Fact]
    public void Resolve_creates_the_folder()
    {
        using var temp = new TempFolder();
        // Neither "a" nor "b" exists yet, so the missing parent has to be created as well.
        string wanted = Path.Combine(temp.Path, "a", "b");

        string resolved = DataFolder.Resolve(wanted);

        Assert.Equal(wanted, resolved);
        Assert.True(Directory.Exists(wanted));
    }

    // What another user may have planted at our name in the shared temporary folder.
    [Theory]
    [InlineData("link to a world-writable folder")]
    [InlineData("file")]
    [InlineData("another user's folder")]
    [InlineData("nothing")]
    public void The_fallback_folder_is_a_real_owner_only_folder_of_this_user_and_the_same_at_every_run(string planted)
    {
        if (OperatingSystem.IsWindows()) return;
        using var temp = new TempFolder();
        uint uid = Flip.Engine.FileFacts.CurrentUserId;
        string shared = Path.Combine(temp.Path, $"flip-{uid}");
        string elsewhere = Path.Combine(temp.Path, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        // Mode 0777 lets anyone write here, so following the link would hand the game's data to
        // other users.
        File.SetUnixFileMode(elsewhere, (UnixFileMode)0b111_111_111);
        switch (planted)
        {
            case "link to a world-writable folder":
                File.CreateSymbolicLink(shared, elsewhere);
                break;
            case "file":
                File.WriteAllText(shared, "");
                break;
            case "another user's folder":
                // Only the superuser can give a folder away; elsewhere there is nothing to plant.
                if (uid != 0) return;
                Directory.CreateDirectory(shared);
                // chown returns 0 on success; without this check a failed call would leave a
                // folder of our own, and the case would prove nothing.
                Assert.Equal(0, Chown(shared, 65534, 65534));
                break;
        }

        string first = DataFolder.OwnFallback(temp.Path, uid);
        // The second call meets the folder made by the first and must settle on it again, or saved
        // data would seem lost at the next run.
        string second = DataFolder.OwnFallback(temp.Path, uid);

        Assert.Equal(first, second);
        // An occupied name is left alone and the next one is taken: flip-1000 being a file gives
        // flip-1000-1 for user 1000.
        Assert.Equal(planted == "nothing" ? shared : shared + "-1", first);
        // Checking kind and owner on the path itself shows that a real folder of this user was
        // made, not a link to one.
        var facts = Flip.Engine.FileFacts.Of(first);
        Assert.Equal((Flip.Engine.FileKind.Directory, uid), (facts.Kind, facts.OwnerId));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(first));
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
    }

    /// <summary>
    /// .NET has no managed call for changing a file's owner, so the C library's is used.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "chown", SetLastError = true)]
    private static extern int Chown(string path, int owner, int group);

    // An entry of the data folder, what is planted there, and whether it leads elsewhere.
    public static TheoryData<string, string> Planted => new()
    {
        { "ADCache", "link" },
        { "Config", "link" },
        { "settings.json", "link" },
        { "settings.json", "fifo" },
        { "secure.key", "folder" },
        { "gold", "link" },
        { Path.Combine("gold", "secure.key"), "link" },
        { Path.Combine("ADCache", "icon.png"), "link" },
        { Path.Combine("Config", "LevelConfig.txt"), "fifo" },
    };

    [Theory]
    [MemberData(nameof(Planted))]
    public void Links_and_special_files_in_the_data_folder_are_set_aside_with_one_line_and_nothing_elsewhere_is_touched(string name, string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var temp = new TempFolder();
        string data = Path.Combine(temp.Path, "data");
        string elsewhere = Path.Combine(temp.Path, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        File.WriteAllText(Path.Combine(elsewhere, "theirs.part"), "theirs");
        string planted = Path.Combine(data, name);
        // For nested names this also creates the parent, such as gold, as a real folder; just the
        // last part of the path is the planted one.
        Directory.CreateDirectory(Path.GetDirectoryName(planted)!);
        switch (what)
        {
            case "link":
                // Names of files link to a file and the others to a folder, so each link leads to
                // the kind of thing expected at that name.
                File.CreateSymbolicLink(planted, name.EndsWith(".json") || name.EndsWith(".key") || name.EndsWith(".png")
                    ? Path.Combine(elsewhere, "theirs.part") : elsewhere);
                break;
            case "fifo":
                // The named pipe comes from the system's mkfifo program; the wait is bounded so
                // that a stuck process fails the test.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [planted])) Assert.True(mkfifo.WaitForExit(10_000));
                break;
            default:
                Directory.CreateDirectory(planted);
                break;
        }

        using var log = new LogCapture();
        DataFolder.SetAsideStrays(data);

        Assert.Equal(Flip.Engine.FileKind.Missing, Flip.Engine.FileFacts.Of(planted).Kind);
        // The stray stays in its own parent folder under a new name, also for nested entries.
        string aside = Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(planted)!, Path.GetFileName(planted) + ".broken-*"));
        Assert.Single(log.Containing($"data folder: {planted} is "), l => l.Contains(aside));
        // Renaming a link must not rename or remove its target, so both the listing and the text
        // are compared.
        Assert.Equal(["theirs.part"], Directory.GetFileSystemEntries(elsewhere).Select(Path.GetFileName));
        Assert.Equal("theirs", File.ReadAllText(Path.Combine(elsewhere, "theirs.part")));
    }

    [Fact]
    public void A_folder_made_inside_the_data_folder_is_never_made_through_a_link()
    {
        if (OperatingSystem.IsWindows()) return;
        using var temp = new TempFolder();
        string data = Path.Combine(temp.Path, "data");
        string elsewhere = Path.Combine(temp.Path, "elsewhere");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(elsewhere);
        File.CreateSymbolicLink(Path.Combine(data, "sub"), elsewhere);

        // The link at sub must give way to a real folder before deeper is made; otherwise deeper
        // would appear inside elsewhere.
        Assert.True(DataFolder.EnsureRealFolder(data, Path.Combine(data, "sub", "deeper")));

        Assert.Equal(Flip.Engine.FileKind.Directory, Flip.Engine.FileFacts.Of(Path.Combine(data, "sub")).Kind);
        Assert.True(Directory.Exists(Path.Combine(data, "sub", "deeper")));
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
        // A path outside the data folder is refused, even though that folder exists.
        Assert.False(DataFolder.EnsureRealFolder(data, elsewhere));
    }
}
