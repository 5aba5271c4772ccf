using System.Globalization;
using Flip.Engine;
using Flip.Game.Board;

namespace Flip.Game.Headless;

public enum ScriptVerb { Swipe, Wait, Settle, Click, Dump, Focus, Clock, Type, Key, Hover }

/// <summary>One line of a play script: <c>swipe DIR</c>, <c>wait SECONDS</c>, <c>settle</c>, <c>click NAME</c>,
/// <c>dump</c>, <c>focus lost|gained</c>, <c>clock +SECONDS</c>, <c>type TEXT</c>, <c>key enter|backspace|escape|f11</c>,
/// <c>hover NAME|none</c>; <c>#</c> starts a comment.</summary>
public sealed record ScriptCommand(int Line, ScriptVerb Verb, Swipe Direction = Swipe.None, double Seconds = 0, string Name = "", bool Focus = false)
{
    /// <summary>The largest script file read.</summary>
    public const int MaxScriptBytes = 4 * 1024 * 1024;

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
                if (!TryNumber(arg, out var seconds) || seconds < 0 || seconds > 3600)
                    return (null, $"line {lineNo}: wait takes seconds from 0 to 3600, not \"{arg}\"");
                return (new ScriptCommand(lineNo, ScriptVerb.Wait, Seconds: seconds), null);
            case "settle":
                return (new ScriptCommand(lineNo, ScriptVerb.Settle), null);
            case "click":
                if (arg.Length == 0) return (null, $"line {lineNo}: click takes the name of a shown button");
                return (new ScriptCommand(lineNo, ScriptVerb.Click, Name: arg), null);
            case "dump":
                return (new ScriptCommand(lineNo, ScriptVerb.Dump), null);
            case "type":
                if (arg.Length == 0) return (null, $"line {lineNo}: type takes the text to type into the focused field");
                return (new ScriptCommand(lineNo, ScriptVerb.Type, Name: arg), null);
            case "key":
                arg = arg.ToLowerInvariant();
                if (arg is not ("enter" or "backspace" or "escape" or "f11")) return (null, $"line {lineNo}: key takes enter, backspace, escape or f11, not \"{arg}\"");
                return (new ScriptCommand(lineNo, ScriptVerb.Key, Name: arg), null);
            case "hover":
                if (arg.Length == 0) return (null, $"line {lineNo}: hover takes the name of a tile, or none");
                return (new ScriptCommand(lineNo, ScriptVerb.Hover, Name: arg), null);
            case "focus":
                if (arg is not ("lost" or "gained")) return (null, $"line {lineNo}: focus takes lost or gained, not \"{arg}\"");
                return (new ScriptCommand(lineNo, ScriptVerb.Focus, Focus: arg == "gained"), null);
            case "clock":
                if (!arg.StartsWith('+') || !TryNumber(arg[1..], out var jump) || jump < 0 || jump > 3.2e8)
                    return (null, $"line {lineNo}: clock takes +SECONDS, not \"{arg}\"");
                return (new ScriptCommand(lineNo, ScriptVerb.Clock, Seconds: jump), null);
            default:
                return (null, $"line {lineNo}: unknown command \"{parts[0]}\" (swipe, wait, settle, click, dump, focus, clock, type, key, hover)");
        }
    }

    /// <summary>Clicks the shown button of that name or, in the level editor, picks the tile of that name.</summary>
    public static bool Click(World world, string name)
    {
        world.MakeCurrent();
        if (world.UI.ClickByName(name) != null) return true;
        return Flip.Game.Game.instance is { } game && game.PickTileByName(name);
    }

    /// <summary>Types into the focused field as keys would; an error message when no field has the keys.</summary>
    public static string? Type(World world, string text)
    {
        var field = InputField.Focused(world);
        if (field == null) return "no input field is focused (click one first)";
        field.TypeText(text);
        return null;
    }

    /// <summary>F11 toggles fullscreen, as in the window, field or not. In a focused field enter ends the edit,
    /// backspace deletes, escape lets the field go; an error message when none has the keys.</summary>
    public static string? Key(World world, string key)
    {
        if (key == "f11")
        {
            world.Window.ToggleFullscreen();
            return null;
        }
        var field = InputField.Focused(world);
        if (field == null) return "no input field is focused (click one first)";
        switch (key)
        {
            case "enter": field.Submit(); break;
            case "backspace": field.DeleteBackward(); break;
            default: field.Cancel(); break;
        }
        return null;
    }

    /// <summary>The shown button of that name that a click would press, if any.</summary>
    public static Button? ShownButton(World world, string name)
    {
        foreach (var go in world.Objects)
            if (go.name == name && go.activeInHierarchy && go.GetComponent<Button>() is { isActiveAndEnabled: true, interactable: true } b) return b;
        return null;
    }

    /// <summary>The tile an editor hover names: a tile object's name, "PassLevel" for the goal, -1 for "none".</summary>
    public static int TileNamed(string name)
    {
        var game = Flip.Game.Game.instance;
        if (game == null || name == "none") return -1;
        if (name == game.passLevelTriggerObj?.name && game.EditedBoard is { Goal: >= 0 } edit) return edit.Goal;
        return game.TileNamed(name);
    }

    // NaN passes every range test (each comparison is false), so only finite numbers count.
    private static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>The box rests: no pending swipe, roll, wobble, fall, restart or rise.</summary>
    public static bool BoxResting(World world)
    {
        var box = PlayerControl.instance;
        if (world.Input.PendingCount > 0) return false;
        return box == null || (!box.isTurning && !box.isPlayerDie && !box.IsLeavingLevel);
    }
}
