using System.Diagnostics;

namespace Flip.Game.Tests.State;

/// <summary>A small memory-backed file system mounted on a folder of its own, to run out of room on purpose. Mounting
/// needs the privilege to; without it <see cref="TryMount"/> returns null and the test has nothing to check.</summary>
public sealed class SmallDisk : IDisposable
{
    private readonly TempFolder _mountPoint;

    private SmallDisk(TempFolder mountPoint)
    {
        _mountPoint = mountPoint;
    }

    public string Path => _mountPoint.Path;

    public static SmallDisk? TryMount(string size)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var folder = new TempFolder();
        if (Run("mount", "-t", "tmpfs", "-o", $"size={size},mode=0700", "tmpfs", folder.Path)) return new SmallDisk(folder);
        folder.Dispose();
        return null;
    }

    /// <summary>Takes every byte left with a filler file, whose path is returned; deleting it makes room again.</summary>
    public string Fill()
    {
        string filler = System.IO.Path.Combine(Path, "filler");
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[512];
        try
        {
            while (true) stream.Write(block);
        }
        catch (IOException)
        {
        }
        return filler;
    }

    private static bool Run(string program, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            if (!p.WaitForExit(10_000))
            {
                p.Kill();
                return false;
            }
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        _mountPoint.Dispose();
    }
}
