/*
 * Passes the command line unchanged to Cli.Run, whose result becomes the process's exit code.
 */
using Flip.Desktop.Commands;

namespace Flip.Desktop;

public static class Program
{
    public static int Main(string[] args) => Cli.Run(args);
}
