using System.Globalization;
using Flip.Engine;
using Flip.Game.Board;

namespace Flip.Desktop.Hosting;

/// <summary>
/// Plays a short script in the window, one step per frame: swipe, wait, settle, click. Screenshots of any
/// moment of the game are taken this way (the frame limit counts from the end of the script).
/// </summary>
public sealed class ScriptDriver
{
    private readonly Queue<(string verb, string arg)> _steps = new();
    private int _waitFrames;
    private int _settleFrames;

    private ScriptDriver() { }

    public bool Done => _steps.Count == 0 && _waitFrames == 0 && _settleFrames == 0;

    /// <summary>Reads a script; null with a message on the first line it does not understand.</summary>
    public static ScriptDriver? Parse(string text, out string? problem)
    {
        var d = new ScriptDriver();
        problem = null;
        int n = 0;
        foreach (var raw in text.Split('\n'))
        {
            n++;
            var line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var parts = line.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var verb = parts[0].ToLowerInvariant();
            var arg = parts.Length > 1 ? parts[1] : "";
            bool ok = verb switch
            {
                "swipe" => Enum.TryParse<Swipe>(arg, true, out var s) && s != Swipe.None && Enum.IsDefined(s),
                "wait" => double.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out var w) && w >= 0 && w <= 3600,
                "settle" => true,
                "click" => arg.Length > 0,
                _ => false,
            };
            if (!ok)
            {
                problem = $"script line {n}: cannot use \"{line}\" (swipe DIR, wait SECONDS, settle, click NAME)";
                return null;
            }
            d._steps.Enqueue((verb, arg));
        }
        return d;
    }

    /// <summary>Runs before each frame's tick.</summary>
    public void BeforeFrame(World world)
    {
        if (_waitFrames > 0) { _waitFrames--; return; }
        if (_settleFrames > 0)
        {
            var box = PlayerControl.instance;
            bool resting = world.Input.PendingCount == 0 && (box == null || (!box.isTurning && !box.isPlayerDie && !box.IsLeavingLevel));
            _settleFrames = resting ? 0 : _settleFrames - 1;
            return;
        }
        while (_steps.Count > 0)
        {
            var (verb, arg) = _steps.Dequeue();
            switch (verb)
            {
                case "swipe":
                    world.Input.Inject(Enum.Parse<Swipe>(arg, true));
                    return;
                case "wait":
                    _waitFrames = (int)Math.Ceiling(double.Parse(arg, CultureInfo.InvariantCulture) * 60 - 1e-6);
                    return;
                case "settle":
                    _settleFrames = 30 * 60;
                    return;
                case "click":
                    if (world.UI.ClickByName(arg) == null) Log.Warning($"script: no shown button named \"{arg}\"");
                    return;
            }
        }
    }
}
