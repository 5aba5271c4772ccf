using Flip.Game.State;

namespace Flip.Game;

/// <summary>How this run was started (command line and folders); not saved.</summary>
public static class LaunchOptions
{
    /// <summary>Level to play instead of the stored one.</summary>
    public static int? StartLevel { get; set; }

    /// <summary>The level editor mode of the game scene.</summary>
    public static bool Editor { get; set; }

    /// <summary>The SDK test panel of the developer option.</summary>
    public static bool SdkTestPanel { get; set; }

    public static GameSettings? Settings { get; set; }

    /// <summary>The installed content folder (the application data folder).</summary>
    public static string ContentDir { get; set; } = "content";

    /// <summary>The persistent data folder.</summary>
    public static string DataDir { get; set; } = ".";

    /// <summary>The shipped level text, or the file given with --levels.</summary>
    public static string? LevelsFile { get; set; }

    public static string LevelsSourceName => LevelsFile ?? Path.Combine(ContentDir, "Resources", "LevelData.txt");

    /// <summary>The gold game's level text (index lists), or the file given with --levels.</summary>
    public static string GoldLevelsSourceName => LevelsFile ?? Path.Combine(ContentDir, "Resources", "GoldLevels.txt");

    /// <summary>Reads the shipped level text; a missing or unreadable file gives an empty text and a log line.</summary>
    public static string ReadShippedLevels() => ReadLevels(LevelsSourceName);

    public static string ReadGoldLevels() => ReadLevels(GoldLevelsSourceName);

    private static string ReadLevels(string path)
    {
        if (Levels.LevelTextFile.TryRead(path, Levels.LevelTextFile.MaxBytes(Settings, shipped: LevelsFile == null), out var text, out var problem)) return text;
        Flip.Engine.Log.Error($"level text {path} could not be read: it {problem}");
        return "";
    }
}
