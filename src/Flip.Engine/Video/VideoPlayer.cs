namespace Flip.Engine;

/// <summary>
/// Plays a local video file into a picture shown by an image, silently. It starts when it becomes active (with
/// <see cref="playOnAwake"/>) and stops when it is deactivated or destroyed, ending the decoding with it. Each frame
/// it takes the newest decoded frame that is due; it never waits for the decoder, and until the first frame arrives
/// (or when the machine cannot play video) the image keeps showing its own still card.
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>The local file to play.</summary>
    public string url = "";
    public bool playOnAwake = true;
    public bool isLooping = true;

    /// <summary>The image the frames are shown in.</summary>
    public Image? targetImage;

    private IVideoStream? _stream;
    private Sprite? _sprite;
    private double _clock;
    private long _shown = -1;

    /// <summary>The picture the frames are written into; null until the first frame of a clip.</summary>
    public Texture? texture { get; private set; }

    public bool isPlaying => _stream != null;

    /// <summary>Passes through the clip so far.</summary>
    public int loopCount => _stream?.loops ?? 0;

    /// <summary>Frames shown since <see cref="Play"/>.</summary>
    public int framesShown { get; private set; }

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    public void Play()
    {
        Stop();
        if (string.IsNullOrEmpty(url)) return;
        _stream = Device.Video.Open(url, isLooping);
    }

    public void Stop()
    {
        _stream?.Dispose();
        _stream = null;
        _clock = 0;
        _shown = -1;
        framesShown = 0;
        // The next clip must not open on the last frame of this one.
        if (targetImage != null && _sprite != null && targetImage.picture == _sprite) targetImage.picture = null;
    }

    protected internal override void Update()
    {
        var s = _stream;
        if (s == null) return;
        // A scripted run shows the frame that is due, however busy the machine is: it waits for the decoder.
        if (gameObject.World is { WorkWait: var wait } && wait > TimeSpan.Zero) s.WaitForFrame(_clock + Time.unscaledDeltaTime, wait);
        if (s.failure != null)
        {
            Stop();
            return;
        }
        if (s.width <= 0 || s.height <= 0) return;
        if (texture == null || texture.width != s.width || texture.height != s.height)
        {
            texture = new Texture(s.width, s.height);
            _sprite = new Sprite(texture);
        }
        _clock += Time.unscaledDeltaTime;
        long got = s.TryCopyFrame(_clock, texture.Pixels);
        if (got >= 0)
        {
            _shown = got;
            framesShown++;
            texture.MarkChanged();
            if (targetImage != null) targetImage.picture = _sprite;
        }
        else if (s.frameRate > 0)
        {
            // A decoder that fell behind (a loop restarting, a busy machine) is caught up with, not skipped over.
            double ahead = (_shown + 3) / s.frameRate;
            if (_clock > ahead) _clock = ahead;
        }
    }
}
