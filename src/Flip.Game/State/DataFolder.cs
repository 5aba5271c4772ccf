using Flip.Engine;

namespace Flip.Game.State;

/// <summary>Finds and creates the folder that holds the database, the key file, the user settings and the log.</summary>
public static class DataFolder
{
    /// <summary>Environment variable that overrides the data folder.</summary>
    public const string EnvironmentVariable = "FLIP_DATA_DIR";

    /// <summary>The --data-dir value if given, else FLIP_DATA_DIR, else $XDG_DATA_HOME/flip, else ~/.local/share/flip.
    /// The folder is created; if that fails the path is still returned and the failure logged.</summary>
    public static string Resolve(string? cliDataDir) =>
        Resolve(cliDataDir, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? cliDataDir, Func<string, string?> env, string home)
    {
        string path = Choose(cliDataDir, env, home);
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"data folder {path} could not be created: {e.Message}");
        }
        return path;
    }

    internal static string Choose(string? cliDataDir, Func<string, string?> env, string home)
    {
        if (!string.IsNullOrWhiteSpace(cliDataDir)) return Path.GetFullPath(cliDataDir);

        string? fromEnv = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);

        // The XDG rules say a relative XDG_DATA_HOME is invalid and is to be ignored.
        string? xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "flip");

        return Path.Combine(home, ".local", "share", "flip");
    }
}
