using Flip.Engine;

namespace Flip.Game.State;

/// <summary>One process writes to a data folder at a time: an exclusive lock on "flip.lock" in the folder, held
/// until the last holder in this process lets go. Games started one after another (or side by side, as tests do)
/// in the same process share it; another process is refused.</summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file in the data folder.</summary>
    public const string FileName = "flip.lock";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, (FileStream? Stream, int Holders)> Held = new(StringComparer.Ordinal);

    private readonly string _key;
    private bool _released;

    private DataFolderLock(string key)
    {
        _key = key;
    }

    /// <summary>Takes the lock of <paramref name="dataDir"/>, or returns null when another process holds it. Where no
    /// lock file can be made (a read-only folder) nothing can be written either, and the lock is granted.</summary>
    public static DataFolderLock? TryTake(string dataDir)
    {
        string key = Path.GetFullPath(dataDir);
        lock (Gate)
        {
            if (Held.TryGetValue(key, out var held))
            {
                Held[key] = (held.Stream, held.Holders + 1);
                return new DataFolderLock(key);
            }
            FileStream? stream;
            try
            {
                stream = Open(Path.Combine(key, FileName));
            }
            catch (IOException) when (File.Exists(Path.Combine(key, FileName)) && IsHeldElsewhere(Path.Combine(key, FileName)))
            {
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"data folder {key}: no lock file could be made ({e.Message}); not guarding against a second instance");
                stream = null;
            }
            Held[key] = (stream, 1);
            return new DataFolderLock(key);
        }
    }

    /// <summary>The one line a second instance prints.</summary>
    public static string InUseMessage(string dataDir) =>
        $"flip: the game is already running on the data folder {Path.GetFullPath(dataDir)}";

    // FileShare.None is an exclusive advisory lock (flock) on Unix and a sharing lock on Windows.
    private static FileStream Open(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            return new FileStream(path, options);
        }
        catch (UnauthorizedAccessException) when (File.Exists(path))
        {
            // A read-only folder or file: the lock works on a descriptor opened for reading too.
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
        }
    }

    private static bool IsHeldElsewhere(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        lock (Gate)
        {
            if (_released) return;
            _released = true;
            if (!Held.TryGetValue(_key, out var held)) return;
            if (held.Holders > 1)
            {
                Held[_key] = (held.Stream, held.Holders - 1);
                return;
            }
            Held.Remove(_key);
            held.Stream?.Dispose();
        }
    }
}
