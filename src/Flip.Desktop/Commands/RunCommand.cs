/*
 * Defines the run command and the action behind it, which plays the game scene with no window.
 * Create only declares the options and hands back the command; the action runs later, when the
 * command is invoked, and reads its values through the same option objects it captured. It refuses
 * bad combinations first, then reads the script, and only after that changes process-wide state:
 * console logging goes off and Device.Web is swapped for the length of the run. HeadlessRun does
 * the playing, and its outcome becomes the exit code.
 */
using System.CommandLine;
using Flip.Engine;
using Flip.Game;
using Flip.Game.Headless;
using Flip.Game.State;

namespace Flip.Desktop.Commands;

/// <summary><c>flip run --headless</c>: the real game scene without a window, driven by a script or a move list.</summary>
public static class RunCommand
{
    public static Command Create()
    {
        var cmd = new Command("run", "Run the game scene without a window at exactly 1/60 s a frame, printing one JSON object per event.");
        var headless = new Option<bool>("--headless") { Description = "Run without a window (required)." };
        var script = new Option<string?>("--script") { Description = "Script file: swipe, wait, settle, click, dump, focus, clock.", HelpName = "FILE" };
        var moves = new Option<string?>("--moves") { Description = "Moves like \"R R D\": start play, then swipe and settle each, then dump.", HelpName = "MOVES" };
        var level = new Option<int?>("--level") { Description = "Start at this level instead of the stored one.", HelpName = "N", CustomParser = r => PlayCommand.ParseInt(r, 1) };
        var editor = new Option<bool>("--editor") { Description = "Start in the level editor mode." };
        var scene = PlayCommand.SceneOption();
        var dataDir = new Option<string?>("--data-dir") { Description = "The data folder.", HelpName = "DIR" };
        var seed = new Option<int?>("--seed") { Description = "Seed for the game's random numbers.", HelpName = "S", CustomParser = r => PlayCommand.ParseInt(r, int.MinValue) };
        var levels = new Option<string?>("--levels") { Description = "Level text file to play instead of the shipped one.", HelpName = "FILE" };
        // Each pair needs its own flag: "--pref A=1 --pref B=2" gives two pairs, while in "--pref
        // A=1 B=2" the second is not taken as a value of this option.
        var prefs = new Option<KeyValuePair<string, string>[]>("--pref")
        {
            Description = "Set a saved value before start, KEY=VALUE (repeatable).",
            HelpName = "KEY=VALUE",
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = false,
            CustomParser = PlayCommand.ParsePrefs,
        };
        var remote = new Option<KeyValuePair<string, string>[]>("--remote")
        {
            Description = "Set an activated remote configuration value before start, KEY=VALUE (repeatable).",
            HelpName = "KEY=VALUE",
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = false,
            CustomParser = r => PlayCommand.ParsePairs(r, "--remote"),
        };
        var language = PlayCommand.LanguageOption();
        var sdkTestPanel = new Option<bool>("--sdk-test-panel") { Description = "Developer option: build the SDK test panel (its buttons can be clicked)." };
        var clock = PlayCommand.ClockOption();
        foreach (var o in new Option[] { headless, script, moves, level, editor, scene, dataDir, seed, levels, prefs, language, sdkTestPanel, remote, clock }) cmd.Add(o);
        // Validators run while the command line is parsed, so a combination refused here never
        // reaches the action below.
        cmd.Validators.Add(r => PlayCommand.CheckEditorScene(r, editor, scene));
        cmd.SetAction(r =>
        {
            if (!r.GetValue(headless))
            {
                Console.Error.WriteLine("flip: run needs --headless (use 'flip play' for the window)");
                return ExitCodes.Usage;
            }
            var scriptFile = r.GetValue(script);
            var moveList = r.GetValue(moves);
            // The two null tests are equal when both options are given or neither is, so one
            // comparison refuses both cases. Past this point exactly one of them is non-null.
            if ((scriptFile == null) == (moveList == null))
            {
                Console.Error.WriteLine("flip: run --headless takes exactly one of --script FILE or --moves \"R R D ...\"");
                return ExitCodes.Usage;
            }
            string? scriptText = null;
            if (scriptFile != null)
            {
                // The script is read before logging and Device.Web are touched, so a failed read
                // returns with nothing to put back.
                if (!SafeFile.TryReadText(scriptFile, ScriptCommand.MaxScriptBytes, out var text, out var problem))
                {
                    Console.Error.WriteLine($"flip: cannot read script {scriptFile}: it {problem}");
                    return ExitCodes.Failure;
                }
                scriptText = text;
            }
            // Standard output carries only the JSON lines.
            Log.ToConsole = false;
            // Real downloads (the promotion lists from their addresses); the runner waits for them between frames.
            var offline = Device.Web;
            // Declared outside the try so that it outlives it: the run is disposed first, then the
            // finally block restores the previous client, and only then is this one disposed.
            // Device.Web therefore does not keep pointing at a disposed client.
            using var web = new HttpWebClient();
            Device.Web = web;
            try
            {
                var options = new StartupOptions(GameStartup.FindContentDir(), r.GetValue(dataDir), Seed: r.GetValue(seed),
                    Level: r.GetValue(level), Editor: r.GetValue(editor), LevelsFile: r.GetValue(levels), Prefs: r.GetValue(prefs) ?? [],
                    Language: r.GetValue(language), Scene: r.GetValue(scene), SdkTestPanel: r.GetValue(sdkTestPanel),
                    Remote: r.GetValue(remote) ?? []);
                using var run = new HeadlessRun(options, Console.Out, r.GetValue(clock));
                // The test is for null, not for length, so an empty script file still runs as a
                // script. When it is null, the check above guarantees a move list.
                bool ok = scriptText != null ? run.RunScript(scriptText) : run.RunMoves(moveList!, startPlay: true);
                // Success needs both: a run that returns true but counted an error still exits
                // with Failure.
                return ok && run.Errors == 0 ? ExitCodes.Ok : ExitCodes.Failure;
            }
            finally { Device.Web = offline; }
        });
        return cmd;
    }
}
