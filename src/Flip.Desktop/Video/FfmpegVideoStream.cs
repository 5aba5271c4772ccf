using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Flip.Engine;

namespace Flip.Desktop.Video;

/// <summary>
/// One clip decoded by ffmpeg on a thread of its own: ffprobe reads the size, frame rate and length, then one ffmpeg
/// process writes raw RGBA frames into a pipe, going round the clip for as long as it loops. Frames wait in a short
/// queue; the frame loop takes the newest one that is due and never waits. Frame buffers are reused, so a clip that
/// loops for hours allocates nothing after its first frames. Disposing kills the process and lets the thread end
/// by itself.
/// </summary>
internal sealed class FfmpegVideoStream : IVideoStream
{
    /// <summary>Decoded frames kept ready: about a quarter of a second, so a busy moment of the decoder does not show.</summary>
    public const int QueueFrames = 8;

    private readonly record struct Frame(long Index, byte[] Pixels);

    private readonly string _ffmpeg, _ffprobe, _path;
    private readonly bool _loop;
    private readonly int _maxWidth;
    private readonly Action<FfmpegVideoStream> _ended;
    private readonly Action<int>? _started, _stopped;
    // A queue that never fills its first segment and a semaphore of free places: neither allocates per frame
    // (a blocking collection with a cancellation token makes garbage on every wait).
    private readonly ConcurrentQueue<Frame> _ready = new();
    private readonly SemaphoreSlim _places = new(QueueFrames, QueueFrames);
    private readonly ConcurrentBag<byte[]> _free = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly object _processGate = new();
    private Process? _process;
    private Frame? _held;
    private volatile int _width, _height, _loops;
    private double _frameRate;
    private volatile string? _failure;
    // Frames put in the queue so far, over every pass; whether the decoding thread has ended; whether a wait for a
    // frame ran out (later waits then do not hold the frame loop again).
    private long _decoded;
    private volatile bool _finished, _late;

    public FfmpegVideoStream(string ffmpeg, string ffprobe, string path, bool loop, int maxWidth, Action<FfmpegVideoStream> ended,
        Action<int>? started = null, Action<int>? stopped = null)
    {
        _started = started;
        _stopped = stopped;
        _ffmpeg = ffmpeg;
        _ffprobe = ffprobe;
        _path = path;
        _loop = loop;
        _maxWidth = maxWidth;
        _ended = ended;
    }

    public int width => _width;
    public int height => _height;
    public double frameRate => Volatile.Read(ref _frameRate);
    public int loops => _loops;
    public string? failure => _failure;

    public void Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "video decoder" };
        thread.Start();
    }

    public long TryCopyFrame(double seconds, byte[] rgba)
    {
        double fps = frameRate;
        if (fps <= 0) return -1;
        long due = (long)Math.Floor(seconds * fps + 1e-6);
        Frame? best = null;
        while (true)
        {
            Frame f;
            if (_held is { } held)
            {
                f = held;
                _held = null;
            }
            else if (_ready.TryDequeue(out f)) _places.Release();
            else break;
            if (f.Index > due)
            {
                _held = f;
                break;
            }
            if (best is { } older) _free.Add(older.Pixels);
            best = f;
        }
        if (best is not { } shown) return -1;
        Buffer.BlockCopy(shown.Pixels, 0, rgba, 0, Math.Min(shown.Pixels.Length, rgba.Length));
        _free.Add(shown.Pixels);
        return shown.Index;
    }

    public bool WaitForFrame(double seconds, TimeSpan limit)
    {
        if (_late) return false;
        if (FrameReady(seconds)) return true;
        long start = Stopwatch.GetTimestamp();
        while (!FrameReady(seconds))
        {
            if (Stopwatch.GetElapsedTime(start) >= limit)
            {
                _late = true;
                Log.Warning($"video: {_path} gave no frame within {limit.TotalSeconds:0} s; the frames go on without waiting for it");
                return false;
            }
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>The frame due at <paramref name="seconds"/> is decoded, or the decoder will give no more until some are
    /// taken (its queue is full) or at all (it ended).</summary>
    private bool FrameReady(double seconds)
    {
        if (_finished || _failure != null) return true;
        double fps = frameRate;
        if (fps <= 0 || _width <= 0) return false;
        long due = (long)Math.Floor(seconds * fps + 1e-6);
        return Interlocked.Read(ref _decoded) > due || _places.CurrentCount == 0;
    }

    private void Run()
    {
        try
        {
            if (!Probe(out int w, out int h, out double fps, out long framesPerPass)) return;
            int outW = Math.Min(w, _maxWidth);
            int outH = Math.Max(1, (int)Math.Round(h * (double)outW / w));
            Volatile.Write(ref _frameRate, fps);
            _height = outH;
            _width = outW;
            long frames = Decode(outW, outH, framesPerPass);
            if (frames == 0 && !_stop.IsCancellationRequested) Fail("ffmpeg gave no frames");
        }
        catch (OperationCanceledException) { }
        catch (Exception e)
        {
            // Nothing may escape this thread: it would end the game.
            if (!_stop.IsCancellationRequested) Fail(e.Message);
        }
        finally
        {
            Kill();
            _finished = true;
            _ended(this);
        }
    }

    /// <summary>Size, frame rate and frame count of the first video stream (the count 0 when the file does not say).</summary>
    private bool Probe(out int w, out int h, out double fps, out long frames)
    {
        w = h = 0;
        fps = 0;
        frames = 0;
        var output = RunToEnd(_ffprobe, ["-v", "error", .. OnlyTheFile, "-select_streams", "v:0", "-show_entries",
            "stream=width,height,avg_frame_rate,r_frame_rate,nb_frames,duration", "-of", "default=noprint_wrappers=1", Input]);
        if (output == null) return false;
        double avg = 0, r = 0, duration = 0;
        foreach (var line in output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = line.IndexOf('=');
            if (eq <= 0) continue;
            var (key, value) = (line[..eq], line[(eq + 1)..]);
            switch (key)
            {
                case "width": int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out w); break;
                case "height": int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out h); break;
                case "avg_frame_rate": avg = Rational(value); break;
                case "r_frame_rate": r = Rational(value); break;
                case "nb_frames": long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out frames); break;
                case "duration": double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out duration); break;
            }
        }
        if (w <= 0 || h <= 0 || w > 8192 || h > 8192)
        {
            Fail("it has no video stream ffprobe can read");
            return false;
        }
        fps = avg is > 0 and <= 240 ? avg : r is > 0 and <= 240 ? r : 30;
        if (frames <= 0 && duration > 0) frames = (long)Math.Round(duration * fps);
        return true;
    }

    private static double Rational(string text)
    {
        var parts = text.Split('/');
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double n)) return 0;
        if (parts.Length == 1) return n;
        return double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && d > 0 ? n / d : 0;
    }

    /// <summary>Decodes until the clip ends (or, looping, until stopped); returns the frames decoded.</summary>
    private long Decode(int w, int h, long framesPerPass)
    {
        string[] loop = _loop ? ["-stream_loop", "-1"] : [];
        // One thread is plenty for a small clip and leaves the game's own threads alone.
        var p = StartProcess(_ffmpeg, ["-nostdin", "-v", "error", "-threads", "1", "-filter_threads", "1", .. loop, .. OnlyTheFile, "-i", Input, "-an", "-sn", "-dn",
            "-vf", $"scale={w}:{h}:flags=bilinear", "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1"], out var lastError);
        if (p == null) return 0;
        long index = 0;
        int code;
        try
        {
            int frameBytes = w * h * 4;
            var stdout = p.StandardOutput.BaseStream;
            while (!_stop.IsCancellationRequested)
            {
                if (!_free.TryTake(out var buffer) || buffer.Length != frameBytes) buffer = new byte[frameBytes];
                if (!ReadFull(stdout, buffer))
                {
                    _free.Add(buffer);
                    break;
                }
                while (!_places.Wait(50))
                    if (_stop.IsCancellationRequested) return index;
                _ready.Enqueue(new Frame(index++, buffer));
                Interlocked.Exchange(ref _decoded, index);
                if (framesPerPass > 0) _loops = (int)(index / framesPerPass);
            }
            p.WaitForExit();
            code = p.ExitCode;
        }
        finally { Forget(p); }
        if (_stop.IsCancellationRequested) return index;
        if (code != 0) Fail($"ffmpeg ended with code {code}{(lastError() is { Length: > 0 } e ? ": " + e : "")}");
        else if (!_loop && index > 0) _loops = 1;
        return index;
    }

    // The cached file read as an MP4 container and nothing else: a "video" that is really a playlist or any other
    // format naming further files or addresses is refused by the demuxer, and no protocol but plain files is allowed.
    private static readonly string[] OnlyTheFile = ["-protocol_whitelist", "file", "-f", "mp4"];

    // As a file: address, so a name that looks like another protocol's is still only this file.
    private string Input => "file:" + Path.GetFullPath(_path);

    private static bool ReadFull(Stream s, byte[] buffer)
    {
        int got = 0;
        while (got < buffer.Length)
        {
            int n = s.Read(buffer, got, buffer.Length - got);
            if (n == 0) return false;
            got += n;
        }
        return true;
    }

    /// <summary>Runs a program to its end (at most 10 s) and returns what it printed, or null with a log line.</summary>
    private string? RunToEnd(string program, string[] args)
    {
        var p = StartProcess(program, args, out var lastError);
        if (p == null) return null;
        var read = p.StandardOutput.ReadToEndAsync();
        bool done = p.WaitForExit(10_000) && read.Wait(1_000);
        int code = done ? p.ExitCode : -1;
        Forget(p);
        if (_stop.IsCancellationRequested) return null;
        if (!done || code != 0)
        {
            Fail($"{Path.GetFileName(program)} {(done ? $"ended with code {code}" : "took too long")}{(lastError() is { Length: > 0 } e ? ": " + e : "")}");
            return null;
        }
        return read.Result;
    }

    /// <summary>Starts a program with its output piped, never through a shell; what it says on its error stream is
    /// kept (the last line) for the log.</summary>
    private Process? StartProcess(string program, string[] args, out Func<string> lastError)
    {
        // Where the system offers it, the decoder is killed the moment the game ends, however it ends.
        string? guard = OperatingSystem.IsLinux() ? ParentDeathGuard.Value : null;
        var start = new ProcessStartInfo(guard ?? program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            CreateNoWindow = true,
        };
        if (guard != null)
        {
            start.ArgumentList.Add("--pdeathsig");
            start.ArgumentList.Add("KILL");
            start.ArgumentList.Add("--");
            start.ArgumentList.Add(program);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        var p = new Process { StartInfo = start };
        string last = "";
        lastError = () => last;
        p.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) last = e.Data.Trim(); };
        lock (_processGate)
        {
            if (_stop.IsCancellationRequested) return null;
            try { p.Start(); }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                Fail($"{program} could not be started: {e.Message}");
                p.Dispose();
                return null;
            }
            _process = p;
        }
        try { _started?.Invoke(p.Id); }
        catch (InvalidOperationException) { }
        p.StandardInput.Close();
        p.BeginErrorReadLine();
        return p;
    }

    private void Forget(Process p)
    {
        lock (_processGate)
        {
            if (_process == p) _process = null;
        }
        try { _stopped?.Invoke(p.Id); }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    // The program that sets a parent-death signal and then becomes the decoder (util-linux's setpriv), if present.
    private static readonly Lazy<string?> ParentDeathGuard = new(() =>
        File.Exists("/usr/bin/setpriv") ? "/usr/bin/setpriv" : FfmpegVideoDecoder.FindProgram("setpriv"));

    private void Kill()
    {
        lock (_processGate)
        {
            try
            {
                if (_process is { HasExited: false } p) p.Kill(entireProcessTree: true);
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { }
        }
    }

    private void Fail(string why)
    {
        if (_failure != null) return;
        _failure = why;
        Log.Warning($"video: {_path} does not play ({why}); the panel shows its still card");
    }

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        Kill();
    }
}
