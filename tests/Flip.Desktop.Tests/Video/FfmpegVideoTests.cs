using Flip.Desktop.Video;
using Flip.Engine;
using Flip.Game.Sdk;
using Flip.Game.State;

namespace Flip.Desktop.Tests.Video;

/// <summary>The player and the ffmpeg decoder in a headless world, stepped at 60 frames a second in real time as a
/// player's window is, or as fast as the machine goes with the frames waiting for the decoder as a scripted run's do.</summary>
[Collection(VideoCollection.Name)]
public sealed class FfmpegVideoTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the earlier decoder for
    /// Dispose to put back.
    /// </summary>
    private readonly IVideoDecoder _previous = Device.Video;
    private readonly FfmpegVideoDecoder _decoder = new();
    private readonly List<string> _log = new();

    public FfmpegVideoTests()
    {
        Device.Video = _decoder;
        Log.Written += OnLog;
    }

    private void OnLog(string line)
    {
        lock (_log) _log.Add(line);
    }

    private (VideoPlayer player, Image image) Player(string file)
    {
        var go = new GameObject("Screen");
        // The object stays inactive until the address and the target image are set, so the player
        // finds both when it is switched on.
        go.SetActive(false);
        var image = go.AddComponent<Image>();
        var player = go.AddComponent<VideoPlayer>();
        player.url = file;
        player.targetImage = image;
        go.SetActive(true);
        return (player, image);
    }

    /// <summary>Frames of 1/60 s, each also taking 1/60 s of real time, as the window does.</summary>
    private void Play(double seconds, Action? eachFrame = null) => PlayUntil(() => false, seconds, eachFrame);

    /// <summary>Real-time frames until the condition holds or <paramref name="limit"/> seconds have passed; the real
    /// seconds played. A busy machine starts and decodes a clip later than an idle one: what a test checks is waited
    /// for, within a bound.</summary>
    private double PlayUntil(Func<bool> condition, double limit, Action? eachFrame = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int frames = (int)Math.Round(limit * 60);
        for (int i = 0; i < frames && !condition(); i++)
        {
            _host.Step();
            eachFrame?.Invoke();
            var due = TimeSpan.FromSeconds((i + 1) / 60.0);
            if (due > clock.Elapsed) Thread.Sleep(due - clock.Elapsed);
        }
        return clock.Elapsed.TotalSeconds;
    }

    [FfmpegFact]
    public void Frames_that_wait_for_the_decoder_show_the_frame_due_at_each_moment_however_fast_they_run()
    {
        _host.World.WorkWait = TimeSpan.FromSeconds(30);
        var (player, image) = Player(SampleClip.Board3);
        // 400 frames (6.7 s of the clip, past its first loop) as fast as the machine steps them: at 30 frames a second
        // a new one is due every second frame, from the first frame on.
        for (int i = 0; i < 400; i++)
        {
            _host.Step();
            int due = (i + 1) / 2;
            Assert.True(player.framesShown == due + 1, $"frame {i + 1}: {player.framesShown} clip frames shown, {due + 1} due");
        }
        Assert.Same(player.texture, image.picture!.texture);
        Assert.Equal(2, player.loopCount);
    }

    [FfmpegFact]
    public void The_sample_clip_plays_at_its_own_rate_and_loops()
    {
        var (player, image) = Player(SampleClip.Board3);
        Assert.Null(image.picture);
        var shown = new List<int>();
        int lastVersion = -1;
        double firstShown = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // 83 frames at 30 a second loop every 2.77 s: two passes in about 6 s of playing.
        PlayUntil(() => player.loopCount >= 2, 30, () =>
        {
            if (player.texture is { } t && t.Version != lastVersion)
            {
                if (lastVersion < 0) firstShown = clock.Elapsed.TotalSeconds;
                lastVersion = t.Version;
                shown.Add(player.framesShown);
            }
        });
        double playing = clock.Elapsed.TotalSeconds - firstShown;

        Assert.NotNull(image.picture);
        Assert.Same(player.texture, image.picture!.texture);
        Assert.Equal((480, 360), (player.texture!.width, player.texture.height));
        Assert.True(player.loopCount >= 2, $"{player.loopCount} loops in 30 s");
        // Never faster than the clip's own rate, and a decoder that falls behind is caught up with, not skipped over.
        Assert.True(player.framesShown <= playing * 30 + 4, $"{player.framesShown} frames shown in {playing:0.00} s");
        Assert.True(player.framesShown >= 2 * 83 * 0.8, $"only {player.framesShown} of the {2 * 83} frames of two passes shown");
        // A frame of the board: sky and light tiles, not an empty picture.
        var px = player.texture.Pixels;
        int sky = 0, light = 0;
        for (int i = 0; i < px.Length; i += 4)
        {
            if (px[i + 2] > 200 && px[i] < 190 && px[i + 2] > px[i] + 30) sky++;
            if (px[i] > 215 && px[i + 1] > 215 && px[i + 2] > 215) light++;
        }
        int all = px.Length / 4;
        Assert.True(sky > all / 5, $"sky {sky} of {all}");
        Assert.True(light > all / 100, $"light {light} of {all}");
    }

    [FfmpegFact]
    public void Closing_the_panel_ends_its_decoder_and_no_frame_waits_for_it()
    {
        var (player, image) = Player(SampleClip.Board3);
        PlayUntil(() => player.framesShown > 10, 20);
        Assert.True(player.framesShown > 10, $"{player.framesShown} frames shown in 20 s");
        Assert.Equal(1, _decoder.LiveCount);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        player.gameObject.SetActive(false);
        // Closing kills the decoder and goes on; a close that waited for the decoder would wait for its 10 s
        // time-outs. Killing a process takes a while on a busy machine: the bound is well short of those, not tight.
        Assert.True(clock.ElapsedMilliseconds < 3000, $"closing took {clock.ElapsedMilliseconds} ms");
        Assert.False(player.isPlaying);
        Assert.Null(image.picture);
        Assert.True(SpinWait.SpinUntil(() => _decoder.LiveCount == 0 && SampleClip.OwnFfmpegChildren() == 0, TimeSpan.FromSeconds(5)),
            $"{_decoder.LiveCount} decoders and {SampleClip.OwnFfmpegChildren()} ffmpeg processes are left");

        // Opened again, it starts from its first frame.
        player.gameObject.SetActive(true);
        double played = PlayUntil(() => player.framesShown > 0, 20);
        Assert.True(player.framesShown > 0, "no frame shown in 20 s after opening again");
        Assert.True(player.framesShown <= played * 30 + 4, $"{player.framesShown} frames shown in {played:0.00} s");
        // The game's end takes the decoders with it.
        _decoder.Dispose();
        Assert.True(SpinWait.SpinUntil(() => SampleClip.OwnFfmpegChildren() == 0, TimeSpan.FromSeconds(5)));
    }

    [FfmpegFact]
    public void A_file_that_is_no_video_keeps_the_still_card_and_says_why_once()
    {
        var file = Path.Combine(Path.GetTempPath(), $"flip-not-a-video-{Guid.NewGuid():N}.mp4");
        File.WriteAllText(file, "no video here");
        try
        {
            var (player, image) = Player(file);
            PlayUntil(() => !player.isPlaying, 20);
            Assert.False(player.isPlaying, "the player still plays a file that is no video after 20 s");
            // A little longer: a second line would come now.
            Play(0.3);
            Assert.Null(image.picture);
            lock (_log) Assert.Single(_log, l => l.Contains(file) && l.Contains("does not play"));
        }
        finally { File.Delete(file); }
    }

    // A cached "video" that is really a playlist naming a file elsewhere, or a link to one.
    [FfmpegFact]
    public void Only_the_cached_file_itself_is_played_as_an_mp4_never_what_it_names_or_links_to()
    {
        string folder = Path.Combine(Path.GetTempPath(), $"flip-playlist-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            string playlist = Path.Combine(folder, "playlist.mp4");
            File.WriteAllText(playlist, $"#EXTM3U\n#EXT-X-VERSION:3\n#EXT-X-TARGETDURATION:10\n#EXTINF:10.0,\nfile://{SampleClip.Board3}\n#EXT-X-ENDLIST\n");
            string link = Path.Combine(folder, "link.mp4");
            File.CreateSymbolicLink(link, SampleClip.Board3);
            var (fromPlaylist, first) = Player(playlist);
            var (throughLink, second) = Player(link);

            Play(1.5);

            Assert.Null(first.picture);
            Assert.Null(second.picture);
            Assert.False(fromPlaylist.isPlaying || throughLink.isPlaying);
            lock (_log)
            {
                Assert.Single(_log, l => l.Contains(playlist) && l.Contains("does not play"));
                Assert.Single(_log, l => l.Contains(link) && l.Contains("is not a regular file"));
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [FfmpegFact]
    public void A_decoder_a_killed_run_left_behind_is_ended_at_the_next_start_and_other_processes_are_left_alone()
    {
        string folder = Path.Combine(Path.GetTempPath(), $"flip-leftover-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        using var leftover = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("ffmpeg")
        {
            ArgumentList = { "-nostdin", "-v", "error", "-re", "-f", "lavfi", "-i", "nullsrc=s=16x16", "-f", "null", "-" },
            UseShellExecute = false,
            RedirectStandardError = true,
        })!;
        using var bystander = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("sleep", "30") { UseShellExecute = false })!;
        try
        {
            string file = Path.Combine(folder, FfmpegVideoDecoder.LeftoverFileName);
            Assert.True(SpinWait.SpinUntil(() => DecoderProcess.StartTime(leftover.Id) != null, TimeSpan.FromSeconds(5)));
            // The bystander's number with a start time that is not its own: the number was given to another program.
            File.WriteAllText(file, $"{leftover.Id} {DecoderProcess.StartTime(leftover.Id)}\n{bystander.Id} 1\n");

            using (new FfmpegVideoDecoder(file))
            {
                Assert.True(leftover.WaitForExit(5_000), "the leftover decoder still runs");
                Assert.False(bystander.HasExited);
                Assert.False(File.Exists(file));
            }
        }
        finally
        {
            if (!leftover.HasExited) leftover.Kill();
            bystander.Kill();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Without_ffmpeg_nothing_plays_and_one_line_says_so()
    {
        // Naming a program that does not exist gives the same result with or without ffmpeg
        // installed, so this is a plain Fact.
        SdkSettings.Use(GameSettings.FromValues(new Dictionary<string, string?> { [FfmpegVideoDecoder.FfmpegKey] = "no-such-ffmpeg" }));
        try
        {
            var (first, image) = Player(SampleClip.Board3);
            var (second, _) = Player(SampleClip.Board3);
            Play(0.5);
            Assert.False(first.isPlaying || second.isPlaying);
            Assert.Null(image.picture);
            // Two players ask for a clip, but the missing program is reported once.
            lock (_log) Assert.Single(_log, l => l.Contains("no-such-ffmpeg was not found"));
        }
        finally { SdkSettings.Use(null); }
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        _host.Dispose();
        // The closing test has already disposed the decoder, so it must accept a second call.
        _decoder.Dispose();
        Device.Video = _previous;
    }
}
