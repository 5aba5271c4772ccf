using System.Diagnostics;
using System.Globalization;
using Flip.Desktop.Hosting;
using Flip.Engine;

namespace Flip.Desktop.Video;

/// <summary>For --stats: frame times while a video plays, while a video panel shows its still card, and without a
/// panel, all in the same run; and the process's resident memory as the clip loops, so a leak per pass shows.</summary>
internal sealed class VideoStats
{
    private readonly FrameStats _without = new(), _still = new(), _with = new();
    private int _loops;
    private readonly List<long> _rssByLoop = new();
    private int _frames;

    /// <summary>Frames at the start left out: the first downloads, text and shaders settle then.</summary>
    public const int WarmupFrames = 300;
    private string? _clip;

    public void Add(World world, long elapsedTicks, long allocatedBytes)
    {
        var player = world.FindObjectOfType<VideoPlayer>();
        if (++_frames <= WarmupFrames) return;
        if (player == null)
        {
            _without.Add(elapsedTicks, allocatedBytes);
            return;
        }
        if (player is not { isPlaying: true, framesShown: > 0 })
        {
            _still.Add(elapsedTicks, allocatedBytes);
            return;
        }
        _with.Add(elapsedTicks, allocatedBytes);
        _clip = player.url;
        if (player.loopCount == _loops) return;
        _loops = player.loopCount;
        using var self = Process.GetCurrentProcess();
        _rssByLoop.Add(self.WorkingSet64);
    }

    public void Write(TextWriter output)
    {
        if (_with.Count == 0 && _still.Count == 0) return;
        Line(output, "frames without a video panel", _without);
        Line(output, "frames with a video panel showing its still card", _still);
        Line(output, "frames with video playing", _with);
        var c = CultureInfo.InvariantCulture;
        if (_with.AllocatedBytesPerFrame is { } a) output.WriteLine(string.Format(c, "allocated per frame with video: {0:0} bytes", a));
        if (_rssByLoop.Count > 0)
            output.WriteLine(string.Format(c, "video {0}: {1} loops; resident memory after each loop (MB): {2}", Path.GetFileName(_clip), _loops,
                string.Join(" ", _rssByLoop.Select(b => (b / 1048576.0).ToString("0.0", c)))));
    }

    private static void Line(TextWriter output, string what, FrameStats stats)
    {
        if (stats.Count == 0) return;
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1}, median {2:0.00} ms, p99 {3:0.00} ms",
            what, stats.Count, stats.PercentileMs(0.5), stats.PercentileMs(0.99)));
    }
}
