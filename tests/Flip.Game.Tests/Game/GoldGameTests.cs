/*
 * Plays the gold game in its own scene with swipes, clicks and seconds of scene time, and checks
 * screen, static values and gold database against each other. GoldGameTests covers a pass and its
 * payment, the split from the main game's data, the skip video, loads and falls; GoldGameEdgeTests
 * covers progress stored further on, the skip offer's clock and the guided first two levels. xUnit
 * makes a new instance for each test, so the constructor and Dispose of both classes reset the
 * static gold values around every one.
 */
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Scenes;
using Flip.Game.State;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Game;

/// <summary>The gold game played as a player plays it, in its own scene and database.</summary>
[Collection(StorageCollection.Name)]
public sealed class GoldGameTests : IDisposable
{
    // The gold values are process-wide and an absent key reads as their current value: each test starts and ends
    // with the values a fresh process has.
    public GoldGameTests() => ResetGoldValues();

    public void Dispose() => ResetGoldValues();

    /// <summary>
    /// Shared with GoldGameEdgeTests. A further static gold value that tests come to rely on
    /// belongs here too. Note that ClickRateBtnTimes starts at 1, not 0.
    /// </summary>
    internal static void ResetGoldValues()
    {
        MyData.GoldCount = 0;
        MyData.PlayTimes = 0;
        MyData.ClickRateBtnTimes = 1;
        GameData.totalScores = 0;
    }

    /// <summary>
    /// With play false the scene stays on the home screen, where input is closed.
    /// </summary>
    private static PlayingScene Open(int level = 1, bool ads = false, bool play = true) =>
        new(level, scene: GoldScene.Name, ads: ads, play: play);

    /// <summary>
    /// Lets the box settle after each move, so the next swipe does not meet it in mid-roll. Tests
    /// that need the middle of a roll swipe on the host instead.
    /// </summary>
    private static void Roll(PlayingScene scene, params Swipe[] moves)
    {
        foreach (var m in moves)
        {
            scene.Swipe(m);
            scene.Settle();
        }
    }

    /// <summary>
    /// A pass is booked in two parts: level 2 and one play are stored at once, while the gold comes
    /// between 1.4 and 2.1 seconds after the press on Next. The label shows CurrentReward times 10,
    /// so a reward of 10 to 19 reads 100 to 190.
    /// </summary>
    [Fact]
    public void Passing_level_one_and_collecting_pays_the_shown_reward_times_ten_into_the_gold_database()
    {
        using var scene = Open();
        var gold = scene.Gold;
        Assert.True(gold.TipsUI!.activeSelf, "the first level shows its tips");
        Roll(scene, Swipe.Right, Swipe.Right);
        Assert.True(scene.Host.RunUntil(() => gold.PassLevelUI!.activeSelf, 5));
        Assert.False(gold.TipsUI.activeSelf);
        // Passing counts at once; the gold comes with the collecting.
        Assert.Equal(2, SavedKeys.UIShowLevelCount.Get(scene.Session.GoldStorage));
        Assert.Equal(1, SavedKeys.PlayTimes.Get(scene.Session.GoldStorage));
        scene.Host.RunSeconds(1);
        Assert.True(gold.passLevelFX1!.activeSelf && gold.passLevelFX2!.activeSelf);
        int shown = int.Parse(gold.RewardGold!.text);
        Assert.InRange(shown, 100, 190);
        Assert.Equal(gold.CurrentReward * 10, shown);

        Assert.True(scene.Host.Click("NextLevelBtn"));
        Assert.False(gold.passLevelFX1.activeSelf);
        scene.Host.RunSeconds(1.4);
        Assert.Equal(0, MyData.GoldCount);
        scene.Host.RunSeconds(0.7);
        Assert.Equal(shown, MyData.GoldCount);
        Assert.Equal(shown.ToString(), gold.GoldCount!.text);
        Assert.False(gold.PassLevelUI!.activeSelf);
        Assert.Equal("Level 2", gold.LevelCount!.text);
        Assert.Equal(2, MyData.CurrentLevelCount);
        // Exclusive or: one of the two buttons must show, but not both; either will do.
        Assert.True(gold.HomeUIRateBtn!.activeSelf ^ gold.HomeUIShareBtn!.activeSelf, "rate or share is offered");
        Assert.True(MyData.CanTouch);

        var goldStore = scene.Session.GoldStorage;
        Assert.Equal(shown, SavedKeys.GoldCount.Get(goldStore));
        Assert.Equal(shown, SavedKeys.totalScores.Get(goldStore));
        Assert.StartsWith(Path.Combine(scene.DataPath, "gold"), goldStore.DatabasePath!);
        // The main game's database never saw any of it.
        Assert.False(scene.Session.Storage.Prefs.HasKey("UIShowLevelCount"));
        Assert.False(scene.Session.Storage.Prefs.HasKey("GoldCount"));
    }

    /// <summary>
    /// The main database gets level 7 and sound off first, so a value read from it by mistake would
    /// show in the gold game, which must start at level 1 with sound on. Switching the sound off
    /// there must then leave the main level at 7.
    /// </summary>
    [Fact]
    public void The_two_games_keep_their_own_level_and_sound()
    {
        using var data = new TempFolder();
        // As at the start of a run: the sound is on until a database says otherwise.
        Flip.Game.Services.SoundManager.soundVolume = 1;
        // The block closes this storage before GameStartup opens the same folder.
        using (var main = GameStorage.Open(data.Path, GameSettings.FromValues(new Dictionary<string, string?>())))
        {
            SavedKeys.UIShowLevelCount.Set(main, 7);
            SavedKeys.soundVolume.Set(main, 0f);
        }
        var host = new HeadlessHost();
        // At the end the host is disposed first, then the session, then the folder, so the folder
        // outlives the databases in it.
        using var session = GameStartup.Start(host.World, new StartupOptions(ContentFolder.Path, data.Path, Scene: GoldScene.Name));
        try
        {
            host.Step();
            Assert.Equal(1, GameControl.instance!.UIShowLevelCount);
            Assert.Equal(1f, Flip.Game.Services.SoundManager.soundVolume);
            Assert.False(GameControl.instance.SoundLockObj!.activeSelf);
            Assert.True(host.Click("playBtn"));
            Assert.True(host.Click("settingBtn"));
            Assert.True(GameControl.instance.SoundBtn!.activeSelf && GameControl.instance.ShakeBtn!.activeSelf);
            Assert.True(host.Click("SoundBtn"));
            Assert.Equal(0f, SavedKeys.soundVolume.Get(session.GoldStorage));
            Assert.Equal(7, SavedKeys.UIShowLevelCount.Get(session.Storage));
        }
        finally { host.Dispose(); }
    }

    /// <summary>
    /// The offer is hidden at 29 seconds and shown at 30.5, in place of rate and share. The press
    /// hides it, but the level goes from 3 to 4 after the video card is closed. A skip counts as a
    /// play and pays no gold.
    /// </summary>
    [Fact]
    public void After_thirty_seconds_the_skip_button_shows_alone_and_its_video_moves_on_one_level()
    {
        using var scene = Open(level: 3, ads: true);
        var gold = scene.Gold;
        scene.Host.RunSeconds(29);
        Assert.False(gold.HomeUISkipBtn!.activeSelf);
        scene.Host.RunSeconds(1.5);
        Assert.True(gold.HomeUISkipBtn.activeSelf);
        Assert.False(gold.HomeUIRateBtn!.activeSelf || gold.HomeUIShareBtn!.activeSelf);
        Assert.True(scene.Host.Click("HomeUISkipBtn"));
        Assert.Equal(GameData.AdPlacement.skip_level, GameData.RwdPlacement);
        Assert.False(gold.HomeUISkipBtn.activeSelf);
        Assert.True(scene.Host.RunUntil(() => scene.Host.World.Find("AdRewardedUI") != null, 2), "the rewarded card shows");
        scene.Host.RunSeconds(5.2);
        Assert.True(scene.Host.Click("AdCloseBtn"));
        scene.Host.Step(2);
        Assert.Equal(4, gold.UIShowLevelCount);
        Assert.Equal("Level 4", gold.LevelCount!.text);
        Assert.Equal(4, SavedKeys.UIShowLevelCount.Get(scene.Session.GoldStorage));
        Assert.Equal(1, MyData.PlayTimes);
        Assert.Equal(0, MyData.GoldCount);
    }

    /// <summary>
    /// A load must end whatever the box is doing. In mid-roll, the box must be back at its start
    /// and still; in the rise after the goal, the pass screen must stay away and the level stay 1.
    /// The last two rolls show that the level can still be passed afterwards.
    /// </summary>
    [Fact]
    public void A_load_in_the_middle_of_a_roll_or_a_rise_ends_it_and_passes_nothing()
    {
        using var scene = Open(level: 1);
        var gold = scene.Gold;
        var start = scene.Box.transform.position;
        // Not settled, so four frames later the roll is still under way.
        scene.Host.Swipe(Swipe.Right);
        scene.Host.Step(4);
        Assert.True(scene.Box.isTurning);
        gold.LoadLevel();
        scene.Host.RunSeconds(1);
        Assert.True(System.Numerics.Vector3.Distance(start, scene.Box.transform.position) < 1e-4f, $"{start} vs {scene.Box.transform.position}");
        Assert.False(scene.Box.isTurning);

        Roll(scene, Swipe.Right, Swipe.Right);
        Assert.True(scene.Box.IsLeavingLevel);
        gold.LoadLevel(); // e.g. a skip reward arriving during the rise
        scene.Host.RunSeconds(3);
        Assert.False(gold.PassLevelUI!.activeSelf);
        Assert.Equal(1, gold.UIShowLevelCount);
        Assert.Equal(start, scene.Box.transform.position);
        Roll(scene, Swipe.Right, Swipe.Right);
        Assert.True(scene.Host.RunUntil(() => gold.PassLevelUI.activeSelf, 4));
    }

    /// <summary>
    /// Death and recovery are waited for one after the other, since a single check for a living box
    /// would hold before the fall begins. Level 3 must stay the current level, with input open
    /// again.
    /// </summary>
    [Fact]
    public void A_fall_lays_the_same_level_out_again()
    {
        // Level 3: below the start there is nothing.
        using var scene = Open(level: 3);
        var start = scene.Box.transform.position;
        scene.Swipe(Swipe.Down);
        Assert.True(scene.Host.RunUntil(() => scene.Box.isPlayerDie, 2));
        Assert.True(scene.Host.RunUntil(() => !scene.Box.isPlayerDie, 4));
        scene.Host.Step();
        Assert.Equal(start, scene.Box.transform.position);
        Assert.Equal(3, scene.Gold.UIShowLevelCount);
        Assert.True(MyData.CanTouch);
    }

    /// <summary>
    /// Past the end of the text the shown number and the level played part ways: the label says
    /// 500, while CurrentLevelCount stays from 10 to AllLevelsCount - 1, so the easy numbers below
    /// 10 do not come back.
    /// </summary>
    [Fact]
    public void Past_the_end_the_level_number_keeps_counting_on_lines_from_ten()
    {
        using var scene = Open(level: 500);
        Assert.Equal("Level 500", scene.Gold.LevelCount!.text);
        Assert.InRange(MyData.CurrentLevelCount, 10, MyData.AllLevelsCount - 1);
        // No skip check past the end of the text.
        scene.Host.RunSeconds(31);
        Assert.False(scene.Gold.HomeUISkipBtn!.activeSelf);
    }

    /// <summary>
    /// Pressing play opens input and brings up the tips. A click on the tip closes them, and the
    /// tips button calls them back.
    /// </summary>
    [Fact]
    public void The_home_screen_keeps_input_closed_and_the_tips_for_when_play_starts()
    {
        using var scene = Open(play: false);
        Assert.True(scene.Gold.homeUI!.activeSelf);
        Assert.False(MyData.CanTouch);
        Assert.False(scene.Gold.TipsUI!.activeSelf);
        Assert.True(scene.Host.Click("playBtn"));
        Assert.True(MyData.CanTouch);
        Assert.True(scene.Gold.TipsUI.activeSelf);
        Assert.True(scene.Host.Click("leftRightTips"));
        Assert.False(scene.Gold.TipsUI.activeSelf);
        Assert.True(scene.Host.Click("tipsBtn"));
        Assert.True(scene.Gold.TipsUI.activeSelf);
    }
}

/// <summary>The gold game at its edges: a level chosen at launch, the skip offer's clock, the guided first levels.</summary>
[Collection(StorageCollection.Name)]
public sealed class GoldGameEdgeTests : IDisposable
{
    public GoldGameEdgeTests() => GoldGameTests.ResetGoldValues();

    public void Dispose() => GoldGameTests.ResetGoldValues();

    private static void Roll(PlayingScene scene, params Swipe[] moves)
    {
        foreach (var m in moves)
        {
            scene.Swipe(m);
            scene.Settle();
        }
    }

    /// <summary>
    /// The stored level may rise but not fall. With 20 stored, a pass and a skip take the scene to
    /// 2 and 3 and leave the 20 alone; with 3 stored, the next skip reaches 4 and stores it.
    /// </summary>
    [Fact]
    public void Neither_a_pass_nor_a_skip_lowers_a_stored_level_further_on()
    {
        using var scene = new PlayingScene(1, scene: GoldScene.Name, ads: false);
        var store = scene.Session.GoldStorage;
        // Set after the scene has opened at level 1, so the running level and the stored one
        // differ from here.
        SavedKeys.UIShowLevelCount.Set(store, 20);
        Roll(scene, Swipe.Right, Swipe.Right);
        Assert.True(scene.Host.RunUntil(() => scene.Gold.PassLevelUI!.activeSelf, 5));
        Assert.Equal(2, scene.Gold.UIShowLevelCount);
        Assert.Equal(20, SavedKeys.UIShowLevelCount.Get(store));
        // The reward is called without a video, so what it is for must be set by hand. It still
        // holds for the second reward below.
        GameData.RwdPlacement = GameData.AdPlacement.skip_level;
        scene.Gold.LoadLevel();
        scene.Gold.OnSuccessRewarded();
        Assert.Equal(3, scene.Gold.UIShowLevelCount);
        Assert.Equal(20, SavedKeys.UIShowLevelCount.Get(store));
        // Past the stored level the progress rises as before.
        SavedKeys.UIShowLevelCount.Set(store, 3);
        scene.Gold.OnSuccessRewarded();
        Assert.Equal(4, SavedKeys.UIShowLevelCount.Get(store));
    }

    /// <summary>
    /// The 40 seconds on the home screen must not count. At the second check 60 seconds have passed
    /// but only 20 in play, so there is no offer; at 31 in play there is.
    /// </summary>
    [Fact]
    public void The_skip_offer_counts_only_the_seconds_the_level_is_played()
    {
        using var scene = new PlayingScene(3, scene: GoldScene.Name, ads: true, play: false);
        var gold = scene.Gold;
        Assert.True(gold.homeUI!.activeSelf);
        scene.Host.RunSeconds(40);
        Assert.False(gold.HomeUISkipBtn!.activeSelf);
        Assert.True(scene.Host.Click("playBtn"));
        scene.Host.RunSeconds(20);
        Assert.False(gold.HomeUISkipBtn.activeSelf);
        scene.Host.RunSeconds(11);
        Assert.True(gold.HomeUISkipBtn.activeSelf);
    }

    /// <summary>
    /// A refused roll leaves the box upright on its start. Level 2 refuses Down here but takes it
    /// after two rolls right, when the second tip is up.
    /// </summary>
    [Theory]
    [InlineData(1, Swipe.Left)]
    [InlineData(1, Swipe.Up)]
    [InlineData(2, Swipe.Up)]
    [InlineData(2, Swipe.Down)]
    public void The_first_two_levels_take_only_the_rolls_their_tips_show(int level, Swipe refused)
    {
        using var scene = new PlayingScene(level, scene: GoldScene.Name);
        Assert.True(scene.Gold.leftRightTips!.activeInHierarchy);
        var start = scene.Box.transform.position;
        Roll(scene, refused);
        // Gives a fall time to begin, in case the roll was taken after all.
        scene.Host.Step(30);
        Assert.False(scene.Box.isPlayerDie);
        Assert.Equal(start, scene.Box.transform.position);
        Assert.Equal(PlayerState.Stand, scene.Box.currentPlayState);
    }

    /// <summary>
    /// Two rolls right swap the left-right tip for the up-down one, and two rolls down then finish
    /// the level.
    /// </summary>
    [Fact]
    public void Level_two_is_passed_the_guided_way_and_its_tip_turns_to_the_second_half()
    {
        using var scene = new PlayingScene(2, scene: GoldScene.Name);
        var gold = scene.Gold;
        Roll(scene, Swipe.Right, Swipe.Right);
        Assert.True(gold.upDownTips!.activeSelf);
        Assert.False(gold.leftRightTips!.activeSelf);
        Roll(scene, Swipe.Down, Swipe.Down);
        Assert.True(scene.Host.RunUntil(() => gold.PassLevelUI!.activeSelf, 5));
    }
}
