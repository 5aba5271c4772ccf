using System.Security.Cryptography;
using Flip.Engine;

namespace Flip.Game.State;

/// <summary>Finds the 32-byte key of the tamper-resistant store: from the setting, else from the key file, which is
/// created on first use readable and writable by its owner only. The key file lives in the data folder; a path
/// outside it is used only to read a key that is already there or to make a new file, and nothing outside the data
/// folder is ever renamed, replaced or deleted.</summary>
internal static class SecureKeySource
{
    public const string KeySetting = "Storage:SecureKey";
    public const string KeyFileSetting = "Storage:SecureKeyFile";
    public const string DefaultKeyFile = "secure.key";
    public const int KeySize = 32;

    /// <summary>A key and where it came from (for log lines), or no key and why.</summary>
    public sealed record Found(byte[]? Key, string Source);

    /// <summary>The key, or a null key when none can be had (logged); the store then saves nothing rather than
    /// overwrite values written under the key it cannot reach. Without a data folder the key lives in memory.</summary>
    public static Found Load(GameSettings settings, string? dataDir)
    {
        string configured = settings.GetString(KeySetting).Trim();
        if (configured.Length > 0)
        {
            byte[]? key = DecodeKey(configured);
            if (key is null)
                Log.Error($"setting {KeySetting} is not a base64 {KeySize}-byte key; secure values are neither read nor saved");
            return new Found(key, $"the key of the setting {KeySetting}");
        }

        if (dataDir is null) return new Found(RandomNumberGenerator.GetBytes(KeySize), "a key for this run only");

        string file = settings.GetString(KeyFileSetting, DefaultKeyFile).Trim();
        if (file.Length == 0) file = DefaultKeyFile;
        return LoadFile(dataDir, file);
    }

    private static byte[]? DecodeKey(string base64)
    {
        try
        {
            byte[] key = Convert.FromBase64String(base64);
            return key.Length == KeySize ? key : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private static Found LoadFile(string dataDir, string setting)
    {
        string folder = Path.GetFullPath(dataDir);
        string path;
        try
        {
            path = Path.GetFullPath(Path.IsPathRooted(setting) ? setting : Path.Combine(folder, setting));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return Refuse(setting, $"is not a usable path ({e.Message})");
        }
        string source = $"the key file {path}";
        bool inside = path.StartsWith(Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        if (!inside && !Path.IsPathRooted(setting))
            return Refuse(path, "leads out of the data folder (a relative path stays inside it)");

        try
        {
            // Inside the data folder every folder on the way is a real one: a link among them would lead out of it.
            if (inside && !DataFolder.EnsureRealFolder(folder, Path.GetDirectoryName(path)!))
                return Refuse(path, "is in a folder that could not be made inside the data folder");
            FileFacts facts = FileFacts.Of(path);
            if (facts.Kind == FileKind.SymbolicLink)
            {
                // A link is followed only to read a key; nothing is ever written through one.
                facts = FileFacts.Of(path, followLinks: true);
                if (facts.Kind == FileKind.Missing) return Refuse(path, "is a link to nothing");
            }
            switch (facts.Kind)
            {
                case FileKind.Regular:
                    return ReadKey(path, facts.Size);
                case FileKind.Missing when inside:
                    return Create(path);
                case FileKind.Missing when Directory.Exists(Path.GetDirectoryName(path)):
                    // Never in a folder of another user's, which a superuser could write to.
                    var parent = FileFacts.Of(Path.GetDirectoryName(path)!, followLinks: true);
                    if (!OperatingSystem.IsWindows() && parent.Inode != 0 && parent.OwnerId != FileFacts.CurrentUserId)
                        return Refuse(path, "is in a folder of another user (a key file outside the data folder is made only in a folder of one's own)");
                    return Create(path);
                case FileKind.Missing:
                    return Refuse(path, "is in a folder that does not exist (a key file outside the data folder is made only in an existing folder)");
                case FileKind.Directory:
                    return Refuse(path, "is a folder");
                default:
                    return Refuse(path, "is not a regular file");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"secure key file {path} could not be read or created ({e.Message}); secure values are neither read nor saved");
            return new Found(null, source);
        }
    }

    private static Found ReadKey(string path, long size)
    {
        if (size != KeySize)
            return Refuse(path, $"is not a {KeySize}-byte key ({size} bytes); it is left as it is");
        if (!SafeFile.TryReadBytes(path, KeySize, out byte[] key, out string problem) || key.Length != KeySize)
            return Refuse(path, problem.Length > 0 ? problem : $"is not a {KeySize}-byte key");
        WarnIfOthersCanRead(path);
        return new Found(key, $"the key file {path}");
    }

    private static Found Refuse(string path, string why)
    {
        Log.Error($"secure key file {path} {why}; secure values are neither read nor saved");
        return new Found(null, $"the key file {path}");
    }

    private static Found Create(string path)
    {
        byte[] key = RandomNumberGenerator.GetBytes(KeySize);
        // Written under a temporary name with its final mode and linked into place only where nothing is yet:
        // the key is never readable by others, the key file is either absent or whole, and nothing is replaced.
        try
        {
            SafeFile.WriteDurably(path, key, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another instance made the key first: use its key.
            return ReadKey(path, new FileInfo(path).Length);
        }
        Log.Info($"secure key file {path} created");
        return new Found(key, $"the key file {path}");
    }

    private static void WarnIfOthersCanRead(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite;
        UnixFileMode mode = File.GetUnixFileMode(path);
        if ((mode & others) != 0)
            Log.Warning($"secure key file {path} can be read or written by other users (mode {Convert.ToString((int)mode, 8)})");
    }
}
