/*
 * Drives the icon spot and the video spot through simulated time and checks what they show, open
 * and report. ThreeIcons and TwoVideos return scenes whose lists are loaded; the tests then call
 * the show and hide methods, advance the host with RunSeconds and click buttons by name. Results
 * are read from the spots' fields, the opened addresses and the recorded promotion events. The
 * icon spot repeats a four-second cycle until it is hidden, while the video spot opens one panel
 * half a second after a show. The caller owns the returned scene and disposes it.
 */
using Flip.Game.Promo;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Promo;

[Collection(StorageCollection.Name)]
public sealed class PromotionSpotTests
{
    /// <summary>Three cached icons, two of them first-show (ids 2 and 3, priorities 120 and 180).</summary>
    private static PromoScene ThreeIcons()
    {
        var scene = new PromoScene();
        scene.ServePictures("/1.png", "/2.png", "/3.png");
        scene.LoadIcons(PromoScene.List(
            scene.IconLine("One", "com.a.one", "30", "/1.png"),
            scene.IconLine("Two", "com.a.two", "120", "/2.png"),
            scene.IconLine("Three", "com.a.three", "180", "/3.png")));
        // The tests that use this scene rely on the order of choices, which holds only when all
        // three pictures are in the cache, so a failed download is caught here.
        Assert.Equal(3, scene.Ads.HasDownloadedIconAdIdsList.Count);
        return scene;
    }

    /// <summary>
    /// Lists the icon shows among the events from index from onwards, so callers take Events.Count
    /// first and pass it in. The time is filled with 0.0, which leaves the ids and the count as the
    /// usable parts.
    /// </summary>
    private static List<(double t, int id)> Shows(PromoScene scene, int from) =>
        scene.Events.Skip(from).Where(e => e is { Spot: "icon", Action: "show" }).Select(e => (0.0, e.Id)).ToList();

    [Fact]
    public void The_icon_shows_the_first_show_icons_by_priority_then_random_ones_each_for_four_seconds()
    {
        using var scene = ThreeIcons();
        var shows = new List<(double t, int id)>();
        // Raised is a static event and would keep calling this handler after the scene is gone,
        // hence the removal in the finally block. The handler notes the game time of each show,
        // which Shows does not provide.
        PromoEvents.Raised += OnShow;
        void OnShow(PromoEvent e) { if (e is { Spot: "icon", Action: "show" }) shows.Add((scene.Host.World.GameTime, e.Id)); }
        try
        {
            double start = scene.Host.World.GameTime;
            scene.Icon.ShowMyIconAd();
            var button = scene.Icon.myIconAdBtn!;
            Assert.True(button.gameObject.activeSelf);
            // The pop-in: from nothing to full size over 0.3 s, fast at first.
            scene.Host.RunSeconds(0.15);
            // Halfway through 0.3 s a linear growth would stand at 0.5. A quadratic ease-out gives
            // 1 - 0.5 * 0.5 = 0.75, the middle of this range.
            Assert.InRange(button.transform.localScale.X, 0.7f, 0.8f);
            scene.Host.RunSeconds(0.2);
            Assert.Equal(1f, button.transform.localScale.X, 3);
            // 0.35 s have already run, so this brings the total to 20.05 s. Shows fall at 0, 4, 8,
            // 12, 16 and 20 s, which makes six, and the extra 0.05 s lets the last one happen.
            scene.Host.RunSeconds(20 - 0.35 + 0.05);

            Assert.Equal([3, 2], shows.Take(2).Select(s => s.id));
            Assert.Equal(6, shows.Count);
            // The precision of one decimal allows for a show landing on the frame next to its
            // exact time.
            for (int i = 0; i < shows.Count; i++) Assert.Equal(start + 4 * i, shows[i].t, 1);
            Assert.All(shows.Skip(2), s => Assert.InRange(s.id, 1, 3));
            // The id, name and picture on screen must belong to the last event raised, so the
            // event and the display change together.
            Assert.Equal(shows[^1].id, scene.Icon.shownAdId);
            Assert.Equal(scene.Ads.IconName(shows[^1].id), scene.Icon.myIconAdName!.text);
            Assert.Equal(16, scene.Icon.myIconAdImage!.picture!.texture.width);
        }
        finally { PromoEvents.Raised -= OnShow; }
    }

    [Fact]
    public void Hiding_ends_the_cycle_and_a_second_show_while_it_runs_starts_no_second_one()
    {
        using var scene = ThreeIcons();
        scene.Icon.ShowMyIconAd();
        scene.Host.RunSeconds(1);
        scene.Icon.ShowMyIconAd();
        // Counted after the second call, so just the later changes matter. From 1 s to 9.5 s a
        // single cycle changes the icon at 4 s and 8 s; a second one started at 1 s would add
        // changes at 5 s and 9 s.
        int before = scene.Events.Count;
        scene.Host.RunSeconds(8.5);
        // One cycle: the icon changes every 4 s, not twice as often.
        Assert.Equal(2, Shows(scene, before).Count);

        scene.Icon.HideMyIconAd();
        Assert.False(scene.Icon.myIconAdBtn!.gameObject.activeSelf);
        Assert.False(scene.Icon.IsCycling);
        // An id of 0 means that no icon is on show; list ids start at 1.
        Assert.Equal(0, scene.Icon.shownAdId);
        before = scene.Events.Count;
        scene.Host.RunSeconds(10);
        Assert.Empty(Shows(scene, before));
        Assert.False(scene.Icon.myIconAdBtn.gameObject.activeSelf);

        // A later show starts a fresh cycle.
        scene.Icon.ShowMyIconAd();
        // No time has passed since the call, so the first icon of a cycle is shown within
        // ShowMyIconAd itself.
        Assert.Single(Shows(scene, before));
    }

    [Fact]
    public void Hiding_during_the_pop_in_leaves_the_button_hidden_at_whatever_size()
    {
        using var scene = ThreeIcons();
        scene.Icon.ShowMyIconAd();
        scene.Host.RunSeconds(0.1);
        scene.Icon.HideMyIconAd();
        float scale = scene.Icon.myIconAdBtn!.transform.localScale.X;
        scene.Host.RunSeconds(1);
        // Hiding also stops the scaling. If it went on, the size would change during this second,
        // as 0.1 s is only a third of the pop-in.
        Assert.Equal(scale, scene.Icon.myIconAdBtn.transform.localScale.X);
        Assert.False(scene.Icon.myIconAdBtn.gameObject.activeSelf);
    }

    [Fact]
    public void A_tap_on_the_icon_opens_the_store_page_of_the_icon_shown_and_hides_the_spot()
    {
        using var scene = ThreeIcons();
        scene.Icon.ShowMyIconAd();
        scene.Host.RunSeconds(4.5);
        // Read before the click, because hiding the spot sets shownAdId back to 0. At 4.5 s the
        // cycle is on its second first-show icon, Two, so the id is not random.
        int shown = scene.Icon.shownAdId;
        Assert.Equal(2, shown);
        Assert.True(scene.Host.Click("myIconAdBtn"));
        Assert.Equal(["https://store.example/Two"], scene.Host.Urls.Opened);
        Assert.False(scene.Icon.myIconAdBtn!.gameObject.activeSelf);
        Assert.False(scene.Icon.IsCycling);
        Assert.Contains(scene.Events, e => e is { Spot: "icon", Action: "tap", Id: 2 });
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("market://details?id=x")]
    [InlineData("not an address")]
    public void Only_web_addresses_of_a_list_are_opened(string store)
    {
        using var scene = new PromoScene();
        scene.ServePictures("/p.png");
        scene.LoadIcons(PromoScene.List(scene.IconLine("P", "com.a.p", "10", "/p.png", store)));
        using var log = new LogCapture();
        scene.Icon.ShowMyIconAd();
        // The icon is still shown and can be tapped. The address is checked at the tap, where a
        // refusal opens nothing and leaves one line in the log.
        Assert.True(scene.Host.Click("myIconAdBtn"));
        Assert.Empty(scene.Host.Urls.Opened);
        Assert.Single(log.Containing("only http and https"));
    }

    [Fact]
    public void With_nothing_cached_or_promotion_off_the_spots_show_nothing()
    {
        using var scene = new PromoScene();
        scene.Icon.ShowMyIconAd();
        scene.Video.ShowMyVideoAd();
        scene.Host.RunSeconds(1);
        Assert.False(scene.Icon.myIconAdBtn!.gameObject.activeSelf);
        Assert.Null(scene.Video.OpenStyle);

        scene.ServePictures("/p.png");
        scene.LoadIcons(PromoScene.List(scene.IconLine("P", "com.a.p", "10", "/p.png")));
        // An icon is cached by now, so this switch alone has to keep the spot hidden. The first
        // half of the test covers the opposite case, promotion on but nothing cached.
        scene.Ads.showIconAd = false;
        scene.Icon.ShowMyIconAd();
        Assert.False(scene.Icon.myIconAdBtn.gameObject.activeSelf);
        Assert.DoesNotContain(scene.Events, e => e.Action == "show");
    }

    /// <summary>
    /// Wide has style 1 and the higher priority, so it comes first and in the HP panel. Small has
    /// style 0 and follows in the SP panel.
    /// </summary>
    private static PromoScene TwoVideos()
    {
        var scene = new PromoScene();
        scene.Server.Map("/hp.mp4", "hp").Map("/sp.mp4", "sp");
        scene.LoadVideos(PromoScene.List(
            scene.VideoLine("Wide", "com.a.wide", "150", "/hp.mp4", "1", "Wide title"),
            scene.VideoLine("Small", "com.a.small", "140", "/sp.mp4", "0", "Small title")));
        return scene;
    }

    [Fact]
    public void A_video_panel_opens_half_a_second_after_the_show_with_its_clip_name_and_title()
    {
        using var scene = TwoVideos();
        scene.Video.ShowMyVideoAd();
        scene.Host.RunSeconds(0.45);
        Assert.Null(scene.Video.OpenStyle);
        scene.Host.RunSeconds(0.1);
        Assert.Equal("HP", scene.Video.OpenStyle);
        Assert.Equal(1, scene.Video.openAdId);
        Assert.Equal(("Wide", "Wide title"), (scene.Video.HPAdNameText!.text, scene.Video.HPAdTitleText!.text));
        // The player is given the path of the cached copy and not the server address, which is why
        // File.ReadAllText can read it below.
        Assert.Equal(scene.Ads.curVideoPlayerURL, scene.Video.HPAdVideoPlayer!.url);
        Assert.Equal("hp", File.ReadAllText(scene.Video.HPAdVideoPlayer.url));
        Assert.NotNull(scene.Video.HPAdAudioSource);

        Assert.True(scene.Host.Click("CloseHPAdBtn"));
        Assert.Null(scene.Video.OpenStyle);
        scene.Video.ShowMyVideoAd();
        scene.Host.RunSeconds(0.55);
        Assert.Equal("SP", scene.Video.OpenStyle);
        Assert.True(scene.Host.Click("SPAdBtn"));
        Assert.Equal(["https://store.example/Small"], scene.Host.Urls.Opened);
        Assert.Null(scene.Video.OpenStyle);
        // A tap also closes the panel, so the second video reports "tap" and then "close".
        // Download events are left out because they come from loading the list.
        Assert.Equal(["show", "close", "show", "tap", "close"], scene.Events.Where(e => e.Spot == "video" && e.Action != "download").Select(e => e.Action));
    }

    [Fact]
    public void A_video_spot_hidden_in_its_first_half_second_stays_hidden_and_its_video_is_not_used_up()
    {
        using var scene = TwoVideos();
        scene.Video.ShowMyVideoAd();
        scene.Host.RunSeconds(0.2);
        scene.Video.HideMyVideoAd();
        scene.Host.RunSeconds(2);
        Assert.Null(scene.Video.OpenStyle);
        Assert.DoesNotContain(scene.Events, e => e is { Spot: "video", Action: "show" });
        // Never opened, so the run still owes it its one showing.
        Assert.Equal([1, 2], scene.Ads.NeedShowVideoAdIdsList.Order());
        // Video 1 is offered again because hiding it before it opened kept it in the list. Only
        // the opening takes it out.
        scene.Video.ShowMyVideoAd();
        scene.Host.RunSeconds(0.6);
        Assert.Equal(("HP", 1), (scene.Video.OpenStyle, scene.Video.openAdId));
        Assert.Equal([2], scene.Ads.NeedShowVideoAdIdsList);
    }

    [Fact]
    public void A_second_show_in_the_half_second_replaces_the_first_which_is_not_used_up()
    {
        using var scene = TwoVideos();
        scene.Video.ShowMyVideoAd();
        scene.Host.RunSeconds(0.2);
        scene.Video.ShowMyVideoAd();
        scene.Host.RunSeconds(1);
        Assert.Equal(("HP", 1), (scene.Video.OpenStyle, scene.Video.openAdId));
        // One second covers the moments at which both shows would have opened. A first show still
        // pending would add a second event here or use up video 2.
        Assert.Single(scene.Events, e => e is { Spot: "video", Action: "show" });
        Assert.Equal([2], scene.Ads.NeedShowVideoAdIdsList);
    }
}
