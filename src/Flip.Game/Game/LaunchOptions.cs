namespace Flip.Game;

/// <summary>How this run was started (command line); not saved.</summary>
public static class LaunchOptions
{
    /// <summary>Level to play instead of the stored one.</summary>
    public static int? StartLevel { get; set; }

    /// <summary>The level editor mode of the game scene.</summary>
    public static bool Editor { get; set; }
}
