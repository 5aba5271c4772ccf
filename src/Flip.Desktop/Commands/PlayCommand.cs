/*
 * Defines the options of the play command and hands their values to the desktop host, whose return
 * value becomes the exit code. The same set is configured twice, on the root and on "play", each
 * time with fresh option objects that the action closes over. Values are checked while the command
 * line is parsed: a custom parser records an error on its result and returns a filler value, and
 * Cli.Run ends with a usage error before the action could see that filler. The parsing helpers are
 * internal, so other code in the assembly can use them for the same options.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Flip.Desktop.Hosting;
using Flip.Game.Scenes;
using Flip.Game.State;

namespace Flip.Desktop.Commands;

/// <summary><c>flip play</c>: opens the window and runs the game.</summary>
public static class PlayCommand
{
    /// <summary>
    /// Used here only in the help text of --frames; the option itself stays null when it is not
    /// given.
    /// </summary>
    public const int DefaultFrames = 60;
    public const int DefaultWidth = 450;
    public const int DefaultHeight = 800;
    /// <summary>
    /// The smallest accepted width or height, itself included: 64 passes and 63 is a usage error.
    /// </summary>
    public const int MinWindowSide = 64;
    // Larger than any display, and past what the X protocol and common GL drivers take for one window.
    public const int MaxWindowSide = 16384;

    /// <summary>
    /// Wraps Configure in a command of its own, so "flip play" takes exactly what "flip" alone
    /// takes.
    /// </summary>
    public static Command Create()
    {
        var play = new Command("play", "Open the game window (the default command).");
        Configure(play);
        return play;
    }

    /// <summary>Adds the play options and action to a command (the root and <c>play</c> each get their own).</summary>
    public static void Configure(Command command)
    {
        // Level numbers start at 1, so 0 and negative numbers are refused. Null means the option
        // was not given.
        var level = new Option<int?>("--level") { Description = "Start at this level instead of the stored one.", HelpName = "N", CustomParser = r => ParseInt(r, 1) };
        var editor = new Option<bool>("--editor") { Description = "Start in the level editor mode." };
        var scene = SceneOption();
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the database, settings and log (else FLIP_DATA_DIR, else the XDG data folder).", HelpName = "DIR" };
        // With int.MinValue as the lower bound no 32-bit number is refused, negative ones
        // included.
        var seed = new Option<int?>("--seed") { Description = "Seed for the game's random numbers.", HelpName = "S", CustomParser = r => ParseInt(r, int.MinValue) };
        var levels = new Option<string?>("--levels") { Description = "Level text file to play instead of the shipped one.", HelpName = "FILE" };
        // Takes one pair per use, so two values are set with "--pref A=1 --pref B=2", not with
        // both pairs after a single --pref. ParsePrefs receives the tokens of all uses together.
        var prefs = new Option<KeyValuePair<string, string>[]>("--pref")
        {
            Description = "Set a saved value before start, KEY=VALUE (repeatable).",
            HelpName = "KEY=VALUE",
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = false,
            CustomParser = ParsePrefs,
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "Render some frames, save the window as PNG to FILE and exit.", HelpName = "FILE" };
        var frames = new Option<int?>("--frames") { Description = $"Stop after N frames (with --screenshot the default is {DefaultFrames}).", HelpName = "N", CustomParser = r => ParseInt(r, 1) };
        var script = new Option<string?>("--script") { Description = "Play a script in the window first (swipe, wait, settle, click, type, key, hover); --frames counts from its end.", HelpName = "FILE" };
        var language = LanguageOption();
        var stats = new Option<bool>("--stats") { Description = "At exit print start-up time and frame-time figures." };
        var sdkTestPanel = new Option<bool>("--sdk-test-panel") { Description = "Developer option: show the SDK test panel at the top of the screen." };
        // ParseInt gives null only after recording an error, so the fallback merely satisfies the
        // non-nullable type: "--width 63" does not open a 450 pixel window, it ends as a usage
        // error.
        var width = new Option<int>("--width") { Description = "Window width in pixels.", HelpName = "W", DefaultValueFactory = _ => DefaultWidth, CustomParser = r => ParseInt(r, MinWindowSide, MaxWindowSide) ?? DefaultWidth };
        var clock = ClockOption();
        var height = new Option<int>("--height") { Description = "Window height in pixels.", HelpName = "H", DefaultValueFactory = _ => DefaultHeight, CustomParser = r => ParseInt(r, MinWindowSide, MaxWindowSide) ?? DefaultHeight };

        // An option missing from this array is unknown to the parser even though the action reads
        // it. The order here is also the order in which the full help lists the options.
        foreach (var o in new Option[] { level, editor, scene, dataDir, seed, levels, prefs, language, screenshot, script, frames, stats, sdkTestPanel, width, height, clock })
            command.Add(o);
        // Sits on the command and not on an option because it compares two of them.
        command.Validators.Add(r => CheckEditorScene(r, editor, scene));

        // SizeGiven has to come from the option results, because the defaults make the values
        // ambiguous: "--width 450" and no --width both give 450, but only the typed one is not
        // Implicit. Either side being typed is enough.
        command.SetAction(result => DesktopHost.Run(new PlayOptions
        {
            Level = result.GetValue(level),
            Editor = result.GetValue(editor),
            Scene = result.GetValue(scene)!,
            DataDir = result.GetValue(dataDir),
            Seed = result.GetValue(seed),
            LevelsFile = result.GetValue(levels),
            Prefs = result.GetValue(prefs) ?? [],
            Language = result.GetValue(language),
            Screenshot = result.GetValue(screenshot),
            Script = result.GetValue(script),
            Frames = result.GetValue(frames),
            Stats = result.GetValue(stats),
            SdkTestPanel = result.GetValue(sdkTestPanel),
            Width = result.GetValue(width),
            Height = result.GetValue(height),
            Clock = result.GetValue(clock),
            SizeGiven = result.GetResult(width) is { Implicit: false } || result.GetResult(height) is { Implicit: false },
        }));
    }

    /// <summary>--clock ISO-TIME: where the device clock starts. A time without a zone is UTC.</summary>
    internal static Option<DateTime?> ClockOption() => new("--clock")
    {
        Description = "Start the device clock at this ISO 8601 time (UTC unless it names a zone), e.g. 2026-12-31T23:59:00Z.",
        HelpName = "ISO-TIME",
        CustomParser = ParseClock,
    };

    /// <summary>
    /// Null is returned both for an error and, by the option itself, when --clock is absent; the
    /// recorded error is what tells them apart.
    /// </summary>
    internal static DateTime? ParseClock(ArgumentResult result)
    {
        if (result.Tokens.Count == 0)
        {
            result.AddError("--clock needs a value");
            return null;
        }
        string token = result.Tokens[^1].Value;
        if (!TryParseClock(token, out var utc))
        {
            result.AddError($"--clock expects an ISO 8601 time such as 2026-12-31T23:59:00Z, got '{token}'");
            return null;
        }
        return utc;
    }

    /// <summary>An ISO 8601 date or date-time, read the same in every locale, as UTC.</summary>
    internal static bool TryParseClock(string text, out DateTime utc)
    {
        // Gives callers the default value whenever the method returns false.
        utc = default;
        // Only these shapes are read, with T or a blank between date and time. The F digits make a
        // fraction optional, up to seven places, and K accepts "Z", an offset or nothing. The last
        // form takes a bare date, which means midnight.
        string[] forms =
        [
            "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK", "yyyy-MM-dd'T'HH:mm:ssK", "yyyy-MM-dd'T'HH:mmK",
            "yyyy-MM-dd' 'HH:mm:ss.FFFFFFFK", "yyyy-MM-dd' 'HH:mm:ssK", "yyyy-MM-dd' 'HH:mmK", "yyyy-MM-dd",
        ];
        // A text without a zone is taken as UTC and one with an offset is converted:
        // 2026-12-31T23:59:00+02:00 becomes 21:59 UTC. The invariant culture keeps the machine's
        // locale and calendar out of it.
        if (!DateTime.TryParseExact(text.Trim(), forms, System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.AssumeUniversal | System.Globalization.DateTimeStyles.AdjustToUniversal, out var parsed))
            return false;
        // Sets only the Kind and does not shift the time, which is already UTC at this point.
        utc = DateTime.SpecifyKind(parsed, DateTimeKind.Utc);
        return true;
    }

    /// <summary>--language NAME: one of the game's languages by name ("Thai") or a culture name ("fa-IR").</summary>
    internal static Option<string?> LanguageOption() => new("--language")
    {
        Description = "Interface language for this run instead of the system's: a name (English, Thai, Persian, ChineseTraditional, ...) or a culture name (fa-IR, zh-Hant, pt-BR).",
        HelpName = "NAME",
        CustomParser = ParseLanguage,
    };

    /// <summary>
    /// Returns the resolved language's own name and not the typed text, so a culture name such as
    /// "fa-IR" and the language's name give the same result.
    /// </summary>
    internal static string? ParseLanguage(ArgumentResult result)
    {
        if (result.Tokens.Count == 0)
        {
            result.AddError("--language needs a value");
            return null;
        }
        string token = result.Tokens[^1].Value;
        var language = Flip.Game.Localization.LanguageInfo.Resolve(token);
        if (language == null)
        {
            // The names come from the game's list, so the message follows when a language is
            // added.
            var names = string.Join(", ", Flip.Game.Localization.LanguageInfo.All.Select(l => l.Name));
            result.AddError($"--language '{token}' is not a language of the game ({names}, or a culture name such as fa-IR)");
            return null;
        }
        return language.Name;
    }

    /// <summary>--scene flip|gold: the game's own scene names.</summary>
    internal static Option<string> SceneOption() => new("--scene")
    {
        Description = "The game to play: flip (the main game) or gold (the gold game, with its own progress).",
        HelpName = "flip|gold",
        DefaultValueFactory = _ => FlipScene.Name,
        CustomParser = r =>
        {
            var value = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "flip";
            switch (value.ToLowerInvariant())
            {
                case "flip": return FlipScene.Name;
                case "gold": return GoldScene.Name;
                default:
                    r.AddError($"--scene takes flip or gold, got '{value}'");
                    // A filler after the recorded error; the main game is not started in place of
                    // an unknown scene.
                    return FlipScene.Name;
            }
        },
    };

    /// <summary>The level editor edits the main game's levels only.</summary>
    internal static void CheckEditorScene(CommandResult r, Option<bool> editor, Option<string> scene)
    {
        // Comparing with GoldScene.Name is enough, because the scene option's parser has already
        // turned spellings such as "GOLD" into that name.
        if (r.GetValue(editor) && r.GetValue(scene) == GoldScene.Name)
            r.AddError("--editor edits the main game's levels; it does not go with --scene gold");
    }

    /// <summary>
    /// Gives ParsePairs the one-argument form that a CustomParser needs.
    /// </summary>
    internal static KeyValuePair<string, string>[] ParsePrefs(ArgumentResult result) => ParsePairs(result, "--pref");

    /// <summary>KEY=VALUE tokens, split at the first equals sign; anything else is a usage error naming the option.</summary>
    internal static KeyValuePair<string, string>[] ParsePairs(ArgumentResult result, string option)
    {
        // One slot per token, filled in the order typed. Repeated keys are kept as separate
        // entries. The first bad token drops the whole set and an empty array is returned, so no
        // half-filled array gets out.
        var pairs = new KeyValuePair<string, string>[result.Tokens.Count];
        for (int i = 0; i < pairs.Length; i++)
        {
            string token = result.Tokens[i].Value;
            int eq = token.IndexOf('=');
            // Covers both a missing equals sign (-1) and an empty key (0). "A=B=C" gives key A
            // with value "B=C", and "A=" passes on an empty value for the next check to judge.
            if (eq <= 0)
            {
                result.AddError($"{option} expects KEY=VALUE, got '{token}'");
                return [];
            }
            pairs[i] = new(token[..eq], token[(eq + 1)..]);
            // Having the right shape is not enough: the key and value must also pass the saved-key
            // rules, so a bad assignment is refused before the game starts.
            if (!SavedKeys.CheckAssignment(pairs[i].Key, pairs[i].Value, out string problem))
            {
                result.AddError($"--pref {token}: {problem}");
                return [];
            }
        }
        return pairs;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; anything else is a usage error naming the option.</summary>
    internal static int? ParseInt(ArgumentResult result, int min, int max = int.MaxValue)
    {
        // The option's name includes its dashes, so messages read like "--width must be 64 or
        // more, got 63". The fallback word serves results that do not hang under an option.
        string name = (result.Parent as OptionResult)?.Option.Name ?? "option";
        if (result.Tokens.Count == 0)
        {
            result.AddError($"{name} needs a value");
            return null;
        }
        string token = result.Tokens[^1].Value;
        // Allows a sign and surrounding blanks, but no decimals or thousands separators. A number
        // beyond 32 bits, such as 3000000000, also fails here and is reported as not being a whole
        // number.
        if (!int.TryParse(token, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int value))
        {
            result.AddError($"{name} expects a whole number, got '{token}'");
            return null;
        }
        // Both bounds are inclusive. With the default max the upper test below can never fail, so
        // callers such as --level have only a lower limit.
        if (value < min)
        {
            result.AddError($"{name} must be {min} or more, got {value}");
            return null;
        }
        if (value > max)
        {
            result.AddError($"{name} must be {max} or less, got {value}");
            return null;
        }
        return value;
    }
}
