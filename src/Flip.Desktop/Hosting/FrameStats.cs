using System.Diagnostics;
using System.Globalization;

namespace Flip.Desktop.Hosting;

/// <summary>Frame times and start-up time of a run, summarised at exit, also for each phase of a script. Recording a
/// frame allocates nothing (only the first frame of a new phase does).</summary>
public sealed class FrameStats
{
    /// <summary>Frames at the start left out of the allocation figure (caches fill then).</summary>
    public const int WarmupFrames = 30;

    private long[] _ticks = new long[1 << 14];
    private long _steadyAllocated;
    private int _steadyFrames;

    public int Count { get; private set; }
    public TimeSpan? StartupToFirstFrame { get; set; }

    // Phases of a script run (what its last click opened), in the order they came, each with its frames.
    private readonly List<Phase> _phases = new();

    private sealed class Phase(string name)
    {
        public string Name { get; } = name;
        public List<long> Ticks { get; } = new(4096);
        public long Allocated { get; set; }
    }

    public void Add(long elapsedTicks, long allocatedBytes, string? phase = null)
    {
        if (Count == _ticks.Length) Array.Resize(ref _ticks, _ticks.Length * 2);
        _ticks[Count++] = elapsedTicks;
        if (Count > WarmupFrames)
        {
            _steadyAllocated += allocatedBytes;
            _steadyFrames++;
        }
        if (phase == null) return;
        if (_phases.Count == 0 || !ReferenceEquals(_phases[^1].Name, phase)) _phases.Add(new Phase(phase));
        _phases[^1].Ticks.Add(elapsedTicks);
        _phases[^1].Allocated += allocatedBytes;
    }

    /// <summary>The frame time at quantile q (0..1) in milliseconds, nearest rank.</summary>
    public double PercentileMs(double q) => PercentileMs(_ticks.AsSpan(0, Count), q);

    private static double PercentileMs(ReadOnlySpan<long> ticks, double q)
    {
        if (ticks.Length == 0) return 0;
        var sorted = ticks.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)] * 1000.0 / Stopwatch.Frequency;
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
        // A script's phases, so that one run compares what its clicks opened.
        foreach (var p in _phases)
        {
            var ticks = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(p.Ticks);
            output.WriteLine(string.Format(c, "phase {0}: {1} frames, median {2:0.00} ms, p99 {3:0.00} ms, {4:0} bytes allocated per frame",
                p.Name, ticks.Length, PercentileMs(ticks, 0.5), PercentileMs(ticks, 0.99), (double)p.Allocated / ticks.Length));
        }
    }
}
