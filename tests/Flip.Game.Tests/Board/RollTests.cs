/*
 * Exercises the box's motion in a running scene: rolls, wobbles, falls, passing the goal, editor
 * marks and sound requests. A test lays out tiles, places the box, attaches its listeners, then
 * swipes and lets Settle, RunUntil or RunSeconds step the host. Durations are differences between
 * host frame numbers noted by Watch, so they do not depend on the speed of the machine. Handlers
 * on the static events MyShake.Triggered and SoundEvents.Requested are removed in finally blocks,
 * because those events outlive the scene.
 */
using System.Numerics;
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Sdk;
using Flip.Game.State;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Board;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because MyData,
/// GameData and the scene's instance properties are static.
/// </summary>
[Collection(StorageCollection.Name)]
public sealed class RollTests
{
    /// <summary>
    /// Both ends are included: Row(4, 1, 2) gives (1, 4) and (2, 4).
    /// </summary>
    private static List<(int c, int r)> Row(int r, int from, int to) =>
        Enumerable.Range(from, to - from + 1).Select(c => (c, r)).ToList();

    /// <summary>Frame numbers of the box's motion events.</summary>
    private static List<(string what, int frame)> Watch(PlayingScene scene)
    {
        var log = new List<(string, int)>();
        // The list fills while the host steps, so this must be attached before the swipe whose
        // events are wanted.
        scene.Box.Moved += (what, _, _) => log.Add((what, scene.Host.Frame));
        return log;
    }

    /// <summary>True when the rotation is a whole number of quarter turns about the axes.</summary>
    private static bool QuarterTurned(Quaternion q)
    {
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            var v = Vector3.Transform(axis, q);
            // A turned unit axis keeps length 1, so a largest component of 1 means it lies along a
            // world axis. A 45 degree tilt would give about 0.71 and fail.
            float max = MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
            if (MathF.Abs(max - 1) > 1e-4f) return false;
        }
        return true;
    }

    /// <summary>
    /// The last number is the expected length in frames from "roll" to "rested": 10 from standing,
    /// 24 from lying.
    /// </summary>
    public static IEnumerable<object[]> Rolls() =>
    [
        [PlayerState.Stand, Swipe.Right, 10],
        [PlayerState.Stand, Swipe.Up, 10],
        [PlayerState.LieLeftRight, Swipe.Right, 24],
        [PlayerState.LieLeftRight, Swipe.Down, 24],
        [PlayerState.LieUpDown, Swipe.Left, 24],
        [PlayerState.LieUpDown, Swipe.Up, 24],
    ];

    [Theory]
    [MemberData(nameof(Rolls))]
    public void A_roll_takes_its_steps_and_lands_on_the_new_cells(PlayerState state, Swipe d, int steps)
    {
        using var scene = new PlayingScene(level: 5);
        var all = new List<(int, int)>();
        for (int c = 0; c < 6; c++) for (int r = 0; r < 9; r++) all.Add((c, r));
        scene.LayOut(all);
        var start = new BoxPlace(state, 2, 4);
        scene.Place(start);
        var log = Watch(scene);

        scene.Host.Swipe(d);
        scene.Settle();

        var rollFrame = log.First(e => e.what == "roll").frame;
        var restFrame = log.First(e => e.what == "rested").frame;
        Assert.Equal(steps, restFrame - rollFrame);
        // Each cell is reported as present, matching the full board, so the rule supplies the
        // landing place. Standing at (2, 4) and going Right, that is (3, 4) with (4, 4).
        MoveRule.Try(start, d, (_, _) => true, out var to);
        Assert.Equal(to.State, scene.Box.currentPlayState);
        Assert.True(Vector3.Distance(PlayingScene.CentreOf(to), scene.Box.transform.position) < 1e-4f,
            $"box at {scene.Box.transform.position}, expected {PlayingScene.CentreOf(to)}");
        Assert.True(QuarterTurned(scene.Box.transform.rotation));
    }

    [Theory]
    [InlineData(PlayerState.Stand, Swipe.Right)]
    [InlineData(PlayerState.LieUpDown, Swipe.Left)]
    [InlineData(PlayerState.LieLeftRight, Swipe.Up)]
    public void A_wobble_takes_nine_steps_and_ends_where_it_began(PlayerState state, Swipe d)
    {
        using var scene = new PlayingScene(level: 5);
        // Only one of the two cells the roll needs is there.
        var start = new BoxPlace(state, 2, 4);
        MoveRule.TryGetProbes(start, d, out var a, out _);
        // One probed cell present and the other absent is what blocks a move; with both absent the
        // box would roll and fall.
        scene.LayOut([start.First, start.Second, a]);
        scene.Place(start);
        var pose = (scene.Box.transform.position, scene.Box.transform.rotation);
        var log = Watch(scene);

        scene.Host.Swipe(d);
        scene.Settle();

        Assert.Equal(9, log.First(e => e.what == "rested").frame - log.First(e => e.what == "wobble").frame);
        Assert.Equal(pose.position, scene.Box.transform.position);
        // The position must match exactly, while the rotation may differ by rounding: the dot
        // product of two equal unit quaternions is 1.
        Assert.True(Quaternion.Dot(pose.rotation, scene.Box.transform.rotation) > 1 - 1e-6f);
        Assert.Equal(state, scene.Box.currentPlayState);
    }

    [Fact]
    public void A_fall_drops_the_box_then_the_level_starts_again_with_input_back()
    {
        using var scene = new PlayingScene(level: 5);
        // A Left roll from column 1 needs columns 0 and -1. The first has no tile in this row and
        // the second is off the grid.
        scene.LayOut(Row(4, 1, 2));
        scene.Place(new BoxPlace(PlayerState.Stand, 1, 4));
        var haptics = new List<HapticKind>();
        void Note(HapticKind k) => haptics.Add(k);
        MyShake.Triggered += Note;
        var log = Watch(scene);
        int loads = 0;
        scene.Game.LevelLoaded += (_, _) => loads++;
        try
        {
            scene.Host.Swipe(Swipe.Left); // both cells absent: allowed, and it falls
            scene.Host.RunUntil(() => scene.Box.isPlayerDie, 1);
            Assert.False(MyData.CanTouch);
            float y = scene.Box.transform.position.Y;
            scene.Host.RunSeconds(1.9);
            Assert.True(scene.Box.transform.position.Y < y - 25, "most of the 30-unit drop is done by 1.9 s");
            Assert.Equal(0, loads);
            // No load after 1.9 s and exactly one after 2.1 s places the restart between those two
            // times, counted from the frame where isPlayerDie was seen.
            scene.Host.RunSeconds(0.2);
        }
        finally { MyShake.Triggered -= Note; }
        Assert.Equal(1, loads);
        Assert.Contains(HapticKind.HeavyImpact, haptics);
        Assert.DoesNotContain("landed", log.Select(e => e.what));
        Assert.True(MyData.CanTouch);
        Assert.False(scene.Box.isTurning);
        Assert.Equal(5, scene.Game.UIShowLevelCount);
    }

    [Fact]
    public void A_fall_on_a_reward_level_moves_on_to_the_next_level_number()
    {
        using var scene = new PlayingScene(level: 6);
        // Set on the running game, these two fields make the loaded level count as a reward level
        // for the fall that follows.
        scene.Game.isSpecialLevel = true;
        scene.Game.specialLevelIsReward = 1;
        scene.LayOut(Row(4, 1, 2));
        scene.Place(new BoxPlace(PlayerState.Stand, 1, 4));
        scene.Host.Swipe(Swipe.Left);
        scene.Host.RunSeconds(2.5);
        // An ordinary level restarts under its own number after a fall; here 6 becomes 7, and the
        // stored reward flag is cleared so that it does not carry over.
        Assert.Equal(7, scene.Game.UIShowLevelCount);
        Assert.Equal(0, SavedKeys.specialLevelIsReward.Get());
        Assert.Equal(7, SavedKeys.UIShowLevelCount.Get());
    }

    [Fact]
    public void Standing_in_the_goal_rises_out_and_raises_the_event_2_3_seconds_after_the_roll_ends()
    {
        using var scene = new PlayingScene(level: 5);
        // Two Right rolls are needed: the first lays the box on (1, 4) and (2, 4), the second
        // stands it on the goal at (3, 4).
        scene.LayOut(Row(4, 0, 3), goal: (3, 4));
        scene.Place(new BoxPlace(PlayerState.Stand, 0, 4));
        var log = Watch(scene);
        int passedAt = -1;
        scene.Box.PassLevelEvent += () => passedAt = scene.Host.Frame;

        scene.Host.Swipe(Swipe.Right);
        scene.Settle();
        scene.Host.Swipe(Swipe.Right);
        var tile = scene.Game.Grounds[BoardGeometry.TileAt(1, 4)];
        Assert.True(scene.Host.RunUntil(() => tile.HasPassLevel, 3), "the board flips during the rise");
        Assert.False(MyData.CanTouch);
        scene.Host.RunUntil(() => passedAt >= 0, 5);

        // Both rolls log "rested", and the delay runs from the second, hence the last entry.
        int endOfRoll = log.Where(e => e.what == "rested").Last().frame;
        // At 60 frames a second 2.3 s is 138 frames, and the margin of 1.5 frames accepts 137 to
        // 139.
        Assert.InRange((passedAt - endOfRoll) / 60.0, 2.3 - 1.5 / 60, 2.3 + 1.5 / 60);
    }

    [Fact]
    public void Lying_across_the_goal_does_not_pass()
    {
        using var scene = new PlayingScene(level: 5);
        // One roll from (0, 4) covers (1, 4) and (2, 4), so only one end of the lying box is on
        // the goal.
        scene.LayOut(Row(4, 0, 3), goal: (2, 4));
        scene.Place(new BoxPlace(PlayerState.Stand, 0, 4));
        scene.Host.Swipe(Swipe.Right);
        scene.Settle();
        scene.Host.RunSeconds(3);
        // canPassLevel is set by lying on the goal too, so it does not by itself mean the box is
        // leaving. The 3 s wait is longer than the 2.3 s a pass takes.
        Assert.True(scene.Box.canPassLevel);
        Assert.False(scene.Box.IsLeavingLevel);
        Assert.True(MyData.CanTouch);
    }

    [Fact]
    public void In_the_editor_mode_a_roll_marks_the_tiles_it_lands_on_and_the_goal_passes_nothing()
    {
        using var scene = new PlayingScene(level: 5, editor: true);
        scene.LayOut(Row(4, 0, 3), goal: (3, 4));
        scene.Place(new BoxPlace(PlayerState.Stand, 0, 4));
        // Clearing the IDs first means that a 1 found later was written by the roll; the tile the
        // box started from stays 0.
        foreach (var t in scene.Game.Grounds) t.SetID(0);
        scene.Host.Swipe(Swipe.Right);
        scene.Settle();
        Assert.Equal(1, scene.Game.Grounds[BoardGeometry.TileAt(1, 4)].ID);
        Assert.Equal(1, scene.Game.Grounds[BoardGeometry.TileAt(2, 4)].ID);
        Assert.Equal(0, scene.Game.Grounds[BoardGeometry.TileAt(0, 4)].ID);
        // This roll stands the box on the goal, which in play would start the rise.
        scene.Host.Swipe(Swipe.Right);
        scene.Settle();
        scene.Host.RunSeconds(1);
        Assert.False(scene.Box.IsLeavingLevel);
    }

    [Fact]
    public void With_sound_off_the_jump_and_launch_are_asked_for_at_volume_zero_and_nothing_is_heard()
    {
        using var scene = new PlayingScene(level: 5, prefs: [new("soundVolume", "0")]);
        scene.LayOut(Row(4, 0, 3), goal: (3, 4));
        scene.Place(new BoxPlace(PlayerState.Stand, 0, 4));
        var requests = new List<(string clip, float volume)>();
        void Note(AudioClip c, float v) => requests.Add((c.name, v));
        Flip.Game.Services.SoundEvents.Requested += Note;
        try
        {
            scene.Swipe(Swipe.Right);
            scene.Settle();
            scene.Host.Swipe(Swipe.Right);
            scene.Host.RunSeconds(3);
        }
        finally { Flip.Game.Services.SoundEvents.Requested -= Note; }
        // Requests are still raised when muted, each carrying volume 0, so listeners see them
        // although the host's audio plays nothing.
        Assert.Contains(requests, r => r.clip == "jump");
        Assert.Contains(requests, r => r.clip == "launch");
        Assert.Contains(requests, r => r.clip == "land");
        Assert.All(requests, r => Assert.Equal(0f, r.volume));
        Assert.Empty(scene.Host.Audio.Played);
    }
}
