/*
 * Writes a 44-byte header and then the samples, relying on BinaryWriter's little-endian output,
 * and replaces any file already at the path.
 */
using System.Text;

namespace SoundSynth;

/// <summary>Writes 16-bit PCM mono RIFF/WAVE, the plainest format every audio loader reads.</summary>
public static class WavFile
{
    public static void Write(string path, int rate, short[] samples)
    {
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        const short channels = 1;
        const short bits = 16;
        int dataBytes = samples.Length * 2;
        // Tags go out as raw bytes because BinaryWriter.Write(string) would put a length prefix
        // before them.
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // Counts what follows this field: 36 more header bytes plus the data, so 3 samples give
        // 42.
        w.Write(36 + dataBytes);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write(bits);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataBytes);
        foreach (short s in samples) w.Write(s);
    }
}
