using System.Security.Cryptography;
using Flip.Engine;

namespace Flip.Game.State;

/// <summary>Finds the 32-byte key of the tamper-resistant store: from the setting, else from the key file,
/// which is created on first use readable and writable by its owner only.</summary>
internal static class SecureKeySource
{
    public const string KeySetting = "Storage:SecureKey";
    public const string KeyFileSetting = "Storage:SecureKeyFile";
    public const string DefaultKeyFile = "secure.key";
    public const int KeySize = 32;

    /// <summary>The key, or null when none can be had (logged); the store then saves nothing rather than
    /// overwrite values written under the key it cannot reach. Without a data folder the key lives in memory.</summary>
    public static byte[]? Load(GameSettings settings, string? dataDir)
    {
        string configured = settings.GetString(KeySetting).Trim();
        if (configured.Length > 0)
        {
            byte[]? key = DecodeKey(configured);
            if (key is null)
                Log.Error($"setting {KeySetting} is not a base64 {KeySize}-byte key; secure values are neither read nor saved");
            return key;
        }

        if (dataDir is null) return RandomNumberGenerator.GetBytes(KeySize);

        string file = settings.GetString(KeyFileSetting, DefaultKeyFile).Trim();
        if (file.Length == 0) file = DefaultKeyFile;
        return LoadOrCreateFile(Path.GetFullPath(Path.Combine(dataDir, file)));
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

    internal static byte[]? LoadOrCreateFile(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                byte[] key = File.ReadAllBytes(path);
                if (key.Length == KeySize)
                {
                    WarnIfOthersCanRead(path);
                    return key;
                }
                // Keep the damaged file for a look later; values under the old key now read as defaults.
                string aside = BrokenFile.AsideName(path);
                File.Move(path, aside);
                Log.Warning($"secure key file {path} is not a {KeySize}-byte key; moved it to {aside} and made a new key");
            }
            return CreateFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"secure key file {path} could not be read or created ({e.Message}); secure values are neither read nor saved");
            return null;
        }
    }

    private static byte[] CreateFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        byte[] key = RandomNumberGenerator.GetBytes(KeySize);
        // Written under a temporary name created with its final mode, then renamed: the key is never
        // world-readable, and the key file is either absent or whole.
        string temp = path + ".tmp-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(4));
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(key);
                stream.Flush(flushToDisk: true);
            }
            try
            {
                File.Move(temp, path, overwrite: false);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another instance made the key first: use its key.
                byte[] theirs = File.ReadAllBytes(path);
                if (theirs.Length == KeySize) return theirs;
                throw;
            }
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        Log.Info($"secure key file {path} created");
        return key;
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
