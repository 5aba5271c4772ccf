using System.CommandLine;
using Flip.Game;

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
        FullHelp.Install(root);
        return root;
    }

    /// <summary>Parses and runs; bad usage prints what is wrong and returns <see cref="ExitCodes.Usage"/>. Output that
    /// cannot be written, and anything a command did not expect, end in one line and <see cref="ExitCodes.Failure"/>.</summary>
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
        var output = Console.Out;
        var guard = new OutputGuard(output);
        Console.SetOut(guard);
        try
        {
            int code = result.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
            guard.Flush();
            if (guard.Problem is null) return code;
            error.WriteLine($"flip: the output could not be written: {guard.Problem}");
            return ExitCodes.Failure;
        }
        catch (GameStartupException e)
        {
            error.WriteLine(e.Message);
            return ExitCodes.Failure;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error.WriteLine($"flip: stopped by an unexpected error: {e.GetType().Name}: {e.Message}");
            return ExitCodes.Failure;
        }
        finally
        {
            Console.SetOut(output);
        }
    }
}
