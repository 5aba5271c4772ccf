using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Game;

/// <summary>A game whose window goes to the background stands still, and goes on from where it stood.</summary>
[Collection(StorageCollection.Name)]
public sealed class BackgroundPauseTests
{
    [Fact]
    public void The_challenge_clock_and_a_roll_stop_while_in_the_background_and_go_on_from_where_they_stood()
    {
        using var scene = new PlayingScene(level: 6, prefs: [new("specialLevelIsReward", "0")]);
        scene.LayOut([(0, 4), (1, 4), (2, 4), (3, 4), (4, 4), (5, 4)]);
        scene.Place(new BoxPlace(PlayerState.Stand, 0, 4));
        scene.Box.isFirstTurn = true;
        scene.Swipe(Swipe.Right);
        scene.Settle();
        scene.Host.RunSeconds(2.5);
        Assert.Equal("18", scene.Game.TimeCountText!.text);

        // Away in the middle of a roll: neither the clock nor the box moves.
        scene.Host.Swipe(Swipe.Right);
        scene.Host.Step(3);
        Assert.True(scene.Box.isTurning);
        var rotation = scene.Box.transform.rotation;
        scene.Host.Focus(false);
        scene.Host.RunSeconds(30);
        Assert.Equal("18", scene.Game.TimeCountText.text);
        Assert.True(scene.Box.isTurning);
        Assert.Equal(rotation, scene.Box.transform.rotation);
        Assert.False(scene.Game.ChallengeLossUI!.activeSelf);

        scene.Host.Focus(true);
        scene.Settle();
        Assert.Equal(PlayerState.Stand, scene.Box.currentPlayState);
        // The second that was running when the window went away is finished, not started again.
        Assert.True(scene.Host.RunUntil(() => scene.Game.TimeCountText.text == "17", 0.6));
    }

    [Fact]
    public void The_skip_offer_counts_only_the_seconds_the_game_is_in_front()
    {
        using var scene = new PlayingScene(level: 8);
        scene.Host.RunSeconds(10.2);
        Assert.Equal(10, scene.Game.playSeconds);

        scene.Host.Focus(false);
        scene.Host.RunSeconds(60);
        Assert.Equal(10, scene.Game.playSeconds);
        scene.Host.Focus(true);
        scene.Host.RunSeconds(5);
        Assert.Equal(15, scene.Game.playSeconds);
    }
}
