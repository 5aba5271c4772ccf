/*
 * Follows a level from its last roll to what comes after it: saved progress, the celebration, the
 * star reward, special levels and the rating card. Most tests pass a small board through
 * PassByTwoRolls, then run the host until a panel opens and compare the scene's fields with the
 * values in SavedKeys. The order of events matters as much as the result, so several asserts check
 * that something has not happened yet before more time is run.
 */
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Sdk;
using Flip.Game.State;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Game;

[Collection(StorageCollection.Name)]
public sealed class CompletionTests
{
    /// <summary>Plays the level on the board: two rolls right from a start two cells left of the goal.</summary>
    private static void PassByTwoRolls(PlayingScene scene)
    {
        // Standing on (0,4), the box lies on (1,4) and (2,4) after one roll and stands on (3,4),
        // the goal, after the second. All four cells are therefore needed.
        scene.LayOut([(0, 4), (1, 4), (2, 4), (3, 4)], goal: (3, 4));
        scene.Place(new BoxPlace(PlayerState.Stand, 0, 4));
        scene.Swipe(Swipe.Right);
        scene.Settle();
        scene.Host.Swipe(Swipe.Right);
        scene.Settle();
    }

    [Fact]
    public void Passing_level_five_stores_the_next_level_and_play_count_before_the_celebration()
    {
        using var scene = new PlayingScene(level: 5);
        // The play count is compared with its value before the pass, so the test does not depend
        // on what the scene starts with.
        int played = SavedKeys.playTimes.Get();
        PassByTwoRolls(scene);
        // Waiting for the counter, not for the panel, stops the run at the moment of the pass.
        // Progress must already be stored here, while the panel is still closed.
        Assert.True(scene.Host.RunUntil(() => scene.Game.UIShowLevelCount == 6, 4));
        Assert.Equal(6, SavedKeys.UIShowLevelCount.Get());
        Assert.Equal(played + 1, SavedKeys.playTimes.Get());
        Assert.Equal(1, SavedKeys.task1CompleteLevelCount.Get());
        Assert.False(scene.Game.PassLevelUI!.activeSelf); // the celebration comes 0.2 s later
        scene.Host.RunSeconds(0.25);
        Assert.True(scene.Game.PassLevelUI.activeSelf);
    }

    /// <summary>
    /// With 3 stars at the start and a reward of, say, 12, the balance stays at 3 for as long as
    /// the panel is left alone. After the click the shown counter passes through 4 to 14 and ends
    /// at 15.
    /// </summary>
    [Fact]
    public void The_pass_reward_of_ten_to_nineteen_reaches_the_balance_only_through_the_next_level_button()
    {
        using var scene = new PlayingScene(level: 5, prefs: [new("starCount", "3")]);
        PassByTwoRolls(scene);
        Assert.True(scene.Host.RunUntil(() => scene.Game.PassLevelUI!.activeSelf, 4));
        int reward = int.Parse(scene.Game.RewardCountText!.text);
        Assert.InRange(reward, 10, 19);
        scene.Host.RunSeconds(2);
        Assert.Equal(3, SavedKeys.starCount.Get());
        Assert.True(scene.Host.Click("NextLevelBtn"));
        // The counter counts up as the stars land; the balance is stored once, when all have landed.
        scene.Host.RunSeconds(0.85);
        int midway = int.Parse(scene.Game.StarCount!.text);
        // Both ends are left out on purpose: at least one star has landed and at least one is
        // still in flight. The bounds depend on the 0.85 s wait above.
        Assert.InRange(midway, 4, 3 + reward - 1);
        Assert.Equal(3, SavedKeys.starCount.Get());
        scene.Host.RunSeconds(0.75);
        Assert.Equal(3 + reward, SavedKeys.starCount.Get());
        Assert.Equal((3 + reward).ToString(), scene.Game.StarCount!.text);
        Assert.False(scene.Game.PassLevelUI!.activeSelf);
        Assert.Equal(6, scene.Game.CurrentloadLevelCount);
    }

    [Fact]
    public void With_fka_on_a_pass_shows_nothing()
    {
        // The flag is set before the scene is built and reset in the finally block, since
        // RemoteConfig is static and would carry it into later tests.
        RemoteConfig.Set("fka", "true");
        try
        {
            using var scene = new PlayingScene(level: 5, play: false);
            scene.Game.OnClickPlayBtn();
            PassByTwoRolls(scene);
            // Four seconds is as long as the other tests allow for the panel to open, so a panel
            // that is still closed now was not merely late. The level count has moved on all the
            // same.
            scene.Host.RunSeconds(4);
            Assert.Equal(6, scene.Game.UIShowLevelCount);
            Assert.False(scene.Game.PassLevelUI!.activeSelf);
            Assert.False(scene.Game.PassLevelFX1!.activeSelf);
        }
        finally { RemoteConfig.Reset(); }
    }

    [Fact]
    public void A_challenge_counts_down_from_the_first_roll_and_at_zero_closes_input_and_offers_replay()
    {
        // Level 6 is a special level, and a stored 0 makes it a challenge where 1 makes it a
        // reward level.
        using var scene = new PlayingScene(level: 6, prefs: [new("specialLevelIsReward", "0")]);
        Assert.True(scene.Game.isSpecialLevel);
        // The gap at (2,4) blocks the roll to the left, while (4,4) and (5,4) carry the roll to
        // the right.
        scene.LayOut([(0, 4), (1, 4), (3, 4), (4, 4), (5, 4)]);
        scene.Place(new BoxPlace(PlayerState.Stand, 3, 4));
        scene.Box.isFirstTurn = true;
        scene.Swipe(Swipe.Left); // (2,4) missing, (1,4) there: blocked, and the clock does not start
        scene.Settle();
        scene.Host.RunSeconds(1.5);
        Assert.Equal("20", scene.Game.TimeCountText!.text);
        scene.Host.Swipe(Swipe.Right); // (4,4) and (5,4): the first roll starts the clock
        // One frame lets the roll begin, then whole seconds are counted: 20 becomes 19 after one
        // second and 0 after nineteen more.
        scene.Host.Step();
        scene.Host.RunSeconds(1.0);
        Assert.Equal("19", scene.Game.TimeCountText.text);
        scene.Host.RunSeconds(19.0);
        Assert.Equal("0", scene.Game.TimeCountText.text);
        Assert.False(MyData.CanTouch);
        Assert.True(scene.Game.ChallengeLossUI!.activeSelf);
        scene.Host.RunSeconds(1.1);
        Assert.False(scene.Game.VideoSkipBtn!.gameObject.activeSelf); // first loss: replay only
        Assert.True(scene.Host.Click("ReplayBtn"));
        // A replay is counted and puts the full 20 seconds back on the clock.
        Assert.Equal(1, scene.Game.replayTimes);
        Assert.False(scene.Game.ChallengeLossUI.activeSelf);
        Assert.Equal("20", scene.Game.TimeCountText.text);
    }

    /// <summary>
    /// The scene starts with 1, a reward level. Passing it stores 0, so the next special level will
    /// be a challenge.
    /// </summary>
    [Fact]
    public void Special_levels_alternate_between_reward_and_challenge()
    {
        using var scene = new PlayingScene(level: 6);
        Assert.Equal(1, scene.Game.specialLevelIsReward);
        PassByTwoRolls(scene);
        Assert.True(scene.Host.RunUntil(() => scene.Game.ChallengeSuccessUI!.activeSelf, 4));
        scene.Host.RunSeconds(1.2);
        Assert.Equal("Get Rewards!", scene.Game.ChallengeSuccessTitleText!.text);
        Assert.Equal(0, SavedKeys.specialLevelIsReward.Get());
        Assert.True(scene.Game.OpenGiftBtn!.gameObject.activeSelf);
    }

    [Fact]
    public void The_rating_card_of_level_three_waits_until_the_reward_is_collected()
    {
        using var scene = new PlayingScene(level: 2);
        // No board is laid out here: these four swipes have to solve level 2 as the scene loads
        // it, so a change to that level's layout breaks the test.
        foreach (var m in new[] { Swipe.Right, Swipe.Right, Swipe.Down, Swipe.Down })
        {
            scene.Host.Swipe(m);
            scene.Settle();
        }
        Assert.True(scene.Host.RunUntil(() => scene.Game.PassLevelUI!.activeSelf, 4));
        // Three idle seconds show that the card waits for the button and not for a timer.
        scene.Host.RunSeconds(3);
        Assert.Null(scene.Host.World.Find(Flip.Game.Platform.ReviewCard.Name));
        Assert.True(scene.Host.Click("NextLevelBtn"));
        scene.Host.RunSeconds(2.5);
        Assert.False(scene.Game.PassLevelUI!.activeSelf);
        Assert.NotNull(scene.Host.World.Find(Flip.Game.Platform.ReviewCard.Name));
    }
}
