using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Flip.Benchmarks.Window;

/// <summary>What one window run measured, printed by the child process as one JSON line.</summary>
public sealed record RunFigures
{
    public const string Prefix = "window-run: ";

    [JsonPropertyName("frames")] public int Frames { get; init; }
    [JsonPropertyName("median_ms")] public double MedianMs { get; init; }
    [JsonPropertyName("p99_ms")] public double P99Ms { get; init; }
    [JsonPropertyName("max_ms")] public double MaxMs { get; init; }
    /// <summary>Median time a frame spends before its end (tick and submitting the drawing on the main thread).</summary>
    [JsonPropertyName("submit_median_ms")] public double SubmitMedianMs { get; init; }
    /// <summary>Processor time of the whole process (every thread, the GL driver's included) per counted frame.</summary>
    [JsonPropertyName("cpu_ms")] public double CpuMs { get; init; }
    /// <summary>From the parent starting the process to the end of the first presented frame.</summary>
    [JsonPropertyName("first_frame_ms")] public double FirstFrameMs { get; init; }
    [JsonPropertyName("peak_rss_mb")] public double PeakRssMb { get; init; }
    [JsonPropertyName("multisampled")] public bool Multisampled { get; init; }
    [JsonPropertyName("triangles")] public double Triangles { get; init; }
    /// <summary>Frames presented before the first counted one.</summary>
    [JsonPropertyName("warmup_frames")] public int WarmupFrames { get; init; }

    public string ToLine() => Prefix + JsonSerializer.Serialize(this);

    /// <summary>The figures of the counted frames: their times and submit times in ms, processor ms over them all.</summary>
    public static RunFigures Of(List<double> times, List<double> submits, double cpuMs, double firstFrameMs, bool multisampled, double triangles)
    {
        var (median, p99, max) = Summarise(times);
        int frames = Math.Max(1, times.Count);
        return new RunFigures
        {
            Frames = times.Count,
            MedianMs = median,
            P99Ms = p99,
            MaxMs = max,
            SubmitMedianMs = Summarise(submits).median,
            CpuMs = cpuMs / frames,
            FirstFrameMs = firstFrameMs,
            PeakRssMb = ReadPeakRssMb(),
            Multisampled = multisampled,
            Triangles = triangles / frames,
        };
    }

    public static RunFigures? FromOutput(string output)
    {
        foreach (var line in output.Split('\n'))
            if (line.StartsWith(Prefix, StringComparison.Ordinal))
                return JsonSerializer.Deserialize<RunFigures>(line[Prefix.Length..]);
        return null;
    }

    /// <summary>Median, 99th percentile and maximum of frame times in milliseconds (nearest rank).</summary>
    public static (double median, double p99, double max) Summarise(List<double> ms)
    {
        if (ms.Count == 0) return (double.NaN, double.NaN, double.NaN);
        var sorted = ms.ToArray();
        Array.Sort(sorted);
        double At(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        return (At(0.5), At(0.99), sorted[^1]);
    }

    /// <summary>The process's peak resident memory in MB (Linux; NaN elsewhere).</summary>
    public static double ReadPeakRssMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
                return double.Parse(kb, CultureInfo.InvariantCulture) / 1024;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return double.NaN;
    }
}
