/*
 * Checks the bookkeeping around a move: the step count in the game and in storage, the warning
 * haptic on a blocked try, and the state the box is left in when it is placed. Stored values are
 * passed in as prefs when the scene opens, so each test picks its own starting count or haptic
 * setting. The tests then lay out a few tiles, swipe, settle and read the counters.
 */
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Sdk;
using Flip.Game.State;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Board;

[Collection(StorageCollection.Name)]
public sealed class StepCounterTests
{
    [Fact]
    public void Every_allowed_roll_counts_one_step_and_stores_it_blocked_tries_count_none()
    {
        // Counted earlier the same day: the start-up's day check keeps the count.
        using var scene = new PlayingScene(level: 5, prefs: [new("task2CompleteStepCount", "7"), new("LastLoginTime", "2026-12-23T08:00:00.0000000+00:00")]);
        Assert.Equal(7, scene.Game.task2CompleteStepCount);
        scene.LayOut([(2, 4), (3, 4), (4, 4), (2, 5), (2, 6), (1, 4)]);
        scene.Place(new BoxPlace(PlayerState.Stand, 2, 4));

        scene.Swipe(Swipe.Left); // (1,4) present, (0,4) absent: blocked
        scene.Settle();
        Assert.Equal(7, SavedKeys.task2CompleteStepCount.Get());

        // Right lies on (3, 4) and (4, 4), Left stands back on (2, 4), Up lies on (2, 5) and (2,
        // 6), and Down returns again. Four allowed rolls take 7 to 11.
        foreach (var d in new[] { Swipe.Right, Swipe.Left, Swipe.Up, Swipe.Down })
        {
            scene.Swipe(d);
            scene.Settle();
        }
        Assert.Equal(11, scene.Game.task2CompleteStepCount);
        Assert.Equal(11, SavedKeys.task2CompleteStepCount.Get());
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void A_blocked_try_asks_for_the_warning_haptic_only_with_haptics_on(int canHaptic, int warnings)
    {
        using var scene = new PlayingScene(level: 5, prefs: [new("canHaptic", canHaptic.ToString())]);
        scene.LayOut([(0, 4), (1, 4)]);
        scene.Place(new BoxPlace(PlayerState.Stand, 0, 4));
        int seen = 0;
        void Count(HapticKind k) { if (k == HapticKind.Warning) seen++; }
        MyShake.Triggered += Count;
        try
        {
            scene.Swipe(Swipe.Right); // (1,4) present, (2,4) absent
            scene.Settle();
        }
        finally { MyShake.Triggered -= Count; }
        Assert.Equal(warnings, seen);
        // The setting affects the haptic alone; the try is blocked and uncounted in both cases.
        Assert.Equal(0, scene.Game.task2CompleteStepCount);
    }

    [Fact]
    public void Placing_the_box_stands_it_unrotated_and_opens_input_only_while_a_level_is_played()
    {
        using var scene = new PlayingScene(level: 5);
        // Tilt and posture are spoiled first, so that the checks below can only pass if placing
        // the box resets them.
        scene.Box.transform.rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitX, 1f);
        scene.Box.currentPlayState = PlayerState.LieUpDown;
        GameData.startLevel = false;
        scene.Box.SettingPlayerPosAndState(new System.Numerics.Vector3(0.5f, 1.5f, 0));
        Assert.Equal(PlayerState.Stand, scene.Box.currentPlayState);
        Assert.Equal(System.Numerics.Quaternion.Identity, scene.Box.transform.rotation);
        Assert.False(MyData.CanTouch);
        // Input follows startLevel as it stands when the box is placed, so the box is placed again
        // after the change.
        GameData.startLevel = true;
        scene.Box.SettingPlayerPosAndState(new System.Numerics.Vector3(0.5f, 1.5f, 0));
        Assert.True(MyData.CanTouch);
    }
}
