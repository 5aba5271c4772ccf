using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.Reflection;

namespace Flip.Desktop.Commands;

/// <summary>
/// <c>flip --help</c>: every command and every option of the program, one line each, in the order of the README.
/// (After a command, <c>--help</c> shows that command's usage as the parser writes it.)
/// </summary>
public static class FullHelp
{
    public const string ExitCodesLine = "Exit codes: 0 done, 1 failed, 2 bad command line, 3 no display.";

    /// <summary>Makes the root's --help print the whole list and its --version print "flip VERSION".</summary>
    public static void Install(RootCommand root)
    {
        foreach (var option in root.Options)
        {
            if (option is HelpOption help)
            {
                var usage = help.Action;
                help.Action = new Print(w => Write(root, w), root, usage);
            }
            else if (option is VersionOption version) version.Action = new Print(w => w.WriteLine($"flip {Version}"));
        }
    }

    /// <summary>The program's version, with the commit it was built from when the build knew it ("1.0.0 (d9b464e)").</summary>
    public static string Version
    {
        get
        {
            var informational = typeof(FullHelp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? typeof(FullHelp).Assembly.GetName().Version?.ToString(3) ?? "0";
            int plus = informational.IndexOf('+');
            if (plus < 0) return informational;
            var commit = informational[(plus + 1)..];
            return $"{informational[..plus]} ({commit[..Math.Min(7, commit.Length)]})";
        }
    }

    public static void Write(RootCommand root, TextWriter w)
    {
        w.WriteLine(root.Description);
        w.WriteLine();
        w.WriteLine("Usage: flip [COMMAND] [OPTIONS]   (no command: play)");
        var rows = new List<(string left, string right)>();
        // The root plays, with the same options as play: listed once, under play.
        foreach (var command in root.Subcommands) Collect(command, "flip", rows);
        rows.Add(("", ""));
        rows.Add(("-h, --help", "Print this list; after a command, that command's usage."));
        rows.Add(("--version", "Print the program's version."));
        int width = rows.Max(r => r.left.Length) + 2;
        foreach (var (left, right) in rows)
        {
            if (left.Length == 0) { w.WriteLine(); continue; }
            w.WriteLine((left.PadRight(width) + OneLine(right)).TrimEnd());
        }
        w.WriteLine();
        w.WriteLine(ExitCodesLine);
    }

    private static void Collect(Command command, string prefix, List<(string, string)> rows)
    {
        string path = $"{prefix} {command.Name}";
        if (command.Subcommands.Count > 0)
        {
            foreach (var sub in command.Subcommands) Collect(sub, path, rows);
            return;
        }
        rows.Add(("", ""));
        foreach (var argument in command.Arguments) path += " " + (argument.HelpName ?? argument.Name);
        rows.Add((command.Name == "play" ? "flip, flip play" : path, command.Description ?? ""));
        foreach (var option in command.Options)
        {
            if (option is HelpOption or VersionOption || option.Hidden) continue;
            var left = "  " + option.Name;
            if (option.ValueType != typeof(bool)) left += " " + (option.HelpName ?? "VALUE");
            rows.Add((left, option.Description ?? ""));
        }
    }

    // A description is one line however it was written.
    private static string OneLine(string text) => string.Join(' ', text.Split(['\n', '\r'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    private sealed class Print(Action<TextWriter> write, Command? onlyFor = null, CommandLineAction? otherwise = null) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            if (onlyFor != null && parseResult.CommandResult.Command != onlyFor && otherwise is SynchronousCommandLineAction usage)
                return usage.Invoke(parseResult);
            write(parseResult.InvocationConfiguration.Output);
            return ExitCodes.Ok;
        }
    }
}
