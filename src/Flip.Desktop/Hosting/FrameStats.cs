using System.Diagnostics;
using System.Globalization;

namespace Flip.Desktop.Hosting;

/// <summary>Frame times, their split into the parts of a frame, and start-up time of a run, summarised at exit, also
/// for each phase of a script. Recording a frame allocates nothing (only the first frame of a new phase does).</summary>
public sealed class FrameStats
{
    /// <summary>Frames at the start left out of the allocation figure (caches fill then).</summary>
    public const int WarmupFrames = 30;

    private static readonly string[] PartNames = ["tick", "3D submit", "interface submit", "end of frame"];
    private static readonly int PartCount = Enum.GetValues<FramePhase>().Length;

    private long[] _ticks = new long[1 << 14];
    // Each frame's ticks by FramePhase, PartCount a frame.
    private long[] _parts = new long[(1 << 14) * PartCount];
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

    /// <param name="partTicks">The frame's ticks by <see cref="FramePhase"/>, or empty.</param>
    public void Add(long elapsedTicks, long allocatedBytes, string? phase = null, ReadOnlySpan<long> partTicks = default)
    {
        if (Count == _ticks.Length)
        {
            Array.Resize(ref _ticks, _ticks.Length * 2);
            Array.Resize(ref _parts, _ticks.Length * PartCount);
        }
        partTicks[..Math.Min(partTicks.Length, PartCount)].CopyTo(_parts.AsSpan(Count * PartCount, PartCount));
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

    /// <summary>A part of the frame's time at quantile q (0..1) in milliseconds, nearest rank.</summary>
    public double PartPercentileMs(FramePhase part, double q) => PercentileMs(PartTicks(part), q);

    /// <summary>A part of the frame's mean time in milliseconds.</summary>
    public double PartMeanMs(FramePhase part)
    {
        if (Count == 0) return 0;
        long sum = 0;
        foreach (var t in PartTicks(part)) sum += t;
        return sum * 1000.0 / Stopwatch.Frequency / Count;
    }

    private long[] PartTicks(FramePhase part)
    {
        var ticks = new long[Count];
        for (int i = 0; i < Count; i++) ticks[i] = _parts[i * PartCount + (int)part];
        return ticks;
    }

    private static double PercentileMs(ReadOnlySpan<long> ticks, double q)
    {
        if (ticks.Length == 0) return 0;
        var sorted = ticks.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)] * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>The numbers of the n slowest frames, slowest first.</summary>
    public IEnumerable<int> Slowest(int n) => Enumerable.Range(0, Count).OrderByDescending(i => _ticks[i]).Take(n);

    public double? AllocatedBytesPerFrame => _steadyFrames > 0 ? (double)_steadyAllocated / _steadyFrames : null;

    public void Write(TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(c, "first frame after start: {0:0.0} ms", StartupToFirstFrame?.TotalMilliseconds ?? double.NaN));
        output.WriteLine(string.Format(c, "frames: {0}", Count));
        output.WriteLine(string.Format(c, "frame time median: {0:0.00} ms", PercentileMs(0.5)));
        output.WriteLine(string.Format(c, "frame time p99: {0:0.00} ms", PercentileMs(0.99)));
        var parts = Enum.GetValues<FramePhase>().Select(p => string.Format(c, "{0} {1:0.00}/{2:0.00}", PartNames[(int)p], PartMeanMs(p), PartPercentileMs(p, 0.5)));
        output.WriteLine("frame split, mean/median ms: " + string.Join(", ", parts));
        output.WriteLine("slowest frames (number: ms, tick/3D/interface/end): " + string.Join("; ", Slowest(5).Select(i => string.Format(c, "{0}: {1:0.00}, {2}",
            i, _ticks[i] * 1000.0 / Stopwatch.Frequency, string.Join("/", Enumerable.Range(0, PartCount).Select(k => (_parts[i * PartCount + k] * 1000.0 / Stopwatch.Frequency).ToString("0.00", c)))))));
        if (AllocatedBytesPerFrame is { } a) output.WriteLine(string.Format(c, "allocated per frame after warm-up: {0:0} bytes", a));
        // On a software renderer the textures are in this figure too: they live in the process's own memory.
        using (var self = Process.GetCurrentProcess())
            output.WriteLine(string.Format(c, "peak memory: {0:0} MB resident, managed heap {1:0.0} MB ({2:0.0} MB committed)",
                self.PeakWorkingSet64 / 1048576.0, GC.GetTotalMemory(false) / 1048576.0, GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0));
        // A script's phases, so that one run compares what its clicks opened.
        foreach (var p in _phases)
        {
            var ticks = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(p.Ticks);
            output.WriteLine(string.Format(c, "phase {0}: {1} frames, median {2:0.00} ms, p99 {3:0.00} ms, {4:0} bytes allocated per frame",
                p.Name, ticks.Length, PercentileMs(ticks, 0.5), PercentileMs(ticks, 0.99), (double)p.Allocated / ticks.Length));
        }
    }
}
