/*
 * Checks the command line's help and version texts against the command tree that Cli.Build
 * returns, so a command or option added there without a help line or a README mention fails here.
 * Output runs the tree in this process and captures what it writes, while Leaves walks the same
 * tree to say what must appear.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using Flip.Desktop.Commands;

namespace Flip.Desktop.Tests.Commands;

public sealed class HelpTests
{
    // The program's own tree and actions, writing to a writer of the test's (not the shared console).
    private static string Output(params string[] args)
    {
        var output = new StringWriter();
        var result = Cli.Build().Parse(args);
        Assert.Empty(result.Errors);
        Assert.Equal(ExitCodes.Ok, result.Invoke(new InvocationConfiguration { Output = output }));
        return output.ToString();
    }

    /// <summary>Every command that runs (a leaf of the tree) with its path and its options.</summary>
    private static IEnumerable<(string path, Command command)> Leaves(Command command, string path)
    {
        // A command with subcommands is passed through, not returned: "flip levels" gives way to
        // "flip levels check".
        if (command.Subcommands.Count == 0) yield return (path, command);
        foreach (var sub in command.Subcommands)
            foreach (var leaf in Leaves(sub, $"{path} {sub.Name}")) yield return leaf;
    }

    [Fact]
    public void Help_lists_every_command_and_each_of_its_options_on_one_line_and_the_readme_names_them_too()
    {
        var lines = Output("--help").Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        var readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));

        foreach (var (path, command) in Leaves(Cli.Build(), "flip").Where(l => l.path != "flip"))
        {
            string shown = path == "flip play" ? "flip, flip play" : path;
            // The space after the name keeps a command from matching a longer one that begins with
            // the same letters.
            int at = lines.FindIndex(l => l.StartsWith(shown + " ", StringComparison.Ordinal));
            Assert.True(at >= 0, $"no line for {path}");
            Assert.Contains(command.Description!, lines[at]);
            // The block ends at the first line not indented by two spaces, so another command's
            // options cannot stand in for this one's.
            var block = lines.Skip(at + 1).TakeWhile(l => l.StartsWith("  ", StringComparison.Ordinal)).ToList();
            foreach (var option in command.Options.Where(o => o is not (HelpOption or VersionOption)))
            {
                var line = Assert.Single(block, l => l.TrimStart().StartsWith(option.Name + " ", StringComparison.Ordinal));
                Assert.Contains(option.Description!, line);
                // The lookarounds demand the whole name: "--level" is not satisfied by "--levels".
                Assert.Matches($@"(?<![\w-]){option.Name}(?![\w-])", readme);
            }
        }
        Assert.Contains(lines, l => l.StartsWith("--version", StringComparison.Ordinal));
        Assert.Contains(FullHelp.ExitCodesLine, lines);
    }

    [Fact]
    public void Version_says_the_program_and_its_version_and_a_command_keeps_its_own_usage()
    {
        Assert.Matches(@"^flip \d+\.\d+\.\d+( \([0-9a-f]+\))?\r?\n$", Output("--version"));

        var usage = Output("levels", "check", "--help");
        Assert.Contains(" levels check [options]", usage);
        Assert.DoesNotContain("flip analytics", usage);
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries' folder to the one holding Flip.slnx, whatever the build's
        // output depth.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Flip.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository's root");
    }
}
