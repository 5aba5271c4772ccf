using System.Runtime.InteropServices;
using Flip.Engine;

namespace Flip.Game.State;

/// <summary>One process writes to a data folder at a time: an exclusive lock held until the last holder in this
/// process lets go. Games started one after another (or side by side, as tests do) in the same process share it;
/// another process is refused. On Linux the lock is on the folder itself (a descriptor of the folder, flock), so no
/// file in it can be deleted or replaced to let a second process in; elsewhere on "flip.lock" in the folder.</summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file in the data folder, where the folder itself cannot be locked.</summary>
    public const string FileName = "flip.lock";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, (IDisposable? Held, int Holders)> Held = new(StringComparer.Ordinal);

    private readonly string _key;
    private bool _released;

    private DataFolderLock(string key)
    {
        _key = key;
    }

    /// <summary>Takes the lock of <paramref name="dataDir"/>, or returns null when another process holds it. Where
    /// nothing can be locked, nothing can be written either, and the lock is granted.</summary>
    public static DataFolderLock? TryTake(string dataDir)
    {
        string key = Path.GetFullPath(dataDir);
        lock (Gate)
        {
            if (Held.TryGetValue(key, out var held))
            {
                Held[key] = (held.Held, held.Holders + 1);
                return new DataFolderLock(key);
            }
            IDisposable? taken;
            if (OperatingSystem.IsLinux())
            {
                switch (FolderLock.TryTake(key, out var folder, out string problem))
                {
                    case FolderLock.Outcome.HeldElsewhere:
                        return null;
                    case FolderLock.Outcome.Taken:
                        taken = folder;
                        break;
                    default:
                        Log.Warning($"data folder {key}: it could not be locked ({problem}); not guarding against a second instance");
                        taken = null;
                        break;
                }
            }
            else if (!TryTakeFile(key, out taken))
            {
                return null;
            }
            Held[key] = (taken, 1);
            return new DataFolderLock(key);
        }
    }

    /// <summary>The one line a second instance prints.</summary>
    public static string InUseMessage(string dataDir) =>
        $"flip: the game is already running on the data folder {Path.GetFullPath(dataDir)}";

    private static bool TryTakeFile(string key, out IDisposable? taken)
    {
        string path = Path.Combine(key, FileName);
        try
        {
            taken = OpenFile(path);
            return true;
        }
        catch (IOException) when (File.Exists(path) && IsHeldElsewhere(path))
        {
            taken = null;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"data folder {key}: no lock file could be made ({e.Message}); not guarding against a second instance");
            taken = null;
            return true;
        }
    }

    // FileShare.None is a sharing lock on Windows.
    private static FileStream OpenFile(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        try
        {
            return new FileStream(path, options);
        }
        catch (UnauthorizedAccessException) when (File.Exists(path))
        {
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
                Held[_key] = (held.Held, held.Holders - 1);
                return;
            }
            Held.Remove(_key);
            held.Held?.Dispose();
        }
    }

    /// <summary>An exclusive flock on a descriptor of the folder itself: it lasts exactly as long as the descriptor
    /// (the system drops it when the process ends, however it ends) and nothing in the folder can take it away.</summary>
    private sealed class FolderLock : IDisposable
    {
        public enum Outcome { Taken, HeldElsewhere, Failed }

        private const int ORdonly = 0;
        private const int ODirectory = 0x10000;
        private const int OCloexec = 0x80000;
        private const int LockEx = 2;
        private const int LockNb = 4;
        private const int Ewouldblock = 11;
        private const int Eintr = 4;

        private int _fd;

        private FolderLock(int fd)
        {
            _fd = fd;
        }

        public static Outcome TryTake(string folder, out FolderLock? taken, out string problem)
        {
            taken = null;
            int fd = open(folder, ORdonly | ODirectory | OCloexec);
            if (fd < 0)
            {
                problem = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
                return Outcome.Failed;
            }
            while (true)
            {
                if (flock(fd, LockEx | LockNb) == 0)
                {
                    taken = new FolderLock(fd);
                    problem = "";
                    return Outcome.Taken;
                }
                int errno = Marshal.GetLastPInvokeError();
                if (errno == Eintr) continue;
                close(fd);
                problem = Marshal.GetPInvokeErrorMessage(errno);
                return errno == Ewouldblock ? Outcome.HeldElsewhere : Outcome.Failed;
            }
        }

        public void Dispose()
        {
            if (_fd >= 0) close(_fd);
            _fd = -1;
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int open(string path, int flags);

        [DllImport("libc", SetLastError = true)]
        private static extern int flock(int fd, int operation);

        [DllImport("libc")]
        private static extern int close(int fd);
    }
}
