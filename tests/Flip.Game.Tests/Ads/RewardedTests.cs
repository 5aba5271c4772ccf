/*
 * Plays rewarded videos through an `AdScene` and checks the pay-out, the touch gate and the
 * recorded ad events. Each test builds a fresh scene, waits for the SDK or a video, asks for the
 * show, moves on by frames with `Step` or by seconds with `Run`, and then reads the outcome. The
 * waiting has to come first, since a show with nothing loaded does nothing. The touch gate lives
 * in static `MyData`, outside the scene object.
 */
using System.Numerics;
using Flip.Engine;
using Flip.Game.Platform;
using Flip.Game.Scenes;
using Flip.Game.Sdk;
using Flip.Game.State;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Advertising;

/// <summary>
/// The tests read and set static state such as `MyData.BoardReady`. xUnit does not run classes of
/// one collection in parallel, so no other class of this collection can move the gate in mid-test.
/// </summary>
[Collection(StorageCollection.Name)]
public sealed class RewardedTests
{
    /// <summary>
    /// Usable only while a card with the countdown text is up: a missing object ends in a
    /// NullReferenceException, not in a failed assertion.
    /// </summary>
    private static string Countdown(AdScene scene) =>
        scene.Find(AdScreens.CountdownText)!.GetComponent<Text>()!.text;

    [Fact]
    public void A_rewarded_video_goes_from_request_to_ready_to_a_5_s_countdown_to_the_completed_event()
    {
        using var scene = new AdScene();
        using var log = new LogCapture();
        var ads = scene.Ads;
        Assert.False(ads.HasRewardAd());
        scene.UntilRewardedReady();
        Assert.True(ads.HasRewardAd());

        ads.ShowRewardAd();
        Assert.False(ads.shouldGetReward);
        scene.Host.Step(2);
        Assert.True(scene.ShowsRewarded);
        Assert.False(MyData.CanTouch);
        Assert.False(ads.HasRewardAd(), "a video being shown is not offered again");
        Assert.Equal("Reward in 5 s", Countdown(scene));

        // A last part of a second still reads as 1, not 0: about 0.2 s is left here. The next 0.3
        // s brings the total to about 5.1 s, past the end of the countdown.
        scene.Run(4.8);
        Assert.Equal(0, scene.Completed);
        Assert.Equal("Reward in 1 s", Countdown(scene));
        scene.Run(0.3);
        Assert.Equal(1, scene.Completed);
        Assert.True(ads.shouldGetReward);
        Assert.Equal("Reward earned!", Countdown(scene));
        Assert.True(scene.ShowsRewarded, "the card stays until the player closes it");
        // Earning the reward does not give input back; that waits for the close.
        Assert.False(MyData.CanTouch);

        Assert.True(scene.Host.Click(AdScreens.CloseButton));
        scene.Host.Step(2);
        Assert.False(scene.ShowsRewarded);
        Assert.True(MyData.CanTouch);
        Assert.Equal(1, scene.Closed);
        Assert.Equal(1, scene.Completed);
        Assert.Equal(180, ads.AdsRate());
        // The last Request shows that closing starts the next load by itself. No second Load
        // follows it yet, as only two frames have passed since the click.
        Assert.Equal(
            [AdEvents.Request, AdEvents.Load, AdEvents.Show, AdEvents.Reward, AdEvents.Close, AdEvents.Request],
            scene.Events.Where(x => x.e.Kind == AdEvents.Rewarded).Select(x => x.e.Action));
        // The second load has to finish before the log is counted: requests and loads then appear
        // twice, while the completed line stays at one.
        scene.UntilRewardedReady();

        Assert.Single(log.Containing("==============Admob Ads: Rewarded ad completed!"));
        Assert.Equal(2, log.Containing("==============Admob Ads: Rewarded Ad loaded").Count);
        Assert.Equal(2, log.Containing("==============Admob Ads: Requesting rewarded ad.").Count);
    }

    /// <summary>
    /// `closeAfter` is the time in seconds from the show to the click. 4.8 falls just short of the
    /// five-second countdown and 5.2 just past it, so these rows bracket the moment the reward is
    /// due. `completed` serves both as the expected count and, when it is 1, as the expected
    /// `shouldGetReward`.
    /// </summary>
    [Theory]
    [InlineData(0.1, 0, 120)]
    [InlineData(4.8, 0, 120)]
    [InlineData(5.2, 1, 180)]
    public void Closing_before_the_countdown_ends_skips_the_reward_and_leaves_the_interval(double closeAfter, int completed, int interval)
    {
        using var scene = new AdScene();
        var ads = scene.Ads;
        scene.UntilRewardedReady();

        ads.ShowRewardAd();
        scene.Run(closeAfter);
        Assert.True(scene.Host.Click(AdScreens.CloseButton));
        scene.Run(0.1);

        Assert.False(scene.ShowsRewarded);
        Assert.True(MyData.CanTouch);
        Assert.Equal(completed, scene.Completed);
        Assert.Equal(completed == 1, ads.shouldGetReward);
        Assert.Equal(interval, ads.AdsRate());
        // The close event and the request for the next video come with or without a reward.
        Assert.Equal(1, scene.Closed);
        Assert.Equal(completed, scene.Count(AdEvents.Rewarded, AdEvents.AdMob, AdEvents.Reward));
        Assert.Equal(2, scene.Count(AdEvents.Rewarded, AdEvents.AdMob, AdEvents.Request));
    }

    [Fact]
    public void A_video_that_fails_to_show_gives_nothing_and_a_new_one_is_requested_a_second_later()
    {
        // The High unit is the first one asked for, so it is the one that loads. A show failure
        // rate of 1 leaves loading alone and makes its show fail.
        var unit = MyGameConfig.RewardAdId_High;
        using var scene = new AdScene(new Dictionary<string, string?> { [$"AdMob:Units:{unit}:ShowFailureRate"] = "1" });
        var ads = scene.Ads;
        scene.UntilRewardedReady();

        ads.ShowRewardAd();
        scene.Host.Step(2);

        Assert.False(scene.ShowsRewarded);
        Assert.True(MyData.CanTouch);
        Assert.False(ads.HasRewardAd());
        Assert.Equal(1, scene.Count(AdEvents.Rewarded, AdEvents.AdMob, AdEvents.Fail));
        double failed = scene.Times(AdEvents.Rewarded, AdEvents.AdMob, AdEvents.Fail).Single();
        // Waiting here makes sure that a second request exists before index 1 is read. The first
        // request belongs to the video that failed, and the lower bound of 0.98 rules out an
        // immediate retry.
        scene.UntilRewardedReady();
        Assert.InRange(scene.Times(AdEvents.Rewarded, AdEvents.AdMob, AdEvents.Request)[1] - failed, 0.98, 1.05);
        Assert.Equal(0, scene.Completed);
        // A failed show raises neither event, so code that resumes the game on close hears nothing
        // from it.
        Assert.Equal(0, scene.Closed);
        Assert.Equal(120, ads.AdsRate());
    }

    [Fact]
    public void With_no_video_ready_showing_does_nothing_and_the_not_ready_notice_stays_a_second()
    {
        using var scene = new AdScene(new Dictionary<string, string?> { ["AdMob:FillRate"] = "0" });
        var ads = scene.Ads;
        scene.UntilAdmobStarted();
        scene.Run(1);
        Assert.False(ads.HasRewardAd());

        ads.ShowRewardAd();
        ads.ShowVideoNotReadyUI();
        scene.Host.Step();

        Assert.False(scene.ShowsRewarded);
        var notice = scene.Find(TipsPanels.VideoNotReady);
        Assert.NotNull(notice);
        Assert.Same(scene.Root.transform, notice!.transform.parent);
        // One frame plus 0.9 s is still inside the second; another 0.15 s brings it to a little
        // over 1.05 s, when the notice must be gone.
        scene.Run(0.9);
        Assert.NotNull(scene.Find(TipsPanels.VideoNotReady));
        scene.Run(0.15);
        Assert.Null(scene.Find(TipsPanels.VideoNotReady));
    }

    public static TheoryData<bool, bool, bool> Gates => new()
    {
        // gate before, game opens the gate while covered, gate after
        { true, false, true },
        { false, false, false },
        { false, true, true },
    };

    /// <summary>
    /// `CanTouch` stays false under the ad even when `BoardReady` turns true, and after the close
    /// it follows the latest `BoardReady`. In the third row the gate starts false, is opened under
    /// the ad and ends true, so putting back the value from before the show would not pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gates))]
    public void While_an_ad_shows_the_game_takes_no_clicks_or_swipes_and_gets_its_gate_back_on_close(bool before, bool openedMeanwhile, bool after)
    {
        using var scene = new AdScene();
        var gameCanvas = new GameObject("GameCanvas");
        gameCanvas.AddComponent<Canvas>();
        var play = new GameObject("playBtn", gameCanvas.transform);
        // The button fills its canvas, and the same point (40, 40) presses it after the close. The
        // zero presses under the ad are therefore due to the card and not to a missed click.
        play.AddComponent<RectTransform>().Stretch();
        play.AddComponent<Image>();
        int presses = 0;
        play.AddComponent<Button>().onClick.AddListener(() => presses++);
        scene.UntilRewardedReady();
        MyData.BoardReady = before;

        scene.Ads.ShowRewardAd();
        scene.Host.Step();
        scene.Host.World.UI.Click(new Vector2(40, 40));
        scene.Host.World.UI.Click(new Vector2(320, 1000));
        Assert.Equal(0, presses);
        Assert.False(MyData.CanTouch);
        if (openedMeanwhile)
        {
            MyData.BoardReady = true;
            scene.Host.Step();
            Assert.False(MyData.CanTouch);
        }

        Assert.True(scene.Host.Click(AdScreens.CloseButton));
        scene.Host.Step();
        Assert.Equal(after, MyData.CanTouch);
        // In the second row this press counts although `CanTouch` is false, so it was the card
        // that held the button back, not the gate.
        scene.Host.World.UI.Click(new Vector2(40, 40));
        Assert.Equal(1, presses);
    }
}
