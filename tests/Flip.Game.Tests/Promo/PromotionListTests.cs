/*
 * Checks how a downloaded promotion list becomes icon and video entries, downloads and choices.
 * Each test builds a PromoScene, maps asset paths on its server, joins tab-separated rows with
 * PromoScene.List and passes the text to LoadIcons or LoadVideos. It then reads the id lists and
 * current-choice fields of scene.Ads, the asset requests and the cache files. Ids are one-based
 * row positions that count skipped rows too, and downloads go from high priority to low. Assets
 * have to be mapped before the list is loaded, because loading is what requests them.
 */
using Flip.Game.Promo;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Promo;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these scenes do not overlap with
/// other tests that use the same storage.
/// </summary>
[Collection(StorageCollection.Name)]
public sealed class PromotionListTests
{
    [Theory]
    [InlineData("\n")]
    [InlineData("\n\n")]
    [InlineData("\r\n")]
    public void A_list_that_ends_with_a_line_feed_as_editors_save_it_downloads_as_one_without(string ending)
    {
        using var scene = new PromoScene();
        scene.ServePictures("/a.png", "/b.png");
        var list = PromoScene.List(scene.IconLine("A", "com.a.a", "50", "/a.png"), scene.IconLine("B", "com.a.b", "150", "/b.png"));
        // The separators inside the list change along with the ending, so this case is a file with
        // carriage returns throughout and not a mix of both styles.
        if (ending == "\r\n") list = list.Replace("\n", "\r\n");
        scene.LoadIcons(list + ending);
        Assert.Equal([1, 2], scene.Ads.IconAdIdsList);
        // B has priority 150 and A has 50, so the second row is fetched first. A trailing line
        // break read as a further, too short row would stop the reading and leave this list empty.
        Assert.Equal(["/b.png", "/a.png"], scene.AssetRequests);
        Assert.Equal([2, 1], scene.Ads.HasDownloadedIconAdIdsList);
    }

    [Fact]
    public void A_list_of_only_a_header_registers_nothing_and_downloads_nothing()
    {
        using var scene = new PromoScene();
        scene.LoadIcons("#\tname\tapp\tpriority\ticon\tstore\tnote");
        Assert.Empty(scene.Ads.IconAdIdsList);
        Assert.Empty(scene.Ads.NeedFirstShowIconAdIdsList);
        Assert.Empty(scene.AssetRequests);
        Assert.False(scene.Ads.HasIconAd());
        // With no entry to choose from, the call returns null and does not throw.
        Assert.Null(scene.Ads.GetCurIconSprite());
    }

    [Fact]
    public void Icons_download_by_priority_never_the_unlisted_one_and_the_first_two_choices_are_the_first_show_ones()
    {
        using var scene = new PromoScene();
        scene.ServePictures("/p50.png", "/p150.png", "/p120.png", "/p0.png");
        scene.LoadIcons(PromoScene.List(
            scene.IconLine("Fifty", "com.a.fifty", "50", "/p50.png"),
            scene.IconLine("OneFifty", "com.a.onefifty", "150", "/p150.png"),
            scene.IconLine("OneTwenty", "com.a.onetwenty", "120", "/p120.png"),
            scene.IconLine("Zero", "com.a.zero", "0", "/p0.png")));

        // Zero has its picture on the server too, so its absence here comes from its priority of 0
        // and not from a failed download.
        Assert.Equal(["/p150.png", "/p120.png", "/p50.png"], scene.AssetRequests);
        Assert.Equal([1, 2, 3], scene.Ads.IconAdIdsList);
        // Priorities 150 and 120 make an icon a first-show one, while 50 does not.
        Assert.Equal([2, 3], scene.Ads.NeedFirstShowIconAdIdsList);
        Assert.Equal([2, 3, 1], scene.Ads.HasDownloadedIconAdIdsList);
        Assert.Equal(3, scene.CacheFiles().Length);

        // Each call makes a new choice and updates curIconAdName, curIconAdId and
        // curIconAdStoreURL together, so the fields must be read before the next call. The two
        // first-show icons come out as 150, then 120.
        Assert.NotNull(scene.Ads.GetCurIconSprite());
        Assert.Equal(("OneFifty", 2), (scene.Ads.curIconAdName, scene.Ads.curIconAdId));
        var second = scene.Ads.GetCurIconSprite();
        Assert.Equal(("OneTwenty", 3), (scene.Ads.curIconAdName, scene.Ads.curIconAdId));
        Assert.Equal("https://store.example/OneTwenty", scene.Ads.curIconAdStoreURL);
        // The cached file is a PNG of the picture sent.
        Assert.Equal((16, 16), (second!.texture.width, second.texture.height));
        // Then random draws among the three downloaded icons, never the unlisted one.
        var later = Enumerable.Range(0, 40).Select(_ => { scene.Ads.GetCurIconSprite(); return scene.Ads.curIconAdId; }).ToHashSet();
        // Assert.Subset takes the allowed superset first, so this passes when the drawn ids all
        // lie within 1 to 3, even if one of them was not drawn.
        Assert.Subset(new HashSet<int> { 1, 2, 3 }, later);
        Assert.True(later.Count >= 2, "the rotation should draw more than one icon");
    }

    [Fact]
    public void The_games_own_entry_is_ignored_even_when_its_cache_file_exists()
    {
        string? ownFile = null;
        using var scene = new PromoScene(beforeStart: cache => Directory.CreateDirectory(cache));
        // The cache file name is derived from the full picture address, so it can be worked out
        // only once the scene's server exists. Writing the file before LoadIcons makes the entry
        // look like one already downloaded.
        ownFile = AdCacheNames.IconFile(scene.Cache, scene.Server.Url("/own.png"));
        File.WriteAllBytes(ownFile, PromoScene.Png(SkiaSharp.SKColors.Orange));
        scene.ServePictures("/own.png", "/other.png");
        scene.LoadIcons(PromoScene.List(
            scene.IconLine("Flip", PromoScene.Self, "500", "/own.png"),
            scene.IconLine("Other", "com.a.other", "20", "/other.png")));

        // The skipped own row still uses up id 1, so Other keeps id 2.
        Assert.Equal([2], scene.Ads.IconAdIdsList);
        Assert.Empty(scene.Ads.NeedFirstShowIconAdIdsList);
        Assert.Equal([2], scene.Ads.HasDownloadedIconAdIdsList);
        Assert.Equal(["/other.png"], scene.AssetRequests);
        // Choices outside the first-show list are random, so one call would prove little. Ten
        // calls give a wrongly kept own icon several chances to appear.
        for (int i = 0; i < 10; i++)
        {
            scene.Ads.GetCurIconSprite();
            Assert.Equal("Other", scene.Ads.curIconAdName);
        }
    }

    [Fact]
    public void Two_entries_with_one_address_share_one_file()
    {
        using var scene = new PromoScene();
        scene.ServePictures("/shared.png");
        scene.LoadIcons(PromoScene.List(
            scene.IconLine("First", "com.a.first", "90", "/shared.png"),
            scene.IconLine("Second", "com.a.second", "80", "/shared.png")));

        // One request satisfies both entries: the two ids count as downloaded, 90 before 80,
        // although one file is on disk.
        Assert.Equal([1, 2], scene.Ads.HasDownloadedIconAdIdsList);
        Assert.Single(scene.CacheFiles());
        Assert.Single(scene.AssetRequests);
    }

    /// <summary>
    /// The style is compared as exact text, without trimming or number parsing. So "1 " and " 1"
    /// open the SP panel just as "0", "wide" and an empty field do.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("wide", false)]
    [InlineData("", false)]
    [InlineData("1 ", false)]
    [InlineData(" 1", false)]
    public void Only_a_panel_style_of_exactly_1_opens_the_HP_panel(string style, bool hp)
    {
        using var scene = new PromoScene();
        scene.Server.Map("/v.mp4", "not really a video, but bytes are bytes");
        scene.LoadVideos(PromoScene.List(scene.VideoLine("Clip", "com.a.clip", "50", "/v.mp4", style, "The title")));
        scene.Video.ShowMyVideoAd();
        // The style is settled as soon as the show is asked for, but the panel opens half a second
        // later, hence the 0.6 s that follow.
        Assert.Equal(hp, scene.Ads.isHPAd);
        scene.Host.RunSeconds(0.6);
        Assert.Equal(hp ? "HP" : "SP", scene.Video.OpenStyle);
        var title = hp ? scene.Video.HPAdTitleText : scene.Video.SPAdTitleText;
        Assert.Equal("The title", title!.text);
    }

    [Fact]
    public void Each_video_is_shown_once_in_a_run_and_then_no_more()
    {
        using var scene = new PromoScene();
        scene.Server.Map("/a.mp4", "a").Map("/b.mp4", "b").Map("/c.mp4", "c");
        scene.LoadVideos(PromoScene.List(
            scene.VideoLine("A", "com.a.a", "150", "/a.mp4", "1"),
            scene.VideoLine("B", "com.a.b", "40", "/b.mp4", "0"),
            scene.VideoLine("C", "com.a.c", "10", "/c.mp4", "0")));
        Assert.Equal(["/a.mp4", "/b.mp4", "/c.mp4"], scene.AssetRequests);

        var shown = new List<int>();
        // Calling HasVideoAd picks a video and marks it as used, so it is more than a query. The
        // limit of 200 calls makes a missing video fail the assertions below and not hang the
        // test.
        for (int i = 0; i < 200 && shown.Count < 3; i++)
            if (scene.Ads.HasVideoAd()) shown.Add(scene.Ads.curVideoAdId);
        Assert.Equal(1, shown[0]);
        Assert.Equal([1, 2, 3], shown.Order());
        // The loop ends on the call that added the last id, so curVideoPlayerURL still points to
        // that video's cached file. Id 3, for example, gives 'a' + 3 - 1 = 'c', the body served
        // for /c.mp4.
        Assert.Equal(File.ReadAllText(scene.Ads.curVideoPlayerURL), ((char)('a' + shown[^1] - 1)).ToString());
        for (int i = 0; i < 50; i++) Assert.False(scene.Ads.HasVideoAd());
        Assert.Empty(scene.Ads.NeedShowVideoAdIdsList);
    }

    [Fact]
    public void A_list_with_carriage_returns_reads_as_one_with_line_feeds_only()
    {
        string[] Read(string newline)
        {
            using var scene = new PromoScene();
            scene.ServePictures("/x.png", "/y.png");
            var lines = new[] { scene.IconLine("X", "com.a.x", "130", "/x.png"), scene.IconLine("Y", "com.a.y", "7", "/y.png") };
            scene.LoadIcons(string.Join(newline, ["#\theader", .. lines]));
            // X has priority 130 and is a first-show icon, so this first choice is fixed. A random
            // choice could make the two runs differ for no reason of line endings.
            scene.Ads.GetCurIconSprite();
            return [string.Join(",", scene.Ads.IconAdIdsList), string.Join(",", scene.Ads.HasDownloadedIconAdIdsList),
                string.Join(",", scene.AssetRequests), scene.Ads.curIconAdName, scene.Ads.curIconAdStoreURL];
        }
        Assert.Equal(Read("\n"), Read("\r\n"));
    }

    /// <summary>
    /// The tail is a third row, once with too few fields and once with "high" as its priority. The
    /// first argument just names the case in the failure message.
    /// </summary>
    [Theory]
    [InlineData("short line", "\nGP\tShort\tcom.a.short")]
    [InlineData("priority that is no number", "\nGP\tBad\tcom.a.bad\thigh\thttp://127.0.0.1:1/b.png\thttps://store.example/b\t-")]
    public void A_list_whose_reading_stops_early_keeps_the_entries_before_and_starts_no_download(string what, string tail)
    {
        using var scene = new PromoScene(beforeStart: cache => Directory.CreateDirectory(cache));
        scene.ServePictures("/cached.png", "/fresh.png");
        var cachedLine = scene.IconLine("Cached", "com.a.cached", "60", "/cached.png");
        File.WriteAllBytes(AdCacheNames.IconFile(scene.Cache, scene.Server.Url("/cached.png")), PromoScene.Png(SkiaSharp.SKColors.Teal));
        using var log = new LogCapture();
        scene.LoadIcons(PromoScene.List(cachedLine, scene.IconLine("Fresh", "com.a.fresh", "90", "/fresh.png")) + tail);

        Assert.True(scene.Ads.IconAdIdsList.SequenceEqual([1, 2]), what);
        // Fresh is valid, served and not yet cached, so a request for it would show up here.
        // Downloads therefore wait until the whole list has been read without a stop.
        Assert.Empty(scene.AssetRequests);
        Assert.Single(log.Containing("reading stops"));
        // What an earlier run cached is still shown.
        Assert.True(scene.Ads.HasIconAd());
        Assert.NotNull(scene.Ads.GetCurIconSprite());
        // Fresh has the higher priority of 90 but no file, so Cached is the one icon that can be
        // chosen.
        Assert.Equal("Cached", scene.Ads.curIconAdName);
    }

    [Fact]
    public void A_priority_with_a_sign_and_spaces_reads_as_its_number()
    {
        using var scene = new PromoScene();
        scene.ServePictures("/a.png", "/b.png");
        scene.LoadIcons(PromoScene.List(
            scene.IconLine("A", "com.a.a", " +101 ", "/a.png"),
            scene.IconLine("B", "com.a.b", "-3", "/b.png")));
        // " +101 " is read as 101 and is high enough for the first-show list, while -3 leaves its
        // entry unlisted, as 0 does.
        Assert.Equal([1], scene.Ads.IconAdIdsList);
        Assert.Equal([1], scene.Ads.NeedFirstShowIconAdIdsList);
    }
}
