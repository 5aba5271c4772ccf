/*
 * Runs whole games through the headless runner and checks when the icon and video promotions
 * appear, from the JSON lines it writes. Each test passes Run a script of clicks, swipes, waits
 * and dumps, with Promotion supplying a local server's lists and the settings that point at them.
 * Promo events show what happened and in which order, while dump events show the state at one
 * moment. The helpers Downloads, Spots and Describe boil the events down to short strings that are
 * easy to compare.
 */
using System.Text.Json;
using Flip.Engine;
using Flip.Game.Headless;
using Flip.Game.Promo;
using Flip.Game.Scenes;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Promo;

/// <summary>The spots in the game: shown after a completed level, hidden at the next load, the icon hidden while
/// the settings panel is open; the headless runner reports them.</summary>
[Collection(StorageCollection.Name)]
public sealed class PromotionInGameTests
{
    /// <summary>
    /// The settings come as a function because the server picks its port when it starts, so the
    /// URLs can't be known before then.
    /// </summary>
    private static List<JsonElement> Run(string script, Func<PromoServer, Dictionary<string, string?>> settings, bool testPanel = false,
        int level = 5, IReadOnlyList<KeyValuePair<string, string>>? prefs = null)
    {
        using var data = new TempFolder();
        using var server = new PromoServer();
        using var http = new HttpWebClient();
        // Device.Web is static, so the previous client is kept and put back in the finally, before
        // the using declarations dispose of the test's own client.
        var web = Device.Web;
        Device.Web = http;
        try
        {
            var output = new StringWriter();
            var all = settings(server);
            // Written after the caller's settings, so these zeros hold whatever a test passes in.
            all["AdMob:FillRate"] = "0";
            all["UnityAds:FillRate"] = "0";
            var options = new StartupOptions(ContentFolder.Path, data.Path, SettingOverrides: all, Level: level, SdkTestPanel: testPanel, Prefs: prefs);
            // The run is disposed before its output is read. A script that fails stops the test
            // with what was written so far as the message.
            using (var run = new HeadlessRun(options, output)) Assert.True(run.RunScript(script), output.ToString());
            return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        }
        finally { Device.Web = web; }
    }

    /// <summary>One icon and one HP video served, both switches on, as the remote values would set them.</summary>
    private static Dictionary<string, string?> Promotion(PromoServer server)
    {
        server.Map("/i.png", PromoScene.Png(SkiaSharp.SKColors.Gold)).Map("/v.mp4", "clip");
        // A header line and then one tab-separated entry: name, app, priority, picture and store
        // page. As the only entry it is the one reported as id 1 in the tests.
        server.Map("/icons.txt", string.Join('\n', "#", $"GP\tGold\tcom.a.gold\t150\t{server.Url("/i.png")}\thttps://store.example/gold\t-"));
        // The 1 after the store page is the style, which the events report as HP.
        server.Map("/videos.txt", string.Join('\n', "#", $"GP\tReel\tcom.a.reel\t150\t{server.Url("/v.mp4")}\thttps://store.example/reel\t1\tWatch it\t-"));
        return new()
        {
            [PromotionSettings.ShowIconAdKey] = "true",
            [PromotionSettings.ShowVideoAdKey] = "true",
            [PromotionSettings.IconAdConfigURLKey] = server.Url("/icons.txt"),
            [PromotionSettings.VideoAdConfigURLKey] = server.Url("/videos.txt"),
        };
    }

    private static IEnumerable<JsonElement> Promos(List<JsonElement> events) => events.Where(e => e.GetProperty("event").GetString() == "promo");

    // The two chains run side by side: their downloads may end in either order.
    private static IEnumerable<string> Downloads(List<JsonElement> events) => Promos(events).Select(Describe).Where(d => d.Contains(" download ")).Order();

    /// <summary>
    /// Shows and closes keep the order they happened in, since that order is what the tests check.
    /// </summary>
    private static IEnumerable<string> Spots(List<JsonElement> events) => Promos(events).Select(Describe).Where(d => !d.Contains(" download "));

    /// <summary>
    /// Gives, for example, "icon show 1". The spaces matter: Downloads and Spots tell events apart
    /// by looking for " download ".
    /// </summary>
    private static string Describe(JsonElement e) =>
        $"{e.GetProperty("spot").GetString()} {e.GetProperty("action").GetString()} {e.GetProperty("id").GetInt32()}";

    [Fact]
    public void A_completed_level_shows_both_spots_and_the_next_load_hides_them_and_the_runner_says_so()
    {
        // The four swipes solve level 5, and the wait gives the spots time to appear before the
        // first dump. The panel is closed by its own button before moving on, so the second dump
        // shows the state after the next level has loaded.
        var events = Run("""
            click playBtn
            swipe Down
            settle
            swipe Right
            settle
            swipe Right
            settle
            swipe Up
            settle
            wait 2.5
            dump
            click CloseHPAdBtn
            click NextLevelBtn
            wait 2
            dump
            """, Promotion);

        Assert.Equal(["icon download 1", "video download 1"], Downloads(events));
        // The video closes first, through its button; the icon stays until the next level is
        // loaded.
        Assert.Equal(["icon show 1", "video show 1", "video close 1", "icon close 1"], Spots(events));
        var shown = Promos(events).First(e => e.GetProperty("action").GetString() == "show" && e.GetProperty("spot").GetString() == "video");
        Assert.Equal("HP", shown.GetProperty("style").GetString());
        Assert.Equal("Reel", shown.GetProperty("name").GetString());

        var dumps = events.Where(e => e.GetProperty("event").GetString() == "dump").ToList();
        var during = dumps[0].GetProperty("promotion");
        Assert.Equal([1], during.GetProperty("icon").GetProperty("downloaded").EnumerateArray().Select(x => x.GetInt32()));
        // With one entry, already on screen, nothing may be left in firstShow, nor in the video's
        // notShown below.
        Assert.Empty(during.GetProperty("icon").GetProperty("firstShow").EnumerateArray());
        Assert.Equal(1, during.GetProperty("icon").GetProperty("shown").GetInt32());
        Assert.Equal("Gold", during.GetProperty("icon").GetProperty("name").GetString());
        Assert.Equal("HP", during.GetProperty("video").GetProperty("open").GetString());
        Assert.Empty(during.GetProperty("video").GetProperty("notShown").EnumerateArray());
        Assert.Contains(PromoSpots.HPPanelName, dumps[0].GetProperty("shown").EnumerateArray().Select(x => x.GetString()));

        var after = dumps[1].GetProperty("promotion");
        // Being on level 6 proves that the load took place, so the hidden spots below are due to
        // it.
        Assert.Equal(6, dumps[1].GetProperty("level").GetInt32());
        Assert.Equal(0, after.GetProperty("icon").GetProperty("shown").GetInt32());
        Assert.Equal(JsonValueKind.Null, after.GetProperty("video").GetProperty("open").ValueKind);
    }

    [Fact]
    public void A_lost_challenge_shows_both_spots_a_second_after_its_panel()
    {
        // The first dump has to fall after the loss panel opens but before the spots' delay of a
        // second is over; 1.2 seconds later the delay must have passed. Changing the challenge's
        // time limit or the delay means adjusting these waits.
        var events = Run("""
            click playBtn
            swipe Right
            settle
            wait 20.5
            dump
            wait 1.2
            dump
            """, Promotion, level: 6, prefs: [new("specialLevelIsReward", "0")]);
        var dumps = events.Where(e => e.GetProperty("event").GetString() == "dump").ToList();
        Assert.Contains("ChallengeLossUI", dumps[0].GetProperty("shown").EnumerateArray().Select(x => x.GetString()));
        Assert.Equal(0, dumps[0].GetProperty("promotion").GetProperty("icon").GetProperty("shown").GetInt32());
        Assert.Equal(1, dumps[1].GetProperty("promotion").GetProperty("icon").GetProperty("shown").GetInt32());
        Assert.Equal("HP", dumps[1].GetProperty("promotion").GetProperty("video").GetProperty("open").GetString());
    }

    [Fact]
    public void The_icon_hides_while_the_settings_panel_is_open_and_comes_back_when_it_closes()
    {
        // The settings panel is opened and closed once before the icon is checked, then opened
        // again and left open for 5 seconds, so an icon that came back by itself would be caught
        // in the second dump.
        var events = Run("""
            wait 0.5
            click settingBtn
            click closeSettingBtn
            wait 1
            dump
            click settingBtn
            wait 5
            dump
            """, Promotion);
        var dumps = events.Where(e => e.GetProperty("event").GetString() == "dump").ToList();
        Assert.Equal(1, dumps[0].GetProperty("promotion").GetProperty("icon").GetProperty("shown").GetInt32());
        Assert.Equal(0, dumps[1].GetProperty("promotion").GetProperty("icon").GetProperty("shown").GetInt32());
        Assert.DoesNotContain("myIconAdBtn", dumps[1].GetProperty("shown").EnumerateArray().Select(x => x.GetString()));
        Assert.Equal(["icon download 1", "video download 1"], Downloads(events));
        // A single show and close over the whole run: the icon first appears after the first
        // closing of the panel, and without a completed level the video never shows.
        Assert.Equal(["icon show 1", "icon close 1"], Spots(events));
    }

    [Fact]
    public void The_test_panel_comes_only_with_its_option_and_downloads_the_icon_list_of_its_setting()
    {
        // The script is only a dump, so the last event is that dump; the option is off by default
        // in Run.
        Assert.DoesNotContain(Run("dump", Promotion)[^1].GetProperty("shown").EnumerateArray(), x => x.GetString() == SdkTestPanel.PanelName);

        var events = Run("""
            wait 0.2
            dump
            click downloadIconBtn
            wait 0.5
            click showIconAdBtn
            wait 0.1
            dump
            """, server =>
        {
            // Starts from the usual settings so the server still serves /icons.txt, then turns the
            // icon off and blanks its normal URL. The list can then be reached only through the
            // test setting, by pressing the panel's button.
            var settings = Promotion(server);
            settings[PromotionSettings.ShowIconAdKey] = "false";
            settings[PromotionSettings.IconAdConfigURLKey] = "";
            settings[PromotionSettings.TestIconAdConfigURLKey] = server.Url("/icons.txt");
            return settings;
        }, testPanel: true);
        var dumps = events.Where(e => e.GetProperty("event").GetString() == "dump").ToList();
        Assert.Contains(SdkTestPanel.PanelName, dumps[0].GetProperty("shown").EnumerateArray().Select(x => x.GetString()));
        // Nothing is listed before the press, so the download seen in the second dump comes from
        // the button.
        Assert.Empty(dumps[0].GetProperty("promotion").GetProperty("icon").GetProperty("listed").EnumerateArray());
        Assert.Equal([1], dumps[1].GetProperty("promotion").GetProperty("icon").GetProperty("downloaded").EnumerateArray().Select(x => x.GetInt32()));
        // Icon promotion stays off until the remote value says otherwise: the show button shows nothing.
        Assert.Equal(0, dumps[1].GetProperty("promotion").GetProperty("icon").GetProperty("shown").GetInt32());
    }

    [Fact]
    public void The_test_panel_steps_aside_while_a_panel_of_the_game_is_open_and_comes_back_after()
    {
        // The half-second waits give the test panel time to react to the settings panel opening
        // and closing before each dump.
        var events = Run("""
            wait 0.2
            click settingBtn
            wait 0.5
            dump
            click closeSettingBtn
            wait 0.5
            dump
            """, Promotion, testPanel: true);
        // Reduces each dump to the names it shows: the first with the settings open, the second
        // after they are closed.
        var dumps = events.Where(e => e.GetProperty("event").GetString() == "dump")
            .Select(d => d.GetProperty("shown").EnumerateArray().Select(x => x.GetString()).ToList()).ToList();
        Assert.Contains("settingUI", dumps[0]);
        Assert.DoesNotContain(SdkTestPanel.PanelName, dumps[0]);
        Assert.Contains(SdkTestPanel.PanelName, dumps[1]);
    }
}
