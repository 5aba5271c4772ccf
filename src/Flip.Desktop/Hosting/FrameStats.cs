using System.Diagnostics;
using System.Globalization;

namespace Flip.Desktop.Hosting;

/// <summary>Frame times, their split into phases and start-up time of a run, summarised at exit. Recording a frame allocates nothing.</summary>
public sealed class FrameStats
{
    /// <summary>Frames at the start left out of the allocation figure (caches fill then).</summary>
    public const int WarmupFrames = 30;

    private static readonly string[] PhaseNames = ["tick", "3D submit", "interface submit", "end of frame"];
    private static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;

    private long[] _ticks = new long[1 << 14];
    private long[] _phases = new long[(1 << 14) * PhaseCount];
    private long _steadyAllocated;
    private int _steadyFrames;

    public int Count { get; private set; }
    public TimeSpan? StartupToFirstFrame { get; set; }

    public void Add(long elapsedTicks, long allocatedBytes) => Add(elapsedTicks, allocatedBytes, default);

    /// <param name="phaseTicks">The frame's ticks by <see cref="FramePhase"/>.</param>
    public void Add(long elapsedTicks, long allocatedBytes, ReadOnlySpan<long> phaseTicks)
    {
        if (Count == _ticks.Length)
        {
            Array.Resize(ref _ticks, _ticks.Length * 2);
            Array.Resize(ref _phases, _ticks.Length * PhaseCount);
        }
        phaseTicks[..Math.Min(phaseTicks.Length, PhaseCount)].CopyTo(_phases.AsSpan(Count * PhaseCount, PhaseCount));
        _ticks[Count++] = elapsedTicks;
        if (Count > WarmupFrames)
        {
            _steadyAllocated += allocatedBytes;
            _steadyFrames++;
        }
    }

    /// <summary>The frame time at quantile q (0..1) in milliseconds, nearest rank.</summary>
    public double PercentileMs(double q) => Percentile(_ticks.AsSpan(0, Count).ToArray(), q);

    /// <summary>A phase's time at quantile q (0..1) in milliseconds, nearest rank.</summary>
    public double PhasePercentileMs(FramePhase phase, double q)
    {
        var times = new long[Count];
        for (int i = 0; i < Count; i++) times[i] = _phases[i * PhaseCount + (int)phase];
        return Percentile(times, q);
    }

    /// <summary>A phase's mean time in milliseconds.</summary>
    public double PhaseMeanMs(FramePhase phase)
    {
        if (Count == 0) return 0;
        long sum = 0;
        for (int i = 0; i < Count; i++) sum += _phases[i * PhaseCount + (int)phase];
        return sum * 1000.0 / Stopwatch.Frequency / Count;
    }

    private static double Percentile(long[] values, double q)
    {
        if (values.Length == 0) return 0;
        Array.Sort(values);
        int rank = (int)Math.Ceiling(q * values.Length) - 1;
        return values[Math.Clamp(rank, 0, values.Length - 1)] * 1000.0 / Stopwatch.Frequency;
    }

    public double? AllocatedBytesPerFrame => _steadyFrames > 0 ? (double)_steadyAllocated / _steadyFrames : null;

    public void Write(TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(c, "first frame after start: {0:0.0} ms", StartupToFirstFrame?.TotalMilliseconds ?? double.NaN));
        output.WriteLine(string.Format(c, "frames: {0}", Count));
        output.WriteLine(string.Format(c, "frame time median: {0:0.00} ms", PercentileMs(0.5)));
        output.WriteLine(string.Format(c, "frame time p99: {0:0.00} ms", PercentileMs(0.99)));
        var phases = Enum.GetValues<FramePhase>().Select(p => string.Format(c, "{0} {1:0.00}/{2:0.00}", PhaseNames[(int)p], PhaseMeanMs(p), PhasePercentileMs(p, 0.5)));
        output.WriteLine("frame phases, mean/median ms: " + string.Join(", ", phases));
        if (AllocatedBytesPerFrame is { } a) output.WriteLine(string.Format(c, "allocated per frame after warm-up: {0:0} bytes", a));
    }
}
