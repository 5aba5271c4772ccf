using Flip.Engine;

namespace Flip.Game.State;

/// <summary>Finds and creates the folder that holds the database, the key file, the user settings and the log.</summary>
public static class DataFolder
{
    /// <summary>Environment variable that overrides the data folder.</summary>
    public const string EnvironmentVariable = "FLIP_DATA_DIR";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>The --data-dir value if given, else FLIP_DATA_DIR, else $XDG_DATA_HOME/flip, else ~/.local/share/flip.
    /// The folder is created; if that fails the path is still returned and the failure logged.</summary>
    public static string Resolve(string? cliDataDir) =>
        Resolve(cliDataDir, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? cliDataDir, Func<string, string?> env, string? home)
    {
        string path = Choose(cliDataDir, env, home);
        try
        {
            if (path == SharedFallback() && !OperatingSystem.IsWindows())
                return OwnFallback(Path.GetTempPath(), FileFacts.CurrentUserId);
            Create(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"data folder {path} could not be created: {e.Message}");
        }
        return path;
    }

    /// <summary>The folder of user <paramref name="uid"/> in the shared temporary folder <paramref name="tempDir"/>:
    /// "flip-UID", or where that name is taken by anything but a real folder of this user (a link, a file, another
    /// user's folder), the first of "flip-UID-1", "flip-UID-2", ... that is one or can be made one. Nothing is
    /// followed; the same folder comes back at every run while the names stand as they are. It is made owner-only.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    internal static string OwnFallback(string tempDir, uint uid)
    {
        string shared = Path.Combine(tempDir, $"flip-{uid}");
        for (int n = 0; n < 100; n++)
        {
            string candidate = n == 0 ? shared : $"{shared}-{n}";
            FileFacts facts = FileFacts.Of(candidate);
            if (facts.Kind == FileKind.Missing)
            {
                try
                {
                    Directory.CreateDirectory(candidate, OwnerOnly);
                }
                catch (IOException)
                {
                    continue;
                }
                facts = FileFacts.Of(candidate);
            }
            if (facts.Kind == FileKind.Directory && facts.OwnerId == uid)
            {
                File.SetUnixFileMode(candidate, OwnerOnly);
                if (n > 0) Log.Warning($"data folder {shared} is not a folder of this user's own; using {candidate}");
                return candidate;
            }
        }
        throw new IOException($"no folder of this user's own could be made in {tempDir} (flip-{uid} and the next 99 names are taken)");
    }

    /// <summary>Creates <paramref name="path"/> if it is missing, readable by its owner only (0700) whatever the umask;
    /// a folder that is already there keeps its mode.</summary>
    public static void Create(string path)
    {
        if (Directory.Exists(path)) return;
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        string? parent = Path.GetDirectoryName(Path.GetFullPath(path));
        if (parent is not null && !Directory.Exists(parent)) Directory.CreateDirectory(parent);
        Directory.CreateDirectory(path, OwnerOnly);
        // The umask may have taken bits away (or, with an odd umask, left the owner without write); set them outright.
        File.SetUnixFileMode(path, OwnerOnly);
    }

    private static string SharedFallback() => Path.Combine(Path.GetTempPath(), $"flip-{FileFacts.CurrentUserId}");

    internal static string Choose(string? cliDataDir, Func<string, string?> env, string? home)
    {
        if (!string.IsNullOrWhiteSpace(cliDataDir)) return Path.GetFullPath(cliDataDir);

        string? fromEnv = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);

        // The XDG rules say a relative XDG_DATA_HOME is invalid and is to be ignored.
        string? xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "flip");

        // Without a usable home (HOME unset or relative, no account entry) the folder goes under the system's
        // temporary folder, one per user, never into whatever the current folder happens to be.
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home))
            return SharedFallback();

        return Path.Combine(home, ".local", "share", "flip");
    }
}
