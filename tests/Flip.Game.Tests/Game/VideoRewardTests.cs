/*
 * Plays the two offers to skip a level by video: after a lost challenge and after a long stay on a
 * level. Both press the offer, let WatchVideoToTheEnd sit through the simulated video, then run
 * the host a little longer, because the level moves on after the video closes and not at the
 * press.
 */
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.State;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Game;

/// <summary>The level flows that run through a rewarded video, with the simulated networks filling as they do by default.</summary>
[Collection(StorageCollection.Name)]
public sealed class VideoRewardTests
{
    /// <summary>
    /// Returns as soon as the close button is pressed, so the caller must still run about a second
    /// for the reward to take effect.
    /// </summary>
    private static void WatchVideoToTheEnd(PlayingScene scene)
    {
        Assert.True(scene.Host.RunUntil(() => scene.Host.World.Find("AdRewardedUI") != null, 2), "the rewarded card shows");
        scene.Host.RunSeconds(5.2);
        Assert.True(scene.Host.Click("AdCloseBtn"));
    }

    [Fact]
    public void After_one_replay_a_lost_challenge_offers_the_video_skip_and_the_video_moves_on()
    {
        using var scene = new PlayingScene(level: 6, prefs: [new("specialLevelIsReward", "0")], ads: true);
        // Set directly to stand for one replay already made, which the offer depends on.
        scene.Game.replayTimes = 1;
        scene.Host.RunSeconds(2); // the rewarded video loads
        scene.Game.timeLimit = 1;
        scene.Host.StartRoutineOnBox(scene.Game.StartTimeCounter());
        // Runs well past the one-second limit set above, so the loss panel has time to open.
        scene.Host.RunSeconds(2.2);
        Assert.True(scene.Game.ChallengeLossUI!.activeSelf);
        Assert.True(scene.Game.VideoSkipBtn!.gameObject.activeSelf);
        Assert.True(scene.Host.Click("VideoSkipBtn"));
        Assert.Equal(GameData.AdPlacement.skip_level, GameData.RwdPlacement);
        WatchVideoToTheEnd(scene);
        scene.Host.RunSeconds(1.2);
        Assert.Equal(7, scene.Game.UIShowLevelCount);
        Assert.Equal(7, SavedKeys.UIShowLevelCount.Get());
        Assert.False(scene.Game.ChallengeLossUI.activeSelf);
        Assert.True(MyData.CanTouch);
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(3, false)]
    public void From_level_four_on_the_skip_button_is_offered_after_thirty_seconds_on_a_level(int level, bool offered)
    {
        using var scene = new PlayingScene(level: level, ads: true);
        // 29 s and then 31 s bracket the thirty-second mark. Level 3 runs through both checks as
        // well, so its button must stay hidden.
        scene.Host.RunSeconds(29);
        Assert.False(scene.Game.HomeUISkipBtn!.activeSelf);
        scene.Host.RunSeconds(2);
        Assert.Equal(offered, scene.Game.HomeUISkipBtn.activeSelf);
        if (!offered) return;
        Assert.True(scene.Host.Click("HomeUISkipBtn"));
        WatchVideoToTheEnd(scene);
        scene.Host.RunSeconds(1.2);
        Assert.Equal(level + 1, scene.Game.UIShowLevelCount);
    }
}
