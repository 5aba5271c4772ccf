using System.Diagnostics;
using System.Globalization;
using Flip.Desktop.Hosting;
using Flip.Engine;

namespace Flip.Desktop.Video;

/// <summary>For --stats: frame times while a video plays against those of the same run without one, and the
/// process's resident memory as the clip loops, so a leak per pass shows.</summary>
internal sealed class VideoStats
{
    private readonly FrameStats _without = new(), _with = new();
    private int _loops;
    private readonly List<long> _rssByLoop = new();
    private string? _clip;

    public void Add(World world, long elapsedTicks, long allocatedBytes)
    {
        var player = world.FindObjectOfType<VideoPlayer>();
        if (player is not { isPlaying: true, framesShown: > 0 })
        {
            _without.Add(elapsedTicks, allocatedBytes);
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
        if (_with.Count == 0) return;
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(c, "frames without video: {0}, median {1:0.00} ms, p99 {2:0.00} ms",
            _without.Count, _without.PercentileMs(0.5), _without.PercentileMs(0.99)));
        output.WriteLine(string.Format(c, "frames with video playing: {0}, median {1:0.00} ms, p99 {2:0.00} ms",
            _with.Count, _with.PercentileMs(0.5), _with.PercentileMs(0.99)));
        if (_with.AllocatedBytesPerFrame is { } a) output.WriteLine(string.Format(c, "allocated per frame with video: {0:0} bytes", a));
        if (_rssByLoop.Count > 0)
            output.WriteLine(string.Format(c, "video {0}: {1} loops; resident memory after each loop (MB): {2}", Path.GetFileName(_clip), _loops,
                string.Join(" ", _rssByLoop.Select(b => (b / 1048576.0).ToString("0.0", c)))));
    }
}
