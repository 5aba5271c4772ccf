/*
 * Checks when the facade requests, shows and hides the AdMob banner. Each test drives an AdScene:
 * it calls the facade or the network object, lets game time run, then looks at the recorded ad
 * events and at the banner object in the world. The flag bannerNeedShow carries the facade's wish
 * from the request to the moment the banner loads.
 */
using Flip.Engine;
using Flip.Game.Platform;
using Flip.Game.Scenes;
using Flip.Game.State;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Advertising;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because SavedKeys is
/// static.
/// </summary>
[Collection(StorageCollection.Name)]
public sealed class BannerTests
{
    [Fact]
    public void The_banner_is_a_strip_at_the_bottom_once_AdMob_is_up_and_hides_and_shows_again()
    {
        using var scene = new AdScene();
        var ads = scene.Ads;
        ads.ShowBannerAd();
        // Before AdMob has started, asking for the banner sends no request.
        scene.Host.Step();
        Assert.Equal(0, scene.Count(AdEvents.Banner, AdEvents.AdMob, AdEvents.Request));

        scene.UntilAdmobStarted();
        ads.ShowBannerAd();
        scene.Run(0.6);
        var strip = scene.Find(AdScreens.BannerName);
        Assert.NotNull(strip);
        var rect = strip!.GetComponent<RectTransform>()!.WorldRect;
        Assert.Equal(0, rect.y);
        Assert.Equal(640, rect.width);
        Assert.InRange(rect.height, 50, 120);

        ads.HideBannerAd();
        Assert.False(ads.bannerNeedShow);
        Assert.Null(scene.Find(AdScreens.BannerName));
        ads.ShowBannerAd();
        Assert.NotNull(scene.Find(AdScreens.BannerName));
        // Hiding and showing again reuses the loaded banner, so the count of requests stays at
        // one.
        Assert.Equal(1, scene.Count(AdEvents.Banner, AdEvents.AdMob, AdEvents.Request));
    }

    [Fact]
    public void A_banner_that_loads_after_the_facade_stopped_wanting_it_is_hidden_at_once()
    {
        using var scene = new AdScene();
        scene.UntilAdmobStarted();
        scene.Admob.RequestBannerAd();
        // Cleared between request and load, so the load itself has to check the flag.
        scene.Ads.bannerNeedShow = false;
        scene.Run(0.6);

        Assert.Equal(1, scene.Count(AdEvents.Banner, AdEvents.AdMob, AdEvents.Load));
        Assert.Null(scene.Find(AdScreens.BannerName));
        // The banner object exists but is inactive, which is why Find misses it.
        Assert.NotNull(scene.Host.World.FindIncludingInactive(AdScreens.BannerName));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void While_ads_are_removed_showing_the_banner_does_nothing(bool timedRemoval, bool removedForGood)
    {
        using var scene = new AdScene();
        scene.UntilAdmobStarted();
        SavedKeys.VideoRemovedAds.Set(timedRemoval);
        SavedKeys.AdsRemoved.Set(removedForGood);
        // Starts out false so that the later check proves ShowBannerAd did not raise it.
        scene.Ads.bannerNeedShow = false;

        scene.Ads.ShowBannerAd();
        scene.Run(0.6);

        Assert.False(scene.Ads.bannerNeedShow);
        Assert.Equal(0, scene.Count(AdEvents.Banner, AdEvents.AdMob, AdEvents.Request));
        Assert.Null(scene.Host.World.FindIncludingInactive(AdScreens.BannerName));
    }
}
