using System.Globalization;
using Flip.Engine;

namespace Flip.Game.Services;

/// <summary>
/// The game's clips by name, each as long as its file content/Sounds/&lt;name&gt;.wav plays. A file that is
/// missing or unreadable gives a clip of <see cref="DefaultLength"/> and one log line.
/// </summary>
public sealed class SoundLibrary
{
    public const float DefaultLength = 0.5f;

    public const string ButtonClick = "button_click";
    public const string Land = "land";
    public const string Warn = "warn";
    public const string Fall = "fall";
    public const string Jump = "jump";
    public const string Launch = "launch";
    public const string StarTouch = "star_touch";
    public const string StarGain = "star_gain";
    public const string Win = "win";
    public const string Fireworks = "fireworks";
    public const string CoinsOut = "coins_out";
    public const string CoinsIn = "coins_in";
    public const string Music = "music";

    /// <summary>Every clip the game ships.</summary>
    public static IReadOnlyList<string> Names { get; } =
        [ButtonClick, Land, Warn, Fall, Jump, Launch, StarTouch, StarGain, Win, Fireworks, CoinsOut, CoinsIn, Music];

    private readonly string _soundsDir;
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    private SoundLibrary(string soundsDir) { _soundsDir = soundsDir; }

    /// <summary>Reads the lengths of every shipped clip from the content folder's Sounds/ folder.</summary>
    public static SoundLibrary Load(string contentDir)
    {
        var library = new SoundLibrary(Path.Combine(contentDir, "Sounds"));
        foreach (var name in Names) library.Get(name);
        return library;
    }

    public string SoundsFolder => _soundsDir;

    public AudioClip this[string name] => Get(name);

    /// <summary>The clip of that name; a name outside the shipped list is read the same way on first use.</summary>
    public AudioClip Get(string name)
    {
        if (_clips.TryGetValue(name, out var known)) return known;
        var clip = Read(name);
        _clips[name] = clip;
        return clip;
    }

    private AudioClip Read(string name)
    {
        // A name is a file name, never a path.
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..", StringComparison.Ordinal))
        {
            Log.Warning($"sound \"{name}\": not a clip name; using the default length of {Seconds(DefaultLength)} s");
            return new AudioClip(name, DefaultLength);
        }
        var path = Path.Combine(_soundsDir, name + ".wav");
        if (WavHeader.TryReadLength(path, out double seconds, out string problem) && seconds > 0 && double.IsFinite(seconds))
            return new AudioClip(name, (float)seconds);
        if (problem.Length == 0) problem = "holds no samples";
        Log.Warning($"sound \"{name}\": {path} {problem}; using the default length of {Seconds(DefaultLength)} s");
        return new AudioClip(name, DefaultLength);
    }

    private static string Seconds(float s) => s.ToString("0.###", CultureInfo.InvariantCulture);
}
