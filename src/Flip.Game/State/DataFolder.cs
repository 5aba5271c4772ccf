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

    // The entries the game keeps in a data folder, and what each must be.
    private static readonly (string Name, FileKind Kind)[] Entries =
    [
        ("ADCache", FileKind.Directory), ("Config", FileKind.Directory), ("gold", FileKind.Directory),
        ("secure.key", FileKind.Regular), ("settings.json", FileKind.Regular), ("window.json", FileKind.Regular),
    ];

    /// <summary>Sets aside (as NAME.broken-TIME, with one line each) every entry of the data folder the game uses that
    /// is not what it must be, a link or a special file above all, and every link or special file inside its
    /// folders: nothing in the data folder is followed out of it, and a FIFO cannot block a read.</summary>
    public static void SetAsideStrays(string dataDir) => SetAsideStrays(dataDir, depth: 0);

    private static void SetAsideStrays(string dataDir, int depth)
    {
        foreach (var (name, kind) in Entries)
        {
            string path = Path.Combine(dataDir, name);
            FileFacts facts = FileFacts.Of(path);
            if (facts.Kind == FileKind.Missing) continue;
            if (facts.Kind != kind)
            {
                SetAside(path, facts.Kind);
                continue;
            }
            if (kind != FileKind.Directory) continue;
            if (name == "gold")
            {
                if (depth == 0) SetAsideStrays(path, depth + 1);
                continue;
            }
            foreach (string inside in Listing(path))
            {
                FileKind found = FileFacts.Of(inside).Kind;
                if (found is not (FileKind.Regular or FileKind.Directory or FileKind.Missing)) SetAside(inside, found);
            }
        }
    }

    private static IEnumerable<string> Listing(string folder)
    {
        try
        {
            return Directory.GetFileSystemEntries(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"data folder: {folder} could not be listed: {e.Message}");
            return [];
        }
    }

    /// <summary>Makes sure every folder from <paramref name="dataDir"/> down to <paramref name="folder"/> (which must be
    /// inside it) is a real folder: missing ones are made owner-only, anything else in the way is set aside first.
    /// False, with one line, when that cannot be done.</summary>
    public static bool EnsureRealFolder(string dataDir, string folder)
    {
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDir));
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (full != root && !full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Error($"data folder: {folder} is not inside {root}");
            return false;
        }
        try
        {
            string current = root;
            foreach (string part in full.Length > root.Length ? full[(root.Length + 1)..].Split(Path.DirectorySeparatorChar) : [])
            {
                current = Path.Combine(current, part);
                FileFacts facts = FileFacts.Of(current);
                if (facts.Kind == FileKind.Directory) continue;
                if (facts.Kind != FileKind.Missing) SetAside(current, facts.Kind);
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(current);
                else Directory.CreateDirectory(current, OwnerOnly);
                if (FileFacts.Of(current).Kind != FileKind.Directory)
                    throw new IOException($"{current} is not a folder after it was made");
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"data folder: {folder} could not be made a real folder: {e.Message}");
            return false;
        }
    }

    private static void SetAside(string path, FileKind kind)
    {
        string what = kind switch
        {
            FileKind.SymbolicLink => "a link",
            FileKind.Directory => "a folder",
            FileKind.Regular => "a file",
            _ => "a special file (a FIFO, a device or a socket)",
        };
        string aside = BrokenFile.AsideName(path);
        try
        {
            FileFacts.Rename(path, aside);
            Log.Warning($"data folder: {path} is {what}, which the game does not use there; moved it to {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"data folder: {path} is {what} and could not be moved aside: {e.Message}");
        }
    }
}
