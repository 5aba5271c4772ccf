using System.Diagnostics;
using System.Globalization;

namespace Flip.Desktop.Hosting;

/// <summary>Frame times and start-up time of a run, summarised at exit. Recording a frame allocates nothing.</summary>
public sealed class FrameStats
{
    /// <summary>Frames at the start left out of the allocation figure (caches fill then).</summary>
    public const int WarmupFrames = 30;

    private long[] _ticks = new long[1 << 14];
    private long _steadyAllocated;
    private int _steadyFrames;

    public int Count { get; private set; }
    public TimeSpan? StartupToFirstFrame { get; set; }

    public void Add(long elapsedTicks, long allocatedBytes)
    {
        if (Count == _ticks.Length) Array.Resize(ref _ticks, _ticks.Length * 2);
        _ticks[Count++] = elapsedTicks;
        if (Count > WarmupFrames)
        {
            _steadyAllocated += allocatedBytes;
            _steadyFrames++;
        }
    }

    /// <summary>The frame time at quantile q (0..1) in milliseconds, nearest rank.</summary>
    public double PercentileMs(double q)
    {
        if (Count == 0) return 0;
        var sorted = _ticks.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(q * Count) - 1;
        return sorted[Math.Clamp(rank, 0, Count - 1)] * 1000.0 / Stopwatch.Frequency;
    }

    public double? AllocatedBytesPerFrame => _steadyFrames > 0 ? (double)_steadyAllocated / _steadyFrames : null;

    public void Write(TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(c, "first frame after start: {0:0.0} ms", StartupToFirstFrame?.TotalMilliseconds ?? double.NaN));
        output.WriteLine(string.Format(c, "frames: {0}", Count));
        output.WriteLine(string.Format(c, "frame time median: {0:0.00} ms", PercentileMs(0.5)));
        output.WriteLine(string.Format(c, "frame time p99: {0:0.00} ms", PercentileMs(0.99)));
        if (AllocatedBytesPerFrame is { } a) output.WriteLine(string.Format(c, "allocated per frame after warm-up: {0:0} bytes", a));
    }
}
