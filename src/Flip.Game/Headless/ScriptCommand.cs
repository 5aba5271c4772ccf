using System.Globalization;
using Flip.Engine;
using Flip.Game.Board;

namespace Flip.Game.Headless;

public enum ScriptVerb { Swipe, Wait, Settle, Click, Dump, Focus, Clock }

/// <summary>One line of a play script: <c>swipe DIR</c>, <c>wait SECONDS</c>, <c>settle</c>, <c>click NAME</c>,
/// <c>dump</c>, <c>focus lost|gained</c>, <c>clock +SECONDS</c>; <c>#</c> starts a comment.</summary>
public sealed record ScriptCommand(int Line, ScriptVerb Verb, Swipe Direction = Swipe.None, double Seconds = 0, string Name = "", bool Focus = false)
{
    /// <summary>Every line of the script, as a command or, for a line that cannot be used, the reason.</summary>
    public static IEnumerable<(ScriptCommand? command, string? error)> Parse(string script)
    {
        int lineNo = 0;
        foreach (var raw in script.Split('\n'))
        {
            lineNo++;
            var line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            yield return ParseLine(line, lineNo);
        }
    }

    public static (ScriptCommand? command, string? error) ParseLine(string line, int lineNo)
    {
        var parts = line.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var arg = parts.Length > 1 ? parts[1] : "";
        switch (parts[0].ToLowerInvariant())
        {
            case "swipe":
                if (!Enum.TryParse<Swipe>(arg, ignoreCase: true, out var d) || d == Swipe.None || !Enum.IsDefined(d))
                    return (null, $"line {lineNo}: swipe takes Right, Left, Up or Down, not \"{arg}\"");
                return (new ScriptCommand(lineNo, ScriptVerb.Swipe, Direction: d), null);
            case "wait":
                if (!double.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds < 0 || seconds > 3600)
                    return (null, $"line {lineNo}: wait takes seconds from 0 to 3600, not \"{arg}\"");
                return (new ScriptCommand(lineNo, ScriptVerb.Wait, Seconds: seconds), null);
            case "settle":
                return (new ScriptCommand(lineNo, ScriptVerb.Settle), null);
            case "click":
                if (arg.Length == 0) return (null, $"line {lineNo}: click takes the name of a shown button");
                return (new ScriptCommand(lineNo, ScriptVerb.Click, Name: arg), null);
            case "dump":
                return (new ScriptCommand(lineNo, ScriptVerb.Dump), null);
            case "focus":
                if (arg is not ("lost" or "gained")) return (null, $"line {lineNo}: focus takes lost or gained, not \"{arg}\"");
                return (new ScriptCommand(lineNo, ScriptVerb.Focus, Focus: arg == "gained"), null);
            case "clock":
                if (!arg.StartsWith('+') || !double.TryParse(arg[1..], NumberStyles.Float, CultureInfo.InvariantCulture, out var jump) || jump < 0 || jump > 3.2e8)
                    return (null, $"line {lineNo}: clock takes +SECONDS, not \"{arg}\"");
                return (new ScriptCommand(lineNo, ScriptVerb.Clock, Seconds: jump), null);
            default:
                return (null, $"line {lineNo}: unknown command \"{parts[0]}\" (swipe, wait, settle, click, dump, focus, clock)");
        }
    }

    /// <summary>The box rests: no pending swipe, roll, wobble, fall, restart or rise.</summary>
    public static bool BoxResting(World world)
    {
        var box = PlayerControl.instance;
        if (world.Input.PendingCount > 0) return false;
        return box == null || (!box.isTurning && !box.isPlayerDie && !box.IsLeavingLevel);
    }
}
