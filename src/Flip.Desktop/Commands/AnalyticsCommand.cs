/*
 * Builds the analytics subcommand, whose action finds the database file in the resolved data
 * folder, has AnalyticsReport read it and writes the report to standard output as text or JSON.
 */
using System.CommandLine;
using Flip.Game.Platform;
using Flip.Game.State;

namespace Flip.Desktop.Commands;

/// <summary><c>flip analytics</c>: the analytics of this installation as a game's maker reads them.</summary>
public static class AnalyticsCommand
{
    public static Command Create()
    {
        var cmd = new Command("analytics", "Print events per name, level starts and drop-off, ad impressions, rewards per placement and the events waiting to be sent.");
        var dataDir = new Option<string?>("--data-dir") { Description = "The data folder (else FLIP_DATA_DIR, else the XDG data folder).", HelpName = "DIR" };
        var json = new Option<bool>("--json") { Description = "Print one JSON object." };
        cmd.Add(dataDir);
        cmd.Add(json);
        cmd.SetAction(r =>
        {
            string path = Path.Combine(DataFolder.Resolve(r.GetValue(dataDir)), GameStorage.DatabaseFileName);
            var report = AnalyticsReport.ReadFile(path, out string problem);
            // A null report comes with its reason in problem. The reason goes to standard error,
            // so a script reading the JSON gets nothing on standard output and exit code 1.
            if (report == null)
            {
                Console.Error.WriteLine($"flip: {problem}");
                return ExitCodes.Failure;
            }
            if (r.GetValue(json)) report.WriteJson(Console.Out);
            else report.WriteText(Console.Out);
            return ExitCodes.Ok;
        });
        return cmd;
    }
}
