using Flip.Desktop.Hosting;
using Flip.Desktop.Tests.Rendering;
using Flip.Game.Promo;
using Flip.Game.Tests.Promo;
using SkiaSharp;

namespace Flip.Desktop.Tests.Video;

/// <summary>The sample promotion served from this machine, the HP panel opened from the SDK test panel, and a
/// window screenshot of what plays in it.</summary>
[Collection(VideoCollection.Name)]
public sealed class VideoPanelScreenshotTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("flip-video-").FullName;
    private readonly PromoServer _server = new();

    public VideoPanelScreenshotTests()
    {
        // The sample's lists name 127.0.0.1:8000; this server has a port of its own.
        foreach (var file in Directory.EnumerateFiles(SampleClip.Folder, "*", SearchOption.AllDirectories))
        {
            var path = "/" + Path.GetRelativePath(SampleClip.Folder, file).Replace(Path.DirectorySeparatorChar, '/');
            if (file.EndsWith(".txt", StringComparison.Ordinal)) _server.Map(path, File.ReadAllText(file).Replace("http://127.0.0.1:8000", _server.BaseUrl));
            else _server.Map(path, File.ReadAllBytes(file));
        }
    }

    public void Dispose()
    {
        _server.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private (SKBitmap shot, string stderr) Shoot(string ffmpeg)
    {
        var script = Path.Combine(_dir, "video.flip");
        File.WriteAllText(script, "wait 2\nclick showVideoAdBtn\nwait 1.5\n");
        var shot = Path.Combine(_dir, "shot.png");
        var run = FlipProcess.Run(["play", "--sdk-test-panel", "--seed", "1", "--data-dir", Path.Combine(_dir, "data"), "--script", script,
            "--frames", "30", "--screenshot", shot], new Dictionary<string, string?>
        {
            ["FLIP_" + PromotionSettings.ShowVideoAdKey.Replace(":", "__")] = "true",
            ["FLIP_" + PromotionSettings.VideoAdConfigURLKey.Replace(":", "__")] = _server.Url("/video-list.txt"),
            ["FLIP_Video__Ffmpeg"] = ffmpeg,
        });
        Assert.True(run.ExitCode == 0, $"flip exited with {run.ExitCode}: {run.StdErr}");
        Assert.Contains("/videos/board-level3.mp4", _server.Requests);
        return (SKBitmap.Decode(shot), run.StdErr);
    }

    /// <summary>The video area of the HP panel in the 450 x 800 window, a little inside its edges.</summary>
    private static readonly SKRectI VideoArea = SKRectI.Create(40, 200, 370, 270);

    private static (double board, double box, double still) Colours(SKBitmap bmp)
    {
        int board = 0, box = 0, still = 0, all = 0;
        for (int y = VideoArea.Top; y < VideoArea.Bottom; y++)
            for (int x = VideoArea.Left; x < VideoArea.Right; x++)
            {
                var c = bmp.GetPixel(x, y);
                all++;
                // The clip's sky and tiles, and the orange box.
                if ((c.Red > 100 && c.Green > 170 && c.Blue > 220) || (c.Red > 220 && c.Green > 220 && c.Blue > 220)) board++;
                if (c.Red > 180 && c.Green is > 70 and < 170 && c.Blue < 90) box++;
                // The still card: purple to deep blue.
                if (c.Blue > 180 && c.Red < 110 && c.Green < 150) still++;
            }
        return ((double)board / all, (double)box / all, (double)still / all);
    }

    [DisplayFact]
    public void The_HP_panel_shows_a_decoded_frame_of_the_sample_clip()
    {
        Assert.True(DisplayCheck.HasDisplay(), "CI=true but there is no display: the rendering tests must run under xvfb-run");
        Assert.True(FfmpegFactAttribute.HasFfmpeg || !DisplayFactAttribute.IsCi, "CI=true but ffmpeg is missing: .ci/run installs it");
        if (!FfmpegFactAttribute.HasFfmpeg) return;
        var (shot, _) = Shoot("ffmpeg");
        using (shot)
        {
            var (board, box, still) = Colours(shot);
            Assert.True(board > 0.4, $"only {board:P0} of the video area shows the board's sky and tiles");
            Assert.True(box > 0.02, $"only {box:P1} of the video area shows the box");
            Assert.True(still < 0.05, $"{still:P0} of the video area is still the card behind the video");
        }
    }

    [DisplayFact]
    public void Without_ffmpeg_the_HP_panel_shows_its_still_card_and_the_log_says_why()
    {
        Assert.True(DisplayCheck.HasDisplay(), "CI=true but there is no display: the rendering tests must run under xvfb-run");
        var (shot, stderr) = Shoot("no-such-ffmpeg");
        using (shot)
        {
            var (_, box, still) = Colours(shot);
            Assert.True(still > 0.6, $"only {still:P0} of the video area shows the still card");
            Assert.True(box < 0.005, $"{box:P1} of the still card looks like the box");
        }
        Assert.Single(stderr.Split('\n'), l => l.Contains("no-such-ffmpeg was not found"));
    }
}
