/*
 * Drives a simulated game through PlayingScene and interrupts it at awkward moments: Home, Play, a
 * reload, a skip or a clock running out while the box rolls, the board flips or a panel is up. A
 * test starts a scene on some level, makes moves that come from LevelSolver or are written out for
 * a small laid-out board, runs simulated time on, then reads the state of the box, the game and
 * the panels. MyData is static and shared by the scenes, and the storage collection keeps its test
 * classes from running in parallel with each other.
 */
using System.Numerics;
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Levels;
using Flip.Game.State;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Game;

/// <summary>Presses at the awkward moments of the level flow: every load ends what the level started.</summary>
[Collection(StorageCollection.Name)]
public sealed class LevelFlowEdgeTests
{
    /// <summary>
    /// Parsed once and only read afterwards, so solutions and start tiles come from the same level
    /// text in every test here.
    /// </summary>
    private static readonly LevelText Shipped = LevelText.Parse(
        File.ReadAllText(Path.Combine(ContentFolder.Path, "Resources", "LevelData.txt")), "LevelData.txt");

    /// <summary>
    /// A level the solver gives no answer for ends in a null reference here, before the test has
    /// played a move.
    /// </summary>
    private static IReadOnlyList<Swipe> Solution(int level) => LevelSolver.Solve(Shipped.Board(level))!.Moves;

    private static void Play(PlayingScene scene, IEnumerable<Swipe> moves)
    {
        foreach (var m in moves)
        {
            scene.Host.Swipe(m);
            // Without settling, the next swipe would meet a box that is still moving. It also
            // means Play returns only once the last move has settled.
            scene.Settle();
        }
    }

    /// <summary>
    /// Reloads the level the way a player does. Both presses are asserted, because a press that did
    /// nothing would leave the old level running and the checks that follow would say nothing about
    /// a reload.
    /// </summary>
    private static void HomeThenPlay(PlayingScene scene)
    {
        Assert.True(scene.Host.Click("backBtn"));
        scene.Host.Step();
        Assert.True(scene.Host.Click("playBtn"));
        scene.Host.Step(2);
    }

    /// <summary>
    /// The centre of a box standing on the start tile, 1.5 above the tile's own position. It goes
    /// by the loaded level, not the shown one, since the two differ between a pass and the next
    /// load (9 and 10 on level 9).
    /// </summary>
    private static Vector3 StartCentre(PlayingScene scene) =>
        scene.Game.Grounds[Shipped.Board(scene.Game.CurrentloadLevelCount).StartTile].transform.position + new Vector3(0, 1.5f, 0);

    [Fact]
    public void Lying_across_the_goal_before_a_reload_passes_nothing_after_it()
    {
        using var scene = new PlayingScene(level: 3);
        Play(scene, [Swipe.Down]); // across the goal
        // The premise of the test: the goal flag is already up although the box only lies across
        // the goal.
        Assert.True(scene.Box.canPassLevel);
        HomeThenPlay(scene);
        Assert.False(scene.Box.canPassLevel);
        // Contacts minus active tiles in the player's colour must be zero. A contact left over
        // from before the reload, such as the one with the goal, would make the difference one or
        // more.
        Assert.Equal(0, scene.Host.World.Physics.ContactCount - ContactsUnderBox(scene));
        Play(scene, [Swipe.Right, Swipe.Left]); // stands up again on the start side
        scene.Host.RunSeconds(3);
        Assert.Equal(3, scene.Game.UIShowLevelCount);
        Assert.False(scene.Game.PassLevelUI!.activeSelf);
    }

    /// <summary>The contacts of the box with the tiles it rests on, which are the only ones that may exist.</summary>
    private static int ContactsUnderBox(PlayingScene scene) =>
        scene.Game.Grounds.Count(g => g.gameObject.activeInHierarchy && g.myMaterial!.color == Color.FromVector4(MyData.PlayerColor));

    [Fact]
    public void Tiles_take_the_box_colour_on_the_level_after_a_board_flip()
    {
        using var scene = new PlayingScene(level: 3);
        Play(scene, Solution(3));
        Assert.True(scene.Host.RunUntil(() => scene.Game.PassLevelUI!.activeSelf, 4));
        scene.Host.RunSeconds(1);
        Assert.True(scene.Host.Click("NextLevelBtn"));
        Assert.True(scene.Host.RunUntil(() => scene.Game.CurrentloadLevelCount == 4, 3));
        scene.Host.Step(2);
        // The flip turns the tiles, so a rotation that outlived the load would show here, before
        // the colour check depends on it.
        foreach (var g in scene.Game.ShowGrounds) Assert.Equal(Quaternion.Identity, g.transform.localRotation);
        // One move is enough to touch new tiles and keeps the box on level 4.
        Play(scene, Solution(4).Take(1));
        var player = Color.FromVector4(MyData.PlayerColor);
        // The ray starts at the box's centre and looks three units down. The mask limits it to the
        // Ground layer, so the box's own collider can't be the hit unless it is on that layer.
        Assert.True(Physics.Raycast(scene.Box.transform.position, -Vector3.UnitY, out var hit, 3f, Layers.GetMask("Ground")));
        var tile = hit.collider.gameObject.GetComponent<CubeSet>();
        Assert.NotNull(tile);
        Assert.Equal(player, tile!.myMaterial!.color);
    }

    /// <summary>
    /// Allows a distance of 1e-4, as positions come out of float arithmetic and need not match to
    /// the last bit.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");

    [Theory]
    [InlineData(3)] // just started
    [InlineData(7)] // nearly down
    public void Home_and_play_during_a_roll_leave_the_box_able_to_move(int frames)
    {
        using var scene = new PlayingScene(level: 5);
        var first = Solution(5)[0];
        // A roll from lying rocks; get the box lying first when the level starts standing.
        scene.Host.Swipe(first);
        scene.Host.Step(frames);
        // Guards the premise: if a roll ever took fewer frames than the test waits, it would fail
        // here instead of quietly testing a box at rest.
        Assert.True(scene.Box.isTurning);
        HomeThenPlay(scene);
        Assert.False(scene.Box.isTurning);
        AssertNear(StartCentre(scene), scene.Box.transform.position);
        // The full solution works only from the exact start with input open, so reaching level 6
        // proves both.
        Play(scene, Solution(5));
        Assert.True(scene.Host.RunUntil(() => scene.Game.UIShowLevelCount == 6, 4));
    }

    [Fact]
    public void A_load_during_the_rise_cancels_every_step_of_it_and_home_is_closed_while_it_runs()
    {
        using var scene = new PlayingScene(level: 3);
        int passes = 0;
        // Subscribed before the moves, so a pass raised at any point from the first swipe on is
        // counted.
        scene.Box.PassLevelEvent += () => passes++;
        Play(scene, Solution(3));
        Assert.True(scene.Box.IsLeavingLevel);
        scene.Host.RunSeconds(0.9); // the board has started to flip
        Assert.False(scene.Host.Click("backBtn"));
        // Home refuses the press at this point, so the load is called directly to cut into the
        // rise.
        scene.Game.LoadLevel(scene.Game.UIShowLevelCount);
        // Gives any step of the rise that survived the load time to run and be noticed.
        scene.Host.RunSeconds(3);
        Assert.Equal(0, passes);
        Assert.False(scene.Box.IsLeavingLevel);
        AssertNear(StartCentre(scene), scene.Box.transform.position);
        foreach (var g in scene.Game.ShowGrounds) Assert.Equal(Quaternion.Identity, g.transform.localRotation);
        Assert.True(scene.Host.Click("backBtn"));
    }

    [Fact]
    public void The_guided_level_two_stays_finishable_after_a_reload_and_a_refused_swipe()
    {
        using var scene = new PlayingScene(level: 2);
        // Half of the four guided moves, so the reload comes with the guide part way through.
        Play(scene, [Swipe.Right, Swipe.Right]);
        HomeThenPlay(scene);
        Play(scene, [Swipe.Down]); // not the guide's first move: ignored, or refused with a wobble
        // The whole route from the start. It finishes only if the reload took the guide back to
        // its first move and the Down before it changed nothing.
        Play(scene, [Swipe.Right, Swipe.Right, Swipe.Down, Swipe.Down]);
        Assert.True(scene.Host.RunUntil(() => scene.Game.UIShowLevelCount == 3, 4));
    }

    [Fact]
    public void A_refused_guided_swipe_can_be_made_again()
    {
        using var scene = new PlayingScene(level: 2);
        Play(scene, [Swipe.Right]);
        // Put the box where the guide's next Right is refused: alone on its tile with one cell beyond.
        scene.LayOut([(0, 4), (1, 4), (3, 4), (4, 4)], goal: (4, 4));
        scene.Place(new BoxPlace(PlayerState.Stand, 1, 4));
        // The guide's state is set by hand to match the new position, and the same two values are
        // expected back after the refusal.
        scene.Box.level2Step = 2;
        scene.Box.level2CanMove = true;
        // From standing on column 1, Right would lay the box on columns 2 and 3, and only 3 has a
        // tile.
        Play(scene, [Swipe.Right]); // (2,4) missing, (3,4) there: a wobble
        // Had the refusal advanced the step, the guide would wait for the move after this one
        // while the box still stood where it was.
        Assert.Equal(2, scene.Box.level2Step);
        Assert.True(scene.Box.level2CanMove);
    }

    /// <summary>A challenge level of two rolls: Right starts the clock, the second Right stands on the goal.</summary>
    private static PlayingScene Challenge(bool ads = false)
    {
        // The stored "0" makes special level 6 a challenge; with "1" it would be a reward level
        // without a clock.
        var scene = new PlayingScene(level: 6, prefs: [new("specialLevelIsReward", "0")], ads: ads);
        // Four tiles in a row: from standing on 0, Right lies on 1 and 2, and the next Right
        // stands on 3, the goal.
        scene.LayOut([(0, 4), (1, 4), (2, 4), (3, 4)], goal: (3, 4));
        scene.Place(new BoxPlace(PlayerState.Stand, 0, 4));
        // The first roll starts the clock, so the flag is raised again once the box has been
        // placed by hand. The caller owns the scene and disposes it.
        scene.Box.isFirstTurn = true;
        return scene;
    }

    [Fact]
    public void Reaching_the_goal_in_the_last_second_stops_the_clock()
    {
        using var scene = Challenge();
        Play(scene, [Swipe.Right]);
        // The clock counts from 20 and began with the first roll, so about a second or less is
        // left.
        scene.Host.RunSeconds(18.9);
        Play(scene, [Swipe.Right]);
        Assert.True(scene.Box.IsLeavingLevel);
        // Longer than the time left, so a clock that was still running would have brought up the
        // loss panel.
        scene.Host.RunSeconds(4);
        Assert.False(scene.Game.ChallengeLossUI!.activeSelf);
        Assert.True(scene.Game.ChallengeSuccessUI!.activeSelf);
        Assert.Equal(7, scene.Game.UIShowLevelCount);
        Assert.NotEqual("0", scene.Game.TimeCountText!.text);
    }

    [Fact]
    public void Time_running_out_while_rolling_onto_the_goal_loses_the_challenge()
    {
        using var scene = Challenge();
        Play(scene, [Swipe.Right]);
        scene.Host.RunSeconds(19.7); // the roll starts in time and lands after the clock ran out
        // Input is still open, which shows that the swipe comes before the time is up.
        Assert.True(MyData.CanTouch);
        scene.Host.Swipe(Swipe.Right);
        scene.Host.Step(2);
        Assert.True(scene.Box.isTurning);
        scene.Host.RunSeconds(4);
        Assert.True(scene.Game.ChallengeLossUI!.activeSelf);
        Assert.False(scene.Game.ChallengeSuccessUI!.activeSelf);
        // The roll ends on the goal, yet the level must not advance once the clock has run out.
        Assert.Equal(6, scene.Game.UIShowLevelCount);
    }

    [Fact]
    public void Going_home_during_a_challenge_stops_its_clock()
    {
        using var scene = Challenge();
        Play(scene, [Swipe.Right]);
        scene.Host.RunSeconds(2);
        Assert.True(scene.Host.Click("backBtn"));
        // More than the full 20 seconds, so a clock running on behind the home screen would have
        // lost the challenge.
        scene.Host.RunSeconds(25);
        Assert.False(scene.Game.ChallengeLossUI!.activeSelf);
        Assert.True(scene.Host.Click("playBtn"));
        scene.Host.Step();
        // Back at the full 20 although two seconds were spent, so Play starts the challenge
        // afresh.
        Assert.Equal("20", scene.Game.TimeCountText!.text);
        Assert.True(MyData.CanTouch);
    }

    [Fact]
    public void Once_the_goal_is_reached_the_skip_button_is_gone_and_the_level_advances_once()
    {
        using var scene = new PlayingScene(level: 9, ads: true);
        scene.Host.RunSeconds(31);
        Assert.True(scene.Game.HomeUISkipBtn!.activeSelf);
        Play(scene, Solution(9));
        Assert.True(scene.Box.IsLeavingLevel);
        Assert.False(scene.Game.HomeUISkipBtn.activeSelf);
        Assert.False(scene.Host.Click("HomeUISkipBtn"));
        scene.Host.RunSeconds(4);
        // Ten and not eleven: the pass and the skip must not both count.
        Assert.Equal(10, scene.Game.UIShowLevelCount);
        Assert.Equal(9, scene.Game.CurrentloadLevelCount); // the next level waits for the pass panel
    }

    [Fact]
    public void The_level_after_a_video_skip_offers_the_skip_again()
    {
        using var scene = new PlayingScene(level: 9, ads: true);
        scene.Host.RunSeconds(31);
        Assert.True(scene.Host.Click("HomeUISkipBtn"));
        Assert.True(scene.Host.RunUntil(() => scene.Host.World.Find("AdRewardedUI") != null, 2));
        // Long enough for the video to count as watched, which is what earns the skip.
        scene.Host.RunSeconds(5.2);
        Assert.True(scene.Host.Click("AdCloseBtn"));
        scene.Host.RunSeconds(1.2);
        Assert.Equal(10, scene.Game.CurrentloadLevelCount);
        // The wait begins again with the new level: 29 seconds are too few and two more are
        // enough. Time carried over from level 9 would show the button early.
        scene.Host.RunSeconds(29);
        Assert.False(scene.Game.HomeUISkipBtn!.activeSelf);
        scene.Host.RunSeconds(2);
        Assert.True(scene.Game.HomeUISkipBtn.activeSelf);
    }

    [Fact]
    public void The_skip_check_counts_only_while_the_player_can_play()
    {
        using var scene = new PlayingScene(level: 9, ads: true);
        Assert.True(scene.Host.Click("backBtn"));
        scene.Host.RunSeconds(40); // the home screen
        // Reads the button's own flag, so a hidden parent can't make this check pass. Forty
        // seconds of play would have switched it on.
        Assert.False(scene.Game.HomeUISkipBtn!.activeSelf);
        Assert.True(scene.Host.Click("playBtn"));
        Play(scene, Solution(9));
        scene.Host.RunSeconds(40); // the pass panel
        Assert.True(scene.Game.PassLevelUI!.activeSelf);
        Assert.False(scene.Game.HomeUISkipBtn.activeSelf);
    }

    [Fact]
    public void A_tip_shown_from_a_level_panel_still_hides_when_the_level_reloads_under_it()
    {
        using var scene = Challenge();
        scene.Game.replayTimes = 1;
        Play(scene, [Swipe.Right]);
        // Past the 20 seconds of the clock, so the loss panel is up.
        scene.Host.RunSeconds(21.2);
        Assert.True(scene.Game.ChallengeLossUI!.activeSelf);
        scene.Game.OnClickVideoSkipBtn(); // no video loaded: the tip
        Assert.True(scene.Game.VideoTipsUI!.activeSelf);
        Assert.True(scene.Host.Click("ReplayBtn"));
        // A load that cancelled the tip's pending hide along with the level's own steps would
        // leave the tip up for good.
        scene.Host.RunSeconds(1.1);
        Assert.False(scene.Game.VideoTipsUI.activeSelf);
    }

    [Fact]
    public void Unmuting_after_a_start_with_the_sound_off_starts_the_music()
    {
        using var scene = new PlayingScene(level: 3, prefs: [new("soundVolume", "0")]);
        var music = scene.Game.BGAudioSource!;
        // Either stopped or playing at zero volume counts as off.
        Assert.False(music.isPlaying && music.volume > 0);
        Assert.True(scene.Host.Click("backBtn"));
        Assert.True(scene.Host.Click("settingBtn"));
        Assert.True(scene.Host.Click("SoundBtn"));
        Assert.True(music.isPlaying);
        Assert.True(music.volume > 0);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-4")]
    public void A_stored_level_below_one_is_corrected_in_the_store_too(string stored)
    {
        var lines = new List<string>();
        // A named function, so that the very same handler can be taken off again in the finally
        // block. The event is static and would otherwise keep it after the test.
        void Note(string l) => lines.Add(l);
        // Hooked up before the scene exists, because the correction is made while the game starts.
        Log.Written += Note;
        try
        {
            using var scene = new PlayingScene(level: null, prefs: [new("UIShowLevelCount", stored)], play: false);
            Assert.Equal(1, scene.Game.UIShowLevelCount);
            Assert.Equal(1, SavedKeys.UIShowLevelCount.Get());
            Assert.Contains(lines, l => l.Contains("stored level") && l.Contains(stored));
        }
        finally { Log.Written -= Note; }
    }
}
