namespace Flip.Engine;

/// <summary>Plays video files: decoding runs off the frame loop, and the frame loop only ever takes what is ready.</summary>
public interface IVideoDecoder
{
    /// <summary>Starts decoding a local file without sound; null when this machine cannot play video (the decoder
    /// says why in the log, once).</summary>
    IVideoStream? Open(string path, bool loop);
}

/// <summary>One file being decoded. Disposing stops the decoding at once, without waiting for it.</summary>
public interface IVideoStream : IDisposable
{
    /// <summary>Frame size in pixels; 0 until the file's header has been read.</summary>
    int width { get; }
    int height { get; }

    /// <summary>The clip's own frames per second; 0 until known.</summary>
    double frameRate { get; }

    /// <summary>Passes through the whole clip so far.</summary>
    int loops { get; }

    /// <summary>Why the file will not play, once decoding gave up; null while all is well.</summary>
    string? failure { get; }

    /// <summary>Copies the newest decoded frame due at <paramref name="seconds"/> of playing into
    /// <paramref name="rgba"/> (width x height x 4 bytes) and returns its number, counted over every pass; -1 when
    /// no frame is due yet. Never waits for the decoder.</summary>
    long TryCopyFrame(double seconds, byte[] rgba);

    /// <summary>Blocks until the frame due at <paramref name="seconds"/> of playing is decoded, the decoder can go no
    /// further (its queue full, the clip ended or failed), or <paramref name="limit"/> passed; false on the limit.
    /// Only scripted runs wait so; a decoder that has nothing to wait for returns at once.</summary>
    bool WaitForFrame(double seconds, TimeSpan limit) => true;
}

/// <summary>No video on this host (headless runs and tests): players keep showing their still card.</summary>
public sealed class NoVideoDecoder : IVideoDecoder
{
    public IVideoStream? Open(string path, bool loop) => null;
}
