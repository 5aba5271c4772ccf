using Flip.Engine;
using Flip.Game.State;

namespace Flip.Game.Levels;

/// <summary>Reading a level text from a file or a download: never more than a set size (Levels:MaxDownloadBytes,
/// 4 MB by default), never from a FIFO or a device, and usable only when it reads as levels.</summary>
public static class LevelTextFile
{
    public const string MaxBytesSetting = "Levels:MaxDownloadBytes";
    public const int DefaultMaxBytes = 4 * 1024 * 1024;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, byte> ReportedLimits = new();

    /// <summary>The limit from the settings (the default when unset, malformed or not above zero). The text shipped
    /// with the game is trusted to the default size even when the setting is lower.</summary>
    public static int MaxBytes(GameSettings? settings, bool shipped = false)
    {
        int max = settings?.GetInt(MaxBytesSetting, DefaultMaxBytes) ?? DefaultMaxBytes;
        if (max <= 0)
        {
            if (ReportedLimits.TryAdd(max, 0))
                Log.Warning($"setting {MaxBytesSetting} = \"{max}\" must be above 0; using {DefaultMaxBytes}");
            max = DefaultMaxBytes;
        }
        return shipped ? Math.Max(max, DefaultMaxBytes) : max;
    }

    /// <summary>The text of the file at <paramref name="path"/>, or false with a reason that completes "level text PATH ...".</summary>
    public static bool TryRead(string path, long maxBytes, out string text, out string problem) =>
        SafeFile.TryReadText(path, maxBytes, out text, out problem);

    /// <summary>Why a parsed text is not to be used in place of the shipped one (no level, or a malformed line), or null.</summary>
    public static string? Unusable(LevelText parsed) =>
        parsed.Count >= MinLevels && parsed.Issues.Count == 0
            ? null
            : $"{parsed.Count} levels{(parsed.Count < MinLevels ? $" (at least {MinLevels} are needed)" : "")}, {parsed.Issues.Count} problems{(parsed.Issues.Count > 0 ? ", first: " + parsed.Issues[0] : "")}";

    /// <summary>The fewest levels a text in place of the shipped one must have: past its end levels are drawn from
    /// line 10 on, short of the last, so fewer would play line 1 again and again.</summary>
    public const int MinLevels = 11;
}
