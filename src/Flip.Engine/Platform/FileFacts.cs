using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Flip.Engine;

public enum FileKind { Missing, Regular, Directory, SymbolicLink, Other }

/// <summary>What a path names, found without opening it: opening a FIFO blocks and reading a device never ends,
/// so code that reads outside input asks first. On Linux this is statx; elsewhere the framework's view.</summary>
public readonly record struct FileFacts(FileKind Kind, ulong Device, ulong Inode, uint OwnerId, long Size)
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxBasicStats = 0x7ff;
    private const int StatxSize = 256;
    private static bool _noStatx;

    /// <summary>True when the path names the same file (device and inode) as <paramref name="other"/>.</summary>
    public bool SameFileAs(FileFacts other) =>
        Kind != FileKind.Missing && other.Kind != FileKind.Missing && Inode != 0 && Device == other.Device && Inode == other.Inode;

    /// <summary>The facts about <paramref name="path"/>; a symbolic link is reported as such unless <paramref name="followLinks"/>.</summary>
    public static FileFacts Of(string path, bool followLinks = false)
    {
        if (OperatingSystem.IsLinux() && !_noStatx)
        {
            Span<byte> buffer = stackalloc byte[StatxSize];
            try
            {
                if (Statx(path, followLinks ? 0 : AtSymlinkNoFollow, buffer) == 0) return FromStatx(buffer);
                int errno = Marshal.GetLastPInvokeError();
                if (errno != 38) return new FileFacts(FileKind.Missing, 0, 0, 0, 0); // anything but "no such call": not there for us
            }
            catch (EntryPointNotFoundException)
            {
            }
            _noStatx = true;
        }
        return FromFramework(path, followLinks);
    }

    /// <summary>The facts about the file open under descriptor <paramref name="fd"/> (Linux only; Missing elsewhere).</summary>
    public static FileFacts Of(int fd)
    {
        if (!OperatingSystem.IsLinux() || _noStatx) return new FileFacts(FileKind.Missing, 0, 0, 0, 0);
        Span<byte> buffer = stackalloc byte[StatxSize];
        unsafe
        {
            fixed (byte* b = buffer)
                if (statx(fd, "", AtEmptyPath, StatxBasicStats, b) != 0) return new FileFacts(FileKind.Missing, 0, 0, 0, 0);
        }
        return FromStatx(buffer);
    }

    private static unsafe int Statx(string path, int flags, Span<byte> buffer)
    {
        fixed (byte* b = buffer) return statx(AtFdCwd, path, flags, StatxBasicStats, b);
    }

    private static FileFacts FromStatx(ReadOnlySpan<byte> b)
    {
        uint uid = BinaryPrimitives.ReadUInt32LittleEndian(b[20..]);
        int mode = BinaryPrimitives.ReadUInt16LittleEndian(b[28..]);
        ulong inode = BinaryPrimitives.ReadUInt64LittleEndian(b[32..]);
        long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(b[40..]);
        ulong device = ((ulong)BinaryPrimitives.ReadUInt32LittleEndian(b[136..]) << 32) | BinaryPrimitives.ReadUInt32LittleEndian(b[140..]);
        FileKind kind = (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.SymbolicLink,
            _ => FileKind.Other,
        };
        return new FileFacts(kind, device, inode, uid, size);
    }

    private static FileFacts FromFramework(string path, bool followLinks)
    {
        try
        {
            FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
            if (!info.Exists && info.LinkTarget == null) return new FileFacts(FileKind.Missing, 0, 0, 0, 0);
            if (info.LinkTarget != null)
            {
                if (!followLinks) return new FileFacts(FileKind.SymbolicLink, 0, 0, 0, 0);
                FileSystemInfo? target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target is null || !target.Exists) return new FileFacts(FileKind.Missing, 0, 0, 0, 0);
                info = target;
            }
            return info is DirectoryInfo
                ? new FileFacts(FileKind.Directory, 0, 0, 0, 0)
                : new FileFacts(FileKind.Regular, 0, 0, 0, ((FileInfo)info).Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new FileFacts(FileKind.Missing, 0, 0, 0, 0);
        }
    }

    /// <summary>Renames the entry at <paramref name="from"/> itself, whatever it is (a link is moved, not what it names);
    /// fails when <paramref name="to"/> exists. Throws <see cref="IOException"/>.</summary>
    public static void Rename(string from, string to)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (Directory.Exists(from) && new DirectoryInfo(from).LinkTarget is null) Directory.Move(from, to);
            else File.Move(from, to);
            return;
        }
        if (Of(to).Kind != FileKind.Missing) throw new IOException($"{to} exists");
        if (rename(from, to) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} (errno {errno})");
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int rename(string from, string to);

    /// <summary>The effective user id of this process (0 elsewhere than on Unix).</summary>
    public static uint CurrentUserId => OperatingSystem.IsWindows() ? 0 : geteuid();

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe int statx(int dirfd, string pathname, int flags, uint mask, byte* buffer);

    [DllImport("libc")]
    private static extern uint geteuid();
}
