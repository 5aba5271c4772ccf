using System.Globalization;
using Flip.Engine;
using Flip.Game.Board;

namespace Flip.Game.Headless;

public enum ScriptVerb { Swipe, Wait, Settle, Click, Dump, Focus, Clock, Type, Key, Hover, Pad, Stick }

/// <summary>One line of a play script: <c>swipe DIR</c>, <c>wait SECONDS</c>, <c>settle</c>, <c>click NAME</c>,
/// <c>dump</c>, <c>focus lost|gained</c>, <c>clock +SECONDS</c>, <c>type TEXT</c>, <c>key NAME</c> (the game's keys, see
/// <see cref="KeyNames"/>), <c>pad up|down|left|right|a|b|start</c>, <c>stick X Y</c> (the left stick, x right and y up,
/// -1 to 1, held until the next stick line), <c>hover NAME|none</c>; <c>#</c> starts a comment.</summary>
public sealed record ScriptCommand(int Line, ScriptVerb Verb, Swipe Direction = Swipe.None, double Seconds = 0, string Name = "", bool Focus = false,
    float X = 0, float Y = 0)
{
    /// <summary>The keys a script presses, as the window's keyboard gives them.</summary>
    public static readonly IReadOnlyList<string> KeyNames =
        ["escape", "enter", "space", "tab", "shift+tab", "r", "up", "down", "left", "right", "backspace", "f11"];

    /// <summary>The pad buttons a script presses.</summary>
    public static readonly IReadOnlyList<string> PadNames = ["up", "down", "left", "right", "a", "b", "start"];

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
                if (!KeyNames.Contains(arg)) return (null, $"line {lineNo}: key takes {string.Join(", ", KeyNames)}, not \"{arg}\"");
                return (new ScriptCommand(lineNo, ScriptVerb.Key, Name: arg), null);
            case "pad":
                arg = arg.ToLowerInvariant();
                if (!PadNames.Contains(arg)) return (null, $"line {lineNo}: pad takes {string.Join(", ", PadNames)}, not \"{arg}\"");
                return (new ScriptCommand(lineNo, ScriptVerb.Pad, Name: arg), null);
            case "stick":
            {
                var xy = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (xy.Length != 2 || !TryNumber(xy[0], out var x) || !TryNumber(xy[1], out var y) || Math.Abs(x) > 1 || Math.Abs(y) > 1)
                    return (null, $"line {lineNo}: stick takes X Y, each from -1 to 1, not \"{arg}\"");
                return (new ScriptCommand(lineNo, ScriptVerb.Stick, X: (float)x, Y: (float)y), null);
            }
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
                return (null, $"line {lineNo}: unknown command \"{parts[0]}\" (swipe, wait, settle, click, dump, focus, clock, type, key, pad, stick, hover)");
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

    /// <summary>Presses a key as the window's keyboard would. F11 toggles fullscreen, field or not. In a focused field
    /// enter ends the edit, backspace deletes, escape lets the field go, space and r type; other keys do nothing there.
    /// Without one the game's keys answer (escape back, enter and space press, tab and shift+tab and the arrows move
    /// the focus ring or roll the box, r restarts); an error message for backspace with no field to delete in.</summary>
    public static string? Key(World world, string key)
    {
        world.MakeCurrent();
        if (key == "f11")
        {
            world.Window.ToggleFullscreen();
            return null;
        }
        var field = InputField.Focused(world);
        if (field != null)
        {
            switch (key)
            {
                case "enter": field.Submit(); break;
                case "backspace": field.DeleteBackward(); break;
                case "escape": field.Cancel(); break;
                case "space": field.TypeText(" "); break;
                case "r": field.TypeText("r"); break;
            }
            return null;
        }
        if (key == "backspace") return "no input field is focused (click one first)";
        world.UI.Navigation.Handle(key switch
        {
            "escape" => UiKey.Back,
            "enter" or "space" => UiKey.Press,
            "tab" => UiKey.Next,
            "shift+tab" => UiKey.Previous,
            "r" => UiKey.Restart,
            "up" => UiKey.Up,
            "down" => UiKey.Down,
            "left" => UiKey.Left,
            _ => UiKey.Right,
        });
        return null;
    }

    /// <summary>Presses a pad button as the window's pad would.</summary>
    public static void Pad(World world, string button)
    {
        world.MakeCurrent();
        world.UI.Navigation.Handle(button switch
        {
            "a" => UiKey.Press,
            "b" => UiKey.Back,
            "start" => UiKey.Settings,
            "up" => UiKey.Up,
            "down" => UiKey.Down,
            "left" => UiKey.Left,
            _ => UiKey.Right,
        }, InputDevice.Pad);
    }

    /// <summary>Holds the pad's left stick where the window's pad would.</summary>
    public static void Stick(World world, float x, float y)
    {
        world.MakeCurrent();
        world.UI.Navigation.Stick(x, y);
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
