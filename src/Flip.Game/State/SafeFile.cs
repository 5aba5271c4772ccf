using System.Security.Cryptography;
using System.Text;
using Flip.Engine;

namespace Flip.Game.State;

/// <summary>Reading files that come from outside (level texts, scripts, key files) without hanging on a FIFO or
/// reading a device for ever, and writing files so that a crash leaves either the old or the whole new file.</summary>
public static class SafeFile
{
    /// <summary>The bytes of the regular file at <paramref name="path"/> when it holds at most <paramref name="maxBytes"/>;
    /// otherwise false with a short reason ("is not a regular file", "is larger than ...").</summary>
    public static bool TryReadBytes(string path, long maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        FileFacts facts = FileFacts.Of(path, followLinks: true);
        switch (facts.Kind)
        {
            case FileKind.Missing:
                problem = "does not exist";
                return false;
            case FileKind.Directory:
                problem = "is a folder";
                return false;
            case FileKind.Regular:
                break;
            default:
                problem = "is not a regular file";
                return false;
        }
        if (facts.Size > maxBytes)
        {
            problem = $"is larger than {maxBytes} bytes";
            return false;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var kept = new MemoryStream();
            var buffer = new byte[81920];
            int n;
            // The size can change after the look above: the limit holds for what is actually read.
            while ((n = stream.Read(buffer, 0, (int)Math.Min(buffer.Length, maxBytes + 1 - kept.Length))) > 0)
            {
                kept.Write(buffer, 0, n);
                if (kept.Length > maxBytes)
                {
                    problem = $"is larger than {maxBytes} bytes";
                    return false;
                }
            }
            bytes = kept.ToArray();
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot be read ({e.Message})";
            return false;
        }
    }

    /// <summary>As <see cref="TryReadBytes"/>, decoded as the framework reads text files (UTF-8 unless a byte order mark says otherwise).</summary>
    public static bool TryReadText(string path, long maxBytes, out string text, out string problem)
    {
        text = "";
        if (!TryReadBytes(path, maxBytes, out byte[] bytes, out problem)) return false;
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        text = reader.ReadToEnd();
        return true;
    }

    /// <summary>Writes <paramref name="bytes"/> under a temporary name beside <paramref name="path"/>, flushes it to disk and
    /// renames it over <paramref name="path"/> (or, without <paramref name="overwrite"/>, only where nothing is yet).
    /// The file gets <paramref name="mode"/> from its creation on. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/>; the temporary file never stays behind.</summary>
    public static void WriteDurably(string path, ReadOnlySpan<byte> bytes, bool overwrite = true,
        UnixFileMode mode = UnixFileMode.UserRead | UnixFileMode.UserWrite)
    {
        string temp = path + ".tmp-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(4));
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = mode;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
