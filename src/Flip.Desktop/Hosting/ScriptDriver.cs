using Flip.Engine;
using Flip.Game.Headless;

namespace Flip.Desktop.Hosting;

/// <summary>
/// Plays a short script in the window, one step per frame: swipe, wait, settle, click. Screenshots of any
/// moment of the game are taken this way (the frame limit counts from the end of the script).
/// </summary>
public sealed class ScriptDriver
{
    private readonly Queue<ScriptCommand> _steps = new();
    private int _waitFrames;
    private int _settleFrames;

    private ScriptDriver() { }

    public bool Done => _steps.Count == 0 && _waitFrames == 0 && _settleFrames == 0;

    /// <summary>Points at a tile (or at none, -1) as the mouse would; the window sets it.</summary>
    public Action<int>? Hover { get; set; }
    /// <summary>Rests the pointer on a shown button, as the mouse would; the window sets it.</summary>
    public Action<Button>? HoverButton { get; set; }
    /// <summary>What the script is in, for the frame figures: "start" until its first click, then "after click NAME".</summary>
    public string Phase { get; private set; } = "start";

    /// <summary>Reads a script; null with a message on the first line it cannot use in the window.</summary>
    public static ScriptDriver? Parse(string text, out string? problem)
    {
        var d = new ScriptDriver();
        problem = null;
        foreach (var (command, error) in ScriptCommand.Parse(text))
        {
            if (command == null || command.Verb is not (ScriptVerb.Swipe or ScriptVerb.Wait or ScriptVerb.Settle or ScriptVerb.Click
                    or ScriptVerb.Type or ScriptVerb.Key or ScriptVerb.Hover or ScriptVerb.Pad or ScriptVerb.Stick))
            {
                problem = error ?? $"script line {command!.Line}: the window takes swipe, wait, settle, click, type, key, pad, stick and hover";
                return null;
            }
            d._steps.Enqueue(command);
        }
        return d;
    }

    /// <summary>Runs before each frame's tick.</summary>
    public void BeforeFrame(World world)
    {
        if (_waitFrames > 0) { _waitFrames--; return; }
        if (_settleFrames > 0)
        {
            _settleFrames = ScriptCommand.BoxResting(world) ? 0 : _settleFrames - 1;
            return;
        }
        if (_steps.Count == 0) return;
        var c = _steps.Dequeue();
        switch (c.Verb)
        {
            case ScriptVerb.Swipe:
                world.Input.Inject(c.Direction);
                break;
            case ScriptVerb.Wait:
                _waitFrames = (int)Math.Ceiling(c.Seconds * 60 - 1e-6);
                break;
            case ScriptVerb.Settle:
                _settleFrames = 30 * 60;
                break;
            case ScriptVerb.Click:
                if (!ScriptCommand.Click(world, c.Name)) Log.Warning($"script: no shown button named \"{c.Name}\"");
                Phase = "after click " + c.Name;
                break;
            case ScriptVerb.Type:
                if (ScriptCommand.Type(world, c.Name) is { } typeProblem) Log.Warning($"script line {c.Line}: {typeProblem}");
                break;
            case ScriptVerb.Key:
                if (ScriptCommand.Key(world, c.Name) is { } keyProblem) Log.Warning($"script line {c.Line}: {keyProblem}");
                break;
            case ScriptVerb.Pad:
                ScriptCommand.Pad(world, c.Name);
                break;
            case ScriptVerb.Stick:
                ScriptCommand.Stick(world, c.X, c.Y);
                break;
            case ScriptVerb.Hover:
                // The window hovers as the mouse does: through a point on the screen and the ray from it.
                if (ScriptCommand.ShownButton(world, c.Name) is { } button) HoverButton?.Invoke(button);
                else Hover?.Invoke(ScriptCommand.TileNamed(c.Name));
                break;
        }
    }
}
