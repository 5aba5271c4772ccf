/*
 * Checks that failed promotion downloads and broken writes leave the cache and the id lists as
 * they were. Most tests start a PromoScene, map good and bad answers on its local server, load a
 * list, which waits for the download chain to end, and then compare cache files, ids and requests.
 * One test calls CacheFile.Write directly to break off a write halfway.
 */
using Flip.Game.Promo;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Promo;

/// <summary>
/// PromoScene swaps static state (data folder, web client, package) and puts it back when disposed;
/// tests in one xUnit collection don't run in parallel, so they can't see each other's swap.
/// </summary>
[Collection(StorageCollection.Name)]
public sealed class PromotionDownloadFailureTests
{
    public static TheoryData<string> Faults => ["garbage", "flood", "silence"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_answer_writes_nothing_ends_the_chain_with_one_log_line_and_the_game_runs_on(string fault)
    {
        // Overrides the scene's own timeout of 2, so the silent answer, which ends only by timing
        // out, is given up sooner.
        using var scene = new PromoScene(new Dictionary<string, string?> { [PromotionSettings.TimeoutKey] = "1" });
        scene.Server.Map("/bad.png", fault switch
        {
            "garbage" => new PromoServer.Body(System.Text.Encoding.ASCII.GetBytes("<html>this is no picture</html>")),
            "flood" => new PromoServer.Flood(100L * 1024 * 1024),
            _ => new PromoServer.Silence(),
        });
        scene.ServePictures("/next.png");
        using var log = new LogCapture();
        // Bad has the higher priority, 150 against 50, so it is asked for first and its failure is
        // what stops Next.
        scene.LoadIcons(PromoScene.List(
            scene.IconLine("Bad", "com.a.bad", "150", "/bad.png"),
            scene.IconLine("Next", "com.a.next", "50", "/next.png")));

        Assert.Empty(scene.CacheFiles());
        Assert.Empty(scene.Ads.HasDownloadedIconAdIdsList);
        // The chain ended at the bad one: the next icon waits for the next run.
        Assert.Equal(["/bad.png"], scene.AssetRequests);
        Assert.Single(log.Containing(scene.Server.Url("/bad.png")));
        Assert.Contains(scene.Events, e => e is { Spot: "icon", Action: "download", Id: 1, Ok: false });
        // Counts what the server wrote, which includes bytes still in socket buffers, so the bound
        // is loose: under 10 MB of the 100 MB on offer.
        if (fault == "flood") Assert.True(scene.Server.FloodSent < 10L * 1024 * 1024, $"{scene.Server.FloodSent} bytes were sent before the cut-off");
        int frame = scene.Host.Frame;
        scene.Host.RunSeconds(1);
        // One simulated second is 60 frames, so the count shows that the frame loop kept its pace
        // after the failure.
        Assert.Equal(frame + 60, scene.Host.Frame);
    }

    [Fact]
    public void A_video_longer_than_its_limit_is_cut_off_and_not_written()
    {
        using var scene = new PromoScene(new Dictionary<string, string?> { [PromotionSettings.VideoMaxBytesKey] = "1000" });
        // One byte on either side of the limit: 1000 bytes are accepted and 1001 refused, so the
        // limit itself is allowed.
        scene.Server.Map("/big.mp4", new byte[1001]).Map("/small.mp4", new byte[1000]);
        // Small needs the higher priority: a failed download ends the chain, and with Big first
        // Small would not be asked for.
        scene.LoadVideos(PromoScene.List(
            scene.VideoLine("Small", "com.a.small", "90", "/small.mp4", "1"),
            scene.VideoLine("Big", "com.a.big", "20", "/big.mp4", "1")));
        Assert.Equal([1], scene.Ads.HasDownloadedVideoAdIdsList);
        Assert.Equal([AdCacheNames.Name(scene.Server.Url("/small.mp4")) + ".mp4"], scene.CacheFiles());
    }

    [Fact]
    public void What_a_killed_run_leaves_behind_never_counts_as_downloaded_and_is_cleared()
    {
        string? leftover = null, target = null;
        // Runs inside the scene's constructor, after the data folder is set and before the SDK
        // starts, so the start meets the leftover.
        using var scene = new PromoScene(beforeStart: cache =>
        {
            // A run killed while writing leaves the temporary file of the picture, never the picture itself.
            Directory.CreateDirectory(cache);
            target = Path.Combine(cache, "will be named after the address");
            leftover = Path.Combine(cache, "1234567" + ".4242" + CacheFile.PartSuffix);
            File.WriteAllBytes(leftover, [0x89, 0x50, 0x4E]);
        });
        Assert.False(File.Exists(leftover));
        scene.ServePictures("/p.png");
        scene.LoadIcons(PromoScene.List(scene.IconLine("P", "com.a.p", "10", "/p.png")));
        Assert.Equal([1], scene.Ads.HasDownloadedIconAdIdsList);
        Assert.Equal([AdCacheNames.Name(scene.Server.Url("/p.png"))], scene.CacheFiles());
    }

    [Fact]
    public void A_write_that_breaks_off_leaves_neither_the_file_nor_its_temporary()
    {
        using var folder = new TempFolder();
        var path = folder.File("-12345");
        File.WriteAllBytes(path, [1, 2, 3]);
        // Write turns the exception from the callback into a false result, so a caller must check
        // the result rather than catch.
        bool ok = CacheFile.Write(path, s =>
        {
            s.Write(new byte[100]);
            // Until the write is whole, the cache file is the old one.
            Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
            throw new IOException("disk full");
        });
        Assert.False(ok);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Equal(["-12345"], Directory.GetFiles(folder.Path).Select(f => Path.GetFileName(f)!));
    }

    [Fact]
    public void A_list_that_does_not_arrive_changes_nothing()
    {
        using var scene = new PromoScene();
        scene.ServePictures("/p.png");
        scene.LoadIcons(PromoScene.List(scene.IconLine("P", "com.a.p", "150", "/p.png")));
        // Replaces the route of the list that loaded before, so the second download of the same
        // address gets a 404.
        scene.Server.Map("/icons.txt", new PromoServer.Body("gone"u8.ToArray(), 404));
        scene.Ads.DownloadIconAdConfigTxt();
        Assert.True(scene.Settle());
        Assert.Equal([1], scene.Ads.IconAdIdsList);
        // Icon 1 is still waiting for its first show, since its sprite was not asked for in
        // between.
        Assert.Equal([1], scene.Ads.NeedFirstShowIconAdIdsList);
        Assert.Equal([1], scene.Ads.HasDownloadedIconAdIdsList);
    }
}
