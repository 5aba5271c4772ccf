using System.Runtime.InteropServices;

namespace Flip.Engine;

/// <summary>A file opened for appending only: each <see cref="Append"/> is one write at the end of the file, so
/// several processes writing lines to the same file never overwrite or split each other's lines. (The framework's
/// FileMode.Append seeks once and then writes at its own offset.)</summary>
public sealed class AppendOnlyFile : IDisposable
{
    private const int OWronly = 0x1;
    private const int OCreat = 0x40;
    private const int OAppend = 0x400;
    private const int OCloexec = 0x80000;
    private const int ONofollow = 0x20000;
    private const int ONonblock = 0x800;
    private const int Eintr = 4;
    private const int Eloop = 40;
    private const int Enxio = 6;
    private const int Eisdir = 21;

    private readonly object _gate = new();
    private int _fd = -1;
    private FileStream? _fallback;

    private AppendOnlyFile() { }

    /// <summary>The size of the file when it was opened.</summary>
    public long SizeAtOpen { get; private set; }

    /// <summary>Opens (creating, readable and writable by its owner only) <paramref name="path"/> for appending. A link
    /// is never followed, and a FIFO, a device or a folder at the name is refused at once (nothing blocks): both throw
    /// <see cref="NotARegularFileException"/>.</summary>
    public static AppendOnlyFile Open(string path)
    {
        var file = new AppendOnlyFile();
        if (OperatingSystem.IsLinux())
        {
            int fd = open(path, OWronly | OCreat | OAppend | OCloexec | ONofollow | ONonblock, 0b110_000_000);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == Eloop) throw new NotARegularFileException($"{path} is a link");
                if (errno == Eisdir) throw new NotARegularFileException($"{path} is a folder");
                if (errno == Enxio) throw new NotARegularFileException($"{path} is not a regular file");
                throw new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} (errno {errno})");
            }
            FileFacts facts = FileFacts.Of(fd);
            if (facts.Kind != FileKind.Regular)
            {
                close(fd);
                throw new NotARegularFileException($"{path} is not a regular file");
            }
            file._fd = fd;
            file.SizeAtOpen = facts.Size;
        }
        else
        {
            file._fallback = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            file.SizeAtOpen = file._fallback.Length;
        }
        return file;
    }

    /// <summary>Writes all of <paramref name="bytes"/> at the end of the file in one call where the system allows.</summary>
    public unsafe void Append(ReadOnlySpan<byte> bytes)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_fd < 0 && _fallback is null, this);
            if (_fallback is not null)
            {
                _fallback.Seek(0, SeekOrigin.End);
                _fallback.Write(bytes);
                _fallback.Flush();
                return;
            }
            fixed (byte* start = bytes)
            {
                int done = 0;
                while (done < bytes.Length)
                {
                    nint n = write(_fd, start + done, bytes.Length - done);
                    if (n < 0)
                    {
                        int errno = Marshal.GetLastPInvokeError();
                        if (errno == Eintr) continue;
                        throw new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} (errno {errno})");
                    }
                    done += (int)n;
                }
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_fd >= 0) close(_fd);
            _fd = -1;
            _fallback?.Dispose();
            _fallback = null;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open(string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe nint write(int fd, byte* buffer, nint count);

    [DllImport("libc")]
    private static extern int close(int fd);
}

/// <summary>What stands at a path is a link, a FIFO, a device or a folder, not a regular file.</summary>
public sealed class NotARegularFileException(string message) : IOException(message);
