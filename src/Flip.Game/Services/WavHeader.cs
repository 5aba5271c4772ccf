/*
 * Walks the chunks of a RIFF/WAVE stream to work out how long it plays, reporting failure as false
 * plus a short problem text. The path overload opens the file, turns file errors into that text
 * and hands the stream to the other overload. That one checks the 12-byte header, then loops: it
 * takes the byte rate from the format chunk, stops at the first data chunk and steps over other
 * chunks. ReadFully and Skip return false when the stream ends early, which ends the walk.
 */
using System.Buffers.Binary;

namespace Flip.Game.Services;

/// <summary>Reads a WAV file's play length from its RIFF chunks, without reading the samples.</summary>
public static class WavHeader
{
    /// <summary>Length in seconds: the data chunk's size over the format's bytes per second.</summary>
    public static bool TryReadLength(string path, out double seconds, out string problem)
    {
        seconds = 0;
        // The two not-found exceptions derive from IOException, so their handlers must stay ahead
        // of its handler.
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return TryReadLength(stream, out seconds, out problem);
        }
        catch (FileNotFoundException) { problem = "file not found"; }
        catch (DirectoryNotFoundException) { problem = "file not found"; }
        catch (IOException e) { problem = "cannot be read: " + e.Message; }
        catch (UnauthorizedAccessException e) { problem = "cannot be read: " + e.Message; }
        return false;
    }

    public static bool TryReadLength(Stream stream, out double seconds, out string problem)
    {
        seconds = 0;
        Span<byte> head = stackalloc byte[12];
        if (!ReadFully(stream, head) || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
        {
            problem = "not a RIFF/WAVE file";
            return false;
        }
        uint byteRate = 0;
        bool haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> format = stackalloc byte[16];
        while (ReadFully(stream, chunk))
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            var id = chunk[..4];
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || !ReadFully(stream, format))
                {
                    problem = "format chunk is too short";
                    return false;
                }
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(format[8..]);
                haveFormat = true;
                // The 16 bytes already read are deducted, and an odd size has a pad byte after it:
                // size 18 skips 2, size 17 skips 1 + 1 = 2.
                if (!Skip(stream, size - 16 + (size & 1))) break;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    problem = "data chunk comes before the format chunk";
                    return false;
                }
                if (byteRate == 0)
                {
                    problem = "format gives 0 bytes per second";
                    return false;
                }
                // A writer that streamed the file may leave the size unset or larger than what is there.
                long bytes = stream.CanSeek ? Math.Min(size, stream.Length - stream.Position) : size;
                // 176400 bytes at 88200 bytes per second give 2.0. A stream that cannot seek has
                // no known remainder, so its declared size is used as it stands.
                seconds = (double)bytes / byteRate;
                problem = "";
                return true;
            }
            else if (!Skip(stream, size + (size & 1))) break;
        }
        problem = haveFormat ? "no data chunk" : "no format chunk";
        return false;
    }

    /// <summary>
    /// Loops because Read may return fewer bytes than asked for; only 0 means the end, and the span
    /// may then be partly filled.
    /// </summary>
    private static bool ReadFully(Stream stream, Span<byte> into)
    {
        int read = 0;
        while (read < into.Length)
        {
            int n = stream.Read(into[read..]);
            if (n == 0) return false;
            read += n;
        }
        return true;
    }

    private static bool Skip(Stream stream, long bytes)
    {
        if (bytes == 0) return true;
        if (stream.CanSeek)
        {
            // A file stream can seek past its end without an error, so the bound is checked first;
            // landing exactly on the end is accepted.
            if (stream.Position + bytes > stream.Length) return false;
            stream.Seek(bytes, SeekOrigin.Current);
            return true;
        }
        Span<byte> sink = stackalloc byte[512];
        while (bytes > 0)
        {
            int n = stream.Read(sink[..(int)Math.Min(sink.Length, bytes)]);
            if (n == 0) return false;
            bytes -= n;
        }
        return true;
    }
}
