using System.CommandLine;

namespace Flip.Desktop.Commands;

/// <summary>
/// The command tree of <c>flip</c>. Each command lives in its own file and is added here;
/// <c>flip</c> alone plays, like <c>flip play</c>.
/// </summary>
public static class Cli
{
    public static RootCommand Build()
    {
        var root = new RootCommand("Flip: roll the box onto the goal.");
        PlayCommand.Configure(root);
        root.Add(PlayCommand.Create());
        root.Add(LevelsCommand.Create());
        root.Add(RunCommand.Create());
        root.Add(AnalyticsCommand.Create());
        return root;
    }

    /// <summary>Parses and runs; bad usage prints what is wrong and returns <see cref="ExitCodes.Usage"/>.</summary>
    public static int Run(string[] args, TextWriter? error = null)
    {
        error ??= Console.Error;
        var result = Build().Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine($"flip: {e.Message}");
            error.WriteLine("Run 'flip --help' for usage.");
            return ExitCodes.Usage;
        }
        return result.Invoke();
    }
}
