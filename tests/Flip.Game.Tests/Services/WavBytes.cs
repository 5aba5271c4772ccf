/*
 * Assembles WAV bytes in memory for the sound tests. Format, Data and Chunk append to one body and
 * return the same object, so calls chain in file order, and ToArray puts the RIFF header in front.
 * Order and completeness are not checked, which is what lets tests build broken files.
 */
using System.Buffers.Binary;
using System.Text;

namespace Flip.Game.Tests.Services;

/// <summary>Builds WAV files chunk by chunk, well formed or not.</summary>
public sealed class WavBytes
{
    private readonly MemoryStream _body = new();

    /// <summary>A plain PCM file: format chunk, then the data.</summary>
    public static byte[] Pcm(int sampleRate, short channels, short bits, int dataBytes) =>
        new WavBytes().Format(sampleRate, channels, bits).Data(dataBytes).ToArray();

    /// <summary>
    /// A negative byteRate means derive it, while zero is written as given. For 48000 Hz in stereo
    /// at 16 bits, a block is 4 bytes and the rate 192000.
    /// </summary>
    public WavBytes Format(int sampleRate, short channels, short bits, int byteRate = -1, int extra = 0)
    {
        var fmt = new byte[16 + extra];
        short blockAlign = (short)(channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(0), 1);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(2), channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), byteRate >= 0 ? byteRate : sampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(12), blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(14), bits);
        return Chunk("fmt ", fmt);
    }

    public WavBytes Data(int bytes, uint? declaredSize = null) => Chunk("data", new byte[bytes], declaredSize);

    public WavBytes Chunk(string id, byte[] content, uint? declaredSize = null)
    {
        _body.Write(Encoding.ASCII.GetBytes(id));
        Span<byte> size = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(size, declaredSize ?? (uint)content.Length);
        _body.Write(size);
        _body.Write(content);
        // RIFF chunks start on even offsets, so odd content gets a padding byte that the size
        // field does not count: 7 bytes take up 8.
        if (content.Length % 2 == 1) _body.WriteByte(0);
        return this;
    }

    public byte[] ToArray()
    {
        var body = _body.ToArray();
        var file = new byte[12 + body.Length];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(file, 0);
        // The RIFF size covers "WAVE" and the chunks but not the first 8 bytes; with 100 data
        // bytes after a plain format chunk it is 136 in a file of 144.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), 4 + body.Length);
        Encoding.ASCII.GetBytes("WAVE").CopyTo(file, 8);
        body.CopyTo(file, 12);
        return file;
    }
}
